/*
 * Paints the street's pictures from distance functions and offers them to Resources as built-in
 * files. A request through Sprite or Texture first calls Register, which adds the two providers if
 * needed; these strip the extension and ask Art, which calls Draw with the path to get a finished
 * canvas. The shapes are functions that are negative inside and positive outside, and Fill colours
 * the negative part, so later fills cover earlier ones. Coordinates are pixels with y rising from
 * the bottom edge.
 */
namespace Lumvex.App.Worlds.Streets;

/// <summary>
/// The street's pictures, drawn in code when the app carries none of that path: the four background layers
/// ("Street/layer_0" sky to "Street/layer_3" pavement, each tiling seamlessly sideways), the building's wall and
/// roof, three lobbies, a ladder, four medals (gold, silver, bronze, plain) and the new tag.
/// </summary>
public static class StreetArt
{
    /// <summary>
    /// Width of one background tile; the layer methods use it both as canvas width and as the
    /// period for Wrap.
    /// </summary>
    public const int LayerWidth = 375;
    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay above Art, which reads
    /// it. A new path also needs its own case in Draw, or it falls through to Medal.
    /// </summary>
    public static readonly string[] Paths =
    [
        "Street/layer_0", "Street/layer_1", "Street/layer_2", "Street/layer_3", "Street/wall", "Street/roof",
        "Street/lobby_1", "Street/lobby_2", "Street/lobby_3", "Street/ladder",
        "Street/medal_1", "Street/medal_2", "Street/medal_3", "Street/medal_4", "Street/new_tag",
    ];

    static readonly Color White = Color.Hex("#FFFFFF");

    /// <summary>The pictures drawn once and kept.</summary>
    public static readonly DrawnArt Art = new("street", Paths, path => Draw(path).ToSprite(path).Texture);

    /// <summary>
    /// Held in a field so that Register can pass HasProvider the same delegate it gave to
    /// AddProvider.
    /// </summary>
    static readonly Func<string, byte[]?> BytesProvider = path => Art.Png(Bare(path));
    static readonly Func<string, DecodedImage?> ImageProvider = path => Art.Image(Bare(path));

    /// <summary>
    /// Art knows its pictures by the names in Paths, without extension, so "Street/medal_1.png"
    /// becomes "Street/medal_1"; other names pass through unchanged.
    /// </summary>
    static string Bare(string path) => path.EndsWith(".png", StringComparison.Ordinal) ? path[..^4] : path;

    /// <summary>Adds the pictures as built-in ones when no source has them and starts making them on workers.</summary>
    public static void Register()
    {
        // Sprite and Texture call this on each request, so a repeat has to end here. The check
        // also has to come before the next one, which would otherwise find the picture these
        // providers supply.
        if (Resources.HasProvider(BytesProvider)) return;
        // One medal stands for the whole set: if another source has it, none of the drawn pictures
        // are added.
        if (Resources.LoadBytes("Street/medal_1", ".png") != null) return;
        Resources.AddProvider(BytesProvider);
        Resources.AddImageProvider(ImageProvider);
        Art.Prepare();
    }

    /// <summary>A built-in street picture as a sprite, or none when it cannot be loaded.</summary>
    public static Sprite? Sprite(string path)
    {
        Register();
        var texture = Resources.LoadTexture(path);
        return texture == null ? null : Lumvex.Engine.Media.Sprite.FromTexture(texture, 100f, path);
    }

    public static Texture? Texture(string path)
    {
        Register();
        return Resources.LoadTexture(path);
    }

    /// <summary>
    /// The medals share the last case, which turns the final digit into an index from 0:
    /// "Street/medal_3" gives '3' - '1' = 2.
    /// </summary>
    static ArtCanvas Draw(string path) => path switch
    {
        "Street/layer_0" => Sky(),
        "Street/layer_1" => Town(),
        "Street/layer_2" => Trees(),
        "Street/layer_3" => Pavement(),
        "Street/wall" => Wall(),
        "Street/roof" => Roof(),
        "Street/lobby_1" => Lobby(0),
        "Street/lobby_2" => Lobby(1),
        "Street/lobby_3" => Lobby(2),
        "Street/ladder" => Ladder(),
        "Street/new_tag" => NewTag(),
        _ => Medal(path[^1] - '1'),
    };

