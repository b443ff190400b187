namespace Lumvex.Engine.Media;

/// <summary>
/// A W x H RGBA picture held on the CPU; the renderer uploads it to the GPU lazily on the frame thread.
/// Pixels run from the bottom row up, left to right.
/// </summary>
public partial class Texture
{
    Color32[] pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    /// <summary>A texture that takes over a pixel array of exactly width x height (no copy, no blank array first).</summary>
    Texture(int width, int height, Color32[] adopted)
    {
        if (width <= 0 || height <= 0 || adopted.Length != width * height) throw new ArgumentException($"texture size {width}x{height} for {adopted.Length} pixels");
        Width = width;
        Height = height;
        pixels = adopted;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; set; } = "";

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's GPU-side object; engine-internal.</summary>
    public object? GpuHandle { get; set; }

    public bool IsReleased { get; private set; }

    /// <summary>Texel (0,0) is opaque white and stays so (glyph atlas pages): untextured triangles may sample it.</summary>
    internal bool WhiteAtOrigin { get; init; }

    /// <summary>
    /// The renderer may place the picture on a GPU page beside others (built-in art), so draws of different
    /// pictures share a batch. Set before the first draw.
    /// </summary>
    public bool MayShareGpuPage { get; set; }

    /// <summary>The pixel array itself (bottom row first); call <see cref="Apply"/> after writing.</summary>
    public Color32[] RawPixels => PixelsDropped ? throw Dropped() : pixels;

    InvalidOperationException Dropped() => new($"texture \"{Name}\" keeps no pixels after its upload");

    public Color32[] GetPixels32() => (Color32[])RawPixels.Clone();

    public void SetPixels32(Color32[] values)
    {
        if (values.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {values.Length}");
        Array.Copy(values, pixels, pixels.Length);
        DropAlphaIfOpaqueFormat();
    }

    public Color32 GetPixel(int x, int y) => RawPixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => pixels[y * Width + x] = Format == TextureFormat.RGB24 ? c with { A = 255 } : c;

    public void Apply()
    {
        Version++;
        wholeChanged = true;
    }

    // The parts written since the renderer's last upload, so it can upload those rects alone.
    bool wholeChanged, regionChanged;
    int regionBase;
    readonly List<(int X, int Y, int Width, int Height)> regions = new();
    const int MostRegions = 32;

    /// <summary>Like <see cref="Apply"/> for a rect of pixels alone (x, y from the bottom-left).</summary>
    public void ApplyRegion(int x, int y, int width, int height)
    {
        if (!regionChanged)
        {
            regionChanged = true;
            regionBase = Version;
            regions.Clear();
        }
        AddRegion(x, y, width, height);
        Version++;
    }

    // Rects starting on the same row (glyphs on one shelf of an atlas) join into one: uploading the bounding box of
    // rects far apart would send most of a page again for a few glyphs.
    void AddRegion(int x, int y, int width, int height)
    {
        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            if (r.Y != y) continue;
            var x0 = Math.Min(r.X, x);
            regions[i] = (x0, y, Math.Max(r.X + r.Width, x + width) - x0, Math.Max(r.Height, height));
            return;
        }
        if (regions.Count < MostRegions)
        {
            regions.Add((x, y, width, height));
            return;
        }
        var (bx0, by0, bx1, by1) = Bounds();
        regions.Clear();
        regions.Add((Math.Min(bx0, x), Math.Min(by0, y), Math.Max(bx1, x + width) - Math.Min(bx0, x), Math.Max(by1, y + height) - Math.Min(by0, y)));
    }

    (int X0, int Y0, int X1, int Y1) Bounds()
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var r in regions) (x0, y0, x1, y1) = (Math.Min(x0, r.X), Math.Min(y0, r.Y), Math.Max(x1, r.X + r.Width), Math.Max(y1, r.Y + r.Height));
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// The bounding rect of what changed since <paramref name="uploadedVersion"/> when only rects were applied since
    /// then; false when the whole texture must go up again.
    /// </summary>
    public bool TryGetChangedRegion(int uploadedVersion, out (int X, int Y, int Width, int Height) rect)
    {
        var ok = TryGetChangedRegions(uploadedVersion, out var parts);
        var (x0, y0, x1, y1) = ok ? Bounds() : (0, 0, 0, 0);
        rect = (x0, y0, x1 - x0, y1 - y0);
        return ok && parts.Count > 0;
    }

    /// <summary>The rects changed since <paramref name="uploadedVersion"/>, as <see cref="TryGetChangedRegion"/>, each to upload on its own.</summary>
    public bool TryGetChangedRegions(int uploadedVersion, out IReadOnlyList<(int X, int Y, int Width, int Height)> rects)
    {
        rects = regions;
        return regionChanged && !wholeChanged && uploadedVersion == regionBase;
    }

    /// <summary>
    /// False: once on the GPU the CPU pixels are dropped (a picture that is only shown); reading them then
    /// throws. Set before the first upload.
    /// </summary>
    public bool KeepPixels { get; set; } = true;

    /// <summary>
    /// May first show a frame or two late (a picture arriving in a list, where it was not shown before): the
    /// renderer spreads the first uploads of such textures over frames, so a screenful arriving at once does not
    /// take one frame's time. Set before the first draw.
    /// </summary>
    public bool UploadMayWait { get; set; }

    /// <summary>The CPU pixels were dropped after the upload; size and GPU copy stay.</summary>
    public bool PixelsDropped { get; private set; }

    /// <summary>Called by the renderer once the current version is on the GPU.</summary>
    public void MarkUploaded()
    {
        wholeChanged = regionChanged = false;
        if (KeepPixels || PixelsDropped) return;
        pixels = [];
        PixelsDropped = true;
    }

    /// <summary>Bytes this texture holds on the CPU (its pixels) and on the GPU once uploaded.</summary>
    public long CpuBytes => pixels.LongLength * 4;

    /// <summary>Replaces size and content at once (decoding, read-back).</summary>
    public void Reinitialize(int width, int height, Color32[] values)
    {
        if (values.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        Width = width;
        Height = height;
        pixels = values;
        Version++;
        wholeChanged = true;
    }

    /// <summary>Frees the GPU copy; the texture must not be drawn afterwards.</summary>
    public void Release()
    {
        if (IsShared || IsReleased) return;
        IsReleased = true;
        Released?.Invoke(this);
    }

    /// <summary>Lets the renderer free its GPU copy; raised on the releasing thread, whichever engine's.</summary>
    // Process-wide on purpose: the listener is the window's renderer (one a process), which queues the GPU copy's
    // freeing for its own thread; a texture no renderer uploaded has no copy to free.
    public static event Action<Texture>? Released;
}
