/*
 * Paints the portal's banner art and the pictures offered for a new world as shapes on an
 * ArtCanvas, and hands them out as sprites. A name from the two name lists is the key throughout:
 * Art passes it to Draw, which picks the painter and gives back a texture, and Banners and
 * WorldPictures turn the same names into sprites held per engine. Painters work from back to
 * front, since later fills cover earlier ones, with y growing upwards. A shape is a function of a
 * point that is negative inside, so MathF.Max of two shapes keeps what lies in both.
 */
namespace Lumvex.App.Worlds.Portal;

/// <summary>
/// The portal's built-in pictures, drawn in code in the look's palette: five banners and the world pictures a
/// new world can take. Drawn once a run; the world pictures stay readable, so they can be sent as PNG.
/// </summary>
public static class PortalArt
{
    // Banners are painted at half size and shown at the cell's 850 x 500.
    const int BannerW = 425, BannerH = 250;
    /// <summary>
    /// Side in pixels of the square world pictures. WorldPicture takes its positions as fractions
    /// of it, but the corner radius 56 and the wave height 6 are plain pixels and do not scale with
    /// it.
    /// </summary>
    public const int WorldPictureSize = 256;

    static Color C(string hex) => Color.Hex(hex);
    static readonly Color White = Color.White;

    /// <summary>
    /// Both name lists have to stay above Art: static initialisers run in textual order and Art
    /// spreads the arrays as it is built, so a list still null would throw. The order here is the
    /// order of the carousel.
    /// </summary>
    static readonly string[] BannerNames = ["Banner Town", "Banner Night Market", "Banner Garden", "Banner Seaside", "Banner Create"];
    /// <summary>
    /// The first name gives the picture the create screen starts on and the sample handed to the
    /// trial scene, so reordering changes both.
    /// </summary>
    static readonly string[] WorldNames = ["World Cotton Town", "World Mint Woods", "World Starlight", "World Sunny Shore"];

    /// <summary>The pictures drawn once and kept.</summary>
    public static readonly DrawnArt Art = new("portal", [.. BannerNames, .. WorldNames], name => Draw(name).Texture);

    /// <summary>
    /// The last arm serves "World Sunny Shore" and also catches a name with no arm of its own, so a
    /// new entry in the lists without an arm here draws the shore instead of failing. Art keeps
    /// just the texture of the sprite returned.
    /// </summary>
    static Sprite Draw(string name) => name switch
    {
        "Banner Town" => Town(),
        "Banner Night Market" => NightMarket(),
        "Banner Garden" => Garden(),
        "Banner Seaside" => Seaside(),
        "Banner Create" => Create(),
        "World Cotton Town" => WorldPicture("Cotton Town", C("#FFD6E5"), C("#FF9EC0"), 0),
        "World Mint Woods" => WorldPicture("Mint Woods", C("#D4F5E6"), C("#7FD8B0"), 1),
        "World Starlight" => WorldPicture("Starlight", C("#DCD6FF"), C("#8F82F5"), 2),
        _ => WorldPicture("Sunny Shore", C("#FFF0C4"), C("#FFBE6B"), 3),
    };

    /// <summary>Starts making the pictures on workers, so the portal finds them ready.</summary>
    public static void Prepare() => Art.Prepare();

    // Per engine: a sprite's texture belongs to the renderer that uploaded it.
    sealed class PortalSprites
    {
        /// <summary>
        /// Null until first asked for; Banners and WorldPictures fill their own list once and then
        /// return it again.
        /// </summary>
        public List<Sprite>? banners, worlds;
    }

    public static IReadOnlyList<Sprite> Banners(Lumvex.Engine.Engine engine)
    {
        var made = AppState.Of(engine).Part<PortalSprites>();
        return made.banners ??= BannerNames.Select(Art.NewSprite).ToList();
    }

    public static IReadOnlyList<Sprite> WorldPictures(Lumvex.Engine.Engine engine)
    {
        var made = AppState.Of(engine).Part<PortalSprites>();
        return made.worlds ??= WorldNames.Select(Art.NewSprite).ToList();
    }

    static ArtCanvas Sky(Color bottom, Color top, int w = BannerW, int h = BannerH)
    {
        var a = new ArtCanvas(w, h);
        // A constant -1 counts as inside at every point, so this fill covers the whole canvas.
        a.Fill(_ => -1, a.Vertical(bottom, top));
        return a;
    }

