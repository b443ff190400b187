/*
 * Draws the gallery's pictures in code, so they need no image files. Each method makes an
 * ArtCanvas, fills shapes on it from back to front and turns it into a named sprite; the animated
 * ones return a list with one sprite per frame. A shape is a function of a point that is negative
 * inside and positive outside, which lets the code combine shapes: the smaller of two values joins
 * them, the larger keeps their overlap, and a negated value cuts a shape out. Coordinates start at
 * the bottom left with y growing upwards, and most sizes are shares of the canvas. Nothing is
 * cached here, so each call draws again and callers should keep the result.
 */
namespace Lumvex.App.Demos.Gallery;

/// <summary>The pictures the touch page shows.</summary>
internal static class GalleryArt
{
    static readonly Color Ink = Look.Text;
    static readonly Color Blush = Color.Hex("#FFB3C9");
    static readonly Color Sky = Color.Hex("#8FD3FE");

    /// <summary>The heart-faced sticker: a stamp with a white rim, eyes and blushing cheeks.</summary>
    public static Sprite Sticker(int size = 128)
    {
        var a = new ArtCanvas(size, size);
        var tip = new Vector2(size / 2f, size * 0.1f);
        // Subtracting a constant from the distance grows the heart evenly on all sides. At size
        // 128 the white heart reaches 6.4 pixels beyond the coloured one painted over it, and that
        // edge is the rim.
        a.Fill(p => ArtCanvas.Heart(tip, size * 0.78f)(p) - size * 0.05f, Color.White);
        a.Fill(ArtCanvas.Heart(tip, size * 0.78f), a.Vertical(Look.AccentPressed, Look.Accent));
        a.Fill(ArtCanvas.Ellipse(new Vector2(size * 0.34f, size * 0.7f), new Vector2(size * 0.07f, size * 0.05f)), Color.White.WithAlpha(0.7f));
        // Runs once for the left and once for the right; side mirrors the eye and the cheek about
        // the middle. The glint is not mirrored, so both eyes catch the light from the same
        // direction.
        foreach (var side in new[] { -1f, 1f })
        {
            var c = new Vector2(size / 2f + side * size * 0.14f, size * 0.5f);
            a.Fill(ArtCanvas.Circle(c, size * 0.045f), Ink);
            a.Fill(ArtCanvas.Circle(c + new Vector2(size * 0.012f, size * 0.015f), size * 0.014f), Color.White);
            a.Fill(ArtCanvas.Ellipse(c + new Vector2(side * size * 0.07f, -size * 0.09f), new Vector2(size * 0.055f, size * 0.03f)), Blush);
        }
        // The mouth is a thin ring with its upper half removed: above the centre the function
        // returns size, a large positive value that counts as outside, so only the lower arc is
        // painted. At size 128 the ring has a radius of 6.4 and a line about 3 pixels thick.
        a.Fill(p =>
        {
            var c = new Vector2(size / 2f, size * 0.42f);
            var ring = MathF.Abs(Vector2.Distance(p, c) - size * 0.05f) - size * 0.012f;
            return p.Y > c.Y ? size : ring;
        }, Ink);
        return a.ToSprite("Sticker");
    }

