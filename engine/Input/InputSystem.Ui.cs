/*
 * Makes the UI raycast the default hit test.
 */
namespace Lumvex.Engine.Input;

public sealed partial class InputSystem
{
    /// <summary>
    /// A HitTester set before OnAdded is kept.
    /// </summary>
    partial void BindDefaultHitTester() =>
        HitTester ??= p => UI.UiSystem.For(Engine).Raycast(p)?.GameObject;
}
