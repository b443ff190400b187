namespace Lumvex.Engine.Platform;

/// <summary>The device's wall clocks; tests give a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    /// <summary>Local time of the device's time zone.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows what it is set to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utc, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }
    public TimeZoneInfo Zone { get; set; }
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone), DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}
