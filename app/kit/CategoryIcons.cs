/*
 * Supplies tab icons through two routes: resource providers that answer with PNG bytes or decoded
 * pixels, and Load, which returns a sprite. Both read from Art, whose workers call Draw for each
 * path and keep the result on disk per build. Draw picks a glyph from one of two tables, paints a
 * disc and then lets the glyph paint over it. Register must run once to add the providers and
 * start the workers. Load asks Art first whether or not Register added anything, and a picture not
 * yet made is then made on the calling thread.
 */
namespace Lumvex.App.Kit;

/// <summary>
/// The wardrobe's built-in tab icons, drawn in code: "Icon/{category icon}_off" and "_on" (a glyph on a soft
/// disc, lit on the accent) and "Icon/{sub-category icon}" (a glyph on a pastel disc), 96 pixels each.
/// </summary>
public static class CategoryIcons
{
    /// <summary>
    /// The disc radii and glyph coordinates are plain numbers for a 96 square, so changing only
    /// this value shifts the disc centre and leaves the shapes where they are.
    /// </summary>
    public const int Size = 96;
    public const string Prefix = "Icon/";
    static readonly Color Ink = Look.Text;
    static readonly Color Dim = Look.TextSecondary;

    /// <summary>Shapes of a glyph in a 96 square (y up), each filled in turn; a shape's colour may be the glyph colour.</summary>
    delegate void Glyph(ArtCanvas a, Color ink);

    /// <summary>
    /// Keys carry no "_on" or "_off". Each one yields both states under its own name and under the
    /// market name, except "icn_Cateall", which has no market twin: 8 keys give 16 + 14 = 30 paths.
    /// This table and Subs must stay declared above Art, because static fields initialise in
    /// textual order and Art's initialiser reads the keys of both.
    /// </summary>
    static readonly IReadOnlyDictionary<string, Glyph> Categories = new Dictionary<string, Glyph>(StringComparer.Ordinal)
    {
        ["icn_CateWearing"] = Hanger,
        ["icn_Cateall"] = Grid,
        ["icn_CateHair"] = (a, c) => HairGlyph(a, c, front: true),
        ["icn_CateFace"] = FaceGlyph,
        ["icn_CateClothes"] = Shirt,
        ["icn_CateAccessory"] = Bow,
        ["icn_CateRoom"] = House,
        ["icn_CateSpecial"] = (a, c) => a.Fill(ArtCanvas.Star(new Vector2(48, 46), 30, 13), c),
    };

    /// <summary>
    /// These icons have a single state, so a key is the whole name after "Icon/" and gives one
    /// path. The glyph is drawn in Ink over its own disc colour.
    /// </summary>
    static readonly IReadOnlyDictionary<string, (Color Disc, Glyph Draw)> Subs = new Dictionary<string, (Color Disc, Glyph Draw)>(StringComparer.Ordinal)
    {
        ["icn_Mkt_Sub_front_hair"] = (Color.Hex("#FFD9E6"), (a, c) => HairGlyph(a, c, front: true)),
        ["icn_Mkt_Sub_back_hair"] = (Color.Hex("#FFE4CC"), (a, c) => HairGlyph(a, c, front: false)),
        ["icn_Mkt_Sub_eyebrow"] = (Color.Hex("#E9E4FF"), Brows),
        ["icn_Mkt_Sub_eye"] = (Color.Hex("#DDEFFF"), Eye),
        ["icn_Mkt_Sub_nose"] = (Color.Hex("#FFE9D6"), Nose),
        ["icn_Mkt_Sub_mouth"] = (Color.Hex("#FFD9E6"), Mouth),
        ["icn_Mkt_Sub_blusher"] = (Color.Hex("#FFE1EB"), Blush),
        ["icn_Mkt_Sub_tops"] = (Color.Hex("#E3F6EE"), Shirt),
        ["icn_Mkt_Sub_bottoms"] = (Color.Hex("#DDEFFF"), Trousers),
        ["icn_Mkt_Sub_dress"] = (Color.Hex("#FFD9E6"), Dress),
        ["icn_Mkt_Sub_outer"] = (Color.Hex("#E9E4FF"), Coat),
        ["icn_Mkt_Sub_shoes"] = (Color.Hex("#FFE9D6"), Shoe),
        ["icn_Mkt_Sub_socks"] = (Color.Hex("#E3F6EE"), Sock),
        ["icn_Mkt_Sub_hat"] = (Color.Hex("#FFF0C2"), Hat),
        ["icn_Mkt_Sub_bag"] = (Color.Hex("#FFE1EB"), Bag),
        ["icn_Mkt_Sub_background"] = (Color.Hex("#DDEFFF"), Picture),
        ["icn_Mkt_Sub_floor"] = (Color.Hex("#FFE9D6"), Rug),
        ["icn_Mkt_Sub_furniture"] = (Color.Hex("#E3F6EE"), Sofa),
        ["icn_Mkt_Sub_wall_decor"] = (Color.Hex("#FFF0C2"), Frame),
        ["icn_Mkt_Sub_special"] = (Color.Hex("#E9E4FF"), (a, c) => a.Fill(ArtCanvas.Star(new Vector2(48, 46), 26, 11), c)),
    };

