/*
 * Synthesises the app's short sound effects in code and serves them as WAV bytes. Register hands
 * Provide to the resource system; Provide turns a path into a name, runs that name's maker, and
 * passes the samples through Wav. Each maker fills a float buffer at the shared Rate and scales it
 * with Normalise before returning. Nothing is cached here, so each request synthesises again, and
 * the fixed noise seeds make repeats alike.
 */
using System.Buffers.Binary;
using System.Collections.Frozen;
using Lumvex.Engine.Sound;

namespace Lumvex.App.Shell.Sound;

/// <summary>
/// The built-in effect clips, synthesised on request as 16-bit mono WAV: chimes, tones and noise bursts.
/// Served to <see cref="Resources"/> as "Sound/&lt;name&gt;.wav".
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Samples per second. Buffer lengths, time steps and the WAV header all use it, so pitch and
    /// duration stay right if it changes.
    /// </summary>
    public const int Rate = 22050;
    public const string ButtonClick = ButtonSound.Click;

    /// <summary>
    /// Values are functions, so no sound is computed until asked for. Names match by exact case.
    /// </summary>
    static readonly FrozenDictionary<string, Func<float[]>> Clips = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        ["dotori_get"] = () => Chime([88, 95], 0.09f, 0.45f),
        ["explosion"] = () => Burst(0.9f, 0.06f, 1.8f),
        ["standby"] = Standby,
        ["spark"] = Spark,
        ["normal"] = () => Chime([79], 0, 0.7f),
        ["rare"] = () => Chime([72, 76, 79, 84, 88], 0.08f, 0.9f),
        ["lumvex_sfx_001"] = Pop,
        ["lumvex_sfx_002"] = () => Burst(0.5f, 0.35f, 0.9f, rising: true),
        ["lumvex_sfx_003"] = () => Chime([79, 84], 0.12f, 0.5f),
        [ButtonClick] = Click,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => Clips.Keys;

    /// <summary>Registers the bank with the built-in resources.</summary>
    public static void Register() => Resources.AddProvider(Provide);

    /// <summary>WAV bytes for "Sound/&lt;name&gt;.wav" of a known name; null for anything else.</summary>
    public static byte[]? Provide(string path)
    {
        const string prefix = "Sound/", suffix = ".wav";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(suffix, StringComparison.Ordinal)) return null;
        // "Sound/rare.wav" gives "rare". Prefix and suffix cannot overlap, so the range is valid
        // even for "Sound/.wav", whose empty name finds no maker.
        var name = path[prefix.Length..^suffix.Length];
        return Clips.TryGetValue(name, out var make) ? Wav(make()) : null;
    }

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 steps double it, so 81 gives 880 Hz.
    /// </summary>
    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Bell-like notes one after another, each ringing out.</summary>
    static float[] Chime(int[] notes, float gap, float ring)
    {
        // Room for the last note's start plus its ring: "rare" has five notes, 0.08 * 4 + 0.9 =
        // 1.22 seconds. Earlier notes sound on to the end of the buffer.
        var buf = new float[(int)((gap * (notes.Length - 1) + ring) * Rate)];
        for (var k = 0; k < notes.Length; k++)
        {
            var hz = Hz(notes[k]);
            var s = (int)(k * gap * Rate);
            for (var i = 0; s + i < buf.Length; i++)
            {
                var t = i / (float)Rate;
                // A 4 ms ramp avoids a click at the start; the decay reaches e^-6, about 0.25%,
                // after one ring.
                var env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 6 / ring);
                // Added, not assigned, because notes overlap. The overtone at 2.76 times the pitch
                // is not a whole multiple, which sounds metallic, and it fades sooner than the
                // base tone.
                buf[s + i] += 0.5f * env * (MathF.Sin(2 * MathF.PI * hz * t) + 0.35f * MathF.Sin(2 * MathF.PI * hz * 2.76f * t) * MathF.Exp(-t * 12));
            }
        }
        return Normalise(buf, 0.7f);
    }

    /// <summary>Low-passed noise: a thump that decays, or a whoosh that swells.</summary>
    static float[] Burst(float seconds, float attack, float decay, bool rising = false)
    {
        var buf = new float[(int)(seconds * Rate)];
        var rng = new Random(3);
        float low = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            // Share of the gap to the new noise value covered per sample; larger is brighter.
            // Rising goes from 0.02 to 0.32, falling starts at 0.27 and sinks towards 0.02.
            var cut = rising ? 0.02f + 0.3f * t / seconds : 0.25f * MathF.Exp(-t * 3) + 0.02f;
            low += cut * ((float)rng.NextDouble() * 2 - 1 - low);
            // Attack, decay, then a fade over the last 50 ms so the noise does not end abruptly.
            var env = MathF.Min(1, t / attack) * MathF.Exp(-t * decay * (rising ? 0.3f : 3)) * MathF.Min(1, (seconds - t) / 0.05f);
            // Only the thump gets the 55 Hz tone, which has its own decay outside the envelope.
            buf[i] = low * env + (rising ? 0 : 0.4f * MathF.Sin(2 * MathF.PI * 55 * t) * MathF.Exp(-t * 6));
        }
        return Normalise(buf, 0.8f);
    }

    /// <summary>A soft two-beat pulse, waiting.</summary>
    static float[] Standby()
    {
        var buf = new float[(int)(1.0f * Rate)];
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            // Time since the current beat began; it restarts at 0.5 s, and the 10 ms ramp hides
            // the jump in level.
            var beat = t % 0.5f;
            buf[i] = 0.5f * MathF.Sin(2 * MathF.PI * Hz(69) * t) * MathF.Exp(-beat * 9) * MathF.Min(1, beat / 0.01f);
        }
        return Normalise(buf, 0.6f);
    }

    /// <summary>A rising glint with a crackle.</summary>
    static float[] Spark()
    {
        var buf = new float[(int)(0.4f * Rate)];
        var rng = new Random(5);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            // The pitch sweeps from 1200 to 3600 Hz, so phase is summed step by step to keep the
            // wave continuous.
            phase += 2 * MathF.PI * (1200 + 2400 * t / 0.4f) / Rate;
            // About one sample in 40 gets a random spike between -0.5 and 0.5.
            var crackle = rng.Next(40) == 0 ? (float)rng.NextDouble() - 0.5f : 0;
            buf[i] = (0.4f * MathF.Sin(phase) + crackle) * MathF.Exp(-t * 7) * MathF.Min(1, t / 0.003f);
        }
        return Normalise(buf, 0.6f);
    }

    /// <summary>A short falling pop.</summary>
    static float[] Pop()
    {
        var buf = new float[(int)(0.15f * Rate)];
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            // Falls from 900 Hz to about 375 Hz at 0.15 s; a much longer buffer would take the
            // frequency below zero.
            phase += 2 * MathF.PI * (900 - 3500 * t) / Rate;
            buf[i] = MathF.Sin(phase) * MathF.Exp(-t * 25) * MathF.Min(1, t / 0.002f);
        }
        return Normalise(buf, 0.7f);
    }

    /// <summary>A dry 30 ms tick for buttons.</summary>
    static float[] Click()
    {
        var buf = new float[(int)(0.03f * Rate)];
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            buf[i] = MathF.Sin(2 * MathF.PI * 2100 * t) * MathF.Exp(-t * 180);
        }
        return Normalise(buf, 0.5f);
    }

    static float[] Normalise(float[] buf, float peak)
    {
        // The small floor prevents division by zero on a silent buffer. Scaling is done in place,
        // and the same array is returned.
        var max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        for (var i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        return buf;
    }

    /// <summary>A 16-bit mono PCM WAV file of the samples.</summary>
    public static byte[] Wav(float[] samples)
    {
        var data = AudioClip.Wav16(samples.Length, Rate);
        var s = data.AsSpan();
        // Samples follow the header, two bytes each. Clamping keeps values beyond ±1 within the
        // 16-bit range before the cast; 1.0 becomes 32767.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(AudioClip.WavHeaderSize + 2 * i)..], (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f));
        return data;
    }
}
