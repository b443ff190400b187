/*
 * Built-in help comes in two kinds, questions and guide articles, each with a list screen and a
 * detail screen. A list screen's SetShow loads the text for the app's language through a manager,
 * turns each line into an entry, copies the hidden row once per entry and only then lets the base
 * class show the screen. A tap on a row pushes the detail screen with that entry as its argument;
 * OnSetBundle takes it out and Build fills the page before it is shown. Links go through
 * HelpText.OnService and open in a web dialog.
 */
using System.Collections;
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Accounts.Settings;

/// <summary>
/// One question, with its fields in the order they stand in a line of the text. An empty image
/// means no picture; link may hold several addresses parted by commas.
/// </summary>
public sealed class FAQ
{
    public string title = "", image = "", content = "", link = "";
}

/// <summary>
/// One article. It has the fields of a question plus the writer, which stands second in the line
/// and shifts the others by one.
/// </summary>
public sealed class Guide
{
    public string title = "", writer = "", image = "", content = "", link = "";
}

/// <summary>Where one running app reads its help texts from.</summary>
public sealed class HelpSource
{
    /// <summary>
    /// A null result means the text is missing. Load treats a failed or cancelled task the same
    /// way, so a replacement may report trouble in either form.
    /// </summary>
    public Func<string, Task<string?>> Read { get; set; } = BuiltinText.ReadAsync;
}

/// <summary>Reads the built-in help texts: one entry a line, fields split at "|".</summary>
public static class HelpText
{
    /// <summary>Where the managers of <paramref name="state"/>'s app read their text from; tests hand in their own.</summary>
    public static HelpSource SourceOf(AppState state) => state.Part<HelpSource>();

    /// <summary>
    /// Only the exact code "ja" picks the Japanese text; everything else, null included, falls back
    /// to English. "faq" with "ja" gives "faq_ja", and "faq" with null gives "faq_en".
    /// </summary>
    public static string ResourceFor(string kind, string? language) => kind + (language == "ja" ? "_ja" : "_en");

    /// <summary>
    /// The fields of each non-blank line, in order; a line with fewer than <paramref name="fields"/> fields is
    /// skipped with a log line naming it.
    /// </summary>
    public static IEnumerable<string[]> Lines(string? content, int fields, string resource)
    {
        // The method is an iterator, so nothing is split or logged until the caller loops over it.
        // Null content gives no entries.
        if (content == null) yield break;
        var lines = content.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            var parts = line.Split('|');
            // Empty fields count, surplus ones pass. With four needed, "A||text|" splits into four
            // parts and is kept with an empty image and link, while "A||text" has three and is
            // skipped. A "|" inside a text would shift the fields after it, as there is no escape
            // for it.
            if (parts.Length < fields)
            {
                // Line numbers in the log start at one and include blank lines, so they agree with
                // a text editor.
                Log.Warning($"\"{resource}\" line {i + 1} has {parts.Length} fields, {fields} are needed; it is skipped");
                continue;
            }
            yield return parts;
        }
    }

    /// <summary>
    /// An entry must stay on one line, so its text writes a break as a backslash and an n; those
    /// two characters become a real line break here.
    /// </summary>
    public static string Breaks(string text) => text.Replace("\\n", "\n");

    /// <summary>The local service's default origin, which the built-in help texts link to.</summary>
    public const string DefaultOrigin = "http://127.0.0.1:5080";

    /// <summary>
    /// A help link on the local service's default origin, moved to the origin of the gateway when that is another
    /// loopback service (a service on another port); any other address as it stands.
    /// </summary>
    public static string OnService(Lumvex.Engine.Engine engine, string url)
    {
        // The slash is part of the test so that a longer port does not match by its first digits:
        // 50801 begins with 5080 but is another service. The bare origin without a slash is also
        // returned unchanged.
        if (!url.StartsWith(DefaultOrigin + "/", StringComparison.Ordinal)) return url;
        // A gateway address that cannot be parsed, or one on another machine, leaves the link
        // alone.
        if (!Uri.TryCreate(GatewaySettings.Of(engine).Url, UriKind.Absolute, out var gateway) || !gateway.IsLoopback) return url;
        // The left part ends after the port without a slash, and the rest of the link starts with
        // one, so they join cleanly. With the gateway on port 6001, a link to "/help/1" on port
        // 5080 becomes "/help/1" on port 6001.
        return gateway.GetLeftPart(UriPartial.Authority) + url[DefaultOrigin.Length..];
    }

    /// <summary>Steps a read of the resource, then hands its text on (null when missing, logged).</summary>
    public static IEnumerator Load(AppState state, string resource, Action<string?> parse)
    {
        var read = SourceOf(state).Read(resource);
        // Yields at least once, even when the read is already complete, so parse does not run in
        // the first step. Checking once per step keeps the thread free while the read goes on.
        do yield return null; while (!read.IsCompleted);
        string? text = null;
        // Result is touched only after success, because on a failed or cancelled task it would
        // throw and parse would not be reached.
        if (read.IsCompletedSuccessfully) text = read.Result;
        if (text == null) Log.Error($"help text \"{resource}\" could not be read");
        // Called with null as well, so that the caller can carry on and show its screen without
        // entries.
        parse(text);
    }
}

