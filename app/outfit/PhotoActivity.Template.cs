/*
 * Builds the photo screen's object tree and wires it to a `PhotoActivity`. Gestures land on a
 * full-screen touch layer but move and scale `gesture`, which lies inside the masked opening, so
 * the room shifts while the frame stays put. The activity is added last, once the rects it works
 * on exist; its `OnSetBundle` then replaces the frame sizes set here.
 */
using Lumvex.Engine.Input;

namespace Lumvex.App.Outfit;

public sealed partial class PhotoActivity
{
    /// <summary>
    /// A dim backdrop that takes the drags and pinches; the white frame with its opening, which shows the room
    /// and avatar moved by `gesture`; the corner marker; the tools along the bottom.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = Activity.ScreenRoot(PhotoActivity.Key.Name, Look.Darkroom);
        var canvas = ShellHooks.CanvasSizeOf(root.Engine);
        var touch = Look.Fill(root, "Touch");
        // Invisible, but the layer needs a graphic for touches to hit it.
        touch.AddComponent<Image>(i => i.Color = Color.Clear);
        var stage = touch.AddComponent<GestureSelectable>();

        var centre = new Vector2(0, 30);
        // 616 is the 600 opening plus `FrameMargin`, which leaves a border of 8 on each side.
        var frame = Look.Node(root, "frame", Anchor.Centre, centre, new Vector2(616, 616));
        Look.Box(frame, Look.Surface, 10).RaycastTarget = false;
        var hole = Look.Node(frame, "hole", Anchor.Centre, Vector2.Zero, new Vector2(600, 600));
        hole.AddComponent<Image>(i =>
        {
            i.Color = Look.SurfaceTint;
            i.RaycastTarget = false;
        });
        hole.AddComponent<Mask>();
        // The room spans the canvas, centred on the screen whatever the frame's place.
        var gesture = Look.Node(hole, "gesture", Anchor.Centre, Vector2.Zero, canvas);
        var room = RoomPortraitDoor.Of(gesture.Engine).Add(gesture);
        // The room covers the touch layer, so its graphics must let raycasts through or they would
        // swallow the drags.
        foreach (var g in room.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
        gesture.AddComponent<DragTranslate>(d =>
        {
            d.Use.RequiredSelectable = stage;
            // The touch layer is itself GUI, so gestures that start over GUI have to count.
            d.Use.IgnoreStartedOverGui = false;
        });
        gesture.AddComponent<PinchScale>(p =>
        {
            p.Use.RequiredSelectable = stage;
            p.Use.IgnoreStartedOverGui = false;
            p.Relative = true;
            p.MinScale = new Vector3(0.5f, 0.5f, 1);
            p.MaxScale = new Vector3(3, 3, 1);
        });

        var focus = Look.Node(root, "focus", Anchor.Centre, centre, new Vector2(616, 616));
        // Each corner serves as both anchor and pivot, so the bars grow inward: at (1, 0) they run
        // left and up from the bottom right.
        foreach (var a in new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) })
        {
            var h = Look.Node(focus, "CornerH", Anchor.Of(a, a, a), Vector2.Zero, new Vector2(56, 8));
            Look.Box(h, Look.Accent, 4).RaycastTarget = false;
            var v = Look.Node(focus, "CornerV", Anchor.Of(a, a, a), Vector2.Zero, new Vector2(8, 56));
            Look.Box(v, Look.Accent, 4).RaycastTarget = false;
        }

        // `ToolsTop` is 128, so the bar spans 12 to 128 above the bottom edge; `PlaceFrame` uses
        // the same constant to keep the frame clear of it.
        var bar = Look.Node(root, "Tools", Anchor.StretchBottom, new Vector2(0, ToolsTop - 116), new Vector2(-2 * Look.Margin, 116));
        Look.Box(bar, Look.Surface.WithAlpha(0.96f), 58, touches: true);
        // The button actions capture this variable, not its present value, so they reach the
        // activity assigned further down; until then a click does nothing.
        PhotoActivity? screen = null;
        var tools = new (string Name, Icon Icon, string Key, Action Act)[]
        {
            ("FitFace", Icon.Face, "PhotoView.001", () => screen?.FitFace()),
            ("Mirror", Icon.Flip, "PhotoView.002", () => screen?.OnClickReverse()),
            ("Reset", Icon.Refresh, "PhotoView.003", () => screen?.OnClickReset()),
            ("Download", Icon.Share, "PhotoView.004", () => screen?.OnClickDownload()),
        };
        var step = (Look.ContentWidth) / tools.Length;
        for (var i = 0; i < tools.Length; i++)
        {
            var t = tools[i];
            // Centres lie at half steps: with four tools, 0.5, 1.5, 2.5 and 3.5 steps from the
            // bar's left edge, with 8 left between neighbours.
            var go = Look.Node(bar, t.Name, Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(step * (i + 0.5f), 0), new Vector2(step - 8, 108));
            var hit = Look.Box(go, Look.Surface.WithAlpha(0), 40, touches: true);
            Look.IconLabel(Look.Node(go, "Icon", Anchor.Top, new Vector2(0, -10), new Vector2(52, 52)), t.Icon, 46, i == tools.Length - 1 ? Look.Accent : Look.Text)
                .RaycastTarget = false;
            var label = Look.Label(Look.Node(go, "Label", Anchor.StretchBottom, new Vector2(0, 10), new Vector2(0, 34)), Look.T(go, t.Key), Look.CaptionSize - 2,
                Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
            label.RaycastTarget = false;
            label.GameObject.AddComponent<TextSetter>(x => x.key = t.Key);
            var act = t.Act;
            go.AddComponent<Button>(b =>
            {
                b.TargetGraphic = hit;
                b.PressedColor = Look.PressTint;
            }).Clicked += act;
        }

        screen = root.AddComponent<PhotoActivity>(a =>
        {
            a.name = Look.T(a, "PhotoView.000");
            a.frame = frame.Rect;
            a.hole = hole.Rect;
            a.focus = focus.Rect;
            a.gesture = gesture.Rect;
            a.room = room;
        });
        return root;
    }
}
