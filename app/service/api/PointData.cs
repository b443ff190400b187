using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>One record of the user's point history: a gain from a sale or a spending.</summary>
public class PointData : IData<int>
{
    public int recordId;
    /// <summary>Points gained (above 0) or spent.</summary>
    public int difference;
    /// <summary>A text-table key describing the record.</summary>
    public string reason = "";
    /// <summary>The item set put into the reason text of a gain.</summary>
    public string itemsetName = "";
    /// <summary>Unix seconds.</summary>
    public int createdAt;

    public bool reported { get; set; }
    public bool blocked { get; set; }

    public PointData() { }

    public PointData(JsonValue node)
    {
        recordId = node["record_id"].AsInt;
        difference = node["difference"].AsInt;
        reason = node["reason"].AsStringOr("");
        itemsetName = node["itemset_name"].AsStringOr("");
        createdAt = node["created_at"].AsInt;
    }

    public int id => recordId;

    /// <summary>Point records belong to no other user.</summary>
    public string? userId => "0";
}
