namespace Lumvex.App.Shared;

/// <summary>
/// The avatar feature's drawing of a model in its room at the canvas's size, as the photo screen frames it, given
/// when the avatar registers. The room is known by the component <see cref="Add"/> returns. A part not given fails
/// when it is used.
/// </summary>
public sealed class RoomPortraitDoor
{
    /// <summary>Adds an empty room under the parent.</summary>
    public Func<GameObject, Component> Add = _ => throw NotGiven();
    /// <summary>Loads what the model lacks and draws it in the room; the callback comes once its parts stand.</summary>
    public Action<Component, Model, Action?> Show = (_, _, _) => throw NotGiven();
    /// <summary>True while the avatar's pictures are still on their way.</summary>
    public Func<Component, bool> Drawing = _ => throw NotGiven();
    /// <summary>The node the avatar is drawn under.</summary>
    public Func<Component, GameObject?> AvatarRoot = _ => throw NotGiven();
    /// <summary>The avatar's head on the screen, null before it is drawn.</summary>
    public Func<Component, Vector2?> Head = _ => throw NotGiven();
    /// <summary>The box of the face picture on the screen, null while there is none.</summary>
    public Func<Component, RectF?> HeadBounds = _ => throw NotGiven();

    public static RoomPortraitDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<RoomPortraitDoor>();

    public static RoomPortraitDoor Current => AppState.Current.Part<RoomPortraitDoor>();

    static InvalidOperationException NotGiven() => new("no room portrait: the avatar feature did not register");
}
