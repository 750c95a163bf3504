using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>The built-in player runs the shipped first chapter headless, through the pointer only.</summary>
public class AutoplaySoakTests
{
    [Fact]
    public void Autoplay_StartsTheChapterByDrawing_AndLandsHits_WithoutErrors()
    {
        var errors = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(message);
        }
        Debug.logMessageReceived += OnLog;
        try
        {
            using var h = new GameHarness(seed: 99, extraArgs: "--autoplay");
            h.Game.Start();
            h.RunUntil(() => GameHarness.InGameScene && GameManager.Instance.CurrentLevel != null, 200, "the game scene");
            Assert.True(AutoPlayer.Enabled);
            Assert.NotNull(EngineObject.FindObjectOfType<AutoPlayer>());

            int startTotal = SaveMgr.SaveData.TotalLevel;
            int bestHit = 0;
            // Thirty seconds of play: the player must start the chapter by drawing, keep stroking and land hits.
            for (int frame = 0; frame < 30 * 60; frame++)
            {
                h.RunFrame();
                if (!GameManager.Exists) continue;
                foreach (var e in GameManager.Instance.SpawnedEnemies)
                    if (e != null) bestHit = Math.Max(bestHit, e.MaxHealth - e.CurrentHealth);
            }
            var player = EngineObject.FindObjectOfType<AutoPlayer>()!;
            bool progressed = SaveMgr.SaveData.TotalLevel > startTotal || UIPanelLose.IsOpen || GameStateMgr.Instance.CurrentState == GameStateMgr.GameState;
            Assert.True(progressed, "the chapter never started");
            Assert.True(player.Strokes >= 10, $"only {player.Strokes} strokes");
            Assert.True(bestHit > 0, "no enemy was ever hit");
        }
        finally
        {
            Debug.logMessageReceived -= OnLog;
        }
        Assert.Empty(errors);
    }
}
