/*
 * Builds the table that ties command-line option names to the demo scenes. An entry holds the
 * option, a hint for its argument, a help text and, for most, a handler that receives the start
 * context with the engine, the arguments and the data folder. A handler that shows a scene of its
 * own registers it with the engine, loads it by name and returns true. The studio and post preview
 * handlers only install something that acts later, and return false. The portal and room deck
 * entries hand over to methods of PortalDemo instead of a lambda written here.
 */
using Lumvex.App.Demos.Gallery;

namespace Lumvex.App.Demos;

/// <summary>The demos, the gallery and the diagnostic scene, as entries of the app's option table: shortcuts for stories and screenshots.</summary>
public static class DemoOptions
{
    /// <summary>
    /// The --creator and --open entries have no handler: they only document arguments that go with
    /// ItemsDemo.Option, whose handler passes s.Args on to the scene. Handlers run when their
    /// option is picked, not when this array is built.
    /// </summary>
    public static readonly AppOption[] All =
    [
        new(PortalDemo.PortalOption, "", "signs a guest in and opens \"04 Portal\": the banner strip, popular worlds, \"Create World\" and \"Town Management\"", PortalDemo.StartPortal),
        new(PortalDemo.RoomDeckOption, "", "steps a deck of three sample rooms", PortalDemo.StartRoomDeck),
        new("--gallery", "[touch|brands|parts]", "the widget gallery, the kit's cards a scroll below its first screen (touch: its page of touch, scroll and motion widgets; brands: the brand and shop lists; parts: the feature parts no screen places)", s =>
        {
            GalleryScene.Register(s.Engine);
            // PageFor turns the arguments into the name of the page to load, so Register has to
            // come first or that name would be unknown to the engine.
            s.Engine.Scenes.LoadNow(GalleryScene.PageFor(s.Args));
            return true;
        }),
        new(ShellDemo.Option, "[sheet|ok|weburl|webview|busy|drawing|notices|world|result-n|result-r|result-sr|acorns]",
            "the screen and dialog stacks; drawing: the desktop drawing tool over an item editor; notices: \"Notice View\" paged " +
            "from the service; world: signs in, fetches the start notices and goes to \"05 World\", which shows them; " +
            "result-n, -r, -sr: the gacha result dialogs; acorns: the acorn dialogs", s =>
        {
            // The arguments go in at registration, because LoadNow gets the same scene name
            // whichever bracketed word was given.
            ShellDemo.Register(s.Engine, s.Args);
            s.Engine.Scenes.LoadNow(ShellDemo.SceneName);
            return true;
        }),
        new(ListsDemo.Option, "", "the posts board paged from the service the gateway names, with tabs for the timeline in two columns and the market", s =>
        {
            ListsDemo.Register(s.Engine);
            s.Engine.Scenes.LoadNow(ListsDemo.SceneName);
            return true;
        }),
        new(ItemsDemo.Option, "", "a creator's item pages, the wardrobe and the naming dialog", s =>
        {
            ItemsDemo.Register(s.Engine, s.Args);
            s.Engine.Scenes.LoadNow(ItemsDemo.SceneName);
            return true;
        }),
        new("--creator", "MID|self", "with " + ItemsDemo.Option + ": whose item sets show (default " + ItemsDemo.DefaultCreator + ")"),
        new("--open", "ID", "with " + ItemsDemo.Option + ": the set whose page opens once the creations show"),
        new(AvatarDemo.Option, "", "the chosen model of a guest in its room, dressed and with a sticker on, and its three snapshot pictures", s =>
        {
            AvatarDemo.Register(s.Engine);
            s.Engine.Scenes.LoadNow(AvatarDemo.SceneName);
            return true;
        }),
        new(InventoryDemo.Option, "", "the wardrobe of a guest's chosen model: tabs and rings, dressing with undo and redo, saving", s =>
        {
            InventoryDemo.Register(s.Engine);
            s.Engine.Scenes.LoadNow(InventoryDemo.SceneName);
            return true;
        }),
        new(ModelsDemo.Option, "", "\"My Model View\" for a guest: switching, skin colours, the displayed model, new items and adding a model", s =>
        {
            ModelsDemo.Register(s.Engine);
            s.Engine.Scenes.LoadNow(ModelsDemo.SceneName);
            return true;
        }),
        new(MakingDemo.Option, "", "the item creator on a guest's tops: the desktop drawing tool, or the registration wizard from a picture " +
            "(the file picker lists LUMVEX_PICK_DIR and offers LUMVEX_EXPORT_DIR first for saving)", s =>
        {
            // The data folder also has to go in here, as LoadNow takes nothing but the scene name.
            MakingDemo.Register(s.Engine, s.DataDir);
            s.Engine.Scenes.LoadNow(MakingDemo.SceneName);
            return true;
        }),
        new(StudioDemo.Option, "", "once the home room is up, offers a studio to a user without one and shows the two pictures the app rendered and sent", s =>
        {
            // The template is registered before the demo is installed, so its path is already
            // known when the pictures come to be shown.
            s.Engine.Templates.Register(DialogStudioPictures.TemplatePath, DialogStudioPictures.BuildTemplate);
            StudioDemo.Install();
            // No scene was loaded here, so the answer is false, unlike in the entries that load
            // one; the demo waits for a home room that this handler does not bring up.
            return false;
        }),
        new(PostPreviewDemo.Option, "", "once the home room is up, opens \"Post Preview\" with a text, as the board's write screen would", s =>
        {
            PostPreviewDemo.Install();
            return false;
        }),
        new(DiagnosticsScene.Option, "", "the diagnostic scene", s =>
        {
            DiagnosticsScene.Register(s.Engine);
            s.Engine.Scenes.LoadNow(DiagnosticsScene.SceneName);
            return true;
        }),
    ];
}
