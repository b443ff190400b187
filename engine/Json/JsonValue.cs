using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text;

namespace Lumvex.Engine.Json;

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
            using var doc = JsonDocument.Parse(WellFormed(text), Options);
            // Clone so the value outlives the pooled document.
            return new JsonValue(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new FormatException($"invalid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Parses UTF-8 JSON with the rules of the text form: trailing content is refused, and bytes that are
    /// not UTF-8 read as U+FFFD.
    /// </summary>
    public static JsonValue Parse(ReadOnlySpan<byte> utf8)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) return Parse(Encoding.UTF8.GetString(utf8));
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray(), Options);
            return new JsonValue(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new FormatException($"invalid JSON: {e.Message}", e);
        }
    }

    /// <summary>Never throws: a refusal gives false and the reason.</summary>
    public static bool TryParse(string? text, out JsonValue value, out string? error)
    {
        try
        {
            value = Parse(text ?? throw new FormatException("invalid JSON: no text"));
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            value = Absent;
            error = e is FormatException ? e.Message : $"invalid JSON: {e.Message}";
            return false;
        }
    }

    /// <inheritdoc cref="TryParse(string?, out JsonValue, out string?)"/>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out JsonValue value, out string? error)
    {
        try
        {
            value = Parse(utf8);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            value = Absent;
            error = e is FormatException ? e.Message : $"invalid JSON: {e.Message}";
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

    /// <summary>
    /// The item at an index; absent when this is not an array or the index is outside it. In an array of
    /// objects this walks from the start, so list readers loop over <see cref="Items"/> instead.
    /// </summary>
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
                foreach (var p in element.EnumerateObject()) yield return new(NameOf(p), new JsonValue(p.Value));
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
                var d = Real;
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
                var d = Real;
                return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
            }
            return Kind == JsonValueKind.True ? 1 : 0;
        }
    }

    public double AsDouble => Kind switch
    {
        JsonValueKind.Number => Real,
        JsonValueKind.True => 1,
        _ => 0,
    };

    public float AsFloat => (float)AsDouble;

    /// <summary>True only when the number is 1 (1.0 counts); JSON true counts as 1.</summary>
    public bool AsFlag => Kind switch
    {
        JsonValueKind.Number => Real == 1.0,
        JsonValueKind.True => true,
        _ => false,
    };

    /// <summary>
    /// Text: null when absent or null, distinct from "". Numbers give their JSON digits and booleans
    /// "true"/"false"; objects and arrays give null.
    /// </summary>
    public string? AsString => Kind switch
    {
        JsonValueKind.String => Text(element),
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

    // A number beyond double's range saturates instead of throwing.
    double Real => element.TryGetDouble(out var d) && double.IsFinite(d) ? d
        : element.GetRawText().StartsWith('-') ? double.MinValue : double.MaxValue;

    static string Text(JsonElement e)
    {
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate: decode the raw text ourselves.
            return Unescape(JsonMarshal.GetRawUtf8Value(e)[1..^1]);
        }
    }

    static string NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return Unescape(JsonMarshal.GetRawUtf8PropertyName(p));
        }
    }

    /// <summary>JSON string content (valid escapes, no quotes) to text; a lone surrogate becomes U+FFFD.</summary>
    static string Unescape(ReadOnlySpan<byte> raw)
    {
        var s = Encoding.UTF8.GetString(raw);
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c != '\\' || i + 1 >= s.Length) { sb.Append(c); continue; }
            var n = s[++i];
            switch (n)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < s.Length:
                    sb.Append((char)int.Parse(s.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: sb.Append(n); break;
            }
        }
        return WellFormed(sb.ToString());
    }

    /// <summary>The text with every lone UTF-16 surrogate replaced by U+FFFD.</summary>
    public static string WellFormed(string s)
    {
        var i = 0;
        for (; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            break;
        }
        if (i >= s.Length) return s;
        var chars = s.ToCharArray();
        for (var j = i; j < chars.Length; j++)
        {
            if (!char.IsSurrogate(chars[j])) continue;
            if (char.IsHighSurrogate(chars[j]) && j + 1 < chars.Length && char.IsLowSurrogate(chars[j + 1])) { j++; continue; }
            chars[j] = '\uFFFD';
        }
        return new string(chars);
    }

    internal static string FormatDouble(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}
