namespace Inkfoil.Engine;

/// <summary>The haptic patterns a phone offers, by the haptics service's codes.</summary>
public enum HapticPattern
{
    Selection = 0,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    /// <summary>The device's plain vibration (no pattern code of its own).</summary>
    Vibrate = -1,
}

/// <summary>One recorded haptic.</summary>
public readonly record struct HapticEvent(HapticPattern Pattern, float Time);

/// <summary>
/// Haptics stand-in: a desktop has no motor, so every call is recorded (the last 64 and a running total)
/// and announced, for the debug overlay and for tests.
/// </summary>
public static class Haptics
{
    private const int LogLimit = 64;
    private static readonly List<HapticEvent> s_log = new(LogLimit + 1);
    private static int s_total;

    static Haptics() => EngineServices.OnReset(Reset);

    /// <summary>The most recent haptics, oldest first.</summary>
    public static IReadOnlyList<HapticEvent> Log => s_log;

    /// <summary>Haptics played since the engine was reset (not bounded by the log).</summary>
    public static int TotalPlayed => s_total;

    /// <summary>Raised for every haptic played.</summary>
    public static event Action<HapticEvent>? Played;

    /// <summary>Plays one of the patterns once.</summary>
    public static void Play(HapticPattern pattern)
    {
        var e = new HapticEvent(pattern, Time.unscaledTime);
        if (s_log.Count >= LogLimit) s_log.RemoveAt(0);
        s_log.Add(e);
        s_total++;
        Played?.Invoke(e);
    }

    /// <summary>The plain vibration.</summary>
    public static void Vibrate() => Play(HapticPattern.Vibrate);

    /// <summary>How many of the logged haptics are of one pattern.</summary>
    public static int Count(HapticPattern pattern)
    {
        int n = 0;
        foreach (var e in s_log) if (e.Pattern == pattern) n++;
        return n;
    }

    public static void ClearLog() => s_log.Clear();

    private static void Reset()
    {
        s_log.Clear();
        s_total = 0;
        Played = null;
    }
}
