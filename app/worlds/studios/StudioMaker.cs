namespace Lumvex.App.Worlds.Studios;

/// <summary>Leads a user without a studio through making one.</summary>
public sealed class StudioMaker
{
    /// <summary>Offers a studio (the scene object is not used); making one reports the registered record.</summary>
    public void Make(GameObject? _, Action<StudioData> callback) =>
        DialogNoStudio.Show(() => MakeStudio(callback), () => DialogWhatStudio.Show(() => MakeStudio(callback)));

    public void MakeStudio(Action<StudioData> callback) => DialogMakeStudio.Show(callback);
}

/// <summary>A popped card of the studio offer; its buttons close it and open what comes next at once.</summary>
public abstract class StudioOfferDialog : Dialog
{
    [Wired] public Popper popper = null!;
    [NonCloned] bool closing;

    public override void SetShow() => PopOpen(popper);

    public override void SetClose() => CloseThen(null);

    /// <summary>Shrinks away; the next dialog opens while this one is still scaling out.</summary>
    protected void CloseThen(Action? next)
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
        next?.Invoke();
    }
}

/// <summary>"You have no studio yet": make one now, or read what a studio is first.</summary>
public sealed class DialogNoStudio : StudioOfferDialog
{
    public const string TemplatePath = "Dialog/DialogNoStudio";

    [NonCloned] public Action? make;
    [NonCloned] public Action? info;
    [Wired] public Label message = null!;
    [Wired] public Button makeButton = null!, infoButton = null!, closeButton = null!;

    public static DialogNoStudio Show(Action make, Action info)
    {
        var d = Make.From<DialogNoStudio>(TemplatePath);
        d.make = make;
        d.info = info;
        DialogManager.Add(d);
        return d;
    }

    protected override void Awake()
    {
        makeButton.Clicked += () => CloseThen(make);
        infoButton.Clicked += () => CloseThen(info);
        closeButton.Clicked += () => CloseThen(null);
    }

    public override void Init()
    {
        base.Init();
        message.Text = StringManager.Of(Engine).Format("DialogNoStudio.002", World.Of(Engine).user.nickname ?? "");
    }
}

/// <summary>What a studio is, with a make button.</summary>
public sealed class DialogWhatStudio : StudioOfferDialog
{
    public const string TemplatePath = "Dialog/DialogWhatStudio";

    [NonCloned] public Action? callback;
    [Wired] public Button makeButton = null!, closeButton = null!;

    public static DialogWhatStudio Show(Action callback)
    {
        var d = Make.From<DialogWhatStudio>(TemplatePath);
        d.callback = callback;
        DialogManager.Add(d);
        return d;
    }

    protected override void Awake()
    {
        makeButton.Clicked += () => CloseThen(callback);
        closeButton.Clicked += () => CloseThen(null);
    }
}

/// <summary>
/// The panels of making or changing a studio, one shown at a time: name, exterior, sign, interior, then the
/// result once the service has the studio.
/// </summary>
public abstract class StudioWizard : Dialog
{
    public const int NamePanel = 0, ExteriorPanel = 1, SignPanel = 2, InteriorPanel = 3, ResultPanel = 4;

    [NonCloned] public Action<StudioData>? callback;
    [Wired] public Popper popper = null!;
    [NonCloned] public StudioData? data;
    [NonCloned] int _currentContent = -1;
    public List<PanelMakeStudio> panels = new();
    [Wired] public Label title = null!;
    public GameObject?[] steps = [];
    [Wired] public Button nextButton = null!, backButton = null!, makeButton = null!, completeButton = null!, closeButton = null!;
    [NonCloned] protected bool closing, busy;

    /// <summary>The panel text keys shown in the title, by panel index.</summary>
    public string[] titleKeys = [];

    public int currentContent
    {
        get => _currentContent;
        set
        {
            if (_currentContent >= 0 && _currentContent < panels.Count) panels[_currentContent].GameObject.SetActive(false);
            _currentContent = value;
            if (value >= 0 && value < panels.Count && data != null)
            {
                // Shown first, so the colour toggles' group is live when the panel sets them.
                panels[value].GameObject.SetActive(true);
                panels[value].SetData(data);
            }
            UpdateControls();
        }
    }

    protected override void Awake()
    {
        nextButton.Clicked += OnClickNext;
        backButton.Clicked += OnClickBack;
        makeButton.Clicked += OnClickMake;
        completeButton.Clicked += OnClickComplete;
        closeButton.Clicked += OnClickClose;
        foreach (var p in panels) p.GameObject.SetActive(false);
    }

