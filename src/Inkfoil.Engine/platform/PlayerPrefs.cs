/*
 * Settings load on the first access to Values, which fills one dictionary from the file, and the
 * getters then read from memory. Setters and deletes change that dictionary, mark it dirty and
 * call Save, which rewrites the whole file. When loading fails, the store starts empty and
 * SetAside renames the bad file or, failing that, blocks writes. After the data folder changes,
 * Reload must be called so the next access reads from the new place.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkfoil.Engine;

/// <summary>
/// The key-value settings store, kept as JSON in the data folder ("settings.json").
/// Unknown or malformed entries are skipped with a log line, never thrown.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Null means not loaded yet; an empty dictionary means loaded with no settings.
    /// </summary>
    private static Dictionary<string, JsonNode?>? s_values;
    private static bool s_dirty;

    public const string FileName = "settings.json";
    /// <summary>
    /// Computed on each use, so it follows DataFolder.Override at once while the loaded values do
    /// not. Without a Reload, the next save would put the old folder's values into the new one.
    /// </summary>
    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>
    /// Set when an unreadable store could not be set aside: the game plays with an empty store but
    /// never writes over the player's file.
    /// </summary>
    public static bool WritesBlocked { get; private set; }

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (s_values != null) return s_values;
            // Assigned before Read runs, so an access made during loading sees the partly filled
            // store instead of starting a second load.
            s_values = new Dictionary<string, JsonNode?>();
            if (File.Exists(FilePath)) Read(s_values);
            return s_values;
        }
    }

    private static void Read(Dictionary<string, JsonNode?> into)
    {
        try
        {
            // The document is disposed when this block ends, which is why ToNode clones each
            // scalar it keeps.
            using var doc = JsonDocument.Parse(DataFileOps.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the file holds a JSON {doc.RootElement.ValueKind}, not an object");
            // A repeated key keeps its last value, as the save record does; the entries after it still load.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try { into[p.Name] = ToNode(p.Value); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException)
                {
                    Debug.LogWarning($"Setting '{p.Name}' is unreadable and was skipped: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // Drops entries read before the failure, so a failed load leaves no partial store.
            into.Clear();
            Debug.LogWarning($"Settings file unreadable, starting empty: {e.Message}");
            SetAside();
        }
    }

    /// <summary>Values as nodes; nested objects are rebuilt so a repeated key inside one cannot throw later.</summary>
    private static JsonNode? ToNode(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.Object => RebuildObject(e),
        JsonValueKind.Array => new JsonArray(e.EnumerateArray().Select(ToNode).ToArray()),
        _ => JsonValue.Create(e.Clone()),
    };

    private static JsonObject RebuildObject(JsonElement e)
    {
        // Assigning through the indexer lets a later duplicate replace an earlier one:
        // {"a":1,"b":2,"a":3} gives a = 3 and b = 2.
        var o = new JsonObject();
        foreach (var p in e.EnumerateObject()) o[p.Name] = ToNode(p.Value);
        return o;
    }

    private static void SetAside()
    {
        // A rename needs no read access and keeps the bytes exactly.
        try { DataFileOps.MoveAside(FilePath, FilePath + ".corrupt"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Stays set until Reload. Changes still work in memory, but Save returns early.
            WritesBlocked = true;
            StorageNotice.Report($"the settings file {FilePath} cannot be read or set aside ({e.Message}); settings will not be saved so it is not overwritten",
                "设置文件无法读取，本次设置不会保存");
        }
    }

    /// <summary>
    /// True also for a key stored as JSON null, for which the getters return their default.
    /// </summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) { s_dirty = true; Save(); }
    }

    public static void DeleteAll()
    {
        // Going through Values loads the store first; with s_values still null, Save would return
        // without writing. The file is kept and becomes an empty object.
        Values.Clear();
        s_dirty = true;
        Save();
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (!Values.TryGetValue(key, out var n) || n is null) return defaultValue;
        try
        {
            // Other kinds come back as their JSON text: a stored 5 gives "5" and true gives
            // "true".
            return n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : n.ToJsonString();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException) { return defaultValue; }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var n) || n is null) return defaultValue;
        try
        {
            // A number that is not a whole int, such as 3.5 or 3000000000, fails here and ends at
            // the warning with the default. The text "42" is accepted by the next line.
            if (n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out int i)) return i;
            if (n.GetValueKind() == JsonValueKind.String && int.TryParse(n.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        }
        catch (InvalidOperationException) { }
        Debug.LogWarning($"Setting '{key}' is not an integer");
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var n) || n is null) return defaultValue;
        try
        {
            if (n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out double d)) return (float)d;
            // The invariant culture makes "0.5" parse the same on a machine that writes decimals
            // with a comma.
            if (n.GetValueKind() == JsonValueKind.String && float.TryParse(n.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        }
        catch (InvalidOperationException) { }
        Debug.LogWarning($"Setting '{key}' is not a number");
        return defaultValue;
    }

    /// <summary>
    /// A null value is stored as JSON null, so HasKey is true while GetString returns its default.
    /// </summary>
    public static void SetString(string key, string value) { Values[key] = JsonValue.Create(value); s_dirty = true; Save(); }
    public static void SetInt(string key, int value) { Values[key] = JsonValue.Create(value); s_dirty = true; Save(); }
    public static void SetFloat(string key, float value) { Values[key] = JsonValue.Create(value); s_dirty = true; Save(); }

    /// <summary>Writes the store if it changed.</summary>
    public static void Save()
    {
        if (!s_dirty || s_values == null || WritesBlocked) return;
        var obj = new JsonObject();
        // A JsonNode can have just one parent. Adding the stored node itself would tie it to this
        // temporary object, and the next Save would throw.
        foreach (var kv in s_values) obj[kv.Key] = kv.Value?.DeepClone();
        try
        {
            SafeFile.WriteAllText(FilePath, obj.ToJsonString());
            // Reached after a successful write; a failed one leaves the store dirty, so a later
            // Save tries again.
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError($"Cannot write settings: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory copy (the data folder changed).</summary>
    public static void Reload()
    {
        // Unsaved changes are lost here. Nothing is read until the next access to Values.
        s_values = null;
        s_dirty = false;
        WritesBlocked = false;
    }
}
