/*
 * Holds the offered models and an index into them, and redraws the card when the index moves. Show
 * creates the dialog, fills in its data and passes it to DialogManager; Init starts at the first
 * model, and the arrow handlers step the index and call UpdateInfo. Taking a model closes the
 * dialog and reports its id through the callback, while the close button reports nothing.
 */
namespace Lumvex.App.Avatar.Models;

/// <summary>The pop-up in which the user pages through the models on offer and takes one.</summary>
public sealed partial class DialogAddModel : Dialog
{
    public const string TemplatePath = "Dialog/DialogAddModel";

    [NonCloned] public Action<int>? callback;
    [NonCloned] public List<NewModelData> list = new();
    [Wired] public Popper popper = null!;
    [Wired] public Label title = null!;
    [Wired] public Label modelName = null!;
    [Wired] public Label sex = null!;
    [Wired] public Label birthday = null!;
    public int index;
    [Wired] public GameObject next = null!;
    [Wired] public GameObject prev = null!;
    /// <summary>The figure of the shown model.</summary>
    [Wired] public ModelImage figure = null!;

    bool closing;

    public static DialogAddModel Show(List<NewModelData> list, Action<int>? callback)
    {
        var dlg = Make.From<DialogAddModel>(TemplatePath);
        dlg.callback = callback;
        dlg.list = list ?? new List<NewModelData>();
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init()
    {
        base.Init();
        index = 0;
        UpdateInfo();
    }

    public override void SetShow() => PopOpen(popper);

    protected override void Update()
    {
        // With three models, index 0 shows only the next arrow, 1 both and 2 only the previous
        // one; an empty or single list hides both.
        next.SetActive(index < list.Count - 1);
        prev.SetActive(index > 0);
    }

    public void UpdateInfo()
    {
        // An empty list leaves the labels and the figure untouched.
        if (index < 0 || index >= list.Count) return;
        var e = list[index];
        // A value other than M, null included, gets the female wording.
        var male = e.sex == "M";
        title.Text = StringManager.Of(Engine).Get(male ? "addmodel.001" : "addmodel.002");
        modelName.Text = StringManager.Of(Engine).Format("addmodel.003", (AppState.Of(Engine).Language == "ja" ? e.name_ja : e.name_en) ?? "");
        sex.Text = StringManager.Of(Engine).Format("addmodel.004", StringManager.Of(Engine).Get(male ? "common.male" : "common.female"));
        birthday.Text = StringManager.Of(Engine).Format("addmodel.005",
            DateUtil.ToDateTime(e.createdAt).ToString("d", CultureInfo.CurrentCulture));
        figure.modelId = e.modelId;
    }

    public void OnClickNext()
    {
        if (index >= list.Count - 1) return;
        index++;
        UpdateInfo();
    }

    public void OnClickPrev()
    {
        if (index <= 0) return;
        index--;
        UpdateInfo();
    }

    public void OnClickRecv()
    {
        if (closing || removed || index < 0 || index >= list.Count) return;
        // The id is read and the closing flag set before the callback runs, so a second click
        // cannot report the model again.
        var id = list[index].modelId;
        SetClose();
        callback?.Invoke(id);
    }

    public void OnClickClose() => SetClose();

    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        PopClose(popper);
    }
}
