namespace Lumvex.App.Kit;

/// <summary>
/// Pictures drawn in code in the look's palette: flat shapes with soft gradients and anti-aliased
/// edges, painted back to front into a texture (y up, pixel centres at half units).
/// </summary>
internal sealed class ArtCanvas
{
    readonly Vector4[] px;
    public readonly int W, H;

    public ArtCanvas(int w, int h)
    {
        W = w;
        H = h;
        px = new Vector4[w * h];
    }

    /// <summary>Paints where the signed distance (pixels, negative inside) is below zero, with a one-pixel soft edge.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> color)
    {
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var cover = Math.Clamp(0.5f - sdf(p), 0, 1);
                if (cover <= 0) continue;
                var c = color(p);
                var a = c.A * cover;
                ref var d = ref px[y * W + x];
                var outA = a + d.W * (1 - a);
                if (outA <= 0) continue;
                var rgb = (new Vector3(c.R, c.G, c.B) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - a)) / outA;
                d = new Vector4(rgb, outA);
            }
    }

    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, _ => color);

    public Sprite ToSprite(string name)
    {
        var tex = new Texture(W, H) { Name = name };
        var raw = tex.RawPixels;
        for (var i = 0; i < px.Length; i++)
        {
            var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One) * 255f;
            raw[i] = new Color32((byte)MathF.Round(v.X), (byte)MathF.Round(v.Y), (byte)MathF.Round(v.Z), (byte)MathF.Round(v.W));
        }
        tex.Apply();
        return Sprite.FromTexture(tex, 100, name);
    }

    // ---- shapes (signed distances in pixels) ----

    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 r) => p =>
    {
        var q = (p - c) / r;
        return (q.Length() - 1) * MathF.Min(r.X, r.Y);
    };

    public static Func<Vector2, float> RoundRect(Vector2 c, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A heart of height about <paramref name="size"/> whose bottom tip is at <paramref name="tip"/>.</summary>
    public static Func<Vector2, float> Heart(Vector2 tip, float size) => p =>
    {
        var q = (p - tip) / size;
        q.X = MathF.Abs(q.X);
        float d;
        if (q.Y + q.X > 1) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2) / 4;
        else
        {
            var a = Vector2.DistanceSquared(q, new Vector2(0, 1));
            var m = 0.5f * MathF.Max(q.X + q.Y, 0);
            var b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * size;
    };

    /// <summary>A five-pointed star around <paramref name="c"/>, turned by <paramref name="turn"/> radians.</summary>
    public static Func<Vector2, float> Star(Vector2 c, float outer, float inner, float turn = 0)
    {
        var v = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + turn + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    public static Func<Vector2, float> Polygon(Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public Func<Vector2, Color> Vertical(Color bottom, Color top) => p => Color.Lerp(bottom, top, p.Y / H);
}
