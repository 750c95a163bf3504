namespace Inkfoil.Game;

/// <summary>The game's own debug-menu entries: name and version, cheats, and jumps to any chapter.</summary>
public static class DebuggerSetup
{
    public const string GameHeading = "Game";
    public const string LevelsHeading = "Levels";
    public const string RecordingHeading = "Recording";

    public const int LevelButtons = 21;

    /// <summary>The entries have been added in this run.</summary>
    public static bool Init;

    public static void Setup()
    {
        if (Init) return;
        Init = true;
        DebugMenu.AddInfo(Application.productName + " v." + Application.version, GameHeading);
        DebugMenu.AddInfo("Install Source : " + Application.installMode, GameHeading);
        DebugMenu.AddButton("+1000 Currency", AddCurrency, GameHeading);
        DebugMenu.AddButton("Reset Data", ResetData, GameHeading);
        DebugMenu.AddButton("Unlock Weapons", UnlockWeapons, GameHeading);
        DebugMenu.AddButton("Unlock Hats", UnlockHats, GameHeading);
        DebugMenu.AddButton("Crash (test the error screen)", () => DebugCrash.Arm(), DebugMenu.DefaultHeading);
        for (int n = 1; n <= LevelButtons; n++)
        {
            int chapter = n - 1;
            DebugMenu.AddButton("Level " + n, () => JumpToChapter(chapter), LevelsHeading);
        }
    }

    private static void AddCurrency()
    {
        if (GameManager.Exists) GameManager.Instance.CollectCurrency(1000);
        else SaveMgr.SaveData.Currency = (int)Math.Clamp((long)SaveMgr.SaveData.Currency + 1000, 0, int.MaxValue);
        // A cheat is a reward like any other: it reaches the file at once.
        SaveMgr.Save();
    }

    private static void ResetData()
    {
        SaveMgr.SaveData = new SaveData();
        SaveMgr.Save();
        ReloadLevelScene();
    }

    private static void UnlockWeapons()
    {
        var save = SaveMgr.SaveData;
        save.UnlockedWeapons.Clear();
        foreach (var w in GameContent.Current.WeaponDb.Entries) save.UnlockedWeapons.Add(w.Type);
        SaveMgr.Save();
    }

    // Hats already owned stay and are listed again: the list is appended to, not rebuilt.
    private static void UnlockHats()
    {
        var save = SaveMgr.SaveData;
        foreach (var h in GameContent.Current.CosmeticDb.Entries) save.UnlockedHats.Add(h.Type);
        SaveMgr.Save();
    }

    private static void JumpToChapter(int chapter)
    {
        var save = SaveMgr.SaveData;
        save.TotalLevel = 0;
        save.CurrentLevel = chapter;
        SaveMgr.Save();
        ReloadLevelScene();
    }

    private static void ReloadLevelScene() => SceneLoader.Instance.LoadLevel(GameScene.Name);
}