    // ---- helpers ----

    static float Mod(float a, float m) => a - m * MathF.Floor(a / m);

    /// <summary>The shape repeated every <paramref name="w"/> pixels sideways around its centre x, so layers tile.</summary>
    static Func<Vector2, float> Wrap(Func<Vector2, float> sdf, float cx, float w) =>
        p => sdf(new Vector2(cx + Mod(p.X - cx + w / 2, w) - w / 2, p.Y));

    /// <summary>
    /// The smallest distance wins, so a point is inside when it is inside at least one part. With
    /// no parts the result stays at MaxValue and nothing is filled.
    /// </summary>
    static Func<Vector2, float> Union(params Func<Vector2, float>[] parts) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Takes two opposite corners and converts them to the centre and half size RoundRect expects:
    /// (110, 8) to (190, 88) becomes centre (150, 48) and half size (40, 40).
    /// </summary>
    static Func<Vector2, float> Box(float x0, float y0, float x1, float y1, float r = 0) =>
        ArtCanvas.RoundRect(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2((x1 - x0) / 2, (y1 - y0) / 2), r);

    /// <summary>
    /// Scales the colour and keeps alpha. A factor above 1 lightens, and nothing here limits the
    /// result to 1.
    /// </summary>
    static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    // ---- layers ----

    static ArtCanvas Sky()
    {
        const int w = LayerWidth, h = 667;
        var a = new ArtCanvas(w, h);
        a.Fill(Box(0, 0, w, h), a.Vertical(Color.Hex("#FFE6F0"), Color.Hex("#BFE3FF")));
        (float X, float Y, float S)[] clouds = [(60, 560, 1f), (250, 470, 1.3f), (330, 610, 0.8f), (160, 380, 0.9f)];
        foreach (var (x, y, s) in clouds)
        {
            // The three puffs are joined before filling because the white is translucent; filled
            // one by one, their overlaps would come out denser.
            var puff = Union(
                ArtCanvas.Ellipse(new Vector2(x, y), new Vector2(34 * s, 18 * s)),
                ArtCanvas.Circle(new Vector2(x - 18 * s, y + 8 * s), 16 * s),
                ArtCanvas.Circle(new Vector2(x + 10 * s, y + 14 * s), 20 * s));
            a.Fill(Wrap(puff, x, w), White.WithAlpha(0.85f));
        }
        foreach (var (x, y) in new[] { (30f, 640f), (200f, 600f), (300f, 520f), (110f, 470f) })
            a.Fill(Wrap(ArtCanvas.Star(new Vector2(x, y), 6, 2.5f), x, w), White.WithAlpha(0.9f));
        return a;
    }

    static ArtCanvas Town()
    {
        const int w = LayerWidth, h = 210;
        var a = new ArtCanvas(w, h);
        var far = Color.Hex("#DCD2F7");
        var near = Color.Hex("#CBBEF2");
        (float X, float W, float H, bool Near)[] towers =
            [(20, 50, 150, false), (75, 40, 110, false), (130, 60, 180, false), (200, 44, 130, false), (260, 70, 160, false), (330, 46, 120, false),
             (48, 56, 95, true), (110, 40, 120, true), (170, 64, 85, true), (240, 48, 110, true), (300, 58, 90, true), (360, 40, 100, true)];
        // The list holds the far towers first, so the near ones are painted over them.
        foreach (var (x, bw, bh, isNear) in towers)
        {
            var body = Box(x - bw / 2, 0, x + bw / 2, bh, 6);
            // The first tower spans x from -5 to 45. Wrap samples column 372 as x = -3, so the
            // part cut off at the left edge appears at the right edge and the tiles join. The
            // windows below are wrapped in the same way.
            a.Fill(Wrap(body, x, w), isNear ? near : far);
            // Lit windows in a grid.
            for (var wy = 16f; wy < bh - 14; wy += 22)
                for (var wx = x - bw / 2 + 10; wx < x + bw / 2 - 10; wx += 16)
                    a.Fill(Wrap(Box(wx, wy, wx + 7, wy + 10, 2), wx, w), White.WithAlpha(isNear ? 0.55f : 0.4f));
        }
        return a;
    }

