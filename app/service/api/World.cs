using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

// The "gift/" and "world/" segments: the gift box's gifts and receiving each once; worlds users make,
// their lists, categories and joining.

public class ReqGetGiftMessageList : ReqPage
{
    public ReqGetGiftMessageList() => count = 10;
    public override string Url => ApiUrl("gift/get_list");
}

/// <summary>Reads at most "count" entries, and only those the array holds.</summary>
public class ResGetGiftMessageList : ResPage
{
    public List<GiftData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        list.AddRange(node["gift_list"].Capped(count, n => new GiftData(n)));
    }
}

public abstract class ReqRecvGiftBox : RequestAfterLogin
{
    public int giftId;
    public override void ToJson(JsonObjectBuilder node) => node.Set("gift_id", giftId);
}

public class ReqRecvGiftCoupon : ReqRecvGiftBox
{
    public override string Url => ApiUrl("gift/receive_coupon");
}

public class ResRecvGiftCoupon : ResCouponChange { }

public class ReqRecvGiftAcorn : ReqRecvGiftBox
{
    public override string Url => ApiUrl("gift/receive_money");
}

public class ResRecvGiftAcorn : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.acorn = Balances.Read(node, "money");
    }
}

public class ReqRecvGiftText : ReqRecvGiftBox
{
    public override string Url => ApiUrl("gift/receive_text");
}

public class ResRecvGiftText : Response { }

/// <summary>Sent with <see cref="Request.PostByMultiPart{T}"/> with the world's picture.</summary>
public class ReqCreateWorld : RequestAfterLogin
{
    public string? title;
    /// <summary>The name of the world's currency; one creation screen leaves it unset, which goes as "".</summary>
    public string? worldPointName;
    public string? desc;
    public byte[]? file;
    public override string Url => ApiUrl("world/create");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("name", title);
        node.Text("world_point_name", worldPointName ?? "");
        node.Text("description", desc);
    }

    public override byte[]? GetFile(int index) => file;
}

public class ResCreateWorld : Response
{
    public int world_id;
    public string? profile_domain;
    public string? profile_path;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        world_id = node["world_id"].AsInt;
        profile_domain = node["profile_domain"].AsString;
        profile_path = node["profile_url"].AsString;
    }
}

public abstract class ReqWorldPage : ReqPage
{

}

public class ReqGetAllWorlds : ReqWorldPage
{
    public override string Url => ApiUrl("world/getalllist");
}

public class ReqGetMyCreateWorlds : ReqWorldPage
{
    public override string Url => ApiUrl("world/getmycreatelist");
}

public class ReqGetMyJoinWorlds : ReqWorldPage
{
    public override string Url => ApiUrl("world/getmyjoinlist");
}

/// <summary>Reads at most "count" worlds, and only those the array holds.</summary>
public class ResWorldPage : ResPage
{
    public List<WorldData> worlds = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        worlds.AddRange(node["world_list"].Capped(count, n => new WorldData(n)));
    }
}

public class ResGetAllWorlds : ResWorldPage { }

public class ResGetMyCreateWorlds : ResWorldPage { }

public class ResGetMyJoinWorlds : ResWorldPage { }

public class ReqGetWorldInfo : RequestAfterLogin
{
    public int worldId;
    public override string Url => ApiUrl("world/getinfo");
    public override void ToJson(JsonObjectBuilder node) => node.Set("world_id", worldId);
}

/// <summary>Adds the world's categories, then its sub-categories; a category already held fails the reply before anything is added.</summary>
public class ResGetWorldInfo : Response
{
    List<CategoryData> categories = new();
    List<SubCategoryData> subCategories = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        categories = node["item_category"].Items.Select(n => new CategoryData(n)).ToList();
        subCategories = node["item_subcategory"].Items.Select(n => new SubCategoryData(n)).ToList();
    }

    protected internal override void Apply(Shell.AppState state) => CategoryManager.manager.AddAll(categories, subCategories);
}

public class ReqJoinWorld : RequestAfterLogin
{
    public int worldId;
    public override string Url => ApiUrl("world/join");
    public override void ToJson(JsonObjectBuilder node) => node.Set("world_id", worldId);
}

public class ResJoinWorld : Response
{
    /// <summary>The name of the world's currency.</summary>
    public string? pointName;
    public int point;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        pointName = node["world_point_name"].AsString;
        point = node["world_point"].AsInt;
    }
}
