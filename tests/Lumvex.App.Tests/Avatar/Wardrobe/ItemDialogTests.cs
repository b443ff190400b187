/*
 * Checks the naming dialog, the item info overlays and the ItemRenamer and ItemDeleter workers by
 * themselves, with no wardrobe screen around them. Dialogs are opened through their static Show
 * and then read through their fields. Opening and closing are animated, so the tests step frames
 * and look at the state both midway and at the end. The workers send to the fake service, whose
 * scripted reply decides between the success callback and a toast.
 */
using Lumvex.App.Shared;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar.Wardrobe;

/// <summary>The naming dialog, the info overlays and the rename and delete workers.</summary>
public sealed class ItemDialogTests : IDisposable
{
    readonly ItemRig k = new();

    public void Dispose() => k.Dispose();

    /// <summary>
    /// Spaces count like letters: "  a" has three units and lights the button, while "ab" has two
    /// and does not.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("  a", true)]
    // Counted in UTF-16 units: one emoji is two.
    [InlineData("\U0001F600", false)]
    [InlineData("\U0001F600a", true)]
    [InlineData("", false)]
    public void The_confirm_button_lights_only_above_two_units(string text, bool lit)
    {
        var dlg = DialogSetItemName.Show("old name", null);
        // The old name has eight units, so the button starts lit; a change of the text is what
        // makes it judged again.
        Assert.True(dlg.submit.isOn);
        dlg.input.Text = text;
        Assert.Equal(lit, dlg.submit.isOn);
        Assert.Equal(lit, dlg.submitButton.Interactable);
    }

    [Fact]
    public void The_dialog_opens_focused_on_the_old_name_and_hands_on_the_text_as_typed()
    {
        var got = new List<string>();
        var dlg = DialogSetItemName.Show("Pink tee", got.Add);
        Assert.True(dlg.input.IsFocused);
        Assert.Equal("Pink tee", dlg.input.Text);
        dlg.input.Text = "  New tee  ";
        dlg.OnClickModify();
        k.Step(30);
        // Comparing the whole list checks two things: the spaces at both ends are kept, and the
        // callback ran exactly once.
        Assert.Equal(["  New tee  "], got);
        Assert.True(dlg.removed);
    }

    [Fact]
    public void Back_key_and_cover_leave_the_naming_dialog_open_and_its_close_calls_nothing()
    {
        var called = 0;
        var dlg = DialogSetItemName.Show("Pink tee", _ => called++);
        k.Step(30);
        DialogManager.OnBackPressed(k.H.Host.Engine);
        DialogManager.OnClickCover();
        k.Step(30);
        Assert.False(dlg.removed);
        Assert.Equal(1, DialogManager.Count(k.H.Host.Engine));

        // SetClose starts a shrinking animation: after 10 frames the dialog is still there at a
        // scale below 1, and after 40 it is removed. The callback belongs to the confirm button,
        // so it stays uncalled.
        dlg.SetClose();
        k.Step(10);
        Assert.False(dlg.removed);
        Assert.True(dlg.Rect.LocalScale.X < 1);
        k.Step(30);
        Assert.True(dlg.removed);
        Assert.Equal(0, called);
    }

    /// <summary>
    /// A set with one item, whose 1x path the overlay shows as its picture. It carries no date, and
    /// the customized overlay then shows a fixed text in that place.
    /// </summary>
    static ItemSetData Set(int likes) => new()
    {
        contentType = "itemset",
        contentId = 6000001,
        name = "Star skirt",
        likeCount = likes,
        items = { new MstItem { id = 1, path_1x = "item/1x/1.png" } },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_info_overlay_shows_the_like_count_and_calls_back_as_its_fade_out_starts(bool customized)
    {
        var closed = 0;
        ItemInfoDialog dlg = customized
            ? DialogCustomizedItemInfo.Show(Set(7), () => closed++)
            : DialogBasicItemInfo.Show(Set(7), () => closed++);
        Assert.Equal("7", dlg.like!.Text);
        Assert.Equal("item/1x/1.png", dlg.thumnail!.path);
        // The fade starts at 0, is partway after 15 frames and is complete after 45. The wide
        // range in the middle leaves the curve of the fade open.
        Assert.Equal(0f, dlg.canvasGroup!.Alpha);
        k.Step(15);
        Assert.InRange(dlg.canvasGroup.Alpha, 0.05f, 0.95f);
        k.Step(30);
        Assert.Equal(1f, dlg.canvasGroup.Alpha);
        if (customized) Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetString("DialogCustomizedItemInfo.001"), ((DialogCustomizedItemInfo)dlg).date!.Text);

        DialogManager.OnBackPressed(k.H.Host.Engine);
        // The callback comes while the overlay still exists, so its receiver must not take it as
        // removed. The count is read again after removal to show that it does not fire twice.
        Assert.Equal(1, closed);
        Assert.False(dlg.removed);
        k.Step(40);
        Assert.True(dlg.removed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_set_without_items_shows_no_picture()
    {
        // The picture comes from the set's items, so an empty list must be survived without one,
        // and a null callback must be accepted.
        var dlg = DialogBasicItemInfo.Show(new ItemSetData { name = "Empty" }, null);
        Assert.True(string.IsNullOrEmpty(dlg.thumnail!.path));
    }

    [Theory]
    [InlineData("{\"code\":200}", true, null)]
    [InlineData("{\"code\":1009,\"status\":\"Only the maker of an item can change it\"}", false, "Only the maker of an item can change it")]
    public void Rename_and_delete_call_back_on_success_only_and_toast_a_failure(string reply, bool ok, string? toast)
    {
        k.Server.On("inventory/rename_itemset", reply).On("inventory/delete_itemset", reply);
        var calls = 0;
        new ItemRenamer { host = k.H.Runner, itemsetId = 6000001, newName = "Star skirt" }.Call(() => calls++);
        // The wait ends on either outcome, a callback or a toast, so both rows share it. Calls and
        // toasts add up over the two workers, which is why the delete waits for the second of
        // either.
        k.Until(() => k.Server.To("inventory/rename_itemset").Count == 1 && (calls == 1 || ToastManager.Of(k.H.Host.Engine).list.Count == 1), "rename answered");
        new ItemDeleter { host = k.H.Runner, itemsetId = 6000001 }.Call(() => calls++);
        k.Until(() => k.Server.To("inventory/delete_itemset").Count == 1 && (calls == 2 || ToastManager.Of(k.H.Host.Engine).list.Count == 2), "delete answered");
        k.Step(5);

        Assert.Equal("{\"itemset_id\":6000001,\"name\":\"Star skirt\"}", k.Server.To("inventory/rename_itemset")[0].Text);
        Assert.Equal("{\"itemset_id\":6000001}", k.Server.To("inventory/delete_itemset")[0].Text);
        Assert.Equal(ok ? 2 : 0, calls);
        Assert.Equal(ok ? [] : new[] { toast, toast }, ToastManager.Of(k.H.Host.Engine).list.Select(t => t.text).ToArray());
    }
}
