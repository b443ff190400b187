using System.Globalization;
using System.Text;
using Lumvex.Engine.Input;

namespace Lumvex.Engine.Hosts.Stories;

public enum StoryStepKind
{
    WaitScene, WaitLog, WaitScreen, WaitText, WaitStill, Wait, Frames, Timeout,
    TapText, TapName, TapNameNear, Tap, Drag, LongPress, Type, Key, Shot, Quit,
    DragUntilText, DragUntilName, DragUntilNameNear, SamePicture,
}

/// <summary>One line of a story: what it does, its text argument and its numbers.</summary>
/// <param name="FromXServer">A shot of what the X server shows rather than the app's read-back of its frame.</param>
/// <param name="Near">For tap-name-near and drag-until-name-near: the text whose row or card holds the named object.</param>
public sealed record StoryStep(int Line, string Source, StoryStepKind Kind, string Text, float[] Numbers, bool FromXServer = false, string Near = "");

/// <summary>A story could not be read, or a step failed; the message is the line the run logs.</summary>
public sealed class StoryException : Exception
{
    public StoryException(int line, string step, string why)
        : base($"story failed at line {line}: {step}: {why}")
    {
        Line = line;
        Step = step;
        Why = why;
    }

    public int Line { get; }
    public string Step { get; }
    public string Why { get; }
}

/// <summary>
/// A scripted walk through the app: one step a line, "#" comments, "#!" header lines for extra app arguments,
/// the story whose data folder it continues (the app's too unless it is on a new device), and the window size.
/// </summary>
public sealed class Story
{
    static readonly Dictionary<string, StoryStepKind> Kinds = new()
    {
        ["wait-scene"] = StoryStepKind.WaitScene, ["wait-log"] = StoryStepKind.WaitLog, ["wait-screen"] = StoryStepKind.WaitScreen, ["wait-text"] = StoryStepKind.WaitText,
        ["wait-still"] = StoryStepKind.WaitStill,        ["wait"] = StoryStepKind.Wait, ["frames"] = StoryStepKind.Frames, ["timeout"] = StoryStepKind.Timeout,
        ["tap-text"] = StoryStepKind.TapText, ["tap-name"] = StoryStepKind.TapName,
        ["tap-name-near"] = StoryStepKind.TapNameNear, ["tap"] = StoryStepKind.Tap,
        ["drag"] = StoryStepKind.Drag, ["long-press"] = StoryStepKind.LongPress, ["type"] = StoryStepKind.Type,
        ["key"] = StoryStepKind.Key, ["shot"] = StoryStepKind.Shot, ["quit"] = StoryStepKind.Quit,
        ["drag-until-text"] = StoryStepKind.DragUntilText, ["drag-until-name"] = StoryStepKind.DragUntilName,
        ["drag-until-name-near"] = StoryStepKind.DragUntilNameNear, ["same-picture"] = StoryStepKind.SamePicture,
    };

    /// <summary>The names a key step takes and the keys they press.</summary>
    public static readonly IReadOnlyDictionary<string, Key> KeyNames = new Dictionary<string, Key>
    {
        ["back"] = Key.Escape, ["enter"] = Key.Enter, ["tab"] = Key.Tab, ["backspace"] = Key.Backspace,
    };

    public string Name { get; private init; } = "story";
    public List<StoryStep> Steps { get; } = new();
    /// <summary>Extra app arguments ("#! args").</summary>
    public List<string> Args { get; } = new();
    /// <summary>The story whose data folder this one continues ("#! after").</summary>
    public string? After { get; private set; }
    /// <summary>Whose device the story plays on when it continues another ("#! device"): null for that story's, "new" for a
    /// device of its own (a second user of the same service), or an earlier story of its line whose device it takes up again.</summary>
    public string? Device { get; private set; }
    /// <summary>Variations of the service the story's runner should start ("#! service NAME..."), e.g. extra seed data.</summary>
    public List<string> Service { get; } = new();
    /// <summary>
    /// "#! device new": the app starts with a data folder of its own, as on another device (a second user), while the
    /// service's folder still continues the story it comes after.
    /// </summary>
    public bool NewDevice => Device == "new";
    /// <summary>The window size the story wants ("#! window WxH").</summary>
    public (int Width, int Height)? Window { get; private set; }

