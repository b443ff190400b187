/*
 * Reads typed values from a request's JSON object and turns bad input into an ApiError with
 * BadRequest. A key holding JSON null is treated like an absent one: the required forms throw, the
 * "Or" forms and Flag give their fallback. A value of the wrong type throws in both forms, so a
 * fallback does not hide a badly written request. The string and integer pairs each share one
 * private reader, which holds the type and range checks.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumvex.LocalService.Api;

/// <summary>Typed reads of a request body; a missing or wrongly typed key fails with a clear status.</summary>
public sealed class JsonBody(JsonObject json)
{
    public JsonObject Json { get; } = json;

    /// <summary>
    /// False for a key that holds JSON null as well as for a missing one, which matches how the
    /// readers treat it.
    /// </summary>
    public bool Has(string key) => Json.TryGetPropertyValue(key, out var node) && node is not null;

    public string String(string key, int maxLength = 1000)
    {
        var value = StringOrNull(key, maxLength);
        return value ?? throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" is missing");
    }

    public string StringOr(string key, string fallback, int maxLength = 1000) => StringOrNull(key, maxLength) ?? fallback;

    private string? StringOrNull(string key, int maxLength)
    {
        if (!Json.TryGetPropertyValue(key, out var node) || node is null) return null;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be a text");
        var text = v.GetValue<string>();
        // The limit itself is allowed: with 200, a text of 200 characters passes and one of 201 is
        // refused.
        if (text.Length > maxLength) throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" is longer than {maxLength} characters");
        return text;
    }

    public int Int(string key)
    {
        var value = IntOrNull(key);
        return value ?? throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" is missing");
    }

    public int IntOr(string key, int fallback) => IntOrNull(key) ?? fallback;

    // Only as the app writes them: a JSON integer (7), never 7.0, 7e0 or "7", so a change in the app's bodies
    // shows in every test that talks to this service.
    private int? IntOrNull(string key)
    {
        if (!Json.TryGetPropertyValue(key, out var node) || node is null) return null;
        // The digit check refuses 7.0 and 7e0, and TryGetValue then refuses whole numbers outside
        // 32 bits, such as 3000000000.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && IsIntegerText(v) && v.TryGetValue<int>(out var i)) return i;
        throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be a JSON integer (such as 7, not 7.0 or \"7\") in 32 bits");
    }

    /// <summary>
    /// A value parsed from text has raw text to check. One built in code is not a JsonElement and
    /// passes here, which leaves the decision to the caller's TryGetValue.
    /// </summary>
    private static bool IsIntegerText(JsonValue v) =>
        !v.TryGetValue<JsonElement>(out var e) || e.GetRawText().All(c => c is '-' or (>= '0' and <= '9'));

    /// <summary>A flag, sent only as the number 0 or 1 (never true/false).</summary>
    public bool Flag(string key, bool fallback = false)
    {
        if (!Json.TryGetPropertyValue(key, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && IsIntegerText(v) && v.TryGetValue<int>(out var i) && i is 0 or 1)
            return i == 1;
        throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be the number 0 or 1 (not true, false or another value)");
    }

    public List<string> StringList(string key, int maxItems, int maxLength = 200)
    {
        if (!Json.TryGetPropertyValue(key, out var node) || node is null)
            throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" is missing");
        if (node is not JsonArray array) throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be a list");
        // Checked before the loop, so an overlong list is refused without reading its entries;
        // exactly maxItems is allowed.
        if (array.Count > maxItems) throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" has more than {maxItems} entries");
        var list = new List<string>(array.Count);
        foreach (var item in array)
        {
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
                throw new ApiError(ApiCodes.BadRequest, $"every entry of \"{key}\" must be a text");
            var text = v.GetValue<string>();
            if (text.Length > maxLength) throw new ApiError(ApiCodes.BadRequest, $"an entry of \"{key}\" is too long");
            list.Add(text);
        }
        return list;
    }

    /// <summary>"page" (from 0) and "count" (the page size) of a paged list, with the offset in 64 bits.</summary>
    public (int Page, int Count, long Offset) Paging()
    {
        var page = Int("page");
        var count = Int("count");
        if (page < 0) throw new ApiError(ApiCodes.BadRequest, "\"page\" must not be negative");
        if (count < 0) throw new ApiError(ApiCodes.BadRequest, "\"count\" must not be negative");
        // The product is taken in 64 bits. No upper limit is set on count here;
        // InventoryApi.Paging caps it and works out its own offset.
        return (page, count, (long)page * count);
    }
}
