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
    private static Dictionary<string, JsonNode?>? s_values;
    private static bool s_dirty;

    public const string FileName = "settings.json";
    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (s_values != null) return s_values;
            s_values = new Dictionary<string, JsonNode?>();
            try
            {
                if (File.Exists(FilePath))
                {
                    var node = JsonNode.Parse(File.ReadAllText(FilePath));
                    if (node is JsonObject obj)
                        foreach (var kv in obj) s_values[kv.Key] = kv.Value?.DeepClone();
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Debug.LogWarning($"Settings file unreadable, starting empty: {e.Message}");
                try { File.Copy(FilePath, FilePath + ".corrupt", true); } catch (IOException) { }
            }
            return s_values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) { s_dirty = true; Save(); }
    }

    public static void DeleteAll()
    {
        Values.Clear();
        s_dirty = true;
        Save();
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (!Values.TryGetValue(key, out var n) || n is null) return defaultValue;
        try
        {
            return n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : n.ToJsonString();
        }
        catch (InvalidOperationException) { return defaultValue; }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var n) || n is null) return defaultValue;
        try
        {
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
            if (n.GetValueKind() == JsonValueKind.String && float.TryParse(n.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        }
        catch (InvalidOperationException) { }
        Debug.LogWarning($"Setting '{key}' is not a number");
        return defaultValue;
    }

    public static void SetString(string key, string value) { Values[key] = JsonValue.Create(value); s_dirty = true; Save(); }
    public static void SetInt(string key, int value) { Values[key] = JsonValue.Create(value); s_dirty = true; Save(); }
    public static void SetFloat(string key, float value) { Values[key] = JsonValue.Create(value); s_dirty = true; Save(); }

    /// <summary>Writes the store if it changed.</summary>
    public static void Save()
    {
        if (!s_dirty || s_values == null) return;
        var obj = new JsonObject();
        foreach (var kv in s_values) obj[kv.Key] = kv.Value?.DeepClone();
        try
        {
            SafeFile.WriteAllText(FilePath, obj.ToJsonString());
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot write settings: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory copy (the data folder changed).</summary>
    public static void Reload()
    {
        s_values = null;
        s_dirty = false;
    }
}
