using System.Diagnostics;
using System.Numerics;
using Lumvex.App.Shell.Bridge.Drawing;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;

namespace Lumvex.Benchmarks;

/// <summary>
/// The desktop drawing tool's brush against its bound, headless:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --drawing
/// One brush segment of a fast drag (60 pixels) across a 2x item layer of 660 x 500 pixels, with the texture's
/// update, within 4 ms of CPU time (median and 95th percentile printed).
/// </summary>
public static class DrawingBench
{
    const int Segments = 400;

    public static int Run()
    {
        using var host = Scenes.Host();
        App.Shell.ShellTemplates.Register(host.Engine);
        var tool = new DrawToolActivity();
        var guide = new Texture(300, 560, TextureFormat.ARGB32);
        guide.Fill(new Color32(255, 220, 200, 255));
        var layer = new Texture(660, 500, TextureFormat.ARGB32);
        layer.Fill(new Color32(255, 198, 217, 255));
        tool.CallStatic("clearEditInfo", []);
        foreach (var y in new[] { -110f, 220f, 305f }) tool.CallStatic("addBody", [Signed(guide.EncodeToPng()), 0f, y, 1]);
        tool.CallStatic("addItem", [501, Signed(layer.EncodeToPng()), 0f, 55f, 11]);
        var screen = DrawingScreen.Open(host.Engine, tool);
        host.Step(3);

        // Wall time of this one thread bounds the CPU time it spends (the kernel's CPU clock ticks too coarsely here).
        var times = new List<double>(Segments);
        for (var i = 0; i < Segments + 20; i++)
        {
            var y = 100 + i % 300;
            var from = new Vector2(80 + i % 400, y);
            var to = from + new Vector2(42, 42);
            var wall = Stopwatch.StartNew();
            screen.PaintLine(from, to);
            wall.Stop();
            if (i >= 20) times.Add(wall.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        var median = times[times.Count / 2];
        var p95 = times[(int)(times.Count * 0.95)];
        var ok = p95 <= 4;
        Console.WriteLine($"  {"brush segment on a 660x500 2x layer + update",-50} median {median,6:0.00} ms  p95 {p95,6:0.00} ms  bound 4 ms  {(ok ? "ok" : "MISSED")}");
        return ok ? 0 : 1;
    }

    static sbyte[] Signed(byte[] bytes)
    {
        var s = new sbyte[bytes.Length];
        Buffer.BlockCopy(bytes, 0, s, 0, bytes.Length);
        return s;
    }
}
