/*
 * Registers a scene that signs in, fills the world's user data by a chain of requests and then
 * opens the model screen. The director's Start builds a plain page with a button and fades out
 * before sign-in; Load runs on success and ends in Open, while Fail fades back in and shows a
 * toast. The button calls the same Open, so the screen can be opened again from the page.
 */
using Lumvex.App.Avatar.Models;
using Lumvex.App.Avatar;

namespace Lumvex.App.Demos;

/// <summary>
/// The models screen on its own (option --demo-models): signs a guest in, reads what the world knows of the
/// user (displayed model, its wearing list, whether the third model is owned) and opens "My Model View".
/// </summary>
public static class ModelsDemo
{
    public const string Option = "--demo-models";
    public const string SceneName = "Models Demo";

    public static void Register(Engine.Engine engine) =>
        engine.Scenes.Register(SceneName, _ => new GameObject("Models Demo").AddComponent<ModelsDemoDirector>());
}

internal sealed class ModelsDemoDirector : Component
{
    protected override void Start()
    {
        DemoSignIn.PrepareApp(this);
        if (Shell.AppState.Of(Engine).canvasSize == Vector2.Zero) Shell.AppState.Of(Engine).canvasSize = Canvas.CanvasSizeFor(Engine.ScreenSize);
        GameObject.AddComponent<BackKeyPass>();
        Engine.Templates.Instantiate(Snapshot.TemplatePath);
        // One below the screens' order keeps this page underneath the screen that Open pushes.
        var root = Look.CanvasRoot("Demo Canvas", Look.ScreensOrder - 1);
        var page = Look.Fill(root, "Background");
        Look.Box(page, Look.Background);
        var open = Look.PillButton(page, "Open", "My models", true, Open);
        Look.Place(open.GameObject, Anchor.Centre, Vector2.Zero, new Vector2(420, Look.ButtonHeight));
        Fader.FadeOut(Engine, 0.01f);
        DemoSignIn.Run(this, Load, Fail);
    }

    void Fail(string? error)
    {
        Log.Warning("models demo: " + error);
        Fader.FadeIn(Engine, 0.3f);
        ToastManager.MakeToast(Engine, error ?? "The service did not answer.");
    }

    /// <summary>
    /// Runs the requests strictly one after another, each started from the previous success
    /// callback, because the wearing request needs the model id from the choice reply. Open comes
    /// last, once model id, wearing list and ownership are stored. A failure at any step goes to
    /// Fail and stops the chain; values stored by then remain.
    /// </summary>
    void Load()
    {
        StartTask(new ReqGetCategory().Post<ResGetCategory>(_ =>
            StartTask(new ReqGetInfo().Post<ResGetInfo>(info =>
            {
                info.ApplyAtStartUp();
                var world = World.Of(Engine);
                StartTask(new ReqGetChoiceModel().Post<ResGetChoiceModel>(choice =>
                {
                    world.user.modelId = choice.modelId;
                    StartTask(new ReqGetWearing { hostMid = world.user.mid, modelId = choice.modelId }.Post<ResGetWearing>(worn =>
                    {
                        world.user.wearingList = worn.wearingList;
                        StartTask(new ReqHaveModel { modelId = World.NewModelId }.Post<ResHaveModel>(has =>
                        {
                            world.doHaveANewModel = has.result;
                            Log.Info("models demo: signed in");
                            Open();
                        }, Fail));
                    }, Fail));
                }, Fail));
            }, Fail)), Fail));
    }

    void Open() => Fader.FadeOut(Engine, 0.3f, () => MyModelActivity.Key.Push());
}
