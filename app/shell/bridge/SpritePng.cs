using Lumvex.Engine;

namespace Lumvex.App.Shell.Bridge;

/// <summary>The two picture steps the drawing bridge needs: a sprite's pixels as PNG, and a scaled copy.</summary>
internal static class SpritePng
{
    /// <summary>The PNG of the sprite's pixel rectangle of its texture.</summary>
    public static byte[] Extract(Sprite sprite)
    {
        var tex = sprite.Texture;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y;
        int w = Math.Max(1, (int)sprite.Rect.Width), h = Math.Max(1, (int)sprite.Rect.Height);
        if (x0 == 0 && y0 == 0 && w == tex.Width && h == tex.Height) return tex.EncodeToPng();
        var block = new Color32[w * h];
        var src = tex.RawPixels;
        for (var y = 0; y < h; y++)
            Array.Copy(src, (y0 + y) * tex.Width + x0, block, y * w, w);
        return Png.Encode(w, h, block);
    }

    /// <summary>A bilinear copy at <paramref name="factor"/> of the size, each side rounded half to even.</summary>
    public static Texture Scale(Texture source, float factor)
    {
        var w = Math.Max(1, (int)Math.Round(source.Width * (double)factor, MidpointRounding.ToEven));
        var h = Math.Max(1, (int)Math.Round(source.Height * (double)factor, MidpointRounding.ToEven));
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                pixels[y * w + x] = source.Sample((float)x / w, (float)y / h).ToColor32();
        var t = new Texture(w, h, TextureFormat.ARGB32);
        t.SetPixels32(pixels);
        return t;
    }
}
