using Lumvex.App.Shell.Bridge;

namespace Lumvex.App.Shell.Screens;

/// <summary>The device back key: the top dialog first, else the top screen, through its exit check.</summary>
public static class BackKey
{
    /// <summary>Run by the app object every frame.</summary>
    public static void Update(Lumvex.Engine.Engine engine)
    {
        if (ShellHooks.Of(engine).BackKeyDown()) Press(engine);
    }

    /// <summary>What one press of the back key does.</summary>
    public static void Press(Lumvex.Engine.Engine engine)
    {
        // A native screen over the app (the drawing tool) has the key first, as on the phone.
        if (NativeBridge.TakeBackKey(engine)) return;
        if (DialogManager.OnBackPressed(engine)) return;
        // As the title bar's back button: a screen holding unsaved work asks first, so the key never loses it.
        if (ActivityManager.Count(engine) > 0) ActivityManager.Of(engine).OnClickBack();
    }
}

/// <summary>Runs the back-key rule every frame, for scenes that have no app object running it.</summary>
public sealed class BackKeyPass : Lumvex.Engine.Core.Component
{
    protected override void Update() => BackKey.Update(Engine);
}
