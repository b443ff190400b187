/*
 * Builds a street screen from templates and made-up studios, then times engine frames in two
 * states, at rest and stepping between buildings. Run wires the network, shell hooks and templates
 * before the screen is instantiated, because the screen is created from them. Two untimed seconds
 * pass before the first sample. Each state fills its own list, which Report compares with its
 * bound, and the exit code is 0 only when both pass.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;
using Lumvex.Engine.Net;
using Lumvex.App.Service.Api;

namespace Lumvex.Benchmarks;

/// <summary>
/// The street's frame, headless, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --street
/// Three buildings of eight floors (every floor measuring its distance to the centre marker each frame) while the
/// view stands still (2 ms a frame) and while it steps to the next building over 0.5 s (3 ms a frame).
/// </summary>
public static class StreetBench
{
    /// <summary>
    /// Milliseconds a frame, compared with the median rather than the slowest frames.
    /// </summary>
    public const double IdleBound = 2, StepBound = 3;

    /// <summary>
    /// Answers each request at once with 404, so picture requests sent through this handler never
    /// reach a network and its delays stay out of the frame times.
    /// </summary>
    sealed class NoPictures : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
    }

    public static int Run()
    {
        using var host = Scenes.Host();
        NetworkManager.Of(host.Engine).SetUrl("http://bench.test/", "http://bench.test/images/");
        NetworkManager.Of(host.Engine).Http = new HttpService(new NoPictures());
        ShellHooks.Of(host.Engine).CanvasSize = () => new Vector2(750, 1334);
        ShellTemplates.Register(host.Engine);
        StudioLook.Register(host.Engine);
        StreetTemplates.Register(host.Engine);
        var canvas = Engine.UI.Ui.Canvas();
        var screen = host.Engine.Templates.Instantiate(StreetActivity.Key.TemplatePath, canvas.GameObject);
        screen.Rect.AnchoredPosition = new Vector2(-750, 0);
        var street = screen.GetComponent<Street>()!;
        street.showRank = true;
        // Studio ids run on across the pages: page 2 starts at 2 * 8 + 0 + 1 = 17. Within a page
        // the sign kinds alternate and the follower counts go from 0 to 21 in threes.
        for (var page = 0; page < 3; page++)
        {
            var entries = Enumerable.Range(0, 8).Select(i => new StudioWithUserData
            {
                studio = new StudioData { studioId = page * 8 + i + 1, name = $"Studio {page * 8 + i + 1}", signKind = i % 2 == 0 ? "L" : "S" },
                owner = new UserData { mid = $"owner-{i}", nickname = "Owner", followerCount = i * 3 },
            });
            street.NewBuilding(new StreetData(page, entries));
        }
        // 120 frames of 1/60 s let the new buildings settle for two seconds, untimed.
        for (var i = 0; i < 120; i++) host.Engine.Step(1 / 60f);

        var sw = new Stopwatch();
        var idle = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            sw.Restart();
            host.Engine.Step(1 / 60f);
            idle.Add(sw.Elapsed.TotalMilliseconds);
        }

        var moving = new List<double>();
        // Even steps go forward and odd ones back, so the ten steps swing between the same two
        // places instead of running off the end of the three buildings.
        for (var step = 0; step < 10; step++)
        {
            if (step % 2 == 0) street.GoNextStreet();
            else street.GoPrevStreet();
            // 36 frames are 0.6 s, enough for the whole 0.5 s step plus about six frames at rest.
            // Ten steps give 360 samples. The call that starts the step lies outside the
            // stopwatch.
            for (var i = 0; i < 36; i++)
            {
                sw.Restart();
                host.Engine.Step(1 / 60f);
                moving.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        var floors = street.Buildings.Sum(b => b.Floors.Count());
        var ok = true;
        ok &= Report($"idle frame, {floors} floors", idle, IdleBound);
        ok &= Report("frame of a 0.5 s step", moving, StepBound);
        NetworkManager.Of(host.Engine).Http = null!;
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the frame order is lost afterwards. With 600 samples
    /// the median is index 300 and p95 index 570; only the median decides, p95 is just printed. An
    /// empty list throws at the first index.
    /// </summary>
    static bool Report(string what, List<double> ms, double bound)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = median <= bound;
        Console.WriteLine($"street {what}: median {median:F3} ms, p95 {p95:F3} ms, bound {bound} ms ({median / bound:P0} of it) {(pass ? "ok" : "OVER")}");
        return pass;
    }
}
