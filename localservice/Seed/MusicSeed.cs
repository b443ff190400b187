/*
 * Synthesises music and ambience as mono float buffers, has the external lame encoder turn them
 * into MP3, and stores them in the static file root. Run finds which table entries have no file
 * yet and, for those, calls the entry's delegate, passes the samples to Encode and saves the
 * bytes. Song and Ambient mix by adding notes from Pad, Pluck and Voice into one buffer, so
 * Normalise has to come last. Random generators are created per call with fixed seeds, which lets
 * the parallel jobs share no mutable synthesis state.
 */
using System.Diagnostics;
using Lumvex.LocalService.Files;
using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// The theme music and street ambience of the static host ("app/sound/bgm/"): short original loops
/// synthesised here (chords, bass and a melody; a soft ambient bed) and encoded to MP3 by Debian's lame.
/// Files already in the data folder are kept, so each folder encodes once.
/// </summary>
public static class MusicSeed
{
    public const string Folder = "app/sound/bgm/";
    /// <summary>
    /// Samples per second for all synthesis. Encode tells lame the same rate as "22.05" (kHz), so
    /// changing one without the other alters pitch and speed.
    /// </summary>
    const int Rate = 22050;

    /// <summary>A tune: tempo, chords (root MIDI note and minor flag, one a bar), bar count and melody seed.</summary>
    internal sealed record Tune(int Bpm, (int Root, bool Minor)[] Chords, int Bars, int Seed, float Swing = 0);

    static readonly Tune MainA = new(84, [(60, false), (67, false), (69, true), (65, false)], 8, 11);
    static readonly Tune MainB = new(76, [(65, false), (62, true), (70, false), (72, false)], 8, 23);
    static readonly Tune MainC = new(90, [(67, false), (64, true), (60, false), (62, false)], 8, 37);
    static readonly Tune StreetA = new(112, [(62, true), (70, false), (65, false), (72, false)], 12, 41, 0.12f);
    static readonly Tune StreetB = new(120, [(57, true), (65, false), (60, false), (67, false)], 12, 53, 0.1f);
    /// <summary>
    /// Ten bars over four chords: the last two bars use the first two chords, so the loop returns
    /// from the second chord to the first.
    /// </summary>
    static readonly Tune StreetC = new(104, [(64, true), (60, false), (67, false), (62, false)], 10, 67, 0.15f);

    /// <summary>The served files and how each is made.</summary>
    public static readonly (string File, Func<float[]> Make)[] Files =
    [
        ("main_theme_001.mp3", () => Song(MainA, vocal: false)),
        ("main_theme_002.mp3", () => Song(MainB, vocal: false)),
        ("main_theme_003.mp3", () => Song(MainC, vocal: false)),
        ("main_theme_001_vocal.mp3", () => Song(MainA, vocal: true)),
        ("street_theme_001.mp3", () => Song(StreetA, vocal: false)),
        ("street_theme_002.mp3", () => Song(StreetB, vocal: false)),
        ("street_theme_003.mp3", () => Song(StreetC, vocal: false)),
        ("street_theme_001_vocal.mp3", () => Song(StreetA, vocal: true)),
        ("street_ambient.mp3", Ambient),
    ];

    /// <summary>Writes the missing files; logs and skips them all when lame is not installed.</summary>
    public static void Run(FileRoot statics, ILogger log)
    {
        // Presence is judged by file name alone, so an edited tune is not heard until its old MP3
        // is removed.
        var missing = Files.Where(f => !statics.Exists(Folder + f.File)).ToList();
        if (missing.Count == 0) return;
        if (FindLame() is not { } lame)
        {
            log.LogWarning("lame is not installed (apt-get install lame): the music under {Folder} is not made", Folder);
            return;
        }
        var watch = Stopwatch.StartNew();
        // Synthesis and encoding are CPU-bound; half the processors, but at least one, are used.
        Parallel.ForEach(missing, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, f =>
        {
            try
            {
                // Save is reached only after a successful encode, so a failed tune stays missing
                // and is tried again on the next run.
                statics.Save(Folder + f.File, Encode(lame, f.Make()));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                log.LogWarning("music {File} could not be made: {Reason}", f.File, e.Message);
            }
        });
        log.LogInformation("music made in {Ms} ms", watch.ElapsedMilliseconds);
    }

