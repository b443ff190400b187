/*
 * Draws one dressed figure into an off-screen bitmap and cuts three PNG pictures from it. Compose
 * draws the figure once, finds the face centre in that bitmap's pixels and calls Crop for each
 * picture. Crop copies a window around a given point and, when asked to trim, shrinks it to the
 * box that Opaque finds.
 */
using SkiaSharp;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A user's three profile pictures composed from what the model wears, as the app's snapshot makes them:
/// "whole_body.png" the figure trimmed; "upper_body.png" a 750 x 533 frame centred on the face, trimmed;
/// "face.png" the face picture's box grown by 100 on each axis, centred on the face, not trimmed.
/// </summary>
public static class Portraits
{
    public const int CanvasWidth = 750, UpperHeight = 533;

    public static (byte[] Face, byte[] UpperBody, byte[] WholeBody) Compose(Catalogue catalogue, int model, int colour,
        IReadOnlyList<CatalogueSet> worn)
    {
        // Figure space has y up and this rectangle gives an 840 x 1200 bitmap. The figure's origin
        // lands at column 420, row 1140, which leaves 60 rows below it.
        var area = new SKRectI(-420, -60, 420, 1140);
        using var figure = new SKBitmap(new SKImageInfo(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var cache = new Dictionary<string, SKBitmap>();
        try
        {
            using (var canvas = new SKCanvas(figure))
            {
                canvas.Clear(SKColors.Transparent);
                CataloguePreview.DrawSets(canvas, catalogue, cache, model, colour, worn, -area.Left, area.Bottom, 1f);
            }
            // With no matching set, head is null and the crops fall back to the bitmap's centre
            // (420, 600) and a 300 x 320 face picture.
            var head = catalogue.Sets.FirstOrDefault(s => s.ModelId == model && s.SubCategory == 10001 && s.Colour == colour)?.Items[0];
            // Pixel column and row of the face centre in the figure bitmap (rows run down).
            var hx = head == null ? area.Width / 2f : head.LayerX * 50 - area.Left;
            // Layer positions count in units of 50 pixels, and the subtraction turns y up into
            // rows down: LayerY 18 gives row 1140 - 900 = 240.
            var hy = head == null ? area.Height / 2f : area.Bottom - head.LayerY * 50;
            var faceW = (head?.Width1x ?? 200) + 100;
            var faceH = (head?.Height1x ?? 220) + 100;
            var face = Crop(figure, hx, hy, faceW, faceH, trim: false);
            var upper = Crop(figure, hx, hy, CanvasWidth, UpperHeight, trim: true);
            var whole = Crop(figure, area.Width / 2f, area.Height / 2f, area.Width, area.Height, trim: true);
            return (face, upper, whole);
        }
        finally
        {
            foreach (var b in cache.Values) b.Dispose();
        }
    }

    private static byte[] Crop(SKBitmap source, float cx, float cy, int width, int height, bool trim)
    {
        using var frame = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(frame))
        {
            canvas.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(source);
            // Moves the point (cx, cy) to the frame's middle; with cx 420 and width 750 the shift
            // is -45. Rounding keeps whole-pixel steps, and parts of the frame outside the source
            // stay transparent.
            canvas.DrawImage(image, MathF.Round(width / 2f - cx), MathF.Round(height / 2f - cy), SKSamplingOptions.Default);
        }
        var box = trim ? Opaque(frame) : new SKRectI(0, 0, width, height);
        // A frame with nothing drawn in it still yields a valid PNG, of one transparent pixel.
        if (box.IsEmpty) box = new SKRectI(0, 0, 1, 1);
        using var cut = new SKBitmap(new SKImageInfo(box.Width, box.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The subset refers to the frame's pixels instead of copying them, so the frame must stay
        // alive until the picture is encoded.
        frame.ExtractSubset(cut, box);
        using var picture = SKImage.FromBitmap(cut);
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKRectI Opaque(SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixelSpan();
        int minX = bitmap.Width, minY = bitmap.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                // Byte 3 of each four is alpha in Rgba8888. The index assumes rows without
                // padding.
                if (pixels[(y * bitmap.Width + x) * 4 + 3] == 0) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        // Right and bottom are exclusive, hence the + 1: a single pixel at (10, 20) gives a box 1
        // wide and 1 high.
        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }
}