/// <summary>What the two help lists share: the built-in text for the app's language, read into entries.</summary>
public abstract class HelpTextList<T>(string kind)
{
    /// <summary>
    /// Parse appends and nothing empties the list, so loading the same manager twice would double
    /// the entries. The list screens make a new manager for each show.
    /// </summary>
    public readonly List<T> list = new();
    protected string resource = kind + "_en";

    public IEnumerator Load(AppState state, Action? callback = null)
    {
        // This method is not an iterator itself: the name is set at the call, while the read
        // begins with the first step of the returned task. Parse uses the name in its warnings, so
        // it must be set before.
        resource = HelpText.ResourceFor(kind, state.Language);
        return HelpText.Load(state, resource, text =>
        {
            // A missing text becomes an empty one and gives no entries, but the callback still
            // runs; a list screen depends on it to appear.
            Parse(text ?? "");
            callback?.Invoke();
        });
    }

    /// <summary>
    /// Implementations add to list and should name resource when they read lines, so that a skipped
    /// line can be found.
    /// </summary>
    public abstract void Parse(string content);

    public List<T> GetList() => list;
}

public sealed class FAQManager() : HelpTextList<FAQ>(Kind)
{
    public const string Kind = "faq";

    /// <summary>
    /// The line is title|image|content|link. The count passed to Lines guards the indexes below, so
    /// change both together.
    /// </summary>
    public override void Parse(string content)
    {
        foreach (var f in HelpText.Lines(content, 4, resource)) Add(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Only the title and the content may hold line breaks; the image name and the links are kept
    /// as written.
    /// </summary>
    public void Add(string title, string image, string content, string link) =>
        list.Add(new FAQ { title = HelpText.Breaks(title), image = image, content = HelpText.Breaks(content), link = link });
}

public sealed class GuideManager() : HelpTextList<Guide>(Kind)
{
    public const string Kind = "guide";

    /// <summary>
    /// The line is title|writer|image|content|link, five fields, so a line written for the
    /// questions with four is skipped here.
    /// </summary>
    public override void Parse(string content)
    {
        foreach (var f in HelpText.Lines(content, 5, resource)) Add(f[0], f[1], f[2], f[3], f[4]);
    }

    public void Add(string title, string writer, string image, string content, string link) =>
        list.Add(new Guide { title = HelpText.Breaks(title), writer = writer, image = image, content = HelpText.Breaks(content), link = link });
}

/// <summary>
/// A row of the question list. It holds its entry and hands it to click subscribers, so the screen
/// needs no lookup from row to entry.
/// </summary>
public sealed class FAQListItem : Component
{
    public FAQ? faqData;
    [Wired] public Label title = null!;
    public event Action<FAQ>? click;

    public void SetData(FAQ data)
    {
        faqData = data;
        Refresh();
    }

    void Refresh()
    {
        if (faqData != null) TextExtension.SetTextWithEllipsis(title, faqData.title, "...", 3);
    }

    public void OnClick()
    {
        // A row without data, such as the hidden template, ignores taps.
        if (faqData != null) click?.Invoke(faqData);
    }
}

public sealed class GuideListItem : Component
{
    public Guide? guideData;
    [Wired] public Label title = null!;
    [Wired] public Label writer = null!;
    public event Action<Guide>? click;

    public void SetData(Guide data)
    {
        guideData = data;
        Refresh();
    }

    void Refresh()
    {
        // The title is shortened to fit the row; the entry itself keeps the full text.
        if (guideData == null) return;
        TextExtension.SetTextWithEllipsis(title, guideData.title, "...", 3);
        writer.Text = guideData.writer;
    }

    public void OnClick()
    {
        if (guideData != null) click?.Invoke(guideData);
    }
}

/// <summary>The help lists' rows: one copy of the hidden row per entry, filled and shown.</summary>
internal static class HelpRows
{
    /// <summary>
    /// The template is inactive and must carry TItem on its top object. Each copy is filled before
    /// it is switched on, so no blank row is seen. Rows follow the order of the entries.
    /// </summary>
    public static void Fill<TItem, T>(GameObject template, GameObject content, IEnumerable<T> entries, Action<TItem, T> fill) where TItem : Component
    {
        foreach (var entry in entries)
        {
            var row = GameObject.Instantiate(template, content);
            fill(row.GetComponent<TItem>()!, entry);
            row.SetActive(true);
        }
    }
}

/// <summary>The questions: rows made from the built-in text before the screen slides in.</summary>
public sealed class FAQListActivity : Activity
{
    public static readonly ScreenKey Key = new("FAQ List View");

    public FAQManager? faqManager;
    [Wired] public GameObject itemTemplate = null!;
    [Wired] public GameObject content = null!;

    /// <summary>
    /// The base call is held back until the rows exist, so the screen does not slide in empty. The
    /// callback must therefore not be expected before the load has ended.
    /// </summary>
    public override void SetShow(Action? callback)
    {
        faqManager = new FAQManager();
        StartTask(faqManager.Load(AppState.Of(Engine), () =>
        {
            HelpRows.Fill<FAQListItem, FAQ>(itemTemplate, content, faqManager.GetList(), (item, faq) =>
            {
                item.SetData(faq);
                item.click += OnClickItem;
            });
            base.SetShow(callback);
        }));
    }

    void OnClickItem(FAQ faq) => FAQActivity.Key.Push(new() { Data = faq });

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<FAQListActivity>(a => a.name = Look.T(a, "setting.faq"));
        SettingLook.Intro(page, Icon.Help, SettingLook.Sky, Look.Ocean, "faq.title", "faq.body");
        SettingLook.SectionTitle(page, "faq.section");
        var group = SettingLook.Group(page, "List");
        // The row gets an empty caption and a tap that does nothing, because its real handler
        // belongs to FAQListItem, which can only be added once the row exists.
        var (row, caption, _) = SettingLook.Row(group, "Item", (Icon)0xE8FD, SettingLook.Sky, Look.Ocean, "", () => { }, fromTable: false);
        caption.Wrap = true;
        caption.LineSpacing = 1.15f;
        var item = row.AddComponent<FAQListItem>(i => i.title = caption);
        row.GetComponent<Button>()!.Clicked += item.OnClick;
        // Hidden and moved out of the group to the root, so that the group holds nothing but the
        // copies made by Fill.
        row.SetActive(false);
        row.SetParent(root);
        s.itemTemplate = row;
        s.content = group;
        return root;
    }
}

/// <summary>The articles of the guide with their writers.</summary>
public sealed class GuideListActivity : Activity
{
    public static readonly ScreenKey Key = new("Guide List View");