    /// <summary>The photo the sticker sits on: a pastel room and a girl in a dress.</summary>
    public static Sprite Photo(int w, int h)
    {
        var a = new ArtCanvas(w, h);
        a.Fill(ArtCanvas.RoundRect(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f), 24), a.Vertical(Color.Hex("#FFE3EE"), Color.Hex("#E8E4FF")));
        a.Fill(ArtCanvas.RoundRect(new Vector2(w / 2f, h * 0.1f), new Vector2(w / 2f, h * 0.12f), 24), Color.Hex("#F6D9E6"));
        a.Fill(ArtCanvas.Circle(new Vector2(w * 0.18f, h * 0.8f), w * 0.07f), Color.White.WithAlpha(0.8f));
        a.Fill(ArtCanvas.Circle(new Vector2(w * 0.24f, h * 0.78f), w * 0.05f), Color.White.WithAlpha(0.8f));
        var cx = w * 0.5f;
        var skin = Color.Hex("#F9D7C3");
        a.Fill(ArtCanvas.Ellipse(new Vector2(cx, h * 0.1f), new Vector2(w * 0.2f, h * 0.03f)), Ink.WithAlpha(0.12f));
        // The legs are painted before the dress, whose hem at 0.28 of the height covers their
        // upper ends.
        a.Fill(ArtCanvas.RoundRect(new Vector2(cx - w * 0.05f, h * 0.19f), new Vector2(w * 0.018f, h * 0.1f), 4), skin);
        a.Fill(ArtCanvas.RoundRect(new Vector2(cx + w * 0.05f, h * 0.19f), new Vector2(w * 0.018f, h * 0.1f), 4), skin);
        a.Fill(ArtCanvas.Polygon(new[]
        {
            new Vector2(cx - w * 0.2f, h * 0.28f), new Vector2(cx + w * 0.2f, h * 0.28f),
            new Vector2(cx + w * 0.08f, h * 0.6f), new Vector2(cx - w * 0.08f, h * 0.6f),
        }), a.Vertical(Look.Secondary, Color.Hex("#A99EF7")));
        // Order makes the hairstyle: the larger brown circle goes behind, the face covers its
        // middle, and the flat brown ellipse painted afterwards becomes the fringe.
        a.Fill(ArtCanvas.Circle(new Vector2(cx, h * 0.7f), w * 0.11f), Color.Hex("#6B4A3A"));
        a.Fill(ArtCanvas.Circle(new Vector2(cx, h * 0.68f), w * 0.09f), skin);
        a.Fill(ArtCanvas.Ellipse(new Vector2(cx, h * 0.77f), new Vector2(w * 0.1f, h * 0.035f)), Color.Hex("#6B4A3A"));
        a.Fill(ArtCanvas.Circle(new Vector2(cx - w * 0.03f, h * 0.68f), 2.5f), Ink);
        a.Fill(ArtCanvas.Circle(new Vector2(cx + w * 0.03f, h * 0.68f), 2.5f), Ink);
        a.Fill(ArtCanvas.Heart(new Vector2(cx + w * 0.09f, h * 0.74f), w * 0.07f), Look.Accent);
        return a.ToSprite("Photo");
    }

    /// <summary>A banner of the paged strip: a soft two-colour card with bubbles.</summary>
    public static Sprite Banner(int w, int h, Color from, Color to)
    {
        var a = new ArtCanvas(w, h);
        a.Fill(ArtCanvas.RoundRect(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f), 32), p => Color.Lerp(from, to, p.X / w));
        var shape = ArtCanvas.RoundRect(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f), 32);
        foreach (var (x, y, r) in new[] { (0.82f, 0.75f, 0.22f), (0.95f, 0.2f, 0.14f), (0.68f, 0.1f, 0.08f) })
        {
            var circle = ArtCanvas.Circle(new Vector2(w * x, h * y), h * r);
            // Taking the larger value keeps a bubble only where it overlaps the card. The bubble
            // at 0.95 of the width would otherwise spill past the rounded corner or edge.
            a.Fill(p => MathF.Max(circle(p), shape(p)), Color.White.WithAlpha(0.22f));
        }
        return a.ToSprite("Banner");
    }

    /// <summary>Frames of a heart that hops and squashes as it lands.</summary>
    public static List<Sprite> HopFrames(int size = 96)
    {
        var list = new List<Sprite>();
        const int n = 8;
        for (var i = 0; i < n; i++)
        {
            // Dividing by n and not by n − 1 leaves the end pose out, so the loop does not show
            // its landing pose twice in a row.
            var t = i / (float)n;
            // Half a sine wave: the heart is on the ground in frame 0 and highest in frame 4,
            // where size 96 gives a lift of about 21 pixels.
            var lift = MathF.Sin(t * MathF.PI) * size * 0.22f;
            // Squash is 0.82 in frame 0, about 0.87 in frames 1 and 7, and 1 in frames 2 to 6,
            // because the negative part of the cosine is cut off. The heart is thus flattened only
            // near the ground.
            var squash = 1 - 0.18f * MathF.Max(0, MathF.Cos(t * MathF.PI * 2));
            var a = new ArtCanvas(size, size);
            // The shadow narrows as the heart rises: its half width goes from 0.3 of the size on
            // the ground to 0.168 at the top.
            a.Fill(ArtCanvas.Ellipse(new Vector2(size / 2f, size * 0.08f), new Vector2(size * (0.3f - lift / size * 0.6f), size * 0.04f)), Ink.WithAlpha(0.12f));
            var tip = new Vector2(size / 2f, size * 0.1f + lift);
            var h = size * 0.7f * squash;
            // The width grows as the height shrinks. At size 96 frame 0 is about 55 high and 74
            // wide, against 67 by 67 in the air.
            var w = size * 0.7f / MathF.Sqrt(squash);
            a.Fill(p =>
            {
                // Heart takes a single size, so the point is squeezed towards the middle by h / w
                // before the test, which stretches the painted heart sideways to width w.
                var q = new Vector2((p.X - tip.X) * h / w + tip.X, p.Y);
                return ArtCanvas.Heart(tip, h)(q) * MathF.Min(1, w / h);
            }, a.Vertical(Look.AccentPressed, Look.Accent));
            a.Fill(ArtCanvas.Ellipse(new Vector2(size * 0.38f, tip.Y + h * 0.72f), new Vector2(size * 0.06f, size * 0.04f)), Color.White.WithAlpha(0.6f));
            list.Add(a.ToSprite($"Hop {i}"));
        }
        return list;
    }

    /// <summary>Frames of a star that turns and twinkles.</summary>
    public static List<Sprite> TwinkleFrames(int size = 96)
    {
        var list = new List<Sprite>();
        const int n = 6;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // The star shrinks from full size in frame 0 to 0.7 in frame 3 and grows back, while
            // its turn adds up to 72 degrees over the six frames.
            var pulse = 0.85f + 0.15f * MathF.Cos(t * MathF.PI * 2);
            var a = new ArtCanvas(size, size);
            var c = new Vector2(size / 2f, size / 2f);
            a.Fill(ArtCanvas.Star(c, size * 0.42f * pulse, size * 0.19f * pulse, t * MathF.PI * 2 / 5), a.Vertical(Look.Warning, Color.Hex("#FFD88A")));
            for (var k = 0; k < 3; k++)
            {
                // The three dots stand a third of a circle apart and go round once per loop. Their
                // size uses 1.7 − pulse, so they are largest when the star is smallest.
                var ang = t * MathF.PI * 2 + k * MathF.PI * 2 / 3;
                var dot = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * size * 0.44f;
                a.Fill(ArtCanvas.Circle(dot, size * 0.035f * (1.2f - pulse + 0.5f)), k == 0 ? Look.Accent : k == 1 ? Look.Secondary : Sky);
            }
            list.Add(a.ToSprite($"Twinkle {i}"));
        }
        return list;
    }

    /// <summary>A four-petal pinwheel that the spinner turns.</summary>
    public static Sprite Pinwheel(int size = 96)
    {
        var a = new ArtCanvas(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        var colours = new[] { Look.Accent, Look.Secondary, Look.Success, Look.Warning };
        for (var k = 0; k < 4; k++)
        {
            var ang = k * MathF.PI / 2;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            // The direction turned by a quarter. Each petal leans to this same side of its arm,
            // which gives the wheel its sense of rotation.
            var side = new Vector2(-dir.Y, dir.X);
            a.Fill(ArtCanvas.Polygon(new[] { c, c + dir * size * 0.46f, c + dir * size * 0.2f + side * size * 0.26f }), colours[k]);
        }
        a.Fill(ArtCanvas.Circle(c, size * 0.08f), Color.White);
        return a.ToSprite("Pinwheel");
    }

    /// <summary>A round ball with a light spot.</summary>
    public static Sprite Ball(int size = 56)
    {
        var a = new ArtCanvas(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        a.Fill(ArtCanvas.Circle(c, size * 0.46f), a.Vertical(Color.Hex("#5CB8F0"), Sky));
        a.Fill(ArtCanvas.Ellipse(c + new Vector2(-size * 0.14f, size * 0.16f), new Vector2(size * 0.12f, size * 0.08f)), Color.White.WithAlpha(0.7f));
        return a.ToSprite("Ball");
    }

    /// <summary>
    /// A flat translucent ellipse that stays inside the canvas: at 64 × 16 its half axes are about
    /// 29.4 and 6.4.
    /// </summary>
    public static Sprite Shadow(int w = 64, int h = 16)
    {
        var a = new ArtCanvas(w, h);
        a.Fill(ArtCanvas.Ellipse(new Vector2(w / 2f, h / 2f), new Vector2(w * 0.46f, h * 0.4f)), Ink.WithAlpha(0.16f));
        return a.ToSprite("Shadow");
    }

    /// <summary>A lit tab's face: rounded at the left end (<paramref name="end"/> −1), the right end (1) or neither (0).</summary>
    public static Sprite TabFace(int w, int h, int end)
    {
        var a = new ArtCanvas(w, h);
        // Half the height as corner radius makes a full half circle at the end. The tab in the
        // middle takes radius 0 and stays a plain rectangle.
        var r = h / 2f;
        var pill = ArtCanvas.RoundRect(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f), end == 0 ? 0 : r);
        // The square half stands on the side that meets the next tab.
        var square = ArtCanvas.RoundRect(new Vector2(end < 0 ? w * 0.75f : w * 0.25f, h / 2f), new Vector2(w / 4f, h / 2f), 0);
        // Joins the pill with a square-cornered half. For end −1 the square spans the right half,
        // so only the left corners stay round; for end 1 it is the other way about.
        a.Fill(p => end == 0 ? pill(p) : MathF.Min(pill(p), square(p)), a.Vertical(Look.AccentPressed, Look.Accent));
        return a.ToSprite(end < 0 ? "Tab First" : end > 0 ? "Tab Last" : "Tab");
    }

    /// <summary>A sun with rays: the lamp while it is on.</summary>
    public static Sprite Sun(int size)
    {
        var a = new ArtCanvas(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        a.Fill(ArtCanvas.Circle(c, size * 0.44f), Look.Warning.WithAlpha(0.25f));
        a.Fill(ArtCanvas.Star(c, size * 0.4f, size * 0.26f), Look.Warning);
        a.Fill(ArtCanvas.Circle(c, size * 0.22f), Color.Hex("#FFD88A"));
        return a.ToSprite("Sun");
    }

    /// <summary>A crescent moon: the lamp while it is off.</summary>
    public static Sprite Moon(int size)
    {
        var a = new ArtCanvas(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        var disc = ArtCanvas.Circle(c, size * 0.34f);
        var bite = ArtCanvas.Circle(c + new Vector2(size * 0.16f, size * 0.12f), size * 0.28f);
        // The negated bite is positive inside the second circle, so the larger value removes that
        // circle from the disc and leaves a crescent open to the upper right.
        a.Fill(p => MathF.Max(disc(p), -bite(p)), Color.Hex("#9C8FB8"));
        return a.ToSprite("Moon");
    }

    /// <summary>A white arrow, up or down, on the lift's knob.</summary>
    public static Sprite Arrow(int size, bool up)
    {
        var a = new ArtCanvas(size, size);
        // Mirrors a height for the down arrow. At size 40 the tip is at 36 when pointing up and at
        // 4 when pointing down; the stem's centre moves likewise from 12 to 28.
        float Y(float y) => up ? y : size - y;
        var head = ArtCanvas.Polygon(new[]
        {
            new Vector2(size * 0.5f, Y(size * 0.9f)), new Vector2(size * 0.9f, Y(size * 0.48f)), new Vector2(size * 0.1f, Y(size * 0.48f)),
        });
        var stem = ArtCanvas.RoundRect(new Vector2(size * 0.5f, size * 0.3f + (up ? 0 : size * 0.4f)), new Vector2(size * 0.12f, size * 0.22f), 2);
        a.Fill(p => MathF.Min(head(p), stem(p)), up ? Color.White : Color.White.WithAlpha(0.55f));
        return a.ToSprite(up ? "Arrow Up" : "Arrow Down");
    }
}
