using Lumvex.App.Shell;
using Lumvex.App.Shell.Gallery;
using Lumvex.Engine;

namespace Lumvex.App;

/// <summary>Hands the engine the app's scenes and templates and loads the first scene.</summary>
public static class AppBoot
{
    public static void Register(Engine.Engine engine, HostOptions options, string dataDir)
    {
        engine.Assets.AddAssembly(typeof(AppBoot).Assembly);
        BindDevice(options);
        KeepSettings(engine);
        // The app quits through the device layer (maintenance, forced update, refused terms); the host ends the run.
        Device.QuitRequestedEvent += engine.Quit;
        ShellScenes.Register(engine);
        ShellTemplates.Register(engine);
        Shell.Accounts.AccountTemplates.Register(engine, options.Extra);
        Shell.Loading.LoadingTemplates.Register(engine);
        Social.DialogRecommendSnaps.Register(engine);
        Economy.DialogChargeCoupon.Register(engine);
        Shell.Settings.SettingScreens.Register(engine);
        Shell.Links.LinkTemplates.Register(engine, options.Extra);
        GalleryScene.Register(engine);
        Avatar.AvatarTemplates.Register(engine);
        Avatar.ItemScreens.Register(engine);
        Avatar.WardrobeTemplates.Register(engine);
        Avatar.ModelTemplates.Register(engine);
        Avatar.Editor.MakingTemplates.Register(engine);
        Worlds.WorldTemplates.Register(engine);
        Worlds.StudioTemplates.Register(engine, options.Extra);
        Worlds.WorldTools.Register(engine);
        Worlds.StreetTemplates.RegisterScreens(engine, options.Extra);
        // Last: stand-ins only where no screen or scene of that name was registered above.
        Worlds.WorldTemplates.RegisterPlaceholders(engine);
        if (Worlds.WorldTools.Start(engine, options.Extra)) return;
        if (options.Extra.Contains("--gallery"))
        {
            engine.Scenes.LoadNow(GalleryScene.PageFor(options.Extra));
            return;
        }
        if (options.Extra.Contains(ShellDemo.Option))
        {
            ShellDemo.Register(engine, options.Extra);
            engine.Scenes.LoadNow(ShellDemo.SceneName);
            return;
        }
        if (options.Extra.Contains(ListsDemo.Option))
        {
            ListsDemo.Register(engine);
            engine.Scenes.LoadNow(ListsDemo.SceneName);
            return;
        }
        if (options.Extra.Contains(Avatar.ItemsDemo.Option))
        {
            Avatar.ItemsDemo.Register(engine, options.Extra);
            engine.Scenes.LoadNow(Avatar.ItemsDemo.SceneName);
            return;
        }
        if (options.Extra.Contains(Avatar.AvatarDemo.Option))
        {
            Avatar.AvatarDemo.Register(engine);
            engine.Scenes.LoadNow(Avatar.AvatarDemo.SceneName);
            return;
        }
        if (options.Extra.Contains(Avatar.InventoryDemo.Option))
        {
            Avatar.InventoryDemo.Register(engine);
            engine.Scenes.LoadNow(Avatar.InventoryDemo.SceneName);
            return;
        }
        if (options.Extra.Contains(Avatar.ModelsDemo.Option))
        {
            Avatar.ModelsDemo.Register(engine);
            engine.Scenes.LoadNow(Avatar.ModelsDemo.SceneName);
            return;
        }
        if (options.Extra.Contains(Avatar.Editor.MakingDemo.Option))
        {
            Avatar.Editor.MakingDemo.Register(engine, dataDir);
            engine.Scenes.LoadNow(Avatar.Editor.MakingDemo.SceneName);
            return;
        }
        engine.Scenes.LoadNow(SceneNames.Logo);
    }

    /// <summary>
    /// Stored lists and settings only set keys in the store: the engine writes it at the end of each frame
    /// that changed it and when the run ends.
    /// </summary>
    public static void KeepSettings(Engine.Engine engine) => engine.AddSystem(new PrefsSaver(() => AppSettings.Store));

    /// <summary>Binds the device layer: folders, the encrypted settings store and the SDK stand-ins.</summary>
    static void BindDevice(HostOptions options)
    {
        var folders = DeviceFolders.FromDataDir(options.DataDir);
        Device.Initialize(folders, App.version);
        Resources.AddAssembly(typeof(AppBoot).Assembly);
        Shell.Sound.SoundBank.Register();
        AppSettings.Store = SecurePrefs.InDataFolder(folders);
        var sdk = new SdkStandIns(folders);
        AppSdk.Analytics = sdk.Analytics;
        AppSdk.Attribution = sdk.Attribution;
        AppSdk.CrashReporting = sdk.CrashReporting;
        Shell.Notifications.NotificationManager.Push = sdk.Push;
    }
}
