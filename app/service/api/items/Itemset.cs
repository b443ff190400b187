using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

// The "itemset/" segment: liking an item set and taking the like back.

/// <summary>A request that names one item set and nothing else.</summary>
public abstract class ReqItemsetId : RequestAfterLogin
{
    public int itemsetId;
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemsetId);
}

public class ReqLikeItem : ReqItemsetId
{
    public override string Url => ApiUrl("itemset/like");
}

public class ResLikeItem : Response { }

public class ReqCancelLikeItem : ReqItemsetId
{
    public override string Url => ApiUrl("itemset/cancel_like");
}

public class ResCancelLikeItem : Response { }
