namespace Lumvex.Engine.Core;

/// <summary>An axis-aligned rectangle; y grows upward, (X, Y) is the lower-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The smallest rect holding the points' x and y (z is dropped); the span must not be empty.</summary>
    public static RectF Enclosing(ReadOnlySpan<Vector3> points)
    {
        float x0 = points[0].X, x1 = points[0].X, y0 = points[0].Y, y1 = points[0].Y;
        for (var i = 1; i < points.Length; i++)
        {
            x0 = MathF.Min(x0, points[i].X); x1 = MathF.Max(x1, points[i].X);
            y0 = MathF.Min(y0, points[i].Y); y1 = MathF.Max(y1, points[i].Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public RectF Intersect(RectF o)
    {
        var x0 = MathF.Max(X, o.X); var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax); var y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
