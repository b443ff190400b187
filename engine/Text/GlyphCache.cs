using System.Diagnostics;
using Lumvex.Engine.Media;

namespace Lumvex.Engine.Text;

/// <summary>
/// A glyph rasterised at one pixel size: metrics in pixels and where its coverage sits in the atlas.
/// BearingX is the bitmap's left edge from the pen, BearingY its top edge above the baseline.
/// Atlas is null for glyphs without ink (spaces).
/// </summary>
public readonly record struct Glyph(int Codepoint, float Advance, int BearingX, int BearingY, int Width, int Height, Texture? Atlas, RectF Source)
{
    /// <summary>The atlas page's <see cref="Texture.Version"/> once the glyph was written into it: a copy of the page at least this new shows it.</summary>
    public int AtlasVersion { get; init; }
}

/// <summary>Glyphs keyed by face, pixel size and codepoint, rasterised on first use into a shared <see cref="GlyphAtlas"/>.</summary>
public sealed class GlyphCache
{
    readonly Dictionary<(int Face, int Size, int Codepoint), Glyph> glyphs = new();
    readonly List<int> missing = new();

    // A layout holds this cache's atlas rects, so layouts are kept with it, one engine's apart from another's; the
    // measures go beside them so that no two frame threads write one table.
    internal readonly Dictionary<LayoutKey, TextLayoutResult> Layouts = new();
    internal readonly Dictionary<MeasureKey, LineBreaks> Measures = new();
    readonly HashSet<int> queued = new();

    /// <summary>A cache packing into <paramref name="atlas"/> (a fresh default atlas when null).</summary>
    public GlyphCache(GlyphAtlas? atlas = null) => Atlas = atlas ?? new GlyphAtlas();

    /// <summary>
    /// A library's cache, which fonts of every engine reach: each engine then rasterises into a cache of its own, the
    /// first engine to ask taking this one (so a lone app keeps the page made ahead), and no two engines write one atlas.
    /// </summary>
    internal bool PerEngine { get; init; }

    Engine? owner;

    /// <summary>This cache, or on a frame thread the calling engine's own in its place when <see cref="PerEngine"/>.</summary>
    internal GlyphCache ForCallingEngine() =>
        PerEngine && Engine.CurrentOrNull is { } e ? e.GetSystem<EngineGlyphCaches>().For(this) : this;

    internal bool Claim(Engine engine) => Interlocked.CompareExchange(ref owner, engine, null) == null;

    internal void Unclaim(Engine engine) => Interlocked.CompareExchange(ref owner, null, engine);

    /// <summary>The atlas pages the glyphs live in.</summary>
    public GlyphAtlas Atlas { get; }

    /// <summary>Number of glyphs rasterised so far.</summary>
    public int Count => glyphs.Count;

    /// <summary>The glyph of a codepoint the face has, at <paramref name="pixelSize"/> pixels per em; rasterised if new.</summary>
    public Glyph Get(FontFace face, int pixelSize, int codepoint)
    {
        if (glyphs.TryGetValue((face.Id, pixelSize, codepoint), out var g)) return g;
        Prepare(face, pixelSize, [codepoint], limited: false);
        return glyphs[(face.Id, pixelSize, codepoint)];
    }

    /// <summary>The glyph when it is rasterised already.</summary>
    public bool TryGet(FontFace face, int pixelSize, int codepoint, out Glyph glyph) =>
        glyphs.TryGetValue((face.Id, pixelSize, codepoint), out glyph);

    // Per thread, and so per engine's drawing step: a frame thread runs one engine.
    [ThreadStatic] static long budgetTicks, spentTicks;

    /// <summary>
    /// Bounds the time <see cref="Prepare"/> spends rasterising on this thread from now on (null: no bound);
    /// the drawing step sets it for each frame.
    /// </summary>
    public static void LimitRasterTime(TimeSpan? perFrame)
    {
        budgetTicks = perFrame is { } t ? Math.Max(1, (long)(t.TotalSeconds * Stopwatch.Frequency)) : 0;
        spentTicks = 0;
    }

    // Glyphs rasterised per call of the rasteriser, between looks at the time bound.
    const int Chunk = 24;

