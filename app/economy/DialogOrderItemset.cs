using Lumvex.App.Shell.Links;

namespace Lumvex.App.Economy;

/// <summary>An item set a link offers to order: its picture and name; open shows it on "SalesItem View".</summary>
public sealed class DialogOrderItemset : ItemSetPreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOrderItemset";

    /// <summary>Nothing opens for the id 0.</summary>
    public static DialogOrderItemset? Show(int itemsetId) => Show<DialogOrderItemset>(TemplatePath, itemsetId);

    /// <summary>Registers the pop-up and opens it for the shared links "order/itemset/{id}".</summary>
    public static void RegisterLink(Engine.Engine engine)
    {
        engine.Templates.Register(TemplatePath, BuildTemplate);
        LinkDoors.Of(engine).Order = id => Show(id);
    }

    protected override void Open()
    {
        var data = itemset;
        Close();
        FadeAndPush(SalesItemActivity.Key.With(new() { Content = data }));
    }

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogOrderItemset>("DialogOrderItemset", Icon.Storefront, "DialogOrderItemset.001");
}
