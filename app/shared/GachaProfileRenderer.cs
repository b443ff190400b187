using Lumvex.Engine.Tasks;

namespace Lumvex.App.Shared;

/// <summary>
/// How one running app renders a gacha's profile picture: the snapshots give the renderer when they register, a
/// test stands in for it. The picture comes back as PNG bytes, or null when none could be read.
/// </summary>
public sealed class GachaProfileRenderer
{
    public Func<Model, Action<byte[]?>, TaskHandle?>? Render;
}
