using Lumvex.Engine.Text;

namespace Lumvex.Engine.UI.Widgets;

/// <summary>Makes the interactive widgets in the look's default style, so templates stay short.</summary>
public static class Controls
{
    static Color Ratio(Color a, Color b) => new(b.R > 0 ? a.R / b.R : 1, b.G > 0 ? a.G / b.G : 1, b.B > 0 ? a.B / b.B : 1, 1);

    /// <summary>A pill button 88 high: the main action filled with the accent and white text, the second outlined.</summary>
    public static Button Button(GameObject parent, string text, bool primary = true, float width = 320, string name = "Button")
    {
        var pill = Ui.Pill(parent, name, Theme.Accent, outlined: !primary, size: new Vector2(width, Theme.ButtonHeight));
        var go = pill.GameObject;
        go.AddComponent<CanvasGroup>();
        var label = Ui.Label(go, text, TextStyle.Body, primary ? Color.White : Theme.Accent, "Text", TextAnchor.MiddleCenter);
        label.FontWeight = FontWeight.Medium;
        label.RaycastTarget = false;
        // One line: long captions shrink rather than wrap inside the pill.
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 18;
        label.MaxSize = (int)Theme.BodySize;
        Ui.Stretch(label.GameObject, 24, 24);
        var b = go.AddComponent<Button>(x =>
        {
            x.TargetGraphic = pill;
            x.PressedColor = primary ? Ratio(Theme.AccentPressed, Theme.Accent) : Theme.SurfaceTint;
            x.DisabledColor = Color.White;
            x.DisabledGroupAlpha = Theme.DisabledAlpha;
        });
        return b;
    }

    /// <summary>A round icon button of the minimum touch size with an icon in text secondary.</summary>
    public static Button IconButton(GameObject parent, Icon icon, string name = "IconButton", Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(Theme.MinTouch, Theme.MinTouch);
        var bg = go.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRect;
        bg.CornerRadius = float.MaxValue;
        bg.Color = Theme.Surface.WithAlpha(0);
        go.AddComponent<CanvasGroup>();
        Glyph(go, icon, 56, color ?? Theme.TextSecondary, "Icon");
        return go.AddComponent<Button>(x =>
        {
            x.TargetGraphic = bg;
            x.Transition = SelectionTransition.None;
            x.DisabledGroupAlpha = Theme.DisabledAlpha;
        });
    }

