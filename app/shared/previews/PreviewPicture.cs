using Lumvex.App.Shared;
using Lumvex.Engine.Tasks;
using System.Collections;

namespace Lumvex.App.Shared.Previews;

/// <summary>
/// The picture of a preview: the pixels of a screen rectangle read from the drawn frame, scaled to 750 × 900 and
/// encoded as PNG. Headless, with no drawn frame, there is no picture.
/// </summary>
public static class PreviewPicture
{
    public const int Width = 750, Height = 900;
    public const float Settle = 0.3f;

    /// <summary>How the running app's previews take their picture; tests hand in a picture of their own.</summary>
    public static PreviewCamera CameraOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<PreviewCamera>();

    /// <summary>The read rectangle: the world corners of <paramref name="screen"/>, each cut toward zero first.</summary>
    public static RectF ReadRect(RectTransform screen)
    {
        var c = screen.GetWorldCorners();
        int x0 = (int)c[0].X, y0 = (int)c[0].Y, y1 = (int)c[1].Y, x3 = (int)c[3].X;
        return new RectF(x0, y0, x3 - x0, y1 - y0);
    }

    /// <summary>Waits 0.3 s and the end of the next drawn frame, then hands over the PNG, or null when nothing was read.</summary>
    public static IEnumerator Take(RectTransform screen, Action<byte[]?> done)
    {
        yield return new WaitForSeconds(Settle);
        var rect = ReadRect(screen);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            done(null);
            yield break;
        }
        var read = Graphics.RequestFrameRead(rect);
        yield return read;
        if (read.Texture is not { } frame)
        {
            done(null);
            yield break;
        }
        // Scaling and encoding need no frame state.
        var work = Task.Run(() => Encode(frame));
        yield return work;
        done(work.IsCompletedSuccessfully ? work.Result : null);
    }

    /// <summary>Scaled bilinearly to 750 × 900 and encoded as RGB without alpha (the frame is opaque).</summary>
    public static byte[] Encode(Texture frame)
    {
        var scaled = frame.ScaleTexture(Width, Height);
        return Png.Encode(Width, Height, scaled.RawPixels, alpha: false);
    }
}

/// <summary>How one running app takes its preview pictures.</summary>
public sealed class PreviewCamera
{
    public Func<RectTransform, Action<byte[]?>, IEnumerator> Take = PreviewPicture.Take;
}
