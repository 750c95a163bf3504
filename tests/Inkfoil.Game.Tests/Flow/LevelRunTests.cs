/*
 * Drives GameManager through a booted GameHarness and checks what it leaves in memory, in the save
 * file and in the recorded analytics. A test boots to the menu, from a written save when it needs
 * a given position, and usually calls StartSection and then KillAllSpawned to end the section.
 * Ending a section places the next stage and starts the run towards it, or wins the chapter after
 * the last one. Other tests call Lose, RestartLevel or ReviveLevel directly and follow the scene
 * reload where there is one.
 */
using System.Numerics;
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>The level run through the real game scene: set-up, spawning, section ends, the run between stages and the end of a chapter.</summary>
public sealed class LevelRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so this is set up before the harness
    /// boots. It is disposed after the harness, whose using ends with the test method.
    /// </summary>
    private readonly RunContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Reads the static instance on each use, so after a scene reload it gives the new manager.
    /// Tests that wait for a reload keep the old one in a local to compare against.
    /// </summary>
    private static GameManager Gm => GameManager.Instance;

    /// <summary>Boots to the menu with a save record written from <paramref name="fields"/>.</summary>
    internal static GameHarness BootWithSave(object fields) =>
        GameHarness.BootToMenu(dir => File.WriteAllText(dir + SaveMgr.FileName, JsonSerializer.Serialize(fields)));

    /// <summary>
    /// Kills the living enemies that have already been created; those still waiting on their timers
    /// are untouched, so the section may go on. Pass runFrame as false to see the state the kill
    /// itself leaves, before a frame moves anything.
    /// </summary>
    internal static void KillAllSpawned(GameHarness h, bool runFrame = true)
    {
        // The loop walks a copy, so an enemy added or removed by a death neither breaks the
        // enumeration nor is hit in this pass.
        foreach (var e in Gm.SpawnedEnemies.ToArray())
            if (e != null && !e.IsDead) e.TakeDamage(100000);
        if (runFrame) h.RunFrame();
    }

    /// <summary>
    /// Enters play through the state machine, as opposed to calling GameManager.StartSection. The
    /// check at the end makes a section that did not start fail here and not in some later
    /// assertion.
    /// </summary>
    private static void StartSection(GameHarness h)
    {
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(Gm.LevelStarted);
    }

    [Fact]
    public void TheFirstStage_StandsInPlaceAtOnce_TurnedAndWithTheFighterOnItsSpot()
    {
        using var h = GameHarness.BootToMenu();
        var stage = Gm.CurrentStage!;
        Assert.Single(Gm.PlacedStages);
        Assert.Equal(StageType.Tutorial, stage.Type);
        Assert.Equal(GameManager.FirstStagePosition, stage.transform.position);
        Assert.Equal(270f, stage.transform.localEulerAngles.Y, 2);
        // Both walls stand while the section is unfought; clearing it takes the right one down.
        Assert.True(stage.LeftWall!.activeSelf);
        Assert.True(stage.RightWall!.activeSelf);
        var spot = stage.PlayerSpot!.position;
        var fighter = Gm.PlayerController!.transform.position;
        Assert.Equal(spot.X, fighter.X, 1);
        Assert.False(Gm.PlayerController.enabled);
    }

    [Fact]
    public void AOneEnemySection_StartsNoSpawner_AndItsKillEndsTheSection_SavingProgress()
    {
        using var h = GameHarness.BootToMenu();
        int totalBefore = SaveMgr.SaveData.TotalLevel;
        Assert.Single(Gm.CurrentLevel!.Sections[0].Enemies);
        StartSection(h);
        // Three seconds would let a spawner show itself. With one enemy in the section, both the
        // created and the remaining count must stay at 1.
        h.RunSeconds(3f);
        Assert.Single(Gm.SpawnedEnemies);
        Assert.Equal(1, Gm.EnemiesRemaining);

        // Kept before the kill, because CurrentStage moves on to the next stage when the section
        // ends.
        var first = Gm.CurrentStage!;
        KillAllSpawned(h);

        Assert.Equal(1, Gm.CurrentSection);
        // Read from the file and not from SaveData, so the test proves the progress was written.
        var saved = JsonDocument.Parse(File.ReadAllText(h.SavePath)).RootElement;
        Assert.Equal(1, saved.GetProperty("CurrentSection").GetInt32());
        Assert.Equal(totalBefore + 1, saved.GetProperty("TotalLevel").GetInt32());
        Assert.Equal(2, Gm.PlacedStages.Count);
        // The two walls that face each other are down, the old stage's right and the new one's
        // left, which opens the way between them.
        Assert.False(first.RightWall!.activeSelf);
        Assert.False(Gm.CurrentStage!.LeftWall!.activeSelf);
    }

    [Fact]
    public void ALaterStage_RisesFromTwentyBelow_IntoPlaceBesideThePreviousOne()
    {
        using var h = GameHarness.BootToMenu();
        StartSection(h);
        var first = Gm.CurrentStage!;
        // No frame may run here: the next check needs the new stage at its full starting depth,
        // before the rise has moved it.
        KillAllSpawned(h, runFrame: false);
        var next = Gm.CurrentStage!;
        Assert.NotSame(first, next);
        float restY = first.transform.position.Y;
        Assert.Equal(restY - GameManager.StageRiseDepth, next.transform.position.Y, 3);

        h.RunSeconds(0.25f);
        // After 0.25 s the stage must be on its way, between 19 and 0.1 units short of its resting
        // height; after 0.55 s in all it has to be at rest.
        Assert.InRange(next.transform.position.Y, restY - 19f, restY - 0.1f);
        h.RunSeconds(0.3f);
        Assert.Equal(restY, next.transform.position.Y, 3);
        Assert.Equal(first.transform.position.Z, next.transform.position.Z, 3);
        // Side by side: the new floor starts where the old one ends.
        Assert.Equal(GameManager.MeshBounds(first).max.X, GameManager.MeshBounds(next).min.X, 2);
    }

    [Fact]
    public void KillingTheCreatedEnemies_WhileOthersWait_DoesNotEndTheSection()
    {
        // Sections count from 0, so this save starts in the second one, which has two enemies: one
        // created at the start and one on a timer.
        using var h = BootWithSave(new { CurrentSection = 1, TotalLevel = 2, LaunchCount = 1 });
        var section = Gm.CurrentLevel!.Sections[1];
        Assert.Equal(2, section.Enemies.Length);
        StartSection(h);
        KillAllSpawned(h);

        // EnemiesRemaining includes enemies not yet created: 2 in the section less 1 killed leaves
        // 1, and that keeps the section open.
        Assert.Equal(1, Gm.EnemiesRemaining);
        Assert.Equal(1, Gm.CurrentSection);
        Assert.Single(Gm.PlacedStages);

        // The second enemy still comes on its timer, at its own anchor on the fighting line.
        h.RunSeconds(section.Enemies[1].SpawnTime + 0.2f);
        Assert.Equal(2, Gm.SpawnedEnemies.Count);
        // The dead enemy stays in SpawnedEnemies, so the newcomer is at index 1 and the count is
        // 2.
        var second = Gm.SpawnedEnemies[1];
        Assert.Equal(GameManager.EnemyLineZ, second.transform.position.Z, 2);
        Assert.Equal(Gm.CurrentStage!.EnemySpawnRight!.position.X, second.transform.position.X, 1);

        KillAllSpawned(h);
        Assert.Equal(2, Gm.CurrentSection);
    }

    [Fact]
    public void TheRunToTheNextStage_HoldsTheFighter_AndFreesItOnArrival()
    {
        using var h = GameHarness.BootToMenu();
        StartSection(h);
        int starts = 0, ends = 0;
        Gm.OnTransitionStart += () => starts++;
        Gm.OnTransitionEnd += () => ends++;
        KillAllSpawned(h);
        // Long enough for the new stage to have risen and the run to be under way, yet short of
        // the arrival.
        h.RunSeconds(0.6f);

        var p = Gm.PlayerController!;
        var stage = Gm.CurrentStage!;
        Assert.True(Gm.InTransition);
        Assert.False(Gm.LevelStarted);
        Assert.Equal(1, starts);
        Assert.False(p.enabled);
        Assert.False(LineDraw.Instance.Active);
        // The next section's first enemy already waits on the new stage.
        Assert.Equal(2, Gm.SpawnedEnemies.Count);
        // Index 0 still holds the enemy killed in the section just cleared.
        Assert.Equal(stage.EnemySpot!.position.X, Gm.SpawnedEnemies[1].transform.position.X, 1);

        // However the legs get there, arriving within a unit of the spot ends the run.
        h.Host.RunUntil(() => !Gm.InTransition, 240, GameHarness.Frame);
        // The wait above can end with the run unfinished. Putting the fighter on the spot then
        // brings about the arrival, so the checks below do not depend on how well it walks.
        if (Gm.InTransition) p.transform.position = stage.PlayerSpot!.position;
        h.RunFrames(2);

        Assert.False(Gm.InTransition);
        Assert.Equal(Vector3.Zero, p.Dir);
        // Arrival gives back the configured walking speed in place of TransitionSpeed, which the
        // run had set.
        Assert.Equal(ABConfigMgr.ABData.moveSpeed, p.PlayerMovement!.Speed);
        Assert.True(p.enabled);
        Assert.True(LineDraw.Instance.Active);
        // The left wall was down to let the fighter in and closes again behind it.
        Assert.True(stage.LeftWall!.activeSelf);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void TheRun_HeadsRightAtRunningSpeed_WhileInTransition()
    {
        using var h = GameHarness.BootToMenu();
        StartSection(h);
        KillAllSpawned(h);
        h.RunSeconds(0.52f);
        var p = Gm.PlayerController!;
        Assert.True(Gm.InTransition);
        Assert.Equal(new Vector3(1f, 0f, 0f), p.Dir);
        Assert.Equal(GameManager.TransitionSpeed, p.PlayerMovement!.Speed);
    }

    [Fact]
    public void StartSection_RunsOnce_AndReportsTheStart()
    {
        using var h = GameHarness.BootToMenu();
        int starts = 0;
        Gm.OnSectionStart += () => starts++;
        // Called twice on purpose: the second call must raise no event and record no further
        // analytics.
        Gm.StartSection();
        Gm.StartSection();
        h.RunFrame();

        Assert.Equal(1, starts);
        Assert.Single(Analytics.Named("chapter_started"));
        var levelStart = Assert.Single(Analytics.Named("level_start"));
        // The reported level is one above TotalLevel, the number TotalLevel will reach once this
        // section is cleared.
        Assert.Equal(SaveMgr.SaveData.TotalLevel + 1, levelStart.Level);
        var stats = h.StatisticsLines();
        Assert.Contains("{\"event\":\"self_Start\",\"attrs\":{\"start\":\"1\"}}", stats);
        Assert.Contains("{\"event\":\"self_Start\",\"attrs\":{\"level\":\"1\"}}", stats);
        Assert.Single(stats, l => l.Contains("\"level_start\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearingTheLastSection_WinsTheChapter_SavesAndOpensTheWinPanel()
    {
        // Section 2 is the chapter's last, which the test confirms below. Health starts at 30 so
        // that the refill on winning can be seen.
        var h = BootWithSave(new { CurrentLevel = 0, CurrentSection = 2, TotalLevel = 3, CurrentHealth = 30, LaunchCount = 1 });
        using (h)
        {
            // Switched on so that the test can see the win switch it off again.
            GameManager.SuperWeapon = true;
            StartSection(h);
            int last = Gm.CurrentLevel!.Sections.Length - 1;
            Assert.Equal(last, Gm.CurrentSection);
            // The whole section has to go, the waiting enemies too.
            for (int i = 0; i < 40 && Gm.CurrentSection == last; i++)
            {
                KillAllSpawned(h);
                // Half a second a round gives waiting enemies time to appear. The limit of 40
                // rounds, 20 seconds of game time, makes a section that never ends fail the checks
                // below and not hang the test.
                h.RunSeconds(0.5f);
            }

            Assert.True(Gm.LevelWon);
            Assert.False(GameManager.SuperWeapon);
            var save = SaveMgr.SaveData;
            // Once the chapter is won the save already points to the next one, at section 0 and
            // with full health, before the panel has opened.
            Assert.Equal(1, save.CurrentLevel);
            Assert.Equal(0, save.CurrentSection);
            Assert.Equal(Gm.PlayerController!.MaxHealth, save.CurrentHealth);
            Assert.Single(Analytics.Named("chapter_complete"));
            Assert.Same(GameStateMgr.EndState, GameStateMgr.Instance.CurrentState);
            h.RunSeconds(2.6f);
            Assert.True(UIPanelWin.IsOpen);
        }
    }

    [Fact]
    public void ARelaunch_ResumesAtTheSavedSection_WithTheSavedHealthAndArmour()
    {
        // The values differ from those of a fresh start, so a field that was not loaded would show
        // up as a mismatch.
        using var h = BootWithSave(new { CurrentLevel = 1, CurrentSection = 2, TotalLevel = 6, CurrentHealth = 55, CurrentArmor = 20, LaunchCount = 4 });
        Assert.Same(DbMgr.Instance.LevelDb.Get(1), Gm.CurrentLevel);
        Assert.Equal(2, Gm.CurrentSection);
        Assert.Equal(Gm.CurrentLevel!.Sections[2].Stage, Gm.CurrentStage!.Type);
        // Before the section starts, the remaining count already covers its whole enemy list.
        Assert.Equal(Gm.CurrentLevel.Sections[2].Enemies.Length, Gm.EnemiesRemaining);
        Assert.Equal(55, SaveMgr.SaveData.CurrentHealth);
        Assert.Equal(20, SaveMgr.SaveData.CurrentArmor);
    }

    [Fact]
    public void ASavedSectionPastTheChapter_IsResetToTheFirstAndSaved()
    {
        using var h = BootWithSave(new { CurrentLevel = 0, CurrentSection = 40, TotalLevel = 2, LaunchCount = 1 });
        Assert.Equal(0, Gm.CurrentSection);
        var saved = JsonDocument.Parse(File.ReadAllText(h.SavePath)).RootElement;
        // The corrected section must reach the file as well, or the next launch would load 40
        // again.
        Assert.Equal(0, saved.GetProperty("CurrentSection").GetInt32());
    }

    [Fact]
    public void PastTheLastChapter_EachLoadDrawsAChapterFromOneToTheLast()
    {
        using var h = GameHarness.BootToMenu();
        var levels = DbMgr.Instance.LevelDb;
        int count = levels.Data.Count;
        Assert.True(count >= 3);
        // The index is past the end of the table, which makes GetCurrentLevel draw a chapter at
        // random.
        SaveMgr.SaveData.CurrentLevel = count + 2;
        var seen = new HashSet<int>();
        // Many draws are needed to see each candidate at least once. With three chapters the set
        // must come out as 1 and 2, since the first chapter, index 0, is left out.
        for (int i = 0; i < 200; i++) seen.Add(levels.Data.IndexOf(LevelMgr.Instance.GetCurrentLevel()));

        Assert.DoesNotContain(0, seen);
        Assert.Equal(Enumerable.Range(1, count - 1), seen.OrderBy(x => x));
        // The drawn chapter is not written back, so the saved index stays past the end and the
        // next load draws afresh.
        Assert.Equal(count + 2, SaveMgr.SaveData.CurrentLevel);
    }

    [Fact]
    public void TheKKey_SkipsToTheNextChapter()
    {
        using var h = GameHarness.BootToMenu();
        var before = Gm;
        h.PressKey(KeyCode.K);
        // A changed instance alone is not enough: the new manager must also have its level loaded
        // before the check reads it.
        h.RunUntil(() => GameManager.Instance != before && GameHarness.InGameScene && GameManager.Instance.CurrentLevel != null, 120, "the reload");
        Assert.Same(DbMgr.Instance.LevelDb.Get(1), GameManager.Instance.CurrentLevel);
    }

    /// <summary>
    /// Positions compare by chapter first and by section only within the same chapter. A best of
    /// chapter 2, section 0 therefore stands against a loss at chapter 1, section 3.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> BestCases => new()
    {
        // best chapter, best section, chapter, section -> best chapter, best section
        { 0, 0, 1, 0, 1, 0 },   // a later chapter
        { 1, 1, 1, 2, 1, 2 },   // same chapter, later section
        { 1, 2, 1, 2, 1, 2 },   // a tie changes nothing
        { 2, 0, 1, 3, 2, 0 },   // an earlier chapter changes neither value
        { 1, 3, 1, 1, 1, 3 },   // same chapter, earlier section
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public void ALoss_RaisesTheBestPosition_OnlyWhenItIsFurther(int bestChapter, int bestSection, int chapter, int section, int wantChapter, int wantSection)
    {
        using var h = GameHarness.BootToMenu();
        // Written straight into the loaded save, so Lose compares these positions without a
        // reload.
        var s = SaveMgr.SaveData;
        (s.BestChapter, s.BestSection, s.CurrentLevel, s.CurrentSection) = (bestChapter, bestSection, chapter, section);
        int ends = 0;
        // Counts losses only; a report of a win would leave the count at 0 and fail the test.
        Gm.OnLevelEnd += win => { if (!win) ends++; };

        Gm.Lose();
        h.RunFrame();

        Assert.Equal((wantChapter, wantSection), (s.BestChapter, s.BestSection));
        Assert.False(Gm.LevelWon);
        Assert.Equal(1, ends);
        Assert.Single(Analytics.Named("level_fail"));
        Assert.Same(GameStateMgr.EndState, GameStateMgr.Instance.CurrentState);
        h.RunSeconds(2.6f);
        Assert.True(UIPanelLose.IsOpen);
    }

    [Fact]
    public void ANewRun_StartsOverFromTheFirstChapter_KeepingCoinsAndUpgrades()
    {
        using var h = BootWithSave(new { CurrentLevel = 2, CurrentSection = 1, TotalLevel = 9, Attempts = 3, Currency = 400, HealthUpgrade = 2, CurrentArmor = 30, CurrentHealth = 5, BestChapter = 2, CurrentPowerUps = new[] { 1, 2 }, LaunchCount = 2 });
        var before = Gm;
        Gm.RestartLevel();

        // Read before any frame runs, so RestartLevel itself must have written the save and not
        // the reload that follows.
        var saved = JsonDocument.Parse(File.ReadAllText(h.SavePath)).RootElement;
        Assert.Equal(1, saved.GetProperty("TotalLevel").GetInt32());
        Assert.Equal(0, saved.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(0, saved.GetProperty("CurrentSection").GetInt32());
        Assert.Equal(4, saved.GetProperty("Attempts").GetInt32());
        Assert.Equal(0, saved.GetProperty("CurrentPowerUps").GetArrayLength());
        // Health goes from 5 to the maximum with two health upgrades, 120, against the 100 a
        // continue gives without upgrades.
        Assert.Equal(120, saved.GetProperty("CurrentHealth").GetInt32());
        Assert.Equal(400, saved.GetProperty("Currency").GetInt32());
        Assert.Equal(30, saved.GetProperty("CurrentArmor").GetInt32());
        Assert.Equal(2, saved.GetProperty("BestChapter").GetInt32());
        Assert.Single(Analytics.Named("ended_run"));

        h.RunUntil(() => GameManager.Instance != before && GameManager.Instance.CurrentLevel != null, 120, "the reload");
        Assert.Same(DbMgr.Instance.LevelDb.Get(0), GameManager.Instance.CurrentLevel);
    }

    [Fact]
    public void AContinue_RefillsHealth_AndResumesTheSameSection()
    {
        // Zero health is the state after a death, and the single power-up is there to show that a
        // continue keeps it.
        using var h = BootWithSave(new { CurrentLevel = 1, CurrentSection = 2, TotalLevel = 6, CurrentHealth = 0, CurrentPowerUps = new[] { 3 }, LaunchCount = 2 });
        var before = Gm;
        Gm.ReviveLevel();

        var saved = JsonDocument.Parse(File.ReadAllText(h.SavePath)).RootElement;
        Assert.Equal(100, saved.GetProperty("CurrentHealth").GetInt32());
        Assert.Equal(1, saved.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(2, saved.GetProperty("CurrentSection").GetInt32());
        // A new run empties this list; a continue leaves it alone.
        Assert.Equal(1, saved.GetProperty("CurrentPowerUps").GetArrayLength());
        Assert.Single(Analytics.Named("chapter_restarted"));

        h.RunUntil(() => GameManager.Instance != before && GameManager.Instance.CurrentLevel != null, 120, "the reload");
        Assert.Equal(2, GameManager.Instance.CurrentSection);
    }
}
