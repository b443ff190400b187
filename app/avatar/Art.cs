using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Avatar;

/// <summary>
/// The built-in stickers "Emoji/{set}/{id:000}", drawn in code when the app carries no picture of that path:
/// 128 pixels, eyes at (-22, 8) and (22, 8) from the centre, like the service's stamps.
/// </summary>
public static class EmojiArt
{
    public const int Size = 128;
    public const int Sets = 2, PerSet = 8;
    // immutable cache: PNG bytes drawn from constants, the same in every run; an entry is added once, never changed, under the lock
    static readonly Dictionary<string, byte[]> Drawn = new(StringComparer.Ordinal);

    static readonly Color Ink = Color.Hex("#3A2E39");
    static readonly Color[] Faces =
    [
        Color.Hex("#FFB3CB"), Color.Hex("#C9BFFF"), Color.Hex("#BFEBD9"), Color.Hex("#FFD3B5"), Color.Hex("#BFE3FF"), Color.Hex("#FFF0A8"),
    ];

    /// <summary>Adds the drawn stickers as a source of built-in pictures when no source has them.</summary>
    public static void Register()
    {
        // Once per set of sources: tests may forget every source between runs.
        if (Resources.LoadBytes("Emoji/1/001", ".png") != null) return;
        Resources.AddProvider(Provide);
    }

    static byte[]? Provide(string path)
    {
        if (!TryParse(path, out var set, out var id)) return null;
        lock (Drawn)
        {
            if (!Drawn.TryGetValue(path, out var png)) Drawn[path] = png = Draw(set, id).EncodeToPng();
            return png;
        }
    }

    /// <summary>"Emoji/{set}/{id:000}" (with or without ".png") of a seeded set and stamp.</summary>
    public static bool TryParse(string path, out int set, out int id)
    {
        set = id = 0;
        if (path.EndsWith(".png", StringComparison.Ordinal)) path = path[..^4];
        var parts = path.Split('/');
        return parts.Length == 3 && parts[0] == "Emoji" && parts[2].Length >= 3
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out set)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out id)
            && set is >= 1 and <= Sets && id is >= 1 and <= PerSet;
    }

    /// <summary>The stamp: a round face, two eyes on the eye points, cheeks and a mouth that vary by style.</summary>
    public static Texture Draw(int set, int id)
    {
        var style = id - 1 + (set - 1) * 2;
        var face = Faces[(set * 3 + id) % Faces.Length];
        var a = new ArtCanvas(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        a.Fill(ArtCanvas.Circle(c, 54), Color.White);
        a.Fill(ArtCanvas.Circle(c, 51), a.Vertical(Shade(face, 0.86f), face));
        var eyeH = (style % 3) switch { 0 => 7f, 1 => 3f, _ => 10f };
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = c + new Vector2(side * 22, 8);
            a.Fill(ArtCanvas.Ellipse(eye, new Vector2(6, eyeH)), Ink);
            if (eyeH > 4) a.Fill(ArtCanvas.Circle(eye + new Vector2(1.5f, eyeH * 0.35f), 1.8f), Color.White);
            if (style % 2 == 0) a.Fill(ArtCanvas.Ellipse(c + new Vector2(side * 32, -10), new Vector2(9, 6)), Color.Hex("#FF6F9C").WithAlpha(0.55f));
        }
        var mouth = c + new Vector2(0, -24);
        a.Fill(ArtCanvas.Ellipse(mouth, new Vector2(8 + style % 4 * 4, 3 + style % 3 * 4)), Color.Hex("#E85583"));
        if (style >= 4) a.Fill(ArtCanvas.Star(new Vector2(104, 104), 12, 5), Color.Hex("#FFD45C"));
        return a.ToSprite(string.Format(CultureInfo.InvariantCulture, "Emoji/{0}/{1:000}", set, id)).Texture;
    }

    static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}

/// <summary>The easel the room-background thumbnails are drawn on: a wooden stand with a canvas board.</summary>
public static class EaselArt
{
    public const int Width = 520, Height = 900;
    /// <summary>The board's inner area in pixels, centred on the board's centre.</summary>
    public static readonly Vector2 Board = new(420, 520);
    static readonly Vector2 BoardCentre = new(0, 2.5f);
    const string Name = "easel";

    /// <summary>The easel drawn once and kept: every snapshot rig (each world scene has one) only wraps its pixels.</summary>
    public static readonly DrawnArt Art = new("easel", [Name], _ => Draw().Texture);

    public static (GameObject easel, SpriteRenderer sample) Build(GameObject parent, int group)
    {
        var easel = new GameObject("easel", parent) { Layer = group };
        easel.Rect.LocalPosition = new Vector3(0, -1.2f, 0);
        easel.AddComponent<SpriteRenderer>(r => r.Sprite = Art.NewSprite(Name));
        var sampleGo = new GameObject("bgSample", easel) { Layer = group };
        sampleGo.Rect.LocalPosition = new Vector3(BoardCentre, -0.1f);
        var sample = sampleGo.AddComponent<SpriteRenderer>(r => r.SortingOrder = 1);
        return (easel, sample);
    }

    /// <summary>Scales the sample to fill the board's inner area, keeping its proportions.</summary>
    public static void FitOnBoard(SpriteRenderer sample)
    {
        if (sample.Sprite is not { } s || s.Rect.Width <= 0 || s.Rect.Height <= 0) return;
        var k = MathF.Min(Board.X / s.Rect.Width, Board.Y / s.Rect.Height);
        sample.Rect.LocalScale = new Vector3(k, k, 1);
    }

    static Sprite Draw()
    {
        var a = new ArtCanvas(Width, Height);
        var wood = Color.Hex("#C98F5E");
        var dark = Color.Hex("#9A6A42");
        var cx = Width / 2f;
        // Legs, splayed, then the back leg and the ledge.
        a.Fill(ArtCanvas.Polygon([new(cx - 150, 0), new(cx - 120, 0), new(cx - 10, Height - 40), new(cx - 40, Height - 40)]), dark);
        a.Fill(ArtCanvas.Polygon([new(cx + 120, 0), new(cx + 150, 0), new(cx + 40, Height - 40), new(cx + 10, Height - 40)]), dark);
        a.Fill(ArtCanvas.RoundRect(new Vector2(cx, Height - 30), new Vector2(40, 26), 12), wood);
        var board = new Vector2(cx, Height / 2f + 130 + 120);
        a.Fill(ArtCanvas.RoundRect(new Vector2(cx, board.Y - Board.Y / 2 - 30), new Vector2(Board.X / 2 + 40, 16), 8), wood);
        a.Fill(ArtCanvas.RoundRect(board, Board / 2 + new Vector2(22, 22), 14), wood);
        a.Fill(ArtCanvas.RoundRect(board, Board / 2 + new Vector2(6, 6), 6), Color.Hex("#FFF8F1"));
        return a.ToSprite(Name);
    }
}
