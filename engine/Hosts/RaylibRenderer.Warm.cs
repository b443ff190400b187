using System.Diagnostics;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Color = Lumvex.Engine.Core.Color;

namespace Lumvex.Engine.Hosts;

public sealed partial class RaylibRenderer
{
    // A software rasteriser builds a pipeline for each mix of program, blending, target kind and sampled
    // textures the first time it draws with it: 10-120 ms each, in whatever frame meets it first (a share
    // picture's first stage, the photo's first target). Drawing each mix once ahead, in frames that show nothing
    // new, moves that cost out of the screens.
    IEnumerator<bool>? warming;
    bool statesWarm;

    /// <summary>
    /// Draws the next states of the walk, invisibly, until about <paramref name="budgetMs"/> went by; false once
    /// every state has been drawn.
    /// </summary>
    public bool WarmStates(double budgetMs)
    {
        if (statesWarm) return false;
        warming ??= StateWalk().GetEnumerator();
        var started = Stopwatch.GetTimestamp();
        do
        {
            if (warming.MoveNext()) continue;
            warming.Dispose();
            warming = null;
            statesWarm = true;
            return false;
        } while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs);
        return true;
    }

    /// <summary>
    /// One drawn state a step: on the screen, then each target kind, each source kind plain and under each image
    /// mask kind (a shape mask binds nothing more than no mask), and the scene's draws.
    /// </summary>
    IEnumerable<bool> StateWalk()
    {
        if (!EnsureMaskShader()) yield break;
        // Sizes a power of two and not: the rasteriser's sampling code differs between them.
        var even = new Texture(2, 2) { Name = "warm-up 2x2" };
        var odd = new Texture(3, 3) { Name = "warm-up 3x3" };
        var plain = new RenderTarget(3, 3, 0);
        var deep = new RenderTarget(3, 3, 16);
        var source = new RenderTarget(3, 3, 0);
        var pixel = Quad.FromRect(new RectF(0, 0, 1, 1));
        var all = new RectF(0, 0, 1, 1);
        // Seen on the screen at 1/255 at most; targets are thrown away.
        var faint = new Color(1, 1, 1, 1f / 255);
        try
        {
            PrepareTarget(source);
            foreach (var dest in new RenderTarget?[] { null, plain, deep })
            {
                foreach (var from in new Texture?[] { null, even, odd, source })
                    foreach (var mask in new MaskShape?[] { null, new MaskShape(pixel, 0, even, all), new MaskShape(pixel, 0, odd, all) })
                    {
                        if (dest != null) BeginTarget(dest);
                        if (mask is { } m) PushMask(m);
                        DrawQuad(from, all, pixel, faint);
                        if (mask != null) PopMask();
                        Flush();
                        if (dest != null) EndTarget();
                        yield return true;
                    }
                foreach (var from in new Texture[] { even, odd, source })
                {
                    if (dest != null) BeginTarget(dest);
                    BeginSceneBlend();
                    DrawQuad(from, all, pixel, faint);
                    DrawMaskedQuad(from, all, pixel, faint, source, true);
                    EndSceneBlend();
                    Flush();
                    if (dest != null) EndTarget();
                    yield return true;
                }
                if (dest == null) continue;
                foreach (var from in new Texture[] { even, odd })
                {
                    BeginTarget(dest);
                    DrawMaskShape(from, all, pixel, 0.5f);
                    Flush();
                    EndTarget();
                    yield return true;
                }
            }
        }
        finally
        {
            foreach (var t in new Texture[] { even, odd, plain, deep, source }) t.Release();
        }
    }
}
