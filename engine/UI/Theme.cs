namespace Lumvex.Engine.UI;

/// <summary>The look's palette, type sizes and measures (canvas units), shared by every default-styled object.</summary>
public static class Theme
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
    public static readonly Color Cover = new(0, 0, 0, 0.45f);
    public static readonly Color Veil = new(0, 0, 0, 0.30f);
    public static readonly Color Acorn = Color.Hex("#B8793A");
    public static readonly Color Toast = Text.WithAlpha(0.9f);
    public static readonly Color Shadow = Text.WithAlpha(0.12f);

    // Type: sizes in canvas units; line height 1.3 of the size comes from the fonts.
    public const float TitleSize = 40, HeadingSize = 34, BodySize = 28, CaptionSize = 24, BadgeSize = 20;
    public const float LineHeight = 1.3f;

    // Spacing.
    public const float OuterMargin = 32, CardGap = 24, CardPadding = 24, MinTouch = 88;
    public const float TitleBarHeight = 112, BottomMenuHeight = 140, MenuIconSize = 64;

    // Shapes.
    public const float CardRadius = 32, InputRadius = 20, ButtonHeight = 88, InputHeight = 88;
    public const float DisabledAlpha = 0.4f, BusyRingSize = 96;
    public static readonly Vector2 ShadowOffset = new(0, -6);
    public const float ShadowBlur = 24;

    /// <summary>Size and weight of a type role.</summary>
    public static (float Size, FontWeight Weight) Type(TextStyle style) => style switch
    {
        TextStyle.Title => (TitleSize, FontWeight.Medium),
        TextStyle.Heading => (HeadingSize, FontWeight.Medium),
        TextStyle.Caption => (CaptionSize, FontWeight.Regular),
        TextStyle.Badge => (BadgeSize, FontWeight.Medium),
        TextStyle.Number => (BodySize, FontWeight.Medium),
        _ => (BodySize, FontWeight.Regular),
    };
}

/// <summary>The type roles of the look.</summary>
public enum TextStyle { Title, Heading, Body, Caption, Badge, Number }
