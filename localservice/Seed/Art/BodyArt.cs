// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

/// <summary>The bare figure in its five skin colours, and the grey mannequins that thumbnails are drawn on.</summary>
internal static class BodyArt
{
    /// <summary>
    /// Entries run from skin number 1 upwards, and Designs pairs them by index with its tone names.
    /// A sixth colour therefore needs a sixth name there, or the enumeration throws when it gets
    /// that far.
    /// </summary>
    public static readonly SKColor[] Skins =
    [
        Ink.Hex("#FFE4D6"), Ink.Hex("#F7CFB2"), Ink.Hex("#E6B08A"), Ink.Hex("#C48A62"), Ink.Hex("#8E5E44"),
    ];

    public static readonly SKColor MannequinGrey = Ink.Hex("#D9D4DC");
    private static readonly SKColor Under = Ink.Hex("#FFFFFF");
    private static readonly SKColor UnderTrim = Ink.Hex("#FFD3E1");

    /// <summary>
    /// Skin numbers count from 1 and are clamped, so 0 or a negative number gives the first colour
    /// and 9 gives the fifth, never an index error.
    /// </summary>
    public static SKColor Skin(int colour) => Skins[Math.Clamp(colour, 1, Skins.Length) - 1];

    public static void Head(Ink ink, Figure f, SKColor skin, bool mannequin = false)
    {
        using var ears = f.Ears();
        // Ears go down first so that the head, painted over them, hides their inner halves and the
        // outline there.
        ink.Shape(ears, skin);
        using var head = f.HeadShape();
        ink.Shape(head, skin, light: 0.2f);
        if (mannequin) return;
        // Cheeks sit slightly outside the eyes and just under the nose line. On Slim, EyeX is 42
        // and NoseY 809.7, which puts them at x = ±44.1, y = 805.7. Alpha 60 is the strength at
        // the centre; Glow fades it to nothing at the rim.
        ink.Glow(-f.EyeX * 1.05f, f.NoseY - 4, 26, 16, Ink.Hex("#FF9BB0").WithAlpha(60));
        ink.Glow(f.EyeX * 1.05f, f.NoseY - 4, 26, 16, Ink.Hex("#FF9BB0").WithAlpha(60));
    }

    public static void Upper(Ink ink, Figure f, SKColor skin, bool mannequin = false)
    {
        using var neck = f.NeckShape();
        // Paint order matters from here on: neck, arms, then torso, each covering the inner end of
        // the one before, so no joint outline shows across the body.
        ink.Shape(neck, Ink.Darker(skin, 0.06f));
        using var armL = f.Arm(-1);
        using var armR = f.Arm(1);
        using var handL = f.HandShape(-1);
        using var handR = f.HandShape(1);
        // Arms and hands are merged before painting so that one gradient and one outline run over
        // the wrist.
        using var arms = Ink.Union(armL, armR, handL, handR);
        ink.Shape(arms, skin);
        using var torso = f.TorsoShape(f.HipY - 8);
        ink.Shape(torso, skin);
        if (mannequin) return;
        // A plain vest keeps the bare figure dressed, as dress-up bases are.
        var top = f.Boy ? f.ShoulderY + 4 : f.ChestY + 22;
        // On Slim the band runs from 524 to 632, a strip round the chest. On Lad it runs from 514
        // to 692, up to the shoulders, where the scoop then opens the neck.
        using var vestBand = Ink.Band(torso, f.WaistY - 6, top);
        // Half a pixel of growth lets the cloth cover the edge of the skin beneath it.
        using var grown = Ink.Grow(vestBand, 0.5f);
        // The boy's is a vest with a scooped neck; the girls' a bandeau.
        using var scoop = Ink.Oval(0, f.ShoulderY + 4, f.NeckW + 14, 34);
        // The copy gives vest a path of its own in both cases, since grown and vest are each
        // disposed at the end of the method.
        using var vest = f.Boy ? Ink.Minus(grown, scoop) : new SKPath(grown);
        // White can't be lightened, so the shading comes from the darker lower end of the gradient
        // and from the outline.
        ink.Shape(vest, Under, 2.5f, 0.1f);
        if (!f.Boy)
        {
            using var trim = Ink.Curve(new SKPoint(-f.TorsoHalf(top) + 4, top - 1), new SKPoint(0, top - 8), new SKPoint(f.TorsoHalf(top) - 4, top - 1));
            ink.Outline(trim, UnderTrim, 4);
        }
        using var neckLine = Ink.Curve(new SKPoint(-f.NeckW + 4, f.ShoulderY - 2), new SKPoint(0, f.ShoulderY - 14), new SKPoint(f.NeckW - 4, f.ShoulderY - 2));
        ink.Crease(neckLine, skin, 2f, 90);
    }

