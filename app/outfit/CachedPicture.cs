namespace Lumvex.App.Outfit;

/// <summary>A picture of the snapshot cache shown in an image: read and decoded on a worker, pivot at the centre.</summary>
public static class CachedPicture
{
    /// <summary>Shows the file, aspect kept; a missing or broken file leaves the image empty. <paramref name="done"/> comes either way.</summary>
    // Not async void: a test host's synchronization context would wait on it after its engine stopped pumping.
    public static void Show(Image? image, string file, Action<bool>? done = null)
    {
        if (image == null) return;
        var engine = image.Engine;
        var frame = engine.SyncContext;
        _ = Task.Run(() =>
        {
            Sprite? sprite;
            try { sprite = TextureUtil.MakeSprite(File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
            {
                Log.Warning($"picture {Path.GetFileName(file)} not shown: {e.Message}");
                sprite = null;
            }
            frame.Post(_ => Apply(engine, image, file, sprite, done), null);
        });
    }

    // On the frame thread of the image's engine, or nowhere: an engine that has gone takes no picture.
    static void Apply(Lumvex.Engine.Engine engine, Image image, string file, Sprite? sprite, Action<bool>? done)
    {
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
