using System.Collections;

namespace Lumvex.App.Shell.Screens;

/// <summary>A user's avatar as a screen of another feature shows it.</summary>
public interface IUserAvatar
{
    /// <summary>Loads the user's model and draws it; <paramref name="done"/> runs once it is drawn.</summary>
    IEnumerator Draw(User owner, Action? done);

    void SetFaceToCenter();
}

/// <summary>
/// Makes a user's avatar under a node, given by the avatar feature when it registers, so a screen of another feature
/// shows one without knowing how it is drawn.
/// </summary>
public sealed class UserAvatarDoor
{
    public Func<GameObject, IUserAvatar>? Make;

    public static UserAvatarDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<UserAvatarDoor>();
}
