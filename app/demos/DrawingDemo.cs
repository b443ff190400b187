/*
 * Opens a small editor screen and hands a drawing tool pictures that are painted in code. Open
 * registers the screen's template if needed, pushes the screen, finds the AndroidPlugin that
 * BuildEditor put inside it and calls ShowTool, which the screen's button can call again. Each
 * picture comes from Paint, which gives its callback an empty pixel array and a Shapes helper of
 * the same size. Shapes lays each form over those already there, so the order of the calls decides
 * what is on top.
 */
using Lumvex.App.Shell.Bridge;

namespace Lumvex.App.Demos;

/// <summary>
/// The drawing tool at a glance (option "--demo-overlays drawing"): an item editor screen hands the tool a
/// body in three guides and two garments, as the item creator will.
/// </summary>
public static class DrawingDemo
{
    public static readonly ScreenKey Key = new("Demo Editor");
    public const int ShirtId = 501, SkirtId = 502;

    static readonly Color Skin = Color.Hex("#FFDCC8"), SkinLine = Color.Hex("#E8A98F"), Hair = Color.Hex("#7A4E5C"), HairLine = Color.Hex("#5A3442");
    static readonly Color Shirt = Color.Hex("#FFC6D9"), ShirtLine = Color.Hex("#E07A9E"), Skirt = Color.Hex("#D9D2FF"), SkirtLine = Color.Hex("#8C7FE0");

    public static void Open()
    {
        var templates = Engine.Engine.Current.Templates;
        // Registered only the first time, since Open may be called again while the template is
        // still known.
        if (!templates.Has(Key.TemplatePath)) templates.Register(Key.TemplatePath, BuildEditor);
        var editor = Key.Push();
        // Finds the plugin only because BuildEditor makes it a child of the screen's root. If the
        // push gives no screen or no plugin is found, Open ends without showing the tool.
        var plugin = editor?.GameObject.GetComponentInChildren<AndroidPlugin>();
        if (plugin == null) return;
        // Subscribed before ShowTool, so the handler is in place when an edit completes. It must
        // call finish itself, after the message.
        plugin.OnCompleteEdit += finish =>
        {
            ToastManager.MakeToast(StringManager.GetString("drawtool.saved"));
            finish();
        };
        ShowTool(plugin);
    }

    /// <summary>Hands the tool the demo's body and garments (positions in scene units).</summary>
    public static void ShowTool(AndroidPlugin plugin) =>
        plugin.ShowDrawActivity(
            Sprite.FromTexture(Body()), 0, -1.1f, 1,
            Sprite.FromTexture(Head()), 0, 2.2f, 2,
            Sprite.FromTexture(HairPicture()), 0, 3.05f, 3,
            ShirtId, Sprite.FromTexture(ShirtPicture()), 0, 0.55f, 11,
            SkirtId, Sprite.FromTexture(SkirtPicture()), 0, -0.95f, 10);

    static GameObject BuildEditor()
    {
        var root = Activity.ScreenRoot(Key.Name);
        Look.Box(Look.Fill(root, "Background"), Look.Background, touches: true);
        var card = Look.Node(root, "Card", Anchor.Centre, Vector2.Zero, new Vector2(Look.ContentWidth, 320));
        Look.Card(card);
        var text = Look.Node(card, "Text", Anchor.StretchTop, new Vector2(0, -Look.Inset), new Vector2(-2 * Look.Inset, 120));
        Look.Label(text, "Paint over your new item on top of the avatar.", Look.BodySize, Look.Text);
        var plugin = new GameObject(AndroidPlugin.ObjectName, root).AddComponent<AndroidPlugin>();
        // The button uses the plugin of its own screen, so the tool can be reopened without
        // another push.
        var open = Look.PillButton(card, "Draw", StringManager.Of(card.Engine).Get("drawtool.title"), true, () => ShowTool(plugin));
        Look.Place(open.GameObject, Anchor.Bottom, new Vector2(0, Look.Inset + 16), open.Rect.SizeDelta);
        root.AddComponent<DemoEditor>(s => { s.name = "Item Editor"; s.displayPoint = false; });
        return root;
    }

    sealed class DemoEditor : Activity { }

    // ---- pictures: flat shapes with a darker outline, 2x pixels ----

    static Texture Body() => Paint(300, 560, (p, c) =>
    {
        // Y grows upwards: the legs are centred at 130 and the neck at 520 of 560. Later parts
        // cover the outlines of earlier ones where they overlap.
        c.RoundBox(p, new Vector2(150, 380), new Vector2(70, 120), 50, Skin, SkinLine);      // torso
        c.RoundBox(p, new Vector2(58, 360), new Vector2(24, 120), 24, Skin, SkinLine);       // arms
        c.RoundBox(p, new Vector2(242, 360), new Vector2(24, 120), 24, Skin, SkinLine);
        c.RoundBox(p, new Vector2(118, 130), new Vector2(28, 140), 26, Skin, SkinLine);      // legs
        c.RoundBox(p, new Vector2(182, 130), new Vector2(28, 140), 26, Skin, SkinLine);
        c.RoundBox(p, new Vector2(150, 520), new Vector2(22, 40), 14, Skin, SkinLine);       // neck
    });

