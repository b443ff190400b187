/*
 * Draws the parts of a studio building from shape functions and offers them as built-in pictures.
 * Register adds two providers to Resources; a requested path goes through Bare to Art, whose
 * callback splits it with TryParse and lets Draw pick the drawing method. Each of those methods
 * fills a fresh ArtCanvas from back to front, with y growing upward, so the order of the fills
 * decides what stays visible. Shapes are functions giving a distance in pixels, negative inside,
 * and are combined with Minus, Union and Grow. The symbols and the shadow take a separate way
 * through Decorations and need no provider.
 */
namespace Lumvex.App.Worlds.Studios;

/// <summary>
/// The studio parts, drawn in code when the app carries no picture of that path: "Studio/body_{n}_{c}",
/// "Studio/top_{n}_{c}", "Studio/sign_{L|S}_{n}_{c}" and "Studio/interior_{n}" for n and c from 1 to 3.
/// A body leaves its window and door open so the interior behind it shows; a roof sits on the body's top
/// edge; an attached plate is drawn small and stretched by its slices.
/// </summary>
public static class StudioArt
{
    /// <summary>
    /// Bounds both n and c in AllPaths and TryParse. Raising it needs more rows in Sets and
    /// SignSets, which are indexed by c - 1, and new switch cases, since a number without its own
    /// case is drawn as style 3. TryParse also accepts a single digit only.
    /// </summary>
    public const int Count = 3;
    /// <summary>
    /// The drawing code mixes values derived from this size with fixed pixel positions such as the
    /// window centre at x 112, so a new size does not rescale the picture.
    /// </summary>
    public static readonly Vector2 BodySize = new(360, 240);
    public static readonly Vector2 TopSize = new(420, 160);
    public static readonly Vector2 InteriorSize = new(336, 220);
    /// <summary>
    /// With the slices in PlateBorder, 120 - 34 - 34 = 52 pixels of width and 64 - 24 - 24 = 16 of
    /// height are left to stretch. End details must stay within the outer 34 pixels or they stretch
    /// with the name.
    /// </summary>
    public static readonly Vector2 PlateSize = new(120, 64);
    /// <summary>Left, bottom, right, top slices of the plate in pixels.</summary>
    public static readonly Vector4 PlateBorder = new(34, 24, 34, 24);
    public static readonly Vector2 BoardSize = new(150, 170);

    static readonly Color Ink = Color.Hex("#3A2E39");
    static readonly Color White = Color.Hex("#FFFFFF");
    static readonly Color Cream = Color.Hex("#FFF8F1");

    /// <summary>Wall and roof colours that go together, by colour number.</summary>
    static readonly (Color Wall, Color Trim, Color Roof, Color RoofDark)[] Sets =
    [
        (Color.Hex("#FFD9E5"), Color.Hex("#FFB3CB"), Color.Hex("#FF8FB1"), Color.Hex("#E26A92")),
        (Color.Hex("#D4F2E6"), Color.Hex("#A8E2CC"), Color.Hex("#6FCDAA"), Color.Hex("#46AD88")),
        (Color.Hex("#E4DEFF"), Color.Hex("#C6BBFF"), Color.Hex("#9C8FF5"), Color.Hex("#7769D9")),
    ];

    /// <summary>Sign colours: cream, butter and sky, each with its edge.</summary>
    static readonly (Color Fill, Color Edge)[] SignSets =
    [
        (Color.Hex("#FFFDF8"), Color.Hex("#E8B98F")),
        (Color.Hex("#FFF3B8"), Color.Hex("#E7B84A")),
        (Color.Hex("#D8EEFF"), Color.Hex("#7FB6E6")),
    ];

    /// <summary>Every part's path.</summary>
    public static readonly string[] Paths = AllPaths().ToArray();

    /// <summary>
    /// Yields 39 paths: 3 interiors, which have no colour number, and 4 parts for each of the 9
    /// pairs of n and c. The names must stay in the form TryParse accepts, because Art's callback
    /// parses them back.
    /// </summary>
    static IEnumerable<string> AllPaths()
    {
        for (var n = 1; n <= Count; n++)
        {
            yield return string.Format(CultureInfo.InvariantCulture, "Studio/interior_{0}", n);
            for (var c = 1; c <= Count; c++)
            {
                yield return Name("body", n, c);
                yield return Name("top", n, c);
                yield return SignName("L", n, c);
                yield return SignName("S", n, c);
            }
        }
    }

