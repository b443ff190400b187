// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

internal static partial class Wardrobe
{
    /// <summary>
    /// An iterator, so nothing here runs until the caller enumerates. The foreach variables are
    /// fresh on each pass, so a lambda keeps its own row's col and kind however late it is called.
    /// Kind alone steers the drawing and the name is only a label; a kind without a case of its
    /// own, such as "slip", comes out as the plain low shoe.
    /// </summary>
    private static IEnumerable<Design> Shoes(Figure f)
    {
        (string Name, string Kind, int Colour)[] styles =
        [
            ("sneakers", "sneaker", 7), ("ankle boots", "boot", 11), ("Mary Janes", "mary", 9), ("rain boots", "rain", 5),
            ("loafers", "loafer", 11), ("sandals", "sandal", 3), ("knee boots", "knee", 1), ("slip-ons", "slip", 4),
        ];
        foreach (var (name, kind, ci) in styles)
        {
            var (cn, col) = P(ci);
            yield return One(Named(cn, name), 401, "Shoes", ink => DrawShoes(ink, f, col, kind));
        }
    }

    /// <summary>
    /// Heights are figure units with y growing upward from the floor near 0, so subtracting from a
    /// height moves down the body. Tall kinds join leg and foot into one boot, the others cut a
    /// slice out of the foot, and both routes then meet in the loop that adds soles.
    /// </summary>
    private static void DrawShoes(Ink ink, Figure f, SKColor col, string kind)
    {
        // The 0 default doubles as the "no shaft" flag, so a tall kind needs a top above zero.
        // With AnkleY at 40, "boot" gives 100 and takes the first branch, while "loafer" gives 0
        // and takes the second.
        var top = kind switch { "boot" => f.AnkleY + 60, "rain" => f.KneeY - 60, "knee" => f.KneeY + 10, _ => 0f };
        if (top > 0)
        {
            using var legs = Cuts.LegWear(f, top, 5);
            using var feet = f.Feet(5);
            // Joining leg and foot before painting lets Cloth treat the boot as a single shape,
            // with no seam at the ankle.
            using var boots = Ink.Union(legs, feet);
            Cloth(ink, boots, col);
            foreach (var s in new[] { -1, 1 })
            {
                // LegCentre is an offset from the middle of the body at a given height, and s
                // mirrors it to the left or right leg. It is asked at the boot's top because the
                // leg's centre may differ there from the ankle.
                var x = s * f.LegCentre(top);
                using var cuff = Line(new SKPoint(x - f.CalfW - 4, top - 12), new SKPoint(x + f.CalfW + 4, top - 12));
                ink.Crease(cuff, col, 2.5f);
            }
        }
        else
        {
            using var feet = f.Feet(kind == "sneaker" ? 6 : 4);
            // Sandals and Mary Janes keep just the foot between -10 and 24, leaving the instep
            // bare for the strap. Other low shoes reach to 2 units under the ankle.
            using var shoe = kind == "sandal" || kind == "mary" ? Ink.Band(feet, -10, 24) : Ink.Band(feet, -10, f.AnkleY - 2);
            Cloth(ink, shoe, col);
            if (kind is "sandal" or "mary")
                foreach (var s in new[] { -1, 1 })
                {
                    var x = s * f.LegCentre(f.AnkleY);
                    using var strap = Line(new SKPoint(x - f.AnkleW - 2, f.AnkleY - 4), new SKPoint(x + f.AnkleW + 2, f.AnkleY - 4));
                    // The same line is stroked twice, 6 wide in the darker tone and then 3.5 wide
                    // in the shoe colour, which leaves a 1.25 edge on either side. Swapping the
                    // two calls would bury the colour.
                    ink.Outline(strap, Ink.Darker(col, 0.3f), 6);
                    ink.Outline(strap, col, 3.5f);
                }
        }
        // Soles come last for boots and low shoes alike, so they lie over the bottom edge of
        // whatever was painted above.
        foreach (var s in new[] { -1, 1 })
        {
            var x = s * f.LegCentre(f.AnkleY);
            var w = f.AnkleW * 1.25f + 8;
            // The sole is pushed 6 units outward from the ankle. With AnkleW 20, w is 33, so a
            // right foot centred at x = 50 gets a sole from 23 to 89, and the left one mirrors it.
            using var sole = Ink.Rect(x + s * 6 - w, -2, x + s * 6 + w, 6, 4);
            ink.Shape(sole, kind == "sneaker" ? SKColors.White : Ink.Darker(col, 0.3f), 2);
            if (kind == "sneaker")
            {
                using var lace = Line(new SKPoint(x - 8, 24), new SKPoint(x + 8, 28));
                ink.Outline(lace, SKColors.White, 3);
            }
            if (kind == "loafer")
                Buttons(ink, x + s * 4, 20, 20, 1, C("#FFD66B"));
        }
    }

