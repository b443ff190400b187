using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>
/// Rounded masks in the real window: what a mask leaves whole is drawn in the batches around it, pixel for pixel as
/// without the mask, and what it cuts is faded pixel by pixel as the rounded rect covers it, in the same batch too.
/// Draws under a display.
/// </summary>
[Collection("Window")]
public class MaskBatchTests
{
    sealed class Reader : EngineSystem
    {
        public override int Order => 100000;
        public Texture? Shot;
        public override void Render(IRenderer r) => Shot = r.ReadScreen();
    }

    // Sharp colour steps, so a pixel filtered or faded differently shows.
    static Sprite Picture()
    {
        var t = new Texture(8, 8) { Name = "steps", MayShareGpuPage = true };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 36), (byte)(y * 36), (byte)((x + y) % 2 * 255), 255));
        t.Apply();
        return Sprite.FromTexture(t, 100, "steps");
    }

    static GameObject Card(GameObject parent, string name, float x, float y, bool masked)
    {
        var card = UiRig.Box(name, parent, x, y, 200, 300);
        var box = card.AddComponent<Image>();
        box.Shape = ImageShape.RoundedRect;
        box.CornerRadius = 40;
        box.Color = new Color(1, 1, 0.8f, 1);
        if (masked) card.AddComponent<Mask>();
        return card;
    }

    static void Content(GameObject card, Sprite picture, float inset) =>
        UiRig.Box("Picture", card, inset, inset, 200 - 2 * inset, 300 - 2 * inset).AddComponent<Image>().Sprite = picture;

    [Fact]
    public void A_mask_splits_batches_only_around_what_it_cuts_and_what_it_leaves_whole_is_drawn_as_unmasked()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "450x800" }));
        host.Open();
        var root = Ui.Canvas().GameObject;
        UiRig.Box("Backdrop", root, 0, 0, 750, 1334).AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 1);
        var picture = Picture();
        // Its picture 16 inside every edge: the corner's curve of radius 40 passes outside the picture's corners.
        Content(Card(root, "Whole", 50, 800, masked: true), picture, 16);
        // Its picture to the edges: the rounded corners cut it.
        Content(Card(root, "Cut", 400, 800, masked: true), picture, 0);
        UiRig.Box("After", root, 50, 700, 500, 50).AddComponent<Image>().Color = new Color(0, 0, 1, 1);
        // The first card again without its mask, 500 canvas units (300 pixels) lower.
        Content(Card(root, "Unmasked", 50, 300, masked: false), picture, 16);
        // The cut card's two layers alone, 300 pixels lower: its picture unmasked, and its box with nothing on it.
        Content(Card(root, "Plain", 400, 300, masked: false), picture, 0);
        Card(root, "Bare", 400, 0, masked: true);
        var reader = new Reader();
        host.Engine.AddSystem(reader);
        host.StepFrame(1);
        host.StepFrame(2);
        var r = host.Renderer!;
        r.ResetCounters();
        host.StepFrame(3);
        var shot = reader.Shot!;
        Assert.Equal(450, shot.Width);

        var differ = 0;
        for (var y = 470; y < 680; y++)
            for (var x = 20; x < 160; x++)
                if (shot.GetPixel(x, y) != shot.GetPixel(x, y - 300)) differ++;
        Assert.Equal(0, differ);
        // The picture shows in the cut card's middle; its corner is cut back to the backdrop.
        var backdrop = new Color32(51, 102, 153, 255);
        Assert.NotEqual(backdrop, shot.GetPixel(300, 570));
        Assert.Equal(backdrop, shot.GetPixel(241, 481));
        // Every pixel of the cut card is its picture over its box as far as the rounded rect covers the pixel's
        // centre (120 x 180 pixels at (240, 480), corners of radius 24, faded over one pixel), to a level or two.
        var worst = 0;
        for (var y = 480; y < 660; y++)
            for (var x = 240; x < 360; x++)
            {
                var q = Vector2.Abs(new Vector2(x + 0.5f - 300, y + 0.5f - 570)) - new Vector2(60 - 24, 90 - 24);
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - 24;
                var a = Math.Clamp(0.5f - d, 0, 1);
                Color32 got = shot.GetPixel(x, y), over = shot.GetPixel(x, y - 300), under = shot.GetPixel(x, y - 480);
                int Off(byte g, byte o, byte u) => Math.Abs(g - (int)MathF.Round(o * a + u * (1 - a)));
                worst = Math.Max(worst, Math.Max(Off(got.R, over.R, under.R), Math.Max(Off(got.G, over.G, under.G), Off(got.B, over.B, under.B))));
            }
        Assert.InRange(worst, 0, 2);
        // The cut picture carries its mask: one batch for all, none split by the mask or its clip.
        Assert.Equal(1, r.SubmittedBatches);
        Assert.Equal(0, r.SubmittedSplits[(int)BatchSplit.Mask]);
    }
}
