using System.Globalization;
using System.Text.Json;

namespace Lumvex.Engine;

/// <summary>
/// Read-only view of parsed JSON with the app's reading conventions: nothing throws on a missing or
/// mistyped key. Absent or null numbers read 0, absent or null texts read null (not ""), absent arrays
/// read empty, absent objects read as objects whose every key is absent, and a flag is true only when
/// its number is 1.
/// </summary>
public readonly struct JsonValue
{
    readonly JsonElement element;
    readonly bool present;

    JsonValue(JsonElement element)
    {
        this.element = element;
        present = true;
    }

    /// <summary>A value standing for a key that is not there.</summary>
    public static JsonValue Absent => default;

    /// <summary>Parses JSON text; throws <see cref="FormatException"/> with the parser's reason on bad input.</summary>
    public static JsonValue Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // Clone so the value outlives the pooled document.
            return new JsonValue(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new FormatException($"invalid JSON: {e.Message}", e);
        }
    }

    public static JsonValue Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = false, MaxDepth = Options.MaxDepth });
            return new JsonValue(JsonElement.ParseValue(ref reader));
        }
        catch (JsonException e)
        {
            throw new FormatException($"invalid JSON: {e.Message}", e);
        }
    }

    public static bool TryParse(string text, out JsonValue value, out string? error)
    {
        try
        {
            value = Parse(text);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            value = Absent;
            error = e.Message;
            return false;
        }
    }

    static readonly JsonDocumentOptions Options = new() { MaxDepth = 256 };

    public JsonValueKind Kind => present ? element.ValueKind : JsonValueKind.Undefined;
    public bool IsAbsent => !present;
    public bool IsNull => present && element.ValueKind == JsonValueKind.Null;
    /// <summary>Absent or JSON null.</summary>
    public bool IsMissing => !present || element.ValueKind == JsonValueKind.Null;
    public bool IsObject => Kind == JsonValueKind.Object;
    public bool IsArray => Kind == JsonValueKind.Array;
    public bool IsNumber => Kind == JsonValueKind.Number;
    public bool IsString => Kind == JsonValueKind.String;

    /// <summary>The value under a key; absent when this is not an object or has no such key.</summary>
    public JsonValue this[string key] =>
        Kind == JsonValueKind.Object && element.TryGetProperty(key, out var v) ? new JsonValue(v) : Absent;

    /// <summary>The item at an index; absent when this is not an array or the index is outside it.</summary>
    public JsonValue this[int index] =>
        Kind == JsonValueKind.Array && index >= 0 && index < element.GetArrayLength() ? new JsonValue(element[index]) : Absent;

    public bool HasKey(string key) => Kind == JsonValueKind.Object && element.TryGetProperty(key, out _);

    /// <summary>Items of an array, objects' values in order; empty for anything else.</summary>
    public IEnumerable<JsonValue> Items
    {
        get
        {
            if (Kind == JsonValueKind.Array)
                foreach (var e in element.EnumerateArray()) yield return new JsonValue(e);
        }
    }

    /// <summary>Number of array items or object keys; 0 otherwise.</summary>
    public int Count => Kind switch
    {
        JsonValueKind.Array => element.GetArrayLength(),
        JsonValueKind.Object => element.EnumerateObject().Count(),
        _ => 0,
    };

    /// <summary>Keys and values of an object in document order; empty for anything else.</summary>
    public IEnumerable<KeyValuePair<string, JsonValue>> Properties
    {
        get
        {
            if (Kind == JsonValueKind.Object)
                foreach (var p in element.EnumerateObject()) yield return new(p.Name, new JsonValue(p.Value));
        }
    }

    public IEnumerable<string> Keys => Properties.Select(p => p.Key);

    /// <summary>32-bit integer: fractions are cut toward zero, out-of-range numbers saturate; 0 when not a number.</summary>
    public int AsInt
    {
        get
        {
            if (Kind == JsonValueKind.Number)
            {
                if (element.TryGetInt32(out var i)) return i;
                var d = element.GetDouble();
                return double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
            }
            return Kind == JsonValueKind.True ? 1 : 0;
        }
    }

    /// <summary>64-bit integer read from the digits themselves, so large ids keep every digit.</summary>
    public long AsLong
    {
        get
        {
            if (Kind == JsonValueKind.Number)
            {
                if (element.TryGetInt64(out var l)) return l;
                // "12.0" or "1e3": decimal keeps up to 28 digits exactly.
                if (element.TryGetDecimal(out var m)) return (long)Math.Clamp(decimal.Truncate(m), long.MinValue, long.MaxValue);
                var d = element.GetDouble();
                return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
            }
            return Kind == JsonValueKind.True ? 1 : 0;
        }
    }

    public double AsDouble => Kind switch
    {
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.True => 1,
        _ => 0,
    };

    public float AsFloat => (float)AsDouble;

    /// <summary>True only when the number is 1 (1.0 counts); JSON true counts as 1.</summary>
    public bool AsFlag => Kind switch
    {
        JsonValueKind.Number => element.GetDouble() == 1.0,
        JsonValueKind.True => true,
        _ => false,
    };

    /// <summary>
    /// Text: null when absent or null, distinct from "". Numbers give their JSON digits and booleans
    /// "true"/"false"; objects and arrays give null.
    /// </summary>
    public string? AsString => Kind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };

    /// <summary>Text, or the given fallback when <see cref="AsString"/> would be null.</summary>
    public string AsStringOr(string fallback) => AsString ?? fallback;

    /// <summary>The value as compact JSON; "" when absent.</summary>
    public string ToJson() => present ? element.GetRawText() : "";

    public override string ToString() => ToJson();

    internal JsonElement Element => element;

    internal static string FormatDouble(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}
