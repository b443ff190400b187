/*
 * Opens the audio device and picks one of two voices for each clip: bytes already in memory go to
 * Raylib whole, while a streamed clip still without them is decoded here. For the latter, a worker
 * thread fills the sample queue in Mp3Decoder and StreamVoice.Update drains it in chunks of 4096
 * frames, so Update has to be called regularly or the sound runs out. The worker and the frame
 * thread meet in the decoder, which holds the queue, the format and the end flag. Voices need the
 * device that TryOpen opens, and each must be disposed to release its native stream.
 */
using System.Runtime.InteropServices;
using NLayer;
using Raylib_cs;

namespace Lumvex.Engine.Sound;

/// <summary>
/// Sound through Raylib's audio device. Whole clips play as Raylib music streams (WAV, OGG, MP3, with
/// seeking); streamed MP3 clips are decoded by NLayer on a worker as their bytes arrive and fed into a
/// Raylib audio stream from the frame thread. All Raylib calls stay on the frame thread.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Private so that an instance exists only after TryOpen has seen a ready device, which is why
    /// HasDevice can be a constant.
    /// </summary>
    RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool HasDevice => true;

    /// <summary>Opens the device; null when there is none (no sound card, no server).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("audio: the device could not be opened");
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library, or one without the expected function, counts as having no
            // audio; other exceptions pass to the caller.
            Log.Warning($"audio: Raylib is not available: {e.Message}");
            return null;
        }
    }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (clip.IsReleased) return null;
        // A streamed clip whose Data is already filled skips this branch and plays as music, which
        // gives it real seeking.
        if (clip.IsStreamed && clip.Data == null) return new StreamVoice(clip);
        if (clip.Data == null) return null;
        return MusicVoice.Create(clip, clip.Data);
    }

    public void Dispose()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Raylib picks its decoder by file extension, even for data in memory. Any kind other than Wav
    /// and Ogg is passed as MP3.
    /// </summary>
    static string Extension(AudioFileKind kind) => kind switch
    {
        AudioFileKind.Wav => ".wav",
        AudioFileKind.Ogg => ".ogg",
        _ => ".mp3",
    };

    /// <summary>A Raylib music stream over its own unmanaged copy of the file (Raylib reads it while playing).</summary>
    sealed unsafe class MusicVoice : IAudioVoice
    {
        Music music;
        void* memory;
        float volume = 1;
        bool loop;

        MusicVoice(Music music, void* memory)
        {
            this.music = music;
            this.memory = memory;
        }

        public static MusicVoice? Create(AudioClip clip, byte[] data)
        {
            // Raylib keeps reading these bytes after the load returns, and the garbage collector
            // could move a managed array, so the voice owns an unmanaged copy until Dispose.
            var mem = NativeMemory.Alloc((nuint)data.Length);
            data.CopyTo(new Span<byte>(mem, data.Length));
            var ext = Extension(clip.Kind);
            // Raylib expects a C string, hence the extra element for the closing zero.
            var extBytes = stackalloc sbyte[ext.Length + 1];
            for (var i = 0; i < ext.Length; i++) extBytes[i] = (sbyte)ext[i];
            extBytes[ext.Length] = 0;
            var music = Raylib.LoadMusicStreamFromMemory(extBytes, (byte*)mem, data.Length);
            if (!Raylib.IsMusicValid(music))
            {
                // No voice takes ownership on this path, so the copy has to be freed here.
                NativeMemory.Free(mem);
                Log.Warning($"audio clip \"{clip.Name}\" cannot be decoded");
                return null;
            }
            if (clip.Length <= 0) clip.Length = Raylib.GetMusicTimeLength(music);
            // Raylib loads music with looping on; turning it off matches the loop field, which
            // starts false.
            music.Looping = false;
            return new MusicVoice(music, mem);
        }

        public float Volume
        {
            get => volume;
            set
            {
                volume = value;
                Raylib.SetMusicVolume(music, value);
            }
        }

        public bool Loop
        {
            get => loop;
            set
            {
                loop = value;
                // Music is a struct, so this changes the voice's own copy, which later calls then
                // pass to Raylib.
                music.Looping = value;
            }
        }

        public float Time
        {
            get => Raylib.GetMusicTimePlayed(music);
            // The target stays 1 ms short of the end: in a 10 s clip, 12 becomes 9.999. The inner
            // Max keeps the upper bound from going below 0 when the length is 0.
            set => Raylib.SeekMusicStream(music, Math.Clamp(value, 0, Math.Max(0, Raylib.GetMusicTimeLength(music) - 0.001f)));
        }

        public bool IsPlaying => Raylib.IsMusicStreamPlaying(music);
        public void Play() => Raylib.PlayMusicStream(music);
        public void Stop() => Raylib.StopMusicStream(music);
        public void Pause() => Raylib.PauseMusicStream(music);
        public void Resume() => Raylib.ResumeMusicStream(music);
        public void Update(float dt) => Raylib.UpdateMusicStream(music);

        public void Dispose()
        {
            // A null memory marks a voice already disposed. The stream is unloaded before its
            // bytes are freed because it still points into them.
            if (memory == null) return;
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(memory);
            memory = null;
        }
    }

    /// <summary>An MP3 that plays while it downloads.</summary>
    sealed unsafe class StreamVoice : IAudioVoice
    {
        /// <summary>
        /// Frames per refill; in stereo this is 8192 floats, about 93 ms at 44100 Hz.
        /// </summary>
        const int ChunkFrames = 4096;
        readonly AudioClip clip;
        Mp3Decoder? decoder;
        AudioStream stream;
        bool streamMade, playing, paused;
        float volume = 1;
        long framesFed;
        float[] chunk = [];

        public StreamVoice(AudioClip clip) => this.clip = clip;

        public float Volume
        {
            get => volume;
            set
            {
                volume = value;
                if (streamMade) Raylib.SetAudioStreamVolume(stream, value);
            }
        }

        public bool Loop { get; set; }

        public float Time
        {
            // Counts decoded frames handed to Raylib, not frames heard, and leaves out silence
            // padding: 88200 frames at 44100 Hz read as 2 s.
            get => decoder is { SampleRate: > 0 } d ? framesFed / (float)d.SampleRate : 0;
            // A stream cannot seek while it arrives; only a return to the start is honoured.
            set
            {
                if (value <= 0 && framesFed > 0) Restart();
            }
        }

        public bool IsPlaying => playing && !paused;

        public void Play()
        {
            // Stop drops the decoder, so playing after it decodes from the first byte again; after
            // a pause the decoder is still there and playback goes on.
            if (decoder == null) Restart();
            playing = true;
            paused = false;
            if (streamMade) Raylib.PlayAudioStream(stream);
        }

        void Restart()
        {
            decoder?.Dispose();
            // Asked before choosing the source, so that the new decoder reads from Data if the
            // clip has it by now, and otherwise from a fresh reader.
            clip.CompleteStream();
            decoder = new Mp3Decoder(clip.Data != null ? new MemoryStream(clip.Data) : clip.Stream!.OpenReader(), clip.Name);
            framesFed = 0;
        }

        public void Stop()
        {
            playing = false;
            paused = false;
            if (streamMade) Raylib.StopAudioStream(stream);
            decoder?.Dispose();
            decoder = null;
            framesFed = 0;
        }

        public void Pause()
        {
            if (!playing) return;
            paused = true;
            if (streamMade) Raylib.PauseAudioStream(stream);
        }

        public void Resume()
        {
            if (!paused) return;
            paused = false;
            if (streamMade) Raylib.ResumeAudioStream(stream);
        }

        public void Update(float dt)
        {
            if (!playing || paused || decoder == null) return;
            if (!streamMade)
            {
                // The rate is 0 until the worker has read the MP3 header, and the Raylib stream
                // cannot be made without it. A decoder that finishes with no rate never opened the
                // file, so the voice ends.
                if (decoder.SampleRate == 0)
                {
                    if (decoder.Finished) End();
                    return;
                }
                // Applies to streams created afterwards, so it must come before the load; it
                // matches the frame count passed to each UpdateAudioStream.
                Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
                stream = Raylib.LoadAudioStream((uint)decoder.SampleRate, 32, (uint)decoder.Channels);
                streamMade = true;
                Raylib.SetAudioStreamVolume(stream, volume);
                Raylib.PlayAudioStream(stream);
            }
            while (Raylib.IsAudioStreamProcessed(stream))
            {
                var samples = ChunkFrames * decoder.Channels;
                if (chunk.Length != samples) chunk = new float[samples];
                var got = decoder.Take(chunk);
                // Both tests are needed: an empty queue alone may be a slow download, and a
                // finished decoder may still have samples queued. A short last chunk is padded and
                // played, and the end is seen on a later pass.
                if (got == 0 && decoder.Finished)
                {
                    // Looping restarts from the complete bytes; if Data is still null after this,
                    // the voice ends instead.
                    if (Loop && clip.Data == null) clip.CompleteStream();
                    if (Loop && clip.Data != null)
                    {
                        Restart();
                        continue;
                    }
                    End();
                    return;
                }
                // Underrun while the download catches up: play silence rather than stall the device.
                Array.Clear(chunk, got, samples - got);
                fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
                framesFed += got / decoder.Channels;
            }
        }

        void End()
        {
            // Must run before Stop, which clears both the decoder and framesFed that the length is
            // worked out from.
            if (clip.Length <= 0 && decoder is { SampleRate: > 0 } d) clip.Length = framesFed / (float)d.SampleRate;
            Stop();
            clip.CompleteStream();
        }

        public void Dispose()
        {
            Stop();
            if (streamMade) Raylib.UnloadAudioStream(stream);
            streamMade = false;
        }
    }
}

