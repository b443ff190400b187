using Lumvex.App.Avatar.Editor;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar.Models;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Accounts;
using Lumvex.App.Accounts.Loading;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Notifications;
using Lumvex.App.Accounts.Settings;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Social;
using Lumvex.App.Worlds.Portal;
using Lumvex.App.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;

namespace Lumvex.App;

/// <summary>Hands the engine the app's scenes and templates and loads the first scene.</summary>
public static class AppBoot
{
    /// <summary><paramref name="ahead"/>: the stores <see cref="OpenStoresAhead"/> began to open, if it was called.</summary>
    public static void Register(Engine.Engine engine, HostOptions options, string dataDir, StoresAhead? ahead = null)
    {
        Look.UseInEngine();
        engine.Assets.AddAssembly(typeof(Shell.Text.BuiltinText).Assembly);
        var pictures = Service.WebImage.CountsOf(engine);
        FrameLog.Counters = [() => Service.WebImage.LoadingIn(engine), () => pictures.shown, () => pictures.Distinct];
        pictures.countDistinct = options.FrameLog != null;
        // A story's wait-still waits for the busy veil and the pictures on their way too; wait-screen for a screen's line.
        if (engine.FindSystem<Engine.Hosts.Stories.StoryRunner>() is { } story)
        {
            story.AppBusy = () => Shell.Overlay.Loader.IsOn(engine) ? "the busy veil to go" : Service.WebImage.LoadingIn(engine) > 0 ? "pictures to load" : null;
            story.ScreenLine = Shell.Screens.ActivityManager.ShownLine;
        }
        var at = StartMarks.Now;
        var stores = BindDevice(engine, options, ahead);
        StartMarks.Since(at, "device bound, settings and stores taken");
        at = StartMarks.Now;
        KeepSettings(engine);
        // The app quits through the device layer (maintenance, forced update, refused terms); the host ends the run.
        engine.GetSystem<DeviceSeams>().QuitRequestedEvent += engine.Quit;
        ShellScenes.Register<App>(engine);
        Service.ServiceDoors.Register(engine);
        ShellTemplates.Register(engine);
        AccountTemplates.Register(engine, options.Extra);
        LoadingTemplates.Register(engine);
        DialogRecommendSnaps.Register(engine);
        DialogChargeCoupon.Register(engine);
        WalletTemplates.Register(engine);
        SellingTemplates.Register(engine);
        MarketTemplates.Register(engine);
        SettingScreens.Register(engine);
        LinkTemplates.Register(engine, options.Extra);
        Accounts.Notices.NoticeActivity.Register(engine);
        Worlds.Studios.DialogOpenStudio.RegisterLink(engine);
        DialogOpenCodi.RegisterLink(engine);
        DialogOpenUser.RegisterLink(engine);
        Conversation.DialogOpenGift.RegisterLink(engine);
        DialogOrderItemset.RegisterLink(engine);
        // After the options: the store's address follows the gateway's.
        Device.Store = new LocalStore(StoreSettings.UrlOf(engine), stores.Pending, Device.CountryCode);
        // The logo needs none of the screens of the world: they are registered while it plays (or when first asked
        // for), so its first frame comes the sooner.
        Action<Engine.Engine>[] later =
        [
            AvatarTemplates.Register, Conversation.CommentScreens.Register, ItemScreens.Register, ItemSaleDialogs.Register,
            Conversation.GiftScreens.Register, WardrobeTemplates.Register,
            ModelTemplates.Register, ModelDialogs.Register, MakingTemplates.Register, WorldTemplates.Register, PeopleTemplates.Register,
            SocialRoomPopups.Register, Conversation.GiftRoomPopups.Register, DeliveryRoomPopups.Register, OutfitScreens.Register,
            Outfit.FeedTemplates.Register, StudioTemplates.Register, PortalTemplates.Register,
            Social.Profiles.ProfileTemplates.Register, Social.Board.BoardTemplates.Register,
            e => StreetTemplates.RegisterScreens(e, options.Extra), BuyingTemplates.Register, OutfitTemplates.Register,
        ];
        foreach (var register in later) engine.Templates.RegisterLater(() => register(engine));
        StartMarks.Since(at, "templates registered before the logo");
        if (AppOptions.Start(new OptionStart(engine, options.Extra, dataDir))) return;
        at = StartMarks.Now;
        engine.Scenes.LoadNow(SceneEnum.Logo);
        StartMarks.Since(at, "logo scene built");
    }

