namespace Lumvex.App.Shell.Dialogs;

public sealed partial class DialogManager
{
    /// <summary>Its own canvas above the screens; the cover (black at 45%) shares the content area with the dialogs.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.CanvasRoot(TemplatePath, Look.DialogsOrder);
        var content = Look.Fill(root, "Content");
        var cover = Look.Fill(content, "Cover");
        Look.Box(cover, Look.Cover, touches: true);
        Look.Tappable(cover, OnClickCover);
        cover.SetActive(false);
        root.AddComponent<DialogManager>(m =>
        {
            m.content = content;
            m.cover = cover;
        });
        return root;
    }
}
