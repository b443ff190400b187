using Lumvex.App.Shell.Bridge;

namespace Lumvex.App.Avatar.Editor;

/// <summary>
/// The layers handed to the drawing tool: the three body sets as guides, then the set being redrawn, each item a
/// picture from the picture cache. Shared by the editor screen and its scene twin.
/// </summary>
public static class EditorLayers
{
    public const string CountError = "Layer's count is wrong!!!";

    /// <summary>One layer of an item: its cached picture (2x or 1x) as a sprite with its pivot at the centre.</summary>
    public static LayerMeta? Extract(PictureFolder cache, MstItem item, bool twoX)
    {
        var path = WebImageCache.Normalize(twoX ? item.path_2x : item.path_1x);
        if (!cache.Exists(path))
        {
            Log.Warning($"editor: picture of item {item.id} is not in the cache ({path})");
            return null;
        }
        Texture tex;
        try
        {
            var (maxWidth, maxHeight) = PictureBounds.For(path);
            tex = Texture.FromImage(File.ReadAllBytes(cache.FileOf(path)), path, maxWidth, maxHeight);
        }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: picture of item {item.id} cannot be read: {e.Message}");
            return null;
        }
        return new LayerMeta
        {
            itemId = item.id,
            sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, path),
            order = item.layer,
            x = item.layerX,
            y = item.layerY,
        };
    }

    /// <summary>Every item of the sets in order; none when a picture is missing or broken.</summary>
    public static List<LayerMeta>? Build(PictureFolder cache, IEnumerable<MstItemSet?> sets, bool twoX)
    {
        var list = new List<LayerMeta>();
        foreach (var set in sets)
        {
            if (set == null) continue;
            foreach (var item in set.items)
            {
                var meta = Extract(cache, item, twoX);
                if (meta == null) return null;
                list.Add(meta);
            }
        }
        return list;
    }

    /// <summary>
    /// Hands three guides and one or two item layers to the tool; any other count is logged and opens nothing.
    /// </summary>
    public static bool HandOver(AndroidPlugin plugin, IReadOnlyList<LayerMeta> layers)
    {
        if (layers.Count is not (4 or 5))
        {
            Log.Error(CountError);
            return false;
        }
        var second = layers.Count == 5 ? layers[4] : new LayerMeta();
        plugin.ShowDrawActivity(
            layers[0].sprite!, layers[0].x, layers[0].y, layers[0].order,
            layers[1].sprite!, layers[1].x, layers[1].y, layers[1].order,
            layers[2].sprite!, layers[2].x, layers[2].y, layers[2].order,
            layers[3].itemId, layers[3].sprite!, layers[3].x, layers[3].y, layers[3].order,
            second.itemId, second.sprite, second.x, second.y, second.order);
        return true;
    }
}
