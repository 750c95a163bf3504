using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>
/// A sword fighter waiting in stock (built switched off when its section was set up) wakes mid-fight with little
/// garbage: what it needs to walk and swing was made with it. What is left is mostly the physics taking in its
/// bodies and joints.
/// </summary>
public class StockedWakeTests
{
    // Waking (taken, switched on, placed): 768 bytes now (its joint, the two routines' handles, the weapon's arm
    // chain); 2736 when its routines, first tween, points, ragdoll and tint list were made then.
    private const long WakeBytes = 1100;
    // With its first five frames: 2928 bytes now, most of it the physics taking in its bodies and joints; 6048
    // before. The room above is for Jitter's own pair records, whose number may vary.
    private const long WakeAndFramesBytes = 4000;

    [Fact]
    public void A_stocked_sword_fighter_wakes_with_little_garbage_and_fights()
    {
        using var h = GameHarness.AtFirstStage();
        h.RunFrames(5);
        var gm = GameManager.Instance;
        var template = TemplateRegistry.Default.Get("Enemy_Melee")!;
        var melee = template.Get<EnemyStandard>()!;
        SpawnStock.Keep(template, 2, atOrigin: true);
        SpawnStock.Keep(melee.SkinData!.gameObject.SourcePrefab!, 2, atOrigin: false);
        SpawnStock.Keep(melee.WeaponData!.gameObject.SourcePrefab!, 2, atOrigin: false);
        // As in the middle of a fight: a foe woken now attacks at once.
        gm.LevelStarted = true;
        var spot = gm.CurrentStage!.EnemySpot!.position;

        EnemyStandard Wake(float x)
        {
            var foe = SpawnStock.Wake(SpawnStock.Take(template)!).GetComponent<EnemyStandard>()!;
            foe.HandleSpawn(spot + new Vector3(x, 0, 0), SpawnArea.Right);
            return foe;
        }

        // The first wake in a process pays what is made once (the code's first run, shared waits...).
        Wake(2f);
        h.RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var woken = Wake(6f);
        long wake = GC.GetAllocatedBytesForCurrentThread() - before;
        h.RunFrames(5);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(wake <= WakeBytes, $"waking allocated {wake} bytes");
        Assert.True(total <= WakeAndFramesBytes, $"waking and its first frames allocated {total} bytes");

        // It wakes as a fresh one would: armed, its arm reaching for its swing, the swing running, the legs walking.
        Assert.NotNull(woken.CreatedWeapon);
        var solver = woken.HitDetector!.GetComponent<FabrikSolver>()!;
        Assert.Equal(woken.Skin!.IKBones.Length + 1, solver.Chain.Count);
        Assert.Same(woken.Follower!.transform, solver.Target);
        Assert.True(woken.Follower.IsActive);
        Assert.True(woken.Follower.FollowRoutine!.IsRunning);
        Assert.True(woken.Follower.FollowTween is { } pass && pass.IsPlaying(), "the swing runs");
        var start = woken.Follower.transform.localPosition;
        h.RunFrames(10);
        Assert.NotEqual(start, woken.Follower.transform.localPosition);
    }

    [Fact]
    public void A_stocked_archer_takes_its_bow_from_stock_and_wakes_with_little_garbage()
    {
        using var h = GameHarness.AtFirstStage();
        h.RunFrames(5);
        var gm = GameManager.Instance;
        var template = TemplateRegistry.Default.Get("Enemy_Archer")!;
        var archer = template.Get<EnemyArcher>()!;
        var bow = archer.Weapon!.gameObject.SourcePrefab!;
        SpawnStock.Keep(template, 2, atOrigin: true);
        SpawnStock.Keep(archer.CurrentSkin!.gameObject.SourcePrefab!, 2, atOrigin: false);
        SpawnStock.Keep(bow, 2, atOrigin: false);
        SpawnStock.KeepShots(archer.ProjectileTemplate!);
        gm.LevelStarted = true;
        var spot = gm.CurrentStage!.EnemySpot!.position;

        EnemyArcher Wake(float x)
        {
            var foe = SpawnStock.Wake(SpawnStock.Take(template)!).GetComponent<EnemyArcher>()!;
            foe.HandleSpawn(spot + new Vector3(x, 0, 0), SpawnArea.Right);
            return foe;
        }

        Wake(2f);
        h.RunFrames(10);
        int bows = SpawnStock.Waiting(bow);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var woken = Wake(6f);
        long wake = GC.GetAllocatedBytesForCurrentThread() - before;

        // 936 bytes now; 9872 when its bow was built as it woke.
        Assert.True(wake <= WakeBytes, $"waking allocated {wake} bytes");
        Assert.Equal(bows - 1, SpawnStock.Waiting(bow));
        var held = woken.Weapon!;
        Assert.True(held.gameObject.activeInHierarchy);
        Assert.Same(woken.CurrentSkin!.WeaponSlot, held.transform.parent);
        Assert.Same(held.Tip ?? held.transform, woken.ProjectileSpawnPoint);
        // It shoots as a fresh one would.
        h.RunSeconds(3f);
        Assert.True(woken.ArrowsLoosed > 0, "the woken archer shoots");
    }
}
