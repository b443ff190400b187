/*
 * Holds the shell's shared colours and sizes and builds its common UI pieces in code. Node and
 * Fill create placed child objects, Box and Label put a drawable on them, and the card, button and
 * icon builders combine these. The buttons get a Tap, which runs their action and recolours the
 * Image on the same object during a press. Captions with a text key get a TableText, which fetches
 * the wording when enabled or when Refresh walks the tree after a language change.
 */
using System.Numerics;
using Lumvex.App.Shell.Text;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Shell.Bridge;

/// <summary>The palette, sizes and small builders of the app's look, shared by the shell's templates.</summary>
public static class Look
{
    public static readonly Color Accent = Color.Hex("#FF6F9C");
    public static readonly Color AccentPressed = Color.Hex("#E85583");
    public static readonly Color Secondary = Color.Hex("#7C6CF2");
    public static readonly Color Background = Color.Hex("#FFF6FA");
    public static readonly Color Surface = Color.Hex("#FFFFFF");
    public static readonly Color SurfaceTint = Color.Hex("#F6EEF4");
    public static readonly Color Text = Color.Hex("#3A2E39");
    public static readonly Color TextSecondary = Color.Hex("#8E7F8C");
    public static readonly Color Divider = Color.Hex("#EADDE6");
    public static readonly Color Error = Color.Hex("#F25560");
    public static readonly Color Acorn = Color.Hex("#B8793A");
    public static readonly Color AcornCap = Color.Hex("#7A4E24");
    public static readonly Color Cover = new(0, 0, 0, 0.45f);
    public static readonly Color VeilCover = new(0, 0, 0, 0.30f);
    /// <summary>
    /// The same shade as Text at 90% opacity, written out again rather than read from Text, so a
    /// change of shade has to be made in both places to keep them alike.
    /// </summary>
    public static readonly Color ToastFill = Color.Hex("#3A2E39").WithAlpha(0.9f);

    public const float Margin = 32, Gap = 24, Inset = 24;
    /// <summary>
    /// ButtonHeight sets the height of pill buttons and both sides of icon buttons; half of it, 44,
    /// is their corner radius, so the shapes stay round when it changes.
    /// </summary>
    public const float CardRadius = 32, ButtonHeight = 88, TitleBarHeight = 112;
    public const float TitleSize = 40, HeadingSize = 34, BodySize = 28, CaptionSize = 24, BadgeSize = 20;

    /// <summary>The canvas sort orders: screens under dialogs under the veil, toasts and the fader.</summary>
    public const int ScreensOrder = 100, DialogsOrder = 200, VeilOrder = 300, ToastOrder = 400, FaderOrder = 500;

    /// <summary>
    /// Anchors and pivot are fractions from 0 to 1, with y growing upwards: AcornIcon hangs its cap
    /// from the top edge with anchor and pivot (0.5, 1) and a negative y position.
    /// </summary>
    public static GameObject Node(string name, GameObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Rect.SetAnchors(anchorMin, anchorMax);
        go.Rect.Pivot = pivot;
        go.Rect.AnchoredPosition = position;
        go.Rect.SizeDelta = size;
        return go;
    }

    /// <summary>A child covering its whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public static GameObject Fill(string name, GameObject parent, float inset = 0)
    {
        var go = new GameObject(name, parent);
        go.Rect.Stretch();
        if (inset != 0)
        {
            // The upper corner takes the negated inset so that it moves inwards too: an inset of
            // 24 gives (24, 24) and (-24, -24), which makes the child 48 narrower and 48 lower
            // than its parent.
            go.Rect.OffsetMin = new Vector2(inset, inset);
            go.Rect.OffsetMax = new Vector2(-inset, -inset);
        }
        return go;
    }

    /// <summary>A root object with its own canvas drawn at <paramref name="sortOrder"/>.</summary>
    public static GameObject CanvasRoot(string name, int sortOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return go;
    }

