using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Shell.Screens;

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
        t.Register(ActivityManager.ScreenPrefix + CodiShareActivity.ScreenName, CodiShareActivity.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + CodiDownloadActivity.ScreenName, CodiDownloadActivity.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + ItemShareActivity.ScreenName, ItemShareActivity.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + PhotoActivity.ScreenName, PhotoActivity.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + MyOutfitDiaryActivity.ScreenName, MyOutfitDiaryActivity.BuildTemplate);
        InventoryActivity.SnapshotFlow = (host, model, done) => new SnapshotHelper { runner = host, model = model }.Action(done);
    }

    /// <summary>The share stages beside the snapshot rig of a scene; they keep themselves across scene loads.</summary>
    public static void AddStages(Engine.Engine engine)
    {
        foreach (var path in new[] { CodiStage.TemplatePath, ItemStage.TemplatePath })
            if (engine.Templates.Has(path)) engine.Templates.Instantiate(path);
    }
}
