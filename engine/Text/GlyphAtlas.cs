using Lumvex.Engine.Media;

namespace Lumvex.Engine.Text;

/// <summary>
/// The textures glyphs are packed into: RGBA with white RGB and coverage in alpha (straight alpha),
/// pixel rows bottom first. Pages start at their full size, so one never copies itself to grow; a new page
/// is added once one is full (an atlas made with a smaller first height grows its pages up to the largest).
/// Texel (0,0) of every page is opaque white, so untextured shapes can share a page's batch.
/// </summary>
public sealed class GlyphAtlas
{
    const int Padding = 1;
    // Columns kept free at the bottom-left: the white texel and its padding.
    const int Reserved = 2;
    static readonly Color32 Empty = new(255, 255, 255, 0);

    sealed class Page(Texture texture)
    {
        public readonly Texture Texture = texture;
        public readonly List<Shelf> Shelves = new();
        public int Top;
    }

    sealed class Shelf(int y, int height)
    {
        public readonly int Y = y, Height = height;
        public int X;
    }

    readonly List<Page> pages = new();
    readonly List<Texture> textures = new();

    /// <summary>An atlas whose pages are <paramref name="pageWidth"/> wide and start <paramref name="initialHeight"/> high, growing up to <paramref name="maxHeight"/>.</summary>
    public GlyphAtlas(int pageWidth = 1024, int initialHeight = 1024, int maxHeight = 1024)
    {
        if (pageWidth < 16 || initialHeight < 16 || maxHeight < initialHeight) throw new ArgumentOutOfRangeException(nameof(pageWidth));
        PageWidth = pageWidth;
        InitialHeight = initialHeight;
        MaxHeight = maxHeight;
    }

    /// <summary>Width of every page in pixels.</summary>
    public int PageWidth { get; }

    /// <summary>Height a new page starts at.</summary>
    public int InitialHeight { get; }

    /// <summary>Height a page grows to before another page is added.</summary>
    public int MaxHeight { get; }

    /// <summary>The page textures, oldest first.</summary>
    public IReadOnlyList<Texture> Pages => textures;

    internal bool Fits(int width, int height) => width + Padding + Reserved <= PageWidth && height + Padding <= MaxHeight;

    /// <summary>Copies a coverage bitmap (top row first) into a free spot and returns its page and rect (y-up, bottom row 0).</summary>
    internal (Texture Page, RectF Rect) Add(int width, int height, byte[] coverage)
    {
        if (!Fits(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"glyph {width}x{height} does not fit an atlas page");
        var (page, x, y) = Place(width, height);
        var px = page.Texture.RawPixels;
        int w = page.Texture.Width;
        for (int row = 0; row < height; row++)
        {
            int dst = (y + height - 1 - row) * w + x, src = row * width;
            for (int col = 0; col < width; col++)
                px[dst + col] = new Color32(255, 255, 255, coverage[src + col]);
        }
        // Only the glyph's rect goes up to the GPU again.
        page.Texture.ApplyRegion(x, y, width, height);
        return (page.Texture, new RectF(x, y, width, height));
    }

    (Page, int, int) Place(int width, int height)
    {
        int w = width + Padding, h = height + Padding;
        foreach (var page in pages)
        {
            // Reuse a shelf only when it wastes little height, so big glyphs do not eat rows of small ones.
            Shelf? best = null;
            foreach (var s in page.Shelves)
                if (s.Height >= h && s.Height - h <= Math.Max(2, h / 4) && s.X + w <= PageWidth && (best == null || s.Height < best.Height))
                    best = s;
            if (best != null)
            {
                int x = best.X;
                best.X += w;
                return (page, x, best.Y);
            }
        }
        foreach (var page in pages)
        {
            if (page.Top + h > page.Texture.Height && !Grow(page, page.Top + h)) continue;
            // A page made ahead has no shelf yet: its first keeps clear of the white texel.
            var left = page.Top == 0 ? Reserved : 0;
            var shelf = new Shelf(page.Top, h) { X = left + w };
            page.Shelves.Add(shelf);
            page.Top += h;
            return (page, left, shelf.Y);
        }
        var fresh = new Page(NewTexture(PageWidth, InitialHeight, pages.Count));
        pages.Add(fresh);
        textures.Add(fresh.Texture);
        if (h > fresh.Texture.Height) Grow(fresh, h);
        var first = new Shelf(0, h) { X = Reserved + w };
        fresh.Shelves.Add(first);
        fresh.Top = h;
        return (fresh, Reserved, 0);
    }

    /// <summary>Makes the first page now (its pixels are megabytes to clear), so the first glyph does not.</summary>
    internal void MakeFirstPage()
    {
        if (pages.Count > 0) return;
        var page = new Page(NewTexture(PageWidth, InitialHeight, 0));
        pages.Add(page);
        textures.Add(page.Texture);
    }

    // Rows are stored bottom first, so adding rows on top leaves every placed glyph where it was.
    bool Grow(Page page, int needed)
    {
        int height = page.Texture.Height;
        if (needed > MaxHeight) return false;
        while (height < needed) height = Math.Min(height * 2, MaxHeight);
        var old = page.Texture.RawPixels;
        var grown = new Color32[PageWidth * height];
        Array.Copy(old, grown, old.Length);
        Array.Fill(grown, Empty, old.Length, grown.Length - old.Length);
        page.Texture.Reinitialize(PageWidth, height, grown);
        return true;
    }

    static Texture NewTexture(int width, int height, int index)
    {
        var t = new Texture(width, height) { Name = $"glyph atlas {index}", WhiteAtOrigin = true };
        Array.Fill(t.RawPixels, Empty);
        t.RawPixels[0] = new Color32(255, 255, 255, 255);
        return t;
    }
}
