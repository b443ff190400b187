using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>How list replies read their arrays.</summary>
internal static class ReplyLists
{
    /// <summary>The first <paramref name="count"/> items the array holds (none for a negative count), in one pass.</summary>
    public static IEnumerable<T> Capped<T>(this JsonValue array, int count, Func<JsonValue, T> build) =>
        array.Items.Take(Math.Max(0, count)).Select(build);
}

/// <summary>A reply holding one page of a list: its page number and the count the service sent.</summary>
public abstract class ResPage : Response
{
    public int page;
    public int count;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        page = node["page"].AsInt;
        count = node["count"].AsInt;
    }
}

/// <summary>A request for one page of a list; its body opens with "page" and "count".</summary>
public abstract class ReqPage : RequestAfterLogin
{
    public int page;
    public int count;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("page", page);
        node.Set("count", count);
    }
}
