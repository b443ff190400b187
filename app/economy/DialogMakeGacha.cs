/*
 * Runs a wizard that gathers a model, item sets, a capsule type, a name and a price into one
 * GachaRequestInfo and posts it with a rendered picture. DialogMakeGacha shows one panel at a
 * time: OnNext checks the current panel, lets it Apply its value to the shared request and shows
 * the next one. The start panel fetches the creation rule and the models first, because later
 * panels read their limits from that rule. A release runs LoadWearing, Render and Register in that
 * order, and a flag blocks a second release until they finish or fail.
 */
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Economy;

/// <summary>
/// The gacha wizard: start (rule and models), model, sets, rarity, capsule, name, preview and price; the release
/// renders the avatar wearing the sets and uploads it with the gacha. Only its own close buttons close it: the
/// back key and the cover leave it open.
/// </summary>
public sealed class DialogMakeGacha : Dialog
{
    public const string TemplatePath = "Dialog/DialogMakeGacha";

    /// <summary>
    /// Run only after the service has accepted the gacha; closing the wizard early or a failed
    /// upload does not call it.
    /// </summary>
    [NonCloned] public Action? callback;
    [Wired] public Popper popper = null!;
    /// <summary>
    /// The position of the shown panel in panels. OnNext and OnBack change it together with the
    /// panel, so the two must stay in step.
    /// </summary>
    [NonCloned] public int index;
    [NonCloned] public PanelMakeGacha? current;
    /// <summary>
    /// The array order is the order of the steps.
    /// </summary>
    public PanelMakeGacha[] panels = [];
    [NonCloned] public GachaRule? rule;
    [NonCloned] public GachaRequestInfo requestInfo = new();
    /// <summary>
    /// closing is not reset once set, while releasing is cleared after each failure so that the
    /// user can try again.
    /// </summary>
    [NonCloned] bool closing, releasing;

    /// <summary>How <paramref name="engine"/>'s app renders and reads the profile picture; tests stand in for the renderer.</summary>
    public static GachaProfileRenderer RendererOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<GachaProfileRenderer>();

    public static DialogMakeGacha Show(Action? callback)
    {
        var dlg = Make.From<DialogMakeGacha>(TemplatePath);
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        // Each panel needs its dialog before it is first shown, since OnFirst reads the rule and
        // the request through it.
        foreach (var p in panels)
        {
            p.dialog = this;
            p.GameObject.SetActive(false);
        }
    }

    public override void SetShow()
    {
        PopOpen(popper);
        MakeCurrent(index);
    }

    void MakeCurrent(int i)
    {
        if (i < 0 || i >= panels.Length) return;
        current?.GameObject.SetActive(false);
        // current has to be set before OnForeground: when the wearing list is already loaded, the
        // preview gets its answer within that call and draws only if it is the current panel.
        current = panels[i];
        current.GameObject.SetActive(true);
        current.OnForeground();
    }

    public void OnNext()
    {
        if (closing || current == null) return;
        // Checked again on the tap, not only by the lit look.
        if (!current.CheckValidation()) return;
        current.Apply();
        // On the last panel Apply still runs but the index stays, so it can't run past the array.
        if (index < panels.Length - 1) MakeCurrent(++index);
    }

    /// <summary>
    /// Going back applies nothing. What was picked stays in the panel's own fields, because OnFirst
    /// does not run again when the panel is shown a second time.
    /// </summary>
    public void OnBack()
    {
        if (closing || index <= 0) return;
        MakeCurrent(--index);
    }

    /// <summary>The wizard's own close; the dialog base's close, which the back key and cover call, stays empty.</summary>
    public void Close()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    public void OnClickClose() => Close();

    public void OnError(string? message)
    {
        ToastManager.MakeToast(string.IsNullOrEmpty(message) ? "error" : message);
        Close();
    }

    public void SetRule(GachaRule r) => rule = r;

