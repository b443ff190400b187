using System.Numerics;
using Raylib_cs;

namespace Lumvex.Engine;

/// <summary>Draws through Raylib; converts our y-up pixels to Raylib's y-down here and nowhere else.</summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    public Vector2 ScreenSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Clear(Color color) => Raylib.ClearBackground(ToRl(color));

    public void FillRect(RectF rect, Color color)
    {
        var h = ScreenSize.Y;
        Raylib.DrawRectangleRec(new Rectangle(rect.X, h - rect.YMax, rect.Width, rect.Height), ToRl(color));
    }

    public unsafe Texture? ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int w = img.Width, hgt = img.Height;
            var px = new Color32[w * hgt];
            var src = (byte*)img.Data;
            for (var y = 0; y < hgt; y++)
            {
                // Raylib's rows run top-down; ours bottom-up.
                var row = (hgt - 1 - y) * w * 4;
                for (var x = 0; x < w; x++)
                {
                    var i = row + x * 4;
                    px[y * w + x] = new Color32(src[i], src[i + 1], src[i + 2], 255);
                }
            }
            var t = new Texture(w, hgt);
            t.Reinitialize(w, hgt, px);
            return t;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose() { }
}
