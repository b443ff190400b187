/*
 * Runs the screen that shows the user's avatar models one at a time. The first load fetches one
 * model or the list, then the wearing list, and Reload prepares the model and draws it in the
 * current view. Switching moves the index, fetches the new wearing list, slides the spare view in
 * and calls Reload again. The busy counter keeps changes from overlapping, and callbacks that may
 * arrive late compare the model they were started for with the current one. Model data sits in the
 * shared ModelList and in the user's record, which are updated after the service has accepted a
 * change.
 */
using Lumvex.App.Avatar.Wardrobe;

namespace Lumvex.App.Avatar.Models;

/// <summary>
/// The user's avatar models, one at a time: skin colour, item counts, dressing, the closet, making it the
/// displayed model, receiving its new item sets, and adding a model. Two avatar views take turns: a switch
/// slides the spare one in and empties the one that left.
/// </summary>
public sealed partial class MyModelActivity : Activity
{
    public static readonly ScreenKey<ModelArgs> Key = ScreenKeys.MyModel;
    /// <summary>
    /// SlideDistance is also the shown width of an avatar root, so one slide moves a view fully out
    /// of its place.
    /// </summary>
    public const float FadeTime = 0.3f, SlideDistance = 750;

    /// <summary>
    /// Index into list.models. It stays on the last model while the add panel is open, as the panel
    /// is no list position.
    /// </summary>
    public int current;
    /// <summary>
    /// Zero loads the user's list; another value loads that one model.
    /// </summary>
    public int targetModelId;
    /// <summary>
    /// Set as soon as a switch starts, before its data arrives. Late callbacks compare against it
    /// to learn whether their model is still wanted.
    /// </summary>
    [NonCloned] public Model? currentModel;
    /// <summary>
    /// The view to draw into. During a slide it is already the incoming one, while avatarList[0] is
    /// still the one leaving.
    /// </summary>
    [NonCloned] public AvatarUI? avatar;
    /// <summary>
    /// Index 0 is the view on screen and index 1 the spare; Slide restores that order when its
    /// motion ends.
    /// </summary>
    [NonCloned] public List<AvatarUI> avatarList = new();
    public List<GameObject> avatarRootList = new();
    [Wired] public GameObject displayModel = null!;
    [Wired] public GameObject choiceModel = null!;
    [Wired] public Label itemInfo = null!;
    [Wired] public SkinSelector skinSelector = null!;
    [Wired] public GameObject leftArrow = null!, rightArrow = null!;
    [Wired] public GameObject newItem = null!;
    [Wired] public GameObject newModel = null!;
    [Wired] public GameObject avatarMenu = null!, addMenu = null!;
    [Wired] public GameObject adder = null!;
    public bool _addMode;
    [Wired] public GameObject closet = null!;
    /// <summary>The shown model's name over the count line.</summary>
    [Wired] public Label modelName = null!;
    /// <summary>Shown instead of the model when the first load failed.</summary>
    [Wired] public GameObject emptyState = null!;

    /// <summary>How <paramref name="engine"/>'s screen makes a model's three pictures into the snapshot folder (tests draw their own).</summary>
    internal static ModelPictures PicturesOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ModelPictures>();

    // A switch (wearing request or slide) or a colour change under way: arrows, add and skin taps wait for it.
    [NonCloned] int busy;
    /// <summary>
    /// Set by the first fade-in, after a good or a failed load. It keeps the fade from running
    /// twice and OnForeground from asking for counts too early.
    /// </summary>
    [NonCloned] bool shown;

    public MyModelActivity()
    {
        name = "";
        displayPoint = true;
    }

    public bool addMode
    {
        get => _addMode;
        set
        {
            _addMode = value;
            addMenu.SetActive(value);
            avatarMenu.SetActive(!value);
            // Leaving add mode shows the arrow without looking at the index, so Recovered sets it
            // again afterwards.
            rightArrow.SetActive(!value);
        }
    }

    /// <summary>True while a switch or a colour change runs.</summary>
    public bool isBusy => busy > 0;

    ModelList list => ModelList.Of(Engine);
    WorldUser user => Engine.GetSystem<AppState>().World.user;

    public override void OnSetBundle()
    {
        targetModelId = Key.Args(this).Model;
        current = 0;
        avatarList.Clear();
        // Takes at most two roots, as Slide works with one view on screen and one spare.
        foreach (var root in avatarRootList.Take(2)) avatarList.Add(new AvatarUI(root));
        avatar = avatarList.FirstOrDefault();
        // The badge shows while the flag is false; Added sets the flag once a model has been
        // added.
        newModel.SetActive(!World.Of(Engine).doHaveANewModel);
    }

