using Lumvex.App.Avatar.Editor;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar.Models;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Accounts;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Loading;
using Lumvex.App.Shell.Notifications;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Settings;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Worlds.Portal;
using Lumvex.App.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;

namespace Lumvex.App;

/// <summary>Hands the engine the app's scenes and templates and loads the first scene.</summary>
public static class AppBoot
{
    public static void Register(Engine.Engine engine, HostOptions options, string dataDir)
    {
        Look.UseInEngine();
        engine.Assets.AddAssembly(typeof(AppBoot).Assembly);
        FrameLog.Counters = [() => Service.WebImage.Loading, () => Service.WebImage.Shown];
        BindDevice(options);
        KeepSettings(engine);
        // The app quits through the device layer (maintenance, forced update, refused terms); the host ends the run.
        Device.QuitRequestedEvent += engine.Quit;
        ShellScenes.Register(engine);
        ShellTemplates.Register(engine);
        AccountTemplates.Register(engine, options.Extra);
        LoadingTemplates.Register(engine);
        DialogRecommendSnaps.Register(engine);
        DialogChargeCoupon.Register(engine);
        WalletTemplates.Register(engine);
        SellingTemplates.Register(engine);
        SettingScreens.Register(engine);
        LinkTemplates.Register(engine, options.Extra);
        AvatarTemplates.Register(engine);
        ItemScreens.Register(engine);
        Conversation.GiftScreens.Register(engine);
        WardrobeTemplates.Register(engine);
        ModelTemplates.Register(engine);
        MakingTemplates.Register(engine);
        WorldTemplates.Register(engine);
        PeopleTemplates.Register(engine);
        Outfit.FeedTemplates.Register(engine);
        StudioTemplates.Register(engine);
        PortalTemplates.Register(engine);
        Social.Profiles.ProfileTemplates.Register(engine);
        Social.Board.BoardTemplates.Register(engine);
        StreetTemplates.RegisterScreens(engine, options.Extra);
        // After the options: the store's address follows the gateway's.
        Device.Store = new LocalStore(StoreSettings.Url,
            SecurePrefs.InDataFolder(Device.Folders, fileName: LocalStorePendingFile), Device.CountryCode);
        BuyingTemplates.Register(engine);
        // Last: the screens still to come, as placeholders.
        OutfitTemplates.Register(engine);
        ScreensToCome.Register(engine);
        if (AppOptions.Start(new OptionStart(engine, options.Extra, dataDir))) return;
        engine.Scenes.LoadNow(SceneNames.Logo);
    }

    /// <summary>
    /// Stored lists and settings only set keys in the store: the engine writes it at the end of each frame
    /// that changed it and when the run ends.
    /// </summary>
    /// <summary>The store stand-in's unfinished receipts, encrypted like the settings.</summary>
    public const string LocalStorePendingFile = "store.bin";

    public static void KeepSettings(Engine.Engine engine) => engine.AddSystem(new PrefsSaver(() => AppSettings.Store));

    /// <summary>Binds the device layer: folders, the encrypted settings store and the SDK stand-ins.</summary>
    static void BindDevice(HostOptions options)
    {
        var folders = DeviceFolders.FromDataDir(options.DataDir, App.FolderName);
        Device.Initialize(folders, App.version);
        Resources.AddAssembly(typeof(AppBoot).Assembly);
        SoundBank.Register();
        AppSettings.Store = SecurePrefs.InDataFolder(folders);
        var sdk = new SdkStandIns(folders);
        AppSdk.Analytics = sdk.Analytics;
        AppSdk.Attribution = sdk.Attribution;
        AppSdk.CrashReporting = sdk.CrashReporting;
        NotificationManager.Push = sdk.Push;
    }
}
