/*
 * Draws the help illustrations from simple shapes and hands them out as PNG bytes through the
 * resource system. Register adds Provide as a source; a request then goes from Provide to the
 * matching drawing in Pictures, and the encoded result is kept in Made, a cache shared behind a
 * lock. Load works from the other end: it asks Resources for a texture and wraps it as a sprite,
 * so Register has to run before it can find these pictures. The drawing helpers place shapes in
 * canvas pixels with y growing upwards, and a later fill covers an earlier one where they overlap.
 */
using System.Collections.Frozen;

namespace Lumvex.App.Accounts.Settings;

/// <summary>
/// The pictures of the FAQ and the guide, drawn in code in the look's palette on first request and served to
/// the built-in resources as "FAQ/&lt;name&gt;.png" and "Guide/&lt;name&gt;.png".
/// </summary>
public static class HelpPictures
{
    /// <summary>
    /// Canvas size in pixels. Backdrop scales with it, but the other drawings use fixed coordinates
    /// such as the middle column x = 320, so a new size moves the background and leaves the motifs
    /// where they are.
    /// </summary>
    public const int Width = 640, Height = 340;

    static readonly Color Ink = Look.Text;
    static readonly Color Pink = Look.Accent, Lilac = Look.Secondary;
    static readonly Color Cream = Color.Hex("#FFF1F6"), Mint = Color.Hex("#8FDDBE"), Peach = Color.Hex("#FFC9A8"), Sky = Color.Hex("#9FD2FF");

    /// <summary>Every picture by its path below the two folders.</summary>
    static readonly FrozenDictionary<string, Action<ArtCanvas>> Pictures = new Dictionary<string, Action<ArtCanvas>>(StringComparer.Ordinal)
    {
        ["FAQ/acorn"] = a => { Backdrop(a, Color.Hex("#FFE9D6"), Color.Hex("#FFF6EC")); Acorn(a, new Vector2(320, 160), 120); Sparkles(a, Look.Warning); },
        ["FAQ/account"] = a => { Backdrop(a, Color.Hex("#FFE1EB"), Cream); Padlock(a, new Vector2(320, 160), 110); },
        ["FAQ/language"] = a => { Backdrop(a, Color.Hex("#DDEFFF"), Color.Hex("#F2F8FF")); Bubbles(a); },
        ["FAQ/storage"] = a => { Backdrop(a, Color.Hex("#DDF5EA"), Color.Hex("#F2FBF7")); Photos(a); },
        ["Guide/dressup"] = a => { Backdrop(a, Color.Hex("#FFE1EB"), Color.Hex("#E9E4FF")); Hanger(a, new Vector2(320, 290)); Shirt(a, new Vector2(320, 120), Pink); },
        ["Guide/room"] = a => { Backdrop(a, Color.Hex("#E9E4FF"), Cream); Room(a); },
        ["Guide/friends"] = a => { Backdrop(a, Color.Hex("#FFE1EB"), Cream); Friends(a); },
        ["Guide/shop"] = a => { Backdrop(a, Color.Hex("#FFE9D6"), Color.Hex("#FFE1EB")); Bag(a, new Vector2(320, 150)); Acorn(a, new Vector2(450, 110), 60); },
        ["Guide/snap"] = a => { Backdrop(a, Color.Hex("#DDEFFF"), Color.Hex("#E9E4FF")); Camera(a, new Vector2(320, 160)); Sparkles(a, Pink); },
    }.ToFrozenDictionary(StringComparer.Ordinal);

    // immutable cache: each picture is drawn from constant code alone, so its bytes are the same for every run.
    static readonly Dictionary<string, byte[]> Made = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => Pictures.Keys;

    public static void Register() => Resources.AddProvider(Provide);

    /// <summary>PNG bytes for a known picture path (with or without ".png"); null for anything else.</summary>
    public static byte[]? Provide(string path)
    {
        // Both forms lead to one cache key: "FAQ/acorn.png" and "FAQ/acorn" become "FAQ/acorn".
        // The comparison is ordinal, so "faq/acorn" or ".PNG" finds nothing.
        var key = path.EndsWith(".png", StringComparison.Ordinal) ? path[..^4] : path;
        if (!Pictures.TryGetValue(key, out var draw)) return null;
        // The lock covers the lookup and later the store, not the drawing between them. Two
        // threads asking for a new picture at once may both draw it; the later store replaces an
        // equal array.
        lock (Made)
        {
            // This is the cached array itself, not a copy, so a caller that wrote into it would
            // change the picture for later requests.
            if (Made.TryGetValue(key, out var bytes)) return bytes;
        }
        var canvas = new ArtCanvas(Width, Height);
        draw(canvas);
        var sprite = canvas.ToSprite(key);
        var png = sprite.Texture.EncodeToPng();
        // The texture serves only as a step towards the PNG; it is released here because nothing
        // keeps the sprite after this method.
        sprite.Texture.Release();
        lock (Made) Made[key] = png;
        return png;
    }

