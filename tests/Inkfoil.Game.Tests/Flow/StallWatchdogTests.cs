/*
 * Checks how StallWatchdog times a section and when it reports one. Boot shortens the limit,
 * listens to the static Stalled event and only then starts the fight, so a report from the first
 * frame on is caught. The tests drive the clock with RunSeconds on the RunContent chapters, which
 * are installed before the game boots.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>The watchdog names a section that runs past its limit, once, and keeps quiet about sections that end.</summary>
public sealed class StallWatchdogTests : IDisposable
{
    private readonly RunContent _content = new();

    public void Dispose() => _content.Dispose();

    private static GameManager Gm => GameManager.Instance;

    private static (GameHarness, StallWatchdog, List<string>) Boot()
    {
        var h = GameHarness.BootToMenu();
        var dog = Gm.GetComponent<StallWatchdog>()!;
        dog.Limit = 4f;
        var reports = new List<string>();
        StallWatchdog.Stalled += reports.Add;
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        return (h, dog, reports);
    }

    [Fact]
    public void A_section_that_never_ends_is_reported_once_with_where_everyone_stands()
    {
        var (h, dog, reports) = Boot();
        using (h)
        {
            // Nobody fights: the section can only run on.
            foreach (var e in Gm.SpawnedEnemies) e.enabled = false;
            Gm.PlayerController!.enabled = false;

            // 3.5 seconds stay under the limit of 4; the next 4 bring the section to about 7.5,
            // and there must still be just one report.
            h.RunSeconds(3.5f);
            Assert.Empty(reports);
            h.RunSeconds(4f);

            var line = Assert.Single(reports);
            Assert.StartsWith("stall: chapter 0", line, StringComparison.Ordinal);
            Assert.Contains("section 0", line, StringComparison.Ordinal);
            Assert.Contains("fighter at (", line, StringComparison.Ordinal);
            Assert.Contains(RunContent.EnemyName, line, StringComparison.Ordinal);
            Assert.True(dog.Reported);
        }
    }

    [Fact]
    public void Sections_that_end_in_time_are_never_reported_and_each_starts_a_new_count()
    {
        var (h, dog, reports) = Boot();
        using (h)
        {
            h.RunSeconds(3f);
            LevelRunTests.KillAllSpawned(h);
            Assert.Equal(1, Gm.CurrentSection);
            Assert.True(dog.Running < 0.1f);
            // 3 seconds in each of two sections make 6, over the limit of 4, so silence means that
            // the count began again.
            h.RunSeconds(3f);
            Assert.Empty(reports);
        }
    }

    [Fact]
    public void Time_in_the_menu_does_not_count()
    {
        using var h = GameHarness.BootToMenu();
        var dog = Gm.GetComponent<StallWatchdog>()!;
        dog.Limit = 2f;
        // Longer than the limit of 2, so a count that ran in the menu would have ended in a
        // report.
        h.RunSeconds(3f);
        Assert.False(Gm.LevelStarted);
        Assert.Equal(0f, dog.Running);
        Assert.False(dog.Reported);
    }
}
