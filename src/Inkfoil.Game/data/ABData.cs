using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>The remotely tunable parameters; field names are the remote variable names.</summary>
public sealed class ABData
{
    /// <summary>Game-time seconds after the last duel before another is offered.</summary>
    public float duelDelay = 90f;
    /// <summary>TotalLevel from which duel offers start.</summary>
    public float duelMinLevel = 7f;
    /// <summary>Chapter index from which duels open.</summary>
    public int duelPanelLevel = 4;
    /// <summary>Minutes per ticket refill.</summary>
    public int ticketTimer = 15;
    /// <summary>The fighter's walking speed while fighting.</summary>
    public float moveSpeed = 6.5f;
    public bool interChest = true;
    /// <summary>Refill the stored health when a chapter is won.</summary>
    public bool fullHeal = true;
    public bool weaponRvShow = true;

    public const string StoreKey = "Singleton";

    /// <summary>The record stored locally under <see cref="StoreKey"/>, or defaults (bad fields keep theirs).</summary>
    public static ABData LoadLocal()
    {
        var data = new ABData();
        if (!PlayerPrefs.HasKey(StoreKey)) return data;
        var text = PlayerPrefs.GetString(StoreKey);
        JsonObject? obj = null;
        try
        {
            obj = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"Stored tuning record is not JSON, using defaults: {e.Message}");
        }
        if (obj is null) return data;
        foreach (var kv in obj) data.TrySet(kv.Key, kv.Value, "stored tuning");
        return data;
    }

    /// <summary>Stores the record locally under <see cref="StoreKey"/>.</summary>
    public void SaveLocal()
    {
        var obj = new JsonObject
        {
            [nameof(duelDelay)] = duelDelay,
            [nameof(duelMinLevel)] = duelMinLevel,
            [nameof(duelPanelLevel)] = duelPanelLevel,
            [nameof(ticketTimer)] = ticketTimer,
            [nameof(moveSpeed)] = moveSpeed,
            [nameof(interChest)] = interChest,
            [nameof(fullHeal)] = fullHeal,
            [nameof(weaponRvShow)] = weaponRvShow,
        };
        PlayerPrefs.SetString(StoreKey, obj.ToJsonString());
    }

    /// <summary>
    /// Sets one variable from a JSON value (remote services often send numbers and flags as text).
    /// A value that does not fit is logged and the field keeps its value. Returns whether it was applied.
    /// </summary>
    public bool TrySet(string name, JsonNode? value, string source)
    {
        switch (name)
        {
            case nameof(duelDelay): return SetFloat(ref duelDelay, name, value, source, min: 0f);
            case nameof(duelMinLevel): return SetFloat(ref duelMinLevel, name, value, source, min: 0f);
            case nameof(duelPanelLevel): return SetInt(ref duelPanelLevel, name, value, source, min: 0);
            case nameof(ticketTimer): return SetInt(ref ticketTimer, name, value, source, min: 1);
            case nameof(moveSpeed): return SetFloat(ref moveSpeed, name, value, source, min: 0f);
            case nameof(interChest): return SetBool(ref interChest, name, value, source);
            case nameof(fullHeal): return SetBool(ref fullHeal, name, value, source);
            case nameof(weaponRvShow): return SetBool(ref weaponRvShow, name, value, source);
            default:
                Debug.LogWarning($"{source}: unknown variable '{name}' ignored");
                return false;
        }
    }

    private static bool SetFloat(ref float field, string name, JsonNode? value, string source, float min)
    {
        if (TryNumber(value, out double d) && double.IsFinite(d) && d >= min && d <= float.MaxValue)
        {
            field = (float)d;
            return true;
        }
        return Reject(name, value, source, field.ToString(CultureInfo.InvariantCulture));
    }

    private static bool SetInt(ref int field, string name, JsonNode? value, string source, int min)
    {
        if (TryNumber(value, out double d) && d == Math.Floor(d) && d >= min && d <= int.MaxValue)
        {
            field = (int)d;
            return true;
        }
        return Reject(name, value, source, field.ToString(CultureInfo.InvariantCulture));
    }

    private static bool SetBool(ref bool field, string name, JsonNode? value, string source)
    {
        if (value is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.True) { field = true; return true; }
            if (v.GetValueKind() == JsonValueKind.False) { field = false; return true; }
            if (v.GetValueKind() == JsonValueKind.String && bool.TryParse(v.GetValue<string>(), out bool b)) { field = b; return true; }
        }
        return Reject(name, value, source, field ? "true" : "false");
    }

    private static bool TryNumber(JsonNode? value, out double d)
    {
        d = 0;
        if (value is not JsonValue v) return false;
        var kind = v.GetValueKind();
        if (kind == JsonValueKind.Number) return v.TryGetValue(out d);
        if (kind == JsonValueKind.String)
            return double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out d);
        return false;
    }

    private static bool Reject(string name, JsonNode? value, string source, string kept)
    {
        Debug.LogWarning($"{source}: bad value {value?.ToJsonString() ?? "null"} for '{name}', keeping {kept}");
        return false;
    }
}

/// <summary>Loads the tuning record at start-up: stored copy, then remote variables, then stored again.</summary>
public static class ABConfigMgr
{
    /// <summary>Optional file in the data folder standing in for the remote-tuning service.</summary>
    public const string RemoteFileName = "remote.json";

    /// <summary>The tuning record; holds defaults from first use, so readers always find one.</summary>
    public static ABData ABData = new();

    static ABConfigMgr()
    {
        EngineServices.OnReset(() => ABData = new ABData());
    }

    public static string RemoteFilePath => Path.Combine(DataFolder.Path, RemoteFileName);

    public static void Init()
    {
        ABData = ABData.LoadLocal();
        ApplyRemote(ABData);
        ABData.SaveLocal();
    }

    /// <summary>Overwrites fields from the remote variables; an unreachable or broken source changes nothing.</summary>
    public static void ApplyRemote(ABData data)
    {
        var path = RemoteFilePath;
        if (!File.Exists(path)) return;
        JsonObject? obj;
        try
        {
            obj = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Remote tuning {path} unreadable, keeping stored values: {e.Message}");
            return;
        }
        if (obj is null)
        {
            Debug.LogWarning($"Remote tuning {path} is not a JSON object, keeping stored values");
            return;
        }
        foreach (var kv in obj) data.TrySet(kv.Key, kv.Value, "remote tuning");
    }
}
