/*
 * Shows a sheet from which a content can be reported or its author blocked. Show fills the dialog
 * and adds it to the manager; SetShow then settles the block entry and slides the sheet in.
 * Reporting takes two steps: the reasons are fetched from the service, then replace the menu in
 * the same sheet as one button each. Choosing a reason or blocking records it in the matching list
 * and closes with the flag callback, while a plain close runs no callback. Closing passes through
 * Close, whose closing flag also shuts out later taps and replies.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Conversation;

/// <summary>
/// The report and block menu of a content, a sheet from the bottom: report (with the service's reasons) and,
/// for someone else's content, block its author. <c>flag</c> runs once the content is reported or its author
/// blocked, so the screen can leave it.
/// </summary>
public sealed partial class DialogFlag : Dialog
{
    public const string TemplatePath = "Dialog/DialogFlag";

    public Content? content;
    public bool me;
    public string? nickname;
    public string? authorMid;
    public Action? flag;
    public PopupSlider? slider;
    public Label? title;
    public GameObject? menu;
    public GameObject? reasons;
    public Button? reportButton;
    public Button? blockButton;
    public Label? blockLabel;
    public Button? cancelButton;

    [NonCloned] bool closing;

    /// <summary>
    /// Opens the menu. The author to block is <paramref name="author"/> when given, else the content's own author.
    /// </summary>
    public static DialogFlag Show(Content content, bool me, string? nickname, Action? flag, string? author = null)
    {
        var dlg = Make.From<DialogFlag>(TemplatePath);
        dlg.content = content;
        dlg.me = me;
        dlg.nickname = nickname;
        // An explicit author wins over the content's own. If both are missing the menu still
        // opens, but SetShow hides the block button.
        dlg.authorMid = author ?? content.userId;
        dlg.flag = flag;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (reportButton != null) reportButton.Clicked += OnClickReport;
        if (blockButton != null) blockButton.Clicked += OnClickBlock;
        if (cancelButton != null) cancelButton.Clicked += SetClose;
        // The reasons column fills the same area as the menu, so it stays hidden until the service
        // has answered.
        reasons?.SetActive(false);
    }

    public override void SetShow()
    {
        // Blocking needs someone else's content and a known author; OnClickBlock checks the same
        // again before it acts.
        var canBlock = !me && !string.IsNullOrEmpty(authorMid);
        blockButton?.GameObject.SetActive(canBlock);
        if (blockLabel != null) blockLabel.Text = Shell.Text.StringManager.GetStringFormat("DialogFlag.002", nickname ?? "");
        if (slider == null) return;
        // The sheet is put at its closed place first, so the slide starts below the edge. Without
        // a slider it simply stays where the template put it.
        rectTransform.SetAnchoredPosition(slider.closeValue);
        slider.SetOpen();
    }

    public override void SetClose() => Close(null);

    /// <summary>
    /// Runs once: the flag is set before the motion starts, so a second tap during it returns at
    /// once. The callback waits until the sheet has slid out and removed itself, so a screen that
    /// leaves in it does not do so under an open dialog.
    /// </summary>
    void Close(Action? then)
    {
        if (closing || removed) return;
        closing = true;
        void Done()
        {
            RemoveSelf();
            then?.Invoke();
        }
        if (slider != null) slider.SetClose(Done);
        else Done();
    }

    /// <summary>Asks the service for the reasons, then offers them in the sheet.</summary>
    public void OnClickReport()
    {
        if (closing || content == null) return;
        Loader.On(true);
        StartTask(new ReqGetReportData().Post<ResGetReportData>(res =>
        {
            Loader.Off();
            ShowReasons(res.list);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    void ShowReasons(List<ReportData> list)
    {
        // The reply can arrive after the sheet has begun to close; its reasons are then dropped.
        if (reasons == null || closing) return;
        menu?.SetActive(false);
        reasons.SetActive(true);
        if (title != null) title.Text = Shell.Text.StringManager.GetString("DialogFlag.003");
        reasons.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            // A for loop has one variable for its whole run, so each button needs its own copy.
            // Without it, with four reasons, every button would report 4 instead of 0 to 3.
            var no = i;
            var b = Look.PillButton("Reason " + i, reasons, list[i].comment ?? "", false, () => OnClickReason(no));
            b.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        }
        // One row more than there are reasons: five reasons give a sheet six rows high, with the
        // last left free.
        FitHeight(list.Count + 1);
    }

    /// <summary>The reason's place in the list goes with the report; the content is hidden from now on.</summary>
    public void OnClickReason(int no)
    {
        if (closing || content == null) return;
        // The number is the index in the list as the service sent it, so the buttons must keep
        // that order.
        ReportList.manager.Add(content, no, "");
        Close(flag);
    }

    public void OnClickBlock()
    {
        // Nothing is blocked for one's own content or without an author, whatever the button's
        // state.
        if (closing || me || string.IsNullOrEmpty(authorMid)) return;
        BlockList.manager.Add(authorMid, nickname);
        Close(flag);
    }
}

public sealed partial class DialogFlag
{
    const float Width = 750 - 2 * Look.Margin, Top = 120, Row = Look.ButtonHeight + 16;

    void FitHeight(int rows)
    {
        var h = Top + rows * Row + 40;
        rectTransform.SizeDelta = new Vector2(Width, h);
        // The closed place depends on the height and must change with it. The sheet hangs by its
        // bottom edge, so y = -h - 40 puts its top 40 below the parent's bottom edge; with the old
        // value, a sheet grown taller would still show when closed.
        if (slider != null) slider.closeValue = new Vector2(0, -h - 40);
    }

    internal static GameObject BuildTemplate()
    {
        var height = Top + 3 * Row + 40;
        var root = Look.Node("DialogFlag", null, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Width, height));
        Look.Card(root);
        var handle = Look.Node("Handle", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        var title = Look.Label(Look.Node("Title", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(-96, 56)),
            Look.T("DialogFlag.001"), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        // Makes a column stretched over the sheet, 48 in from the sides, 40 from the bottom and
        // Top from the top. Because it stretches, it follows when FitHeight resizes the sheet;
        // what is left for rows is exactly rows * Row.
        GameObject Column(string name)
        {
            var col = Look.Node(name, root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            col.Rect.OffsetMin = new Vector2(48, 40);
            col.Rect.OffsetMax = new Vector2(-48, -Top);
            col.AddComponent<VerticalLayoutGroup>(v =>
            {
                v.Spacing = 16;
                v.ChildControlWidth = v.ChildControlHeight = true;
                v.ChildForceExpandWidth = true;
                v.ChildForceExpandHeight = false;
            });
            return col;
        }

        var menu = Column("Menu");
        Button Entry(string name, string key, bool main, bool keyed = true)
        {
            // The click handler is empty because Awake attaches the real ones. Block passes no
            // key, since SetShow writes its label with the nickname filled in.
            var b = Look.PillButton(name, menu, Look.T(key), main, () => { }, keyed ? key : null);
            b.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
            return b;
        }
        var report = Entry("Report", "DialogFlag.004", true);
        var block = Entry("Block", "DialogFlag.002", false, keyed: false);
        var cancel = Entry("Cancel", "common.cancel", false);
        var reasons = Column("Reasons");

        var slider = root.AddComponent<PopupSlider>(s => { s.openValue = new Vector2(0, Look.Margin); s.closeValue = new Vector2(0, -height - 40); });
        root.AddComponent<DialogFlag>(d =>
        {
            d.slider = slider;
            d.title = title;
            d.menu = menu;
            d.reasons = reasons;
            d.reportButton = report;
            d.blockButton = block;
            d.blockLabel = block.GetComponentInChildren<Label>();
            d.cancelButton = cancel;
        });
        return root;
    }
}
