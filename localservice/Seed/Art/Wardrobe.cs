// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

/// <summary>The wearable sets of one model, each cut from the model's measures.</summary>
internal static partial class Wardrobe
{
    private static SKColor C(string hex) => Ink.Hex(hex);

    /// <summary>
    /// P reads this table by position and wraps at its length, so reordering or adding entries
    /// changes the colour that an index gives.
    /// </summary>
    public static readonly (string Name, SKColor Colour)[] Pastels =
    [
        ("Pink", C("#FFB8CB")), ("Lilac", C("#CDBDFB")), ("Mint", C("#A9E5CB")), ("Peach", C("#FFCDA8")),
        ("Sky", C("#A9D3F5")), ("Lemon", C("#FFEC9E")), ("Coral", C("#FF9F94")), ("Cream", C("#FFF2DA")),
        ("Sage", C("#BCD9A8")), ("Berry", C("#E88AAE")), ("Denim", C("#8FA8D8")), ("Cocoa", C("#C49A84")),
    ];

    /// <summary>
    /// The hair and brow methods pick from this table by position. Brows uses the first four
    /// entries, and fixed picks reach index 5, so a table with fewer than six entries would throw.
    /// Reordering it recolours existing designs and changes their names with them.
    /// </summary>
    public static readonly (string Name, SKColor Colour)[] HairColours =
    [
        ("Chestnut", C("#9A6A4A")), ("Honey", C("#EBC47E")), ("Ink", C("#554A60")), ("Rose", C("#F4A6C0")),
        ("Lavender", C("#B9A8EA")), ("Ginger", C("#DB8A56")), ("Silver", C("#DCD8E6")), ("Mint", C("#9ED9C6")),
    ];

    /// <summary>
    /// Wraps past the end, so 13 gives entry 1, Lilac. A negative index is not wrapped and throws,
    /// because % keeps the sign.
    /// </summary>
    private static (string Name, SKColor Colour) P(int i) => Pastels[i % Pastels.Length];

    /// <summary>The colour, then the style; a style that already starts with the colour's word says it once.</summary>
    public static string Named(string colour, string style) =>
        style.StartsWith(colour + " ", StringComparison.OrdinalIgnoreCase) ? colour + style[colour.Length..] : $"{colour} {style}";

    /// <summary>The mannequin a sub-category's thumbnails stand on.</summary>
    public static int MannequinOf(int sub) => sub switch
    {
        101 or 102 or 201 or 202 or 203 or 204 or 205 or 403 => CategorySeed.MannequinHead,
        301 or 304 => CategorySeed.MannequinUpper,
        302 => CategorySeed.MannequinLower,
        401 or 402 => CategorySeed.MannequinLeg,
        _ => CategorySeed.MannequinBody,
    };

    /// <summary>
    /// Chains the designs of all groups in a fixed order, hair first. It is lazy: designs are made
    /// as the caller enumerates, a second enumeration makes them again, and the drawing waits in
    /// each piece's callback.
    /// </summary>
    public static IEnumerable<Design> Designs(Figure f)
    {
        foreach (var d in FrontHair(f)) yield return d;
        foreach (var d in BackHair(f)) yield return d;
        foreach (var d in Brows(f)) yield return d;
        foreach (var d in Eyes(f)) yield return d;
        foreach (var d in Noses(f)) yield return d;
        foreach (var d in Mouths(f)) yield return d;
        foreach (var d in Blushes(f)) yield return d;
        foreach (var d in Tops(f)) yield return d;
        foreach (var d in Bottoms(f)) yield return d;
        foreach (var d in Dresses(f)) yield return d;
        foreach (var d in Outers(f)) yield return d;
        foreach (var d in Shoes(f)) yield return d;
        foreach (var d in Socks(f)) yield return d;
        foreach (var d in Hats(f)) yield return d;
        foreach (var d in Bags(f)) yield return d;
        foreach (var d in Specials(f)) yield return d;
    }

    /// <summary>
    /// Shorthand for a design with a single piece on one layer. Designs with several layers, such
    /// as the twin tails, build their piece list themselves.
    /// </summary>
    private static Design One(string name, int sub, string layer, Action<Ink> draw, bool face = false, bool upper = false,
        bool lower = false) => new(name, sub, [new Piece(layer, draw)], 1, face, upper, lower);

    // ---- patterns ------------------------------------------------------------------------------------------

