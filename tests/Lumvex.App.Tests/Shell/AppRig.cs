/*
 * Sets up a headless engine for the shell's tests, with settings held in memory and SDK fakes that
 * write down each call as a line of text. The constructor puts the hooks, store and fakes in place
 * before any scene is loaded, so a test can still fill Store and then call Boot, which loads the
 * logo scene; Step runs the frames after that. Dispose is needed, because the rig listens to a log
 * shared by the process.
 */
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Shell;

/// <summary>A headless engine with the shell's scenes, a fresh settings store and recording SDKs.</summary>
sealed class AppRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly MemoryPrefs Store = new();
    public readonly FakeAnalytics Analytics = new();
    public readonly FakeAttribution Attribution = new();
    public readonly List<LogEntry> Logs = [];
    /// <summary>
    /// Counts the calls of the release hook, which frees nothing and reports 0.
    /// </summary>
    public int Releases;

    public AppRig(string systemLanguage = "en")
    {
        Lumvex.App.Shell.AppState.Of(Host.Engine).Part<Lumvex.App.Shell.AppHooks>().SystemLanguage = () => systemLanguage;
        Lumvex.App.Shell.AppState.Of(Host.Engine).Part<Lumvex.App.Shell.AppHooks>().ReleaseUnusedResources = () => { Releases++; return 0; };
        Lumvex.App.Shell.AppState.Of(Host.Engine).Settings = Store;
        AppSdk.Of(Host.Engine).Analytics = Analytics;
        AppSdk.Of(Host.Engine).Attribution = Attribution;
        Log.Logged += OnLogged;
        ShellScenes.Register<App>(Host.Engine);
        ScreenStandIns.Scenes(Host.Engine);
    }

    // Other tests' engines log into the same process-wide log: only this engine's lines and the workers' count.
    void OnLogged(LogEntry e)
    {
        if (!e.From(Host.Engine)) return;
        // Workers log from their own threads while a test may be searching in Logged, so both hold
        // the same lock.
        lock (Logs) Logs.Add(e);
    }

    public Lumvex.Engine.Engine Engine => Host.Engine;
    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    public void Boot() => Engine.Scenes.LoadNow(SceneEnum.Logo);

    public void Step(int frames = 1) => Host.Step(frames);

    public bool Logged(string text)
    {
        lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Unhooked before the host goes, since the handler reads Host.Engine and the static event
        // would otherwise keep this rig alive.
        Log.Logged -= OnLogged;
        Host.Dispose();
    }
}

sealed class FakeAnalytics : IAnalytics
{
    public readonly List<string> Calls = [];

    public void SetUserId(string userId) => Calls.Add($"user_id {userId}");
    public void SetUserProperty(string name, string value) => Calls.Add($"property {name}={value}");

    /// <summary>
    /// The value's type goes into the line, so an int 5 reads "5:Int32" and differs from a long 5.
    /// Null and an empty list both give the bare event name.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        Calls.Add(parameters is { Count: > 0 }
            ? $"event {name} " + string.Join(",", parameters.Select(p => FormattableString.Invariant($"{p.Key}={p.Value}:{p.Value.GetType().Name}")))
            : $"event {name}");
}

sealed class FakeAttribution : IAttribution
{
    public readonly List<string> Calls = [];

    public void Start(string appToken, string environment) => Calls.Add($"start {appToken} {environment}");
    public void TrackEvent(string eventToken) => Calls.Add($"event {eventToken}");
    /// <summary>
    /// Written with the invariant culture, so 1.5 keeps its point on a machine that uses a decimal
    /// comma.
    /// </summary>
    public void TrackRevenue(string eventToken, double revenue, string currencyCode) =>
        Calls.Add(FormattableString.Invariant($"revenue {eventToken} {revenue} {currencyCode}"));
}
