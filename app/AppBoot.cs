using Lumvex.App.Shell;
using Lumvex.App.Shell.Gallery;
using Lumvex.Engine;

namespace Lumvex.App;

/// <summary>Hands the engine the app's scenes and templates and loads the first scene.</summary>
public static class AppBoot
{
    public const string PlaceholderScene = "Placeholder";

    public static void Register(Engine.Engine engine, HostOptions options, string dataDir)
    {
        engine.Assets.AddAssembly(typeof(AppBoot).Assembly);
        BindDevice(options);
        engine.Scenes.Register(PlaceholderScene, _ => engine.GetSystem<PlaceholderPainter>());
        ShellScenes.Register(engine);
        ShellTemplates.Register(engine);
        Shell.Accounts.AccountTemplates.Register(engine, options.Extra);
        GalleryScene.Register(engine);
        if (options.Extra.Contains("--gallery"))
        {
            engine.Scenes.LoadNow(GalleryScene.Name);
            return;
        }
        if (options.Extra.Contains(ShellDemo.Option))
        {
            ShellDemo.Register(engine, options.Extra);
            engine.Scenes.LoadNow(ShellDemo.SceneName);
            return;
        }
        engine.Scenes.LoadNow(SceneNames.Logo);
    }

    /// <summary>Binds the device layer: folders, the encrypted settings store and the SDK stand-ins.</summary>
    static void BindDevice(HostOptions options)
    {
        var folders = DeviceFolders.FromDataDir(options.DataDir);
        Device.Initialize(folders, App.version);
        Resources.AddAssembly(typeof(AppBoot).Assembly);
        AppSettings.Store = SecurePrefs.InDataFolder(folders);
        var sdk = new SdkStandIns(folders);
        AppSdk.Analytics = sdk.Analytics;
        AppSdk.Attribution = sdk.Attribution;
        AppSdk.CrashReporting = sdk.CrashReporting;
    }
}

/// <summary>Fills the window until the app's scenes draw for themselves.</summary>
internal sealed class PlaceholderPainter : EngineSystem
{
    public static readonly Color Background = Color.Hex("#FFF6FA");
    public static readonly Color Accent = Color.Hex("#FF6F9C");

    public override void Render(IRenderer r)
    {
        r.Clear(Background);
        var s = r.ScreenSize;
        r.FillRect(new RectF(s.X * 0.25f, s.Y * 0.4f, s.X * 0.5f, s.Y * 0.2f), Accent);
    }
}
