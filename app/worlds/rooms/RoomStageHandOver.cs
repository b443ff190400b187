namespace Lumvex.App.Worlds.Rooms;

/// <summary>Gives the room stage's door the room screens' room, so other screens stand it on its floor the same way.</summary>
public static class RoomStageHandOver
{
    public static void Register(Engine.Engine engine) => RoomStageDoor.Of(engine).Room = RoomLook.Room;
}
