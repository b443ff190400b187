using System.Buffers.Binary;

namespace Lumvex.LocalService.Imaging;

/// <summary>
/// The largest picture of each kind the app uploads: what its screens draw, so nothing larger need ever be
/// decoded by a viewer. The kinds the app makes at no fixed size keep the general bound of <see cref="PngCheck"/>.
/// </summary>
public static class PictureSizes
{
    /// <summary>A post's or a comment's picture, resampled to this before it is sent.</summary>
    public static readonly (int Width, int Height) Preview = (750, 900);

    /// <summary>Share pictures of outfits, item sets and studios, and a studio's building (trimmed from it).</summary>
    public static readonly (int Width, int Height) Share = (1024, 1024);

    /// <summary>Avatar snapshots (the profile pictures, an outfit's and a gacha's): at most the canvas, 750 wide.</summary>
    public static readonly (int Width, int Height) Snapshot = (750, 2400);

    /// <summary>The width and height an upload's header gives; the upload has been proved a PNG.</summary>
    public static (int Width, int Height) Of(ReadOnlySpan<byte> png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
}
