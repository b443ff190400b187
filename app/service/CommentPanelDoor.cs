using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Service;

/// <summary>The comments under a content on a screen, built by the conversation feature, which gives it when it registers.</summary>
public sealed class CommentPanelDoor
{
    /// <summary>Builds the panel, its list and write button, under the parent.</summary>
    public Func<GameObject, ICommentsPanel>? Build;

    public static CommentPanelDoor Of(Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<CommentPanelDoor>();

    internal static Func<GameObject, ICommentsPanel> Open =>
        Shell.AppState.Current.Part<CommentPanelDoor>().Build ?? throw new InvalidOperationException("no comment panel registered");
}

/// <summary>A comment panel as its screen drives it.</summary>
public interface ICommentsPanel
{
    GameObject GameObject { get; }

    /// <summary>True once its first load has answered (or there was nothing to load yet).</summary>
    bool isInited { get; }

    /// <summary>Shows the comments of the content, the screen asked where the panel asks to be.</summary>
    void Open(Activity host, Content? target);

    /// <summary>Writes a new comment.</summary>
    void OnAddComment();
}
