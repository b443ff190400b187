using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>One gift from the service: a text, acorns or coupons.</summary>
public class GiftData
{
    public int giftId;
    /// <summary>"T" a text message, "M" acorns, "C" coupons.</summary>
    public string? giftType;
    public int giftCount;
    public string? title_en;
    public string? title_ja;
    public string? message_en;
    public string? message_ja;
    /// <summary>Unix seconds.</summary>
    public long sentAt;
    /// <summary>Set once the gift has been collected; never read from the reply.</summary>
    public bool done;

    public GiftData() { }

    public GiftData(JsonValue node)
    {
        giftId = node["gift_id"].AsInt;
        giftType = node["gift_type"].AsString;
        giftCount = node["gift_count"].AsInt;
        title_en = node["title_en"].AsString;
        title_ja = node["title_ja"].AsString;
        message_en = node["message_en"].AsString;
        message_ja = node["message_ja"].AsString;
        sentAt = node["sent_at"].AsInt;
    }
}

/// <summary>The running app's gift store that "user/getgiftinfolist" fills.</summary>
public sealed class GiftManager
{

    public static GiftManager manager => AppState.Current.Part(static () => new GiftManager());

    public readonly List<GiftData> gifts = new();

    public void Clear() => gifts.Clear();

    public void Remove(int giftId) => gifts.RemoveAll(g => g.giftId == giftId);
}
