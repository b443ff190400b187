/*
 * Exercises taking a snapshot and posting it, from the rendered pictures through the dialog to the
 * requests and the screen that follows. Start runs the flow up to the open dialog, Choose fills it
 * in, and a click on OK or Cancel sets off the part under test. The rig steps frames until a
 * condition holds, and its HTTP handler records requests and fails chosen paths. The count in
 * called shows whether the flow has reported its end, which tells a finished posting from one kept
 * open for a retry.
 */
using System.Text;
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Service;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;
using Lumvex.Engine.Media;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The snapshot-and-post flow headless against the local service, with a stand-in renderer.</summary>
public class SnapshotPostingTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>, IDisposable
{
    const string Write = "coordination/write", Profile = "inventory/set_choice_profile";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the rig and the count start afresh
    /// while the service fixture is shared.
    /// </summary>
    readonly OutfitRig r = new(service);
    int called;

    public void Dispose() => r.Dispose();

    [Fact]
    public void A_saved_photo_is_said_to_be_in_the_folder_it_went_to_and_a_failure_says_what_failed()
    {
        Lumvex.App.Tests.Shell.Loading.TextLoading.LoadTexts(r.H);
        Snapshot.PlacesOf(r.H.Host.Engine).Gallery = () => "/home/me/lumvex/data/gallery";
        // The second argument is the error: empty or null means saved and gives the folder on a
        // second line, and other text comes back as it stands.
        Assert.Equal("Saved to your photos!\n/home/me/lumvex/data/gallery", SnapshotHelper.SavedText(r.H.Host.Engine, ""));
        Assert.Equal(SnapshotHelper.SavedText(r.H.Host.Engine, ""), SnapshotHelper.SavedText(r.H.Host.Engine, null));
        Assert.Equal("disk full", SnapshotHelper.SavedText(r.H.Host.Engine, "disk full"));
    }

    /// <summary>
    /// Returns once the dialog is on top and 30 more frames have let it settle. The flow's callback
    /// is counted in called.
    /// </summary>
    DialogSnapshot Start(Model? model = null)
    {
        new SnapshotHelper { runner = r.H.Runner, model = model ?? r.Model }.Action(() => called++);
        r.Until(() => DialogManager.Top(r.H.Host.Engine) is DialogSnapshot, "the snapshot dialog");
        r.H.Host.Step(30);
        return r.Top<DialogSnapshot>();
    }

    static void Choose(DialogSnapshot dlg, string text, bool timeline, bool profile)
    {
        dlg.message!.Text = text;
        dlg.checkTimeline!.IsOn = timeline;
        dlg.checkProfile!.IsOn = profile;
    }

    /// <summary>
    /// Evaluated anew at each use and limited to the two posting paths, so other requests do not
    /// disturb the comparison.
    /// </summary>
    string[] Sent => [.. r.Http.Api(Write, Profile).Select(s => KeepingHandler.PathOf(s.Uri))];

    static JsonValue Data(Seen s) => JsonValue.Parse(Encoding.UTF8.GetString(Multipart.Parse(s).Single(p => p.Name == "data").Data));

