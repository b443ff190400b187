using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar;

/// <summary>
/// A small model in code: a layer table, a body of colour 1 (face, upper, lower) and garments, each picture one
/// solid colour so a pixel tells which layer is on top. Paths are under <see cref="Root"/> on the image server.
/// </summary>
internal sealed class RenderKit
{
    public const int Face = 10001, Upper = 10002, Lower = 10003;
    public readonly string Root = "render/" + Guid.NewGuid().ToString("N");
    public readonly ModelLayer Layers = new();
    public readonly ModelBody Body = new();
    int nextItem = 1;

    /// <summary>Layer number, name, order, type (1 avatar, 0 room).</summary>
    public static readonly (int No, string Name, int Order, int Type)[] Table =
    [
        (501, "Background", 0, 0),
        (502, "Furniture", 3, 0),
        (Lower, "Lower", 20, 1),
        (Upper, "Upper", 30, 1),
        (301, "Tops", 50, 1),
        (303, "Dress", 55, 1),
        (Face, "Face", 70, 1),
        (202, "Eye", 85, 1),
        (601, "Special", 120, 1),
    ];

    public static readonly Dictionary<int, Color32> Colours = new()
    {
        [Face] = new Color32(250, 40, 40, 255),
        [Upper] = new Color32(40, 200, 40, 255),
        [Lower] = new Color32(40, 40, 250, 255),
        [301] = new Color32(250, 220, 30, 255),
        [303] = new Color32(200, 40, 200, 255),
        [202] = new Color32(20, 20, 20, 255),
        [601] = new Color32(30, 200, 220, 255),
        [501] = new Color32(240, 240, 240, 255),
        [502] = new Color32(120, 80, 40, 255),
    };

    readonly bool pictures;
    readonly CategoryManager categories;

    /// <summary>Without pictures every path is empty, so nothing is downloaded. The categories go into the engine's tree.</summary>
    public RenderKit(Lumvex.Engine.Engine engine, bool pictures = true)
    {
        this.pictures = pictures;
        categories = CategoryManager.Of(engine);
        Categories();
        foreach (var row in Table) Layers.Add(new LayerData { no = row.No, name = row.Name, order = row.Order, type = row.Type });
        Layers.Sort();
        // The face 60 x 60 at 2 units up, eyes 20 pixels either side and tilted: right eye 10 pixels higher.
        FaceSet = Set(2000011, "face", Face, 1, (Face, 0, 4, 60, 60));
        FaceSet.items[0]._eyeL = new Vector2(-40, 0);
        FaceSet.items[0]._eyeR = new Vector2(40, 20);
        UpperSet = Set(2000012, "upper", Upper, 1, (Upper, 0, 2, 80, 100));
        LowerSet = Set(2000013, "lower", Lower, 1, (Lower, 0, 0, 60, 100));
        Body.Add(FaceSet);
        Body.Add(UpperSet);
        Body.Add(LowerSet);
    }

    public readonly ItemSetData FaceSet, UpperSet, LowerSet;

    void Categories()
    {
        var m = categories;
        m.Add(new CategoryData(2, "face parts"));
        m.Add(new CategoryData(3, "clothes"));
        m.Add(new CategoryData(5, "room") { isRoom = 1 });
        m.Add(new CategoryData(6, "special"));
        m.Add(new CategoryData(100, "body"));
        m.Add(new CategoryData(200, "mannequin"));
        foreach (var (cat, no) in new[] { (2, 202), (2, 203), (3, 301), (3, 303), (5, 501), (5, 502), (6, 601), (100, Face), (100, Upper), (100, Lower), (200, 20002) })
            m.AddSubCategory(new SubCategoryData { categoryId = cat, no = no });
    }

    /// <summary>A set whose items are (layer, layer_x, layer_y, width, height) pictures of their layer's colour.</summary>
    public ItemSetData Set(int id, string name, int sub, int color, params (int Layer, float X, float Y, int W, int H)[] pictures)
    {
        var set = new ItemSetData { contentId = id, name = name, color = color, subCategory = categories.GetSubCategory(sub) };
        foreach (var p in pictures)
            set.items.Add(new MstItem
            {
                setId = id, id = nextItem++, layer = p.Layer, layerX = p.X, layerY = p.Y,
                path_1x = p.W > 0 && this.pictures ? $"{Root}/1x/{id}_{p.Layer}_{p.W}x{p.H}.png" : "",
            });
        return set;
    }

    public WearingList Wearing(params ItemSetData[] sets) => new(sets) { color = 1 };

    /// <summary>Every picture of the sets as (path, PNG) of its layer's colour and its size from the name.</summary>
    public IEnumerable<(string Path, byte[] Png)> Pictures(params ItemSetData[] sets)
    {
        foreach (var set in sets)
            foreach (var item in set.items)
            {
                if (string.IsNullOrEmpty(item.path_1x)) continue;
                var size = Path.GetFileNameWithoutExtension(item.path_1x).Split('_')[^1].Split('x');
                int w = int.Parse(size[0]), h = int.Parse(size[1]);
                var c = Colours[item.layer];
                yield return (item.path_1x, Png.Encode(w, h, Enumerable.Repeat(c, w * h).ToArray()));
                var two = item.path_2x!;
                yield return (two, Png.Encode(w * 2, h * 2, Enumerable.Repeat(c, w * h * 4).ToArray()));
            }
    }

    /// <summary>A loaded model: its table and body in the run-long caches, where loading looks first.</summary>
    public Model Model(WearingList wearing)
    {
        LayerManager.Of(Lumvex.Engine.Engine.Current).Add(10001, Layers);
        BodyManager.Of(Lumvex.Engine.Engine.Current).Add(10001, Body);
        return new Model("1", 10001) { layer = Layers, body = Body, wearingList = wearing };
    }
}
