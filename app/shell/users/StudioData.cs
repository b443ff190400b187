using Lumvex.Engine.Json;

namespace Lumvex.App.Shell.Users;

/// <summary>A user's studio: numbered parts in numbered colours. <see cref="studioId"/> 0 means no studio.</summary>
public class StudioData
{
    public int studioId;
    public string? name;
    public string? desc;
    public int saleCount;
    public int topNo = 1;
    public int topColor = 1;
    public int bodyNo = 1;
    public int bodyColor = 1;
    /// <summary>"L" attached sign, "S" hanger sign.</summary>
    public string? signKind = "L";
    public int signNo = 1;
    public int signColor = 1;
    public int interiorNo = 1;
    /// <summary>Unix seconds of the latest submission; set only for street entries.</summary>
    public int lastUpdated;

    /// <summary>A studio being designed: every part and colour 1, an attached sign.</summary>
    public StudioData() { }

    /// <summary>
    /// Reads a studio object. Every key replaces its starting value, so an absent number reads 0 and an
    /// absent sign kind as none; an empty object is a user without a studio.
    /// </summary>
    public StudioData(JsonValue node)
    {
        studioId = node["studio_id"].AsInt;
        name = node["studio_name"].AsString;
        desc = node["studio_description"].AsString;
        topNo = node["top_no"].AsInt;
        topColor = node["top_color"].AsInt;
        bodyNo = node["body_no"].AsInt;
        bodyColor = node["body_color"].AsInt;
        signKind = node["sign_kind"].AsString;
        signNo = node["sign_no"].AsInt;
        signColor = node["sign_color"].AsInt;
        interiorNo = Math.Max(1, node["interior_no"].AsInt);
        saleCount = node["sale_count"].AsInt;
    }

    public string body => string.Format(CultureInfo.InvariantCulture, "Studio/body_{0}_{1}", bodyNo, bodyColor);
    public string top => string.Format(CultureInfo.InvariantCulture, "Studio/top_{0}_{1}", topNo, topColor);
    public string sign => string.Format(CultureInfo.InvariantCulture, "Studio/sign_{0}_{1}_{2}", signKind, signNo, signColor);
    public string interior => string.Format(CultureInfo.InvariantCulture, "Studio/interior_{0}", interiorNo);

    public override string ToString() => $"StudioData({studioId}, {name})";
}
