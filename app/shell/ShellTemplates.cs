using Lumvex.Engine.Input;

namespace Lumvex.App.Shell;

/// <summary>
/// Registers the templates of the overlays, the dialog stack and the screen stack, and hands the app object
/// the back-key rule and the dialogs the screen's swipes.
/// </summary>
public static class ShellTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var hooks = engine.GetSystem<AppState>().Part<AppHooks>();
        hooks.BackKey -= BackKey.Press;
        hooks.BackKey += BackKey.Press;
        var gestures = engine.GetSystem<InputSystem>().Gestures;
        var seams = ShellHooks.Of(engine);
        gestures.Swiped += s => seams.RaiseSwipe(s.ScreenDelta);

        var t = engine.Templates;
        t.Register(PoolManager.TemplatePath, PoolManager.BuildTemplate);
        t.Register(PoolManager.PoolTemplatePath, PoolManager.BuildPoolTemplate);
        t.Register(ToastManager.TemplatePath, ToastManager.BuildTemplate);
        t.Register(ToastManager.ToastTemplatePath, Toast.BuildTemplate);
        t.Register(Loader.TemplatePath, Loader.BuildTemplate);
        t.Register(Fader.TemplatePath, Fader.BuildTemplate);

        t.Register(DialogManager.TemplatePath, DialogManager.BuildTemplate);
        t.Register(DialogOk.TemplatePath, DialogOk.BuildTemplate);
        t.Register(DialogOkCancel.TemplatePath, DialogOkCancel.BuildTemplate);
        t.Register(DialogOffScreen.TemplatePath, DialogOffScreen.BuildTemplate);
        t.Register(DialogWebUrl.TemplatePath, DialogWebUrl.BuildTemplate);
        t.Register(DialogWebview.TemplatePath, DialogWebview.BuildTemplate);

        t.Register(ActivityManager.TemplatePath, ActivityManager.BuildTemplate);

        t.Register(Text.GoogleTranslatorWithAuth.TemplatePath, Text.GoogleTranslatorWithAuth.BuildTemplate);
        t.Register(Web.Linker.TemplatePath, Web.Linker.BuildTemplate);
        // The desktop has no native drawing tool: the bridge reaches our stand-in.
        Bridge.Drawing.DrawToolActivity.Install(engine);
    }
}
