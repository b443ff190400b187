using System.Runtime.InteropServices;

namespace Lumvex.Engine.Rendering;

/// <summary>
/// A vertex as batches hand it to the graphics library: pixel position (y up), uv (v up), colour bytes. A vertex of
/// a rounded-rect quad carries the shape instead of a texture: <see cref="Shape"/> is (half width, half height,
/// radius, feather) in pixels, <see cref="Outline"/> the ring width (0 fills) and uv the point from the centre; any
/// other vertex has Shape.X 0, and its batch sets Shape.Y to the texture unit it samples. A textured vertex cut by a
/// rounded mask of its own has Shape.X -1, Shape.ZW its point from the mask's centre, <see cref="Outline"/> the
/// mask's radius and <see cref="MaskHalf"/> its half size (pixels), so it needs no batch of its own.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct BatchVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
    public Vector4 Shape;
    public float Outline;
    public Vector2 MaskHalf;

    public static Color32 Bytes(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));
}

/// <summary>
/// Quads (four vertices each, drawn as the triangles 0-1-2 and 0-2-3; a triangle repeats its last corner) a graphic keeps between frames: rebuilt when what it draws changes, otherwise drawn as it
/// is. <see cref="Builds"/> counts the rebuilds.
/// </summary>
public sealed class Mesh
{
    BatchVertex[] vertices = [];
    int count;

    public int Count => count;
    public int Builds { get; private set; }
    public ReadOnlySpan<BatchVertex> Vertices => vertices.AsSpan(0, count);

    /// <summary>Starts a rebuild: the old vertices are dropped.</summary>
    public void Rebuild()
    {
        count = 0;
        Builds++;
    }

    public void Add(in BatchVertex v)
    {
        if (count == vertices.Length) Array.Resize(ref vertices, Math.Max(64, count * 2));
        vertices[count++] = v;
    }

    /// <summary>A triangle list, each triangle as a quad whose last corner repeats its third.</summary>
    public void Add(List<UiVertex> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i + 2 < span.Length; i += 3)
        {
            var c = new BatchVertex(span[i + 2].Position, span[i + 2].Uv, BatchVertex.Bytes(span[i + 2].Color));
            Add(new BatchVertex(span[i].Position, span[i].Uv, BatchVertex.Bytes(span[i].Color)));
            Add(new BatchVertex(span[i + 1].Position, span[i + 1].Uv, BatchVertex.Bytes(span[i + 1].Color)));
            Add(c);
            Add(c);
        }
    }

    /// <summary>A quad over four corners with a source rect given in 0..1 uv.</summary>
    public void AddQuad(in Quad q, float u0, float v0, float u1, float v1, Color32 c)
    {
        Add(new BatchVertex(q.BottomLeft, new Vector2(u0, v0), c));
        Add(new BatchVertex(q.BottomRight, new Vector2(u1, v0), c));
        Add(new BatchVertex(q.TopRight, new Vector2(u1, v1), c));
        Add(new BatchVertex(q.TopLeft, new Vector2(u0, v1), c));
    }
}

/// <summary>A clip in whole pixels of the target, counted from its bottom-left as the graphics library's scissor is.</summary>
public readonly record struct PixelClip(int X, int Y, int Width, int Height)
{
    /// <summary>Whether nothing inside the box would be cut by this clip.</summary>
    public bool Holds(Vector2 min, Vector2 max) => min.X >= X && min.Y >= Y && max.X <= X + Width && max.Y <= Y + Height;
}

/// <summary>Why a batch was handed on before the next draw: what would have drawn differently had it gone on.</summary>
public enum BatchSplit
{
    /// <summary>The next draw's texture would be one more than a batch samples.</summary>
    Texture,
    /// <summary>As <see cref="Texture"/>, a glyph atlas page among them.</summary>
    TextPage,
    /// <summary>A clip that cuts the next draw differently.</summary>
    Clip,
    /// <summary>A shape mask that cuts the next draw differently.</summary>
    Mask,
    Blend,
    /// <summary>A render target begun or ended, or the target cleared.</summary>
    Target,
    /// <summary>A draw under another program (a scene's own shader).</summary>
    Shader,
    /// <summary>The batch buffer is full.</summary>
    Full,
    /// <summary>The frame's drawing is done, or something read or freed what was drawn.</summary>
    End,
}

/// <summary>A shape mask a batch may be drawn under; equal masks cut the same pixels.</summary>
public interface IBatchMask
{
    /// <summary>Whether the mask leaves every pixel inside the box exactly as it is.</summary>
    bool Holds(Vector2 min, Vector2 max);
}