    /// <summary>The built-in picture at <paramref name="path"/> as a sprite; none when there is no such picture.</summary>
    public static Sprite? Load(string path)
    {
        var tex = Resources.LoadTexture(path);
        if (tex == null)
        {
            Log.Warning($"help picture \"{path}\" is missing");
            return null;
        }
        // The sprite is named after the last path segment: "Guide/shop" gives "shop". Without a
        // slash LastIndexOf returns -1, the slice starts at 0 and the whole path is the name.
        return Sprite.FromTexture(tex, 100f, path[(path.LastIndexOf('/') + 1)..]);
    }

    // ---- drawing ----

    static void Backdrop(ArtCanvas a, Color bottom, Color top)
    {
        // Shapes are functions of a point that go below zero inside, and a rounded rectangle takes
        // its centre and half its size. Centre (320, 170) with half size (320, 170) therefore
        // covers the whole canvas, leaving just the corners empty.
        var card = ArtCanvas.RoundRect(new Vector2(Width / 2f, Height / 2f), new Vector2(Width / 2f, Height / 2f), 32);
        a.Fill(card, a.Vertical(bottom, top));
        foreach (var (x, y, r) in new[] { (0.1f, 0.8f, 46f), (0.9f, 0.22f, 60f), (0.82f, 0.86f, 26f) })
        {
            var c = ArtCanvas.Circle(new Vector2(Width * x, Height * y), r);
            // The larger of two shape values is their intersection, so a disc is cut off at the
            // card's edge. With these numbers the discs lie inside the card; the cut matters once
            // one is moved or enlarged.
            a.Fill(p => MathF.Max(c(p), card(p)), Color.White.WithAlpha(0.45f));
        }
    }

    static void Sparkles(ArtCanvas a, Color c)
    {
        // Position and outer radius of each star; the inner radius is 0.45 of the outer, so 22
        // gives 9.9.
        foreach (var (x, y, s) in new[] { (150f, 250f, 22f), (500f, 240f, 16f), (470f, 80f, 12f) })
            a.Fill(ArtCanvas.Star(new Vector2(x, y), s, s * 0.45f), c);
    }

    static void Acorn(ArtCanvas a, Vector2 c, float size)
    {
        var nut = new Color(0.72f, 0.47f, 0.23f, 1);
        var cap = Color.Hex("#7A4E24");
        a.Fill(ArtCanvas.Ellipse(c + new Vector2(0, -size * 0.15f), new Vector2(size * 0.42f, size * 0.5f)), a.Vertical(cap, nut));
        a.Fill(ArtCanvas.Ellipse(c + new Vector2(-size * 0.16f, -size * 0.05f), new Vector2(size * 0.06f, size * 0.16f)), Color.White.WithAlpha(0.35f));
        // The corner radius equals half the height, which makes the cap's ends fully round. At
        // size 120 the cap is centred 36 above c and hides the top of the nut, so it has to be
        // filled after it.
        a.Fill(ArtCanvas.RoundRect(c + new Vector2(0, size * 0.3f), new Vector2(size * 0.5f, size * 0.16f), size * 0.16f), cap);
        a.Fill(ArtCanvas.RoundRect(c + new Vector2(0, size * 0.5f), new Vector2(size * 0.05f, size * 0.1f), size * 0.05f), cap);
    }

    static void Padlock(ArtCanvas a, Vector2 c, float size)
    {
        var ring = c + new Vector2(0, size * 0.35f);
        // The shackle is one shape in two parts: half a ring above the ring's centre and two
        // upright bars below it. Both give the same value at the centre's height, so they join
        // without a step. At size 110 around y = 160 the bars end at y = 171, behind the body
        // whose top is at 187.5; hence the body is filled next.
        a.Fill(p => p.Y >= ring.Y
            ? MathF.Abs(Vector2.Distance(p, ring) - size * 0.32f) - size * 0.08f
            : MathF.Max(MathF.Min(MathF.Abs(p.X - (c.X - size * 0.32f)), MathF.Abs(p.X - (c.X + size * 0.32f))) - size * 0.08f, c.Y + size * 0.1f - p.Y), Ink.WithAlpha(0.75f));
        a.Fill(ArtCanvas.RoundRect(c + new Vector2(0, -size * 0.2f), new Vector2(size * 0.55f, size * 0.45f), size * 0.14f), a.Vertical(Color.Hex("#E85583"), Pink));
        a.Fill(ArtCanvas.Circle(c + new Vector2(0, -size * 0.12f), size * 0.1f), Color.White);
        a.Fill(ArtCanvas.RoundRect(c + new Vector2(0, -size * 0.3f), new Vector2(size * 0.04f, size * 0.12f), size * 0.04f), Color.White);
        a.Fill(ArtCanvas.Heart(c + new Vector2(size * 0.95f, size * 0.2f), size * 0.35f), Lilac);
    }

