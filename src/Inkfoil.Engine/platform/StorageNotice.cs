namespace Inkfoil.Engine;

/// <summary>
/// Problems with the player's files that the player must hear about (a data folder that cannot be
/// written, a save that cannot be set aside). Each is said once: on stderr, in the log and in the window.
/// </summary>
public static class StorageNotice
{
    private static readonly List<string> s_lines = new();

    /// <summary>Where the one-line messages go besides the log; the terminal by default.</summary>
    public static Action<string> Sink = line => Console.Error.WriteLine("inkfoil: " + line);

    /// <summary>Raised for each new message (the window shows them).</summary>
    public static event Action<string>? Reported;

    /// <summary>Every message said since start-up, in order.</summary>
    public static IReadOnlyList<string> Lines => s_lines;

    static StorageNotice()
    {
        EngineServices.OnReset(Reset);
    }

    private static readonly List<string> s_playerTexts = new();

    /// <summary>What the window shows for each message, in the player's words.</summary>
    public static IReadOnlyList<string> PlayerTexts => s_playerTexts;

    /// <param name="line">One line for the terminal and the log (names the file and the reason).</param>
    /// <param name="playerText">The short text the window shows.</param>
    public static void Report(string line, string? playerText = null)
    {
        if (s_lines.Contains(line)) return;
        s_lines.Add(line);
        if (playerText != null && !s_playerTexts.Contains(playerText)) s_playerTexts.Add(playerText);
        // The terminal hears it from the sink; the log (and its file) still records it.
        bool echo = Debug.logEnabled;
        Debug.logEnabled = false;
        try { Debug.LogWarning(line); }
        finally { Debug.logEnabled = echo; }
        try { Sink(line); }
        catch (IOException) { }
        Reported?.Invoke(line);
    }

    public static void Reset()
    {
        s_lines.Clear();
        s_playerTexts.Clear();
        Reported = null;
    }
}

/// <summary>
/// The reads and renames the save and the settings store make on their own files, in one place so a
/// test can make them fail the way a foreign file system does (no read permission, a read-only folder).
/// </summary>
public static class DataFileOps
{
    public static Func<string, byte[]> ReadAllBytes = File.ReadAllBytes;
    public static Action<string, string> MoveAside = (from, to) => File.Move(from, to, overwrite: true);

    static DataFileOps()
    {
        EngineServices.OnReset(Reset);
    }

    public static void Reset()
    {
        ReadAllBytes = File.ReadAllBytes;
        MoveAside = (from, to) => File.Move(from, to, overwrite: true);
    }
}
