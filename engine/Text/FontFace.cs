using System.IO.MemoryMappedFiles;

namespace Lumvex.Engine.Text;

/// <summary>One font face held in memory as a standalone sfnt, with its metrics and codepoint coverage.</summary>
public sealed class FontFace
{
    // Process-wide on purpose: ids key glyph caches that engines may share, so they are unique in the process.
    static int nextId;

    readonly Dictionary<int, int> cmap;
    readonly ushort[] advances;

    FontFace(byte[] data, string name, string source) : this(name, source, data) => array = data;

    unsafe FontFace(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* start, int length, string name, string source)
        : this(name, source, new ReadOnlySpan<byte>(start, length))
    {
        mapped = (file, view);
        mappedStart = start;
        mappedLength = length;
    }

    FontFace(string name, string source, ReadOnlySpan<byte> data)
    {
        Name = name;
        Source = source;
        Id = Interlocked.Increment(ref nextId);
        var tables = Sfnt.Tables(data, 0);
        var m = Sfnt.ReadMetrics(data, tables);
        UnitsPerEm = m.UnitsPerEm;
        Ascent = m.Ascent;
        Descent = m.Descent;
        LineGap = m.LineGap;
        advances = m.Advances;
        cmap = Sfnt.ReadCmap(data, tables);
    }

    /// <summary>The family name the face was picked by (or its file name).</summary>
    public string Name { get; }

    /// <summary>The file the face came from.</summary>
    public string Source { get; }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Ascender above the baseline in font units (hhea).</summary>
    public int Ascent { get; }

    /// <summary>Descender in font units, negative below the baseline (hhea).</summary>
    public int Descent { get; }

    /// <summary>Extra gap between lines in font units (hhea).</summary>
    public int LineGap { get; }

    /// <summary>Number of codepoints the face maps to a glyph.</summary>
    public int CodepointCount => cmap.Count;

    internal int Id { get; }

    // Either a standalone copy of the face, or the whole collection file mapped (kept for the life of the face).
    readonly byte[]? array;
    readonly (MemoryMappedFile File, MemoryMappedViewAccessor View)? mapped;
    readonly unsafe byte* mappedStart;
    readonly int mappedLength;

    /// <summary>The face as the rasteriser reads it: a standalone sfnt from its first byte.</summary>
    internal unsafe ReadOnlySpan<byte> Data => array ?? new ReadOnlySpan<byte>(mappedStart, mappedLength);

    /// <summary>Whether the face is read from its mapped file rather than from a copy on the heap.</summary>
    public bool IsMapped => mapped != null;

    /// <summary>Whether the face has its own glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => cmap.ContainsKey(codepoint);

    /// <summary>Horizontal advance of the codepoint in pixels at a size of <paramref name="pixelSize"/> pixels per em.</summary>
    public float Advance(int codepoint, int pixelSize)
    {
        if (!cmap.TryGetValue(codepoint, out var glyph)) return 0;
        return advances[Math.Min(glyph, advances.Length - 1)] * RasterScale(pixelSize);
    }

    public override string ToString() => $"{Name} ({Path.GetFileName(Source)})";

    // stb_truetype sizes a font by ascent minus descent; this is the whole-pixel height nearest to the em size asked for.
    internal int RasterSize(int pixelSize) =>
        Math.Max(1, (int)MathF.Round(pixelSize * (float)(Ascent - Descent) / UnitsPerEm));

    // The scale stb_truetype actually uses for RasterSize, computed the way it does so bearings match its bitmaps.
    internal float RasterScale(int pixelSize) => RasterSize(pixelSize) / (float)(Ascent - Descent);

    internal int RasterAscent(int pixelSize) => (int)(Ascent * RasterScale(pixelSize));

