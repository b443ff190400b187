using System.Buffers.Binary;
using Lumvex.Engine.Media;

namespace Lumvex.Engine.Sound;

public enum AudioFileKind { Unknown, Wav, Ogg, Mp3 }

/// <summary>
/// Sound data that players play: whole file bytes (WAV, OGG, MP3) or an MP3 whose download is still
/// arriving. Clips are shared by any number of players; <see cref="Release"/> stops them and frees the data.
/// </summary>
public sealed class AudioClip : IReleasable
{
    internal AudioClip(string name, AudioFileKind kind, byte[]? data, StreamBuffer? stream, float length)
    {
        Name = name;
        Kind = kind;
        Data = data;
        Stream = stream;
        Length = length;
    }

    public string Name { get; }
    public AudioFileKind Kind { get; }

    /// <summary>Seconds; 0 while unknown (an MP3 still downloading, an OGG before a device loaded it).</summary>
    public float Length
    {
        get => length > 0 ? length : Stream?.Duration ?? 0;
        internal set => length = value;
    }

    float length;

    /// <summary>The whole file, when it is all here.</summary>
    internal byte[]? Data { get; private set; }

    /// <summary>The arriving bytes of a streamed clip.</summary>
    internal StreamBuffer? Stream { get; }

    public bool IsStreamed => Stream != null;

    /// <summary>False once a streamed clip's download failed; the clip then ends where its data ends.</summary>
    public bool DownloadFailed => Stream?.Failed ?? false;

    public bool IsReleased { get; private set; }

    /// <summary>Raised once when released, so backends can free what they made for it.</summary>
    internal event Action<AudioClip>? Releasing;

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Releasing?.Invoke(this);
        Stream?.Cancel();
        Data = null;
    }

    /// <summary>A clip of a whole file; the kind comes from the bytes (or the extension). Null, with a logged reason, when it is no audio we know.</summary>
    public static AudioClip? FromBytes(byte[] data, string name, string? extension = null)
    {
        var kind = Detect(data, extension);
        if (kind == AudioFileKind.Unknown)
        {
            Log.Warning($"audio clip \"{name}\" is not WAV, OGG or MP3");
            return null;
        }
        return new AudioClip(name, kind, data, null, kind == AudioFileKind.Wav ? WavLength(data) : 0);
    }

    /// <summary>A 16-bit mono PCM WAV file of silent samples: the header written, the samples at <see cref="WavHeaderSize"/> on.</summary>
    public static byte[] Wav16(int samples, int sampleRate)
    {
        var data = new byte[WavHeaderSize + samples * 2];
        var s = data.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples * 2);
        return data;
    }

    public const int WavHeaderSize = 44;

    /// <summary>A clip of silence of a given length, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 22050)
    {
        var samples = Math.Max(1, (int)(seconds * sampleRate));
        var data = Wav16(samples, sampleRate);
        return new AudioClip(name, AudioFileKind.Wav, data, null, samples / (float)sampleRate);
    }

    /// <summary>A streamed MP3 clip fed by <see cref="StreamBuffer.Append"/> as bytes arrive.</summary>
    internal static AudioClip Streamed(string name, StreamBuffer buffer) => new(name, AudioFileKind.Mp3, null, buffer, 0);

    internal void CompleteStream()
    {
        if (Stream is { Completed: true, Failed: false } && Data == null && !IsReleased) Data = Stream.ToArray();
    }

    public static AudioFileKind Detect(ReadOnlySpan<byte> data, string? extension = null)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFileKind.Wav;
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return AudioFileKind.Ogg;
        if (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8)) return AudioFileKind.Mp3;
        if (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0) return AudioFileKind.Mp3;
        return extension?.ToLowerInvariant() switch
        {
            ".wav" => AudioFileKind.Wav,
            ".ogg" => AudioFileKind.Ogg,
            ".mp3" => AudioFileKind.Mp3,
            _ => AudioFileKind.Unknown,
        };
    }

    static float WavLength(ReadOnlySpan<byte> d)
    {
        int byteRate = 0, pos = 12;
        while (pos + 8 <= d.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 4)..]);
            if (size < 0) break;
            if (d.Slice(pos, 4).SequenceEqual("fmt "u8) && pos + 20 <= d.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 16)..]);
            else if (d.Slice(pos, 4).SequenceEqual("data"u8))
                return byteRate > 0 ? Math.Min(size, d.Length - pos - 8) / (float)byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    public override string ToString() => $"AudioClip({Name}, {Kind}, {Length:0.##} s)";
}

/// <summary>
/// Bytes of a download as they arrive, read by any number of readers at their own pace.
/// Written by the download, read by decoder threads: the only shared state here, under one lock.
/// </summary>
internal sealed class StreamBuffer
{
    readonly object gate = new();
    byte[] data = new byte[64 * 1024];
    int length;

    public bool Completed { get; private set; }

    float duration;

    /// <summary>Seconds of audio, known once the whole download has been measured; 0 before.</summary>
    public float Duration
    {
        get { lock (gate) return duration; }
        set { lock (gate) duration = value; }
    }
    public bool Failed { get; private set; }
    bool cancelled;

    public int Length { get { lock (gate) return length; } }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            if (cancelled) return;
            if (length + bytes.Length > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, length + bytes.Length));
            bytes.CopyTo(data.AsSpan(length));
            length += bytes.Length;
            Monitor.PulseAll(gate);
        }
    }

    public void Complete(bool failed)
    {
        lock (gate)
        {
            Completed = true;
            Failed = failed;
            Monitor.PulseAll(gate);
        }
    }

    public void Cancel()
    {
        lock (gate)
        {
            cancelled = true;
            Completed = true;
            Monitor.PulseAll(gate);
        }
    }

    public byte[] ToArray()
    {
        lock (gate) return data.AsSpan(0, length).ToArray();
    }

    /// <summary>Blocks until bytes past <paramref name="position"/> exist or the download ended; 0 at the end.</summary>
    public int Read(long position, Span<byte> dest, Func<bool>? closed = null)
    {
        lock (gate)
        {
            while (position >= length && !Completed)
            {
                if (closed?.Invoke() == true) return 0;
                Monitor.Wait(gate, 250);
            }
            if (cancelled || position >= length) return 0;
            var n = (int)Math.Min(dest.Length, length - position);
            data.AsSpan((int)position, n).CopyTo(dest);
            return n;
        }
    }

    public Stream OpenReader() => new Reader(this);

    sealed class Reader(StreamBuffer buffer) : Stream
    {
        long position;
        volatile bool closed;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] b, int offset, int count) => Read(b.AsSpan(offset, count));

        public override int Read(Span<byte> dest)
        {
            if (closed) return 0;
            var n = buffer.Read(position, dest, () => closed);
            position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] b, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            closed = true;
            base.Dispose(disposing);
        }
    }
}