    /// <summary>
    /// Top is the height where the sock ends, and it decides the length, whether there is a cuff,
    /// and which leg width the cuff uses. A new length therefore needs only a new row.
    /// </summary>
    private static IEnumerable<Design> Socks(Figure f)
    {
        (string Name, float Top, Print Print, int Colour)[] styles =
        [
            ("ankle socks", f.AnkleY + 30, Print.Plain, 7), ("crew socks", f.AnkleY + 90, Print.Plain, 0),
            ("knee socks", f.KneeY - 14, Print.Plain, 7), ("striped knee socks", f.KneeY - 14, Print.Stripes, 1),
            ("tights", f.WaistY + 4, Print.Plain, 11), ("frilly socks", f.AnkleY + 34, Print.Plain, 7),
            ("over-knee socks", f.KneeY + 80, Print.Plain, 4), ("dotted socks", f.AnkleY + 90, Print.Dots, 9),
        ];
        foreach (var (name, top, print, ci) in styles)
        {
            var (cn, col) = P(ci);
            // The ruffle hangs on this exact name, so renaming the row without changing this test
            // would turn it into an ordinary ribbed sock.
            var frill = name == "frilly socks";
            yield return One(Named(cn, name), 402, "Socks", ink =>
            {
                using var socks = Cuts.LegWear(f, top, 1.5f);
                // Only stripes bring their own second colour, white; for plain and dotted socks
                // null leaves the choice to Cloth.
                Cloth(ink, socks, col, print, print == Print.Stripes ? C("#FFFFFF") : null);
                // Tights end at WaistY + 4, above the crotch, where there are no separate legs to
                // put a cuff on, so they skip this step.
                if (top < f.CrotchY)
                    foreach (var s in new[] { -1, 1 })
                    {
                        var x = s * f.LegCentre(top);
                        // The cuff takes the width of the part of the leg it sits on: over-knee
                        // socks at KneeY + 80 use the thigh, knee socks at KneeY - 14 the calf. A
                        // top exactly at the knee counts as calf.
                        var w = top > f.KneeY ? f.ThighW : f.CalfW;
                        if (frill)
                        {
                            // The ruffle runs from 16 below the sock's edge to 4 above it, so it
                            // hides the edge rather than sitting under it.
                            using var ruffle = Ink.Rect(x - w - 6, top - 16, x + w + 6, top + 4, 9);
                            ink.Shape(ruffle, SKColors.White, 2);
                        }
                        else
                        {
                            using var rib = Line(new SKPoint(x - w, top - 12), new SKPoint(x + w, top - 12));
                            ink.Crease(rib, col);
                        }
                    }
            });
        }
    }