/// <summary>
/// Decodes an MP3 on a worker thread into a bounded queue of float samples, reading its bytes as they
/// arrive. The queue is the hand-over between threads, under one lock.
/// </summary>
internal sealed class Mp3Decoder : IDisposable
{
    const int MaxQueuedSeconds = 4;
    readonly object gate = new();
    readonly Queue<float[]> queue = new();
    readonly Stream source;
    float[]? head;
    int headPos;
    int queuedSamples;
    /// <summary>
    /// Written by Dispose and read by the worker outside the lock, hence volatile.
    /// </summary>
    volatile bool stop;

    public Mp3Decoder(Stream source, string name)
    {
        this.source = source;
        var t = new Thread(() => Run(name)) { IsBackground = true, Name = "mp3 " + name };
        t.Start();
    }

    public int SampleRate { get; private set; }
    /// <summary>
    /// Starts at 2 so that a chunk size and the frame division work before the header is read, as
    /// happens right after a loop restarts the decoder.
    /// </summary>
    public int Channels { get; private set; } = 2;
    public bool Finished { get; private set; }

    void Run(string name)
    {
        try
        {
            using var mp3 = new MpegFile(source);
            Channels = mp3.Channels;
            // Set after Channels because StreamVoice takes a non-zero rate to mean that the format
            // is known.
            SampleRate = mp3.SampleRate;
            var buf = new float[4608];
            while (!stop)
            {
                var n = mp3.ReadSamples(buf, 0, buf.Length);
                if (n <= 0) break;
                // The buffer is reused by the next read, so the queue gets its own array.
                var copy = buf.AsSpan(0, n).ToArray();
                // The worker waits here while over four seconds are queued, 352800 samples for
                // 44100 Hz stereo. Waiting releases the lock so Take can drain the queue, and the
                // 200 ms limit makes it look at stop again even without a pulse.
                lock (gate)
                {
                    while (!stop && queuedSamples > SampleRate * Channels * MaxQueuedSeconds) Monitor.Wait(gate, 200);
                    queue.Enqueue(copy);
                    queuedSamples += n;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Dispose closes the source under a running read, which can throw; after a requested
            // stop that is expected and not logged.
            if (!stop) Log.Warning($"audio stream \"{name}\" stopped decoding: {e.Message}");
        }
        finally
        {
            // Set after a failure too, so the voice plays what was decoded and then ends rather
            // than waiting forever.
            lock (gate) Finished = true;
        }
    }

    /// <summary>Copies up to dest.Length queued samples; returns how many.</summary>
    public int Take(Span<float> dest)
    {
        var got = 0;
        lock (gate)
        {
            while (got < dest.Length)
            {
                // A block may outlast one call, so head and headPos carry the rest over: filling
                // 8192 samples from blocks of 4608 uses one block and 3584 of the next, leaving
                // 1024.
                if (head == null || headPos >= head.Length)
                {
                    if (!queue.TryDequeue(out head)) { head = null; break; }
                    headPos = 0;
                }
                var n = Math.Min(dest.Length - got, head.Length - headPos);
                head.AsSpan(headPos, n).CopyTo(dest[got..]);
                headPos += n;
                got += n;
                queuedSamples -= n;
            }
            // Wakes a worker that is waiting for room in the queue.
            Monitor.PulseAll(gate);
            // Finished only counts once the queue is drained.
            return got;
        }
    }

    public void Dispose()
    {
        // Set before the pulse, so a worker woken by it sees the stop and leaves its wait.
        stop = true;
        lock (gate) Monitor.PulseAll(gate);
        source.Dispose();
    }
}
