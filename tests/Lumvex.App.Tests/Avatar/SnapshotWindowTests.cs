/*
 * Draws real pictures in a hidden window and checks their pixels. A test makes a Rig, writes its
 * sets' solid-colour images where the local service finds them with Serve, then runs a snapshot
 * task by stepping frames and reads the written files back. Serve has to come before the task,
 * since the renderer downloads the images while it runs. One layer unit is 50 pixels and pixel
 * rows count from the bottom, which is how the expected positions are worked out. Without a
 * display each test returns early and passes.
 */
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Tasks;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar;

/// <summary>Real read-backs under a display (xvfb-run in CI) of fixture art served by the local service.</summary>
[Collection(RealWindowCollection.Name)]
public class SnapshotWindowTests : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Shared by the tests of this class; the random Root of each RenderKit keeps their images
    /// apart on the server.
    /// </summary>
    readonly LocalServiceFixture service;

    public SnapshotWindowTests(LocalServiceFixture service) => this.service = service;

    /// <summary>
    /// One window host with its snapshot renderer, output folder and download cache, all owned by a
    /// single test and removed with it.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly WindowHost Host;
        public readonly Snapshot Snap;
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "lumvex-tests", "snapwin-" + Guid.NewGuid().ToString("N"));
        readonly string cache;
        /// <summary>
        /// Carries on across Run and StepUntil, so a second task in the same test continues the
        /// frame numbers instead of restarting them.
        /// </summary>
        int frame;

        public Rig(LocalServiceFixture service)
        {
            Host = new WindowHost(HostOptions.Parse(["--hidden", "--window-size", "450x800"]));
            Host.Open();
            ShellTemplates.Register(Host.Engine);
            AvatarTemplates.Register(Host.Engine);
            NetworkManager.Of(Host.Engine).SetUrl(service.BaseUrl, service.ImageServerUrl);
            NetworkManager.Of(Host.Engine).Http = new HttpService();
            // A sibling of Folder rather than a child, so the output folder holds only what the
            // renderer writes. It is new for each rig, so images come from the service and not
            // from an earlier test.
            cache = Folder + "-cache";
            Directory.CreateDirectory(cache);
            WebImageCache.Of(Host.Engine).Folder = cache;
            Directory.CreateDirectory(Folder);
            Snapshot.PlacesOf(Host.Engine).Folder = () => Folder;
            // Fixes the canvas size, so the expected picture sizes do not depend on the 450 x 800
            // window.
            Snapshot.PlacesOf(Host.Engine).CanvasSize = () => new Vector2(750, 1334);
            Snap = Host.Engine.Templates.Instantiate(Snapshot.TemplatePath).GetComponent<Snapshot>()!;
        }

        /// <summary>
        /// The task only advances while frames are stepped, so this loop drives it until it ends or
        /// the time limit passes. A task that failed reports its own error; one still running gets
        /// the fallback text.
        /// </summary>
        public void Run(TaskHandle task)
        {
            var end = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
            while (task.IsRunning && DateTime.UtcNow < end) Host.StepFrame(++frame, frameTime: 1f / 60f);
            Assert.True(task.Completed, task.Error?.ToString() ?? "the snapshot did not finish");
        }

        /// <summary>
        /// For work that gives no task handle. The condition is read once more after the loop, so
        /// becoming true on the last frame still counts.
        /// </summary>
        public void StepUntil(Func<bool> done)
        {
            var end = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
            while (!done() && DateTime.UtcNow < end) Host.StepFrame(++frame, frameTime: 1f / 60f);
            Assert.True(done(), "pictures did not load");
        }

        /// <summary>
        /// Decodes the file on disk, so the checks cover the encoding and writing as well as the
        /// drawing.
        /// </summary>
        public Texture Picture(string name) => Texture.FromImage(File.ReadAllBytes(Path.Combine(Folder, name)), name);

        public void Dispose()
        {
            Host.Dispose();
            // Each folder has its own try: a file still in use in one neither fails the test nor
            // keeps the other from being deleted.
            foreach (var d in new[] { Folder, cache })
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes the 1x and 2x image of each picture under the service's images folder, at the same
    /// path the item carries. A set left out here has a path but no file, which is how a failed
    /// download is produced.
    /// </summary>
    void Serve(RenderKit kit, params ItemSetData[] sets)
    {
        foreach (var (path, png) in kit.Pictures(sets))
        {
            var file = Path.Combine(service.DataDir, "images", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, png);
        }
    }

    /// <summary>
    /// Allows 4 steps a channel for rounding in drawing and read-back, and wants the pixel nearly
    /// opaque so that a blended edge does not pass.
    /// </summary>
    static void AssertColour(Texture t, int x, int y, Color32 c)
    {
        var p = t.GetPixel(x, y);
        Assert.True(Math.Abs(p.R - c.R) <= 4 && Math.Abs(p.G - c.G) <= 4 && Math.Abs(p.B - c.B) <= 4 && p.A > 250, $"pixel ({x},{y}) is {p}, expected {c}");
    }

    [Fact]
    public void The_three_pictures_show_the_topmost_layer_and_leave_out_a_covered_part()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig(service);
        var kit = new RenderKit(rig.Host.Engine);
        // A dress over the upper body (which it covers) and a tee under the dress.
        var tee = kit.Set(60, "tee", 301, 1, (301, 0, 2, 40, 40));
        var dress = kit.Set(61, "dress", 303, 1, (303, 0, 1, 70, 70));
        // The dress image spans only 15..85 while the upper body spans 50..150, so the upper body
        // would show above it if this flag did not hide it.
        dress.ignoreUpper = true;
        Serve(kit, kit.FaceSet, kit.UpperSet, kit.LowerSet, tee, dress);

        rig.Run(rig.Snap.MakeSnapshot(kit.Model(kit.Wearing(tee, dress)), null));

        var whole = rig.Picture(Snapshot.WholeBody);
        // Trimmed to the pictures: 80 wide would be the upper body; the dress is the widest drawn, 70; from the
        // lower body's foot (-50) to the face's top (230).
        Assert.Equal((70, 280), (whole.Width, whole.Height));
        var pixels = whole.GetPixels32();
        // Of the colours in this model only the upper body's (40, 200, 40) meets all three limits;
        // the tee is as green but has red 250.
        Assert.DoesNotContain(pixels, p => p.G > 180 && p.R < 80 && p.B < 80);
        // The picture starts at -50, so row 250 is 200 up, the centre of the face.
        AssertColour(whole, 35, 250, RenderKit.Colours[RenderKit.Face]);
        // The tee (order 50, 80..120) lies under the dress (order 55, 15..85) where they overlap.
        AssertColour(whole, 35, 50 + 82, RenderKit.Colours[303]);
        // Row 150 is 100 up, above the dress's top edge at 85, so the tee is seen here.
        AssertColour(whole, 35, 50 + 100, RenderKit.Colours[301]);
        var face = rig.Picture(Snapshot.Face);
        // The face's 60 pixels plus 50 on each side; this margin is empty and stays, so the face
        // picture is not trimmed as the other two are.
        Assert.Equal((160, 160), (face.Width, face.Height));
        AssertColour(face, 80, 80, RenderKit.Colours[RenderKit.Face]);
        var upper = rig.Picture(Snapshot.UpperBody);
        Assert.True(upper.Width <= 750 && upper.Height <= 533);
        // Trimmed: as wide as the widest drawing, and something drawn on each of its four edges.
        Assert.Equal(70, upper.Width);
        var rows = upper.GetPixels32();
        // Pixels lie row by row, so a column check steps by the width; any alpha above zero counts
        // as drawn.
        bool Drawn(int x, int y) => rows[y * upper.Width + x].A > 0;
        Assert.True(Enumerable.Range(0, upper.Width).Any(x => Drawn(x, 0)) && Enumerable.Range(0, upper.Width).Any(x => Drawn(x, upper.Height - 1))
            && Enumerable.Range(0, upper.Height).Any(y => Drawn(0, y)) && Enumerable.Range(0, upper.Height).Any(y => Drawn(upper.Width - 1, y)),
            $"the upper body picture ({upper.Width}x{upper.Height}) has an empty margin");
        // The capture must hand the render target back, or later frames would be drawn into it.
        Assert.Null(Graphics.ActiveTarget);
    }

    [Fact]
    public void The_upper_body_picture_is_centred_on_the_face()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig(service);
        // A short canvas: the upper body frame is 160 pixels tall (0.4 of 400), 80 either side of its centre.
        Snapshot.PlacesOf(rig.Host.Engine).CanvasSize = () => new Vector2(750, 400);
        var kit = new RenderKit(rig.Host.Engine);
        Serve(kit, kit.FaceSet, kit.UpperSet, kit.LowerSet);

        rig.Run(rig.Snap.MakeSnapshot(kit.Model(kit.Wearing()), null));

        // Centred on the face (200 up, 60 tall) the frame holds 120..280: the whole face and the top 30 pixels of
        // the upper body (50..150), none of the lower body (-50..50); trimmed, 110 tall and as wide as the upper body.
        var upper = rig.Picture(Snapshot.UpperBody);
        Assert.Equal((80, 110), (upper.Width, upper.Height));
        // Row 0 is 120 up after trimming, so row 80 is the face's centre at 200 and row 15 is 135,
        // inside the visible strip of the upper body.
        AssertColour(upper, 40, 80, RenderKit.Colours[RenderKit.Face]);
        AssertColour(upper, 40, 15, RenderKit.Colours[RenderKit.Upper]);
        var lower = RenderKit.Colours[RenderKit.Lower];
        // A frame centred on the whole figure, 90 up, would hold 10..170 and let the lower body's
        // colour in.
        Assert.DoesNotContain(upper.GetPixels32(), p => p.A > 250 && p.R == lower.R && p.G == lower.G && p.B == lower.B);
    }

    [Fact]
    public void The_gacha_profile_writes_the_whole_body_alone_then_calls_back()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig(service);
        var kit = new RenderKit(rig.Host.Engine);
        var dress = kit.Set(62, "dress", 303, 1, (303, 0, 1, 70, 70));
        dress.ignoreUpper = true;
        Serve(kit, kit.FaceSet, kit.UpperSet, kit.LowerSet, dress);
        // A counter instead of a flag, so that a callback made twice is noticed.
        var called = 0;

        rig.Run(rig.Snap.MakeGachaProfile(kit.Model(kit.Wearing(dress)), () => called++));

        Assert.Equal(1, called);
        var whole = rig.Picture(Snapshot.WholeBody);
        // The same size as with a tee underneath: the dress sets the width, the foot and the
        // face's top set the height.
        Assert.Equal((70, 280), (whole.Width, whole.Height));
        AssertColour(whole, 35, 250, RenderKit.Colours[RenderKit.Face]);
        AssertColour(whole, 35, 50 + 82, RenderKit.Colours[303]);
        Assert.False(File.Exists(Path.Combine(rig.Folder, Snapshot.Face)));
        Assert.False(File.Exists(Path.Combine(rig.Folder, Snapshot.UpperBody)));
    }

    [Fact]
    public void A_thumbnail_trims_to_the_drawing_and_writes_the_smaller_copy_first()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig(service);
        var kit = new RenderKit(rig.Host.Engine);
        var png = Png.Encode(500, 200, Enumerable.Repeat(new Color32(255, 120, 0, 255), 500 * 200).ToArray());

        // No mannequin matches 20009, so the 500 x 200 image is the only thing drawn and alone
        // decides the trimmed size.
        rig.Run(rig.Snap.MakeThumnail(kit.Model(kit.Wearing()), 6000000, 20009, [new NewItem(301, Vector2.Zero, png)], null));

        var one = Path.Combine(rig.Folder, "6000000_thumb@1x.png");
        var two = Path.Combine(rig.Folder, "6000000_thumb@2x.png");
        Assert.Equal((300, 500), (rig.Picture(Path.GetFileName(one)).Width, rig.Picture(Path.GetFileName(two)).Width));
        // Equal times are accepted because both writes can fall within one tick of the file
        // system's clock.
        Assert.True(File.GetLastWriteTimeUtc(one) <= File.GetLastWriteTimeUtc(two));
    }

    [Fact]
    public void The_room_picture_goes_to_the_gallery_under_the_clock_s_file_time_and_a_second_download_keeps_the_first()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig(service);
        var kit = new RenderKit(rig.Host.Engine);
        var gallery = Path.Combine(rig.Folder, "gallery");
        var wall = kit.Set(70, "wall", 501, 1, (501, 0, 0, 120, 120));
        Serve(kit, kit.FaceSet, kit.UpperSet, kit.LowerSet, wall);
        // Device.Clock is static, so it is kept here and put back in the finally block, even when
        // a check fails, for the tests that follow.
        var clock = Device.Clock;
        string? result = null;
        try
        {
            Device.Clock = new ManualClock(new DateTime(2026, 12, 18, 10, 0, 0, DateTimeKind.Utc));
            Snapshot.PlacesOf(rig.Host.Engine).Gallery = () => gallery;
            rig.Run(rig.Snap.TakePicture(kit.Model(kit.Wearing(wall)), r => result = r));
            Assert.Equal("", result);
            // The dialog's download can be pressed again: the next picture gets a name of its own.
            Device.Clock = new ManualClock(new DateTime(2026, 12, 18, 10, 0, 1, DateTimeKind.Utc));
            // Cleared so that the last check cannot pass on the first picture's result.
            result = null;
            rig.Run(rig.Snap.TakePicture(kit.Model(kit.Wearing(wall)), r => result = r));
        }
        finally
        {
            Device.Clock = clock;
        }

        Assert.Equal("", result);
        // File time counts 100-nanosecond ticks, so one second later adds 10,000,000 to the name.
        // The names are sorted because GetFiles promises no order.
        Assert.Equal(["Lumvex_134420616000000000.png", "Lumvex_134420616010000000.png"],
            Directory.GetFiles(gallery).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray());
        var shot = Texture.FromImage(File.ReadAllBytes(Path.Combine(gallery, "Lumvex_134420616000000000.png")), "room");
        // The room picture keeps the full canvas and is not trimmed.
        Assert.Equal((750, 1334), (shot.Width, shot.Height));
        // The room stands at the centre, the avatar's face 5.5 units lower and 2 up.
        AssertColour(shot, 375, 667 + 40, RenderKit.Colours[501]);
        // Row 667 is the middle: 5.5 units down is 550 pixels and the face is 200 above that, so
        // its centre is row 317, well below the wall's 607..727.
        AssertColour(shot, 375, 667 - 550 + 200, RenderKit.Colours[RenderKit.Face]);
    }

    [Fact]
    public void Bounds_cover_the_loaded_pictures_and_leave_out_one_that_never_loaded()
    {
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig(service);
        var kit = new RenderKit(rig.Host.Engine);
        var tee = kit.Set(40, "tee", 301, 1, (301, 0, 0, 30, 30));
        // Deliberately not passed to Serve, so its download fails.
        var missing = kit.Set(41, "lost", 303, 1, (303, 0, 0, 10, 10));
        Serve(kit, kit.FaceSet, kit.UpperSet, kit.LowerSet, tee);
        var canvas = Lumvex.App.Kit.Look.CanvasRoot("canvas", 100);
        var root = new GameObject("root", canvas);
        // Moved away from the origin so that an empty box for the failed picture, counted at (0,
        // 0), would visibly stretch the bounds.
        root.Rect.AnchoredPosition = new Vector2(200, 300);
        var a = new AvatarUI(root) { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = kit.Wearing(tee, missing) };

        var worker = a.Build();
        // The wait has to end although one picture never arrives.
        rig.StepUntil(() => !worker.KeepWaiting);
        // Called after loading, because a picture has no size to measure before then.
        a.ResetBound();

        var b = a.bounds;
        Assert.True(b.XMin > 100 && b.YMin > 100, $"bounds {b} stretch to the origin");
        // The face (60 x 60, 200 above the layer centre) is the highest picture.
        var face = a.items[0].bounds;
        Assert.Equal(face.YMax, b.YMax, 2);
        // Bounds are in world units, so they are divided by the world scale to match the root's
        // own size, which ResetBound sets to fit the pictures.
        Assert.Equal(b.Size / root.Rect.WorldScale.X, root.Rect.Size);
    }
}