    /// <summary>The parts drawn once and kept.</summary>
    public static readonly DrawnArt Art = new("studio", Paths, path =>
    {
        // The result is not checked because each entry of Paths parses. A path that did not would
        // leave part empty and c at 0, so Draw would fall to Board and fail on SignSets[-1].
        TryParse(path, out var part, out var kind, out var n, out var c);
        return Draw(part, kind, n, c);
    });

    /// <summary>
    /// Kept in a field so that HasProvider is asked about the same delegate that AddProvider was
    /// given; a lambda written anew at each place would be a different object.
    /// </summary>
    static readonly Func<string, byte[]?> BytesProvider = path => Art.Png(Bare(path));
    static readonly Func<string, DecodedImage?> ImageProvider = path => Art.Image(Bare(path));

    /// <summary>
    /// Art's paths carry no extension, so "Studio/top_1_2.png" is looked up as "Studio/top_1_2"; a
    /// path without the suffix passes unchanged.
    /// </summary>
    static string Bare(string path) => path.EndsWith(".png", StringComparison.Ordinal) ? path[..^4] : path;

    /// <summary>
    /// Adds the drawn parts as a source of built-in pictures when no source has them, and starts making them on
    /// workers, so the first studio shown finds them ready.
    /// </summary>
    public static void Register()
    {
        // Runs before both early returns, because the symbols and the shadow are drawn here even
        // when the studio parts come from another source.
        Decorations.Prepare();
        // Makes a repeated call harmless: the providers are not added twice.
        if (Resources.HasProvider(BytesProvider)) return;
        // One picture stands for the whole set: if a source already has body_1_1, none of the
        // drawn parts are offered. The test has to come before AddProvider, or our own provider
        // would answer it.
        if (Resources.LoadBytes("Studio/body_1_1", ".png") != null) return;
        Resources.AddProvider(BytesProvider);
        Resources.AddImageProvider(ImageProvider);
        Art.Prepare();
    }

    /// <summary>A studio part's path (with or without ".png") whose numbers are all within 1 to 3.</summary>
    public static bool TryParse(string path, out string part, out string kind, out int n, out int c)
    {
        // Gives the out values a start for the early return. After a false result n and c may
        // still hold parsed numbers, as "Studio/body_2_9" leaves 2 and 9, so callers must go by
        // the return value.
        part = kind = "";
        n = c = 0;
        if (path.EndsWith(".png", StringComparison.Ordinal)) path = path[..^4];
        if (!path.StartsWith("Studio/", StringComparison.Ordinal)) return false;
        var bits = path["Studio/".Length..].Split('_');
        // NumberStyles.None refuses signs and spaces, and the length test refuses "01", so each
        // part has one spelling of its numbers.
        static bool Num(string s, out int v) =>
            int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v is >= 1 and <= Count && s.Length == 1;
        // The list patterns fix the count of pieces as well as their text. "Studio/sign_L_2_3"
        // splits into sign, L, 2, 3 and gives kind L, n 2, c 3, while "Studio/body_1" has too few
        // pieces and reaches the default.
        switch (bits)
        {
            case ["body" or "top", var a, var b] when Num(a, out n) && Num(b, out c):
                part = bits[0];
                return true;
            case ["sign", "L" or "S", var a, var b] when Num(a, out n) && Num(b, out c):
                part = "sign";
                kind = bits[1];
                return true;
            // c stays 0 here, which is fine because Interior takes no colour number.
            case ["interior", var a] when Num(a, out n):
                part = "interior";
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Expects numbers that TryParse has accepted. A part other than body, top or interior is taken
    /// as a sign, and a kind other than "L" as the hanging board.
    /// </summary>
    public static Texture Draw(string part, string kind, int n, int c)
    {
        var sprite = part switch
        {
            "body" => Body(n, c),
            "top" => Top(n, c),
            "interior" => Interior(n),
            _ => kind == "L" ? Plate(n, c) : Board(n, c),
        };
        return sprite.Texture;
    }

    // ---- helpers ----

    static Func<Vector2, float> Minus(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
    /// <summary>
    /// The smaller distance is negative wherever either shape is, so the minimum joins them. Minus
    /// takes the maximum with the second distance negated, which keeps only points inside a and
    /// outside b.
    /// </summary>
    static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));
    /// <summary>
    /// Moves the edge outward by that many pixels: a point 2 outside becomes -1 when grown by 3. A
    /// negative amount shrinks the shape, which the signs use for their inner lines.
    /// </summary>
    static Func<Vector2, float> Grow(Func<Vector2, float> a, float by) => p => a(p) - by;
    /// <summary>
    /// The share of the top colour is the height between y0 and y1, held to 0 to 1 beyond them;
    /// with 0 and 240, y 60 gives a quarter. y0 and y1 must differ.
    /// </summary>
    static Func<Vector2, Color> Grad(float y0, float y1, Color bottom, Color top) => p => Color.Lerp(bottom, top, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));
    static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    static Color Tint(Color c, float f) => Color.Lerp(c, White, f);

