namespace Lumvex.App.Shared;

/// <summary>
/// The studios' parts other features use, given by the studios when they register: making one (the offer, then the
/// wizard) and a small drawing of one, so a feature names no studio type.
/// </summary>
public sealed class StudioDoor
{
    /// <summary>Offers a studio and reports the registered record once one is made.</summary>
    public Action<Action<StudioData>>? Make;

    /// <summary>Adds a studio drawing under the parent, standing at the position at the scale.</summary>
    public Func<GameObject, Vector2, float, IStudioPicture>? Draw;

    public static StudioDoor Of(Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<StudioDoor>();

    internal static StudioDoor Current => Shell.AppState.Current.Part<StudioDoor>();

    internal static T Open<T>(T? door, string what) where T : Delegate =>
        door ?? throw new InvalidOperationException($"no studio {what} registered");
}

/// <summary>A drawn studio, shown from its record.</summary>
public interface IStudioPicture
{
    void SetData(StudioData record);
}
