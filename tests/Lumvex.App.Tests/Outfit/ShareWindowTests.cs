/*
 * Drives the share pictures in a real hidden window and checks the pixels and requests that come
 * out. Each test builds a Rig, which opens the window, points the networking at an in-process
 * server and writes a pink whole-body picture to a temporary folder. The test then starts a stage,
 * a posting or the photo screen and steps the frames itself until the result is there. Results are
 * read from the uploads the server recorded or from the bytes handed to a replaced share call.
 * Image requests pass through PictureServer first, so a test can supply a background or hold it
 * back.
 */
using Lumvex.App.Shared;
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The stages' and the photo screen's real read-backs under a display (xvfb-run in CI), against a scripted service.</summary>
[Collection(RealWindowCollection.Name)]
public class ShareWindowTests
{
    /// <summary>Pictures from <see cref="Pictures"/>, held while <see cref="Held"/> is set; the rest from the scripted server.</summary>
    sealed class PictureServer(FakeServer api) : DelegatingHandler(api)
    {
        public readonly Dictionary<string, byte[]> Pictures = new();
        /// <summary>
        /// A request reads this once, after it has been counted, so it has to be set before the
        /// request starts. Completing it lets the waiting request go on.
        /// </summary>
        public TaskCompletionSource? Held;
        int asked;

        public int Asked => Volatile.Read(ref asked);

