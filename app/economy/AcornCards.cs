namespace Lumvex.App.Economy;

/// <summary>Hands the acorn given and taken cards to the people lists.</summary>
public static class AcornCards
{
    public static void Register(Engine.Engine engine)
    {
        var door = AcornCardDoor.Of(engine);
        door.Sent = (count, nickname) => DialogSendAcorn.Show(count, nickname, null);
        door.Received = (count, nickname) => DialogReceiveAcorn.Show(count, nickname, null);
    }
}