    /// <summary>
    /// The four rows cover each pairing of the toggles. The text with extra spaces and a line break
    /// shows that the content is sent untrimmed.
    /// </summary>
    [Theory]
    [InlineData(false, false, "", new string[0])]
    [InlineData(false, true, "", new[] { Profile })]
    [InlineData(true, false, "  Picnic  day \n", new[] { Write })]
    [InlineData(true, true, "", new[] { Write, Profile })]
    public void OK_sends_what_the_toggles_chose_in_order_and_only_an_outfit_leads_to_the_download_screen(bool timeline, bool profile, string text, string[] paths)
    {
        var dlg = Start();
        Choose(dlg, text, timeline, profile);
        r.H.Host.Step(3);
        // OK looks switched off when neither toggle is set, yet clicking it still ends the flow,
        // with one callback and no request.
        Assert.Equal(timeline || profile, dlg.ok!.isOn);

        dlg.OnClickOk();
        r.Until(() => called == 1, "the sending ended");
        Assert.Equal(paths, Sent);
        if (timeline) Assert.Equal(text, Data(r.Http.Api(Write).Single())["content"].AsString);
        if (profile)
        {
            // The widths tell the three pictures apart, so a face sent in the whole body's place
            // would be noticed.
            var parts = Multipart.Parse(r.Http.Api(Profile).Single());
            Assert.Equal(["data", "face_image", "upper_body_image", "whole_body_image"], parts.Select(p => p.Name));
            Assert.Equal(OutfitRig.Widths, parts.Skip(1).Select(p => Texture.FromImage(p.Data).Width));
        }
        // Waits for the veil only when an outfit was written; without one the condition holds at
        // once.
        r.Until(() => !Loader.IsOn(r.H.Host.Engine) || !timeline, "the veil went");

        if (!timeline)
        {
            r.Until(() => DialogManager.Count(r.H.Host.Engine) == 0, "the dialog closed");
            // Gives a download screen 60 frames in which to appear before its absence is checked.
            r.H.Host.Step(60);
            Assert.IsNotType<CodiDownloadActivity>(ActivityManager.GetActivity());
            return;
        }
        r.Until(() => DialogManager.Top(r.H.Host.Engine) is DialogOk, "the outfit message");
        var message = r.Top<DialogOk>();
        Assert.Equal(StringManager.GetString("message.oncodi"), message.message);
        Assert.DoesNotContain(DialogManager.Of(r.H.Host.Engine).stack, d => d is DialogSnapshot);
        // The download screen waits for the message to be confirmed, so it must not be up yet.
        Assert.Null(ActivityManager.GetActivity() as CodiDownloadActivity);
        message.OnClickOk();
        r.Until(() => ActivityManager.GetActivity() is CodiDownloadActivity, "the download screen");
        var screen = (CodiDownloadActivity)ActivityManager.GetActivity()!;
        Assert.EndsWith("snap/" + screen.codiData!.contentId, screen.url!.Text);
        Assert.Equal(text, screen.codiData.content);
        // Confirming the message must not call back a second time.
        Assert.Equal(1, called);
    }

    [Fact]
    public void Posting_from_the_own_diarys_slot_reloads_the_diary_with_the_new_outfit_after_the_slot()
    {
        var user = new Lumvex.App.Shell.Users.User { mid = r.User.Mid, nickname = "Me", modelId = 10001 };
        var diary = (MyOutfitDiaryActivity)ActivityManager.Push(MyOutfitDiaryActivity.Key.Name, new() { ["user"] = user })!;
        var grid = diary.outfitScrollerController!;
        // The list holds at least one entry even with no outfits, because the posting slot takes
        // the first place as null.
        r.Until(() => r.Http.Api("coordination/get_list").Count == 1 && grid.datas.Count >= 1, "the diary");
        r.H.Host.Step(30);
        // A null cell stands for that slot, and clicking it opens the snapshot flow.
        diary.OnClickCell(null);
        r.Until(() => DialogManager.Top(r.H.Host.Engine) is DialogSnapshot, "the snapshot dialog");
        r.H.Host.Step(30);
        var dlg = r.Top<DialogSnapshot>();
        Choose(dlg, "From the diary", true, false);
        dlg.OnClickOk();
        // The second get_list request proves a reload from the service, not a local insert.
        r.Until(() => r.Http.Api("coordination/get_list").Count == 2 && grid.datas.Count >= 2, "the diary asked again");
        Assert.Null(grid.datas[0]);
        Assert.Equal("From the diary", grid.datas[1]!.content);
    }

    [Fact]
    public void A_failed_write_ends_the_sending_with_a_toast_and_keeps_the_dialog_for_a_retry()
    {
        var dlg = Start();
        Choose(dlg, "again", true, false);
        // The entry fails one request: the retry below succeeds without its being removed.
        r.Http.Fail.Add(Write);
        dlg.OnClickOk();
        r.Until(() => r.Toasts.Length > 0 && !dlg.sending, "the failure");
        r.Until(() => !Loader.IsOn(r.H.Host.Engine), "the veil went");
        // A failed write does not call back, since the flow stays open for the retry.
        Assert.Equal(0, called);
        Assert.Same(dlg, DialogManager.Top(r.H.Host.Engine));

        dlg.OnClickOk();
        r.Until(() => called == 1, "the retry ended");
        // The failed attempt is recorded too, so the path appears twice.
        Assert.Equal([Write, Write], Sent);
        r.Until(() => DialogManager.Top(r.H.Host.Engine) is DialogOk, "the outfit message after the retry");
    }

    [Fact]
    public void A_failed_profile_upload_after_a_written_outfit_still_hands_the_outfit_on()
    {
        var dlg = Start();
        Choose(dlg, "both", true, true);
        r.Http.Fail.Add(Profile);
        dlg.OnClickOk();
        // Unlike a failed write, a failed profile upload still ends the flow, because the outfit
        // already exists on the service.
        r.Until(() => called == 1, "the sending ended");
        Assert.Equal([Write, Profile], Sent);
        Assert.NotEmpty(r.Toasts);
        r.Until(() => DialogManager.Top(r.H.Host.Engine) is DialogOk, "the outfit message");
    }

