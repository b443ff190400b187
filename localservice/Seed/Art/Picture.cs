// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

/// <summary>One drawn picture of an item, trimmed to what it covers: its box in 1x figure pixels (y up).</summary>
internal sealed record Trimmed(int Left, int Bottom, int Width, int Height)
{
    public float CentreX => Left + Width / 2f;
    public float CentreY => Bottom + Height / 2f;
    public int Top => Bottom + Height;
}

/// <summary>
/// Turns drawings into PNG files. A drawing is rendered at 1x once to find its box; the 1x file is that box and
/// the 2x file is drawn again at twice the scale into twice the box, so the two always keep sizes 1:2.
/// </summary>
internal static class Picture
{
    /// <summary>The area any figure drawing may use, in 1x figure pixels.</summary>
    public static readonly SKRectI FigureArea = new(-420, -60, 420, 1140);

    public static Trimmed Measure(Action<Ink> draw, SKRectI area)
    {
        // SKRectI keeps y down, so its Bottom is the figure's highest row.
        using var bitmap = Render(draw, area.Left, area.Bottom, area.Width, area.Height, 1);
        var pixels = bitmap.GetPixelSpan();
        int w = bitmap.Width, h = bitmap.Height;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (var y = 0; y < h; y++)
        {
            var row = y * w * 4;
            for (var x = 0; x < w; x++)
            {
                if (pixels[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0) return new Trimmed(0, 0, 2, 2);
        // Device rows run down from the area's top.
        return new Trimmed(area.Left + minX, area.Bottom - (maxY + 1), maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>The drawing at the given scale inside the box (box in 1x figure pixels).</summary>
    public static byte[] Png(Action<Ink> draw, Trimmed box, int scale)
    {
        using var bitmap = Render(draw, box.Left, box.Top, box.Width, box.Height, scale);
        return Encode(bitmap);
    }

    /// <summary>Renders with the figure's y up; (left, top) is the box's upper left corner in figure pixels.</summary>
    public static SKBitmap Render(Action<Ink> draw, int left, int top, int width, int height, float scale,
        int pixelWidth = 0, int pixelHeight = 0)
    {
        var pw = pixelWidth > 0 ? pixelWidth : (int)Math.Round(width * scale);
        var ph = pixelHeight > 0 ? pixelHeight : (int)Math.Round(height * scale);
        var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-left * scale, top * scale);
        canvas.Scale(scale, -scale);
        draw(new Ink(canvas));
        canvas.Flush();
        return bitmap;
    }

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