    /// <summary>
    /// Draws a house from its centre x, the y it stands on and its width. For x 110, ground 55 and
    /// w 70 the walls are 56 high, from y 55 to 111, and the roof peaks at 111 + 38.5 = 149.5.
    /// </summary>
    static void House(ArtCanvas a, float x, float ground, float w, Color wall, Color roof)
    {
        var h = w * 0.8f;
        a.Fill(ArtCanvas.RoundRect(new Vector2(x, ground + h / 2), new Vector2(w / 2, h / 2), 4), wall);
        // The roof's base starts 2 pixels below the wall top so no seam shows, and 0.62 against
        // the wall's 0.5 lets the eaves overhang by 12% of the width on both sides.
        a.Fill(ArtCanvas.Polygon([new(x - w * 0.62f, ground + h - 2), new(x + w * 0.62f, ground + h - 2), new(x, ground + h + w * 0.55f)]), roof);
        a.Fill(ArtCanvas.RoundRect(new Vector2(x, ground + h * 0.22f), new Vector2(w * 0.12f, h * 0.22f), 4), roof.WithAlpha(0.8f));
        a.Fill(ArtCanvas.RoundRect(new Vector2(x - w * 0.25f, ground + h * 0.62f), new Vector2(w * 0.1f, w * 0.1f), 3), C("#FFF6D6"));
        a.Fill(ArtCanvas.RoundRect(new Vector2(x + w * 0.25f, ground + h * 0.62f), new Vector2(w * 0.1f, w * 0.1f), 3), C("#FFF6D6"));
    }

    static void Bubbles(ArtCanvas a, float alpha)
    {
        // x is a fraction of the width, while y and the radius are fractions of the height, so the
        // circles stay round on a canvas of other proportions. On 425 x 250 the first is centred
        // at (365.5, 195) with radius 40.
        foreach (var (x, y, r) in new[] { (0.86f, 0.78f, 0.16f), (0.96f, 0.32f, 0.1f), (0.08f, 0.86f, 0.07f) })
            a.Fill(ArtCanvas.Circle(new Vector2(a.W * x, a.H * y), a.H * r), White.WithAlpha(alpha));
    }