    /// <summary>
    /// Eight trees stand 46.875 px apart, an eighth of the width, so the gap across the seam
    /// matches the others. The hedge is a sine with six whole waves per width, its top moving
    /// between 10 and 18 px, so it joins at the seam too.
    /// </summary>
    static ArtCanvas Trees()
    {
        const int w = LayerWidth, h = 100;
        var a = new ArtCanvas(w, h);
        var trunk = Color.Hex("#C99A78");
        Color[] leaves = [Color.Hex("#A8E2CC"), Color.Hex("#8ED6BA"), Color.Hex("#BDEBD6")];
        for (var i = 0; i < 8; i++)
        {
            var x = 24f + i * (w / 8f);
            // Evaluates as (i * 7) % 11, which gives uneven but repeatable sizes: 24, 31, 27, 34,
            // 30, 26, 33, 29.
            var size = 24 + i * 7 % 11;
            a.Fill(Wrap(Box(x - 4, 0, x + 4, 40, 3), x, w), trunk);
            var crown = Union(ArtCanvas.Circle(new Vector2(x, 44 + size * 0.6f), size),
                ArtCanvas.Circle(new Vector2(x - size * 0.6f, 36 + size * 0.3f), size * 0.7f),
                ArtCanvas.Circle(new Vector2(x + size * 0.6f, 38 + size * 0.3f), size * 0.75f));
            // Eight trees over three colours leave the last tree with colour 1 and the first with
            // colour 0, so neighbours across the seam differ as well.
            var leaf = leaves[i % leaves.Length];
            a.Fill(Wrap(crown, x, w), a.Vertical(Shade(leaf, 0.88f), leaf));
        }
        // A low hedge along the bottom joins the trees.
        a.Fill(p => p.Y - (14 + 4 * MathF.Sin(p.X / w * MathF.PI * 2 * 6)), Color.Hex("#7CC7A8"));
        return a;
    }

    static ArtCanvas Pavement()
    {
        const int w = LayerWidth, h = 85;
        var a = new ArtCanvas(w, h);
        a.Fill(Box(0, 0, w, h), a.Vertical(Color.Hex("#EADDE6"), Color.Hex("#F6EEF4")));
        a.Fill(Box(0, h - 12, w, h), Color.Hex("#D9C7D3"));
        a.Fill(Box(0, h - 14, w, h - 11), Color.Hex("#C7B2C1"));
        // Paving joints every 46.875 px, so eight slabs fill one width exactly.
        const float slab = LayerWidth / 8f;
        // True within 1.2 px of a multiple of slab: at x = 1 the distance from the slab's middle
        // is 22.44, above the limit of 22.24. Half a joint lies at each edge of the tile and the
        // halves meet when it repeats. The y limit keeps the joints off the kerb.
        a.Fill(p => MathF.Abs(Mod(p.X, slab) - slab / 2) > slab / 2 - 1.2f && p.Y < h - 14 ? -1 : 1, Color.Hex("#DCCBD6"));
        a.Fill(p => MathF.Abs(p.Y - 36) - 1.2f, Color.Hex("#DCCBD6"));
        return a;
    }

    // ---- the building ----

    static ArtCanvas Wall()
    {
        const int w = 300, h = 150;
        var a = new ArtCanvas(w, h);
        a.Fill(Box(0, 0, w, h), a.Vertical(Color.Hex("#FFF1E4"), Color.Hex("#FFF7EE")));
        // Soft bricks: staggered rows of faint joints.
        a.Fill(p =>
        {
            // Odd rows are shifted by half a brick: at y = 20 the row is 1, so upright joints fall
            // at x = 15, 45, 75 and so on, instead of 0, 30, 60.
            var row = MathF.Floor(p.Y / 15);
            var x = p.X + (row % 2 == 0 ? 0 : 15);
            var joint = MathF.Min(MathF.Abs(Mod(p.Y, 15)), MathF.Abs(Mod(x, 30)));
            return joint < 1 ? -1 : 1;
        }, Color.Hex("#F3E2D3"));
        // Pillars at the sides and a ledge along the bottom.
        a.Fill(Box(0, 0, 12, h), Color.Hex("#F6DCCB"));
        a.Fill(Box(w - 12, 0, w, h), Color.Hex("#F6DCCB"));
        // Painted after the pillars, so the ledge runs across their feet.
        a.Fill(Box(0, 0, w, 10), Color.Hex("#E8C6B2"));
        a.Fill(Box(0, 10, w, 13), Color.Hex("#F8E4D6"));
        return a;
    }

