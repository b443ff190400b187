using Lumvex.App.Shell;
using Lumvex.App.Worlds;
using Lumvex.Engine;

namespace Lumvex.App.Service;

public class ReqVisitFriend : RequestAfterLogin
{
    /// <summary>The user whose room is opened.</summary>
    public string? hostMid;
    public override string Url => ApiUrl("room/visit");
    public override void ToJson(JsonObjectBuilder node) => node.Text("host_mid", hostMid);
}

/// <summary>The visited user with studio, follower count, sale count and whether the viewer touched today.</summary>
public class ResVisitFriend : Response
{
    public User user = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        var studio = new StudioData(node["studio"]);
        user = new User(new UserData(node["user"]), studio) { followerCount = node["follower_count"].AsInt };
        studio.saleCount = node["sale_count"].AsInt;
        user.didTouch = node["did_touch"].AsInt == 1;
    }
}