    public override void SetShow() => PopOpen(popper);

    public void OnClickNext()
    {
        if (busy || _currentContent < 0 || _currentContent >= panels.Count) return;
        if (panels[_currentContent].Apply()) currentContent = _currentContent + 1;
    }

    public void OnClickBack()
    {
        if (busy || _currentContent <= 0) return;
        currentContent = _currentContent - 1;
    }

    /// <summary>Sends the design; on success the result panel shows the service's record and its pictures are made.</summary>
    public void OnClickMake()
    {
        if (busy || data == null || _currentContent < 0 || _currentContent >= panels.Count) return;
        panels[_currentContent].Apply();
        busy = true;
        var req = new ReqRegisterStudio
        {
            studioName = data.name?.Trim(),
            topNo = data.topNo, topColor = data.topColor,
            bodyNo = data.bodyNo, bodyColor = data.bodyColor,
            signKind = data.signKind, signNo = data.signNo, signCoilor = data.signColor,
            interiorNo = data.interiorNo,
        };
        Loader.On(Engine, true);
        StartTask(req.Post<ResRegisterStudio>(res =>
        {
            Loader.Off(Engine);
            busy = false;
            Registered(res.studioData);
            currentContent = _currentContent + 1;
            StudioStage.Of(Engine).SetStudio(res.studioData);
        }, error =>
        {
            Loader.Off(Engine);
            busy = false;
            ToastManager.MakeToast(Engine, error ?? StringManager.Of(Engine).Get("common.error"));
        }));
    }

    /// <summary>Takes the service's record of the studio.</summary>
    protected abstract void Registered(StudioData record);

    /// <summary>The record reported to the caller.</summary>
    protected abstract StudioData? Reported { get; }

    public void OnClickComplete()
    {
        if (busy) return;
        var record = Reported;
        Close(() => { if (record != null) callback?.Invoke(record); });
    }

    public abstract void OnClickClose();

    /// <summary>The wizard's own close: shrinks away, leaves the stack, then runs <paramref name="then"/>.</summary>
    public void Close(Action? then = null)
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper, then);
    }

    protected bool OnResult => _currentContent == ResultPanel;

    void UpdateControls()
    {
        var i = _currentContent;
        backButton.GameObject.SetActive(i > NamePanel && i < ResultPanel);
        nextButton.GameObject.SetActive(i < InteriorPanel);
        makeButton.GameObject.SetActive(i == InteriorPanel);
        completeButton.GameObject.SetActive(i == ResultPanel);
        if (i >= 0 && i < titleKeys.Length) title.Text = StringManager.Of(Engine).Get(titleKeys[i]);
        for (var k = 0; k < steps.Length; k++)
            if (steps[k]?.GetComponent<Image>() is { } dot) dot.Color = k <= i ? Look.Accent : Look.Divider;
    }
}

/// <summary>Making a studio: a new design, registered with the service. The back key and the cover leave it open.</summary>
public sealed class DialogMakeStudio : StudioWizard
{
    public const string TemplatePath = "Dialog/DialogMakeStudio";

    [NonCloned] StudioData? registered;

    public static DialogMakeStudio Show(Action<StudioData> callback)
    {
        var d = Make.From<DialogMakeStudio>(TemplatePath);
        d.callback = callback;
        DialogManager.Add(d);
        return d;
    }

    protected override void Start()
    {
        data = new StudioData();
        currentContent = NamePanel;
    }

    protected override void Registered(StudioData record)
    {
        registered = record;
        data = record;
    }

    protected override StudioData? Reported => registered;

    /// <summary>Once registered, closing reports the studio as completing does: it exists on the service either way.</summary>
    public override void OnClickClose()
    {
        if (busy) return;
        if (registered != null) OnClickComplete();
        else Close();
    }
}

/// <summary>
/// Changing the owner's studio: the panels edit a copy, so closing leaves the owner's record as it was; saving
/// registers the changed design, copies the service's record into the owner's and makes the pictures again.
/// </summary>
public sealed class DialogModifyStudio : StudioWizard
{
    public const string TemplatePath = "Dialog/DialogModifyStudio";

    [NonCloned] public StudioData? original;
    [NonCloned] bool saved;

    public static DialogModifyStudio Show(StudioData record, Action<StudioData> callback)
    {
        var d = Make.From<DialogModifyStudio>(TemplatePath);
        d.original = record;
        d.data = Copy(record);
        d.callback = callback;
        DialogManager.Add(d);
        return d;
    }

