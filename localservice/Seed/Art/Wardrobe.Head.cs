// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

internal static partial class Wardrobe
{
    /// <summary>
    /// Fills and outlines one hair shape, then adds glints unless shine is off. Y grows upward
    /// throughout these drawings, so the crown has a larger y than the chin and an arc angle of 90
    /// degrees points up. The path stays the caller's to dispose.
    /// </summary>
    private static void HairShape(Ink ink, SKPath shape, SKColor colour, Figure f, bool shine = true)
    {
        ink.Shape(shape, colour, Ink.Line, 0.22f);
        if (!shine) return;
        // The clip keeps the glints inside the hair, and Save with Restore stops it from trimming
        // whatever is drawn next. The early return comes before Save, so the pair stays balanced.
        ink.Canvas.Save();
        ink.Canvas.ClipPath(shape, antialias: true);
        // Two short glints on the crown rather than one band, which would read as a hair band.
        foreach (var (start, sweep) in new[] { (112f, 26f), (62f, 18f) })
        {
            using var arc = new SKPath();
            // The arcs run from 112 to 138 degrees and from 62 to 80, which puts the longer glint
            // on the negative x side and leaves a 32 degree gap around the top. The rectangle's
            // first y is the smaller one, so it is the lower edge on the head.
            arc.AddArc(new SKRect(-f.HeadRx * 0.72f, f.HeadY - f.HeadRy * 0.45f, f.HeadRx * 0.72f, f.HeadTop - 16), start, sweep);
            ink.Outline(arc, SKColors.White.WithAlpha(110), 7);
        }
        ink.Canvas.Restore();
    }

    /// <summary>
    /// Draws three creases that fan out from the crown. Each starts at 60 percent of its final x
    /// offset and stops 18 units above y, which the caller sets to the fringe height at the middle,
    /// so the lines end before the hair edge there.
    /// </summary>
    private static void Strands(Ink ink, Figure f, SKColor colour, float y)
    {
        foreach (var x in new[] { -0.45f, 0.1f, 0.5f })
        {
            using var l = Line(new SKPoint(x * f.HeadRx * 0.6f, f.HeadTop), new SKPoint(x * f.HeadRx, y + 18));
            ink.Crease(l, colour, 2f, 120);
        }
    }

    /// <summary>
    /// Packs a fringe into a drawing callback. No path is built until the callback runs, and the
    /// path is disposed at the end of that run, so the piece can be drawn again. The fringe
    /// function takes a position u across the head, with 0 in the middle, and returns the y of the
    /// hair's lower edge.
    /// </summary>
    private static Piece FrontPiece(Figure f, SKColor colour, Func<float, float> fringe, float volume, float sideBottom) =>
        new("HairFront", ink =>
        {
            using var shape = Cuts.Fringe(f, volume, fringe, sideBottom);
            HairShape(ink, shape, colour, f);
            Strands(ink, f, colour, fringe(0));
        });

