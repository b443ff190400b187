/*
 * Times scrolling in the home room's message panel and then the unwrapping state of the
 * delivered-item dialog, both on one headless host. Run builds the screen from its template, fills
 * and opens the panel, and moves the scroller by hand for each sample. It then hides the canvas
 * and, for several rounds, queues one delivered set, shows the dialog and forces it into its
 * unwrapping state. Frame takes each sample; Report sorts them and compares the median for
 * scrolling, or the 95th percentile for unwrapping, with the bound.
 */
using System.Diagnostics;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Worlds;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.UI;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// The home room's inbox against fixed bounds, headless:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --inbox
/// The message panel with 60 messages scrolled 40 units a frame (1 ms a frame, median), and a frame of the
/// delivered set's unwrapping (2 ms, 95th percentile).
/// </summary>
public static class InboxBench
{
    /// <summary>
    /// Returns 0 when both figures are within their bounds, else 1. The templates are registered
    /// before the screen is instantiated, since Instantiate looks it up by its template path.
    /// </summary>
    public static int Run()
    {
        using var host = Scenes.Host();
        NetworkManager.Of(host.Engine).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        var engine = host.Engine;
        ShellTemplates.Register(engine);
        AvatarTemplates.Register(engine);
        WorldTemplates.Register(engine);
        Lumvex.App.Avatar.Models.ModelTemplates.Register(engine);

        var canvas = Ui.Canvas("Screens");
        var screen = engine.Templates.Instantiate(MyRoomActivity.TemplatePath, canvas.GameObject).GetComponent<MyRoomActivity>()!;
        screen.Rect.SizeDelta = new System.Numerics.Vector2(750, 1334);
        var now = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        string[] types = ["coordination.like", "room.touched", "coordination.comment", "post.comment.mention", "follower.follow", "gacha.like"];
        var list = screen.messageScrollerController!;
        // Mixes the six message types and gives 3 money to ids 1, 5, 9 and so on, 15 of the 60, so
        // that recycled rows have to change their content while scrolling.
        list.AddRange(Enumerable.Range(1, 60).Select(i => new SocialMessageData
        {
            messageId = i, messageType = types[i % types.Length], contentType = "C", payload = "A comment that is long enough to be fitted with an ellipsis " + i,
            fromNickname = "Sample " + i, money = i % 4 == 1 ? 3 : 0, createdAt = now - i * 600,
        }));
        screen.OnClickMessageToggle();
        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);
        var scroll = new List<double>();
        var scroller = list.scroller!;
        for (var round = 0; round < 4; round++)
        {
            for (var i = 0; i < 150; i++)
            {
                // Even rounds go down from 0 to 5960 and odd rounds come back from 6000 to 40, so
                // each change of round is also a step of 40 and no sample contains a long jump.
                // Four rounds give 600 samples.
                scroller.ScrollPosition = round % 2 == 0 ? i * 40 : (150 - i) * 40;
                scroll.Add(Frame(engine));
            }
        }
        // Takes the home screen out of the frames that follow, so the unwrapping figure does not
        // include the message panel.
        canvas.GameObject.SetActive(false);

        var unwrap = new List<double>();
        for (var round = 0; round < 5; round++)
        {
            // Cleared each round so that the dialog finds just the one set added next, whose
            // modelId matches the 10001 passed to Show.
            DeliveredItemManager.Of(engine).Clear();
            DeliveredItemManager.Of(engine).items.Add(new DeliveredItemSetData { modelId = 10001, saleId = round + 1, name = "Gift " + round, studioName = "Studio" });
            var dlg = DialogOpenItem.Show(10001, null);
            // These frames absorb the cost of opening the dialog, which is not part of the
            // unwrapping figure.
            for (var i = 0; i < 30; i++) engine.Step(1 / 60f);
            // Enters the unwrapping state by setting the dialog's own fields, with no input to
            // simulate. The start time is read only now, after the settling frames; an earlier
            // value would begin the animation partway through.
            dlg.state1!.SetActive(false);
            dlg.state2!.SetActive(true);
            dlg.unwrapping = true;
            dlg.unwrapStarted = Lumvex.Engine.Core.Time.TimeSinceStart;
            // One simulated second per round, 300 samples over the five rounds.
            for (var i = 0; i < 60; i++) unwrap.Add(Frame(engine));
            // The flag is lowered before closing, and the untimed frames let the close finish
            // before the next round shows a new dialog.
            dlg.unwrapping = false;
            dlg.OnClickClose();
            for (var i = 0; i < 30; i++) engine.Step(1 / 60f);
        }

        var ok = Report("message panel of 60 rows scrolling, a frame", scroll, 1, median: true);
        ok &= Report("delivered set unwrapping, a frame", unwrap, 2, median: false);
        return ok ? 0 : 1;
    }

    static double Frame(Engine.Engine engine)
    {
        var sw = Stopwatch.StartNew();
        engine.Step(1 / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Needs a non-empty list and leaves it sorted. With 300 samples p95 is index 285, so the 14
    /// slowest frames can exceed the bound without failing; the worst frame is printed but never
    /// judged.
    /// </summary>
    static bool Report(string what, List<double> ms, double bound, bool median)
    {
        ms.Sort();
        var mid = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = (median ? mid : p95) <= bound;
        Console.WriteLine($"{what}: median {mid:0.000} ms, p95 {p95:0.000} ms, worst {ms[^1]:0.000} ms (bound {bound} ms on the {(median ? "median" : "95th percentile")}){(pass ? "" : "  OVER")}");
        return pass;
    }
}
