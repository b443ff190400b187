using Lumvex.App.Shared.Previews;

namespace Lumvex.App.Social;

/// <summary>
/// The second step of a post: the user's avatar in the user's room with the text in a balloon and a stamp to
/// place; posting reads the area from the drawn frame and sends text and picture together.
/// </summary>
public sealed class PostPreviewActivity : PreviewActivity
{
    public static readonly ScreenKey<PostPreviewArgs> Key = new("Post Preview");

    [NonCloned] public string? content;
    [NonCloned] public int category, scope;
    [NonCloned] public object? room;
    [Wired] public GameObject avatarRoot = null!, roomRoot = null!;

    public override void OnSetBundle()
    {
        var args = Key.Args(this);
        content = args.Text;
        category = args.Category;
        scope = args.Scope;
        if (text != null) text.Text = content ?? "";
        ShowAvatar(avatarRoot);
        room = (StampAvatarDoor.Of(Engine).Room ?? throw new InvalidOperationException("no room drawer registered"))(roomRoot);
    }

    protected override bool CanPost => !string.IsNullOrEmpty(content);

    protected override Request Upload(byte[] png) =>
        new ReqWritePost { languageCode = AppState.Of(Engine).Language, content = content, category = category, scope = scope, file = png };

    // The veil's tint would be in the picture, so it comes once the frame is read; the flag held taps till then.
    protected override void Veil() => Loader.On(Engine, false);

    protected override void Posted()
    {
        // The veil stays until the preview has slid out; then the write screen goes too.
        Log.Info("post preview: posted");
        ActivityManager.Pop(Engine, () =>
        {
            Loader.Off(Engine);
            ActivityManager.Pop(Engine);
        });
    }

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        PostPreviewActivity? page = null;
        var body = Body(root);
        var screen = PreviewAvatar.Screen(body, "Screen", out var avatarRoot, 0);
        // The room behind the avatar, at the avatar's scale and place.
        var stage = avatarRoot.Parent!;
        var roomRoot = Look.Node(stage, "RoomRoot", Anchor.Centre, Vector2.Zero, new Vector2(10, 10));
        roomRoot.SetAsFirstSibling();
        var (ballon, label) = Balloon(screen, 0, 420, 60);
        var (overlay, editor) = Tools(body, true, "PostPost", () => page);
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

/// <summary>The post's text ("content"), its "category" and its "scope" as a number.</summary>
public sealed class PostPreviewArgs : ScreenArgs
{
    public string? Text { get => Get<string>("content"); set => Set("content", value); }
    public int Category { get => Get<int>("category"); set => Set("category", value); }
    public int Scope { get => Get<int>("scope"); set => Set("scope", value); }
}
