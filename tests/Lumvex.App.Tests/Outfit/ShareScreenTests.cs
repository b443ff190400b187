/*
 * Follows an outfit or item from the offer to share it, through the share screens, to the link,
 * clipboard or picture that leaves the app, and then tests the photo screen used for framing.
 * Clipboard, analytics and the share sheet's outlets are replaced, so a test can read what would
 * have gone out. Screens under navigation are pushed through ActivityManager and given time to
 * settle. The photo framing tests make the view straight from its template, and the stage sizes
 * are plain calculations.
 */
using Lumvex.App.Shared;
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Platform;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The outfit and item share screens, the share-or-gift offer, the stages' sizes and the photo frame.</summary>
public sealed class ShareScreenTests : IDisposable
{
    readonly ShareRig r = new();

    public void Dispose() => r.Dispose();

    /// <summary>
    /// The first two screens take an outfit under "codi" and give the same link and events; the
    /// item screen takes a set under "itemset". In both cases the link ends in the content id, here
    /// 123.
    /// </summary>
    [Theory]
    [InlineData("CodiShare View", "codi", "snap/123", "copy_codi", "share_codi")]
    [InlineData("CodiDownload View", "codi", "snap/123", "copy_codi", "share_codi")]
    [InlineData("ItemShare View", "itemset", "item/123", "copy_item", "share_item")]
    public void Each_share_screen_fades_in_on_the_canvas_shows_its_link_copies_exactly_it_and_shares_it(string name, string key, string path, string copy, string share)
    {
        var events = new Lumvex.App.Tests.Shell.FakeAnalytics();
        Device.Clipboard = new MemoryClipboard();
        Lumvex.App.Shell.AppSdk.Of(r.H.Host.Engine).Analytics = events;
        try
        {
            var shared = new List<string>();
            // Collects the link instead of opening a system sheet, so the test can require that
            // exactly one link was shared.
            ShareSheet.Of(r.H.Host.Engine).Share = (link, _) => shared.Add(link);
            object record = key == "codi"
                ? new CodiData { contentId = 123, avatarImagePath = "coordinations/123/avatar.png" }
                : new ItemSetData { contentId = 123, thumbnail_1x = "itemset/1x/123.png" };
            var screen = (ShareActivity)ActivityManager.Push(r.H.Host.Engine, name, new() { [key] = record })!;
            r.Seconds(0.5f);
            // The screen comes to rest one canvas width, 750, to the left of its anchor, which
            // shows that the opening has finished.
            Assert.Equal(-750f, screen.Rect.AnchoredPosition.X);
            Assert.EndsWith("/" + path, screen.url!.Text);

            screen.OnClickCopy();
            Assert.Equal(screen.url.Text, Device.GetClipboard());
            screen.OnClickShare();
            Assert.Equal([screen.url.Text], shared);
            // Other events may be recorded too, so the list is narrowed to copies and shares
            // before its order is compared.
            Assert.Equal([$"event {copy}", $"event {share}"], events.Calls.Where(c => c.StartsWith("event copy", StringComparison.Ordinal) || c.StartsWith("event share", StringComparison.Ordinal)));
            // The record names the 1x thumbnail, but the screen must load the 2x picture with the
            // same file name.
            if (screen is ItemShareActivity item) Assert.Equal("itemset/2x/123.png", item.item!.path);
        }
        finally
        {
        }
    }