    protected override void Start() => currentContent = NamePanel;

    protected override void Registered(StudioData record)
    {
        if (original != null) CopyInto(record, original);
        data = record;
        saved = true;
    }

    protected override StudioData? Reported => saved ? original : null;

    public override void OnClickClose()
    {
        if (busy) return;
        if (saved) OnClickComplete();
        else Close();
    }

    public override void SetClose() => OnClickClose();

    public static StudioData Copy(StudioData s)
    {
        var c = new StudioData();
        CopyInto(s, c);
        return c;
    }

    static void CopyInto(StudioData from, StudioData to)
    {
        to.studioId = from.studioId;
        to.name = from.name;
        to.desc = from.desc;
        to.saleCount = from.saleCount;
        to.topNo = from.topNo;
        to.topColor = from.topColor;
        to.bodyNo = from.bodyNo;
        to.bodyColor = from.bodyColor;
        to.signKind = from.signKind;
        to.signNo = from.signNo;
        to.signColor = from.signColor;
        to.interiorNo = from.interiorNo;
        to.lastUpdated = from.lastUpdated;
    }
}

/// <summary>Base of the wizard's panels: each gets the design record and may refuse to move on.</summary>
public class PanelMakeStudio : Component
{
    [NonCloned] public StudioData? data;

    public virtual void SetData(StudioData record) => data = record;

    public virtual bool Apply() => true;
}

/// <summary>The studio's name: empty or reserved names are refused.</summary>
public sealed class PanelName : PanelMakeStudio
{
    public const int MaxLength = 20;
    [Wired] public InputField input = null!;

    public override void SetData(StudioData record)
    {
        base.SetData(record);
        input.Text = record.name ?? "";
    }

    /// <summary>The name is trimmed first, so spaces cannot make a reserved word pass.</summary>
    public override bool Apply()
    {
        var text = input.Text.Trim();
        if (text.Length == 0 || ReservedWord.IsReserved(Engine, text) || data == null) return false;
        data.name = text;
        return true;
    }
}

/// <summary>Body and roof move together within their numbers, in one colour.</summary>
public sealed class PanelExterior : PanelMakeStudio
{
    public const int max_studio_body = 3;
    [Wired] public StudioBase studio = null!;
    [Wired] public ColorSelector colorSelector = null!;
    [Wired] public Button prevButton = null!, nextButton = null!;

    protected override void Awake()
    {
        colorSelector.OnSkinChanged += OnChangeColor;
        prevButton.Clicked += OnClickPrev;
        nextButton.Clicked += OnClickNext;
    }

    public override void SetData(StudioData record)
    {
        base.SetData(record);
        colorSelector.Init(record.bodyColor);
        studio.SetData(record);
    }

    public void OnClickNext()
    {
        if (data == null || data.bodyNo >= max_studio_body) return;
        data.bodyNo++;
        data.topNo = Math.Clamp(data.topNo + 1, 1, max_studio_body);
        studio.SetData(data);
    }

    public void OnClickPrev()
    {
        if (data == null || data.bodyNo <= 1) return;
        data.bodyNo--;
        data.topNo = Math.Clamp(data.topNo - 1, 1, max_studio_body);
        studio.SetData(data);
    }

    public void OnChangeColor(int index)
    {
        if (data == null) return;
        data.bodyColor = data.topColor = index;
        studio.SetData(data);
    }
}

/// <summary>An attached plate or a hanging board, its number and colour.</summary>
public sealed class PanelSign : PanelMakeStudio
{
    public const int max_studio_sign = 3;
    [Wired] public Studio preview = null!;
    [Wired] public HangerSign hanger = null!;
    [Wired] public AttachedSign attached = null!;
    [Wired] public ToggleSprite toggle = null!;
    [Wired] public ToggleText tHanger = null!, tAttached = null!;
    [Wired] public ColorSelector colorSelector = null!;
    public bool signOn = true;
    [Wired] public Button switchButton = null!, prevButton = null!, nextButton = null!;

    protected override void Awake()
    {
        colorSelector.OnSkinChanged += OnChangeColor;
        switchButton.Clicked += OnChangeSign;
        prevButton.Clicked += OnClickPrev;
        nextButton.Clicked += OnClickNext;
    }

