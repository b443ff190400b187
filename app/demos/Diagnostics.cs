/*
 * Holds the components that the diagnostic scene puts on its objects. Tester listens to the
 * engine's gestures while enabled, moves its target by them, and on request writes its render
 * target to a PNG file. MatchTest places a stamp once in Start and then refits its scale and
 * rotation to two points on each update. ExceptionTester throws at a fixed spacing until another
 * scene becomes active. The three empty components at the end have no behaviour.
 */
using System.Collections;
using Lumvex.App.Worlds.Portal;
using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Storage;
using Lumvex.Engine.Tasks;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Demos;

/// <summary>Checks swipes and finger moves on a scene object, and captures a render target trimmed to "temp.png".</summary>
public sealed class Tester : Component
{
    public const string CaptureFile = "temp.png";
    public const float MoveTime = 0.3f;

    /// <summary>Where the capture goes; tests point it elsewhere.</summary>
    public Func<string> captureFolder = () => Device.Folders.DataPath;

    public float screenWidth;
    public float screenHeight;
    public Banner? banner;
    public GameObject? target;
    public RenderTarget? captureTexture;
    [NonCloned] Gestures? gestures;

    protected override void Start()
    {
        // Screen pixels become scene units at 100 pixels a unit, so a width of 750 gives 7.5.
        // OnSwipe uses these as the target's end positions.
        screenWidth = Engine.ScreenSize.X / 100f;
        screenHeight = Engine.ScreenSize.Y / 100f;
    }

    protected override void OnEnable()
    {
        // The object is kept so that OnDisable unsubscribes from the very one subscribed to here;
        // leaving the handlers attached would let gestures reach a disabled component.
        gestures = Engine.GetSystem<InputSystem>().Gestures;
        gestures.FingerUpdate += OnFingerUpdate;
        gestures.Swiped += OnSwipe;
    }

    protected override void OnDisable()
    {
        if (gestures == null) return;
        gestures.FingerUpdate -= OnFingerUpdate;
        gestures.Swiped -= OnSwipe;
        gestures = null;
    }

    public void OnSwipe(SwipeGesture swipe) => OnSwipe(swipe.ScreenDelta);

    /// <summary>A swipe of this screen distance: mostly vertical moves the target up, else across.</summary>
    public void OnSwipe(Vector2 distance)
    {
        Log.Info("Swipe");
        if (target == null) return;
        var rt = target.Rect;
        // Only the sizes are compared, so the sign of the swipe plays no part and a tie goes
        // across: (30, -80) leads to Y = screenHeight, (50, 50) to X = screenWidth. The other
        // coordinate is kept.
        var to = MathF.Abs(distance.Y) > MathF.Abs(distance.X)
            ? rt.Position with { Y = screenHeight }
            : rt.Position with { X = screenWidth };
        Tween.To(rt, "tester.position", () => rt.Position, p => rt.Position = p, to, MoveTime);
    }

    public void OnFingerUpdate(Finger finger) => OnFingerUpdate(finger.ScreenDelta);

    public void OnFingerUpdate(Vector2 movement)
    {
        Log.Info("Finger Update");
        if (target == null) return;
        var p = target.Rect.LocalPosition;
        // Uses the same 100 pixels a unit: a finger move of 50 pixels up raises the target by 0.5.
        // Sideways movement is ignored.
        target.Rect.LocalPosition = p with { Y = p.Y + movement.Y / 100f };
    }

    public void Capture() => StartTask(CaptureRoutine());

    public IEnumerator CaptureRoutine()
    {
        // Waits until the frame is drawn, so the render target holds a finished picture.
        yield return new WaitForEndOfFrame();
        if (captureTexture == null) yield break;
        try
        {
            // ReadPixels reads from the active target, so this has to be set first. The finally
            // block resets it on success, on the early exit and on an exception; otherwise later
            // drawing could land in the capture.
            Graphics.ActiveTarget = captureTexture;
            var tex = new Texture(captureTexture.Width, captureTexture.Height, TextureFormat.RGBA32);
            if (!tex.ReadPixels(new RectF(0, 0, captureTexture.Width, captureTexture.Height)))
            {
                Log.Warning("capture: the target could not be read");
                yield break;
            }
            tex.Apply();
            var trimmed = TextureUtil.Trimming(tex);
            var path = Path.Combine(captureFolder(), CaptureFile);
            AtomicFile.Write(path, trimmed.EncodeToPng());
            Log.Info("capture: " + path);
        }
        finally
        {
            Graphics.ActiveTarget = null;
        }
    }
}

