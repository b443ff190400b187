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
/// Process-wide log: console, a log file in the data folder that rotates (<see cref="MaxFileBytes"/> a file,
/// <see cref="KeptFiles"/> older ones kept as .1, .2, ...), and listeners. Control characters in a message are
/// escaped in the written line, so no logged text can forge or break a line.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;

    /// <summary>Size at which the log file is moved aside and a new one begun.</summary>
    public static long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>How many moved-aside files are kept.</summary>
    public static int KeptFiles { get; set; } = 3;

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
            filePath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            Open();
        }
    }

    static void Open()
    {
        var stream = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; filePath = null; }
    }

    // Under the gate. A failed move keeps writing to the full file rather than losing lines.
    static void Rotate()
    {
        try
        {
            file!.Dispose();
            for (var n = KeptFiles; n >= 1; n--)
            {
                var from = n == 1 ? filePath! : $"{filePath}.{n - 1}";
                if (File.Exists(from)) File.Move(from, $"{filePath}.{n}", overwrite: true);
            }
            if (KeptFiles < 1) File.Delete(filePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {filePath} could not be rotated: {e.Message}");
        }
        Open();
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
        if (level < MinimumLevel) return;
        var entry = new LogEntry(DateTime.UtcNow, level, message, exception) { Source = Engine.CurrentOrNull };
        var line = $"{entry.Utc:HH:mm:ss.fff} [{level}] {Escape(message)}" + (exception != null ? Environment.NewLine + exception : "");
        lock (Gate)
        {
            if (ToConsole) (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine(line);
            if (file != null)
            {
                file.WriteLine(line);
                fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (fileBytes >= MaxFileBytes) Rotate();
            }
        }
        Logged?.Invoke(entry);
    }
}
