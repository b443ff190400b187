namespace Lumvex.App.Kit;

/// <summary>Resizing textures held in memory.</summary>
public static class TextureExtension
{
    /// <summary>
    /// A new texture of the given size in the source's format, each pixel the bilinear sample at
    /// (x / w, y / h): no half-pixel shift, so the last column samples at (w - 1) / w; weights in 256ths, rows
    /// worked side by side. Any thread.
    /// </summary>
    public static Texture ScaleTexture(this Texture source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (targetWidth <= 0 || targetHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(targetWidth), $"target size {targetWidth}x{targetHeight}");
        var result = new Texture(targetWidth, targetHeight, source.Format) { Name = source.Name };
        var pixels = new Color32[targetWidth * targetHeight];
        var from = source.RawPixels;
        int w = source.Width;
        // Each column's and row's two neighbours and weight (in 256ths) once, as Sample finds them; rows side by side.
        var (cx0, cx1, cwx) = Axis(targetWidth, w);
        var (ry0, ry1, rwy) = Axis(targetHeight, source.Height);
        Parallel.For(0, targetHeight, y =>
        {
            int r0 = ry0[y] * w, r1 = ry1[y] * w, wy = rwy[y];
            var at = y * targetWidth;
            for (var x = 0; x < targetWidth; x++)
            {
                int wx = cwx[x];
                Color32 a = from[r0 + cx0[x]], b = from[r0 + cx1[x]], c = from[r1 + cx0[x]], d = from[r1 + cx1[x]];
                pixels[at + x] = new Color32(Mix(a.R, b.R, c.R, d.R, wx, wy), Mix(a.G, b.G, c.G, d.G, wx, wy),
                    Mix(a.B, b.B, c.B, d.B, wx, wy), Mix(a.A, b.A, c.A, d.A, wx, wy));
            }
        });
        result.SetPixels32(pixels);
        result.Apply();
        return result;
    }

    /// <summary>For each target position: the two source neighbours and the weight of the second in 256ths.</summary>
    static (int[] lo, int[] hi, int[] weight) Axis(int target, int size)
    {
        var lo = new int[target];
        var hi = new int[target];
        var weight = new int[target];
        for (var i = 0; i < target; i++)
        {
            var p = i / (float)target * size;
            var f = MathF.Floor(p);
            weight[i] = (int)MathF.Round((p - f) * 256);
            lo[i] = Math.Clamp((int)f, 0, size - 1);
            hi[i] = Math.Clamp((int)f + 1, 0, size - 1);
        }
        return (lo, hi, weight);
    }

    /// <summary>Bilinear in fixed point, rounded to the nearest step.</summary>
    static byte Mix(int a, int b, int c, int d, int wx, int wy)
    {
        var top = a * (256 - wx) + b * wx;
        var bottom = c * (256 - wx) + d * wx;
        return (byte)((top * (256 - wy) + bottom * wy + 32768) >> 16);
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
    /// <summary>The whole decoded picture as a sprite, pivot at the centre, 100 pixels a unit.</summary>
    public static Sprite MakeSprite(byte[] png)
    {
        var tex = Texture.FromImage(png, "new item");
        return new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "new item");
    }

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
