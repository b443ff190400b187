using Lumvex.Engine.Input;

namespace Lumvex.App.Shell.Screens;

/// <summary>
/// A screen's hold on the app-wide swipe and finger events: taken when it comes to the front, let go when it goes
/// back or away, so a screen under another never answers the fingers.
/// </summary>
public sealed class FingerEvents
{
    Gestures? gestures;
    Action<SwipeGesture>? swiped;
    Action<Finger>? update;

    public void Take(Engine.Engine engine, Action<SwipeGesture> onSwipe, Action<Finger> onFinger)
    {
        Release();
        gestures = engine.FindSystem<InputSystem>()?.Gestures;
        if (gestures == null) return;
        swiped = onSwipe;
        update = onFinger;
        gestures.Swiped += swiped;
        gestures.FingerUpdate += update;
    }

    public void Release()
    {
        if (gestures == null) return;
        gestures.Swiped -= swiped;
        gestures.FingerUpdate -= update;
        gestures = null;
    }
}
