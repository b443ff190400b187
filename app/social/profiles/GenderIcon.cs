namespace Lumvex.App.Social.Profiles;

/// <summary>The gender badge: sprite 1 for "W", 2 for "M", 3 for "O", 4 for anything else.</summary>
public sealed class GenderIcon : Component
{
    public const int Size = 48;

    string? _gender = "N";
    [Wired] public Image image = null!;
    /// <summary>Four sprites in the order W, M, O, other.</summary>
    public List<Sprite?> sprites = new();

    public string? gender
    {
        get => _gender;
        set
        {
            _gender = value;
            var i = Index(value);
            if (i >= sprites.Count) return;
            image.Sprite = sprites[i];
            image.SetNativeSize();
        }
    }

    /// <summary>The sprite's place in the list (0-based) for a gender value.</summary>
    public static int Index(string? gender) => gender switch
    {
        "W" => 0,
        "M" => 1,
        "O" => 2,
        _ => 3,
    };

    // Per engine: a sprite's texture belongs to the renderer that uploaded it.
    sealed class GenderSprites
    {
        public readonly Sprite[] Sprites = [Draw(0), Draw(1), Draw(2), Draw(3)];
    }

    /// <summary>The four badges drawn once a run: a round chip in the gender's colour with its mark.</summary>
    public static Sprite[] Sprites(Lumvex.Engine.Engine engine) => AppState.Of(engine).Part<GenderSprites>().Sprites;

    static Sprite Draw(int kind)
    {
        var c = new ArtCanvas(Size, Size);
        var centre = new Vector2(Size / 2f, Size / 2f);
        Color[] fills = [Look.Accent, Look.Secondary, Look.Warning, Look.TextSecondary];
        c.Fill(ArtCanvas.Circle(centre, Size / 2f - 1), fills[kind]);
        var white = Look.Surface;
        switch (kind)
        {
            case 0:
                // A ring over a short cross.
                Ring(c, centre + new Vector2(0, 5), 9, 3, white);
                c.Fill(ArtCanvas.RoundRect(centre + new Vector2(0, -10), new Vector2(1.6f, 6), 1.5f), white);
                c.Fill(ArtCanvas.RoundRect(centre + new Vector2(0, -11), new Vector2(6, 1.6f), 1.5f), white);
                break;
            case 1:
                // A ring with an arrow to the upper right.
                Ring(c, centre + new Vector2(-4, -4), 9, 3, white);
                c.Fill(Segment(centre + new Vector2(3, 3), centre + new Vector2(12, 12), 1.6f), white);
                c.Fill(ArtCanvas.Polygon([centre + new Vector2(14, 14), centre + new Vector2(5, 13), centre + new Vector2(13, 5)]), white);
                break;
            case 2:
                c.Fill(ArtCanvas.Star(centre, 13, 6), white);
                break;
            default:
                c.Fill(ArtCanvas.RoundRect(centre, new Vector2(10, 2), 2), white);
                break;
        }
        return c.ToSprite("gender_" + kind);
    }

    static void Ring(ArtCanvas c, Vector2 at, float r, float width, Color color) =>
        c.Fill(p => MathF.Abs(Vector2.Distance(p, at) - r) - width / 2, color);

    static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float half) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - half;
    };
}
