/*
 * Composes pictures from simple shapes at fixed pixel positions, with y running down. DrawRoom and
 * DrawAvatar paint onto a canvas the caller supplies, so a room can be laid down first and a
 * figure set on it; Room and Avatar wrap them with a new 240 x 360 canvas. Stamp makes a separate
 * 128 x 128 face whose features follow from a style number. Later shapes cover earlier ones, so
 * the order of the calls is part of each drawing.
 */
using Lumvex.LocalService.Imaging;

namespace Lumvex.LocalService.Seed;

/// <summary>Flat pastel sample art drawn in code: avatar figures, room backdrops and emoji stamps.</summary>
public static class SamplePictures
{
    public static readonly Rgba[] Skins = [Rgba.Hex("#FDE3D0"), Rgba.Hex("#F6D0B1"), Rgba.Hex("#E8B48F"), Rgba.Hex("#C68A62"), Rgba.Hex("#8D5A3B")];
    public static readonly Rgba[] Hairs = [Rgba.Hex("#5B4038"), Rgba.Hex("#8A5A44"), Rgba.Hex("#D9A05B"), Rgba.Hex("#3A2E39"), Rgba.Hex("#C97B9E")];
    /// <summary>
    /// Callers pick colours by index, and PostSeed uses modulo 6 and modulo 8. Removing entries
    /// would break its indexes, and reordering them would recolour its pictures.
    /// </summary>
    public static readonly Rgba[] Pastels =
    [
        Rgba.Hex("#FFB3CB"), Rgba.Hex("#C9BFFF"), Rgba.Hex("#BFEBD9"), Rgba.Hex("#FFD3B5"),
        Rgba.Hex("#BFE3FF"), Rgba.Hex("#FFF0A8"), Rgba.Hex("#FF6F9C"), Rgba.Hex("#7C6CF2"),
    ];
    private static readonly Rgba Ink = Rgba.Hex("#3A2E39");

    /// <summary>A standing figure on a transparent ground, 240 x 360.</summary>
    public static Canvas Avatar(int skin, int hair, Rgba top, Rgba bottom, Rgba shoes, bool skirt)
    {
        var c = new Canvas(240, 360);
        DrawAvatar(c, skin, hair, top, bottom, shoes, skirt);
        return c;
    }

    /// <summary>The standing figure drawn over what the 240 x 360 canvas already holds.</summary>
    public static void DrawAvatar(Canvas c, int skin, int hair, Rgba top, Rgba bottom, Rgba shoes, bool skirt)
    {
        const double w = 2;
        // The remainder lets callers pass a running number of 0 or more: skin 7 uses entry 2.
        var s = Skins[skin % Skins.Length];
        var h = Hairs[hair % Hairs.Length];
        var sl = s.Darker(0.25);

        // Reaches 58 to each side where the head drawn later reaches 46, so 12 pixels of hair stay
        // visible beside the face.
        c.Ellipse(120, 84, 58, 62, h, h.Darker(0.3), w);                 // back hair
        // The legs start at 262, above the lower edge of either garment, so no gap shows at the
        // hem. Trousers end at 300 and leave 30 pixels of leg.
        c.RoundRect(102, 262, 116, 330, 7, s, sl, w);                   // legs
        c.RoundRect(124, 262, 138, 330, 7, s, sl, w);
        c.Ellipse(108, 332, 14, 8, shoes, shoes.Darker(0.3), w);
        c.Ellipse(132, 332, 14, 8, shoes, shoes.Darker(0.3), w);
        c.Ellipse(76, 178, 11, 40, s, sl, w);                           // arms
        c.Ellipse(164, 178, 11, 40, s, sl, w);
        if (skirt) c.Trapezoid(120, 196, 272, 34, 62, bottom, bottom.Darker(0.3), w);
        else
        {
            c.RoundRect(96, 196, 119, 300, 8, bottom, bottom.Darker(0.3), w);
            c.RoundRect(121, 196, 144, 300, 8, bottom, bottom.Darker(0.3), w);
        }
        c.RoundRect(112, 120, 128, 140, 6, s, sl, w);                   // neck
        // Drawn after skirt or trousers and down to 210, so the top covers their upper edge at
        // 196.
        c.RoundRect(84, 132, 156, 210, 26, top, top.Darker(0.3), w, Rgba.Mix(top, Rgba.Hex("#FFFFFF"), 0.35));
        // The head ends at 134 and hides the upper part of the neck, which starts at 120; the
        // fringe must follow it to lie on the forehead.
        c.Circle(120, 88, 46, s, sl, w);                                // head
        c.Ellipse(120, 56, 48, 24, h, h.Darker(0.3), w);                // fringe
        c.Ellipse(102, 96, 5, 7, Ink);                                  // eyes
        c.Ellipse(138, 96, 5, 7, Ink);
        c.Ellipse(94, 110, 8, 5, Rgba.Hex("#FFB3CB").WithAlpha(170));   // blush
        c.Ellipse(146, 110, 8, 5, Rgba.Hex("#FFB3CB").WithAlpha(170));
        c.Ellipse(120, 114, 7, 4, Rgba.Hex("#E85583"));                 // mouth
    }

