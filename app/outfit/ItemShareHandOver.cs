namespace Lumvex.App.Outfit;

/// <summary>Gives the item share's door its parts, so selling offers the share without naming these types.</summary>
public static class ItemShareHandOver
{
    public static void Register(Engine.Engine engine)
    {
        var door = ItemShareDoor.Of(engine);
        door.Stage = ItemStage.SetItem;
        door.Offer = (set, then) => DialogItemShare.Show(set, then);
    }
}
