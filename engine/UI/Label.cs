using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;

namespace Lumvex.Engine.UI;

public enum FontWeight { Regular, Medium }

/// <summary>
/// A text label over its rect: literal text ("\n" breaks a line, nothing is markup) in the regular or medium
/// font, nine alignments, wrapping, vertical cut or overflow, line spacing and best fit. Layout and measuring
/// go through the text engine; the last layout is kept until something it depends on changes.
/// </summary>
public class Label : Graphic, ILayoutElement, IRectSizeListener
{
    string text = "";
    FontWeight weight;
    TextFont? font;
    float fontSize = 28;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wrap = true;
    TextOverflow overflow = TextOverflow.Cut;
    float lineSpacing = 1;
    bool bestFit;
    int minSize = 10, maxSize = 40;

    [NonCloned] IReadOnlyList<ColorRun>? colorRuns;
    [NonCloned] TextLayoutResult? layout;
    [NonCloned] Vector2 layoutBox;
    [NonCloned] float layoutScale;
    [NonCloned] TextFont? layoutFont;
    [NonCloned] TextLayoutResult? shown;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            // An emptied label has nothing to stand in for its next text while that text's glyphs are made.
            if (value.Length == 0) shown = null;
            Changed();
        }
    }

    /// <summary>
    /// Spans of the text drawn in their own colour instead of <see cref="Graphic.Color"/> (still under the
    /// tint of groups); the text itself stays literal, so no typed text can recolour anything.
    /// </summary>
    public IReadOnlyList<ColorRun>? ColorRuns
    {
        get => colorRuns;
        set { colorRuns = value; glyphRunsStale = true; }
    }

    /// <summary>Sets the text and its coloured spans together.</summary>
    public void SetText(string? value, IReadOnlyList<ColorRun>? runs)
    {
        Text = value ?? "";
        ColorRuns = runs;
    }

    /// <summary>The colour a character is drawn in before tinting.</summary>
    public Color ColorAt(int charIndex)
    {
        if (colorRuns != null)
            foreach (var r in colorRuns)
                if (charIndex >= r.Start && charIndex < r.Start + r.Length) return r.Color;
        return Color;
    }

    public FontWeight FontWeight { get => weight; set { if (weight == value) return; weight = value; Changed(); } }

    /// <summary>An explicit font chain; null uses the weight's font of the default library.</summary>
    public TextFont? Font { get => font; set { if (font == value) return; font = value; Changed(); } }

    /// <summary>Size in canvas units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = value; Changed(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; Changed(); } }
    public bool Wrap { get => wrap; set { if (wrap == value) return; wrap = value; Changed(); } }
    /// <summary>Lines below the box: cut (hidden) or drawn past it.</summary>
    public TextOverflow Overflow { get => overflow; set { if (overflow == value) return; overflow = value; Changed(); } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; Changed(); } }
    /// <summary>Shrinks (or grows) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the box.</summary>
    public bool BestFit { get => bestFit; set { if (bestFit == value) return; bestFit = value; Changed(); } }
    public int MinSize { get => minSize; set { if (minSize == value) return; minSize = value; Changed(); } }
    public int MaxSize { get => maxSize; set { if (maxSize == value) return; maxSize = value; Changed(); } }

    /// <summary>The font chain in use, or null when no font could be loaded (the label then draws and measures nothing).</summary>
    public TextFont? ResolvedFont => font ?? UiFonts.For(weight);

    void Changed()
    {
        layout = null;
        SetLayoutDirty();
    }

    /// <summary>Screen pixels per canvas unit of the label's canvas (1 off a canvas).</summary>
    public float CanvasScale
    {
        get
        {
            var c = Canvas;
            return c == null ? 1f : c.RootCanvas.ScaleFactor;
        }
    }

    /// <summary>The label's text settings for a box, at the canvas scale unless one is given.</summary>
    public TextLayoutSettings? SettingsFor(Vector2 box, float? scale = null)
    {
        var f = ResolvedFont;
        if (f == null) return null;
        return new TextLayoutSettings
        {
            Font = f,
            Size = fontSize,
            Box = box,
            Alignment = alignment,
            Wrap = wrap,
            Overflow = overflow,
            LineSpacing = lineSpacing,
            BestFit = bestFit,
            MinSize = minSize,
            MaxSize = maxSize,
            Scale = scale ?? CanvasScale,
        };
    }

    /// <summary>The last layout made, without making one.</summary>
    internal TextLayoutResult? KeptLayout => layout;

    /// <summary>The layout of the current text in the current box (cached until a setting, the size or the scale changes).</summary>
    public TextLayoutResult? CurrentLayout
    {
        get
        {
            var box = Rect.Size;
            var scale = CanvasScale;
            var f = ResolvedFont;
            // A layout still waiting for glyphs is made again until they are all there.
            if (layout != null && layout.Complete && box == layoutBox && scale == layoutScale && f == layoutFont) return layout;
            var s = SettingsFor(box, scale);
            if (s == null) return null;
            try
            {
                layout = TextLayout.Layout(text, s);
            }
            catch (Exception e) when (e is FontException or ArgumentException)
            {
                Log.Warning($"label '{GameObject.PathName}' could not lay out its text: {e.Message}");
                layout = null;
            }
            layoutBox = box;
            layoutScale = scale;
            layoutFont = f;
            return layout;
        }
    }

    // ---- queries ----

    /// <summary>Width of the text on one line per "\n" (no wrapping).</summary>
    public float GetPreferredWidth(string? value = null)
    {
        var s = SettingsFor(Rect.Size);
        return s == null ? 0 : TextMeasure.PreferredWidth(value ?? text, s);
    }

    /// <summary>Height the text needs wrapped at a width (the label's own width when null), in canvas units.</summary>
    public float GetPreferredHeight(string? value = null, float? width = null)
    {
        var s = SettingsFor(Rect.Size);
        return s == null ? 0 : TextMeasure.PreferredHeight(value ?? text, s, width ?? Rect.Size.X);
    }

    /// <summary>How many UTF-16 characters of a text show in a box (the label's own box when null).</summary>
    public int GetVisibleCharacterCount(string? value = null, Vector2? box = null)
    {
        var s = SettingsFor(box ?? Rect.Size);
        return s == null ? 0 : TextMeasure.VisibleCharacterCount(value ?? text, s);
    }

    /// <summary>UTF-16 characters of the current text that show in the box.</summary>
    public int VisibleCharacterCount => CurrentLayout?.VisibleCharacterCount ?? 0;

    // ---- layout element ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => GetPreferredWidth();
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => GetPreferredHeight();
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    public void OnRectSizeChanged()
    {
        // A new width rewraps; the layout above may want another height.
        if (IsActiveAndEnabled && wrap) SetLayoutDirty();
    }

    // ---- drawing ----

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (text.Length == 0) return;
        var tint = ctx.Tint(Color);
        if (tint.A <= 0) return;
        var l = CurrentLayout;
        if (l == null) return;
        // A text with glyphs still to come, or not yet on the GPU, is not drawn with holes: the last whole text stands
        // in, or nothing.
        if (!ShowsWhole(l, ctx.Renderer))
        {
            ctx.TextsWaitingForGlyphs++;
            l = shown;
            if (l == null) return;
        }
        else shown = l;
        if (l.Quads.Count == 0) return;
        var r = Rect.LocalRect;
        var m = Matrix4x4.CreateTranslation(r.XMin, r.YMin, 0) * Rect.ScreenMatrix();
        if (!GlyphMeshesFit(l, m, tint)) BuildGlyphMeshes(l, m, tint, ctx);
        foreach (var run in glyphRuns!) ctx.Renderer.DrawMesh(run.Page, run.Mesh);
    }

    static bool ShowsWhole(TextLayoutResult l, IRenderer renderer)
    {
        if (!l.Complete) return false;
        // By index: a foreach over the list's interface makes an enumerator each frame until the JIT's last tier
        // (late on a busy machine, never in a short run) learns to keep it off the heap.
        var pages = l.PageVersions;
        for (var i = 0; i < pages.Count; i++)
            if (renderer.ShownVersion(pages[i].Page) < pages[i].Version) return false;
        return true;
    }

    // The glyph quads in target pixels, one mesh per atlas page, kept until the layout, place or tint changes.
    sealed class GlyphRun(Texture page)
    {
        public readonly Texture Page = page;
        public readonly Mesh Mesh = new();
        public int PageWidth, PageHeight;
    }

    [NonCloned] List<GlyphRun>? glyphRuns;
    [NonCloned] TextLayoutResult? runsLayout;
    [NonCloned] Matrix4x4 runsMatrix;
    [NonCloned] Color runsTint;
    [NonCloned] bool glyphRunsStale;

    /// <summary>The kept glyph meshes, one per atlas page (null before the first draw).</summary>
    internal IEnumerable<Mesh>? GlyphMeshes => glyphRuns?.Select(r => r.Mesh);

    bool GlyphMeshesFit(TextLayoutResult l, in Matrix4x4 m, Color tint)
    {
        if (glyphRuns == null || glyphRunsStale || runsLayout != l || runsMatrix != m || runsTint != tint) return false;
        // Uvs were worked out against each page's size.
        foreach (var run in glyphRuns)
            if (run.Page.Width != run.PageWidth || run.Page.Height != run.PageHeight) return false;
        return true;
    }

    void BuildGlyphMeshes(TextLayoutResult l, in Matrix4x4 m, Color tint, UiDrawContext ctx)
    {
        glyphRuns ??= new List<GlyphRun>();
        glyphRunsStale = false;
        foreach (var run in glyphRuns) run.Mesh.Rebuild();
        var c = BatchVertex.Bytes(tint);
        var quads = l.Quads;
        for (var i = 0; i < quads.Count; i++)
        {
            var g = quads[i];
            GlyphRun? run = null;
            foreach (var x in glyphRuns) if (x.Page == g.Atlas) { run = x; break; }
            if (run == null) { run = new GlyphRun(g.Atlas); glyphRuns.Add(run); run.Mesh.Rebuild(); }
            float w = g.Atlas.Width, h = g.Atlas.Height;
            run.PageWidth = g.Atlas.Width;
            run.PageHeight = g.Atlas.Height;
            var colour = colorRuns == null ? c : BatchVertex.Bytes(ctx.Tint(ColorAt(g.CharIndex)));
            run.Mesh.AddQuad(Quad.FromRect(g.Destination, m), g.Source.XMin / w, g.Source.YMin / h, g.Source.XMax / w, g.Source.YMax / h, colour);
        }
        glyphRuns.RemoveAll(r => r.Mesh.Count == 0);
        runsLayout = l;
        runsMatrix = m;
        runsTint = tint;
    }
}

