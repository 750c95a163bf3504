/*
 * Checks how SceneLoader starts, refuses and finishes scene loads in a booted game. Each test
 * boots its own harness to the menu, makes requests on SceneLoader.Instance and steps frames by
 * hand, since a load runs across frames with DidStartLevelLoad true meanwhile. CountLoads turns
 * requests into a number of sceneLoaded events. The other tests look at what a load leaves behind:
 * objects, time scale and tweens.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

public class SceneLoaderTests
{
    /// <summary>
    /// Subscribes before the request, so a load that finishes at once is counted too, and
    /// unsubscribes because the event is static and outlives the test.
    /// </summary>
    private static int CountLoads(GameHarness h, Action request, int frames = 20)
    {
        int loads = 0;
        void Count(Scene s, LoadSceneMode m) => loads++;
        SceneManager.sceneLoaded += Count;
        request();
        h.RunFrames(frames);
        SceneManager.sceneLoaded -= Count;
        return loads;
    }

    [Theory]
    [InlineData("reload", "reload")]
    [InlineData("reload", "load")]
    [InlineData("load", "reload")]
    [InlineData("load", "load")]
    public void RepeatedRequests_WhileALoadRuns_StartOnlyOneLoad(string first, string second)
    {
        using var h = GameHarness.BootToMenu();
        var loader = SceneLoader.Instance;
        void Do(string what)
        {
            if (what == "reload") loader.ReloadLevel();
            else loader.LoadLevel(GameScene.Name);
        }
        // Both requests come before any frame runs, so the second meets a load that has already
        // been asked for.
        int loads = CountLoads(h, () => { Do(first); Do(second); });
        Assert.Equal(1, loads);
        Assert.False(loader.DidStartLevelLoad);
    }

    [Fact]
    public void ARequestDuringTheLoad_IsIgnored_AndOneAfterItWorks()
    {
        using var h = GameHarness.BootToMenu();
        var loader = SceneLoader.Instance;
        loader.ReloadLevel();
        h.RunFrame();
        Assert.True(loader.DidStartLevelLoad);
        // Counting begins with the reload under way: the one load seen is that reload finishing,
        // and LoadLevel adds none.
        int loads = CountLoads(h, () => loader.LoadLevel(GameScene.Name));
        Assert.Equal(1, loads);
        Assert.Equal(1, CountLoads(h, loader.ReloadLevel));
    }

    [Fact]
    public void TheLoader_SurvivesReloads_AndStaysUnique()
    {
        using var h = GameHarness.BootToMenu();
        var loader = SceneLoader.Instance;
        loader.ReloadLevel();
        h.RunFrames(10);
        Assert.Same(loader, SceneLoader.Instance);
        Assert.True(loader.IsAlive);
        Assert.Single(EngineObject.FindObjectsOfType<SceneLoader>(true));
    }

    [Fact]
    public void AReload_RebuildsTheScene()
    {
        using var h = GameHarness.BootToMenu();
        // Kept across the reload so that the old object can be seen dead and compared with its
        // successor.
        var oldMachine = GameStateMgr.Instance;
        SceneLoader.Instance.ReloadLevel();
        h.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 30, "the reload");
        h.RunFrame();
        Assert.False(oldMachine.IsAlive);
        Assert.NotSame(oldMachine, GameStateMgr.Instance);
        Assert.Same(GameStateMgr.MenuState, GameStateMgr.Instance.CurrentState);
    }

    [Fact]
    public void ARestartWhilePaused_ComesBackAtNormalSpeed()
    {
        using var h = GameHarness.BootToMenu();
        UIPanelSettings.Open();
        Assert.Equal(0f, Time.timeScale);
        SceneLoader.Instance.ReloadLevel();
        Assert.Equal(0f, Time.timeScale); // a reload leaves the scale to the load's end
        // The load has to make progress while the time scale is still 0.
        h.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 30, "the reload");
        Assert.Equal(1f, Time.timeScale);
        float before = Time.time;
        h.RunSeconds(1f);
        Assert.InRange(Time.time - before, 0.95f, 1.05f);
    }

    [Fact]
    public void LoadLevel_SetsNormalSpeedAtOnce()
    {
        using var h = GameHarness.BootToMenu();
        Time.timeScale = 0f;
        SceneLoader.Instance.LoadLevel(GameScene.Name);
        // No frame has run since the call, so LoadLevel itself must set the scale, unlike
        // ReloadLevel in the test above.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AnUnknownScene_IsRefused_WithoutBlockingLaterLoads()
    {
        using var h = GameHarness.BootToMenu();
        var loader = SceneLoader.Instance;
        loader.LoadLevel("NoSuchScene");
        Assert.False(loader.DidStartLevelLoad);
        Assert.Contains(Debug.Recent, m => m.Type == LogType.Error && m.Message.Contains("NoSuchScene", StringComparison.Ordinal));
        Assert.Equal(1, CountLoads(h, loader.ReloadLevel));
    }

    [Fact]
    public void Loading_StopsRunningTweens_WithoutCompletingThem()
    {
        using var h = GameHarness.BootToMenu();
        float value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 5f);
        h.RunFrames(3);
        float partway = value;
        SceneLoader.Instance.ReloadLevel();
        h.RunFrames(20);
        // A tween left running would have moved on in these 20 frames, and a completed one would
        // have set 10.
        Assert.Equal(partway, value);
        Assert.True(partway < 10f);
    }
}
