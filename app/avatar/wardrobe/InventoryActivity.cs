using Lumvex.Engine.Tweens;

namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>
/// The wardrobe ("Inventory View"): one model's avatar in its room, the user's sets for it by category or
/// sub-category, dressing with undo and redo, and saving what is worn.
/// </summary>
public partial class InventoryActivity : Activity, IItemSelector
{
    public static readonly ScreenKey<InventoryArgs> Key = new("Inventory View");
    public const float AvatarShift = -160;
    public const float ScrollTime = 0.2f;
    public const float ScrollStep = 100;
    public const string TooltipCustomizeKey = "tooltip.inventory.customize";
    public const string TooltipOnsaleKey = "tooltip.inventory.onsale";
    public const string TooltipGiftKey = "tooltip.inventory.gift";

    public enum Mode { Set = 0, Edit = 1 }

    /// <summary>How <paramref name="engine"/>'s wardrobe makes its pictures: the outfit flow takes the snapshot flow, tests both.</summary>
    public static WardrobePictures PicturesOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<WardrobePictures>();

    [NonCloned] public Mode mode = Mode.Set;
    [Wired] public GameObject cover = null!;
    [Wired] public CategoryTabs categoryTabs = null!;
    [NonCloned] public Model? model;
    [NonCloned] public Inventory? currentInventory;
    [NonCloned] public Dictionary<int, Inventory> mainInventorySet = new();
    [NonCloned] public Dictionary<int, Inventory> subInventorySet = new();
    [Wired] public Label modelName = null!;
    [NonCloned] ItemSetData? _selectedData;
    [Wired] public ItemScroller itemScrollerController = null!;
    [Wired] public Slider itemSlider = null!;
    [Wired] public Label itemName = null!;
    [Wired] public ToggleSprite toggleItemInfo = null!;
    [Wired] public ToggleImage buttonCustomize = null!, buttonOnSale = null!, buttonGift = null!;
    [Wired] public RoomCanvas roomCanvas = null!;
    [NonCloned] public RoomUI? room;
    [NonCloned] public AvatarUI? avatar;
    [NonCloned] public WearingList wearingList = new();
    [Wired] public Label categoryName = null!;
    [Wired] public Tooltip tooltipCustomize = null!, tooltipOnsale = null!, tooltipGift = null!;
    [NonCloned] public Stack<IInventoryCommand> undos = new();
    [NonCloned] public Stack<IInventoryCommand> redos = new();
    /// <summary>The set each tap's command dressed, so an undo can let go of the set it takes back.</summary>
    [NonCloned] readonly Dictionary<IInventoryCommand, ItemSetData> tapped = new(ReferenceEqualityComparer.Instance);
    [NonCloned] public CategoryData? categoryData;
    /// <summary>The sub-category last chosen, so a late failure of an earlier one is not shown.</summary>
    [NonCloned] SubCategoryData? currentSub;
    [NonCloned] public Dialog? dlgItemInfo;
    /// <summary>The working copy matches the reloaded model; until then taps and saves wait.</summary>
    [NonCloned] public bool ready;
    [NonCloned] readonly List<Action> whenReady = new();

    protected override void Awake()
    {
        name = "Inventory";
        itemScrollerController.OnClickCellEvent += OnSelectItem;
        itemScrollerController.OnClickDeleteEvent += OnClickDelete;
        categoryTabs.onChagneCategory += OnChangeMainCategory;
    }

    public ItemSetData? selectedData
    {
        get => _selectedData;
        set => _selectedData = value;
    }

    string? Me => Engine.GetSystem<AppState>().World.user.mid;

