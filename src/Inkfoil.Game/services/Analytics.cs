namespace Inkfoil.Game;

/// <summary>
/// The analytics hooks. For now it only records that start-up initialised it; the events and their
/// file come with the analytics work.
/// </summary>
public static class Analytics
{
    public static bool IsInitialized { get; private set; }

    /// <summary>How many times start-up called <see cref="Init"/> in this process.</summary>
    public static int InitCount { get; private set; }

    public static void Init()
    {
        InitCount++;
        IsInitialized = true;
    }

    internal static void Reset()
    {
        IsInitialized = false;
        InitCount = 0;
    }

    // needed by economy: named events until the analytics work lands.
    private static readonly List<string> s_events = new();

    /// <summary>Names of the events logged in this process (newest last).</summary>
    public static IReadOnlyList<string> LoggedEvents => s_events;

    public static void LogEvent(string eventName, string? paramName = null, object? value = null, string? paramName2 = null, object? value2 = null,
        string? paramName3 = null, object? value3 = null)
    {
        var line = new System.Text.StringBuilder(eventName);
        if (paramName != null) line.Append(' ').Append(paramName).Append('=').Append(value);
        if (paramName2 != null) line.Append(' ').Append(paramName2).Append('=').Append(value2);
        if (paramName3 != null) line.Append(' ').Append(paramName3).Append('=').Append(value3);
        s_events.Add(line.ToString());
    }
}
