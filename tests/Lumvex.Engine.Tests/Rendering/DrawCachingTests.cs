/*
 * Checks that drawing work is reused: idle frames rebuild no meshes, the batcher joins draws where
 * textures and clips allow, and text waits for its glyphs without showing gaps. CountingRenderer
 * takes the window renderer's place, feeding draws through a real DrawBatcher and noting the
 * batches that come back through Submit. Tests of whole frames step a host with it and compare
 * batches or build counts, while batcher tests add quads directly and read a small sink. The
 * batcher holds draws back until it has to hand them on, so batcher tests call Flush before they
 * look.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Tests.Text;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;
using Lumvex.Engine.Tests.UI;

namespace Lumvex.Engine.Tests.Rendering;

/// <summary>A renderer that batches like the window's and records every batch it would hand to the GPU.</summary>
internal sealed class CountingRenderer : IRenderer, IBatchSink
{
    readonly DrawBatcher batcher;
    readonly Dictionary<Texture, uint> ids = new();
    public readonly List<(uint Texture, int Vertices, int Hash)> Batches = new();

    /// <summary>
    /// The batcher hands its batches back to this object, so what is drawn into it ends up in
    /// Submit.
    /// </summary>
    public CountingRenderer() { batcher = new DrawBatcher(this); }

    /// <summary>The version of a texture a draw shows now, when it is not the texture's own (rects held back); null: always its own.</summary>
    public Func<Texture, int>? Shown;

    /// <summary>
    /// Gives the texture's own Version unless a test sets Shown; an older number tells the UI that
    /// the page's newer glyphs are not up yet.
    /// </summary>
    public int ShownVersion(Texture texture) => Shown?.Invoke(texture) ?? texture.Version;

    public const uint White = 1;
    public Vector2 ScreenSize => new(750, 1334);

    uint Id(Texture? t)
    {
        if (t == null) return White;
        // The first texture seen gets id 2, the next 3 and so on, which keeps clear of White at 1.
        // A texture keeps its id for the renderer's lifetime, so batches of different frames can
        // be compared.
        if (!ids.TryGetValue(t, out var id)) ids[t] = id = (uint)ids.Count + 2;
        return id;
    }

    public void Submit(uint texture, PixelClip? clip, ReadOnlySpan<BatchVertex> vertices)
    {
        // A span cannot be kept in a field, so the vertices are reduced to a count and a hash over
        // position, texture coordinates, colour and shape, in order. HashCode is seeded per
        // process, so hashes compare within a run but cannot be written down as expected numbers.
        // The clip is not recorded.
        var h = new HashCode();
        foreach (var v in vertices) { h.Add(v.Position); h.Add(v.Uv); h.Add(v.Color); h.Add(v.Shape); }
        Batches.Add((texture, vertices.Length, h.ToHashCode()));
    }

    /// <summary>
    /// Like the scissor, mask and target calls below, this just flushes, so draws on either side of
    /// a state change cannot share a batch. The colour leaves no record.
    /// </summary>
    public void Clear(Color color) => batcher.Flush();
    public void FillRect(RectF rect, Color color) => DrawQuad(null, default, Quad.FromRect(rect), color);
    public Texture? ReadScreen() { batcher.Flush(); return null; }
    public void DrawQuad(Texture? texture, RectF source, in Quad dest, Color tint)
    {
        var c = BatchVertex.Bytes(tint);
        // The corners get default texture coordinates, so source does not affect the recorded
        // hash.
        Span<BatchVertex> v = [new(dest.BottomLeft, default, c), new(dest.BottomRight, default, c), new(dest.TopRight, default, c), new(dest.TopLeft, default, c)];
        // The flags say whether the texture is white at its origin and whether the quad is
        // untextured. A quad without a texture is both, which lets it join a batch whose texture
        // has a white origin.
        batcher.Add(Id(texture), texture == null || texture.WhiteAtOrigin, texture == null, v);
    }
    public void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices)
    {
        var m = new Mesh();
        m.Add(vertices.ToArray().ToList());
        DrawMesh(texture, m);
    }
    /// <summary>
    /// Rounded rects and glyph runs drawn directly leave no batch; shapes and text are counted when
    /// they arrive as meshes.
    /// </summary>
    public void DrawRoundedRect(in Quad dest, float radius, Color color, float outlineWidth = 0, float feather = 1) { }
    public void DrawGlyphRun(IReadOnlyList<GlyphQuad> glyphs, in Matrix4x4 boxToScreen, Color tint) { }
    public void DrawMesh(Texture? texture, Mesh mesh) =>
        batcher.Add(Id(texture), texture == null || texture.WhiteAtOrigin, texture == null, mesh.Vertices);
    public void Flush() => batcher.Flush();
    public void PushScissor(RectF rect) => batcher.Flush();
    public void PopScissor() => batcher.Flush();
    public void PushMask(in MaskShape shape) => batcher.Flush();
    public void PopMask() => batcher.Flush();
    public void BeginTarget(RenderTarget target) => batcher.Flush();
    public void EndTarget() => batcher.Flush();
}

/// <summary>
/// Tests here set the static UiFonts.Library. xUnit does not run classes of one collection in
/// parallel, so they do not disturb others in it.
/// </summary>
[Collection(TextTestFonts.Collection)]
public class DrawCachingTests
{
    /// <summary>
    /// Four cards, each with a label as its child. Cards 0 and 2 have a shadow and card 3 an
    /// outline, so the quads besides the glyphs are 4 + 2 + 1 = 7.
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly UiRig F = new();
        public readonly CountingRenderer R = new();
        public readonly List<Image> Shapes = new();
        public readonly List<Label> Labels = new();

        public Screen()
        {
            UiFonts.Library = TextTestFonts.Library;
            F.Host.Renderer = R;
            for (var i = 0; i < 4; i++)
            {
                var card = UiRig.Box("card" + i, F.CanvasObject, 20, 20 + i * 200, 500, 160).AddComponent<Image>();
                card.Shape = ImageShape.RoundedRect;
                card.CornerRadius = 24;
                card.Shadow = i % 2 == 0;
                card.OutlineWidth = i == 3 ? 2 : 0;
                Shapes.Add(card);
                var label = UiRig.Box("label" + i, card.GameObject, 10, 10, 400, 60).AddComponent<Label>();
                label.Text = "Card " + i + " 카드";
                Labels.Add(label);
            }
            // These steps lay the page out and build its meshes, so ShapeMesh and GlyphMeshes
            // exist when Builds reads them.
            F.Host.Step(2);
        }

        public List<(uint, int, int)> Frame()
        {
            R.Batches.Clear();
            F.Host.Step();
            // A copy, since the next call clears R.Batches while a test still compares the earlier
            // frame.
            return R.Batches.ToList();
        }

        /// <summary>
        /// Build counts, shapes at positions 0 to 3 and labels at 4 to 7; a label's count is the
        /// sum over its glyph meshes. Changes names graphics by these positions.
        /// </summary>
        public int[] Builds() =>
            Shapes.Select(s => s.ShapeMesh!.Builds).Concat(Labels.Select(l => l.GlyphMeshes!.Sum(m => m.Builds))).ToArray();

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void An_idle_frame_submits_the_same_batches_and_rebuilds_nothing()
    {
        using var s = new Screen();
        var first = s.Frame();
        var builds = s.Builds();
        var second = s.Frame();

        Assert.Equal(first, second);
        Assert.Equal(builds, s.Builds());
        // Shapes and the text of one atlas page share a single batch: a quad per shape, shadow, outline and glyph.
        var pages = s.Labels.SelectMany(l => l.CurrentLayout!.Quads.Select(q => q.Atlas)).Distinct().Count();
        // The 1 is the outline of card 3, the one card with an outline width above zero.
        var quads = s.Shapes.Count + s.Shapes.Count(x => x.Shadow) + 1 + s.Labels.Sum(l => l.CurrentLayout!.Quads.Count);
        Assert.Equal(quads * 4, second.Sum(b => b.Item2));
        if (pages == 1) Assert.Single(second);
    }

    /// <summary>
    /// The number is the position in Builds of the one graphic that may rebuild: 4 + 2 is the label
    /// of card 2, as labels follow the four shapes.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "colour", 0 }, { "rect", 1 }, { "outline", 3 }, { "text", 4 + 2 }, { "label colour", 4 + 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_rebuilds_only_the_graphic_it_touches(string change, int rebuilt)
    {
        using var s = new Screen();
        s.Frame();
        // Counted before the idle frame, so a rebuild without any change would show up as well.
        var before = s.Builds();
        var idle = s.Frame();
        switch (change)
        {
            case "colour": s.Shapes[0].Color = Theme.Accent; break;
            case "rect": s.Shapes[1].Rect.SizeDelta += new Vector2(10, 0); break;
            case "outline": s.Shapes[3].OutlineColor = Theme.Secondary; break;
            case "text": s.Labels[2].Text = "changed 変更"; break;
            case "label colour": s.Labels[1].Color = Theme.Accent; break;
        }
        var changed = s.Frame();
        var after = s.Builds();

        // One count must rise and the seven others stay equal. With "rect", card 1 grows while its
        // child label at position 5 must not rebuild.
        for (var i = 0; i < before.Length; i++)
            Assert.True(i == rebuilt ? after[i] > before[i] : after[i] == before[i], $"graphic {i}: {before[i]} -> {after[i]}");
        Assert.NotEqual(idle, changed);
    }

    [Fact]
    public void A_new_glyph_marks_only_its_rect_for_upload_and_the_page_never_grows()
    {
        // The test uses its own atlas and cache, so neither letter has been rasterised yet and
        // nothing else changes the page's version.
        var atlas = new GlyphAtlas();
        var font = new TextFont("test", TextTestFonts.Library.Regular.Faces, glyphs: new GlyphCache(atlas));
        var s = TextTestFonts.Settings(2000) with { Font = font, Size = 24 };
        TextLayout.Layout("A", s);
        var page = atlas.Pages[0];
        int height = page.Height, uploaded = page.Version;
        page.MarkUploaded();

        // "A" is already on the page, so this layout adds just "W", the second quad, and the
        // region to upload must equal its source rect exactly.
        var quad = TextLayout.Layout("AW", s).Quads[1];
        Assert.True(page.TryGetChangedRegion(uploaded, out var r));
        Assert.Equal((quad.Source.X, quad.Source.Y, quad.Source.Width, quad.Source.Height), (r.X, r.Y, (float)r.Width, (float)r.Height));
        Assert.Equal(height, page.Height);
        // A renderer holding an older version, or a whole-texture change, uploads everything.
        Assert.False(page.TryGetChangedRegion(uploaded - 1, out _));
        page.Apply();
        Assert.False(page.TryGetChangedRegion(uploaded, out _));
        // Texel (0,0) stays opaque white for untextured shapes batched with the page.
        Assert.Equal(new Color32(255, 255, 255, 255), page.GetPixel(0, 0));
    }

    /// <summary>
    /// Texture 1 is white and 5 a page with a white origin; 6 and 7 have no white origin. In the
    /// first case the untextured quad opens a batch, 5 takes it over and the other two fit in,
    /// leaving one batch of 5. Next to 7 the untextured quad has no white texel to sample and
    /// stands alone, which gives three batches.
    /// </summary>
    public static TheoryData<string, uint[], bool[], uint[]> BatchCases => new()
    {
        // name, textures added in order, untextured flags, textures of the batches handed on
        { "untextured joins a white-origin page", [1, 5, 1, 5], [true, false, true, false], [5] },
        { "a texture change breaks the batch", [5, 6, 5], [false, false, false], [5, 6, 5] },
        { "untextured cannot join a plain texture", [7, 1, 7], [false, true, false], [7, 1, 7] },
        { "a page adopts an untextured batch", [1, 1, 5], [true, true, false], [5] },
    };

    sealed class Sink : IBatchSink
    {
        public readonly List<(uint, int)> Got = new();
        public readonly List<PixelClip?> Clips = new();
        public void Submit(uint texture, PixelClip? clip, ReadOnlySpan<BatchVertex> vertices)
        {
            Got.Add((texture, vertices.Length));
            Clips.Add(clip);
        }
    }

    /// <summary>
    /// A quad from x0 to x1 and from y 10 to 20. That height lies within both clips below, so x
    /// alone decides whether a clip cuts it.
    /// </summary>
    static BatchVertex[] Across(float x0, float x1) =>
        [new(new(x0, 10), default, default), new(new(x1, 10), default, default), new(new(x1, 20), default, default), new(new(x0, 20), default, default)];

    /// <summary>
    /// Two halves that meet at x = 50: a quad from 40 to 60 is cut by both, one from 10 to 20 lies
    /// inside Left and one from 60 to 70 inside Right.
    /// </summary>
    static readonly PixelClip Left = new(0, 0, 50, 100), Right = new(50, 0, 50, 100);

    /// <summary>
    /// A clip matters only where it cuts. In the second case Left cuts the quad from 40 to 60, and
    /// the earlier one from 10 to 20 lies inside Left anyway, so one batch under Left shows the
    /// same picture. In the third, Left would remove the earlier quad from 60 to 70, so that one is
    /// handed on first without a clip.
    /// </summary>
    public static TheoryData<string, (float X0, float X1, string? Clip)[], string?[]> ClipCases => new()
    {
        // name, quads (left and right edge, the clip in force), the clip each batch handed on is drawn under
        { "cells inside their own clips", [(10, 20, "left"), (60, 70, "right")], [null] },
        { "a cut cell after a draw inside its clip", [(10, 20, null), (40, 60, "left")], ["left"] },
        { "a cut cell after a draw its clip would cut", [(60, 70, null), (40, 60, "left")], [null, "left"] },
        { "cells cut by different clips", [(40, 60, "left"), (40, 60, "right")], ["left", "right"] },
        { "a draw inside the pending cut", [(40, 60, "left"), (10, 20, null)], ["left"] },
        { "a draw the pending cut would cut", [(40, 60, "left"), (60, 70, null)], ["left", null] },
        { "a clip popped and pushed again", [(40, 60, "left"), (10, 20, null), (45, 55, "left")], ["left"] },
    };

    [Theory]
    [MemberData(nameof(ClipCases))]
    public void Batches_break_at_a_clip_only_where_it_would_cut_otherwise(string name, (float X0, float X1, string? Clip)[] quads, string?[] expected)
    {
        var sink = new Sink();
        var b = new DrawBatcher(sink);
        foreach (var (x0, x1, clip) in quads)
            b.Add(5, false, false, Across(x0, x1), clip switch { "left" => Left, "right" => Right, _ => null });
        b.Flush();
        Assert.True(expected.Select(c => c switch { "left" => Left, "right" => Right, _ => (PixelClip?)null }).SequenceEqual(sink.Clips), name);
        // Joining and splitting must neither lose nor double a quad: four vertices for each one
        // added.
        Assert.Equal(quads.Length * 4, sink.Got.Sum(g => g.Item2));
    }

    /// <summary>
    /// Here the texture breaks the batch, not the clip. The new batch must still start under Left,
    /// or its quad from 40 to 60 would show past x = 50.
    /// </summary>
    [Fact]
    public void A_cut_draw_that_starts_a_batch_at_a_texture_change_keeps_its_clip()
    {
        var sink = new Sink();
        var b = new DrawBatcher(sink);
        b.Add(5, false, false, Across(10, 20));
        b.Add(6, false, false, Across(40, 60), Left);
        b.Flush();
        Assert.Equal([null, Left], sink.Clips);
    }

    [Theory]
    [MemberData(nameof(BatchCases))]
    public void Batches_break_only_where_textures_must_differ(string name, uint[] textures, bool[] untextured, uint[] expected)
    {
        var sink = new Sink();
        var b = new DrawBatcher(sink);
        var quad = new BatchVertex[4];
        // Zeroed vertices are enough, since this test looks at texture ids and vertex counts
        // alone.
        for (var i = 0; i < textures.Length; i++)
            b.Add(textures[i], textures[i] is 1 or 5, untextured[i], quad);
        b.Flush();
        Assert.True(expected.SequenceEqual(sink.Got.Select(g => g.Item1)), name);
        Assert.Equal(textures.Length * 4, sink.Got.Sum(g => g.Item2));
    }

    /// <summary>
    /// Takes batches of several textures. The batcher writes a plain quad's texture slot into
    /// Shape.Y, and this reads it back from the quad's first vertex. The one-texture Submit throws,
    /// so a test fails if the batcher uses it.
    /// </summary>
    sealed class MultiSink : IBatchSink
    {
        public readonly List<(uint[] Textures, float[] Slots)> Got = new();
        public void Submit(uint texture, PixelClip? clip, ReadOnlySpan<BatchVertex> vertices) => throw new InvalidOperationException("one texture only");
        public void Submit(ReadOnlySpan<uint> textures, PixelClip? clip, IBatchMask? mask, ReadOnlySpan<BatchVertex> vertices)
        {
            var slots = new float[vertices.Length / 4];
            for (var q = 0; q < slots.Length; q++) slots[q] = vertices[q * 4].Shape.Y;
            Got.Add((textures.ToArray().Where(t => t != 0).ToArray(), slots));
        }
    }

    /// <summary>
    /// In the second case 5, 6 and 7 fill the three slots, so 8 opens a new batch at slot 0 and 5
    /// is bound again at slot 1. In the third the untextured quad shares slot 1 with page 2, which
    /// leaves slot 2 for 6. In the fourth no bound texture has a white origin, so white itself
    /// takes slot 1.
    /// </summary>
    public static TheoryData<string, uint[], bool[], string[]> SlotCases => new()
    {
        // name, each quad's texture (1: the white texture, 2: a glyph page, both white at their origin) and whether
        // it is untextured, then each batch as "its textures: the texture slot of each quad"
        { "three textures share a batch", [5, 6, 7, 6], [false, false, false, false], ["5 6 7: 0 1 2 1"] },
        { "a fourth starts the next", [5, 6, 7, 8, 5], [false, false, false, false, false], ["5 6 7: 0 1 2", "8 5: 0 1"] },
        { "untextured samples a glyph page's white corner", [5, 2, 1, 6], [false, false, true, false], ["5 2 6: 0 1 1 2"] },
        { "untextured takes a slot for white when no texture is", [5, 1, 6], [false, true, false], ["5 1 6: 0 1 2"] },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void A_batch_samples_several_textures_and_each_vertex_names_its_own(string name, uint[] textures, bool[] untextured, string[] expected)
    {
        var sink = new MultiSink();
        var b = new DrawBatcher(sink) { TexturesPerBatch = 3 };
        for (var i = 0; i < textures.Length; i++)
            b.Add(textures[i], textures[i] is 1 or 2, untextured[i], new BatchVertex[4]);
        b.Flush();
        var got = sink.Got.Select(g => $"{string.Join(' ', g.Textures)}: {string.Join(' ', g.Slots)}").ToArray();
        Assert.True(expected.SequenceEqual(got), $"{name}: {string.Join(" | ", got)}");
    }

    [Fact]
    public void Each_kind_of_texture_takes_only_its_own_units()
    {
        var sink = new MultiSink();
        var b = new DrawBatcher(sink);
        // One unit for the first kind, two for the second after it.
        b.UseUnits([1, 2]);
        // Slots count on across kinds: the first kind owns slot 0, the second slots 1 and 2. So 5,
        // 6 and 7 land on 0, 1 and 2, and in the next batch 9 takes slot 1 beside 8 on slot 0.
        foreach (var (texture, kind) in new (uint, int)[] { (5, 0), (6, 1), (7, 1), (8, 0), (9, 1) })
            b.Add(texture, false, false, new BatchVertex[4], kind: kind);
        b.Flush();
        // The second texture of the first kind has no unit left: it starts the next batch, on its kind's unit again.
        Assert.Equal(["5 6 7: 0 1 2", "8 9: 0 1"], sink.Got.Select(g => $"{string.Join(' ', g.Textures)}: {string.Join(' ', g.Slots)}"));
    }

    [Fact]
    public void A_shapes_vertices_keep_their_size_where_others_name_their_texture()
    {
        var sink = new MultiSink();
        var b = new DrawBatcher(sink) { TexturesPerBatch = 2 };
        b.Add(5, false, false, new BatchVertex[4]);
        var shape = new BatchVertex[4];
        // Shape.Y holds a texture slot in a plain quad but a size in a shape, so the batcher must
        // leave this 25 alone; the expected text shows it where a slot would stand.
        for (var i = 0; i < 4; i++) shape[i].Shape = new Vector4(40, 25, 8, 1);
        b.Add(1, true, true, shape);
        b.Flush();
        // The shape's half height stays 25 in its vertices; it took a slot for the white texture all the same.
        Assert.Equal(["5 1: 0 25"], sink.Got.Select(g => $"{string.Join(' ', g.Textures)}: {string.Join(' ', g.Slots)}"));
    }

    [Fact]
    public void A_full_batch_is_handed_on_in_whole_quads()
    {
        var sink = new Sink();
        // The capacity counts vertices: 12 is three quads, so the 28 vertices of seven whole quads
        // go out as 12, 12 and 4.
        var b = new DrawBatcher(sink, capacity: 12);
        b.Add(5, false, false, new BatchVertex[30]);
        b.Flush();
        // 30 vertices are seven quads and a ragged end that is dropped.
        Assert.Equal([12, 12, 4], sink.Got.Select(g => g.Item2));
    }
}

/// <summary>
/// Covers labels whose glyphs are not ready in the frame that asks for them, because the time for
/// making them ran out or because the renderer has not uploaded them. The tests step a host frame
/// by frame and follow the label's kept layout or the vertices drawn until the text is whole.
/// </summary>
[Collection(TextTestFonts.Collection)]
public class GlyphTimeBoundTests
{
    [Fact]
    public void New_glyphs_over_the_frame_bound_arrive_in_later_frames_and_the_label_catches_up()
    {
        using var f = new UiRig();
        f.Ui.GlyphRasterTimePerFrame = TimeSpan.FromTicks(1);
        UiFonts.Library = TextTestFonts.Library;
        // The font starts with an empty glyph cache; with glyphs kept from other tests the first
        // frame could already be complete.
        var font = new TextFont("fresh", TextTestFonts.Library.Regular.Faces, glyphs: new GlyphCache());
        var label = UiRig.Box("label", f.CanvasObject, 0, 0, 700, 1200).AddComponent<Label>();
        label.Font = font;
        // Far more glyphs than one call of the rasteriser takes: one call a frame under a bound this tight.
        label.Text = string.Concat(Enumerable.Range(0, 120).Select(i => (char)('A' + i % 26) + (i % 3 == 0 ? " " : "")))
            + string.Concat(Enumerable.Range(0, 60).Select(i => (char)('a' + i % 26)));
        f.Host.Step();
        var first = label.KeptLayout!;
        Assert.False(first.Complete);

        var counts = new List<int> { first.Quads.Count };
        // The limit of 20 frames ends the loop even if the label does not complete; the check
        // after it then fails.
        for (var i = 0; i < 20 && !label.KeptLayout!.Complete; i++)
        {
            f.Host.Step();
            counts.Add(label.KeptLayout!.Quads.Count);
        }
        var done = label.KeptLayout!;
        Assert.True(done.Complete);
        Assert.True(counts.Count > 1);
        // Sorting leaves the list as it is, so the glyph count did not fall from one frame to the
        // next.
        Assert.Equal(counts.Order(), counts);
        // Outside drawing nothing is bounded: the same text laid out directly is whole at once.
        var direct = TextLayout.Layout(label.Text, label.SettingsFor(label.Rect.Size)!);
        Assert.True(direct.Complete);
        Assert.Equal(direct.Quads.Count, done.Quads.Count);
    }

    /// <summary>
    /// "Hello" is five glyphs of four vertices, hence 20. After "Hi" and then "Hello" the later
    /// text is kept, so it is 20 and not the 8 of "Hi"; an empty text in between leaves nothing to
    /// fall back on.
    /// </summary>
    public static TheoryData<string, string[], int> WaitingCases => new()
    {
        // What the label showed before the long text, one frame each; what it draws while the long text's glyphs are made.
        { "a new label draws nothing", [], 0 },
        { "a changed label keeps its whole text", ["Hello"], 20 },
        { "a label emptied in between has no text to keep", ["Hello", ""], 0 },
        { "a label keeps the last text it drew whole", ["Hi", "Hello"], 20 },
    };

    [Theory]
    [MemberData(nameof(WaitingCases))]
    public void A_text_whose_glyphs_are_not_all_made_is_never_drawn_with_holes(string name, string[] before, int waitingVertices)
    {
        using var f = new UiRig();
        var r = new CountingRenderer();
        f.Host.Renderer = r;
        UiFonts.Library = TextTestFonts.Library;
        var label = UiRig.Box("label", f.CanvasObject, 0, 0, 700, 1200).AddComponent<Label>();
        label.Font = TextTestFonts.FreshRegular();
        // These frames run before the bound is tightened, so the earlier texts can be drawn whole
        // before the long one arrives.
        foreach (var text in before)
        {
            label.Text = text;
            f.Host.Step();
        }
        // One call of the rasteriser a frame, however fast the machine.
        f.Ui.GlyphRasterTimePerFrame = TimeSpan.FromTicks(1);
        label.Text = TextTestFonts.ManyGlyphs;

        var drawn = new List<int>();
        var waiting = new List<int>();
        // A label without a kept layout gives null here, which counts as not complete.
        for (var i = 0; i < 20 && label.KeptLayout?.Complete != true; i++)
        {
            r.Batches.Clear();
            f.Host.Step();
            // Hands on what the batcher may still hold, so that the sum covers the whole frame.
            r.Flush();
            drawn.Add(r.Batches.Sum(b => b.Vertices));
            waiting.Add(f.Ui.TextsWaitingForGlyphsLastFrame);
        }
        var frames = drawn.Count;
        // Four vertices for each of the 126 glyphs with ink once whole; until then only the text it stood for before.
        Assert.Equal([.. Enumerable.Repeat(waitingVertices, frames - 1), 504], drawn);
        Assert.Equal([.. Enumerable.Repeat(1, frames - 1), 0], waiting);
        // At least two waiting frames are required; with a single frame the lists above would
        // match without any wait having been tested.
        Assert.True(frames >= 3, $"{name}: whole after {frames} frames");
    }

    [Fact]
    public void A_text_whose_new_glyphs_the_renderer_holds_back_shows_its_last_whole_text_until_they_are_up()
    {
        using var f = new UiRig();
        var r = new CountingRenderer();
        f.Host.Renderer = r;
        UiFonts.Library = TextTestFonts.Library;
        var label = UiRig.Box("label", f.CanvasObject, 0, 0, 700, 200).AddComponent<Label>();
        label.Font = TextTestFonts.FreshRegular();
        label.Text = "Hello";
        f.Host.Step();
        var page = label.CurrentLayout!.Quads[0].Atlas;
        // The renderer keeps what the page was before the new glyphs, as the window's does with a page the frame drew.
        var upNow = page.Version;
        // The lambda reads upNow at every call, so assigning it later acts as the upload; until
        // then the page reports its old version.
        r.Shown = t => t == page ? upNow : t.Version;

        (int, int) Frame()
        {
            r.Batches.Clear();
            f.Host.Step();
            r.Flush();
            return (r.Batches.Sum(b => b.Vertices), f.Ui.TextsWaitingForGlyphsLastFrame);
        }
        label.Text = "Hello World";
        // "Hello": five glyphs, four vertices each; the label waits.
        Assert.Equal((20, 1), Frame());
        Assert.Equal((20, 1), Frame());
        // Glyphs the page showed all along need no wait, though others on it are held back.
        label.Text = "Hell";
        Assert.Equal((16, 0), Frame());
        label.Text = "Hello World";
        // The page now counts as uploaded up to its latest version, so the ten letters are drawn
        // at once, 10 * 4 = 40 vertices, the space adding none.
        upNow = page.Version;
        Assert.Equal((40, 0), Frame());
    }
}
