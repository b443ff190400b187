using Lumvex.App.Shared;
using System.Globalization;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI.Widgets;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>The info overlay of a catalogue set.</summary>
public sealed class DialogBasicItemInfo : ItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogBasicItemInfo";

    public static DialogBasicItemInfo Show(ItemSetData? data, Action? callback) => Add<DialogBasicItemInfo>(TemplatePath, data, callback);

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogBasicItemInfo>("DialogBasicItemInfo", "DialogBasicItemInfo.001", Icon.Checkroom, Look.Secondary);
}
