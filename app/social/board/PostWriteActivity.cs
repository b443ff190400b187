/*
 * Builds and runs the two screens in which a post's text, category and scope are edited.
 * BuildScreen lays out the controls, adds the screen component with its references filled in, and
 * hooks the text field to the counter. OnSetBundle then loads the starting values from the
 * arguments, and the two selectors change category and scope when they close. OnClickPost is where
 * the screens differ: writing passes the values on to the preview screen, while modifying sends
 * them to the service and closes the screen on success.
 */
namespace Lumvex.App.Social.Board;

/// <summary>What the write and modify screens share: the text and its counter, the category and the scope.</summary>
public abstract class PostTextActivity : Activity
{
    /// <summary>
    /// BuildScreen puts this on the text field and into the first counter text; later counter texts
    /// read the limit back from the field.
    /// </summary>
    public const int ContentLimit = 300;

    [Wired] public InputField content = null!;
    [Wired] public PostCategory currentCategory = null!;
    /// <summary>
    /// Change it through SetScope, so that the label follows the value.
    /// </summary>
    public PostScope currentScope;
    [Wired] public Label scope = null!;
    [Wired] public Label contentLength = null!;

    /// <summary>Stores the scope; an unknown one leaves the label as it was.</summary>
    public void SetScope(PostScope value)
    {
        currentScope = value;
        if (PostScopeLabels.Write((int)value) is { } text) scope.Text = text;
    }

    public void OnChangeContent(string text)
    {
        // With the field's limit at 300, typing "hello" shows "5 / 300".
        contentLength.Text = Counter(text, content.CharacterLimit);
    }

    /// <summary>"{0} / {1}": the length in UTF-16 units (a character outside the basic plane counts two) and the limit.</summary>
    public static string Counter(string text, int limit) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1}", text.Length, limit);

    public void OnClickCategory()
    {
        // Without the "all" row the selector offers categories 1 to 5, so a post cannot be moved
        // to category 0 from here.
        var selector = CategorySelector.Key.Push(new() { IncludeAll = false, Category = currentCategory.category });
        if (selector == null) return;
        // The selector calls this at the end of its slide down, after it has replaced its bundle
        // with the choice, so its arguments now hold the result. If nothing was chosen they still
        // hold the category passed in above. This screen may have gone in the meantime, hence the
        // IsAlive test.
        selector.OnClose = s =>
        {
            if (IsAlive) currentCategory.category = CategorySelector.Key.Args(s).Category;
        };
    }

    public void OnClickPublicSettings()
    {
        var selector = PublicSettingSelector.Key.Push(new() { Scope = currentScope });
        if (selector == null) return;
        selector.OnClose = s =>
        {
            if (IsAlive) SetScope(PublicSettingSelector.Key.Args(s).Scope);
        };
    }

    public abstract void OnClickPost();

    public void OnClickClose() => ActivityManager.Pop(Engine);

    protected string Text => content.Text ?? "";

    /// <summary>A heading, the category and scope buttons, the text field with its counter and the post button.</summary>
    protected static T BuildScreen<T>(string screenName, string headingKey, string postKey) where T : PostTextActivity, new()
    {
        var root = ScreenRoot(screenName);
        // Declared ahead of the buttons because their click handlers capture it. It is assigned at
        // the end, when the controls it refers to exist; until then the handlers' null checks make
        // a tap do nothing.
        T? screen = null;
        // Running distance from the top edge, placed as a negative y. After each row it grows by
        // the row's height plus the gap below it, so a new row has to advance it too or the next
        // one overlaps.
        var top = Look.TitleBarHeight + Look.Gap;
        Look.Label(Look.Node(root, "Heading", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * Look.Margin, 56)),
            Look.T(root, headingKey), Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false)
            .GameObject.AddComponent<TextSetter>(t => t.key = headingKey);
        top += 56 + 20;

        (GameObject Go, Label Text) Picker(string name, float x, float width, Icon icon, Action onClick)
        {
            // Uses the value top has at the time of the call. Both pickers share one row because
            // top moves on only after the second call.
            var go = Look.Node(root, name, Anchor.TopLeft, new Vector2(x, -top), new Vector2(width, 72));
            Look.Box(go, Look.Surface, 36, touches: true).Shadow = true;
            Look.IconLabel(Look.Node(go, "Icon", Anchor.Left, new Vector2(16, 0), new Vector2(44, 44)), icon, 34, Look.Secondary);
            // The label starts 66 from the left, past the icon, and stops 52 short of the right
            // edge for the arrow: a button 400 wide leaves 282 for text.
            var label = Look.Label(Look.Node(go, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(66, 0), new Vector2(-66 - 52, 0)),
                "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            Look.IconLabel(Look.Node(go, "More", Anchor.Right, new Vector2(-12, 0), new Vector2(40, 40)), Icon.ExpandMore, 36, Look.TextSecondary);
            Look.Tappable(go, onClick, Look.PressTint);
            return (go, label);
        }
        const float inner = Look.ContentWidth;
        var (categoryGo, categoryText) = Picker("CategoryButton", Look.Margin, inner * 0.55f, Icon.Menu, () => screen?.OnClickCategory());
        // The two widths and the gap of 16 add up to the content width: for 1000 they would be
        // 550, 16 and 434.
        var (_, scopeText) = Picker("ScopeButton", Look.Margin + inner * 0.55f + 16, inner * 0.45f - 16, Icon.Visibility, () => screen?.OnClickPublicSettings());
        // The component holds the label, so the screens set its category and do not write the
        // label themselves.
        var category = categoryGo.AddComponent<PostCategory>(c => c.text = categoryText);
        top += 72 + 24;

        var field = Controls.InputField(root, Look.T(root, "PostWriteView.002"), true, inner, 560, "Content");
        Look.Place(field.GameObject, Anchor.Top, new Vector2(0, -top), field.GameObject.Rect.SizeDelta);
        field.CharacterLimit = ContentLimit;
        field.Placeholder?.GameObject.AddComponent<TextSetter>(t => t.key = "PostWriteView.002");
        top += 560 + 12;
        var counter = Look.Label(Look.Node(root, "Length", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * Look.Margin, 40)),
            Counter("", ContentLimit), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);

        var post = Look.PillButton(root, "Post", Look.T(root, postKey), true, () => screen?.OnClickPost(), postKey);
        // Anchored to the bottom edge, so it does not depend on the running top.
        Look.Place(post.GameObject, Anchor.Bottom, new Vector2(0, Look.Margin + 24), new Vector2(inner, Look.ButtonHeight));

        screen = root.AddComponent<T>(s =>
        {
            s.content = field;
            s.currentCategory = category;
            s.scope = scopeText;
            s.contentLength = counter;
            s.displayName = false;
        });
        // Comes last because the handler is a method of the screen component, which exists only
        // from here on.
        field.ValueChanged += screen.OnChangeContent;
        return screen;
    }
}

