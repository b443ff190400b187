using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Avatar;

/// <summary>What a dress-up step draws on: the avatar or the room.</summary>
public interface IDressingView
{
    void Wear(MstItemSet set);
    void TakeOff(MstItemSet set);
    /// <summary>Draws <paramref name="list"/> afresh, so the stacking within a layer matches its order.</summary>
    void Redraw(WearingList list);
}
