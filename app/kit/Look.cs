namespace Lumvex.App.Kit;

/// <summary>The palette, sizes and small builders of the app's look, shared by the shell's templates.</summary>
public static partial class Look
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
    public static readonly Color Success = Color.Hex("#3CC58C");
    public static readonly Color Warning = Color.Hex("#FFB547");
    public static readonly Color Error = Color.Hex("#F25560");
    public static readonly Color Acorn = Color.Hex("#B8793A");
    public static readonly Color AcornCap = Color.Hex("#7A4E24");
    public static readonly Color Cover = new(0, 0, 0, 0.45f);
    public static readonly Color VeilCover = new(0, 0, 0, 0.30f);
    public static readonly Color ToastFill = Text.WithAlpha(0.9f);
    public static readonly Color Shadow = Text.WithAlpha(0.12f);
    /// <summary>The tint over a tinted surface while it is pressed.</summary>
    public static readonly Color PressTint = new(0.92f, 0.9f, 0.92f, 1f);

    // The tints screens are built of, named once so a screen never spells a colour of its own.
    public static readonly Color Blush = Color.Hex("#FCEFF5"), StageBlush = Color.Hex("#FDEBF3"), PaleBlush = Color.Hex("#FFF0F5"),
        PaleRose = Color.Hex("#FFF1F6"), Floor = Color.Hex("#F3DDD0"), Ground = Color.Hex("#F6E3EC"), Spotlight = Color.Hex("#FFE6EF"),
        Paper = Color.Hex("#FFF9EC"), Ribbon = Color.Hex("#FFC7DA"), RibbonDeep = Color.Hex("#FFB0CB"), Daylight = Color.Hex("#BFE3FF"),
        Darkroom = Color.Hex("#2E2430"), Night = Color.Hex("#2B2140"), Gold = Color.Hex("#FFD27A"), Spark = Color.Hex("#FFF3B0"),
        Azure = Color.Hex("#7FC8FF"), RareBlue = Color.Hex("#5CB8F0");
    /// <summary>Pastels for tapes, swatches and gradients.</summary>
    public static readonly Color PastelPink = Color.Hex("#FFD6E5"), PastelLilac = Color.Hex("#E4DCFF"), PastelMint = Color.Hex("#BFEBD9"),
        TapeLilac = Color.Hex("#CFC6FF"), TapeMint = Color.Hex("#BFEAD8"), PaleMint = Color.Hex("#D8F3E8"), PaleApricot = Color.Hex("#FFE9C7"),
        PaleSky = Color.Hex("#D9ECFF"), ShareRose = Color.Hex("#FFE9F2"), ShareLilac = Color.Hex("#EDE6FF"), ShareSky = Color.Hex("#E8F4FF");
    /// <summary>Icon colours of list rows, and the pale discs behind them.</summary>
    public static readonly Color Leaf = Color.Hex("#2FA878"), Amber = Color.Hex("#E8893A"), Ocean = Color.Hex("#3D8BE0");
    public static readonly Color DiscPink = Color.Hex("#FFE1EB"), DiscLilac = Color.Hex("#E9E4FF"), DiscMint = Color.Hex("#DDF5EA"),
        DiscPeach = Color.Hex("#FFE9D6"), DiscSky = Color.Hex("#DDEFFF"), DiscRose = Color.Hex("#FDE0E2");
    /// <summary>A gacha's rarities: super, rare, normal.</summary>
    public static readonly Color SuperRarity = Color.Hex("#9D5CDA"), RareRarity = Color.Hex("#F37132"), NormalRarity = Color.Hex("#9E815C");
    /// <summary>A mention in a comment, and the same mention redrawn after an edit.</summary>
    public static readonly Color Mention = Color.Hex("#1899DC"), MentionRedrawn = Color.Hex("#0000FF");
    public static readonly Color[] WallSwatches = [Color.Hex("#FF8FB1"), Color.Hex("#6FCDAA"), Color.Hex("#9C8FF5")];
    public static readonly Color[] SignSwatches = [Color.Hex("#FFFDF8"), Color.Hex("#FFF3B8"), Color.Hex("#D8EEFF")];

    public const float Margin = Theme.OuterMargin, Gap = Theme.CardGap, Inset = Theme.CardPadding, MinTouch = Theme.MinTouch;
    /// <summary>The canvas's width inside its margins: what a full-width card or field spans.</summary>
    public const float ContentWidth = 750 - 2 * Margin;
    public const float CardRadius = Theme.CardRadius, ButtonHeight = Theme.ButtonHeight, TitleBarHeight = Theme.TitleBarHeight,
        InputHeight = Theme.InputHeight, InputRadius = Theme.InputRadius, DisabledAlpha = Theme.DisabledAlpha;
    public const float TitleSize = Theme.TitleSize, HeadingSize = Theme.HeadingSize, BodySize = Theme.BodySize,
        CaptionSize = Theme.CaptionSize, BadgeSize = Theme.BadgeSize;

    static Look() => UseInEngine();

    /// <summary>Gives the engine's own widgets the app's palette; done once at boot, before any screen is built.</summary>
    public static void UseInEngine()
    {
        Theme.Accent = Accent;
        Theme.AccentPressed = AccentPressed;
        Theme.Secondary = Secondary;
        Theme.Background = Background;
        Theme.Surface = Surface;
        Theme.SurfaceTint = SurfaceTint;
        Theme.Text = Text;
        Theme.TextSecondary = TextSecondary;
        Theme.Divider = Divider;
        Theme.Cover = Cover;
        Theme.Shadow = Shadow;
    }

    /// <summary>
    /// The canvas sort orders: screens under dialogs under the fader; the veil and toasts lie over the fader, so a
    /// spinner shown while a covered screen waits for the service is seen.
    /// </summary>
    public const int ScreensOrder = 100, DialogsOrder = 200, FaderOrder = 500, VeilOrder = 550, ToastOrder = 560;

    /// <summary>A child placed by <paramref name="anchor"/>, a position from it and a size.</summary>
    public static GameObject Node(GameObject? parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        anchor.Place(go.Rect, position, size);
        return go;
    }

    /// <summary>A child covering its whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0)
    {
        var go = new GameObject(name, parent);
        go.Rect.Stretch();
        if (inset != 0)
        {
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
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>An icon of the icon font in a label.</summary>
    public static Label IconLabel(GameObject go, Icon icon, float size, Color color)
    {
        var l = Label(go, icon.Text(), size, color, TextAnchor.MiddleCenter, wrap: false);
        l.Font = UiFonts.Icons;
        l.LineSpacing = 1f;
        return l;
    }

    /// <summary>A pill button 88 high: filled with the accent (main action) or outlined (second action).</summary>
    public static Button PillButton(GameObject parent, string name, string caption, bool filled, Action onClick, string? textKey = null)
    {
        var b = Controls.Button(parent, caption, filled, 300, name);
        ButtonSound.AddTo(b.GameObject);
        if (textKey != null) b.GetComponentInChildren<Label>()?.GameObject.AddComponent<TextSetter>(t => t.key = textKey);
        b.Clicked += onClick;
        return b;
    }

    /// <summary>A round icon button of 88 (a touch target of the look's size).</summary>
    public static Button IconButton(GameObject parent, string name, Icon icon, Color color, Action onClick)
    {
        var b = Controls.IconButton(parent, icon, name, color);
        ButtonSound.AddTo(b.GameObject);
        b.Clicked += onClick;
        return b;
    }

    /// <summary>Makes a drawn object a tap target; <paramref name="pressed"/> tints it while held.</summary>
    public static Button Tappable(GameObject go, Action onClick, Color? pressed = null)
    {
        var b = go.AddComponent<Button>(x =>
        {
            x.TargetGraphic = go.GetComponent<Graphic>();
            if (pressed is { } p) x.PressedColor = p;
            else x.Transition = SelectionTransition.None;
        });
        ButtonSound.AddTo(go);
        b.Clicked += onClick;
        return b;
    }

    /// <summary>Draws the acorn (an oval nut under a cap) in a square of <paramref name="size"/>.</summary>
    public static GameObject AcornIcon(GameObject parent, string name, float size)
    {
        var go = new GameObject(name, parent);
        go.Rect.SizeDelta = new Vector2(size, size);
        var nut = Node(go, "Nut", Anchor.Bottom, new Vector2(0, size * 0.04f), new Vector2(size * 0.62f, size * 0.68f));
        Box(nut, Acorn, size * 0.31f);
        var shine = Node(nut, "Shine", Anchor.Of(new Vector2(0.3f, 0.35f), new Vector2(0.3f, 0.35f), new Vector2(0.5f, 0.5f)), Vector2.Zero, new Vector2(size * 0.1f, size * 0.22f));
        Box(shine, Surface.WithAlpha(0.35f), size * 0.05f);
        var cap = Node(go, "Cap", Anchor.Top, new Vector2(0, -size * 0.14f), new Vector2(size * 0.78f, size * 0.3f));
        Box(cap, AcornCap, size * 0.15f);
        var stem = Node(go, "Stem", Anchor.Top, Vector2.Zero, new Vector2(size * 0.1f, size * 0.18f));
        Box(stem, AcornCap, size * 0.05f);
        return go;
    }

    /// <summary>The text of <paramref name="key"/> in the app language; the key itself when the table has no such key.</summary>
    public static string T(Lumvex.Engine.Engine engine, string key) =>
        key == null ? string.Empty : engine.FindSystem<KitHooks>() is { } hooks ? hooks.Text(key) : key;

    /// <summary>The text of <paramref name="key"/> in the language of the app <paramref name="near"/> belongs to.</summary>
    public static string T(GameObject near, string key) => T(near.Engine, key);

    /// <inheritdoc cref="T(GameObject, string)"/>
    public static string T(Component near, string key) => T(near.Engine, key);
}