    private enum Print { Plain, Stripes, Dots, Check, Hearts }

    /// <summary>
    /// Draws a garment shape in its base colour and lays an optional print over it. The path is
    /// only read here and remains the caller's to dispose.
    /// </summary>
    private static void Cloth(Ink ink, SKPath shape, SKColor colour, Print print = Print.Plain, SKColor? accent = null)
    {
        ink.Shape(shape, colour);
        if (print == Print.Plain) return;
        var a = accent ?? Ink.Lighter(colour, 0.6f);
        ink.Canvas.Save();
        // The print loops below cover the bounding box and run past its edges, so this clip is
        // what gives the pattern the garment's outline.
        ink.Canvas.ClipPath(shape, antialias: true);
        // Starting from the shape's own bounds ties the pattern to the garment, so it moves along
        // with it.
        var b = shape.Bounds;
        using var paint = new SKPaint { IsAntialias = true, Color = a.WithAlpha(200) };
        switch (print)
        {
            case Print.Stripes:
                for (var y = b.Top; y < b.Bottom; y += 28) ink.Canvas.DrawRect(b.Left, y, b.Width, 11, paint);
                break;
            case Print.Dots:
                var row = 0;
                for (var y = b.Top + 10; y < b.Bottom; y += 24, row++)
                    for (var x = b.Left + (row % 2) * 12; x < b.Right; x += 24) ink.Canvas.DrawCircle(x, y, 4.5f, paint);
                break;
            case Print.Check:
                // More transparent than the other prints, so that crossing bands add up: two
                // layers of 110 cover about as much as one of 172, which gives the darker squares
                // of a check.
                paint.Color = a.WithAlpha(110);
                for (var y = b.Top; y < b.Bottom; y += 30) ink.Canvas.DrawRect(b.Left, y, b.Width, 12, paint);
                for (var x = b.Left; x < b.Right; x += 30) ink.Canvas.DrawRect(x, b.Top, 12, b.Height, paint);
                break;
            case Print.Hearts:
                var r2 = 0;
                for (var y = b.Top + 12; y < b.Bottom; y += 34, r2++)
                    for (var x = b.Left + (r2 % 2) * 17; x < b.Right; x += 34)
                    {
                        using var h = Heart(x, y, 7);
                        ink.Canvas.DrawPath(h, paint);
                    }
                break;
        }
        // Restored before the outline below, since the clip would cut off the outer half of that
        // line. The outline is drawn again because the print has painted over its inner half.
        ink.Canvas.Restore();
        ink.Outline(shape, Ink.Darker(colour, 0.42f), Ink.Line);
    }

    /// <summary>
    /// Starts at the lower tip, goes up one side to the notch and back down the other. With r = 9
    /// the tip is at y - 9.9 and the notch at y + 4.5, and each side bulges out by about r. The
    /// caller disposes the path.
    /// </summary>
    public static SKPath Heart(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x, y - r * 1.1f);
        p.CubicTo(x - r * 1.6f, y - r * 0.1f, x - r * 1.1f, y + r * 1.3f, x, y + r * 0.5f);
        p.CubicTo(x + r * 1.1f, y + r * 1.3f, x + r * 1.6f, y - r * 0.1f, x, y - r * 1.1f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Alternates five outer and five inner corners, 36 degrees apart. Starting at a quarter turn
    /// puts the first tip straight up: with r = 6 and inner 0.35 it lies at y + 6, and the next
    /// corner is 2.1 from the centre. The caller disposes the path.
    /// </summary>
    public static SKPath Star(float x, float y, float r, float inner = 0.45f)
    {
        var pts = new SKPoint[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * inner;
            pts[i] = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
        }
        return Ink.Poly(pts);
    }

    private static SKPath Line(params SKPoint[] pts) => Ink.Curve(pts);

    private static void Buttons(Ink ink, float x, float top, float bottom, int count, SKColor colour)
    {
        for (var i = 0; i < count; i++)
        {
            // Spaces the buttons evenly with one on each end: top 100, bottom 40 and count 4 give
            // 100, 80, 60 and 40. Math.Max keeps a single button from dividing zero by zero, so it
            // lands at top.
            var y = top - (top - bottom) * i / Math.Max(1, count - 1);
            using var b = Ink.Oval(x, y, 4.5f, 4.5f);
            ink.Shape(b, Ink.Lighter(colour, 0.5f), 1.5f);
        }
    }
}