    /// <summary>
    /// Stored lists and settings only set keys in the store: the engine writes it at the end of each frame
    /// that changed it and when the run ends.
    /// </summary>
    /// <summary>The store stand-in's unfinished receipts, encrypted like the settings.</summary>
    public const string LocalStorePendingFile = "store.bin";

    public static void KeepSettings(Engine.Engine engine) => engine.AddSystem(new PrefsSaver(() => AppSettings.Of(engine)));

    /// <summary>Binds the device layer: folders, the encrypted settings store and the SDK stand-ins.</summary>
    static (SecurePrefs Settings, SecurePrefs Pending) BindDevice(Engine.Engine engine, HostOptions options, StoresAhead? ahead)
    {
        var folders = DeviceFolders.FromDataDir(options.DataDir, App.FolderName);
        Device.Initialize(folders, App.version);
        Resources.AddAssembly(typeof(Shell.Text.BuiltinText).Assembly);
        SoundBank.Register();
        var stores = TakeStores(folders, ahead);
        AppState.Of(engine).Settings = stores.Settings;
        var sdk = new SdkStandIns(folders);
        var services = AppSdk.Of(engine);
        services.Analytics = sdk.Analytics;
        services.Attribution = sdk.Attribution;
        services.CrashReporting = sdk.CrashReporting;
        NotificationManager.PushOf(engine).Push = sdk.Push;
        return stores;
    }

    /// <summary>
    /// Opens the encrypted stores (the install key, made and written on a first start, and each file read and
    /// decrypted) and makes the shared HTTP client on workers while the window opens; <see cref="Register"/> takes
    /// the stores handed to it. Call once, before the window.
    /// </summary>
    public static StoresAhead OpenStoresAhead(HostOptions options)
    {
        var folders = DeviceFolders.FromDataDir(options.DataDir, App.FolderName);
        var at = StartMarks.Now;
        var ahead = new StoresAhead(folders.DataPath, Task.Run(() =>
        {
            var stores = OpenStores(folders);
            StartMarks.Since(at, "settings and stores read (worker)");
            return stores;
        }));
        // The HTTP stack's first client costs tens of milliseconds of loading and settings.
        Task.Run(() =>
        {
            _ = Engine.Net.HttpService.Shared;
            StartMarks.Since(at, "HTTP client made (worker)");
        });
        Task.Run(() =>
        {
            LoadTypesAhead();
            StartMarks.Since(at, "screen types loaded (worker)");
        });
        return ahead;
    }

    /// <summary>
    /// What registering first touches, loaded on a worker while the window opens: the address parser and the
    /// largest screens' types cost the frame thread 30-180 ms on a loaded machine (before the logo's first frame,
    /// or in the logo's frames that register the rest). Only loading and static fields: nothing here needs the
    /// frame thread.
    /// </summary>
    static void LoadTypesAhead()
    {
        foreach (var type in new[] { typeof(StoreSettings), typeof(App), typeof(LogoScene), typeof(InventoryActivity), typeof(ShareStage), typeof(LocalStore), typeof(ActivityManager) })
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
    }

    // One after the other: both read the install key, and the first start makes it.
    static (SecurePrefs, SecurePrefs) OpenStores(DeviceFolders folders) =>
        (SecurePrefs.InDataFolder(folders), SecurePrefs.InDataFolder(folders, fileName: LocalStorePendingFile));

    static (SecurePrefs Settings, SecurePrefs Pending) TakeStores(DeviceFolders folders, StoresAhead? ahead) =>
        ahead != null && ahead.DataPath == folders.DataPath ? ahead.Opening.GetAwaiter().GetResult() : OpenStores(folders);
}

/// <summary>The encrypted stores of one data folder, opening on workers while the window opens.</summary>
public sealed record StoresAhead(string DataPath, Task<(SecurePrefs Settings, SecurePrefs Pending)> Opening);
