/*
 * Draws simple antialiased shapes into a float pixel buffer and exports the result as a PNG. Each
 * shape method supplies a bounding box and a signed distance function; Shape turns the distance at
 * each pixel centre into coverage, and Blend lays the colour over what is already there. Calls
 * therefore paint in order, later ones on top. ToPng converts the buffer to bytes for Png.Encode
 * and leaves the buffer unchanged.
 */
namespace Lumvex.LocalService.Imaging;

/// <summary>RGBA colour with straight alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Eight digits are read as RRGGBBAA, any other length as RRGGBB with alpha 255: "#FF8000"
    /// gives 255, 128, 0. Text that is not hex throws.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        var v = Convert.ToUInt32(h, 16);
        return h.Length == 8
            ? new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// Keep t within 0..1 so the channels stay in byte range. Alpha is mixed like the colours;
    /// halves round to the even number, so 0 to 255 at 0.5 gives 128.
    /// </summary>
    public static Rgba Mix(Rgba a, Rgba b, double t) => new(
        (byte)Math.Round(a.R + (b.R - a.R) * t), (byte)Math.Round(a.G + (b.G - a.G) * t),
        (byte)Math.Round(a.B + (b.B - a.B) * t), (byte)Math.Round(a.A + (b.A - a.A) * t));

    /// <summary>
    /// The dark target takes this colour's own alpha, so mixing leaves the transparency as it was.
    /// </summary>
    public Rgba Darker(double amount) => Mix(this, new Rgba(0x3A, 0x2E, 0x39, A), amount);
}

