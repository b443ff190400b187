/*
 * Checks the scene-space rules that need no real drawing: sprite sort order, culling, camera
 * order, coordinate conversion, sprite bounds, failed read-backs and clean-up after destruction.
 * Tests build sprites and cameras with small helpers, then either ask SceneSystem directly for a
 * camera's visible list or step the headless host and read what its render pass recorded in
 * LastDrawn. Lists are compared as space-joined object names, first drawn first, so a later name
 * lies on top. The host is created per test and disposed afterwards.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.SceneSpace;

public class SceneSpaceTests : IDisposable
{
    /// <summary>
    /// With the default camera half-height of 4, an 800 pixel height gives 100 pixels a unit, so
    /// the view is 4 units wide and 8 high.
    /// </summary>
    readonly HeadlessHost host = new(screenSize: new Vector2(400, 800));
    readonly Texture white = SolidTexture(100, 100, new Color32(255, 255, 255, 255));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Apply follows Fill so the filled pixels are committed before the texture is used. Internal
    /// because the render tests build their textures here too.
    /// </summary>
    internal static Texture SolidTexture(int w, int h, Color32 c)
    {
        var t = new Texture(w, h);
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Two similar parameters do different jobs: layer and order decide sorting, while group
    /// becomes the object's Layer, which camera culling masks test.
    /// </summary>
    SpriteRenderer Put(string name, float x, float y, float z, int layer = 0, int order = 0, int group = 0)
    {
        var go = new GameObject(name) { Layer = group };
        go.Rect.LocalPosition = new Vector3(x, y, z);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = global::Lumvex.Engine.Media.Sprite.FromTexture(white);
            r.SortingLayer = layer;
            r.SortingOrder = order;
        });
    }

    /// <summary>
    /// The camera sits at z -10 looking towards larger z, so a smaller z is nearer and draws later
    /// among equal layers and orders.
    /// </summary>
    Camera MakeCamera(string name, float size = 4, float x = 0, float y = 0, float z = -10)
    {
        var go = new GameObject(name);
        go.Rect.LocalPosition = new Vector3(x, y, z);
        return go.AddComponent<Camera>(c => c.OrthographicSize = size);
    }

    static string Names(IEnumerable<SpriteRenderer> list) => string.Join(" ", list.Select(r => r.GameObject.Name));

    /// <summary>
    /// Collects the list on demand without stepping a frame, so a test sees changes to objects
    /// straight after making them.
    /// </summary>
    string DrawnBy(Camera cam)
    {
        var list = new List<SpriteRenderer>();
        SceneSystem.For(host.Engine).CollectVisible(cam, list);
        return Names(list);
    }

    [Fact]
    public void Sorting_group_then_order_then_depth_then_creation()
    {
        var cam = MakeCamera("cam");
        // Made in an order unrelated to the expected result.
        Put("far", 0, 0, 1);
        Put("tieA", 0, 0, 0);
        Put("top group", 0, 0, 5, layer: 1);
        Put("near", 0, 0, -1);
        Put("tieB", 0, 0, 0);
        Put("low order", 0, 0, -9, order: -1);
        Put("tieC", 0, 0, 0);

        // Order -1 goes first despite being nearest at z -9. Order 0 then runs from z 1 through
        // the three ties at 0 to z -1, and layer 1 comes last despite lying farthest at z 5.
        const string expected = "low order far tieA tieB tieC near top group";
        Assert.Equal(expected, DrawnBy(cam));

        // The system's own render pass draws the same list, and again the same next frame.
        host.Step(2);
        Assert.Equal(expected, Names(cam.LastDrawn));
    }

    public static TheoryData<int, int, float, int, int, float, bool> PairCases => new()
    {
        // layer, order, z of a, then of b; a made first; true when a draws under b
        { 0, 0, 0f, 0, 0, 0f, true },        // full tie: creation order
        { 0, 0, -0.01f, 0, 0, 0f, false },   // a nearer by a hair
        { 0, 0, 0f, 0, 0, -0.01f, true },
        { 0, 1, 5f, 0, 0, -5f, false },      // order beats depth
        { 1, -5, 0f, 0, 9, 0f, false },      // group beats order
        { -1, 0, -9f, 0, 0, 9f, true },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void Pairwise_order(int la, int oa, float za, int lb, int ob, float zb, bool aUnder)
    {
        var cam = MakeCamera("cam");
        Put("a", 0, 0, za, la, oa);
        Put("b", 0, 0, zb, lb, ob);
        // The name listed first is drawn first and so lies under the other.
        Assert.Equal(aUnder ? "a b" : "b a", DrawnBy(cam));
    }

    [Fact]
    public void Depth_follows_the_world_position_of_nested_objects()
    {
        var cam = MakeCamera("cam");
        var parent = new GameObject("layer");
        parent.Rect.LocalPosition = new Vector3(0, 0, -0.1f);
        var child = Put("child", 0, 0, 0);
        // Parenting keeps the local position, so the child's world z becomes -0.1, nearer than the
        // root sprite at -0.05. Sorting by local z would reverse the result.
        child.GameObject.SetParent(parent);
        Put("root", 0, 0, -0.05f);
        Assert.Equal("root child", DrawnBy(cam));
    }

    [Fact]
    public void A_sorting_group_sorts_its_renderers_as_one_unit()
    {
        var cam = MakeCamera("cam");
        var room = new GameObject("room");
        room.Rect.LocalPosition = new Vector3(0, 0, 3);
        Put("far child", 0, 0, 5).GameObject.SetParent(room, -1);
        Put("near child", 0, 0, -5).GameObject.SetParent(room, -1);
        // Far in front of everything, even behind the camera's own z of -10, yet still collected:
        // depth orders sprites here and does not cull them.
        Put("front", 0, 0, -100);
        Put("over", 0, 0, 0, order: 2);
        Assert.Equal("far child near child front over", DrawnBy(cam));

        // The whole room now competes with order 1, above "front" at 0 and below "over" at 2,
        // while its children keep their depth order inside the unit.
        var group = room.AddComponent<SortingGroup>(g => g.SortingOrder = 1);
        Assert.Equal("front far child near child over", DrawnBy(cam));
        // A disabled group no longer binds its children, so they sort individually again with
        // order 0.
        group.Enabled = false;
        Assert.Equal("far child near child front over", DrawnBy(cam));
    }

    [Fact]
    public void Culling_mask_splits_the_snapshot_camera_from_the_main_camera()
    {
        const int snapshotGroup = 8;
        var main = MakeCamera("main");
        // The two masks are complements, so each object can be seen by just one of the cameras.
        main.CullingMask = ~Camera.MaskOf(snapshotGroup);
        var snap = MakeCamera("snap");
        snap.CullingMask = Camera.MaskOf(snapshotGroup);
        snap.TargetTexture = new RenderTarget(200, 200);

        Put("world", 0, 0, 0);
        Put("avatar", 0, 0, 0, group: snapshotGroup);
        var hidden = Put("hidden", 0, 0, 0);
        // Four ways to be left out follow: a disabled renderer, an inactive object, a position
        // outside the view (x 50 against a half-width of 2) and a missing sprite.
        hidden.Enabled = false;
        var inactive = Put("inactive", 0, 0, 0, group: snapshotGroup);
        inactive.GameObject.SetActive(false);
        Put("off view", 50, 0, 0);
        var noSprite = Put("no sprite", 0, 0, 0);
        noSprite.Sprite = null;

        Assert.Equal("world", DrawnBy(main));
        Assert.Equal("avatar", DrawnBy(snap));
        Assert.Same(main, Camera.Main);

        inactive.GameObject.SetActive(true);
        Assert.Equal("avatar inactive", DrawnBy(snap));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_the_main_camera_drives_the_ui_scene_view()
    {
        var ui = UiSystem.For(host.Engine);
        // Created before the lowest-depth camera and sharing depth 1 with "c", so the expected
        // order proves both the depth sort and the creation-order tie-break.
        var b = MakeCamera("b", x: 3);
        b.Depth = 1;
        var a = MakeCamera("a");
        a.Depth = -1;
        var c = MakeCamera("c");
        c.Depth = 1;
        var order = SceneSystem.For(host.Engine).CamerasInOrder().Select(x => x.GameObject.Name);
        Assert.Equal(new[] { "a", "b", "c" }, order);

        host.Step();
        Assert.Same(a, Camera.Main);
        Assert.Equal(a.WorldToScreenMatrix, ui.SceneToScreen);
        // Disabling the first camera hands the main role to the next in order, and after a step
        // the UI must use that camera's matrix.
        a.Enabled = false;
        host.Step();
        Assert.Same(b, Camera.Main);
        Assert.Equal(b.WorldToScreenMatrix, ui.SceneToScreen);
    }

    /// <summary>
    /// Pixels per unit come to 100, about 100 and 300: 800 / 8, 1334 / 13.34 and 300 / 1.
    /// </summary>
    public static TheoryData<float, float, float, float, float> RoundTripCases => new()
    {
        // camera x, y, half-height; screen width, height
        { 0, 0, 4, 400, 800 },
        { 1.5f, -2, 6.67f, 750, 1334 },
        { -3, 7, 0.5f, 280, 300 },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void World_to_screen_and_back(float cx, float cy, float size, float w, float h)
    {
        host.Engine.ScreenSize = new Vector2(w, h);
        var cam = MakeCamera("cam", size, cx, cy, -10);
        Assert.Equal(h / (2 * size), cam.PixelsPerUnit, 3);

        // The camera's position is the screen's centre; a unit up is PixelsPerUnit pixels up.
        var centre = cam.WorldToScreenPoint(new Vector3(cx, cy, 0));
        // The third component is the distance from the camera: world z 0 seen from z -10 gives 10.
        Assert.Equal(new Vector3(w / 2, h / 2, 10), centre);
        var up = cam.WorldToScreenPoint(new Vector3(cx, cy + 1, 0));
        Assert.Equal(h / 2 + cam.PixelsPerUnit, up.Y, 2);

        // Includes points outside the view and off the z 0 plane; the depth carried in the screen
        // point is what lets the inverse recover z.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(cx + 1.25f, cy - 0.5f, 2), new Vector3(-10, 10, -3) })
        {
            var s = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(s);
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
            Assert.Equal(p.Z, back.Z, 3);
        }

        // The lower-left pixel corner is the view rect's lower-left corner.
        var ll = cam.ScreenToWorldPoint(new Vector3(0, 0, 10));
        Assert.Equal(cam.ViewRect.XMin, ll.X, 3);
        Assert.Equal(cam.ViewRect.YMin, ll.Y, 3);
        Assert.Equal(0, ll.Z, 3);
    }

    [Fact]
    public void A_target_sets_the_camera_pixel_space()
    {
        // Half-height 6.67 gives 1334 / 13.34 = 100 pixels a unit from the target's height; the
        // 800 pixel screen would give about 60.
        var cam = MakeCamera("snap", size: 1334 * 0.5f * 0.01f);
        cam.TargetTexture = new RenderTarget(750, 1334);
        Assert.Equal(100, cam.PixelsPerUnit, 3);
        Assert.Equal(new Vector2(750, 1334), cam.PixelSize);
        // One unit right of centre is 750 / 2 + 100 = 475 across and 1334 / 2 = 667 up.
        Assert.Equal(new Vector3(375 + 100, 667, 10), cam.WorldToScreenPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Flip_mirrors_about_the_pivot_and_scale_follows_the_object()
    {
        var r = Put("s", 1, 1, 0);
        // 100 x 50 pixels make 1 x 0.5 units, doubled by the scale to 2 x 1. The lower-left pivot
        // puts the object's position (1, 1) at that corner.
        r.Sprite = new Sprite(white, new RectF(0, 0, 100, 50), new Vector2(0, 0));
        r.Rect.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new RectF(1, 1, 2, 1), r.Bounds);
        r.FlipX = true;
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        // The picture's bottom-left corner now sits at the pivot and its right edge lies to the left.
        Assert.Equal(new Vector3(1, 1, 0), c[0]);
        // Mirrored across the pivot, the 2 unit width runs from x 1 to -1, yet Bounds must still
        // report a positive width.
        Assert.Equal(new Vector3(-1, 1, 0), c[3]);
        Assert.Equal(new RectF(-1, 1, 2, 1), r.Bounds);
    }

    [Fact]
    public void Headless_read_back_reports_failure_instead_of_empty_pixels()
    {
        var tex = new Texture(4, 4);
        Assert.False(tex.ReadPixels(new RectF(0, 0, 4, 4)));

        FrameReadRequest? seen = null;
        // The request stays pending until a step, then completes with an error and no texture, and
        // the callback receives the same request object.
        var req = Graphics.RequestFrameRead(new RectF(0, 0, 10, 10), r => seen = r);
        Assert.False(req.IsDone);
        host.Step();
        Assert.True(req.IsDone);
        Assert.Same(req, seen);
        Assert.Null(req.Texture);
        Assert.NotNull(req.Error);
    }

    [Fact]
    public void Destroyed_renderers_and_cameras_leave_the_system()
    {
        var cam = MakeCamera("cam");
        var r = Put("s", 0, 0, 0);
        host.Step();
        Assert.Single(cam.LastDrawn);
        GameObject.Destroy(r.GameObject);
        // LastDrawn holds the result of a render pass, so frames must run after the destruction
        // before the list can be empty.
        host.Step(2);
        Assert.Empty(cam.LastDrawn);
        GameObject.Destroy(cam.GameObject);
        host.Step();
        Assert.Empty(SceneSystem.For(host.Engine).Cameras);
        Assert.Null(Camera.Main);
    }
}
