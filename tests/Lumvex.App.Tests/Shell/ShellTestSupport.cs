using Lumvex.App.Kit;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;

namespace Lumvex.App.Tests.Shell;

/// <summary>A headless engine with the shell's templates, stepped at 60 frames a second.</summary>
public abstract class ShellTest : IDisposable
{
    public const float Frame = 1f / 60f;

    protected readonly HeadlessHost host;
    protected bool backKey;

    protected ShellTest()
    {
        host = new HeadlessHost();
        host.FrameTime = Frame;
        ShellTemplates.Register(host.Engine);
        ShellHooks.Of(host.Engine).BackKeyDown = () => backKey;
        new GameObject("App").AddComponent<Lumvex.App.Shell.Screens.BackKeyPass>();
    }

    protected Engine.Engine Engine => host.Engine;

    protected void Step(int frames = 1) => host.Step(frames);

    /// <summary>Steps whole frames covering <paramref name="seconds"/>.</summary>
    protected void StepSeconds(float seconds) => host.Step((int)MathF.Round(seconds / Frame));

    /// <summary>Frames stepped until the condition held (fails past the limit).</summary>
    protected int FramesUntil(Func<bool> condition, int max = 600)
    {
        for (var i = 0; i <= max; i++)
        {
            if (condition()) return i;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"condition did not hold within {max} frames");
    }

    /// <summary>One frame in which the device back key went down.</summary>
    protected void PressBack()
    {
        backKey = true;
        Step();
        backKey = false;
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
