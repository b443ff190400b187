/*
 * Times the outfit screen frame by frame while it changes outfit and while its item drawer moves.
 * Answer makes up the service's replies, and Run hands it to a signed-in host, registers the
 * templates, pushes the screen with a list of 40 contents and waits until it is ready. The two
 * measurements then run one after the other on that same screen, and each is reported against its
 * own bound.
 */
using Lumvex.App.Conversation;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell;
using static Lumvex.Benchmarks.HeadlessBench;

namespace Lumvex.Benchmarks;

/// <summary>
/// The outfit screen against fixed bounds, headless, the service answering from memory and the pictures at hand:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --codi
/// Every frame of a step to the next or previous outfit (fade out, fetch answered, redraw, fade in; 4 ms, p95) and
/// every frame of the worn-item drawer's slide (2 ms, p95).
/// </summary>
public static class CodiBench
{
    /// <summary>
    /// Echoes the id asked for, so each step shows a different outfit. A body ending in
    /// "coordination_id":7} yields 7, mid "sample-07" and the text "Look 7"; this relies on the id
    /// being the body's last field. Without an id, 1 is used.
    /// </summary>
    static HttpResponseMessage Answer(string path, string body)
    {
        var id = body.Contains("\"coordination_id\":") ? body.Split("\"coordination_id\":")[1].TrimEnd('}') : "1";
        return Json(path switch
        {
            _ when path.EndsWith("coordination/get", StringComparison.Ordinal) =>
                "{\"code\":200,\"coordination\":{\"coordination_id\":" + id + ",\"avatar_image_path\":\"\",\"background_image_path\":\"\",\"content\":\"Look " + id +
                "\",\"like_count\":3,\"comment_count\":0,\"created_at\":1767225600,\"user\":{\"mid\":\"sample-0" + id + "\",\"nickname\":\"Sample\"}}}",
            _ when path.EndsWith("coordination/get_itemset_list", StringComparison.Ordinal) =>
                "{\"code\":200,\"itemset_list\":[" + string.Join(",", Enumerable.Range(1, 8).Select(i =>
                    "{\"itemset_id\":" + (6000000 + i) + ",\"name\":\"Set " + i + "\",\"thumbnail_path\":\"\",\"seller_mid\":\"s\",\"seller_nickname\":\"Seller\",\"current_price\":" +
                    i * 1250 + ",\"is_on_sale\":" + i % 2 + ",\"rarity\":\"" + "SRN"[i % 3] + "\"}")) + "]}",
            _ when path.EndsWith("user/get_other_profile", StringComparison.Ordinal) => "{\"code\":200,\"user\":{\"mid\":\"sample\",\"nickname\":\"Sample\"},\"studio\":{}}",
            _ => "{\"code\":200,\"page\":0,\"count\":0,\"comment_list\":[]}",
        });
    }

    public static int Run()
    {
        using var host = SignedIn(new Canned(Answer));
        var engine = host.Engine;
        ShellTemplates.Register(engine);
        CommentScreens.Register(engine);
        OutfitScreens.Register(engine);

        var list = Enumerable.Range(1, 40).Select(i => (Content)new FakeContent("coordination", i)).ToList();
        var screen = (CodiActivity)ActivityManager.Push(CodiActivity.Key.Name, new() { ["content"] = list[0], ["content_list"] = list })!;
        // Waiting for the items toggle as well as the outfit means both measurements start with
        // the toggle on. The 120 frames after it are untimed and let the opening die down.
        if (!StepUntil(engine, () => screen.shown && screen.itemsToggle!.isOn, 600)) return Fail("the outfit screen never showed");
        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);

        var step = new List<double>();
        for (var round = 0; round < 30; round++)
        {
            // Even rounds go forward and odd ones back, so from index 0 the screen swings between
            // the first two outfits. At index 0 it goes forward whatever the round, as nothing
            // comes before it.
            if (round % 2 == 0 || screen.currentIndex == 0) screen.OnClickNext();
            else screen.OnClickPrevious();
            var frames = 0;
            // The body runs before the test, so the frame right after the click is always timed.
            // The loader is checked too, because the step waits on a fetch, and 600 frames is the
            // most a round may take here.
            do
            {
                step.Add(Frame(engine));
                frames++;
            } while ((screen.stepping || Lumvex.App.Shell.Overlay.Loader.IsOn(engine)) && frames < 600);
            // These 30 frames are samples as well, so anything still settling after the step
            // counts towards the figure.
            for (var i = 0; i < 30; i++) step.Add(Frame(engine));
        }

        var slide = new List<double>();
        for (var round = 0; round < 20; round++)
        {
            // Each click starts a slide and the next 24 frames are all timed, which gives 480
            // samples over the 20 rounds.
            screen.OnClickItemsToggle();
            for (var i = 0; i < 24; i++) slide.Add(Frame(engine));
        }

        var ok = Report("frame of a step to the next or previous outfit", step, 4);
        ok &= Report("frame of the worn-item drawer's slide", slide, 2);
        return ok ? 0 : 1;
    }
}
