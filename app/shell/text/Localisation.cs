using Lumvex.Engine;

namespace Lumvex.App.Shell.Text;

/// <summary>A canvas text label as the localising helpers see it; the toolkit's label implements it.</summary>
public interface ILocalisedLabel
{
    string text { get; set; }
}

/// <summary>A canvas image as <see cref="LocaleImage"/> sees it; the toolkit's image implements it.</summary>
public interface ILocalisedImage
{
    /// <summary>The sprite the image currently shows (its name picks the localised copy).</summary>
    Sprite? sprite { get; set; }

    /// <summary>Resizes the image to its sprite's native size.</summary>
    void SetNativeSize();
}

/// <summary>A loaded font as <see cref="Font"/> keeps it.</summary>
public interface IFontAsset
{
    /// <summary>True once the engine has released the font; the holder then loads it again.</summary>
    bool IsDestroyed { get; }
}

/// <summary>The app's two fonts, each loaded on first use and kept for the run.</summary>
public static class Font
{
    public const string RegularPath = "Font/NotoSansCJK-Regular";
    public const string MediumPath = "Font/NotoSansCJK-Medium";

    /// <summary>Loads a built-in font by path; the engine's font library serves both by default.</summary>
    public static Func<string, IFontAsset?> Loader { get; set; } = LibraryFont.Load;

    public static IFontAsset? regular { get; private set; }
    public static IFontAsset? medium { get; private set; }

    public static IFontAsset? Regular() => regular = Keep(regular, RegularPath);

    public static IFontAsset? Medium() => medium = Keep(medium, MediumPath);

    static IFontAsset? Keep(IFontAsset? kept, string path) =>
        kept != null && !kept.IsDestroyed ? kept : Loader(path);
}

/// <summary>One of the engine library's two text fonts, as <see cref="Font"/> keeps it.</summary>
public sealed class LibraryFont : IFontAsset
{
    public LibraryFont(TextFont font) => this.font = font;

    public TextFont font { get; }

    /// <summary>The library keeps its fonts for the whole run.</summary>
    public bool IsDestroyed => false;

    public static IFontAsset? Load(string path)
    {
        try
        {
            return path switch
            {
                Font.RegularPath => new LibraryFont(FontLibrary.Default.Regular),
                Font.MediumPath => new LibraryFont(FontLibrary.Default.Medium),
                _ => null,
            };
        }
        catch (FontException e)
        {
            Log.Error($"font \"{path}\" could not be loaded: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// Replaces a label's template text (a text key) by its text in the app language. Its component calls
/// <see cref="OnEnable"/> each time it is enabled; the screen stack enables it again after a reload.
/// </summary>
public sealed class TextSetter
{
    readonly Func<ILocalisedLabel?> findLabel;
    ILocalisedLabel? m_Text;
    bool found;

    /// <param name="findLabel">Finds the label on the setter's own object (asked once).</param>
    public TextSetter(Func<ILocalisedLabel?> findLabel) => this.findLabel = findLabel;

    public ILocalisedLabel? Text
    {
        get
        {
            if (!found) { m_Text = findLabel(); found = true; }
            return m_Text;
        }
    }

    public bool enabled { get; set; } = true;

    public void OnEnable()
    {
        enabled = true;
        var label = Text;
        if (label != null) label.text = StringManager.GetString(label.text);
        enabled = false;
    }
}

/// <summary>
/// Swaps an image's sprite for the copy drawn for the app language ("UI/Ja/…" for Japanese, "UI/En/…" otherwise),
/// once, when its object is created.
/// </summary>
public sealed class LocaleImage
{
    readonly Func<ILocalisedImage?> findImage;
    ILocalisedImage? _image;
    bool found;

    /// <summary>Loads a built-in sprite by path; the engine's resources serve it by default.</summary>
    public static Func<string, Sprite?> SpriteLoader { get; set; } = LoadSprite;

    static Sprite? LoadSprite(string path)
    {
        var texture = Resources.LoadTexture(path);
        return texture == null ? null : Sprite.FromTexture(texture, 100f, path[(path.LastIndexOf('/') + 1)..]);
    }

    /// <param name="findImage">Finds the image on the component's own object (asked once).</param>
    public LocaleImage(Func<ILocalisedImage?> findImage) => this.findImage = findImage;

    public ILocalisedImage? image
    {
        get
        {
            if (!found) { _image = findImage(); found = true; }
            return _image;
        }
    }

    public bool enabled { get; set; } = true;

    public static string FolderFor(string? language) => language == "ja" ? "Ja" : "En";

    public static string PathFor(string? language, string spriteName) => string.Join("/", "UI", FolderFor(language), spriteName);

    /// <summary>Called by its component when its object is created.</summary>
    public void Awake()
    {
        var target = image;
        if (target != null)
        {
            var path = PathFor(TextLanguage.Current, target.sprite?.Name ?? string.Empty);
            // A missing localised copy leaves the image without a sprite.
            target.sprite = SpriteLoader(path);
            target.SetNativeSize();
        }
        enabled = false;
    }
}