    /// <summary>
    /// Each row carries its own drawing delegate, which closes over f, top and rx and receives its
    /// colour as c, so a row can change colour without touching the shapes. Hats are centred on x =
    /// 0 and placed relative to the top of the head; within a delegate, later shapes cover earlier
    /// ones.
    /// </summary>
    private static IEnumerable<Design> Hats(Figure f)
    {
        var top = f.HeadTop;
        var rx = f.HeadRx;
        (string Name, int Colour, Action<Ink, SKColor> Draw)[] hats =
        [
            ("beret", 9, (ink, c) =>
            {
                // The points are uneven on purpose of shape: the left peak is at top + 36 and the
                // right one at top + 26, with the right side reaching further out, so the beret
                // slouches to one side.
                using var b = Ink.Smooth(new List<SKPoint> { new(-rx - 20, top - 30), new(-rx * 0.4f, top + 36), new(rx * 0.8f, top + 26), new(rx + 26, top - 18), new(0, top - 28) }, 0.9f);
                ink.Shape(b, c);
                using var stalk = Ink.Rect(-4, top + 30, 4, top + 46, 3);
                ink.Shape(stalk, c, 2);
            }),
            ("cap", 4, (ink, c) =>
            {
                using var dome = Ink.Smooth(new List<SKPoint> { new(-rx - 10, top - 46), new(-rx * 0.7f, top + 8), new(0, top + 22), new(rx * 0.7f, top + 8), new(rx + 10, top - 46) }, 0.8f);
                ink.Shape(dome, c);
                // Painted after the dome to cover its lower edge: the dome ends at top - 46, and
                // the brim spans top - 66 to top - 34.
                using var brim = Ink.Oval(0, top - 50, rx + 30, 16);
                ink.Shape(brim, Ink.Darker(c, 0.1f));
                using var button = Ink.Oval(0, top + 20, 8, 6);
                ink.Shape(button, Ink.Darker(c, 0.1f), 2);
            }),
            ("beanie", 6, (ink, c) =>
            {
                using var dome = Ink.Smooth(new List<SKPoint> { new(-rx - 14, top - 50), new(-rx * 0.8f, top + 4), new(0, top + 26), new(rx * 0.8f, top + 4), new(rx + 14, top - 50) }, 0.8f);
                ink.Shape(dome, c);
                using var cuff = Ink.Rect(-rx - 16, top - 66, rx + 16, top - 30, 14);
                ink.Shape(cuff, Ink.Darker(c, 0.08f));
                // Ribs stand 14 apart and stay inside the cuff, which is 16 wider than the head on
                // both sides. With HeadRx 70 they run from -70 to 70, which makes 11.
                for (var x = -rx; x <= rx; x += 14)
                {
                    using var rib = Line(new SKPoint(x, top - 62), new SKPoint(x, top - 34));
                    ink.Crease(rib, c, 2, 90);
                }
                using var pom = Ink.Oval(0, top + 34, 22, 20);
                ink.Shape(pom, SKColors.White);
            }),
            ("sun hat", 7, (ink, c) =>
            {
                // Here the brim goes first, unlike the cap's, so the dome stands in front of it
                // and the brim's near half still shows below.
                using var brim = Ink.Oval(0, top - 40, rx + 80, 30);
                ink.Shape(brim, c);
                using var dome = Ink.Smooth(new List<SKPoint> { new(-rx + 4, top - 40), new(-rx * 0.7f, top + 10), new(0, top + 30), new(rx * 0.7f, top + 10), new(rx - 4, top - 40) }, 0.8f);
                ink.Shape(dome, c);
                using var ribbon = Ink.Rect(-rx + 6, top - 36, rx - 6, top - 14, 4);
                ink.Shape(ribbon, C("#FF6F9C"), 2);
            }),
            ("bow headband", 0, (ink, c) =>
            {
                using var band = new SKPath();
                // Skia measures the angle from the +x axis towards larger y, which is up on this
                // figure. Sweeping 160 degrees from 10 to 170 carries the band over the head, and
                // the rectangle's "top" argument has to be the lower height.
                band.AddArc(new SKRect(-rx - 10, f.HeadY - f.HeadRy + 10, rx + 10, top + 12), 10, 160);
                ink.Outline(band, Ink.Darker(c, 0.3f), 12);
                ink.Outline(band, c, 8);
                var bx = rx * 0.5f;
                var by = top - 4;
                // Two triangles share the point (bx, by), and the knot drawn afterwards covers the
                // spot where they meet.
                using var bow = Ink.Union(Ink.Poly(new SKPoint(bx, by), new SKPoint(bx - 34, by + 22), new SKPoint(bx - 34, by - 20)),
                    Ink.Poly(new SKPoint(bx, by), new SKPoint(bx + 34, by + 22), new SKPoint(bx + 34, by - 20)));
                ink.Shape(bow, c);
                using var knot = Ink.Oval(bx, by, 9, 10);
                ink.Shape(knot, Ink.Darker(c, 0.1f), 2);
            }),
            ("crown", 5, (ink, c) =>
            {
                // The metal has a fixed colour; the row's colour reaches only the gem.
                var gold = C("#FFD66B");
                using var crown = Ink.Poly(new SKPoint(-46, top - 14), new SKPoint(46, top - 14), new SKPoint(52, top + 40), new SKPoint(26, top + 14),
                    new SKPoint(0, top + 48), new SKPoint(-26, top + 14), new SKPoint(-52, top + 40));
                ink.Shape(crown, gold);
                using var gem = Ink.Oval(0, top + 4, 8, 8);
                ink.Shape(gem, c, 2);
            }),
            ("bucket hat", 8, (ink, c) =>
            {
                using var brim = Ink.Smooth(new List<SKPoint> { new(-rx - 40, top - 66), new(-rx - 10, top - 30), new(rx + 10, top - 30), new(rx + 40, top - 66), new(0, top - 74) }, 0.6f);
                ink.Shape(brim, Ink.Darker(c, 0.08f));
                using var dome = Ink.Smooth(new List<SKPoint> { new(-rx - 4, top - 44), new(-rx * 0.8f, top + 12), new(0, top + 28), new(rx * 0.8f, top + 12), new(rx + 4, top - 44) }, 0.8f);
                ink.Shape(dome, c);
                using var band = Line(new SKPoint(-rx - 2, top - 30), new SKPoint(0, top - 36), new SKPoint(rx + 2, top - 30));
                ink.Crease(band, c, 2.5f);
            }),
            ("flower crown", 2, (ink, c) =>
            {
                for (var i = 0; i < 7; i++)
                {
                    // Seven flowers are spread evenly over an arc, from right to left: i = 0 gives
                    // 0.12π (21.6 degrees), i = 3 gives 0.5π, straight up, and i = 6 gives 0.88π
                    // (158.4 degrees). The two ends thus sit at equal heights.
                    var a = MathF.PI * (0.12f + 0.76f * i / 6f);
                    var x = MathF.Cos(a) * (rx + 4);
                    var y = f.HeadY + 14 + MathF.Sin(a) * (f.HeadRy + 2);
                    var petal = i % 2 == 0 ? C("#FFB8CB") : C("#FFF2DA");
                    for (var p = 0; p < 5; p++)
                    {
                        // Five petals stand 72 degrees apart. Their centres are 9 out with a
                        // radius of 8, which leaves a small gap in the middle that the disc of
                        // radius 6 fills, so that disc must be drawn after them.
                        var pa = p * MathF.PI * 2 / 5;
                        using var pe = Ink.Oval(x + MathF.Cos(pa) * 9, y + MathF.Sin(pa) * 9, 8, 8);
                        ink.Shape(pe, petal, 1.5f);
                    }
                    using var mid = Ink.Oval(x, y, 6, 6);
                    ink.Shape(mid, C("#FFD66B"), 1.5f);
                    // The last flower, at the far left, gets no leaf, so seven flowers carry six
                    // leaves.
                    if (i < 6)
                    {
                        using var leaf = Ink.Oval(x + 14, y + 6, 9, 5);
                        ink.Shape(leaf, c, 1.5f);
                    }
                }
            }),
        ];
        foreach (var (name, ci, draw) in hats)
        {
            var (cn, col) = P(ci);
            yield return One(Named(cn, name), 403, "Hat", ink => draw(ink, col));
        }
    }

