namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>One undoable dress-up step of the wardrobe.</summary>
public interface IInventoryCommand
{
    void Undo();
    void Redo();
}

/// <summary>The two primitive steps every command is made of: the working copy first, then the view.</summary>
static class Dressing
{
    public static void TakeOff(WearingList list, IDressingView view, ItemSetData set)
    {
        list.TakeOff(set.setId);
        view.TakeOff(set);
    }

    public static void Wear(WearingList list, IDressingView view, ItemSetData set)
    {
        list.Wear(set);
        view.Wear(set);
    }
}

/// <summary>Takes off the worn sets of the tapped set's sub-category and puts the tapped set on its view.</summary>
public abstract class ItemExchange : IInventoryCommand
{
    public readonly WearingList wearingList;
    public readonly List<ItemSetData> items;
    public readonly ItemSetData data;

    protected ItemExchange(WearingList wearingList, ItemSetData[] off, ItemSetData on)
    {
        this.wearingList = wearingList;
        items = new List<ItemSetData>(off);
        data = on;
    }

    protected abstract IDressingView View { get; }

    public void Redo()
    {
        foreach (var s in items) Dressing.TakeOff(wearingList, View, s);
        Dressing.Wear(wearingList, View, data);
    }

    /// <summary>Puts the taken-off sets on again, in their earlier order, at the end of the list as every put-on does.</summary>
    public void Undo()
    {
        Dressing.TakeOff(wearingList, View, data);
        foreach (var s in items) Dressing.Wear(wearingList, View, s);
    }
}

/// <summary>Takes one worn set off its view.</summary>
public abstract class ItemTakeOff : IInventoryCommand
{
    public readonly WearingList wearingList;
    public readonly ItemSetData data;

    protected ItemTakeOff(WearingList wearingList, ItemSetData data)
    {
        this.wearingList = wearingList;
        this.data = data;
    }

    protected abstract IDressingView View { get; }

    public void Redo() => Dressing.TakeOff(wearingList, View, data);

    public void Undo() => Dressing.Wear(wearingList, View, data);
}

public sealed class AvatarItemExchange : ItemExchange
{
    public readonly AvatarUI avatar;

    public AvatarItemExchange(WearingList wearingList, AvatarUI avatar, ItemSetData[] offIds, ItemSetData onItem)
        : base(wearingList, offIds, onItem) => this.avatar = avatar;

    protected override IDressingView View => avatar;
}

public sealed class AvatarItemTakeOff : ItemTakeOff
{
    public readonly AvatarUI avatar;

    public AvatarItemTakeOff(WearingList wearingList, AvatarUI avatar, ItemSetData data)
        : base(wearingList, data) => this.avatar = avatar;

    protected override IDressingView View => avatar;
}

public sealed class RoomItemExchange : ItemExchange
{
    public readonly RoomUI room;

    public RoomItemExchange(WearingList wearingList, RoomUI room, ItemSetData[] offItems, ItemSetData onItem)
        : base(wearingList, offItems, onItem) => this.room = room;

    protected override IDressingView View => room;
}

public sealed class RoomItemTakeOff : ItemTakeOff
{
    public readonly RoomUI room;

    public RoomItemTakeOff(WearingList wearingList, RoomUI room, ItemSetData data)
        : base(wearingList, data) => this.room = room;

    protected override IDressingView View => room;
}
