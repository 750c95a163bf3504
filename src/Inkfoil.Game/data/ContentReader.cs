/*
 * Turns one JSON object of a content file into typed values, stopping at the first one that breaks
 * a rule. The constructor checks the object and its keys, then callers ask for each key by type;
 * these reads go through Required, or ask Has first where a key may be absent. A key set to null
 * counts as absent. The stored JsonElement is a view into its JsonDocument, so reading must finish
 * before that document is disposed.
 */
using System.Globalization;
using System.Text.Json;
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// Strict reads of one object of a content file: every problem becomes a
/// <see cref="ContentException"/> naming the file and the entry.
/// </summary>
internal readonly struct ContentReader
{
    private readonly JsonElement _obj;
    public readonly string File;
    public readonly string Entry;

    public ContentReader(JsonElement obj, string file, string entry, params string[] allowedKeys)
    {
        // Set before the checks because Fail puts both names into the exception it builds.
        File = file;
        Entry = entry;
        if (obj.ValueKind != JsonValueKind.Object) throw Fail($"expected an object, found {Describe(obj)}");
        _obj = obj;
        // Unknown keys are most often typos that would silently drop a value.
        foreach (var p in obj.EnumerateObject())
            if (System.Array.IndexOf(allowedKeys, p.Name) < 0)
                throw Fail($"unknown key '{p.Name}' (expected {string.Join(", ", allowedKeys)})");
    }

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public ContentException Fail(string problem) => new(File, Entry, problem);

    public bool Has(string key) => _obj.TryGetProperty(key, out var e) && e.ValueKind != JsonValueKind.Null;

    public JsonElement Required(string key) =>
        _obj.TryGetProperty(key, out var e) && e.ValueKind != JsonValueKind.Null ? e : throw Fail($"'{key}' is missing");

    public int Int(string key, int? min = null)
    {
        var e = Required(key);
        // The kind is tested first because TryGetInt32 throws on anything but a number. 3.5 and
        // 3000000000 both fail here, as does "3" in quotes.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Fail($"'{key}' must be a whole number, found {Describe(e)}");
        if (min.HasValue && v < min.Value) throw Fail($"'{key}' is {v}, must be at least {min.Value}");
        return v;
    }

    public float Float(string key, float? fallback = null, float? min = null, bool exclusiveMin = false)
    {
        if (!Has(key))
        {
            // The fallback covers only an absent or null key and is not compared with min; a
            // present value of the wrong kind still fails.
            if (fallback.HasValue) return fallback.Value;
            throw Fail($"'{key}' is missing");
        }
        var v = Number(Required(key), key);
        // With min 0, a value of 0 passes normally but fails when exclusiveMin is set.
        if (min.HasValue && (exclusiveMin ? v <= min.Value : v < min.Value))
            throw Fail($"'{key}' is {v.ToString(CultureInfo.InvariantCulture)}, must be {(exclusiveMin ? "above" : "at least")} {min.Value.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public bool Bool(string key, bool fallback)
    {
        if (!Has(key)) return fallback;
        var e = Required(key);
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"'{key}' must be true or false, found {Describe(e)}"),
        };
    }

    public string String(string key, bool allowEmpty = false)
    {
        var e = Required(key);
        if (e.ValueKind != JsonValueKind.String) throw Fail($"'{key}' must be text, found {Describe(e)}");
        var s = e.GetString() ?? "";
        if (!allowEmpty && string.IsNullOrWhiteSpace(s)) throw Fail($"'{key}' is empty");
        return s;
    }

    /// <summary>
    /// Text that is present but blank still fails, because String is called without allowEmpty.
    /// </summary>
    public string? OptionalString(string key) => Has(key) ? String(key) : null;

    /// <summary>An enumeration member given by name ("Katana") or by number (4).</summary>
    public T Enum<T>(string key) where T : struct, Enum => EnumValue<T>(Required(key), key);

    public T EnumValue<T>(JsonElement e, string what) where T : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString() ?? "";
            // TryParse on an enum also accepts digits, so "4" in quotes is turned away first.
            // Names must match in case, and IsDefined rejects a parsed value that equals no
            // member.
            if (!int.TryParse(s, out _) && System.Enum.TryParse<T>(s, ignoreCase: false, out var named) && System.Enum.IsDefined(named)) return named;
            throw Fail($"'{what}' is \"{s}\", which is not a {typeof(T).Name} (one of {string.Join(", ", System.Enum.GetNames<T>())})");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i))
        {
            // Unboxing an int this way needs an enum whose underlying type is int.
            var v = (T)(object)i;
            if (System.Enum.IsDefined(v)) return v;
            throw Fail($"'{what}' is {i}, which is not a {typeof(T).Name} value");
        }
        throw Fail($"'{what}' must be a {typeof(T).Name} name or number, found {Describe(e)}");
    }

    /// <summary>
    /// Checks only that the value is a list; its items can be read with the methods that take an
    /// element, such as Number.
    /// </summary>
    public JsonElement Array(string key)
    {
        var e = Required(key);
        if (e.ValueKind != JsonValueKind.Array) throw Fail($"'{key}' must be a list, found {Describe(e)}");
        return e;
    }

    public float Number(JsonElement e, string what)
    {
        // Finiteness is tested after narrowing: 1e39 fits a double but becomes infinity as a
        // float, so it is rejected.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !float.IsFinite((float)d))
            throw Fail($"'{what}' must be a number, found {Describe(e)}");
        return (float)d;
    }

    public Color ColorValue(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHtml(e.GetString(), out var c)) return c;
        throw Fail($"'{what}' must be a colour like \"#E8574F\", found {Describe(e)}");
    }

    /// <summary>
    /// Numbers are shown exactly as written in the file, so the message can be searched for there.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };
}
