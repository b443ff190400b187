using System.Collections;
using Lumvex.Engine.Core;

namespace Lumvex.App.Tests.Shell.Text;

/// <summary>A test with an engine of its own: the text table, reserved words and fonts it loads are its app's.</summary>
public abstract class TextTest : IDisposable
{
    protected readonly Lumvex.Engine.Hosts.HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}

static class TextTestSupport
{
    /// <summary>Steps a frame-stepped task to its end and returns the number of frames it waited.</summary>
    public static int Run(IEnumerator task)
    {
        var frames = 0;
        // A minute however many frames that is: a busy machine's workers may wait long for a core.
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        while (task.MoveNext())
        {
            Assert.Null(task.Current);
            frames++;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("task did not end");
            Thread.Sleep(frames > 10 ? 1 : 0);
        }
        return frames;
    }

    public static Func<string, Task<string?>> Reader(string? text) => _ => Task.FromResult(text);

    /// <summary>Collects the log lines written while it lives.</summary>
    public sealed class LogCapture : IDisposable
    {
        readonly List<LogEntry> entries = [];
        // Other tests' engines log into the same process-wide log: only the lines of the engine it was made on
        // (if any) and the workers' count.
        readonly Lumvex.Engine.Engine? engine = Lumvex.Engine.Engine.CurrentOrNull;

        public LogCapture() => Log.Logged += OnLogged;

        void OnLogged(LogEntry e)
        {
            if (engine != null && !e.From(engine)) return;
            lock (entries) entries.Add(e);
        }

        public IReadOnlyList<LogEntry> Entries
        {
            get { lock (entries) return entries.ToList(); }
        }

        public void Dispose() => Log.Logged -= OnLogged;
    }

    /// <summary>Sets the language of an engine's app for the length of a test.</summary>
    public sealed class Language : IDisposable
    {
        readonly Lumvex.App.Shell.Text.TextTable table;
        readonly Func<string?> previous;

        public Language(Lumvex.Engine.Engine engine, string? language)
        {
            table = Lumvex.App.Shell.Text.StringManager.Of(engine);
            previous = table.Language;
            table.Language = () => language;
        }

        public void Dispose() => table.Language = previous;
    }
}