    /// <summary>The house style: a darker outline, then a top-lit fill.</summary>
    static void Inked(ArtCanvas a, Func<Vector2, float> shape, Color fill, float outline = 3, float y0 = 0, float y1 = -1)
    {
        // The grown shape goes first and the fill then covers all but its rim. The outline
        // therefore lies outside the shape, which needs that much room to the canvas edge.
        a.Fill(Grow(shape, outline), Shade(fill, 0.78f));
        // A negative y1 means the canvas height, so by default the light runs over the whole
        // picture and a low part such as the base band gets mostly the darker end.
        if (y1 < 0) y1 = a.H;
        a.Fill(shape, Grad(y0, y1, Shade(fill, 0.94f), Tint(fill, 0.25f)));
    }

    /// <summary>
    /// A rectangle with a circle of radius halfWidth on top; height includes the circle, so it must
    /// be at least halfWidth. For half width 62 and height 128 from y 58, the rectangle ends at 124
    /// and the arch tops out at 186.
    /// </summary>
    static Func<Vector2, float> Arch(Vector2 bottomCentre, float halfWidth, float height) =>
        Union(ArtCanvas.RoundRect(bottomCentre + new Vector2(0, (height - halfWidth) / 2), new Vector2(halfWidth, (height - halfWidth) / 2), 0),
            ArtCanvas.Circle(bottomCentre + new Vector2(0, height - halfWidth), halfWidth));

    // ---- bodies: the front wall with an open window (left) and door (right) ----

    /// <summary>Where the openings of a body are, in the body's pixels; the interior shows through them.</summary>
    static (Func<Vector2, float> window, Func<Vector2, float> door) Openings(int n)
    {
        var w = BodySize.X;
        // Body repeats these positions as plain numbers for its bars, sills, flower box and door
        // knob, so moving an opening here means moving those too.
        return n switch
        {
            1 => (Arch(new Vector2(112, 58), 62, 128), Arch(new Vector2(w - 98, 14), 44, 150)),
            2 => (ArtCanvas.RoundRect(new Vector2(110, 118), new Vector2(62, 52), 10), ArtCanvas.RoundRect(new Vector2(w - 98, 88), new Vector2(42, 76), 12)),
            _ => (ArtCanvas.Circle(new Vector2(112, 122), 60), Arch(new Vector2(w - 98, 14), 46, 156)),
        };
    }

