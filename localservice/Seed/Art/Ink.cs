// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

/// <summary>
/// The house style of the served art: a shape is filled with a soft vertical gradient of its colour and
/// ringed with a darker outline. Drawing code works in figure pixels (1x, y up, origin between the feet);
/// the picture maker sets the canvas matrix for 1x or 2x.
/// </summary>
internal sealed class Ink
{
    public const float Line = 3f;
    private static readonly SKColor Plum = new(0x3A, 0x2E, 0x39);

    public Ink(SKCanvas canvas) => Canvas = canvas;

    public SKCanvas Canvas { get; }

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t), (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, Plum.WithAlpha(c.Alpha), t);

    /// <summary>Fill with a top-lit gradient and outline; the usual way to put a shape down.</summary>
    public void Shape(SKPath path, SKColor colour, float line = Line, float light = 0.28f)
    {
        var b = path.Bounds;
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            // y is up, so the top of the shape is b.Bottom.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Bottom), new SKPoint(0, b.Top),
                [Lighter(colour, light), colour, Darker(colour, 0.08f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            Canvas.DrawPath(path, fill);
        }
        if (line > 0) Outline(path, Darker(colour, 0.42f), line);
    }

    public void Flat(SKPath path, SKColor colour)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour };
        Canvas.DrawPath(path, fill);
    }

    public void Outline(SKPath path, SKColor colour, float width)
    {
        using var stroke = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = colour, StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        Canvas.DrawPath(path, stroke);
    }

    /// <summary>A fold or seam line: thin, in the shape's outline colour at part strength.</summary>
    public void Crease(SKPath path, SKColor colour, float width = 2f, byte alpha = 150) =>
        Outline(path, Darker(colour, 0.42f).WithAlpha(alpha), width);

    /// <summary>A soft round glow (cheeks, highlights).</summary>
    public void Glow(float x, float y, float rx, float ry, SKColor colour)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        var r = Math.Max(rx, ry);
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), r, [colour, colour.WithAlpha(0)], [0f, 1f],
            SKShaderTileMode.Clamp);
        Canvas.Save();
        Canvas.Translate(x, y);
        Canvas.Scale(rx / r, ry / r);
        Canvas.DrawCircle(0, 0, r, fill);
        Canvas.Restore();
    }

    public void Shine(float x, float y, float rx, float ry, byte alpha = 150) => Flat(Oval(x, y, rx, ry), SKColors.White.WithAlpha(alpha));

    // ---- path makers -----------------------------------------------------------------------------------

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Rect(float left, float bottom, float right, float top, float radius = 0)
    {
        var p = new SKPath();
        var r = new SKRect(left, bottom, right, top);
        if (radius > 0) p.AddRoundRect(r, radius, radius);
        else p.AddRect(r);
        return p;
    }

    public static SKPath Poly(params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, true);
        return p;
    }

    /// <summary>A closed smooth outline through the points (Catmull-Rom turned into cubic pieces).</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, float tension = 1f)
    {
        var p = new SKPath();
        var n = pts.Count;
        p.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            var k = tension / 6f;
            p.CubicTo(p1.X + (p2.X - p0.X) * k, p1.Y + (p2.Y - p0.Y) * k,
                p2.X - (p3.X - p1.X) * k, p2.Y - (p3.Y - p1.Y) * k, p2.X, p2.Y);
        }
        p.Close();
        return p;
    }

    /// <summary>An open smooth line through the points.</summary>
    public static SKPath Curve(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0]);
        for (var i = 0; i < pts.Length - 1; i++)
        {
            var p0 = pts[Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(i + 2, pts.Length - 1)];
            p.CubicTo(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f,
                p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f, p2.X, p2.Y);
        }
        return p;
    }

    /// <summary>A smooth shape symmetric about x = 0, from the right-hand outline listed top to bottom.</summary>
    public static SKPath Mirrored(IReadOnlyList<SKPoint> right, float tension = 1f)
    {
        var all = new List<SKPoint>(right);
        for (var i = right.Count - 1; i >= 0; i--)
        {
            if (Math.Abs(right[i].X) < 0.01f) continue;
            all.Add(new SKPoint(-right[i].X, right[i].Y));
        }
        return Smooth(all, tension);
    }

    /// <summary>A limb: the polyline thickened to the given half widths with round ends.</summary>
    public static SKPath Limb(IReadOnlyList<SKPoint> joints, IReadOnlyList<float> halfWidths)
    {
        SKPath? result = null;
        for (var i = 0; i < joints.Count - 1; i++)
        {
            var a = joints[i];
            var b = joints[i + 1];
            var wa = halfWidths[i];
            var wb = halfWidths[i + 1];
            var dx = b.X - a.X;
            var dy = b.Y - a.Y;
            var len = MathF.Sqrt(dx * dx + dy * dy);
            var nx = -dy / len;
            var ny = dx / len;
            // Separate paths: contours of opposite turning in one path would cancel where they overlap.
            using var seg = Poly(new SKPoint(a.X + nx * wa, a.Y + ny * wa), new SKPoint(b.X + nx * wb, b.Y + ny * wb),
                new SKPoint(b.X - nx * wb, b.Y - ny * wb), new SKPoint(a.X - nx * wa, a.Y - ny * wa));
            using var ca = Oval(a.X, a.Y, wa, wa);
            using var cb = Oval(b.X, b.Y, wb, wb);
            var next = result == null ? Union(seg, ca, cb) : Union(result, seg, ca, cb);
            result?.Dispose();
            result = next;
        }
        return result ?? new SKPath();
    }

    public static SKPath Union(params SKPath[] paths)
    {
        var acc = new SKPath();
        acc.FillType = SKPathFillType.Winding;
        foreach (var p in paths)
        {
            var next = acc.Op(p, SKPathOp.Union) ?? new SKPath(acc);
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Cut(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    /// <summary>The shape widened by d on every side (for garments cut from the body).</summary>
    public static SKPath Grow(SKPath p, float d)
    {
        using var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = d * 2, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        using var ring = new SKPath();
        stroke.GetFillPath(p, ring);
        return Union(p, ring);
    }

    /// <summary>Only the part of the shape between two heights.</summary>
    public static SKPath Band(SKPath p, float bottom, float top)
    {
        using var r = Rect(-2000, bottom, 2000, top);
        return Cut(p, r);
    }

    public static SKPath Mirror(SKPath p)
    {
        var m = new SKPath(p);
        m.Transform(SKMatrix.CreateScale(-1, 1));
        return m;
    }

    public static SKPath Moved(SKPath p, float dx, float dy)
    {
        var m = new SKPath(p);
        m.Transform(SKMatrix.CreateTranslation(dx, dy));
        return m;
    }
}
