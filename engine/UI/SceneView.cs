namespace Lumvex.Engine.UI;

/// <summary>
/// How scene space (100 pixels per unit, y up) maps to the screen when no camera says otherwise:
/// the scene origin at the screen's centre. Cameras replace it through <see cref="UiSystem.SceneToScreen"/>.
/// </summary>
public static class SceneView
{
    public const float PixelsPerUnit = 100f;

    public static Matrix4x4 DefaultSceneToScreen(Vector2 screen) =>
        Matrix4x4.CreateScale(PixelsPerUnit, PixelsPerUnit, 1) * Matrix4x4.CreateTranslation(screen.X / 2, screen.Y / 2, 0);

    public static Matrix4x4 SceneToScreen(Engine engine) =>
        engine.FindSystem<UiSystem>()?.SceneToScreen ?? DefaultSceneToScreen(engine.ScreenSize);
}