    public GuideManager? guideManager;
    [Wired] public GameObject itemTemplate = null!;
    [Wired] public GameObject content = null!;

    /// <summary>
    /// Works as in the question list: load, fill the rows, then let the base class show the screen.
    /// </summary>
    public override void SetShow(Action? callback)
    {
        guideManager = new GuideManager();
        StartTask(guideManager.Load(AppState.Of(Engine), () =>
        {
            HelpRows.Fill<GuideListItem, Guide>(itemTemplate, content, guideManager.GetList(), (item, guide) =>
            {
                item.SetData(guide);
                item.click += OnClickItem;
            });
            base.SetShow(callback);
        }));
    }

    void OnClickItem(Guide guide) => GuideActivity.Key.Push(new() { Data = guide });

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<GuideListActivity>(a => a.name = Look.T(a, "setting.guide"));
        SettingLook.Intro(page, (Icon)0xE865, SettingLook.Lilac, Look.Secondary, "guide.title", "guide.body");
        var list = new GameObject("List", page);
        Look.Column(list, Look.Gap, expandWidths: true);

        // The card hangs from the root and not from the list, so the template takes no place among
        // the articles.
        var card = Look.Node(root, "Item", Anchor.Centre, Vector2.Zero, new Vector2(SettingLook.PageWidth, 168));
        card.AddComponent<LayoutElement>(e => e.PreferredHeight = 168);
        Look.Card(card);
        var stripe = Look.Node(card, "Stripe", Anchor.StretchLeft, new Vector2(Look.Inset, 0), new Vector2(8, -64));
        Look.Box(stripe, Look.Secondary, 4);
        var title = Look.Edged(card, "Title", Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Inset + 32, -108), new Vector2(-72, -24));
        var titleText = Look.Label(title, "", Look.BodySize, Look.Text, TextAnchor.UpperLeft, FontWeight.Medium);
        titleText.LineSpacing = 1.15f;
        var writer = Look.Edged(card, "Writer", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(Look.Inset + 32, 20), new Vector2(-72, 56));
        var writerText = Look.Label(writer, "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var more = Look.Node(card, "Chevron", Anchor.Right, new Vector2(-16, 0), new Vector2(48, 48));
        Look.IconLabel(more, Icon.ChevronRight, 44, Look.TextSecondary);
        // The labels are built first, because the component takes them here, and the tap below
        // needs the component.
        var item = card.AddComponent<GuideListItem>(i => { i.title = titleText; i.writer = writerText; });
        Look.Tappable(card, item.OnClick, Look.PressTint);
        card.SetActive(false);
        s.itemTemplate = card;
        s.content = list;
        return root;
    }
}