/// <summary>
/// A small raster for the sample pictures: flat shapes with soft edges (coverage from the distance to the
/// outline), vertical gradients and outlines. Coordinates are pixels, y down, origin top left.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Starts as all zeros, which is fully transparent. Premultiplying lets Blend use one formula
    /// for all four channels.
    /// </summary>
    private readonly float[] _px; // premultiplied rgba, 0..1

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Rgba top, Rgba bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // The first row gets exactly the top colour and the last exactly the bottom one; a
            // single row takes the top colour instead of dividing by zero.
            var c = Rgba.Mix(top, bottom, Height <= 1 ? 0 : y / (double)(Height - 1));
            for (var x = 0; x < Width; x++) Blend(x, y, c, 1);
        }
    }

    /// <summary>Ellipse centred at (cx, cy); an outline of the given width is drawn in <paramref name="line"/>.</summary>
    public void Ellipse(double cx, double cy, double rx, double ry, Rgba fill, Rgba? line = null, double lineWidth = 0, Rgba? fillBottom = null) =>
        Shape(cx - rx - lineWidth - 1, cy - ry - lineWidth - 1, cx + rx + lineWidth + 1, cy + ry + lineWidth + 1,
            (x, y) =>
            {
                var dx = (x - cx) / rx;
                var dy = (y - cy) / ry;
                // d is 1 on the outline whatever the radii, and the smaller radius scales it to
                // pixels. This is exact for a circle: radius 10, 12 pixels from the centre, gives
                // 1.2 and then 2.
                var d = Math.Sqrt(dx * dx + dy * dy);
                // Signed distance in pixels, close enough for soft edges.
                return (d - 1) * Math.Min(rx, ry);
            }, fill, fillBottom, cy - ry, cy + ry, line, lineWidth);

    public void Circle(double cx, double cy, double r, Rgba fill, Rgba? line = null, double lineWidth = 0) =>
        Ellipse(cx, cy, r, r, fill, line, lineWidth);

    /// <summary>Rounded rectangle from (x0, y0) to (x1, y1).</summary>
    public void RoundRect(double x0, double y0, double x1, double y1, double radius, Rgba fill, Rgba? line = null, double lineWidth = 0, Rgba? fillBottom = null)
    {
        // Capping at half the shorter side keeps hx and hy from going negative: a 40 by 20 box
        // with radius 15 gets r = 10, hx = 10, hy = 0.
        var r = Math.Min(radius, Math.Min(x1 - x0, y1 - y0) / 2);
        var cx = (x0 + x1) / 2;
        var cy = (y0 + y1) / 2;
        var hx = (x1 - x0) / 2 - r;
        var hy = (y1 - y0) / 2 - r;
        Shape(x0 - lineWidth - 1, y0 - lineWidth - 1, x1 + lineWidth + 1, y1 + lineWidth + 1,
            (x, y) =>
            {
                // Measures to an inner box smaller by r on each side, then subtracts r, which
                // rounds the corners. The square root counts outside that box, the Min term inside
                // it. In the 40 by 20 example, 20 pixels right of the centre gives qx = 10 and a
                // distance of 0, the edge.
                var qx = Math.Abs(x - cx) - hx;
                var qy = Math.Abs(y - cy) - hy;
                var ox = Math.Max(qx, 0);
                var oy = Math.Max(qy, 0);
                return Math.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - r;
            }, fill, fillBottom, y0, y1, line, lineWidth);
    }

    /// <summary>Trapezoid with a flat top and bottom (skirts, trousers), rounded slightly.</summary>
    public void Trapezoid(double cx, double top, double bottom, double topHalf, double bottomHalf, Rgba fill, Rgba? line = null, double lineWidth = 0)
    {
        var maxHalf = Math.Max(topHalf, bottomHalf);
        Shape(cx - maxHalf - lineWidth - 1, top - lineWidth - 1, cx + maxHalf + lineWidth + 1, bottom + lineWidth + 1,
            (x, y) =>
            {
                var t = Math.Clamp((y - top) / (bottom - top), 0, 1);
                var half = topHalf + (bottomHalf - topHalf) * t;
                // Dividing by the root of 1 + slope² turns the horizontal gap into the distance
                // square to the slanted side. Top and bottom must differ, since both divisions
                // here use the height.
                var slope = (bottomHalf - topHalf) / (bottom - top);
                var side = (Math.Abs(x - cx) - half) / Math.Sqrt(1 + slope * slope);
                var vertical = Math.Max(top - y, y - bottom);
                return Math.Max(side, vertical);
            }, fill, null, top, bottom, line, lineWidth);
    }

    /// <summary>
    /// The distance must be in pixels, negative inside and positive outside. Callers widen the box
    /// by the line width plus one so that the soft edge is not cut off.
    /// </summary>
    private void Shape(double bx0, double by0, double bx1, double by1, Func<double, double, double> distance,
        Rgba fill, Rgba? fillBottom, double gradTop, double gradBottom, Rgba? line, double lineWidth)
    {
        // Clipping to the canvas keeps Blend's indexes valid; a shape wholly outside gives empty
        // loops.
        var x0 = Math.Max(0, (int)Math.Floor(bx0));
        var y0 = Math.Max(0, (int)Math.Floor(by0));
        var x1 = Math.Min(Width - 1, (int)Math.Ceiling(bx1));
        var y1 = Math.Min(Height - 1, (int)Math.Ceiling(by1));
        for (var y = y0; y <= y1; y++)
        {
            var fy = y + 0.5;
            // The gradient runs over the shape's own height, not the canvas; Max(1, ...) avoids
            // dividing by zero for a flat shape.
            var c = fillBottom is { } fb
                ? Rgba.Mix(fill, fb, Math.Clamp((fy - gradTop) / Math.Max(1, gradBottom - gradTop), 0, 1))
                : fill;
            for (var x = x0; x <= x1; x++)
            {
                var d = distance(x + 0.5, fy);
                if (line is { } l && lineWidth > 0)
                {
                    // The line colour is painted as the whole shape grown by lineWidth, and the
                    // fill then covers its inside, so the outline lies outside the edge and shows
                    // through a translucent fill. With width 2, d = 1 gives outer 1 and inner 0:
                    // pure line.
                    var outer = Math.Clamp(0.5 - (d - lineWidth), 0, 1);
                    if (outer <= 0) continue;
                    Blend(x, y, l, outer);
                    var inner = Math.Clamp(0.5 - d, 0, 1);
                    if (inner > 0) Blend(x, y, c, inner);
                }
                else
                {
                    // Coverage falls from 1 at half a pixel inside to 0.5 on the edge and 0 at
                    // half a pixel outside.
                    var cover = Math.Clamp(0.5 - d, 0, 1);
                    if (cover > 0) Blend(x, y, c, cover);
                }
            }
        }
    }

    private void Blend(int x, int y, Rgba c, double cover)
    {
        // Source-over blending: opaque white at cover 0.5 on an empty pixel stores 0.5 in all four
        // channels, which ToPng turns back into white with alpha 128.
        var a = (float)(c.A / 255.0 * cover);
        var i = (y * Width + x) * 4;
        var keep = 1 - a;
        _px[i] = c.R / 255f * a + _px[i] * keep;
        _px[i + 1] = c.G / 255f * a + _px[i + 1] * keep;
        _px[i + 2] = c.B / 255f * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    public byte[] ToPng()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _px[i + 3];
            // An untouched pixel stays four zero bytes, and the divisions below never see a zero
            // alpha.
            if (a <= 0) continue;
            bytes[i] = (byte)Math.Clamp(Math.Round(_px[i] / a * 255), 0, 255);
            bytes[i + 1] = (byte)Math.Clamp(Math.Round(_px[i + 1] / a * 255), 0, 255);
            bytes[i + 2] = (byte)Math.Clamp(Math.Round(_px[i + 2] / a * 255), 0, 255);
            bytes[i + 3] = (byte)Math.Clamp(Math.Round(a * 255), 0, 255);
        }
        return Png.Encode(Width, Height, bytes);
    }
}
