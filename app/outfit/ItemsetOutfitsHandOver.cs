namespace Lumvex.App.Outfit;

/// <summary>Gives the door of a set's outfits its builder, so the sale screen shows them without naming these types.</summary>
public static class ItemsetOutfitsHandOver
{
    public static void Register(Engine.Engine engine) => ItemsetOutfitsDoor.Of(engine).Build = Build;

    /// <summary>The grid of outfits filling the parent, with its empty line.</summary>
    static IItemsetOutfits Build(GameObject parent, float endPadding, string emptyKey)
    {
        var go = Look.Fill(parent, "PanelItemsetCodi");
        var list = Controls.RecycledList(go, ListDirection.Vertical, name: "Outfits");
        Look.Stretch(list.GameObject);
        list.PaddingStart = 8;
        list.PaddingEnd = endPadding;
        var empty = Look.Node(go, "Empty", Anchor.Top, new Vector2(0, -60), new Vector2(600, 200));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(100, 100)), Icon.Checkroom, 84, Look.Divider);
        var text = Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)), "", Look.BodySize, Look.TextSecondary);
        text.Text = Look.T(text, emptyKey);
        text.GameObject.AddComponent<TextSetter>(t => t.key = emptyKey);
        var grid = CodiGridScrollerController.Attach(go, list, empty);
        return go.AddComponent<PanelItemsetCodi>(p => p.codiGridScrollerController = grid);
    }
}
