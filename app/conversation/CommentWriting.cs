/*
 * Lets the user write a new comment or change an existing one, on two screens built from one
 * shared form. Both take their input from typed arguments in OnSetBundle and keep a length counter
 * in step with the text. The writing screen sends nothing itself: it pushes the preview with the
 * text, the mention and the private choice. The modify screen posts its request, and on success
 * updates the comment record it was given and leaves. The argument classes at the end name the
 * keys under which these values travel.
 */
namespace Lumvex.App.Conversation;

/// <summary>The first step of a comment: its text and the private toggle, handed to the preview.</summary>
public sealed class CommentWriteActivity : Activity
{
    public static readonly ScreenKey<CommentWriteArgs> Key = new("Comment Write View");
    public const int Limit = 300;

    [NonCloned] public Content? content;
    [NonCloned] public string? mentionMid;
    [Wired] public InputField comment = null!;
    [Wired] public Toggle isPrivate = null!;
    [Wired] public Label contentLength = null!;

    public override void OnSetBundle()
    {
        var args = Key.Args(this);
        content = args.Content;
        mentionMid = args.MentionMid;
        isPrivate.SetIsOnWithoutNotify(false);
        // The text is not reset here, so the counter is worked out from whatever the input holds
        // at this moment.
        OnChangeContent(comment.Text);
    }

    public void OnChangeContent(string text)
    {
        contentLength.Text = LengthText(text, comment.CharacterLimit);
    }

    /// <summary>"{0} / {1}" with the length in 16-bit text units, as the input counts.</summary>
    public static string LengthText(string text, int limit) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1}", text.Length, limit);

    public void OnClickPost()
    {
        var text = comment.Text;
        // An empty text goes no further; this check is on length alone, so spaces count as text.
        if (text.Length == 0) return;
        // The toggle's bool becomes 1 or 0 here, the form in which the private flag travels from
        // screen to screen.
        CommentPreviewActivity.Key.Push(new()
        {
            Content = content,
            MentionMid = mentionMid,
            Comment = text,
            IsPrivate = isPrivate.IsOn ? 1 : 0,
        });
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // The input and the button are built before the component exists. Their handlers capture
        // this variable, not its value, so they do nothing while it is null and work once the last
        // initializer assigns it.
        CommentWriteActivity? screen = null;
        var (card, input, length) = CommentForm.Build(root, "CommentWriteView.001", t => screen?.OnChangeContent(t));
        var row = Look.Node(card, "Private", Anchor.StretchTop, new Vector2(0, -CommentForm.InputBoxHeight - 2 * Look.Inset - 56), new Vector2(-2 * Look.Inset, 72));
        Look.IconLabel(Look.Node(row, "Icon", Anchor.Left, new Vector2(0, 0), new Vector2(56, 56)), Icon.Lock, 40, Look.TextSecondary);
        var label = Look.Label(Look.Edged(row, "Caption", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(68, 0), Vector2.Zero),
            Look.T(row, "CommentWriteView.002"), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        label.GameObject.AddComponent<TextSetter>(t => t.key = "CommentWriteView.002");
        var toggle = Controls.Switch(row, false, "PrivateToggle");
        Look.Place(toggle.GameObject, Anchor.Right, Vector2.Zero, toggle.Rect.SizeDelta);
        CommentForm.PostButton(root, "CommentWriteView.003", () => screen?.OnClickPost());
        root.AddComponent<CommentWriteActivity>(a =>
        {
            a.name = "Comment";
            a.barTitle = Look.T(a, "CommentWriteView.004");
            a.comment = input;
            a.isPrivate = toggle;
            a.contentLength = length;
            screen = a;
        });
        return root;
    }
}

/// <summary>Changes the text of one's own comment; "is_private" goes back as it came.</summary>
public sealed class CommentModifyActivity : Activity
{
    public static readonly ScreenKey<CommentModifyArgs> Key = new("Comment Modify View");

    [NonCloned] public string? contentType;
    [NonCloned] public CommentData? comment;
    [NonCloned] public int isPrivate;
    /// <summary>
    /// True from the moment a change is posted until its reply or error; it stops a second tap from
    /// posting the same change twice.
    /// </summary>
    [NonCloned] bool sending;
    [Wired] public InputField content = null!;
    [Wired] public Label contentLength = null!;

    public override void OnSetBundle()
    {
        var args = Key.Args(this);
        contentType = args.ContentType;
        comment = args.Comment;
        isPrivate = args.IsPrivate;
        // Setting the text without notifying skips the input's change handler, so the counter has
        // to be refreshed by hand on the next line. A missing comment gives an empty input, which
        // OnClickPost then refuses.
        content.SetTextWithoutNotify(comment?.content ?? "");
        OnChangeContent(content.Text);
    }