/// <summary>A span of a label's text, in UTF-16 characters, drawn in its own colour.</summary>
public readonly record struct ColorRun(int Start, int Length, Color Color);

/// <summary>
/// The fonts labels use when they name only a weight; loaded once, and a missing font is logged once. Set on a frame
/// thread the choice is that engine's; an engine that made none follows the process's (set where no engine runs).
/// </summary>
public static class UiFonts
{
    static readonly FontChoice process = new();

    /// <summary>The library in use; set it to use other fonts (tests), or leave it to load the machine's.</summary>
    public static FontLibrary? Library
    {
        get => (Engine.CurrentOrNull?.FindSystem<UiFontChoice>() is { Choice: { } own } ? own : process).Library;
        set
        {
            if (Engine.CurrentOrNull is { } e) e.GetSystem<UiFontChoice>().Choice = new FontChoice { Set = value };
            else lock (process) { process.Set = value; process.Failed = false; }
        }
    }

    internal sealed class FontChoice
    {
        public FontLibrary? Set;
        public bool Failed;

        public FontLibrary? Library
        {
            get
            {
                lock (this)
                {
                    if (Set != null || Failed) return Set;
                    try { Set = FontLibrary.Default; }
                    catch (FontException e)
                    {
                        Failed = true;
                        Log.Error($"text cannot be drawn: {e.Message}");
                    }
                    return Set;
                }
            }
        }
    }

    public static TextFont? For(FontWeight weight)
    {
        var lib = Library;
        return lib == null ? null : weight == FontWeight.Medium ? lib.Medium : lib.Regular;
    }

    public static TextFont? Icons => Library?.Icons;
}

/// <summary>The fonts one engine's labels use when it chose its own (<see cref="UiFonts.Library"/>).</summary>
public sealed class UiFontChoice : EngineSystem
{
    internal UiFonts.FontChoice? Choice;
}
