namespace Lumvex.Engine.Rendering;

/// <summary>Nested clip rects, each intersected with the one below (the graphics library's scissor does not nest).</summary>
public sealed class ScissorStack
{
    readonly List<RectF> stack = new();

    public int Count => stack.Count;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public RectF? Current => stack.Count == 0 ? null : stack[^1];

    public RectF Push(RectF rect)
    {
        var r = stack.Count == 0 ? rect : stack[^1].Intersect(rect);
        stack.Add(r);
        return r;
    }

    /// <summary>Pops one clip; an unbalanced pop is ignored rather than corrupting the stack.</summary>
    public void Pop()
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    public void Clear() => stack.Clear();

    /// <summary>Whole pixels covering the clip, as the graphics library wants them.</summary>
    public static (int X, int Y, int W, int H) ToPixels(RectF r)
    {
        var x0 = (int)MathF.Floor(r.XMin); var y0 = (int)MathF.Floor(r.YMin);
        var x1 = (int)MathF.Ceiling(r.XMax); var y1 = (int)MathF.Ceiling(r.YMax);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