/// <summary>Where a batch of quads goes once its texture or the drawing state changes: one native draw per call.</summary>
public interface IBatchSink
{
    /// <summary><paramref name="clip"/>: the clip the batch must be drawn under; null when no clip may cut it.</summary>
    void Submit(uint texture, PixelClip? clip, ReadOnlySpan<BatchVertex> vertices);

    /// <summary>
    /// As above, under <paramref name="mask"/> too (null: none), the batch drawing from several textures, one a unit
    /// (0: the unit holds none): a vertex that is not a shape's (<see cref="BatchVertex.Shape"/>.X at most 0)
    /// samples the unit its Shape.Y names.
    /// </summary>
    void Submit(ReadOnlySpan<uint> textures, PixelClip? clip, IBatchMask? mask, ReadOnlySpan<BatchVertex> vertices) => Submit(textures[0], clip, vertices);
}

/// <summary>
/// Collects triangles and hands them on in one piece when the drawing state changes (a blend or target change, a
/// flush), or when they need more textures than a batch can sample (<see cref="TexturesPerBatch"/>; each vertex
/// names its own). Untextured triangles sample texel (0,0), so they join a texture that is opaque white there
/// (the white texture, glyph atlas pages, GPU pages) instead of needing one of their own.
/// A clip change breaks a batch only where it would cut something differently: triangles lying wholly inside
/// their clip are cut by no clip that holds them, so they share a batch with what comes before and after them.
/// A shape mask is the same: triangles the mask leaves whole need none.
/// </summary>
public sealed class DrawBatcher(IBatchSink sink, int capacity = 1 << 16)
{
    /// <summary>The most textures a batch may sample.</summary>
    public const int MostTextures = 8;

    readonly BatchVertex[] buffer = new BatchVertex[Math.Max(4, capacity / 4 * 4)];
    int count;
    // The texture on each unit (0: none), whether it is white at its origin, and each kind's units and how many are taken.
    readonly uint[] textures = new uint[MostTextures];
    readonly bool[] whiteAt = new bool[MostTextures];
    int[] unitBase = [0], unitCount = [1], taken = [0];
    int units = 1;
    bool onlyUntextured, hasText;
    // The clip the pending triangles need (null: none of them is cut), and the box around them all.
    PixelClip? clip;
    // The mask the pending triangles need (null: none of them is cut by one).
    IBatchMask? mask;
    Vector2 min, max;

    /// <summary>Textures one batch may sample, 1 to <see cref="MostTextures"/> (1 where the program samples only one), all of one kind.</summary>
    public int TexturesPerBatch
    {
        get => units;
        set => UseUnits([Math.Clamp(value, 1, MostTextures)]);
    }

    /// <summary>
    /// Units for each kind of texture (<c>Add</c>'s <c>kind</c>), in order: a kind's textures go only on its own units
    /// (a program compiled for what each unit holds then never meets another kind there). At most
    /// <see cref="MostTextures"/> in all, at least one a kind. Takes effect from the next batch.
    /// </summary>
    public void UseUnits(ReadOnlySpan<int> perKind)
    {
        var total = 0;
        foreach (var n in perKind) total += n;
        if (perKind.Length == 0 || total > MostTextures) throw new ArgumentOutOfRangeException(nameof(perKind));
        unitBase = new int[perKind.Length];
        unitCount = perKind.ToArray();
        taken = new int[perKind.Length];
        for (var k = 1; k < perKind.Length; k++) unitBase[k] = unitBase[k - 1] + perKind[k - 1];
        units = total;
    }

    /// <summary>Batches handed on since <see cref="ResetCounters"/>; for tests and diagnostics.</summary>
    public int Submitted { get; private set; }
    public int SubmittedVertices { get; private set; }
    /// <summary>Batches handed on since <see cref="ResetCounters"/> by why (<see cref="BatchSplit"/>); for diagnostics.</summary>
    public int[] Splits { get; } = new int[Enum.GetValues<BatchSplit>().Length];

    public void ResetCounters()
    {
        Submitted = SubmittedVertices = 0;
        Array.Clear(Splits);
    }