    static ArtCanvas Roof()
    {
        const int w = 340, h = 80;
        var a = new ArtCanvas(w, h);
        var pink = Color.Hex("#FF8FB1");
        // A parapet with a scalloped awning under it.
        a.Fill(Box(4, 38, w - 4, 74, 10), a.Vertical(Shade(pink, 0.9f), Color.Hex("#FFB3CB")));
        a.Fill(Box(4, 66, w - 4, 74, 4), Color.Hex("#FFD9E5"));
        for (var i = 0; i < 10; i++)
        {
            // Ten scallops of 34 px fill the 340 px width exactly, with centres from 17 to 323.
            // Their boxes reach up to 40 while the parapet starts at 38, which leaves no gap
            // between them.
            var cx = 17 + i * 34f;
            var scallop = Union(Box(cx - 17, 14, cx + 17, 40), ArtCanvas.Circle(new Vector2(cx, 14), 17));
            a.Fill(scallop, i % 2 == 0 ? White : Color.Hex("#FFC4D6"));
        }
        a.Fill(ArtCanvas.Star(new Vector2(w / 2f, 56), 12, 5), Color.Hex("#FFD45C"));
        return a;
    }

    /// <summary>
    /// kind picks the colour set and the front, and must be 0 to 2, since sets has three entries
    /// and is indexed without a check. The doors start at y = 8, on top of the floor strip.
    /// </summary>
    static ArtCanvas Lobby(int kind)
    {
        const int w = 300, h = 130;
        var a = new ArtCanvas(w, h);
        (Color Wall, Color Trim, Color Door)[] sets =
        [
            (Color.Hex("#FFE9F0"), Color.Hex("#FF8FB1"), Color.Hex("#BFE3FF")),
            (Color.Hex("#EEE9FF"), Color.Hex("#9C8FF5"), Color.Hex("#D8EEFF")),
            (Color.Hex("#E5F6EE"), Color.Hex("#6FCDAA"), Color.Hex("#CFF0FF")),
        ];
        var (wall, trim, glass) = sets[kind];
        a.Fill(Box(0, 0, w, h), a.Vertical(Shade(wall, 0.96f), wall));
        a.Fill(Box(0, 0, w, 8), Shade(trim, 0.8f));
        switch (kind)
        {
            case 0:
                // Glass double doors under a striped awning.
                a.Fill(Box(110, 8, 190, 88, 6), Shade(trim, 0.85f));
                // The panes are smaller than the frame painted before them, which leaves a 5 px
                // border and a 4 px bar between the doors.
                a.Fill(Box(115, 8, 148, 82, 4), glass);
                a.Fill(Box(152, 8, 185, 82, 4), glass);
                // Eight stripes of 15 px run from 90 to 210, centred on the doors at 150.
                for (var i = 0; i < 8; i++)
                    a.Fill(Box(90 + i * 15, 92, 105 + i * 15, 112, 3), i % 2 == 0 ? trim : White);
                break;
            case 1:
                // An arched doorway with round windows either side.
                a.Fill(Union(Box(118, 8, 182, 70), ArtCanvas.Circle(new Vector2(150, 70), 32)), Shade(trim, 0.85f));
                // Each circle's radius is half the width of its box, 32 outside and 26 inside, so
                // the arch carries on the straight sides and a 6 px rim remains.
                a.Fill(Union(Box(124, 8, 176, 70), ArtCanvas.Circle(new Vector2(150, 70), 26)), glass);
                foreach (var x in new[] { 60f, 240f }) a.Fill(ArtCanvas.Circle(new Vector2(x, 66), 22), trim);
                foreach (var x in new[] { 60f, 240f }) a.Fill(ArtCanvas.Circle(new Vector2(x, 66), 17), glass);
                break;
            default:
                // A wide shop window, a door and two potted plants.
                a.Fill(Box(36, 30, 170, 100, 8), Shade(trim, 0.85f));
                a.Fill(Box(42, 36, 164, 94, 5), glass);
                a.Fill(Box(194, 8, 250, 96, 6), Shade(trim, 0.85f));
                a.Fill(Box(199, 8, 245, 90, 4), glass);
                foreach (var x in new[] { 22f, 276f })
                {
                    a.Fill(Box(x - 10, 8, x + 10, 28, 4), Color.Hex("#E0A47A"));
                    a.Fill(ArtCanvas.Circle(new Vector2(x, 40), 15), Color.Hex("#7CC7A8"));
                }
                break;
        }
        return a;
    }