/// <summary>"Post Write View": the first step of a post; the text, category and scope go on to the preview.</summary>
public sealed class PostWriteActivity : PostTextActivity
{
    public static readonly ScreenKey<BoardArgs> Key = new("Post Write View");

    protected override void Awake() => name = "Write";

    public override void OnSetBundle()
    {
        // The board passes 1 when its own category is 0, because 0 stands for "all" there and is
        // not offered for a post.
        currentCategory.category = Key.Args(this).Category;
        SetScope(PostScope.All);
    }

    /// <summary>The category selector slides over the write screen, which stays in view; others hide it.</summary>
    public override void OnBackground(Activity? next)
    {
        if (next is CategorySelector) return;
        base.OnBackground(next);
    }

    public override void OnClickPost()
    {
        var text = Text;
        // An empty text stops here. Nothing is sent to the service by this screen; the values
        // travel in the preview's arguments.
        if (text.Length == 0) return;
        PostPreviewActivity.Key.Push(new()
        {
            Text = text,
            Category = currentCategory.category,
            Scope = (int)currentScope,
        });
    }

    internal static GameObject BuildTemplate() => BuildScreen<PostWriteActivity>(Key.Name, "PostWriteView.001", "PostWriteView.003").GameObject;
}

/// <summary>"Post Modify View": changes an own post's text, category and scope at the service.</summary>
public sealed class PostModifyActivity : PostTextActivity
{
    public static readonly ScreenKey<PostModifyArgs> Key = new("Post Modify View");

    /// <summary>
    /// Stays null when the arguments carry no post; the post button then does nothing.
    /// </summary>
    [NonCloned] public PostData? post;

    protected override void Awake() => name = "Modify";

    public override void OnSetBundle()
    {
        post = Key.Args(this).Post;
        if (post == null) return;
        content.SetTextWithoutNotify(post.content);
        // The text was set without notification, so the change handler did not run and the counter
        // has to be brought up to date by hand.
        OnChangeContent(post.content);
        currentCategory.category = post.category;
        SetScope((PostScope)post.scope);
    }

    public override void OnClickPost()
    {
        var text = Text;
        if (text.Length == 0 || post == null) return;
        // Kept in a local so that the answer updates the same post the request was built from,
        // whatever the field holds by then.
        var target = post;
        StartTask(new ReqModifyPost
        {
            postId = target.contentId,
            languageCode = target.languageCode,
            content = text,
            category = currentCategory.category,
            scope = (int)currentScope,
        }.Post<ResModifyPost>(_ =>
        {
            // Only the text: the list shows the old category and scope until it reloads.
            target.content = text;
            // Pop is not told which screen to close. Without this test, an answer that arrives
            // after the user has left or opened another screen would close the wrong one.
            if (IsAlive && ActivityManager.GetActivity(Engine) == this) ActivityManager.Pop(Engine);
        }, error => ToastManager.MakeToast(Engine, error ?? "")));
    }

    internal static GameObject BuildTemplate() => BuildScreen<PostModifyActivity>(Key.Name, "PostModifyView.001", "PostModifyView.002").GameObject;
}

/// <summary>"post": the own post to change.</summary>
public sealed class PostModifyArgs : ScreenArgs
{
    public PostData? Post { get => Get<PostData>("post"); set => Set("post", value); }
}
