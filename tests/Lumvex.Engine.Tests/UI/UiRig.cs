using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>A headless engine with one root canvas; the screen size sets the canvas scale.</summary>
public sealed class UiRig : IDisposable
{
    public UiRig(float screenW = 750, float screenH = 1334)
    {
        Host = new HeadlessHost(screenSize: new Vector2(screenW, screenH));
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui => UiSystem.For(Engine);

    /// <summary>A child rect placed by anchors, pivot, position and size.</summary>
    public static GameObject Node(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Rect.SetAnchors(anchorMin, anchorMax);
        go.Rect.Pivot = pivot;
        go.Rect.AnchoredPosition = pos;
        go.Rect.SizeDelta = size;
        return go;
    }

    /// <summary>A full-screen-canvas child with its lower-left corner at (x, y) in canvas units.</summary>
    public static GameObject Box(string name, GameObject parent, float x, float y, float w, float h) =>
        Node(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public void Dispose() => Host.Dispose();
}
