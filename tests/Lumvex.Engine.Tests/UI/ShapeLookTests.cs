using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>
/// Rounded rects drawn by the shape shader against the same shapes as triangle geometry: interiors and
/// surroundings match exactly, edges move by less than a pixel. Draws under a display (xvfb-run in CI).
/// </summary>
[Collection("Window")]
public class ShapeLookTests
{
    sealed class Painter(float radius, float outline, float feather) : EngineSystem
    {
        public override int Order => 500;
        public Texture? Shot;
        public override void Render(IRenderer r)
        {
            r.Clear(Color.White);
            var colour = new Color(0.9f, 0.3f, 0.5f, 1);
            // Left: the shader; right: the same shape as triangles, 200 pixels further.
            var q = Quad.FromRect(new RectF(20.3f, 30.6f, 150, 90));
            r.DrawRoundedRect(q, radius, colour, outline, feather);
            var tris = new List<UiVertex>();
            ShapeBuilder.RoundedRect(tris, q.Offset(new Vector2(200, 0)), radius, colour, outline, feather);
            r.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris));
            Shot = r.ReadScreen();
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(12f, 0f, 1f)]
    [InlineData(45f, 0f, 1f)]
    [InlineData(20f, 3f, 1f)]
    [InlineData(20f, 0f, 14f)] // a shadow's blur
    public void The_shader_shape_matches_the_triangle_shape(float radius, float outline, float feather)
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "450x200" }));
        host.Open();
        var painter = new Painter(radius, outline, feather);
        host.Engine.AddSystem(painter);
        host.StepFrame(1);
        var shot = painter.Shot!;

        int worst = 0, differing = 0;
        for (var y = 0; y < 160; y++)
            for (var x = 0; x < 200; x++)
            {
                Color32 a = shot.GetPixel(x, y), b = shot.GetPixel(x + 200, y);
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 8) differing++;
            }
        // The polygon of the triangles cuts inside the true curve: differences stay on the edge pixels.
        var edgePixels = 2 * (150 + 90) * Math.Max(1, (int)MathF.Ceiling(feather)) + (outline > 0 ? 2 * (150 + 90) : 0);
        Assert.True(differing < edgePixels / 4, $"{differing} pixels differ (worst by {worst})");
        Assert.True(worst <= 120, $"worst difference {worst}");
        // Known pixels: the middle is the fill (or the background inside a ring), the corners outside are background.
        static bool Near(Color32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 2 && Math.Abs(p.G - g) <= 2 && Math.Abs(p.B - b) <= 2;
        var mid = shot.GetPixel(95, 75);
        Assert.True(outline > 0 ? Near(mid, 255, 255, 255) : Near(mid, 230, 77, 128), $"middle {mid}");
        Assert.True(Near(shot.GetPixel(5, 5), 255, 255, 255), $"outside {shot.GetPixel(5, 5)}");
        if (radius >= 12 && feather <= 1) Assert.True(Near(shot.GetPixel(22, 32), 255, 255, 255), $"rounded corner {shot.GetPixel(22, 32)}");
    }

    [Fact]
    public void An_idle_window_frame_submits_one_batch_again_and_a_new_glyph_uploads_only_its_rect()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden" }));
        host.Open();
        var root = Ui.Canvas().GameObject;
        var card = Ui.Card(root, "card");
        Ui.Place(card.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 900), new Vector2(650, 300));
        var label = Ui.Label(card.GameObject, "Hello 안녕", TextStyle.Title, Theme.Text, "label");
        Ui.Stretch(label.GameObject, 20, 20, 20, 20);
        host.StepFrame(1);
        host.StepFrame(2);
        var r = host.Renderer!;

        r.ResetCounters();
        host.StepFrame(3);
        var (batches, vertices) = (r.SubmittedBatches, r.SubmittedVertices);
        // The card joins the text's batch: one batch per atlas page the text uses.
        Assert.Equal(label.CurrentLayout!.Quads.Select(q => q.Atlas).Distinct().Count(), batches);
        Assert.Equal(0, r.WholeUploads + r.RegionUploads);
        r.ResetCounters();
        host.StepFrame(4);
        Assert.Equal((batches, vertices), (r.SubmittedBatches, r.SubmittedVertices));

        // Glyphs no other test draws: a page that has them uploads only their rect (a fresh page goes up whole).
        var atlas = UiFonts.Library!.Glyphs.Atlas;
        var pages = atlas.Pages.Count;
        label.Text = "Hello 안녕 鼇鼈";
        r.ResetCounters();
        host.StepFrame(5);
        var fresh = atlas.Pages.Count - pages;
        Assert.Equal(fresh, r.WholeUploads);
        Assert.InRange(r.RegionUploads, fresh == 0 ? 1 : 0, 1);
    }

    [Fact]
    public void Glyphs_new_after_their_page_was_drawn_in_the_frame_go_up_at_the_start_of_the_next()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden" }));
        host.Open();
        var root = Ui.Canvas().GameObject;
        var first = Ui.Label(root, "Hello", TextStyle.Title, Theme.Text, "first");
        Ui.Place(first.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 900), new Vector2(600, 80));
        var second = Ui.Label(root, "", TextStyle.Title, Theme.Text, "second");
        Ui.Place(second.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 700), new Vector2(600, 80));
        host.StepFrame(1);
        host.StepFrame(2);
        var r = host.Renderer!;
        var atlas = UiFonts.Library!.Glyphs.Atlas;
        var pages = atlas.Pages.Count;

        // Glyphs no other test draws, laid out after the first label drew with the page this frame.
        second.Text = "齉龘";
        r.ResetCounters();
        host.StepFrame(3);
        if (atlas.Pages.Count != pages) return; // a fresh page goes up whole at once: nothing to hold back
        Assert.Equal(0, r.RegionUploads);
        // Until they are up the second label waits rather than draw two holes.
        var ui = UiSystem.For(host.Engine);
        var (waiting, vertices) = (ui.TextsWaitingForGlyphsLastFrame, r.SubmittedVertices);
        r.ResetCounters();
        host.StepFrame(4);
        Assert.Equal((0, 1), (r.WholeUploads, r.RegionUploads));
        // Two glyphs of four vertices each join the frame.
        Assert.Equal((1, 8), (waiting, r.SubmittedVertices - vertices));
        Assert.Equal(0, ui.TextsWaitingForGlyphsLastFrame);
        r.ResetCounters();
        host.StepFrame(5);
        Assert.Equal(0, r.WholeUploads + r.RegionUploads);
    }

    [Fact]
    public void New_glyphs_go_up_when_every_text_that_wants_them_waits_and_a_picture_beside_them_was_drawn_first()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden" }));
        host.Open();
        var root = Ui.Canvas().GameObject;
        var first = Ui.Label(root, "Hello", TextStyle.Title, Theme.Text, "first");
        Ui.Place(first.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 900), new Vector2(600, 80));
        // A built-in picture drawn before any text, first shown once the glyphs' page is made: it goes onto that page.
        var picture = new Texture(6, 6) { Name = "beside the glyphs", MayShareGpuPage = true };
        Array.Fill(picture.RawPixels, new Color32(200, 80, 80, 255));
        picture.Apply();
        var image = Ui.Image(root, Sprite.FromTexture(picture), "picture");
        image.GameObject.SetAsFirstSibling();
        Ui.Place(image.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 300), new Vector2(60, 60));
        image.GameObject.SetActive(false);
        var second = Ui.Label(root, "", TextStyle.Title, Theme.Text, "second");
        Ui.Place(second.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(50, 700), new Vector2(600, 80));
        host.StepFrame(1);
        host.StepFrame(2);
        image.GameObject.SetActive(true);
        host.StepFrame(3);
        var atlas = UiFonts.Library!.Glyphs.Atlas;
        var pages = atlas.Pages.Count;

        // The only text left shows glyphs no other test draws; nothing else draws from the glyphs' texture.
        first.GameObject.SetActive(false);
        second.Text = "鬱鸞";
        var ui = UiSystem.For(host.Engine);
        for (var f = 4; f <= 8; f++) host.StepFrame(f);
        if (atlas.Pages.Count != pages) return; // a fresh page goes up whole at once: nothing to hold back
        Assert.Equal(0, ui.TextsWaitingForGlyphsLastFrame);
    }

    sealed class Reader : EngineSystem
    {
        public override int Order => 100000;
        public Texture? Shot;
        public override void Render(IRenderer r) => Shot = r.ReadScreen();
    }

    [Fact]
    public void What_a_clip_holds_and_what_comes_after_it_are_both_drawn()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "750x1334" }));
        host.Open();
        var root = Ui.Canvas().GameObject;
        var page = UiRig.Box("Page", root, 100, 300, 400, 400);
        page.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f, 1);
        page.AddComponent<RectMask>();
        // From 200 to 600 across: the last hundred lie beyond the clip's right edge at 500.
        UiRig.Box("Inner", page, 100, 100, 400, 100).AddComponent<Image>().Color = new Color(1, 0, 0, 1);
        UiRig.Box("After", root, 100, 100, 200, 100).AddComponent<Image>().Color = new Color(0, 0, 1, 1);
        var reader = new Reader();
        host.Engine.AddSystem(reader);
        host.StepFrame(1);
        host.StepFrame(2);
        var shot = reader.Shot!;
        Color32 At(float x, float y) => shot.GetPixel((int)(x * shot.Width / 750f), (int)(y * shot.Height / 1334f));
        Assert.Equal(new Color32(255, 0, 0, 255), At(350, 450));
        Assert.Equal(new Color32(128, 128, 128, 255), At(150, 350));
        Assert.NotEqual(new Color32(255, 0, 0, 255), At(550, 450));
        Assert.Equal(new Color32(0, 0, 255, 255), At(150, 150));
    }

    [Fact]
    public void Cells_inside_their_clips_share_a_batch_and_a_cell_its_clip_cuts_is_still_cut()
    {
        if (!WindowHost.HasDisplay()) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--hidden", "--window-size", "750x1334" }));
        host.Open();
        var root = Ui.Canvas().GameObject;
        var list = UiRig.Box("List", root, 100, 300, 400, 400);
        list.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f, 1);
        list.AddComponent<RectMask>();
        // Two cells of the list, each clipping its own content: the first holds its picture whole, the second's
        // picture runs 50 beyond its top edge.
        var first = UiRig.Box("First", list, 0, 0, 200, 200);
        first.AddComponent<RectMask>();
        UiRig.Box("Inside", first, 50, 50, 100, 100).AddComponent<Image>().Color = new Color(0, 1, 0, 1);
        var second = UiRig.Box("Second", list, 200, 100, 200, 200);
        second.AddComponent<RectMask>();
        UiRig.Box("Cut", second, 50, 150, 100, 100).AddComponent<Image>().Color = new Color(1, 0, 0, 1);
        UiRig.Box("After", root, 100, 100, 200, 100).AddComponent<Image>().Color = new Color(0, 0, 1, 1);
        var reader = new Reader();
        host.Engine.AddSystem(reader);
        host.StepFrame(1);
        var r = host.Renderer!;
        r.ResetCounters();
        host.StepFrame(2);
        var shot = reader.Shot!;
        Color32 At(float x, float y) => shot.GetPixel((int)(x * shot.Width / 750f), (int)(y * shot.Height / 1334f));
        Assert.Equal(new Color32(0, 255, 0, 255), At(200, 400));
        Assert.Equal(new Color32(255, 0, 0, 255), At(400, 575));
        // Above the second cell's edge the list shows, not the cut picture.
        Assert.Equal(new Color32(128, 128, 128, 255), At(400, 625));
        Assert.Equal(new Color32(0, 0, 255, 255), At(150, 150));
        // The list and the first cell, then the cut cell under its clip, then what follows outside it.
        Assert.Equal(3, r.SubmittedBatches);
    }
}