    static Sprite Town()
    {
        var a = Sky(C("#FFF1F6"), C("#FFC9DC"));
        Bubbles(a, 0.25f);
        a.Fill(ArtCanvas.Circle(new Vector2(330, 190), 30), C("#FFE08A"));
        // Both hills are centred below the bottom edge, so just their tops rise into the picture.
        a.Fill(ArtCanvas.Ellipse(new Vector2(120, -40), new Vector2(260, 120)), C("#BDEBD3"));
        a.Fill(ArtCanvas.Ellipse(new Vector2(360, -60), new Vector2(240, 130)), C("#A5E2C3"));
        House(a, 110, 55, 70, White, C("#FF8FB1"));
        House(a, 215, 62, 90, C("#FFF6FA"), C("#9C8CF5"));
        House(a, 320, 50, 64, White, C("#FFB547"));
        foreach (var x in new[] { 40f, 395f })
        {
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, 52), new Vector2(4, 18), 2), C("#B8793A"));
            a.Fill(ArtCanvas.Circle(new Vector2(x, 80), 20), C("#7FD8B0"));
        }
        return a.ToSprite("Banner Town");
    }

    static Sprite NightMarket()
    {
        var a = Sky(C("#8F82F5"), C("#3E3573"));
        // A fixed seed repeats the same sky at each drawing. The numbers are taken as x, y, radius
        // per star, so one more call in the loop moves the stars after it.
        var rnd = new Random(7);
        for (var i = 0; i < 28; i++)
            a.Fill(ArtCanvas.Circle(new Vector2(rnd.Next(0, BannerW), rnd.Next(110, BannerH)), 1.2f + (float)rnd.NextDouble() * 1.6f), White.WithAlpha(0.85f));
        var moon = ArtCanvas.Circle(new Vector2(70, 190), 30);
        var bite = ArtCanvas.Circle(new Vector2(84, 200), 26);
        // Keeps what is inside the moon and outside the bite, which leaves a crescent. At (70,
        // 190) the bite is about -8.8, so the maximum is +8.8 and the point stays unpainted.
        a.Fill(p => MathF.Max(moon(p), -bite(p)), C("#FFF0B8"));
        a.Fill(ArtCanvas.RoundRect(new Vector2(BannerW / 2f, 20), new Vector2(BannerW / 2f + 4, 24), 0), C("#2C2556"));
        (float X, Color A)[] stalls = [(95, C("#FF6F9C")), (215, C("#3CC58C")), (335, C("#FFB547"))];
        foreach (var (x, c1) in stalls)
        {
            // Posts, the counter with its goods, then the striped awning with a scalloped edge.
            foreach (var px in new[] { x - 40, x + 40 })
                a.Fill(ArtCanvas.RoundRect(new Vector2(px, 95), new Vector2(3, 40), 2), C("#EADDE6"));
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, 62), new Vector2(48, 22), 5), C("#FFF6FA"));
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, 44), new Vector2(48, 4), 2), c1.WithAlpha(0.6f));
            // The counter above tops out at 62 + 22 = 84, and goods of radius 8 centred at y 92
            // stand exactly on it.
            for (var g = 0; g < 3; g++)
                a.Fill(ArtCanvas.Circle(new Vector2(x - 24 + g * 24, 92), 8), g == 1 ? C("#FFE08A") : c1.WithAlpha(0.75f));
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, 136), new Vector2(52, 12), 4), c1);
            for (var k = 0; k < 4; k++)
            {
                // Four stripes 26 wide, centred at x - 39, -13, +13 and +39, span the awning's
                // full 104.
                var cx = x - 39 + k * 26;
                var scallop = ArtCanvas.Circle(new Vector2(cx, 124), 13);
                // Cuts the circle off above y 126, leaving a flap that hangs down to y 111. The
                // stripe filled next starts at y 124, so the two overlap and no gap opens.
                a.Fill(p => MathF.Max(scallop(p), p.Y - 126), k % 2 == 0 ? c1 : White);
                a.Fill(ArtCanvas.RoundRect(new Vector2(cx, 134), new Vector2(13, 10), 0), k % 2 == 0 ? c1 : White);
            }
        }
        for (var l = 0; l < 9; l++)
            a.Fill(ArtCanvas.Circle(new Vector2(40 + l * 43, 172 - 6 * MathF.Sin(l * 0.9f)), 5), C("#FFE08A"));
        return a.ToSprite("Banner Night Market");
    }

    static Sprite Garden()
    {
        var a = Sky(C("#E4FFF2"), C("#BDEBD3"));
        Bubbles(a, 0.3f);
        a.Fill(ArtCanvas.Ellipse(new Vector2(BannerW / 2f, -30), new Vector2(320, 90)), C("#8FDDB8"));
        var rnd = new Random(3);
        Color[] petals = [C("#FF9EC0"), C("#FFB547"), C("#B9AEFF"), White];
        for (var i = 0; i < 9; i++)
        {
            var x = 30 + i * 46f + rnd.Next(-8, 8);
            var y = 60 + rnd.Next(-10, 30);
            // The stem runs from the bottom edge to the flower's centre. y is an int, so y / 2
            // drops a half: for 61 the stem ends at 60, which the centre disc of radius 6 hides.
            a.Fill(ArtCanvas.RoundRect(new Vector2(x, y / 2), new Vector2(2, y / 2), 1), C("#4FB889"));
            var c = petals[i % petals.Length];
            for (var k = 0; k < 5; k++)
            {
                var ang = k * MathF.Tau / 5;
                a.Fill(ArtCanvas.Circle(new Vector2(x, y) + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 10, 8), c);
            }
            a.Fill(ArtCanvas.Circle(new Vector2(x, y), 6), C("#FFE08A"));
        }
        a.Fill(ArtCanvas.Heart(new Vector2(320, 150), 40), C("#FF6F9C"));
        a.Fill(ArtCanvas.Heart(new Vector2(368, 180), 22), C("#FF9EC0"));
        a.Fill(ArtCanvas.Heart(new Vector2(90, 170), 26), C("#FFB3C9"));
        return a.ToSprite("Banner Garden");
    }

    static Sprite Seaside()
    {
        var a = Sky(C("#FFE4D0"), C("#9EDCFF"));
        a.Fill(ArtCanvas.Circle(new Vector2(300, 150), 40), C("#FFD27A"));
        // Negative below the wavy line, so this fills everything under it. The nearer water and
        // the sand follow with lower lines, and their order matters because a later band covers
        // the earlier one.
        a.Fill(p => p.Y - 95 - 4 * MathF.Sin(p.X / 18), C("#6CC3F0"));
        a.Fill(p => p.Y - 80 - 4 * MathF.Sin(p.X / 14 + 1), C("#8FD3FE"));
        a.Fill(p => p.Y - 40 - 6 * MathF.Sin(p.X / 40), C("#FFE9C2"));
        a.Fill(ArtCanvas.RoundRect(new Vector2(110, 70), new Vector2(3, 38), 2), C("#B8793A"));
        var shade = ArtCanvas.Ellipse(new Vector2(110, 108), new Vector2(48, 26));
        // Keeps the part of the ellipse above y 108, a dome whose flat edge meets the pole's top
        // at 70 + 38. The next fill adds a limit of 12 either side of x 110 for a white stripe.
        a.Fill(p => MathF.Max(shade(p), 108 - p.Y), C("#FF6F9C"));
        a.Fill(p => MathF.Max(MathF.Max(shade(p), 108 - p.Y), MathF.Abs(p.X - 110) - 12), White);
        a.Fill(ArtCanvas.Star(new Vector2(240, 28), 12, 5), C("#FF9E7A"));
        a.Fill(ArtCanvas.Ellipse(new Vector2(330, 26), new Vector2(14, 9)), C("#FFB3C9"));
        return a.ToSprite("Banner Seaside");
    }

    static Sprite Create()
    {
        var a = new ArtCanvas(BannerW, BannerH);
        var (left, right) = (C("#FF8FB1"), C("#9C8CF5"));
        a.Fill(_ => -1, p => Color.Lerp(left, right, p.X / BannerW));
        Bubbles(a, 0.2f);
        a.Fill(ArtCanvas.Ellipse(new Vector2(BannerW / 2f, 30), new Vector2(150, 40)), White.WithAlpha(0.35f));
        a.Fill(ArtCanvas.RoundRect(new Vector2(BannerW / 2f - 40, 110), new Vector2(3, 70), 2), White);
        // The flag's straight side is at x 175.5, the right edge of the pole (172.5 + 3).
        a.Fill(ArtCanvas.Polygon([new(BannerW / 2f - 37, 176), new(BannerW / 2f + 40, 160), new(BannerW / 2f - 37, 140)]), C("#FFE08A"));
        a.Fill(ArtCanvas.Star(new Vector2(BannerW / 2f + 70, 90), 36, 15, 0.2f), White);
        foreach (var (x, y, r) in new[] { (90f, 180f, 12f), (335f, 200f, 9f), (60f, 70f, 8f), (370f, 60f, 11f) })
            a.Fill(ArtCanvas.Star(new Vector2(x, y), r, r * 0.4f), White.WithAlpha(0.9f));
        return a.ToSprite("Banner Create");
    }

    /// <summary>A round badge with a landmark; kept readable for the upload.</summary>
    static Sprite WorldPicture(string name, Color light, Color strong, int kind)
    {
        const int s = WorldPictureSize;
        var a = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f);
        // c is both the centre and the half size, so the rounded square reaches the edges of the
        // canvas.
        a.Fill(ArtCanvas.RoundRect(c, c, 56), a.Vertical(strong, light));
        a.Fill(ArtCanvas.Circle(new Vector2(s * 0.78f, s * 0.78f), s * 0.12f), White.WithAlpha(0.35f));
        a.Fill(ArtCanvas.Ellipse(new Vector2(s / 2f, s * 0.16f), new Vector2(s * 0.42f, s * 0.1f)), White.WithAlpha(0.45f));
        switch (kind)
        {
            case 0:
                House(a, s / 2f, s * 0.2f, s * 0.42f, White, C("#FF6F9C"));
                break;
            case 1:
                foreach (var (x, h) in new[] { (0.32f, 0.44f), (0.5f, 0.56f), (0.68f, 0.4f) })
                    a.Fill(ArtCanvas.Polygon([new(s * (x - 0.12f), s * 0.2f), new(s * (x + 0.12f), s * 0.2f), new(s * x, s * (0.2f + h))]), C("#3CC58C"));
                break;
            case 2:
                a.Fill(ArtCanvas.Star(new Vector2(s / 2f, s * 0.5f), s * 0.26f, s * 0.11f), White);
                a.Fill(ArtCanvas.Star(new Vector2(s * 0.24f, s * 0.74f), s * 0.06f, s * 0.025f), White);
                break;
            default:
                a.Fill(ArtCanvas.Circle(new Vector2(s / 2f, s * 0.5f), s * 0.2f), White);
                // The water line lies near y 82 and the sun's lowest edge at 76.8, so the sun dips
                // into the sea; the water has to be painted after it.
                a.Fill(p => p.Y - s * 0.32f - 6 * MathF.Sin(p.X / 14), C("#8FD3FE"));
                break;
        }
        var sprite = a.ToSprite("World " + name);
        return sprite;
    }
}
