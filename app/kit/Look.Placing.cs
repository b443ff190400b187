using Lumvex.Engine.Media;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;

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

    /// <summary>Stretches an existing object over its parent, inset from each edge.</summary>
    public static GameObject Stretch(GameObject go, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var r = go.Rect;
        r.SetAnchors(Vector2.Zero, Vector2.One);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.OffsetMin = new Vector2(left, bottom);
        r.OffsetMax = new Vector2(-right, -top);
        return go;
    }

    /// <summary>A child covering its parent inside the given insets.</summary>
    public static GameObject Fill(GameObject parent, string name, float left, float right, float top, float bottom) =>
        Stretch(new GameObject(name, parent), left, right, top, bottom);

    /// <summary>A column that sizes its children itself and never stretches their heights.</summary>
    public static VerticalLayoutGroup Column(GameObject go, float spacing = 0, Padding padding = default,
        TextAnchor alignment = TextAnchor.UpperLeft, bool expandWidths = false) =>
        Stack<VerticalLayoutGroup>(go, spacing, padding, alignment, expandWidths);

    /// <summary>A row that sizes its children itself and never stretches them.</summary>
    public static HorizontalLayoutGroup Row(GameObject go, float spacing = 0, Padding padding = default,
        TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Stack<HorizontalLayoutGroup>(go, spacing, padding, alignment, false);

    static T Stack<T>(GameObject go, float spacing, Padding padding, TextAnchor alignment, bool expandWidths)
        where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var g = go.AddComponent<T>();
        g.Spacing = spacing;
        g.Padding = padding;
        g.ChildAlignment = alignment;
        g.ChildForceExpandWidth = expandWidths;
        g.ChildForceExpandHeight = false;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        return g;
    }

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