    /// <summary>
    /// The wording depends on whether the set's customizer equals the signed-in user's mid. "me-1"
    /// matches; another seller and "0" do not.
    /// </summary>
    [Theory]
    [InlineData("me-1", "Tell your friends about your item!")]
    [InlineData("seller-9", "Tell your friends about this item!")]
    [InlineData("0", "Tell your friends about this item!")]
    public void The_item_share_headline_says_your_item_only_for_the_users_own_design(string maker, string headline)
    {
        // The expected headlines are English, so the English texts are loaded first. The language
        // scope covers the load alone.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(r.H.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(Lumvex.App.Shell.Text.StringManager.New(r.H.Host.Engine).Load());
        // Replaces the rig's own user id so that the first case matches its maker.
        Lumvex.App.Shell.Users.World.Of(r.H.Host.Engine).user.mid = "me-1";
        var set = new ItemSetData { contentId = 6000123, customizer = maker, thumbnail_1x = "itemset/1x/6000123.png" };
        var screen = (ItemShareActivity)ActivityManager.Push(r.H.Host.Engine, "ItemShare View", new() { ["itemset"] = set })!;
        r.Seconds(0.5f);
        Assert.Equal(headline, screen.headline!.Text);
        // Shown again (as after a change of language), it keeps the same headline.
        screen.headline.GetComponent<Lumvex.App.Kit.TextSetter>()!.Enabled = true;
        r.Seconds(0.1f);
        Assert.Equal(headline, screen.headline.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shared_picture_is_written_off_the_frame_then_offered_for_copying_or_a_toast_says_it_failed(bool writable)
    {
        var root = Path.Combine(r.Snaps, "share-out");
        Directory.CreateDirectory(r.Snaps);
        // A file where the folder should be: nothing can be written under it.
        if (!writable) File.WriteAllText(root, "");
        // In the failing case this path is an ordinary file, so creating anything under it must
        // fail on any platform.
        ShareSheet.Of(r.H.Host.Engine).SharedFolder = () => root;
        var png = new byte[] { 1, 2, 3 };
        // Counted before sharing, so the wait can notice a new toast even if others are already
        // listed.
        var toasts = Lumvex.App.Shell.Overlay.ToastManager.Of(r.H.Host.Engine).list.Count;
        ShareSheet.Of(r.H.Host.Engine).ShareImage(png, "Lumvex_1.png", "", "");
        // Nothing may be offered when the call returns, because the picture is still to be
        // written. The wait then ends on either outcome, and the check after it decides which one
        // was right.
        Assert.Null(r.H.Host.Engine.FindComponent<DialogOkCancel>());
        r.Until(() => r.H.Host.Engine.FindComponent<DialogOkCancel>() != null || Lumvex.App.Shell.Overlay.ToastManager.Of(r.H.Host.Engine).list.Count > toasts,
            "the offer or the toast");
        Assert.Equal(writable, r.H.Host.Engine.FindComponent<DialogOkCancel>() != null);
        if (writable) Assert.Equal(png, File.ReadAllBytes(Path.Combine(root, "Lumvex_1.png")));
    }

    [Fact]
    public void The_share_offer_pops_open_ignores_the_back_key_and_cover_and_shares_through_the_item_screen()
    {
        var set = new ItemSetData { contentId = 6000010, thumbnail_1x = "itemset/1x/6000010.png" };
        var done = 0;
        var dlg = DialogItemShare.Show(set, () => done++);
        // The dialog starts at scale 0 and grows to 1, so 0.4 s are stepped before its full size
        // is checked.
        Assert.Equal(0f, dlg.Rect.LocalScale.X);
        r.Seconds(0.4f);
        Assert.Equal(1f, dlg.Rect.LocalScale.X, 3);
        // Both ways of dismissing a dialog are tried, with time for a closing movement, and the
        // same dialog must still be on top.
        DialogManager.OnBackPressed(r.H.Host.Engine);
        DialogManager.OnClickCover();
        r.Seconds(0.4f);
        Assert.Same(dlg, DialogManager.Top(r.H.Host.Engine));

        dlg.OnClickShare();
        r.Until(() => ActivityManager.GetActivity(r.H.Host.Engine) is ItemShareActivity && DialogManager.Count(r.H.Host.Engine) == 0, "the item share screen");
        var screen = (ItemShareActivity)ActivityManager.GetActivity(r.H.Host.Engine)!;
        Assert.Same(set, screen.itemset);
        Assert.EndsWith("/item/6000010", screen.url!.Text);
        // Sharing closes the offer but does not call back yet. The callback waits until the item
        // share screen is closed, so whatever follows the offer does not start underneath that
        // screen.
        Assert.Equal(0, done);
        screen.OnClickClose();
        r.Until(() => done == 1, "called back when the screen closed");

        // Skipping opens no screen, so the callback comes within the click itself: the count goes
        // from 1 to 2 before any frame is stepped.
        DialogItemShare.Show(set, () => done++).OnClickSkip();
        Assert.Equal(2, done);
        r.Until(() => DialogManager.Count(r.H.Host.Engine) == 0, "skip closed the offer");
    }

    /// <summary>
    /// The width is brought to 576 and the height follows by the same factor, both down and up:
    /// 1152 by 1800 is halved to 576 by 900, and 288 by 450 is doubled to the same size.
    /// </summary>
    [Theory]
    [InlineData(1152, 1800, 576, 900)]
    [InlineData(288, 450, 576, 900)]
    public void The_outfit_stage_shows_the_background_576_wide(float w, float h, float sw, float sh) =>
        Assert.Equal(new System.Numerics.Vector2(sw, sh), CodiStage.BackSize(new(w, h)));

    /// <summary>
    /// A thumbnail higher than 500 is scaled to that height, so 800 by 1000 becomes 400 by 500. One
    /// of 500 or lower gives back the second argument, 500 by 500, and not the thumbnail's own
    /// size.
    /// </summary>
    [Theory]
    [InlineData(800, 1000, 400, 500)]
    [InlineData(640, 500, 500, 500)]
    [InlineData(300, 200, 500, 500)]
    public void The_item_stage_brings_a_taller_thumbnail_to_500_high_and_leaves_a_lower_one(float w, float h, float sw, float sh) =>
        Assert.Equal(new System.Numerics.Vector2(sw, sh), ItemStage.FrontSize(new(w, h), new(500, 500)));

    /// <summary>
    /// The opening gets the size from the bundle unchanged; frame and marker add 16 to both sides,
    /// so 600 by 1067 gives 616 by 1083.
    /// </summary>
    [Theory]
    [InlineData(600, 600, 616, 616)]
    [InlineData(600, 1067, 616, 1083)]
    public void The_photo_screens_opening_takes_the_size_and_its_frame_and_marker_16_more(float w, float h, float fw, float fh)
    {
        var photo = Lumvex.App.Shell.Make.From<PhotoActivity>(PhotoActivity.Key.TemplatePath);
        photo.bundle = new() { ["size"] = new System.Numerics.Vector2(w, h) };
        // The view is made directly and not pushed, so the bundle has to be filled in and
        // announced by hand, in that order.
        photo.OnSetBundle();
        Assert.Equal(new System.Numerics.Vector2(w, h), photo.hole!.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(fw, fh), photo.frame!.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(fw, fh), photo.focus!.SizeDelta);
    }

    /// <summary>
    /// The phone button asks for a tall 600 by 1067 opening and the profile button for a 600
    /// square. The size is read from the photo screen that opens on top.
    /// </summary>
    [Theory]
    [InlineData("phone", 600, 1067)]
    [InlineData("profile", 600, 600)]
    public void The_download_screens_phone_and_profile_buttons_frame_the_photo_at_their_sizes(string which, float w, float h)
    {
        var screen = (CodiDownloadActivity)ActivityManager.Push(r.H.Host.Engine, CodiDownloadActivity.Key.Name, new() { ["codi"] = new CodiData { contentId = 123 } })!;
        r.Seconds(0.5f);
        if (which == "phone") screen.OnClickPhone();
        else screen.OnClickProfile();
        r.Seconds(0.5f);
        var photo = Assert.IsType<PhotoActivity>(ActivityManager.GetActivity(r.H.Host.Engine));
        Assert.Equal(new System.Numerics.Vector2(w, h), photo.hole!.SizeDelta);
    }

    [Theory]
    [InlineData(600, 600)]
    [InlineData(600, 1067)]
    public void A_reset_framing_holds_the_face_and_fit_face_puts_the_head_in_the_middle_as_high_as_a_square_would(float w, float h)
    {
        var kit = new Lumvex.App.Tests.Avatar.RenderKit(r.H.Host.Engine, pictures: false);
        var photo = Lumvex.App.Shell.Make.From<PhotoActivity>(PhotoActivity.Key.TemplatePath);
        photo.bundle = new() { ["size"] = new System.Numerics.Vector2(w, h) };
        photo.OnSetBundle();
        var room = (RoomCanvas)photo.room!;
        // A model has to be built into the room first, because the face checks need a head to
        // find.
        room.Build(kit.Model(kit.Wearing()), null);
        r.Seconds(0.1f);
        // Kept before anything moves, to show later that the room was shifted and the frame was
        // not.
        var framed = (photo.frame!.Position, photo.hole!.Position, photo.focus!.Position);

        // Dragged until the face is out of the frame, then reset.
        photo.gesture!.AnchoredPosition = new System.Numerics.Vector2(0, -2000);
        Assert.False(photo.FaceInside());
        photo.OnClickReset();
        Assert.True(photo.FaceInside());
        Assert.Equal(1f, photo.gesture.LocalScale.X);

        photo.FitFace();
        // Reset and fit face move the room under the frame: the frame, its opening and its marker stay where they were.
        Assert.Equal(framed, (photo.frame.Position, photo.hole.Position, photo.focus.Position));
        // The expected head height is measured from the top of the opening by half its width. A
        // 600 square puts it at 300, its middle; a 600 by 1067 opening also puts it 300 below the
        // top, where the middle would be 533.5.
        var hole = photo.hole!.WorldBounds;
        var head = room.avatar!.GetHeadPosition(true);
        Assert.Equal(hole.X + hole.Width / 2, head.X, 1);
        // A square's head in its middle, a tall frame's a half width below its top.
        Assert.Equal(hole.Y + hole.Height - hole.Width / 2, head.Y, 1);
        Assert.True(photo.FaceInside());
    }

    /// <summary>
    /// The words are run from left to right. One mirror gives a scale of -1, a second turns it back
    /// to 1, and a reset gives 1 whatever came before it.
    /// </summary>
    [Theory]
    [InlineData("mirror mirror", 1f)]
    [InlineData("mirror", -1f)]
    [InlineData("mirror reset", 1f)]
    [InlineData("mirror drag reset", 1f)]
    public void Mirror_flips_the_avatar_and_reset_puts_the_avatar_and_the_dragged_room_back(string steps, float scaleX)
    {
        var photo = Lumvex.App.Shell.Make.From<PhotoActivity>(PhotoActivity.Key.TemplatePath);
        foreach (var step in steps.Split(' '))
        {
            if (step == "mirror") photo.OnClickReverse();
            if (step == "reset") photo.OnClickReset();
            if (step == "drag")
            {
                // Both the position and the zoom are changed, so the reset has two things to
                // restore besides the mirroring.
                photo.gesture!.AnchoredPosition = new System.Numerics.Vector2(40, -70);
                photo.gesture.LocalScale = new System.Numerics.Vector3(1.5f, 1.5f, 1);
            }
        }
        Assert.Equal(scaleX, ((RoomCanvas)photo.room!).avatarRoot!.Rect.LocalScale.X);
        // The room's position and zoom are checked just for the cases that end in a reset, since
        // the others do not touch them.
        if (steps.EndsWith("reset", StringComparison.Ordinal))
        {
            Assert.Equal(System.Numerics.Vector2.Zero, photo.gesture!.AnchoredPosition);
            Assert.Equal(1f, photo.gesture.LocalScale.X);
        }
    }
}