    /// <summary>A room corner behind the avatar, 240 x 360.</summary>
    public static Canvas Room(Rgba wall, Rgba floor, Rgba accent)
    {
        var c = new Canvas(240, 360);
        DrawRoom(c, wall, floor, accent);
        return c;
    }

    /// <summary>The room drawn over the whole 240 x 360 canvas.</summary>
    public static void DrawRoom(Canvas c, Rgba wall, Rgba floor, Rgba accent)
    {
        c.Fill(Rgba.Mix(wall, Rgba.Hex("#FFFFFF"), 0.55), wall);
        // The floor runs past the left, right and bottom of the canvas, so its outline shows only
        // along the top. It starts at 262, which puts the avatar's shoes at 332 on it.
        c.RoundRect(-20, 262, 260, 400, 24, floor, floor.Darker(0.2), 2, floor.Darker(0.12));
        c.RoundRect(142, 50, 214, 150, 18, Rgba.Hex("#BFE3FF"), Rgba.Hex("#FFFFFF"), 5, Rgba.Hex("#E6F4FF"));
        // The accent colour is used only here, to tint the leaves.
        var leaf = Rgba.Mix(Rgba.Hex("#9ED9B8"), accent, 0.2);           // plant
        c.Ellipse(24, 206, 14, 22, leaf, leaf.Darker(0.3), 2);
        c.Ellipse(46, 204, 14, 24, leaf, leaf.Darker(0.3), 2);
        // The pot starts at 226 and covers the leaves' lower ends at 228; its base at 268 reaches
        // past the floor's edge, so it stands on the floor.
        c.RoundRect(20, 226, 50, 268, 10, Rgba.Hex("#FFD3B5"), Rgba.Hex("#FFD3B5").Darker(0.3), 2);
        c.Circle(60, 70, 9, Rgba.Hex("#FFF0A8"));                       // little lights
        c.Circle(88, 52, 6, Rgba.Hex("#FFFFFF").WithAlpha(200));
    }

    /// <summary>
    /// An emoji stamp, 128 x 128. Eyes sit at (64 -/+ 22, 56) in picture pixels, that is (-22, 8) and (22, 8)
    /// from the centre with y up.
    /// </summary>
    public static Canvas Stamp(Rgba face, int style)
    {
        var c = new Canvas(128, 128);
        c.Circle(64, 64, 52, face, face.Darker(0.35), 3);
        // Only the eyes' height changes with the style; their centres stay fixed, as the summary's
        // offsets require.
        var eyeRy = style % 3 switch { 0 => 7.0, 1 => 3.0, _ => 10.0 };
        c.Ellipse(42, 56, 6, eyeRy, Ink);
        c.Ellipse(86, 56, 6, eyeRy, Ink);
        if (style % 2 == 0)
        {
            c.Ellipse(32, 74, 9, 6, Rgba.Hex("#FF6F9C").WithAlpha(150));
            c.Ellipse(96, 74, 9, 6, Rgba.Hex("#FF6F9C").WithAlpha(150));
        }
        // The remainder is taken before the multiplication. Style 5 gives a half width of 8 + 1 *
        // 4 = 12 and a half height of 3 + 2 * 4 = 11.
        var mouthRx = 8 + style % 4 * 4;
        var mouthRy = 3 + style % 3 * 4;
        c.Ellipse(64, 88, mouthRx, mouthRy, Rgba.Hex("#E85583"), Ink, 2);
        // The other features repeat every 12 styles, so style 12 has the face of style 0 and
        // differs by this small circle.
        if (style >= 4) c.Circle(104, 24, 10, Rgba.Hex("#FFF0A8"), Rgba.Hex("#FFB547"), 2);
        return c;
    }
}