    public static void Lower(Ink ink, Figure f, SKColor skin, bool mannequin = false, bool legsOnly = false)
    {
        // Legs stop 6 below the ankle height, inside the heel block that reaches 8 above it, so
        // the union with the feet leaves no gap.
        using var legL = f.Leg(-1, f.AnkleY - 6);
        using var legR = f.Leg(1, f.AnkleY - 6);
        using var feet = f.Feet();
        // This branch wins over the mannequin flag: it returns before hips, knee creases and
        // underwear are reached.
        if (legsOnly)
        {
            using var shins = Ink.Band(Ink.Union(legL, legR), 0, f.KneeY + 40);
            // Feet join after the band is cut, because the toe ovals reach y = -1 and the cut at 0
            // would flatten them.
            using var all = Ink.Union(shins, feet);
            ink.Shape(all, skin);
            return;
        }
        using var hips = f.Hips();
        using var body = Ink.Union(hips, legL, legR, feet);
        ink.Shape(body, skin);
        // A small arch over the left knee, 16 wide and 6 high. Mirroring it below keeps both knees
        // alike.
        using var knees = Ink.Curve(new SKPoint(-f.LegCentre(f.KneeY) - 8, f.KneeY + 6), new SKPoint(-f.LegCentre(f.KneeY), f.KneeY), new SKPoint(-f.LegCentre(f.KneeY) + 8, f.KneeY + 6));
        ink.Crease(knees, skin, 2, 70);
        using var kneesR = Ink.Mirror(knees);
        ink.Crease(kneesR, skin, 2, 70);
        if (mannequin) return;
        using var brief = Ink.Band(Ink.Grow(body, 0.5f), f.CrotchY - 30, f.WaistY + 4);
        // The slit is 2 wide and parts the two legs of the shorts. On Slim it spans 335 to 375,
        // but the cloth starts at 365, so only the top 10 pixels of it show.
        using var shorts = Ink.Minus(brief, Ink.Rect(-1, f.CrotchY - 60, 1, f.CrotchY - 20));
        ink.Shape(shorts, Under, 2.5f, 0.1f);
        using var band = Ink.Curve(new SKPoint(-f.WaistW - 1, f.WaistY - 8), new SKPoint(0, f.WaistY - 12), new SKPoint(f.WaistW + 1, f.WaistY - 8));
        ink.Outline(band, UnderTrim, 4);
    }