    public void OnChangeContent(string text)
    {
        contentLength.Text = CommentWriteActivity.LengthText(text, content.CharacterLimit);
    }

    public void OnClickPost()
    {
        var text = content.Text;
        if (text.Length == 0 || comment == null || sending) return;
        // Held in a local so the reply updates the comment that was sent, even if the field has
        // been given another one by then.
        var target = comment;
        sending = true;
        StartTask(new ReqModifyComment { contentType = contentType, commentId = target.commentId, comment = text, isPrivate = isPrivate }
            .Post<ResModifyComment>(_ =>
            {
                sending = false;
                // The record from the arguments changes only after the service has accepted the
                // text. On an error it keeps its old text and the screen stays open, so the user
                // can try again.
                target.content = text;
                ActivityManager.Pop(Engine);
            }, error =>
            {
                sending = false;
                ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
            }));
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        CommentModifyActivity? screen = null;
        var (_, input, length) = CommentForm.Build(root, "CommentWriteView.001", t => screen?.OnChangeContent(t));
        CommentForm.PostButton(root, "CommentModifyView.001", () => screen?.OnClickPost());
        root.AddComponent<CommentModifyActivity>(a =>
        {
            a.name = "Modify";
            a.barTitle = Look.T(a, "CommentModifyView.002");
            a.content = input;
            a.contentLength = length;
            screen = a;
        });
        return root;
    }
}

/// <summary>The card both text screens share: the input and its length under it.</summary>
internal static class CommentForm
{
    /// <summary>
    /// The layout below hangs on this height. The card is 420 plus two insets plus 140; the private
    /// row starts 56 under the input's lower inset and is 72 tall, which leaves 12 above the card's
    /// bottom edge. The modify screen uses the same card without that row.
    /// </summary>
    public const float InputBoxHeight = 420;

    public static (GameObject card, InputField input, Label length) Build(GameObject root, string hintKey, Action<string> changed)
    {
        var body = Look.Fill(root, "Body", 0, 0, Look.TitleBarHeight, 0);
        Look.Box(body, Look.Background);
        var card = Look.Node(body, "Card", Anchor.StretchTop, new Vector2(0, -Look.Margin), new Vector2(-2 * Look.Margin, InputBoxHeight + 2 * Look.Inset + 140));
        Look.Card(card);
        var input = Controls.InputField(card, Look.T(card, hintKey), multiLine: true, width: Look.ContentWidth - 2 * Look.Inset, height: InputBoxHeight, name: "Comment");
        Look.Place(input.GameObject, Anchor.Top, new Vector2(0, -Look.Inset), input.Rect.SizeDelta);
        // The limit set here is also what both screens read back for their counters, so an empty
        // input shows "0 / 300" from the start.
        input.CharacterLimit = CommentWriteActivity.Limit;
        // The key goes on the placeholder as well as its first text, as with the private caption;
        // the two must name the same string.
        input.Placeholder?.GameObject.AddComponent<TextSetter>(t => t.key = hintKey);
        input.ValueChanged += changed;
        var length = Look.Label(Look.Node(card, "Length", Anchor.TopRight, new Vector2(-Look.Inset, -Look.Inset - InputBoxHeight - 8), new Vector2(240, 48)),
            CommentWriteActivity.LengthText("", CommentWriteActivity.Limit), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        return (card, input, length);
    }

    public static Button PostButton(GameObject root, string key, Action onClick)
    {
        var button = Look.PillButton(root, "Post", Look.T(root, key), true, onClick, key);
        Look.Place(button.GameObject, Anchor.Bottom, new Vector2(0, Look.Margin + 24), new Vector2(Look.ContentWidth, Look.ButtonHeight));
        return button;
    }
}

/// <summary>The record commented on ("content") and the writer answered ("mention_mid", none for a plain comment).</summary>
public class CommentWriteArgs : ContentArgs
{
    /// <summary>
    /// A typed view of the argument stored under "mention_mid"; getter and setter must use the same
    /// key, or the value is lost between screens.
    /// </summary>
    public string? MentionMid { get => Get<string>("mention_mid"); set => Set("mention_mid", value); }
}

/// <summary>The comment to change, its record's "content_type" and whether it is private ("is_private", 1 or 0).</summary>
public sealed class CommentModifyArgs : ScreenArgs
{
    public string? ContentType { get => Get<string>("content_type"); set => Set("content_type", value); }
    public CommentData? Comment { get => Get<CommentData>("comment"); set => Set("comment", value); }
    public int IsPrivate { get => Get<int>("is_private"); set => Set("is_private", value); }
}