    static Texture Head() => Paint(220, 240, (p, c) =>
    {
        c.Ellipse(p, new Vector2(110, 120), new Vector2(96, 108), Skin, SkinLine);
        c.Ellipse(p, new Vector2(76, 110), new Vector2(11, 15), Look.Text, Look.Text);
        c.Ellipse(p, new Vector2(144, 110), new Vector2(11, 15), Look.Text, Look.Text);
        // The outline colour has alpha 0, so the cheeks fade out towards the rim instead of
        // getting a dark edge.
        c.Ellipse(p, new Vector2(62, 80), new Vector2(16, 9), Look.Accent.WithAlpha(0.35f), Look.Accent.WithAlpha(0.0f));
        c.Ellipse(p, new Vector2(158, 80), new Vector2(16, 9), Look.Accent.WithAlpha(0.35f), Look.Accent.WithAlpha(0.0f));
    });

    static Texture HairPicture() => Paint(250, 150, (p, c) =>
    {
        c.Ellipse(p, new Vector2(125, 70), new Vector2(118, 72), Hair, HairLine);
        c.RoundBox(p, new Vector2(125, 24), new Vector2(118, 24), 24, Hair, HairLine);
    });

    static Texture ShirtPicture() => Paint(330, 250, (p, c) =>
    {
        // The sleeves come first, so the body hides their inner edges.
        c.RoundBox(p, new Vector2(56, 170), new Vector2(46, 62), 30, Shirt, ShirtLine);      // sleeves
        c.RoundBox(p, new Vector2(274, 170), new Vector2(46, 62), 30, Shirt, ShirtLine);
        c.RoundBox(p, new Vector2(165, 125), new Vector2(82, 118), 44, Shirt, ShirtLine);    // body
    });

    static Texture SkirtPicture() => Paint(260, 170, (p, c) =>
    {
        c.RoundBox(p, new Vector2(130, 150), new Vector2(82, 16), 12, SkirtLine, SkirtLine);  // waistband
        c.RoundBox(p, new Vector2(130, 72), new Vector2(120, 66), 36, Skirt, SkirtLine);
    });

    static Texture Paint(int w, int h, Action<Color32[], Shapes> draw)
    {
        // A new array is all zeros, which is fully transparent, so what no shape touches stays
        // see-through.
        var pixels = new Color32[w * h];
        draw(pixels, new Shapes(w, h));
        var t = new Texture(w, h, TextureFormat.ARGB32);
        t.SetPixels32(pixels);
        return t;
    }

    /// <summary>Anti-aliased filled shapes with a 4-pixel outline, composited over what is there.</summary>
    sealed class Shapes(int w, int h)
    {
        const float Line = 4;

        public void RoundBox(Color32[] p, Vector2 centre, Vector2 half, float radius, Color fill, Color line) =>
            Shape(p, centre, half + new Vector2(2), q =>
            {
                // Signed distance to a rounded box: negative inside, 0 on the edge, positive
                // outside. At the torso's centre d is (0, 0) - (20, 70) = (-20, -70), so the
                // result is 0 - 20 - 50 = -70, the way to the nearest side. The radius must not
                // exceed the smaller half size.
                var d = Vector2.Abs(q - centre) - (half - new Vector2(radius));
                return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - radius;
            }, fill, line);

        public void Ellipse(Color32[] p, Vector2 centre, Vector2 radii, Color fill, Color line) =>
            Shape(p, centre, radii + new Vector2(2), q => ((q - centre) / radii).Length() * MathF.Min(radii.X, radii.Y) - MathF.Min(radii.X, radii.Y), fill, line);

        void Shape(Color32[] p, Vector2 centre, Vector2 extent, Func<Vector2, float> distance, Color fill, Color line)
        {
            // Only the shape's bounds are visited, which the callers widen by 2 for the soft edge.
            // Clamping to the bitmap lets a shape reach over the border without an index out of
            // range.
            int x0 = Math.Max(0, (int)(centre.X - extent.X)), x1 = Math.Min(w - 1, (int)(centre.X + extent.X));
            int y0 = Math.Max(0, (int)(centre.Y - extent.Y)), y1 = Math.Min(h - 1, (int)(centre.Y + extent.Y));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    // Measured at the pixel's centre, hence the 0.5.
                    var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                    // How much of the pixel the shape covers: 1 from half a pixel inside, 0.5 on
                    // the edge and 0 from half a pixel outside.
                    var cover = Math.Clamp(0.5f - d, 0, 1);
                    if (cover <= 0) continue;
                    // The same ramp moved 4 pixels inwards: at d = -3.5 the pixel is all outline,
                    // at -4 half and half, at -4.5 all fill.
                    var inner = Math.Clamp(-Line + 0.5f - d, 0, 1);
                    var c = Color.Lerp(line, fill, inner);
                    Over(ref p[y * w + x], c, cover * c.A);
                }
        }

        static void Over(ref Color32 dst, Color c, float a)
        {
            var da = dst.A / 255f;
            // Source-over blending with colours not multiplied by alpha. Over an empty pixel with
            // a = 0.5, oa is 0.5 and the division by it restores the full colour, so soft edges do
            // not darken.
            var oa = a + da * (1 - a);
            // Nothing is visible in either layer, and Mix would divide by zero.
            if (oa <= 0) return;
            byte Mix(float s, byte t) => (byte)Math.Clamp(MathF.Round((s * 255 * a + t * da * (1 - a)) / oa), 0, 255);
            dst = new Color32(Mix(c.R, dst.R), Mix(c.G, dst.G), Mix(c.B, dst.B), (byte)MathF.Round(oa * 255));
        }
    }
}
