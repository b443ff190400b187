using Lumvex.App.Shared;
using System.Collections;

namespace Lumvex.App.Shared.Previews;

/// <summary>
/// What the comment and post previews share: the user's avatar in a picture area with a text balloon and a stamp
/// to place, and posting, which hides the balloon and the overlay, reads the area from the drawn frame and
/// uploads it with the request the screen makes.
/// </summary>
public abstract class PreviewActivity : Activity
{
    [NonCloned] public IStampAvatar? avatar;
    /// <summary>The picture area read for the upload, with the balloon and its text in it.</summary>
    public RectTransform? screen;
    public GameObject? ballon;
    public Label? text;
    [Wired] public GameObject preview = null!;
    [Wired] public StampEditor editor = null!;
    /// <summary>A post is being prepared or sent: the button waits.</summary>
    [NonCloned] public bool posting;

    /// <summary>The screen has all it sends.</summary>
    protected abstract bool CanPost { get; }

    /// <summary>The upload, made once the picture is read.</summary>
    protected abstract Request Upload(byte[] png);

    /// <summary>The veil over the upload; with its spinner unless the screen says otherwise.</summary>
    protected virtual void Veil() => Loader.On(Engine, true);

    /// <summary>The upload went through; the veil is still up.</summary>
    protected abstract void Posted();

    /// <summary>The user's avatar in <paramref name="root"/>, handed to the stamp editor.</summary>
    protected void ShowAvatar(GameObject? root)
    {
        if (root == null) return;
        avatar = PreviewAvatar.Build(root, this);
        editor.Open(avatar);
    }

    public void OnClickBack() => ActivityManager.Pop(Engine);

    public void OnClickPost()
    {
        if (!CanPost || posting || screen == null) return;
        posting = true;
        StartTask(Post());
    }

    IEnumerator Post()
    {
        ballon?.SetActive(false);
        editor.OnToggleEmojiPanel(true);
        preview.SetActive(false);
        editor.SetAvatarMode();
        byte[]? png = null;
        yield return PreviewPicture.CameraOf(Engine).Take(screen!, p => png = p);
        if (png == null)
        {
            posting = false;
            ToastManager.MakeToast(Engine, StringManager.Of(Engine).Get("CommentPreview.002"));
            yield break;
        }
        var req = Upload(png);
        Veil();
        yield return req.PostByMultiPart<ResWritePost>(_ => Posted(), error =>
        {
            Loader.Off(Engine);
            posting = false;
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
        });
    }

    // ---- the look both share ----

    /// <summary>The screen's body under the title bar.</summary>
    protected static GameObject Body(GameObject root)
    {
        var body = Look.Fill(root, "Body", 0, 0, Look.TitleBarHeight, 0);
        Look.Box(body, Look.Background);
        return body;
    }

    /// <summary>The overlay over the picture area, and the stamp editor with the post button called <paramref name="button"/>.</summary>
    protected static (GameObject overlay, StampEditor editor) Tools(GameObject body, bool relativePinch, string button, Func<PreviewActivity?> page)
    {
        var overlay = PreviewAvatar.Overlay(body, PreviewAvatar.Frame);
        var editor = StampEditor.Build(body, body, relativePinch);
        PreviewAvatar.PostButton(editor, button, "CommentPreview.001", () => page()?.OnClickPost());
        return (overlay, editor);
    }

    /// <summary>
    /// The balloon at the top of the picture area, <paramref name="x"/> off its centre, with its tail
    /// <paramref name="tailX"/> off the balloon's centre and the answer mark at its corner when asked.
    /// </summary>
    protected static (GameObject ballon, Label text) Balloon(RectTransform screen, float x, float width, float tailX, bool answerMark = false)
    {
        var ballon = Look.Node(screen.GameObject, "Ballon", Anchor.Top, new Vector2(x, -20), new Vector2(width, 130));
        var box = Look.Box(ballon, Look.Surface, 36);
        box.Shadow = true;
        var tail = Look.Node(ballon, "Tail", Anchor.Bottom, new Vector2(tailX, -14), new Vector2(34, 34));
        Look.Box(tail, Look.Surface, 6).Rect.LocalRotation = 45;
        if (answerMark)
            Look.IconLabel(Look.Node(ballon, "Reply", Anchor.TopLeft, new Vector2(10, 10), new Vector2(44, 44)), Icon.ChatBubble, 34, Look.Secondary);
        var label = Look.Label(Look.Fill(ballon, "Text", 22), "", Look.BodySize, Look.Text);
        return (ballon, label);
    }
}
