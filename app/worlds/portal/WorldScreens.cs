namespace Lumvex.App.Worlds.Portal;

/// <summary>The portal's scene controller: it adds nothing, and unlike the other scenes it does not check for the app object.</summary>
public sealed class PortalScene : Scene { }

/// <summary>A screen with no behaviour of its own ("Town Management").</summary>
public sealed class TownEntrance : Activity
{
    public static readonly ScreenKey Key = new("Town Management");
}

/// <summary>"Create World": a title, a currency name, a description and one of the built-in pictures, sent as a new world.</summary>
public sealed class CreateWorld : Activity
{
    public static readonly ScreenKey Key = new("Create World");

    [Wired] public Button createButton = null!;
    [Wired] public InputField title = null!;
    [Wired] public InputField desc = null!;
    [Wired] public InputField currency = null!;
    [Wired] public Image profile = null!;
    public int profileIndex;
    public Sprite[] profiles = [];
    [NonCloned] public bool uploading;

    protected override void Awake() => name = Key.Name;

    protected override void Update()
    {
        // An upload in flight keeps the button off, so one tap makes one world.
        createButton.Interactable = IsValidInfo() && !uploading;
    }

    public bool IsValidInfo() =>
        !string.IsNullOrEmpty(title.Text) && !string.IsNullOrEmpty(currency.Text) && !string.IsNullOrEmpty(desc.Text);

    public void OnClickPrevProfile()
    {
        if (profiles.Length == 0) return;
        profileIndex++;
        if (profileIndex >= profiles.Length) profileIndex = 0;
        ShowProfile();
    }

    public void OnClickNextProfile()
    {
        if (profiles.Length == 0) return;
        profileIndex--;
        if (profileIndex < 0) profileIndex = profiles.Length - 1;
        ShowProfile();
    }

    void ShowProfile()
    {
        profile.Sprite = profiles[profileIndex];
    }

    public void OnClickCreate()
    {
        if (uploading) return;
        var png = profile.Sprite?.Texture.EncodeToPng();
        var req = new ReqCreateWorld { title = title.Text, worldPointName = currency.Text, desc = desc.Text, file = png };
        uploading = true;
        Loader.On(true);
        StartTask(req.PostByMultiPart<ResCreateWorld>(res =>
        {
            uploading = false;
            Loader.Off();
            Log.Debug(res.world_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Debug(res.profile_domain ?? "");
            Log.Debug(res.profile_path ?? "");
            Log.Info($"world created: {res.world_id}");
            ActivityManager.Pop(() => TownEntrance.Key.Push());
        }, error =>
        {
            uploading = false;
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
        }));
    }
}

/// <summary>Shows the currency name of the world it is given under "data"; nothing is saved.</summary>
public sealed class CurrencySetting : Activity
{
    public static readonly ScreenKey<WorldArgs> Key = new("Currency Setting");
    [NonCloned] public WorldData? data;
    [Wired] public InputField currency = null!;

    protected override void Start()
    {
        name = Key.Name;
        data = Key.Args(this).Data;
        Reload();
    }

    public void Reload()
    {
        if (data != null) currency.Text = data.pointName ?? "";
    }
}

/// <summary>Shows the title of the world it is given under "data"; nothing is saved.</summary>
public sealed class TitleSetting : Activity
{
    public static readonly ScreenKey<WorldArgs> Key = new("Title Setting");
    [NonCloned] public WorldData? data;
    [Wired] public InputField title = null!;

    protected override void Start()
    {
        name = Key.Name;
        data = Key.Args(this).Data;
        Reload();
    }

    public void Reload()
    {
        if (data != null) title.Text = data.name ?? "";
    }
}

/// <summary>The creator's page: only its title.</summary>
public sealed class CreatorActivity : Activity
{
    public static readonly ScreenKey Key = new("Creator's page");

    protected override void Awake() => name = Key.Name;
}

/// <summary>The creator's panel; nothing fills it.</summary>
public sealed class CreatorInfoPanel : Component
{
    [Wired] public Image profile = null!;
    [Wired] public Label grade = null!;
    [Wired] public Label nickname = null!;
    [Wired] public Label desc = null!;

    public void Show() { }
    public void Reload() { }
}

/// <summary>Shows its menu only while no screen is stacked.</summary>
public sealed class WorldTopMenu : Component
{
    [Wired] public GameObject content = null!;

    protected override void FixedUpdate()
    {
        content.SetActive(ActivityManager.Count(Engine) == 0);
    }
}

/// <summary>The world-creation trial scene: a title, a description and a sample picture; a failure is ignored.</summary>
public sealed class WorldCreateScene : Scene
{
    public const string SceneName = "World Create";
    /// <summary>The scene has no currency input; a new world needs a currency name, so it takes this one.</summary>
    public const string SampleCurrency = "Stars";

    [Wired] public InputField title = null!;
    [Wired] public InputField desc = null!;
    [Wired] public Sprite sample = null!;

    protected override void Awake() => CheckApp(Engine);

    public void OnNewWorld()
    {
        var req = new ReqCreateWorld { title = title.Text, worldPointName = SampleCurrency, desc = desc.Text, file = sample.Texture.EncodeToPng() };
        StartTask(req.PostByMultiPart<ResCreateWorld>(res =>
        {
            Log.Debug(res.world_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Debug(res.profile_domain ?? "");
            Log.Debug(res.profile_path ?? "");
        }, _ => { }));
    }

    public void GoFront() => Engine.Scenes.Load(SceneEnum.Portal);
}

/// <summary>Fills "Town Management" with the worlds the user made.</summary>
public sealed class MyCreatedWorlds : Component
{
    [Wired] public MyWorldScrollerController list = null!;

    protected override void Start() => Load();

    void Load()
    {
        StartTask(new ReqGetMyCreateWorlds { page = 0, count = 30 }.Post<ResGetMyCreateWorlds>(res => list.Init(res.worlds), error =>
        {
            ToastManager.MakeToast(error ?? "");
            if (list.IsAlive) list.ShowFailed(Load);
        }));
    }
}

/// <summary>"data": the world whose setting shows.</summary>
public sealed class WorldArgs : ScreenArgs
{
    public WorldData? Data { get => Get<WorldData>("data"); set => Set("data", value); }
}
