/*
 * Checks how RepeatImage cuts a repeating picture into pieces, where its offset comes from, and
 * that the result wraps on screen. The cutting is tested as plain numbers through Pieces, the
 * offset on a headless host, and the drawing in a real window whose frame is read back. The window
 * test passes without checking anything when there is no display.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the window tests here do not
/// overlap with others in it.
/// </summary>
[Collection("Window")]
public class RepeatImageTests
{
    /// <summary>
    /// Each piece ends where the picture does, so none runs past u = 1. With offset 0.5 and 2
    /// repeats the first piece has half a picture left, 0.5 / 2 = 0.25 of the rect; a whole copy
    /// takes the next 0.5 and half a copy the last 0.25. Whole turns drop out, so 1.25 cuts like
    /// 0.25, and -0.25 starts at 0.75.
    /// </summary>
    public static TheoryData<float, float, float[][]> Cuts => new()
    {
        // offset, repeats: pieces (from, to, u0, u1) across the rect
        { 0f, 1f, [[0, 1, 0, 1]] },
        { 0.25f, 1f, [[0, 0.75f, 0.25f, 1], [0.75f, 1, 0, 0.25f]] },
        { 1.25f, 1f, [[0, 0.75f, 0.25f, 1], [0.75f, 1, 0, 0.25f]] },
        { -0.25f, 1f, [[0, 0.25f, 0.75f, 1], [0.25f, 1, 0, 0.75f]] },
        { 0.5f, 2f, [[0, 0.25f, 0.5f, 1], [0.25f, 0.75f, 0, 1], [0.75f, 1, 0, 0.5f]] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void The_picture_repeats_from_its_offset_with_seams_on_its_edges(float offset, float repeats, float[][] expected)
    {
        var pieces = RepeatImage.Pieces(offset, repeats);
        Assert.Equal(expected.Length, pieces.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var (from, to, u0, u1) = pieces[i];
            // Rounding to four places keeps float error in the cuts from failing the comparison.
            Assert.Equal(expected[i], new[] { from, to, u0, u1 }.Select(v => MathF.Round(v, 4)).ToArray());
        }
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.5f, 0f)]
    public void A_broken_offset_or_width_draws_nothing(float offset, float repeats) => Assert.Empty(RepeatImage.Pieces(offset, repeats));

    [Fact]
    public void A_scroll_material_drives_the_offset()
    {
        using var host = new HeadlessHost();
        var img = new GameObject("layer").AddComponent<RepeatImage>();
        img.Offset = 0.1f;
        Assert.Equal(0.1f, img.Offset);
        img.Material = new Material(Material.DefaultScroll);
        img.Material.SetFloat(Material.ScrollProperty, 2.5f);
        Assert.Equal(2.5f, img.Offset);
        // The scroll material only overrides the offset: with another material the image's own 0.1
        // is back.
        img.Material = new Material("UI/Default");
        Assert.Equal(0.1f, img.Offset);
    }

    [Fact]
    public void In_the_window_a_scrolled_picture_wraps_around()
    {
        if (!WindowHost.HasDisplay()) return; // runs under xvfb-run in CI
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden" }));
        host.Open();
        Texture? shot = null;
        var want = false;
        host.Engine.AddSystem(new Grab(r => { if (want) shot = r.ReadScreen(); }));

        // A picture whose left half is red and right half blue, across the whole width.
        var tex = new Texture(64, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 64; x++) tex.SetPixel(x, y, x < 32 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        tex.Apply();
        var canvas = Ui.Canvas();
        var go = new GameObject("layer", canvas.GameObject);
        Ui.Place(go, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(750, 400));
        var img = go.AddComponent<RepeatImage>();
        img.Texture = tex;
        img.Material = new Material(Material.DefaultScroll);
        // A quarter along: blue, red, blue at a quarter, a half and three quarters and a bit of the width.
        img.Material.SetFloat(Material.ScrollProperty, 1.25f);

        host.StepFrame();
        // The first frame is drawn without being read; only the second is captured.
        want = true;
        host.StepFrame();
        Assert.NotNull(shot);
        var w = shot!.Width;
        Color32 At(float fx) => shot.GetPixel((int)(w * fx), 20);
        // The picture is read at 0.25 plus the fraction across, wrapped at 1: 0.1 gives 0.35, in
        // the red half, 0.4 gives 0.65, in the blue, and 0.9 gives 1.15, which wraps to 0.15, red
        // again.
        Assert.True(At(0.1f).R > 200 && At(0.1f).B < 60, $"left {At(0.1f)}");
        Assert.True(At(0.4f).B > 200 && At(0.4f).R < 60, $"middle {At(0.4f)}");
        Assert.True(At(0.9f).R > 200 && At(0.9f).B < 60, $"right {At(0.9f)}");
    }

    sealed class Grab(Action<IRenderer> read) : EngineSystem
    {
        /// <summary>
        /// The read must come after the UI has drawn, or the shot would lack the layer.
        /// </summary>
        public override int Order => 5000;
        public override void Render(IRenderer r) => read(r);
    }
}
