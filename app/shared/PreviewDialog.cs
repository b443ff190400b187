namespace Lumvex.App.Shared;

/// <summary>
/// Base of the small pop-ups a shared link opens: it loads its record with the busy veil when added, pops
/// open from nothing, closes itself and toasts the error when the load fails, and offers its open action only
/// once the record is in. Its close is its own: the back key and the cover leave it open.
/// </summary>
public abstract class PreviewDialog : Dialog
{
    public const float FadeTime = 0.3f;

    [Wired] public Popper popper = null!;
    [Wired] public Label itemName = null!;
    [Wired] public Label subText = null!;
    [Wired] public Button openButton = null!;
    [Wired] public Button closeButton = null!;

    [NonCloned] protected bool closing;
    [NonCloned] protected bool loaded;

    protected override void Awake()
    {
        openButton.Clicked += OnClickOpen;
        openButton.Interactable = false;
        closeButton.Clicked += () => Close();
    }

    public override void Init()
    {
        base.Init();
        Reload();
    }

    /// <summary>Asks the service for the record, with the busy veil.</summary>
    public abstract void Reload();

    public override void SetShow() => PopOpen(popper);

    /// <summary>The pop-up's own close: shrinks away, leaves the stack, then runs <paramref name="then"/>.</summary>
    public void Close(Action? then = null)
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper, then);
    }

    protected void LoadFailed(string? error)
    {
        Loader.Off(Engine);
        Close();
        ToastManager.MakeToast(Engine, error ?? "");
    }

    protected void Loaded()
    {
        Loader.Off(Engine);
        loaded = true;
        openButton.Interactable = true;
    }

    public void OnClickOpen()
    {
        if (!loaded || closing || removed) return;
        Open();
    }

    protected abstract void Open();

    protected void ShowName(string? name) => itemName.SetTextWithEllipsis(name ?? "", "...", 3);

    /// <summary>Makes the pop-up from its template, lets <paramref name="set"/> give it its record's key, and shows it.</summary>
    protected static T Add<T>(string templatePath, Action<T> set) where T : PreviewDialog
    {
        var dlg = Make.From<T>(templatePath);
        set(dlg);
        DialogManager.Add(dlg);
        return dlg;
    }

    /// <summary>Covers the screen, pushes the screen, and uncovers it when <paramref name="fadeIn"/>.</summary>
    public static void FadeAndPush(ScreenCall call, bool fadeIn = true) =>
        Fader.FadeOut(FadeTime, () =>
        {
            call.Push();
            if (fadeIn) Fader.FadeIn(FadeTime);
        });

    /// <summary>Where work that outlives the pop-up runs: the app object, else the dialog stack.</summary>
    protected Component Runner => Engine.FindSystem<AppState>()?.LiveAppObject ?? DialogManager.Of(Engine);

    /// <summary>The 2x picture of a 1x path.</summary>
    public static string? To2x(string? path) => path?.Replace("1x", "2x", StringComparison.Ordinal);

    /// <summary>A picture that keeps its aspect once loaded; nothing happens for an empty path.</summary>
    protected static void LoadPicture(WebImage? view, string? path, Action? done = null)
    {
        if (view == null || string.IsNullOrEmpty(path)) return;
        view.path = path;
        view.preserveAspect = true;
        _ = view.Reload(done);
    }
}

/// <summary>The card every link pop-up is built on: a picture frame, a name, a line under it and the open button.</summary>
public static class PreviewLook
{
    public const float Width = 600;

    public sealed class Parts
    {
        public GameObject root = null!;
        public GameObject frame = null!;
        public Label name = null!;
        public Label sub = null!;
        public Button open = null!;
        public Button close = null!;
        public Popper popper = null!;
    }

    public static Parts Build(string name, Vector2 frameSize, Icon placeholder, string openKey)
    {
        var height = 48 + frameSize.Y + 32 + 52 + 44 + 40 + Look.ButtonHeight + 40;
        var root = DialogLook.CenterCard(name, Width, height);
        var p = new Parts { root = root };

        var frame = Look.Node(root, "Frame", Anchor.Top, new Vector2(0, -48), frameSize);
        Look.Box(frame, Look.SurfaceTint, 24);
        frame.AddComponent<Mask>();
        Look.IconLabel(Look.Node(frame, "Placeholder", Anchor.Centre, Vector2.Zero, new Vector2(140, 140)),
            placeholder, 120, Look.Divider);
        p.frame = frame;

        var top = 48 + frameSize.Y + 32;
        p.name = Look.Label(Look.Node(root, "Name", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-96, 52)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium);
        p.sub = Look.Label(Look.Node(root, "Sub", Anchor.StretchTop, new Vector2(0, -(top + 52)), new Vector2(-96, 44)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter);

        p.open = Look.PillButton(root, "Open", Look.T(root, openKey), true, () => { }, openKey);
        Look.Place(p.open.GameObject, Anchor.Bottom, new Vector2(0, 40), new Vector2(Width - 96, Look.ButtonHeight));

        p.close = Look.IconButton(root, "Close", Icon.Close, Look.TextSecondary, () => { });
        Look.Place(p.close.GameObject, Anchor.TopRight, new Vector2(-4, -4), p.close.Rect.SizeDelta);
        p.popper = root.AddComponent<Popper>();
        return p;
    }

    /// <summary>Puts the pop-up on the card and hands it the card's parts; <paramref name="more"/> hands it its own.</summary>
    public static GameObject Attach<T>(Parts p, Action<T>? more = null) where T : PreviewDialog, new() =>
        p.root.AddComponent<T>(d =>
        {
            d.popper = p.popper;
            d.itemName = p.name;
            d.subText = p.sub;
            d.openButton = p.open;
            d.closeButton = p.close;
            more?.Invoke(d);
        }).GameObject;

    /// <summary>A picture view inside the frame: an image with a picture loader, transparent until loaded.</summary>
    public static WebImage Picture(GameObject frame, string name, Vector2 size)
    {
        var go = Look.Node(frame, name, Anchor.Centre, Vector2.Zero, size);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        return go.AddComponent<WebImage>();
    }
}
