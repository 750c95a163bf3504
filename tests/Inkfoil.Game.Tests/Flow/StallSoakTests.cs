/*
 * Plays seeded demo runs for a fixed number of frames and watches them from outside. The loop
 * notices section changes, counts the frames each section is really played and measures how long
 * the fighter stays off its stage. Two event handlers collect watchdog reports and solver warnings
 * meanwhile. The verdicts come after the loop, so a run is played to its end before it is judged.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>
/// Seeded demo runs of ten game minutes through the shipped chapters: no section may run five game minutes,
/// the fighter never stands off the stage it fights on, and the solver never loses a body. Judged in simulated frames.
/// </summary>
public class StallSoakTests
{
    /// <summary>
    /// Minutes times seconds times 60 frames a second: 36,000 frames here and 18,000 for a stall.
    /// </summary>
    private const int Frames = 10 * 60 * 60;
    private const int StallFrames = 5 * 60 * 60;

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void No_section_runs_five_game_minutes_and_the_fighter_keeps_to_its_stage(int seed)
    {
        var stalls = new List<string>();
        using var h = new GameHarness(seed: seed, extraArgs: "--autoplay");
        int lostBodies = 0;
        void OnLog(string m, string _, LogType t)
        {
            if (t == LogType.Warning && m.Contains("lost its pose in the solver", StringComparison.Ordinal)) lostBodies++;
        }
        Debug.logMessageReceived += OnLog;
        StallWatchdog.Stalled += stalls.Add;
        h.Game.Start();

        int ended = 0, running = 0, longest = 0, off = 0, longestOff = 0;
        int section = -1;
        LevelData? level = null;
        string where = "";
        for (int f = 0; f < Frames; f++)
        {
            h.RunFrame();
            if (!GameManager.Exists || GameManager.Instance.CurrentLevel == null) continue;
            var gm = GameManager.Instance;
            var p = gm.PlayerController;
            // The number alone is not enough, since a new level can start at the same section
            // number.
            if (gm.CurrentSection != section || !ReferenceEquals(gm.CurrentLevel, level))
            {
                // The first section seen has none before it, so nothing has ended yet.
                if (level != null) ended++;
                section = gm.CurrentSection;
                level = gm.CurrentLevel;
                running = 0;
            }
            bool over = gm.LevelWon || (p != null && p.IsDead);
            // The increment stands last, so power-up choices, won levels and a dead fighter add no
            // frames.
            if ((gm.LevelStarted || gm.InTransition) && !gm.InPowerUp && !over && ++running > longest)
            {
                longest = running;
                where = StallWatchdog.Describe(gm);
            }

            var arena = gm.GetComponent<StageKeeper>()?.Arena;
            bool outside = false;
            if (arena != null && p != null && !p.IsDead && !gm.InTransition)
            {
                var b = GameManager.MeshBounds(arena);
                var pos = p.transform.position;
                // Height above the stage does not count as outside, and below it only a drop of
                // more than FallLimit does.
                outside = pos.X < b.min.X || pos.X > b.max.X || pos.Y < b.max.Y - StageKeeper.FallLimit;
            }
            // Counts frames in a row, starting again at 0 once the fighter is back.
            off = outside ? off + 1 : 0;
            longestOff = Math.Max(longestOff, off);
        }

        Debug.logMessageReceived -= OnLog;
        Assert.True(stalls.Count == 0, string.Join("\n", stalls));
        Assert.True(longest < StallFrames, $"a section ran {longest} frames: {where}");
        Assert.True(longestOff <= 1, $"the fighter stood off its stage for {longestOff} frames");
        Assert.True(lostBodies == 0, $"the solver lost {lostBodies} bodies");
        // A run in which little happened would pass the checks above, so progress is required too.
        Assert.True(ended >= 10, $"only {ended} sections ended in ten game minutes");
    }
}
