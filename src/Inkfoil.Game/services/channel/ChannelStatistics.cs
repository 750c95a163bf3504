using System.Text.Json;

namespace Inkfoil.Game;

/// <summary>
/// Where the local channel's statistics go: one JSON object a line in statistics.jsonl in the data folder.
/// Custom events read <c>{"event": ID, "attrs": {K: V}}</c>, level events
/// <c>{"event": "level_start", "level": "N", "score": ""}</c>.
/// </summary>
public static class ChannelStatistics
{
    public const string FileName = "statistics.jsonl";

    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    private static readonly JsonWriterOptions s_options = new()
    {
        // Chinese attribute values stay readable in the file.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void WriteCustom(string eventId, IReadOnlyDictionary<string, string>? attributes)
    {
        AppendLine(Json(w =>
        {
            w.WriteString("event", eventId);
            w.WriteStartObject("attrs");
            if (attributes != null)
                foreach (var (k, v) in attributes) w.WriteString(k, v ?? "");
            w.WriteEndObject();
        }));
    }

    public static void WriteLevel(string eventId, string level, string score)
    {
        AppendLine(Json(w =>
        {
            w.WriteString("event", eventId);
            w.WriteString("level", level);
            w.WriteString("score", score);
        }));
    }

    private static string Json(Action<Utf8JsonWriter> body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, s_options))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Statistics are fire and forget: a full disk or a locked file never stops the game.
    private static void AppendLine(string line)
    {
        try { SafeFile.AppendLine(FilePath, line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot write statistics: {e.Message}");
        }
    }
}