    /// <summary>
    /// Yields two colourways of each of four styles, then three sets that add a back piece, so
    /// eleven designs for either kind of figure. The figure decides which style table is used, and
    /// its measures are baked into the fringe formulas.
    /// </summary>
    private static IEnumerable<Design> FrontHair(Figure f)
    {
        var brow = f.BrowY;
        var ry = f.HeadRy;
        // The level where the side locks end: just above the eyes for a boy, just below the nose
        // otherwise. In the tables that use it, the spiky and wispy fringes get their points from
        // a triangle wave. For the spiky one, u = 0 gives 5 % 2 - 1 = 0, the tip of a spike at
        // brow + 14, while u = 0.2 gives 26 more. The added 5 keeps the left operand from going
        // negative for u down to -1, since % keeps its sign in C#.
        var side = f.Boy ? f.EyeY + 6 : f.NoseY - 10;
        (string Name, Func<float, float> Line, float Volume, float Side)[] styles = f.Boy
            ?
            [
                ("Tidy crop", u => brow + 28 + 8 * u * u, 10, f.EyeY + 20),
                ("Spiky fringe", u => brow + 14 + (MathF.Abs((u * 5 + 5) % 2 - 1) * 26), 16, f.EyeY + 14),
                ("Side part", u => brow + 40 - 34 * (u + 1) / 2 + 6 * u * u, 12, side),
                ("Curtain fringe", u => f.HeadY + ry * 0.5f - MathF.Abs(u) * (ry * 0.42f), 12, side),
            ]
            :
            [
                ("Blunt fringe", u => brow + 2 + 10 * u * u, 12, side),
                ("Side-swept fringe", u => brow + 34 - 40 * (u + 1) / 2 + 8 * u * u, 12, side),
                ("Curtain fringe", u => f.HeadY + ry * 0.55f - MathF.Abs(u) * (ry * 0.5f), 12, side),
                ("Wispy fringe", u => brow + 4 + 10 * u * u + (MathF.Abs((u * 6 + 6) % 2 - 1) * 16), 13, side),
            ];
        var k = 0;
        foreach (var (name, line, volume, sideBottom) in styles)
        {
            for (var c = 0; c < 2; c++)
            {
                // Walks the colour list in strides so neighbouring styles differ. With eight
                // colours, style 0 takes entries 0 and 5, style 1 takes 3 and 0, and style 3 wraps
                // to 1 and 6. The two colours of one style differ as long as the list length does
                // not divide 5.
                var (cn, col) = HairColours[(k * 3 + c * 5) % HairColours.Length];
                yield return new Design($"{cn} {name.ToLowerInvariant()}", 101, [FrontPiece(f, col, line, volume, sideBottom)]);
            }
            k++;
        }
        // Sets of two pictures: the fringe in front, the tails or braids behind the head.
        foreach (var (cn, col) in new[] { HairColours[3], HairColours[1], HairColours[4] })
        {
            // These sets borrow the first row of the style table, so reordering that table changes
            // their fringe as well.
            var fringe = styles[0];
            yield return new Design(f.Boy ? $"{cn} fringe and ponytail" : $"{cn} twin tails", 101,
            [
                FrontPiece(f, col, fringe.Line, fringe.Volume, fringe.Side),
                new Piece("HairBack", ink => TwinTails(ink, f, col)),
            ]);
        }
    }

    /// <summary>
    /// Draws the back half of the twin tails set: the hair mass first, then the tails over it. Both
    /// parts use the same darkened colour, so they read as one head of hair.
    /// </summary>
    private static void TwinTails(Ink ink, Figure f, SKColor colour)
    {
        colour = Ink.Darker(colour, 0.06f); // the tails hang behind, a shade darker than the fringe
        using var mass = Cuts.HairMass(f, 12);
        ink.Shape(mass, colour, Ink.Line, 0.2f);
        // The sign s mirrors every x offset, so one list of points serves both sides. A boy gets a
        // single tail on the positive x side, which matches the ponytail in the design's name.
        foreach (var s in f.Boy ? new[] { 1 } : new[] { -1, 1 })
        {
            var x = s * (f.HeadRx + 8);
            using var tail = Ink.Smooth(new List<SKPoint>
            {
                new(x - s * 10, f.HeadY + f.HeadRy * 0.55f), new(x + s * 34, f.HeadY + f.HeadRy * 0.4f), new(x + s * 62, f.HeadY - 40),
                new(x + s * 58, f.ChinY - 90), new(x + s * 70, f.ShoulderY - 150), new(x + s * 40, f.ShoulderY - 120),
                new(x + s * 28, f.ChinY - 60), new(x + s * 10, f.HeadY - 10),
            }, 0.8f);
            // Shine is off because the glints are placed on the crown, not on a tail.
            HairShape(ink, tail, colour, f, false);
            using var crease = Line(new SKPoint(x + s * 24, f.HeadY + 20), new SKPoint(x + s * 48, f.ChinY - 40), new SKPoint(x + s * 56, f.ShoulderY - 130));
            ink.Crease(crease, colour, 2, 110);
            // The tie goes on last so that it covers the root of the tail, where the tail overlaps
            // the hair mass.
            using var tie = Ink.Oval(x + s * 8, f.HeadY + f.HeadRy * 0.45f, 12, 12);
            ink.Shape(tie, C("#FF6F9C"), 2);
        }
    }