    /// <summary>
    /// Adds quads (a ragged end is dropped), drawn under <paramref name="under"/> (null: no clip).
    /// <paramref name="untextured"/>: they only need texel (0,0) to be white; <paramref name="whiteOrigin"/>:
    /// the texture is opaque white at texel (0,0); <paramref name="text"/>: it is a glyph atlas page.
    /// </summary>
    public void Add(uint tex, bool whiteOrigin, bool untextured, ReadOnlySpan<BatchVertex> vertices, PixelClip? under = null, bool text = false,
        IBatchMask? masked = null, int kind = 0)
    {
        if ((uint)kind >= (uint)unitCount.Length) kind = 0;
        if (vertices.Length < 4) return;
        var (lo, hi) = Bounds(vertices);
        // Wholly inside its clip, the draw needs none.
        var need = under is { } u && !u.Holds(lo, hi) ? under : null;
        var needMask = masked != null && !masked.Holds(lo, hi) ? masked : null;
        if (count > 0)
        {
            var fits = need == null
                ? clip is not { } c || c.Holds(lo, hi)
                : clip == null ? need.Value.Holds(min, max) : clip == need;
            if (!fits) Flush(BatchSplit.Clip);
        }
        if (count > 0)
        {
            var fits = needMask == null
                ? mask == null || mask.Holds(lo, hi)
                : mask == null ? needMask.Holds(min, max) : mask.Equals(needMask);
            if (!fits) Flush(BatchSplit.Mask);
        }
        var slot = count > 0 ? Slot(tex, kind, whiteOrigin, untextured) : -1;
        if (count > 0 && slot < 0) Flush(text || hasText ? BatchSplit.TextPage : BatchSplit.Texture);
        if (count == 0)
        {
            slot = Start(tex, kind, whiteOrigin, untextured, text, need, needMask, lo, hi);
        }
        else
        {
            mask ??= needMask;
            hasText |= text;
            onlyUntextured &= untextured;
            clip ??= need;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        while (vertices.Length > 0)
        {
            var room = buffer.Length - count;
            if (room < 4)
            {
                Flush(BatchSplit.Full);
                slot = Start(tex, kind, whiteOrigin, untextured, text, need, needMask, lo, hi);
                room = buffer.Length;
            }
            var n = Math.Min(room / 4 * 4, vertices.Length / 4 * 4);
            if (n == 0) break;
            var into = buffer.AsSpan(count, n);
            vertices[..n].CopyTo(into);
            // Each vertex names the texture it samples; a shape's vertices keep their size there.
            for (var i = 0; i < into.Length; i++)
                if (into[i].Shape.X <= 0) into[i].Shape.Y = slot;
            count += n;
            vertices = vertices[n..];
        }
    }

    /// <summary>The unit the draw samples in the pending batch, taking one of its kind if room is left; -1: none.</summary>
    int Slot(uint tex, int kind, bool whiteOrigin, bool untextured)
    {
        for (var u = 0; u < units; u++)
            if (textures[u] == tex && tex != 0)
            {
                whiteAt[u] |= whiteOrigin;
                return u;
            }
        if (untextured)
            for (var u = 0; u < units; u++)
                if (whiteAt[u]) return u;
        // Untextured so far on one unit: a texture of that unit's kind white at (0,0) serves them as well.
        var first = unitBase[kind];
        if (onlyUntextured && whiteOrigin && taken[kind] == 1 && Taken() == 1)
        {
            textures[first] = tex;
            whiteAt[first] = true;
            return first;
        }
        if (taken[kind] == unitCount[kind]) return -1;
        var unit = first + taken[kind]++;
        textures[unit] = tex;
        whiteAt[unit] = whiteOrigin;
        return unit;
    }

    int Taken()
    {
        var n = 0;
        foreach (var t in taken) n += t;
        return n;
    }

    int Start(uint tex, int kind, bool whiteOrigin, bool untextured, bool text, PixelClip? need, IBatchMask? needMask, Vector2 lo, Vector2 hi)
    {
        mask = needMask;
        hasText = text;
        Array.Clear(textures);
        Array.Clear(whiteAt);
        Array.Clear(taken);
        var unit = unitBase[kind];
        textures[unit] = tex;
        whiteAt[unit] = whiteOrigin;
        taken[kind] = 1;
        onlyUntextured = untextured;
        clip = need;
        min = lo;
        max = hi;
        return unit;
    }

    static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<BatchVertex> vertices)
    {
        var lo = vertices[0].Position;
        var hi = lo;
        for (var i = 1; i < vertices.Length; i++)
        {
            var p = vertices[i].Position;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo, hi);
    }

    /// <summary>Hands the collected triangles on; <paramref name="why"/> is counted in <see cref="Splits"/>.</summary>
    public void Flush(BatchSplit why = BatchSplit.End)
    {
        if (count == 0) return;
        var n = count;
        count = 0;
        Submitted++;
        Splits[(int)why]++;
        SubmittedVertices += n;
        sink.Submit(textures.AsSpan(0, units), clip, mask, buffer.AsSpan(0, n));
    }

    /// <summary>Vertices waiting to be handed on.</summary>
    public int Pending => count;
}