    static ArtCanvas Ladder()
    {
        const int w = 22, h = 160;
        var a = new ArtCanvas(w, h);
        var wood = Color.Hex("#C99A78");
        a.Fill(Box(1, 0, 5, h, 2), wood);
        a.Fill(Box(w - 5, 0, w - 1, h, 2), wood);
        // Rungs start at 10 and come every 20 px up to 150, so the spacing also holds where one
        // ladder picture stands on another.
        for (var y = 10f; y < h; y += 20) a.Fill(Box(3, y, w - 3, y + 4, 2), Shade(wood, 1.08f));
        return a;
    }

    /// <summary>
    /// The ribbon is painted first so the disc hides its upper ends. The disc's centre lies 6 px
    /// above the canvas centre, which any text placed on the medal has to allow for.
    /// </summary>
    static ArtCanvas Medal(int kind)
    {
        const int s = 80;
        var a = new ArtCanvas(s, s);
        (Color Face, Color Edge)[] kinds =
        [
            (Color.Hex("#FFD45C"), Color.Hex("#E7A92E")),
            (Color.Hex("#E3E7EF"), Color.Hex("#A7AFBF")),
            (Color.Hex("#F2B58B"), Color.Hex("#C97F52")),
            (Color.Hex("#E4DEFF"), Color.Hex("#9C8FF5")),
        ];
        // The clamp turns an index from an unexpected path into a valid one.
        var (face, edge) = kinds[Math.Clamp(kind, 0, 3)];
        // Ribbon tails, then the disc with a rim.
        a.Fill(ArtCanvas.Polygon([new(22, 2), new(34, 2), new(42, 30), new(30, 30)]), Color.Hex("#FF8FB1"));
        a.Fill(ArtCanvas.Polygon([new(46, 2), new(58, 2), new(50, 30), new(38, 30)]), Color.Hex("#9C8FF5"));
        var c = new Vector2(s / 2f, s / 2f + 6);
        a.Fill(ArtCanvas.Circle(c, 30), edge);
        a.Fill(ArtCanvas.Circle(c, 25), a.Vertical(Shade(face, 0.92f), face));
        // The fourth medal gets no star and keeps a plain face.
        if (kind < 3) a.Fill(ArtCanvas.Star(c, 14, 6), White.WithAlpha(0.9f));
        return a;
    }

    static ArtCanvas NewTag()
    {
        const int w = 96, h = 40;
        var a = new ArtCanvas(w, h);
        a.Fill(ArtCanvas.Polygon([new(0, 4), new(w - 12, 4), new(w, 20), new(w - 12, 36), new(0, 36)]), Color.Hex("#E85583"));
        // The same outline drawn smaller leaves a 4 px darker border above and below and along the
        // point, but none at the flat left end.
        a.Fill(ArtCanvas.Polygon([new(0, 8), new(w - 14, 8), new(w - 4, 20), new(w - 14, 32), new(0, 32)]), Color.Hex("#FF6F9C"));
        a.Fill(ArtCanvas.Circle(new Vector2(w - 16, 20), 3), White);
        return a;
    }
}
