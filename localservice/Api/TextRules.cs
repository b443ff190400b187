namespace Lumvex.LocalService.Api;

/// <summary>Text the service may store, compare and normalise.</summary>
public static class TextRules
{
    /// <summary>
    /// Whole UTF-16 (every surrogate in its pair) and no noncharacter (U+FFFE, U+FFFF, U+FDD0 to U+FDEF and the
    /// last two of every plane), which no text of a person holds and which normalising throws on.
    /// </summary>
    public static bool IsSound(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsSurrogate(text[i]))
            {
                if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                c = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (c is >= 0xFDD0 and <= 0xFDEF || (c & 0xFFFE) == 0xFFFE) return false;
        }
        return true;
    }

    /// <summary>
    /// A control character (NUL among them) or an invisible one (zero-width, a direction override such as
    /// U+202E), which would make a name show as another.
    /// </summary>
    public static bool HasHidden(string text) =>
        text.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);
}
