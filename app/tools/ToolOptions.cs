/*
 * Offers the operator's tools as option table entries, each with its option, argument form, help
 * text and start handler. A handler registers a scene, loads it at once and returns true. The work
 * itself is done by components inside that scene.
 */
namespace Lumvex.App.Tools;

/// <summary>The operator's tools, as entries of the app's option table.</summary>
public static class ToolOptions
{
    public const string RenameScene = "File Rename";

    public static readonly AppOption[] All =
    [
        new(PhotoToolScene.Option, "snap|item|studio|building",
            "(operator tool) writes the service's pictures into <data>/../photo/<host>/<kind>/<bucket>/<id>.png, signed in with " +
            "LUMVEX_TOOL_EMAIL and LUMVEX_TOOL_PASSWORD (or \"tool_email\" and \"tool_password\" in config.json of the data folder)", s =>
        {
            // Registration comes first because the load finds the scene by name.
            PhotoToolScene.Register(s.Engine, PhotoToolScene.KindFrom(s.Args));
            s.Engine.Scenes.LoadNow(PhotoToolScene.SceneName);
            return true;
        }),
        new(FileRename.Option, "FOLDER", "(operator tool) renames pictures from the tab-separated pairs of src.txt", StartRename),
    ];

    static bool StartRename(OptionStart s)
    {
        var at = s.Args.ToList().IndexOf(FileRename.Option);
        // With no word after the option the folder is empty: "--x" alone gives "", "--x pics"
        // gives "pics", where --x stands for the option.
        var folder = at + 1 < s.Args.Count ? s.Args[at + 1] : "";
        s.Engine.Scenes.Register(RenameScene, _ =>
        {
            new GameObject("File Rename").AddComponent<FileRename>(f => { f.path = folder; f.run = true; });
            new GameObject("Quit").AddComponent<QuitAfterStart>();
        });
        s.Engine.Scenes.LoadNow(RenameScene);
        return true;
    }
}

/// <summary>Ends the run once the scene's start steps have run.</summary>
internal sealed class QuitAfterStart : Component
{
    protected override void Update() => Engine.Quit();
}

