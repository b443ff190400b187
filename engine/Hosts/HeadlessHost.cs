using Lumvex.Engine.Hosts.Stories;
using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.Hosts;

/// <summary>Runs the frame loop with no window and no drawing; tests step it frame by frame.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HostOptions? options = null, Vector2? screenSize = null)
    {
        Options = options ?? new HostOptions();
        var area = PhoneShape.Fit(Options.WindowWidth, Options.WindowHeight, Options.PhoneShaped);
        Engine = new Engine { ScreenSize = screenSize ?? new Vector2(area.Width, area.Height), Windowless = true };
        Renderer = new NullRenderer(Engine.ScreenSize);
        if (Options.Story != null)
        {
            Story = new StoryRunner(Options.Story) { ShotsDir = Options.ShotsDir, KeepOpen = Options.Frames > 0 };
            Engine.AddSystem(Story);
        }
    }

    /// <summary>The story being played (<c>--input-script</c>), if any.</summary>
    public StoryRunner? Story { get; }
    /// <summary>0, or 1 when the story failed or did not finish.</summary>
    public int ExitCode => Story?.ExitCode ?? 0;

    public Engine Engine { get; }
    public HostOptions Options { get; }
    public IRenderer Renderer { get; set; }
    public float FrameTime { get; set; } = 1f / 60f;

    public void Step(int frames = 1, float? frameTime = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(frameTime ?? FrameTime, Renderer);
            // Nothing is drawn here, so there is no picture to write.
            if (Story != null)
                foreach (var path in Story.TakeShots()) Log.Warning($"no shot without a window: {path}");
        }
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
        var pace = Story != null ? TimeSpan.FromSeconds(FrameTime) : TimeSpan.Zero;
        while (!Engine.QuitRequested && (Options.Frames <= 0 || frame < Options.Frames))
        {
            var start = DateTime.UtcNow;
            Step();
            frame++;
            // A story waits on real replies: frames keep real time so its waits mean seconds.
            var left = pace - (DateTime.UtcNow - start);
            if (left > TimeSpan.Zero) Thread.Sleep(left);
        }
        Story?.RunEnded();
    }

    public void Dispose() => Engine.Dispose();
}
