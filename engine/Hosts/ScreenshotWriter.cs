/*
 * Encodes a texture as PNG and writes it to disk, creating the folder first.
 */
using Lumvex.Engine.Media;

namespace Lumvex.Engine.Hosts;

/// <summary>Writes a read-back frame as PNG.</summary>
internal static class ScreenshotWriter
{
    public static void Write(Texture t, string path)
    {
        // Made absolute first, so a bare "a.png" gives the working directory, not an empty string.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, t.EncodeToPng());
        Log.Info($"screenshot written to {path}");
    }
}
