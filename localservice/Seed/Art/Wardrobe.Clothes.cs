// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

internal static partial class Wardrobe
{
    private static void TopDetails(Ink ink, Figure f, SKColor colour, Sleeve sleeve, float ease, float hem, bool hemBand = true)
    {
        if (sleeve != Sleeve.None && sleeve != Sleeve.Cap)
            foreach (var s in new[] { -1, 1 })
            {
                using var cuff = Cuts.CuffLine(f, s, sleeve, ease);
                ink.Crease(cuff, colour);
            }
        if (hemBand)
        {
            var w = f.TorsoHalf(hem) + ease;
            using var band = Line(new SKPoint(-w + 4, hem + 12), new SKPoint(0, hem + 8), new SKPoint(w - 4, hem + 12));
            ink.Crease(band, colour);
        }
        using var fold = Line(new SKPoint(-f.WaistW * 0.5f, f.ChestY - 30), new SKPoint(-f.WaistW * 0.3f, f.WaistY - 20));
        ink.Crease(fold, colour, 2, 70);
    }

    private static IEnumerable<Design> Tops(Figure f)
    {
        var hip = f.HipY - 12;
        var crop = f.WaistY + 8;
        (string Name, Sleeve Sleeve, float Hem, Print Print, bool V, float Puff, int Colour, string Kind)[] styles = f.Boy
            ?
            [
                ("tee", Sleeve.Short, hip, Print.Plain, false, 0, 4, "tee"), ("striped tee", Sleeve.Short, hip, Print.Stripes, false, 0, 7, "tee"),
                ("hoodie", Sleeve.Long, hip - 10, Print.Plain, false, 0, 2, "hoodie"), ("knit sweater", Sleeve.Long, hip, Print.Plain, false, 0, 8, "knit"),
                ("check shirt", Sleeve.Long, hip - 6, Print.Check, false, 0, 10, "shirt"), ("tank top", Sleeve.None, hip, Print.Plain, false, 0, 5, "tank"),
                ("polo shirt", Sleeve.Short, hip, Print.Plain, false, 0, 6, "shirt"), ("raglan tee", Sleeve.Elbow, hip, Print.Plain, false, 0, 11, "tee"),
            ]
            :
            [
                ("tee", Sleeve.Short, hip, Print.Plain, false, 0, 0, "tee"), ("puff-sleeve blouse", Sleeve.Short, hip, Print.Plain, false, 12, 7, "blouse"),
                ("striped top", Sleeve.Long, hip, Print.Stripes, false, 0, 4, "tee"), ("camisole", Sleeve.None, hip, Print.Plain, false, 0, 1, "cami"),
                ("crop hoodie", Sleeve.Long, crop, Print.Plain, false, 0, 2, "hoodie"), ("knit sweater", Sleeve.Long, hip, Print.Plain, false, 0, 3, "knit"),
                ("sailor blouse", Sleeve.Elbow, hip, Print.Plain, false, 4, 7, "sailor"), ("dotted v-neck", Sleeve.Short, hip, Print.Dots, true, 0, 9, "tee"),
            ];
        foreach (var (name, sleeve, hem, print, v, puff, ci, kind) in styles)
        {
            var (cn, col) = P(ci);
            yield return One(Named(cn, name), 301, "Top", ink => DrawTop(ink, f, col, sleeve, hem, print, v, puff, kind));
        }
    }

