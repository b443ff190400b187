using Lumvex.Engine.Media;

namespace Lumvex.App.Outfit;

/// <summary>A picture of the snapshot cache shown in an image: read and decoded on a worker, pivot at the centre.</summary>
public static class CachedPicture
{
    /// <summary>Shows the file, aspect kept; a missing or broken file leaves the image empty. <paramref name="done"/> comes either way.</summary>
    public static async void Show(Image? image, string file, Action<bool>? done = null)
    {
        if (image == null) return;
        var engine = image.Engine;
        var sprite = await Task.Run(() =>
        {
            try { return Avatar.Avatar.MakeSprite(File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
            {
                Log.Warning($"picture {Path.GetFileName(file)} not shown: {e.Message}");
                return null;
            }
        });
        // Back on the frame thread of the image's engine, or nowhere: an engine that has gone takes no picture.
        if (!ReferenceEquals(Lumvex.Engine.Engine.CurrentOrNull, engine) || !image.IsAlive) return;
        try
        {
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.Color = sprite == null ? Color.Clear : Color.White;
            done?.Invoke(sprite != null);
        }
        catch (Exception e)
        {
            Log.Exception(e, "showing " + Path.GetFileName(file));
        }
    }
}