/// <summary>Fits a stamp between two points: its own two reference points land on them.</summary>
public sealed class MatchTest : Component
{
    public RectTransform? image;
    public RectTransform? trget1;
    public RectTransform? target2;
    public RectTransform? emoji;
    public Vector2 pivot1;
    public Vector2 pivot2;

    /// <summary>
    /// The direction from start to end in degrees, counter-clockwise from the positive X axis;
    /// 57.29578 is 180 / pi. Two equal points give 0.
    /// </summary>
    public static float GetAngle(Vector2 start, Vector2 end) => MathF.Atan2(end.Y - start.Y, end.X - start.X) * 57.29578f;

    protected override void Start()
    {
        if (emoji == null || trget1 == null) return;
        var size = emoji.Size;
        // pivot1 is measured from the stamp's centre in its own units, while Pivot runs from 0 to
        // 1, hence the division and the 0.5. For a 128 by 128 stamp, (-22, 8) becomes about
        // (0.328, 0.563).
        emoji.Pivot = new Vector2(pivot1.X / size.X + 0.5f, pivot1.Y / size.Y + 0.5f);
        // With the pivot on the first reference point, this puts that point on trget1, and the
        // scaling and turning in Fit leave it there.
        emoji.AnchoredPosition = trget1.AnchoredPosition;
        Fit();
        if (target2 != null) Log.Debug(GetAngle(trget1.AnchoredPosition, target2.AnchoredPosition).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (emoji == null || trget1 == null || target2 == null) return;
        var reference = Vector2.Distance(pivot1, pivot2);
        // The stretch that brings the two reference points as far apart as the targets. Coinciding
        // reference points would divide by zero, so the scale is then 1.
        var scale = reference > 0 ? Vector2.Distance(trget1.AnchoredPosition, target2.AnchoredPosition) / reference : 1;
        emoji.LocalScale = new Vector3(scale, scale, scale);
        // The angle is applied as it is, which fits when pivot1 and pivot2 lie level, with pivot2
        // on the right.
        emoji.LocalRotation = GetAngle(trget1.AnchoredPosition, target2.AnchoredPosition);
    }
}

/// <summary>Raises a test exception on its first frame and on every 61st after, for crash reporting.</summary>
public sealed class ExceptionTester : Component
{
    public const string Message = "test exception please ignore";
    public int updatesBeforeException;
    /// <summary>The scene it was made in; it survives loads but raises nothing in any other scene.</summary>
    [NonCloned] string? home;

    protected override void Awake()
    {
        home = Engine.Scenes.ActiveScene.Name;
        // The object outlives scene loads, which is why each update compares the active scene with
        // home.
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start() => updatesBeforeException = 0;

    protected override void Update() => throwExceptionEvery60Updates();

    public void throwExceptionEvery60Updates()
    {
        if (Engine.Scenes.ActiveScene.Name != home)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (updatesBeforeException <= 0)
        {
            // Set before the throw, or every update would throw. The next 60 updates count down to
            // 0 and the one after throws, so two exceptions are 61 updates apart.
            updatesBeforeException = 60;
            throw new InvalidOperationException(Message);
        }
        updatesBeforeException--;
    }
}

/// <summary>A placeholder of the diagnostic scenes.</summary>
public sealed class EffectSpawner : Component { }

/// <summary>A placeholder of the diagnostic scenes.</summary>
public sealed class DragHandler : Component { }

/// <summary>A placeholder of the diagnostic scenes.</summary>
public sealed class DrawBounds : Component { }