/// <summary>What the two detail screens share: the picture, the text and the link buttons.</summary>
public abstract class HelpDetailActivity : Activity
{
    [Wired] public Image image = null!;
    [Wired] public Label content = null!;
    [Wired] public GameObject links = null!;
    [Wired] public GameObject linkTemplate = null!;

    /// <summary>
    /// Build comes first so that the page has its text and picture when it appears.
    /// </summary>
    public override void SetShow(Action? callback)
    {
        Build();
        base.SetShow(callback);
    }

    protected abstract void Build();

    protected void ShowBody(string folder, string imageName, string text, string link)
    {
        // Without a picture the whole image object is switched off, so its fixed height leaves no
        // gap above the text.
        if (imageName.Length == 0) image.GameObject.SetActive(false);
        else image.Sprite = HelpPictures.Load(folder + imageName);
        content.Text = text;
        // The length test matters: splitting an empty string gives one empty piece, which would
        // add a blank button. "a,b" gives two buttons, and "" gives none and hides the section
        // with its heading.
        if (link.Length > 0)
            foreach (var url in link.Split(',')) AddLink(url);
        links.SetActive(link.Length > 0);
    }

    public void AddLink(string url)
    {
        var go = GameObject.Instantiate(linkTemplate, links);
        var linker = go.GetComponent<Linker>()!;
        linker.SetUrl(url);
        linker.onClick += OnClickLink;
        // The copy comes from an inactive template and is switched on last, once it has its
        // address and its handler.
        go.SetActive(true);
    }

    /// <summary>
    /// The address is moved to the gateway's origin at the tap, not when the button is made, so it
    /// follows the gateway setting of that moment.
    /// </summary>
    public void OnClickLink(string url) => DialogWebview.Show(HelpText.OnService(Engine, url));

    public void OnClickClose() => ActivityManager.Pop(Engine);

