namespace Lumvex.App.Shared;

/// <summary>An avatar on a screen that takes a stamp over its face: what the previews' stamp editor works.</summary>
public interface IStampAvatar
{
    /// <summary>The stamp over the face, while there is one.</summary>
    GameObject? GetEmoji();

    /// <summary>Puts the stamp over the face, or takes it away for the id 0.</summary>
    void SetEmoji(EmojiData data);

    /// <summary>The stamp's scale up to the avatar's root: 0 without a stamp.</summary>
    float GetEmojiScale();
}

/// <summary>
/// Draws the signed-in user's avatar under a node, face centred, for the previews; the avatar feature gives it
/// when it registers. It lives here, not in shell, for it names the stamp record.
/// </summary>
public sealed class StampAvatarDoor
{
    public Func<GameObject, IStampAvatar>? Make;

    /// <summary>Draws the signed-in user's room under a node; the drawing is kept while the screen shows it.</summary>
    public Func<GameObject, object>? Room;

    public static StampAvatarDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StampAvatarDoor>();
}
