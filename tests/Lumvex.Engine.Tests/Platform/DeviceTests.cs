using System.Globalization;
using Lumvex.Engine.Platform;

namespace Lumvex.Engine.Tests.Platform;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-device-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A named culture wins over LANG: "en-US" with "ja_JP.UTF-8" gives en and US. The empty string
    /// selects the invariant culture, which leaves the choice to LANG: "ja_JP.UTF-8" loses its
    /// encoding suffix and splits at the underscore, "fr" has no country, and "C.UTF-8", "POSIX" or
    /// no value give two empty strings.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", null, "ja", "JP")]
    [InlineData("en-US", "ja_JP.UTF-8", "en", "US")]
    [InlineData("", "ja_JP.UTF-8", "ja", "JP")]
    [InlineData("", "ko_KR", "ko", "KR")]
    [InlineData("", "fr", "fr", "")]
    [InlineData("", "C.UTF-8", "", "")]
    [InlineData("", "POSIX", "", "")]
    [InlineData("", null, "", "")]
    public void LocaleComesFromTheCultureOrTheEnvironment(string culture, string? lang, string language, string country)
    {
        var (l, c) = global::Lumvex.Engine.Platform.Device.ReadLocale(culture == "" ? CultureInfo.InvariantCulture : new CultureInfo(culture),
            n => n == "LANG" ? lang : null);
        Assert.Equal((language, country), (l, c));
    }

    [Fact]
    public void FoldersLiveUnderTheDataDirOrTheXdgFolders()
    {
        var withDir = DeviceFolders.FromDataDir(dir, "someapp");
        Assert.Equal(Path.Combine(dir, "data"), withDir.DataPath);
        Assert.Equal(Path.Combine(dir, "cache"), withDir.CachePath);

        // XDG_CACHE_HOME is absolute and is used, giving /tmp/xc/someapp. XDG_DATA_HOME is a
        // relative path, so it is passed over and the data path falls back to .local/share under
        // HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CACHE_HOME"] = "/tmp/xc", ["XDG_DATA_HOME"] = "relative" };
        var xdg = DeviceFolders.FromDataDir(null, "someapp", n => env.GetValueOrDefault(n));
        Assert.Equal("/home/u/.local/share/someapp", xdg.DataPath);
        Assert.Equal("/tmp/xc/someapp", xdg.CachePath);

        // A name that climbs out of the cache folder must be refused, even though this one would
        // still land under the data dir.
        Assert.Throws<ArgumentException>(() => withDir.CacheFile("../data/prefs"));
    }

    [Fact]
    public void ListingIsRecursiveWithLengthsAndExtensionsAndDeletionWorks()
    {
        var f = DeviceFolders.FromDataDir(dir, "someapp");
        Assert.True(f.Create());
        Directory.CreateDirectory(f.CacheFile("img/a"));
        File.WriteAllBytes(f.CacheFile("img/a/face.png"), new byte[10]);
        File.WriteAllBytes(f.CacheFile("top.etag"), new byte[3]);
        // A fixed past time, so reading it back proves that Touch set it; a time near now could
        // come from writing the file.
        var when = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        Assert.True(DeviceFiles.Touch(f.CacheFile("top.etag"), when));

        var list = DeviceFiles.ListFiles(f.CachePath);

        // The order is part of the check: the nested file comes first, and list[0] below relies on
        // that to delete face.png.
        Assert.Equal([Path.Combine("img", "a", "face.png"), "top.etag"], list.Select(e => e.RelativePath));
        Assert.Equal([10L, 3L], list.Select(e => e.Length));
        Assert.Equal([".png", ".etag"], list.Select(e => e.Extension));
        Assert.Equal(when, DeviceFiles.GetLastAccessUtc(f.CacheFile("top.etag")));
        Assert.Equal(13, DeviceFiles.TotalLength(f.CachePath));

        Assert.True(DeviceFiles.DeleteFile(list[0].FullPath));
        // Clearing removes what is left, here top.etag, but keeps the folder itself.
        Assert.True(DeviceFiles.ClearFolder(f.CachePath));
        Assert.Empty(DeviceFiles.ListFiles(f.CachePath));
        Assert.True(Directory.Exists(f.CachePath));
        Assert.Empty(DeviceFiles.ListFiles(Path.Combine(dir, "nowhere")));
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKept()
    {
        var path = Path.Combine(dir, "data", global::Lumvex.Engine.Platform.Device.DeviceIdFile);
        var first = global::Lumvex.Engine.Platform.Device.LoadOrMakeDeviceId(path);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, global::Lumvex.Engine.Platform.Device.LoadOrMakeDeviceId(path));

        // Content that is not an id is replaced: a new one is made and written back with nothing
        // around it, since the whole file must equal it.
        File.WriteAllText(path, "garbage");
        var remade = global::Lumvex.Engine.Platform.Device.LoadOrMakeDeviceId(path);
        Assert.NotEqual(first, remade);
        Assert.Equal(remade, File.ReadAllText(path));
    }

    [Fact]
    public void ClocksAndWindowsFileTime()
    {
        // 23:30 UTC on Sunday plus nine hours is 08:30 on Monday, so the local and the UTC weekday
        // differ.
        var clock = new ManualClock(new DateTime(2024, 1, 7, 23, 30, 0, DateTimeKind.Utc), TimeZoneInfo.CreateCustomTimeZone("JST", TimeSpan.FromHours(9), "JST", "JST"));
        Assert.Equal(new DateTime(2024, 1, 8, 8, 30, 0), clock.Now);
        Assert.Equal(DayOfWeek.Monday, clock.Now.DayOfWeek);
        Assert.Equal(DayOfWeek.Sunday, clock.UtcNow.DayOfWeek);
        // 100 ns ticks since 1601-01-01.
        Assert.Equal(0L, new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToFileTimeUtc());
        // The clock is the engine's: a test sets it on its own.
        using var host = new Lumvex.Engine.Hosts.HeadlessHost();
        global::Lumvex.Engine.Platform.Device.Clock = clock;
        // Counted from the UTC time, not the zone's: 13,349,143,800 seconds lie between 1601 and
        // 2024-01-07 23:30 UTC, times ten million ticks.
        Assert.Equal(133491438000000000L, global::Lumvex.Engine.Platform.Device.WindowsFileTime);
        Assert.Equal(clock.Now, global::Lumvex.Engine.Platform.Device.Now);
    }

    [Theory]
    [InlineData("https://example.com/app?x=1", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("market://details?id=app.lumvex", true)]
    [InlineData("--help", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OnlyWebAddressesReachTheOpener(string url, bool opened)
    {
        var seen = new List<string>();
        using var host = new Lumvex.Engine.Hosts.HeadlessHost();
        // The fake opener records its calls, so a refused link shows both in the false result and
        // in the empty list.
        global::Lumvex.Engine.Platform.Device.UrlOpener = u => { seen.Add(u); return true; };
        Assert.Equal(opened, global::Lumvex.Engine.Platform.Device.OpenUrl(url));
        Assert.Equal(opened ? new[] { url } : [], seen);
    }

    [Fact]
    public void ClipboardWithoutAWindowIsKeptInMemory()
    {
        var c = new SystemClipboard();
        c.SetText("コピー");
        Assert.Equal("コピー", c.GetText());
    }

    [Fact]
    public void StandInsRecordWhatTheyAreGivenAsJsonLines()
    {
        using var host = new Lumvex.Engine.Hosts.HeadlessHost();
        global::Lumvex.Engine.Platform.Device.Clock = new ManualClock(new DateTime(2024, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        var sdk = new SdkStandIns(DeviceFolders.FromDataDir(dir, "someapp"));
        sdk.Analytics.SetUserId("m1");
        sdk.Analytics.LogEvent("revenue", [new("productId", "acorn_100"), new("currencyCode", "JPY"), new("price", 120.0)]);
        sdk.Attribution.TrackRevenue("abc123", 120.0, "JPY");
        sdk.CrashReporting.RecordException(new InvalidOperationException("boom"));
        sdk.Push.RequestToken();

        var analytics = ((RecordingAnalytics)sdk.Analytics).Recorder;
        Assert.Equal(Path.Combine(dir, "data", "sdk", "analytics.jsonl"), analytics.FilePath);
        var lines = analytics.ReadAll();
        Assert.Equal(2, lines.Count);
        Assert.Equal("2024-02-03T04:05:06.0000000Z", lines[0]["time"].AsString);
        Assert.Equal("m1", lines[0]["user_id"].AsString);
        Assert.Equal("revenue", lines[1]["name"].AsString);
        Assert.Equal(["productId", "currencyCode", "price"], lines[1]["parameters"].Keys);
        Assert.Equal(120.0, lines[1]["parameters"]["price"].AsDouble);

        var attribution = ((RecordingAttribution)sdk.Attribution).Recorder.ReadAll().Single();
        Assert.Equal(("abc123", "JPY"), (attribution["token"].AsString, attribution["currency"].AsString));
        Assert.Equal("boom", ((RecordingCrashReporting)sdk.CrashReporting).Recorder.ReadAll().Single()["message"].AsString);
        Assert.Equal(sdk.Push.Token, ((RecordingPushNotifications)sdk.Push).Recorder.ReadAll().Single()["token"].AsString);
    }
}
