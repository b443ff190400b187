namespace Lumvex.Engine.Rendering;

/// <summary>Builds triangle lists for shapes the graphics library draws badly or not at all (feathered rounded rects).</summary>
public static class ShapeBuilder
{
    /// <summary>
    /// Appends a rounded rect over a quad: a fill (or a ring when <paramref name="outlineWidth"/> &gt; 0) whose
    /// edges fade out over <paramref name="feather"/> pixels. Radius, widths and feather are in pixels.
    /// </summary>
    public static void RoundedRect(List<UiVertex> output, in Quad q, float radius, Color color, float outlineWidth, float feather)
    {
        if (!Frame(q, radius, color, out var ux, out var uy, out var centre, out var hw, out var hh, out var r)) return;
        feather = MathF.Max(0, feather);
        var f2 = feather / 2;
        var seg = Math.Clamp((int)MathF.Ceiling((r + f2) / 3f), 2, 16);
        var clear = color.WithAlpha(0);

        // Rings from the outside in: (offset from the edge, colour).
        Span<(float d, Color c)> rings = stackalloc (float, Color)[4];
        var n = 0;
        if (outlineWidth > 0)
        {
            var ow = MathF.Min(outlineWidth, MathF.Min(hw, hh));
            if (feather > 0) rings[n++] = (f2, clear);
            rings[n++] = (-f2, color);
            rings[n++] = (-ow + f2, color);
            if (feather > 0) rings[n++] = (-ow - f2, clear);
        }
        else
        {
            if (feather > 0) rings[n++] = (f2, clear);
            rings[n++] = (-f2, color);
        }

        var per = 4 * (seg + 1);
        Span<Vector2> prev = stackalloc Vector2[per];
        Span<Vector2> cur = stackalloc Vector2[per];
        for (var k = 0; k < n; k++)
        {
            Contour(cur, hw, hh, r, rings[k].d, seg);
            if (k > 0)
            {
                for (var i = 0; i < per; i++)
                {
                    var j = (i + 1) % per;
                    var a0 = Map(prev[i]); var a1 = Map(prev[j]);
                    var b0 = Map(cur[i]); var b1 = Map(cur[j]);
                    var ca = rings[k - 1].c; var cb = rings[k].c;
                    output.Add(new UiVertex(a0, Vector2.Zero, ca)); output.Add(new UiVertex(b0, Vector2.Zero, cb)); output.Add(new UiVertex(a1, Vector2.Zero, ca));
                    output.Add(new UiVertex(a1, Vector2.Zero, ca)); output.Add(new UiVertex(b0, Vector2.Zero, cb)); output.Add(new UiVertex(b1, Vector2.Zero, cb));
                }
            }
            cur.CopyTo(prev);
        }
        if (outlineWidth <= 0)
        {
            // Fan the innermost ring from the centre.
            var c = rings[n - 1].c;
            for (var i = 0; i < per; i++)
            {
                var j = (i + 1) % per;
                output.Add(new UiVertex(centre, Vector2.Zero, c));
                output.Add(new UiVertex(Map(prev[i]), Vector2.Zero, c));
                output.Add(new UiVertex(Map(prev[j]), Vector2.Zero, c));
            }
        }

        Vector2 Map(Vector2 p) => centre + ux * p.X + uy * p.Y;
    }

    /// <summary>
    /// Appends a rounded rect over a quad as one quad whose vertices carry the shape, for a shader to cut out:
    /// the same edge as <see cref="RoundedRect"/> (fading over <paramref name="feather"/> pixels) in four vertices.
    /// </summary>
    public static void RoundedRectQuad(Mesh output, in Quad q, float radius, Color color, float outlineWidth, float feather)
    {
        if (!Frame(q, radius, color, out var ux, out var uy, out var centre, out var hw, out var hh, out var r)) return;
        feather = MathF.Max(0, feather);
        var ow = outlineWidth > 0 ? MathF.Min(outlineWidth, MathF.Min(hw, hh)) : 0;
        // Room for the fade outside the edge and a pixel of coverage.
        var e = feather / 2 + 1;
        var shape = new Vector4(hw, hh, r, feather);
        var c = BatchVertex.Bytes(color);
        BatchVertex V(float x, float y) => new(centre + ux * x + uy * y, new Vector2(x, y), c) { Shape = shape, Outline = ow };
        BatchVertex bl = V(-hw - e, -hh - e), tl = V(-hw - e, hh + e), tr = V(hw + e, hh + e), br = V(hw + e, -hh - e);
        output.Add(bl); output.Add(br); output.Add(tr); output.Add(tl);
    }

    /// <summary>The quad's unit axes, centre and half sizes, and the radius they allow; false when nothing would show.</summary>
    static bool Frame(in Quad q, float radius, Color color, out Vector2 ux, out Vector2 uy, out Vector2 centre, out float hw, out float hh, out float r)
    {
        ux = q.BottomRight - q.BottomLeft;
        uy = q.TopLeft - q.BottomLeft;
        centre = (q.BottomLeft + q.TopRight) * 0.5f;
        var w = ux.Length();
        var h = uy.Length();
        hw = w / 2; hh = h / 2;
        r = 0;
        if (w <= 0 || h <= 0 || color.A <= 0) return false;
        ux /= w;
        uy /= h;
        r = Math.Clamp(radius, 0, MathF.Min(hw, hh));
        return true;
    }

    /// <summary>The rounded-rect outline moved outward by d (inward when negative), counter-clockwise from the right edge.</summary>
    static void Contour(Span<Vector2> pts, float hw, float hh, float r, float d, int seg)
    {
        var rho = r + d;
        float cx, cy;
        if (rho >= 0) { cx = hw - r; cy = hh - r; }
        else { cx = MathF.Max(0, hw + d); cy = MathF.Max(0, hh + d); rho = 0; }
        var i = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = corner is 0 or 3 ? 1 : -1;
            var sy = corner is 0 or 1 ? 1 : -1;
            var start = corner * MathF.PI / 2;
            for (var s = 0; s <= seg; s++)
            {
                var a = start + s * (MathF.PI / 2) / seg;
                pts[i++] = new Vector2(sx * cx + rho * MathF.Cos(a), sy * cy + rho * MathF.Sin(a));
            }
        }
    }
}
