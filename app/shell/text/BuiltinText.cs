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

/// <summary>
/// The app language as the text table and the localised pictures see it. The app object wires
/// <see cref="Source"/> to its own language (<c>TextLanguage.Source = () =&gt; App.language;</c>) when it starts;
/// until then no language is known, which reads as Korean in the text table and "En" pictures.
/// </summary>
public static class TextLanguage
{
    /// <summary>The running app's language, kept with its text table.</summary>
    public static Func<string?> Source
    {
        get => AppState.Reading(nameof(TextLanguage)).Part<TextTable>().Language;
        set => AppState.Current.Part<TextTable>().Language = value;
    }

    public static string? Current => Source();

    /// <summary>Column of the text table for a language: 1 Korean, 2 English, 3 Japanese.</summary>
    public static int ColumnFor(string? language) => language switch
    {
        "ja" => 3,
        "en" or "etc" => 2,
        _ => 1,
    };
}