    static Sprite Body(int n, int c)
    {
        var (wall, trim, roof, _) = Sets[c - 1];
        var a = new ArtCanvas((int)BodySize.X, (int)BodySize.Y);
        var (window, door) = Openings(n);
        var holes = Union(window, door);
        var outer = n == 3
            ? ArtCanvas.RoundRect(new Vector2(BodySize.X / 2, BodySize.Y / 2), new Vector2(BodySize.X / 2 - 6, BodySize.Y / 2 - 2), 26)
            : ArtCanvas.RoundRect(new Vector2(BodySize.X / 2, BodySize.Y / 2), new Vector2(BodySize.X / 2 - 6, BodySize.Y / 2 - 2), 8);
        // The holes are cut 3 pixels wider because Inked then grows the shell by 3 for its
        // outline. The outline thus ends exactly at the opening's edge instead of narrowing it.
        var shell = Minus(outer, Grow(holes, 3));
        Inked(a, shell, wall);
        // Wall pattern inside the wall only.
        for (var k = 0; k < 9; k++)
        {
            Func<Vector2, float> line = n switch
            {
                2 => ArtCanvas.RoundRect(new Vector2(BodySize.X / 2, 26 + k * 24), new Vector2(BodySize.X / 2 - 10, 1.2f), 1),
                3 => ArtCanvas.RoundRect(new Vector2(30 + k * 38, BodySize.Y / 2), new Vector2(9, BodySize.Y / 2 - 10), 4),
                _ => ArtCanvas.RoundRect(new Vector2(24 + k * 40 + (k % 2) * 8, 188 + (k % 3) * 14), new Vector2(12, 4), 3),
            };
            // Keeps the pattern 12 pixels away from the openings, the width the frames take up
            // below.
            var inside = Minus(Minus(line, Grow(holes, 12)), Grow(p => -outer(p), 0));
            // Adding 8 to the outer distance leaves an unpatterned margin along the wall's edge: a
            // point 5 pixels inside has -5 + 8 = 3 and counts as outside.
            a.Fill(p => MathF.Max(inside(p), outer(p) + 8), (n == 3 ? Tint(trim, 0.35f) : Shade(wall, 0.93f)).WithAlpha(0.9f));
        }
        // Frames round the openings, a sill, a base band and a door knob.
        a.Fill(Minus(Grow(window, 9), Grow(window, 1)), White);
        // A ring is a grown opening minus a less grown one. White covers 1 to 9 pixels out and
        // this trim 9 to 12, so the opening itself stays clear.
        a.Fill(Minus(Grow(window, 12), Grow(window, 9)), Shade(trim, 0.85f));
        a.Fill(Minus(Grow(door, 9), Grow(door, 1)), White);
        a.Fill(Minus(Grow(door, 12), Grow(door, 9)), Shade(trim, 0.85f));
        if (n == 2)
        {
            // Window bars and a flower box.
            a.Fill(ArtCanvas.RoundRect(new Vector2(110, 118), new Vector2(3, 52), 1), White);
            a.Fill(ArtCanvas.RoundRect(new Vector2(110, 118), new Vector2(62, 3), 1), White);
            // The box spans y 44 to 68 and overlaps the window's lower edge at 66. The flowers
            // follow it so that they stand in front of box and bars.
            Inked(a, ArtCanvas.RoundRect(new Vector2(110, 56), new Vector2(74, 12), 5), roof, 2);
            foreach (var x in new[] { 62f, 92f, 128f, 158f })
            {
                a.Fill(ArtCanvas.Circle(new Vector2(x, 74), 9), Color.Hex("#FF8FB1"));
                a.Fill(ArtCanvas.Circle(new Vector2(x, 74), 3.5f), Color.Hex("#FFE27A"));
            }
        }
        else
        {
            // The sill's top reaches one pixel above the opening's lowest point in both styles: 59
            // against 58 for the arch, 63 against 62 for the circle.
            Inked(a, ArtCanvas.RoundRect(new Vector2(112, n == 1 ? 52 : 56), new Vector2(72, 7), 4), trim, 2);
        }
        if (n == 3)
        {
            a.Fill(ArtCanvas.RoundRect(new Vector2(112, 122), new Vector2(60, 3), 1), White);
            a.Fill(ArtCanvas.RoundRect(new Vector2(112, 122), new Vector2(3, 60), 1), White);
        }
        // The base band stands clear of the picture's lower edge, so its rounded foot and outline are whole.
        Inked(a, Minus(ArtCanvas.RoundRect(new Vector2(BodySize.X / 2, 13), new Vector2(BodySize.X / 2 - 4, 9), 6), Grow(door, 10)), trim, 2);
        // At x 292, just inside the door's right edge, which lies between 304 and 308 depending on
        // the style.
        a.Fill(ArtCanvas.Circle(new Vector2(BodySize.X - 98 + 30, 80), 6), Color.Hex("#E7B84A"));
        return a.ToSprite(Name("body", n, c));
    }

    // ---- roofs: they sit on the body's top edge ----

