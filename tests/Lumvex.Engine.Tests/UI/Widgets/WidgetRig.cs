using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Tests.UI;

namespace Lumvex.Engine.Tests.UI.Widgets;

/// <summary>A canvas at scale 1 (screen pixels are canvas units) with a scripted pointer, stepped at 1/60 s.</summary>
internal sealed class WidgetRig : IDisposable
{
    public readonly UiRig Ui = new();
    public readonly ScriptedInputSource Src = new();
    public readonly InputSystem Input;

    public WidgetRig()
    {
        Input = Ui.Engine.GetSystem<InputSystem>();
        Input.Source = Src;
    }

    public GameObject Root => Ui.CanvasObject;
    public void Step(int n = 1) => Ui.Host.Step(n);

    public static Vector2 Center(GameObject go) => go.Rect.WorldBounds.Center;

    public void Click(Vector2 p)
    {
        Src.Press(p);
        Step();
        Src.Release();
        Step();
    }

    public void Click(GameObject go) => Click(Center(go));

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> over <paramref name="frames"/> frames, and releases unless told not to.</summary>
    public void Drag(Vector2 from, Vector2 by, int frames, bool release = true)
    {
        Src.Press(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Src.MoveTo(from + by * (i / (float)frames));
            Step();
        }
        if (release)
        {
            Src.Release();
            Step();
        }
    }

    public void Dispose() => Ui.Dispose();
}
