using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.Tests.UI;

/// <summary>Reads the frame back after everything else has drawn, on the frames it is wanted.</summary>
sealed class ScreenCapture : EngineSystem
{
    public override int Order => 5000;
    public Texture? Shot;
    public bool Want = true;

    public override void Render(IRenderer r)
    {
        if (Want) Shot = r.ReadScreen();
    }
}
