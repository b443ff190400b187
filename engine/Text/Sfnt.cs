/*
 * Parses big-endian font bytes held in memory and keeps no state between calls. A caller picks a
 * face with FaceOffsets, passes that offset to Tables, and hands the resulting records with the
 * same data to FaceNames, ReadMetrics or ReadCmap, which find their bytes through Table.
 * ExtractFace goes the other way, copying one face's tables into a new array and having
 * WriteDirectory describe them. Damaged structure mostly ends in a FontException, while some bad
 * names, cmap entries and glyph references are skipped so the rest stays usable.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lumvex.Engine.Text;

/// <summary>
/// Reads the few tables of a TrueType/OpenType file that layout needs, and cuts one face out of a
/// TrueType collection (Raylib's loader only understands a standalone sfnt).
/// </summary>
internal static class Sfnt
{
    /// <summary>
    /// Offset counts from the start of the whole file, not from the face, which is how faces in a
    /// collection can share a table.
    /// </summary>
    internal readonly record struct TableRecord(uint Tag, uint Checksum, int Offset, int Length);

    const uint TtcTag = 0x74746366; // 'ttcf'

    /// <summary>
    /// Packs the first character into the highest byte, so "name" is 0x6E616D65 and sorting tags as
    /// numbers sorts them alphabetically. The string needs at least four characters.
    /// </summary>
    internal static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    internal static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && U32(data, 0) == TtcTag;

    /// <summary>Start offsets of the faces' table directories; a plain font has one at 0.</summary>
    internal static int[] FaceOffsets(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new FontException("font file is too short");
        if (!IsCollection(data)) return [0];
        var count = (int)U32(data, 8);
        // The limit of 1024 is tested before the multiplication, so count * 4 stays small, and it
        // also bounds the array allocated next.
        if (count <= 0 || count > 1024 || 12 + count * 4 > data.Length) throw new FontException($"font collection header is damaged ({count} faces)");
        var offsets = new int[count];
        for (int i = 0; i < count; i++)
        {
            var off = U32(data, 12 + i * 4);
            // Leaves room for the 12-byte directory header: in a 100-byte file the last accepted
            // offset is 88. The length test at the top keeps this subtraction from wrapping.
            if (off > (uint)data.Length - 12) throw new FontException($"font collection face {i} lies outside the file");
            offsets[i] = (int)off;
        }
        return offsets;
    }

    /// <summary>
    /// Checks every record against the file, so later slices by Offset and Length stay within the
    /// same data. Records keep the order of the directory.
    /// </summary>
    internal static TableRecord[] Tables(ReadOnlySpan<byte> data, int faceOffset)
    {
        if (faceOffset + 12 > data.Length) throw new FontException("font table directory lies outside the file");
        int n = U16(data, faceOffset + 4);
        if (faceOffset + 12 + n * 16 > data.Length) throw new FontException("font table directory is truncated");
        var tables = new TableRecord[n];
        for (int i = 0; i < n; i++)
        {
            int r = faceOffset + 12 + i * 16;
            var off = U32(data, r + 8);
            var len = U32(data, r + 12);
            // Comparing len with what remains after off avoids the sum off + len, which could wrap
            // in 32 bits. The first test guarantees that the subtraction does not go below zero.
            if (off > (uint)data.Length || len > (uint)data.Length - off)
                throw new FontException($"font table '{TagName(U32(data, r))}' lies outside the file");
            tables[i] = new TableRecord(U32(data, r), U32(data, r + 4), (int)off, (int)len);
        }
        return tables;
    }

    /// <summary>The sfnt version a face's directory starts with.</summary>
    internal static uint Version(ReadOnlySpan<byte> data, int faceOffset) => U32(data, faceOffset);

    /// <summary>
    /// Writes a table directory at the start of <paramref name="output"/>: the version, then each table (sorted by tag)
    /// at the offset and length it is given.
    /// </summary>
    internal static void WriteDirectory(Span<byte> output, uint version, IReadOnlyList<TableRecord> tables)
    {
        var sorted = tables.OrderBy(t => t.Tag).ToArray();
        int n = sorted.Length;
        var header = new byte[12 + 16 * n];
        var o = header.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(o, version);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)n);
        // Finds the largest power of two not above n, for the header's binary search fields. With
        // 10 tables entrySelector is 3, searchRange 128 and the last field 160 - 128 = 32.
        int entrySelector = 0;
        while ((2 << entrySelector) <= n) entrySelector++;
        int searchRange = (1 << entrySelector) * 16;
        BinaryPrimitives.WriteUInt16BigEndian(o[6..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(o[8..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(o[10..], (ushort)(n * 16 - searchRange));
        for (int i = 0; i < n; i++)
        {
            var t = sorted[i];
            var rec = o.Slice(12 + i * 16, 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)t.Offset);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)t.Length);
        }
        // Built apart first: the directory may overwrite the one it was read from.
        header.CopyTo(output);
    }

    /// <summary>Rebuilds a standalone font from one collection face: same tables, fresh offsets, 4-byte aligned.</summary>
    internal static byte[] ExtractFace(ReadOnlySpan<byte> data, int faceOffset)
    {
        var tables = Tables(data, faceOffset).OrderBy(t => t.Tag).ToArray();
        int n = tables.Length;
        // Summed as a long because records may overlap or share bytes, so the total can exceed the
        // source file and the int range.
        long size = 12 + 16L * n;
        foreach (var t in tables) size += (t.Length + 3) & ~3;
        if (size > int.MaxValue) throw new FontException("extracted font face is too large");
        // Pinned memory does not move, so a native pointer into it holds while the array is alive.
        // The array starts zeroed, which makes the padding between tables zero.
        var output = GC.AllocateArray<byte>((int)size, pinned: true);
        var placed = new TableRecord[n];
        // Table data starts right after the directory, at a multiple of 4; rounding each length up
        // (5 becomes 8, 8 stays 8) keeps every later table aligned too.
        int pos = 12 + 16 * n;
        for (int i = 0; i < n; i++)
        {
            var t = tables[i];
            data.Slice(t.Offset, t.Length).CopyTo(output.AsSpan(pos));
            // Only the offset changes; the checksum still belongs to the same table bytes.
            placed[i] = t with { Offset = pos };
            pos += (t.Length + 3) & ~3;
        }
        WriteDirectory(output, U32(data, faceOffset), placed);
        return output;
    }

    /// <summary>
    /// Returns a view into data, not a copy. A missing optional table gives an empty span, so
    /// callers test the length before reading.
    /// </summary>
    internal static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, TableRecord[] tables, string tag, bool required = true)
    {
        var want = Tag(tag);
        foreach (var t in tables)
            if (t.Tag == want) return data.Slice(t.Offset, t.Length);
        if (required) throw new FontException($"font has no '{tag}' table");
        return default;
    }

    /// <summary>Family, typographic family and full names (name ids 1, 16, 4) in any language.</summary>
    internal static List<string> FaceNames(ReadOnlySpan<byte> data, TableRecord[] tables)
    {
        var names = new List<string>();
        var name = Table(data, tables, "name", required: false);
        if (name.Length < 6) return names;
        int count = U16(name, 2), strings = U16(name, 4);
        // A count larger than the table can hold ends the loop at the last whole record instead of
        // throwing.
        for (int i = 0; i < count && 6 + i * 12 + 12 <= name.Length; i++)
        {
            int r = 6 + i * 12;
            int platform = U16(name, r), nameId = U16(name, r + 6), len = U16(name, r + 8), off = U16(name, r + 10);
            if (nameId != 1 && nameId != 4 && nameId != 16) continue;
            if (strings + off + len > name.Length) continue;
            var raw = name.Slice(strings + off, len);
            // Platforms 0 and 3 store big-endian UTF-16; for others each byte becomes one
            // character.
            var s = platform is 0 or 3 ? Encoding.BigEndianUnicode.GetString(raw) : Encoding.Latin1.GetString(raw);
            if (!names.Contains(s)) names.Add(s);
        }
        return names;
    }

    /// <summary>
    /// Ascent, Descent, LineGap and Advances are in font units, to be divided by UnitsPerEm.
    /// Descent is signed and normally negative. Advances is indexed by glyph id and may be longer
    /// than GlyphCount.
    /// </summary>
    internal readonly record struct Metrics(int UnitsPerEm, int Ascent, int Descent, int LineGap, int GlyphCount, ushort[] Advances);

    internal static Metrics ReadMetrics(ReadOnlySpan<byte> data, TableRecord[] tables)
    {
        var head = Table(data, tables, "head");
        var hhea = Table(data, tables, "hhea");
        var maxp = Table(data, tables, "maxp");
        var hmtx = Table(data, tables, "hmtx");
        if (head.Length < 54 || hhea.Length < 36 || maxp.Length < 6) throw new FontException("font header tables are truncated");
        int upem = U16(head, 18);
        if (upem == 0) throw new FontException("font has zero units per em");
        // These fields are signed 16-bit values: without the cast, 0xFF38 would read as 65336
        // instead of -200.
        int ascent = (short)U16(hhea, 4), descent = (short)U16(hhea, 6), lineGap = (short)U16(hhea, 8);
        if (ascent - descent <= 0) throw new FontException("font has no vertical extent");
        // Each long metric takes 4 bytes, so a count beyond the table is lowered to the whole
        // records present.
        int longMetrics = Math.Min(U16(hhea, 34), hmtx.Length / 4);
        int glyphs = U16(maxp, 4);
        if (longMetrics == 0) throw new FontException("font has no horizontal metrics");
        // Glyphs past the long metrics reuse the last advance.
        var adv = new ushort[Math.Max(glyphs, longMetrics)];
        // With 3 long metrics and 5 glyphs, glyphs 3 and 4 both read the record at byte 8. The
        // zero check above keeps the index from becoming -1.
        for (int i = 0; i < adv.Length; i++) adv[i] = (ushort)U16(hmtx, Math.Min(i, longMetrics - 1) * 4);
        return new Metrics(upem, ascent, descent, lineGap, glyphs, adv);
    }

    /// <summary>Codepoint to glyph id from the best Unicode cmap subtable (formats 4 and 12).</summary>
    internal static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> data, TableRecord[] tables)
    {
        var cmap = Table(data, tables, "cmap");
        if (cmap.Length < 4) throw new FontException("font cmap is truncated");
        int n = U16(cmap, 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < n && 4 + i * 8 + 8 <= cmap.Length; i++)
        {
            int r = 4 + i * 8;
            int platform = U16(cmap, r), encoding = U16(cmap, r + 2);
            var off = U32(cmap, r + 4);
            if (off + 4 > (uint)cmap.Length) continue;
            int format = U16(cmap, (int)off);
            // Format 12 reaches beyond U+FFFF and so outranks format 4. Rank 0 is never chosen,
            // because a subtable must beat the starting rank of 0, and on a tie the first one
            // stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = (int)off; }
        }
        if (best < 0) throw new FontException("font has no Unicode cmap");
        var sub = cmap[best..];
        var map = new Dictionary<int, int>();
        // Only formats 12 and 4 get a rank above 0, so the other branch is certain to be format 4.
        if (U16(sub, 0) == 12) ReadFormat12(sub, map);
        else ReadFormat4(sub, map);
        return map;
    }

    static void ReadFormat12(ReadOnlySpan<byte> sub, Dictionary<int, int> map)
    {
        if (sub.Length < 16) throw new FontException("font cmap format 12 is truncated");
        var groups = U32(sub, 12);
        // Dividing the space left by the 12-byte group size avoids a multiplication that could
        // overflow.
        if (groups > (uint)(sub.Length - 16) / 12) throw new FontException("font cmap format 12 is truncated");
        for (int g = 0; g < (int)groups; g++)
        {
            int r = 16 + g * 12;
            uint start = U32(sub, r), end = U32(sub, r + 4), glyph = U32(sub, r + 8);
            // Capping end at the last Unicode codepoint bounds the loop and keeps c from wrapping
            // past it.
            if (end < start || end > 0x10FFFF) continue;
            // A group from 0x41 to 0x43 with glyph 36 maps to 36, 37 and 38. Glyph 0 means missing
            // and is left out, so an absent key says the font lacks the codepoint.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) map[(int)c] = (int)(glyph + (c - start));
        }
    }

    static void ReadFormat4(ReadOnlySpan<byte> sub, Dictionary<int, int> map)
    {
        if (sub.Length < 14) throw new FontException("font cmap format 4 is truncated");
        int segX2 = U16(sub, 6);
        // Four parallel arrays of segX2 bytes each, with 2 padding bytes after the first. For four
        // segments segX2 is 8, and they start at 14, 24, 32 and 40.
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        if (ranges + segX2 > sub.Length) throw new FontException("font cmap format 4 is truncated");
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
            int delta = (short)U16(sub, deltas + s * 2), rangeOffset = U16(sub, ranges + s * 2);
            if (start > end) continue;
            // 0xFFFF is skipped because the closing segment uses it as an end marker.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own entry in the ranges array. With ranges at 40,
                    // segment 1 and an offset of 6, the segment's first codepoint reads byte 48
                    // and the next one byte 50.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    if (at + 2 > sub.Length) continue;
                    glyph = U16(sub, at);
                    // A stored 0 means no glyph, so delta must not turn it into a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
    }

    internal static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

    /// <summary>
    /// Testing the bounds here turns a bad offset into a FontException rather than a slicing error.
    /// </summary>
    static int U16(ReadOnlySpan<byte> d, int at) =>
        at < 0 || at + 2 > d.Length ? throw new FontException("font data is truncated") : BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    /// <summary>
    /// Stays unsigned so that callers can range-check large values before casting them to int.
    /// </summary>
    static uint U32(ReadOnlySpan<byte> d, int at) =>
        at < 0 || at + 4 > d.Length ? throw new FontException("font data is truncated") : BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
