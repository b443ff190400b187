namespace Lumvex.App.Avatar.Models;

/// <summary>
/// The built-in pictures of the three models, drawn in code in the style of the served figures: shapes with a
/// top-lit gradient and a darker outline. Figures stand full length; headers show the model's bust on a
/// pastel band. Each picture is drawn once a run.
/// </summary>
public static class ModelArt
{
    public const int FigureWidth = 300, FigureHeight = 600;
    public const int HeaderWidth = 620, HeaderHeight = 200;
    public static readonly int[] Models = [10001, 10002, 10003];

    static readonly Color Plum = Color.Hex("#3A2E39");
    /// <summary>The skin colours of the five toggles, as the served bodies draw them.</summary>
    public static readonly Color[] SkinColors =
    [
        Color.Hex("#FFE4D6"), Color.Hex("#F7CFB2"), Color.Hex("#E6B08A"), Color.Hex("#C48A62"), Color.Hex("#8E5E44"),
    ];

    sealed record Look(bool Boy, Color Skin, Color Hair, Color Top, Color Bottom, Color Shoes, Color BandFrom, Color BandTo, float Hips);

    static readonly IReadOnlyDictionary<int, Look> Looks = new Dictionary<int, Look>
    {
        [10001] = new(false, Color.Hex("#FFE4D6"), Color.Hex("#F58FB0"), Color.Hex("#FFB3CB"), Color.Hex("#FFF3D6"), Color.Hex("#FF6F9C"),
            Color.Hex("#FFE1EC"), Color.Hex("#FFF4F8"), 76),
        [10002] = new(false, Color.Hex("#F7CFB2"), Color.Hex("#C9C3E6"), Color.Hex("#C9B6FF"), Color.Hex("#C9B6FF"), Color.Hex("#8F7CF2"),
            Color.Hex("#E8E1FF"), Color.Hex("#F6F3FF"), 94),
        [10003] = new(true, Color.Hex("#E6B08A"), Color.Hex("#8A5A3C"), Color.Hex("#9EE6C8"), Color.Hex("#B9C9A0"), Color.Hex("#FFF3D6"),
            Color.Hex("#DDF5EA"), Color.Hex("#F2FBF7"), 72),
    };

    /// <summary>The standing figure of a model (10001 to 10003), or none for another id.</summary>
    public static Sprite? Figure(Lumvex.Engine.Engine engine, int modelId)
    {
        if (!Looks.TryGetValue(modelId, out var look)) return null;
        return Cached(engine, "ModelFigure/" + modelId, () =>
        {
            var a = new ArtCanvas(FigureWidth, FigureHeight);
            // The figure is 1000 units from the feet to above the hair.
            DrawFigure(a, look, new Vector2(FigureWidth / 2f, 12), 0.56f);
            return a;
        });
    }

    /// <summary>The header band of a model: 10003 and 10002 their own, any other id the first.</summary>
    public static Sprite Header(Lumvex.Engine.Engine engine, int modelId)
    {
        var id = modelId is 10002 or 10003 ? modelId : 10001;
        var look = Looks[id];
        return Cached(engine, "ModelHeader/" + id, () =>
        {
            var a = new ArtCanvas(HeaderWidth, HeaderHeight);
            var band = ArtCanvas.RoundRect(new Vector2(HeaderWidth / 2f, HeaderHeight / 2f), new Vector2(HeaderWidth / 2f, HeaderHeight / 2f), 32);
            a.Fill(band, p => Color.Lerp(look.BandFrom, look.BandTo, p.X / HeaderWidth));
            // Confetti of the look: stars and dots in the model's colours.
            var rnd = new Random(id);
            for (var i = 0; i < 14; i++)
            {
                var c = new Vector2(rnd.Next(24, HeaderWidth / 2), rnd.Next(20, HeaderHeight - 20));
                var colour = (i % 3 == 0 ? look.Top : i % 3 == 1 ? look.Hair : Color.White).WithAlpha(0.7f);
                if (i % 2 == 0) a.Fill(ArtCanvas.Star(c, 9, 4, i * 0.3f), colour);
                else a.Fill(ArtCanvas.Circle(c, 5), colour);
            }
            // The bust, cut off by the band's edges.
            DrawFigure(a, look, new Vector2(HeaderWidth * 0.74f, -HeaderHeight * 1.2f), 0.42f, band);
            return a;
        });
    }

    // Per engine: a sprite's texture belongs to the renderer that uploaded it.
    sealed class ModelSprites
    {
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    }

    static Sprite Cached(Lumvex.Engine.Engine engine, string name, Func<ArtCanvas> draw)
    {
        var drawn = AppState.Of(engine).Part<ModelSprites>().Sprites;
        if (drawn.TryGetValue(name, out var s)) return s;
        s = draw().ToSprite(name);
        drawn[name] = s;
        return s;
    }

    // ---- the figure, back to front, in units of 1000 from the feet (x 0 between them) ----

