/*
 * Boots the game in a GameHarness and checks what start-up leaves behind: the save record, the
 * statistics lines, the single bootstrap objects, the services kit and consent. Each test makes
 * its own harness, may put files in the data folder through the prepare callback, then calls
 * Game.Start and steps frames by hand. That order matters, because some checks look at the state
 * between Start and the first frame. Save values are read from SaveMgr in memory, from the file,
 * or from both.
 */
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

public class BootTests
{
    /// <summary>
    /// The out value is dropped, so a test that uses this judges only the fields it reads.
    /// </summary>
    private static SaveData ReadSaveFile(string path) => SaveJson.Read(File.ReadAllText(path), out _);

    /// <summary>
    /// Gives back a callback that the harness runs with its data folder. FileName brings its own
    /// leading slash, so it is appended: Path.Combine would take it for a rooted path and drop dir.
    /// </summary>
    private static Action<string> WithSave(int launchCount, int totalLevel) => dir =>
        File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(new SaveData { LaunchCount = launchCount, TotalLevel = totalLevel }));

    [Fact]
    public void FirstLaunch_WritesTheFileTwice_AndCountsTheLaunch()
    {
        using var h = new GameHarness();
        Assert.False(File.Exists(h.SavePath));

        h.Game.Start();
        // GameInit has been created (save loaded and written with defaults) but has not yet first run.
        Assert.NotNull(GameInit.Instance);
        var first = ReadSaveFile(h.SavePath);
        Assert.Equal(0, first.LaunchCount);
        Assert.Equal(0, first.TotalLevel);

        // This frame raises both counts from 0 to 1 and writes the file again, so the two reads
        // tell the load-time write from the launch write.
        h.RunFrame();
        var second = ReadSaveFile(h.SavePath);
        Assert.Equal(1, second.LaunchCount);
        Assert.Equal(1, second.TotalLevel);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(Debug.logEnabled);
    }

    [Fact]
    public void StartUp_SendsLoadingThenHomeStatistics()
    {
        using var h = new GameHarness();
        h.Game.Start();
        h.RunFrame();
        var lines = h.StatisticsLines();
        Assert.Equal(2, lines.Length);
        using var a = JsonDocument.Parse(lines[0]);
        using var b = JsonDocument.Parse(lines[1]);
        Assert.Equal("app_loading_show", a.RootElement.GetProperty("event").GetString());
        Assert.Equal("app_home_show", b.RootElement.GetProperty("event").GetString());
        // An event without attributes must still carry an empty object, not null.
        Assert.Equal(JsonValueKind.Object, a.RootElement.GetProperty("attrs").ValueKind);
        Assert.Empty(a.RootElement.GetProperty("attrs").EnumerateObject());
    }

    /// <summary>
    /// The launch counter goes up by one in each row (9 becomes 10). The level count changes only
    /// when it is negative, or when it is zero on a first launch.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1)]    // first launch starts the level count at 1
    [InlineData(0, 0, 1, 1)]
    [InlineData(0, 7, 7, 1)]    // a record that holds progress is no first launch, whatever its counter says
    [InlineData(0, -3, 1, 1)]
    [InlineData(4, -3, 1, 5)]   // a negative count is repaired
    [InlineData(4, 0, 0, 5)]    // zero after the first launch is kept
    [InlineData(9, 12, 12, 10)]
    public void LevelCountRepairs(int launchCount, int totalLevel, int expectedTotal, int expectedLaunches)
    {
        using var h = new GameHarness(prepare: WithSave(launchCount, totalLevel));
        h.Game.Start();
        h.RunFrame();
        Assert.Equal(expectedTotal, SaveMgr.SaveData.TotalLevel);
        Assert.Equal(expectedLaunches, SaveMgr.SaveData.LaunchCount);
        // Read back from disk as well, since a repair made only in memory would be lost at the
        // next start.
        var onDisk = ReadSaveFile(h.SavePath);
        Assert.Equal(expectedTotal, onDisk.TotalLevel);
        Assert.Equal(expectedLaunches, onDisk.LaunchCount);
    }

    [Fact]
    public void SaveRecord_IsLoadedBeforeTheGameSceneExists()
    {
        using var h = new GameHarness();
        SaveData? seenAtGameSceneLoad = null;
        // Subscribed before Start so that the load cannot be missed. A null here would mean the
        // scene came up before the record.
        SceneManager.sceneLoaded += (s, _) => { if (s.name == GameScene.Name) seenAtGameSceneLoad = SaveMgr.SaveData; };
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene, 60, "GameScene");
        Assert.NotNull(seenAtGameSceneLoad);
        Assert.Equal(1, seenAtGameSceneLoad!.LaunchCount);
    }

    [Fact]
    public void ASecondBootstrap_StepsAside()
    {
        using var h = new GameHarness();
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene, 60, "GameScene");
        var first = GameInit.Instance;
        var firstGlue = VessikManager.instance;

        // Loading the splash scene again brings in a second set of bootstrap objects while the
        // first set is alive; the two frames give the newcomers time to go.
        SceneManager.LoadScene(SplashScene.Name);
        h.RunFrames(2);

        Assert.Same(first, GameInit.Instance);
        Assert.Same(firstGlue, VessikManager.instance);
        Assert.Single(UnityLike.FindAll<GameInit>());
        Assert.Single(UnityLike.FindAll<VessikManager>());
        // Still one launch and two statistics lines: the second bootstrap must not repeat the
        // start-up work.
        Assert.Equal(1, SaveMgr.SaveData.LaunchCount);
        Assert.Equal(2, h.StatisticsLines().Length);
    }

    [Fact]
    public void ServicesKit_WiresAnalyticsAndTuningAfterStartUp()
    {
        using var h = new GameHarness();
        h.Game.Start();
        Assert.False(Analytics.IsInitialized);
        Assert.False(PlayerPrefs.HasKey("Singleton"));
        // The kit starts some frames after the game, hence the negative checks above and one frame
        // more than StartupFrames here.
        h.RunFrames(ServicesKit.StartupFrames + 1);
        Assert.True(ServicesKit.IsInitialized);
        Assert.Equal(1, Analytics.InitCount);
        Assert.True(PlayerPrefs.HasKey("Singleton"));
    }

    /// <summary>
    /// Consent is granted in both rows, so the dialog flag alone decides whether the ad SDK hears
    /// of it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ConsentUpdates_ReachTheAdSdk_OnlyWhenTheDialogApplies(bool dialogApplies, bool expectedConsent)
    {
        using var h = new GameHarness();
        ConsentService.ConsentDialogApplies = dialogApplies;
        h.Game.Start();
        h.RunFrames(ServicesKit.StartupFrames + 1);
        ConsentService.SetAdConsent(true);
        Assert.Equal(expectedConsent, AdMediation.UserHasGivenConsent);
    }

    [Fact]
    public void RemoteTuning_IsAppliedWhenTheKitReports()
    {
        using var h = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, ABConfigMgr.RemoteFileName), "{\"duelDelay\": 3}"));
        h.Game.Start();
        h.RunFrames(ServicesKit.StartupFrames + 1);
        Assert.Equal(3, ABConfigMgr.ABData.duelDelay);
    }

    [Fact]
    public void StartingStraightInTheGameScene_LoadsTheSaveFirst_AndReachesTheMenuWithoutFaults()
    {
        using var h = new GameHarness(scene: GameScene.Name, prepare: dir =>
            File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(new SaveData { LaunchCount = 3, TotalLevel = 4, CurrentLevel = 2, Currency = 77 })));
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 120, "the menu state");
        // Extra frames, so that a fault in the menu's first half second is caught by the last
        // check.
        h.RunFrames(30);

        Assert.NotNull(GameInit.Instance);
        Assert.Equal(77, SaveMgr.SaveData.Currency);
        Assert.Equal(2, SaveMgr.SaveData.CurrentLevel);
        // The count went from 3 to 4, which shows that the launch was counted although the splash
        // scene was skipped.
        Assert.Equal(4, ReadSaveFile(h.SavePath).LaunchCount);
        Assert.DoesNotContain(Analytics.Sent, e => e.Name == "Exception");
    }
}

internal static class UnityLike
{
    /// <summary>
    /// Passing true takes in inactive objects, so a duplicate that was merely switched off would
    /// still be counted.
    /// </summary>
    public static T[] FindAll<T>() where T : class => EngineObject.FindObjectsOfType<T>(true);
}
