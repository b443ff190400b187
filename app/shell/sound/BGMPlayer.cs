using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Sound;

/// <summary>Picks the theme music of the home room and the street by weekday and a draw of 0 to 99.</summary>
public static class BGMPlayer
{
    public const string MainTheme = "main_theme";
    public const string StreetTheme = "street_theme";
    public const string StreetAmbient = "street_ambient.mp3";

    /// <summary>The music an engine's app plays.</summary>
    public static MusicState Of(Lumvex.Engine.Engine engine) => engine.GetSystem<AppState>().Part<MusicState>();

    /// <summary>The Sunday pick list after a first draw of 50 or more; a second draw takes one of them.</summary>
    public static readonly string[] SundayMainThemes =
        ["main_theme_001_vocal.mp3", "main_theme_001.mp3", "main_theme_002.mp3", "main_theme_003.mp3"];

    public static void Play(Lumvex.Engine.Engine engine, string? kind)
    {
        switch (kind)
        {
            case MainTheme: PlayMainTheme(engine, Of(engine)); break;
            case StreetTheme: PlayStreetTheme(engine, Of(engine)); break;
        }
    }

    public static void SetAmbientVolume(Lumvex.Engine.Engine engine, float value) => SoundManager.SetAmbientVolume(engine, value);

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

    static void PlayMainTheme(Lumvex.Engine.Engine engine, MusicState music)
    {
        if (music.CurrentTheme == MainTheme) return;
        music.CurrentTheme = MainTheme;
        SoundManager.StopEfx(engine);
        SoundManager.StopAmbient(engine);
        var file = MainThemeFile(Device.Now.DayOfWeek, Draw(), Draw);
        SoundManager.PlayBgmFromServer(engine, file, () => Forget(music, MainTheme));
    }

    static void PlayStreetTheme(Lumvex.Engine.Engine engine, MusicState music)
    {
        SetAmbientVolume(engine, 0.5f);
        if (music.CurrentTheme == StreetTheme) return;
        music.CurrentTheme = StreetTheme;
        SoundManager.StopEfx(engine);
        var file = StreetThemeFile(Device.Now.DayOfWeek, Draw);
        SoundManager.PlayBgmFromServer(engine, file, () => Forget(music, StreetTheme));
        SoundManager.PlayAmbientFromServer(engine, StreetAmbient);
    }

    // A theme whose stream failed is asked again next time instead of staying silent for the run.
    static void Forget(MusicState music, string theme)
    {
        if (music.CurrentTheme == theme) music.CurrentTheme = "";
    }
}

/// <summary>The music one running app plays.</summary>
public sealed class MusicState
{
    /// <summary>The theme kind the app started last; "" at start.</summary>
    public string CurrentTheme { get; set; } = "";
}
