/*
 * Checks the rules that keep fighters on their stage: held at the sides, returned after a fall,
 * limited in height, and enemies beyond the edge taken out of the fight. StageKeeperTests installs
 * RunContent, boots into its first section, displaces bodies with Shove and then steps frames to
 * let the game react. Positions are mostly judged against the mesh bounds of the current stage.
 * StageKeeperEnemyTests does the same with the shipped content.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>Fighters stay on the stage they fight on, whatever the colliders and knock-backs did.</summary>
public sealed class StageKeeperTests : IDisposable
{
    /// <summary>
    /// Made before any test boots a game, because it replaces GameContent.Current; Dispose clears
    /// it again after each test.
    /// </summary>
    private readonly RunContent _content = new();

    public void Dispose() => _content.Dispose();

    private static GameManager Gm => GameManager.Instance;

    private static GameHarness BootFighting()
    {
        var h = GameHarness.BootToMenu();
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        // Stops here if the level did not start, so that this does not look like a broken stage
        // rule later.
        Assert.True(Gm.LevelStarted);
        return h;
    }

    /// <summary>Moves every body of a fighter by <paramref name="offset"/>, as a knock-back through a numbed wall would.</summary>
    internal static void Shove(Component fighter, Vector3 offset, Vector3? velocity = null)
    {
        // A fighter can have several bodies, and moving just one would pull it apart. A null
        // velocity leaves the motion as it is, while Vector3.Zero stops it.
        foreach (var rb in fighter.GetComponentsInChildren<Rigidbody>())
        {
            if (rb.isKinematic) continue;
            rb.position += offset;
            if (velocity is { } v) rb.velocity = v;
        }
    }

    private static Bounds StageBounds => GameManager.MeshBounds(Gm.CurrentStage!);

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_fighter_shoved_past_the_stage_edge_is_held_on_the_stage(int side)
    {
        using var h = BootFighting();
        var p = Gm.PlayerController!;
        var b = StageBounds;
        float edge = side < 0 ? b.min.X : b.max.X;
        // Target minus present position, so the fighter lands 1.5 past the edge from any start:
        // with the edge at 10, side 1 and X at 2, the offset is 9.5 and X becomes 11.5.
        Shove(p, new Vector3(edge + side * 1.5f - p.transform.position.X, 0f, 0f), new Vector3(side * 12f, 0f, 0f));

        for (int i = 0; i < 60; i++)
        {
            h.RunFrame();
            float x = p.transform.position.X;
            // Checked after each frame, the first included, so even one frame outside the stage
            // fails.
            Assert.InRange(x, b.min.X, b.max.X);
        }
        Assert.False(p.IsDead);
        Assert.True(p.transform.position.Y > b.max.Y, "the fighter no longer stands on the stage");
    }

    [Fact]
    public void A_fighter_that_drops_through_the_floor_comes_back_on_the_stage_and_fights_on()
    {
        using var h = BootFighting();
        var p = Gm.PlayerController!;
        var keeper = Gm.GetComponent<StageKeeper>()!;
        Shove(p, new Vector3(0f, -30f, 0f), new Vector3(0f, -20f, 0f));

        h.RunFrames(2);

        // One return within two frames; the same count a second later shows that the fighter
        // stayed put and was not returned again.
        Assert.Equal(1, keeper.Returns);
        float stand = Gm.CurrentStage!.PlayerSpot!.position.Y;
        h.RunSeconds(1f);
        Assert.InRange(p.transform.position.Y, stand - 0.5f, stand + 0.5f);
        Assert.False(p.IsDead);
        Assert.True(Gm.LevelStarted);
        Assert.Equal(1, keeper.Returns);
    }

    [Fact]
    public void A_knock_back_cannot_throw_a_fighter_high_above_the_stage()
    {
        using var h = BootFighting();
        var p = Gm.PlayerController!;
        float top = StageBounds.max.Y;
        // A zero offset leaves the fighter in place; only the upward speed is given.
        Shove(p, Vector3.Zero, new Vector3(0f, 60f, 0f));

        float highest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            h.RunFrame();
            highest = MathF.Max(highest, p.transform.position.Y);
        }

        // The upper bound allows 1.5 beyond RiseLimit; the lower one makes sure the fighter was
        // above the stage at all.
        Assert.InRange(highest, top, top + StageKeeper.RiseLimit + 1.5f);
    }

    [Fact]
    public void An_enemy_knocked_beyond_the_stage_edge_is_out_of_the_fight_and_the_section_goes_on()
    {
        using var h = BootFighting();
        var e = Gm.SpawnedEnemies[0];
        var b = StageBounds;
        // The first section of RunContent has a single enemy, so losing it is enough to clear the
        // section.
        Assert.Equal(1, Gm.EnemiesRemaining);
        // Held beside the stage, as on the thin air of a hidden wall: it must not wait there for ever.
        foreach (var rb in e.GetComponentsInChildren<Rigidbody>()) rb.useGravity = false;
        var p = e.transform.position;
        e.transform.position = new Vector3(b.max.X + 1.5f, p.Y, p.Z);
        // Moves nothing, but stops the bodies so that leftover speed cannot carry the enemy back
        // over the stage.
        Shove(e, Vector3.Zero, Vector3.Zero);

        h.RunFrames(StageKeeper.OutFrames + 5);

        Assert.True(e.IsDead);
        // Its section's only enemy: the section is cleared.
        Assert.Equal(1, Gm.CurrentSection);
    }

    [Fact]
    public void An_enemy_at_the_stage_edge_but_on_it_fights_on()
    {
        using var h = BootFighting();
        var e = Gm.SpawnedEnemies[0];
        var b = StageBounds;
        var p = e.transform.position;
        // 0.2 inside the edge where the test above goes 1.5 outside, followed by the same wait.
        e.transform.position = new Vector3(b.max.X - 0.2f, p.Y, p.Z);
        Shove(e, Vector3.Zero, Vector3.Zero);

        h.RunFrames(StageKeeper.OutFrames + 5);

        Assert.False(e.IsDead);
    }

    [Fact]
    public void The_run_to_the_next_stage_ends_even_when_the_fighter_passes_its_spot_off_the_line()
    {
        using var h = BootFighting();
        // Clearing the only enemy ends the section, and 0.6 seconds later the run to the next
        // stage is under way.
        LevelRunTests.KillAllSpawned(h);
        h.RunSeconds(0.6f);
        Assert.True(Gm.InTransition);
        var p = Gm.PlayerController!;
        var spot = Gm.CurrentStage!.PlayerSpot!.position;
        // Off the fighting line by more than the arrival distance, and already past the spot.
        p.transform.position = new Vector3(spot.X + 0.5f, spot.Y, spot.Z - 2f);

        h.RunFrames(3);

        Assert.False(Gm.InTransition);
        Assert.True(p.enabled);
    }
}

/// <summary>The same rules on the shipped enemies, whose bodies stand on their own legs.</summary>
public sealed class StageKeeperEnemyTests
{
    [Fact]
    public void A_living_enemy_stuck_in_the_floor_is_put_back_on_top_of_it()
    {
        // No RunContent here, so the enemy is one from the shipped tables.
        using var h = GameHarness.BootToMenu();
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        var e = GameManager.Instance.SpawnedEnemies[0];
        float top = GameManager.MeshBounds(GameManager.Instance.CurrentStage!).max.Y;
        // Numbed after a hit its collider is off, so nothing pushes it out of the slab.
        var colliders = e.GetComponentsInChildren<Collider>().Where(c => c.enabled).ToArray();
        // Without an enabled collider to switch off, the test would prove nothing.
        Assert.NotEmpty(colliders);
        foreach (var c in colliders) c.enabled = false;
        // Puts the enemy 0.6 below the stage top: with the top at 0 and Y at 1, the offset is
        // -1.6.
        StageKeeperTests.Shove(e, new Vector3(0f, top - 0.6f - e.transform.position.Y, 0f), Vector3.Zero);

        h.RunFrames(2);
        // The colliders stay off for two frames, so the lift cannot come from collision; they
        // return so that the enemy can stand.
        foreach (var c in colliders) c.enabled = true;
        h.RunSeconds(1f);

        Assert.InRange(e.transform.position.Y, top, top + 2f);
        Assert.False(e.IsDead);
    }
}
