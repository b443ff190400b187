/*
 * Handles what the user does with the wardrobe's selected set: its info card, delete, rename,
 * customize, sale and gift. A handler takes the set from selectedData, stops or shows a refusal
 * when it does not qualify, and then keeps working on that captured set, as the selection may
 * change while a dialog or request is open. The record, the item list and the tab pages are
 * changed in the callbacks of the requests, not before. A listing can go through Sales.Sell or
 * through SaleItem, and both lead to MarkOnSale when it succeeds.
 */
using Lumvex.App.Avatar.Editor;
using Lumvex.App.Avatar.ItemPages;

namespace Lumvex.App.Avatar.Wardrobe;

// The item actions on the selected set: info, delete, rename, customize, sell and gift.
public partial class InventoryActivity
{
    public const float ActionFadeTime = 0.3f;

    /// <summary>Makes a studio for a user without one before a first sale: the studio feature's wizard.</summary>
    void MakeStudio(Action<StudioData> done) => StudioDoor.Open(StudioDoor.Of(Engine).Make, "maker")(done);

    IItemSales Sales => ItemSaleDoor.SalesOf(Engine);

    // ---- info ----

    public void OnToggleItemInfo()
    {
        var data = selectedData;
        if (data == null) return;
        toggleItemInfo.isOn = !toggleItemInfo.isOn;
        if (!toggleItemInfo.isOn)
        {
            if (dlgItemInfo != null) DialogManager.Remove(dlgItemInfo);
            dlgItemInfo = null;
            return;
        }
        // Passed to the cards as their callback: it puts the button out and forgets the card, so
        // the next tap opens a new one.
        void Off()
        {
            toggleItemInfo.isOn = false;
            dlgItemInfo = null;
        }
        var me = Me;
        // The first match wins, so a set the user customized and has put on sale gets the sale
        // card, not the customized one.
        dlgItemInfo = data.isBasic ? DialogBasicItemInfo.Show(data, Off)
            : data.isOnSale ? Sales.OnSaleCard(data, Off)
            : data.isCustomizedBy(me) ? DialogCustomizedItemInfo.Show(data, Off)
            : data.isPurchasedBy(me) ? Sales.PurchasedCard(data, Off)
            : null;
    }

    // ---- delete ----

    public void OnClickDelete()
    {
        if (selectedData != null) OnClickDelete(selectedData);
    }

    /// <summary>The list's delete request (a long press, or the delete button in edit mode).</summary>
    public void OnClickDelete(ItemSetData? data)
    {
        var me = Me;
        // The first reason that applies is the one shown. A null set is refused here too, which is
        // why item can be taken from data below without a further check.
        var refusal = data == null ? "Inventory.006"
            : data.isPurchasedBy(me) ? "Inventory.008"
            : data.isOnSale ? "Inventory.009"
            : data.isBasic ? "Inventory.010"
            : null;
        if (refusal != null)
        {
            DialogOk.Show(StringManager.Of(Engine).Get(refusal), null, "OK");
            return;
        }
        var item = data!;
        WhenReady(() =>
        {
            // Null when the set is not worn, or when the room or avatar that wears it is not
            // there; the deletion then goes on without a take-off.
            IInventoryCommand? off = !wearingList.Contains(item.setId) ? null
                : CategoryManager.Of(Engine).IsRoomItem(item) ? (room == null ? null : new RoomItemTakeOff(wearingList, room, item))
                : avatar == null ? null : new AvatarItemTakeOff(wearingList, avatar, item);
            // There are three ways to the confirm question: a worn set is taken off and saved
            // first, an unworn one waits for a save if undo steps exist, and otherwise it is asked
            // at once. Cancel therefore does not put a worn set back on.
            if (off != null)
            {
                // Taken off first, as one step that stays undoable if the save fails.
                Run(off);
                Save(() => DeleteItem(item));
            }
            else if (undos.Count > 0) Save(() => DeleteItem(item));
            else DeleteItem(item);
        });
    }

    public void DeleteItem(ItemSetData item) =>
        DialogOkCancel.Show(StringManager.Of(Engine).Get("Inventory.014"), () =>
            new ItemDeleter { host = this, itemsetId = item.setId }.Call(() =>
            {
                itemScrollerController.Delete(item);
                currentInventory?.All().Remove(item);
                // The same record may sit in other tabs' pages too.
                foreach (var inv in mainInventorySet.Values.Concat(subInventorySet.Values)) inv.All().RemoveAll(s => s.setId == item.setId);
                OnSelectItem(null);
                // The bar no longer names a set that is gone.
                itemName.SetTextWithEllipsis(StringManager.Of(Engine).Get("wardrobe.hint"), "...", 3);
                Log.Info("inventory: deleted " + item.setId);
            }), null, "OK", "Cancel");

    // ---- rename ----

    public void OnClickRename()
    {
        var data = selectedData;
        var me = Me;
        // Unlike deletion, renaming is not refused for a set on sale.
        var refusal = data == null ? "Inventory.006"
            : data.isPurchasedBy(me) ? "Inventory.011"
            : data.isBasic ? "Inventory.012"
            : null;
        if (refusal != null)
        {
            DialogOk.Show(StringManager.Of(Engine).Get(refusal), null, "OK");
            return;
        }
        var item = data!;
        DialogSetItemName.Show(item.name, name =>
        {
            // An unchanged name, compared exactly and with case, sends no request.
            if (string.Equals(name, item.name, StringComparison.Ordinal)) return;
            new ItemRenamer { host = this, itemsetId = item.setId, newName = name }.Call(() =>
            {
                item.name = name;
                Log.Info("inventory: renamed " + item.setId);
                // Another set may have been selected while the request ran; its name must then
                // stay in the bar.
                if (selectedData == item) itemName.SetTextWithEllipsis(name, "...", 3);
                itemScrollerController.Refresh();
            });
        });
    }

