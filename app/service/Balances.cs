using Lumvex.App.Shell.Users;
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
    public static void Apply(Response record)
    {
        ServerTime.OnReply(record.serverTime);
        record.Apply();
        var change = record.change;
        if (change.latestSaleId is { } latest) App.lastSaleId = latest;
        if (change.maxGiftCount is { } max) App.maxGiftCount = max;
        // Only a reply that names a balance makes the world, which is built from the signed-in user.
        if (!change.TouchesWorld) return;
        var world = World.app;
        if (change.acorn is { } a) world.acorn = a;
        if (change.giftAcorn is { } g) world.giftAcorn = g;
        if (change.coupon is { } c) world.coupon = c;
        if (change.couponChargeAt is { } at) world.couponChargeAt = at;
        if (change.dailyTouchMax is { } tm) world.dailyTouchMax = tm;
        if (change.dailyTouchCount is { } tc) world.dailyTouchCount = tc;
        if (change.seenSaleId is { } seen) world.lastSaleId = seen;
    }

    /// <summary>Reads a reply into a fresh record and applies it, as the send pipeline does.</summary>
    public static T Read<T>(JsonValue node) where T : Response, new()
    {
        var record = new T();
        record.SetResponse(node);
        Apply(record);
        return record;
    }
}
