/*
 * Checks the snapshot renderer in a host that cannot read pixels back, so it covers size
 * arithmetic, file names, the rig's set-up and the failure paths. The constructor registers the
 * templates and points the renderer's output at a temporary folder of this instance; tests then
 * instantiate the rig, start a capture and step the host until its task ends. What is left in the
 * folder, the log and the rig's state show how the capture finished.
 */
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Media;
using Lumvex.Engine.Platform;
using Lumvex.Engine.SceneSpace;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar;

/// <summary>The snapshot renderer's sizes and names, and what it does when it cannot draw.</summary>
public class SnapshotTests : IDisposable
{
    readonly ServiceRig h = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "lumvex-tests", "snap-" + Guid.NewGuid().ToString("N"));

    public SnapshotTests()
    {
        // Both registrations come before any test instantiates Snapshot.TemplatePath.
        ShellTemplates.Register(h.Host.Engine);
        AvatarTemplates.Register(h.Host.Engine);
        Directory.CreateDirectory(folder);
        Snapshot.PlacesOf(h.Host.Engine).Folder = () => folder;
    }

    public void Dispose()
    {
        // The host goes first, so that nothing of it is still running when its output folder is
        // deleted with whatever the test left there.
        h.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The upper body takes 0.4 of the height: 533.6 is cut to 533, and 533 / 200 = 2.665. The face
    /// gains 100 pixels each way, 280.6 x 300.4 cut to 280 x 300, yet its half height comes from
    /// the uncut value: 300.4 / 200 = 1.502.
    /// </summary>
    public static TheoryData<string, float, float, int, int, float> Sizes => new()
    {
        { "whole", 750, 1334, 750, 1334, 6.67f },
        { "upper", 750, 1334, 750, 533, 2.665f },
        { "face", 180.6f, 200.4f, 280, 300, 1.502f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Capture_sizes_drop_fractions_and_keep_a_hundred_pixels_a_unit(string kind, float w, float h, int pw, int ph, float half)
    {
        var size = new Vector2(w, h);
        var got = kind switch
        {
            "whole" => Snapshot.WholeBodySize(size),
            "upper" => Snapshot.UpperBodySize(size),
            _ => Snapshot.FaceSize(size),
        };
        Assert.Equal((pw, ph), (got.w, got.h));
        Assert.Equal(half, got.halfHeight, 4);
    }

    [Theory]
    [InlineData(6000000, 1, "6000000_thumb@1x.png")]
    [InlineData(6000000, 2, "6000000_thumb@2x.png")]
    [InlineData(-3, 1, "-3_thumb@1x.png")]
    public void Thumbnail_names_write_the_set_id_in_digits(int setId, int scale, string name) =>
        Assert.Equal(name, Snapshot.ThumbnailName(setId, scale));

    [Fact]
    public void The_gallery_name_is_the_file_time_of_the_clock()
    {
        Device.Clock = new ManualClock(new DateTime(2026, 12, 18, 10, 0, 0, DateTimeKind.Utc));
        Assert.Equal("Lumvex_134420616000000000.png", Snapshot.GalleryName(Device.WindowsFileTime));
    }

    [Fact]
    public void A_scene_without_a_renderer_gets_a_bare_one_and_the_rig_registers_itself()
    {
        var bare = Snapshot.Of(h.Host.Engine);
        Assert.Null(bare.camera);
        // The second call must return the kept instance, not make another bare one.
        Assert.Same(bare, Snapshot.Of(h.Host.Engine));

        var rig = h.Host.Engine.Templates.Instantiate(Snapshot.TemplatePath).GetComponent<Snapshot>()!;
        // Instantiating the template is enough to replace the bare renderer as the one Of returns.
        Assert.Same(rig, Snapshot.Of(h.Host.Engine));
        var cam = rig.camera!;
        Assert.Equal((Camera.MaskOf(Snapshot.RenderGroup), false), (cam.CullingMask, cam.GameObject.ActiveSelf));
        Assert.Equal((0f, 0f), (cam.Rect.Position.X, cam.Rect.Position.Y));
        // The rig's roots share the one group its camera draws and start inactive, so they stay
        // out of the normal scene.
        Assert.All(new[] { rig.bgRoot!, rig.avatarRoot!, rig.easel! }, g => Assert.Equal((Snapshot.RenderGroup, false), (g.Layer, g.ActiveSelf)));
    }

    /// <summary>Each world scene builds a rig: it wraps the kept easel, never paints it (a float canvas of 16 B a pixel) on the frame thread.</summary>
    [Fact]
    public void A_rig_wraps_the_kept_easel_without_painting_it()
    {
        // The art is painted before the count starts, so its cost cannot be charged to the rig.
        Assert.True(EaselArt.Art.Prepare().Wait(Lumvex.TestSupport.Waits.Limit));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var rig = h.Host.Engine.Templates.Instantiate(Snapshot.TemplatePath).GetComponent<Snapshot>()!;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sprite = rig.easel!.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal((EaselArt.Width, EaselArt.Height), (sprite.Texture.Width, sprite.Texture.Height));
        // The limit is 8 B a pixel plus 512 KiB for the rest of the rig; a 16 B a pixel canvas
        // exceeds it as soon as the art has more than 65,536 pixels.
        Assert.InRange(bytes, 0, EaselArt.Width * EaselArt.Height * 8L + 512 * 1024);
    }

    [Fact]
    public void A_model_that_cannot_be_drawn_makes_no_pictures_removes_the_old_ones_and_still_calls_back()
    {
        var rig = h.Host.Engine.Templates.Instantiate(Snapshot.TemplatePath).GetComponent<Snapshot>()!;
        foreach (var name in new[] { Snapshot.WholeBody, Snapshot.UpperBody, Snapshot.Face, "keep.png" })
            File.WriteAllBytes(Path.Combine(folder, name), [1]);
        var kit = new RenderKit(h.Host.Engine);
        // No layer table, and the service refuses it.
        h.Server.Reply("{\"code\":1003,\"status\":\"not found\"}");
        // Made directly, because kit.Model would put the layer table in the cache and loading
        // would then succeed.
        var model = new Model("1", 10001) { body = kit.Body, wearingList = kit.Wearing() };
        var called = false;

        var task = rig.MakeSnapshot(model, () => called = true);
        Assert.True(h.Host.StepUntilRealtime(() => !task.IsRunning, Lumvex.TestSupport.Waits.Limit));

        Assert.True(called);
        Assert.Equal(["keep.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Contains(h.Logs, l => l.Message.StartsWith("snapshot folder : " + folder));
        // The failed avatar must not stay under the root, where the next capture would draw it.
        Assert.Equal(0, rig.avatarRoot!.ChildCount);
    }

    [Fact]
    public void A_read_back_that_fails_resets_the_render_target_and_writes_nothing()
    {
        var rig = h.Host.Engine.Templates.Instantiate(Snapshot.TemplatePath).GetComponent<Snapshot>()!;
        var kit = new RenderKit(h.Host.Engine);
        Snapshot.PlacesOf(h.Host.Engine).CanvasSize = () => new Vector2(75, 133);
        // Also shows that a null callback is accepted.
        var task = rig.MakeSnapshot(kit.Model(kit.Wearing()), null);
        Assert.True(h.Host.StepUntilRealtime(() => !task.IsRunning, Lumvex.TestSupport.Waits.Limit));

        // Headless nothing can be read back.
        Assert.Null(Graphics.ActiveTarget);
        Assert.Null(rig.camera!.TargetTexture);
        Assert.False(rig.camera.GameObject.ActiveSelf);
        Assert.Empty(Directory.GetFiles(folder));
        // One message each for the whole body, upper body and face: a failed picture does not stop
        // the ones after it.
        Assert.Equal(3, h.Logs.Count(l => l.Message == "snapshot: the picture could not be read back"));
    }
}