    public override void SetData(StudioData record)
    {
        base.SetData(record);
        // A changed studio may already hang a board; the switch starts on the record's kind.
        signOn = record.signKind != "S";
        colorSelector.Init(record.signColor);
        preview.SetData(record);
        Redraw();
        toggle.isOn = signOn;
        tAttached.isOn = signOn;
        tHanger.isOn = !signOn;
    }

    void Redraw()
    {
        if (data == null) return;
        hanger.GameObject.SetActive(data.signKind == "S");
        attached.GameObject.SetActive(data.signKind == "L");
        if (data.signKind == "S") hanger.SetData(data.name, data.sign);
        else if (data.signKind == "L") attached.SetData(data.signNo, data.name, data.sign);
    }

    public void OnChangeSign()
    {
        if (data == null) return;
        signOn = !signOn;
        data.signKind = signOn ? "L" : "S";
        SetData(data);
    }

    public void OnClickNext()
    {
        if (data == null || data.signNo >= max_studio_sign) return;
        data.signNo++;
        Redraw();
    }

    public void OnClickPrev()
    {
        if (data == null || data.signNo <= 1) return;
        data.signNo--;
        Redraw();
    }

    public void OnChangeColor(int index)
    {
        if (data == null) return;
        data.signColor = index;
        Redraw();
    }
}

/// <summary>The interior, seen with the whole building and its sign.</summary>
public sealed class PanelInterior : PanelMakeStudio
{
    public const int max_studio_interior = 3;
    [Wired] public Studio studio = null!;
    [Wired] public Button prevButton = null!, nextButton = null!;

    protected override void Awake()
    {
        prevButton.Clicked += OnClickPrev;
        nextButton.Clicked += OnClickNext;
    }

    /// <summary>An attached sign keeps the building centred; a hanging board leaves it where it stands.</summary>
    public override void SetData(StudioData record)
    {
        base.SetData(record);
        studio.SetData(record);
        if (record.signKind == "L")
            studio.Rect.AnchoredPosition = new System.Numerics.Vector2(0, studio.Rect.AnchoredPosition.Y);
    }

    public void OnClickNext()
    {
        if (data == null || data.interiorNo >= max_studio_interior) return;
        data.interiorNo++;
        studio.SetData(data);
    }

    public void OnClickPrev()
    {
        if (data == null || data.interiorNo <= 1) return;
        data.interiorNo--;
        studio.SetData(data);
    }
}

/// <summary>The registered studio with today's date on its opening card.</summary>
public sealed class PanelResult : PanelMakeStudio
{
    [Wired] public Label date = null!;
    [Wired] public Studio studio = null!;
    [Wired] public Label name = null!;

    /// <summary><paramref name="engine"/>'s device local clock; tests replace it.</summary>
    internal static StudioClock ClockOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StudioClock>();

    public override void SetData(StudioData record)
    {
        base.SetData(record);
        date.Text = ClockOf(Engine).Now().ToString("dd\nMMM\nyy", System.Globalization.CultureInfo.GetCultureInfo("en-US"));
        studio.SetData(record);
        name.SetTextWithEllipsis(record.name ?? "", "...", 3);
    }
}

/// <summary>A row of colour toggles; a toggle turning on raises its colour number once the row is ready.</summary>
public sealed class ColorSelector : Component
{
    [NonCloned] public bool inited;
    public Toggle[] skins = [];
    public event Action<int>? OnSkinChanged;

    protected override void Awake()
    {
        for (var k = 0; k < skins.Length; k++)
        {
            var n = k + 1;
            skins[k].ValueChanged += on => OnChangeSkin(n, on);
        }
    }

    public void Init(int n)
    {
        if (n >= 1 && n <= skins.Length) skins[n - 1].IsOn = true;
        inited = true;
    }

    public void Clear() => inited = false;

    public void OnChangeSkin1(bool isOn) => OnChangeSkin(1, isOn);
    public void OnChangeSkin2(bool isOn) => OnChangeSkin(2, isOn);
    public void OnChangeSkin3(bool isOn) => OnChangeSkin(3, isOn);
    public void OnChangeSkin4(bool isOn) => OnChangeSkin(4, isOn);
    public void OnChangeSkin5(bool isOn) => OnChangeSkin(5, isOn);

    void OnChangeSkin(int k, bool isOn)
    {
        if (isOn && inited) OnSkinChanged?.Invoke(k);
    }
}

/// <summary>The clock one running app's studio cards are dated by: the device's local time.</summary>
public sealed class StudioClock
{
    public Func<DateTime> Now = () => DateTime.Now;
}