    public override void OnSetBundle()
    {
        var args = Key.Args(this);
        var sub = args.SubCategory;
        model = args.Model;
        if (model == null)
        {
            // Nothing to dress: the screen stays empty and inert, and the back button leaves it.
            Log.Error("Inventory View was opened without a \"model\"");
            return;
        }
        modelName.SetTextWithEllipsis(model.data.name ?? "", "...", 3);
        itemScrollerController.selector = this;
        wearingList = model.wearingList?.Clone() ?? new WearingList { modelId = model.modelId };
        roomCanvas.model = model;
        roomCanvas.Init(model, OnCanvasReady, true);
        room = roomCanvas.room;
        avatar = roomCanvas.avatar;
        itemScrollerController.wearingList = wearingList;
        if (sub != null)
        {
            categoryTabs.Build(sub.categoryId);
            categoryData = CategoryManager.Of(Engine).GetCategoryData(sub.categoryId);
            OnChangeSubCategory(sub);
        }
        else
        {
            categoryTabs.Build(Category.Clothes);
            OnChangeMainCategory(CategoryManager.Of(Engine).GetCategoryData(Category.Clothes) ?? new CategoryData(Category.Clothes, "category.clothes"));
        }
        // The sub-category menus exist once the tabs are built.
        foreach (var group in GameObject.GetComponentsInChildren<SubCategoryGroup>())
        {
            group.onChagneCategory -= OnChangeSubCategory;
            group.onChagneCategory += OnChangeSubCategory;
        }
    }

    /// <summary>The canvas has reloaded the model's list and drawn from it: the working copy is taken from that list.</summary>
    void OnCanvasReady()
    {
        if (model == null) return;
        room = roomCanvas.room;
        avatar = roomCanvas.avatar;
        if (model.wearingList != null)
        {
            wearingList.Update(model.wearingList.Clone());
            wearingList.modelId = model.wearingList.modelId;
            wearingList.color = model.wearingList.color;
            wearingList.modelLayer = model.wearingList.modelLayer;
        }
        if (room != null) room.wearingList = wearingList;
        if (avatar != null) avatar.wearingList = wearingList;
        ready = true;
        Log.Info("inventory: ready");
        LogWorn();
        foreach (var a in whenReady.ToArray()) a();
        whenReady.Clear();
        itemScrollerController.Refresh();
    }

    void WhenReady(Action action)
    {
        if (ready) action();
        else whenReady.Add(action);
    }

    // ---- categories ----

    public void OnChangeMainCategory(CategoryData data)
    {
        categoryData = data;
        currentSub = null;
        Log.Info(string.Format("Select Main Category {0}", data.id));
        OnChangeSlider(false);
        categoryName.Text = data.id == 0 ? StringManager.Of(Engine).Get(CategoryTab.WearingKey) : data.name;
        GetInventory(data.id, main: true, inventory =>
        {
            currentInventory = inventory;
            itemScrollerController.Init(inventory, GetModelCategoryItemset);
        }, inventory =>
        {
            if (!IsAlive || categoryData != data || currentSub != null) return;
            currentInventory = inventory;
            itemScrollerController.Init(inventory, GetModelCategoryItemset);
            itemScrollerController.ShowFailed(() => OnChangeMainCategory(data));
        });
    }

    public void OnChangeSubCategory(SubCategoryData data)
    {
        currentSub = data;
        Log.Info(string.Format("Select Sub Category {0}", data.no));
        OnChangeSlider(false);
        categoryName.Text = data.name;
        GetInventory(data.no, main: false, inventory =>
        {
            currentInventory = inventory;
            itemScrollerController.Init(inventory, GetModelSubCategoryItemset);
        }, inventory =>
        {
            if (!IsAlive || currentSub != data) return;
            currentInventory = inventory;
            itemScrollerController.Init(inventory, GetModelSubCategoryItemset);
            itemScrollerController.ShowFailed(() => OnChangeSubCategory(data));
        });
    }

    void GetInventory(int id, bool main, Action<Inventory> ready, Action<Inventory> failed)
    {
        if (main && id == 0)
        {
            var worn = new Inventory(0, 0) { page = 0, enablePaging = false };
            worn.AddOrUpdate(wearingList.items);
            ready(worn);
            return;
        }
        var set = main ? mainInventorySet : subInventorySet;
        // A first page that failed is asked again rather than leaving the tab empty for the screen's life.
        if (set.TryGetValue(id, out var held) && held.page >= 0)
        {
            ready(held);
            return;
        }
        var inventory = held ?? new Inventory(id, 0);
        set[id] = inventory;
        InventoryPageLoader loader = main ? GetModelCategoryItemset : GetModelSubCategoryItemset;
        loader(inventory, _ => ready(inventory), () => failed(inventory));
    }

