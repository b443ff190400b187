/*
 * Runs as one chain of callbacks: the scene's director prepares the app, signs in, makes sure the
 * categories are loaded, asks for the chosen model, fetches that model's data and pushes the
 * wardrobe screen. Each request starts in the success handler of the step before it, and a failure
 * at any step goes to Fail, which ends the chain.
 */
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;

namespace Lumvex.App.Demos;

/// <summary>
/// The wardrobe on its own (option --demo-inventory): signs a guest in (or the stored account), loads the item
/// tree and the chosen model, and opens "Inventory View" over a plain base screen.
/// </summary>
public static class InventoryDemo
{
    public const string Option = "--demo-inventory";
    public const string SceneName = "Inventory Demo";

    public static void Register(Engine.Engine engine) =>
        engine.Scenes.Register(SceneName, _ => new GameObject("Inventory Demo").AddComponent<InventoryDemoDirector>());
}

internal sealed class InventoryDemoDirector : Component
{
    protected override void Start()
    {
        DemoSignIn.PrepareApp(this);
        GameObject.AddComponent<BackKeyPass>();
        // Taken from the screen only while it is still zero, so a size set earlier is kept.
        if (Shell.AppState.Of(Engine).canvasSize == System.Numerics.Vector2.Zero) Shell.AppState.Of(Engine).canvasSize = Canvas.CanvasSizeFor(Engine.ScreenSize);
        _ = ActivityManager.Of(Engine);
        SignIn(Open);
    }

    void Fail(string? error)
    {
        Log.Warning("inventory demo: " + error);
        ToastManager.MakeToast(error ?? "The service did not answer.");
    }

    void SignIn(Action done) => DemoSignIn.Run(this, done, Fail);

    void Open()
    {
        if (CategoryManager.Of(Engine).GetCategories("").Length == 0)
        {
            // Open starts over after the reply and, with categories present, goes on to the model.
            StartTask(new ReqGetCategory().Post<ResGetCategory>(_ => Open(), Fail));
            return;
        }
        StartTask(new ReqGetChoiceModel().Post<ResGetChoiceModel>(res =>
        {
            World.Of(Engine).user.mid = Shell.AppState.Of(Engine).account.mid;
            World.Of(Engine).user.modelId = res.modelId;
            var model = MyModelManager.Of(Engine).GetModel(res.modelId);
            StartTask(new ReqGetModel { modelId = res.modelId }.Post<ResGetModel>(got =>
            {
                // Fills the same model object that is pushed below, so it has to come first.
                model.data = got.model.data;
                Log.Info("inventory demo: opening " + res.modelId);
                InventoryActivity.Key.Push(new() { Model = model });
            }, Fail));
        }, Fail));
    }
}
