using Lumvex.App.Shell;
using Lumvex.Engine;

namespace Lumvex.App.Worlds;

/// <summary>A studio with its owner, as "studio/get" sends it.</summary>
public sealed class StudioWithUserData
{
    public StudioData studio = new();
    public UserData owner = new();
    public int rank;

    public StudioWithUserData() { }

    public StudioWithUserData(JsonValue node)
    {
        studio = new StudioData(node["studio"]);
        owner = new UserData(node["user"]);
        rank = 0;
    }
}
