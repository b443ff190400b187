using Lumvex.App.Shell.Overlay;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Social;

/// <summary>A finger on a headless host: a tap presses and releases through the input system where a hit test finds its target.</summary>
internal sealed class FingerRig
{
    readonly HeadlessHost host;
    readonly ScriptedInputSource source = new();

    public FingerRig(HeadlessHost host)
    {
        this.host = host;
        host.Engine.GetSystem<InputSystem>().Source = source;
    }

    /// <summary>Taps the centre of <paramref name="target"/> once the veil is down; the hit test there must reach it.</summary>
    public void Tap(GameObject target)
    {
        Assert.True(host.StepUntilRealtime(() => !Loader.IsOn(host.Engine), Lumvex.TestSupport.Waits.Limit), "the veil stayed up");
        var at = target.Rect.WorldBounds.Center;
        var hit = host.Engine.GetSystem<UiSystem>().Raycast(at);
        Assert.True(hit != null && hit.GameObject.PathName.StartsWith(target.PathName, StringComparison.Ordinal),
            $"{target.PathName} at {at}: the finger finds {hit?.GameObject.PathName ?? "nothing"}");
        source.MoveTo(at);
        host.Step();
        source.Press();
        host.Step(2);
        source.Release();
        host.Step(2);
    }

    /// <summary>Types into the focused field and presses Enter.</summary>
    public void TypeAndEnter(string text)
    {
        source.Type(text);
        host.Step();
        source.Tap(Key.Enter);
        host.Step(2);
    }
}
