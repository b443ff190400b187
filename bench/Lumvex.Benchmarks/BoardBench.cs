using System.Diagnostics;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Social.Board;
using Lumvex.App.Social.Profiles;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using static Lumvex.Benchmarks.HeadlessBench;
using Lumvex.App.Service.Api;

namespace Lumvex.Benchmarks;

/// <summary>
/// The posts board and the profile panel headless, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --board
/// A frame of the board's list of 90 posts scrolling 100 units a frame (1 ms), and a frame of the profile's tab
/// panel while it is pulled up and let down (2 ms).
/// </summary>
public static class BoardBench
{
    public static int Run()
    {
        using var host = Scenes.Host();
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        BlockList.Reset(host.Engine);
        host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        var canvas = Ui.Canvas();
        var templates = new GameObject("Templates", canvas.GameObject);
        templates.SetActive(false);
        var list = BoardLook.List(canvas.GameObject, 420, templates);
        list.Init(null);
        host.Engine.Step(1 / 60f);
        list.AddRange(Enumerable.Range(1, 90).Select(i => new PostData
        {
            contentId = i,
            content = i % 3 == 0 ? "Matching outfit with my best friend today, pastel pink and mint everywhere!" : "New look for the weekend!",
            category = 1 + i % 5,
            likeCount = i * 7,
            commentCount = i % 4,
            writer = new UserData { mid = "w" + i % 9, nickname = "Writer " + i % 9 },
        }));
        host.Engine.Step(1 / 60f);

        var sw = new Stopwatch();
        var view = list.scroller!;
        var frames = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            sw.Restart();
            var to = view.ScrollPosition + 100;
            view.ScrollPosition = to > view.ScrollSize ? 0 : to;
            host.Engine.Step(1 / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        canvas.GameObject.SetActive(false);

        // The profile screen's panel, pulled up and let down again and again over a card and its tabs.
        var screens = Ui.Canvas();
        ProfileTemplates.Register(host.Engine);
        var profileRoot = host.Engine.Templates.Instantiate(ProfileActivity.Key.TemplatePath, screens.GameObject);
        var profile = profileRoot.GetComponent<ProfileActivity>()!;
        host.Engine.Step(1 / 60f);
        var moves = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            if (!profile.transition) profile.OnClickSwipeDown();
            sw.Restart();
            host.Engine.Step(1 / 60f);
            moves.Add(sw.Elapsed.TotalMilliseconds);
        }

        var ok = true;
        ok &= Report("frame of the 90-post board scrolling 100 units a frame", frames.Skip(60).ToList(), 1.0);
        ok &= Report("frame of the profile's tab panel moving up and down", moves.Skip(60).ToList(), 2.0);
        return ok ? 0 : 1;
    }
}
