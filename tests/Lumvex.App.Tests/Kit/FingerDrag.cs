using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Kit;

/// <summary>A finger through the engine's input: pressed, moved a step a frame, lifted, as a user's would be.</summary>
internal static class FingerDrag
{
    /// <summary>The scripted source the engine reads from now on.</summary>
    public static ScriptedInputSource Put(HeadlessHost host)
    {
        var finger = new ScriptedInputSource();
        host.Engine.GetSystem<InputSystem>().Source = finger;
        return finger;
    }

    /// <summary>The centre of an object, in screen pixels.</summary>
    public static Vector2 At(GameObject go)
    {
        var b = go.Rect.WorldBounds;
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and lifts.</summary>
    public static void Drag(HeadlessHost host, ScriptedInputSource finger, Vector2 from, Vector2 to, int steps = 8, bool lift = true)
    {
        finger.Press(from);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            finger.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        if (!lift) return;
        finger.Release();
        host.Step();
    }

    /// <summary>What a hit test at the point meets, by its path, for a failure's message.</summary>
    public static string HitAt(HeadlessHost host, Vector2 at) =>
        host.Engine.GetSystem<UiSystem>().Raycast(at)?.GameObject.PathName ?? "nothing";

    /// <summary>Whether a hit test at the point reaches <paramref name="go"/> or one of its children.</summary>
    public static bool Reaches(HeadlessHost host, Vector2 at, GameObject go)
    {
        var hit = host.Engine.GetSystem<UiSystem>().Raycast(at);
        return hit != null && hit.GameObject.PathName.StartsWith(go.PathName, StringComparison.Ordinal);
    }
}
