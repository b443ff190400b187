/*
 * Copies the sample set into the wizard's working NewItemInfo and moves straight on. The first
 * time the panel comes to the front, OnFirst checks the layer count, calls Init and then OnNext,
 * so the user sees it only in passing.
 */
namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    /// <summary>The new item starts as the sample: its name, and one layer per item at the item's 1x place.</summary>
    public static void Init(NewItemInfo info, MstItemSet sample)
    {
        info.setId = sample.setId;
        info.name = sample.name;
        // Cleared first, so a second Init does not double the layers.
        info.layers.Clear();
        foreach (var item in sample.items)
            info.layers.Add(new NewItemInfo.LayerInfo { layer = item.layer, path = item.path_1x, posX = item.posX_1x, posY = item.posY_1x });
    }

    static PanelRegisterItem Start(GameObject card)
    {
        var panel = Panel(card, "Start", 0, "register.title", "register.preparing");
        return panel.AddComponent<PanelRegisterItem_Start>();
    }
}

public sealed class PanelRegisterItem_Start : PanelRegisterItem
{
    public override void OnFirst()
    {
        // The base call clears the first flag, which keeps Init from running again over the user's
        // edits.
        base.OnFirst();
        var d = dialog;
        if (d.sample == null) return;
        // Two items pass; three close the wizard before anything is copied.
        if (d.sample.items.Count > DialogRegisterItem.MaxLayers)
        {
            ToastManager.MakeToast(Engine, Look.T(Engine, "register.too_many"));
            d.SetClose();
            return;
        }
        DialogRegisterItem.Init(d.newItemInfo, d.sample);
        d.OnNext();
    }
}