    /// <summary>
    /// Bags hang from one of two anchors: the hand on side 1, or hipX, which lies 24 outside the
    /// hip on that same side. The backpack and belt bag use neither and are placed on the torso.
    /// </summary>
    private static IEnumerable<Design> Bags(Figure f)
    {
        var hand = f.Hand(1);
        var hipX = f.HipW + 24;
        (string Name, int Colour, Action<Ink, SKColor> Draw)[] bags =
        [
            ("shoulder bag", 11, (ink, c) =>
            {
                // The strap crosses from the opposite shoulder and must precede the bag. It ends
                // at HipY + 14, just inside the bag's upper edge at HipY + 18, so its end is
                // hidden.
                Strap(ink, f, new SKPoint(-f.ShoulderW + 20, f.ShoulderY - 4), new SKPoint(hipX - 4, f.HipY + 14), c);
                using var bag = Ink.Rect(hipX - 40, f.HipY - 50, hipX + 36, f.HipY + 18, 16);
                ink.Shape(bag, c);
                using var flap = Ink.Rect(hipX - 40, f.HipY - 6, hipX + 36, f.HipY + 18, 14);
                ink.Shape(flap, Ink.Darker(c, 0.06f), 2.5f);
                Buttons(ink, hipX - 2, f.HipY - 4, f.HipY - 4, 1, C("#FFD66B"));
            }),
            ("tote bag", 7, (ink, c) =>
            {
                using var handle = new SKPath();
                handle.AddArc(new SKRect(hand.X - 26, hand.Y - 40, hand.X + 26, hand.Y + 20), 180, 180);
                ink.Outline(handle, Ink.Darker(c, 0.35f), 6);
                using var bag = Ink.Poly(new SKPoint(hand.X - 44, hand.Y - 18), new SKPoint(hand.X + 44, hand.Y - 18), new SKPoint(hand.X + 50, hand.Y - 118), new SKPoint(hand.X - 50, hand.Y - 118));
                using var soft = Ink.Grow(bag, 3);
                ink.Shape(soft, c);
                using var heart = Heart(hand.X, hand.Y - 70, 14);
                ink.Shape(heart, C("#FF6F9C"), 2);
            }),
            ("heart purse", 0, (ink, c) =>
            {
                Strap(ink, f, new SKPoint(-f.ShoulderW + 20, f.ShoulderY - 4), new SKPoint(hipX - 6, f.HipY), c);
                using var heart = Heart(hipX - 4, f.HipY - 30, 30);
                ink.Shape(heart, c);
            }),
            ("backpack", 4, (ink, c) =>
            {
                // Only the straps are painted, running from shoulder over chest to waist and
                // mirrored by s.
                foreach (var s in new[] { -1, 1 })
                {
                    using var strap = Line(new SKPoint(s * (f.NeckW + 26), f.ShoulderY - 2), new SKPoint(s * (f.ChestW - 10), f.ChestY - 30), new SKPoint(s * (f.WaistW + 6), f.WaistY - 30));
                    ink.Outline(strap, Ink.Darker(c, 0.35f), 16);
                    ink.Outline(strap, c, 12);
                }
            }),
            ("basket", 8, (ink, c) =>
            {
                using var handle = new SKPath();
                handle.AddArc(new SKRect(hand.X - 34, hand.Y - 50, hand.X + 34, hand.Y + 26), 180, 180);
                ink.Outline(handle, C("#B8793A"), 7);
                using var basket = Ink.Poly(new SKPoint(hand.X - 46, hand.Y - 22), new SKPoint(hand.X + 46, hand.Y - 22), new SKPoint(hand.X + 36, hand.Y - 86), new SKPoint(hand.X - 36, hand.Y - 86));
                using var soft = Ink.Grow(basket, 4);
                ink.Shape(soft, C("#E3B27A"));
                // Gives four weave lines, at 36, 50, 64 and 78 below the hand; the next, at 92, is
                // past the basket's base at 86.
                for (var y = hand.Y - 36; y > hand.Y - 86; y -= 14)
                {
                    using var l = Line(new SKPoint(hand.X - 44, y), new SKPoint(hand.X + 44, y));
                    ink.Crease(l, C("#E3B27A"));
                }
                // Drawn last so it lies over the rim. It is the one part that takes the row's
                // colour, as the wicker is fixed.
                using var cloth = Ink.Rect(hand.X - 40, hand.Y - 30, hand.X + 40, hand.Y - 14, 6);
                Cloth(ink, cloth, c, Print.Check, SKColors.White);
            }),
            ("star pouch", 5, (ink, c) =>
            {
                Strap(ink, f, new SKPoint(-f.ShoulderW + 20, f.ShoulderY - 4), new SKPoint(hipX - 6, f.HipY), c);
                using var star = Star(hipX - 4, f.HipY - 30, 36, 0.55f);
                using var soft = Ink.Grow(star, 4);
                ink.Shape(soft, c);
            }),
            ("bucket bag", 9, (ink, c) =>
            {
                using var handle = new SKPath();
                handle.AddArc(new SKRect(hand.X - 22, hand.Y - 36, hand.X + 22, hand.Y + 18), 180, 180);
                ink.Outline(handle, Ink.Darker(c, 0.35f), 6);
                using var bag = Ink.Rect(hand.X - 34, hand.Y - 100, hand.X + 34, hand.Y - 16, 20);
                ink.Shape(bag, c);
                using var cord = Line(new SKPoint(hand.X - 30, hand.Y - 30), new SKPoint(hand.X, hand.Y - 36), new SKPoint(hand.X + 30, hand.Y - 30));
                ink.Crease(cord, c, 3);
            }),
            ("belt bag", 10, (ink, c) =>
            {
                // The belt's half-width is measured on the torso at WaistY - 40, inside the belt's
                // own height, plus 8 so it stands proud of the body. The pouch follows and covers
                // its middle.
                using var belt = Ink.Rect(-f.TorsoHalf(f.WaistY - 40) - 8, f.WaistY - 48, f.TorsoHalf(f.WaistY - 40) + 8, f.WaistY - 34, 5);
                ink.Shape(belt, Ink.Darker(c, 0.3f), 2);
                using var bag = Ink.Rect(-44, f.WaistY - 70, 44, f.WaistY - 18, 20);
                ink.Shape(bag, c);
                using var zip = Line(new SKPoint(-34, f.WaistY - 30), new SKPoint(34, f.WaistY - 30));
                ink.Crease(zip, c, 2.5f);
            }),
        ];
        foreach (var (name, ci, draw) in bags)
        {
            var (cn, col) = P(ci);
            yield return One(Named(cn, name), 404, "Bag", ink => draw(ink, col));
        }
    }

