using System.Numerics;
using Lumvex.App.Shell.Bridge;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Shell.Web;

public sealed partial class WebPageView
{
    public Label? titleText;
    public Label? bodyText;
    public GameObject? links;
    public GameObject? scrollContent;
    public GameObject? retry;

    static partial void BuildLookPart(GameObject go, WebPageView view)
    {
        go.Rect.Stretch();
        // The viewport takes the drags and clips the page.
        Look.Box(go, Look.Surface.WithAlpha(0), touches: true);
        go.AddComponent<RectMask>();
        var content = Look.Node("Page", go, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var stack = content.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(40, 40, 32, 48);
        stack.Spacing = Look.Gap;
        stack.ChildControlWidth = stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        stack.ChildForceExpandHeight = false;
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
        var retry = Look.PillButton("OpenInBrowser", content, Look.T("webview.open_browser"), false, () => view.OpenInBrowser(), "webview.open_browser");
        retry.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        retry.GameObject.SetActive(false);
        view.retry = retry.GameObject;
        view.scrollContent = content;
        go.AddComponent<DragScroll>(d => d.content = content);
    }

    partial void ShowState()
    {
        if (bodyText == null || titleText == null) return;
        retry?.SetActive(state == State.Failed);
        if (links != null)
            for (var i = links.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(links.GetChild(i));
        switch (state)
        {
            case State.Loading:
                titleText.GameObject.SetActive(false);
                bodyText.Color = Look.TextSecondary;
                bodyText.Text = Look.T("webview.loading");
                break;
            case State.Failed:
                titleText.GameObject.SetActive(false);
                bodyText.Color = Look.TextSecondary;
                bodyText.Text = FailedText;
                break;
            case State.Shown when page != null:
                // The page's title belongs to the frame around the view (the dialog's header).
                titleText.GameObject.SetActive(false);
                bodyText.Color = Look.Text;
                bodyText.Text = page.Text;
                for (var i = 0; i < page.Links.Count && links != null; i++)
                {
                    var index = i;
                    var row = new GameObject("Link" + i, links);
                    row.AddComponent<LayoutElement>(e => e.PreferredHeight = 72);
                    Look.Box(row, Look.SurfaceTint, 20, touches: true);
                    var text = Look.Fill("Text", row);
                    text.Rect.OffsetMin = new Vector2(24, 0);
                    text.Rect.OffsetMax = new Vector2(-24, 0);
                    var label = Look.Label(text, page.Links[i].Caption, Look.CaptionSize, Look.Secondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
                    label.Overflow = TextOverflow.Cut;
                    var tap = row.AddComponent<Tap>();
                    tap.onClick = () => OpenLink(index);
                    tap.pressedColor = Look.Divider;
                }
                break;
        }
        if (scrollContent != null) scrollContent.Rect.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>Scrolls a page up and down by dragging or the wheel, kept inside the viewport.</summary>
public sealed class DragScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public GameObject? content;
    public float wheelStep = 80;

    public void OnBeginDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var scale = Canvas.Of(GameObject)?.RootCanvas.ScaleFactor ?? 1f;
        MoveBy(e.Delta.Y / MathF.Max(scale, 0.01f));
    }

    public void OnScroll(PointerEventData e) => MoveBy(-e.ScrollDelta.Y * wheelStep);

    /// <summary>y up: a positive move shows what lies further down the page.</summary>
    public void MoveBy(float dy)
    {
        if (content == null) return;
        var max = MathF.Max(0, content.Rect.Size.Y - Rect.Size.Y);
        var y = Math.Clamp(content.Rect.AnchoredPosition.Y + dy, 0, max);
        content.Rect.AnchoredPosition = new Vector2(0, y);
    }
}