        /// <summary>
        /// Looks the path up without its leading slash, so a key reads "bg/1x/77.png". A path that
        /// is not in the table goes on to the inner server and is not counted.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var path = request.RequestUri!.AbsolutePath.TrimStart('/');
            byte[]? png;
            lock (Pictures) Pictures.TryGetValue(path, out png);
            if (png == null) return await base.SendAsync(request, cancel).ConfigureAwait(false);
            // Counted before the wait, so a test can see that a held picture has been asked for
            // while its answer is still outstanding.
            Interlocked.Increment(ref asked);
            // The wait also watches the client's token, so a cancelled or timed-out request ends
            // without the test releasing it.
            if (Held is { } held) await held.Task.WaitAsync(cancel).ConfigureAwait(false);
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(png) };
        }
    }

    /// <summary>
    /// Holds one window, one scripted server and one temporary folder. StepUntil and Frames share
    /// the frame counter, so they can be mixed and the frame numbers still rise.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly WindowHost Host;
        public readonly FakeServer Server = new();
        public readonly PictureServer Images;
        public readonly string Snaps = Path.Combine(Path.GetTempPath(), "lumvex-sharewin-" + Guid.NewGuid().ToString("N"));
        int frame;

        public Rig()
        {
            Host = new WindowHost(HostOptions.Parse(["--hidden", "--window-size", "450x800"]));
            Host.Open();
            // 750 canvas units span the 450-pixel window, so one unit is 450 / 750 = 0.6 pixels.
            // The pixel numbers in the photo tests rest on this ratio.
            Lumvex.App.Shell.AppState.Of(Host.Engine).canvasSize = new System.Numerics.Vector2(750, 1334);
            ShellTemplates.Register(Host.Engine);
            AvatarTemplates.Register(Host.Engine);
            OutfitTemplates.Register(Host.Engine);
            NetworkManager.Of(Host.Engine).SetUrl("http://svc.test/", "http://img.test/");
            Images = new PictureServer(Server);
            // A held picture stays held however long a loaded machine takes over the frames, instead of failing
            // after the client's usual 30 s and being drawn without.
            NetworkManager.Of(Host.Engine).Http = new HttpService(Images) { Timeout = Lumvex.App.Tests.Service.Settling.HeldLimit };
            Lumvex.App.Shell.AppState.Of(Host.Engine).account = new Account(Lumvex.App.Shell.AppSettings.Of(Host.Engine));
            Lumvex.App.Shell.AppState.Of(Host.Engine).account.SaveToken("me", "token");
            // The outfit stage draws the whole-body picture found in this folder, so the one
            // written below is the figure the tests look for.
            Snapshot.PlacesOf(Host.Engine).Folder = () => Snaps;
            Directory.CreateDirectory(Snaps);
            // A picture cache of its own, so no earlier run's copy stands in for a download.
            WebImageCache.Of(Host.Engine).Folder = Path.Combine(Snaps, "cache");
            // A solid (255, 111, 156) survives scaling as one colour, and the tests recognise it
            // by red above 200 with green below 160.
            var whole = new Texture(120, 300);
            for (var y = 0; y < 300; y++)
                for (var x = 0; x < 120; x++) whole.SetPixel(x, y, new Lumvex.Engine.Core.Color32(255, 111, 156, 255));
            whole.Apply();
            File.WriteAllBytes(Path.Combine(Snaps, Snapshot.WholeBody), whole.EncodeToPng());
        }

        /// <summary>
        /// Steps frames until the condition holds or the wall-clock limit runs out. The condition
        /// is asked once more at the end, so success on the last frame still passes and a timeout
        /// fails with the given words. It is evaluated many times and should therefore have no side
        /// effects.
        /// </summary>
        public void StepUntil(Func<bool> done, string what)
        {
            var end = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
            while (!done() && DateTime.UtcNow < end) Host.StepFrame(++frame, frameTime: 1f / 60f);
            Assert.True(done(), what);
        }

        /// <summary>
        /// Runs a fixed number of frames, for letting a screen settle or for showing that something
        /// does not happen, where there is no condition to wait for.
        /// </summary>
        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Host.StepFrame(++frame, frameTime: 1f / 60f);
        }

        /// <summary>
        /// The slash put in front makes the match begin at a whole path segment. The list is built
        /// anew from the recorded requests at each call, so a condition that counts uploads sees
        /// new ones.
        /// </summary>
        public List<Seen> To(string path) => [.. Server.Seen.Where(s => s.Uri.AbsolutePath.EndsWith("/" + path, StringComparison.Ordinal))];

        public void Dispose()
        {
            // The host is closed before the folder with its pictures and cache is deleted. An
            // IOException leaves the folder behind without failing the test, and the random name
            // keeps it apart from later runs.
            Host.Dispose();
            try { Directory.Delete(Snaps, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Each_stage_sends_a_1024_square_with_its_id_first_and_goes_inactive_only_after_a_good_upload()
    {
        // With no display the test returns here and counts as passed.
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig();
        // Both stages exist from here on but start inactive, so IsBusy turning true afterwards is
        // the work of the Set call.
        rig.Host.Engine.Templates.Instantiate(CodiStage.TemplatePath);
        rig.Host.Engine.Templates.Instantiate(ItemStage.TemplatePath);
        var codi = CodiStage.Of(rig.Host.Engine)!;
        var item = ItemStage.Of(rig.Host.Engine)!;
        Assert.False(codi.GameObject.ActiveSelf);
        Assert.False(item.GameObject.ActiveSelf);

        // Scripted before the upload starts, because the answer decides whether the stage goes
        // inactive.
        rig.Server.Reply("""{"code":200}""");
        CodiStage.SetCodi(rig.Host.Engine, 123, null);
        Assert.True(codi.IsBusy);
        rig.StepUntil(() => !codi.IsBusy, "the outfit stage finished");
        var sent = rig.To("social/coordination/image").Single();
        var parts = Multipart.Parse(sent);
        Assert.Equal(["data", "image"], parts.Select(p => p.Name));
        Assert.Equal("""{"coordination_id":123}""", System.Text.Encoding.UTF8.GetString(parts[0].Data));
        var picture = Texture.FromImage(parts[1].Data);
        Assert.Equal((ShareStage.Side, ShareStage.Side), (picture.Width, picture.Height));
        // The avatar stands in the middle over the backdrop.
        var middle = picture.GetPixel(512, 512);
        Assert.True(middle.R > 200 && middle.G < 160, $"middle {middle}");

        // A refused upload leaves the stage up.
        rig.Server.Reply("""{"code":1006,"status":"no"}""");
        CodiStage.SetCodi(rig.Host.Engine, 124, null);
        // The stage is busy both before and after a refusal, so IsBusy cannot mark the moment. The
        // second request shows that the upload arrived, and the ten frames give the refusal time
        // to be handled.
        rig.StepUntil(() => rig.To("social/coordination/image").Count == 2, "the second upload");
        rig.Frames(10);
        Assert.True(codi.IsBusy);

        // The outfit stage is still up after its refusal, so this also shows that the item stage
        // can finish beside it.
        ItemStage.SetItem(rig.Host.Engine, new ItemSetData { contentId = 6000010, thumbnail_1x = "itemset/1x/6000010.png" });
        rig.StepUntil(() => rig.To("social/itemset/image").Count == 1 && !item.IsBusy, "the item stage finished");
        var itemParts = Multipart.Parse(rig.To("social/itemset/image")[0]);
        Assert.Equal("""{"itemset_id":6000010}""", System.Text.Encoding.UTF8.GetString(itemParts[0].Data));
        var itemPicture = Texture.FromImage(itemParts[1].Data);
        Assert.Equal((ShareStage.Side, ShareStage.Side), (itemPicture.Width, itemPicture.Height));
    }

    /// <summary>
    /// Follows the whole chain from render through dialog and write to the stage's upload. The id
    /// 321 appears first in the write's answer, so finding it in the upload proves it was carried
    /// over from there.
    /// </summary>
    [Fact]
    public void Posting_an_outfit_renders_its_share_picture_and_sends_it_under_the_written_outfits_id()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig();
        rig.Host.Engine.Templates.Instantiate(CodiStage.TemplatePath);
        var runner = new Lumvex.Engine.Core.GameObject("runner").AddComponent<Runner>();
        // The render leaves the three pictures, the whole body the rig's pink figure (the flow clears the old ones first).
        var figure = File.ReadAllBytes(Path.Combine(rig.Snaps, Snapshot.WholeBody));
        // Takes the place of the avatar render. All three files are written before done is called,
        // because the flow goes on to the dialog from that callback. Blank 4 x 4 textures do for
        // the face and upper body, as the share picture is checked against the whole body.
        SnapshotHelper.PicturesOf(rig.Host.Engine).Render = (_, done) =>
        {
            foreach (var name in new[] { Snapshot.Face, Snapshot.UpperBody })
                File.WriteAllBytes(Path.Combine(rig.Snaps, name), new Texture(4, 4).EncodeToPng());
            File.WriteAllBytes(Path.Combine(rig.Snaps, Snapshot.WholeBody), figure);
            done();
        };
        var model = new Model("me", 10001) { wearingList = new WearingList { modelId = 10001, color = 1 } };
        new SnapshotHelper { runner = runner, model = model }.Action(null);
        rig.StepUntil(() => Lumvex.App.Shell.Dialogs.DialogManager.Top(rig.Host.Engine) is DialogSnapshot, "the snapshot dialog");
        var dialog = (DialogSnapshot)Lumvex.App.Shell.Dialogs.DialogManager.Top(rig.Host.Engine)!;
        dialog.message!.Text = "Picnic";
        dialog.checkTimeline.IsOn = true;
        dialog.checkProfile.IsOn = false;
        rig.Frames(3);

        rig.Server.Reply("""{"code":200,"coordination_id":321,"content":"Picnic","user":{"mid":"me"}}""");
        dialog.OnClickOk();
        // The stage is idle before it starts as well as after it ends, so the upload count is
        // needed to tell the two apart.
        rig.StepUntil(() => rig.To("social/coordination/image").Count == 1 && !CodiStage.Of(rig.Host.Engine)!.IsBusy, "the share picture sent");

        Assert.Single(rig.To("coordination/write"));
        var parts = Multipart.Parse(rig.To("social/coordination/image").Single());
        Assert.Equal("""{"coordination_id":321}""", System.Text.Encoding.UTF8.GetString(parts[0].Data));
        var picture = Texture.FromImage(parts[1].Data);
        Assert.Equal((1024, 1024), (picture.Width, picture.Height));
        var middle = picture.GetPixel(512, 512);
        Assert.True(middle.R > 200 && middle.G < 160, $"the posted figure stands in the middle: {middle}");
    }

    [Fact]
    public void The_outfit_picture_is_drawn_only_once_its_background_has_arrived()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig();
        rig.Host.Engine.Templates.Instantiate(CodiStage.TemplatePath);
        var green = new Texture(576, 900);
        for (var y = 0; y < 900; y++)
            for (var x = 0; x < 576; x++) green.SetPixel(x, y, new Lumvex.Engine.Core.Color32(0, 200, 0, 255));
        green.Apply();
        rig.Images.Pictures["bg/1x/77.png"] = green.EncodeToPng();
        // Set before SetCodi asks for the picture. RunContinuationsAsynchronously keeps SetResult
        // from running the waiting handler inline on the test's thread.
        var held = rig.Images.Held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        rig.Server.Reply("""{"code":200}""");
        CodiStage.SetCodi(rig.Host.Engine, 125, new MstItem { path_1x = "bg/1x/77.png" });
        // Makes sure the hold has taken effect; otherwise the 120 frames, two seconds of frame
        // time, could pass before the background was even requested.
        rig.StepUntil(() => rig.Images.Asked == 1, "the background asked");
        // However long the background takes, nothing is drawn or sent before it comes.
        rig.Frames(120);
        Assert.True(rig.To("social/coordination/image").Count == 0, "the picture was sent before its background came");

        held.SetResult();
        rig.StepUntil(() => rig.To("social/coordination/image").Count == 1, "the upload");
        var picture = Texture.FromImage(Multipart.Parse(rig.To("social/coordination/image")[0])[1].Data);
        // Low beside the avatar's feet: the background's green, not the bare backdrop.
        var low = picture.GetPixel(512 - 200, 120);
        Assert.True(low.G > 150 && low.R < 80, $"low {low}");
    }

    [Theory]
    [InlineData(600, 600)]
    [InlineData(600, 1067)]
    public void The_photo_saves_exactly_its_opening_which_stays_clear_of_the_title_bar_and_the_tools(float w, float h)
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig();
        var shared = new List<byte[]>();
        // Replacing the share call collects the PNG bytes in the test instead of handing them to
        // the system.
        ShareSheet.Of(rig.Host.Engine).ShareImage = (png, _, _, _) => shared.Add(png);
        var photo = (PhotoActivity)ActivityManager.Push(rig.Host.Engine, PhotoActivity.Key.Name, new() { ["size"] = new System.Numerics.Vector2(w, h) })!;
        rig.Frames(40);

        // 0.6 screen pixels a canvas unit: the title bar is the top 112 units, the tools the bottom 128.
        var hole = photo.HoleOnScreen();
        // With y running upwards, the tools reach 128 * 0.6 = 76.8 and the title bar begins at 800
        // - 67.2 = 732.8, which leaves 656 pixels. At full scale the 600 x 1067 opening is about
        // 640 pixels tall.
        Assert.True(hole.Y >= 128 * 0.6f && hole.Y + hole.Height <= 800 - 112 * 0.6f, $"{hole}");
        // As large as the room between them allows, the picture's own shape kept.
        Assert.Equal(w / h, hole.Width / hole.Height, 2);
        if (h == 600) Assert.Equal(360, hole.Width, 1);
        // Fitting and resetting have to leave the opening exactly where it was, since the
        // rectangle measured above is read again below.
        photo.FitFace();
        photo.OnClickReset();
        rig.Frames(2);
        Assert.Equal(hole, photo.HoleOnScreen());

        photo.OnClickDownload();
        rig.StepUntil(() => shared.Count == 1, "the picture");
        // Reads the same rectangle from a later frame, with the screen unchanged in between, as
        // the reference for the saved picture. Texture stays null until a stepped frame has
        // delivered the read.
        var read = Graphics.RequestFrameRead(hole);
        rig.StepUntil(() => read.Texture != null, "the frame read");
        var saved = Texture.FromImage(shared[0]);
        Assert.Equal((read.Texture!.Width, read.Texture.Height), (saved.Width, saved.Height));
        var differing = 0;
        for (var y = 0; y < saved.Height; y++)
            for (var x = 0; x < saved.Width; x++)
                if (!saved.GetPixel(x, y).Equals(read.Texture.GetPixel(x, y))) differing++;
        Assert.Equal(0, differing);
        // Nothing of the screen's dark backdrop #2E2430 or the tools' shadow: light pixels only, edge to edge.
        var dark = 0;
        // The limit on the channel sum is 480, while #2E2430 adds up to 46 + 36 + 48 = 130, so
        // even a half-blended edge of the backdrop is likely to be caught.
        for (var y = 0; y < saved.Height; y++)
            for (var x = 0; x < saved.Width; x++)
                if (saved.GetPixel(x, y) is var c && c.R + c.G + c.B < 3 * 160) dark++;
        Assert.Equal(0, dark);
    }

    /// <summary>
    /// Takes one screen through four downloads: two with the opening fully visible, one with it
    /// partly above the window and one with it wholly outside, which must leave the count at three.
    /// </summary>
    [Fact]
    public void The_photo_shares_the_opening_clipped_to_the_screen_under_a_new_name_each_time_and_nothing_when_it_is_off_screen()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig();
        var shared = new List<(byte[] Png, string Name, string Subject, string Message)>();
        ShareSheet.Of(rig.Host.Engine).ShareImage = (png, name, subject, message) => shared.Add((png, name, subject, message));
        var photo = (PhotoActivity)ActivityManager.Push(rig.Host.Engine, PhotoActivity.Key.Name, new() { ["size"] = new System.Numerics.Vector2(600, 600) })!;
        rig.Frames(40);

        var whole = photo.HoleOnScreen();
        // 600 canvas units of a 750-wide canvas in a 450-pixel window.
        Assert.Equal(360, whole.Width, 1);
        Assert.Equal(360, whole.Height, 1);
        photo.OnClickDownload();
        rig.StepUntil(() => shared.Count == 1, "the first picture");
        rig.Frames(2);
        photo.OnClickDownload();
        rig.StepUntil(() => shared.Count == 2, "the second picture");
        Assert.NotEqual(shared[0].Name, shared[1].Name);
        Assert.All(shared, s => Assert.Matches("^Lumvex_[0-9]+\\.png$", s.Name));
        Assert.All(shared, s => Assert.Equal(("", ""), (s.Subject, s.Message)));
        var first = Texture.FromImage(shared[0].Png);
        Assert.Equal((360, 360), (first.Width, first.Height));

        // Near the top edge only the part on screen is read.
        photo.frame!.Position = new System.Numerics.Vector3(225, 790, 0);
        rig.Frames(2);
        var clipped = photo.HoleOnScreen();
        Assert.Equal(800, clipped.Y + clipped.Height, 1);
        // An opening 360 pixels tall and centred on y 790 would span 610 to 970, so the window's
        // top at 800 leaves 190 of it. The range accepts up to 20 pixels less.
        Assert.InRange(clipped.Height, 170, 190);
        photo.OnClickDownload();
        rig.StepUntil(() => shared.Count == 3, "the clipped picture");
        // The picture has whole pixels, so the fractional height is cut off. The width stays 360
        // because x 225 is the middle of the 450-pixel window.
        Assert.Equal((360, (int)clipped.Height), (Texture.FromImage(shared[2].Png).Width, Texture.FromImage(shared[2].Png).Height));

        // Even 180 pixels below its centre the opening would reach down to 1820 at most, far above
        // the 800-pixel window.
        photo.frame.Position = new System.Numerics.Vector3(225, 2000, 0);
        rig.Frames(2);
        Assert.Equal(0, photo.HoleOnScreen().Width);
        photo.OnClickDownload();
        // A share that must not come gives nothing to wait for, so ten frames pass in which a
        // fourth could have turned up.
        rig.Frames(10);
        Assert.Equal(3, shared.Count);
    }
}