    /// <summary>Whether the glyph is already rasterised.</summary>
    public bool Contains(FontFace face, int pixelSize, int codepoint) => glyphs.ContainsKey((face.Id, pixelSize, codepoint));

    /// <summary>
    /// Rasterises whichever of the codepoints are not cached yet; false when the time bound of
    /// <see cref="LimitRasterTime"/> left some of them for a later call.
    /// </summary>
    public bool Prepare(FontFace face, int pixelSize, ReadOnlySpan<int> codepoints) => Prepare(face, pixelSize, codepoints, limited: true);

    bool Prepare(FontFace face, int pixelSize, ReadOnlySpan<int> codepoints, bool limited)
    {
        if (pixelSize <= 0) throw new ArgumentOutOfRangeException(nameof(pixelSize));
        missing.Clear();
        queued.Clear();
        foreach (var cp in codepoints)
        {
            if (glyphs.ContainsKey((face.Id, pixelSize, cp)) || !queued.Add(cp)) continue;
            if (!face.HasGlyph(cp) || IsBlank(cp))
                glyphs[(face.Id, pixelSize, cp)] = new Glyph(cp, face.Advance(cp, pixelSize), 0, 0, 0, 0, null, default);
            else
                missing.Add(cp);
        }
        if (missing.Count == 0) return true;
        int ascent = face.RasterAscent(pixelSize);
        for (var start = 0; start < missing.Count; start += Chunk)
        {
            if (limited && budgetTicks > 0 && spentTicks >= budgetTicks) return false;
            var began = Stopwatch.GetTimestamp();
            var chunk = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(missing).Slice(start, Math.Min(Chunk, missing.Count - start));
            var raster = GlyphRasterizer.Rasterize(face.Data, face.RasterSize(pixelSize), chunk)
                ?? throw new FontException($"{face}: the rasteriser refused the face at {pixelSize} px");
            Store(face, pixelSize, ascent, raster);
            spentTicks += Stopwatch.GetTimestamp() - began;
        }
        return true;
    }

    void Store(FontFace face, int pixelSize, int ascent, RasterGlyph[] raster)
    {
        foreach (var r in raster)
        {
            Texture? page = null;
            RectF rect = default;
            if (r.Coverage != null && r.Width > 0 && r.Height > 0)
            {
                if (Atlas.Fits(r.Width, r.Height)) (page, rect) = Atlas.Add(r.Width, r.Height, r.Coverage);
                else Log.Warning($"glyph U+{r.Codepoint:X4} of {face} at {pixelSize} px ({r.Width}x{r.Height}) is larger than an atlas page; not drawn");
            }
            // Raylib measures the bitmap top down from the ascent line; turn it into a height above the baseline.
            glyphs[(face.Id, pixelSize, r.Codepoint)] = new Glyph(r.Codepoint, face.Advance(r.Codepoint, pixelSize),
                r.OffsetX, ascent - r.OffsetY, page == null ? 0 : r.Width, page == null ? 0 : r.Height, page, rect) { AtlasVersion = page?.Version ?? 0 };
        }
    }

    static bool IsBlank(int cp) => cp <= 0x20 || cp == 0xA0 || cp == 0x3000 || (cp >= 0x2000 && cp <= 0x200F) || cp == 0xFEFF;
}

/// <summary>The glyph caches one engine uses in place of the libraries' shared ones.</summary>
public sealed class EngineGlyphCaches : EngineSystem
{
    readonly Dictionary<GlyphCache, GlyphCache> own = new(ReferenceEqualityComparer.Instance);
    // Every label of a run asks for the same one or two: the last answer is kept at hand.
    GlyphCache? lastShared, lastOwn;

    internal GlyphCache For(GlyphCache shared)
    {
        if (ReferenceEquals(shared, lastShared)) return lastOwn!;
        if (!own.TryGetValue(shared, out var mine))
        {
            mine = shared.Claim(Engine) ? shared : new GlyphCache();
            own[shared] = mine;
        }
        lastShared = shared;
        lastOwn = mine;
        return mine;
    }

    // The shared one goes back for the next engine, glyphs and all.
    public override void OnRemoved()
    {
        foreach (var (shared, mine) in own)
            if (ReferenceEquals(shared, mine)) shared.Unclaim(Engine);
    }
}
