namespace Lumvex.App.Kit;

/// <summary>Rectangles of elements: unions and screen-aligned bounds.</summary>
public static class RectExtension
{
    /// <summary>The smallest rectangle holding both.</summary>
    public static RectF RectUnion(RectF a, RectF b)
    {
        var min = Vector2.Min(a.Min, b.Min);
        var max = Vector2.Max(a.Max, b.Max);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The element's world corners (bottom-left, top-left, top-right, bottom-right) as one rectangle.</summary>
    public static RectF GetBounds(this RectTransform element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        return ConvertRect(corners);
    }

    /// <summary>
    /// The first corner as the origin and the spans of the four corners as the size. For a rotated element the
    /// first corner is not the minimum, and the origin stays where that corner is.
    /// </summary>
    public static RectF ConvertRect(ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        float minX = corners[0].X, maxX = minX, minY = corners[0].Y, maxY = minY;
        for (var i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X);
            maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y);
            maxY = MathF.Max(maxY, corners[i].Y);
        }
        return new RectF(corners[0].X, corners[0].Y, maxX - minX, maxY - minY);
    }
}

/// <summary>Removing an object's children at once.</summary>
public static class TransformExtension
{
    /// <summary>Detaches and destroys every child now, so they are gone before this returns.</summary>
    public static void Clear(this GameObject t)
    {
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0);
            child.SetParent(null);
            GameObject.DestroyImmediate(child);
        }
    }
}
