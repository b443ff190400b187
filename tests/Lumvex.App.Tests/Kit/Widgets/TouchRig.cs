using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Kit.Widgets;

/// <summary>A 750 x 1334 screen whose canvas is at scale 1, a scripted finger and 60 frames a second.</summary>
public abstract class TouchRig : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly HeadlessHost host = new(screenSize: new Vector2(750, 1334));
    protected readonly ScriptedInputSource src = new();
    protected readonly GameObject root;

    protected TouchRig()
    {
        host.Engine.GetSystem<InputSystem>().Source = src;
        root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
    }

    protected Engine.Engine Engine => host.Engine;

    protected void Step(int frames = 1) => host.Step(frames);

    protected void StepSeconds(float seconds) => host.Step((int)MathF.Ceiling(seconds / Frame - 0.001f));

    /// <summary>A rect of <paramref name="size"/> centred at <paramref name="at"/> of its parent's centre.</summary>
    protected static GameObject Box(string name, GameObject parent, Vector2 at, Vector2 size, bool touches = false)
    {
        var go = new GameObject(name, parent);
        go.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        go.Rect.AnchoredPosition = at;
        go.Rect.SizeDelta = size;
        if (touches) go.AddComponent<Image>().Color = Color.White;
        return go;
    }

    /// <summary>Screen point of a rect's centre.</summary>
    protected static Vector2 Centre(GameObject go) => go.Rect.WorldBounds.Center;

    /// <summary>Presses at <paramref name="from"/>, then moves by each step, one frame each.</summary>
    protected void Press(Vector2 from)
    {
        src.Press(from);
        Step();
    }

    protected void MoveBy(Vector2 by, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            src.MoveTo(src.PointerPosition + by);
            Step();
        }
    }

    protected void Release()
    {
        src.Release();
        Step();
    }

    /// <summary>Holds Control with the pointer at <paramref name="at"/>: two simulated fingers; each notch spreads them.</summary>
    protected void Pinch(Vector2 at, params int[] notches)
    {
        src.MoveTo(at);
        src.Modifiers = KeyModifiers.Control;
        Step();
        foreach (var n in notches)
        {
            src.Scroll(n);
            Step();
        }
    }

    protected void EndPinch()
    {
        src.Modifiers = KeyModifiers.None;
        Step();
    }

    public virtual void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
