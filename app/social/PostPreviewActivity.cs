using System.Collections;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;

namespace Lumvex.App.Social;

/// <summary>
/// The second step of a post: the user's avatar in the user's room with the text in a balloon and a stamp to
/// place; posting reads the area from the drawn frame and sends text and picture together.
/// </summary>
public sealed class PostPreviewActivity : Activity
{
    public const string ScreenName = "Post Preview";

    [NonCloned] public string? content;
    [NonCloned] public int category, scope;
    [NonCloned] public AvatarUI? avatar;
    [NonCloned] public RoomUI? room;
    public GameObject? avatarRoot, roomRoot;
    public Label? text;
    public GameObject? ballon;
    public RectTransform? screen;
    public GameObject? preview;
    public StampEditor? editor;
    /// <summary>A post is being prepared or sent: the button waits.</summary>
    [NonCloned] public bool posting;

    public override void OnSetBundle()
    {
        content = GetBundleData<string>("content");
        category = GetBundleInt("category");
        scope = GetBundleInt("scope");
        if (text != null) text.Text = content ?? "";
        var user = World.app.user;
        if (avatarRoot != null)
        {
            avatar = PreviewAvatar.Build(avatarRoot, this);
            editor?.Open(avatar);
        }
        if (roomRoot != null)
        {
            room = new RoomUI(roomRoot) { modelLayer = LayerManager.manager.GetModelLayer(user.modelId), wearingList = user.wearingList };
            room.Build();
        }
    }

    public void OnClickBack() => ActivityManager.Pop();

    public void OnClickPost()
    {
        if (string.IsNullOrEmpty(content) || posting || screen == null) return;
        posting = true;
        StartTask(Post());
    }

    IEnumerator Post()
    {
        var req = new ReqWritePost { languageCode = App.language, content = content, category = category, scope = scope };
        ballon?.SetActive(false);
        editor?.OnToggleEmojiPanel(true);
        preview?.SetActive(false);
        editor?.SetAvatarMode();
        byte[]? png = null;
        yield return PreviewPicture.Taker(screen!, p => png = p);
        if (png == null)
        {
            posting = false;
            ToastManager.MakeToast(StringManager.GetString("CommentPreview.002"));
            yield break;
        }
        req.file = png;
        // The veil's tint would be in the picture, so it comes once the frame is read; the flag held taps till then.
        Loader.On(false);
        yield return req.PostByMultiPart<ResWritePost>(_ =>
        {
            // The veil stays until the preview has slid out; then the write screen goes too.
            Log.Info("post preview: posted");
            ActivityManager.Pop(() =>
            {
                Loader.Off();
                ActivityManager.Pop();
            });
        }, error =>
        {
            Loader.Off();
            posting = false;
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        });
    }

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(ScreenName);
        PostPreviewActivity? page = null;
        var body = Look.Fill(root, "Body");
        body.Rect.OffsetMax = new Vector2(0, -Look.TitleBarHeight);
        Look.Box(body, Look.Background);
        var screen = PreviewAvatar.Screen(body, "Screen", out var avatarRoot, 0);
        // The room behind the avatar, at the avatar's scale and place.
        var stage = avatarRoot.Parent!;
        var roomRoot = Look.Node(stage, "RoomRoot", Anchor.Centre, Vector2.Zero, new Vector2(10, 10));
        roomRoot.SetAsFirstSibling();
        var ballon = Look.Node(screen.GameObject, "Ballon", Anchor.Top, new Vector2(0, -20), new Vector2(420, 130));
        var box = Look.Box(ballon, Look.Surface, 36);
        box.Shadow = true;
        var tail = Look.Node(ballon, "Tail", Anchor.Bottom, new Vector2(60, -14), new Vector2(34, 34));
        Look.Box(tail, Look.Surface, 6).Rect.LocalRotation = 45;
        var label = Look.Label(Look.Fill(ballon, "Text", 22), "", Look.BodySize, Look.Text);
        var overlay = PreviewAvatar.Overlay(body, PreviewAvatar.Frame);
        var editor = StampEditor.Build(body, body, true);
        PreviewAvatar.PostButton(editor, "PostPost", "CommentPreview.001", () => page?.OnClickPost());
        root.AddComponent<PostPreviewActivity>(a =>
        {
            a.name = "Preview";
            a.displayName = false;
            a.avatarRoot = avatarRoot;
            a.roomRoot = roomRoot;
            a.text = label;
            a.ballon = ballon;
            a.screen = screen;
            a.preview = overlay;
            a.editor = editor;
            page = a;
        });
        return root;
    }
}