    static Sprite Top(int n, int c)
    {
        var (_, trim, roof, roofDark) = Sets[c - 1];
        var a = new ArtCanvas((int)TopSize.X, (int)TopSize.Y);
        var cx = TopSize.X / 2;
        switch (n)
        {
            case 1:
            {
                // A gable with a round window and an eave band.
                Inked(a, ArtCanvas.Polygon([new(10, 30), new(cx, TopSize.Y - 8), new(TopSize.X - 10, 30)]), roof);
                // Smaller than the roof drawn above, so the tile lines clipped to it stay off the
                // roof's outline.
                var gable = ArtCanvas.Polygon([new(18, 32), new(cx, TopSize.Y - 16), new(TopSize.X - 18, 32)]);
                for (var k = 0; k < 6; k++)
                {
                    var line = ArtCanvas.RoundRect(new Vector2(cx, 46 + k * 18), new Vector2(200, 1.5f), 1);
                    a.Fill(p => MathF.Max(line(p), gable(p)), roofDark.WithAlpha(0.45f));
                }
                Inked(a, ArtCanvas.Circle(new Vector2(cx, 72), 20), Cream, 3);
                a.Fill(ArtCanvas.RoundRect(new Vector2(cx, 72), new Vector2(2, 18), 1), trim);
                a.Fill(ArtCanvas.RoundRect(new Vector2(cx, 72), new Vector2(18, 2), 1), trim);
                // Drawn last to cover the gable's lower edge at y 30.
                Inked(a, ArtCanvas.RoundRect(new Vector2(cx, 22), new Vector2(cx - 4, 14), 10), roofDark, 2);
                break;
            }
            case 2:
            {
                // A flat top with a striped, scalloped awning.
                Inked(a, ArtCanvas.RoundRect(new Vector2(cx, 124), new Vector2(cx - 30, 22), 10), roofDark);
                Inked(a, ArtCanvas.RoundRect(new Vector2(cx, 146), new Vector2(cx - 50, 6), 4), trim, 2);
                var band = ArtCanvas.Polygon([new(4, 40), new(30, 104), new(TopSize.X - 30, 104), new(TopSize.X - 4, 40)]);
                // Eight circles 51.4 apart with radius 26 just overlap, and together span x 4 to
                // 416, the width of the band's lower edge.
                var scallops = Enumerable.Range(0, 8).Select(k => ArtCanvas.Circle(new Vector2(30 + k * 51.4f, 40), 26)).ToArray();
                Func<Vector2, float> awning = p =>
                {
                    var scallop = float.MaxValue;
                    foreach (var circle in scallops) scallop = MathF.Min(scallop, circle(p));
                    // The term p.Y - 40 cuts away the circles' upper halves, so only the scallops
                    // hanging below the band are added to it.
                    return MathF.Min(band(p), MathF.Max(scallop, p.Y - 40));
                };
                a.Fill(Grow(awning, 3), Shade(roof, 0.78f));
                a.Fill(awning, White);
                // Steps by two, so coloured stripes alternate with the white laid down before. The
                // x below must match the scallop centres.
                for (var k = 0; k < 8; k += 2)
                {
                    var x = 30 + k * 51.4f;
                    // The upper corners lean towards the middle by 0.12 of the stripe's distance
                    // from it, following the narrowing band. For x 30 that distance is -180, so
                    // they shift right by 21.6.
                    var stripe = ArtCanvas.Polygon([new(x - 25, 14), new(x - 25, 40), new(x - 20 - (x - cx) * 0.12f, 104), new(x + 26 - (x - cx) * 0.12f, 104), new(x + 26, 40), new(x + 26, 14)]);
                    a.Fill(p => MathF.Max(stripe(p), awning(p)), Grad(0, 104, roof, Tint(roof, 0.2f)));
                }
                break;
            }
            default:
            {
                // A rounded mansard with a chimney and two dormers.
                Inked(a, ArtCanvas.RoundRect(new Vector2(TopSize.X - 96, 130), new Vector2(16, 24), 4), Shade(trim, 0.9f), 2);
                Inked(a, ArtCanvas.RoundRect(new Vector2(cx, 70), new Vector2(cx - 16, 54), 48), roof);
                foreach (var x in new[] { cx - 80, cx + 80 })
                {
                    Inked(a, Arch(new Vector2(x, 40), 22, 62), Cream, 3);
                    a.Fill(ArtCanvas.RoundRect(new Vector2(x, 64), new Vector2(2, 22), 1), trim);
                }
                Inked(a, ArtCanvas.RoundRect(new Vector2(cx, 22), new Vector2(cx - 4, 14), 10), roofDark, 2);
                break;
            }
        }
        return a.ToSprite(Name("top", n, c));
    }

    // ---- interiors: seen through the window and the door ----