    /// <summary>
    /// The model as the preview and the gacha picture show it: its own face parts (a model from the list comes
    /// without its wearing list, see <see cref="LoadWearing"/>) under every chosen set; a chosen face part
    /// takes the place of the worn one of its kind, and nothing else it wears is kept.
    /// </summary>
    public static Model Dressed(GachaRequestInfo info)
    {
        // The new wearing list is put on a clone, so the chosen model keeps its own. Callers check
        // that info.model is not null before they come here.
        var copy = info.model!.Clone();
        var worn = copy.wearingList;
        var list = new WearingList { modelId = copy.modelId, color = worn?.color ?? 1, modelLayer = worn?.modelLayer ?? copy.layer };
        // IsFacePart is tested first and is false for a set without a subcategory, which is what
        // allows the comparison after it to read subCategory without a check.
        if (worn != null)
            foreach (var set in worn.items)
                if (IsFacePart(set) && !info.itemsetList.Any(c => c.subCategory?.no == set.subCategory!.no)) list.Add(set);
        foreach (var set in info.itemsetList) list.Add(set);
        copy.wearingList = list;
        return copy;
    }

    /// <summary>
    /// Both ends of the range count, and a missing subcategory matches nothing. The test relies on
    /// the face part numbers lying between Eye and Blusher.
    /// </summary>
    static bool IsFacePart(ItemSetData set) => set.subCategory?.no is >= Category.Eye and <= Category.Blusher;

    /// <summary>
    /// Remembers just the last model loaded, so switching to another model and back asks the
    /// service again.
    /// </summary>
    [NonCloned] Model? wornLoaded;

    /// <summary>Asks the chosen model's layer table, body and wearing list once a wizard; false after a failure (toasted).</summary>
    public void LoadWearing(Action<bool> then)
    {
        var model = requestInfo.model;
        if (model == null)
        {
            then(false);
            return;
        }
        if (wornLoaded == model)
        {
            then(true);
            return;
        }
        Loader.On();
        StartTask(model.Init(AppState.Of(Engine), ok =>
        {
            // The veil comes down before the IsAlive check, so it is lowered even if the dialog
            // has gone in the meantime.
            Loader.Off();
            // Only a success is remembered; after a failure the next call tries again.
            if (ok) wornLoaded = model;
            if (IsAlive) then(ok);
        }, updateWearingList: true));
    }

    public void OnRelease()
    {
        if (releasing || closing || requestInfo.model == null) return;
        releasing = true;
        // If the preview has already loaded this model, the answer comes at once and rendering
        // starts without another request.
        LoadWearing(ok =>
        {
            if (ok) Render();
            else releasing = false;
        });
    }

    void Render()
    {
        var model = Dressed(requestInfo);
        // This veil covers both the rendering and the upload: Register raises none of its own and
        // lowers this one when the reply or the error arrives.
        Loader.On(true);
        (RendererOf(Engine).Render ?? throw new InvalidOperationException("no gacha profile renderer registered"))(model, png =>
        {
            if (!IsAlive) return;
            if (png == null || png.Length == 0)
            {
                // A failed render sends nothing; the release can be tried again.
                Loader.Off();
                releasing = false;
                ToastManager.MakeToast(StringManager.Of(Engine).Get("DialogMakeGacha.024"));
                return;
            }
            Register(png);
        });
    }

