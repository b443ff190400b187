using System.Globalization;

namespace Lumvex.TestSupport;

/// <summary>
/// The wall-clock limit of every wait for an event in the tests. It only ends a wait that would otherwise hang, so a
/// slow machine raises it with LUMVEX_TEST_WAIT (whole seconds) rather than have tests fail by the clock.
/// </summary>
public static class Waits
{
    public const string Variable = "LUMVEX_TEST_WAIT";
    public const int DefaultSeconds = 60;

    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(Seconds(Environment.GetEnvironmentVariable(Variable)));

    /// <summary>The setting's seconds; anything but a positive whole number keeps the default.</summary>
    public static int Seconds(string? setting) =>
        int.TryParse(setting, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : DefaultSeconds;
}