    static Sprite Interior(int n)
    {
        var s = InteriorSize;
        var a = new ArtCanvas((int)s.X, (int)s.Y);
        var (back, floor) = n switch
        {
            1 => (Color.Hex("#FFF1E0"), Color.Hex("#E9C9A4")),
            2 => (Color.Hex("#EEF6FF"), Color.Hex("#C9D6E8")),
            _ => (Color.Hex("#FFF4F8"), Color.Hex("#E8C6D4")),
        };
        // Fills the whole picture, so there is a wall behind each opening wherever the interior
        // lies.
        a.Fill(ArtCanvas.RoundRect(s / 2, s / 2, 0), Grad(0, s.Y, Shade(back, 0.9f), back));
        a.Fill(ArtCanvas.RoundRect(new Vector2(s.X / 2, 14), new Vector2(s.X / 2, 14), 0), floor);
        // A warm pendant lamp glow over everything.
        var glow = Color.Hex("#FFF6C8");
        // Strongest at the top centre with alpha 0.55, fading to 0.05 at the circle's rim 150
        // pixels away. The furnishings are painted later and lie on top of it.
        a.Fill(ArtCanvas.Circle(new Vector2(s.X / 2, s.Y), 150), p => glow.WithAlpha(MathF.Max(0, 0.55f - Vector2.Distance(p, new Vector2(s.X / 2, s.Y)) / 300)));
        Color[] clothes = [Color.Hex("#FF8FB1"), Color.Hex("#8FD3FE"), Color.Hex("#FFD45C"), Color.Hex("#9C8FF5"), Color.Hex("#6FCDAA")];
        switch (n)
        {
            case 1:
            {
                // A rail of dresses on the left, a rail of shirts on the right.
                foreach (var (x0, off) in new[] { (40f, 0), (220f, 2) })
                {
                    a.Fill(ArtCanvas.RoundRect(new Vector2(x0 + 40, 168), new Vector2(62, 3), 2), Color.Hex("#B08A6A"));
                    for (var k = 0; k < 4; k++)
                    {
                        var x = x0 + 4 + k * 24;
                        // The offset starts the right rail at another colour, and the remainder
                        // wraps round the five colours: k 3 with offset 2 gives index 0.
                        var col = clothes[(k + off) % clothes.Length];
                        // A darker, slightly larger garment goes under the coloured one as its
                        // edge. Hems are 36 wide at a spacing of 24, so each garment overlaps the
                        // one before.
                        a.Fill(ArtCanvas.Polygon([new(x - 10, 156), new(x + 10, 156), new(x + 18, 80), new(x - 18, 80)]), Shade(col, 0.9f));
                        a.Fill(ArtCanvas.Polygon([new(x - 8, 154), new(x + 8, 154), new(x + 15, 84), new(x - 15, 84)]), col);
                    }
                }
                break;
            }
            case 2:
            {
                // Shelves of folded tops and a tall mirror.
                for (var r = 0; r < 3; r++)
                {
                    var y = 60 + r * 52;
                    a.Fill(ArtCanvas.RoundRect(new Vector2(110, y), new Vector2(90, 4), 2), Color.Hex("#B08A6A"));
                    for (var k = 0; k < 4; k++)
                        a.Fill(ArtCanvas.RoundRect(new Vector2(44 + k * 44, y + 16), new Vector2(17, 11), 5), clothes[(k + r) % clothes.Length]);
                }
                a.Fill(ArtCanvas.Ellipse(new Vector2(262, 110), new Vector2(38, 80)), Color.Hex("#E7B84A"));
                a.Fill(ArtCanvas.Ellipse(new Vector2(262, 110), new Vector2(31, 72)), Grad(40, 180, Color.Hex("#CFE7FF"), Color.Hex("#F4FAFF")));
                break;
            }
            default:
            {
                // A dress form, a potted plant and a hat on a stand.
                a.Fill(ArtCanvas.RoundRect(new Vector2(96, 40), new Vector2(4, 24), 2), Color.Hex("#8E7F8C"));
                a.Fill(ArtCanvas.Ellipse(new Vector2(96, 18), new Vector2(26, 6)), Color.Hex("#8E7F8C"));
                a.Fill(ArtCanvas.Polygon([new(72, 168), new(120, 168), new(130, 70), new(62, 70)]), clothes[0]);
                a.Fill(ArtCanvas.Ellipse(new Vector2(96, 170), new Vector2(26, 10)), Shade(clothes[0], 0.9f));
                a.Fill(ArtCanvas.Circle(new Vector2(96, 186), 8), Color.Hex("#8E7F8C"));
                a.Fill(ArtCanvas.RoundRect(new Vector2(262, 36), new Vector2(26, 26), 8), Color.Hex("#E9A27A"));
                // The leaves follow the pot because the lowest reach down to y 56, over the pot's
                // top at 62.
                foreach (var (dx, dy) in new[] { (-18f, 80f), (0f, 96f), (18f, 80f), (-8f, 112f), (10f, 110f) })
                    a.Fill(ArtCanvas.Ellipse(new Vector2(262 + dx, dy), new Vector2(14, 24)), Color.Hex("#6FCDAA"));
                a.Fill(ArtCanvas.RoundRect(new Vector2(180, 90), new Vector2(3, 56), 2), Color.Hex("#B08A6A"));
                a.Fill(ArtCanvas.Ellipse(new Vector2(180, 150), new Vector2(30, 8)), clothes[3]);
                a.Fill(ArtCanvas.Ellipse(new Vector2(180, 160), new Vector2(16, 14)), clothes[3]);
                break;
            }
        }
        return a.ToSprite(string.Format(CultureInfo.InvariantCulture, "Studio/interior_{0}", n));
    }

