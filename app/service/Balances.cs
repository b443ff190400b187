using Lumvex.Engine.Json;

namespace Lumvex.App.Service;

/// <summary>Balance writes of the replies into the signed-in user's state.</summary>
public static class Balances
{
    /// <summary>
    /// Writes the reply's number into the balance; a reply without the key leaves the balance as it was,
    /// since a success reply that lacks a key says nothing about the user's acorns.
    /// </summary>
    public static void Read(JsonValue node, string key, ref int balance)
    {
        var v = node[key];
        if (!v.IsMissing) balance = v.AsInt;
    }
}