    static string? FindLame()
    {
        // Splits on the Unix separator and falls back to /usr/bin when PATH is unset.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, "lame");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>MP3 bytes of mono samples, through lame on standard input and output (no shell).</summary>
    internal static byte[] Encode(string lame, float[] samples)
    {
        var info = new ProcessStartInfo(lame)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Describes headerless input: 16-bit signed little-endian mono, matching the bytes packed
        // below. The two final dashes select standard input and output.
        foreach (var a in new[] { "--quiet", "-r", "-s", "22.05", "--bitwidth", "16", "--signed", "--little-endian", "-m", "m", "-b", "64", "-", "-" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("lame did not start");
        var output = new MemoryStream();
        // Both output pipes are drained before any input is written; otherwise lame could block on
        // a full pipe while this thread blocks writing to it.
        var reading = p.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = p.StandardError.ReadToEndAsync();
        var pcm = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping precedes the cast so loud samples flatten instead of wrapping to the
            // opposite sign. For example, 0.5 becomes 16383, stored low byte first as FF 3F.
            var v = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
        p.StandardInput.BaseStream.Write(pcm);
        // Closing the input signals its end; without it lame would keep waiting for samples.
        p.StandardInput.Close();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new InvalidOperationException("lame took too long");
        }
        // The process may exit before the copy has finished, so the remaining bytes are awaited
        // before the buffer is read.
        reading.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"lame failed: {errors.Result.Trim()}");
        return output.ToArray();
    }

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz: 12 notes up doubles the frequency, and note 60
    /// gives about 261.6 Hz.
    /// </summary>
    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Pad chords, a walking bass on beats 1 and 3, and a seeded melody over the chord tones.</summary>
    internal static float[] Song(Tune t, bool vocal)
    {
        var beat = 60f / t.Bpm;
        var bar = beat * 4;
        // At 84 bpm a bar lasts about 2.86 s, so eight bars take about 22.9 s, or some 504,000
        // samples. Notes ringing past this are cut, not wrapped to the start.
        var length = (int)(bar * t.Bars * Rate);
        var buf = new float[length];
        // The draws below do not depend on the vocal flag, so a tune's vocal and plain versions
        // share one melody. Adding or reordering a draw changes every later note.
        var rng = new Random(t.Seed);
        for (var b = 0; b < t.Bars; b++)
        {
            var (root, minor) = t.Chords[b % t.Chords.Length];
            int[] triad = [root, root + (minor ? 3 : 4), root + 7];
            var start = b * bar;
            foreach (var n in triad) Pad(buf, start, bar, Hz(n), 0.07f);
            Pluck(buf, start, beat * 1.8f, Hz(root - 24), 0.22f, harmonics: 2);
            // 17 below the root is the fifth above the first bass note (24 below).
            Pluck(buf, start + beat * 2, beat * 1.8f, Hz(root - 17), 0.18f, harmonics: 2);
            // Melody: eighths and quarters on chord and passing tones, an octave above the pad.
            var pos = 0f;
            while (pos < 4 - 1e-3f)
            {
                var len = rng.Next(3) == 0 ? 1f : 0.5f;
                // Keeps the melody inside its bar: a quarter drawn at 3.5 beats is cut to an
                // eighth.
                if (pos + len > 4) len = 4 - pos;
                // Only notes starting on a half beat are delayed; at 112 bpm a swing of 0.12 is
                // about 0.064 s.
                var off = pos % 1 > 0 ? t.Swing * beat : 0;
                // One draw in six leaves a rest, while the position still advances.
                if (rng.Next(6) != 0)
                {
                    var step = rng.Next(5);
                    // Three steps in five take a chord tone; the others take a passing tone, the
                    // highest being 10 semitones up in minor and 9 in major.
                    var note = step < 3 ? triad[step] + 12 : root + 12 + (minor ? new[] { 2, 5, 10 } : new[] { 2, 5, 9 })[rng.Next(3)];
                    if (vocal) Voice(buf, start + pos * beat + off, len * beat * 0.95f, Hz(note), 0.16f);
                    else Pluck(buf, start + pos * beat + off, len * beat * 1.4f, Hz(note), 0.14f, harmonics: 4);
                }
                pos += len;
            }
        }
        Normalise(buf, 0.8f);
        return buf;
    }

    /// <summary>Brown-ish noise for a city hum, with a slow swell and a few soft distant chimes.</summary>
    internal static float[] Ambient()
    {
        const float seconds = 30;
        var buf = new float[(int)(seconds * Rate)];
        var rng = new Random(7);
        float low = 0, lower = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var white = (float)rng.NextDouble() * 2 - 1;
            // Two one-pole low-pass filters follow the same noise; the smaller factor reacts more
            // slowly and keeps deeper rumble.
            low += 0.02f * (white - low);
            lower += 0.004f * (white - lower);
            // The swell moves between 0.5 and 1 every 7.5 s, so 30 s holds four whole cycles and
            // its level matches where the loop joins.
            var swell = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * i / (Rate * 7.5f));
            buf[i] = (low * 1.6f + lower * 3f) * swell;
        }
        for (var k = 0; k < 9; k++)
            Pluck(buf, 1.5f + k * 3.2f + (float)rng.NextDouble(), 2.5f, Hz(76 + new[] { 0, 3, 7, 10 }[rng.Next(4)]), 0.05f, harmonics: 1);
        Normalise(buf, 0.5f);
        return buf;
    }

    static void Pad(float[] buf, float start, float dur, float hz, float amp)
    {
        int s = (int)(start * Rate), n = (int)(dur * Rate);
        for (var i = 0; i < n && s + i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            // Fades in over 0.3 s and out over 0.4 s, so chords meet at near silence at the bar
            // line without a click.
            var env = MathF.Min(1, t / 0.3f) * MathF.Min(1, (dur - t) / 0.4f);
            var ph = 2 * MathF.PI * hz * t;
            buf[s + i] += amp * env * (MathF.Sin(ph) + 0.3f * MathF.Sin(2 * ph + 0.2f * MathF.Sin(ph * 0.01f)));
        }
    }

    static void Pluck(float[] buf, float start, float dur, float hz, float amp, int harmonics)
    {
        int s = (int)(start * Rate), n = (int)(dur * Rate);
        for (var i = 0; i < n && s + i < buf.Length; i++)
        {
            if (s + i < 0) continue;
            var t = i / (float)Rate;
            // A 5 ms attack avoids a click; the decay scales with the duration, leaving about 2%
            // (e^-4) at the end.
            var env = MathF.Min(1, t / 0.005f) * MathF.Exp(-t * 4f / dur);
            var v = 0f;
            for (var h = 1; h <= harmonics; h++) v += MathF.Sin(2 * MathF.PI * hz * h * t) / (h * h);
            buf[s + i] += amp * env * v;
        }
    }

    /// <summary>A sung-like lead: vibrato and a vowel-ish mix of the low harmonics.</summary>
    static void Voice(float[] buf, float start, float dur, float hz, float amp)
    {
        int s = (int)(start * Rate), n = (int)(dur * Rate);
        var phase = 0f;
        for (var i = 0; i < n && s + i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            var f = hz * (1 + 0.012f * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(1, t / 0.2f));
            // Phase is accumulated because the vibrato changes the frequency; multiplying the
            // current frequency by elapsed time would distort the pitch more as the note goes on.
            phase += 2 * MathF.PI * f / Rate;
            var env = MathF.Min(1, t / 0.06f) * MathF.Min(1, (dur - t) / 0.08f);
            buf[s + i] += amp * env * (MathF.Sin(phase) + 0.5f * MathF.Sin(2 * phase) + 0.35f * MathF.Sin(3 * phase) + 0.1f * MathF.Sin(5 * phase));
        }
    }

    static void Normalise(float[] buf, float peak)
    {
        // The tiny floor prevents division by zero on a silent buffer. A loudest sample of 1.6
        // with a target of 0.8 halves everything.
        var max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        var k = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
    }
}