    /// <summary>
    /// Yields two colourways of each of four styles and then two bun designs, ten in all. In the
    /// table, Length is a y level and not a distance, so a smaller value means longer hair: chin -
    /// 20 hangs lower than chin + 40.
    /// </summary>
    private static IEnumerable<Design> BackHair(Figure f)
    {
        var chin = f.ChinY;
        (string Name, float Length, float Width, float Wave)[] styles = f.Boy
            ?
            [
                ("Short back", chin + 40, 10, 0), ("Shaggy back", chin + 10, 16, 6), ("Neck-length hair", chin - 20, 18, 0),
                ("Low ponytail", chin - 10, 12, 0),
            ]
            :
            [
                ("Long straight hair", f.WaistY + 10, 20, 0), ("Bob", chin - 8, 24, 0), ("Long waves", f.WaistY - 20, 26, 9),
                ("Shoulder-length hair", f.ShoulderY - 30, 22, 4),
            ];
        var k = 0;
        foreach (var (name, length, width, wave) in styles)
        {
            for (var c = 0; c < 2; c++)
            {
                var (cn, col) = HairColours[(k * 3 + c * 5) % HairColours.Length];
                // The extra tail is chosen by comparing the style's name, so renaming that table
                // entry without changing this text would silently drop the tail.
                var tail = name == "Low ponytail";
                yield return One($"{cn} {name.ToLowerInvariant()}", 102, "HairBack", ink => Back(ink, f, col, length, width, wave, tail));
            }
            k++;
        }
        foreach (var (cn, col) in new[] { HairColours[2], HairColours[5] })
            yield return One($"{cn} {(f.Boy ? "top knot" : "space buns")}", 102, "HairBack", ink => Buns(ink, f, col));
    }

    /// <summary>
    /// Builds back hair from a head mass and a falling part, merges them, and adds an optional side
    /// tail and two creases. The length parameter is the y level of the hem.
    /// </summary>
    private static void Back(Ink ink, Figure f, SKColor colour, float length, float width, float wave, bool ponytail)
    {
        using var mass = Cuts.HairMass(f, 14);
        var half = f.HeadRx + width;
        // Only the positive x side is listed, from the crown down to the hem. The list starts and
        // ends at x = 0 so that the two halves meet on the centre line once mirrored.
        var pts = new List<SKPoint> { new(0, f.HeadTop + 10), new(half * 0.8f, f.HeadTop - 20), new(half, f.HeadY) };
        var steps = 5;
        for (var i = 1; i <= steps; i++)
        {
            var y = f.HeadY + (length - f.HeadY) * i / steps;
            // The width shrinks evenly down the fall, covering half the distance from half to 0.7
            // of HeadRx by the last step. With HeadRx 80 and width 20, the first step is 95.6 wide
            // and the fifth is 78. A wave of 9 then moves odd steps in by 9 and even steps out by
            // 9. The leading float factor keeps i / steps from being an integer division, which
            // would give 0 until the last step.
            var w = half - (half - f.HeadRx * 0.7f) * i / steps * 0.5f + (i % 2 == 0 ? wave : -wave);
            pts.Add(new SKPoint(w, y));
        }
        // The hem is 10 units higher in the middle than beside it, which leaves a shallow notch
        // instead of a flat cut.
        pts.Add(new SKPoint(half * 0.45f, length - 14));
        pts.Add(new SKPoint(0, length - 4));
        using var fall = Ink.Mirrored(pts, 0.8f);
        // Merging the two paths before drawing gives one outline; drawn separately, they would
        // show a line where the fall meets the head.
        using var all = Ink.Union(mass, fall);
        // Hair behind the head sits in shade, which gives the front hair depth.
        colour = Ink.Darker(colour, 0.1f);
        HairShape(ink, all, colour, f, false);
        // The tail hangs on the positive x side and is drawn after the main hair, so its outline
        // stays visible on top of it.
        if (ponytail)
        {
            using var tail = Ink.Smooth(new List<SKPoint>
            {
                new(f.HeadRx * 0.5f, f.HeadY - 30), new(f.HeadRx + 30, f.ChinY - 10), new(f.HeadRx + 34, f.ShoulderY - 80),
                new(f.HeadRx + 6, f.ShoulderY - 100), new(f.HeadRx * 0.7f, f.ChinY),
            }, 0.8f);
            HairShape(ink, tail, colour, f, false);
        }
        // One crease per side follows the fall and ends 10 units above the hem.
        for (var i = -1; i <= 1; i += 2)
        {
            using var c = Line(new SKPoint(i * (f.HeadRx + 4), f.HeadY - 20), new SKPoint(i * (half - 8), (f.HeadY + length) / 2), new SKPoint(i * (f.HeadRx * 0.8f), length + 10));
            ink.Crease(c, colour, 2, 100);
        }
    }

