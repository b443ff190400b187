using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Raylib_cs;

namespace Lumvex.Engine.Hosts;

// Built-in pictures small enough go up onto shared GPU pages, so that draws of different pictures one after another
// share a batch. Each sits inside a border of copies of its own edge texels, so filtering at its edge gives what
// clamping its own texture gave; texel (0,0) of a page is white, so untextured shapes join the same batches.
// The first glyph atlas page goes into the lower-left corner of a page of its own (its uv halved exactly), so text
// shares the batches of the pictures beside it; a glyph never samples beyond its padding, so the pictures next to
// the corner never show in it. A page takes no new picture in a frame that has drawn with it (on a software
// rasteriser that would finish everything drawn so far first): the picture shows from a texture of its own and
// moves onto a page as the next frame starts.
public sealed partial class RaylibRenderer
{
    /// <summary>The side in texels of a GPU page of built-in pictures.</summary>
    public const int GpuPageSize = 2048;
    const int PageBorder = 1, PageCorner = 4;
    // A picture takes at most a sixteenth of a page, so a page holds many.
    const int MostPageTexels = GpuPageSize * GpuPageSize / 16;

    sealed class GpuPage
    {
        public uint Id;
        public int X, ShelfY, ShelfHeight, Pictures;
        // The corner a glyph page holds: shelves below its top start right of it.
        public int CornerWidth, CornerHeight;
        public int DrawnInFrame = -1;
    }

    readonly List<Texture> toPages = new();

    readonly List<GpuPage> pages = new();
    Color32[] pageBlock = [];

    /// <summary>GPU pages of built-in pictures alive, for tests and diagnostics.</summary>
    public int GpuPageCount => pages.Count;

    static bool Pageable(Texture t) =>
        t.MayShareGpuPage && t is not RenderTarget && !t.WhiteAtOrigin
        && (t.Width + 2 * PageBorder) * (t.Height + 2 * PageBorder) <= MostPageTexels
        && t.Width + 2 * PageBorder <= GpuPageSize / 2 && t.Height + 2 * PageBorder <= GpuPageSize / 2;

    bool GlyphsHosted => pages.Exists(p => p.CornerWidth > 0);

    bool HostsGlyphs(Texture t) => t.WhiteAtOrigin && t is not RenderTarget && t.Width <= GpuPageSize / 2 && t.Height <= GpuPageSize / 2 && !GlyphsHosted;

    /// <summary>A texture's source rect in uv of what is bound for it: its own texture, or its place on a page.</summary>
    static (float u0, float v0, float u1, float v1) Uv(Texture texture, RectF source)
    {
        if (texture.GpuHandle is GpuTexture { Page: not null } g)
            return ((g.X + source.XMin) / GpuPageSize, (g.Y + source.YMin) / GpuPageSize, (g.X + source.XMax) / GpuPageSize, (g.Y + source.YMax) / GpuPageSize);
        return (source.XMin / texture.Width, source.YMin / texture.Height, source.XMax / texture.Width, source.YMax / texture.Height);
    }

    /// <summary>Maps a texture's own 0..1 uv onto its page; false when it has its own texture.</summary>
    static bool PageUv(Texture? texture, out Vector2 offset, out Vector2 scale)
    {
        if (texture?.GpuHandle is GpuTexture { Page: not null } g)
        {
            offset = new Vector2((float)g.X / GpuPageSize, (float)g.Y / GpuPageSize);
            scale = new Vector2((float)texture.Width / GpuPageSize, (float)texture.Height / GpuPageSize);
            return true;
        }
        offset = default;
        scale = Vector2.One;
        return false;
    }

    unsafe GpuPage? NewPage()
    {
        var id = Rlgl.LoadTexture(null, GpuPageSize, GpuPageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            Log.Warning($"a GPU page of {GpuPageSize}x{GpuPageSize} could not be made");
            return null;
        }
        var tex2d = new Texture2D { Id = id, Width = GpuPageSize, Height = GpuPageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex2d, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex2d, TextureWrap.Clamp);
        var white = stackalloc Color32[PageCorner * PageCorner];
        for (var i = 0; i < PageCorner * PageCorner; i++) white[i] = new Color32(255, 255, 255, 255);
        Rlgl.UpdateTexture(id, 0, 0, PageCorner, PageCorner, PixelFormat.UncompressedR8G8B8A8, white);
        var page = new GpuPage { Id = id, X = PageCorner, ShelfHeight = PageCorner, DrawnInFrame = -1 };
        pages.Add(page);
        return page;
    }