    /// <summary>
    /// Touches are off unless asked for, so decorative boxes don't catch taps meant for what lies
    /// under them. An object that carries a Tap needs touches on. A radius of 0 keeps the image's
    /// default shape.
    /// </summary>
    public static Image Box(GameObject go, Color color, float radius = 0, bool touches = false)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        if (radius > 0)
        {
            img.Shape = ImageShape.RoundedRect;
            img.CornerRadius = radius;
        }
        img.RaycastTarget = touches;
        return img;
    }

    /// <summary>A white card with the look's corner radius and soft shadow.</summary>
    public static Image Card(GameObject go)
    {
        var img = Box(go, Surface, CardRadius, touches: true);
        img.Shadow = true;
        return img;
    }

    public static Label Label(GameObject go, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        FontWeight weight = FontWeight.Regular, bool wrap = true)
    {
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        l.FontWeight = weight;
        l.Wrap = wrap;
        l.LineSpacing = 1.3f;
        // Labels stay out of hit testing, so a press on a button's caption or icon reaches the
        // button's own image.
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>An icon of the icon font in a label.</summary>
    public static Label IconLabel(GameObject go, Icon icon, float size, Color color)
    {
        var l = Label(go, icon.Text(), size, color, TextAnchor.MiddleCenter, wrap: false);
        // Both settings come after the Label call because they replace what it sets up: the icon
        // font instead of the text font, and a line spacing of 1 instead of 1.3.
        l.Font = UiFonts.Icons;
        l.LineSpacing = 1f;
        return l;
    }

    /// <summary>A pill button 88 high: filled with the accent (main action) or outlined (second action).</summary>
    public static Tap PillButton(string name, GameObject parent, string caption, bool filled, Action onClick, string? textKey = null)
    {
        var go = new GameObject(name, parent);
        // The width of 300 is a starting value that the caller can change through the rect. A
        // caption too long for it is neither wrapped nor cut, since wrap is off and overflow is
        // allowed.
        go.Rect.SizeDelta = new Vector2(300, ButtonHeight);
        var img = Box(go, filled ? Accent : Surface, ButtonHeight / 2, touches: true);
        if (!filled)
        {
            img.OutlineWidth = 3;
            img.OutlineColor = Accent;
        }
        var text = Label(Fill("Label", go), caption, BodySize, filled ? Surface : Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        text.Overflow = TextOverflow.Overflow;
        // With a key, the table's wording takes the place of the caption; without one, the caption
        // stays as passed in, even after a language change.
        if (textKey != null) text.GameObject.AddComponent<TableText>(t => t.key = textKey);
        var tap = go.AddComponent<Tap>();
        tap.onClick = onClick;
        tap.pressedColor = filled ? AccentPressed : SurfaceTint;
        return tap;
    }

    /// <summary>A round icon button of 88 (a touch target of the look's size).</summary>
    public static Tap IconButton(string name, GameObject parent, Icon icon, Color color, Action onClick)
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(ButtonHeight, ButtonHeight);
        // Fully transparent yet still touchable: the image gives the icon its hit area and gives
        // Tap a colour to change during a press.
        Box(go, Surface.WithAlpha(0), ButtonHeight / 2, touches: true);
        IconLabel(Fill("Icon", go), icon, 48, color);
        var tap = go.AddComponent<Tap>();
        tap.onClick = onClick;
        tap.pressedColor = SurfaceTint;
        return tap;
    }

    /// <summary>Draws the acorn (an oval nut under a cap) in a square of <paramref name="size"/>.</summary>
    public static GameObject AcornIcon(string name, GameObject parent, float size)
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(size, size);
        // All parts scale with size. At 100 the nut is 62 by 68 and starts 4 above the bottom, so
        // it ends at 72; its radius of 31 is half its width, which rounds both ends.
        var nut = Node("Nut", go, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, size * 0.04f), new Vector2(size * 0.62f, size * 0.68f));
        Box(nut, Acorn, size * 0.31f);
        var shine = Node("Shine", nut, new Vector2(0.3f, 0.35f), new Vector2(0.3f, 0.35f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.1f, size * 0.22f));
        Box(shine, Surface.WithAlpha(0.35f), size * 0.05f);
        // At size 100 the cap reaches from 86 down to 56 and so overlaps the top 16 of the nut. It
        // is added after the nut to lie over it.
        var cap = Node("Cap", go, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -size * 0.14f), new Vector2(size * 0.78f, size * 0.3f));
        Box(cap, AcornCap, size * 0.15f);
        // At size 100 the stem runs from the top edge down to 82, 4 into the cap, so no gap shows
        // between them.
        var stem = Node("Stem", go, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size * 0.1f, size * 0.18f));
        Box(stem, AcornCap, size * 0.05f);
        return go;
    }

    public static string T(string key) => StringManager.GetString(key);
}

/// <summary>A tap target: calls back on a click and darkens while pressed.</summary>
public sealed class Tap : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Action? onClick;
    public Color? pressedColor;
    public bool interactable = true;

    /// <summary>
    /// The image's colour from before the press; null means that no press is being shown.
    /// </summary>
    Color? restColor;

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        onClick?.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        // The tint needs an Image on this same object. Without one, or without a pressedColor, the
        // click still works but shows no feedback.
        if (!interactable || pressedColor == null || GetComponent<Image>() is not { } img) return;
        restColor = img.Color;
        img.Color = pressedColor.Value;
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Does not look at interactable, so a tap that is switched off in mid-press still gets its
        // resting colour back.
        if (restColor == null || GetComponent<Image>() is not { } img) return;
        img.Color = restColor.Value;
        restColor = null;
    }
}

/// <summary>A label whose text comes from the text table; enabling it again redoes the text (language change).</summary>
public sealed class TableText : Component
{
    public string key = "";

    /// <summary>
    /// Needs a Label on the same object. An empty key leaves the label's text untouched.
    /// </summary>
    protected override void OnEnable()
    {
        var label = GetComponent<Label>();
        if (label != null && key.Length > 0) label.Text = StringManager.GetString(key);
    }

    /// <summary>Redoes every table text below <paramref name="root"/>, inactive ones included.</summary>
    public static void Refresh(GameObject root)
    {
        // Labels that are already enabled get no new OnEnable when the language changes, so their
        // text is set directly here.
        foreach (var t in root.GetComponentsInChildren<TableText>(includeInactive: true))
        {
            var label = t.GetComponent<Label>();
            if (label != null && t.key.Length > 0) label.Text = StringManager.GetString(t.key);
        }
    }
}
