/*
 * Measures and wraps a string for TextLayout, which uses the runs and lines to size a block and
 * place its glyphs. Get is the way in: it returns a cached result or runs the constructor, where
 * Split fills the run arrays, Paragraph cuts each stretch between line feeds greedily, and Emit
 * records the lines. Split has to come first because the later steps read its arrays. A cached
 * instance is shared by callers with an equal key, so its contents must not change after
 * construction.
 */
using System.Text;

namespace Lumvex.Engine.Text;

/// <summary>
/// Wrapping turned off arrives as an infinite WrapWidth, which equals itself and so still finds its
/// cache entry.
/// </summary>
internal readonly record struct MeasureKey(TextFont Font, string Text, int PixelSize, float WrapWidth);

internal readonly record struct LayoutKey(string Text, TextLayoutSettings Settings);

/// <summary>A line found by the breaker: its runs, its UTF-16 range (no line break) and its width without trailing spaces, in pixels.</summary>
internal readonly record struct BrokenLine(int FirstRun, int EndRun, int Start, int End, float Width);

/// <summary>
/// A text split into codepoint runs with their face and advance at one pixel size, and broken into lines at a
/// wrap width: Latin and Hangul at spaces, CJK between any two characters (keeping closing punctuation off a
/// line's start and opening brackets off its end), and any word longer than a line between characters.
/// </summary>
internal sealed class LineBreaks
{
    const float Epsilon = 0.01f;

    /// <summary>
    /// Index, Codepoint, Face and Advance are parallel, one entry per run. They are sized by UTF-16
    /// length, so with surrogate pairs only the first RunCount entries are meaningful.
    /// </summary>
    internal int[] Index = [];
    internal int[] Codepoint = [];
    /// <summary>
    /// Null for line feeds, carriage returns and codepoints that no face in the chain has; their
    /// Advance is 0.
    /// </summary>
    internal FontFace?[] Face = [];
    internal float[] Advance = [];
    internal readonly List<BrokenLine> Lines = new();
    internal float MaxWidth;
    internal int RunCount;

    internal static LineBreaks Get(TextFont font, string text, int pixelSize, float wrapWidth)
    {
        var key = new MeasureKey(font, text, pixelSize, wrapWidth);
        var cache = font.Glyphs.Measures;
        if (cache.TryGetValue(key, out var hit)) return hit;
        if (cache.Count >= 4096) cache.Clear();
        var result = new LineBreaks(font, text, pixelSize, wrapWidth);
        cache[key] = result;
        return result;
    }

    LineBreaks(TextFont font, string text, int pixelSize, float wrapWidth)
    {
        Split(font, text, pixelSize);
        if (text.Length == 0) return;
        int paraStart = 0, paraIndex = 0;
        // The extra pass at k == RunCount closes the last paragraph, so "a\n" gives two lines, the
        // second one empty.
        for (int k = 0; k <= RunCount; k++)
        {
            if (k < RunCount && Codepoint[k] != '\n') continue;
            Paragraph(paraStart, k, paraIndex, k < RunCount ? Index[k] : text.Length, wrapWidth);
            if (k < RunCount) { paraStart = k + 1; paraIndex = Index[k] + 1; }
        }
        foreach (var l in Lines) MaxWidth = MathF.Max(MaxWidth, l.Width);
    }

    void Split(TextFont font, string text, int pixelSize)
    {
        int n = text.Length;
        Index = new int[n];
        Codepoint = new int[n];
        Face = new FontFace?[n];
        Advance = new float[n];
        int r = 0;
        for (int i = 0; i < n;)
        {
            // An unpaired surrogate is measured as U+FFFD instead of failing the whole text.
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            int cp = rune.Value == '\t' ? ' ' : rune.Value;
            Index[r] = i;
            Codepoint[r] = cp;
            if (cp != '\n' && cp != '\r')
            {
                var face = font.FaceFor(cp);
                Face[r] = face;
                Advance[r] = face?.Advance(cp, pixelSize) ?? 0;
            }
            r++;
            i += Math.Max(1, used);
        }
        RunCount = r;
    }

    void Paragraph(int first, int end, int startIndex, int endIndex, float wrap)
    {
        int lineStart = first, breakAt = -1;
        float width = 0;
        for (int k = first; k < end; k++)
        {
            int cp = Codepoint[k];
            if (k > lineStart && CanBreakBefore(Codepoint[k - 1], cp)) breakAt = k;
            if (!IsSpace(cp) && k > lineStart && width + Advance[k] > wrap + Epsilon)
            {
                int at = breakAt > lineStart ? breakAt : k;
                Emit(lineStart, at, lineStart == first ? startIndex : Index[lineStart], Index[at]);
                lineStart = at;
                breakAt = -1;
                width = 0;
                // The runs between the break and k move to the new line, so their width is summed
                // again.
                for (int j = at; j < k; j++) width += Advance[j];
            }
            width += Advance[k];
        }
        // An empty last paragraph has no run to look up, so the first line takes its start from
        // startIndex, not Index.
        Emit(lineStart, end, lineStart == first ? startIndex : Index[lineStart], endIndex);
    }

    void Emit(int first, int end, int start, int endIndex)
    {
        int last = end;
        while (last > first && IsSpace(Codepoint[last - 1])) last--;
        float w = 0;
        for (int j = first; j < last; j++) w += Advance[j];
        Lines.Add(new BrokenLine(first, end, start, endIndex, w));
    }

    /// <summary>
    /// U+00A0 and U+2007 are left out, so words joined by them stay together. '\r' counts as a
    /// space, which trims it from "\r\n" line ends.
    /// </summary>
    internal static bool IsSpace(int cp) => cp is ' ' or 0x3000 or '\r' or 0x1680 || (cp >= 0x2000 && cp <= 0x200A && cp != 0x2007);

    static bool CanBreakBefore(int prev, int cp)
    {
        if (IsSpace(cp)) return false;
        if (IsSpace(prev)) return true;
        if (NoBreakBefore(cp) || NoBreakAfter(prev)) return false;
        return IsCjk(cp) || IsCjk(prev);
    }

    // Characters written without spaces between words: lines may break on either side of them.
    static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x303F) || (cp >= 0x3040 && cp <= 0x30FF) || (cp >= 0x3100 && cp <= 0x312F) ||
        (cp >= 0x31C0 && cp <= 0x33FF) || (cp >= 0x3400 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF9F) ||
        (cp >= 0x20000 && cp <= 0x3FFFF);

    const string Closing = ")]}>,.!?:;%、。，．！？：；」』）］｝〕〉》】〙〗〟’”｠»ー～…‥ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々〻・゠";
    const string Opening = "([{<「『（［｛〔〈《【〘〖〝‘“｟«";

    /// <summary>
    /// Without the range test the cast would cut U+20029 down to U+0029, a closing parenthesis.
    /// </summary>
    static bool NoBreakBefore(int cp) => cp < 0x10000 && Closing.Contains((char)cp);

    static bool NoBreakAfter(int cp) => cp < 0x10000 && Opening.Contains((char)cp);
}
