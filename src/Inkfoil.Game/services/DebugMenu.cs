namespace Inkfoil.Game;

/// <summary>
/// The in-app debug menu: info lines and buttons grouped under headings. Any part of the game can add one;
/// F1 shows them when the menu is available (every debug build, or a release build started with --debug).
/// </summary>
public static class DebugMenu
{
    /// <summary>An info line when <see cref="Action"/> is null, otherwise a button.</summary>
    public sealed record Entry(string Label, Action? Action, string Heading = DefaultHeading)
    {
        public bool IsInfo => Action == null;
    }

    public const string DefaultHeading = "Tools";

    private static readonly List<Entry> s_entries = new();

    public static IReadOnlyList<Entry> Entries => s_entries;

    /// <summary>Changes whenever the list changes, so the overlay knows to rebuild.</summary>
    public static int Version { get; private set; }

    /// <summary>Whether F1 opens the menu in this run.</summary>
    public static bool Available { get; set; } = IsDebugBuild;

#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    // The game's own headings come first; any others follow in the order they were first used.
    private static readonly string[] s_headingOrder = { "Game", "Levels", DefaultHeading, "Recording" };

    /// <summary>Headings that have entries, in display order.</summary>
    public static IReadOnlyList<string> Headings
    {
        get
        {
            var list = new List<string>();
            foreach (var h in s_headingOrder)
                if (s_entries.Exists(e => e.Heading == h)) list.Add(h);
            foreach (var e in s_entries) if (!list.Contains(e.Heading)) list.Add(e.Heading);
            return list;
        }
    }

    /// <summary>Adds a button, or replaces the action of the button with the same label.</summary>
    public static void Register(string label, Action action) => AddButton(label, action, DefaultHeading);

    /// <summary>Adds a button under <paramref name="heading"/>, or replaces the one with the same label.</summary>
    public static void AddButton(string label, Action action, string heading)
    {
        var entry = new Entry(label, action, heading);
        int i = s_entries.FindIndex(e => e.Label == label);
        if (i >= 0) s_entries[i] = entry;
        else s_entries.Add(entry);
        Version++;
    }

    /// <summary>Adds an info line under <paramref name="heading"/> (once per text).</summary>
    public static void AddInfo(string text, string heading)
    {
        if (s_entries.Exists(e => e.IsInfo && e.Label == text && e.Heading == heading)) return;
        s_entries.Add(new Entry(text, null, heading));
        Version++;
    }

    /// <summary>Gives a button a new label in place (a switch showing its state).</summary>
    public static void Rename(string label, string newLabel)
    {
        int i = s_entries.FindIndex(e => e.Label == label && !e.IsInfo);
        if (i < 0 || label == newLabel) return;
        s_entries[i] = s_entries[i] with { Label = newLabel };
        Version++;
    }

    public static bool Run(string label)
    {
        var e = s_entries.Find(x => x.Label == label && !x.IsInfo);
        if (e == null) return false;
        try { e.Action!(); }
        catch (Exception ex) { Debug.LogException(ex); }
        return true;
    }

    internal static void Reset()
    {
        s_entries.Clear();
        DebuggerSetup.Init = false;
        Available = IsDebugBuild;
        Version++;
    }

    /// <summary>The tools every build has besides the game's own entries.</summary>
    public static void RegisterDefaults()
    {
        Register("force win", () => ForceEnd(true));
        Register("force lose", () => ForceEnd(false));
    }

    private static void ForceEnd(bool won)
    {
        if (SceneManager.GetActiveScene().name != GameScene.Name) return;
        GameManager.Instance.LevelWon = won;
        GameStateMgr.Instance.SetState(GameStateMgr.EndState);
    }
}
