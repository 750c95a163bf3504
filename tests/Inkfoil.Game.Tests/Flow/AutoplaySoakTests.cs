using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>The built-in player runs the shipped first chapter headless, through the pointer only.</summary>
public class AutoplaySoakTests
{
    /// <summary>Six minutes of play at 60 frames a second, across restarts.</summary>
    private const int FrameBudget = 360 * 60;

    // The channel glue writes its video-readiness and interstitial diagnostics to the error log by design.
    private static bool IsChannelDiagnostic(string message) =>
        message.Contains(":::", StringComparison.Ordinal) || message == VessikManager.OppoPlaqueLog;

    [Theory]
    [InlineData(99)]
    [InlineData(7)]
    public void Autoplay_ClearsSections_AndEndsTheChapter_WithoutErrors(int seed)
    {
        var errors = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception && !IsChannelDiagnostic(message)) errors.Add($"{type}: {message}");
        }
        Debug.logMessageReceived += OnLog;
        try
        {
            using var h = new GameHarness(seed: seed, extraArgs: "--autoplay");
            h.Game.Start();
            h.RunUntil(() => GameHarness.InGameScene && GameManager.Exists && GameManager.Instance.CurrentLevel != null, 200, "the game scene");
            Assert.True(AutoPlayer.Enabled);
            var player = EngineObject.FindObjectOfType<AutoPlayer>();
            Assert.NotNull(player);

            // Fights between wobbly bodies do not replay exactly, so the run is judged as a whole: the demo plays
            // on through restarts until it has killed, cleared a section, taken a card on the reward stage after
            // the first fight, gone on past it, and seen a chapter end.
            int bestSection = 0, kills = 0, picks = 0, ends = 0;
            bool won = false, endOpen = false, onRewardStage = false;
            var seenDead = new HashSet<EnemyController>();
            bool Done() => kills > 0 && onRewardStage && picks > 0 && (bestSection > 1 || won) && ends > 0;
            int frame = 0;
            for (; frame < FrameBudget && !Done(); frame++)
            {
                h.RunFrame();
                if (!GameManager.Exists) continue;
                bestSection = Math.Max(bestSection, SaveMgr.SaveData.CurrentSection);
                onRewardStage |= GameManager.Instance.InPowerUp;
                picks = Math.Max(picks, SaveMgr.SaveData.CurrentPowerUps.Count);
                foreach (var e in GameManager.Instance.SpawnedEnemies)
                    if (e != null && e.IsDead && seenDead.Add(e)) kills++;
                bool open = UIPanelWin.IsOpen || UIPanelLose.IsOpen;
                if (open && !endOpen) ends++;
                endOpen = open;
                won |= UIPanelWin.IsOpen;
            }

            Assert.True(kills > 0, $"no enemy died in {frame} frames (ends {ends}, section {bestSection})");
            Assert.True(bestSection > 0 || won, $"no section was cleared in {frame} frames");
            Assert.True(onRewardStage, "no reward stage was reached");
            Assert.True(picks > 0, "no power-up was picked on the reward stage");
            Assert.True(bestSection > 1 || won, $"the run did not go on past the reward stage (best section {bestSection})");
            Assert.True(ends > 0, $"no chapter was won or lost in {frame} frames (best section {bestSection}, {kills} kills)");
            Assert.True(player!.Strokes >= 10, $"only {player.Strokes} strokes");

            // The panel's button leads on: the demo starts the chapter again (or the next one) by itself.
            h.RunUntil(() => UIPanelWin.IsOpen || UIPanelLose.IsOpen, FrameBudget, "the chapter to end");
            int pressed = player.ButtonsPressed;
            h.RunUntil(() => player.ButtonsPressed > pressed, 20 * 60, "a press on the win or lose panel");
            h.RunUntil(() => GameManager.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.GameState
                             && !UIPanelWin.IsOpen && !UIPanelLose.IsOpen, 20 * 60, "the next run to start");
        }
        finally
        {
            Debug.logMessageReceived -= OnLog;
        }
        Assert.Empty(errors);
    }
}
