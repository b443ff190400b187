using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tests.UI;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.Rendering;

/// <summary>
/// The renderer meets its drawing states ahead, over frames the app picks: it must leave no target, mask, blending
/// or clip behind (the frame shows what it would have shown), and nothing it made may stay on the GPU. Draws under
/// a display (xvfb-run in CI); passes without one.
/// </summary>
[Collection("Window")]
public class RendererWarmUpTests
{
    [Fact]
    public void Warming_meets_every_state_over_some_frames_and_leaves_the_frame_and_the_gpu_as_they_were()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "200x200" }));
        host.Open();
        var capture = new ScreenCapture();
        host.Engine.AddSystem(capture);
        UiSystem.For(host.Engine).ClearColor = new Color(0.2f, 0.4f, 0.6f);
        var image = Ui.RawImage(Ui.Canvas().GameObject, new Texture(3, 3) { Name = "shown" });
        Ui.Place(image.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
        var scenes = SceneSystem.For(host.Engine);
        host.StepFrame(1);
        host.StepFrame(2);
        var before = capture.Shot!.GetPixels32();
        var textures = host.Renderer!.UploadedTextureCount;

        var frame = 2;
        while (!scenes.RendererWarm && frame < 300)
        {
            scenes.WarmRenderer(40);
            host.StepFrame(++frame);
            var shot = capture.Shot!.GetPixels32();
            var off = Enumerable.Range(0, shot.Length).FirstOrDefault(i => Differs(shot[i], before[i]), -1);
            Assert.True(off < 0, $"frame {frame} shows pixel {off} as {(off < 0 ? default : shot[off])}, was {(off < 0 ? default : before[off])}");
        }
        Assert.True(scenes.RendererWarm, "the walk never ended");

        // The walk's textures and targets are freed by the next frame; asking again draws nothing.
        scenes.WarmRenderer(40);
        host.StepFrame(++frame);
        Assert.Equal(textures, host.Renderer.UploadedTextureCount);
        Assert.False(host.Renderer.WarmStates(40));
    }

    static bool Differs(Color32 a, Color32 b) => Math.Abs(a.R - b.R) > 1 || Math.Abs(a.G - b.G) > 1 || Math.Abs(a.B - b.B) > 1;
}
