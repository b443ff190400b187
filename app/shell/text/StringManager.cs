using System.Collections;

namespace Lumvex.App.Shell.Text;

/// <summary>
/// The table of every text the app shows, keyed by text key, in the app language.
/// Lines of the built-in text "string" read "key|Korean|English|Japanese".
/// </summary>
/// <remarks>
/// Wiring: the app sets its table's <see cref="TextTable.Language"/>, then calls <see cref="New"/> and runs
/// <see cref="Load"/> as a frame-stepped task on the app object. After a change of language the language
/// screen makes a new manager and loads again with a callback; the table is updated key by key, never emptied.
/// </remarks>
public sealed class StringManager
{
    public const string ResourceName = "string";

    /// <summary>The text table of an engine's app.</summary>
    public static TextTable Of(Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    /// <summary>The text table of the app of <paramref name="state"/>.</summary>
    public static TextTable Of(AppState state) => state.Part<TextTable>();

    readonly Engine.Engine engine;
    readonly TextTable table;

    /// <summary>Where a load reads the built-in text from; tests hand in their own text.</summary>
    internal Func<string, Task<string?>> readResource = BuiltinText.ReadAsync;

    StringManager(Engine.Engine engine)
    {
        this.engine = engine;
        table = Of(engine);
    }

    /// <summary>A manager that loads into the text table of <paramref name="engine"/>'s app.</summary>
    public static StringManager New(Engine.Engine engine)
    {
        var manager = new StringManager(engine);
        manager.table.Manager = manager;
        return manager;
    }

    /// <summary>
    /// Frame-stepped load of the built-in table. <paramref name="url"/> is not used. The first step starts the
    /// read and waits for it; a later one parses it and calls <paramref name="callback"/>. A malformed line stops the
    /// parse there (the lines before it stay) and the callback is not called.
    /// </summary>
    public IEnumerator Load(string? url = null, Action? callback = null)
    {
        var read = readResource(ResourceName);
        do yield return null; while (!read.IsCompleted);

        if (read.IsFaulted || read.IsCanceled)
        {
            Log.Error($"Text table \"{ResourceName}\" could not be read", read.Exception?.GetBaseException());
            yield break;
        }
        if (read.Result == null)
        {
            Log.Error($"Text table \"{ResourceName}\" is missing from the app's resources");
            yield break;
        }

        try
        {
            Parse(table, read.Result, table.Language());
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            yield break;
        }
        // Labels and pictures already shown follow the table just read.
        Localisers.RefreshAll(engine);
        callback?.Invoke();
    }

    /// <summary>Parses <paramref name="text"/> into <paramref name="into"/> with the column of <paramref name="language"/>.</summary>
    /// <exception cref="FormatException">A non-blank line has too few fields; the lines before it are stored.</exception>
    internal static void Parse(TextTable into, string text, string? language)
    {
        var table = into.Texts;
        var column = TextLanguage.ColumnFor(language);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            // Fields are kept as they are: a carriage return before the line feed stays in the last field.
            var fields = line.Split('|');
            if (fields.Length <= column)
                throw new FormatException(
                    $"Text table \"{ResourceName}\" line {i + 1} has {fields.Length} fields, column {column} is needed: {line}");
            table[fields[0]] = fields[column].Replace("\\n", "\n");
        }
    }

    // Code with an engine in hand reads its own app's table (Of(engine).Get ...); these look up the calling frame
    // thread's app for code handed none, and throw where no engine runs.

    /// <summary>The text of <paramref name="key"/> in the table of the calling frame thread's app (<see cref="TextTable.Get"/>).</summary>
    public static string GetString(string key) => AppState.Reading(nameof(StringManager)).Part<TextTable>().Get(key);

    /// <summary><see cref="TextTable.Format"/> in the table of the calling frame thread's app.</summary>
    public static string GetStringFormat(string key, params object?[] args) =>
        AppState.Reading(nameof(StringManager)).Part<TextTable>().Format(key, args);

    /// <summary><see cref="TextTable.CountFormat"/> in the table of the calling frame thread's app.</summary>
    public static string GetCountFormat(string key, int count, params object?[] rest) =>
        AppState.Reading(nameof(StringManager)).Part<TextTable>().CountFormat(key, count, rest);
}

/// <summary>The text table of one running app: its language, the texts of the last load, the manager made last.</summary>
public sealed class TextTable
{
    /// <summary>The whole table: key to text in the language of the last load.</summary>
    public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);

    /// <summary>The manager made last by <see cref="StringManager.New"/>.</summary>
    public StringManager? Manager { get; set; }
    /// <summary>
    /// The app language as the table and the localised pictures see it: the app object wires it to its own language
    /// when it starts; until then none is known, which reads as Korean in the table and "En" pictures.
    /// </summary>
    public Func<string?> Language { get; set; } = () => null;

    /// <summary>The text of <paramref name="key"/>; the key itself when the table has no such key.</summary>
    public string Get(string key)
    {
        if (key == null) return string.Empty;
        return Texts.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>
    /// The text of <paramref name="key"/> used as a composite format filled with <paramref name="args"/>.
    /// A missing key, a broken format or a placeholder without its argument logs a warning and gives the key.
    /// </summary>
    public string Format(string key, params object?[] args)
    {
        try
        {
            if (key != null && Texts.TryGetValue(key, out var text))
                return string.Format(CultureInfo.CurrentCulture, text, args ?? []);
        }
        catch (Exception)
        {
            // Falls through to the warning: a faulty text must never take a screen down.
        }
        Log.Warning($"String Format Warning({key})!!!!!!");
        return key ?? string.Empty;
    }

    /// <summary>
    /// <see cref="Format"/> for a text about <paramref name="count"/> things ({0}): for one of them the
    /// key's ".one" text when the table has it ("1 new order", not "1 new orders").
    /// </summary>
    public string CountFormat(string key, int count, params object?[] rest)
    {
        var chosen = count == 1 && Texts.ContainsKey(key + ".one") ? key + ".one" : key;
        return Format(chosen, [count, .. rest]);
    }
}
