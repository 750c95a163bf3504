using System.Text.Json;

namespace Inkfoil.Game;

/// <summary>
/// The game's single point of contact with the distribution channel. On the desktop the statistics
/// events go, one JSON object a line, to statistics.jsonl in the data folder.
/// </summary>
public sealed class VessikManager : MonoBehaviour
{
    /// <summary>The live channel glue, set when it is created.</summary>
    public static VessikManager? instance;

    public const string StatisticsFileName = "statistics.jsonl";

    public static string StatisticsPath => Path.Combine(DataFolder.Path, StatisticsFileName);

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            enabled = false;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>A statistics event without attributes.</summary>
    public static void OnTjCustom(string eventId) => WriteCustom(eventId, null, null);

    /// <summary>A statistics event with exactly one text attribute.</summary>
    public static void OnTjCustom(string eventId, string key, string value) => WriteCustom(eventId, key, value);

    private static void WriteCustom(string eventId, string? key, string? value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("event", eventId);
            w.WriteStartObject("attrs");
            if (key != null) w.WriteString(key, value ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        AppendLine(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    private static void AppendLine(string line)
    {
        try { SafeFile.AppendLine(StatisticsPath, line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot write statistics: {e.Message}");
        }
    }

    // needed by flow: level statistics and ad readiness for the level run
    /// <summary>Level-start statistic for the 1-based chapter number.</summary>
    public static void OnTjStartLevel(int level) => WriteLevel("level_start", level);

    /// <summary>Level-failed statistic.</summary>
    public static void OnTjLevelFail(int level) => WriteLevel("level_fail", level);

    /// <summary>Level-finished statistic.</summary>
    public static void OnTjStartWin(int level) => WriteLevel("level_finish", level);

    /// <summary>Whether a rewarded video is ready at <paramref name="positionKey"/>, as the --ads setting says.</summary>
    public static bool CheckAdReady(string positionKey) => ChannelSettings.Ads switch
    {
        AdsMode.Always => true,
        AdsMode.Never => false,
        _ => Rng.value < 0.5f,
    };


    // needed by economy: rewarded videos and interstitial requests until the channel glue lands.
    /// <summary>Shows the rewarded video at <paramref name="positionKey"/>; <paramref name="callback"/> runs only when it was watched.</summary>
    public static void OnShowAd(string positionKey, Action? callback)
    {
        if (!CheckAdReady(positionKey))
        {
            Debug.Log($"No video ready at {positionKey}");
            return;
        }
        // Stand-in: the video counts as watched at once.
        callback?.Invoke();
    }

    /// <summary>Interstitial request on every channel but "oppo"; the stand-in shows none.</summary>
    public static void OnShowAdPlaqueNoOppo(string positionKey, int level, Action? callback = null) { }

    /// <summary>Interstitial request on the "oppo" channel only; the stand-in shows none.</summary>
    public static void OnShowAdPlaqueOppo(string positionKey, int level, Action? callback = null) { }

    private static void WriteLevel(string eventId, int level)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", eventId);
            w.WriteString("level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("score", "");
            w.WriteEndObject();
        }
        AppendLine(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