    /// <summary>The detail page: a card with the picture, the text and a section of links.</summary>
    internal static (GameObject Root, GameObject Card) BuildDetail<T>(string screen, string titleKey, out T s) where T : HelpDetailActivity, new()
    {
        var (root, page) = SettingLook.Screen(screen);
        s = root.AddComponent<T>(a => a.name = Look.T(a, titleKey));
        var card = SettingLook.Form(page, "Article");
        return (root, card);
    }

    /// <summary>
    /// Adds to the end of the card, so anything meant to stand above the picture must be added
    /// before this call, as the question screen does with its heading.
    /// </summary>
    internal static void BuildBottom(HelpDetailActivity s, GameObject root, GameObject card)
    {
        var pic = new GameObject("Image", card);
        pic.AddComponent<LayoutElement>(e => e.PreferredHeight = 340);
        s.image = pic.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var body = new GameObject("Content", card);
        s.content = Look.Label(body, "", Look.BodySize, Look.Text, TextAnchor.UpperLeft);
        // The links go on the page below the card, not inside it. Their heading is a child of the
        // link area, so hiding the area hides both.
        var page = card.Parent!;
        var linkArea = new GameObject("LinkArea", page);
        Look.Column(linkArea, 16, expandWidths: true);
        SettingLook.SectionTitle(linkArea, "help.links");
        s.links = linkArea;
        // The link template sits hidden under the root, apart from the link area, where only its
        // copies go.
        var template = root.Engine.Templates.Instantiate(Linker.TemplatePath, root);
        template.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        template.SetActive(false);
        s.linkTemplate = template;
    }
}

public sealed class FAQActivity : HelpDetailActivity
{
    public static readonly ScreenKey<FAQArgs> Key = new("FAQ View");

    public FAQ? faq;
    [Wired] public Label question = null!;

    /// <summary>
    /// Takes the entry out of the screen's arguments. It has to run before SetShow, because Build
    /// reads the field.
    /// </summary>
    public override void OnSetBundle() => faq = Key.Args(this).Data;

    protected override void Build()
    {
        // Without an entry the page keeps its empty labels.
        if (faq == null) return;
        question.Text = faq.title;
        ShowBody("FAQ/", faq.image, faq.content, faq.link);
    }

    internal static GameObject BuildTemplate()
    {
        var (root, card) = BuildDetail<FAQActivity>(Key.Name, "setting.faq", out var s);
        var head = new GameObject("Head", card);
        var h = head.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        var q = new GameObject("Q", head);
        q.AddComponent<LayoutElement>(e => { e.PreferredWidth = 64; e.PreferredHeight = 64; });
        Look.Box(q, Look.Accent, 20);
        Look.Label(Look.Fill(q, "Letter"), "Q", Look.HeadingSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var title = new GameObject("Question", head);
        // The question takes all the width the fixed 64-wide badge leaves over.
        title.AddComponent<LayoutElement>(e => e.FlexibleWidth = 1);
        s.question = Look.Label(title, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        BuildBottom(s, root, card);
        return root;
    }
}

public sealed class GuideActivity : HelpDetailActivity
{
    public static readonly ScreenKey<GuideArgs> Key = new("Guide View");

    public Guide? guide;

    public override void OnSetBundle() => guide = Key.Args(this).Data;

    protected override void Build()
    {
        if (guide == null) return;
        ShowBody("Guide/", guide.image, guide.content, guide.link);
    }

    /// <summary>
    /// The article screen needs no heading of its own, so the shared parts make up the whole page.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var (root, card) = BuildDetail<GuideActivity>(Key.Name, "setting.guide", out var s);
        BuildBottom(s, root, card);
        return root;
    }
}

/// <summary>"data": the question to show.</summary>
public sealed class FAQArgs : ScreenArgs
{
    /// <summary>
    /// The list screen writes this when it pushes the detail screen, and OnSetBundle reads it back;
    /// getter and setter must use the same key.
    /// </summary>
    public FAQ? Data { get => Get<FAQ>("data"); set => Set("data", value); }
}

/// <summary>"data": the guide to show.</summary>
public sealed class GuideArgs : ScreenArgs
{
    public Guide? Data { get => Get<Guide>("data"); set => Set("data", value); }
}