    [Fact]
    public void A_render_that_made_no_pictures_shows_a_toast_and_calls_back_without_a_dialog()
    {
        // Start would wait for a dialog that does not come here, so the flow is run directly.
        r.RenderWritesPictures = false;
        new SnapshotHelper { runner = r.H.Runner, model = r.Model }.Action(() => called++);
        r.H.Host.Step(5);
        Assert.Equal(1, called);
        Assert.Equal([StringManager.GetString("DialogSnapshot.008")], r.Toasts);
        Assert.Equal(0, DialogManager.Count(r.H.Host.Engine));
    }

    [Fact]
    public void Cancel_calls_back_and_closes_while_the_back_key_and_the_cover_do_nothing()
    {
        var dlg = Start();
        DialogManager.OnBackPressed(r.H.Host.Engine);
        DialogManager.OnClickCover();
        r.H.Host.Step(30);
        Assert.Same(dlg, DialogManager.Top(r.H.Host.Engine));
        Assert.Equal(0, called);

        dlg.OnClickCancel();
        // The callback comes within the click itself, before another frame, while the closing
        // takes frames.
        Assert.Equal(1, called);
        r.Until(() => DialogManager.Count(r.H.Host.Engine) == 0, "the dialog closed");
        Assert.Empty(Sent);
    }

    [Fact]
    public void The_first_of_two_worn_backgrounds_is_sent()
    {
        var model = r.Model;
        var background = new SubCategoryData { no = 501 };
        // The first entry is no background, and the two that share subcategory 501 stand with the
        // higher id first. Sending 500007 therefore shows that list order decides, not position
        // zero or the lowest id.
        model.wearingList = new WearingList([
            new ItemSetData { contentId = 502001, subCategory = new SubCategoryData { no = 502 } },
            new ItemSetData { contentId = 500007, subCategory = background },
            new ItemSetData { contentId = 500003, subCategory = background },
        ]);
        var dlg = Start(model);
        Choose(dlg, "", true, false);
        dlg.OnClickOk();
        // && binds tighter than ||, so this waits for a write whose sending has ended, or for the
        // callback.
        r.Until(() => r.Http.Api(Write).Count == 1 && !dlg.sending || called == 1, "the write went");
        Assert.Equal(500007, Data(r.Http.Api(Write).Single())["background_itemset_id"].AsInt);
    }

    [Fact]
    public void The_preview_shows_the_whole_background_floor_and_all()
    {
        // A room picture at 1x: 375 x 667, the floor in its lower part.
        var path = "test-rooms/" + Guid.NewGuid().ToString("N") + "/1x/0.png";
        // The file goes into the service's own image folder under a random name, so the dialog has
        // to download it like a real background.
        var file = Path.Combine(service.DataDir, "images", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Png.Encode(375, 667, Enumerable.Repeat(new Color32(230, 200, 210, 255), 375 * 667).ToArray()));
        NetworkManager.Of(r.H.Host.Engine).SetUrl(service.BaseUrl, service.ImageServerUrl);
        WebImageCache.Of(r.H.Host.Engine).Folder = Path.Combine(r.Snaps, "cache");

        // Opened directly, without a render, since the background alone is checked.
        var dlg = DialogSnapshot.Show(new MstItem { path_1x = path }, null, null, null);
        r.Until(() => dlg.bg!.GetComponent<Lumvex.Engine.UI.Image>()!.Sprite != null, "the background loaded");
        r.H.Host.Step(30);
        var frame = dlg.bg.GameObject.Parent!.Rect.WorldBounds;
        var shown = dlg.bg.GameObject.Rect.WorldBounds;
        // Each edge may overshoot by half a pixel to allow for rounding.
        Assert.True(shown.Y >= frame.Y - 0.5f && shown.YMax <= frame.YMax + 0.5f && shown.X >= frame.X - 0.5f && shown.XMax <= frame.XMax + 0.5f,
            $"the frame cuts the background: {shown} in {frame}");
        Assert.Equal(375f / 667f, shown.Width / shown.Height, 2);
        // The background fills the frame's height and takes its width from 375 / 667, about 0.56,
        // so it is scaled to fit rather than cropped.
        Assert.Equal(frame.Height, shown.Height, 1);
    }
}
