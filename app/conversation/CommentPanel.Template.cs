/*
 * Builds a comment panel from code and appends comment rows to it. Build lays a vertical scroll
 * list above a writing line of fixed height, then hands the scroll view, its content object, the
 * empty message, the input and the send button to the panel component. AddRow turns one
 * CommentData into a row under that content object, measuring the text first because the row's
 * height depends on it. The comment goes into comments and its row into rowOf, so the two grow
 * together.
 */
using Lumvex.App.Service;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Conversation;

public sealed partial class CommentPanel
{
    /// <summary>
    /// TextLeft comes to 32 + 72 + 20 = 124. The head line and the text both start there, and the
    /// measured text width subtracts it too, so changing the face size moves all of them together.
    /// </summary>
    const float Face = 72, TextLeft = 32 + Face + 20, MenuWidth = 88;
    const float WriteHeight = 120;

    /// <summary>Builds the panel over the whole of <paramref name="parent"/>: the list above, the writing line below.</summary>
    public static CommentPanel Build(GameObject parent)
    {
        var go = Look.Fill("Comment Panel", parent);
        var listArea = Look.Fill("List Area", go);
        // Lifts the list's lower edge by the height of the writing line, so the last rows end
        // above that line and not beneath it.
        listArea.Rect.OffsetMin = new Vector2(0, WriteHeight);
        var scroll = Controls.ScrollView(listArea, vertical: true, name: "Comments");
        scroll.Rect.Stretch();
        scroll.GetComponent<Image>()!.RaycastTarget = true;
        var content = scroll.Content!.GameObject;
        Ui.Vertical(content, 0, new Padding(0, 0, 8, 24), expandChildren: true);
        // The content takes its height from its rows' preferred heights, which is why AddRow has
        // to give each row a LayoutElement.
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        var empty = Look.Node("Empty", listArea, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-96, 160));
        Look.IconLabel(Look.Node("Icon", empty, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(80, 80)),
            Icon.ChatBubble, 64, Look.Divider);
        var emptyText = Look.Label(Look.Node("Text", empty, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 60)),
            Look.T("CommentPanel.002"), Look.BodySize, Look.TextSecondary);
        emptyText.GameObject.AddComponent<TextSetter>(t => t.key = "CommentPanel.002");

        var write = Look.Node("Write", go, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, WriteHeight));
        Look.Box(write, Look.Surface, touches: true);
        var line = Look.Node("Divider", write, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2));
        Look.Box(line, Look.Divider);
        // The width gives up 88 + 16 = 104 units and the x offset moves the field left by half of
        // that, 52, so the freed space lies wholly on the right, where the send button is
        // anchored.
        var field = Shell.Accounts.AccountLook.Field(write, "Input", "CommentPanel.001", 16, 750 - 2 * Look.Margin - 88 - 16, icon: Icon.ChatBubble, limit: 200,
            x: -(88 + 16) / 2f);
        var send = Look.IconButton("Send", write, Icon.ArrowForward, Look.Accent, () => { });
        send.Rect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        send.Rect.Pivot = new Vector2(1, 1);
        send.Rect.AnchoredPosition = new Vector2(-Look.Margin, -16);

        return go.AddComponent<CommentPanel>(p =>
        {
            p.scroll = scroll;
            p.rows = content;
            p.emptyMessage = empty;
            p.input = field;
            p.sendButton = send;
        });
    }

    void AddRow(CommentData c)
    {
        if (rows == null) return;
        comments.Add(c);
        // A content object without a width yet counts as 750 wide, which leaves 750 - 124 - 88 - 8
        // = 530 for the text. The label's size below takes off the same 220, so the text wraps as
        // it was measured.
        var width = (rows.Rect.Size.X > 0 ? rows.Rect.Size.X : 750) - TextLeft - MenuWidth - 8;
        var row = new GameObject("Comment " + c.commentId, rows);
        var textLabelGo = new GameObject("Text", row);
        var textLabel = Look.Label(textLabelGo, c.content ?? "", Look.BodySize, Look.Text, TextAnchor.UpperLeft);
        var textHeight = MathF.Ceiling(textLabel.GetPreferredHeight(c.content ?? "", width));
        // The 20 + 40 + 4 = 64 before the text equals the label's top offset below, so change both
        // together. A text 40 high gives 124; one of 20 or less gives the minimum of 72 + 32 =
        // 104, which holds the face.
        var height = MathF.Max(Face + 32, 20 + 40 + 4 + textHeight + 20);
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = height);

        var faceGo = Look.Node("Face", row, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -20), new Vector2(Face, Face));
        Look.Box(faceGo, Look.SurfaceTint, Face / 2);
        faceGo.AddComponent<Mask>();
        var pic = Look.Fill("Picture", faceGo);
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var face = pic.AddComponent<WebImage>();
        face.path = User.Join(c.writer.profilePath, User.FaceFile);
        // Started without being awaited, so building the row does not wait for the picture.
        _ = face.Reload();

        var head = Look.Node("Head", row, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(TextLeft, -20), new Vector2(-(TextLeft + MenuWidth), 40));
        var who = c.writer.nickname ?? "";
        var age = DateUtil.ToAgoString(c.createAt);
        Look.Label(head, who + "  ·  " + age, Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);

        textLabelGo.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        textLabelGo.Rect.Pivot = new Vector2(0, 1);
        textLabelGo.Rect.AnchoredPosition = new Vector2(TextLeft, -64);
        textLabelGo.Rect.SizeDelta = new Vector2(-(TextLeft + MenuWidth + 8), textHeight);

        // The closure holds this row's comment itself, so the tap does not depend on the row's
        // position in the list.
        var menu = Look.IconButton("Menu", row, Icon.MoreVert, Look.TextSecondary, () => OnClickMenu(c));
        menu.Rect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        menu.Rect.Pivot = new Vector2(1, 1);
        menu.Rect.AnchoredPosition = new Vector2(-8, -8);
        rowOf[c] = row;
    }
}
