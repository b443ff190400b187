/*
 * Runs a small scene in which a guest's avatar can be dressed, given a sticker and photographed.
 * AvatarDemo registers the scene, and AvatarDemoDirector drives it: Start builds the page, signs
 * in and then loads categories, model and room, each step beginning from the answer to the one
 * before. The costume is requested last, once the room's pictures are in. The three buttons work
 * on the fields filled along the way and do nothing while what they need is missing. Taking
 * pictures ends in ShowPictures, which reads the files on a worker and opens the viewer.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;

namespace Lumvex.App.Demos;

/// <summary>
/// The avatar in its room at a glance (option --demo-avatar): signs a guest in, draws the chosen model in its
/// room, dresses it in a dress and puts a sticker on its face, then makes the three snapshot pictures and
/// shows them.
/// </summary>
public static class AvatarDemo
{
    public const string Option = "--demo-avatar";
    public const string SceneName = "Avatar Demo";
    /// <summary>The costume the demo puts on: the first free set of this sub-category.</summary>
    public const int CostumeSubCategory = 303;
    /// <summary>A stamp of the seeded first set, with the seeded eye points.</summary>
    public static EmojiData Sticker => new(1) { emojiId = 3, eyeL = new Vector2(-22, 8), eyeR = new Vector2(22, 8) };

    /// <summary>
    /// The director is made by the scene's factory, so nothing is built or requested until the
    /// scene is opened.
    /// </summary>
    public static void Register(Engine.Engine engine) =>
        engine.Scenes.Register(SceneName, _ => new GameObject("Avatar Demo").AddComponent<AvatarDemoDirector>());
}

internal sealed class AvatarDemoDirector : Component
{
    /// <summary>
    /// The height of the action bar. Build also subtracts it when it works out the stage's scale,
    /// so the two stay matched.
    /// </summary>
    const float BarHeight = 168;
    [NonCloned] RoomCanvas? stage;
    [NonCloned] Model? model;
    /// <summary>
    /// Null until the list of sets has been answered, and still null if no set in it has items;
    /// ToggleCostume then returns without a change.
    /// </summary>
    [NonCloned] ItemSetData? costume;
    /// <summary>
    /// The first two record what the avatar is showing now. busy spans the time from a tap on
    /// Pictures until the files have been read.
    /// </summary>
    [NonCloned] bool dressed, stickerOn, busy;
    [NonCloned] Label? title;
    [NonCloned] GameObject? viewer;
    [NonCloned] Image? picture;
    [NonCloned] GameObject? frame;
    [NonCloned] Label? caption;
    /// <summary>
    /// Refilled after each round of snapshots. A null value means that the picture's file was
    /// missing or could not be decoded.
    /// </summary>
    [NonCloned] readonly Dictionary<string, Sprite?> pictures = new();

    /// <summary>
    /// Build has to come before SignIn, because LoadRoom uses the stage that Build creates without
    /// checking it for null.
    /// </summary>
    protected override void Start()
    {
        DemoSignIn.PrepareApp(this);
        GameObject.AddComponent<BackKeyPass>();
        Engine.Templates.Instantiate(Snapshot.TemplatePath);
        Build();
        SignIn(LoadRoom);
    }

    void Build()
    {
        var root = Look.CanvasRoot("Avatar Canvas", Look.ScreensOrder);
        var page = Look.Fill(root, "Background");
        Look.Box(page, Color.Hex("#FCEFF5"));
        // The sizes below divide by the canvas height, so a size that is still zero is worked out
        // from the screen first.
        if (Shell.AppState.Of(Engine).canvasSize == Vector2.Zero) Shell.AppState.Of(Engine).canvasSize = Canvas.CanvasSizeFor(Engine.ScreenSize);
        // The room between the title and the actions: a wall, a floor the avatar stands on, the backdrop scaled in.
        var area = Look.Fill(page, "Stage Area", 0, 0, Look.TitleBarHeight, BarHeight - 36);
        // The height of the stage area, with the same insets as above: the area reaches 36 beneath
        // the action bar, as far as the panel's rounded corners. For a canvas height of 1600 and a
        // title bar of 100, room is 1600 - 100 - 168 + 36 = 1368 and scale is 1368 / 1600 = 0.855.
        var room = Shell.AppState.Of(Engine).canvasSize.Y - Look.TitleBarHeight - BarHeight + 36;
        var scale = room / Shell.AppState.Of(Engine).canvasSize.Y;
        // Measured up from the area's bottom edge: half the room reaches the centre, the scaled
        // feet distance goes down from there, and 40 scaled units go back up. The floor's edge
        // therefore lies a little above the feet, and the avatar stands on the floor and not on
        // its rim.
        var floorTop = (room / 2 - RoomCanvas.FeetBelowCentre * scale) + 40 * scale;
        var floor = Look.Node(area, "Floor", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, floorTop));
        Look.Box(floor, Color.Hex("#F3DDD0"));
        var skirting = Look.Node(floor, "Skirting", Anchor.StretchTop.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(0, 14));
        Look.Box(skirting, Color.Hex("#FFFFFF").WithAlpha(0.85f));
        var stageGo = Engine.Templates.Instantiate(RoomCanvas.TemplatePath, area);
        // The stage keeps the full canvas size and is shrunk by its scale, so positions inside it
        // stay in unscaled canvas units.
        Look.Place(stageGo, Anchor.Centre, Vector2.Zero, Shell.AppState.Of(Engine).canvasSize);
        stageGo.Rect.LocalScale = new Vector3(scale, scale, 1);
        stage = stageGo.GetComponent<RoomCanvas>();
        // A child of the scaled stage, so FeetBelowCentre is used here without the factor that
        // floorTop needs.
        var shadow = Look.Node(stage!.avatarRoot!.Parent!, "Shadow", Anchor.Centre, new Vector2(0, -RoomCanvas.FeetBelowCentre), new Vector2(220, 40));
        Look.Box(shadow, Color.Hex("#3A2E39").WithAlpha(0.10f), 20);
        // The first sibling is drawn first, which puts the shadow behind the avatar.
        shadow.SetAsFirstSibling();

        var bar = Look.Node(page, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface.WithAlpha(0.92f));
        title = Look.Label(Look.Fill(bar, "Title"), "My Room", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        var actions = Look.Node(page, "Actions", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, BarHeight));
        var panel = Look.Box(actions, Look.Surface, 36);
        panel.Shadow = true;
        var row = Look.Node(actions, "Row", Anchor.Centre, new Vector2(0, 8), new Vector2(690, Look.ButtonHeight));
        row.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 18; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = true; h.ChildForceExpandWidth = true; });
        Look.PillButton(row, "Dress", "Dress up", false, ToggleCostume);
        Look.PillButton(row, "Sticker", "Sticker", false, ToggleSticker);
        Look.PillButton(row, "Pictures", "Pictures", true, TakePictures);

        // Built after the page on the same root, so it covers the room when shown. It stays
        // inactive until ShowPictures opens it.
        viewer = BuildViewer(root);
        viewer.SetActive(false);
    }

    /// <summary>
    /// Builds the picture page and fills picture, frame, caption and tabButtons, which Show relies
    /// on. The back button only hides the page, so the room beneath stays as it was.
    /// </summary>
    GameObject BuildViewer(GameObject root)
    {
        var v = Look.Fill(root, "Pictures");
        Look.Box(v, Look.Background, touches: true);
        var bar = Look.Node(v, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface);
        Look.Label(Look.Fill(bar, "Title"), "Your pictures", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var back = Look.IconButton(bar, "Back", Icon.ArrowBack, Look.Text, () => viewer!.SetActive(false));
        Look.Place(back.GameObject, Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(64, 0), back.Rect.SizeDelta);

        var card = Look.Fill(v, "Frame", Look.Margin, Look.Margin, Look.TitleBarHeight + Look.Gap, 260);
        Look.Card(card);
        var checker = Look.Fill(card, "Backdrop", Look.Inset);
        Look.Box(checker, Look.SurfaceTint, 20);
        var pic = Look.Node(card, "Picture", Anchor.Centre, Vector2.Zero, new Vector2(100, 100));
        picture = pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        frame = card;
        caption = Look.Label(Look.Node(v, "Size", Anchor.StretchBottom, new Vector2(0, 196), new Vector2(0, 44)),
            "", Look.CaptionSize, Look.TextSecondary);

        var tabs = Look.Node(v, "Tabs", Anchor.StretchBottom, new Vector2(0, 60), new Vector2(-2 * Look.Margin, Look.ButtonHeight));
        tabs.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 16; h.ChildControlWidth = true; h.ChildForceExpandWidth = true; });
        tabButtons[Snapshot.WholeBody] = Look.PillButton(tabs, "Whole body", "Whole body", true, () => Show(Snapshot.WholeBody));
        tabButtons[Snapshot.UpperBody] = Look.PillButton(tabs, "Upper body", "Upper body", false, () => Show(Snapshot.UpperBody));
        tabButtons[Snapshot.Face] = Look.PillButton(tabs, "Face", "Face", false, () => Show(Snapshot.Face));
        return v;
    }

    /// <summary>
    /// The shared error path for sign-in and the requests. A null error is toasted as a general
    /// sentence.
    /// </summary>
    void Fail(string? error)
    {
        Log.Warning("avatar demo: " + error);
        ToastManager.MakeToast(Engine, error ?? "The service did not answer.");
    }

    void SignIn(Action done) => DemoSignIn.Run(this, done, Fail);

    void LoadRoom()
    {
        // The categories come first. When there are none, they are requested and the method runs
        // again on the answer; the model is asked for only when this check finds some.
        if (CategoryManager.Of(Engine).GetCategories("").Length == 0)
        {
            StartTask(new ReqGetCategory().Post<ResGetCategory>(_ => LoadRoom(), Fail));
            return;
        }
        StartTask(new ReqGetChoiceModel().Post<ResGetChoiceModel>(res =>
        {
            model = new Model(Shell.AppState.Of(Engine).account.mid, res.modelId);
            stage!.Init(model, () =>
            {
                Log.Info("avatar demo: room drawn");
                StartTask(WaitForPictures());
            }, true);
        }, Fail));
    }

    /// <summary>
    /// Waits frame by frame until the avatar has a worker, then for that worker to end, and then
    /// for the room's worker if there is one. Only after that is the costume requested.
    /// </summary>
    System.Collections.IEnumerator WaitForPictures()
    {
        while (stage?.avatar?.worker == null) yield return null;
        yield return stage.avatar.worker;
        if (stage.room?.worker is { } w) yield return w;
        Log.Info("avatar demo: pictures in");
        if (model != null)
            StartTask(new ReqGetMySubCategoryItemset { modelId = model.modelId, subcategory = AvatarDemo.CostumeSubCategory, count = 10 }
                .Post<ResGetMySubCategoryItemset>(res =>
                {
                    // Takes the first set that holds items: of sets with 0, 2 and 5 items, the
                    // second is chosen.
                    costume = res.list.FirstOrDefault(s => s.items.Count > 0);
                    Log.Info("avatar demo: costume " + (costume?.name ?? "none"));
                }, Fail));
    }

    /// <summary>
    /// Changes the drawn avatar and the model's wearing list together. Snapshots are made from the
    /// model and not from the avatar on the stage, so the two must stay in step.
    /// </summary>
    void ToggleCostume()
    {
        var avatar = stage?.avatar;
        var worn = model?.wearingList;
        if (avatar == null || worn == null || costume == null) return;
        if (!dressed)
        {
            // The same sub-category comes off first, as dressing does everywhere.
            foreach (var set in worn.FindWithSubCategory(costume.subCategory?.no ?? 0))
            {
                avatar.TakeOff(set);
                worn.TakeOff(set.setId);
            }
            avatar.Wear(costume);
            worn.Wear(costume);
        }
        else
        {
            // Removes the costume alone; the sets that came off to make room for it are not put
            // back on.
            avatar.TakeOff(costume);
            worn.TakeOff(costume.setId);
        }
        dressed = !dressed;
        // The sticker is applied again after either change of clothes, so that it stays on the
        // face as stickerOn says.
        if (stickerOn) avatar.SetEmoji(AvatarDemo.Sticker);
        Log.Info(dressed ? "avatar demo: dressed" : "avatar demo: undressed");
    }

    void ToggleSticker()
    {
        var avatar = stage?.avatar;
        if (avatar == null) return;
        stickerOn = !stickerOn;
        // Taking the sticker off means sending an EmojiData without an emoji id or eye points.
        avatar.SetEmoji(stickerOn ? AvatarDemo.Sticker : new EmojiData(1));
        Log.Info(stickerOn ? "avatar demo: sticker on" : "avatar demo: sticker off");
    }

    void TakePictures()
    {
        // Without a model there is nothing to picture, and a second tap is ignored until the
        // running round has been read.
        if (model == null || busy) return;
        busy = true;
        Snapshot.Of(Engine).MakeSnapshot(model, () => _ = ShowPictures());
    }

    // The files are read and decoded on a worker, so showing them costs the frame nothing.
    async Task ShowPictures()
    {
        string[] names = [Snapshot.WholeBody, Snapshot.UpperBody, Snapshot.Face];
        // The paths are made here: a worker has no app of its own.
        var paths = names.Select(n => (Name: n, Path: Snapshot.PathOf(Engine, n))).ToList();
        var read = await Task.Run(() => paths.Select(p => (p.Name, Read(p.Path, p.Name))).ToList());
        busy = false;
        // The scene may have been closed during the wait, so its objects are touched only if this
        // component is still alive.
        if (!IsAlive) return;
        pictures.Clear();
        foreach (var (name, sprite) in read) pictures[name] = sprite;
        Log.Info("avatar demo: pictures made");
        viewer!.SetActive(true);
        Show(Snapshot.WholeBody);
    }

    /// <summary>
    /// Runs on the worker, so it uses only its arguments and no state of the director. A missing
    /// file and one that cannot be decoded both give null, which Show turns into a caption.
    /// </summary>
    static Sprite? Read(string path, string name)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var tex = Texture.FromImage(File.ReadAllBytes(path), name);
            return Sprite.FromTexture(tex, 100, name);
        }
        catch (ImageDecodeException e)
        {
            Log.Warning($"avatar demo: {name}: {e.Message}");
            return null;
        }
    }

    readonly Dictionary<string, Button> tabButtons = [];

    /// <summary>
    /// Shows one picture by name, repaints all the tabs and sizes the picture to the frame. A name
    /// without a picture is allowed: the image turns clear and the caption says so.
    /// </summary>
    void Show(string name)
    {
        // The shown picture's tab is the filled one.
        foreach (var (key, tab) in tabButtons)
        {
            var on = key == name;
            if (tab.GetComponent<Image>() is { } pill)
            {
                pill.Color = on ? Look.Accent : Look.Surface;
                pill.OutlineColor = Look.Accent;
                pill.OutlineWidth = on ? 0 : 3;
            }
            if (tab.GetComponentInChildren<Label>() is { } text) text.Color = on ? Color.White : Look.Accent;
        }
        var sprite = pictures.GetValueOrDefault(name);
        picture!.Sprite = sprite;
        // The image is made fully transparent when there is no sprite, so no blank rectangle is
        // left in the frame.
        picture.Color = sprite == null ? Color.Clear : Color.White;
        if (sprite != null && frame != null)
        {
            // Native size, at most twice it, and never past the frame.
            var room = frame.Rect.Size - new Vector2(4 * Look.Inset, 4 * Look.Inset);
            // Four insets per axis leave two on each side: one up to the backdrop and one more
            // inside it.
            var native = sprite.Rect.Size;
            // The smaller ratio keeps both sides within the room. In a room of 600 × 800, a 200 ×
            // 200 picture could grow 3 times but stops at 2, giving 400 × 400, while one of 1200 ×
            // 800 shrinks by 0.5 to 600 × 400.
            var k = MathF.Min(2f, MathF.Min(room.X / native.X, room.Y / native.Y));
            picture.Rect.SizeDelta = native * k;
        }
        // The caption gives the size of the texture, not the size at which it is drawn.
        caption!.Text = sprite == null
            ? name + " was not made"
            : string.Format(CultureInfo.InvariantCulture, "{0}  ·  {1} × {2}", name, sprite.Texture.Width, sprite.Texture.Height);
    }
}
