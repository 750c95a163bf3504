namespace Inkfoil.Game;

/// <summary>The in-app debug menu's entries. Any part of the game can add one; F1 shows them.</summary>
public static class DebugMenu
{
    public sealed record Entry(string Label, Action Action);

    private static readonly List<Entry> s_entries = new();

    public static IReadOnlyList<Entry> Entries => s_entries;

    /// <summary>Changes whenever the list changes, so the overlay knows to rebuild.</summary>
    public static int Version { get; private set; }

    /// <summary>Adds an entry, or replaces the action of the entry with the same label.</summary>
    public static void Register(string label, Action action)
    {
        int i = s_entries.FindIndex(e => e.Label == label);
        if (i >= 0) s_entries[i] = new Entry(label, action);
        else s_entries.Add(new Entry(label, action));
        Version++;
    }

    public static bool Run(string label)
    {
        var e = s_entries.Find(x => x.Label == label);
        if (e == null) return false;
        try { e.Action(); }
        catch (Exception ex) { Debug.LogException(ex); }
        return true;
    }

    internal static void Reset()
    {
        s_entries.Clear();
        Version++;
    }

    /// <summary>The entries every build has until the level run brings its own tools.</summary>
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
