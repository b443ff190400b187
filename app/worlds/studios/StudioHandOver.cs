namespace Lumvex.App.Worlds.Studios;

/// <summary>Gives the studios' door its parts, so other features make and draw studios without naming these types.</summary>
public static class StudioHandOver
{
    public static void Register(Engine.Engine engine)
    {
        var door = StudioDoor.Of(engine);
        door.Make = then => new StudioMaker().Make(null, then);
        door.Draw = (parent, position, scale) => StudioLook.Add<Studio>(parent, position, scale);
    }
}
