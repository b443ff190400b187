using Lumvex.Engine.Media;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;

namespace Lumvex.Engine.UI;

/// <summary>Makes default-styled UI objects in the look, so templates stay short.</summary>
public static class Ui
{
    /// <summary>A root canvas (sort order: higher draws over lower).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rect.</summary>
    public static GameObject Node(GameObject parent, string name = "Node") => new(name, parent);

    /// <summary>An empty rect stretched over its parent inside the given insets.</summary>
    public static GameObject StretchedNode(GameObject parent, string name = "Node", float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var go = new GameObject(name, parent);
        Stretch(go, left, right, top, bottom);
        return go;
    }

    /// <summary>Stretches a rect over its parent, inset from each edge.</summary>
    public static void Stretch(GameObject go, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var r = go.Rect;
        r.SetAnchors(Vector2.Zero, Vector2.One);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.OffsetMin = new Vector2(left, bottom);
        r.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Places a rect by anchor point, pivot, position and size.</summary>
    public static void Place(GameObject go, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = go.Rect;
        r.SetAnchors(anchor, anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    /// <summary>A plain fill over the whole parent (screen backgrounds).</summary>
    public static Image Panel(GameObject parent, string name = "Panel", Color? color = null)
    {
        var go = StretchedNode(parent, name);
        var img = go.AddComponent<Image>();
        img.Color = color ?? Theme.Background;
        return img;
    }

    /// <summary>A white card: radius 32 and the soft shadow.</summary>
    public static Image Card(GameObject parent, string name = "Card", Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        if (size is { } s) go.Rect.SizeDelta = s;
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRect;
        img.CornerRadius = Theme.CardRadius;
        img.Color = Theme.Surface;
        img.Shadow = true;
        img.ShadowColor = Theme.Shadow;
        img.ShadowOffset = Theme.ShadowOffset;
        img.ShadowBlur = Theme.ShadowBlur;
        return img;
    }

    /// <summary>A pill (radius half the height), filled, or outlined when <paramref name="outlined"/>.</summary>
    public static Image Pill(GameObject parent, string name = "Pill", Color? color = null, bool outlined = false, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = size ?? new Vector2(320, Theme.ButtonHeight);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRect;
        img.CornerRadius = float.MaxValue;
        var c = color ?? Theme.Accent;
        if (outlined)
        {
            img.Color = Theme.Surface;
            img.OutlineColor = c;
            img.OutlineWidth = 3;
        }
        else img.Color = c;
        return img;
    }

    /// <summary>An input-style box: surface tint, radius 20, height 88.</summary>
    public static Image InputBox(GameObject parent, string name = "Input", float width = 560)
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(width, Theme.InputHeight);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRect;
        img.CornerRadius = Theme.InputRadius;
        img.Color = Theme.SurfaceTint;
        return img;
    }

    /// <summary>A label in a type role of the look.</summary>
    public static Label Label(GameObject parent, string text, TextStyle style = TextStyle.Body, Color? color = null, string name = "Label", TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var go = new GameObject(name, parent);
        var l = go.AddComponent<Label>();
        var (size, weight) = Theme.Type(style);
        l.FontSize = size;
        l.FontWeight = weight;
        l.Color = color ?? (style == TextStyle.Caption ? Theme.TextSecondary : Theme.Text);
        l.Alignment = alignment;
        l.Text = text;
        return l;
    }

    /// <summary>An image of a sprite at its native size (or a plain fill without one).</summary>
    public static Image Image(GameObject parent, Sprite? sprite = null, string name = "Image", Color? color = null)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        if (sprite != null) img.SetNativeSize();
        return img;
    }

    public static RawImage RawImage(GameObject parent, Texture? texture = null, string name = "RawImage")
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<RawImage>();
        img.Texture = texture;
        return img;
    }

    /// <summary>A one-unit divider line across the parent's width.</summary>
    public static Image Divider(GameObject parent, string name = "Divider")
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(0, 2);
        var img = go.AddComponent<Image>();
        img.Color = Theme.Divider;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The dialog cover: black at 45% over the whole parent, taking touches.</summary>
    public static Image Cover(GameObject parent, string name = "Cover") => Panel(parent, name, Theme.Cover);

    public static VerticalLayoutGroup Vertical(GameObject go, float spacing = 0, Padding padding = default, TextAnchor alignment = TextAnchor.UpperLeft, bool expandChildren = false) =>
        AddStackGroup<VerticalLayoutGroup>(go, spacing, padding, alignment, expandChildren);

    public static HorizontalLayoutGroup Horizontal(GameObject go, float spacing = 0, Padding padding = default, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        AddStackGroup<HorizontalLayoutGroup>(go, spacing, padding, alignment, false);

    /// <summary>A group that sizes its children itself and never stretches their heights.</summary>
    static T AddStackGroup<T>(GameObject go, float spacing, Padding padding, TextAnchor alignment, bool expandWidth) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var g = go.AddComponent<T>();
        g.Spacing = spacing;
        g.Padding = padding;
        g.ChildAlignment = alignment;
        g.ChildForceExpandWidth = expandWidth;
        g.ChildForceExpandHeight = false;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        return g;
    }
}
