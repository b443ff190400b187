using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Text;

namespace Lumvex.App.Social;

/// <summary>Stands in for the drawing-request pop-up until drawing requests come: says so and closes.</summary>
public static class DialogDrawPost
{
    public static void Open() =>
        DialogOk.Show(StringManager.GetString("wardrobe.request_later"), null, StringManager.GetString("common.ok"));
}