    static void DrawFigure(ArtCanvas a, Look look, Vector2 origin, float scale, Func<Vector2, float>? clip = null)
    {
        Vector2 P(float x, float y) => origin + new Vector2(x, y) * scale;
        float L(float v) => v * scale;
        var line = MathF.Max(1.5f, L(5));

        void Fill(Func<Vector2, float> sdf, Color colour) => Paint(sdf, _ => colour);
        void Paint(Func<Vector2, float> sdf, Func<Vector2, Color> colour) =>
            a.Fill(clip == null ? sdf : p => MathF.Max(sdf(p), clip(p)), colour);
        void Shape(Func<Vector2, float> sdf, Color colour)
        {
            Fill(p => sdf(p) - line, Shade(colour, 0.42f));
            Paint(sdf, p => Color.Lerp(Shade(colour, 0.08f), Lighter(colour, 0.3f), Math.Clamp((p.Y - origin.Y) / L(1000), 0, 1)));
        }

        Func<Vector2, float> Capsule(Vector2 p0, Vector2 p1, float r) => p =>
        {
            var pa = p - p0;
            var ba = p1 - p0;
            var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
            return (pa - ba * h).Length() - r;
        };

        var head = P(0, 850);
        var headR = new Vector2(L(100), L(112));
        var hips = look.Hips;

        // Hair behind the head.
        if (look.Boy) Shape(ArtCanvas.Ellipse(head + new Vector2(0, L(6)), headR * 1.08f), look.Hair);
        else if (look.Hips < 90)
        {
            // Twin tails.
            foreach (var side in new[] { -1f, 1f })
                Shape(ArtCanvas.Ellipse(P(side * 150, 760), new Vector2(L(48), L(130))), look.Hair);
            Shape(ArtCanvas.Ellipse(head + new Vector2(0, L(4)), headR * 1.1f), look.Hair);
        }
        else Shape(ArtCanvas.RoundRect(P(0, 700), new Vector2(L(128), L(240)), L(110)), look.Hair);

        // Legs and shoes.
        foreach (var side in new[] { -1f, 1f })
        {
            Shape(Capsule(P(side * hips * 0.47f, 420), P(side * hips * 0.36f, 50), L(look.Boy ? 30 : 27)), look.Skin);
            Shape(ArtCanvas.RoundRect(P(side * (hips * 0.36f + 12), 26), new Vector2(L(40), L(24)), L(20)), look.Shoes);
        }

        // Arms.
        foreach (var side in new[] { -1f, 1f })
            Shape(Capsule(P(side * (look.Boy ? 96 : 80), 670), P(side * (look.Boy ? 118 : 108), 420), L(look.Boy ? 19 : 16)), look.Skin);

        // Lower garment, then the top over it.
        if (look.Boy)
            foreach (var side in new[] { -1f, 1f })
                Shape(Capsule(P(side * hips * 0.45f, 470), P(side * hips * 0.40f, 90), L(40)), look.Bottom);
        else if (look.Hips < 90)
            Shape(ArtCanvas.Polygon([P(-70, 540), P(70, 540), P(128, 330), P(-128, 330)]), look.Bottom);
        else
            Shape(ArtCanvas.Polygon([P(-66, 600), P(66, 600), P(150, 140), P(-150, 140)]), look.Bottom);
        Shape(ArtCanvas.Polygon([
            P(-(look.Boy ? 100 : 84), 690), P(look.Boy ? 100 : 84, 690), P(look.Boy ? 78 : 60, 500), P(-(look.Boy ? 78 : 60), 500)]), look.Top);
        foreach (var side in new[] { -1f, 1f })
            Shape(ArtCanvas.Ellipse(P(side * (look.Boy ? 100 : 86), 660), new Vector2(L(30), L(34))), look.Top);

        // Neck, head and face.
        Shape(ArtCanvas.RoundRect(P(0, 715), new Vector2(L(24), L(40)), L(12)), look.Skin);
        Shape(ArtCanvas.Ellipse(head, headR), look.Skin);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = P(side * 42, 836);
            Fill(ArtCanvas.Ellipse(eye, new Vector2(L(15), L(22))), Plum);
            Fill(ArtCanvas.Circle(eye + new Vector2(L(5), L(8)), L(6)), Color.White);
            Fill(ArtCanvas.Ellipse(P(side * 62, 796), new Vector2(L(20), L(11))), Color.Hex("#FF9BB0").WithAlpha(0.5f));
        }
        Fill(ArtCanvas.Ellipse(P(0, 780), new Vector2(L(16), L(7))), Color.Hex("#E85583"));

        // The fringe over the forehead.
        var fringe = ArtCanvas.Ellipse(head + new Vector2(0, L(62)), new Vector2(L(112), L(66)));
        var cut = ArtCanvas.Ellipse(head + new Vector2(L(look.Boy ? 40 : 0), L(8)), new Vector2(L(96), L(60)));
        Shape(p => MathF.Max(fringe(p), -cut(p)), look.Hair);
        if (!look.Boy && look.Hips < 90)
            foreach (var side in new[] { -1f, 1f })
                Shape(ArtCanvas.Circle(P(side * 104, 930), L(20)), look.Top);
    }

    static Color Shade(Color c, float t) => Color.Lerp(c, Plum.WithAlpha(c.A), t);
    static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t);
}
