using System.Diagnostics;

namespace Lumvex.App.Tests.Stories;

/// <summary>
/// An X server of its own (Xvfb) for one app run: the server picks a free display number itself, so any number
/// of them start side by side without racing for one.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    readonly Process server;

    XDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    public static bool Available() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));

    public static async Task<XDisplay> StartAsync(string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _ = p.StandardError.ReadToEndAsync();
        // The number comes once the server takes connections; on a busy machine a start can take a while.
        string? line;
        try { line = await p.StandardOutput.ReadLineAsync().WaitAsync(Lumvex.TestSupport.Waits.Limit * 2); }
        catch (TimeoutException) { line = "no number in 120 s"; }
        if (!int.TryParse(line, out var n))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            throw new InvalidOperationException($"Xvfb gave no display number ({line ?? "it ended"})");
        }
        return new XDisplay(p, ":" + n);
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
