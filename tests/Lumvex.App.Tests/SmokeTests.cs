/*
 * Runs the built program in its own process with a temporary data folder and a scripted story,
 * then judges it by exit code and log.
 */
using System.Diagnostics;

namespace Lumvex.App.Tests;

/// <summary>The built app, started as a user starts it but headless, reaches its first scene.</summary>
public class SmokeTests
{
    [Fact]
    public void The_app_boots_to_the_logo_headless()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var story = Path.Combine(dir, "logo.story");
            // The story waits for the logo scene, runs five frames and quits; its own timeout ends
            // a boot that hangs.
            File.WriteAllText(story, "timeout 20\nwait-scene 01 Logo\nframes 5\nquit\n");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // No service answers at the gateway: the logo comes before any call does.
            foreach (var a in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Lumvex.dll"), "--headless", "--data-dir", Path.Combine(dir, "data"),
                "--gateway", "http://127.0.0.1:9/gateway_config.json", "--input-script", story,
            }) psi.ArgumentList.Add(a);
            // Without these variables the child finds no display, so a boot that needs a window
            // fails here.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            // Both streams are drained while the process runs; a full pipe would otherwise block
            // it and the wait would never end.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            // The whole process tree is killed on overrun, so no child keeps the folder or pipes
            // open.
            if (!p.WaitForExit(Lumvex.TestSupport.Waits.Limit * 1.5)) p.Kill(true);
            p.WaitForExit();
            var log = output.Result + err.Result;
            Assert.True(p.ExitCode == 0 && log.Contains("story passed"), $"exit {p.ExitCode}:\n{(log.Length > 3000 ? log[^3000..] : log)}");
            Assert.DoesNotContain("[Fatal]", log);
            Assert.DoesNotContain("fatal", log);
        }
        finally
        {
            // A file still in use must not replace the test's own result.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