    // ---- signs ----

    /// <summary>The attached plate, small: its slices stretch it to the name's width.</summary>
    static Sprite Plate(int n, int c)
    {
        var (fill, edge) = SignSets[c - 1];
        var s = PlateSize;
        var a = new ArtCanvas((int)s.X, (int)s.Y);
        var centre = s / 2;
        Func<Vector2, float> shape = n switch
        {
            1 => ArtCanvas.RoundRect(centre, s / 2 - new Vector2(4, 4), 14),
            2 => ArtCanvas.RoundRect(centre, s / 2 - new Vector2(4, 4), s.Y / 2 - 4),
            _ => Ribbon(centre, s),
        };
        // The shapes stay at least 4 pixels from the picture's edge, which leaves room for this 3
        // pixel rim.
        a.Fill(Grow(shape, 3), edge);
        a.Fill(shape, Grad(0, s.Y, Shade(fill, 0.96f), fill));
        // A shrunken ribbon would carry the notches into the inner line, so style 3 uses a plain
        // rectangle from x 26 to 94, clear of the notch tips at 18 and 102.
        var inner = n == 3 ? ArtCanvas.RoundRect(centre, new Vector2(s.X / 2 - 26, s.Y / 2 - 13), 3) : Grow(shape, -7);
        a.Fill(Minus(inner, Grow(inner, -2)), edge.WithAlpha(0.7f));
        return a.ToSprite(SignName("L", n, c));
    }

    /// <summary>A ribbon: notched ends.</summary>
    static Func<Vector2, float> Ribbon(Vector2 centre, Vector2 s)
    {
        var box = ArtCanvas.RoundRect(centre, s / 2 - new Vector2(4, 6), 4);
        var notchL = ArtCanvas.Polygon([new(0, 10), new(18, centre.Y), new(0, s.Y - 10)]);
        var notchR = ArtCanvas.Polygon([new(s.X, 10), new(s.X - 18, centre.Y), new(s.X, s.Y - 10)]);
        // The same cut as Minus, with both notches joined first by the minimum.
        return p => MathF.Max(box(p), -MathF.Min(notchL(p), notchR(p)));
    }

    /// <summary>A board with a pointed bottom.</summary>
    static Func<Vector2, float> Pointed(Vector2 board)
    {
        var top = ArtCanvas.RoundRect(board + new Vector2(0, 12), new Vector2(62, 42), 10);
        // The triangle starts at y 50, above the rectangle's lower edge at 30, so the two overlap
        // and no seam shows.
        var point = ArtCanvas.Polygon([new(board.X - 62, board.Y - 10), new(board.X + 62, board.Y - 10), new(board.X, 2)]);
        return p => MathF.Min(top(p), point(p));
    }

    /// <summary>The hanging board on its bracket; the name is written on the board.</summary>
    static Sprite Board(int n, int c)
    {
        var (fill, edge) = SignSets[c - 1];
        var s = BoardSize;
        var a = new ArtCanvas((int)s.X, (int)s.Y);
        var metal = Color.Hex("#6E5A66");
        // Bracket along the top, two chains down to the board.
        a.Fill(ArtCanvas.RoundRect(new Vector2(s.X / 2, s.Y - 8), new Vector2(s.X / 2 - 4, 4), 3), metal);
        a.Fill(ArtCanvas.Circle(new Vector2(s.X - 8, s.Y - 8), 7), metal);
        // Three links per chain, each 14 tall and set 12 apart, so neighbours overlap by 2 and
        // read as joined.
        foreach (var x in new[] { 40f, s.X - 40 })
            for (var k = 0; k < 3; k++)
                a.Fill(Minus(ArtCanvas.Ellipse(new Vector2(x, s.Y - 22 - k * 12), new Vector2(4, 7)), ArtCanvas.Ellipse(new Vector2(x, s.Y - 22 - k * 12), new Vector2(1.5f, 4))), metal);
        var board = new Vector2(s.X / 2, 60);
        Func<Vector2, float> shape = n switch
        {
            1 => ArtCanvas.RoundRect(board, new Vector2(62, 54), 14),
            2 => ArtCanvas.Ellipse(board, new Vector2(66, 56)),
            _ => Pointed(board),
        };
        a.Fill(Grow(shape, 3), edge);
        // The gradient ends at 120 rather than at the canvas top, because the board fills only the
        // lower part under bracket and chains.
        a.Fill(shape, Grad(0, 120, Shade(fill, 0.95f), fill));
        a.Fill(Minus(Grow(shape, -7), Grow(shape, -9)), edge.WithAlpha(0.6f));
        return a.ToSprite(SignName("S", n, c));
    }

