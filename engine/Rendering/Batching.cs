using System.Runtime.InteropServices;

namespace Lumvex.Engine.Rendering;

/// <summary>
/// A vertex as batches hand it to the graphics library: pixel position (y up), uv (v up), colour bytes. A vertex of
/// a rounded-rect quad carries the shape instead of a texture: <see cref="Shape"/> is (half width, half height,
/// radius, feather) in pixels, <see cref="Outline"/> the ring width (0 fills) and uv the point from the centre.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct BatchVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
    public Vector4 Shape;
    public float Outline;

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

/// <summary>Where a batch of quads goes once its texture or the drawing state changes: one native draw per call.</summary>
public interface IBatchSink
{
    /// <summary><paramref name="clip"/>: the clip the batch must be drawn under; null when no clip may cut it.</summary>
    void Submit(uint texture, PixelClip? clip, ReadOnlySpan<BatchVertex> vertices);
}

/// <summary>
/// Collects triangles that share a texture and hands them on in one piece when the texture changes or the owner
/// flushes (a blend, mask or target change). Untextured triangles sample texel (0,0), so they join a batch
/// whose texture is opaque white there (the white texture, glyph atlas pages) instead of breaking it.
/// A clip change breaks a batch only where it would cut something differently: triangles lying wholly inside
/// their clip are cut by no clip that holds them, so they share a batch with what comes before and after them.
/// </summary>
public sealed class DrawBatcher(IBatchSink sink, int capacity = 1 << 16)
{
    readonly BatchVertex[] buffer = new BatchVertex[Math.Max(4, capacity / 4 * 4)];
    int count;
    uint texture;
    bool textureWhiteOrigin, onlyUntextured;
    // The clip the pending triangles need (null: none of them is cut), and the box around them all.
    PixelClip? clip;
    Vector2 min, max;

    /// <summary>Batches handed on since <see cref="ResetCounters"/>; for tests and diagnostics.</summary>
    public int Submitted { get; private set; }
    public int SubmittedVertices { get; private set; }

    public void ResetCounters() => Submitted = SubmittedVertices = 0;

    /// <summary>
    /// Adds quads (a ragged end is dropped), drawn under <paramref name="under"/> (null: no clip).
    /// <paramref name="untextured"/>: they only need texel (0,0) to be white; <paramref name="whiteOrigin"/>:
    /// the texture is opaque white at texel (0,0).
    /// </summary>
    public void Add(uint tex, bool whiteOrigin, bool untextured, ReadOnlySpan<BatchVertex> vertices, PixelClip? under = null)
    {
        if (vertices.Length < 4) return;
        var (lo, hi) = Bounds(vertices);
        // Wholly inside its clip, the draw needs none.
        var need = under is { } u && !u.Holds(lo, hi) ? under : null;
        if (count > 0)
        {
            var fits = need == null
                ? clip is not { } c || c.Holds(lo, hi)
                : clip == null ? need.Value.Holds(min, max) : clip == need;
            if (!fits) Flush();
        }
        if (count > 0 && tex != texture)
        {
            if (untextured && textureWhiteOrigin) tex = texture;
            else if (onlyUntextured && whiteOrigin) texture = tex;
            else Flush();
        }
        if (count == 0) Start(tex, whiteOrigin, untextured, need, lo, hi);
        else
        {
            textureWhiteOrigin = texture == tex ? textureWhiteOrigin || whiteOrigin : textureWhiteOrigin;
            onlyUntextured &= untextured;
            clip ??= need;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        while (vertices.Length > 0)
        {
            var room = buffer.Length - count;
            if (room < 4) { Flush(); Start(tex, whiteOrigin, untextured, need, lo, hi); room = buffer.Length; }
            var n = Math.Min(room / 4 * 4, vertices.Length / 4 * 4);
            if (n == 0) break;
            vertices[..n].CopyTo(buffer.AsSpan(count));
            count += n;
            vertices = vertices[n..];
        }
    }

    void Start(uint tex, bool whiteOrigin, bool untextured, PixelClip? need, Vector2 lo, Vector2 hi)
    {
        texture = tex;
        textureWhiteOrigin = whiteOrigin;
        onlyUntextured = untextured;
        clip = need;
        min = lo;
        max = hi;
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

    /// <summary>Hands the collected triangles on.</summary>
    public void Flush()
    {
        if (count == 0) return;
        var n = count;
        count = 0;
        Submitted++;
        SubmittedVertices += n;
        sink.Submit(texture, clip, buffer.AsSpan(0, n));
    }

    /// <summary>Vertices waiting to be handed on.</summary>
    public int Pending => count;
}
