using System.Buffers.Binary;
using System.Diagnostics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;

namespace Lumvex.Engine.Hosts;

/// <summary>
/// What the X server shows: the root window read by xwd, decoded, and cut to a rect. Unlike the app's own
/// screenshot (a read-back of its frame), this sees only what was presented. Safe on any thread.
/// </summary>
public static class XServerShot
{
    /// <summary>The whole X screen (rows bottom first); throws with the reason when it cannot be read.</summary>
    public static DecodedImage GrabRoot(TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo("xwd") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-root", "-silent" }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("xwd did not start"); }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xwd is not installed (scripts/setup.sh installs x11-apps): " + e.Message, e);
        }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            using var bytes = new MemoryStream();
            var copy = p.StandardOutput.BaseStream.CopyToAsync(bytes);
            if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(20)))
            {
                p.Kill(true);
                throw new InvalidOperationException("xwd did not finish");
            }
            copy.Wait();
            if (p.ExitCode != 0) throw new InvalidOperationException($"xwd failed ({p.ExitCode}): {err.Result.Trim()}");
            return DecodeXwd(bytes.ToArray());
        }
    }

    /// <summary>
    /// Writes the X server's picture of a rect of the screen (X's terms) as PNG; throws when it shows one flat colour,
    /// as a window that presents nothing of its frame does.
    /// </summary>
    public static void WriteRect(int x, int y, int width, int height, string path)
    {
        var shot = Crop(GrabRoot(), x, y, width, height);
        var first = shot.Pixels[0];
        if (Array.TrueForAll(shot.Pixels, p => p == first))
            throw new InvalidOperationException($"the X server shows one flat colour (#{first.R:X2}{first.G:X2}{first.B:X2}) over the window");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Png.Encode(shot.Width, shot.Height, shot.Pixels, alpha: false));
    }

    /// <summary>The part of a picture in a rect given in X's terms (pixels from the top-left); outside the picture is black.</summary>
    public static DecodedImage Crop(DecodedImage image, int x, int y, int width, int height)
    {
        var px = new Color32[width * height];
        for (var row = 0; row < height; row++)
        {
            // Our rows run bottom first: X's row y + row is picture row (H - 1 - y - row).
            var srcRow = image.Height - 1 - (y + row);
            if (srcRow < 0 || srcRow >= image.Height) continue;
            for (var col = 0; col < width; col++)
            {
                var sx = x + col;
                if (sx < 0 || sx >= image.Width) continue;
                px[(height - 1 - row) * width + col] = image.Pixels[srcRow * image.Width + sx];
            }
        }
        return new DecodedImage(width, height, px, false);
    }

    /// <summary>Reads an XWD dump of a true-colour screen (Z pixmap, 16 to 32 bits a pixel).</summary>
    public static DecodedImage DecodeXwd(ReadOnlySpan<byte> data)
    {
        if (data.Length < 100) throw new ImageDecodeException("XWD dump is shorter than its header");
        var header = new uint[25];
        for (var i = 0; i < header.Length; i++) header[i] = BinaryPrimitives.ReadUInt32BigEndian(data[(i * 4)..]);
        uint F(int i) => header[i];
        var headerSize = F(0);
        var (version, format, width, height) = (F(1), F(2), F(4), F(5));
        var (byteOrder, bitsPerPixel, bytesPerLine, visualClass) = (F(7), F(11), F(12), F(13));
        var (redMask, greenMask, blueMask, colours) = (F(14), F(15), F(16), F(19));
        if (version != 7 || format != 2) throw new ImageDecodeException($"XWD version {version}, format {format}: only version 7 Z pixmaps are read");
        // TrueColor or DirectColor: a pixel carries its colour in its masks.
        if (visualClass is not (4 or 5) || bitsPerPixel is not (16 or 24 or 32))
            throw new ImageDecodeException($"XWD visual class {visualClass} at {bitsPerPixel} bits is not true colour");
        if (width == 0 || height == 0 || (long)width * height > Png.MaxPixels || bytesPerLine < width * bitsPerPixel / 8)
            throw new ImageDecodeException($"XWD size {width}x{height}, {bytesPerLine} bytes a line");
        var start = (long)headerSize + colours * 12L;
        if (start + (long)bytesPerLine * height > data.Length) throw new ImageDecodeException("XWD dump is cut short");
        int w = (int)width, h = (int)height, step = (int)bitsPerPixel / 8;
        var px = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            var line = data.Slice((int)(start + (long)y * bytesPerLine), (int)bytesPerLine);
            var dst = (h - 1 - y) * w;
            for (var x = 0; x < w; x++)
            {
                var b = line.Slice(x * step, step);
                uint v = 0;
                for (var k = 0; k < step; k++) v = byteOrder == 0 ? v | (uint)b[k] << (8 * k) : v << 8 | b[k];
                px[dst + x] = new Color32(Channel(v, redMask), Channel(v, greenMask), Channel(v, blueMask));
            }
        }
        return new DecodedImage(w, h, px, false);
    }

    static byte Channel(uint v, uint mask)
    {
        if (mask == 0) return 0;
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var bits = System.Numerics.BitOperations.PopCount(mask);
        var c = (v & mask) >> shift;
        return (byte)(bits >= 8 ? c >> (bits - 8) : c * 255 / ((1u << bits) - 1));
    }
}
