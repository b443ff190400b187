namespace Lumvex.Engine.UI.Layout;

/// <summary>
/// A component that reports sizes to layout: min, preferred and flexible per axis (negative: no opinion),
/// with a priority (the highest priority with an opinion wins; a negative priority is left out).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>A component that sets rect sizes during layout, width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children (layout groups).</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rect (content-size fitters).</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>A layout element that can ask to be left out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Inner margins of a layout group in canvas units.</summary>
public readonly record struct Padding(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    public static Padding All(float v) => new(v, v, v, v);
}
