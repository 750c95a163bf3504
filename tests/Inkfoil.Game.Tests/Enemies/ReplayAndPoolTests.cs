/*
 * Covers three separate pieces: the replay of recorded attack paths, the object pool, and the
 * figure shown with a duel offer. The replay tests build a follower under a rig, run one frame so
 * it prepares its path, and then start, pause or kill it while watching its local position. The
 * pool tests create their pools directly and inspect the copies by identity, activity and
 * placement. The duel test sets the offered hat and weapon in static fields before raising the
 * offer.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

public class AttackReplayTests
{
    /// <summary>
    /// Shared by the tests and used as the expected values, so a follower must adjust a path of its
    /// own and leave this recording as it is.
    /// </summary>
    private static readonly RecordedAttackData Arc = new()
    {
        name = "arc",
        TimeToComplete = 1f,
        Positions = new[] { new Vector3(0.5f, 0.8f, -0.2f), new Vector3(0f, 1.2f, -0.2f), new Vector3(-0.6f, 0.8f, -0.3f) },
    };

    /// <summary>A rig turned by <paramref name="yaw"/> with a follower under it, started on the first frame.</summary>
    private static FollowRecordedAttack MakeFollower(RecordedAttackData data, float overrideTime = 0f, float yaw = 0f)
    {
        var rig = new GameObject("Rig");
        rig.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var go = new GameObject("Follower");
        go.transform.SetParent(rig.transform, false);
        var f = go.AddComponent<FollowRecordedAttack>();
        // No frame runs in here. Callers run one themselves before reading Time or Positions, and
        // may still move the follower first.
        f.Setup(data, overrideTime);
        return f;
    }

    /// <summary>
    /// Only a positive override counts: 0 and -2 keep the recorded 1 s. An override of 0.8 becomes
    /// the duration and raises each point by 0.5, so a Y of 0.8 turns into 1.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0f)]
    [InlineData(-2f, 1f, false, 0f)]
    [InlineData(0.8f, 0.8f, true, 0.5f)]
    public void AnOverride_ReplacesTheDuration_AndLiftsThePath(float overrideTime, float time, bool overrided, float lift)
    {
        using var h = GameHarness.BootToMenu();
        var f = MakeFollower(Arc, overrideTime);
        h.RunFrame();
        Assert.Equal(time, f.Time);
        Assert.Equal(overrided, f.Overrided);
        for (int i = 0; i < Arc.Positions.Length; i++)
        {
            Assert.Equal(Arc.Positions[i].X, f.Positions[i].X);
            Assert.Equal(Arc.Positions[i].Y + lift, f.Positions[i].Y, 5);
            Assert.Equal(Arc.Positions[i].Z, f.Positions[i].Z);
        }
    }

    /// <summary>
    /// The switch lies exactly at 180: a yaw of 179 keeps each recorded Z, while 180 and above
    /// replace them all with -0.376.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(179f, false)]
    [InlineData(180f, true)]
    [InlineData(270f, true)]
    public void ARigTurned180OrMore_PlaysEveryPointInTheFixedPlane(float yaw, bool fixedPlane)
    {
        using var h = GameHarness.BootToMenu();
        var f = MakeFollower(Arc, 0f, yaw);
        h.RunFrame();
        for (int i = 0; i < Arc.Positions.Length; i++)
            Assert.Equal(fixedPlane ? -0.376f : Arc.Positions[i].Z, f.Positions[i].Z);
    }

    [Fact]
    public void TheFollower_StartsAtTheRecordedPoint_AndEndsEachPassAtTheLast()
    {
        using var h = GameHarness.BootToMenu();
        var f = MakeFollower(Arc);
        h.RunFrame();
        f.StartAttacking();
        h.RunFrame();
        var first = f.FollowTween;
        Assert.NotNull(first);
        // One pass is 1 s; just before its end the follower is close to the last point.
        h.RunSeconds(0.95f);
        Assert.True(Vector3.Distance(f.transform.localPosition, Arc.Positions[^1]) < 0.15f);
        h.RunSeconds(0.2f);
        // The next pass has begun afresh (its handle may be the last pass's, run again).
        Assert.True(f.FollowTween!.IsPlaying());
        // About 1.17 s have passed since the start, so the second pass should be roughly 0.17 s
        // old; a tween that had simply run on would show more than 1 s.
        Assert.InRange(f.FollowTween.Elapsed(), 0f, 0.2f);
    }

    [Fact]
    public void ASecondStart_DoesNothing_NorDoesOneAfterKill()
    {
        using var h = GameHarness.BootToMenu();
        var f = MakeFollower(Arc);
        h.RunFrame();
        f.StartAttacking();
        // Kept as evidence: a restart would put a different routine in FollowRoutine.
        var routine = f.FollowRoutine;
        f.StartAttacking();
        Assert.Same(routine, f.FollowRoutine);
        h.RunSeconds(0.3f);

        f.Kill();
        // Kill stops the routine and clears the tween but leaves IsActive true and the old handle
        // in place, and a later StartAttacking has no effect.
        Assert.True(f.IsActive);
        Assert.Same(routine, f.FollowRoutine);
        Assert.False(routine!.IsRunning);
        var at = f.transform.localPosition;
        f.StartAttacking();
        h.RunSeconds(0.5f);
        Assert.Equal(at, f.transform.localPosition);
        Assert.Null(f.FollowTween);
    }

    [Fact]
    public void AParryPause_IsNotExtendedByASecondParry()
    {
        using var h = GameHarness.BootToMenu();
        // Slowed to 3 s so that the whole test, just under one second, fits in the first pass and
        // no movement comes from a new pass beginning.
        var f = MakeFollower(new RecordedAttackData { name = "slow", TimeToComplete = 3f, Positions = Arc.Positions });
        h.RunFrame();
        f.StartAttacking();
        h.RunSeconds(0.3f);

        f.Disable(0.35f);
        Assert.True(f.InDelay);
        var held = f.transform.localPosition;
        h.RunSeconds(0.2f);
        f.Disable(0.35f);              // would end at 0.55 s if it restarted the pause
        Assert.Equal(held, f.transform.localPosition);
        h.RunSeconds(0.2f);            // 0.4 s after the first parry
        Assert.False(f.InDelay);
        Assert.NotEqual(held, f.transform.localPosition);

        // A later parry gets its full pause: nothing left over from the ignored one cuts it short.
        f.Disable(0.35f);
        var heldAgain = f.transform.localPosition;
        h.RunSeconds(0.25f);
        // Had the ignored parry left a timer behind, it would have ended this pause 0.15 s in, at
        // 0.55 s after the first parry. The check comes at 0.25 s, past that moment and still
        // inside the full 0.35 s.
        Assert.True(f.InDelay);
        Assert.Equal(heldAgain, f.transform.localPosition);
    }

    [Fact]
    public void AOnePointPath_MovesThereAndStays()
    {
        using var h = GameHarness.BootToMenu();
        var point = new Vector3(0.3f, 1f, -0.376f);
        var f = MakeFollower(new RecordedAttackData { name = "poke", TimeToComplete = 0.25f, Positions = new[] { point } });
        // Moved away from the point beforehand, so being there later proves that the follower was
        // placed.
        f.transform.localPosition = new Vector3(-1f, 0f, 0f);
        h.RunFrame();
        f.StartAttacking();
        // Sixty frames cover four passes of 0.25 s. The exact match from the first frame on means
        // the follower is put on the point at once, not eased toward it.
        for (int i = 0; i < 60; i++)
        {
            h.RunFrame();
            Assert.Equal(point, f.transform.localPosition);
        }
        Assert.True(f.FollowRoutine!.IsRunning);
    }

    [Fact]
    public void TheEnemysDeath_StopsTheFollowerWhereItIs()
    {
        using var fx = new EnemyFixture();
        var e = fx.SpawnStarted(EnemyTemplates.Melee);
        fx.Gm.StartSection();
        fx.Harness.RunSeconds(0.4f);
        // Two positions one frame apart show that the follower is moving; otherwise standing still
        // after the death would prove nothing.
        var moving = e.Follower!.transform.localPosition;
        fx.Harness.RunFrame();
        Assert.NotEqual(moving, e.Follower.transform.localPosition);

        e.TakeDamage(10_000);
        // Read right after the killing blow with no frame between, so the follower must already be
        // stopped when TakeDamage returns.
        var at = e.Follower.transform.localPosition;
        fx.Harness.RunSeconds(2f);
        Assert.Equal(at, e.Follower.transform.localPosition);
    }
}

public class ObjectPoolTests
{
    /// <summary>
    /// Counts Start calls, which tells a first activation from a later reuse.
    /// </summary>
    private sealed class Marker : MonoBehaviour
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    /// <summary>
    /// The root sits at Z 5 instead of the origin, so a copy whose local placement was reset would
    /// be noticed.
    /// </summary>
    private static readonly Prefab Spark = new("Spark", root =>
    {
        root.AddComponent<Marker>();
        var child = new GameObject("Glow");
        child.transform.SetParent(root.transform, false);
        root.transform.localPosition = new Vector3(0, 0, 5);
    });

    private static ObjectPooler MakePooler(params Pool[] pools)
    {
        var go = new GameObject("Pooler");
        var pooler = go.AddComponent<ObjectPooler>();
        pooler.pools = pools;
        // Called directly once the pools are assigned, so poolDictionary can be read without
        // running a frame.
        pooler.CreatePools();
        return pooler;
    }

    [Fact]
    public void AnUnknownTag_ReturnsNone_AndChangesNothing()
    {
        using var h = GameHarness.BootToMenu();
        var pooler = MakePooler(new Pool { tag = "Spark", template = Spark, size = 2 });
        // A snapshot compared in order: a failed lookup that still rotated the pool would be
        // caught, not just one that lost a copy.
        var before = pooler.poolDictionary["Spark"].ToArray();
        Assert.Null(pooler.SpawnFromPool("Nope", Vector3.One, Quaternion.Identity));
        Assert.Equal(before, pooler.poolDictionary["Spark"].ToArray());
        Assert.All(before, go => Assert.False(go.activeSelf));
    }

    [Fact]
    public void APoolOfThree_SpawnedFourTimes_ReusesTheFirst_Moved()
    {
        using var h = GameHarness.BootToMenu();
        var pooler = MakePooler(new Pool { tag = "Spark", template = Spark, size = 3 });
        var spawned = new List<GameObject>();
        // Spawns 0, 1 and 2 use up the three copies. Spawn 3 takes the first one back although it
        // is still active, and moves it to (3, 6, 0).
        for (int i = 0; i < 4; i++)
            spawned.Add(pooler.SpawnFromPool("Spark", new Vector3(i, 2 * i, 0), Quaternion.Identity)!);

        Assert.Equal(3, spawned.Take(3).Distinct().Count());
        Assert.Same(spawned[0], spawned[3]);
        Assert.True(spawned[3].activeSelf);
        Assert.Equal(new Vector3(3, 6, 0), spawned[3].transform.position);
    }

    [Fact]
    public void Copies_AreMadeInactive_UnderTheirParent_KeepingTheirLocalPlacement()
    {
        using var h = GameHarness.BootToMenu();
        var holder = new GameObject("Holder").transform;
        holder.position = new Vector3(10, 0, 0);
        var pooler = MakePooler(
            new Pool { tag = "Spark", template = Spark, size = 2 },
            new Pool { tag = "Held", template = Spark, size = 1, parent = holder });

        Assert.All(pooler.poolDictionary["Spark"], go =>
        {
            Assert.False(go.activeSelf);
            // Without a parent of its own, a pool puts its copies under the pooler. The held copy
            // goes under the holder at X 10, so its local Z of 5 gives (10, 0, 5) in the world.
            Assert.Same(pooler.transform, go.transform.parent);
            Assert.Equal(new Vector3(0, 0, 5), go.transform.localPosition);
        });
        var held = pooler.poolDictionary["Held"].Single();
        Assert.Same(holder, held.transform.parent);
        Assert.Equal(new Vector3(10, 0, 5), held.transform.position);
    }

    [Fact]
    public void APooledObject_StartsOnItsFirstActivationOnly()
    {
        using var h = GameHarness.BootToMenu();
        var pooler = MakePooler(new Pool { tag = "Spark", template = Spark, size = 1 });
        var go = pooler.SpawnFromPool("Spark", Vector3.Zero, Quaternion.Identity)!;
        h.RunFrame();
        // Hidden and spawned again, so the single copy goes through a second activation; Start
        // must not run for it.
        go.SetActive(false);
        pooler.SpawnFromPool("Spark", Vector3.One, Quaternion.Identity);
        h.RunFrame();
        Assert.Equal(1, go.GetComponent<Marker>()!.Starts);
    }

    [Fact]
    public void ADuplicateTag_IsReported_AndTheFirstPoolKept()
    {
        using var h = GameHarness.BootToMenu();
        var pooler = MakePooler(
            new Pool { tag = "Spark", template = Spark, size = 2 },
            new Pool { tag = "Spark", template = Spark, size = 5 });
        // The second entry is neither merged nor swapped in: the count stays 2, not 7 or 5.
        Assert.Equal(2, pooler.poolDictionary["Spark"].Count);
        Assert.Contains(Debug.Recent, m => m.Message.Contains("used twice"));
    }

    [Fact]
    public void SpawningAShowingObject_AllocatesNothing()
    {
        using var h = GameHarness.BootToMenu();
        var pooler = MakePooler(new Pool { tag = "Spark", template = Spark, size = 4 });
        // Shows all four copies before measuring, so the cost of activating them falls outside the
        // count. The 200 spawns that follow go round the pool fifty times.
        for (int i = 0; i < 4; i++) pooler.SpawnFromPool("Spark", Vector3.Zero, Quaternion.Identity);
        var pos = new Vector3(1, 2, 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) pooler.SpawnFromPool("Spark", pos, Quaternion.Identity);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class TauntCharacterTests
{
    [Fact]
    public void ADuelOffer_ShowsTheFigure_WithTheOfferedHatAndWeapon_OverTheInterface()
    {
        using var f = new EnemyFixture();
        var figure = new GameObject("TauntFigure");
        var head = new GameObject("Head").transform;
        head.SetParent(figure.transform, false);
        var slot = new GameObject("Slot").transform;
        slot.SetParent(figure.transform, false);
        var holder = new GameObject("Taunt");
        holder.transform.SetParent(figure.transform, false);
        var taunt = holder.AddComponent<TauntCharacter>();
        taunt.Head = head;
        taunt.WeaponSlot = slot;
        // Adding the component hides the whole figure, its own parent included. The offer must
        // therefore still reach it while it is inactive.
        Assert.False(figure.activeSelf);

        // Set before the offer is raised, because the figure is dressed during that call. The
        // weapon number is an index into WeaponDb.Entries.
        GameManager.PvpHat = 2;
        GameManager.PvpWeapon = 1;
        f.Gm.RaiseOfferDuel();

        Assert.True(figure.activeSelf);
        Assert.Same(head, taunt.Hat!.transform.parent);
        Assert.Same(slot, taunt.Weapon!.transform.parent);
        Assert.Equal(GameContent.Current.WeaponDb.Entries[1].Type, taunt.Weapon.GetComponent<WeaponData>()!.Type);
        Assert.Equal(RenderLayers.UI, taunt.Hat.layer);
        // Inactive children are included, so no part of the weapon may be left on another layer.
        Assert.All(taunt.Weapon.GetComponentsInChildren<Transform>(true), t => Assert.Equal(RenderLayers.UI, t.gameObject.layer));

        var oldWeapon = taunt.Weapon;
        GameManager.PvpWeapon = 0;
        f.Gm.RaiseOfferDuel();
        // Gives the removal of the previous weapon a frame to take effect before it is checked.
        f.Harness.RunFrame();
        Assert.False(oldWeapon.IsAlive);
        Assert.Equal(GameContent.Current.WeaponDb.Entries[0].Type, taunt.Weapon.GetComponent<WeaponData>()!.Type);
    }
}