    /// <summary>
    /// Draws a sagging strap through a midpoint lowered by 10: from (-60, 700) to (80, 400) it
    /// passes (10, 540). The 9 wide dark stroke under the 5 wide coloured one leaves an edge of 2
    /// on either side. Callers draw the bag afterwards to hide the lower end.
    /// </summary>
    private static void Strap(Ink ink, Figure f, SKPoint from, SKPoint to, SKColor c)
    {
        using var strap = Line(from, new SKPoint((from.X + to.X) / 2, (from.Y + to.Y) / 2 - 10), to);
        ink.Outline(strap, Ink.Darker(c, 0.35f), 9);
        ink.Outline(strap, c, 5);
    }

    /// <summary>
    /// These designs use fixed colours and plain names, so there is no table of rows. The
    /// measurements taken here are shared by the lambdas below; hand is side 1 and handL side -1.
    /// </summary>
    private static IEnumerable<Design> Specials(Figure f)
    {
        var hand = f.Hand(1);
        var handL = f.Hand(-1);
        var top = f.HeadTop;
        var rx = f.HeadRx;
        yield return One("Star wand", 601, "Special", ink =>
        {
            using var stick = Line(new SKPoint(handL.X, handL.Y - 30), new SKPoint(handL.X - 40, handL.Y + 150));
            ink.Outline(stick, C("#8E6C9E"), 8);
            ink.Outline(stick, C("#CDBDFB"), 5);
            using var star = Star(handL.X - 44, handL.Y + 172, 34, 0.5f);
            ink.Shape(star, C("#FFE07A"));
            ink.Shine(handL.X - 52, handL.Y + 180, 6, 4);
        });
        yield return One("Heart balloon", 601, "Special", ink =>
        {
            using var str = Line(new SKPoint(hand.X, hand.Y), new SKPoint(hand.X + 30, hand.Y + 220), new SKPoint(hand.X + 20, hand.Y + 420));
            ink.Outline(str, C("#8E7F8C"), 2.5f);
            using var heart = Heart(hand.X + 20, hand.Y + 470, 56);
            ink.Shape(heart, C("#FF8FB0"));
            ink.Shine(hand.X, hand.Y + 500, 12, 8);
        });
        yield return One("Halo", 601, "Special", ink =>
        {
            using var ring = Ink.Oval(0, top + 40, rx * 0.75f, 18);
            // The hole is 12 narrower than the ring at the sides but only 10 shorter in height,
            // which makes the halo look tilted. HeadRx 80 gives a ring of 60 by 18 and a hole of
            // 48 by 8; HeadRx must exceed 16 for the hole to have any width.
            using var hole = Ink.Oval(0, top + 40, rx * 0.75f - 12, 8);
            using var halo = Ink.Minus(ring, hole);
            ink.Shape(halo, C("#FFE07A"));
            // The glow goes over the finished ring, so its alpha of 90 out of 255 has to stay low
            // enough for the ring to show through.
            ink.Glow(0, top + 40, rx, 34, C("#FFF2B0").WithAlpha(90));
        });
        yield return One("Cat ears", 601, "Special", ink =>
        {
            foreach (var s in new[] { -1, 1 })
            {
                using var ear = Ink.Smooth(new List<SKPoint> { new(s * rx * 0.25f, top - 6), new(s * rx * 0.6f, top + 58), new(s * rx * 0.95f, top - 30) }, 0.4f);
                ink.Shape(ear, C("#6B5A6E"));
                using var inner = Ink.Smooth(new List<SKPoint> { new(s * rx * 0.4f, top - 4), new(s * rx * 0.6f, top + 38), new(s * rx * 0.8f, top - 16) }, 0.4f);
                ink.Shape(inner, C("#FFB8CB"), 0);
            }
        });
        yield return One("Bunny ears", 601, "Special", ink =>
        {
            foreach (var s in new[] { -1, 1 })
            {
                // Centred 70 above the head with a half-height of 80, the ear starts 10 below the
                // top of the head, so no gap opens between them.
                using var ear = Ink.Oval(s * rx * 0.4f, top + 70, 22, 80);
                ink.Shape(ear, SKColors.White);
                using var inner = Ink.Oval(s * rx * 0.4f, top + 74, 11, 60);
                ink.Shape(inner, C("#FFC4D4"), 0);
            }
        });
        // The star positions are fixed figure coordinates, not measured from f, so they stay put
        // when the body's proportions change. The bubbles work the same way.
        yield return One("Sparkle aura", 601, "Special", ink =>
        {
            (float X, float Y, float R)[] stars = [(-180, 860, 22), (170, 920, 16), (-150, 560, 14), (190, 620, 24), (-200, 300, 18), (160, 240, 14), (0, 1040, 12)];
            foreach (var (x, y, r) in stars)
            {
                using var st = Star(x, y, r, 0.35f);
                ink.Shape(st, C("#FFE07A"), 2);
            }
            using var heart = Heart(-120, 980, 14);
            ink.Shape(heart, C("#FF8FB0"), 2);
        });
        yield return One("Little devil horns", 601, "Special", ink =>
        {
            foreach (var s in new[] { -1, 1 })
            {
                using var horn = Ink.Smooth(new List<SKPoint> { new(s * rx * 0.3f, top - 14), new(s * rx * 0.5f, top + 40), new(s * rx * 0.7f, top - 18) }, 0.5f);
                ink.Shape(horn, C("#FF7F8F"));
            }
        });
        yield return One("Bubble ring", 601, "Special", ink =>
        {
            (float X, float Y, float R)[] bubbles = [(-190, 700, 26), (-220, 520, 16), (200, 780, 20), (230, 560, 30), (-160, 900, 14), (180, 960, 12)];
            foreach (var (x, y, r) in bubbles)
            {
                using var b = Ink.Oval(x, y, r, r);
                // The fill is part transparent, so whatever was drawn beneath stays visible. The
                // highlight scales with the bubble: for r = 20 it sits 7 left and 7 up, and
                // measures 5 by 3.6.
                ink.Flat(b, C("#BFE6FF").WithAlpha(120));
                ink.Outline(b, C("#7FB9E6"), 2);
                ink.Shine(x - r * 0.35f, y + r * 0.35f, r * 0.25f, r * 0.18f, 220);
            }
        });
        // The mask is a whole head of its own: the face underneath is hidden.
        yield return One("Bear head mask", 601, "Special", ink => BearHead(ink, f, C("#C49A84")), face: true);
        // The two costumes differ only in fur and belly colour. Both upper and lower are set
        // because Costume paints torso and legs as one suit.
        yield return One("Bear costume", 601, "Special", ink => Costume(ink, f, C("#C49A84"), C("#F4E1D2")), upper: true, lower: true);
        yield return One("Chick costume", 601, "Special", ink => Costume(ink, f, C("#FFE07A"), C("#FFF5C8")), upper: true, lower: true);
    }

