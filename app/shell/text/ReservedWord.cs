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

    // Reads where no app runs see an empty list.
    static Dictionary<string, int> table => AppState.Reading(nameof(ReservedWord)).Part<ReservedWords>().Words;

    /// <summary>The reserved words, used as a set (every value is 1).</summary>
    public static IReadOnlyDictionary<string, int> list => table;

    internal Func<string, Task<string?>> readResource = BuiltinText.ReadAsync;

    ReservedWord() { }

    public static ReservedWord New() => new();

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
        Parse(read.Result);
    }

    internal static void Parse(string text)
    {
        var table = AppState.Current.Part<ReservedWords>().Words;
        // Blank lines are kept as the empty word, so an empty name counts as reserved too.
        foreach (var line in text.Split('\n'))
            table.TryAdd(Composed(line.Trim()).ToLowerInvariant(), 1);
    }

    /// <summary>True when <paramref name="word"/>, composed (NFC) and lower-cased but not trimmed, is a reserved word.</summary>
    public static bool IsReserved(string word) => word != null && table.ContainsKey(Composed(word).ToLowerInvariant());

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
    public readonly Dictionary<string, int> Words = new(StringComparer.Ordinal);
}
