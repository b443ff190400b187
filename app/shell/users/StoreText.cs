using System.Text;

namespace Lumvex.App.Shell.Users;

/// <summary>
/// The separated texts of the block and report stores. Separators inside a value are written after a
/// backslash (and a backslash as two), so a nickname holding ";" keeps the pairs aligned; texts written
/// without escapes read as before, apart from a "\" right before a separator or another "\".
/// </summary>
public static class StoreText
{
    public static string Escape(string? value, params char[] separators)
    {
        if (string.IsNullOrEmpty(value)) return "";
        StringBuilder? sb = null;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            var special = c == '\\' || Array.IndexOf(separators, c) >= 0;
            if (special && sb == null) sb = new StringBuilder(value, 0, i, value.Length + 4);
            if (special) sb!.Append('\\');
            sb?.Append(c);
        }
        return sb?.ToString() ?? value;
    }

    /// <summary>Splits at every separator not written after a backslash and unescapes the parts.</summary>
    public static List<string> Split(string text, char separator, params char[] escapable)
    {
        var parts = new List<string>();
        var sb = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                var next = text[i + 1];
                if (next == '\\' || next == separator || Array.IndexOf(escapable, next) >= 0)
                {
                    sb.Append(next);
                    i++;
                    continue;
                }
            }
            if (c == separator)
            {
                parts.Add(sb.ToString());
                sb.Clear();
                continue;
            }
            sb.Append(c);
        }
        parts.Add(sb.ToString());
        return parts;
    }
}
