/*
 * Checks how Singleton finds, creates and replaces a manager, using ProbeMgr, which a booted game
 * does not contain. Creation is told from finding by counting one exact log message in
 * Debug.Recent. Each test boots its own harness, and the expected counts rely on that log starting
 * without the message.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

public sealed class ProbeMgr : Singleton<ProbeMgr>
{
    public bool AwakeRan;
    protected override void Awake() => AwakeRan = true;
}

public class SingletonTests
{
    /// <summary>
    /// Holds the full type name, so renaming ProbeMgr or its namespace means changing this text
    /// too.
    /// </summary>
    private const string Message = "[Singleton] Missing Instance. Adding Inkfoil.Game.Tests.Flow.ProbeMgr";

    private static int MissingMessages() => Debug.Recent.Count(m => m.Message == Message);

    [Fact]
    public void AMissingManager_IsCreatedOnDemand_AwakeFirst_WithTheLogMessage()
    {
        using var h = GameHarness.BootToMenu();
        Assert.Empty(EngineObject.FindObjectsOfType<ProbeMgr>());

        var mgr = ProbeMgr.Instance;

        Assert.True(mgr.AwakeRan);
        Assert.Equal("ProbeMgr", mgr.gameObject.name);
        Assert.Equal(1, MissingMessages());
        Assert.Same(mgr, ProbeMgr.Instance);
        Assert.Equal(1, MissingMessages());
        Assert.Single(EngineObject.FindObjectsOfType<ProbeMgr>());
    }

    [Fact]
    public void AnExistingManager_IsFound_NotCreated()
    {
        using var h = GameHarness.BootToMenu();
        var placed = new GameObject("Placed").AddComponent<ProbeMgr>();
        Assert.Same(placed, ProbeMgr.Instance);
        Assert.Equal(0, MissingMessages());
    }

    [Fact]
    public void AfterAReload_TheStaleManagerReadsAsAbsent_AndANewOneIsMade()
    {
        using var h = GameHarness.BootToMenu();
        var first = ProbeMgr.Instance;
        SceneLoader.Instance.ReloadLevel();
        h.RunUntil(() => !SceneLoader.Instance.DidStartLevelLoad, 30, "the reload");
        // The reference is still not null here; only IsAlive shows that the reload destroyed the
        // object, so Instance cannot rely on a plain null check.
        Assert.False(first.IsAlive);
        var second = ProbeMgr.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        // One message from the first access and one from the access after the reload.
        Assert.Equal(2, MissingMessages());
    }

    [Fact]
    public void SceneManagers_AreFoundInTheScene()
    {
        using var h = GameHarness.BootToMenu();
        // Compared with a count taken after boot, because boot itself may have logged such lines.
        int before = Debug.Recent.Count(m => m.Message.StartsWith("[Singleton]", StringComparison.Ordinal));
        Assert.NotNull(UIController.Instance);
        Assert.NotNull(GameStateMgr.Instance);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(LineDraw.Instance);
        Assert.Equal(before, Debug.Recent.Count(m => m.Message.StartsWith("[Singleton]", StringComparison.Ordinal)));
    }
}