    private static void DrawTop(Ink ink, Figure f, SKColor col, Sleeve sleeve, float hem, Print print, bool v, float puff, string kind)
    {
        const float ease = 5;
        if (kind == "cami")
        {
            var top = f.ChestY + 20;
            using var body = Cuts.Bodice(f, top, hem, ease);
            Cloth(ink, body, col, print);
            using var straps = Cuts.Straps(f, top);
            ink.Shape(straps, col, 2);
            using var lace = Line(new SKPoint(-f.ChestW, top - 4), new SKPoint(0, top - 12), new SKPoint(f.ChestW, top - 4));
            ink.Outline(lace, SKColors.White.WithAlpha(200), 4);
            return;
        }
        using var shape = Cuts.Top(f, hem, sleeve, kind == "knit" || kind == "hoodie" ? ease + 3 : ease, kind == "tank" ? 26 : 14, v, 0, puff);
        SKPath body2 = shape;
        SKPath? tank = null;
        if (kind == "tank")
        {
            // Wide arm holes: take the shoulders off.
            using var holes = Ink.Union(Ink.Oval(-f.ShoulderW - 8, f.ShoulderY - 30, 34, 62), Ink.Oval(f.ShoulderW + 8, f.ShoulderY - 30, 34, 62));
            tank = Ink.Minus(shape, holes);
            body2 = tank;
        }
        Cloth(ink, body2, col, print);
        TopDetails(ink, f, col, sleeve, ease, hem, kind != "cami");
        switch (kind)
        {
            case "hoodie":
                using (var pocket = Ink.Rect(-f.WaistW * 0.6f, hem + 22, f.WaistW * 0.6f, hem + 70, 14))
                    ink.Shape(pocket, Ink.Darker(col, 0.05f), 2.5f);
                using (var hood = Ink.Smooth(new List<SKPoint> { new(-f.NeckW - 26, f.ShoulderY + 6), new(0, f.ShoulderY - 26), new(f.NeckW + 26, f.ShoulderY + 6), new(0, f.ShoulderY - 8) }))
                    ink.Shape(hood, Ink.Darker(col, 0.08f), 2.5f);
                foreach (var s in new[] { -1, 1 })
                {
                    using var cord = Line(new SKPoint(s * 10, f.ShoulderY - 18), new SKPoint(s * 12, f.ShoulderY - 70));
                    ink.Outline(cord, SKColors.White, 3);
                }
                break;
            case "knit":
                for (var x = -f.WaistW; x <= f.WaistW; x += 12)
                {
                    using var rib = Line(new SKPoint(x, hem + 2), new SKPoint(x, hem + 20));
                    ink.Crease(rib, col, 2, 90);
                }
                using (var neck = Ink.Oval(0, f.ShoulderY + 4, f.NeckW + 11, 10))
                using (var ring = Ink.Minus(neck, Ink.Oval(0, f.ShoulderY + 6, f.NeckW + 5, 6)))
                    ink.Shape(ring, Ink.Darker(col, 0.06f), 2);
                break;
            case "shirt":
                using (var collar = Ink.Union(
                    Ink.Poly(new SKPoint(-f.NeckW - 14, f.ShoulderY + 4), new SKPoint(-2, f.ShoulderY - 24), new SKPoint(-f.NeckW + 4, f.ShoulderY - 30)),
                    Ink.Poly(new SKPoint(f.NeckW + 14, f.ShoulderY + 4), new SKPoint(2, f.ShoulderY - 24), new SKPoint(f.NeckW - 4, f.ShoulderY - 30))))
                    ink.Shape(collar, Ink.Lighter(col, 0.5f), 2.5f);
                Buttons(ink, 0, f.ShoulderY - 40, hem + 20, 4, col);
                break;
            case "blouse":
                using (var bow = Ink.Union(Ink.Oval(-12, f.ShoulderY - 12, 12, 8), Ink.Oval(12, f.ShoulderY - 12, 12, 8)))
                    ink.Shape(bow, C("#FF6F9C"), 2);
                break;
            case "sailor":
                using (var collar = Ink.Smooth(new List<SKPoint>
                {
                    new(-f.ShoulderW + 14, f.ShoulderY - 2), new(-f.NeckW - 6, f.ShoulderY + 10), new(0, f.ChestY - 10),
                    new(f.NeckW + 6, f.ShoulderY + 10), new(f.ShoulderW - 14, f.ShoulderY - 2), new(f.ShoulderW - 24, f.ShoulderY - 46),
                    new(0, f.ChestY - 40), new(-f.ShoulderW + 24, f.ShoulderY - 46),
                }, 0.6f))
                    ink.Shape(collar, C("#6F86C9"), 2.5f);
                using (var tie = Ink.Poly(new SKPoint(-14, f.ChestY - 26), new SKPoint(14, f.ChestY - 26), new SKPoint(0, f.ChestY - 62)))
                    ink.Shape(tie, C("#FF6F9C"), 2);
                break;
        }
        tank?.Dispose();
    }

