using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;

namespace Lumvex.App.Demos;

/// <summary>
/// A user's creations at a glance (option --demo-items [--creator MID|self] [--open ID]): signs a guest in (or the
/// stored account) and opens a base screen with the creator's item sets in two columns; a set opens its page,
/// the wardrobe opens on the chosen model, and the naming dialog can be tried.
/// </summary>
public static class ItemsDemo
{
    public const string Option = "--demo-items";
    public const string SceneName = "Items Demo";
    /// <summary>The seeded creator shown unless --creator names another.</summary>
    public const string DefaultCreator = "sample-05";

    /// <summary><paramref name="engine"/>'s demo creator: "self" or a mid.</summary>
    public static string CreatorOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ItemsDemoChoice>().Creator;

    /// <summary>The creator's mid; "self" is the signed-in user.</summary>
    public static string CreatorMidOf(Engine.Engine engine) =>
        CreatorOf(engine) is var creator && creator == "self" ? engine.GetSystem<AppState>().account.mid : creator;

    /// <summary>A set whose page opens once the creations show (--open ID); 0 for none.</summary>
    public static int OpenAtStartOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ItemsDemoChoice>().OpenAtStart;

    public static void Register(Engine.Engine engine, IReadOnlyList<string> args)
    {
        var choice = engine.GetSystem<AppState>().Part<ItemsDemoChoice>();
        var i = args.ToList().IndexOf("--creator");
        if (i >= 0 && i + 1 < args.Count) choice.Creator = args[i + 1];
        var o = args.ToList().IndexOf("--open");
        if (o >= 0 && o + 1 < args.Count && int.TryParse(args[o + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) choice.OpenAtStart = id;
        engine.Templates.Register(CreationsDemoScreen.Key.TemplatePath, CreationsDemoScreen.BuildTemplate);
        engine.Scenes.Register(SceneName, _ => new GameObject("Items Demo").AddComponent<ItemsDemoDirector>());
    }
}

/// <summary>What the options chose for one running demo.</summary>
internal sealed class ItemsDemoChoice
{
    public string Creator = ItemsDemo.DefaultCreator;
    public int OpenAtStart;
}

internal sealed class ItemsDemoDirector : Component
{
    protected override void Start()
    {
        DemoSignIn.PrepareApp(this);
        GameObject.AddComponent<BackKeyPass>();
        ReportList.Of(Engine).runner = this;
        DemoSignIn.Run(this, () =>
            StartTask(new ReqGetInfo { isAppStartUp = true }.Post<ResGetInfo>(info =>
            {
                info.ApplyAtStartUp();
                StartTask(new ReqGetCategory().Post<ResGetCategory>(_ => CreationsDemoScreen.Key.Push(), Fail));
            }, Fail)), Fail);
    }

    static void Fail(string? error)
    {
        Log.Warning("items demo: " + error);
        DialogOk.Show(error ?? "The service did not answer.", null, "OK");
    }
}

/// <summary>The demo's base screen: the creator's item sets, and a way to try the naming dialog.</summary>
internal sealed class CreationsDemoScreen : Activity
{
    public static readonly ScreenKey Key = new("Creations Demo");
    public GameObject? body;
    public PanelCustomize? panel;

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetSizeDelta(canvas);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        panel?.Init(new User { mid = ItemsDemo.CreatorMidOf(Engine) });
        Log.Info("items demo: creations shown");
        callback?.Invoke();
        var open = ItemsDemo.OpenAtStartOf(Engine);
        if (open > 0) Open(new FakeContent("itemset", open));
    }

    /// <summary>Covers the screen, then opens the set's page, which clears the cover once it has shown.</summary>
    public static void Open(Content content) =>
        Fader.FadeOut(PreviewDialog.FadeTime, () =>
            CustomizedItemActivity.Key.Push(new() { Content = content }));

    public void OnClickName() => DialogSetItemName.Show("", name => ToastManager.MakeToast(name));

    /// <summary>The wardrobe of the signed-in user's chosen model.</summary>
    public void OnClickWardrobe() =>
        StartTask(new ReqGetChoiceModel().Post<ResGetChoiceModel>(res =>
        {
            World.Of(Engine).user.mid = Shell.AppState.Of(Engine).account.mid;
            World.Of(Engine).user.modelId = res.modelId;
            var model = MyModelManager.Of(Engine).GetModel(res.modelId);
            StartTask(new ReqGetModel { modelId = res.modelId }.Post<ResGetModel>(got =>
            {
                model.data = got.model.data;
                Fader.FadeOut(PreviewDialog.FadeTime, () =>
                    InventoryActivity.Key.Push(new() { Model = model }));
            }, e => ToastManager.MakeToast(e ?? "error")));
        }, e => ToastManager.MakeToast(e ?? "error")));

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        CreationsDemoScreen? screen = null;
        // A base screen has no title bar of the stack's: its own header says whose items these are.
        var header = Look.Node(root, "Header", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(header, Look.Surface).Shadow = true;
        Look.Label(Look.Fill(header, "Title"), "Creations", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var body = Look.Fill(root, "Body", 0, 0, Look.TitleBarHeight, 140);
        var bar = Look.Node(root, "Actions", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 140));
        Look.Box(bar, Look.Surface, touches: true).Shadow = true;
        var row = Look.Node(bar, "Row", Anchor.Centre, Vector2.Zero, new Vector2(Look.ContentWidth, Look.ButtonHeight));
        row.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 16; h.ChildControlWidth = h.ChildControlHeight = true; h.ChildForceExpandWidth = true; });
        Look.PillButton(row, "Wardrobe", "Wardrobe", true, () => screen?.OnClickWardrobe());
        Look.PillButton(row, "Name", "Name", false, () => screen?.OnClickName());
        root.AddComponent<CreationsDemoScreen>(s =>
        {
            s.name = "Creations";
            s.baseActivity = true;
            s.displayBack = false;
            s.body = body;
            s.panel = PanelCustomize.Build(body);
            screen = s;
        });
        return root;
    }
}
