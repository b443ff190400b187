using Lumvex.Engine.Input;

namespace Lumvex.App.Kit;

/// <summary>A screen's swipe and finger handlers on the engine's gesture layer, hooked on while the screen is in
/// front and off when it leaves. Holding the layer it hooked is what keeps a second hook-on from doubling them.</summary>
public sealed class GestureHooks(Action<SwipeGesture> swiped, Action<Finger> fingerUpdate)
{
    Gestures? hooked;

    public void Listen(Lumvex.Engine.Engine engine, bool on)
    {
        if (on == (hooked != null)) return;
        if (on)
        {
            hooked = engine.FindSystem<InputSystem>()?.Gestures;
            if (hooked == null) return;
            hooked.Swiped += swiped;
            hooked.FingerUpdate += fingerUpdate;
        }
        else
        {
            hooked!.Swiped -= swiped;
            hooked.FingerUpdate -= fingerUpdate;
            hooked = null;
        }
    }
}