    private static IEnumerable<Design> Bottoms(Figure f)
    {
        var top = f.WaistY + 6;
        (string Name, string Kind, float Hem, float Extra, Print Print, int Colour)[] styles = f.Boy
            ?
            [
                ("jeans", "trousers", f.AnkleY - 4, 0, Print.Plain, 10), ("chinos", "trousers", f.AnkleY + 6, 0, Print.Plain, 11),
                ("shorts", "trousers", f.KneeY + 40, 0, Print.Plain, 8), ("cargo trousers", "cargo", f.AnkleY + 2, 0, Print.Plain, 8),
                ("joggers", "joggers", f.AnkleY + 10, 0, Print.Plain, 1), ("wide trousers", "wide", f.AnkleY - 10, 14, Print.Plain, 7),
                ("denim shorts", "trousers", f.KneeY + 80, 0, Print.Plain, 4), ("check trousers", "trousers", f.AnkleY, 0, Print.Check, 11),
            ]
            :
            [
                ("pleated mini skirt", "pleats", f.CrotchY - 40, 26, Print.Plain, 0), ("A-line midi skirt", "skirt", f.KneeY - 60, 40, Print.Plain, 2),
                ("tutu skirt", "tutu", f.KneeY + 70, 60, Print.Plain, 1), ("jeans", "trousers", f.AnkleY - 4, 0, Print.Plain, 10),
                ("shorts", "trousers", f.CrotchY - 30, 0, Print.Plain, 5), ("wide trousers", "wide", f.AnkleY - 10, 16, Print.Plain, 7),
                ("check skirt", "pleats", f.KneeY + 40, 34, Print.Check, 6), ("tiered maxi skirt", "tiered", f.AnkleY + 10, 60, Print.Plain, 3),
            ];
        foreach (var (name, kind, hem, extra, print, ci) in styles)
        {
            var (cn, col) = P(ci);
            yield return One(Named(cn, name), 302, "Bottom", ink => DrawBottom(ink, f, col, kind, top, hem, extra, print));
        }
    }

    private static void DrawBottom(Ink ink, Figure f, SKColor col, string kind, float top, float hem, float extra, Print print)
    {
        switch (kind)
        {
            case "pleats" or "skirt" or "tutu" or "tiered":
            {
                using var skirt = Cuts.Skirt(f, top, hem, extra, 5, kind == "tutu" ? 9 : 0);
                Cloth(ink, skirt, col, print);
                if (kind == "pleats")
                    for (var i = -3; i <= 3; i++)
                    {
                        using var l = Line(new SKPoint(i * f.WaistW / 4f, top - 14), new SKPoint(i * (f.HipW + extra) / 4f, hem + 6));
                        ink.Crease(l, col, 2, 110);
                    }
                if (kind == "tutu")
                {
                    using var layer = Cuts.Skirt(f, top, (hem + top) / 2 + 10, extra * 0.7f, 6, 8);
                    Cloth(ink, layer, Ink.Lighter(col, 0.3f));
                }
                if (kind == "tiered")
                    for (var t = 1; t <= 2; t++)
                    {
                        var y = top - (top - hem) * t / 3f;
                        var w = f.HipW + 5 + extra * t / 3f;
                        using var l = Line(new SKPoint(-w, y), new SKPoint(0, y - 6), new SKPoint(w, y));
                        ink.Crease(l, col, 2.5f, 140);
                    }
                using var band = Line(new SKPoint(-f.TorsoHalf(top) - 4, top - 12), new SKPoint(0, top - 14), new SKPoint(f.TorsoHalf(top) + 4, top - 12));
                ink.Crease(band, col);
                break;
            }
            default:
            {
                using var pants = Cuts.Trousers(f, top, hem, kind == "joggers" ? 7 : 5, kind == "wide" ? extra : 0);
                Cloth(ink, pants, col, print);
                using var band = Line(new SKPoint(-f.TorsoHalf(top) - 4, top - 12), new SKPoint(0, top - 14), new SKPoint(f.TorsoHalf(top) + 4, top - 12));
                ink.Crease(band, col);
                using var fly = Line(new SKPoint(0, top - 14), new SKPoint(2, f.CrotchY + 20));
                ink.Crease(fly, col, 2, 110);
                if (kind == "cargo")
                    foreach (var s in new[] { -1, 1 })
                    {
                        var x = s * (f.LegX + f.ThighW * 0.5f);
                        using var pocket = Ink.Rect(x - 16, f.KneeY + 50, x + 16, f.KneeY + 100, 6);
                        ink.Shape(pocket, Ink.Darker(col, 0.06f), 2);
                    }
                if (kind == "joggers")
                    foreach (var s in new[] { -1, 1 })
                    {
                        var x = s * f.LegCentre(hem);
                        using var cuff = Ink.Rect(x - f.AnkleW - 9, hem - 2, x + f.AnkleW + 9, hem + 18, 8);
                        ink.Shape(cuff, Ink.Darker(col, 0.08f), 2.5f);
                    }
                break;
            }
        }
    }

