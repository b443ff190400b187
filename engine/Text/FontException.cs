namespace Lumvex.Engine.Text;

/// <summary>A font that is missing, damaged or that the rasteriser refused.</summary>
public sealed class FontException(string message, Exception? inner = null) : Exception(message, inner);
