namespace Lumvex.Engine.Core;

/// <summary>
/// The placement of an object: position, rotation and scale, and for canvas objects anchors, pivot and size.
/// The layout members live in the UI toolkit's part of this class.
/// </summary>
public sealed partial class RectTransform
{
    internal RectTransform(GameObject gameObject)
    {
        GameObject = gameObject;
        InitLayout();
    }

    public GameObject GameObject { get; }
    public RectTransform? Parent => GameObject.Parent?.Rect;

    internal void OnParentChanged() => ParentChanged();
    internal void OnSiblingOrderChanged() => SiblingOrderChanged();
    internal void OnChildrenChanged() => ChildrenChanged();

    partial void InitLayout();
    partial void ParentChanged();
    partial void SiblingOrderChanged();
    partial void ChildrenChanged();

    /// <summary>Copies placement from another rect (cloning).</summary>
    internal void CopyFrom(RectTransform other) => CopyLayoutFrom(other);
    partial void CopyLayoutFrom(RectTransform other);
}
