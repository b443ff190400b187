namespace Lumvex.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line, as listeners (crash reporting, tests) receive it.</summary>
public readonly record struct LogEntry(DateTime Utc, LogLevel Level, string Message, Exception? Exception);

/// <summary>Process-wide log: console, a log file in the data folder, and listeners.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every entry at or above <see cref="MinimumLevel"/>, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Starts writing the log to a file (appending).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context == null ? exception.Message : $"{context}: {exception.Message}", exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(DateTime.UtcNow, level, message, exception);
        var line = $"{entry.Utc:HH:mm:ss.fff} [{level}] {message}" + (exception != null ? Environment.NewLine + exception : "");
        lock (Gate)
        {
            if (ToConsole) (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine(line);
            file?.WriteLine(line);
        }
        Logged?.Invoke(entry);
    }
}