    private static IEnumerable<Design> Dresses(Figure f)
    {
        if (f.Boy)
        {
            (string Name, string Kind, int Colour, int Second)[] suits =
            [
                ("denim overalls", "overalls", 10, 7), ("jumpsuit", "jumpsuit", 8, 8), ("robe", "robe", 4, 0), ("tracksuit", "track", 1, 7),
                ("sailor suit", "sailor", 10, 7), ("dungaree shorts", "dungshorts", 6, 4), ("long coat robe", "robe", 11, 7), ("smart suit", "suit", 10, 7),
            ];
            foreach (var (name, kind, ci, si) in suits)
            {
                var (cn, col) = P(ci);
                var second = P(si).Colour;
                yield return One(Named(cn, name), 303, "Dress", ink => DrawSuit(ink, f, col, second, kind));
            }
            yield break;
        }
        (string Name, string Kind, float Hem, float Flare, Sleeve Sleeve, Print Print, int Colour)[] dresses =
        [
            ("sundress", "straps", f.KneeY + 30, 50, Sleeve.None, Print.Plain, 5), ("party dress", "party", f.KneeY + 60, 70, Sleeve.Short, Print.Plain, 0),
            ("maxi dress", "plain", f.AnkleY + 30, 60, Sleeve.Cap, Print.Dots, 4), ("shirt dress", "shirt", f.KneeY - 20, 30, Sleeve.Elbow, Print.Plain, 7),
            ("pinafore", "pinafore", f.KneeY + 50, 40, Sleeve.None, Print.Check, 6), ("sailor dress", "sailor", f.KneeY + 20, 44, Sleeve.Short, Print.Plain, 4),
            ("floor-length gown", "gown", -4, 120, Sleeve.None, Print.Plain, 1), ("ball gown", "gown", -4, 150, Sleeve.Short, Print.Plain, 9),
        ];
        foreach (var (name, kind, hem, flare, sleeve, print, ci) in dresses)
        {
            var (cn, col) = P(ci);
            // A gown down to the floor hides the legs whole.
            var floor = kind == "gown";
            yield return One(Named(cn, name), 303, "Dress", ink => DrawDress(ink, f, col, kind, hem, flare, sleeve, print), lower: floor);
        }
    }

