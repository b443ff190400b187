using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

// The "recommendation/" segment: the new user's taste group and the snaps offered to form it.

public class ReqCheckRecommendGroup : RequestAfterLogin
{
    public override string Url => ApiUrl("recommendation/do_have_group");
}

public class ResCheckRecommendGroup : Response
{
    public int have_group;
    public bool isValid => have_group == 1;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        have_group = node["have_group"].AsInt;
    }
}

public class ReqGetRecommendSnapList : ReqPage
{
    public override string Url => ApiUrl("recommendation/get_taste_coordination_list");
}

public class ResGetRecommendSnapList : Response
{
    public int page;
    /// <summary>Always 0, so a paged list treats the first page as the last.</summary>
    public int count;
    public readonly List<RecommendSnapData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        page = node["page"].AsInt;
        count = 0;
        foreach (var n in node["taste_coordination_list"].Items) list.Add(new RecommendSnapData(n));
    }
}

public class ReqMakeRecommendGroup : RequestAfterLogin
{
    /// <summary>Owner mids of the picked snaps, in pick order; duplicates are kept.</summary>
    public List<string> list = new();

    public override string Url => ApiUrl("recommendation/make_group_for_newbie");

    public override void ToJson(JsonObjectBuilder node)
    {
        var users = node.AddArray("taste_user_list");
        foreach (var mid in list) users.Add(mid);
    }
}

public class ResMakeRecommendGroup : Response { }