    /// <summary>
    /// Order matters: Decoration indexes this array, with 3 for the shadow, and a symbol's last
    /// digit selects its drawing. It must stay above Decorations, since static fields are
    /// initialised in textual order.
    /// </summary>
    static readonly string[] DecorationNames = ["StudioSymbol0", "StudioSymbol1", "StudioSymbol2", "StudioShadow"];

    /// <summary>The plate's symbols and the shadow, the same for every studio: drawn once and kept.</summary>
    public static readonly DrawnArt Decorations = new("studio-decorations", DecorationNames,
        name => (name == "StudioShadow" ? DrawShadow() : DrawSymbol(name[^1] - '0')).Texture);

    static Sprite Decoration(int k) => Decorations.SharedSprite(DecorationNames[k]);

    /// <summary>The decorations an attached plate may carry: a star, a ribbon bow and a heart; one sprite shared by every studio.</summary>
    public static Sprite Symbol(int index) => Decoration(index is 0 or 1 ? index : 2);

    static Sprite DrawSymbol(int index)
    {
        var a = new ArtCanvas(48, 48);
        var c = new Vector2(24, 24);
        switch (index)
        {
            case 0:
                a.Fill(ArtCanvas.Star(c, 22, 10), Color.Hex("#E7B84A"));
                a.Fill(ArtCanvas.Star(c, 18, 8), Color.Hex("#FFD45C"));
                break;
            case 1:
                // Two triangles meet at the centre, and the knot is drawn after them to cover the
                // joint.
                a.Fill(ArtCanvas.Polygon([new(24, 24), new(4, 40), new(4, 8)]), Color.Hex("#FF8FB1"));
                a.Fill(ArtCanvas.Polygon([new(24, 24), new(44, 40), new(44, 8)]), Color.Hex("#FF8FB1"));
                a.Fill(ArtCanvas.Circle(c, 7), Color.Hex("#E85583"));
                break;
            default:
                a.Fill(ArtCanvas.Heart(new Vector2(24, 4), 40), Color.Hex("#E85583"));
                a.Fill(ArtCanvas.Heart(new Vector2(24, 8), 33), Color.Hex("#FF8FB1"));
                break;
        }
        return a.ToSprite("StudioSymbol" + index);
    }

    /// <summary>The soft ellipse under a building; one sprite shared by every studio.</summary>
    public static Sprite Shadow() => Decoration(3);

    static Sprite DrawShadow()
    {
        var a = new ArtCanvas(440, 48);
        // Dividing by the radii turns the offset into 0 at the centre and 1 at the rim. Alpha
        // falls from 0.20 through 0.12 halfway to 0.04 at the edge.
        a.Fill(ArtCanvas.Ellipse(new Vector2(220, 24), new Vector2(214, 20)), p =>
            Ink.WithAlpha(0.16f * Math.Clamp(1 - ((p - new Vector2(220, 24)) / new Vector2(214, 20)).Length(), 0, 1) + 0.04f));
        return a.ToSprite("StudioShadow");
    }

    /// <summary>
    /// Builds the same form that TryParse splits at the underscores, so a change here needs one
    /// there; the same holds for SignName.
    /// </summary>
    static string Name(string part, int n, int c) => string.Format(CultureInfo.InvariantCulture, "Studio/{0}_{1}_{2}", part, n, c);
    static string SignName(string kind, int n, int c) => string.Format(CultureInfo.InvariantCulture, "Studio/sign_{0}_{1}_{2}", kind, n, c);
}