    static void Bubbles(ArtCanvas a)
    {
        a.Fill(ArtCanvas.RoundRect(new Vector2(240, 200), new Vector2(130, 70), 36), Sky);
        // The tail's base at y = 140 lies inside the bubble, which reaches down to 130, so the two
        // fills of one colour show no seam.
        a.Fill(ArtCanvas.Polygon([new Vector2(170, 140), new Vector2(210, 140), new Vector2(160, 100)]), Sky);
        a.Fill(ArtCanvas.RoundRect(new Vector2(410, 130), new Vector2(120, 62), 32), Pink);
        a.Fill(ArtCanvas.Polygon([new Vector2(450, 75), new Vector2(490, 75), new Vector2(505, 40)]), Pink);
        foreach (var x in new[] { 190f, 240f, 290f }) a.Fill(ArtCanvas.Circle(new Vector2(x, 200), 12), Color.White);
        a.Fill(ArtCanvas.RoundRect(new Vector2(410, 145), new Vector2(70, 8), 8), Color.White);
        a.Fill(ArtCanvas.RoundRect(new Vector2(395, 115), new Vector2(55, 8), 8), Color.White.WithAlpha(0.8f));
    }

    static void Photos(ArtCanvas a)
    {
        // The cards are 160 wide but 90 apart, so each covers part of the one to its left; array
        // order is stacking order.
        foreach (var (x, y, col) in new[] { (230f, 150f, Peach), (320f, 175f, Sky), (410f, 150f, Mint) })
        {
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, y - 6), new Vector2(82, 92), 18), Ink.WithAlpha(0.1f));
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, y), new Vector2(80, 92), 18), Color.White);
            // Moving the picture up by 16 leaves a white border of 48 below it and 16 on the other
            // sides.
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, y + 16), new Vector2(64, 60), 12), col);
            a.Fill(ArtCanvas.Polygon([new Vector2(x - 50, y - 30), new Vector2(x - 10, y + 30), new Vector2(x + 20, y - 5), new Vector2(x + 50, y - 30)]), Color.White.WithAlpha(0.7f));
        }
        a.Fill(ArtCanvas.Circle(new Vector2(500, 250), 34), Pink);
        a.Fill(ArtCanvas.RoundRect(new Vector2(500, 250), new Vector2(18, 5), 5), Color.White);
    }

    static void Hanger(ArtCanvas a, Vector2 top)
    {
        // Adding 100 pushes the lower left quarter of the ring outside the shape. What remains is
        // a hook that ends at the bottom of the ring, 6 above top, where the tip of the bar at 8
        // above top meets it.
        a.Fill(p => MathF.Abs(Vector2.Distance(p, top + new Vector2(0, 22)) - 16) - 4 + (p.Y < top.Y + 22 && p.X < top.X ? 100 : 0), Ink.WithAlpha(0.6f));
        a.Fill(ArtCanvas.Polygon([top + new Vector2(-4, 8), top + new Vector2(4, 8), top + new Vector2(150, -50), top + new Vector2(140, -58), top + new Vector2(-140, -58), top + new Vector2(-150, -50)]), Ink.WithAlpha(0.6f));
    }

    static void Shirt(ArtCanvas a, Vector2 c, Color col)
    {
        var body = ArtCanvas.Polygon([
            c + new Vector2(-70, -100), c + new Vector2(70, -100), c + new Vector2(70, 40), c + new Vector2(120, 10),
            c + new Vector2(150, 60), c + new Vector2(60, 100), c + new Vector2(-60, 100), c + new Vector2(-150, 60),
            c + new Vector2(-120, 10), c + new Vector2(-70, 40),
        ]);
        // Subtracting 6 widens the outline by about 6 pixels. Filled before the shirt itself, it
        // stays visible as a darker rim.
        a.Fill(p => body(p) - 6, Color.Hex("#E85583"));
        a.Fill(body, a.Vertical(Color.Hex("#FF8DB0"), col));
        a.Fill(ArtCanvas.Ellipse(c + new Vector2(0, 100), new Vector2(36, 22)), Color.Hex("#FFE1EB"));
        a.Fill(ArtCanvas.Heart(c + new Vector2(0, -30), 60), Color.White.WithAlpha(0.85f));
    }

    static void Room(ArtCanvas a)
    {
        a.Fill(ArtCanvas.RoundRect(new Vector2(320, 60), new Vector2(260, 36), 18), Color.Hex("#F6D9E6"));
        // The frame is 10 larger than the pane on each side, so the pane filled over it leaves a
        // white border of 10.
        a.Fill(ArtCanvas.RoundRect(new Vector2(200, 210), new Vector2(70, 60), 14), Color.White);
        a.Fill(ArtCanvas.RoundRect(new Vector2(200, 210), new Vector2(60, 50), 10), a.Vertical(Sky, Color.Hex("#DDEFFF")));
        a.Fill(ArtCanvas.RoundRect(new Vector2(200, 210), new Vector2(3, 50), 2), Color.White);
        a.Fill(ArtCanvas.RoundRect(new Vector2(410, 130), new Vector2(110, 44), 26), Lilac);
        a.Fill(ArtCanvas.RoundRect(new Vector2(410, 175), new Vector2(100, 26), 22), Color.Hex("#A99EF7"));
        a.Fill(ArtCanvas.Circle(new Vector2(470, 165), 20), Pink);
        a.Fill(ArtCanvas.RoundRect(new Vector2(330, 150), new Vector2(8, 60), 4), Ink.WithAlpha(0.5f));
        a.Fill(ArtCanvas.Ellipse(new Vector2(330, 225), new Vector2(36, 26)), Look.Warning);
    }

    static void Friends(ArtCanvas a)
    {
        foreach (var (x, col, hair) in new[] { (240f, Pink, Color.Hex("#6B4A3A")), (400f, Lilac, Color.Hex("#3A2E39")) })
        {
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, 70), new Vector2(70, 60), 40), col);
            // The hair is a larger disc centred 8 above the face, so it shows 18 above the
            // forehead and just 2 below the chin. It must be filled before the face.
            a.Fill(ArtCanvas.Circle(new Vector2(x, 190), 62), hair);
            a.Fill(ArtCanvas.Circle(new Vector2(x, 182), 52), Color.Hex("#F9D7C3"));
            a.Fill(ArtCanvas.Circle(new Vector2(x - 18, 185), 6), Ink);
            a.Fill(ArtCanvas.Circle(new Vector2(x + 18, 185), 6), Ink);
            a.Fill(ArtCanvas.Ellipse(new Vector2(x - 30, 165), new Vector2(11, 7)), Color.Hex("#FFB3C9"));
            a.Fill(ArtCanvas.Ellipse(new Vector2(x + 30, 165), new Vector2(11, 7)), Color.Hex("#FFB3C9"));
        }
        a.Fill(ArtCanvas.Heart(new Vector2(320, 250), 60), Pink);
    }

    static void Bag(ArtCanvas a, Vector2 c)
    {
        // Adding 100 below the ring's centre leaves an arch. Its ends at c.Y + 80 are hidden by
        // the body, which reaches up to c.Y + 90 and is filled afterwards.
        a.Fill(p => MathF.Abs(Vector2.Distance(p, c + new Vector2(0, 80)) - 50) - 8 + (p.Y < c.Y + 80 ? 100 : 0), Color.Hex("#E85583"));
        a.Fill(ArtCanvas.RoundRect(c + new Vector2(0, -10), new Vector2(120, 100), 26), a.Vertical(Color.Hex("#FF8DB0"), Pink));
        a.Fill(ArtCanvas.Star(c + new Vector2(0, -10), 44, 20), Color.White.WithAlpha(0.9f));
    }

    static void Camera(ArtCanvas a, Vector2 c)
    {
        // The button reaches from 62 to 102 above the centre and the body up to 95, so once the
        // body is filled 7 pixels of the button stick out.
        a.Fill(ArtCanvas.RoundRect(c + new Vector2(-60, 82), new Vector2(40, 20), 10), Ink.WithAlpha(0.7f));
        a.Fill(ArtCanvas.RoundRect(c, new Vector2(150, 95), 30), a.Vertical(Color.Hex("#A99EF7"), Lilac));
        a.Fill(ArtCanvas.Circle(c, 72), Color.White);
        a.Fill(ArtCanvas.Circle(c, 56), a.Vertical(Color.Hex("#E85583"), Pink));
        a.Fill(ArtCanvas.Circle(c + new Vector2(-18, 18), 14), Color.White.WithAlpha(0.8f));
        a.Fill(ArtCanvas.Circle(c + new Vector2(110, 60), 12), Look.Warning);
    }
}
