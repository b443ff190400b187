namespace Lumvex.App.Avatar.ItemPages;

/// <summary>The info overlay of a set the user made and has not put on sale, with its fixed date line.</summary>
public sealed class DialogCustomizedItemInfo : ItemInfoDialog
{
    public const string TemplatePath = "Dialog/DialogCustomizedItemInfo";

    [Wired] public Label date = null!;

    public static DialogCustomizedItemInfo Show(ItemSetData? data, Action? callback) => Add<DialogCustomizedItemInfo>(TemplatePath, data, callback);

    public override void Init(ItemSetData? set)
    {
        base.Init(set);
        date.Text = StringManager.Of(Engine).Get("DialogCustomizedItemInfo.001");
    }

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogCustomizedItemInfo>("DialogCustomizedItemInfo", "DialogCustomizedItemInfo.002", Icon.Edit, Look.Accent,
            (d, sub) => d.date = sub);
}