    /// <summary>
    /// Built from the figure's own face measurements, so the mask's features follow the head they
    /// cover. It is painted back to front, and moving the head oval later would wipe out the
    /// muzzle, nose and eyes.
    /// </summary>
    private static void BearHead(Ink ink, Figure f, SKColor fur)
    {
        foreach (var s in new[] { -1, 1 })
        {
            using var ear = Ink.Oval(s * f.HeadRx * 0.85f, f.HeadTop - 8, 34, 32);
            ink.Shape(ear, fur);
            using var inner = Ink.Oval(s * f.HeadRx * 0.85f, f.HeadTop - 10, 18, 16);
            ink.Shape(inner, C("#F4C9B8"), 0);
        }
        // Larger than the real head and set 4 lower, so it reaches 16 above it, 24 below it and 26
        // past each side. It also covers the inner part of the ears.
        using var head = Ink.Oval(0, f.HeadY - 4, f.HeadRx + 26, f.HeadRy + 20);
        ink.Shape(head, fur);
        using var muzzle = Ink.Oval(0, f.NoseY - 10, 44, 32);
        ink.Shape(muzzle, C("#F4E1D2"), 2.5f);
        using var nose = Ink.Oval(0, f.NoseY, 12, 8);
        ink.Shape(nose, C("#5A4050"), 2);
        foreach (var s in new[] { -1, 1 })
        {
            using var eye = Ink.Oval(s * f.EyeX, f.EyeY + 6, 9, 11);
            ink.Flat(eye, C("#4A3B4C"));
            // The -3 is not multiplied by s, so both eyes catch the light on the same side instead
            // of mirroring each other.
            ink.Shine(s * f.EyeX - 3, f.EyeY + 10, 3, 3, 230);
        }
        using var smile = Line(new SKPoint(-12, f.NoseY - 16), new SKPoint(0, f.NoseY - 26), new SKPoint(12, f.NoseY - 16));
        ink.Outline(smile, C("#5A4050"), 3);
        ink.Glow(-f.EyeX * 1.2f, f.NoseY - 6, 18, 12, C("#FF8FB0").WithAlpha(110));
        ink.Glow(f.EyeX * 1.2f, f.NoseY - 6, 18, 12, C("#FF8FB0").WithAlpha(110));
    }

