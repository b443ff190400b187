using System.Text;

namespace Lumvex.App.Shell.Text;

/// <summary>Reads the app's built-in text resources (embedded in the shell assembly under their path below app/shell/resources/).</summary>
public static class BuiltinText
{
    /// <summary>
    /// Starts reading a built-in text off the frame thread; the task's result is null when no resource has that name.
    /// </summary>
    public static Task<string?> ReadAsync(string name) => Task.Run(() => Read(name));

    public static string? Read(string name)
    {
        var assembly = typeof(BuiltinText).Assembly;
        using var stream = assembly.GetManifestResourceStream(name);
        if (stream == null) return null;
        // The table files are UTF-8; a byte-order mark, if an editor added one, must not become part of the first key.
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Names of all built-in resources, for diagnostics.</summary>
    public static IReadOnlyList<string> Names => typeof(BuiltinText).Assembly.GetManifestResourceNames();
}

/// <summary>The columns of the text table by language; each app's own language is its table's (<see cref="TextTable.Language"/>).</summary>
public static class TextLanguage
{
    /// <summary>Column of the text table for a language: 1 Korean, 2 English, 3 Japanese.</summary>
    public static int ColumnFor(string? language) => language switch
    {
        "ja" => 3,
        "en" or "etc" => 2,
        _ => 1,
    };
}
