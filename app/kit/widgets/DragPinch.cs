using Lumvex.Engine.Input;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Kit.Widgets;

/// <summary>Moving an element to follow a screen point: canvas elements through their parent's rect, scene objects through a camera.</summary>
internal static class ScreenMove
{
    public static Vector2 ScreenPosition(RectTransform rt, Camera? camera)
    {
        if (rt.IsInCanvas) return new Vector2(rt.Position.X, rt.Position.Y);
        var cam = camera ?? Camera.Main;
        if (cam == null) return new Vector2(float.NaN, float.NaN);
        var s = cam.WorldToScreenPoint(rt.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the element's pivot under the screen point; false when it could not.</summary>
    public static bool MoveTo(RectTransform rt, Vector2 screen, Camera? camera, string who)
    {
        if (rt.IsInCanvas)
        {
            // A canvas draws in screen pixels here, so no camera is involved.
            if (rt.Parent is not { } parent || !parent.ScreenPointToLocalPoint(screen, out var local)) return false;
            rt.LocalPosition = new Vector3(local.X, local.Y, rt.LocalPosition.Z);
            return true;
        }
        var cam = camera ?? Camera.Main;
        if (cam == null)
        {
            Log.Error($"{who} on '{rt.GameObject.PathName}' has no camera to move through");
            return false;
        }
        var depth = cam.WorldToScreenPoint(rt.Position).Z;
        rt.Position = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
        return true;
    }

    /// <summary>
    /// A filter of the component's own: a clone copies its fields by reference, and two stickers must not share
    /// their manually added fingers.
    /// </summary>
    public static FingerFilter Own(FingerFilter f) => new()
    {
        Mode = f.Mode,
        IgnoreStartedOverGui = f.IgnoreStartedOverGui,
        RequiredFingerCount = f.RequiredFingerCount,
        RequiredSelectable = f.RequiredSelectable,
    };

    /// <summary>The share of <paramref name="remaining"/> not yet applied after this frame.</summary>
    public static Vector3 Rest(Vector3 remaining, float dampening, float dt) =>
        remaining + (Vector3.Zero - remaining) * Math.Clamp(Gestures.DampenFactor(dampening, dt), 0, 1);
}

/// <summary>What the drag and pinch share: the fingers their filter selects and the camera they move through.</summary>
public abstract class FingerMover : Component
{
    public FingerFilter Use = new();
    public Camera? Camera;

    protected override void Awake()
    {
        Use = ScreenMove.Own(Use);
        Use.UpdateRequiredSelectable(GameObject);
    }

    public void AddFinger(Finger f) => Use.AddFinger(f);
    public void RemoveFinger(Finger f) => Use.RemoveFinger(f);
    public void RemoveAllFingers() => Use.RemoveAllFingers();
}

/// <summary>Drag to move: the element follows the fingers its filter selects, with optional dampening and inertia.</summary>
public class DragTranslate : FingerMover
{
    public float Dampening = -1;
    public float Inertia;
    public Vector3 remainingTranslation;

    protected override void Update()
    {
        var input = Engine.FindSystem<InputSystem>();
        if (input == null) return;
        var rt = Rect;
        var old = rt.LocalPosition;
        var fingers = Use.GetFingers(input.Gestures);
        var d = Gestures.GetScreenDelta(fingers);
        if (d != Vector2.Zero) Translate(d);
        remainingTranslation += rt.LocalPosition - old;
        var rest = ScreenMove.Rest(remainingTranslation, Dampening, Engine.Time.DeltaTime);
        rt.LocalPosition = old + remainingTranslation - rest;
        if (fingers.Count == 0 && Inertia > 0 && Dampening > 0)
            rest += (remainingTranslation - rest) * Math.Clamp(Inertia, 0, 1);
        remainingTranslation = rest;
    }

    void Translate(Vector2 screenDelta)
    {
        var s = ScreenMove.ScreenPosition(Rect, Camera);
        if (float.IsNaN(s.X)) { ScreenMove.MoveTo(Rect, s, Camera, nameof(DragTranslate)); return; }
        ScreenMove.MoveTo(Rect, s + screenDelta, Camera, nameof(DragTranslate));
    }
}

/// <summary>Pinch to scale within <see cref="MinScale"/>..<see cref="MaxScale"/>, optionally about the pinch centre.</summary>
public class PinchScale : FingerMover
{
    public bool Relative;
    public float Sensitivity = 1;
    public float Dampening = -1;
    public Vector3 remainingScale;
    public Vector3 MinScale = new(0.5f, 0.5f, 0.5f);
    public Vector3 MaxScale = new(3, 3, 3);

    protected override void Update()
    {
        var input = Engine.FindSystem<InputSystem>();
        if (input == null) return;
        var rt = Rect;
        var old = rt.LocalPosition;
        var fingers = Use.GetFingers(input.Gestures);
        var ratio = input.Gestures.GetPinchRatio(fingers);
        if (ratio != 1)
        {
            ratio = MathF.Pow(ratio, Sensitivity);
            if (Relative && rt.LocalScale.X < MaxScale.X)
            {
                var centre = Gestures.GetScreenCenter(fingers);
                if (rt.IsInCanvas) TranslateUI(ratio, centre);
                else Translate(ratio, centre);
            }
            rt.LocalScale = Vector3.Clamp(rt.LocalScale * ratio, MinScale, MaxScale);
            remainingScale += rt.LocalPosition - old;
        }
        var rest = ScreenMove.Rest(remainingScale, Dampening, Engine.Time.DeltaTime);
        rt.LocalPosition = old + remainingScale - rest;
        remainingScale = rest;
    }

    protected virtual void TranslateUI(float pinchScale, Vector2 pinchScreenCenter) => MoveAbout(pinchScale, pinchScreenCenter);

    protected virtual void Translate(float pinchScale, Vector2 screenCenter) => MoveAbout(pinchScale, screenCenter);

    void MoveAbout(float ratio, Vector2 centre)
    {
        var s = ScreenMove.ScreenPosition(Rect, Camera);
        var to = float.IsNaN(s.X) ? s : centre + (s - centre) * ratio;
        ScreenMove.MoveTo(Rect, to, Camera, nameof(PinchScale));
    }
}

/// <summary>Twist to rotate: the element turns by the fingers' twist around its own pivot.</summary>
public class TwistRotate : FingerMover
{
    protected override void Update()
    {
        var input = Engine.FindSystem<InputSystem>();
        if (input == null) return;
        var degrees = Gestures.GetTwistDegrees(Use.GetFingers(input.Gestures));
        if (degrees != 0) Rect.LocalRotation += degrees;
    }
}
