using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Lumvex.Engine.Net;
using Lumvex.Engine.Storage;

namespace Lumvex.Engine.Platform;

/// <summary>
/// Device services: app version, device id, locale, clipboard, opening addresses, quitting, vibration,
/// clocks and randomness. The host calls <see cref="Initialize"/> once at start-up. The replaceable parts
/// (clock, clipboard, random, store, URL opener), the folders, version and device id and the quit request belong to the calling frame thread's engine
/// (<see cref="DeviceSeams"/>), so a test sets its own on its own engine; where no engine runs they are the real ones.
/// </summary>
public static class Device
{
    public const string DeviceIdFile = "device_id";

    // Off every frame thread no engine is at hand: a worker finds the folders and version the process was last given,
    // as the app runs one engine a process; a frame thread finds only its own engine's.
    static DeviceFolders? lastFolders;
    static int lastVersion;

    /// <summary>The app's build version, given by the host.</summary>
    public static int AppVersion => Seams is { } s ? s.AppVersion : Volatile.Read(ref lastVersion);

    public static DeviceFolders Folders => (Seams is { } s ? s.Folders : Volatile.Read(ref lastFolders))
        ?? throw new InvalidOperationException("Device.Initialize has not been called");
    public static bool IsInitialized => (Seams is { } s ? s.Folders : Volatile.Read(ref lastFolders)) != null;

    static DeviceSeams? Seams => Engine.CurrentOrNull?.GetSystem<DeviceSeams>();

    static DeviceSeams Own => Engine.Current.GetSystem<DeviceSeams>();

    // immutable cache: the system clock keeps no state; for code that runs where no engine does.
    static readonly IClock systemClock = new SystemClock();

    public static IClock Clock { get => Seams?.Clock ?? systemClock; set => Own.Clock = value; }
    public static IClipboard Clipboard { get => Seams?.Clipboard ?? new SystemClipboard(); set => Own.Clipboard = value; }
    public static Random Random { get => Seams?.Random ?? Random.Shared; set => Own.Random = value; }

    /// <summary>The platform's in-app store; the host installs one, tests a scripted one.</summary>
    public static IStore Store { get => Seams?.Store ?? new NoStore(); set => Own.Store = value; }

    /// <summary>Opens an address; returns false when nothing could open it. Replaced in tests.</summary>
    public static Func<string, bool> UrlOpener { get => Seams?.UrlOpener ?? OpenWithSystem; set => Own.UrlOpener = value; }

    /// <summary>Gives the calling frame thread's engine its folders and version.</summary>
    public static void Initialize(DeviceFolders deviceFolders, int appVersion)
    {
        var own = Own;
        own.Folders = deviceFolders;
        own.AppVersion = appVersion;
        own.DeviceId = null;
        Volatile.Write(ref lastVersion, appVersion);
        Volatile.Write(ref lastFolders, deviceFolders);
        deviceFolders.Create();
    }

    public static DateTime UtcNow => Clock.UtcNow;
    public static DateTime Now => Clock.Now;

    /// <summary>100-nanosecond intervals since 1601-01-01 UTC, as used in file names.</summary>
    public static long WindowsFileTime => Clock.UtcNow.ToFileTimeUtc();

    // ---------- identity ----------

    /// <summary>A random id made on first use and kept in the data folder (a worker reads the file).</summary>
    public static string DeviceId => Seams is { } s
        ? s.DeviceId ??= LoadOrMakeDeviceId(Folders.DataFile(DeviceIdFile))
        : LoadOrMakeDeviceId(Folders.DataFile(DeviceIdFile));

