using System.Collections;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Outfit;

/// <summary>
/// Frames the user's avatar in its room for a profile picture or a phone wallpaper: drag and pinch the room,
/// fit the frame to the face, mirror, reset, and share what the opening shows as a PNG.
/// </summary>
public sealed partial class PhotoActivity : Activity
{
    public static readonly ScreenKey<PhotoArgs> Key = new("Photo View");
    public const float FadeTime = 0.3f;
    public const float FrameMargin = 16;
    /// <summary>The gap kept between the frame and the bars; the tools bar's top above the screen's bottom.</summary>
    public const float FrameGap = 12, ToolsTop = 12 + 116;

    [Wired] public RectTransform frame = null!, hole = null!, focus = null!, gesture = null!;
    /// <summary>The avatar's room, drawn by the avatar feature.</summary>
    [Wired] public Component room = null!;
    [NonCloned] public Vector2 size;
    /// <summary>The last picture shared, for tests.</summary>
    [NonCloned] public byte[]? lastPng;
    [NonCloned] public string? lastName;

    public override void OnSetBundle()
    {
        size = Key.Args(this).Size;
        if (size.X <= 0 || size.Y <= 0)
        {
            Log.Error(Key.Name + ": no picture size in the bundle");
            size = new Vector2(600, 600);
        }
        hole.SetSizeDelta(size);
        focus.SetSizeDelta(size + new Vector2(FrameMargin, FrameMargin));
        frame.SetSizeDelta(size + new Vector2(FrameMargin, FrameMargin));
        PlaceFrame();
    }

    /// <summary>
    /// The frame stays between the title bar and the tools, shrunk to fit there when it is taller, so what its
    /// opening shows (and what is saved) is never under the screen's own bars.
    /// </summary>
    void PlaceFrame()
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        var outer = size + new Vector2(FrameMargin, FrameMargin);
        float top = canvas.Y / 2 - Look.TitleBarHeight - FrameGap, bottom = -canvas.Y / 2 + ToolsTop + FrameGap;
        var scale = MathF.Min(1, MathF.Min((canvas.X - 2 * FrameGap) / outer.X, (top - bottom) / outer.Y));
        var at = new Vector2(0, (top + bottom) / 2);
        foreach (var r in new[] { frame, focus })
        {
            r.AnchoredPosition = at;
            r.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        rectTransform.SetSizeDelta(canvas);
        if (!AppState.Of(Engine).HasWorld)
        {
            Fader.FadeIn(FadeTime, callback);
            return;
        }
        var model = MyModelManager.Of(Engine).GetModel(World.Of(Engine).user.modelId);
        RoomPortraitDoor.Of(Engine).Show(room, model, () => StartTask(FrameWhenDrawn(callback)));
    }

    /// <summary>The face's box needs its picture: the first framing waits for the avatar's pictures (in or failed).</summary>
    IEnumerator FrameWhenDrawn(Action? callback)
    {
        yield return null;
        while (RoomPortraitDoor.Of(Engine).Drawing(room)) yield return null;
        StartFraming();
        Fader.FadeIn(FadeTime, callback);
    }

    GameObject? avatarRoot => RoomPortraitDoor.Of(Engine).AvatarRoot(room);

    /// <summary>
    /// The room moves under the frame until the head sits in the middle of its width, as high as a square frame
    /// would put it: a profile picture's face in the middle, a wallpaper's near the top. The frame itself stays
    /// clear of the bars.
    /// </summary>
    public void FitFace()
    {
        if (RoomPortraitDoor.Of(Engine).Head(room) is not { } head) return;
        var box = hole.WorldBounds;
        var target = new Vector2(box.X + box.Width / 2, MathF.Max(box.Y + box.Height / 2, box.Y + box.Height - box.Width / 2));
        gesture.Position += new Vector3(target.X - head.X, target.Y - head.Y, 0);
    }

    public void OnClickReverse()
    {
        if (avatarRoot is not { } a) return;
        var s = a.Rect.LocalScale;
        a.Rect.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    /// <summary>Back to the first framing: the room at rest and unmirrored, the whole face inside.</summary>
    public void OnClickReset() => StartFraming();

    /// <summary>The room centred in the frame at its own size; moved to the face when that would cut the face.</summary>
    void StartFraming()
    {
        gesture.AnchoredPosition = Vector2.Zero;
        gesture.LocalScale = Vector3.One;
        if (avatarRoot is { } a) a.Rect.LocalScale = Vector3.One;
        if (!FaceInside()) FitFace();
    }

    /// <summary>The face picture lies wholly inside the opening (true when there is no face to frame).</summary>
    public bool FaceInside()
    {
        if (RoomPortraitDoor.Of(Engine).HeadBounds(room) is not { } face) return true;
        var box = hole.WorldBounds;
        return face.X >= box.X && face.Y >= box.Y && face.X + face.Width <= box.X + box.Width && face.Y + face.Height <= box.Y + box.Height;
    }

    /// <summary>The opening's rectangle on screen, clipped to the screen; empty when none of it shows.</summary>
    public RectF HoleOnScreen()
    {
        var c = hole.GetWorldCorners();
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        var screen = Engine.ScreenSize;
        x0 = MathF.Max(0, MathF.Round(x0));
        y0 = MathF.Max(0, MathF.Round(y0));
        x1 = MathF.Min(screen.X, MathF.Round(x1));
        y1 = MathF.Min(screen.Y, MathF.Round(y1));
        return x1 - x0 < 1 || y1 - y0 < 1 ? default : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public void OnClickDownload()
    {
        var rect = HoleOnScreen();
        if (rect.Width < 1 || rect.Height < 1)
        {
            Log.Warning(Key.Name + ": the opening is off the screen; nothing shared");
            return;
        }
        StartTask(Share(rect));
    }

    IEnumerator Share(RectF rect)
    {
        var read = Graphics.RequestFrameRead(rect);
        yield return read;
        if (read.Texture is not { } tex)
        {
            ToastManager.MakeToast(StringManager.Of(Engine).Get("share.failed"));
            yield break;
        }
        var name = SnapshotDoor.Of(Engine).GalleryName(Device.WindowsFileTime);
        var job = Task.Run(tex.EncodeToPng);
        while (!job.IsCompleted) yield return null;
        if (job.IsFaulted)
        {
            Log.Error(Key.Name + ": the picture could not be encoded: " + job.Exception?.GetBaseException().Message);
            ToastManager.MakeToast(StringManager.Of(Engine).Get("share.failed"));
            yield break;
        }
        lastPng = job.Result;
        lastName = name;
        ShareSheet.Of(Engine).ShareImage(job.Result, name, "", "");
    }

    public void OnClickClose() => ActivityManager.Pop();
}

/// <summary>"size": the picture's size in pixels.</summary>
public sealed class PhotoArgs : ScreenArgs
{
    public Vector2 Size { get => Get<Vector2>("size"); set => Set("size", value); }
}
