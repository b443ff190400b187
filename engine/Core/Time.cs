namespace Lumvex.Engine.Core;

/// <summary>Frame time of one engine.</summary>
public sealed class TimeState
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int MaxFixedStepsPerFrame { get; set; } = 10;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float dt)
    {
        if (dt < 0) dt = 0;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        UnscaledTime += dt;
        FrameCount++;
    }
}

/// <summary>The calling thread's engine time, for component code.</summary>
public static class Time
{
    static TimeState S => Engine.Current.Time;
    /// <summary>The frame's duration, or the fixed step's inside a fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float TimeSinceStart => (float)S.Time;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static int FrameCount => S.FrameCount;
}