    internal static string LoadOrMakeDeviceId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length == 32 && stored.All(Uri.IsHexDigit)) return stored;
                Log.Warning($"device id file {path} is damaged; making a new id");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id file {path} cannot be read ({e.Message}); making a new id");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            AtomicFile.WriteText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id cannot be kept in {path}: {e.Message}");
        }
        return id;
    }

    // ---------- locale ----------

    /// <summary>Two-letter language code of the device's locale ("ja"); empty when it cannot be read.</summary>
    public static string LanguageCode => Locale.Language;

    /// <summary>Two-letter country code of the device's locale ("JP"); empty when it cannot be read.</summary>
    public static string CountryCode => Locale.Country;

    public static bool IsSystemLanguageJapanese => LanguageCode == "ja";

    // immutable cache: the process's culture and environment; boxed, so a thread never reads half of one.
    static Tuple<string, string>? locale;
    static (string Language, string Country) Locale => (locale ??= ReadLocale(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable).ToTuple()).ToValueTuple();

    /// <summary>Forgets the cached locale (tests, a changed environment).</summary>
    public static void ResetLocale() => locale = null;

    /// <summary>
    /// Language and country from the culture, or from LC_ALL, LC_MESSAGES or LANG ("ja_JP.UTF-8") when the
    /// culture is the invariant one; empty texts for "C", "POSIX" or nothing set.
    /// </summary>
    public static (string Language, string Country) ReadLocale(CultureInfo? culture, Func<string, string?> environment)
    {
        try
        {
            if (culture != null && !string.IsNullOrEmpty(culture.Name))
            {
                var parts = culture.Name.Split('-');
                var lang = culture.TwoLetterISOLanguageName;
                var country = parts.Skip(1).FirstOrDefault(p => p.Length == 2 && p.All(char.IsLetter)) ?? "";
                if (country == "" && !culture.IsNeutralCulture)
                {
                    try { country = new RegionInfo(culture.Name).TwoLetterISORegionName; }
                    catch (ArgumentException) { }
                }
                if (lang != "iv") return (lang.ToLowerInvariant(), country.ToUpperInvariant());
            }
        }
        catch (Exception e) when (e is CultureNotFoundException or ArgumentException)
        {
            // fall through to the environment
        }
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            var tag = v.Split('.', '@')[0];
            if (tag is "C" or "POSIX") return ("", "");
            var bits = tag.Split('_', '-');
            var lang = bits[0].Length is 2 or 3 && bits[0].All(char.IsLetter) ? bits[0].ToLowerInvariant() : "";
            var country = bits.Length > 1 && bits[1].Length == 2 && bits[1].All(char.IsLetter) ? bits[1].ToUpperInvariant() : "";
            return (lang, country);
        }
        return ("", "");
    }

    // ---------- clipboard ----------

    public static string GetClipboard() => Clipboard.GetText();
    public static void SetClipboard(string text) => Clipboard.SetText(text);

    // ---------- opening addresses ----------

    /// <summary>Opens an absolute address with the system's opener; logged when there is none.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto" or "market"))
        {
            Log.Warning($"not opening \"{HttpService.StripQuery(url)}\": not an address the system may open");
            return false;
        }
        // The text as given: Uri's own form rewrites some addresses ("market://details?id=x" gains a "/").
        return UrlOpener(url.Trim());
    }

    internal static bool OpenWithSystem(string url)
    {
        var opener = FindOnPath("xdg-open");
        if (opener == null)
        {
            Log.Warning($"no system opener (xdg-open) for {HttpService.StripQuery(url)}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            // One argument, no shell: the address cannot become a command.
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            Log.Info($"opened {HttpService.StripQuery(url)}");
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"cannot open {HttpService.StripQuery(url)}: {e.Message}");
            return false;
        }
    }

    internal static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // ---------- quitting, vibration ----------

    /// <summary>Set once the app of the calling frame thread asked to quit; the host ends the frame loop.</summary>
    public static bool QuitRequested => Seams?.QuitRequested ?? false;

    public static void Quit() => Own.Quit();

    /// <summary>Desktops have no vibrator: logged only.</summary>
    public static void Vibrate(long milliseconds) => Log.Debug($"vibrate {milliseconds} ms (no vibrator on this device)");
}

/// <summary>The device stand-ins and the quit request of one engine's run; the defaults are the real ones.</summary>
public sealed class DeviceSeams : EngineSystem
{
    /// <summary>The folders and version the host gave (<see cref="Device.Initialize"/>); null folders before.</summary>
    public DeviceFolders? Folders { get; internal set; }
    public int AppVersion { get; internal set; }
    internal string? DeviceId;

    public IClock Clock = new SystemClock();
    public IClipboard Clipboard = new SystemClipboard();
    public Random Random = new();
    public IStore Store = new NoStore();
    public Func<string, bool> UrlOpener = Device.OpenWithSystem;

    /// <summary>Set once the app asked to quit; the host ends the frame loop.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("quit requested");
        QuitRequestedEvent?.Invoke();
    }
}
