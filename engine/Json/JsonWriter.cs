/*
 * Builds JSON in memory and turns it into a string. The object and array builders hold plain boxed
 * values, nested builders and values read elsewhere; nothing is formatted until ToJson or ToString
 * is called. Then JsonWriter opens a Utf8JsonWriter over a memory stream and calls the builder's
 * WriteTo, which hands its values back to JsonWriter.WriteValue, and that calls WriteTo again for
 * nested builders. Nested builders are held by reference, so changes made to a child before the
 * text is written show up in the parent's text.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text;

namespace Lumvex.Engine.Json;

/// <summary>
/// A JSON object built in code; writes compact JSON with keys in the order they were first set,
/// 64-bit integers in full and floating-point numbers in the invariant culture.
/// Setting a key again replaces its value where it stands.
/// </summary>
public sealed class JsonObjectBuilder
{
    /// <summary>
    /// Holds the output order; index maps a key to its position here, so the two must change
    /// together.
    /// </summary>
    readonly List<KeyValuePair<string, object?>> entries = new();
    readonly Dictionary<string, int> index = new();

    public int Count => entries.Count;
    /// <summary>
    /// A lazy view of the live list: changing the object while enumerating this makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<string> Keys => entries.Select(e => e.Key);
    public bool HasKey(string key) => index.ContainsKey(key);

    public JsonObjectBuilder Set(string key, string? value) => Put(key, value);
    /// <summary>
    /// Widened to long because WriteValue has no case for a boxed int and would throw.
    /// </summary>
    public JsonObjectBuilder Set(string key, int value) => Put(key, (long)value);
    public JsonObjectBuilder Set(string key, long value) => Put(key, value);
    /// <summary>
    /// Stays a float when boxed, so 0.1f is written as 0.1 and not with the extra digits of its
    /// double value.
    /// </summary>
    public JsonObjectBuilder Set(string key, float value) => Put(key, CheckFinite(value, key));
    public JsonObjectBuilder Set(string key, double value) => Put(key, CheckFinite(value, key));
    public JsonObjectBuilder Set(string key, bool value) => Put(key, value);
    public JsonObjectBuilder Set(string key, JsonObjectBuilder value) => Put(key, value);
    public JsonObjectBuilder Set(string key, JsonArrayBuilder value) => Put(key, value);
    /// <summary>Copies a value read elsewhere; an absent value is written as null.</summary>
    public JsonObjectBuilder Set(string key, JsonValue value) => Put(key, value);
    public JsonObjectBuilder SetNull(string key) => Put(key, null);

    /// <summary>Adds a nested object under the key and returns it.</summary>
    public JsonObjectBuilder AddObject(string key)
    {
        // The child is stored while still empty; the caller fills it through the returned
        // reference.
        var o = new JsonObjectBuilder();
        Put(key, o);
        return o;
    }

    public JsonArrayBuilder AddArray(string key)
    {
        var a = new JsonArrayBuilder();
        Put(key, a);
        return a;
    }

    public bool Remove(string key)
    {
        if (!index.Remove(key, out var at)) return false;
        entries.RemoveAt(at);
        // Entries behind the gap have moved down by one: with a, b, c at 0, 1, 2, removing b puts
        // c at 1. The keys are copied so the dictionary is not enumerated while it is written.
        foreach (var k in index.Keys.ToList())
            if (index[k] > at) index[k]--;
        return true;
    }

    JsonObjectBuilder Put(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Replacing the pair in the list leaves its position unchanged, so index needs no update.
        if (index.TryGetValue(key, out var at)) entries[at] = new(key, value);
        else
        {
            // Count is the new entry's position only until the entry is added, so this comes
            // first.
            index[key] = entries.Count;
            entries.Add(new(key, value));
        }
        return this;
    }

    /// <summary>
    /// Rejects NaN and the infinities when the value is set, while the key is at hand for the
    /// message.
    /// </summary>
    static double CheckFinite(double v, string key) =>
        double.IsFinite(v) ? v : throw new ArgumentException($"JSON cannot hold {v} (key \"{key}\")");

    static float CheckFinite(float v, string key) =>
        float.IsFinite(v) ? v : throw new ArgumentException($"JSON cannot hold {v} (key \"{key}\")");

    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (k, v) in entries)
        {
            w.WritePropertyName(JsonValue.WellFormed(k));
            JsonWriter.WriteValue(w, v);
        }
        w.WriteEndObject();
    }

    public override string ToString() => JsonWriter.ToJson(this);
}

/// <summary>A JSON array built in code; see <see cref="JsonObjectBuilder"/>.</summary>
public sealed class JsonArrayBuilder
{
    /// <summary>
    /// Elements are boxed as the types WriteValue knows; null stands for a JSON null.
    /// </summary>
    readonly List<object?> items = new();

    public int Count => items.Count;

    public JsonArrayBuilder Add(string? value) => Put(value);
    /// <summary>
    /// Boxed as long for the same reason as in the object builder.
    /// </summary>
    public JsonArrayBuilder Add(int value) => Put((long)value);
    public JsonArrayBuilder Add(long value) => Put(value);
    public JsonArrayBuilder Add(float value) => Put(float.IsFinite(value) ? value : throw new ArgumentException($"JSON cannot hold {value}"));
    public JsonArrayBuilder Add(double value) => Put(double.IsFinite(value) ? value : throw new ArgumentException($"JSON cannot hold {value}"));
    public JsonArrayBuilder Add(bool value) => Put(value);
    public JsonArrayBuilder Add(JsonObjectBuilder value) => Put(value);
    public JsonArrayBuilder Add(JsonArrayBuilder value) => Put(value);
    public JsonArrayBuilder Add(JsonValue value) => Put(value);
    public JsonArrayBuilder AddNull() => Put(null);

    public JsonObjectBuilder AddObject()
    {
        var o = new JsonObjectBuilder();
        items.Add(o);
        return o;
    }

    JsonArrayBuilder Put(object? v)
    {
        items.Add(v);
        return this;
    }

    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        foreach (var v in items) JsonWriter.WriteValue(w, v);
        w.WriteEndArray();
    }

    public override string ToString() => JsonWriter.ToJson(this);
}

/// <summary>Compact JSON text of built objects and arrays.</summary>
public static class JsonWriter
{
    // Non-ASCII text (Japanese, emoji) stays readable in bodies and logs; quotes, backslashes and
    // control characters are still escaped.
    static readonly JsonWriterOptions Options = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    public static string ToJson(JsonObjectBuilder o) => Write(w => o.WriteTo(w));
    public static string ToJson(JsonArrayBuilder a) => Write(w => a.WriteTo(w));

    /// <summary>A JSON string literal of the text, quotes included.</summary>
    public static string Quote(string text) => Write(w => w.WriteStringValue(JsonValue.WellFormed(text)));

    /// <summary>
    /// Shared by ToJson and Quote: the body must write one complete JSON value.
    /// </summary>
    static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes its pending bytes, so the buffer is read only after this
        // statement.
        using (var w = new Utf8JsonWriter(buffer, Options)) body(w);
        // GetBuffer returns the whole backing array, which may be longer than the text; Length
        // cuts it to what was written.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // Walks a read value through the reader's own texts, so an escaped lone surrogate cannot reach the writer.
    static void WriteRead(Utf8JsonWriter w, JsonValue j)
    {
        // Recurses through objects and arrays, keeping their order.
        switch (j.Kind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var (k, v) in j.Properties)
                {
                    w.WritePropertyName(k);
                    WriteRead(w, v);
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var v in j.Items) WriteRead(w, v);
                w.WriteEndArray();
                break;
            case JsonValueKind.String: w.WriteStringValue(j.AsString); break;
            // The number's own text is copied without a trip through double, so no digits are
            // lost. Validation is skipped, so ToJson must yield a proper JSON number here.
            case JsonValueKind.Number: w.WriteRawValue(j.ToJson(), skipInputValidation: true); break;
            case JsonValueKind.True: w.WriteBooleanValue(true); break;
            case JsonValueKind.False: w.WriteBooleanValue(false); break;
            // Takes null and also an undefined value, which is how an absent one becomes null.
            default: w.WriteNullValue(); break;
        }
    }

    /// <summary>
    /// Chooses by the boxed value's runtime type, so a new Set or Add overload must store a type
    /// listed here or gain its own case.
    /// </summary>
    internal static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            // A lone surrogate would make the writer throw; it goes out as U+FFFD.
            case string s: w.WriteStringValue(JsonValue.WellFormed(s)); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case bool b: w.WriteBooleanValue(b); break;
            case JsonObjectBuilder o: o.WriteTo(w); break;
            case JsonArrayBuilder a: a.WriteTo(w); break;
            case JsonValue j: WriteRead(w, j); break;
            default: throw new InvalidOperationException($"cannot write {v.GetType().Name} as JSON");
        }
    }
}