    public void GetModelCategoryItemset(Inventory inventory, Action<List<ItemSetData>> callback, Action? failed = null)
    {
        var req = new ReqGetMyCategoryItemset
        {
            modelId = model?.modelId ?? 0,
            category = inventory.category,
            page = inventory.page + 1,
            count = inventory.CountOfPage,
        };
        Loader.On(true);
        StartTask(req.Post<ResGetMyCategoryItemset>(res => Received(inventory, res, callback), err => PageFailed(err, failed)));
    }

    public void GetModelSubCategoryItemset(Inventory inventory, Action<List<ItemSetData>> callback, Action? failed = null)
    {
        var req = new ReqGetMySubCategoryItemset
        {
            modelId = model?.modelId ?? 0,
            subcategory = inventory.category,
            page = inventory.page + 1,
            count = inventory.CountOfPage,
        };
        Loader.On(true);
        StartTask(req.Post<ResGetMySubCategoryItemset>(res => Received(inventory, res, callback), err => PageFailed(err, failed)));
    }

    static void Received(Inventory inventory, ResItemSetPage res, Action<List<ItemSetData>> callback)
    {
        Loader.Off();
        inventory.page = res.page;
        inventory.pageCount = res.count;
        inventory.AddOrUpdate(res.list);
        callback(res.list);
    }

    static void PageFailed(string? error, Action? failed)
    {
        Loader.Off();
        ToastManager.MakeToast(error ?? "");
        failed?.Invoke();
    }

    // ---- dressing ----

    public void OnSelectItem(ItemSetData? data)
    {
        selectedData = data;
        if (data == null)
        {
            Light(false, false, false);
            return;
        }
        itemName.SetTextWithEllipsis(data.name ?? "", "...", 3);
        toggleItemInfo.isOn = false;
        var me = Me;
        var customize = categoryData != null && categoryData.id != 0 && data.canCustomizeBy(me);
        var sale = data.isCustomizedBy(me) && !data.isOnSale;
        var gift = CanLightGift(data, me);
        Light(customize, sale, gift);
        WhenReady(() => Dress(data));
    }

    internal static bool CanLightGift(ItemSetData data, string? me) =>
        !data.isPurchasedBy(me) && data.isOnSale && !data.giftsAllGiven;

    void Light(bool customize, bool sale, bool gift)
    {
        buttonCustomize.isOn = customize;
        buttonOnSale.isOn = sale;
        buttonGift.isOn = gift;
        tooltipOnsale.GameObject.SetActive(sale);
        var saleShown = tooltipOnsale.GameObject.ActiveSelf;
        tooltipCustomize.GameObject.SetActive(!saleShown && customize);
        // One hint at a time: the bubbles of neighbouring buttons would lie over one another.
        tooltipGift.GameObject.SetActive(gift && !saleShown && !tooltipCustomize.GameObject.ActiveSelf);
    }

    /// <summary>The command of a tap: room or avatar, taking off or exchanging by sub-category.</summary>
    public IInventoryCommand? CommandFor(ItemSetData data)
    {
        var worn = wearingList.Contains(data.setId);
        var same = wearingList.FindWithSubCategory(data.subCategory?.no ?? int.MinValue);
        if (CategoryManager.Of(Engine).IsRoomItem(data))
        {
            if (room == null) return null;
            return worn ? new RoomItemTakeOff(wearingList, room, data) : new RoomItemExchange(wearingList, room, same, data);
        }
        if (avatar == null) return null;
        return worn ? new AvatarItemTakeOff(wearingList, avatar, data) : new AvatarItemExchange(wearingList, avatar, same, data);
    }

    void Dress(ItemSetData data)
    {
        var command = CommandFor(data);
        if (command == null) return;
        tapped[command] = data;
        Run(command);
    }

    /// <summary>A new step of the history: done, pushed, the redo history dropped, the cells redrawn.</summary>
    public void Run(IInventoryCommand command)
    {
        command.Redo();
        undos.Push(command);
        foreach (var dropped in redos) tapped.Remove(dropped);
        redos.Clear();
        itemScrollerController.Refresh();
        LogWorn();
    }

