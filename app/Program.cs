/*
 * Turns the command line into one run of the app and its exit code. Options are parsed and checked
 * first, so a bad one ends the run with 2 before a folder or log exists. Both the headless and the
 * windowed path then build a host, let AppBoot.Register fill its engine and load the first scene,
 * and run it.
 */
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Sound;

namespace Lumvex.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartMarks.Begin();
        var at = StartMarks.Now;
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (AppOptions.Refusal(options.Extra) is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return AppOptions.UnknownExitCode;
        }
        StartMarks.Since(at, "options parsed and checked");
        // Every screen is laid out for a phone: a wider window shows it whole between bars.
        options.PhoneShaped = true;
        options.Backdrop = Look.Background;
        options.WindowTitle = "Lumvex";
        // An empty XDG_DATA_HOME counts as unset: with /data it gives /data/lumvex, otherwise
        // ~/.local/share/lumvex. Only the log and the option starts use this path; the stores'
        // folders are worked out from options.DataDir.
        var dataDir = options.DataDir ?? Path.Combine(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), App.FolderName);
        at = StartMarks.Now;
        Directory.CreateDirectory(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "logs", "lumvex.log"));
        StartMarks.Since(at, "options and the log file");
        var headless = options.Extra.Contains("--headless");
        FontLibrary.LoadAhead();
        if (!headless && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("Lumvex needs a display: run it under a desktop session or xvfb-run -a (or pass --headless).");
            return 3;
        }
        // The window takes a few hundred milliseconds to open: the stores open meanwhile.
        var ahead = headless ? null : AppBoot.OpenStoresAhead(options);
        try
        {
            if (headless)
            {
                using var host = new HeadlessHost(options);
                // With no stores opened ahead, Register opens them itself on this thread.
                AppBoot.Register(host.Engine, options, dataDir);
                host.Run();
                return host.ExitCode;
            }
            else
            {
                using var host = new WindowHost(options);
                // The window opens on a thread of its own while the app registers: neither needs the other.
                host.OpenAhead();
                at = StartMarks.Now;
                Audio.Initialize(useDevice: true);
                StartMarks.Since(at, "audio device");
                at = StartMarks.Now;
                // Waits for the worker's stores if they are still opening.
                AppBoot.Register(host.Engine, options, dataDir, ahead);
                StartMarks.Since(at, "app registered (all)");
                host.Open();
                host.Run();
                return host.ExitCode;
            }
        }
        catch (Exception e)
        {
            // Must come before the finally block, which closes the log. The host is already
            // disposed here.
            Log.Exception(e, "fatal");
            return 1;
        }
        finally
        {
            // Also reached by headless runs, which skip Audio.Initialize above.
            Audio.Shutdown();
            Log.CloseFile();
        }
    }
}
