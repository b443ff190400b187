namespace Lumvex.Engine.UI;

/// <summary>
/// The palette, type sizes and measures (canvas units) of every default-styled object. The colours are plain
/// defaults; an app sets its own palette over them before it builds its first screen.
/// </summary>
public static class Theme
{
    // Process-wide on purpose: the one writer is the app's boot (Look.UseInEngine), which writes the same palette
    // in every run and before it builds anything, so two engines in one process never see different colours.
    public static Color Accent { get; set; } = Color.Hex("#3B6FD8");
    public static Color AccentPressed { get; set; } = Color.Hex("#2F5BB4");
    public static Color Secondary { get; set; } = Color.Hex("#6B7280");
    public static Color Background { get; set; } = Color.Hex("#F4F5F7");
    public static Color Surface { get; set; } = Color.Hex("#FFFFFF");
    public static Color SurfaceTint { get; set; } = Color.Hex("#ECEEF1");
    public static Color Text { get; set; } = Color.Hex("#222222");
    public static Color TextSecondary { get; set; } = Color.Hex("#777777");
    public static Color Divider { get; set; } = Color.Hex("#DDDDDD");
    public static Color Cover { get; set; } = new(0, 0, 0, 0.45f);
    public static Color Shadow { get; set; } = new(0, 0, 0, 0.12f);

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
