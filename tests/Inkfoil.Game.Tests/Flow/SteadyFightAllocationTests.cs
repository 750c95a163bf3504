using System.Numerics;
using Inkfoil.Engine;
using Xunit.Abstractions;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>
/// A fight in full swing makes no garbage: hits, clashes, numbness, flashes, damage numbers, bars and shakes
/// all reuse what they made the first time. Judged by the bytes this thread allocates over windows of frames.
/// </summary>
public class SteadyFightAllocationTests
{
    private readonly ITestOutputHelper _out;

    public SteadyFightAllocationTests(ITestOutputHelper output) => _out = output;

    private const int WarmupFrames = 900;
    private const int Windows = 5;
    private const int WindowFrames = 240;
    /// <summary>The frame budget, 8 bytes a frame on average.</summary>
    private const long Limit = 8 * WindowFrames;

    [Fact]
    public void A_busy_fight_allocates_nothing_per_hit()
    {
        // A returning player on the chapter's first fight, the demo fencing five melee enemies.
        using var h = new GameHarness(seed: 7, prepare: dir => File.WriteAllText(dir + SaveMgr.FileName,
            "{\"LaunchCount\":3,\"TotalLevel\":3,\"BestChapter\":1,\"CurrentLevel\":1,\"CurrentSection\":0}"),
            extraArgs: "--autoplay");
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameManager.Exists && GameManager.Instance.LevelStarted, 600, "the fight");
        var gm = GameManager.Instance;
        var template = TemplateRegistry.Default.Get("Enemy_Melee")!;
        for (int i = 0; i < 4; i++)
        {
            var enemy = EngineObject.Instantiate(template).GetComponent<EnemyController>()!;
            enemy.HandleSpawn(gm.CurrentStage!.EnemySpot!.position + new Vector3(0.9f * (i + 1), 0, 0), SpawnArea.Starting);
            gm.SpawnedEnemies.Add(enemy);
            gm.EnemiesRemaining++;
        }
        // Past the section's timed spawn and every first use (pools filling, a collider's first numbness).
        // No blow beats anyone (a death and its coins are an event, not the steady fight), so the exchange goes on.
        for (int f = 0; f < WarmupFrames; f++)
        {
            Endure(gm);
            h.RunFrame();
        }

        // A knock-out off the stage, the physics library's pools still growing or the runtime's own one-off work
        // may land in a window; garbage per hit shows in every window that has hits.
        long least = long.MaxValue;
        int windowsWithHits = 0;
        for (int w = 0; w < Windows; w++)
        {
            int hits = Haptics.TotalPlayed;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < WindowFrames; f++)
            {
                Endure(gm);
                h.RunFrame();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            hits = Haptics.TotalPlayed - hits;
            _out.WriteLine($"window {w}: {bytes} bytes, {hits} haptics");
            if (hits < 3) continue;
            windowsWithHits++;
            least = Math.Min(least, bytes);
        }
        Assert.True(windowsWithHits >= 2, "the fight should go on with hits in the windows");
        Assert.True(least <= Limit, $"a window of {WindowFrames} busy frames allocated {least} bytes at least");
    }

    private static void Endure(GameManager gm)
    {
        foreach (var e in gm.SpawnedEnemies)
            if (e != null && !e.IsDead) e.CurrentHealth = e.MaxHealth = 1_000_000;
        var p = gm.PlayerController;
        if (p != null) p.CurrentHealth = p.MaxHealth;
    }
}