    public static Story Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoryException(0, path, $"cannot read the story ({e.Message})");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static Story Parse(string text, string name = "story")
    {
        var story = new Story { Name = name };
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("#!", StringComparison.Ordinal)) story.ReadDirective(i + 1, line);
            else if (!line.StartsWith('#')) story.Steps.Add(ReadStep(i + 1, line));
        }
        return story;
    }

    void ReadDirective(int n, string line)
    {
        var body = line[2..].Trim();
        var (word, rest) = SplitWord(body);
        switch (word)
        {
            case "args":
                Args.AddRange(Words(n, line, rest));
                break;
            case "after":
                if (rest.Length == 0) throw new StoryException(n, line, "after wants a story file");
                After = rest;
                break;
            case "service":
                Service.AddRange(Words(n, line, rest));
                break;
            case "device":
                if (rest != "new" && !rest.EndsWith(".story", StringComparison.Ordinal))
                    throw new StoryException(n, line, $"device wants \"new\" or a story file, not \"{rest}\"");
                Device = rest;
                break;
            case "window":
                var parts = rest.Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0)
                    throw new StoryException(n, line, $"window wants WIDTHxHEIGHT in pixels, not \"{rest}\"");
                Window = (w, h);
                break;
            default:
                throw new StoryException(n, line, $"unknown header \"{word}\" (args, after, device, service, window)");
        }
    }

    static StoryStep ReadStep(int n, string line)
    {
        var (word, rest) = SplitWord(line);
        if (!Kinds.TryGetValue(word, out var kind)) throw new StoryException(n, line, $"unknown step \"{word}\"");
        var text = "";
        float[] numbers = Array.Empty<float>();
        var fromX = false;
        var near = "";
        switch (kind)
        {
            case StoryStepKind.TapNameNear:
                var args = Words(n, line, rest);
                if (args.Count != 2 || args[0].Length == 0 || args[1].Length == 0)
                    throw new StoryException(n, line, "tap-name-near wants NAME TEXT (quote either when it has spaces)");
                (text, near) = (args[0], args[1]);
                break;
            case StoryStepKind.DragUntilText or StoryStepKind.DragUntilName or StoryStepKind.DragUntilNameNear:
            {
                var what = kind switch
                {
                    StoryStepKind.DragUntilText => "TEXT",
                    StoryStepKind.DragUntilName => "NAME",
                    _ => "NAME TEXT",
                };
                var targets = kind == StoryStepKind.DragUntilNameNear ? 2 : 1;
                var words = Words(n, line, rest);
                // A word of an unquoted text where X1 should be: the text has spaces.
                if (words.Count - targets is not (5 or 6) || words.Take(targets).Any(w => w.Length == 0)
                    || !float.TryParse(words[targets], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    throw new StoryException(n, line, $"{word} wants {what} X1 Y1 X2 Y2 SECONDS [DRAGS] (quote a text or name with spaces)");
                text = words[0];
                if (targets == 2) near = words[1];
                numbers = Numbers(n, line, word, words.Skip(targets).Take(5).ToArray(), StoryStepKind.Drag);
                if (words.Count - targets == 6)
                {
                    if (!int.TryParse(words[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var most) || most < 1)
                        throw new StoryException(n, line, $"{word} wants DRAGS as a whole number of 1 or more, not \"{words[^1]}\"");
                    numbers = [.. numbers, most];
                }
                break;
            }
            case StoryStepKind.WaitScene or StoryStepKind.WaitLog or StoryStepKind.WaitScreen or StoryStepKind.WaitText
                or StoryStepKind.TapText or StoryStepKind.TapName or StoryStepKind.Type or StoryStepKind.SamePicture:
                text = TextArgument(n, line, rest);
                if (text.Length == 0) throw new StoryException(n, line, $"{word} wants a text");
                break;
            case StoryStepKind.Shot:
                if (rest.StartsWith("x-server ", StringComparison.Ordinal))
                {
                    fromX = true;
                    rest = rest["x-server ".Length..].TrimStart();
                }
                text = TextArgument(n, line, rest);
                if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new StoryException(n, line, "shot wants a .png path");
                break;
            case StoryStepKind.Key:
                text = rest;
                if (!KeyNames.ContainsKey(text)) throw new StoryException(n, line, $"unknown key \"{text}\" (back, enter, tab, backspace)");
                break;
            case StoryStepKind.Quit or StoryStepKind.WaitStill:
                if (rest.Length > 0) throw new StoryException(n, line, $"{word} takes nothing");
                break;
            default:
                numbers = Numbers(n, line, word, rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries), kind);
                break;
        }
        return new StoryStep(n, line, kind, text, numbers, fromX, near);
    }

    static float[] Numbers(int n, string line, string word, string[] words, StoryStepKind kind)
    {
        var (count, what) = kind switch
        {
            StoryStepKind.Wait => (1, "SECONDS"),
            StoryStepKind.Frames => (1, "N"),
            StoryStepKind.Timeout => (1, "SECONDS"),
            StoryStepKind.Tap => (2, "X Y"),
            StoryStepKind.Drag => (5, "X1 Y1 X2 Y2 SECONDS"),
            _ => (3, "X Y SECONDS"),
        };
        if (words.Length != count) throw new StoryException(n, line, $"{word} wants {what}");
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                throw new StoryException(n, line, $"\"{words[i]}\" is not a number");
        }
        var last = values[^1];
        switch (kind)
        {
            case StoryStepKind.Frames when last < 0 || last != MathF.Floor(last):
                throw new StoryException(n, line, "frames wants a whole number of 0 or more");
            case StoryStepKind.Timeout when last <= 0:
                throw new StoryException(n, line, "timeout wants seconds above 0");
            case StoryStepKind.Wait or StoryStepKind.Drag or StoryStepKind.LongPress when last < 0:
                throw new StoryException(n, line, "seconds cannot be below 0");
        }
        return values;
    }

    /// <summary>The rest of the line, or the one quoted text on it (quotes keep spaces at the ends; \" and \\ escape).</summary>
    static string TextArgument(int n, string line, string rest)
    {
        if (!rest.StartsWith('"')) return rest;
        var words = Words(n, line, rest);
        if (words.Count != 1) throw new StoryException(n, line, "text after the closing quote");
        return words[0];
    }

    /// <summary>Splits on spaces; double quotes group words.</summary>
    static List<string> Words(int n, string line, string s)
    {
        var result = new List<string>();
        var sb = new StringBuilder();
        var inWord = false;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '"')
            {
                inWord = true;
                var closed = false;
                for (i++; i < s.Length; i++)
                {
                    if (s[i] == '\\' && i + 1 < s.Length && s[i + 1] is '"' or '\\') sb.Append(s[++i]);
                    else if (s[i] == '"') { closed = true; break; }
                    else sb.Append(s[i]);
                }
                if (!closed) throw new StoryException(n, line, "missing closing quote");
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) result.Add(sb.ToString());
                sb.Clear();
                inWord = false;
            }
            else
            {
                sb.Append(c);
                inWord = true;
            }
        }
        if (inWord) result.Add(sb.ToString());
        return result;
    }

    static (string Word, string Remainder) SplitWord(string s)
    {
        var i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        return (s[..i], s[i..].Trim());
    }
}
