/*
 * Runs start_service from scripts/service.sh in a real bash, with dotnet and curl replaced by
 * small scripts in a temporary bin folder. The constructor writes curl, and each test writes the
 * dotnet it needs before calling Start, which launches bash and gathers its output in a Run. Curl
 * fails until the file "answering" exists, so a test decides when the service seems to be up.
 * ExitAsync waits for the script's end within a limit and gives its exit code.
 */
using System.Diagnostics;

namespace Lumvex.LocalService.Tests;

/// <summary>
/// The run command's start of the service (scripts/service.sh), played with stand-ins for `dotnet` and `curl` on the
/// PATH: the service "answers" only once the test says so, so the script's waiting is driven by events, not by time.
/// </summary>
public sealed class StartScriptTests : IDisposable
{
    /// <summary>
    /// The longest a single wait may take before the test fails; a passing run does not sit it out.
    /// </summary>
    private static readonly TimeSpan Patience = Lumvex.TestSupport.Waits.Limit * 2;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "start-" + Guid.NewGuid().ToString("N"));

    public StartScriptTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "bin"));
        // The stand-in curl succeeds once the file "answering" exists, as the gateway file does once the service is up.
        WriteTool("curl", $"""
            #!/usr/bin/env bash
            [ -e "{_dir}/answering" ]
            """);
    }

    public void Dispose()
    {
        // A file still held by a process that is just ending must not turn a passed test into a
        // failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void WriteTool(string name, string text)
    {
        var path = Path.Combine(_dir, "bin", name);
        // Line ends are forced to \n because a \r after "bash" in the first line would become part
        // of the program's name, and the tool would not start.
        File.WriteAllText(path, text.ReplaceLineEndings("\n") + "\n");
        // The tool is found through PATH and run directly, which needs the execute right.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the first folder that holds Lumvex.sln; past the
        // root the parent is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lumvex.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Lumvex.sln above the test's folder");
    }

    private sealed class Run(Process process)
    {
        /// <summary>
        /// Lines are added from the readers' callbacks while the test looks at them, so both sides
        /// take this lock. Err and Out return copies, which can be searched while new lines arrive.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<string> _err = [];
        private readonly List<string> _out = [];
        public Process Process { get; } = process;

        public void AddErr(string? line) { if (line is not null) lock (_gate) _err.Add(line); }
        public void AddOut(string? line) { if (line is not null) lock (_gate) _out.Add(line); }
        public string[] Err { get { lock (_gate) return [.. _err]; } }
        public string[] Out { get { lock (_gate) return [.. _out]; } }
    }

    private Run Start()
    {
        var info = new ProcessStartInfo("bash")
        {
            WorkingDirectory = RepoRoot(),
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add("-c");
        // With set -e a failing start_service ends the script at once with its code, so "answered"
        // is printed only after it succeeded. With set -u the last line also needs start_service
        // to have set svc.
        info.ArgumentList.Add($"""
            set -euo pipefail
            source scripts/service.sh
            start_service 54090 "{_dir}/data" "{_dir}/service.log"
            echo "answered"
            kill "$svc"
            """);
        // The test's folder comes first, so dotnet and curl are found there, while bash, env and
        // sleep still come from the usual places.
        info.Environment["PATH"] = Path.Combine(_dir, "bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        var process = Process.Start(info)!;
        var run = new Run(process);
        process.ErrorDataReceived += (_, e) => run.AddErr(e.Data);
        process.OutputDataReceived += (_, e) => run.AddOut(e.Data);
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return run;
    }

    private static async Task<int> ExitAsync(Run run)
    {
        using var limit = new CancellationTokenSource(Patience);
        try { await run.Process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            // The whole tree is killed because a child such as the sleeping dotnet would otherwise
            // live on after bash.
            run.Process.Kill(entireProcessTree: true);
            Assert.Fail("the start script did not end; it printed: " + string.Join("\n", run.Err));
        }
        run.Process.WaitForExit(); // lets the last lines of output arrive
        return run.Process.ExitCode;
    }

    [Fact]
    public async Task A_service_that_answers_late_is_waited_for_with_a_message_every_few_seconds()
    {
        // With exec the sleep takes over the shell's process id, so killing that id ends the sleep
        // itself and leaves no child behind.
        WriteTool("dotnet", "#!/usr/bin/env bash\nexec sleep 600");
        var run = Start();
        try
        {
            // Two messages mean the script has waited past its first few seconds and keeps saying so.
            var waited = Stopwatch.StartNew();
            // Looks every 100 ms for the second message. The loop ends in failure if the script
            // exits early or the limit passes, so it cannot hang.
            while (run.Err.Count(l => l.Contains("waiting for the local service on port 54090", StringComparison.Ordinal)) < 2)
            {
                Assert.False(run.Process.HasExited,
                    "the script ended before the service answered: " + string.Join("\n", run.Err.Concat(run.Out)));
                Assert.True(waited.Elapsed < Patience, "no second waiting message: " + string.Join("\n", run.Err));
                await Task.Delay(100);
            }
            Assert.DoesNotContain("answered", run.Out);

            // From here on curl succeeds, so the script's next try must end its waiting.
            File.WriteAllText(Path.Combine(_dir, "answering"), "");
            Assert.Equal(0, await ExitAsync(run));
            Assert.Contains("answered", run.Out);
        }
        finally
        {
            // Reached with the script still running when an assertion above failed; otherwise the
            // ten-minute sleep would be left behind.
            if (!run.Process.HasExited) run.Process.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public async Task A_service_that_exits_before_answering_stops_the_run_with_its_log()
    {
        // Stays alive for four seconds before failing, so the script is already waiting when the
        // service dies. The file "answering" is not made in this test, so curl fails throughout.
        WriteTool("dotnet", """
            #!/usr/bin/env bash
            echo "seeding the database"
            sleep 4
            echo "Failed to bind to address http://127.0.0.1:54090: address already in use."
            exit 1
            """);
        var run = Start();
        var rc = await ExitAsync(run);

        Assert.NotEqual(0, rc);
        Assert.DoesNotContain("answered", run.Out);
        // The dotnet script prints to its standard output, so its lines can be in the error stream
        // only if the start script passed them on.
        var err = string.Join("\n", run.Err);
        Assert.Contains("seeding the database", err);
        Assert.Contains("Failed to bind to address http://127.0.0.1:54090: address already in use.", err);
        Assert.Contains(Path.Combine(_dir, "service.log"), err);
    }
}
