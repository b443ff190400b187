// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using Lumvex.LocalService.Seed.Art;
using SkiaSharp;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// The body templates the item creator hands out for drawing outside the app: each starter model's figure
/// at 2x in pale grey on white, with dashed guide lines at the shoulders, waist, hips, knees and down the middle.
/// </summary>
internal static class BodyTemplateSeed
{
    public const string Folder = "app/image/model/";

    public static readonly (int ModelId, string File)[] Files = [(10001, "bw_1.png"), (10002, "s_1.png"), (10003, "bm_1.png")];

    private static readonly SKColor Guide = Ink.Hex("#FF6F9C").WithAlpha(150);
    private static readonly SKColor Middle = Ink.Hex("#7C6CF2").WithAlpha(110);
    private static readonly SKColor Paper = Ink.Hex("#FFFFFF");
    private static readonly SKColor Figure = Ink.Hex("#EFEAF0");

    public static void Run(SeedContext seed)
    {
        foreach (var (model, file) in Files)
            if (!seed.Statics.Exists(Folder + file)) seed.Statics.Save(Folder + file, Make(Art.Figure.Of(model)));
    }

    public static byte[] Make(Figure f)
    {
        var area = Picture.FigureArea;
        using var bitmap = Picture.Render(ink => Draw(ink, f, area), area.Left, area.Bottom, area.Width, area.Height, 2);
        return Picture.Encode(bitmap);
    }

    private static void Draw(Ink ink, Figure f, SKRectI area)
    {
        ink.Canvas.Clear(Paper);
        BodyArt.Lower(ink, f, Figure, mannequin: true);
        BodyArt.Upper(ink, f, Figure, mannequin: true);
        BodyArt.Head(ink, f, Figure, mannequin: true);
        using var dash = SKPathEffect.CreateDash([14, 10], 0);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Guide, PathEffect = dash };
        foreach (var y in new[] { f.HeadTop, f.ChinY, f.ShoulderY, f.WaistY, f.HipY, f.KneeY, f.AnkleY })
            ink.Canvas.DrawLine(area.Left + 30, y, area.Right - 30, y, line);
        line.Color = Middle;
        ink.Canvas.DrawLine(0, area.Top + 20, 0, area.Bottom - 20, line);
    }
}
