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
    public static void TakeOff(WearingList list, AvatarUI view, ItemSetData set)
    {
        list.TakeOff(set.setId);
        view.TakeOff(set);
    }

    public static void TakeOff(WearingList list, RoomUI view, ItemSetData set)
    {
        list.TakeOff(set.setId);
        view.TakeOff(set);
    }

    public static void Wear(WearingList list, AvatarUI view, ItemSetData set)
    {
        list.Wear(set);
        view.Wear(set);
    }

    public static void Wear(WearingList list, RoomUI view, ItemSetData set)
    {
        list.Wear(set);
        view.Wear(set);
    }

    /// <summary>Where each set stood in the list, so an undo can put it back there rather than at the end.</summary>
    public static int[] PositionsOf(WearingList list, IReadOnlyList<ItemSetData> sets)
    {
        var at = new int[sets.Count];
        for (var i = 0; i < sets.Count; i++) at[i] = list.items.FindIndex(s => s.setId == sets[i].setId);
        return at;
    }

    /// <summary>
    /// Takes <paramref name="off"/> off and puts <paramref name="on"/> on, list and view alike; returns where the
    /// taken-off sets stood.
    /// </summary>
    public static int[] Exchange(WearingList list, IReadOnlyList<ItemSetData> off, ItemSetData on, Action<ItemSetData> viewTakeOff, Action<ItemSetData> viewWear)
    {
        var places = PositionsOf(list, off);
        foreach (var s in off)
        {
            list.TakeOff(s.setId);
            viewTakeOff(s);
        }
        list.Wear(on);
        viewWear(on);
        return places;
    }

    /// <summary>Undoes <see cref="Exchange"/> in the list; the caller redraws its view from the list.</summary>
    public static void UndoExchange(WearingList list, IReadOnlyList<ItemSetData> off, ItemSetData on, int[]? places, Action<ItemSetData> viewTakeOff)
    {
        list.TakeOff(on.setId);
        viewTakeOff(on);
        PutBack(list, off, places ?? new int[off.Count].Select(_ => -1).ToArray());
    }

    /// <summary>Puts sets back at their noted places (ascending, so later places stay right); unknown places append.</summary>
    public static void PutBack(WearingList list, IReadOnlyList<ItemSetData> sets, int[] at)
    {
        var order = Enumerable.Range(0, sets.Count).OrderBy(i => at[i] < 0 ? int.MaxValue : at[i]).ToArray();
        foreach (var i in order)
        {
            if (list.Contains(sets[i].setId)) continue;
            var place = at[i];
            if (place < 0 || place > list.items.Count) list.items.Add(sets[i]);
            else list.items.Insert(place, sets[i]);
        }
    }
}

/// <summary>Takes off the worn sets of the tapped set's sub-category and puts the tapped set on the avatar.</summary>
public sealed class AvatarItemExchange : IInventoryCommand
{
    public readonly WearingList wearingList;
    public readonly AvatarUI avatar;
    public readonly List<ItemSetData> items;
    public readonly ItemSetData data;
    int[]? places;

    public AvatarItemExchange(WearingList wearingList, AvatarUI avatar, ItemSetData[] offIds, ItemSetData onItem)
    {
        this.wearingList = wearingList;
        this.avatar = avatar;
        items = new List<ItemSetData>(offIds);
        data = onItem;
    }

    public void Redo() => places = Dressing.Exchange(wearingList, items, data, s => avatar.TakeOff(s), s => avatar.Wear(s));

    public void Undo()
    {
        Dressing.UndoExchange(wearingList, items, data, places, s => avatar.TakeOff(s));
        // Redrawn from the list so the stacking within a layer matches the restored order.
        avatar.wearingList = wearingList;
        avatar.Reload();
    }
}

public sealed class AvatarItemTakeOff : IInventoryCommand
{
    public readonly WearingList wearingList;
    public readonly AvatarUI avatar;
    public readonly ItemSetData data;

    public AvatarItemTakeOff(WearingList wearingList, AvatarUI avatar, ItemSetData data)
    {
        this.wearingList = wearingList;
        this.avatar = avatar;
        this.data = data;
    }

    public void Redo() => Dressing.TakeOff(wearingList, avatar, data);

    public void Undo() => Dressing.Wear(wearingList, avatar, data);
}

/// <summary>The room's twin of <see cref="AvatarItemExchange"/>.</summary>
public sealed class RoomItemExchange : IInventoryCommand
{
    public readonly WearingList wearingList;
    public readonly RoomUI room;
    public readonly List<ItemSetData> items;
    public readonly ItemSetData data;
    int[]? places;

    public RoomItemExchange(WearingList wearingList, RoomUI room, ItemSetData[] offItems, ItemSetData onItem)
    {
        this.wearingList = wearingList;
        this.room = room;
        items = new List<ItemSetData>(offItems);
        data = onItem;
    }

    public void Redo() => places = Dressing.Exchange(wearingList, items, data, s => room.TakeOff(s), s => room.Wear(s));

    public void Undo()
    {
        Dressing.UndoExchange(wearingList, items, data, places, s => room.TakeOff(s));
        room.wearingList = wearingList;
        room.Reload();
    }
}

public sealed class RoomItemTakeOff : IInventoryCommand
{
    public readonly WearingList wearingList;
    public readonly RoomUI room;
    public readonly ItemSetData data;

    public RoomItemTakeOff(WearingList wearingList, RoomUI room, ItemSetData data)
    {
        this.wearingList = wearingList;
        this.room = room;
        this.data = data;
    }

    public void Redo() => Dressing.TakeOff(wearingList, room, data);

    public void Undo() => Dressing.Wear(wearingList, room, data);
}
