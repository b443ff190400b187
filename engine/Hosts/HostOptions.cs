using System.Globalization;
using Lumvex.Engine.Hosts.Stories;

namespace Lumvex.Engine.Hosts;

/// <summary>Command-line options every host honours.</summary>
public sealed class HostOptions
{
    /// <summary>Quit after this many frames (0: run until asked to quit).</summary>
    public int Frames { get; set; }
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? Screenshot { get; set; }
    /// <summary>PNGs of chosen frames.</summary>
    public List<(int Frame, string Path)> ScreenshotsAt { get; } = new();
    /// <summary>Where settings, cache and logs go.</summary>
    public string? DataDir { get; set; }
    /// <summary>The window's title bar text; the app names itself.</summary>
    public string WindowTitle { get; set; } = "Window";
    public int WindowWidth { get; set; } = 450;
    public int WindowHeight { get; set; } = 800;
    public bool HiddenWindow { get; set; }
    /// <summary>Keep the drawn area phone-shaped: a wider window shows it centred between backdrop bars.</summary>
    public bool PhoneShaped { get; set; }
    /// <summary>The colour of the bars beside a phone-shaped area; the app passes its own look's.</summary>
    public Color Backdrop { get; set; } = Color.Black;
    /// <summary>The story to play (<c>--input-script FILE</c>); its header's arguments and window size are applied.</summary>
    public Story? Story { get; set; }
    /// <summary>Where a story's relative shot paths go (the current folder when unset).</summary>
    public string? ShotsDir { get; set; }
    /// <summary>Where to write each frame's timings, allocations and memory (<c>--frame-log FILE</c>), for benchmarks.</summary>
    public string? FrameLog { get; set; }
    /// <summary>Options the host does not know, for the app.</summary>
    public List<string> Extra { get; } = new();

    /// <summary>Reads the options; a story's header arguments come first, so the command line wins over them.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        Story? story = null;
        for (var i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--input-script") story = Story.Load(args[i + 1]);
        if (story == null) return ParseList(args);
        var all = new List<string>();
        if (story.Window is { } win) all.AddRange(new[] { "--window-size", $"{win.Width}x{win.Height}" });
        all.AddRange(story.Args);
        all.AddRange(args);
        var o = ParseList(all);
        o.Story = story;
        return o;
    }

    static HostOptions ParseList(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames": o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--screenshot-at":
                    var v = Next();
                    var colon = v.IndexOf(':');
                    if (colon <= 0) throw new ArgumentException("--screenshot-at wants FRAME:PATH");
                    o.ScreenshotsAt.Add((int.Parse(v[..colon], CultureInfo.InvariantCulture), v[(colon + 1)..]));
                    break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--window-size":
                    var s = Next().Split('x');
                    o.WindowWidth = int.Parse(s[0], CultureInfo.InvariantCulture);
                    o.WindowHeight = int.Parse(s[1], CultureInfo.InvariantCulture);
                    break;
                case "--hidden": o.HiddenWindow = true; break;
                case "--input-script": Next(); break;
                case "--shots-dir": o.ShotsDir = Next(); break;
                case "--frame-log": o.FrameLog = Next(); break;
                default: o.Extra.Add(args[i]); break;
            }
        }
        return o;
    }

    /// <summary>Adds where the frame (1-based) should be captured to <paramref name="into"/>; allocates nothing.</summary>
    public void ScreenshotPathsFor(int frame, bool last, List<string> into)
    {
        foreach (var (f, p) in ScreenshotsAt) if (f == frame) into.Add(p);
        if (last && Screenshot != null) into.Add(Screenshot);
    }
}
