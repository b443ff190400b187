using System.Text;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Worlds;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Conversation;

/// <summary>
/// The gift box: fetches the user's gifts and closes at once when there are none; otherwise shows them and
/// calls back when it closes (before its closing motion).
/// </summary>
public sealed class DialogGiftMessage : Dialog
{
    public const string TemplatePath = "Dialog/DialogGiftMessage";

    [NonCloned] public Action? callback;
    public Popper? popper;
    public Label? list;
    public Button? okButton;
    [NonCloned] bool closing;
    [NonCloned] bool loading;

    public static DialogGiftMessage Show(Action? callback)
    {
        var dlg = Make.From<DialogGiftMessage>(TemplatePath);
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (okButton != null) okButton.Clicked += SetClose;
    }

    public override void Init()
    {
        base.Init();
        rectTransform.LocalScale = System.Numerics.Vector3.Zero;
        Loader.On(true);
        loading = true;
        StartTask(new ReqGetGiftMessageList { page = 0 }.Post<ResGetGiftMessageList>(res =>
        {
            loading = false;
            Loader.Off();
            if (res.list.Count == 0)
            {
                SetClose();
                return;
            }
            var text = new StringBuilder();
            foreach (var g in res.list)
                text.AppendLine(App.language == "ja" ? g.title_ja : g.title_en);
            if (list != null) list.Text = text.ToString().TrimEnd();
            PopOpen(popper);
        }, error =>
        {
            loading = false;
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            // The home room's refresh follows the box whatever the box did.
            SetClose();
        }));
    }

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        // Closed before its list came: the reply will never reach it, so its veil goes now.
        if (loading)
        {
            loading = false;
            Loader.Off();
        }
        callback?.Invoke();
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogGiftMessage", Icon.Redeem, Look.Accent, "common.ok");
        p.title.Text = Look.T("DialogGiftMessage.001");
        p.root.AddComponent<DialogGiftMessage>(d =>
        {
            d.popper = p.popper;
            d.list = p.text;
            d.okButton = p.button;
        });
        return p.root;
    }
}
