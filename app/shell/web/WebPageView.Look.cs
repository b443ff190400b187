/*
 * Builds the page view's scrolling column once and redraws it whenever the load state changes.
 * BuildLookPart stacks title, text, link list and browser button in the scroll content and stores
 * them in the view's fields. ShowState then fills, hides or recolours those parts from state and
 * page, which the loading code must set before calling it. The link rows alone are made anew on
 * each redraw.
 */
namespace Lumvex.App.Shell.Web;

public sealed partial class WebPageView
{
    [Wired] public Label titleText = null!;
    [Wired] public Label bodyText = null!;
    [Wired] public GameObject links = null!;
    [Wired] public GameObject scrollContent = null!;
    [Wired] public GameObject retry = null!;

    static partial void BuildLookPart(GameObject go, WebPageView view)
    {
        Look.Stretch(go);
        var scroll = Controls.ScrollView(go, vertical: true, name: "Scroll");
        Look.Stretch(scroll.GameObject);
        // The whole view takes drags, not only the text.
        scroll.GetComponent<Image>()!.RaycastTarget = true;
        var content = scroll.Content!.GameObject;
        content.Name = "Page";
        var stack = content.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(40, 40, 32, 48);
        stack.Spacing = Look.Gap;
        stack.ChildControlWidth = stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        // Children keep their preferred heights instead of sharing spare room, which is why the
        // button and the link rows carry a LayoutElement.
        stack.ChildForceExpandHeight = false;
        // The content grows to the height its children prefer, so a long text gives the scroll
        // view something to scroll.
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        view.titleText = Look.Label(new GameObject("Title", content), "", Look.HeadingSize, Look.Text, TextAnchor.UpperLeft, FontWeight.Medium);
        view.bodyText = Look.Label(new GameObject("Text", content), "", Look.BodySize, Look.Text, TextAnchor.UpperLeft);
        var linkList = new GameObject("Links", content);
        var lv = linkList.AddComponent<VerticalLayoutGroup>();
        lv.Spacing = 16;
        lv.ChildControlWidth = lv.ChildControlHeight = true;
        lv.ChildForceExpandWidth = true;
        lv.ChildForceExpandHeight = false;
        view.links = linkList;
        var retry = Look.PillButton(content, "OpenInBrowser", Look.T(content, "webview.open_browser"), false, () => view.OpenInBrowser(), "webview.open_browser");
        retry.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        // Hidden until ShowState finds a failed load.
        retry.GameObject.SetActive(false);
        view.retry = retry.GameObject;
        view.scrollContent = content;
    }

    partial void ShowState()
    {
        retry.SetActive(state == State.Failed);
        // Rows go in every state, so none outlives the page its index refers to. The loop runs
        // backwards because destroying a child at once shifts the ones after it.
        for (var i = links.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(links.GetChild(i));
        switch (state)
        {
            case State.Loading:
                titleText.GameObject.SetActive(false);
                bodyText.Color = Look.TextSecondary;
                bodyText.Text = Look.T(bodyText, "webview.loading");
                break;
            case State.Failed:
                titleText.GameObject.SetActive(false);
                bodyText.Color = Look.TextSecondary;
                // The user gets the general message; the exact cause stays in error and in the
                // log.
                bodyText.Text = FailedText;
                break;
            // Without a page no case matches and the texts stay as they were, as they also do in
            // the Empty state.
            case State.Shown when page != null:
                // The page's title belongs to the frame around the view (the dialog's header).
                titleText.GameObject.SetActive(false);
                bodyText.Color = Look.Text;
                bodyText.Text = page.Text;
                for (var i = 0; i < page.Links.Count; i++)
                {
                    // A for loop has one variable for all its turns, so the tap handler needs its
                    // own copy. With three links, every row would otherwise ask for index 3, which
                    // OpenLink refuses.
                    var index = i;
                    var row = new GameObject("Link" + i, links);
                    row.AddComponent<LayoutElement>(e => e.PreferredHeight = 72);
                    Look.Box(row, Look.SurfaceTint, 20, touches: true);
                    var text = Look.Fill(row, "Text", Look.Inset, Look.Inset, 0, 0);
                    var label = Look.Label(text, page.Links[i].Caption, Look.CaptionSize, Look.Secondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
                    // The row is fixed at 72 high and the caption does not wrap, so a long one is
                    // cut.
                    label.Overflow = TextOverflow.Cut;
                    Look.Tappable(row, () => OpenLink(index), Look.PressTint);
                }
                break;
        }
        // Each redraw goes back to the top; a new page would otherwise open at the old scroll
        // offset.
        scrollContent.Rect.AnchoredPosition = Vector2.Zero;
    }
}
