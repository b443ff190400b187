using System.Collections;

namespace Lumvex.App.Economy;

/// <summary>
/// What the single-choice item pickers share: a list of the user's sets paged ten at a time from the service,
/// the choice lighting the button that hands it on, and closes that end with no call.
/// </summary>
public abstract class DialogItemPicker : Dialog, IItemSelector
{
    [Wired] public Popper popper = null!;
    [Wired] public Button closeButton = null!;
    [NonCloned] public Inventory? inventory;
    [NonCloned] ItemSetData? _selected;
    [NonCloned] bool closing;

    /// <summary>The list the choice is made in.</summary>
    protected abstract NormalItemScroller Picker { get; }

    /// <summary>The button a choice lights.</summary>
    protected abstract Button ChoiceButton { get; }

    public ItemSetData? selectedData
    {
        get => _selected;
        set
        {
            _selected = value;
            ChoiceButton.Interactable = value != null;
        }
    }

    protected override void Awake()
    {
        closeButton.Clicked += SetClose;
        Picker.selector = this;
        Picker.OnClickCellEvent = d => selectedData = d;
        selectedData = null;
    }

    /// <summary>The list the dialog opens on.</summary>
    protected abstract Inventory NewInventory();

    public override void SetShow()
    {
        PopOpen(popper);
        LoadFirstPage();
    }

    void LoadFirstPage()
    {
        var inv = inventory = NewInventory();
        GetPage(inv, first =>
        {
            if (!IsAlive || inv != inventory) return;
            if (first != null) OnFirstPage(inv, first);
            else Picker.ShowFailed(LoadFirstPage);
        });
    }

    protected virtual void OnFirstPage(Inventory inv, List<ItemSetData> first) => Picker.Init(inv, GetPage);

    /// <summary>One page of sets into the inventory; the completion gets the page, or null after a failure.</summary>
    public abstract void GetPage(Inventory inv, Action<List<ItemSetData>> done);

    /// <summary>Sends one page's request behind the busy veil; a failure is toasted.</summary>
    protected void GetPage<T>(Inventory inv, Action<List<ItemSetData>> done, Func<Action<T>, Action<string?>, IEnumerator> send, Func<T, List<ItemSetData>> sets)
        where T : ResPage
    {
        Loader.On(Engine);
        StartTask(send(res =>
        {
            Loader.Off(Engine);
            inv.page = res.page;
            inv.pageCount = res.count;
            var page = sets(res);
            inv.AddOrUpdate(page);
            done(page);
        }, error =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
            done(null!);
        }));
    }

    /// <summary>Closes and hands the chosen set on; nothing without a choice.</summary>
    protected void Choose(Action<ItemSetData>? then)
    {
        var chosen = selectedData;
        if (chosen != null) CloseThen(() => then?.Invoke(chosen));
    }

    /// <summary>Closes once, then runs <paramref name="then"/>.</summary>
    protected void CloseThen(Action? then)
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper, then);
    }

    public override void SetClose() => CloseThen(null);

    /// <summary>The card with its title and caption and the list of sets under them.</summary>
    protected static (GameObject Root, GameObject Card, Popper Popper, GameObject ListPanel, NormalItemScroller Scroller) BuildPicker(
        string name, string titleKey, string captionKey)
    {
        const float height = 1080;
        var (root, card) = AccountLook.Popup(name, height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, titleKey, TextStyle.Title, 48, 56);
        AccountLook.Text(c, captionKey, TextStyle.Caption, 108, 44, Look.TextSecondary);

        var listPanel = new GameObject("ListPanel", c);
        AccountLook.AtTop(listPanel, 150, new Vector2(AccountLook.Inner, 730));
        var list = Controls.RecycledList(listPanel, ListDirection.Vertical, name: "Sets");
        Look.Stretch(list.GameObject);
        var templates = new GameObject("Templates", listPanel);
        templates.SetActive(false);
        var cell = NormalItemCell.Build(templates);
        var failed = ListFailure.Build(listPanel, Anchor.Centre, Vector2.Zero);
        var scroller = listPanel.AddComponent<NormalItemScroller>(s =>
        {
            s.scroller = list;
            s.cellViewPrefab = cell;
            s.failedMessage = failed;
        });
        return (root, c, popper, listPanel, scroller);
    }
}