    private static void DrawDress(Ink ink, Figure f, SKColor col, string kind, float hem, float flare, Sleeve sleeve, Print print)
    {
        const float ease = 5;
        var waist = f.WaistY;
        using var skirt = Cuts.Skirt(f, waist + 4, hem, flare, ease, kind == "party" ? 10 : 0);
        SKPath top;
        if (kind is "straps" or "pinafore" || (kind == "gown" && sleeve == Sleeve.None))
        {
            var chest = f.ChestY + (kind == "pinafore" ? 0 : 24);
            top = Cuts.Bodice(f, chest, waist - 10, ease);
        }
        else top = Cuts.Top(f, waist - 10, sleeve, ease, 14, false, 0, kind == "party" ? 12 : 0);
        using (top)
        using (var dress = Ink.Union(top, skirt))
        {
            Cloth(ink, dress, col, print);
        }
        if (kind is "straps" or "pinafore" or "gown" && sleeve == Sleeve.None)
        {
            using var straps = Cuts.Straps(f, f.ChestY + 24, kind == "pinafore" ? 12 : 6);
            ink.Shape(straps, col, 2);
        }
        using var seam = Line(new SKPoint(-f.WaistW - ease, waist), new SKPoint(0, waist - 5), new SKPoint(f.WaistW + ease, waist));
        ink.Crease(seam, col, 2.5f, 140);
        if (kind == "party" || kind == "gown")
        {
            using var bow = Ink.Union(Ink.Oval(-16, waist - 2, 16, 11), Ink.Oval(16, waist - 2, 16, 11), Ink.Oval(0, waist - 2, 7, 8));
            ink.Shape(bow, Ink.Lighter(col, 0.55f), 2);
            for (var i = -2; i <= 2; i++)
            {
                using var l = Line(new SKPoint(i * f.WaistW / 3f, waist - 16), new SKPoint(i * (f.HipW + flare) / 3f, hem + 20));
                ink.Crease(l, col, 2, 80);
            }
        }
        if (kind == "shirt")
        {
            Buttons(ink, 0, f.ShoulderY - 30, f.HipY - 40, 5, col);
            using var belt = Ink.Rect(-f.WaistW - 7, waist - 14, f.WaistW + 7, waist + 2, 3);
            ink.Shape(belt, Ink.Darker(col, 0.25f), 2);
        }
        if (kind == "sailor")
        {
            using var collar = Ink.Smooth(new List<SKPoint>
            {
                new(-f.ShoulderW + 14, f.ShoulderY - 2), new(-f.NeckW - 6, f.ShoulderY + 10), new(0, f.ChestY - 10),
                new(f.NeckW + 6, f.ShoulderY + 10), new(f.ShoulderW - 14, f.ShoulderY - 2), new(0, f.ChestY - 40),
            }, 0.6f);
            ink.Shape(collar, SKColors.White, 2.5f);
            using var tie = Ink.Poly(new SKPoint(-14, f.ChestY - 26), new SKPoint(14, f.ChestY - 26), new SKPoint(0, f.ChestY - 62));
            ink.Shape(tie, C("#FF6F9C"), 2);
        }
        if (kind == "pinafore")
        {
            using var blouse = Ink.Oval(0, f.ShoulderY, 1, 1);
            using var pocket = Ink.Rect(-30, waist - 80, 30, waist - 40, 10);
            ink.Shape(pocket, Ink.Lighter(col, 0.3f), 2);
        }
    }