    /// <summary>Every icon path this source draws.</summary>
    public static IEnumerable<string> Paths =>
        Categories.Keys.Concat(Categories.Keys.Where(k => k != "icn_Cateall").Select(k => MarketPrefix + k["icn_Cate".Length..]))
            .SelectMany(k => new[] { Prefix + k + "_off", Prefix + k + "_on" }).Concat(Subs.Keys.Select(k => Prefix + k));

    /// <summary>The icons drawn once and kept; made on workers from registration on, so no tab draws on the frame.</summary>
    static readonly DrawnArt Art = new("category-icons", Paths.ToArray(),
        path => (Draw(path[Prefix.Length..]) ?? throw new ArgumentException(path)).Texture);

    /// <summary>
    /// Held in fields so that HasProvider and AddProvider are given the same delegate instance. A
    /// path outside the set gives null.
    /// </summary>
    static readonly Func<string, byte[]?> BytesProvider = path => Art.Png(Bare(path));
    static readonly Func<string, DecodedImage?> ImageProvider = path => Art.Image(Bare(path));

    /// <summary>
    /// Art's keys have no extension, so "Icon/icn_Cateall_on.png" is looked up as
    /// "Icon/icn_Cateall_on". The match is case-sensitive.
    /// </summary>
    static string Bare(string path) => path.EndsWith(".png", StringComparison.Ordinal) ? path[..^4] : path;

    public static void Register()
    {
        // Comes before the probe below, which on a second call would be answered by this class's
        // own provider and could wait for a drawing.
        if (Resources.HasProvider(BytesProvider)) return;
        // One icon stands for the whole set: if another source already supplies it, none of the
        // drawn providers are added and no workers start.
        if (Resources.LoadBytes(Prefix + "icn_CateClothes_on", ".png") != null) return;
        Resources.AddProvider(BytesProvider);
        Resources.AddImageProvider(ImageProvider);
        Art.Prepare();
    }

    /// <summary>The sprite of a built-in icon (one shared sprite per drawn icon), or none when nothing draws it.</summary>
    public static Sprite? Load(string path)
    {
        // Matches only the exact path without ".png". Anything else goes through Resources, and
        // Sprite.FromTexture is called again on each request.
        if (Art.Knows(path)) return Art.SharedSprite(path);
        var tex = Resources.LoadTexture(path);
        return tex == null ? null : Sprite.FromTexture(tex, 100, path);
    }