    /// <summary>A switch: a pill track, lit in the accent when on, with a white knob.</summary>
    public static Toggle Switch(GameObject parent, bool on = false, string name = "Switch")
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(96, 56);
        var off = go.AddComponent<Image>();
        off.Shape = ImageShape.RoundedRect;
        off.CornerRadius = float.MaxValue;
        off.Color = Theme.Divider;
        var lit = new GameObject("On", go).AddComponent<Image>();
        Ui.Stretch(lit.GameObject);
        lit.Shape = ImageShape.RoundedRect;
        lit.CornerRadius = float.MaxValue;
        lit.Color = Theme.Accent;
        lit.RaycastTarget = false;
        var knob = new GameObject("Knob", go).AddComponent<Image>();
        knob.Shape = ImageShape.RoundedRect;
        knob.CornerRadius = float.MaxValue;
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        knob.Rect.SizeDelta = new Vector2(44, 44);
        var t = go.AddComponent<Toggle>(x =>
        {
            x.TargetGraphic = off;
            x.Graphic = lit;
            x.DisabledGroupAlpha = Theme.DisabledAlpha;
        });
        go.AddComponent<CanvasGroup>();
        go.AddComponent<SwitchKnob>(k => { k.Toggle = t; k.Knob = knob.Rect; });
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>A check box with a caption: an outlined square, filled with the accent and a check mark when on.</summary>
    public static Toggle Checkbox(GameObject parent, string caption, bool on = false, float width = 420, string name = "Checkbox")
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(width, Theme.MinTouch);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = new GameObject("Box", go).AddComponent<Image>();
        Ui.Place(box.GameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 48));
        box.Shape = ImageShape.RoundedRect;
        box.CornerRadius = 12;
        box.Color = Theme.Surface;
        box.OutlineColor = Theme.TextSecondary;
        box.OutlineWidth = 3;
        box.RaycastTarget = false;
        var check = new GameObject("Check", box.GameObject).AddComponent<Image>();
        Ui.Stretch(check.GameObject);
        check.Shape = ImageShape.RoundedRect;
        check.CornerRadius = 12;
        check.Color = Theme.Accent;
        check.RaycastTarget = false;
        Glyph(check.GameObject, Icon.Check, 40, Color.White, "Mark");
        var label = Ui.Label(go, caption, TextStyle.Body, Theme.Text, "Text");
        label.RaycastTarget = false;
        Ui.Stretch(label.GameObject, 68);
        go.AddComponent<CanvasGroup>();
        var t = go.AddComponent<Toggle>(x =>
        {
            x.TargetGraphic = box;
            x.Graphic = check;
            x.Transition = SelectionTransition.None;
            x.DisabledGroupAlpha = Theme.DisabledAlpha;
        });
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>
    /// A tab. By default its caption is lit in the secondary colour with an underline when on, text secondary when
    /// off; a <see cref="TabFace"/> with a fill lights it as a pill of that colour behind a white caption instead.
    /// </summary>
    public static Toggle Tab(GameObject parent, string caption, ToggleGroup group, float width = 200, string name = "Tab", TabFace face = default)
    {
        var height = face.Height > 0 ? face.Height : Theme.MinTouch;
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(width, height);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var offText = Ui.Label(go, caption, TextStyle.Body, Theme.TextSecondary, "Off", TextAnchor.MiddleCenter);
        offText.RaycastTarget = false;
        Ui.Stretch(offText.GameObject);
        var lit = new GameObject("On", go);
        Ui.Stretch(lit);
        if (face.Fill is { } fill)
        {
            var pill = lit.AddComponent<Image>();
            pill.Shape = ImageShape.RoundedRect;
            pill.CornerRadius = height / 2;
            pill.Color = fill;
            pill.RaycastTarget = false;
        }
        var onText = Ui.Label(lit, caption, TextStyle.Body, face.Fill != null ? Color.White : Theme.Secondary, "Text", TextAnchor.MiddleCenter);
        onText.FontWeight = FontWeight.Medium;
        onText.RaycastTarget = false;
        Ui.Stretch(onText.GameObject);
        if (face.Fill != null)
        {
            // A pill's caption stays on one line, in the weight it has when lit.
            foreach (var l in new[] { offText, onText })
            {
                l.FontWeight = FontWeight.Medium;
                l.Wrap = false;
                if (face.TextSize > 0) l.FontSize = face.TextSize;
            }
        }
        else
        {
            var bar = new GameObject("Underline", lit).AddComponent<Image>();
            Ui.Place(bar.GameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width * 0.5f, 6));
            bar.Shape = ImageShape.RoundedRect;
            bar.CornerRadius = 3;
            bar.Color = Theme.Secondary;
            bar.RaycastTarget = false;
        }
        var t = go.AddComponent<Toggle>(x => { x.Transition = SelectionTransition.None; x.Group = group; });
        go.AddComponent<TabLook>(l => { l.Toggle = t; l.Lit = lit; l.Unlit = offText.GameObject; });
        return t;
    }

    /// <summary>A slider: a divider-coloured bar, the accent fill up to the value and a white round handle.</summary>
    public static SliderControl Slider(GameObject parent, float value = 0.5f, float width = 520, string name = "Slider")
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(width, Theme.MinTouch);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var bar = new GameObject("Bar", go);
        Ui.Place(bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 48, 12));
        var track = bar.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRect;
        track.CornerRadius = 6;
        track.Color = Theme.Divider;
        track.RaycastTarget = false;
        var fill = new GameObject("Fill", bar).AddComponent<Image>();
        fill.Rect.SizeDelta = Vector2.Zero;
        fill.Shape = ImageShape.RoundedRect;
        fill.CornerRadius = 6;
        fill.Color = Theme.Accent;
        fill.RaycastTarget = false;
        var handleArea = new GameObject("Handle Area", bar);
        Ui.Stretch(handleArea);
        var handle = new GameObject("Handle", handleArea).AddComponent<Image>();
        handle.Rect.SizeDelta = new Vector2(44, 44);
        handle.Shape = ImageShape.RoundedRect;
        handle.CornerRadius = float.MaxValue;
        handle.Color = Color.White;
        handle.OutlineColor = Theme.Accent;
        handle.OutlineWidth = 4;
        handle.Shadow = true;
        handle.ShadowColor = Theme.Shadow;
        handle.ShadowBlur = 8;
        handle.ShadowOffset = new Vector2(0, -2);
        handle.RaycastTarget = false;
        go.AddComponent<CanvasGroup>();
        var s = go.AddComponent<SliderControl>(x =>
        {
            x.FillRect = fill.Rect;
            x.HandleRect = handle.Rect;
            x.TargetGraphic = handle;
            x.DisabledGroupAlpha = Theme.DisabledAlpha;
        });
        // The handle area's height is the bar's; the handle keeps its own.
        handle.Rect.SizeDelta = new Vector2(44, 32);
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// An input field: surface tint, radius 20, 88 high (taller for several lines), caret in the accent; an icon
    /// at the left when given, dots for a password, at most <paramref name="limit"/> characters when above 0.
    /// </summary>
    public static InputField InputField(GameObject parent, string placeholder, bool multiLine = false, float width = 560, float height = 0,
        string name = "InputField", Icon? icon = null, bool password = false, int limit = 0)
    {
        var box = Ui.InputBox(parent, name, width);
        var go = box.GameObject;
        if (height > 0) go.Rect.SizeDelta = new Vector2(width, height);
        var left = 28f;
        if (icon is { } i)
        {
            var glyph = Ui.Label(go, i.Text(), TextStyle.Heading, Theme.TextSecondary, "Icon", TextAnchor.MiddleCenter);
            glyph.Font = UiFonts.Icons;
            glyph.RaycastTarget = false;
            Ui.Place(glyph.GameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(48, 48));
            left = 80;
        }
        var area = new GameObject("Text Area", go);
        Ui.Stretch(area, left, 28, multiLine ? 20 : 8, multiLine ? 20 : 8);
        area.AddComponent<RectMask>();
        var anchor = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        var ph = Ui.Label(area, placeholder, TextStyle.Body, Theme.TextSecondary, "Placeholder", anchor);
        ph.RaycastTarget = false;
        ph.Wrap = multiLine;
        Ui.Stretch(ph.GameObject);
        var text = Ui.Label(area, "", TextStyle.Body, Theme.Text, "Text", anchor);
        text.RaycastTarget = false;
        text.Wrap = multiLine;
        Ui.Stretch(text.GameObject);
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = box;
            f.TextComponent = text;
            f.Placeholder = ph;
            f.LineType = multiLine ? InputLineType.MultiLineNewline : InputLineType.SingleLine;
            f.Transition = SelectionTransition.None;
            f.DisabledGroupAlpha = Theme.DisabledAlpha;
            f.CaretColor = Theme.Accent;
            f.CharacterLimit = limit;
            if (password) f.ContentType = InputContentType.Password;
        });
    }

    /// <summary>
    /// A scroll view: a clipped viewport over the parent-given rect with a content object anchored at its top
    /// (vertical) or left (horizontal). Put children under <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect ScrollView(GameObject parent, bool vertical = true, Vector2? size = null, string name = "Scroll View")
    {
        var go = ClippedViewport(parent, size, name, out var viewport);
        var content = new GameObject("Content", viewport);
        if (vertical)
        {
            content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            content.Rect.Pivot = new Vector2(0.5f, 1);
            content.Rect.SizeDelta = new Vector2(0, 0);
        }
        else
        {
            content.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            content.Rect.Pivot = new Vector2(0, 0.5f);
            content.Rect.SizeDelta = new Vector2(0, 0);
        }
        return go.AddComponent<ScrollRect>(r =>
        {
            r.Viewport = viewport.Rect;
            r.Content = content.Rect;
            r.Vertical = vertical;
            r.Horizontal = !vertical;
        });
    }

    /// <summary>A recycled list over a clipped viewport; set its delegate and call <see cref="RecycledList.ReloadData"/>.</summary>
    public static RecycledList RecycledList(GameObject parent, ListDirection direction = ListDirection.Vertical, Vector2? size = null, string name = "List") =>
        RecycledList<ScrollRect>(parent, direction, size, name);

    /// <summary>A recycled list over a scroll view of the given kind (a variant that hands drags on or carries another along).</summary>
    public static RecycledList RecycledList<TScroll>(GameObject parent, ListDirection direction = ListDirection.Vertical, Vector2? size = null, string name = "List")
        where TScroll : ScrollRect, new()
    {
        var go = ClippedViewport(parent, size, name, out var viewport);
        go.AddComponent<TScroll>(r => r.Viewport = viewport.Rect);
        return go.AddComponent<RecycledList>(l => l.Direction = direction);
    }

    /// <summary>A centred icon-font glyph over the whole parent; touches go through it to the control.</summary>
    static Label Glyph(GameObject parent, Icon icon, float size, Color color, string name)
    {
        var glyph = Ui.Label(parent, icon.Text(), TextStyle.Body, color, name, TextAnchor.MiddleCenter);
        glyph.Font = UiFonts.Icons;
        glyph.FontSize = size;
        glyph.Wrap = false;
        glyph.RaycastTarget = false;
        Ui.Stretch(glyph.GameObject);
        return glyph;
    }

    /// <summary>A clear, touch-taking object with a stretched, clipping "Viewport" child: the frame of every scroller.</summary>
    static GameObject ClippedViewport(GameObject parent, Vector2? size, string name, out GameObject viewport)
    {
        var go = new GameObject(name, parent);
        if (size is { } s) go.Rect.SizeDelta = s;
        go.AddComponent<Image>().Color = Color.Clear;
        viewport = new GameObject("Viewport", go);
        Ui.Stretch(viewport);
        viewport.AddComponent<RectMask>();
        return go;
    }
}

