using System.Collections;

namespace Lumvex.App.Shell.Text;

/// <summary>
/// Names a new nickname or studio name must not be (built-in text "reserved_word", one word a line),
/// compared as a whole once lower-cased.
/// </summary>
/// <remarks>The app calls <see cref="New"/> and runs <see cref="Load"/> once per run as a frame-stepped task.</remarks>
public sealed class ReservedWord
{
    public const string ResourceName = "reserved_word";

    /// <summary>The reserved words an engine's app loaded.</summary>
    public static ReservedWords Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ReservedWords>();

    internal Func<string, Task<string?>> readResource = BuiltinText.ReadAsync;

    readonly ReservedWords words;

    ReservedWord(ReservedWords words) => this.words = words;

    /// <summary>A load into the list of <paramref name="engine"/>'s app.</summary>
    public static ReservedWord New(Engine.Engine engine) => new(Of(engine));

    /// <summary>Frame-stepped load of the built-in list; <paramref name="url"/> is not used.</summary>
    public IEnumerator Load(string? url = null)
    {
        var read = readResource(ResourceName);
        do yield return null; while (!read.IsCompleted);

        if (read.IsFaulted || read.IsCanceled || read.Result == null)
        {
            Log.Error($"Reserved words \"{ResourceName}\" could not be read", read.Exception?.GetBaseException());
            yield break;
        }
        Parse(words, read.Result);
    }

    internal static void Parse(ReservedWords words, string text)
    {
        var table = words.Words;
        // Blank lines are kept as the empty word, so an empty name counts as reserved too.
        foreach (var line in text.Split('\n'))
            table.TryAdd(Composed(line.Trim()).ToLowerInvariant(), 1);
    }

    /// <summary>True when <paramref name="word"/>, composed (NFC) and lower-cased but not trimmed, is a reserved word.</summary>
    public static bool IsReserved(Engine.Engine engine, string word) =>
        word != null && Of(engine).Words.ContainsKey(Composed(word).ToLowerInvariant());

    /// <summary>NFC, so a name typed with combining marks matches its composed spelling.</summary>
    static string Composed(string word)
    {
        try
        {
            return word.Normalize(System.Text.NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // A lone surrogate cannot be normalised; it is compared as it is.
            return word;
        }
    }
}

/// <summary>The reserved words one running app loaded, used as a set.</summary>
public sealed class ReservedWords
{
    /// <summary>The reserved words, used as a set (every value is 1).</summary>
    public readonly Dictionary<string, int> Words = new(StringComparer.Ordinal);
}
