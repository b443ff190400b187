using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.Tests.Hosts;

/// <summary>Built-in pictures sharing a GPU page draw exactly as from textures of their own. Draws under a display.</summary>
[Collection("Window")]
public class GpuPageTests
{
    // Small pictures of sharp colour steps, each a contrast to the next, so filtering that reached a neighbour on
    // the page, or a place that is off by a texel, shows.
    static Texture Picture(int seed, bool shared)
    {
        var t = new Texture(4, 3) { Name = $"picture {seed}", MayShareGpuPage = shared };
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                t.SetPixel(x, y, new Color32((byte)((x * 80 + seed * 97) % 256), (byte)((y * 120 + seed * 31) % 256), (byte)(seed % 2 == 0 ? 255 : 0), (byte)(x == 3 ? 128 : 255)));
        t.Apply();
        return t;
    }

    sealed class Painter(Texture[] paged, Texture[] own) : EngineSystem
    {
        public override int Order => 500;
        public Texture? Shot;
        public int PagedBatches;
        public bool On = true;

        void DrawRow(IRenderer r, Texture[] pictures, float y)
        {
            for (var i = 0; i < pictures.Length; i++)
            {
                // Stretched by odd factors, so every pixel is filtered between texels.
                r.DrawQuad(pictures[i], new RectF(0, 0, 4, 3), Quad.FromRect(new RectF(20 + i * 170, y, 150.7f, 110.3f)), Color.White);
                r.FillRect(new RectF(20 + i * 170, y - 20, 150, 10), new Color(0.2f, 0.6f, 0.9f, 1));
            }
            // Part of a picture, and a picture as triangles.
            r.DrawQuad(pictures[0], new RectF(1, 1, 2, 2), Quad.FromRect(new RectF(20, y + 130, 90.2f, 80.9f)), Color.White);
            var q = Quad.FromRect(new RectF(200, y + 130, 120.4f, 90.6f));
            r.DrawTriangles(pictures[1], [new(q.BottomLeft, new(0, 0), Color.White), new(q.TopRight, new(1, 1), Color.White), new(q.BottomRight, new(1, 0), Color.White)]);
        }

        public override void Render(IRenderer r)
        {
            if (!On) return;
            var window = (RaylibRenderer)r;
            r.Clear(Color.White);
            r.Flush();
            var before = window.SubmittedBatches;
            DrawRow(r, paged, 800);
            r.Flush();
            PagedBatches = window.SubmittedBatches - before;
            DrawRow(r, own, 300);
            Shot = r.ReadScreen();
        }
    }

    [Fact]
    public void Pictures_on_a_shared_page_draw_the_pixels_of_their_own_textures_in_one_batch_and_the_page_goes_with_them()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "750x1334" }));
        host.Open();
        var paged = Enumerable.Range(1, 4).Select(i => Picture(i, true)).ToArray();
        var own = Enumerable.Range(1, 4).Select(i => Picture(i, false)).ToArray();
        var painter = new Painter(paged, own);
        host.Engine.AddSystem(painter);
        var r = host.Renderer!;
        var pages = r.GpuPageCount;
        host.StepFrame(1);
        host.StepFrame(2);
        Assert.Equal(pages + 1, r.GpuPageCount);
        // Four pictures, the bars between them and the two pieces: one batch.
        Assert.Equal(1, painter.PagedBatches);
        var shot = painter.Shot!;
        var differ = 0;
        // The same drawing 500 pixels lower, from textures of their own.
        for (var y = 775; y < Math.Min(1025, shot.Height); y++)
            for (var x = 0; x < shot.Width; x++)
                if (shot.GetPixel(x, y) != shot.GetPixel(x, y - 500)) differ++;
        Assert.Equal(0, differ);
        // Something was drawn there at all.
        Assert.NotEqual(new Color32(255, 255, 255, 255), shot.GetPixel(90, 850));

        painter.On = false;
        foreach (var t in paged) t.Release();
        host.StepFrame(3);
        Assert.Equal(pages, r.GpuPageCount);
    }
}