    // What is worn after each step, for the log a story or a report reads.
    void LogWorn() => Log.Info("inventory: wearing " + string.Join(",", wearingList.ids));

    public void OnUndo()
    {
        if (undos.Count == 0) return;
        var c = undos.Pop();
        c.Undo();
        redos.Push(c);
        // The set whose tap was taken back is no longer chosen: no outline, no name in the bar.
        if (selectedData != null && tapped.TryGetValue(c, out var set) && ReferenceEquals(set, selectedData)) ClearSelection();
        itemScrollerController.Refresh();
        LogWorn();
    }

    void ClearSelection()
    {
        OnSelectItem(null);
        itemScrollerController.ClearSelection();
        itemName.SetTextWithEllipsis(StringManager.Of(Engine).Get("wardrobe.hint"), "...", 3);
    }

    public void OnRedo()
    {
        if (redos.Count == 0) return;
        var c = redos.Pop();
        c.Redo();
        undos.Push(c);
        itemScrollerController.Refresh();
        LogWorn();
    }

    /// <summary>Back to the saved dress: history cleared, the working copy and both views from the model's list.</summary>
    public void OnReload()
    {
        if (model?.wearingList == null) return;
        undos.Clear();
        redos.Clear();
        tapped.Clear();
        wearingList.Update(model.wearingList.Clone());
        if (room != null)
        {
            room.wearingList = wearingList;
            room.Reload();
        }
        if (avatar != null)
        {
            avatar.wearingList = wearingList;
            avatar.Reload();
        }
        itemScrollerController.Refresh();
    }

    // ---- panel ----

    public void OnChangeSlider(bool isOn)
    {
        var root = roomCanvas.avatarRoot;
        if (root != null) root.Rect.MoveAnchoredX(isOn ? 0 : AvatarShift, SlideTime, MotionEase.InCubic, null);
        if (isOn) itemSlider.SetClose();
        else itemSlider.SetOpen();
    }

    public void OnClickScrollUp() => ScrollBy(ScrollStep);

    public void OnClickScrollDown() => ScrollBy(-ScrollStep);

    void ScrollBy(float to)
    {
        var list = itemScrollerController.scroller;
        // Each step adds its current value, as the list's buttons always have.
        Tween.Value(0f, to, ScrollTime, v =>
        {
            if (list.IsAlive) list.ScrollPosition = Math.Clamp(list.ScrollPosition + v, 0, list.ScrollSize);
        });
    }

    // ---- saving ----

    public void OnSave() => DialogOkCancel.Show(StringManager.Of(Engine).Get("Inventory.003"),
        () => Save(() => ToastManager.MakeToast(StringManager.Of(Engine).Get("wardrobe.saved"))), null,
        StringManager.Of(Engine).Get("common.save"), StringManager.Of(Engine).Get("common.cancel"));

    public void Save(Action? callback) => WhenReady(() => SaveNow(callback));

    void SaveNow(Action? callback)
    {
        // A model whose list never loaded would have its real dress replaced by a guess.
        if (model?.wearingList == null)
        {
            Log.Warning("inventory: the model's wearing list did not load; nothing saved");
            return;
        }
        var ids = wearingList.ids;
        Loader.On(true);
        StartTask(new ReqSetWearing { ids = ids }.Post<ResSetWearing>(_ =>
        {
            Loader.Off();
            undos.Clear();
            redos.Clear();
            tapped.Clear();
            if (model?.wearingList != null)
            {
                model.wearingList.Update(wearingList);
                foreach (User? user in new User?[] { World.Of(Engine).user, AppState.Of(Engine).user }.Distinct())
                {
                    if (user == null || user.modelId != model.modelId) continue;
                    (user.wearingList ??= new WearingList()).Update(wearingList);
                }
            }
            Log.Info("inventory: saved " + ids.Length);
            if (model != null && World.Of(Engine).user.modelId == model.modelId) RemakeProfilePictures(model);
            callback?.Invoke();
            itemScrollerController.Refresh();
        }, err =>
        {
            Loader.Off();
            ToastManager.MakeToast(err ?? "");
        }));
    }


