using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>
/// The demo player fences rather than trading blows: through chapter 1 (swordsmen, a brute, an archer) it lands
/// well over twice the hits it takes and wins the chapter. Judged in simulated frames.
/// </summary>
public class AutoplayFencingTests
{
    /// <summary>Half as much again as the demo needs (about 85 s with the menus); one that trades hits loses the chapter.</summary>
    private const int FrameBudget = 150 * 60;

    [Fact]
    public void ThroughChapterOne_TheDemoLandsMoreThanTwiceTheHitsItTakes_AndWinsQuickly()
    {
        const string save = "{\"LaunchCount\":3,\"TotalLevel\":5,\"BestChapter\":1,\"CurrentLevel\":1,\"CurrentSection\":0,\"Currency\":0}";
        using var h = new GameHarness(prepare: d => File.WriteAllText(Path.Combine(d, SaveMgr.FileName.TrimStart('/')), save), extraArgs: "--autoplay");
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameManager.Exists && GameManager.Instance.LevelStarted, 600, "the demo to start the fight");
        var seen = new Dictionary<EnemyController, int>();
        int dealt = 0, taken = 0, health = -1, frames = 0;
        bool Over() => SaveMgr.SaveData.CurrentLevel > 1 || UIPanelLose.IsOpen;
        for (; frames < FrameBudget && !Over(); frames++)
        {
            h.RunFrame();
            if (!GameManager.Exists || GameManager.Instance.PlayerController is not { } player) continue;
            foreach (var e in GameManager.Instance.SpawnedEnemies)
            {
                if (e == null) continue;
                if (seen.TryGetValue(e, out int was) && e.CurrentHealth < was) dealt++;
                seen[e] = e.CurrentHealth;
            }
            if (health >= 0 && player.CurrentHealth < health) taken++;
            health = player.CurrentHealth;
        }
        Assert.True(SaveMgr.SaveData.CurrentLevel > 1, $"chapter 1 not won in {frames} frames (landed {dealt} hits, took {taken})");
        Assert.True(dealt >= 2 * taken, $"landed {dealt} hits and took {taken} in {frames} frames");
    }
}