    void Register(byte[] png)
    {
        // A failure leaves the wizard open with all its values, and a new release renders the
        // picture again. On success the callback runs right after Close has started the animation,
        // without waiting for its end.
        StartTask(new ReqRegisterGacha { request = requestInfo, profile = png }.PostByMultiPart<ResRegisterGacha>(_ =>
        {
            Loader.Off();
            releasing = false;
            Close();
            callback?.Invoke();
        }, error =>
        {
            Loader.Off();
            releasing = false;
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }
}

/// <summary>A step of the gacha wizard; its next control is lit exactly while its check passes.</summary>
public abstract class PanelMakeGacha : Component
{
    [NonCloned] public bool first = true;
    [NonCloned] public DialogMakeGacha? dialog;
    public Button? button;

    /// <summary>
    /// An override must call the base before using anything that OnFirst sets up. An override of
    /// OnFirst must call its base too, since that is what clears first; otherwise the setup would
    /// repeat on each showing.
    /// </summary>
    public virtual void OnForeground()
    {
        if (first) OnFirst();
    }

    public virtual void OnFirst() => first = false;
    public virtual void Apply() { }
    public virtual bool CheckValidation() => true;

    protected override void Update()
    {
        // Checked on every update, so a panel needs no event of its own when its input changes.
        if (button != null) button.Interactable = CheckValidation();
    }

    public void OnClickNext() => dialog?.OnNext();
    public void OnClickBack() => dialog?.OnBack();
    public void OnClickClose() => dialog?.Close();
}

/// <summary>Loads the rule and the first ten models, then moves on by itself; shown again it does nothing.</summary>
public sealed class PanelMakeGacha_Start : PanelMakeGacha
{
    public override void OnFirst()
    {
        base.OnFirst();
        var d = dialog;
        if (d == null) return;
        new GachaRuleGetter(this).Call(rule =>
        {
            // The rule is stored before the wizard can move on, because the list and capsule
            // panels copy it once, in their OnFirst.
            d.SetRule(rule);
            var models = ModelList.Of(Engine);
            // The shared list is emptied first, so that the count check below isn't satisfied by
            // models from an earlier load.
            models.Clear();
            Loader.On();
            // The reply itself is ignored. The check reads ModelList, so it depends on the list
            // having been filled by the time this callback runs.
            StartTask(new ReqGetMyModelList { page = models.page + 1 }.Post<ResGetMyModelList>(_ =>
            {
                Loader.Off();
                if (models.models.Count == 0)
                {
                    d.OnError(StringManager.Of(Engine).Get("DialogMakeGacha.no_model"));
                    return;
                }
                d.OnNext();
            }, error =>
            {
                Loader.Off();
                d.OnError(error);
            }));
        }, d.OnError);
    }
}

/// <summary>Asks the service's creation rule behind the busy veil.</summary>
public sealed class GachaRuleGetter(Component host)
{
    public void Call(Action<GachaRule> done, Action<string?> failed)
    {
        Loader.On();
        host.StartTask(new ReqGetGachaRule().Post<ResGetGachaRule>(res =>
        {
            // Lowered before done is called, because done may raise the veil again, as the start
            // panel does for its model request.
            Loader.Off();
            done(res.rule);
        }, error =>
        {
            Loader.Off();
            failed(error);
        }));
    }
}

/// <summary>
/// Steps through the loaded models one at a time and puts the shown one on the request when the
/// user goes on.
/// </summary>
public sealed class PanelMakeGacha_Model : PanelMakeGacha
{
    [NonCloned] public int index;
    [NonCloned] public Model? model;
    [Wired] public IModelFigure modelImage = null!;
    [Wired] public GameObject prev = null!, next = null!;

    public override void OnFirst()
    {
        base.OnFirst();
        index = 0;
        // An empty list gives null, which CheckValidation refuses.
        model = ModelList.Of(Engine).models.FirstOrDefault();
    }

    public override void OnForeground()
    {
        base.OnForeground();
        ShowModel();
    }

    void ShowModel()
    {
        if (model != null) modelImage.modelId = model.modelId;
    }

    protected override void Update()
    {
        base.Update();
        var count = ModelList.Of(Engine).models.Count;
        // With 3 models, index 0 shows only the next arrow, index 1 both and index 2 only the
        // previous one.
        prev.SetActive(index > 0);
        next.SetActive(index < count - 1);
    }

    public void OnClickPrev() => Step(-1);
    public void OnClickNextModel() => Step(1);

    void Step(int by)
    {
        var models = ModelList.Of(Engine).models;
        var to = index + by;
        // A step past either end is ignored and leaves the current model in place.
        if (to < 0 || to >= models.Count) return;
        index = to;
        model = models[to];
        ShowModel();
    }

    public override bool CheckValidation() => model != null;

    public override void Apply()
    {
        if (dialog != null) dialog.requestInfo.model = model;
    }
}

/// <summary>
/// Lets the user choose sets for the model, at most one of each subcategory, until their number
/// fits the rule.
/// </summary>
public sealed class PanelMakeGacha_List : PanelMakeGacha
{
    [NonCloned] public GachaRule? rule;
    [NonCloned] public GachaRequestInfo? requestInfo;
    [NonCloned] public Inventory? inventory;
    [Wired] public SellableItemScroller sellableItemScroller = null!;
    /// <summary>
    /// Holds the choice independently of the loaded pages, which are replaced on every showing;
    /// GetPage marks the new sets from it.
    /// </summary>
    [NonCloned] public List<ItemSetData> itemsetList = new();
    [Wired] public Label count = null!;

    protected override void Awake()
    {
        sellableItemScroller.OnClickCellEvent = OnSelectItem;
    }

    public override void OnFirst()
    {
        base.OnFirst();
        rule = dialog?.rule;
        // This is the dialog's own object, so a model picked after going back is the one the next
        // GetPage asks for.
        requestInfo = dialog?.requestInfo;
    }

    public override void OnForeground()
    {
        base.OnForeground();
        LoadFirstPage();
        ShowCount();
    }

    void LoadFirstPage()
    {
        var inv = inventory = new Inventory(0, 0);
        GetPage(inv, first =>
        {
            // A reply that belongs to an earlier inventory is dropped, so a slow first page can't
            // replace the list of a later showing.
            if (!IsAlive || inventory != inv) return;
            if (first != null) sellableItemScroller.Init(inv, GetPage);
            else sellableItemScroller.ShowFailed(LoadFirstPage);
        });
    }

    void ShowCount()
    {
        // Next stays off outside the rule's range, so the count says what the range is.
        count.Text = rule == null
            ? StringManager.Of(Engine).Format("DialogMakeGacha.018", itemsetList.Count)
            : StringManager.Of(Engine).Format("DialogMakeGacha.025", itemsetList.Count, rule.minCount, rule.maxCount);
    }

    /// <summary>One page of the model's sellable sets, the chosen ones marked; null after a failure.</summary>
    public void GetPage(Inventory inv, Action<List<ItemSetData>> done)
    {
        Loader.On();
        var req = new ReqGetSellableItemset
        {
            modelId = requestInfo?.model?.modelId ?? 0, category = 0, subCategory = 0, page = inv.page + 1, count = inv.CountOfPage, isNeedItemInfo = 1,
        };
        StartTask(req.Post<ResGetSellableItemset>(res =>
        {
            Loader.Off();
            inv.page = res.page;
            inv.pageCount = res.count;
            var page = new List<ItemSetData>();
            foreach (var set in res.list)
            {
                var held = inv.Get(set.setId);
                // Sets already held are skipped, so done gets only the new ones: with 11 and 12
                // held, a reply of 12 and 13 gives a page with 13 alone.
                if (held != null) continue;
                set.isSelect = itemsetList.Any(c => c.setId == set.setId);
                inv.AddOrUpdate(set);
                page.Add(set);
            }
            done(page);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
            // Null tells the caller of a failure, while an empty list is a valid page with nothing
            // new.
            done(null!);
        }));
    }

    public void OnSelectItem(ItemSetData set)
    {
        // isSelect already holds the new state here. A second set of a subcategory is refused: its
        // flag is put back, the list redrawn and a message shown. Two sets without a subcategory
        // also count as the same kind. Removal goes by setId, because a reloaded page brings
        // different objects.
        if (set.isSelect && itemsetList.Any(c => c.subCategory?.no == set.subCategory?.no))
        {
            set.isSelect = false;
            sellableItemScroller.Refresh();
            DialogOk.Show(StringManager.Of(Engine).Get("DialogMakeGacha.017"), null, "OK");
        }
        else if (set.isSelect) itemsetList.Add(set);
        else itemsetList.RemoveAll(c => c.setId == set.setId);
        ShowCount();
    }

    /// <summary>
    /// Both limits are allowed: with a range of 3 to 8, a choice of 3 or 8 sets passes. Without a
    /// rule nothing does.
    /// </summary>
    public override bool CheckValidation() => rule != null && itemsetList.Count >= rule.minCount && itemsetList.Count <= rule.maxCount;

    public override void Apply()
    {
        // The request gets the list itself, not a copy, so later changes to the choice show in it
        // at once.
        if (requestInfo != null) requestInfo.itemsetList = itemsetList;
    }
}

/// <summary>
/// Steps the capsule type between the rule's two limits, both included, and puts it on the request.
/// </summary>
public sealed class PanelMakeGacha_Type : PanelMakeGacha
{
    [NonCloned] public int type;
    [NonCloned] public GachaRule? rule;
    [Wired] public GachaImage gachaImage = null!;
    [Wired] public GameObject prev = null!, next = null!;

    public override void OnFirst()
    {
        base.OnFirst();
        // 1 whatever the rule's minimum says.
        type = 1;
        rule = dialog?.rule;
    }

    public override void OnForeground()
    {
        base.OnForeground();
        gachaImage.gachaType = type;
    }

    protected override void Update()
    {
        base.Update();
        // Without a rule both arrows are hidden; at either limit the arrow leading past it is.
        prev.SetActive(rule != null && rule.minType < type);
        next.SetActive(rule != null && type < rule.maxType);
    }

    public void OnClickPrev()
    {
        // Checked again because the arrows are hidden only at the next update, and a quick second
        // tap could come before that.
        if (rule == null || type <= rule.minType) return;
        type--;
        gachaImage.gachaType = type;
    }

    public void OnClickNextType()
    {
        if (rule == null || type >= rule.maxType) return;
        type++;
        gachaImage.gachaType = type;
    }

    public override void Apply()
    {
        if (dialog != null) dialog.requestInfo.type = type;
    }
}

/// <summary>
/// Takes the gacha's name and shows how much of the field's limit is used.
/// </summary>
public sealed class PanelMakeGacha_Name : PanelMakeGacha
{
    [Wired] public Label limit = null!;
    [Wired] public InputField input = null!;

    protected override void Awake()
    {
        input.ValueChanged += _ => ShowLimit();
    }

    public override void OnForeground()
    {
        base.OnForeground();
        // Needed on showing as well, since ValueChanged reports nothing until the text is edited.
        ShowLimit();
    }

    /// <summary>Counted in UTF-16 units, as the field's limit counts.</summary>
    public void ShowLimit()
    {
        // Four letters with a limit of 20 read 4/20; an emoji stored as a surrogate pair counts as
        // 2.
        limit.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", input.Text.Length, input.CharacterLimit);
    }

    public override bool CheckValidation() => !string.IsNullOrEmpty(input.Text);

    public override void Apply()
    {
        if (dialog != null) dialog.requestInfo.name = input.Text;
    }
}

/// <summary>
/// Shows the model wearing the chosen sets in one of two stages, the normal room or a zoomed one.
/// </summary>
public sealed class PanelMakeGacha_Preview : PanelMakeGacha
{
    [NonCloned] public Model? model;
    [Wired] public IRoomStage room = null!, zoom = null!;
    [Wired] public GameObject restoreButton = null!;

    public override void OnForeground()
    {
        base.OnForeground();
        var d = dialog;
        if (d?.requestInfo.model == null) return;
        // Cleared so that a zoom tap does nothing until the newly dressed model is ready.
        model = null;
        OnClickRestore();
        // Drawn even when the wearing list failed (toasted): the chosen sets still show.
        d.LoadWearing(_ =>
        {
            // The user may have moved to another step while the list was loading; then nothing is
            // drawn.
            if (!IsAlive || d.current != this) return;
            // Dressed again on each showing, because the model or the sets may have changed since
            // the last one.
            model = DialogMakeGacha.Dressed(d.requestInfo);
            room.Clear();
            room.Init(model, null, false);
        });
    }

    public void OnClickZoom()
    {
        if (model == null) return;
        restoreButton.SetActive(true);
        room.GameObject.SetActive(false);
        zoom.GameObject.SetActive(true);
        zoom.Clear();
        zoom.Init(model, null, false);
    }

    public void OnClickRestore()
    {
        restoreButton.SetActive(false);
        zoom.GameObject.SetActive(false);
        room.GameObject.SetActive(true);
    }
}

/// <summary>
/// Takes the price as the step that starts the release, writing it to the request itself instead of
/// through Apply.
/// </summary>
public sealed class PanelMakeGacha_Price : PanelMakeGacha
{
    [Wired] public InputField price = null!;
    [Wired] public Label text = null!;

    public override void OnForeground()
    {
        base.OnForeground();
        var min = dialog?.rule?.minPrice ?? 0;
        text.Text = StringManager.Of(Engine).Format("DialogMakeGacha.015", min);
        // The field goes back to the minimum on every showing, so a price typed before stepping
        // back is lost.
        price.Text = min.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Only plain digits are read: "-5", "1,000", text with spaces and numbers too large for an int
    /// all fail.
    /// </summary>
    bool TryPrice(out int value) => int.TryParse(price.Text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The minimum is allowed but the maximum is not: with limits of 100 and 1000, 100 and 999 pass
    /// and 1000 fails.
    /// </summary>
    public override bool CheckValidation() =>
        dialog?.rule is { } r && TryPrice(out var p) && p >= r.minPrice && p < r.maxPrice;

    public void OnClickRelease()
    {
        // The check is repeated on the tap, since the button's look is only as fresh as the last
        // update.
        if (dialog == null || !CheckValidation() || !TryPrice(out var p)) return;
        dialog.requestInfo.price = p;
        dialog.OnRelease();
    }
}
