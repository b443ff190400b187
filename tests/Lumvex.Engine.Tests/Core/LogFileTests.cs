/*
 * Checks how the log file rotates by size and how control characters in a message are written.
 * Each test opens a file in a temporary folder, logs through the static Log and closes the file
 * before reading it. The Log settings are saved when the test object is built and put back in
 * Dispose, because they outlive the test.
 */
using Lumvex.Engine.Core;

namespace Lumvex.Engine.Tests.Core;

/// <summary>The log file is process-wide: these run alone, so no other test's lines land in it.</summary>
[CollectionDefinition(nameof(LogFileCollection), DisableParallelization = true)]
public sealed class LogFileCollection;

[Collection(nameof(LogFileCollection))]
public sealed class LogFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-log-").FullName;
    readonly long maxBytes = Log.MaxFileBytes;
    readonly int kept = Log.KeptFiles;
    readonly bool console = Log.ToConsole;

    public void Dispose()
    {
        // The file is closed before its folder is deleted, since some systems refuse to delete an
        // open file.
        Log.CloseFile();
        Log.MaxFileBytes = maxBytes;
        Log.KeptFiles = kept;
        Log.ToConsole = console;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void FileRotatesIntoAFewBoundedFiles()
    {
        var path = Path.Combine(dir, "logs", "lumvex.log");
        Log.ToConsole = false;
        Log.MaxFileBytes = 2000;
        Log.KeptFiles = 2;
        Log.OpenFile(path);
        // Each text has 49 characters, 9,800 in all, which is more than three files of 2,000 bytes
        // can hold, so the oldest lines must be dropped.
        for (var i = 0; i < 200; i++) Log.Info($"line {i:000} {new string('x', 40)}");
        Log.CloseFile();

        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["lumvex.log", "lumvex.log.1", "lumvex.log.2"], files);
        // The extra 200 bytes leave room for a last line that crosses the limit.
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(dir, "logs", f!)).Length, 1, 2000 + 200));
        Assert.Contains("line 199", File.ReadAllText(path));
        Assert.Contains("line 1", File.ReadAllText(path + ".2"));
    }

    [Theory]
    [InlineData("api/user/get_info\r\n12:00:00.000 [Error] forged", "api/user/get_info\\r\\n12:00:00.000 [Error] forged")]
    [InlineData("a\u001b[31mred\u0000", "a\\u001b[31mred\\u0000")]
    [InlineData("ゆい\ttab", "ゆい\\ttab")]
    public void ControlCharactersInALoggedTextAreEscapedInTheLine(string message, string written)
    {
        var path = Path.Combine(dir, "lumvex.log");
        Log.ToConsole = false;
        Log.OpenFile(path);
        Log.Info(message);
        Log.CloseFile();
        var lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.EndsWith("[Info] " + written, StringComparison.Ordinal));
        // An unescaped line break would let the rest of the message stand as a log line of its
        // own.
        Assert.DoesNotContain(lines, l => l.StartsWith("12:00:00.000", StringComparison.Ordinal) || l.StartsWith("red", StringComparison.Ordinal));
    }
}
