using Lumvex.Engine.Json;

namespace Lumvex.App.Service;

/// <summary>
/// Rewrites the JSON of a logged body or reply with the values of credential and personal keys replaced,
/// at any depth; the keys stay so the line still shows what was sent.
/// </summary>
public static class Redaction
{
    public const string Mask = "***";

    static readonly System.Collections.Frozen.FrozenSet<string> Secrets = System.Collections.Frozen.FrozenSet.ToFrozenSet(
    [
        "token", "password", "current_password", "new_password", "guest_password",
        "email", "guest_email", "new_email", "push_token", "device_id", "receipt",
    ], StringComparer.Ordinal);

    public static bool IsSecret(string key) => Secrets.Contains(key);

    /// <summary>How much of a body or reply goes into one log line.</summary>
    public const int MaxLogged = 4096;

    /// <summary>The text, or its start and its whole length when it is longer than <see cref="MaxLogged"/>.</summary>
    public static string Cut(string text)
    {
        if (text.Length <= MaxLogged) return text;
        var n = char.IsHighSurrogate(text[MaxLogged - 1]) ? MaxLogged - 1 : MaxLogged;
        return $"{text[..n]}... (cut, {text.Length} characters)";
    }

    /// <summary>The JSON text with secrets masked; text that is not JSON is not echoed.</summary>
    public static string Json(string text) =>
        JsonValue.TryParse(text, out var v, out _) ? Json(v) : $"(not JSON, {text.Length} characters)";

    public static string Json(JsonValue value)
    {
        if (value.IsObject) return Rewrite(value).ToString();
        if (value.IsArray) return RewriteArray(value).ToString();
        return value.ToJson();
    }

    static JsonObjectBuilder Rewrite(JsonValue o)
    {
        var b = new JsonObjectBuilder();
        foreach (var (k, v) in o.Properties)
        {
            if (IsSecret(k) && !v.IsNull) b.Set(k, Mask);
            else if (v.IsObject) b.Set(k, Rewrite(v));
            else if (v.IsArray) b.Set(k, RewriteArray(v));
            else b.Set(k, v);
        }
        return b;
    }

    static JsonArrayBuilder RewriteArray(JsonValue a)
    {
        var b = new JsonArrayBuilder();
        foreach (var v in a.Items)
        {
            if (v.IsObject) b.Add(Rewrite(v));
            else if (v.IsArray) b.Add(RewriteArray(v));
            else b.Add(v);
        }
        return b;
    }
}