    public override void OnForeground()
    {
        base.OnForeground();
        // Back from the wardrobe, the item maker or the market: the count line may be out of date.
        if (shown) RefreshCounts();
    }

    /// <summary>Asks the shown model's counts again, quietly; a failure keeps the line as it was.</summary>
    void RefreshCounts()
    {
        var model = currentModel;
        if (model == null || emptyState.ActiveSelf) return;
        // Copies just the two counts into the model already held, so its wearing list and prepared
        // parts stay. The data is updated even after a switch, but the label changes only if this
        // model is still shown.
        StartTask(new ReqGetModel { hostMid = user.mid, modelId = model.modelId }.Post<ResGetModel>(res =>
        {
            model.data.customizeItemCount = res.model.data.customizeItemCount;
            model.data.totalItemCount = res.model.data.totalItemCount;
            if (IsAlive && currentModel == model) ShowCounts(model);
        }, _ => { }));
    }

    void ShowCounts(Model model) =>
        itemInfo.Text = StringManager.Of(Engine).Format("MyModelView.005", model.data.customizeItemCount, model.data.totalItemCount);

    /// <summary>
    /// The callback is held until the first load has ended, well or badly, and then runs through
    /// FadeIn.
    /// </summary>
    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetSizeDelta(canvas);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        FirstLoad(callback);
    }

    /// <summary>After a failed first load the empty state's retry asks again, from the start.</summary>
    public void OnClickRetry()
    {
        // The empty state stays up while a retry runs, so the flag is what stops a second tap from
        // starting another load.
        if (!emptyState.ActiveSelf || retrying) return;
        retrying = true;
        FirstLoad(null);
    }

    [NonCloned] bool retrying;

    /// <summary>
    /// Runs in three steps: model or list, wearing list, then Reload. A failure in any of them ends
    /// in FirstLoadFailed. Loaded relies on the chosen getter having set currentModel.
    /// </summary>
    void FirstLoad(Action? callback)
    {
        void Loaded()
        {
            GetWearing(currentModel!.mid, currentModel.modelId, worn =>
            {
                Loader.Off();
                currentModel.wearingList = worn;
                Reload(() =>
                {
                    if (retrying) Recovered();
                    FadeIn(callback);
                }, () => FirstLoadFailed(callback));
            }, () => FirstLoadFailed(callback));
        }
        if (targetModelId != 0) GetMyModel(Loaded, () => FirstLoadFailed(callback));
        else GetMyModelList(Loaded, () => FirstLoadFailed(callback));
    }

    void FadeIn(Action? callback)
    {
        // A retry comes through here again with the screen already visible, and nothing more is to
        // be done.
        if (shown) return;
        shown = true;
        Fader.FadeIn(FadeTime, callback);
    }

    // Nothing to show: the empty state under the toast, and the back control still leaves.
    void FirstLoadFailed(Action? callback)
    {
        // Cleared so that the retry button works again after a failed retry.
        retrying = false;
        Log.Warning("my models: the first load failed");
        emptyState.SetActive(true);
        avatarMenu.SetActive(false);
        addMenu.SetActive(false);
        leftArrow.SetActive(false);
        rightArrow.SetActive(false);
        newItem.SetActive(false);
        FadeIn(callback);
    }

    void Recovered()
    {
        retrying = false;
        emptyState.SetActive(false);
        // Brings back the avatar menu hidden by the failure. It also turns the right arrow on
        // regardless of position, so the arrows are set after it.
        addMode = false;
        leftArrow.SetActive(current > 0);
        rightArrow.SetActive(current < list.models.Count);
    }

    /// <summary>
    /// The callback and OnClose run while the screen is faded out, so what they change is not seen
    /// until the fade back in.
    /// </summary>
    public override void SetHide(Action? callback) => Fader.FadeOut(FadeTime, () =>
    {
        callback?.Invoke();
        OnClose?.Invoke(this);
        Fader.FadeIn(FadeTime);
    });

    // ---- loading ----

    void GetMyModel(Action then, Action failed)
    {
        // The shared list is emptied and then holds this one model. Page 0 makes OnClickNext ask
        // for page 1 if more can be loaded.
        list.Clear();
        Loader.On(true);
        StartTask(new ReqGetModel { hostMid = user.mid, modelId = targetModelId }.Post<ResGetModel>(res =>
        {
            current = 0;
            list.page = 0;
            list.AddModel(res.model);
            currentModel = res.model;
            then();
        }, e => Fail(e, failed)));
    }

    void GetMyModelList(Action then, Action failed)
    {
        list.Clear();
        Loader.On(true);
        // The callback reads list.models and not the response, so it relies on the list being
        // filled by the time it runs.
        StartTask(new ReqGetMyModelList { page = list.page + 1, count = ModelList.CountPerPage }.Post<ResGetMyModelList>(_ =>
        {
            if (list.models.Count == 0)
            {
                // The service should always list a model; with none there is nothing to show.
                Fail(StringManager.Of(Engine).Get("MyModelView.010"), failed);
                return;
            }
            // Opens on the model the user currently displays, not on the first of the list.
            current = list.IndexOf(user.modelId);
            currentModel = list.models[current];
            then();
        }, e => Fail(e, failed)));
    }

    /// <summary>
    /// On success the caller must turn the loader off; on failure Fail does so, shows the toast and
    /// then runs the given action.
    /// </summary>
    void GetWearing(string? mid, int modelId, Action<WearingList> then, Action? failed = null) =>
        StartTask(new ReqGetWearing { hostMid = mid, modelId = modelId }.Post<ResGetWearing>(
            res => then(res.wearingList), e => Fail(e, failed)));

    static void Fail(string? error, Action? then = null)
    {
        // The loader goes off before the follow-up action runs, so that action may turn it on
        // again. A null or empty message is shown as "error".
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        then?.Invoke();
    }

    // ---- showing the current model ----

    public void Reload(Action? callback) => Reload(callback, null);

    /// <summary>As <see cref="Reload(Action?)"/>; <paramref name="failed"/> runs when the model could not be prepared.</summary>
    void Reload(Action? callback, Action? failed)
    {
        // Silences the swatches until Init below, so lighting the new model's colour is not taken
        // for a tap and sent to the service.
        skinSelector.Clear();
        UpdateDisplayBrand();
        var model = currentModel;
        if (model == null) return;
        modelName.Text = model.data.name ?? "";
        ShowCounts(model);
        // Remembers the view chosen at the start; if avatar has changed when the model is ready,
        // this result is not drawn. In that case, or when the screen is gone, neither callback
        // runs.
        var shownOn = avatar;
        StartTask(model.Init(AppState.Of(Engine), ok =>
        {
            if (!IsAlive) return;
            if (!ok)
            {
                failed?.Invoke();
                return;
            }
            // Done before the check for a later switch, so the wearing list gets its layer even if
            // the model is no longer shown. A layer already set is kept.
            if (model.wearingList != null) model.wearingList.modelLayer ??= model.layer;
            // A later switch may have moved on before this model was ready; its own load draws it.
            if (currentModel != model || avatar != shownOn || shownOn == null) return;
            // The view gets its layer, body and wearing list before it is cleared and built from
            // them.
            shownOn.modelLayer = model.layer;
            shownOn.modelBody = model.body;
            shownOn.wearingList = model.wearingList;
            skinSelector.Init(model.wearingList?.color ?? 0);
            shownOn.Clear();
            shownOn.Build();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "my models: showing {0} wearing {1}", model.modelId,
                string.Join(",", model.wearingList?.ids ?? [])));
            callback?.Invoke();
        }, false));
        // Runs without waiting for the preparation above. The right arrow stays on for the last
        // model too, since the add panel comes next: with 3 models and index 2, 2 < 3 holds.
        leftArrow.SetActive(current > 0);
        rightArrow.SetActive(!addMode && current < list.models.Count);
        // Delivered items open their dialog as soon as the model is shown, and GoInventory
        // receives the chosen category. A missing registration throws.
        if (DeliveredItemManager.Of(Engine).GetItemCount(model.modelId) > 0)
            (DeliveredItemsDoor.Of(Engine).Show ?? throw new InvalidOperationException("no delivered items registered"))(model.modelId, GoInventory);
        // The answer may come after a switch, so the id is kept and compared before the button is
        // touched.
        var id = model.modelId;
        NewItemManager.Of(Engine).CheckNewItemList(this, id, count =>
        {
            if (IsAlive && currentModel?.modelId == id) newItem.SetActive(count > 0);
        });
    }

    public void UpdateDisplayBrand()
    {
        // With no current model this is false, which leaves the display button on and the mark
        // off.
        var mine = currentModel != null && user.modelId == currentModel.modelId;
        displayModel.SetActive(!mine);
        choiceModel.SetActive(mine);
    }

    // ---- switching ----

    public void OnClickNext()
    {
        if (isBusy || currentModel == null) return;
        if (addMode) return;
        // Taken before the index moves, so a failed request can restore both values together.
        var before = (current, currentModel);
        // Three ways follow. With 3 models loaded, index 1 becomes 2 and switches at once; index 2
        // becomes 3, which either asks for the next page or, on the last page, opens the add
        // panel.
        current++;
        if (current < list.models.Count)
        {
            SwitchTo(list.models[current], true, before);
            return;
        }
        if (!list.isLastPage)
        {
            busy++;
            Loader.On(true);
            StartTask(new ReqGetMyModelList { page = list.page + 1, count = ModelList.CountPerPage }.Post<ResGetMyModelList>(_ =>
            {
                busy--;
                // SwitchTo raises busy again in the same callback, so no tap gets in between.
                if (current < list.models.Count) SwitchTo(list.models[current], true, before);
                else
                {
                    Loader.Off();
                    // The page brought nothing new, so the index returns to the last model: from 3
                    // to 2 when 3 are loaded.
                    current = list.models.Count - 1;
                }
            }, e =>
            {
                busy--;
                (current, currentModel) = before;
                Fail(e);
            }));
            return;
        }
        // Undoes the step, because the shown model stays current behind the add panel.
        current--;
        ShowAddPanel();
    }

    public void OnClickPrev()
    {
        if (isBusy) return;
        if (addMode)
        {
            // The index was not moved when the panel opened, so the last model simply comes back.
            HideAddPanel();
            return;
        }
        var before = (current, currentModel);
        current--;
        if (current < 0)
        {
            current = 0;
            return;
        }
        SwitchTo(list.models[current], false, before);
    }

    /// <summary>Fetches the model's wearing list, then slides it in; a failed fetch goes back to the model before.</summary>
    void SwitchTo(Model model, bool next, (int index, Model? model) before)
    {
        currentModel = model;
        busy++;
        GetWearing(model.mid, model.modelId, worn =>
        {
            Loader.Off();
            model.wearingList = worn;
            // The slide must start before Reload: it makes the incoming view the current one, and
            // Reload draws into whatever avatar is then. The other way round, the new model would
            // be drawn in the leaving view. Busy is lowered when the slide ends.
            if (next) SetNextModel(() => busy--);
            else SetPrevModel(() => busy--);
            Reload(null);
        }, () =>
        {
            busy--;
            (current, currentModel) = before;
        });
    }

    /// <summary>
    /// Next sends the old view out to -750 and brings the new one in from +750; previous mirrors
    /// this.
    /// </summary>
    public void SetNextModel(Action? done = null) => Slide(-SlideDistance, done);

    public void SetPrevModel(Action? done = null) => Slide(SlideDistance, done);

    // The view on screen leaves towards outX; the spare comes in from the other side and becomes view 0 when the slide ends.
    void Slide(float outX, Action? done)
    {
        // Without a spare there is no motion, but done must still run or the caller's busy count
        // would stay up.
        if (avatarList.Count < 2)
        {
            done?.Invoke();
            return;
        }
        var leaving = avatarList[0];
        var coming = avatarList[1];
        coming.root.Rect.SetAnchoredPosition(new Vector2(-outX, 0));
        coming.root.Rect.MoveAnchoredX(0, SlideTime, MotionEase.Default, null);
        // Changed at the start of the motion, so the caller's Reload finds the incoming view.
        avatar = coming;
        leaving.root.Rect.MoveAnchoredX(outX, SlideTime, MotionEase.Default, () =>
        {
            // After a next, the old view jumps from -750 to +750 and is emptied. Moving it to the
            // end of the list makes the incoming view index 0 for the next slide.
            leaving.root.Rect.SetAnchoredPosition(new Vector2(-outX, 0));
            leaving.Clear();
            avatarList.Remove(leaving);
            avatarList.Add(leaving);
            done?.Invoke();
        });
    }

    public void ShowAddPanel()
    {
        Log.Info("my models: add panel");
        addMode = true;
        if (avatar != null) avatar.root.Rect.MoveAnchoredX(-SlideDistance, SlideTime, MotionEase.Default, null);
        // Put back at the right edge each time so that it enters from there; its height on the
        // stage is kept.
        adder.Rect.SetAnchoredPosition(new Vector2(SlideDistance, adder.Rect.AnchoredPosition.Y));
        adder.Rect.MoveAnchoredX(0, SlideTime, MotionEase.Default, null);
        closet.SetActive(false);
        // Shown even at index 0, because it is the way back from the panel.
        leftArrow.SetActive(true);
        newItem.SetActive(false);
    }

    public void HideAddPanel()
    {
        addMode = false;
        adder.Rect.MoveAnchoredX(SlideDistance, SlideTime, MotionEase.Default, null);
        if (avatar != null)
        {
            avatar.root.Rect.SetAnchoredPosition(new Vector2(-SlideDistance, 0));
            avatar.root.Rect.MoveAnchoredX(0, SlideTime, MotionEase.Default, null);
        }
        closet.SetActive(true);
        leftArrow.SetActive(current > 0);
        // Uses the new items already known to the manager instead of asking the service again.
        if (currentModel != null) newItem.SetActive(NewItemManager.Of(Engine).GetNewItems(currentModel.modelId).Count > 0);
    }

    // ---- skin colour ----

    public void OnChangeSkin(int color)
    {
        var model = currentModel;
        if (model == null) return;
        if (isBusy)
        {
            // The tap lands while another change runs: the toggles go back to the model's colour.
            skinSelector.Show(model.wearingList?.color ?? 0);
            return;
        }
        SetSkinColor(model, color);
    }

    void SetSkinColor(Model model, int color)
    {
        busy++;
        Loader.On(true);
        // The colour is stored after the service accepts it; on failure the swatches return to the
        // stored one. A switch in the meantime does not lose the change, but only the model still
        // shown is redrawn.
        StartTask(new ReqSetModelColor { modelId = model.modelId, color = color }.Post<ResSetModelColor>(_ =>
        {
            busy--;
            Loader.Off();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "my models: colour {0} of {1}", color, model.modelId));
            if (model.wearingList != null) model.wearingList.color = color;
            if (currentModel == model) avatar?.Reload();
            // The user's record may hold a separate wearing list for the displayed model, so it
            // gets the colour as well.
            if (user.modelId == model.modelId && user.wearingList is { } worn) worn.color = color;
        }, e =>
        {
            busy--;
            Fail(e);
            if (currentModel == model) skinSelector.Show(model.wearingList?.color ?? 0);
        }));
    }

    // ---- the displayed model ----

    public void OnClickDisplayAvatar()
    {
        var model = currentModel;
        if (model == null || isBusy) return;
        // Held through the pictures and the upload; SetChoiceModel lowers it on each of its three
        // ways out.
        busy++;
        Loader.On(true);
        TakeSnapshot(model, () => SetChoiceModel(model));
    }

    /// <summary>
    /// Uses the app's own picture maker when one is set, otherwise the engine's snapshot. Nothing
    /// follows if the screen has gone meanwhile.
    /// </summary>
    void TakeSnapshot(Model model, Action then) => (PicturesOf(Engine).Make ?? ((m, done) => Snapshot.Of(Engine).MakeSnapshot(m, done)))(model, () =>
    {
        if (IsAlive) then();
    });

    void SetChoiceModel(Model model)
    {
        // Reads the pictures just made from the snapshot folder, so it must run after TakeSnapshot
        // has finished.
        var files = ProfilePictures.FromCache(Snapshot.PlacesOf(Engine).Folder());
        if (files.Any(f => f.Length == 0))
        {
            // A failed render leaves no pictures: nothing is sent, so the old profile pictures stay.
            busy--;
            Fail(StringManager.Of(Engine).Get("MyModelView.009"));
            return;
        }
        // The snapshot hides the veil once its pictures are made; the upload keeps it up until it ends.
        Loader.On(true);
        StartTask(new ReqSetChoiceModel { modelId = model.modelId, files = files }.PostWithProfile<ResSetChoiceModel>(_ =>
        {
            busy--;
            Loader.Off();
            // The user's record changes before UpdateDisplayBrand, which compares it with the
            // current model to choose between button and mark.
            user.modelId = model.modelId;
            user.wearingList = model.wearingList;
            UpdateDisplayBrand();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "my models: displayed {0}", model.modelId));
        }, e =>
        {
            busy--;
            Fail(e);
        }));
    }

    // ---- adding a model ----

    public void OnClickAddModel()
    {
        // Busy is checked but not raised here; AddModel checks again, since other work may start
        // while the offer is open.
        if (isBusy) return;
        new NewModelListGetter { runner = this }.Call(offered =>
        {
            if (!IsAlive) return;
            if (offered.Count == 0) DialogOk.Show(StringManager.Of(Engine).Get("message.no_new_model"), null, "OK");
            else DialogAddModel.Show(offered, AddModel);
        });
    }

    public void AddModel(int modelId)
    {
        if (isBusy) return;
        busy++;
        // Busy covers the making and the fetch of the new model. It is lowered before the message,
        // and Added raises it anew once that is confirmed.
        new ModelMaker { runner = this, modelId = modelId, failed = () => busy-- }.Call(() =>
        {
            Loader.On(true);
            StartTask(new ReqGetModel { hostMid = user.mid, modelId = modelId }.Post<ResGetModel>(res =>
            {
                busy--;
                Loader.Off();
                DialogOk.Show(StringManager.Of(Engine).Get("message.recv_model"), () =>
                {
                    if (IsAlive) Added(res.model);
                }, "OK");
            }, e =>
            {
                busy--;
                Fail(e);
            }));
        });
    }

    void Added(Model model)
    {
        World.Of(Engine).doHaveANewModel = true;
        newModel.SetActive(false);
        // The list may refuse the model by throwing; the screen then stays as it is, and busy has
        // not been raised yet.
        try
        {
            list.AddModel(model);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("my models: " + e.Message);
            return;
        }
        busy++;
        // Called while the old index and model are still set, so the old view returns first and
        // can then slide out for the new one.
        HideAddPanel();
        // Relies on AddModel having put the model at the end of the list.
        current = list.models.Count - 1;
        currentModel = model;
        GetWearing(model.mid, model.modelId, worn =>
        {
            Loader.Off();
            model.wearingList = worn;
            SetNextModel(() => busy--);
            Reload(null);
        }, () => busy--);
    }

    // ---- new items ----

    public void OnClickNewItems()
    {
        var model = currentModel;
        if (model == null) return;
        // The dialog and the request both finish later, so they work with the id taken here and
        // not with the current model.
        var id = model.modelId;
        var waiting = NewItemManager.Of(Engine).GetNewItems(id);
        if (waiting.Count == 0) return;
        DialogNewItemList.Show(id, waiting, () =>
            new NewItemListReceiver { runner = this, modelId = id }.Call(_ =>
            {
                // Cleared before the alive check, because the items have been received even if the
                // screen is gone by then.
                NewItemManager.Of(Engine).ClearNewItems(id);
                if (!IsAlive) return;
                newItem.SetActive(false);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "my models: new items of {0} received", id));
                DialogOk.Show(StringManager.Of(Engine).Get("message.recv_items"), null, "OK");
            }));
    }

    // ---- dressing, closet, leaving ----

    public void OnClickAvatar()
    {
        if (currentModel == null || isBusy) return;
        Dress(new() { Model = currentModel });
    }

    /// <summary>
    /// Takes the category picked among the delivered items, or null for none in particular.
    /// </summary>
    public void GoInventory(SubCategoryData? subCategory)
    {
        if (currentModel == null) return;
        Dress(new() { SubCategory = subCategory, Model = currentModel });
    }

    void Dress(InventoryArgs args) => Fader.FadeOut(FadeTime, () =>
    {
        if (!IsAlive) return;
        // The wardrobe is pushed while the screen is dark. If none opens, the fade is undone here,
        // as nothing else would bring the picture back.
        var screen = InventoryActivity.Key.Push(args);
        if (screen == null)
        {
            Fader.FadeIn(FadeTime);
            return;
        }
        // Redraws the avatar when the wardrobe closes, since the clothes may have changed there.
        screen.OnClose = _ => UpdateAvatar();
    });

    public void UpdateAvatar()
    {
        if (avatar == null || currentModel == null) return;
        // The model may have been given another wearing list object, so the view is pointed at the
        // present one before it reloads.
        avatar.wearingList = currentModel.wearingList;
        avatar.Reload();
    }

    public void OnClickCloset()
    {
        if (currentModel != null) (ClosetDoor.Of(Engine).Show ?? throw new InvalidOperationException("no closet registered"))(currentModel);
    }

    public void OnClickClose() => ActivityManager.Pop();
}

/// <summary>How one running app makes a model's pictures for "My Model View"; tests draw their own.</summary>
internal sealed class ModelPictures
{
    /// <summary>None makes them with the engine's snapshot renderer.</summary>
    public Action<Model, Action>? Make;
}
