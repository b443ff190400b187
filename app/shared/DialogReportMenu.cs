/*
 * Builds the report sheet, shows it and hands its result to the caller. BuildTemplate lays out an
 * empty reasons column, the message field and two buttons, and parks one sample row under an
 * inactive object. Show stores the callback, has Fill clone that sample for each reason and size
 * the sheet, then gives the sheet to DialogManager. A row's toggle raises ReportMenuItem.OnClick,
 * whose callback stores the row's index in reportNo; OnClickOk passes that and the message text
 * on.
 */
namespace Lumvex.App.Shared;

/// <summary>
/// The report reasons in the service's order, one choice at a time, and a line for the user's own words. OK
/// sends the chosen reason's position (0 when none was chosen) and the words; every other close sends nothing.
/// </summary>
public sealed class DialogReportMenu : CommentSheet
{
    public const string TemplatePath = "Dialog/DialogReportMenu";
    public const int MessageLimit = 200;

    [Wired] public GameObject content = null!;
    [Wired] public ReportMenuItem reportItemSample = null!;
    [Wired] public InputField message = null!;
    [Wired] public Button okButton = null!;
    [Wired] public Button cancelButton = null!;
    [Wired] public ToggleGroup group = null!;
    [NonCloned] public int reportNo;
    [NonCloned] public Action<int, string>? callback;
    [NonCloned] public readonly List<ReportMenuItem> items = new();

    public static DialogReportMenu Show(List<ReportData> list, Action<int, string>? callback)
    {
        var dlg = Make.From<DialogReportMenu>(TemplatePath);
        dlg.callback = callback;
        // Filling comes before Add, so the stack receives a sheet that already has its rows, its
        // height and its close offset.
        dlg.Fill(list);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        okButton.Clicked += OnClickOk;
        cancelButton.Clicked += OnClickCancel;
    }

    /// <summary>
    /// Appends to items without clearing it, so it is meant to run once per sheet, as Show does. An
    /// empty list adds no rows and gives the same height as the template.
    /// </summary>
    void Fill(List<ReportData> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var item = GameObject.Instantiate(reportItemSample.GameObject, content).GetComponent<ReportMenuItem>()!;
            item.GameObject.SetActive(true);
            item.Init(i, list[i]);
            // Takes the index from the row instead of capturing i, which the lambdas of this loop
            // would share and which ends at list.Count.
            item.callback = (idx, _) => reportNo = idx;
            item.toggle.Group = group;
            items.Add(item);
        }
        // The same sum as in BuildTemplate plus the rows: three reasons make the sheet 3 *
        // ItemHeight taller. A part added to the column has to be counted in both places.
        var height = Top + list.Count * ItemHeight + 16 + Look.InputHeight + 16 + Row + 40;
        rectTransform.SizeDelta = new Vector2(Width, height);
        // The template's slider was made for a sheet without rows, so the close offset is set
        // again to the new height and 40 more; otherwise a long list could stay partly in view.
        if (slider != null) slider.closeValue = new Vector2(0, -height - 40);
    }

    public void OnClickOk()
    {
        if (closing || removed) return;
        var no = reportNo;
        var words = message.Text;
        var then = callback;
        // Cleared before the call, so a second click that arrives while the callback runs finds
        // null and sends nothing more.
        callback = null;
        then?.Invoke(no, words);
        SlideClose();
    }

    /// <summary>
    /// Used both for a row's layout element and for the sheet's height in Fill, which also relies
    /// on the reasons column having no spacing.
    /// </summary>
    public const float ItemHeight = Look.MinTouch;

    internal static GameObject BuildTemplate()
    {
        var height = Top + 16 + Look.InputHeight + 16 + Row + 40;
        var (root, column, _) = Frame("DialogReportMenu", "DialogReportMenu.001", height);
        var reasons = new GameObject("Reasons", column);
        reasons.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 0;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });
        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        var sample = ReportMenuItem.Build(templates);

        var field = AccountLook.Field(column, "Message", "DialogReportMenu.002", 0, Width - 96, limit: MessageLimit);
        field.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.InputHeight);
        var buttons = new GameObject("Buttons", column);
        buttons.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        buttons.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 16;
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = true;
        });
        // The click handlers are empty here because Awake subscribes the real ones on the sheet
        // made from the template.
        var cancel = Look.PillButton(buttons, "Cancel", Look.T(buttons, "common.cancel"), false, () => { }, "common.cancel");
        var ok = Look.PillButton(buttons, "OK", Look.T(buttons, "DialogFlag.004"), true, () => { }, "DialogFlag.004");
        // Switching off is allowed, so the sheet can open with no reason chosen.
        var group = root.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var slider = Slider(root, height);
        root.AddComponent<DialogReportMenu>(d =>
        {
            d.slider = slider;
            d.content = reasons;
            d.reportItemSample = sample;
            d.message = field;
            d.okButton = ok;
            d.cancelButton = cancel;
            d.group = group;
        });
        return root;
    }
}

/// <summary>One report reason: a toggle that, turned on, tells its position.</summary>
public sealed class ReportMenuItem : Component
{
    [NonCloned] public ReportData? data;
    [NonCloned] public int index;
    [Wired] public Label text = null!;
    [Wired] public Toggle toggle = null!;
    [NonCloned] public Action<int, ReportData>? callback;

    protected override void Awake()
    {
        toggle.ValueChanged += OnClick;
    }

    public void Init(int idx, ReportData reason)
    {
        index = idx;
        data = reason;
        text.Text = reason.comment ?? "";
    }

    /// <summary>Only turning on chooses; turning off leaves the choice as it was.</summary>
    public void OnClick(bool isOn)
    {
        // data is null until Init has run, so a toggle change before then is ignored.
        if (isOn && data != null) callback?.Invoke(index, data);
    }

    internal static ReportMenuItem Build(GameObject parent)
    {
        var go = new GameObject("Reason", parent);
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = DialogReportMenu.ItemHeight);
        var toggle = Controls.Checkbox(go, "", false, CommentSheet.Width - 96, "Toggle");
        Look.Stretch(toggle.GameObject);
        // The caption, not the check mark's glyph (also a label, and first in the tree).
        var label = toggle.GameObject.GetComponentsInChildren<Label>(true).First(l => l.GameObject.Name == "Text");
        label.FontSize = Look.BodySize;
        label.Color = Look.Text;
        label.Alignment = TextAnchor.MiddleLeft;
        var line = Look.Node(go, "Divider", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 2));
        Look.Box(line, Look.Divider);
        return go.AddComponent<ReportMenuItem>(i =>
        {
            i.text = label;
            i.toggle = toggle;
        });
    }
}
