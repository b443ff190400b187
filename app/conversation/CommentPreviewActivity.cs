/*
 * Previews a comment in a balloon over the avatar and builds the request that posts it with a
 * picture. BuildTemplate creates two layouts, one for a plain comment and one for an answer, and
 * stores both on the page. OnSetBundle reads the screen's arguments, shows the matching layout and
 * points the shared screen, balloon and text fields at it, so that later work uses the visible
 * one. CanPost, Upload and Posted override the base class's steps for posting.
 */
using Lumvex.App.Shared.Previews;

namespace Lumvex.App.Conversation;

/// <summary>
/// The comment as a balloon over the user's avatar, with a stamp to place; posting reads the avatar's area from
/// the drawn frame and uploads it with the comment.
/// </summary>
public sealed class CommentPreviewActivity : PreviewActivity
{
    public static readonly ScreenKey<CommentPreviewArgs> Key = new("Comment Preview");

    [NonCloned] public Content? content;
    [NonCloned] public string? mentionMid;
    [NonCloned] public string? comment;
    [NonCloned] public int isPrivate;
    [Wired] public RectTransform screen0 = null!, screen1 = null!;
    [Wired] public GameObject avatarRoot0 = null!, avatarRoot1 = null!, ballon0 = null!, ballon1 = null!;
    [Wired] public Label text0 = null!, text1 = null!;
    [NonCloned] public GameObject? avatarRoot;

    public override void OnSetBundle()
    {
        var args = Key.Args(this);
        content = args.Content;
        mentionMid = args.MentionMid;
        comment = args.Comment;
        isPrivate = args.IsPrivate;
        // A null or empty mentionMid selects the first layout, anything else the second. The one
        // flag drives all the choices below, so the picture area, avatar and balloon come from the
        // same layout.
        var mention = !string.IsNullOrEmpty(mentionMid);
        screen0.GameObject.SetActive(!mention);
        screen1.GameObject.SetActive(mention);
        screen = mention ? screen1 : screen0;
        avatarRoot = mention ? avatarRoot1 : avatarRoot0;
        ballon = mention ? ballon1 : ballon0;
        var label = mention ? text1 : text0;
        text = label;
        ShowAvatar(avatarRoot);
        label.Text = comment ?? "";
    }

    /// <summary>
    /// Upload and Posted use content without testing it, so they rely on this check having passed.
    /// </summary>
    protected override bool CanPost => !string.IsNullOrEmpty(comment) && content != null;

    protected override Request Upload(byte[] png) => new ReqWriteComment
    {
        contentType = content!.contentType,
        contentId = content.contentId,
        mentionMid = mentionMid ?? "",
        comment = comment,
        isPrivate = isPrivate,
        file = png,
    };

    protected override void Posted()
    {
        Loader.Off(Engine);
        // Raised locally on the content from the arguments, without loading it again.
        content!.commentCount++;
        // The second pop runs from the first one's callback, so this preview closes before the
        // screen beneath it does.
        ActivityManager.Pop(Engine, () => ActivityManager.Pop(Engine));
    }

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // Tools needs the page before the component exists, so it gets a closure over this
        // variable. The initialiser below fills it; a call made earlier would get null.
        CommentPreviewActivity? page = null;
        var body = Body(root);
        var (s0, a0, b0, t0) = Layout(body, "Screen0", false);
        var (s1, a1, b1, t1) = Layout(body, "Screen1", true);
        var (overlay, editor) = Tools(body, false, "PostComment", () => page);
        root.AddComponent<CommentPreviewActivity>(a =>
        {
            a.name = "Preview";
            a.barTitle = Look.T(a, "CommentWriteView.003");
            a.screen0 = s0; a.avatarRoot0 = a0; a.ballon0 = b0; a.text0 = t0;
            a.screen1 = s1; a.avatarRoot1 = a1; a.ballon1 = b1; a.text1 = t1;
            a.preview = overlay;
            a.editor = editor;
            page = a;
        });
        return root;
    }

    /// <summary>One layout: the picture area with the avatar, and the balloon over it (on the right for an answer).</summary>
    static (RectTransform screen, GameObject avatarRoot, GameObject ballon, Label text) Layout(GameObject body, string name, bool mention)
    {
        // Each offset has the same size but the opposite sign in the other layout, so change both
        // branches together to keep the two mirrored.
        var screen = PreviewAvatar.Screen(body, name, out var avatarRoot, mention ? 60 : -60);
        var (ballon, label) = Balloon(screen, mention ? 40 : -40, 380, mention ? -90 : 90, answerMark: mention);
        return (screen, avatarRoot, ballon, label);
    }
}

/// <summary>The comment's text ("comment") and whether it is private ("is_private", 1 or 0), beside what the writing screen had.</summary>
public sealed class CommentPreviewArgs : CommentWriteArgs
{
    public string? Comment { get => Get<string>("comment"); set => Set("comment", value); }
    public int IsPrivate { get => Get<int>("is_private"); set => Set("is_private", value); }
}
