namespace Inkfoil.Game;

/// <summary>Chooses which chapter data the run uses.</summary>
public sealed class LevelMgr : Singleton<LevelMgr>
{
    /// <summary>The level played in duels; the chapter table's arena when not set on the scene.</summary>
    public LevelData? PvpArena;

    public LevelData GetCurrentLevel()
    {
        var levels = DbMgr.Instance.LevelDb;
        if (GameManager.PvpMode) return PvpArena ??= levels.PvpArena;
        int id = SaveMgr.SaveData.CurrentLevel;
        int count = levels.Data.Count;
        // Past the last chapter every load draws again among 1..last; chapter 0 is the tutorial and never comes back.
        if (id >= count) id = count > 1 ? Rng.Range(1, count) : 0;
        // A negative chapter only comes from a hand-edited save.
        if (id < 0) id = 0;
        return levels.Get(id);
    }

    protected override void Update()
    {
        // Development shortcut: skip to the next chapter.
        if (Input.GetKeyDown(KeyCode.K))
        {
            SaveMgr.SaveData.CurrentLevel += 1;
            SceneLoader.Instance.ReloadLevel();
        }
    }
}
