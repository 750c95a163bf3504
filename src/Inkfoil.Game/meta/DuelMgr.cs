namespace Inkfoil.Game;

/// <summary>
/// The duel offer gate: offers start at a number of sections into a run and then come no sooner than a set
/// time after the last offer or duel end. The last time lives for the whole process, across scene loads.
/// </summary>
public sealed class DuelMgr : Singleton<DuelMgr>
{
    /// <summary>Game-clock seconds of the last duel offer or duel end; 0 at start.</summary>
    public static float LAST_DUEL_TIME;

    static DuelMgr() => EngineServices.OnReset(() => LAST_DUEL_TIME = 0f);

    /// <summary>Seconds of game time since the application started.</summary>
    public static float GameClock => Time.time;

    /// <summary>True when a duel may be offered now; an open gate is used up (the wait starts again).</summary>
    public bool RequestDuel()
    {
        var tuning = ABConfigMgr.ABData;
        int total = SaveMgr.SaveData.TotalLevel;
        float t = GameClock;
        bool open = (t >= LAST_DUEL_TIME + tuning.duelDelay && tuning.duelMinLevel <= total) || total == tuning.duelMinLevel;
        if (!open) return false;
        LAST_DUEL_TIME = t;
        return true;
    }

    public void UpdateLastDuelTime() => LAST_DUEL_TIME = GameClock;
}
