using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>
/// Rounded masks in the real window: what a mask leaves whole is drawn in the batches around it, pixel for pixel as
/// without the mask, and what it cuts is still cut. Draws under a display.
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
        // The backdrop, the whole card and the cut card's box; the cut picture under its mask; the rest.
        Assert.Equal(3, r.SubmittedBatches);
        Assert.Equal(2, r.SubmittedSplits[(int)BatchSplit.Mask]);
    }
}
