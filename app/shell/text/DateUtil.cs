using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Text;

/// <summary>
/// Time texts from the service's Unix seconds: dates on the UTC clock, and short elapsed and remaining texts
/// measured against the device clock (not the server clock).
/// </summary>
public static class DateUtil
{
    const long Minute = 60, Hour = 3600, Day = 86400;

    /// <summary>The device clock's current UTC time in whole Unix seconds.</summary>
    public static long GetTimestamp() =>
        (long)Math.Floor((Device.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>1970-01-01 00:00:00 plus <paramref name="time"/> seconds, with no time-zone conversion.</summary>
    public static DateTime ToDateTime(long time) => DateTime.UnixEpoch.AddSeconds(time);

    /// <summary>"yyyy/MM/dd tt hh:mm" of the UTC clock, with the current culture's morning or afternoon designator.</summary>
    public static string ToDataString(long time)
    {
        var culture = CultureInfo.CurrentCulture;
        // "/" and ":" are literal here: some cultures swap in their own separators for them.
        return ToDateTime(time).ToString("yyyy'/'MM'/'dd tt hh':'mm", culture);
    }

    /// <summary>How long ago <paramref name="time"/> was ("5m ago").</summary>
    public static string ToAgoString(long time) =>
        Format(GetTimestamp() - time, "common.secondago", "common.minuteago", "common.hourago", "common.dayago");

    /// <summary>
    /// How long until <paramref name="time"/> ("5m left"), rounded up: what is left is never under-told, so a
    /// 30-day sale reads "30d left" through its first day on every screen, and 59m 30s reads "1h left".
    /// </summary>
    public static string ToAfterString(long time)
    {
        var d = Math.Max(0, time - GetTimestamp());
        if (d < Minute) return StringManager.GetStringFormat("common.secondafter", d);
        var minutes = (d + Minute - 1) / Minute;
        if (minutes < 60) return StringManager.GetStringFormat("common.minuteafter", minutes);
        var hours = (d + Hour - 1) / Hour;
        if (hours < 24) return StringManager.GetStringFormat("common.hourafter", hours);
        return StringManager.GetStringFormat("common.dayafter", (d + Day - 1) / Day);
    }

    static string Format(long d, string seconds, string minutes, string hours, string days)
    {
        // Device clocks run behind the service's at times; a time "ahead" reads as just now, never a negative count.
        if (d < 0) d = 0;
        if (d < Minute) return StringManager.GetStringFormat(seconds, d);
        if (d < Hour) return StringManager.GetStringFormat(minutes, d / Minute);
        if (d < Day) return StringManager.GetStringFormat(hours, d / Hour);
        return StringManager.GetStringFormat(days, d / Day);
    }
}