    /// <summary>
    /// Takes the name without "Icon/" and returns null when neither table has it, which Art's draw
    /// callback turns into an ArgumentException. Fills run back to front, so the disc has to come
    /// before the glyph.
    /// </summary>
    static Sprite? Draw(string name)
    {
        var a = new ArtCanvas(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        if (Subs.TryGetValue(name, out var sub))
        {
            // The white circle is 3 pixels larger in radius than the coloured one above it, which
            // leaves a white rim.
            a.Fill(ArtCanvas.Circle(c, 46), Color.White);
            a.Fill(ArtCanvas.Circle(c, 43), a.Vertical(Shade(sub.Disc, 0.94f), sub.Disc));
            sub.Draw(a, Ink);
            return a.ToSprite(name);
        }
        var on = name.EndsWith("_on", StringComparison.Ordinal);
        // Cuts the state suffix: "icn_Mkt_Cate_Hair_off" becomes "icn_Mkt_Cate_Hair", which
        // MarketAlias maps to "icn_CateHair". A name with neither suffix gives null and is refused
        // below.
        var key = on ? name[..^3] : name.EndsWith("_off", StringComparison.Ordinal) ? name[..^4] : null;
        if (key == null || !Categories.TryGetValue(MarketAlias(key), out var glyph)) return null;
        if (on)
        {
            a.Fill(ArtCanvas.Circle(c, 46), a.Vertical(Look.AccentPressed, Color.Hex("#FF8FB1")));
            // House compares its colour with exactly this white to recognise the lit state, so
            // changing it here changes the door there.
            glyph(a, Color.White);
        }
        else
        {
            a.Fill(ArtCanvas.Circle(c, 46), Look.SurfaceTint);
            glyph(a, Dim);
        }
        return a.ToSprite(name);
    }

    /// <summary>The market's category icons ("icn_Mkt_Cate_" + name) draw the wardrobe's glyph of that name.</summary>
    static string MarketAlias(string key) =>
        key.StartsWith(MarketPrefix, StringComparison.Ordinal) ? "icn_Cate" + key[MarketPrefix.Length..] : key;

    /// <summary>
    /// Paths builds market names with this prefix and MarketAlias takes it off again, so both must
    /// keep using the same value.
    /// </summary>
    const string MarketPrefix = "icn_Mkt_Cate_";

    /// <summary>
    /// Scales the colour channels and keeps alpha; 0.94 darkens the foot of a disc's gradient by 6
    /// percent.
    /// </summary>
    static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    static Vector2 V(float x, float y) => new(x, y);
    /// <summary>
    /// Reads x, y pairs, so ten numbers make five points, and an odd last number is dropped. The
    /// outline closes itself: do not repeat the first point at the end, as a zero-length edge
    /// divides zero by zero in Polygon.
    /// </summary>
    static Func<Vector2, float> Poly(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (var i = 0; i < v.Length; i++) v[i] = V(xy[2 * i], xy[2 * i + 1]);
        return ArtCanvas.Polygon(v);
    }
    /// <summary>
    /// A band centred on the outline, half its width on either side: a circle of radius 7 with
    /// width 5 covers radii 4.5 to 9.5.
    /// </summary>
    static Func<Vector2, float> Ring(Func<Vector2, float> shape, float width) => p => MathF.Abs(shape(p)) - width / 2;
    /// <summary>
    /// The larger of the two values is negative only inside a and outside b, which cuts b out of a.
    /// </summary>
    static Func<Vector2, float> Minus(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    // ---- glyphs ----

    // Four tiles: every category at once.
    static void Grid(ArtCanvas a, Color c)
    {
        // Tiles reach 9 pixels either side of their centres, 27 to 45 and 51 to 69, leaving a gap
        // of 6.
        foreach (var x in new[] { 36f, 60f })
            foreach (var y in new[] { 36f, 60f })
                a.Fill(ArtCanvas.RoundRect(V(x, y), V(9, 9), 4), c);
    }

    static void Hanger(ArtCanvas a, Color c)
    {
        // The triangular hole ends at y 34, exactly where the rounded bar drawn last has its top
        // edge.
        a.Fill(Minus(Poly(48, 60, 80, 34, 80, 28, 16, 28, 16, 34), Poly(48, 53, 70, 34, 26, 34)), c);
        a.Fill(Ring(ArtCanvas.Circle(V(48, 68), 7), 5), c);
        a.Fill(ArtCanvas.RoundRect(V(48, 31), V(32, 3), 3), c);
    }

    static void HairGlyph(ArtCanvas a, Color c, bool front)
    {
        // The faint head goes down first so that the hair covers it.
        a.Fill(ArtCanvas.Ellipse(V(48, 50), V(24, 27)), c.WithAlpha(0.35f));
        if (front)
        {
            // The cut-out sits 6 pixels right of the hair's centre, so the fringe is heavier on
            // the left.
            a.Fill(Minus(ArtCanvas.Ellipse(V(48, 56), V(28, 26)), ArtCanvas.Ellipse(V(54, 40), V(20, 18))), c);
        }
        else
        {
            a.Fill(ArtCanvas.Ellipse(V(48, 56), V(28, 24)), c);
            a.Fill(ArtCanvas.RoundRect(V(48, 32), V(28, 14), 12), c);
        }
    }

    static void FaceGlyph(ArtCanvas a, Color c)
    {
        a.Fill(Ring(ArtCanvas.Circle(V(48, 48), 27), 6), c);
        a.Fill(ArtCanvas.Ellipse(V(38, 54), V(4, 6)), c);
        a.Fill(ArtCanvas.Ellipse(V(58, 54), V(4, 6)), c);
        // The cutting ellipse is 5 pixels higher and slightly wider, leaving a smile 6 pixels
        // thick in the middle that thins towards its ends.
        a.Fill(Minus(ArtCanvas.Ellipse(V(48, 38), V(11, 7)), ArtCanvas.Ellipse(V(48, 43), V(12, 6))), c);
    }

    /// <summary>
    /// Serves both the clothes tab and the tops icon, so an edit changes both. The last point, at y
    /// 64 between shoulders at 72, is the neckline.
    /// </summary>
    static void Shirt(ArtCanvas a, Color c) =>
        a.Fill(Poly(36, 72, 24, 66, 14, 50, 24, 44, 30, 52, 30, 22, 66, 22, 66, 52, 72, 44, 82, 50, 72, 66, 60, 72, 48, 64), c);

    static void Trousers(ArtCanvas a, Color c) => a.Fill(Poly(30, 72, 66, 72, 70, 20, 54, 20, 48, 54, 42, 20, 26, 20), c);

    static void Dress(ArtCanvas a, Color c) => a.Fill(Poly(38, 74, 58, 74, 56, 56, 74, 20, 22, 20, 40, 56), c);

    static void Coat(ArtCanvas a, Color c)
    {
        a.Fill(Poly(36, 74, 22, 66, 16, 22, 80, 22, 74, 66, 60, 74, 48, 56), c);
        // The front seam must follow the body, which would otherwise paint over it. It ends at y
        // 54, just under the neckline point at 56.
        a.Fill(ArtCanvas.RoundRect(V(48, 38), V(1.5f, 16), 1), Color.White.WithAlpha(0.8f));
    }

    static void Shoe(ArtCanvas a, Color c)
    {
        a.Fill(Poly(24, 60, 38, 60, 44, 44, 70, 36, 78, 30, 78, 24, 22, 24), c);
        // The sole reaches y 25 and the upper starts at 24, an overlap that avoids a seam between
        // the soft edges.
        a.Fill(ArtCanvas.RoundRect(V(50, 22), V(28, 3), 2), c);
    }

    static void Sock(ArtCanvas a, Color c)
    {
        a.Fill(Poly(36, 76, 56, 76, 56, 40, 70, 32, 66, 20, 40, 28, 36, 36), c);
        a.Fill(ArtCanvas.RoundRect(V(46, 72), V(10, 4), 2), Color.White.WithAlpha(0.7f));
    }

    static void Hat(ArtCanvas a, Color c)
    {
        a.Fill(ArtCanvas.Ellipse(V(48, 34), V(36, 8)), c);
        a.Fill(ArtCanvas.RoundRect(V(48, 50), V(20, 18), 10), c);
        // The band is as wide as the crown and keeps the accent colour whatever colour is passed
        // in.
        a.Fill(ArtCanvas.RoundRect(V(48, 40), V(20, 3), 1), Look.Accent);
    }

    static void Bag(ArtCanvas a, Color c)
    {
        a.Fill(Ring(ArtCanvas.Ellipse(V(48, 58), V(14, 14)), 5), c);
        // The body's top is at y 56, so it swallows the lower part of the ring and only an arch
        // shows as the handle.
        a.Fill(ArtCanvas.RoundRect(V(48, 38), V(26, 18), 8), c);
    }

    static void Bow(ArtCanvas a, Color c)
    {
        a.Fill(Poly(46, 48, 18, 66, 18, 30), c);
        a.Fill(Poly(50, 48, 78, 66, 78, 30), c);
        // The knot covers the inner tips of both wings, which stop 4 pixels apart.
        a.Fill(ArtCanvas.Circle(V(48, 48), 9), c);
    }

    static void House(ArtCanvas a, Color c)
    {
        a.Fill(Poly(48, 78, 82, 48, 74, 48, 74, 18, 22, 18, 22, 48, 14, 48), c);
        // White means the lit tab, where the door takes the accent colour. Otherwise it takes the
        // unlit disc's own fill and looks cut out of the house.
        a.Fill(ArtCanvas.RoundRect(V(48, 28), V(8, 10), 3), c == Color.White ? Look.Accent : Look.SurfaceTint);
    }

    static void Brows(ArtCanvas a, Color c)
    {
        // Each brow is 7 pixels thick at its centre: the ellipse tops out at y 58 and the cut at
        // 51.
        a.Fill(Minus(ArtCanvas.Ellipse(V(32, 48), V(16, 10)), ArtCanvas.Ellipse(V(32, 42), V(17, 9))), c);
        a.Fill(Minus(ArtCanvas.Ellipse(V(64, 48), V(16, 10)), ArtCanvas.Ellipse(V(64, 42), V(17, 9))), c);
    }

    static void Eye(ArtCanvas a, Color c)
    {
        a.Fill(ArtCanvas.Ellipse(V(48, 48), V(28, 17)), Color.White);
        // Ellipse distances are scaled by the smaller radius, so this outline is 4 pixels thick at
        // top and bottom but about 6.6 at the corners.
        a.Fill(Ring(ArtCanvas.Ellipse(V(48, 48), V(28, 17)), 4), c);
        a.Fill(ArtCanvas.Circle(V(48, 48), 11), c);
        a.Fill(ArtCanvas.Circle(V(52, 52), 3.5f), Color.White);
    }

    static void Nose(ArtCanvas a, Color c) =>
        a.Fill(Ring(Poly(50, 70, 42, 36, 54, 34), 4), c);

    static void Mouth(ArtCanvas a, Color c)
    {
        a.Fill(Minus(ArtCanvas.Ellipse(V(48, 46), V(24, 16)), ArtCanvas.Ellipse(V(48, 58), V(28, 14))), Look.AccentPressed);
        // Outlines the same crescent as the fill above, so the two shapes must be edited together.
        a.Fill(Ring(Minus(ArtCanvas.Ellipse(V(48, 46), V(24, 16)), ArtCanvas.Ellipse(V(48, 58), V(28, 14))), 2), c);
    }

    static void Blush(ArtCanvas a, Color c)
    {
        a.Fill(ArtCanvas.Ellipse(V(30, 44), V(14, 9)), Look.Accent.WithAlpha(0.7f));
        a.Fill(ArtCanvas.Ellipse(V(66, 44), V(14, 9)), Look.Accent.WithAlpha(0.7f));
        // Only the star takes the passed colour; the cheeks stay accent.
        a.Fill(ArtCanvas.Star(V(48, 66), 8, 3.5f), c);
    }

    static void Picture(ArtCanvas a, Color c)
    {
        a.Fill(Ring(ArtCanvas.RoundRect(V(48, 48), V(28, 22), 5), 5), c);
        a.Fill(Poly(24, 30, 40, 50, 52, 38, 60, 46, 72, 30), c);
        a.Fill(ArtCanvas.Circle(V(62, 60), 5), Look.Warning);
    }

    static void Rug(ArtCanvas a, Color c)
    {
        a.Fill(Poly(14, 30, 30, 58, 82, 58, 66, 30), c);
        a.Fill(Ring(Poly(24, 35, 35, 53, 74, 53, 62, 35), 3), Color.White.WithAlpha(0.8f));
    }

    static void Sofa(ArtCanvas a, Color c)
    {
        // Back, seat and legs overlap in one colour, so no seams show between them.
        a.Fill(ArtCanvas.RoundRect(V(48, 52), V(24, 14), 7), c);
        a.Fill(ArtCanvas.RoundRect(V(48, 36), V(34, 10), 6), c);
        a.Fill(ArtCanvas.RoundRect(V(24, 24), V(3, 6), 2), c);
        a.Fill(ArtCanvas.RoundRect(V(72, 24), V(3, 6), 2), c);
    }

    static void Frame(ArtCanvas a, Color c)
    {
        a.Fill(Poly(48, 78, 36, 62, 60, 62), c);
        a.Fill(Ring(ArtCanvas.RoundRect(V(48, 42), V(22, 20), 3), 5), c);
        // Heart takes its bottom tip, not its centre: a tip at y 32 and a height of about 20
        // centre it on the frame's y of 42.
        a.Fill(ArtCanvas.Heart(V(48, 32), 20), Look.Accent);
    }
}
