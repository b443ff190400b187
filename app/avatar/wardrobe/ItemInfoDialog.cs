/*
 * Supplies the template path, text key, icon and colour of the catalogue set's overlay, and leaves
 * building and showing it to the generic helpers inherited from ItemInfoDialog.
 */
namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>The info overlay of a catalogue set.</summary>
public sealed class DialogBasicItemInfo : ItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogBasicItemInfo";

    public static DialogBasicItemInfo Show(ItemSetData? data, Action? callback) => Add<DialogBasicItemInfo>(TemplatePath, data, callback);

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogBasicItemInfo>("DialogBasicItemInfo", "DialogBasicItemInfo.001", Icon.Checkroom, Look.Secondary);
}