    /// <summary>
    /// Draws one central bun for a boy or two at the sides otherwise. The buns come first and the
    /// hair mass last, so the mass covers their bases and they seem to grow from behind the head.
    /// Reversing the order would leave whole circles lying on the hair.
    /// </summary>
    private static void Buns(Ink ink, Figure f, SKColor colour)
    {
        var xs = f.Boy ? new[] { 0f } : new[] { -f.HeadRx * 0.72f, f.HeadRx * 0.72f };
        foreach (var x in xs)
        {
            using var bun = Ink.Oval(x, f.HeadTop - (f.Boy ? -14 : 10), 40, 38);
            HairShape(ink, bun, colour, f, false);
            using var swirl = new SKPath();
            // The arc sweeps 200 degrees from 200, passing through 270, so with y upward it curls
            // around the lower side of the bun.
            swirl.AddArc(new SKRect(x - 22, f.HeadTop - 30, x + 22, f.HeadTop + 14), 200, 200);
            ink.Crease(swirl, colour, 2, 110);
        }
        using var mass = Cuts.HairMass(f, 12);
        HairShape(ink, mass, colour, f, false);
    }

    // ---- face parts: every one is placed on the head's eye points and the face lines that follow them ----

    private static readonly SKColor Lash = C("#4A3B4C");

    /// <summary>
    /// Yields one two-eyed design per row. Style selects the drawing in Eye: 0 is plain, 1 adds a
    /// small white star, 2 and 3 lower the lid, 4 is a closed arc and 5 has a star for a pupil.
    /// </summary>
    private static IEnumerable<Design> Eyes(Figure f)
    {
        (string Name, string Iris, int Style)[] eyes =
        [
            ("Round brown eyes", "#8A5A3C", 0), ("Round blue eyes", "#5C8FD6", 0), ("Sparkly violet eyes", "#8D6BD8", 1),
            ("Sparkly green eyes", "#4FAE84", 1), ("Sleepy amber eyes", "#C98A2E", 2), ("Cat eyes", "#3FA3A0", 3),
            ("Smiling eyes", "#4A3B4C", 4), ("Starry pink eyes", "#E8739C", 5), ("Gentle grey eyes", "#7D7891", 2),
        ];
        foreach (var (name, iris, style) in eyes)
            yield return One(name, 202, "Eye", ink =>
            {
                foreach (var s in new[] { -1, 1 }) Eye(ink, f, s, C(iris), style);
            });
    }

