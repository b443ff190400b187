/*
 * Builds the object tree of the model pop-up in code and wires it to the DialogAddModel component.
 * BuildTemplate lays the card out from top to bottom, adds the component last and hands it the
 * parts it drives; ModelTemplates registers the method under TemplatePath. The labels start empty,
 * because UpdateInfo writes their text for the model being shown.
 */
namespace Lumvex.App.Avatar.Models;

public sealed partial class DialogAddModel
{
    public const float Width = Look.ContentWidth, Height = 1060, Stage = 560;

    /// <summary>A card: the title, the model standing on a tinted stage between the two arrows, three facts and the take button.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = DialogLook.CenterCard("DialogAddModel", Width, Height);
        // The click handlers capture this variable, not its value, so they reach the component
        // assigned at the end; until then a click does nothing.
        DialogAddModel? dlg = null;

        var close = DialogLook.CloseButton(root, () => dlg?.OnClickClose());

        var title = Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -44), new Vector2(-200, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        // The stage ends 124 + 560 = 684 below the top and the facts begin at 1060 - 172 - 196 =
        // 692, so a change to Height or Stage has to keep that gap of 8.
        var stage = Look.Node(root, "Stage", Anchor.Top, new Vector2(0, -124), new Vector2(Width - 96, Stage));
        Look.Box(stage, Look.SurfaceTint, 28);
        var glow = Look.Node(stage, "Glow", Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, 44), new Vector2(260, 44));
        Look.Box(glow, Look.Accent.WithAlpha(0.12f), 22);
        // The size is only a start: once ModelImage.modelId finds a sprite, the image takes that
        // sprite's own size.
        var figureGo = Look.Node(stage, "Figure", Anchor.Bottom, new Vector2(0, 30), new Vector2(300, 500));
        var figureImage = figureGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var figure = figureGo.AddComponent<ModelImage>(m =>
        {
            m.image = figureImage;
            m.sprites = ModelImage.BuiltIn(figureGo.Engine);
        });
        var prev = Arrow(stage, "Prev", Icon.ChevronLeft, 0, () => dlg?.OnClickPrev());
        var next = Arrow(stage, "Next", Icon.ChevronRight, 1, () => dlg?.OnClickNext());

        var facts = Look.Node(root, "Facts", Anchor.StretchBottom, new Vector2(0, 172), new Vector2(-96, 196));
        facts.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 8; v.ChildControlHeight = true; v.ChildControlWidth = true; v.ChildForceExpandHeight = false; });
        // The facts stack in the order of the calls, and each row's height follows its font: size
        // 30 gives 48.
        Label Fact(string name, float size, FontWeight weight, Color colour)
        {
            var go = new GameObject(name, facts);
            go.AddComponent<LayoutElement>(e => e.PreferredHeight = size * 1.6f);
            return Look.Label(go, "", size, colour, TextAnchor.MiddleCenter, weight, wrap: false);
        }
        var modelName = Fact("Name", Look.HeadingSize, FontWeight.Medium, Look.Text);
        var sex = Fact("Sex", Look.BodySize, FontWeight.Regular, Look.TextSecondary);
        var birthday = Fact("Birthday", Look.BodySize, FontWeight.Regular, Look.TextSecondary);

        var take = DialogLook.BottomButton(root, "Recv", "addmodel.006", Width, () => dlg?.OnClickRecv());

        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogAddModel>(d =>
        {
            d.popper = popper;
            d.title = title;
            d.modelName = modelName;
            d.sex = sex;
            d.birthday = birthday;
            d.next = next;
            d.prev = prev;
            d.figure = figure;
        });
        return root;
    }

    /// <summary>A round white arrow button at one side of the stage.</summary>
    internal static GameObject Arrow(GameObject parent, string name, Icon icon, float side, Action onClick, float size = Look.MinTouch) =>
        Look.SideArrow(parent, name, icon, side, onClick, size);
}
