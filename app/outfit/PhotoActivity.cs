using System.Collections;
using Lumvex.App.Avatar;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Media;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Outfit;

/// <summary>
/// Frames the user's avatar in its room for a profile picture or a phone wallpaper: drag and pinch the room,
/// fit the frame to the face, mirror, reset, and share what the opening shows as a PNG.
/// </summary>
public sealed partial class PhotoActivity : Activity
{
    public const string ScreenName = "Photo View";
    public const float FadeTime = 0.3f;
    public const float FrameMargin = 16;

    public RectTransform? frame, hole, focus, gesture;
    public RoomCanvas? room;
    [NonCloned] public Vector2 size;
    /// <summary>The last picture shared, for tests.</summary>
    [NonCloned] public byte[]? lastPng;
    [NonCloned] public string? lastName;

    public override void OnSetBundle()
    {
        size = GetBundleVector2("size");
        if (size.X <= 0 || size.Y <= 0)
        {
            Log.Error(ScreenName + ": no picture size in the bundle");
            size = new Vector2(600, 600);
        }
        hole?.SetSizeDelta(size);
        focus?.SetSizeDelta(size + new Vector2(FrameMargin, FrameMargin));
        frame?.SetSizeDelta(size + new Vector2(FrameMargin, FrameMargin));
    }

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSize();
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        rectTransform.SetSizeDelta(canvas);
        if (room == null || !World.Exists)
        {
            Fader.FadeIn(FadeTime, callback);
            return;
        }
        var model = MyModelManager.manager.GetModel(World.app.user.modelId);
        room.model = model;
        room.Init(model, () => Fader.FadeIn(FadeTime, callback), true);
    }

    GameObject? avatarRoot => room?.avatarRoot;

    /// <summary>The frame, its marker and its opening move to the head; the room stays where it was on screen.</summary>
    public void FitFace()
    {
        if (room?.avatar == null || frame == null || gesture == null) return;
        var head = room.avatar.GetHeadPosition(true);
        var was = gesture.Position;
        var at = new Vector3(head.X, head.Y, 0);
        frame.Position = at;
        if (focus != null) focus.Position = at;
        if (hole != null) hole.Position = at;
        gesture.Position = was;
    }

    public void OnClickReverse()
    {
        if (avatarRoot is not { } a) return;
        var s = a.Rect.LocalScale;
        a.Rect.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    public void OnClickReset()
    {
        if (gesture != null)
        {
            gesture.AnchoredPosition = Vector2.Zero;
            gesture.LocalScale = Vector3.One;
        }
        if (avatarRoot is { } a) a.Rect.LocalScale = Vector3.One;
    }

    /// <summary>The opening's rectangle on screen, clipped to the screen; empty when none of it shows.</summary>
    public RectF HoleOnScreen()
    {
        if (hole == null) return default;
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
            Log.Warning(ScreenName + ": the opening is off the screen; nothing shared");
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
            ToastManager.MakeToast(StringManager.GetString("share.failed"));
            yield break;
        }
        var name = Snapshot.GalleryName(Device.WindowsFileTime);
        var job = Task.Run(tex.EncodeToPng);
        while (!job.IsCompleted) yield return null;
        if (job.IsFaulted)
        {
            Log.Error(ScreenName + ": the picture could not be encoded: " + job.Exception?.GetBaseException().Message);
            ToastManager.MakeToast(StringManager.GetString("share.failed"));
            yield break;
        }
        lastPng = job.Result;
        lastName = name;
        ShareSheet.ShareImage(job.Result, name, "", "");
    }

    public void OnClickClose() => ActivityManager.Pop();
}
