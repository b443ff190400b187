using Lumvex.Engine.Media;

namespace Lumvex.App.Kit;

/// <summary>Resizing textures held in memory.</summary>
public static class TextureExtension
{
    /// <summary>
    /// A new texture of the given size in the source's format, each pixel the bilinear sample at
    /// (x / w, y / h): no half-pixel shift, so the last column samples at (w - 1) / w. Any thread.
    /// </summary>
    public static Texture ScaleTexture(this Texture source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (targetWidth <= 0 || targetHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(targetWidth), $"target size {targetWidth}x{targetHeight}");
        var result = new Texture(targetWidth, targetHeight, source.Format) { Name = source.Name };
        var pixels = new Color32[targetWidth * targetHeight];
        for (var i = 0; i < pixels.Length; i++)
        {
            var x = i % targetWidth;
            var y = i / targetWidth;
            pixels[i] = source.Sample(x / (float)targetWidth, y / (float)targetHeight).ToColor32();
        }
        result.SetPixels32(pixels);
        result.Apply();
        return result;
    }

    /// <summary>
    /// By exactly 1 the source itself (not a copy: do not free it as a new texture); by exactly 0 the shared
    /// black texture; otherwise the size times the factor, halves rounded to even, and never below one pixel.
    /// </summary>
    public static Texture ScaleTexture(this Texture source, float scaleFactor)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (scaleFactor == 1f) return source;
        if (scaleFactor == 0f) return Texture.Black;
        if (!float.IsFinite(scaleFactor) || scaleFactor < 0)
            throw new ArgumentOutOfRangeException(nameof(scaleFactor), $"scale factor {scaleFactor}");
        return source.ScaleTexture(ScaledSize(source.Width, scaleFactor), ScaledSize(source.Height, scaleFactor));
    }

    /// <summary>A side times the factor, taken to the nearest whole number with halves to even, at least 1.</summary>
    public static int ScaledSize(int side, float scaleFactor) =>
        Math.Max(1, (int)Math.Round(side * (double)scaleFactor, MidpointRounding.ToEven));
}

/// <summary>Cutting textures down to what they show.</summary>
public static class TextureUtil
{
    /// <summary>
    /// A new ARGB texture of the smallest block holding every pixel whose alpha is not 0. A texture with no
    /// such pixel gives a 1 x 1 transparent texture (the block would be empty).
    /// </summary>
    public static Texture Trimming(Texture tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (OpaqueBounds(tex) is not { } box)
        {
            var empty = new Texture(1, 1, TextureFormat.ARGB32) { Name = tex.Name };
            empty.Apply();
            return empty;
        }
        return Copy(tex, box.X, box.Y, box.Width, box.Height);
    }

    /// <summary>The smallest block (x, y from the bottom-left pixel) holding every pixel whose alpha is not 0; none when there is none.</summary>
    public static (int X, int Y, int Width, int Height)? OpaqueBounds(Texture tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var pixels = tex.RawPixels;
        int w = tex.Width, h = tex.Height;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = 0, maxY = 0;
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
            {
                if (pixels[y * w + x].A == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (minX == int.MaxValue) return null;
        return (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>A new ARGB texture holding the block of the source at (x, y) of size width x height.</summary>
    internal static Texture Copy(Texture source, int x, int y, int width, int height)
    {
        var src = source.RawPixels;
        var block = new Color32[width * height];
        for (var row = 0; row < height; row++)
            Array.Copy(src, (y + row) * source.Width + x, block, row * width, width);
        var result = new Texture(width, height, TextureFormat.ARGB32) { Name = source.Name };
        result.SetPixels32(block);
        result.Apply();
        return result;
    }
}

/// <summary>Sprites as picture files.</summary>
public static class SpriteExtension
{
    /// <summary>
    /// PNG bytes of the sprite's own block of its texture (the rectangle cut to whole pixels, kept inside the
    /// texture), as signed bytes with the same bits.
    /// </summary>
    public static sbyte[] ExtractPng(this Sprite spr)
    {
        ArgumentNullException.ThrowIfNull(spr);
        var tex = spr.Texture;
        var x = Math.Clamp((int)spr.Rect.X, 0, tex.Width - 1);
        var y = Math.Clamp((int)spr.Rect.Y, 0, tex.Height - 1);
        var w = Math.Clamp((int)spr.Rect.Width, 1, tex.Width - x);
        var h = Math.Clamp((int)spr.Rect.Height, 1, tex.Height - y);
        var png = TextureUtil.Copy(tex, x, y, w, h).EncodeToPng();
        var result = new sbyte[png.Length];
        Buffer.BlockCopy(png, 0, result, 0, png.Length);
        return result;
    }
}