    /// <summary>Loads a TrueType/OpenType file; for a collection (.ttc) the face whose family or full name is <paramref name="faceName"/>.</summary>
    public static unsafe FontFace Load(string path, string? faceName = null, int collectionIndexHint = -1)
    {
        // Mapped, not read: a collection is mostly faces never used, and the whole file (20 MB and more for the CJK
        // ones) never lands on the managed heap. A collection face is read where it lies in the file (see
        // MapCollectionFace), else the one taken is copied out.
        try
        {
            var length = new FileInfo(path).Length;
            if (length == 0 || length > int.MaxValue) throw new FontException($"cannot read font {path}: it is {length} bytes long");
            FontFace? inPlace = null;
            // A file system that maps no private copy reads the face the other way.
            try { inPlace = MapCollectionFace(path, (int)length, faceName, collectionIndexHint); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (inPlace != null) return inPlace;
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            try
            {
                return FromSpan(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length), path, faceName, collectionIndexHint);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontException($"cannot read font {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// A collection's face read in place: the file mapped copy-on-write, its first bytes (the collection's header) made
    /// the face's own table directory pointing at the tables where they lie. Only the pages read become resident, and
    /// they are the file's, not the heap's: a copy of a CJK face is 16 MB. Null for a single face, or a collection
    /// whose first table starts too soon for the directory.
    /// </summary>
    static unsafe FontFace? MapCollectionFace(string path, int length, string? faceName, int collectionIndexHint)
    {
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        MemoryMappedViewAccessor? view = null;
        byte* start = null;
        var kept = false;
        try
        {
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            start += view.PointerOffset;
            var bytes = new Span<byte>(start, length);
            if (!Sfnt.IsCollection(bytes)) return null;
            FontFace face;
            try
            {
                var (offset, name) = PickFace(bytes, path, faceName, collectionIndexHint);
                var tables = Sfnt.Tables(bytes, offset);
                if (tables.Length == 0 || tables.Min(t => t.Offset) < 12 + 16 * tables.Length) return null;
                Sfnt.WriteDirectory(bytes, Sfnt.Version(bytes, offset), tables);
                face = new FontFace(file, view, start, length, name, path);
            }
            catch (FontException e) { throw new FontException($"{path}: {e.Message}", e); }
            kept = true;
            face.Probe();
            return face;
        }
        finally
        {
            if (!kept)
            {
                // A pointer still held would keep the file mapped after the view is disposed.
                if (start != null) view!.SafeMemoryMappedViewHandle.ReleasePointer();
                view?.Dispose();
                file.Dispose();
            }
        }
    }

    static (int Offset, string Name) PickFace(ReadOnlySpan<byte> bytes, string source, string? faceName, int collectionIndexHint)
    {
        var offsets = Sfnt.FaceOffsets(bytes);
        int pick = -1;
        var seen = new List<string>();
        for (int i = 0; i < offsets.Length && pick < 0; i++)
        {
            var names = Sfnt.FaceNames(bytes, Sfnt.Tables(bytes, offsets[i]));
            if (names.Count > 0) seen.Add(names[0]);
            if (faceName != null && names.Any(n => string.Equals(n, faceName, StringComparison.OrdinalIgnoreCase))) pick = i;
        }
        if (pick < 0 && collectionIndexHint >= 0 && collectionIndexHint < offsets.Length) pick = collectionIndexHint;
        if (pick < 0)
            throw new FontException($"font collection {source} has no face named \"{faceName}\" (faces: {string.Join(", ", seen)})");
        return (offsets[pick], faceName ?? seen.ElementAtOrDefault(pick) ?? Path.GetFileNameWithoutExtension(source));
    }

    /// <summary>Reads a face from font file bytes; <paramref name="source"/> names it in messages.</summary>
    public static FontFace FromBytes(byte[] bytes, string source, string? faceName = null, int collectionIndexHint = -1) =>
        FromSpan(bytes, source, faceName, collectionIndexHint);

    static FontFace FromSpan(ReadOnlySpan<byte> bytes, string source, string? faceName, int collectionIndexHint)
    {
        byte[] data;
        string name;
        try
        {
            if (Sfnt.IsCollection(bytes))
            {
                (var offset, name) = PickFace(bytes, source, faceName, collectionIndexHint);
                data = Sfnt.ExtractFace(bytes, offset);
            }
            else
            {
                data = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
                bytes.CopyTo(data);
                var names = Sfnt.FaceNames(data, Sfnt.Tables(data, 0));
                name = faceName ?? names.FirstOrDefault() ?? Path.GetFileNameWithoutExtension(source);
            }
        }
        catch (FontException e)
        {
            throw new FontException($"{source}: {e.Message}", e);
        }

        FontFace face;
        try { face = new FontFace(data, name, source); }
        catch (FontException e) { throw new FontException($"{source}: {e.Message}", e); }
        face.Probe();
        return face;
    }

    // Raylib falls back to its built-in font, or returns nothing, for data it cannot read; catch that here, once.
    void Probe()
    {
        int probe = ProbeCodepoint();
        if (probe < 0) throw new FontException($"{this}: the face maps no visible codepoint");
        var glyphs = GlyphRasterizer.Rasterize(Data, RasterSize(32), [probe]);
        if (glyphs == null)
            throw new FontException($"{this}: the rasteriser could not read the face");
        var g = glyphs[0];
        if (g.Coverage == null || !g.Coverage.Any(a => a != 0))
            throw new FontException($"{this}: glyph U+{probe:X4} came out blank");
    }

    int ProbeCodepoint()
    {
        foreach (var cp in (int[])['A', 0xAC00, 0x3042, 0x6F22, 0xE88A])
            if (HasGlyph(cp)) return cp;
        int best = -1;
        foreach (var cp in cmap.Keys)
            if (cp > 0x20 && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && (best < 0 || cp < best)) best = cp;
        return best;
    }
}
