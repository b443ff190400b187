namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>The wardrobe's screen, its cell templates and its drawn tab icons; stand-ins for screens it opens that come later.</summary>
public static class WardrobeTemplates
{
    public static void Register(Engine.Engine engine)
    {
        InventoryActivity.Register(engine);
        engine.Templates.Register(ItemCellLook.TemplatePath, () => ItemCellLook.Build());
        engine.Templates.Register(ItemCellLook.RowTemplatePath, ItemCellLook.BuildRow);
    }
}
