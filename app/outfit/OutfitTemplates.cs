/*
 * Maps template paths to their builder methods and hooks the outfit flows into the engine's doors.
 * `Register` prepares the backdrop art that the stage builders draw on, and adds `AddStages` to
 * the world rigs, which instantiates the two stages from the paths registered here.
 */
namespace Lumvex.App.Outfit;

/// <summary>Registers the snapshot dialog, the share stages and the share, photo and diary screens.</summary>
public static class OutfitTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        ShareStage.BackdropArt.Prepare();
        t.Register(DialogSnapshot.TemplatePath, DialogSnapshot.BuildTemplate);
        t.Register(CodiStage.TemplatePath, CodiStage.BuildTemplate);
        t.Register(ItemStage.TemplatePath, ItemStage.BuildTemplate);
        t.Register(CodiShareActivity.Key.TemplatePath, CodiShareActivity.BuildTemplate);
        t.Register(CodiDownloadActivity.Key.TemplatePath, CodiDownloadActivity.BuildTemplate);
        t.Register(ItemShareActivity.Key.TemplatePath, ItemShareActivity.BuildTemplate);
        t.Register(DialogItemShare.TemplatePath, DialogItemShare.BuildTemplate);
        t.Register(PhotoActivity.Key.TemplatePath, PhotoActivity.BuildTemplate);
        t.Register(MyOutfitDiaryActivity.Key.TemplatePath, MyOutfitDiaryActivity.BuildTemplate);
        ItemShareHandOver.Register(engine);
        ItemsetOutfitsHandOver.Register(engine);
        WorldRigs.Of(engine).Add += AddStages;
        // A new helper for each run keeps its runner and model apart from those of other runs.
        SnapshotFlowDoor.Of(engine).Flow = (host, model, done) => new SnapshotHelper { runner = host, model = model }.Action(done);
    }

    /// <summary>The share stages beside the snapshot rig of a scene; they keep themselves across scene loads.</summary>
    public static void AddStages(Engine.Engine engine)
    {
        // Running this again is harmless: a second copy fails `Claim` in `Awake` and destroys
        // itself, so the held stage stays.
        foreach (var path in new[] { CodiStage.TemplatePath, ItemStage.TemplatePath })
            if (engine.Templates.Has(path)) engine.Templates.Instantiate(path);
    }
}
