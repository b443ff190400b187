namespace Lumvex.App.Shell.Text;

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

    /// <summary>The fonts of an engine's app.</summary>
    public static AppFonts Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<AppFonts>();
}

/// <summary>The two fonts one running app loaded, and how it loads them.</summary>
public sealed class AppFonts
{
    /// <summary>Loads a built-in font by path; the engine's font library serves both by default.</summary>
    public Func<string, IFontAsset?> Loader { get; set; } = LibraryFont.Load;

    IFontAsset? regular, medium;

    public IFontAsset? Regular() => regular = Keep(regular, Font.RegularPath);

    public IFontAsset? Medium() => medium = Keep(medium, Font.MediumPath);

    IFontAsset? Keep(IFontAsset? kept, string path) => kept != null && !kept.IsDestroyed ? kept : Loader(path);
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
/// Swaps its image's sprite for the copy drawn for the app language ("UI/Ja/…" for Japanese, "UI/En/…" otherwise)
/// when its object is created, then disables itself; enabling it again (a language reload) swaps it anew.
/// </summary>
public sealed class LocaleImage : Component
{
    Image? _image;
    bool found;
    // The sprite's name as the template gave it: a missing copy leaves no sprite to read it from later.
    string? spriteName;

    internal static Sprite? LoadSprite(string path)
    {
        var texture = Resources.LoadTexture(path);
        return texture == null ? null : Sprite.FromTexture(texture, 100f, path[(path.LastIndexOf('/') + 1)..]);
    }

    /// <summary>The image on the component's own object, found on first use.</summary>
    public Image? image
    {
        get
        {
            if (!found) { _image = GetComponent<Image>(); found = true; }
            return _image;
        }
    }

    public static string FolderFor(string? language) => language == "ja" ? "Ja" : "En";

    public static string PathFor(string? language, string spriteName) => string.Join("/", "UI", FolderFor(language), spriteName);

    protected override void Awake()
    {
        Localise();
        Enabled = false;
    }

    protected override void OnEnable()
    {
        Localise();
        Enabled = false;
    }

    void Localise()
    {
        var target = image;
        if (target == null) return;
        spriteName ??= target.Sprite?.Name ?? string.Empty;
        // A missing localised copy leaves the image without a sprite.
        target.Sprite = LocaleSprites.Of(Engine).Loader(PathFor(StringManager.Of(Engine).Language(), spriteName));
        target.SetNativeSize();
    }
}

/// <summary>Enables the localisers again so they show the table and pictures of the current language.</summary>
public static class Localisers
{
    /// <summary>Every text setter and locale image below <paramref name="root"/>, inactive ones included.</summary>
    public static void Refresh(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<TextSetter>(includeInactive: true)) Reenable(t);
        foreach (var i in root.GetComponentsInChildren<LocaleImage>(includeInactive: true)) Reenable(i);
    }

    /// <summary>Every localiser of <paramref name="engine"/> (after its text table was loaded).</summary>
    public static void RefreshAll(Engine.Engine engine)
    {
        foreach (var t in engine.FindComponents<TextSetter>(includeInactive: true)) Reenable(t);
        foreach (var i in engine.FindComponents<LocaleImage>(includeInactive: true)) Reenable(i);
    }

    // Off first, so an enabled one (its object inactive since it was made) runs once it shows.
    static void Reenable(Component c)
    {
        if (!c.IsAlive) return;
        c.Enabled = false;
        c.Enabled = true;
    }
}

/// <summary>How one running app loads the localised copies of its pictures.</summary>
public sealed class LocaleSprites
{
    public static LocaleSprites Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<LocaleSprites>();

    /// <summary>Loads a built-in sprite by path; the engine's resources serve it by default.</summary>
    public Func<string, Sprite?> Loader { get; set; } = LocaleImage.LoadSprite;
}
