namespace Lumvex.App;

/// <summary>
/// One command-line option. <see cref="Value"/> is empty for a flag, in brackets when it may be left out; a
/// shortcut's <see cref="Start"/> runs after every registration and returns true when it loaded its own scene.
/// </summary>
public sealed record AppOption(string Name, string Value, string Help, Func<OptionStart, bool>? Start = null);

/// <summary>What an option's start is handed.</summary>
public sealed record OptionStart(Engine.Engine Engine, IReadOnlyList<string> Args, string DataDir);

/// <summary>Every option the app knows, in the order their starts are tried; README's option list is this table.</summary>
public static class AppOptions
{
    public const int UnknownExitCode = 2;

    /// <summary>Read by the host before the app sees the rest.</summary>
    static readonly AppOption[] Host =
    [
        new("--data-dir", "DIR", "where settings, cache and logs go, so a run never touches a user's real data"),
        new("--frames", "N", "quit after N frames"),
        new("--screenshot", "PATH", "PNG of the last frame"),
        new("--screenshot-at", "FRAME:PATH", "PNG of a chosen frame (repeatable)"),
        new("--hidden", "", "hidden window"),
        new("--input-script", "FILE", "play a story (scripted taps, typing and waits; exit 0 when it passes)"),
        new("--shots-dir", "DIR", "where a story's shots go"),
        new("--window-size", "WxH", "the window's size"),
    ];

    static readonly AppOption[] Product =
    [
        new("--headless", "", "run the loop without a window"),
        new("--gateway", "URL", "the gateway file's address (or LUMVEX_GATEWAY_URL; default the local service's)"),
        new("--terms", "URL", "the terms page (or LUMVEX_TERMS_URL)"),
        new("--link", "URL", "a shared link the app was opened with; it waits through sign-in and loading until \"05 World\" shows"),
    ];

    public static IReadOnlyList<AppOption> All { get; } = [.. Host, .. Product, .. Demos.DemoOptions.All, .. Tools.ToolOptions.All];

    public static AppOption? Find(string name) => All.FirstOrDefault(o => o.Name == name);

    /// <summary>The refusal for the first option no entry names, or null when every option is known.</summary>
    public static string? Refusal(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) continue;
            if (Find(args[i]) is not { } option) return $"unknown option {args[i]}\n{Usage()}";
            var takesValue = option.Value.Length > 0;
            var optional = option.Value.StartsWith('[');
            if (takesValue && i + 1 < args.Count && !(optional && args[i + 1].StartsWith("--", StringComparison.Ordinal))) i++;
        }
        return null;
    }

    public static string Usage()
    {
        var lines = new List<string> { "options:" };
        foreach (var o in All) lines.Add($"  {(o.Value.Length > 0 ? o.Name + " " + o.Value : o.Name),-34} {o.Help}");
        return string.Join('\n', lines);
    }

    /// <summary>Runs the first start the options ask for; false when none loaded a scene.</summary>
    public static bool Start(OptionStart start)
    {
        foreach (var o in All)
            if (o.Start != null && start.Args.Contains(o.Name) && o.Start(start)) return true;
        return false;
    }
}
