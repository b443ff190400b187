namespace Lumvex.App.Service;

/// <summary>
/// The most pixels a picture of the image server is decoded at, by its kind (told by its path): what the screens
/// that show it need. A bigger file, from a hostile host or a service that let it through, is scaled down by a
/// whole factor while it is decoded, so no screen ever holds more of it than this.
/// </summary>
public static class PictureBounds
{
    /// <summary>A post's or a comment's picture: resampled to this before it is sent, shown at most this size.</summary>
    public static readonly (int Width, int Height) Preview = (750, 900);

    /// <summary>Share pictures of outfits, item sets and studios, and a studio's building cut from one.</summary>
    public static readonly (int Width, int Height) Share = (1024, 1024);

    /// <summary>Avatar snapshots (profile pictures, outfits, gachas): at most the canvas, 750 wide.</summary>
    public static readonly (int Width, int Height) Snapshot = (750, 2400);

    /// <summary>Every other picture (item parts at 2x, room and gacha backgrounds, banners): the largest the screens draw.</summary>
    public static readonly (int Width, int Height) Other = (2048, 2400);

    public static (int Width, int Height) For(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        if (path.StartsWith("posts/", StringComparison.Ordinal) || path.StartsWith("comments/", StringComparison.Ordinal)) return Preview;
        if (file is "share.png" or "building.png") return Share;
        if (file is "face.png" or "upper_body.png" or "whole_body.png" or "avatar.png") return Snapshot;
        return Other;
    }
}