    /// <summary>
    /// Draws one eye, from the white up to the lashes. The side is -1 or 1 and mirrors the lash
    /// line, so the outer corner always points away from the nose.
    /// </summary>
    private static void Eye(Ink ink, Figure f, int side, SKColor iris, int style)
    {
        var x = side * f.EyeX;
        var y = f.EyeY;
        var rx = f.Boy ? 17f : 19f;
        var ry = f.Boy ? 19f : 23f;
        // A closed eye is a single arc from 20 to 160 degrees, which bulges upward. It returns
        // before the canvas is saved, so it owes no Restore.
        if (style == 4)
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(x - rx, y - ry * 0.6f, x + rx, y + ry * 0.9f), 20, 140);
            ink.Outline(arc, Lash, 5.5f);
            return;
        }
        using var white = Ink.Oval(x, y, rx, ry);
        // Saved even when no lid is clipped, so that the Restore further down is right for every
        // style that gets here.
        ink.Canvas.Save();
        if (style == 2 || style == 3)
        {
            // A lid lowers over the top of the eye.
            using var lid = Ink.Rect(x - rx - 4, y - ry - 4, x + rx + 4, y + ry * (style == 2 ? 0.25f : 0.55f));
            ink.Canvas.ClipPath(lid, antialias: true);
        }
        ink.Flat(white, SKColors.White);
        using var irisShape = Ink.Oval(x + side * 1, y - 2, rx * 0.8f, ry * 0.85f);
        ink.Shape(irisShape, iris, 0, 0.45f);
        using var pupil = style == 5 ? Star(x + side, y - 3, rx * 0.42f) : Ink.Oval(x + side, y - 3, rx * 0.36f, ry * 0.42f);
        ink.Flat(pupil, Ink.Darker(iris, 0.7f));
        // These two highlights do not use side, so both eyes catch the light from the same
        // direction: the large one up on the negative x side, the small one diagonally opposite.
        ink.Shine(x - rx * 0.32f, y + ry * 0.3f, rx * 0.26f, ry * 0.22f, 230);
        ink.Shine(x + rx * 0.3f, y - ry * 0.35f, rx * 0.12f, ry * 0.1f, 200);
        if (style == 1)
        {
            using var sp = Star(x + rx * 0.2f, y + ry * 0.2f, 6, 0.35f);
            ink.Flat(sp, SKColors.White);
        }
        // The rim is drawn while the clip is still on, so a lowered lid hides its upper part too.
        ink.Outline(white, Ink.Darker(iris, 0.6f).WithAlpha(120), 1.5f);
        // The lid clip must end here, because the lash line runs along the lid's edge and would
        // lose its upper half.
        ink.Canvas.Restore();
        // The factors for styles 2 and 3 repeat those of the lid clip and must change together
        // with them, or the lash line will leave the edge of the lid. With ry 23 the line sits
        // 5.75 above the centre for style 2 and 12.65 for style 3.
        var lidTop = style == 2 ? y + ry * 0.25f : style == 3 ? y + ry * 0.55f : y + ry * 0.72f;
        // The lid line peaks a little outside the middle, which reads as gentle rather than cross.
        using var lash = Line(new SKPoint(x - side * rx * 1.02f, lidTop - ry * 0.5f), new SKPoint(x - side * rx * 0.45f, lidTop - 1),
            new SKPoint(x + side * rx * 0.35f, lidTop + 2), new SKPoint(x + side * rx * 1.15f, lidTop - ry * 0.28f));
        ink.Outline(lash, Lash, f.Boy ? 4.5f : 6f);
        // A boy gets the outer flick only with style 3, where it also rises 6 units higher than on
        // other eyes.
        if (!f.Boy || style == 3)
        {
            using var flick = Line(new SKPoint(x + side * rx * 1.05f, lidTop - ry * 0.2f), new SKPoint(x + side * (rx * 1.45f), lidTop + (style == 3 ? 8 : 2)));
            ink.Outline(flick, Lash, 4);
        }
    }

    /// <summary>
    /// Yields each brow shape in two hair colours. Lift raises the middle of the brow, while Tilt
    /// moves the inner and outer ends in opposite directions: -2 puts the inner end at BrowY - 6
    /// and the outer at BrowY.
    /// </summary>
    private static IEnumerable<Design> Brows(Figure f)
    {
        (string Name, float Lift, float Tilt, float Width)[] shapes =
        [
            ("Soft arched brows", 6, 0, 5), ("Straight brows", 0, 0, 6), ("Raised brows", 14, -2, 5), ("Thick brows", 4, 0, 9),
        ];
        var k = 0;
        foreach (var (name, lift, tilt, width) in shapes)
        {
            foreach (var c in new[] { 0, 2 })
            {
                // Draws on the first four hair colours, two apart: shape 0 uses 0 and 2, shape 1
                // uses 1 and 3, and shape 3 wraps to 3 and 1.
                var (cn, col) = HairColours[(k + c) % 4];
                var w = f.Boy ? width + 1.5f : width;
                yield return One($"{cn} {name.ToLowerInvariant()}", 201, "Eyebrow", ink =>
                {
                    foreach (var s in new[] { -1, 1 })
                    {
                        var x = s * f.EyeX;
                        using var b = Line(new SKPoint(x - s * 20, f.BrowY - 4 + tilt), new SKPoint(x, f.BrowY + lift), new SKPoint(x + s * 22, f.BrowY - 2 - tilt));
                        // The darker stroke is 2.5 wider and goes underneath, so 1.25 of it shows
                        // on either side as an outline.
                        ink.Outline(b, Ink.Darker(col, 0.25f), w + 2.5f);
                        ink.Outline(b, col, w);
                    }
                });
            }
            k++;
        }
    }

    /// <summary>
    /// Yields eight noses centred on x = 0 around NoseY. Most are a stroke or dot in one shade, so
    /// they stay lighter than the eyes and mouth.
    /// </summary>
    private static IEnumerable<Design> Noses(Figure f)
    {
        var y = f.NoseY;
        var shade = C("#D9826F");
        yield return One("Dot nose", 203, "Nose", ink => ink.Flat(Ink.Oval(0, y, 4, 3), shade.WithAlpha(200)));
        yield return One("Button nose", 203, "Nose", ink =>
        {
            using var l = new SKPath();
            // The sweep from 200 to 340 degrees passes through 270, so this is the underside of
            // the nose.
            l.AddArc(new SKRect(-7, y - 5, 7, y + 6), 200, 140);
            ink.Outline(l, shade, 3);
        });
        yield return One("Little peak nose", 203, "Nose", ink =>
        {
            using var l = Line(new SKPoint(2, y + 14), new SKPoint(-5, y - 2), new SKPoint(4, y - 4));
            ink.Outline(l, shade, 3);
        });
        yield return One("Freckled nose", 203, "Nose", ink =>
        {
            ink.Flat(Ink.Oval(0, y, 4, 3), shade.WithAlpha(200));
            // Three freckles per cheek, with mirrored x offsets and matching heights.
            foreach (var (dx, dy) in new[] { (-26f, 8f), (-34f, 0f), (-22f, -4f), (26f, 8f), (34f, 0f), (22f, -4f) })
                ink.Flat(Ink.Oval(dx, y + dy, 2.3f, 2.3f), C("#B8735A").WithAlpha(170));
        });
        yield return One("Soft shadow nose", 203, "Nose", ink => ink.Glow(0, y + 2, 10, 8, shade.WithAlpha(110)));
        yield return One("Round nose", 203, "Nose", ink =>
        {
            using var l = Line(new SKPoint(-7, y + 2), new SKPoint(-4, y - 4), new SKPoint(4, y - 4), new SKPoint(7, y + 2));
            ink.Outline(l, shade, 3);
        });
        yield return One("Shiny nose", 203, "Nose", ink =>
        {
            ink.Flat(Ink.Oval(0, y - 1, 5, 3.5f), shade.WithAlpha(180));
            ink.Shine(-1.5f, y + 0.5f, 1.8f, 1.2f, 230);
        });
        yield return One("Tiny line nose", 203, "Nose", ink =>
        {
            using var l = Line(new SKPoint(-4, y - 3), new SKPoint(4, y - 3));
            ink.Outline(l, shade, 3);
        });
    }

    /// <summary>
    /// Yields eight mouths centred on x = 0. With y upward, a line smiles when its ends are higher
    /// than its middle, as in the first one: y + 4 at the corners and y - 4 between them.
    /// </summary>
    private static IEnumerable<Design> Mouths(Figure f)
    {
        var y = f.MouthY;
        var line = C("#B45A64");
        var lip = C("#F27F97");
        yield return One("Gentle smile", 204, "Mouth", ink =>
        {
            using var l = Line(new SKPoint(-14, y + 4), new SKPoint(0, y - 4), new SKPoint(14, y + 4));
            ink.Outline(l, line, 3.5f);
        });
        yield return One("Open smile", 204, "Mouth", ink =>
        {
            using var m = new SKPath();
            m.MoveTo(-16, y + 5);
            // Both control points sit at y - 16, but the curve dips only to y - 10.75 in the
            // middle. Close then draws the straight upper edge at y + 5.
            m.CubicTo(-12, y - 16, 12, y - 16, 16, y + 5);
            m.Close();
            ink.Shape(m, C("#C2455E"), 2.5f);
            ink.Flat(Ink.Oval(0, y - 7, 8, 4), C("#FF9EB0"));
        });
        yield return One("Cat smile", 204, "Mouth", ink =>
        {
            using var l = Line(new SKPoint(-14, y + 3), new SKPoint(-7, y - 4), new SKPoint(0, y + 1), new SKPoint(7, y - 4), new SKPoint(14, y + 3));
            ink.Outline(l, line, 3.5f);
        });
        yield return One("Little o mouth", 204, "Mouth", ink =>
        {
            using var m = Ink.Oval(0, y - 2, 6, 7);
            ink.Shape(m, C("#C2455E"), 2.5f);
        });
        yield return One("Toothy grin", 204, "Mouth", ink =>
        {
            using var m = new SKPath();
            m.MoveTo(-18, y + 4);
            m.CubicTo(-12, y - 14, 12, y - 14, 18, y + 4);
            m.Close();
            ink.Shape(m, C("#C2455E"), 2.5f);
            using var teeth = Ink.Cut(m, Ink.Rect(-20, y - 1, 20, y + 6));
            ink.Flat(teeth, SKColors.White);
        });
        yield return One("Heart lips", 204, "Mouth", ink =>
        {
            using var h = Heart(0, y, 9);
            ink.Shape(h, lip, 2);
        });
        yield return One("Smirk", 204, "Mouth", ink =>
        {
            // One end rises to y + 6 while the other stays at y, which makes the smile lopsided.
            using var l = Line(new SKPoint(-12, y), new SKPoint(4, y - 3), new SKPoint(14, y + 6));
            ink.Outline(l, line, 3.5f);
        });
        yield return One("Rosy lips", 204, "Mouth", ink =>
        {
            // The dip to y + 3 between the two peaks at y + 5 forms the bow of the upper lip.
            using var m = Ink.Smooth(new List<SKPoint> { new(-15, y), new(-6, y + 5), new(0, y + 3), new(6, y + 5), new(15, y), new(0, y - 8) }, 0.8f);
            ink.Shape(m, C("#F0708E"), 2);
            ink.Shine(-4, y - 3, 4, 1.6f, 160);
        });
    }

    /// <summary>
    /// Yields four plain glows and four decorated ones. The cheeks sit slightly outside the eyes
    /// and just above the nose line, and in the decorated designs the glow is drawn first so the
    /// marks stay on top.
    /// </summary>
    private static IEnumerable<Design> Blushes(Figure f)
    {
        var y = f.NoseY + 2;
        var x = f.EyeX * 1.08f;
        (string Name, string Hex)[] glows = [("Pink blush", "#FF8FAF"), ("Peach blush", "#FFAA80"), ("Coral blush", "#FF7F75"), ("Lilac blush", "#C99CF2")];
        foreach (var (name, hex) in glows)
            yield return One(name, 205, "Blusher", ink =>
            {
                ink.Glow(-x, y, 24, 14, C(hex).WithAlpha(170));
                ink.Glow(x, y, 24, 14, C(hex).WithAlpha(170));
            });
        yield return One("Heart cheeks", 205, "Blusher", ink =>
        {
            foreach (var s in new[] { -1, 1 })
            {
                ink.Glow(s * x, y, 22, 13, C("#FF9EB8").WithAlpha(120));
                using var h = Heart(s * x, y, 6);
                ink.Flat(h, C("#FF6F9C").WithAlpha(220));
            }
        });
        yield return One("Shy lines", 205, "Blusher", ink =>
        {
            foreach (var s in new[] { -1, 1 })
            {
                ink.Glow(s * x, y, 22, 13, C("#FF9EB8").WithAlpha(110));
                for (var i = -1; i <= 1; i++)
                {
                    // The slant is not multiplied by s, so the three strokes, 8 units apart, lean
                    // the same way on both cheeks.
                    using var l = Line(new SKPoint(s * x + i * 8 - 3, y - 5), new SKPoint(s * x + i * 8 + 3, y + 5));
                    ink.Outline(l, C("#F2668A"), 2.5f);
                }
            }
        });
        yield return One("Sparkle cheeks", 205, "Blusher", ink =>
        {
            foreach (var s in new[] { -1, 1 })
            {
                ink.Glow(s * x, y, 22, 13, C("#FFB0C8").WithAlpha(120));
                // The 10 units are added before the sign is applied, which moves the star outward
                // on either cheek.
                using var st = Star(s * (x + 10), y + 6, 6, 0.4f);
                ink.Flat(st, C("#FFE17A"));
            }
        });
        yield return One("Sun-kissed cheeks", 205, "Blusher", ink =>
        {
            foreach (var s in new[] { -1, 1 })
            {
                ink.Glow(s * x, y, 26, 15, C("#FFB58A").WithAlpha(120));
                foreach (var (dx, dy) in new[] { (-8f, 3f), (2f, -4f), (8f, 5f) })
                    ink.Flat(Ink.Oval(s * x + dx, y + dy, 2, 2), C("#C27A5C").WithAlpha(160));
            }
        });
    }
}
