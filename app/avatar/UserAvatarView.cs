using System.Collections;

namespace Lumvex.App.Avatar;

/// <summary>The avatar feature's answer to <see cref="UserAvatarDoor"/>: a UI avatar drawn from the user's model.</summary>
public sealed class UserAvatarView(AvatarUI view, AppState state) : IUserAvatar
{
    public IEnumerator Draw(User owner, Action? done) => AvatarBuilder.Build(state, owner, view, done);

    public void SetFaceToCenter() => view.SetFaceToCenter();

    public static void Register(Engine.Engine engine) => UserAvatarDoor.Of(engine).Make = root => new UserAvatarView(new AvatarUI(root), AppState.Of(root.Engine));
}
