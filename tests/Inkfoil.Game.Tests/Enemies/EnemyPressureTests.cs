using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>Melee enemies press the attack: a fighter that only stands there is cut down, not left alone.</summary>
public class EnemyPressureTests
{
    [Fact]
    public void A_fighter_standing_still_in_the_second_chapter_is_hit_again_and_again()
    {
        using var h = GameHarness.BootToMenu(dir => File.WriteAllText(dir + SaveMgr.FileName,
            JsonSerializer.Serialize(new { CurrentLevel = 1, TotalLevel = 5, LaunchCount = 3, BestChapter = 1 })));
        var gm = GameManager.Instance;
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(gm.LevelStarted);
        var player = gm.PlayerController!;

        int hits = 0, last = player.CurrentHealth;
        for (int f = 0; f < 60 * 60 && !player.IsDead; f++)
        {
            h.RunFrame();
            if (player.CurrentHealth < last) hits++;
            last = player.CurrentHealth;
        }
        // Left alone for a minute, the chapter's swordsmen close in and keep swinging until they land.
        Assert.True(hits >= 3, $"only {hits} hits in a minute on a fighter that never moved");
    }
}
