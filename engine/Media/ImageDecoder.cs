using Raylib_cs;

namespace Lumvex.Engine.Media;

/// <summary>Decodes PNG and JPEG bytes on the CPU; callable from worker threads.</summary>
public static class ImageDecoder
{
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes a PNG or JPEG; throws <see cref="ImageDecodeException"/> with the reason otherwise.</summary>
    public static DecodedImage Decode(byte[] data) => Decode(data, int.MaxValue, int.MaxValue);

    /// <summary>
    /// Decodes a PNG or JPEG to at most the bound, scaled down by a whole factor (a PNG while it is decoded, see
    /// <see cref="Png.Decode(ReadOnlySpan{byte}, int, int)"/>).
    /// </summary>
    public static DecodedImage Decode(byte[] data, int maxWidth, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new ImageDecodeException("picture data is empty");
        if (Png.IsPng(data)) return Png.Decode(data, maxWidth, maxHeight);
        if (IsJpeg(data)) return Bounded(DecodeJpeg(data), maxWidth, maxHeight);
        throw new ImageDecodeException("picture is neither PNG nor JPEG");
    }

    /// <summary>A decoded picture past the bound, each pixel of the smaller one the plain average of its block.</summary>
    static DecodedImage Bounded(DecodedImage image, int maxWidth, int maxHeight)
    {
        var factor = Math.Max(1, Math.Max((int)Math.Ceiling(image.Width / (double)maxWidth), (int)Math.Ceiling(image.Height / (double)maxHeight)));
        if (factor == 1) return image;
        int ow = (image.Width + factor - 1) / factor, oh = (image.Height + factor - 1) / factor;
        var pixels = new Color32[ow * oh];
        for (var oy = 0; oy < oh; oy++)
            for (var ox = 0; ox < ow; ox++)
            {
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var y = oy * factor; y < Math.Min(image.Height, (oy + 1) * factor); y++)
                    for (var x = ox * factor; x < Math.Min(image.Width, (ox + 1) * factor); x++, n++)
                    {
                        var c = image.Pixels[y * image.Width + x];
                        (r, g, b, a) = (r + c.R, g + c.G, b + c.B, a + c.A);
                    }
                pixels[oy * ow + ox] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
            }
        return new DecodedImage(ow, oh, pixels, image.HasAlpha);
    }

    public static bool TryDecode(byte[] data, out DecodedImage? image, out string? error)
    {
        try
        {
            image = Decode(data);
            error = null;
            return true;
        }
        catch (ImageDecodeException e)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }

    // Raylib's image loader is plain CPU code (stb_image) and needs no window.
    static unsafe DecodedImage DecodeJpeg(byte[] data)
    {
        Image img;
        try
        {
            img = Raylib.LoadImageFromMemory(".jpg", data);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new ImageDecodeException("JPEG decoder is not available: " + e.Message, e);
        }
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            if (img.Data != null) Raylib.UnloadImage(img);
            throw new ImageDecodeException("JPEG data is damaged or uses a form we cannot read");
        }
        try
        {
            int w = img.Width, h = img.Height;
            if ((long)w * h > Png.MaxPixels) throw new ImageDecodeException($"JPEG size {w}x{h} is not supported");
            var colors = Raylib.LoadImageColors(img);
            try
            {
                var pixels = new Color32[w * h];
                for (var y = 0; y < h; y++)
                {
                    // Raylib rows run top first; ours bottom first.
                    var src = colors + y * w;
                    var dst = (h - 1 - y) * w;
                    for (var x = 0; x < w; x++)
                    {
                        var c = src[x];
                        pixels[dst + x] = new Color32(c.R, c.G, c.B, 255);
                    }
                }
                return new DecodedImage(w, h, pixels, false);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Encodes a JPEG through Raylib's CPU writer (quality is Raylib's default); used for fixtures and exports.</summary>
    public static unsafe byte[] EncodeJpeg(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        var buf = (byte*)Raylib.MemAlloc((uint)(width * height * 4));
        try
        {
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = pixels[(height - 1 - y) * width + x];
                var o = (y * width + x) * 4;
                buf[o] = c.R; buf[o + 1] = c.G; buf[o + 2] = c.B; buf[o + 3] = 255;
            }
            var img = new Image { Data = buf, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Raylib writes JPEG only to files.
            var temp = Path.Combine(Path.GetTempPath(), $"lumvex-{Guid.NewGuid():N}.jpg");
            try
            {
                if (!Raylib.ExportImage(img, temp) || !File.Exists(temp)) throw new InvalidOperationException("JPEG export failed");
                return File.ReadAllBytes(temp);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }
        finally
        {
            Raylib.MemFree(buf);
        }
    }
}
