using System.Diagnostics;
using System.IO.Compression;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;

namespace Lumvex.Benchmarks;

/// <summary>
/// PNG encode and decode speed against their bounds: a 2048 x 2048 RGBA picture encodes at 40 MB/s or more and
/// decodes at 80 MB/s or more, a 750 x 1334 snapshot encodes in under 30 ms, and what is written reads back the same;
/// a photo-like 2048 x 2048 RGB picture decodes at 1.2 times ImageMagick's speed or more (one thread each).
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --png
/// ImageMagick is the <c>convert</c> that LUMVEX_IMAGEMAGICK names, else the one on the path.
/// </summary>
public static class PngBenchmarks
{
    const double MiB = 1024 * 1024;
    public const double MagickRatioBound = 1.2;

    public static int Run()
    {
        var failures = 0;
        foreach (var grain in new[] { 8, 1 })
        {
            // Snapshots are drawn art, so their bound is checked on the illustration; a photo is the worst case.
            Console.WriteLine(grain == 8 ? "Illustration (grain on one pixel in eight):" : "Photo-like (grain on every pixel, for comparison):");
            failures += Run(Picture(2048, 2048, 1, grain), Picture(750, 1334, 2, grain), snapshotBound: grain == 8);
        }
        failures += AgainstMagick();
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Our decode of a photo-like 2048 x 2048 RGB file against ImageMagick's: its time is that of <c>convert FILE
    /// null:</c> less that of the same for a 1 x 1 file, so its start-up is left out.
    /// </summary>
    static int AgainstMagick()
    {
        var load = ScreensBench.LoadAverage();
        var photo = Png.Encode(2048, 2048, Picture(2048, 2048, 3, 1), alpha: false);
        var ours = Median(() => Png.Decode(photo), 7);
        Console.WriteLine($"Photo-like 2048x2048 RGB ({photo.Length / MiB:0.0} MiB file) against ImageMagick:");
        var convert = Magick();
        if (convert == null)
        {
            Console.WriteLine($"  decode ours {ours,7:0.0} ms; ImageMagick not found (set LUMVEX_IMAGEMAGICK to its convert)  bound >= {MagickRatioBound}x OVER  (load {load:0.0})");
            return 1;
        }
        var dir = Directory.CreateTempSubdirectory("lumvex-png-");
        try
        {
            var big = Path.Combine(dir.FullName, "photo.png");
            var tiny = Path.Combine(dir.FullName, "tiny.png");
            File.WriteAllBytes(big, photo);
            File.WriteAllBytes(tiny, Png.Encode(1, 1, [new Color32(9, 9, 9, 255)], alpha: false));
            var theirs = Median(() => RunMagick(convert, big), 7) - Median(() => RunMagick(convert, tiny), 7);
            var ratio = theirs / ours;
            var pass = ratio >= MagickRatioBound;
            Console.WriteLine($"  decode ours {ours,7:0.0} ms, ImageMagick {theirs,7:0.0} ms (its start-up left out): {ratio:0.00}x its speed  bound >= {MagickRatioBound}x {(pass ? "met" : "OVER")}  (load {load:0.0}-{ScreensBench.LoadAverage():0.0})");
            return pass ? 0 : 1;
        }
        finally
        {
            dir.Delete(true);
        }
    }

    static string? Magick()
    {
        foreach (var candidate in new[] { Environment.GetEnvironmentVariable("LUMVEX_IMAGEMAGICK"), "convert" })
        {
            if (string.IsNullOrEmpty(candidate)) continue;
            try
            {
                var psi = new ProcessStartInfo(candidate, "-version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                using var p = Process.Start(psi)!;
                var said = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                // A stand-in that only prints pictures answers something else.
                if (p.ExitCode == 0 && said.Contains("ImageMagick", StringComparison.Ordinal) && said.StartsWith("Version:", StringComparison.Ordinal)) return candidate;
            }
            catch (System.ComponentModel.Win32Exception) { }
        }
        return null;
    }

    static object RunMagick(string convert, string file)
    {
        var psi = new ProcessStartInfo(convert) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { file, "null:" }) psi.ArgumentList.Add(a);
        // Our decode runs on one thread; so does ImageMagick's here, so a loaded machine slows both alike.
        psi.Environment["MAGICK_THREAD_LIMIT"] = "1";
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{convert} {file} null: failed (exit {p.ExitCode})");
        return p.ExitCode;
    }

    static int Run(Color32[] big, Color32[] snapshot, bool snapshotBound)
    {
        var failures = 0;

        var bigPng = Png.Encode(2048, 2048, big);
        var encodeBig = Median(() => Png.Encode(2048, 2048, big), 7);
        var encodeRate = big.Length * 4 / MiB / (encodeBig / 1000);
        failures += Line($"encode 2048x2048 RGBA ({bigPng.Length / MiB:0.0} MiB file)", $"{encodeRate,7:0.0} MB/s", ">= 40 MB/s", encodeRate >= 40);

        var encodeSnap = Median(() => Png.Encode(750, 1334, snapshot), 15);
        if (snapshotBound) failures += Line("encode 750x1334 snapshot", $"{encodeSnap,7:0.0} ms", "< 30 ms", encodeSnap < 30);
        else Console.WriteLine($"  {"encode 750x1334 of the same kind",-50} {encodeSnap,7:0.0} ms");

        var same = Png.Decode(bigPng).Pixels.AsSpan().SequenceEqual(big) && Png.Decode(Png.Encode(750, 1334, snapshot)).Pixels.AsSpan().SequenceEqual(snapshot);
        failures += Line("read back", same ? "identical" : "DIFFERENT", "identical", same);

        var decodeBig = Median(() => Png.Decode(bigPng), 7);
        var decodeRate = big.Length * 4 / MiB / (decodeBig / 1000);
        failures += Line("decode 2048x2048 RGBA", $"{decodeRate,7:0.0} MB/s", ">= 80 MB/s", decodeRate >= 80);

        // For comparison: inflating the same image data alone.
        var idat = Deflate(bigPng);
        var inflate = Median(() => Inflate(idat, big.Length * 4 + 2048), 7);
        Console.WriteLine($"  {"inflate alone (same data)",-50} {big.Length * 4 / MiB / (inflate / 1000),7:0.0} MB/s   decode takes {decodeBig / inflate:0.00}x the inflate time");
        return failures;
    }

    static int Line(string what, string value, string bound, bool ok)
    {
        Console.WriteLine($"  {what,-50} {value,-12} bound {bound,-12} {(ok ? "ok" : "MISSED")}");
        return ok ? 0 : 1;
    }

    /// <summary>Median wall time in ms after a warm-up run.</summary>
    static double Median(Func<object> work, int runs)
    {
        GC.KeepAlive(work());
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            GC.KeepAlive(work());
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[runs / 2];
    }

    /// <summary>Something like a dressed avatar on a room: soft gradients, flat shapes with hard edges, grain on one pixel in <paramref name="grain"/>.</summary>
    static Color32[] Picture(int w, int h, int seed, int grain)
    {
        var random = new Random(seed);
        var p = new Color32[w * h];
        var circles = Enumerable.Range(0, 40).Select(_ => (X: random.Next(w), Y: random.Next(h), R: random.Next(20, w / 6),
            C: new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(160, 256)))).ToArray();
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = new Color32((byte)(x * 255 / w), (byte)(y * 255 / h), (byte)((x + y) * 127 / (w + h) + 64), 255);
            foreach (var k in circles)
            {
                long dx = x - k.X, dy = y - k.Y;
                if (dx * dx + dy * dy < (long)k.R * k.R) c = k.C;
            }
            // Grain, as a camera or a brush would leave.
            if ((x * 7 + y * 13) % grain == 0)
                c = new Color32(Grainy(c.R, random), Grainy(c.G, random), Grainy(c.B, random), c.A);
            p[(h - 1 - y) * w + x] = c;
        }
        return p;
    }

    static byte Grainy(byte v, Random random) => (byte)Math.Clamp(v + random.Next(-4, 5), 0, 255);

    static byte[] Deflate(byte[] png)
    {
        // The file's single IDAT, as our encoder writes it: after the 8-byte signature and the 25-byte header chunk.
        var len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        return png.AsSpan(41, len).ToArray();
    }

    static object Inflate(byte[] zlib, int size)
    {
        var raw = new byte[size];
        using var z = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        var got = 0;
        for (int n; (n = z.Read(raw, got, raw.Length - got)) > 0;) got += n;
        return raw;
    }
}
