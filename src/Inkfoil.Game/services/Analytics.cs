using System.Globalization;
using System.Text.Json;

namespace Inkfoil.Game;

/// <summary>
/// The publisher's analytics hooks. Every event adds the player's position; level reports add a funnel
/// step. Events go, one JSON object a line, to analytics.jsonl in the data folder and to an in-memory
/// sink that tests and the debug overlay read.
/// </summary>
public static partial class Analytics
{
    /// <summary>The level report kinds.</summary>
    public enum LogLevelStatus
    {
        Start = 0,
        Complete = 1,
        Fail = 2,
        Restart = 3,
    }

    /// <summary>One event as it was sent.</summary>
    public sealed record Event(string Service, string Name, IReadOnlyDictionary<string, object?> Params, int? Level = null);

    public const string FileName = "analytics.jsonl";
    public const int SinkLimit = 512;

    // Shared and emptied after each event, as the service expects one call at a time on the main thread.
    private static readonly Dictionary<string, object?> Paramaters = new(StringComparer.Ordinal);
    private static readonly List<Event> s_sink = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>How many times start-up called <see cref="Init"/> in this process.</summary>
    public static int InitCount { get; private set; }

    /// <summary>The most recent events, oldest first (at most <see cref="SinkLimit"/>).</summary>
    public static IReadOnlyList<Event> Sent => s_sink;

    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>The service's user-acquisition stream (install and attribution data): event name and parameters.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object?>>? UserAcquisitionEvent;

    /// <summary>Raises the user-acquisition stream (the service's side; tests use it).</summary>
    public static void RaiseUserAcquisition(string name, IReadOnlyDictionary<string, object?> parameters) =>
        UserAcquisitionEvent?.Invoke(name, parameters);

    public static void Init()
    {
        InitCount++;
        IsInitialized = true;
        // The game takes nothing from install or attribution data; the handlers are there for the service.
        UserAcquisitionEvent -= OnConversionData;
        UserAcquisitionEvent -= OnAttribution;
        UserAcquisitionEvent += OnConversionData;
        UserAcquisitionEvent += OnAttribution;
    }

    private static void OnConversionData(string name, IReadOnlyDictionary<string, object?> parameters) { }

    private static void OnAttribution(string name, IReadOnlyDictionary<string, object?> parameters) { }

    /// <summary>A named event with up to three parameters (pass null names for unused pairs) plus level, chapter and attempt.</summary>
    public static void LogEvent(string eventName, string? paramName = null, object? value = null, string? paramName2 = null, object? value2 = null,
        string? paramName3 = null, object? value3 = null)
    {
        if (!string.IsNullOrEmpty(paramName)) Paramaters[paramName] = value;
        if (!string.IsNullOrEmpty(paramName2)) Paramaters[paramName2] = value2;
        if (!string.IsNullOrEmpty(paramName3)) Paramaters[paramName3] = value3;
        var save = SaveMgr.SaveData;
        if (save != null)
        {
            Paramaters["level"] = save.TotalLevel;
            Paramaters["chapter"] = save.CurrentLevel;
            Paramaters["attempt"] = save.Attempts;
        }
        try
        {
            Send(new Event("publisher", eventName, new Dictionary<string, object?>(Paramaters)));
        }
        finally
        {
            Paramaters.Clear();
        }
    }

    /// <summary>An event sent as it is, without parameters or the player's position.</summary>
    public static void LogPlainEvent(string eventName) => Send(new Event("publisher", eventName, new Dictionary<string, object?>()));

    /// <summary>Reports a level start, completion, failure or restart as level <paramref name="level"/> + 1, with its funnel step.</summary>
    public static void LogLevel(LogLevelStatus status, int level)
    {
        int n = level + 1;
        string name = status switch
        {
            LogLevelStatus.Start => "level_start",
            LogLevelStatus.Complete => "level_complete",
            LogLevelStatus.Fail => "level_fail",
            _ => "level_restart",
        };
        Send(new Event("publisher", name, new Dictionary<string, object?>(), n));
        Send(new Event("publisher", "funnel", new Dictionary<string, object?> { ["step"] = n, ["label"] = "level_progression" }, n));
    }

    /// <summary>A design event for the second analytics service.</summary>
    public static void LogDesignEvent(string name) => Send(new Event("second", name, new Dictionary<string, object?>()));

    /// <summary>Events sent so far with this name (newest last).</summary>
    public static IEnumerable<Event> Named(string name) => s_sink.Where(e => e.Name == name);

    private static void Send(Event e)
    {
        s_sink.Add(e);
        if (s_sink.Count > SinkLimit) s_sink.RemoveAt(0);
        try { SafeFile.AppendLine(FilePath, ToJson(e)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics never fail from the game's point of view.
            Debug.LogWarning($"Cannot write analytics: {ex.Message}");
        }
    }

    private static string ToJson(Event e)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(160);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("service", e.Service);
            w.WriteString("event", e.Name);
            if (e.Name == "funnel")
            {
                foreach (var (k, v) in e.Params) WriteValue(w, k, v);
                w.WriteNumber("level", e.Level ?? 0);
            }
            else if (e.Level is int level)
            {
                w.WriteNumber("level", level);
            }
            else if (e.Service == "publisher")
            {
                w.WriteStartObject("params");
                foreach (var (k, v) in e.Params) WriteValue(w, k, v);
                w.WriteEndObject();
            }
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? v)
    {
        switch (v)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f: w.WriteNumber(key, f); break;
            case double d: w.WriteNumber(key, d); break;
            default: w.WriteString(key, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    internal static void Reset()
    {
        IsInitialized = false;
        InitCount = 0;
        UserAcquisitionEvent = null;
        Paramaters.Clear();
        s_sink.Clear();
    }
}
