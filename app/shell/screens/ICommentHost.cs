namespace Lumvex.App.Shell.Screens;

/// <summary>What a comment panel may ask of the screen it sits in; a screen without it is asked nothing.</summary>
public interface ICommentHost
{
    /// <summary>Slides the screen's comment panel open.</summary>
    void SetExpand();
    /// <summary>Shows the content's numbers again (the panel changed its comment count).</summary>
    void Refresh();
    /// <summary>Opens the room of the user.</summary>
    void OnClickVisit(string? mid);
}
