namespace Lumvex.Engine.Media;

/// <summary>
/// How a texture's pixels read and write as raw bytes. Pixels are always kept as <see cref="Color32"/>;
/// RGB24 has no alpha, so its pixels always read alpha 255.
/// </summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
}

public partial class Texture
{
    // immutable cache: the same four black pixels for every engine, never written nor released.
    static Texture? black;

    public Texture(int width, int height, TextureFormat format) : this(width, height)
    {
        Format = format;
        if (format == TextureFormat.RGB24) Array.Fill(pixels, new Color32(0, 0, 0, 255));
    }

    public TextureFormat Format { get; private set; } = TextureFormat.RGBA32;

    /// <summary>Shared and never released (e.g. the black texture).</summary>
    public bool IsShared { get; private init; }

    /// <summary>A shared 4x4 opaque black texture; do not write into it.</summary>
    public static Texture Black => LazyInitializer.EnsureInitialized(ref black, MakeBlack);

    static Texture MakeBlack()
    {
        var t = new Texture(4, 4) { Name = "black", IsShared = true };
        Array.Fill(t.pixels, new Color32(0, 0, 0, 255));
        return t;
    }

    /// <summary>
    /// Bilinear colour at normalised (u, v): x = u * width, y = v * height, with pixel centres on whole
    /// numbers (no half-pixel shift) and coordinates clamped to the edge.
    /// </summary>
    public Color Sample(float u, float v)
    {
        var pixels = RawPixels;
        var x = u * Width;
        var y = v * Height;
        if (!float.IsFinite(x)) x = 0;
        if (!float.IsFinite(y)) y = 0;
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        float tx = x - fx, ty = y - fy;
        int x0 = ClampX((int)Math.Clamp(fx, int.MinValue / 2, int.MaxValue / 2)), x1 = ClampX((int)Math.Clamp(fx + 1, int.MinValue / 2, int.MaxValue / 2));
        int y0 = ClampY((int)Math.Clamp(fy, int.MinValue / 2, int.MaxValue / 2)), y1 = ClampY((int)Math.Clamp(fy + 1, int.MinValue / 2, int.MaxValue / 2));
        var c00 = pixels[y0 * Width + x0].ToColor();
        var c10 = pixels[y0 * Width + x1].ToColor();
        var c01 = pixels[y1 * Width + x0].ToColor();
        var c11 = pixels[y1 * Width + x1].ToColor();
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    int ClampX(int x) => Math.Clamp(x, 0, Width - 1);
    int ClampY(int y) => Math.Clamp(y, 0, Height - 1);

    /// <summary>All pixels as float colours, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var pixels = RawPixels;
        var result = new Color[pixels.Length];
        for (var i = 0; i < pixels.Length; i++) result[i] = pixels[i].ToColor();
        return result;
    }

    public void SetPixels(Color[] values)
    {
        if (values.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {values.Length}");
        for (var i = 0; i < values.Length; i++) pixels[i] = values[i].ToColor32();
        DropAlphaIfOpaqueFormat();
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color32 c)
    {
        Array.Fill(pixels, Format == TextureFormat.RGB24 ? c with { A = 255 } : c);
    }

    /// <summary>The pixels as bytes in the texture's channel order (RGBA, ARGB or RGB), bottom row first.</summary>
    public byte[] GetRawTextureData()
    {
        var pixels = RawPixels;
        var bpp = Format == TextureFormat.RGB24 ? 3 : 4;
        var bytes = new byte[pixels.Length * bpp];
        var o = 0;
        foreach (var c in pixels)
        {
            switch (Format)
            {
                case TextureFormat.ARGB32: bytes[o++] = c.A; bytes[o++] = c.R; bytes[o++] = c.G; bytes[o++] = c.B; break;
                case TextureFormat.RGB24: bytes[o++] = c.R; bytes[o++] = c.G; bytes[o++] = c.B; break;
                default: bytes[o++] = c.R; bytes[o++] = c.G; bytes[o++] = c.B; bytes[o++] = c.A; break;
            }
        }
        return bytes;
    }

    /// <summary>Replaces the pixels from bytes in the texture's channel order; call <see cref="Apply"/> afterwards.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> bytes)
    {
        var bpp = Format == TextureFormat.RGB24 ? 3 : 4;
        if (bytes.Length != pixels.Length * bpp)
            throw new ArgumentException($"expected {pixels.Length * bpp} bytes for {Width}x{Height} {Format}, got {bytes.Length}");
        for (int i = 0, o = 0; i < pixels.Length; i++, o += bpp)
        {
            pixels[i] = Format switch
            {
                TextureFormat.ARGB32 => new Color32(bytes[o + 1], bytes[o + 2], bytes[o + 3], bytes[o]),
                TextureFormat.RGB24 => new Color32(bytes[o], bytes[o + 1], bytes[o + 2], 255),
                _ => new Color32(bytes[o], bytes[o + 1], bytes[o + 2], bytes[o + 3]),
            };
        }
    }

    void DropAlphaIfOpaqueFormat()
    {
        if (Format != TextureFormat.RGB24) return;
        for (var i = 0; i < pixels.Length; i++)
            if (pixels[i].A != 255) pixels[i] = pixels[i] with { A = 255 };
    }

    /// <summary>PNG bytes of the texture (RGB for RGB24 textures, RGBA otherwise).</summary>
    public byte[] EncodeToPng() => Png.Encode(Width, Height, RawPixels, alpha: Format != TextureFormat.RGB24);

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG. PNGs make the texture ARGB32, JPEGs RGB24.
    /// On bad data the texture is left as it was, the reason is logged and false is returned.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        DecodedImage image;
        try
        {
            image = ImageDecoder.Decode(data);
        }
        catch (ImageDecodeException e)
        {
            Log.Warning($"texture \"{Name}\": cannot load picture: {e.Message}");
            return false;
        }
        LoadDecoded(image, Png.IsPng(data) ? TextureFormat.ARGB32 : TextureFormat.RGB24);
        return true;
    }

    /// <summary>Takes over a picture decoded elsewhere (for instance on a worker thread).</summary>
    public void LoadDecoded(DecodedImage image, TextureFormat format = TextureFormat.ARGB32)
    {
        Format = format;
        Reinitialize(image.Width, image.Height, image.Pixels);
        DropAlphaIfOpaqueFormat();
    }

    /// <summary>A new texture of a PNG or JPEG; throws <see cref="ImageDecodeException"/> on bad data. Any thread.</summary>
    public static Texture FromImage(byte[] data, string name = "") => FromImage(data, name, int.MaxValue, int.MaxValue);

    /// <summary>A picture decoded to at most the bound, scaled down by a whole factor while it is decoded.</summary>
    public static Texture FromImage(byte[] data, string name, int maxWidth, int maxHeight)
    {
        var image = ImageDecoder.Decode(data, maxWidth, maxHeight);
        var t = new Texture(image.Width, image.Height, image.Pixels) { Name = name, Format = Png.IsPng(data) ? TextureFormat.ARGB32 : TextureFormat.RGB24 };
        t.DropAlphaIfOpaqueFormat();
        t.Version++;
        return t;
    }

    /// <summary>A copy of the pixels and format, not sharing the GPU copy.</summary>
    public Texture Clone(string? name = null)
    {
        var pixels = RawPixels;
        var t = new Texture(Width, Height) { Name = name ?? Name };
        t.Format = Format;
        Array.Copy(pixels, t.pixels, pixels.Length);
        return t;
    }
}
