namespace Lumvex.App.Avatar;

/// <summary>What a dress-up step draws on: the avatar or the room.</summary>
public interface IDressingView
{
    void Wear(MstItemSet set);
    void TakeOff(MstItemSet set);
}
