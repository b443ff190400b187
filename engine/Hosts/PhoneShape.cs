namespace Lumvex.Engine.Hosts;

/// <summary>
/// The phone-shaped drawn area inside a window: a window wider than 750 : 1334 gets the area centred at its full
/// height with bars at the sides; a narrower (taller) one is drawn whole.
/// </summary>
public static class PhoneShape
{
    public const int Width = 750, Height = 1334;
    /// <summary>The least window size that keeps the canvas legible.</summary>
    public const int MinWindowWidth = 300, MinWindowHeight = 533;
    /// <summary>The drawn area; the whole window when <paramref name="phoneShaped"/> is off.</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, bool phoneShaped = true)
    {
        if (!phoneShaped || (long)windowWidth * Height <= (long)windowHeight * Width) return new PixelRect(0, 0, windowWidth, windowHeight);
        var w = Math.Max(1, (int)MathF.Round(windowHeight * (float)Width / Height));
        return new PixelRect((windowWidth - w) / 2, 0, w, windowHeight);
    }
}
