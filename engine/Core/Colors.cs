/*
 * Holds colours in two immutable forms, floats for arithmetic and bytes for pixels. ToColor32 and
 * ToColor convert between them, and channels are clamped only on the way to bytes.
 */
namespace Lumvex.Engine.Core;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate: 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        // Fewer than six digits throw in Substring; with seven, the last is ignored and alpha is
        // 1.
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length >= 8 ? P(6) / 255f : 1f);
    }

    /// <summary>
    /// Clamping comes first so the byte cast cannot overflow; 0.5 gives 127.5, which rounds to the
    /// even 128.
    /// </summary>
    public Color32 ToColor32() => new(
        (byte)MathF.Round(Math.Clamp(R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(G, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(B, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(A, 0, 1) * 255));
}

/// <summary>A colour with byte channels, the pixel format of textures.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