/// <summary>How a tab built by <see cref="Controls.Tab"/> shows it is on: no fill draws the underline.</summary>
public readonly record struct TabFace(Color? Fill = null, float Height = 0, float TextSize = 0);

/// <summary>Moves a switch's knob to the side of its state.</summary>
internal sealed class SwitchKnob : Component
{
    public Toggle? Toggle;
    public RectTransform? Knob;
    [NonCloned] int shown = -1;

    protected override void LateUpdate()
    {
        if (Toggle == null || Knob == null) return;
        var on = Toggle.IsOn ? 1 : 0;
        if (on == shown) return;
        shown = on;
        var x = on == 1 ? 1f : 0f;
        Knob.SetAnchors(new Vector2(x, 0.5f), new Vector2(x, 0.5f));
        Knob.Pivot = new Vector2(x, 0.5f);
        Knob.AnchoredPosition = new Vector2(on == 1 ? -6 : 6, 0);
    }
}

/// <summary>Shows a tab's lit or unlit caption.</summary>
internal sealed class TabLook : Component
{
    public Toggle? Toggle;
    public GameObject? Lit, Unlit;
    [NonCloned] int shown = -1;

    protected override void LateUpdate()
    {
        if (Toggle == null) return;
        var on = Toggle.IsOn ? 1 : 0;
        if (on == shown) return;
        shown = on;
        Lit?.SetActive(on == 1);
        Unlit?.SetActive(on == 0);
    }
}
