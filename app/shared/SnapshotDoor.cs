namespace Lumvex.App.Shared;

/// <summary>
/// The avatar feature's snapshot renderer and the folders it writes, given when it registers, so the features that
/// post, save or show the pictures reach them without knowing the avatar. A part not given fails when it is used.
/// </summary>
public sealed class SnapshotDoor
{
    /// <summary>The folder the snapshots are written to.</summary>
    public Func<string> Folder = () => throw NotGiven("folder");
    /// <summary>The folder of the device's photo gallery.</summary>
    public Func<string> Gallery = () => throw NotGiven("gallery");
    /// <summary>A gallery picture's file name for a moment (a Windows file time).</summary>
    public Func<long, string> GalleryName = _ => throw NotGiven("gallery name");
    /// <summary>Renders the model's three pictures into <see cref="Folder"/>, then calls back.</summary>
    public Action<Model, Action?> Render = (_, _) => throw NotGiven("renderer");
    /// <summary>Saves the model's picture into the gallery, then calls back with the empty text or what went wrong.</summary>
    public Action<Model, Action<string>?> SaveToGallery = (_, _) => throw NotGiven("gallery saver");

    public static SnapshotDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<SnapshotDoor>();

    public static SnapshotDoor Current => AppState.Current.Part<SnapshotDoor>();

    /// <summary>A snapshot file's path by its name.</summary>
    public string PathOf(string name) => Path.Combine(Folder(), name);

    static InvalidOperationException NotGiven(string part) => new($"no snapshot {part}: the avatar feature did not register");
}
