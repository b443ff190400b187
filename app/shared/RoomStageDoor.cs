namespace Lumvex.App.Shared;

/// <summary>
/// The room with an avatar standing in it, as other features place it: the bare backdrop (given by the avatar
/// renderers when they register) or a room screen's room on its floor (given by the rooms).
/// </summary>
public sealed class RoomStageDoor
{
    /// <summary>The backdrop alone, under the parent, at its template's place and size.</summary>
    public Func<GameObject, IRoomStage>? Add;

    /// <summary>A room screen's room between the top area and the given bottom, framed so the whole figure shows.</summary>
    public Func<GameObject, float, IRoomStage>? Room;

    public static RoomStageDoor Of(Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<RoomStageDoor>();

    internal static RoomStageDoor Current => Shell.AppState.Current.Part<RoomStageDoor>();

    internal static T Open<T>(T? door, string what) where T : Delegate =>
        door ?? throw new InvalidOperationException($"no room stage {what} registered");
}

/// <summary>A room with an avatar drawn from one model.</summary>
public interface IRoomStage
{
    GameObject GameObject { get; }

    /// <summary>Loads what the model lacks, then builds the room and the avatar, whether the load succeeded or not.</summary>
    void Init(Model model, Action? callback, bool update);

    /// <summary>Builds a loaded model at once: the nodes stand when the callback runs, the pictures still load.</summary>
    void Build(Model model, Action? callback);

    void Clear();
}
