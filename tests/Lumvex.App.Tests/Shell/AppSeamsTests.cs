/*
 * Checks that what is set on one engine stays out of another one alive in the same process. The
 * test fills a first app on its own thread, runs a second one from start to end on another thread,
 * and then compares one line of text for each. Set writes the seven values that Seen reads back.
 * Some of them, such as the device clock, are reached without naming an engine, so both methods
 * must be called on the frame thread of the app they are given.
 */
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Json;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Shell;

/// <summary>Two apps in one process, each on its own frame thread, as two tests running side by side.</summary>
public sealed class AppSeamsTests
{
    /// <summary>
    /// Gives the selection group something to hold; Seen prints the name of the object it sits on.
    /// </summary>
    sealed class Pick : ISelect { }

    /// <summary>What one app's seams read on its own frame thread.</summary>
    static string Seen(Lumvex.Engine.Engine e) => string.Join(" | ",
        Lumvex.App.Shell.AppState.Of(e).Part<Lumvex.App.Shell.AppHooks>().SystemLanguage(), ShellHooks.Of(e).CanvasSize().ToString(null, System.Globalization.CultureInfo.InvariantCulture), GatewaySettings.Of(e).Url, WebImageCache.Of(e).Folder,
        Device.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), FollowChanges.CountOf(AppState.Of(e)).ToString(), SelectgGroup.Of(e).active?.GameObject.Name ?? "none");

    static void Set(Lumvex.Engine.Engine e, string language, Vector2 canvas, string gateway, string folder, DateTime now, int follows, string picked)
    {
        Lumvex.App.Shell.AppState.Of(e).Part<Lumvex.App.Shell.AppHooks>().SystemLanguage = () => language;
        ShellHooks.Of(e).CanvasSize = () => canvas;
        GatewaySettings.Of(e).Url = gateway;
        WebImageCache.Of(e).Folder = folder;
        Device.Clock = new ManualClock(now);
        // Each follow reply with code 200 that is read raises the app's count by one, so the loop
        // sets the number Seen shows.
        for (var i = 0; i < follows; i++) Replies.Read<ResFollow>(AppState.Of(e), JsonValue.Parse("{\"code\":200}"));
        SelectgGroup.Of(e).active = new GameObject(picked).AddComponent<Pick>();
    }

    [Fact]
    public void Each_app_keeps_its_own_seams_counts_selection_and_swipe_listeners()
    {
        using var first = new HeadlessHost();
        Set(first.Engine, "ja", new Vector2(750, 1334), "http://127.0.0.1:6001/gateway_config.json", "/tmp/first-cache",
            new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc), 2, "first pick");
        var swipes = new List<Vector2>();
        ShellHooks.Of(first.Engine).Swiped += swipes.Add;

        string? other = null;
        Exception? failure = null;
        // An exception that leaves a plain thread would end the process, so it is caught here and
        // checked after Join.
        var thread = new Thread(() =>
        {
            try
            {
                using var second = new HeadlessHost();
                // Read before Set: the second app has to start at 0 follows and no selection
                // although the first already has 2 and a pick.
                var before = FollowChanges.CountOf(AppState.Of(second.Engine)) + " " + (SelectgGroup.Of(second.Engine).active?.GameObject.Name ?? "none");
                Set(second.Engine, "en", new Vector2(750, 1624), "http://127.0.0.1:7002/gateway_config.json", "/tmp/second-cache",
                    new DateTime(2027, 3, 4, 0, 0, 0, DateTimeKind.Utc), 1, "second pick");
                ShellHooks.Of(second.Engine).RaiseSwipe(new Vector2(0, -300));
                other = before + " => " + Seen(second.Engine);
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        // The second app has ended by now, so reading the first one afterwards shows whether any
        // of its values were overwritten.
        thread.Join();

        Assert.Null(failure);
        Assert.Equal("0 none => en | <750, 1624> | http://127.0.0.1:7002/gateway_config.json | /tmp/second-cache | 2027-03-04 | 1 | second pick", other);
        Assert.Equal("ja | <750, 1334> | http://127.0.0.1:6001/gateway_config.json | /tmp/first-cache | 2026-01-02 | 2 | first pick", Seen(first.Engine));
        // The second app's swipe must not have arrived here. The swipe raised next proves that the
        // listener works, as an empty list alone would not.
        Assert.Empty(swipes);
        ShellHooks.Of(first.Engine).RaiseSwipe(new Vector2(0, -300));
        Assert.Equal([new Vector2(0, -300)], swipes);
    }
}
