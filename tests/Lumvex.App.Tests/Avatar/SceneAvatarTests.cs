/*
 * Builds Avatar, Room and RoomUI objects from RenderKit sets and reads the children straight after
 * the build call, without stepping a frame. The kit is made without pictures, so its sets leave
 * nothing to wait for. The expected depths follow one formula: minus a tenth of the layer's order,
 * then a further -0.01 for each later picture on the same layer. xUnit makes a new instance per
 * test, so the tests share no rig or kit.
 */
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar;

/// <summary>The scene-sprite avatar and room: depth, sorting, the left-out special sets and thumbnails.</summary>
public class SceneAvatarTests : IDisposable
{
    readonly ServiceRig h = new();
    /// <summary>
    /// Set in the constructor because a field initialiser cannot read h, whose engine the kit needs
    /// for its category tree.
    /// </summary>
    readonly RenderKit kit;

    public SceneAvatarTests() => kit = new(h.Host.Engine, pictures: false);

    public void Dispose() => h.Dispose();

    /// <summary>A table with one avatar layer and one room layer of the given orders.</summary>
    static ModelLayer OneLayer(int avatarOrder, int roomOrder) => new()
    {
        layers =
        {
            new LayerData { no = 501, name = "Room", order = roomOrder, type = 0 },
            new LayerData { no = 301, name = "Tops", order = avatarOrder, type = 1 },
            new LayerData { no = 303, name = "Dress", order = avatarOrder + 1, type = 1 },
        },
    };

    [Fact]
    public void Depth_grows_nearer_by_layer_and_by_picture_and_sorting_keeps_layers_apart()
    {
        // Eleven is the smallest count that makes two layers meet: the last tee picture sits at
        // -0.5 - 10 * 0.01 = -0.6, the same depth as the dress one order higher.
        var tops = kit.Set(1, "tee", 301, 1, [.. Enumerable.Range(0, 11).Select(_ => (301, 0f, 0f, 0, 0))]);
        var dress = kit.Set(2, "dress", 303, 1, (303, 0, 0, 0, 0));
        var a = new Lumvex.App.Avatar.Avatar(new GameObject("root")) { modelLayer = OneLayer(5, 3), modelBody = new ModelBody(), wearingList = kit.Wearing(tops, dress) };

        a.Build();

        var z = a.layers[301].GameObject.Children.Select(c => c.Rect.LocalPosition.Z).ToList();
        Assert.Equal((-0.5f, -0.51f, -0.52f), (z[0], z[1], z[2]), new FloatTuple());
        var eleventh = a.layers[301].GameObject.Children[10].GetComponent<SpriteRenderer>()!;
        var above = a.layers[303].GameObject.Children[0].GetComponent<SpriteRenderer>()!;
        Assert.Equal(above.Rect.LocalPosition.Z, eleventh.Rect.LocalPosition.Z, 4);
        // With the depths equal, only the sorting order still puts the dress on top.
        Assert.True(eleventh.SortingOrder < above.SortingOrder);
    }

    [Fact]
    public void Room_pictures_take_the_same_depth_on_the_canvas_and_in_the_scene()
    {
        var rug = kit.Set(3, "rug", 501, 1, (501, 1.2f, 0, 0, 0), (501, 0, 0, 0, 0));
        var wearing = kit.Wearing(rug);
        var ui = new RoomUI(new GameObject("ui")) { modelLayer = OneLayer(5, 3), wearingList = wearing };
        var scene = new Room(new GameObject("scene")) { modelLayer = OneLayer(5, 3), wearingList = wearing };

        ui.Build();
        scene.Build();

        var a = ui.layers[501].GameObject.Children;
        var b = scene.layers[501].GameObject.Children;
        Assert.Equal((-0.3f, -0.31f), (a[0].Rect.LocalPosition.Z, a[1].Rect.LocalPosition.Z), new FloatTuple());
        Assert.Equal((-0.3f, -0.31f), (b[0].Rect.LocalPosition.Z, b[1].Rect.LocalPosition.Z), new FloatTuple());
        // A layer_x of 1.2 is 60 canvas pixels (50 each) but 0.6 scene units, which is the same
        // place at 100 pixels a unit.
        Assert.Equal((60f, 0.6f), (a[0].Rect.AnchoredPosition.X, b[0].Rect.LocalPosition.X), new FloatTuple());

        // Taking off a set that was not worn must leave both rug pictures in place.
        ui.TakeOff(kit.Set(4, "absent", 501, 1, (501, 0, 0, 0, 0)));
        Assert.Equal(2, ui.items.Count);
    }

    [Fact]
    public void Special_sets_are_left_out_on_request_and_do_not_cover()
    {
        var mask = kit.Set(5, "mask", 601, 1, (601, 0, 0, 0, 0));
        mask.ignoreFace = true;
        var a = new Lumvex.App.Avatar.Avatar(new GameObject("root") { Layer = 7 })
        { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = kit.Wearing(mask), excludeObject = true };

        a.Build();

        // The layer object for 601 still exists but stays empty, and the mask's ignoreFace is not
        // counted, so the face, first in the body, remains active.
        Assert.Equal((0, 0), (a.layers[601].GameObject.ChildCount, a.ignoreFace));
        Assert.True(a.items[0].GameObject.ActiveSelf);
        Assert.All(a.items, i => Assert.Equal(7, i.GameObject.Layer));
    }

    [Fact]
    public void A_thumbnail_with_no_matching_mannequin_draws_only_the_new_items_and_is_done_at_once()
    {
        var png = Png.Encode(4, 4, Enumerable.Repeat(new Color32(1, 2, 3, 255), 16).ToArray());
        var a = new Lumvex.App.Avatar.Avatar(new GameObject("root")) { modelLayer = kit.Layers, modelBody = kit.Body };

        // The bytes come with the call, so there is nothing to download. The null entry is skipped
        // and layer 404, absent from the table, is only logged.
        var wait = a.BuildForThumnail(20009, [new NewItem(303, new Vector2(2, 4), png), null, new NewItem(404, Vector2.Zero, png)]);

        Assert.False(wait.KeepWaiting);
        var drawn = a.layers[303].GameObject.Children.Single();
        // The offset (2, 4) is halved to scene units, and order 55 gives the depth -5.5.
        Assert.Equal(new Vector3(1, 2, -5.5f), drawn.Rect.LocalPosition);
        Assert.Equal(4f, drawn.GetComponent<SpriteRenderer>()!.Sprite!.Rect.Width);
        Assert.Empty(a.items);
        Assert.Contains(h.Logs, l => l.Message == "Invalid layer 404");
    }

    [Fact]
    public void A_picture_on_a_missing_layer_is_logged_with_its_set()
    {
        // The set's own category 301 is valid; only its picture names a layer the table lacks.
        var odd = kit.Set(6, "odd", 301, 1, (888, 0, 0, 0, 0));
        var a = new Lumvex.App.Avatar.Avatar(new GameObject("root")) { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = kit.Wearing(odd) };

        a.Build();

        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message == "Invalid layer 888-odd");
    }

    /// <summary>
    /// Compares within 1e-4, far below the 0.01 step between pictures, so rounding passes but a
    /// wrong step does not.
    /// </summary>
    sealed class FloatTuple : IEqualityComparer<(float, float)>, IEqualityComparer<(float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public bool Equals((float, float) x, (float, float) y) => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2);
        /// <summary>
        /// Values that are nearly equal must share a hash, and a constant is the simplest way to
        /// keep that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
        public bool Equals((float, float, float) x, (float, float, float) y) => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3);
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