    /// <summary>
    /// The displayed model's new dress becomes the face, upper body and whole body pictures others see, and the
    /// home room's header shows once it reloads them. Runs on the snapshot renderer, so leaving the screen does not
    /// stop it; a failure leaves the old pictures and is only logged.
    /// </summary>
    void RemakeProfilePictures(Model model) => (PicturesOf(Engine).MakeProfilePictures ?? ((m, then) => Snapshot.Of(Engine).MakeSnapshot(m, then)))(model, () =>
    {
        var files = ProfilePictures.FromCache(Snapshot.PlacesOf(Engine).Folder());
        if (files.Any(f => f.Length == 0))
        {
            Log.Warning("inventory: the profile pictures could not be drawn; the old ones stay");
            return;
        }
        Snapshot.Of(Engine).StartTask(new ReqSetChoiceProfile { files = files }.PostWithProfile<ResSetChoiceProfile>(
            _ => Log.Info("inventory: profile pictures sent"),
            e => Log.Warning("inventory: the profile pictures were not sent: " + e)));
    });

    public override void CheckExit(Action callback)
    {
        if (undos.Count == 0)
        {
            callback();
            return;
        }
        var dlg = DialogOkCancel.Show(StringManager.Of(Engine).Get("Inventory.004"), () => Save(callback), callback,
            StringManager.Of(Engine).Get("common.save"), StringManager.Of(Engine).Get("common.exit"));
        // Only the exit button drops the changes; the back key or the cover leave the user here.
        dlg.keepOnDismiss = true;
    }

    // ---- modes and other buttons ----

    public void SetMode(bool isOn)
    {
        OnSelectItem(null);
        if (!isOn && mode != Mode.Edit) return;
        mode = isOn ? Mode.Edit : Mode.Set;
        cover.SetActive(isOn);
        itemScrollerController.SetEditMode(isOn);
    }

    public void OnClickSnapshot() => Save(() => CheckAndUpdate(null));

    public void CheckAndUpdate(Action? callback)
    {
        if (model != null) PicturesOf(Engine).SnapshotFlow(this, model, callback);
    }

    public void OnClickMarket() => Fader.FadeOut(SlideTime, () =>
        ScreenKeys.Market.Push(new() { Filter = "recommendation" }));

    public void OnClickRequest() => DialogDrawPost.Open();

    public void Reload() { }

    public override void OnForeground()
    {
        base.OnForeground();
        // A screen over the wardrobe (the gift page, the share offer's) may have changed the records the cards show.
        if (ready) itemScrollerController.Refresh();
    }

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetSizeDelta(canvas);
        rectTransform.SetAnchoredPosition(new System.Numerics.Vector2(-canvas.X, 0));
        var root = roomCanvas.avatarRoot;
        if (root != null) root.Rect.AnchoredPosition = new System.Numerics.Vector2(AvatarShift, root.Rect.AnchoredPosition.Y);
        Fader.FadeIn(SlideTime, callback);
    }

    public override void SetHide(Action? callback) => Fader.FadeOut(SlideTime, () =>
    {
        OnClose?.Invoke(this);
        callback?.Invoke();
        Fader.FadeIn(SlideTime);
    });
}

/// <summary>The "model" to dress and the "sub_category" to open on (none: the first).</summary>
public sealed class InventoryArgs : ScreenArgs
{
    public Model? Model { get => Get<Model>("model"); set => Set("model", value); }
    public SubCategoryData? SubCategory { get => Get<SubCategoryData>("sub_category"); set => Set("sub_category", value); }
}

/// <summary>How one running app's wardrobe makes its pictures: the outfit flow takes the snapshot flow, tests both.</summary>
public sealed class WardrobePictures
{
    /// <summary>Runs the picture-and-post flow after a snapshot save.</summary>
    public Action<InventoryActivity, Model, Action?> SnapshotFlow = (host, model, done) => Snapshot.Of(host.Engine).MakeSnapshot(model, done);
    /// <summary>Renders the model's profile pictures; none renders them with the engine's snapshot renderer.</summary>
    internal Action<Model, Action>? MakeProfilePictures;
}