    // ---- customize ----

    public void OnClickCustomize()
    {
        var data = selectedData;
        if (data == null || model == null) return;
        // Backgrounds skip the choice of ways to customize and go straight to the download path.
        if (data.subCategory?.no == Category.Background)
        {
            GotoDownload();
            return;
        }
        DialogCustomize.Show(data.modelId, GotoCustomize, GotoDownload, GotoUpload);
    }

    public void GotoCustomize()
    {
        var sample = selectedData;
        if (sample == null || model?.body == null) return;
        var color = wearingList.color;
        var (face, upper, lower) = (model.body.GetFace(color), model.body.GetUpper(color), model.body.GetLower(color));
        // The editor needs all three body parts in the worn colour; if one is missing the attempt
        // ends with a log line only.
        if (face == null || upper == null || lower == null)
        {
            Log.Warning($"inventory: the body of colour {color} is not loaded; the editor cannot open");
            return;
        }
        EditorActivity.Open(model, face, upper, lower, sample, made =>
        {
            // Without a made set nothing is added, but the hint closes either way.
            if (made != null) AddMade(made, sample);
            tooltipCustomize.SetClose();
        });
    }

    public void GotoDownload()
    {
        if (!World.Of(Engine).user.isGuest)
        {
            DialogWebUrl.Show();
            return;
        }
        // A guest first sees the info dialog, then the account dialog, and reaches the web dialog
        // only from there. The throw comes when the guest goes on and no account dialog is
        // registered, not when this method is called.
        DialogCustomizeInfo.Show(() => (GuestAccountDoor.Of(Engine).Show ?? throw new InvalidOperationException("no account dialog registered"))(() => DialogWebUrl.Show(), null), null);
    }

    public void GotoUpload()
    {
        var sample = selectedData;
        if (sample == null) return;
        DialogRegisterItem.Show(sample, made =>
        {
            if (made != null) AddMade(made, sample);
        });
    }

    /// <summary>A newly made set joins this tab's sets, in front of the set it was made from.</summary>
    void AddMade(ItemSetData made, ItemSetData sample)
    {
        currentInventory?.AddOrUpdate(made);
        itemScrollerController.InsertAt(made, sample);
    }

    // ---- sell ----

    public void OnClickSaleItem()
    {
        var data = selectedData;
        if (data == null || !data.isCustomizedBy(Me)) return;
        tooltipOnsale.SetClose();
        var user = World.Of(Engine).user;
        if (user.hasStudio)
        {
            Sell(data);
            return;
        }
        MakeStudio(studio =>
        {
            user.studio = studio;
            Sell(data);
        });
    }

    void Sell(ItemSetData data) => Sales.Sell(this, data, () =>
    {
        // The listing went through: the set shows as on sale, as after a direct listing.
        MarkOnSale(data);
        PostSaleItem();
    });

    void MarkOnSale(ItemSetData data)
    {
        data.isOnSale = true;
        data.maxGiftCount = AppState.Of(Engine).Facts.maxGiftCount;
        itemScrollerController.Refresh();
        // The buttons as a new selection would light them, without dressing again.
        if (selectedData == data) Light(buttonCustomize.isOn, false, CanLightGift(data, Me));
    }

    public void PostSaleItem() =>
        DialogOkCancel.Show(StringManager.Of(Engine).Get("DialogShowcase.001"), () => Fader.FadeOut(Engine, ActionFadeTime, () =>
            ScreenKeys.Market.Push(new() { Filter = "new" })), null,
            StringManager.Of(Engine).Get("common.ok"), StringManager.Of(Engine).Get("common.stay"));

    // ---- gift ----

    public void OnClickGift()
    {
        var data = selectedData;
        // Only a set on sale can be given, and the remaining count blocks it only while
        // canGiveGift is set: with canGiveGift true and 0 left nothing happens, with 1 left the
        // gift screen opens.
        if (data == null || !data.isOnSale || (data.canGiveGift && data.remainedGiftCount == 0)) return;
        tooltipGift.SetClose();
        Fader.FadeOut(Engine, ActionFadeTime, () =>
        {
            var gift = RecordScreens.ItemGift.Push(new() { ItemSet = data });
            if (gift != null) gift.OnClose = _ => itemScrollerController.Refresh();
        });
    }

    // ---- direct listing ----

    public void SaleItem(ItemSetData data, int price, int option)
    {
        Loader.On(Engine, true);
        // Success and failure each take the loader down themselves; a path that missed it would
        // leave the loader up.
        StartTask(new ReqSaleItem { itemSetId = data.setId, startPrice = price, incPrice = 1, saleOption = option }.Post<ResSaleItem>(_ =>
        {
            Loader.Off(Engine);
            MarkOnSale(data);
            Sales.OnListed(data, PostSaleItem);
        }, e =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(e) ? "error" : e);
        }));
        tooltipOnsale.SetClose();
    }
}
