using System.Numerics;

namespace Lumvex.Engine;

/// <summary>Runs the frame loop with no window and no drawing; tests step it frame by frame.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HostOptions? options = null, Vector2? screenSize = null)
    {
        Options = options ?? new HostOptions();
        Engine = new Engine { ScreenSize = screenSize ?? new Vector2(Options.WindowWidth, Options.WindowHeight) };
        Renderer = new NullRenderer(Engine.ScreenSize);
    }

    public Engine Engine { get; }
    public HostOptions Options { get; }
    public IRenderer Renderer { get; set; }
    public float FrameTime { get; set; } = 1f / 60f;

    public void Step(int frames = 1, float? frameTime = null)
    {
        for (var i = 0; i < frames; i++) Engine.Step(frameTime ?? FrameTime, Renderer);
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float? frameTime = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, frameTime);
        }
        return condition();
    }

    /// <summary>Steps until the condition holds, sleeping briefly between frames so real I/O can finish.</summary>
    public bool StepUntilRealtime(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs until quit or the frame limit.</summary>
    public void Run()
    {
        var frame = 0;
        while (!Engine.QuitRequested && (Options.Frames <= 0 || frame < Options.Frames))
        {
            Step();
            frame++;
        }
    }

    public void Dispose() => Engine.Dispose();
}
