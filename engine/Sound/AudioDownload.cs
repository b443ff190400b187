using Lumvex.Engine.Net;

namespace Lumvex.Engine.Sound;

/// <summary>Audio clips from HTTP.</summary>
public static class AudioDownload
{
    /// <summary>
    /// Fetches a clip named after its address (without the query). With <paramref name="streamed"/> an MP3
    /// is handed back as soon as the answer's headers are in and plays while the rest arrives; otherwise the
    /// whole file is read first. A failed request gives null and a logged warning. Cancelling stops the download.
    /// Nothing here needs the caller's thread, so nothing comes back through its context: a context no frame
    /// serves any more (a test's, once its frames stopped) would wait on the rest for ever.
    /// </summary>
    public static async Task<AudioClip?> LoadAsync(HttpService http, string url, bool streamed = true, CancellationToken cancel = default)
    {
        var name = HttpService.StripQuery(url);
        if (!streamed)
        {
            var r = await http.DownloadAsync(url, cancel).ConfigureAwait(false);
            if (r.IsError)
            {
                Log.Warning($"audio {name}: {r.Error}");
                return null;
            }
            return AudioClip.FromBytes(r.Body, name, Path.GetExtension(name));
        }

        var answer = await http.OpenStreamAsync(new HttpRequest("GET", url), cancel).ConfigureAwait(false);
        if (answer.IsError)
        {
            answer.Dispose();
            Log.Warning($"audio {name}: {answer.Error}");
            return null;
        }
        var buffer = new StreamBuffer();
        var clip = AudioClip.Streamed(name, buffer);
        _ = Task.Run(() => Pump(answer, buffer, name, cancel), CancellationToken.None);
        return clip;
    }

    static async Task Pump(HttpStreamResponse answer, StreamBuffer buffer, string name, CancellationToken cancel)
    {
        var failed = false;
        try
        {
            var chunk = new byte[32 * 1024];
            while (true)
            {
                var n = await answer.Body.ReadAsync(chunk, cancel).ConfigureAwait(false);
                if (n == 0) break;
                buffer.Append(chunk.AsSpan(0, n));
            }
        }
        catch (OperationCanceledException)
        {
            failed = true;
        }
        catch (Exception e) when (e is IOException or HttpRequestException or ObjectDisposedException)
        {
            failed = true;
            Log.Warning($"audio {name}: download broke off: {e.Message}");
        }
        finally
        {
            answer.Dispose();
        }
        if (!failed) buffer.Duration = Measure(buffer.ToArray(), name);
        buffer.Complete(failed);
    }

    static float Measure(byte[] mp3, string name)
    {
        try
        {
            using var file = new NLayer.MpegFile(new MemoryStream(mp3));
            return (float)file.Duration.TotalSeconds;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"audio {name}: length unknown: {e.Message}");
            return 0;
        }
    }
}
