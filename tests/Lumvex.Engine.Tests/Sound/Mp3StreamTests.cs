/*
 * Feeds an MP3 decoder from a buffer that is still being filled, as a download would fill it, and
 * checks that it starts early and ends cleanly. The input is built here from silent frames, so the
 * expected rate, channels and sample count are known.
 */
using Lumvex.Engine.Sound;

namespace Lumvex.Engine.Tests.Sound;

public class Mp3StreamTests
{
    // Silent MPEG-1 Layer III frames: 128 kbit/s, 44.1 kHz, mono, zero side information.
    static byte[] SilentFrames(int count)
    {
        // 144 * 128000 / 44100 = 417.96, cut to 417 whole bytes for a frame without padding.
        const int frame = 417;
        var data = new byte[frame * count];
        for (var i = 0; i < count; i++)
        {
            data[i * frame] = 0xFF;
            data[i * frame + 1] = 0xFB;
            data[i * frame + 2] = 0x90;
            data[i * frame + 3] = 0xC4;
        }
        return data;
    }

    [Fact]
    public async Task DecoderStartsOnTheFirstBytesAndFinishesWhenTheDownloadDoes()
    {
        var frames = SilentFrames(40);
        var buffer = new StreamBuffer();
        buffer.Append(frames.AsSpan(0, 417 * 10));
        using var decoder = new Mp3Decoder(buffer.OpenReader(), "test");

        // The decoder works on its own thread, and its rate stays 0 until it has read a frame
        // header.
        for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); decoder.SampleRate == 0 && DateTime.UtcNow < until;) await Task.Delay(10);
        Assert.Equal(44100, decoder.SampleRate);
        Assert.Equal(1, decoder.Channels);
        Assert.False(decoder.Finished);

        buffer.Append(frames.AsSpan(417 * 10));
        buffer.Complete(failed: false);
        var total = 0;
        var chunk = new float[4096];
        for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); DateTime.UtcNow < until;)
        {
            var got = decoder.Take(chunk);
            total += got;
            // Zero samples alone may only mean that the decoder is behind, so the loop ends only
            // when it also reports that it has finished.
            if (got == 0 && decoder.Finished) break;
            if (got == 0) await Task.Delay(5);
        }
        Assert.True(decoder.Finished);
        // Every frame gives 1152 samples; the decoder may hold back the first and last.
        Assert.InRange(total, 1152 * 36, 1152 * 40);
    }
}
