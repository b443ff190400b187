namespace Lumvex.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line, as listeners (crash reporting, tests) receive it.</summary>
public readonly record struct LogEntry(DateTime Utc, LogLevel Level, string Message, Exception? Exception)
{
    /// <summary>The engine whose frame thread logged it; null for a worker or where no engine runs.</summary>
    public Engine? Source { get; init; }

    /// <summary>True when logged on <paramref name="engine"/>'s frame thread or off every frame thread.</summary>
    public bool From(Engine engine) => Source == null || Source == engine;
}

/// <summary>
/// The log: console, a log file in the data folder that rotates (<see cref="MaxFileBytes"/> a file,
/// <see cref="KeptFiles"/> older ones kept as .1, .2, ...), and listeners. Control characters in a message are
/// escaped in the written line, so no logged text can forge or break a line. The level, console switch, limits and
/// file set where no engine runs are the process's; set on a frame thread they are that engine's alone (its lines
/// without a file of its own still go to the process's file), and workers' lines follow the process's.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly LogSink process = new();

    internal static LogSink ProcessSettings() => process.CopySettings();

    // The settings the calling thread's lines follow.
    static LogSink Here => Engine.CurrentOrNull?.FindSystem<LogSettings>()?.Sink ?? process;

    // The settings a setter changes: the calling engine's own, made from the process's on first change.
    static LogSink Own => Engine.CurrentOrNull is { } e ? e.GetSystem<LogSettings>().Sink : process;

    /// <summary>Size at which the log file is moved aside and a new one begun.</summary>
    public static long MaxFileBytes { get => Here.MaxFileBytes; set => Own.MaxFileBytes = value; }

    /// <summary>How many moved-aside files are kept.</summary>
    public static int KeptFiles { get => Here.KeptFiles; set => Own.KeptFiles = value; }

    public static LogLevel MinimumLevel { get => Here.MinimumLevel; set => Own.MinimumLevel = value; }
    public static bool ToConsole { get => Here.ToConsole; set => Own.ToConsole = value; }

    /// <summary>Raised for every entry at or above its engine's <see cref="MinimumLevel"/>, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Starts writing the log to a file (appending).</summary>
    public static void OpenFile(string path)
    {
        var sink = Own;
        lock (Gate)
        {
            sink.File?.Dispose();
            sink.FilePath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(sink.FilePath)!);
            Open(sink);
        }
    }

    static void Open(LogSink sink)
    {
        var stream = new FileStream(sink.FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        sink.FileBytes = stream.Length;
        sink.File = new StreamWriter(stream) { AutoFlush = true };
    }

    public static void CloseFile() => Close(Here);

    internal static void Close(LogSink sink)
    {
        lock (Gate) { sink.File?.Dispose(); sink.File = null; sink.FilePath = null; }
    }

    // Under the gate. A failed move keeps writing to the full file rather than losing lines.
    static void Rotate(LogSink sink)
    {
        var filePath = sink.FilePath!;
        try
        {
            sink.File!.Dispose();
            for (var n = sink.KeptFiles; n >= 1; n--)
            {
                var from = n == 1 ? filePath : $"{filePath}.{n - 1}";
                if (File.Exists(from)) File.Move(from, $"{filePath}.{n}", overwrite: true);
            }
            if (sink.KeptFiles < 1) File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {filePath} could not be rotated: {e.Message}");
        }
        Open(sink);
    }

    /// <summary>The text with control characters (line breaks, escape, ...) written as escapes.</summary>
    public static string Escape(string text)
    {
        var i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsControl(c)) sb.Append(c);
            else sb.Append(c switch { '\r' => "\\r", '\n' => "\\n", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
        }
        return sb.ToString();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context == null ? exception.Message : $"{context}: {exception.Message}", exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var source = Engine.CurrentOrNull;
        var sink = source?.FindSystem<LogSettings>()?.Sink ?? process;
        if (level < sink.MinimumLevel) return;
        var entry = new LogEntry(DateTime.UtcNow, level, message, exception) { Source = source };
        var line = $"{entry.Utc:HH:mm:ss.fff} [{level}] {Escape(message)}" + (exception != null ? Environment.NewLine + exception : "");
        lock (Gate)
        {
            if (sink.ToConsole) (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine(line);
            var into = sink.File != null ? sink : process;
            if (into.File is { } file)
            {
                file.WriteLine(line);
                into.FileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (into.FileBytes >= into.MaxFileBytes) Rotate(into);
            }
        }
        Logged?.Invoke(entry);
    }
}

/// <summary>The level, console switch, limits and file one log follows.</summary>
sealed class LogSink
{
    public LogLevel MinimumLevel = LogLevel.Debug;
    public bool ToConsole = true;
    public long MaxFileBytes = 4 * 1024 * 1024;
    public int KeptFiles = 3;
    // Under the log's gate.
    public StreamWriter? File;
    public string? FilePath;
    public long FileBytes;

    public LogSink CopySettings() => new() { MinimumLevel = MinimumLevel, ToConsole = ToConsole, MaxFileBytes = MaxFileBytes, KeptFiles = KeptFiles };
}

/// <summary>One engine's own log settings and file, begun from the process's when the engine first changes one; the file closes with the engine.</summary>
public sealed class LogSettings : EngineSystem
{
    internal LogSink Sink { get; } = Log.ProcessSettings();

    public override void OnRemoved() => Log.Close(Sink);
}