    /// <summary>
    /// Body parts are merged, padded and trimmed into one silhouette, which is painted once; belly,
    /// paws, foot pads and zip then go on top. Padding comes after the merge so that it follows the
    /// outer contour only.
    /// </summary>
    private static void Costume(Ink ink, Figure f, SKColor fur, SKColor belly)
    {
        // Its own limbs: a padded body over the whole figure below the head.
        using var torso = f.TorsoShape(f.HipY - 8);
        using var armL = f.Arm(-1);
        using var armR = f.Arm(1);
        using var handL = f.HandShape(-1);
        using var handR = f.HandShape(1);
        using var hips = f.Hips();
        // The legs run 6 below the ankle so that they overlap the feet and the union leaves no
        // gap.
        using var legL = f.Leg(-1, f.AnkleY - 6);
        using var legR = f.Leg(1, f.AnkleY - 6);
        using var feet = f.Feet(4);
        using var neck = f.NeckShape();
        using var body = Ink.Union(torso, armL, armR, handL, handR, hips, legL, legR, feet);
        using var padded = Ink.Grow(body, 12);
        // The lower limit of -12 keeps the padding that Grow adds beneath the floor line. The
        // upper limit lets the trunk overlap the collar, which starts at ShoulderY, by 20, so the
        // two fuse into one outline.
        using var trunk = Ink.Band(padded, -12, f.ShoulderY + 20);
        // A soft collar up to the chin, since the neck is hidden with the rest of the body.
        using var collar = Ink.Band(Ink.Grow(neck, 8), f.ShoulderY, f.ChinY + 10);
        using var suit = Ink.Union(trunk, collar);
        ink.Shape(suit, fur);
        // The radius is chosen so that the oval's lowest point lands on the crotch: WaistY 560 and
        // CrotchY 460 give a centre of 550 and a radius of 90, ending at 460. The waist must be
        // more than 10 above the crotch for it to stay positive.
        using var tummy = Ink.Oval(0, f.WaistY - 10, f.WaistW * 0.8f, f.WaistY - f.CrotchY - 10);
        ink.Shape(tummy, belly, 2.5f);
        foreach (var s in new[] { -1, 1 })
        {
            var h = f.Hand(s);
            using var paw = Ink.Oval(h.X, h.Y - 4, 12, 10);
            ink.Shape(paw, belly, 2);
            // The foot pad is shifted 6 outward like the soles of the shoes, and spans heights 6
            // to 26, clear of the floor.
            using var pad = Ink.Oval(s * f.LegCentre(20) + s * 6, 16, 16, 10);
            ink.Shape(pad, belly, 2);
        }
        using var zip = Line(new SKPoint(0, f.ShoulderY), new SKPoint(0, f.WaistY + 50));
        ink.Crease(zip, fur, 2.5f);
    }
}
