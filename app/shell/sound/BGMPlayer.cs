using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Sound;

/// <summary>Picks the theme music of the home room and the street by weekday and a draw of 0 to 99.</summary>
public static class BGMPlayer
{
    public const string MainTheme = "main_theme";
    public const string StreetTheme = "street_theme";
    public const string StreetAmbient = "street_ambient.mp3";

    /// <summary>The theme kind the running app started last; "" at start.</summary>
    public static string currentTheme
    {
        get => AppState.Reading(nameof(BGMPlayer)).Part<MusicState>().CurrentTheme;
        set => AppState.Current.Part<MusicState>().CurrentTheme = value;
    }

    /// <summary>The Sunday pick list after a first draw of 50 or more; a second draw takes one of them.</summary>
    public static readonly string[] SundayMainThemes =
        ["main_theme_001_vocal.mp3", "main_theme_001.mp3", "main_theme_002.mp3", "main_theme_003.mp3"];

    public static void Play(string? kind)
    {
        switch (kind)
        {
            case MainTheme: PlayMainTheme(); break;
            case StreetTheme: PlayStreetTheme(); break;
        }
    }

    public static void SetAmbientVolume(float value) => SoundManager.SetAmbientVolume(value);

    static int Draw() => Device.Random.Next(100);

    /// <summary>Monday to Saturday a third each; Sunday the vocal take below 50, else one of the Sunday list.</summary>
    public static string MainThemeFile(DayOfWeek day, int draw, Func<int> secondDraw)
    {
        if (day == DayOfWeek.Sunday)
            return draw < 50 ? "main_theme_001_vocal.mp3" : SundayMainThemes[Math.Clamp(secondDraw(), 0, 99) % SundayMainThemes.Length];
        return draw switch
        {
            <= 32 => "main_theme_001.mp3",
            <= 65 => "main_theme_002.mp3",
            _ => "main_theme_003.mp3",
        };
    }

    public static string StreetThemeFile(DayOfWeek day, Func<int> draw)
    {
        if (day == DayOfWeek.Sunday) return "street_theme_001_vocal.mp3";
        return draw() switch
        {
            <= 32 => "street_theme_001.mp3",
            <= 65 => "street_theme_002.mp3",
            _ => "street_theme_003.mp3",
        };
    }

    public static void PlayMainTheme()
    {
        if (currentTheme == MainTheme) return;
        currentTheme = MainTheme;
        SoundManager.StopEfx();
        SoundManager.StopAmbient();
        var file = MainThemeFile(Device.Now.DayOfWeek, Draw(), Draw);
        SoundManager.PlayBgmFromServer(file, () => Forget(MainTheme));
    }

    public static void PlayStreetTheme()
    {
        SetAmbientVolume(0.5f);
        if (currentTheme == StreetTheme) return;
        currentTheme = StreetTheme;
        SoundManager.StopEfx();
        var file = StreetThemeFile(Device.Now.DayOfWeek, Draw);
        SoundManager.PlayBgmFromServer(file, () => Forget(StreetTheme));
        SoundManager.PlayAmbientFromServer(StreetAmbient);
    }

    // A theme whose stream failed is asked again next time instead of staying silent for the run.
    static void Forget(string theme)
    {
        if (currentTheme == theme) currentTheme = "";
    }
}

/// <summary>The music one running app plays.</summary>
public sealed class MusicState
{
    public string CurrentTheme { get; set; } = "";
}