    /// <summary>Per skin colour the face, upper and lower sets (face first), then the five mannequins.</summary>
    public static IEnumerable<Design> Designs(Figure f)
    {
        string[] tone = ["Fair", "Light", "Warm", "Tan", "Deep"];
        for (var c = 1; c <= Skins.Length; c++)
        {
            // Declared inside the loop so that each drawing lambda, which runs later, keeps its
            // own colour.
            var skin = Skin(c);
            yield return new Design($"{tone[c - 1]} face", 10001, [new Piece("Head", ink => Head(ink, f, skin), Eyes: true)], c);
            yield return new Design($"{tone[c - 1]} upper body", 10002, [new Piece("UpperBody", ink => Upper(ink, f, skin))], c);
            yield return new Design($"{tone[c - 1]} lower body", 10003, [new Piece("LowerBody", ink => Lower(ink, f, skin))], c);
        }
        yield return new Design("Mannequin head", CategorySeed.MannequinHead, Pieces(MannequinParts(f, CategorySeed.MannequinHead)));
        yield return new Design("Mannequin upper body", CategorySeed.MannequinUpper, Pieces(MannequinParts(f, CategorySeed.MannequinUpper)));
        yield return new Design("Mannequin lower body", CategorySeed.MannequinLower, Pieces(MannequinParts(f, CategorySeed.MannequinLower)));
        yield return new Design("Mannequin legs", CategorySeed.MannequinLeg, Pieces(MannequinParts(f, CategorySeed.MannequinLeg)));
        yield return new Design("Mannequin", CategorySeed.MannequinBody, Pieces(MannequinParts(f, CategorySeed.MannequinBody)));
    }

    /// <summary>
    /// Turns each layer order back into the name of the first catalogue layer with that order. An
    /// order missing from the catalogue makes First throw.
    /// </summary>
    private static Piece[] Pieces(IEnumerable<(int Order, Action<Ink> Draw)> parts) =>
        parts.Select(p => new Piece(Catalogue.Layers.First(l => l.Order == p.Order).Name, p.Draw)).ToArray();

    /// <summary>The grey parts a mannequin of the kind shows, with their layer orders.</summary>
    public static IEnumerable<(int Order, Action<Ink> Draw)> MannequinParts(Figure f, int kind)
    {
        var grey = MannequinGrey;
        var head = (Catalogue.OrderOf("Head"), (Action<Ink>)(ink => Head(ink, f, grey, true)));
        var upper = (Catalogue.OrderOf("UpperBody"), (Action<Ink>)(ink => Upper(ink, f, grey, true)));
        var lower = (Catalogue.OrderOf("LowerBody"), (Action<Ink>)(ink => Lower(ink, f, grey, true)));
        // Shares the LowerBody layer with the full lower part; no kind below returns both.
        var legs = (Catalogue.OrderOf("LowerBody"), (Action<Ink>)(ink => Lower(ink, f, grey, true, legsOnly: true)));
        return kind switch
        {
            CategorySeed.MannequinHead => [head],
            CategorySeed.MannequinUpper => [upper],
            CategorySeed.MannequinLower => [lower],
            CategorySeed.MannequinLeg => [legs],
            _ => [head, upper, lower],
        };
    }

    /// <summary>
    /// SKRect takes left, top, right, bottom, but y points up here, so the lower height goes in as
    /// Top. Slim gives -110, 732, 110, 966.
    /// </summary>
    public static SKRect FaceFocus(Figure f) => new(-f.HeadRx - 10, f.ChinY - 6, f.HeadRx + 10, f.HeadTop + 4);

    /// <summary>The part of the figure a thumbnail on that mannequin always shows (x left to right, y low to high).</summary>
    public static SKRect Focus(Figure f, int kind) => kind switch
    {
        CategorySeed.MannequinHead => new SKRect(-f.HeadRx - 30, f.ChinY - 20, f.HeadRx + 30, f.HeadTop + 30),
        CategorySeed.MannequinUpper => new SKRect(-f.ShoulderW - 40, f.HipY - 40, f.ShoulderW + 40, f.ChinY + 20),
        CategorySeed.MannequinLower => new SKRect(-f.HipW - 40, f.KneeY - 60, f.HipW + 40, f.WaistY + 30),
        CategorySeed.MannequinLeg => new SKRect(-f.HipW - 10, -4, f.HipW + 10, f.KneeY),
        _ => new SKRect(-f.ShoulderW - 40, f.HipY - 120, f.ShoulderW + 40, f.ShoulderY + 40),
    };
}
