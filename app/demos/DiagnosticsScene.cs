/*
 * Builds a scene in code for trying out gestures, capture, stamp fitting and crash reporting.
 * Register only stores the builder under the scene's name; Build makes the objects when the scene
 * is loaded. Two cameras look at the same sticker, one for the screen and one for a render target,
 * and Tester gets both the sticker and that target. The Capture button calls Tester, so the tester
 * is made before the button.
 */
using Lumvex.App.Demos.Gallery;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Demos;

/// <summary>
/// The diagnostic scene (option --diagnostics): a sticker to swipe and drag, a capture of it to "temp.png", a stamp
/// fitted between two points, and the exception tester. Nothing of the app's own flow loads it.
/// </summary>
public static class DiagnosticsScene
{
    public const string Option = "--diagnostics";
    public const string SceneName = "Diagnostics";
    public const int CaptureSize = 256;

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(SceneName, _ => Build(engine));

    static void Build(Engine.Engine engine)
    {
        // Crash reporting sees what the frame loop catches, as it does in the app.
        if (AppSdk.Of(engine).CrashReporting is RecordingCrashReporting recording) recording.AttachToLog();
        var camGo = new GameObject("Main Camera");
        camGo.Rect.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c =>
        {
            // Half the view height in units at 100 pixels a unit, which matches the division by
            // 100 in Tester: a screen 1334 high gives 6.67.
            c.OrthographicSize = engine.ScreenSize.Y / 200f;
            c.BackgroundColor = Look.Background;
        });
        var sticker = GalleryArt.Sticker();
        var target = new GameObject("Target");
        target.Rect.LocalPosition = new Vector3(0, 1.2f, 0);
        target.AddComponent<SpriteRenderer>(r => r.Sprite = sticker);

        var capture = new RenderTarget(CaptureSize, CaptureSize, 0);
        var capGo = new GameObject("Capture Camera");
        // Shares X and Y with the target's starting place, so the sticker is centred in the
        // capture until a swipe or a drag moves it.
        capGo.Rect.LocalPosition = new Vector3(0, 1.2f, -10);
        capGo.AddComponent<Camera>(c =>
        {
            // 256 / 200 = 1.28, so the square target covers 2.56 units each way at one pixel per
            // hundredth of a unit.
            c.OrthographicSize = CaptureSize / 200f;
            c.TargetTexture = capture;
            c.Depth = -1;
        });

        var root = Look.CanvasRoot("Diagnostics Canvas", Look.ScreensOrder);
        var bar = Look.Node(root, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface);
        Look.Label(Look.Fill(bar, "Title"), "Diagnostics", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        var tester = root.AddComponent<Tester>(t => { t.target = target; t.captureTexture = capture; });

        // Two points and a stamp whose eyes are fitted onto them.
        var board = Look.Node(root, "Match", Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, 420), new Vector2(Look.ContentWidth, 320));
        Look.Card(board);
        // Makes a small round marker on the board and returns its transform, which MatchTest reads
        // as a point to fit to.
        RectTransform Dot(string name, Vector2 at)
        {
            var d = Look.Node(board, name, Anchor.Centre, at, new Vector2(20, 20));
            Look.Box(d, Look.Secondary, 10);
            return d.Rect;
        }
        var t1 = Dot("Point 1", new Vector2(-40, -20));
        var t2 = Dot("Point 2", new Vector2(44, 10));
        var stampGo = Look.Node(board, "Stamp", Anchor.Centre, Vector2.Zero, new Vector2(128, 128));
        stampGo.AddComponent<Image>(i => { i.Sprite = sticker; i.RaycastTarget = false; });
        // The stamp is made after the points, so it is moved to the front of the child order to be
        // drawn beneath them.
        stampGo.SetAsFirstSibling();
        board.AddComponent<MatchTest>(m =>
        {
            m.trget1 = t1;
            m.target2 = t2;
            m.emoji = stampGo.Rect;
            // The stamp's reference points are 44 apart and level. The two markers differ by (84,
            // 30), about 89.2 apart, so the stamp is scaled by about 2.03 and turned by about 19.7
            // degrees.
            m.pivot1 = new Vector2(-22, 8);
            m.pivot2 = new Vector2(22, 8);
        });

        var actions = Look.Node(root, "Actions", Anchor.StretchBottom, new Vector2(0, Look.Margin), new Vector2(-2 * Look.Margin, Look.ButtonHeight));
        Look.PillButton(actions, "Capture", "Capture", true, tester.Capture).GameObject.Rect.Stretch();

        // It gets an object of its own because it makes that object outlive scene loads and later
        // destroys it.
        new GameObject("Exception Tester").AddComponent<ExceptionTester>();
        new GameObject("Placeholders").AddComponent<EffectSpawner>().GameObject.AddComponent<DragHandler>().GameObject.AddComponent<DrawBounds>();
    }
}
