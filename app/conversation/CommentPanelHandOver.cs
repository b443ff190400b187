using Lumvex.App.Service;

namespace Lumvex.App.Conversation;

/// <summary>Gives the comment panel's door its builder, so a screen of another feature shows comments without naming it.</summary>
public static class CommentPanelHandOver
{
    public static void Register(Engine.Engine engine) => CommentPanelDoor.Of(engine).Build = CommentPanel.Build;
}
