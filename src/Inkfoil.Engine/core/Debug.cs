namespace Inkfoil.Engine;

public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>
/// The engine log. Switched off it prints nothing, but <see cref="logMessageReceived"/> still fires,
/// so error reporting keeps working.
/// </summary>
public static class Debug
{
    /// <summary>Whether messages are written to the sinks.</summary>
    public static bool logEnabled { get; set; } = true;

    /// <summary>Raised for every message, whether or not the log is on: (message, stack trace, kind).</summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    /// <summary>Where enabled messages go (console by default; the desktop adds a file).</summary>
    public static readonly List<Action<string, LogType>> Sinks = new() { (m, t) => Console.Error.WriteLine($"[{t}] {m}") };

    /// <summary>Last messages, kept for the debug overlay and tests.</summary>
    public static readonly List<(string Message, LogType Type)> Recent = new();
    private const int RecentLimit = 200;

    public static void Log(object? message) => Write(message?.ToString() ?? "Null", "", LogType.Log);
    public static void LogWarning(object? message) => Write(message?.ToString() ?? "Null", "", LogType.Warning);
    public static void LogError(object? message) => Write(message?.ToString() ?? "Null", Environment.StackTrace, LogType.Error);

    public static void LogException(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception);

    private static void Write(string message, string stack, LogType type)
    {
        lock (Recent)
        {
            Recent.Add((message, type));
            if (Recent.Count > RecentLimit) Recent.RemoveAt(0);
        }
        if (logEnabled)
        {
            foreach (var sink in Sinks)
            {
                try { sink(message, type); }
                catch (IOException) { }
            }
        }
        logMessageReceived?.Invoke(message, stack, type);
    }

    internal static void Reset()
    {
        logEnabled = true;
        logMessageReceived = null;
        lock (Recent) Recent.Clear();
    }
}