    private static void DrawSuit(Ink ink, Figure f, SKColor col, SKColor second, string kind)
    {
        const float ease = 6;
        switch (kind)
        {
            case "overalls" or "dungshorts":
            {
                var hem = kind == "overalls" ? f.AnkleY : f.KneeY + 50;
                using var shirt = Cuts.Top(f, f.HipY - 10, Sleeve.Short, ease - 1);
                Cloth(ink, shirt, second, Print.Stripes);
                using var legs = Cuts.Trousers(f, f.WaistY + 6, hem, ease);
                using var bib = Ink.Rect(-f.ChestW * 0.55f, f.WaistY, f.ChestW * 0.55f, f.ChestY + 10, 8);
                using var all = Ink.Union(legs, bib);
                Cloth(ink, all, col);
                using var straps = Cuts.Straps(f, f.ChestY + 10, 12);
                ink.Shape(straps, col, 2);
                Buttons(ink, -f.ChestW * 0.42f, f.ChestY, f.ChestY, 1, C("#FFD66B"));
                Buttons(ink, f.ChestW * 0.42f, f.ChestY, f.ChestY, 1, C("#FFD66B"));
                using var pocket = Ink.Rect(-22, f.ChestY - 50, 22, f.ChestY - 14, 6);
                ink.Shape(pocket, Ink.Darker(col, 0.06f), 2);
                break;
            }
            case "robe":
            {
                using var top = Cuts.Top(f, f.HipY - 10, Sleeve.Elbow, ease + 6);
                using var skirt = Cuts.Skirt(f, f.WaistY, f.KneeY - 70, 20, ease + 4);
                using var all = Ink.Union(top, skirt);
                Cloth(ink, all, col);
                using var wrap = Line(new SKPoint(-f.NeckW - 8, f.ShoulderY + 4), new SKPoint(f.WaistW * 0.4f, f.WaistY), new SKPoint(f.WaistW * 0.5f, f.KneeY - 60));
                ink.Crease(wrap, col, 3, 170);
                using var belt = Ink.Rect(-f.WaistW - 10, f.WaistY - 14, f.WaistW + 10, f.WaistY + 6, 4);
                ink.Shape(belt, second, 2);
                break;
            }
            case "sailor":
            {
                // Named by the legs' colour, which shows most.
                using var legs = Cuts.Trousers(f, f.WaistY + 6, f.KneeY + 50, ease);
                Cloth(ink, legs, col);
                using var top = Cuts.Top(f, f.HipY - 20, Sleeve.Short, ease);
                Cloth(ink, top, SKColors.White);
                using var collar = Ink.Smooth(new List<SKPoint>
                {
                    new(-f.ShoulderW + 14, f.ShoulderY - 2), new(-f.NeckW - 6, f.ShoulderY + 10), new(0, f.ChestY - 10),
                    new(f.NeckW + 6, f.ShoulderY + 10), new(f.ShoulderW - 14, f.ShoulderY - 2), new(0, f.ChestY - 40),
                }, 0.6f);
                ink.Shape(collar, second, 2.5f);
                break;
            }
            default:
            {
                var suit = kind == "suit";
                using var legs = Cuts.Trousers(f, f.WaistY + 6, f.AnkleY - 2, ease);
                Cloth(ink, legs, col);
                using var top = Cuts.Top(f, f.HipY - 20, Sleeve.Long, ease + 2, 20, suit);
                Cloth(ink, top, col);
                TopDetails(ink, f, col, Sleeve.Long, ease + 2, f.HipY - 20, false);
                if (suit)
                {
                    using var tie = Ink.Poly(new SKPoint(-7, f.ShoulderY - 6), new SKPoint(7, f.ShoulderY - 6), new SKPoint(9, f.ChestY - 40), new SKPoint(0, f.ChestY - 52), new SKPoint(-9, f.ChestY - 40));
                    ink.Shape(tie, second, 2);
                    Buttons(ink, 0, f.WaistY + 10, f.WaistY - 20, 2, col);
                }
                else
                    foreach (var s in new[] { -1, 1 })
                    {
                        using var stripe = Line(new SKPoint(s * (f.LegX + f.ThighW), f.HipY), new SKPoint(s * (f.LegCentre(f.AnkleY) + f.AnkleW + 5), f.AnkleY + 4));
                        ink.Outline(stripe, SKColors.White, 5);
                    }
                if (!suit)
                {
                    using var zip = Line(new SKPoint(0, f.ShoulderY), new SKPoint(0, f.HipY - 14));
                    ink.Crease(zip, col, 2.5f);
                }
                break;
            }
        }
    }

