using System.Globalization;
using Lumvex.App.Avatar;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>A sheet over the models screen listing the gachas the user played for a model; a card opens its gacha.</summary>
public sealed class DialogCloset : Dialog
{
    public const string TemplatePath = "Dialog/DialogCloset";
    public const string GachaPlayView = "GachaPlay View";
    public const float SheetHeight = 900, CardWidth = 206, CardHeight = 300, PageSize = 30;

    [NonCloned] public Model? model;
    public RectTransform? closet;
    public Label? modelName;
    public GameObject? grid;
    public GameObject? emptyMessage;

    bool closing;

    public static DialogCloset Show(Model model)
    {
        var dlg = Make.From<DialogCloset>(TemplatePath);
        dlg.model = model;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init()
    {
        base.Init();
        Rect.Stretch();
        if (modelName != null) modelName.Text = model?.data.name ?? "";
        emptyMessage?.SetActive(false);
        if (model == null) return;
        StartTask(new ReqGetMyGachaList { hostMid = World.app.user.mid ?? "", modelId = model.modelId, page = 0, count = (int)PageSize }
            .Post<ResGetMyGachaList>(res =>
            {
                foreach (var g in res.list) AddCard(g);
                emptyMessage?.SetActive(res.list.Count == 0);
            }, e => ToastManager.MakeToast(string.IsNullOrEmpty(e) ? "error" : e)));
    }

    public override void SetShow() => closet?.MoveAnchored(new Vector2(0, SheetHeight), 0.3f, MotionEase.InCubic, null);

    public override void SetClose() => Close(null);

    void Close(Action? then)
    {
        if (removed || closing) return;
        closing = true;
        void Done()
        {
            RemoveSelf();
            then?.Invoke();
        }
        if (closet != null) closet.MoveAnchored(Vector2.Zero, 0.3f, MotionEase.InCubic, Done);
        else Done();
    }

    public void OnClickGacha(MyGachaData data) => Close(() =>
        ActivityManager.Push(GachaPlayView, new() { ["content"] = new FakeContent("gacha", data.contentId) }));

    void AddCard(MyGachaData data)
    {
        if (grid == null) return;
        var card = new GameObject("Gacha", grid);
        var box = Look.Box(card, Look.SurfaceTint, 24, touches: true);
        var pic = Look.Node(card, "Avatar", Anchor.Top, new Vector2(0, -12), new Vector2(CardWidth - 24, 180));
        pic.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var web = pic.AddComponent<WebImage>();
        web.path = data.avatarImagePath ?? "";
        _ = web.Reload();
        Look.Label(Look.Node(card, "Name", Anchor.StretchBottom, new Vector2(0, 56), new Vector2(-16, 40)),
            data.name ?? "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false)
            .SetTextWithEllipsis(data.name ?? "", "...", 3);
        Look.Label(Look.Node(card, "Count", Anchor.StretchBottom, new Vector2(0, 16), new Vector2(-16, 36)),
            StringManager.GetStringFormat("DialogCloset.002", data.ownCount.ToString(CultureInfo.InvariantCulture), data.itemsetCount.ToString(CultureInfo.InvariantCulture)),
            Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        Look.Tappable(card, () => OnClickGacha(data), Look.PressTint);
        _ = box;
    }

    /// <summary>A bottom sheet below the screen's edge: the title with the model's name and a grid of cards.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogCloset");
        root.Rect.Stretch();
        DialogCloset? dlg = null;
        var sheet = Look.Node(root, "Sheet", Anchor.StretchBottom.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(0, SheetHeight));
        Look.Card(sheet);
        var title = Look.Node(sheet, "Title", Anchor.StretchTop, new Vector2(0, -36), new Vector2(-200, 56));
        Look.Label(title, Look.T("DialogCloset.001"), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false)
            .GameObject.AddComponent<TextSetter>(t => t.key = "DialogCloset.001");
        var name = Look.Label(Look.Node(sheet, "Model", Anchor.StretchTop, new Vector2(0, -92), new Vector2(-200, 40)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var close = DialogLook.CloseButton(sheet, () => dlg?.SetClose());
        var scroll = Controls.ScrollView(sheet, true, null, "Gachas");
        scroll.GameObject.Rect.Stretch();
        scroll.GameObject.Rect.OffsetMin = new Vector2(Look.Margin, Look.Margin);
        scroll.GameObject.Rect.OffsetMax = new Vector2(-Look.Margin, -150);
        var content = scroll.Content!.GameObject;
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(CardWidth, CardHeight);
            g.Spacing = new Vector2(16, 16);
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var empty = Look.Node(sheet, "Empty", Anchor.Centre, new Vector2(0, -40), new Vector2(560, 200));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(100, 100)), Icon.Casino, 80, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            Look.T("DialogCloset.003"), Look.BodySize, Look.TextSecondary).GameObject.AddComponent<TextSetter>(t => t.key = "DialogCloset.003");
        dlg = root.AddComponent<DialogCloset>(d =>
        {
            d.closet = sheet.Rect;
            d.modelName = name;
            d.grid = content;
            d.emptyMessage = empty;
        });
        return root;
    }
}
