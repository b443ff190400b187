using Lumvex.App.Avatar;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.Engine.Media;

namespace Lumvex.App.Outfit;

/// <summary>
/// Makes an item set's share picture, its 2x thumbnail centred on a 1024 x 1024 canvas, and uploads it for the
/// set. One stage object does the work; a failure is logged, the sale it follows stays done.
/// </summary>
public sealed class ItemStage : Component
{
    public const int Size = 1024;
    static readonly Color32 Backdrop = new(0xFF, 0xF6, 0xFA, 0xFF);

    static ItemStage? _this;

    public static ItemStage Instance => _this != null && _this.IsAlive ? _this : _this = new GameObject("Item Stage").AddComponent<ItemStage>();

    public static void SetItem(ItemSetData? set)
    {
        if (set == null || string.IsNullOrEmpty(set.thumbnail_2x)) return;
        Instance.StartTask(Instance.Make(set.setId, set.thumbnail_2x!));
    }

    System.Collections.IEnumerator Make(int setId, string thumbnail)
    {
        var fetch = new WebImageDownloader(thumbnail).Download();
        while (!fetch.IsCompleted) yield return null;
        byte[] png;
        try
        {
            png = Compose(File.ReadAllBytes(WebImageCache.FileOf(thumbnail)));
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"share picture of {setId} not made: {e.Message}");
            yield break;
        }
        yield return new ReqSocialItemImageUpload { itemSetId = setId, image = png }.PostByMultiPart<ResSocialItemImageUpload>(
            _ => Log.Info($"share picture of {setId} uploaded"), error => Log.Warning($"share picture of {setId}: {error}"));
    }

    /// <summary>The picture centred on the square canvas, shrunk to fit when larger.</summary>
    public static byte[] Compose(byte[] picture)
    {
        var src = Png.Decode(picture);
        var scale = Math.Min(1f, Math.Min((float)Size / src.Width, (float)Size / src.Height));
        var w = Math.Max(1, (int)MathF.Round(src.Width * scale));
        var h = Math.Max(1, (int)MathF.Round(src.Height * scale));
        var x0 = (Size - w) / 2;
        var y0 = (Size - h) / 2;
        var dst = new Color32[Size * Size];
        Array.Fill(dst, Backdrop);
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Min(src.Height - 1, (int)(y / scale));
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Min(src.Width - 1, (int)(x / scale));
                var s = src.Pixels[sy * src.Width + sx];
                ref var d = ref dst[(y0 + y) * Size + x0 + x];
                // Straight alpha over the opaque backdrop.
                var a = s.A / 255f;
                d = new Color32((byte)(s.R * a + d.R * (1 - a)), (byte)(s.G * a + d.G * (1 - a)), (byte)(s.B * a + d.B * (1 - a)), 0xFF);
            }
        }
        return Png.Encode(Size, Size, dst, alpha: false);
    }
}
