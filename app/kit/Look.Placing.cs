namespace Lumvex.App.Kit;

/// <summary>Placing objects already made, filling them, and the groups content flows in.</summary>
public static partial class Look
{
    /// <summary>Places an existing object by <paramref name="anchor"/>, a position from it and a size.</summary>
    public static GameObject Place(GameObject go, Anchor anchor, Vector2 position, Vector2 size)
    {
        anchor.Place(go.Rect, position, size);
        return go;
    }

    /// <summary>Stretches an existing object over its parent, inset from each edge; its pivot stays.</summary>
    public static GameObject Stretch(GameObject go, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        go.Rect.Stretch();
        if (left != 0 || right != 0 || top != 0 || bottom != 0)
        {
            go.Rect.OffsetMin = new Vector2(left, bottom);
            go.Rect.OffsetMax = new Vector2(-right, -top);
        }
        return go;
    }

    /// <summary>
    /// Hangs an existing object by <paramref name="anchor"/> with its edges given as offsets from the anchors: the
    /// lower left corner's by <paramref name="offsetMin"/>, the upper right's by <paramref name="offsetMax"/>.
    /// </summary>
    public static GameObject PlaceEdges(GameObject go, Anchor anchor, Vector2 offsetMin, Vector2 offsetMax)
    {
        go.Rect.SetAnchors(anchor.Min, anchor.Max);
        go.Rect.Pivot = anchor.Pivot;
        go.Rect.OffsetMin = offsetMin;
        go.Rect.OffsetMax = offsetMax;
        return go;
    }

    /// <summary>A child hung by <paramref name="anchor"/> with its edges at offsets from the anchors.</summary>
    public static GameObject Edged(GameObject parent, string name, Anchor anchor, Vector2 offsetMin, Vector2 offsetMax) =>
        PlaceEdges(Node(parent, name, anchor, Vector2.Zero, Vector2.Zero), anchor, offsetMin, offsetMax);

    /// <summary>
    /// Moves the named edges of an object placed elsewhere, as insets from its anchors (left and bottom from the
    /// lower anchor, right and top in from the upper one); the other edges stay.
    /// </summary>
    public static GameObject MoveEdges(GameObject go, float? left = null, float? right = null, float? top = null, float? bottom = null)
    {
        var r = go.Rect;
        if (left != null || bottom != null) r.OffsetMin = new Vector2(left ?? r.OffsetMin.X, bottom ?? r.OffsetMin.Y);
        if (right != null || top != null) r.OffsetMax = new Vector2(right is { } x ? -x : r.OffsetMax.X, top is { } y ? -y : r.OffsetMax.Y);
        return go;
    }

    /// <summary>A child covering its parent inside the given insets.</summary>
    public static GameObject Fill(GameObject parent, string name, float left, float right, float top, float bottom) =>
        Stretch(new GameObject(name, parent), left, right, top, bottom);

    /// <summary>A column that sizes its children itself and never stretches their heights.</summary>
    public static VerticalLayoutGroup Column(GameObject go, float spacing = 0, Padding padding = default,
        TextAnchor alignment = TextAnchor.UpperLeft, bool expandWidths = false) =>
        Ui.Vertical(go, spacing, padding, alignment, expandWidths);

    /// <summary>A row that sizes its children itself and never stretches them.</summary>
    public static HorizontalLayoutGroup Row(GameObject go, float spacing = 0, Padding padding = default,
        TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Ui.Horizontal(go, spacing, padding, alignment);

    /// <summary>A label in a type role of the look: single line spacing, and it takes touches as any graphic does.</summary>
    public static Label RoleLabel(GameObject parent, string text, TextStyle style, Color? color = null, string name = "Label",
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var l = new GameObject(name, parent).AddComponent<Label>();
        var (size, weight) = Theme.Type(style);
        l.FontSize = size;
        l.FontWeight = weight;
        l.Color = color ?? (style == TextStyle.Caption ? TextSecondary : Text);
        l.Alignment = alignment;
        l.Text = text;
        return l;
    }

    /// <summary>A pill (radius half the height) on <paramref name="go"/>: filled, or a white one outlined when <paramref name="outlined"/>.</summary>
    public static Image Pill(GameObject go, Color color, bool outlined = false)
    {
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRect;
        img.CornerRadius = float.MaxValue;
        if (outlined)
        {
            img.Color = Surface;
            img.OutlineColor = color;
            img.OutlineWidth = 3;
        }
        else img.Color = color;
        return img;
    }

    /// <summary>A picture of a texture drawn over the whole of <paramref name="go"/>.</summary>
    public static RawImage Picture(GameObject go, Texture? texture)
    {
        var img = go.AddComponent<RawImage>();
        img.Texture = texture;
        return img;
    }
}
