using Lumvex.Engine.Json;

namespace Lumvex.App.Service;

/// <summary>Balance readings of the replies.</summary>
public static class Balances
{
    /// <summary>
    /// The reply's number, or null when the reply lacks the key: a success reply that lacks a key says
    /// nothing about the user's acorns, so the balance stays as it was.
    /// </summary>
    public static int? Read(JsonValue node, string key)
    {
        var v = node[key];
        return v.IsMissing ? null : v.AsInt;
    }
}

/// <summary>
/// What a reply said about the running app's state: each value set is the app's new one, each null leaves
/// the app's as it was. Records only read; <see cref="Replies.Apply"/> writes it.
/// </summary>
public struct StateChange
{
    public int? acorn, giftAcorn, coupon, couponChargeAt, dailyTouchMax, dailyTouchCount;
    /// <summary>The highest sale id the user has seen (kept in the settings store).</summary>
    public long? seenSaleId;
    /// <summary>The service's latest sale id and gift limit as of the sign-in or the user's info.</summary>
    public long? latestSaleId;
    public int? maxGiftCount;

    internal readonly bool TouchesWorld =>
        acorn != null || giftAcorn != null || coupon != null || couponChargeAt != null
        || dailyTouchMax != null || dailyTouchCount != null || seenSaleId != null;
}

/// <summary>Applies what a reply read to the running app, before its caller's success callback.</summary>
public static class Replies
{
    /// <param name="sent">Where the request stood in the order of sending (<see cref="ReplyOrder.Sent"/>); 0 for a
    /// reply read outside the pipeline, which counts as sent just now.</param>
    public static void Apply(Shell.AppState state, Response record, long sent = 0)
    {
        // A reply that comes in after a newer one was applied says how things stood before: it leaves the
        // clock and the balances alone.
        var current = ReplyOrder.Of(state).Take(record.serverTime, sent);
        if (current) ServerTime.Of(state).OnReply(record.serverTime);
        record.Apply(state);
        var change = record.change;
        if (change.latestSaleId is { } latest) Shell.AppState.Current.Part<Shell.AppFacts>().lastSaleId = latest;
        if (change.maxGiftCount is { } max) Shell.AppState.Current.Part<Shell.AppFacts>().maxGiftCount = max;
        // Only a reply that names a balance makes the world, which is built from the signed-in user.
        if (!current || !change.TouchesWorld) return;
        var world = state.World;
        if (change.acorn is { } a) world.acorn = a;
        if (change.giftAcorn is { } g) world.giftAcorn = g;
        if (change.coupon is { } c) world.coupon = c;
        if (change.couponChargeAt is { } at) world.couponChargeAt = at;
        if (change.dailyTouchMax is { } tm) world.dailyTouchMax = tm;
        if (change.dailyTouchCount is { } tc) world.dailyTouchCount = tc;
        if (change.seenSaleId is { } seen) world.lastSaleId = seen;
    }

    /// <summary>Reads a reply into a fresh record and applies it, as the send pipeline does.</summary>
    public static T Read<T>(Shell.AppState state, JsonValue node, long sent = 0) where T : Response, new()
    {
        var record = new T();
        record.SetResponse(node);
        Apply(state, record, sent);
        return record;
    }
}

/// <summary>
/// How the running app tells an older reply from a newer one: by the reply's "server_time" first (when the
/// service answered), then, within one second or for an undated reply, by the order the requests were sent in.
/// One per <see cref="Shell.AppState"/>.
/// </summary>
public sealed class ReplyOrder
{
    long sent, appliedSent;
    long appliedTime;

    public static ReplyOrder Of(Shell.AppState state) => state.Part<ReplyOrder>();

    /// <summary>The next number in the order of sending; every request takes one as it goes out.</summary>
    public long Sent() => ++sent;

    /// <summary>
    /// Whether a reply is at least as new as every one applied so far; when it is, it becomes the newest.
    /// </summary>
    public bool Take(long serverTime, long sentAs)
    {
        if (sentAs <= 0) sentAs = Sent();
        // A time the clock would refuse says nothing of the order either.
        var dated = serverTime is >= ServerClock.Earliest and <= ServerClock.Latest;
        if (dated && appliedTime > 0 && serverTime != appliedTime)
        {
            if (serverTime < appliedTime) return false;
        }
        else if (sentAs < appliedSent) return false;
        appliedSent = sentAs;
        if (dated) appliedTime = serverTime;
        return true;
    }
}