    private static IEnumerable<Design> Outers(Figure f)
    {
        (string Name, string Kind, float Hem, int Colour)[] styles =
        [
            ("denim jacket", "jacket", f.HipY, 10), ("cardigan", "cardigan", f.HipY - 30, 0), ("trench coat", "coat", f.KneeY + 10, 11),
            ("blazer", "blazer", f.HipY - 24, 1), ("puffer jacket", "puffer", f.HipY + 10, 4), ("raincoat", "coat", f.KneeY + 60, 5),
            ("bomber jacket", "bomber", f.HipY + 4, 8), ("long knit cardigan", "cardigan", f.KneeY + 40, 3),
        ];
        foreach (var (name, kind, hem, ci) in styles)
        {
            var (cn, col) = P(ci);
            yield return One(Named(cn, name), 304, "Outer", ink => DrawOuter(ink, f, col, kind, hem));
        }
    }

    private static void DrawOuter(Ink ink, Figure f, SKColor col, string kind, float hem)
    {
        var ease = kind == "puffer" ? 16f : 10f;
        using var shape = Cuts.Top(f, hem, Sleeve.Long, ease, 6, false, hem < f.HipY - 40 ? 40 : 0);
        // Open in front: the garment beneath shows between the two fronts.
        var gapTop = f.NeckW + 6;
        var gapBottom = kind == "cardigan" ? f.WaistW * 0.5f : f.WaistW * 0.38f;
        using var opening = Ink.Poly(new SKPoint(-gapTop, f.ShoulderY + 30), new SKPoint(gapTop, f.ShoulderY + 30),
            new SKPoint(gapBottom * 0.7f, f.ChestY - 20), new SKPoint(gapBottom, hem - 30), new SKPoint(-gapBottom, hem - 30),
            new SKPoint(-gapBottom * 0.7f, f.ChestY - 20));
        using var open = Ink.Minus(shape, opening);
        Cloth(ink, open, col);
        TopDetails(ink, f, col, Sleeve.Long, ease, hem, kind is "bomber" or "puffer");
        switch (kind)
        {
            case "jacket" or "coat" or "blazer":
                foreach (var s in new[] { -1, 1 })
                {
                    using var lapel = Ink.Poly(new SKPoint(s * gapTop, f.ShoulderY + 6), new SKPoint(s * (gapTop + 26), f.ShoulderY - 20),
                        new SKPoint(s * (gapBottom * 0.7f + 4), f.ChestY - 20));
                    ink.Shape(lapel, Ink.Darker(col, 0.08f), 2.5f);
                    if (kind == "jacket")
                    {
                        using var pocket = Ink.Rect(s * f.ChestW * 0.5f - 16, f.ChestY - 30, s * f.ChestW * 0.5f + 16, f.ChestY - 6, 4);
                        ink.Shape(pocket, Ink.Darker(col, 0.05f), 2);
                    }
                }
                if (kind == "coat")
                {
                    using var belt = Ink.Rect(-f.WaistW - ease - 2, f.WaistY - 12, -gapBottom * 0.6f, f.WaistY + 8, 4);
                    ink.Shape(belt, Ink.Darker(col, 0.12f), 2);
                    using var belt2 = Ink.Mirror(belt);
                    ink.Shape(belt2, Ink.Darker(col, 0.12f), 2);
                }
                break;
            case "puffer":
                for (var y = hem + 50; y < f.ShoulderY - 20; y += 50)
                {
                    var w = f.TorsoHalf(y) + ease;
                    using var l = Line(new SKPoint(-w, y), new SKPoint(-gapBottom, y - 4));
                    using var r = Line(new SKPoint(w, y), new SKPoint(gapBottom, y - 4));
                    ink.Crease(l, col, 2.5f);
                    ink.Crease(r, col, 2.5f);
                }
                break;
            case "cardigan":
                foreach (var s in new[] { -1, 1 }) Buttons(ink, s * (gapBottom + 8), f.ChestY - 30, Math.Max(hem + 30, f.HipY - 10), 3, col);
                break;
            case "bomber":
                using (var collar = Ink.Rect(-f.NeckW - 14, f.ShoulderY - 8, f.NeckW + 14, f.ShoulderY + 10, 8))
                using (var ring = Ink.Minus(collar, opening))
                    ink.Shape(ring, Ink.Darker(col, 0.15f), 2);
                break;
        }
    }
}