    /// <summary>A place for a picture of w x h: its first texel's; false when no page can be made.</summary>
    bool PlaceOnPage(int w, int h, out GpuPage? page, out int x, out int y)
    {
        w += 2 * PageBorder;
        h += 2 * PageBorder;
        x = y = 0;
        page = pages.Count > 0 ? pages[^1] : null;
        if (page != null && page.X + w > GpuPageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.X = page.ShelfY < page.CornerHeight ? page.CornerWidth : 0;
            page.ShelfHeight = 0;
        }
        if (page == null || page.ShelfY + h > GpuPageSize) page = NewPage();
        if (page == null) return false;
        x = page.X + PageBorder;
        y = page.ShelfY + PageBorder;
        page.X += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        page.Pictures++;
        return true;
    }

    /// <summary>The picture's pixels and a border of its edge texels, at its place.</summary>
    unsafe void UploadToPage(Texture t, GpuTexture g)
    {
        int w = t.Width, h = t.Height, bw = w + 2 * PageBorder, bh = h + 2 * PageBorder;
        if (pageBlock.Length < bw * bh) pageBlock = new Color32[bw * bh];
        var src = t.RawPixels;
        for (var by = 0; by < bh; by++)
        {
            var row = Math.Clamp(by - PageBorder, 0, h - 1) * w;
            var dst = by * bw;
            Array.Copy(src, row, pageBlock, dst + PageBorder, w);
            for (var b = 0; b < PageBorder; b++)
            {
                pageBlock[dst + b] = src[row];
                pageBlock[dst + bw - 1 - b] = src[row + w - 1];
            }
        }
        fixed (Color32* p = pageBlock)
            Rlgl.UpdateTexture(g.Id, g.X - PageBorder, g.Y - PageBorder, bw, bh, PixelFormat.UncompressedR8G8B8A8, p);
    }

    /// <summary>Puts a new picture on a page; 0 when it goes up as a texture of its own.</summary>
    unsafe uint UploadedToPage(Texture t)
    {
        if (HostsGlyphs(t))
        {
            var host = NewPage();
            if (host == null) return 0;
            // The page's own white corner is the glyph page's white texel now.
            host.CornerWidth = t.Width;
            host.CornerHeight = t.Height;
            host.X = t.Width;
            host.ShelfHeight = 0;
            host.Pictures++;
            var glyphs = new GpuTexture { Id = host.Id, Page = host, Width = t.Width, Height = t.Height, Version = t.Version, Owner = t };
            fixed (Color32* p = t.RawPixels)
                Rlgl.UpdateTexture(host.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            WholeUploads++;
            t.MarkUploaded();
            t.GpuHandle = glyphs;
            live.Add(glyphs);
            return host.Id;
        }
        if (!Pageable(t)) return 0;
        if (pages.Count > 0 && pages[^1].DrawnInFrame == frameNumber)
        {
            if (!toPages.Contains(t)) toPages.Add(t);
            return 0;
        }
        if (!PlaceOnPage(t.Width, t.Height, out var page, out var x, out var y)) return 0;
        var handle = new GpuTexture { Id = page!.Id, Page = page, X = x, Y = y, Width = t.Width, Height = t.Height, Version = t.Version, Owner = t };
        UploadToPage(t, handle);
        WholeUploads++;
        t.MarkUploaded();
        t.GpuHandle = handle;
        live.Add(handle);
        return handle.Id;
    }

    /// <summary>
    /// Pictures shown from textures of their own while their page was in use go onto it now, as many as
    /// <see cref="WaitingUploadBytesPerFrame"/> allows (at least one); the rest in the frames after.
    /// </summary>
    void MoveToPages()
    {
        var bytes = 0;
        var moved = 0;
        for (; moved < toPages.Count; moved++)
        {
            var t = toPages[moved];
            if (t.IsReleased || t.PixelsDropped || t.GpuHandle is not GpuTexture { Page: null } own || own.Id == 0 || own.Version != t.Version) continue;
            if (own.Width != t.Width || own.Height != t.Height) continue;
            var size = (t.Width + 2 * PageBorder) * (t.Height + 2 * PageBorder) * 4;
            if (bytes > 0 && bytes + size > WaitingUploadBytesPerFrame) break;
            if (!PlaceOnPage(t.Width, t.Height, out var page, out var x, out var y)) continue;
            bytes += size;
            Rlgl.UnloadTexture(own.Id);
            own.Id = page!.Id;
            own.Page = page;
            own.X = x;
            own.Y = y;
            UploadToPage(t, own);
        }
        toPages.RemoveRange(0, moved);
    }

    /// <summary>A picture leaves its page; the page goes when it holds none.</summary>
    void LeavePage(GpuTexture g)
    {
        var page = g.Page!;
        g.Page = null;
        if (--page.Pictures > 0) return;
        Rlgl.UnloadTexture(page.Id);
        pages.Remove(page);
    }

    void UnloadPages()
    {
        foreach (var p in pages) Rlgl.UnloadTexture(p.Id);
        pages.Clear();
    }
}
