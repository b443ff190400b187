namespace Lumvex.App.Shared;

/// <summary>A content's comment list on a screen, built by the conversation feature.</summary>
public interface ICommentPanel
{
    /// <summary>Lists the comments of <paramref name="content"/>, telling <paramref name="host"/> where it asks to be.</summary>
    void Show(Activity host, Content? content);

    GameObject GameObject { get; }

    /// <summary>True once its first load has answered (or there was nothing to load yet).</summary>
    bool isInited { get; }

    /// <summary>Writes a new comment.</summary>
    void OnAddComment();
}

/// <summary>An outfit's comment list, under a first row with the outfit's own text.</summary>
public interface IOutfitCommentPanel
{
    /// <summary>Loads the comments of <paramref name="outfit"/> afresh, telling <paramref name="host"/> where it asks to be.</summary>
    void Show(Activity host, CodiData? outfit);

    GameObject GameObject { get; }

    /// <summary>Redraws the rows in view.</summary>
    void Refresh();

    /// <summary>The first row was tapped to edit the outfit's text.</summary>
    event Action<Content>? TextTapped;
}

/// <summary>
/// Builds a comment panel under a node; the conversation feature gives it when it registers. It lives here, not
/// in shell, for it names the content.
/// </summary>
public sealed class CommentPanelDoor
{
    public Func<GameObject, ICommentPanel>? Build;
    public Func<GameObject, IOutfitCommentPanel>? BuildOutfit;

    public static CommentPanelDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<CommentPanelDoor>();

    /// <summary>A panel under <paramref name="parent"/>, from the door of its engine.</summary>
    public static ICommentPanel BuildIn(GameObject parent) =>
        (Of(parent.Engine).Build ?? throw new InvalidOperationException("no comment panel registered"))(parent);

    /// <summary>An outfit's panel under <paramref name="parent"/>, from the door of its engine.</summary>
    public static IOutfitCommentPanel BuildOutfitIn(GameObject parent) =>
        (Of(parent.Engine).BuildOutfit ?? throw new InvalidOperationException("no outfit comment panel registered"))(parent);
}
