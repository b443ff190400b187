/*
 * Likes an item set or withdraws the like: both requests send the same body, a single
 * "itemset_id", and only the path tells them apart. Their replies add nothing to the base
 * Response.
 */
using Lumvex.Engine;

namespace Lumvex.App.Service;

// The "itemset/" segment: liking an item set and taking the like back.

public class ReqLikeItem : RequestAfterLogin
{
    public int itemsetId;
    public override string Url => ApiUrl("itemset/like");
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemsetId);
}

public class ResLikeItem : Response { }

public class ReqCancelLikeItem : RequestAfterLogin
{
    public int itemsetId;
    public override string Url => ApiUrl("itemset/cancel_like");
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemsetId);
}

public class ResCancelLikeItem : Response { }
