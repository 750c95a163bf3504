/*
 * Checks enemy behaviour through EnemyFixture, from shared health, damage and framing rules to
 * melee arms and movement, the duel opponent and the registered templates. A typical test sets the
 * chapter, mode or player stats, spawns an enemy from a build, runs frames and reads the result.
 * Order matters, because some values are fixed at spawn, others on the first frame and others at
 * the moment of a hit. Tests that need the enemy to attack or walk also start the section, since
 * it stays idle before that.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

public class EnemyBaseTests
{
    /// <summary>
    /// The rows fit a quarter more health per chapter index: 100 * 1.5 = 150 at chapter 2 and 60 *
    /// 2 = 120 at chapter 4.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(2, 100, 150)]
    [InlineData(1, 50, 62)]     // 62.5 goes to the even neighbour
    [InlineData(4, 60, 120)]
    public void Health_ScalesWithTheChapter_ToTheNearestEven(int chapter, int authored, int expected)
    {
        using var f = new EnemyFixture();
        // Set before the spawn because health is worked out on the enemy's first frame.
        SaveMgr.SaveData.CurrentLevel = chapter;
        var e = f.SpawnStarted(EnemyTemplates.Melee with { Health = authored });
        Assert.Equal(expected, e.MaxHealth);
        Assert.Equal(expected, e.CurrentHealth);
        Assert.Equal(1f, e.HealthPercent);
    }

    [Theory]
    [InlineData(false, 12, 12)]
    [InlineData(true, 12, 36)]
    public void SuperWeapon_TriplesEveryHit(bool super, int hit, int lost)
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee);
        // Switched on after the enemy has started, so the factor has to be read when the hit
        // lands: 12 * 3 = 36.
        GameManager.SuperWeapon = super;
        // Numbers are compared as a difference from this count. A tripled hit still shows a single
        // one.
        int before = EnemyFixture.ActiveDamageNumbers();
        e.TakeDamage(hit);
        Assert.Equal(EnemyTemplates.Melee.Health - lost, e.CurrentHealth);
        Assert.Equal(before + 1, EnemyFixture.ActiveDamageNumbers());
    }

    [Fact]
    public void HitsOnADeadEnemy_DoNothing()
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee);
        int deaths = 0;
        e.OnDeath += () => deaths++;
        e.TakeDamage(e.CurrentHealth);
        Assert.True(e.IsDead);
        Assert.Equal(0, e.CurrentHealth);
        // Counted after the killing blow, so the number that blow showed is already included and
        // only the later hits could raise it.
        int numbers = EnemyFixture.ActiveDamageNumbers();

        e.TakeDamage(30);
        e.TakeDamage(5);

        Assert.Equal(0, e.CurrentHealth);
        Assert.Equal(numbers, EnemyFixture.ActiveDamageNumbers());
        Assert.Equal(1, deaths);
    }

    /// <summary>
    /// The sign of the push follows the side: an enemy at x 4 flies toward +X and one at -4 toward
    /// -X.
    /// </summary>
    [Theory]
    [InlineData(4f, 1)]
    [InlineData(-4f, -1)]
    public void Death_FreesTheBody_AndPushesItAwayFromThePlayer(float x, int side)
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee, x);
        e.TakeDamage(500);

        Assert.True(e.IsDead);
        Assert.False(e.Collider!.enabled);
        // Lifting the constraints lets the body tumble, and the disabled collider keeps it from
        // blocking or being struck.
        Assert.Equal(RigidbodyConstraints.None, e.Rb!.constraints);
        Assert.Equal(side, Math.Sign(e.Rb.velocity.X));
        Assert.True(MathF.Abs(e.Rb.velocity.X) > 5f, $"pushed at {e.Rb.velocity.X} m/s");
    }

    /// <summary>
    /// The limit is inclusive: exactly 7.5 still frames the enemy, 7.6 does not.
    /// </summary>
    [Theory]
    [InlineData(7.4f, true)]
    [InlineData(7.5f, true)]
    [InlineData(7.6f, false)]
    public void AnEnemyJoinsTheFraming_OnlyWithin7AndAHalf(float distance, bool framed)
    {
        using var f = new EnemyFixture();
        // Spawned without a frame, so the first measurement is already made with the player at the
        // distance under test.
        var e = f.Spawn(EnemyTemplates.Melee, 0f);
        // Measured between the roots: put the player exactly that far away in the enemy's plane.
        f.Player.transform.position = e.transform.position - new Vector3(distance, 0, 0);
        f.Harness.RunFrame();
        Assert.Equal(framed, e.AddedToCamera);
        Assert.Equal(distance, e.DistFromPlayer, 3);
    }

    [Fact]
    public void DuringATransition_NothingIsMeasuredOrFramed()
    {
        using var f = new EnemyFixture();
        // Set before the spawn so that no frame runs outside the transition. The distance
        // therefore keeps its starting value of 0.
        f.Gm.InTransition = true;
        var e = f.Spawn(EnemyTemplates.Melee, 1f);
        f.Harness.RunFrames(3);
        Assert.False(e.AddedToCamera);
        Assert.Equal(0f, e.DistFromPlayer);
    }

    [Fact]
    public void AHit_FlashesTheBodyWhite_ForAShortMoment()
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee);
        // The material is fetched before the hit, and the same object is read throughout to follow
        // the flash.
        var mat = e.Renderer!.sharedMaterial!;
        Assert.Equal(EnemyTemplates.Coral, mat.GetColor(Material.BaseColor));

        e.TakeDamage(5);
        Assert.True(mat.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(Color.white, mat.GetColor(Material.EmissionColor));
        // Still white after 0.1 s and black after 0.2 s, so the flash has to end between those two
        // moments.
        f.Harness.RunSeconds(0.1f);
        Assert.Equal(Color.white, mat.GetColor(Material.EmissionColor));
        f.Harness.RunSeconds(0.1f);
        Assert.Equal(Color.black, mat.GetColor(Material.EmissionColor));
    }
}

public class MeleeEnemyTests
{
    /// <summary>
    /// The rows fit five percent per chapter index: 10 * 1.2 = 12 at chapter 4 and 20 * 1.1 = 22 at
    /// chapter 2.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(4, 10, 12)]
    [InlineData(2, 20, 22)]
    public void MeleeDamage_ScalesWithTheChapter(int chapter, int authored, int expected)
    {
        using var f = new EnemyFixture();
        SaveMgr.SaveData.CurrentLevel = chapter;
        // No frame is run, so damage must be settled during the spawn and already copied to the
        // hit detector, which is what strikes the player.
        var e = f.Spawn(EnemyTemplates.Melee with { Damage = authored });
        Assert.Equal(expected, e.Damage);
        Assert.Equal(expected, e.HitDetector!.Damage);
    }

    /// <summary>
    /// The two factors multiply: 14 * 2 = 28 for a disarmed enemy, and 28 * 3 = 84 with the super
    /// weapon. Health is raised to 200 so that the larger loss does not kill it.
    /// </summary>
    [Theory]
    [InlineData(false, 28)]
    [InlineData(true, 84)]
    public void ADisarmedEnemy_TakesDoubleDamage(bool super, int lost)
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee with { Health = 200 });
        e.Disarm();
        GameManager.SuperWeapon = super;
        e.TakeDamage(14);
        Assert.Equal(200 - lost, e.CurrentHealth);
    }

    [Fact]
    public void Dressing_PutsTheTipOnTheWeapon_AndTheArmReachesForTheFollower()
    {
        using var f = new EnemyFixture();
        var e = f.Spawn(EnemyTemplates.Melee);
        var skin = e.Skin!;
        var tip = e.HitDetector!.transform;
        var weapon = e.CreatedWeapon!;

        Assert.Same(e.Mesh!.transform, skin.transform.parent);
        Assert.Same(skin.WeaponSlot, weapon.transform.parent);
        // The enemy's own tip object is moved under the weapon's anchor with no offset, so the hit
        // sphere and trail follow the blade's end.
        Assert.Same(weapon.Tip, tip.parent);
        Assert.Equal(Vector3.Zero, tip.localPosition);
        Assert.Equal("Tip", tip.gameObject.name);
        Assert.Equal(0.5f, tip.GetComponent<SphereCollider>()!.radius);
        Assert.Equal(0.2f, tip.GetComponent<TrailRenderer>()!.startWidth);
        var solver = tip.GetComponent<FabrikSolver>()!;
        // The solver bends shoulder, elbow and hand so that the tip, its last bone, reaches for
        // the follower. Moving the follower is therefore what swings the weapon.
        Assert.Equal(skin.IKBones.Append(tip).ToArray(), solver.Bones.ToArray());
        Assert.Same(e.Follower!.transform, solver.Target);
        Assert.Same(skin.Pelvis, e.FixedJoint!.connectedBody);
        Assert.Same(skin.LegBones, e.EnemyMovement!.Legs);
        Assert.Same(e, e.EnemyMovement.EnemyController);
        Assert.Same(skin.MeshRenderer, e.Renderer);
        Assert.Equal("Enemy", e.gameObject.tag);
        Assert.Equal(new Vector3(e.Scale), e.transform.localScale);
    }

    /// <summary>
    /// The rows fit 1 + level / 3: level 1 gives 4/3 and level 3 gives 2. The level is set before
    /// the spawn, since the head is already scaled when Spawn returns.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 2f)]
    [InlineData(1, 4f / 3f)]
    public void ThePlayersBigHead_EnlargesTheEnemysHead(int bigHead, float scale)
    {
        using var f = new EnemyFixture();
        f.Player.BigHead = bigHead;
        var e = f.Spawn(EnemyTemplates.Melee);
        Assert.Equal(scale, e.Skin!.Head!.localScale.X, 4);
    }

    [Fact]
    public void AnUnarmedEnemy_HasNoTip_AndStandsStill()
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Unarmed);
        // Starting the section would set an armed enemy moving, so staying still here comes from
        // being unarmed and not from waiting.
        f.Gm.StartSection();
        f.Harness.RunFrames(5);
        Assert.False(e.HitDetector!.gameObject.activeSelf);
        Assert.False(e.EnemyMovement!.enabled);
        Assert.Null(e.CreatedWeapon);
        Assert.False(e.Follower!.IsActive);
    }

    [Fact]
    public void Disarm_DropsTheWeaponAsALooseBody_Once()
    {
        using var f = new EnemyFixture();
        // High above any stage, so the drop is free fall.
        var e = f.SpawnStarted(EnemyTemplates.Melee, 4f, SpawnArea.Starting, 30f);
        var weapon = e.CreatedWeapon!;
        e.Disarm();

        Assert.True(e.Disarmed);
        Assert.False(e.HitDetector!.gameObject.activeSelf);
        // Without a parent the weapon no longer follows the hand, and gravity can take it.
        Assert.Null(weapon.transform.parent);
        var rb = weapon.GetComponent<Rigidbody>()!;
        Assert.False(rb.isKinematic);
        Assert.True(rb.useGravity);
        Assert.True(weapon.Collider!.enabled);

        float y = weapon.transform.position.Y;
        f.Harness.RunSeconds(0.3f);
        Assert.True(weapon.transform.position.Y < y, "the dropped weapon falls");

        // The collider is switched off by hand as a marker. A second drop that did its work again
        // would turn it back on.
        weapon.Collider.enabled = false;
        e.DropWeapon();
        Assert.False(weapon.Collider.enabled);
    }

    [Fact]
    public void Death_StopsArmLegsAndTip_DropsTheWeapon_AndTheFollowerStops()
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee);
        // The follower must be running before the kill, otherwise finding it stopped afterwards
        // would prove nothing.
        f.Gm.StartSection();
        f.Harness.RunSeconds(0.5f);
        Assert.True(e.Follower!.IsActive);

        e.TakeDamage(1000);
        var solver = e.HitDetector!.GetComponent<FabrikSolver>()!;
        Assert.False(solver.enabled);
        Assert.False(e.HitDetector.gameObject.activeSelf);
        Assert.False(e.EnemyMovement!.enabled);
        Assert.True(e.Disarmed);
        Assert.Null(e.CreatedWeapon!.transform.parent);

        // The position is noted after death and compared a second later, so a tween still running
        // would show up as movement.
        var at = e.Follower.transform.localPosition;
        f.Harness.RunSeconds(1f);
        Assert.Equal(at, e.Follower.transform.localPosition);
        Assert.Null(e.Follower.FollowTween);
    }

    /// <summary>
    /// Only a left spawn is turned by 180 degrees. Its swing keeps the number of recorded points
    /// but has their Z replaced with one fixed value, while the other areas play the recorded Z
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(SpawnArea.Starting, 0f)]
    [InlineData(SpawnArea.Right, 0f)]
    [InlineData(SpawnArea.Left, 180f)]
    public void ALeftSpawn_FacesTheOtherWay_AndSwingsInTheFixedPlane(SpawnArea area, float yaw)
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee, 4f, area);
        Assert.Equal(yaw, e.transform.eulerAngles.Y, 2);
        Assert.Equal(EnemyController.SpawnDepth, e.transform.position.Z, 4);
        Assert.Equal(4f, e.transform.position.X, 4);
        var recorded = e.Attack!.Positions;
        var played = e.Follower!.Positions;
        Assert.Equal(recorded.Length, played.Length);
        for (int i = 0; i < played.Length; i++)
            Assert.Equal(area == SpawnArea.Left ? FollowRecordedAttack.TurnedPlaneZ : recorded[i].Z, played[i].Z);
    }

    [Theory]
    [InlineData(-8f, -1f)]  // far: walks toward the player
    [InlineData(8f, 1f)]
    public void FarFromThePlayer_TheEnemyWalksTowardIt(float playerX, float dirX)
    {
        using var f = new EnemyFixture();
        var e = f.Spawn(EnemyTemplates.Melee, 0f);
        // The player is put at the enemy's own depth, so the direction is purely along X: -1 for a
        // player at -8 and 1 for one at 8.
        f.Player.transform.position = new Vector3(playerX, 0, EnemyController.SpawnDepth);
        f.Gm.StartSection();
        f.Harness.RunFrame();
        Assert.Equal(dirX, e.Dir.X, 3);
        Assert.Equal(0f, e.Dir.Y);
        Assert.Equal(0f, e.Dir.Z);
    }

    [Fact]
    public void Close_TheBodyDriftsAfterItsOwnTip_AndNothingMovesBeforeTheSection()
    {
        using var f = new EnemyFixture();
        var e = f.Spawn(EnemyTemplates.Melee, 0f);
        // Three units is near enough that the enemy no longer simply walks at the player. The
        // first frame runs before the section starts and must leave the direction at zero.
        f.Player.transform.position = new Vector3(-3f, 0, EnemyController.SpawnDepth);
        f.Harness.RunFrame();
        Assert.Equal(Vector3.Zero, e.Dir);

        f.Gm.StartSection();
        f.Harness.RunFrame();
        var toTip = e.HitDetector!.transform.position.X - e.transform.position.X;
        // Only the sign and the limit of 1 are checked, because the drift depends on where the
        // swing has carried the tip.
        Assert.Equal(MathF.Sign(toTip), MathF.Sign(e.Dir.X));
        Assert.True(MathF.Abs(e.Dir.X) <= 1f);
    }

    [Fact]
    public void AnEnemySpawnedAfterTheStart_AttacksAtOnce_FromItsFirstRecordedPoint()
    {
        using var f = new EnemyFixture();
        // The section is already running when the enemy arrives, so the spawn itself must activate
        // the follower. The tween needs one more frame.
        f.Gm.StartSection();
        var e = f.Spawn(EnemyTemplates.Melee);
        Assert.True(e.Follower!.IsActive);
        f.Harness.RunFrame();
        Assert.NotNull(e.Follower.FollowTween);
        Assert.True(e.Follower.FollowTween!.IsPlaying());
    }
}

public class DuelOpponentTests
{
    [Fact]
    public void TheDuelOpponent_TakesTheOffer_AndStatsRelativeToThePlayer()
    {
        using var f = new EnemyFixture();
        // The offer and the player's stats are set before the spawn because the opponent is built
        // from them.
        GameManager.PvpMode = true;
        GameManager.PvpWeapon = 2;
        GameManager.PvpReward = 345;
        GameManager.PvpHat = 1;
        f.Player.MaxHealth = 100;
        f.Player.BaseDamage = 12;

        // The build's own gold of 7 differs from the offer, so reading 345 below shows that the
        // reward replaced it.
        var e = f.SpawnStarted(EnemyTemplates.Duelist with { Gold = 7 });

        var weapons = GameContent.Current.WeaponDb;
        Assert.Equal(weapons.Entries[2].Type, e.CreatedWeapon!.Type);
        Assert.Equal(345, e.GoldDrop);
        Assert.Contains(e.Attack, GameContent.Current.AttackDb.Data);
        // The range is 0.75 to 2 times the player's maximum health of 100. A range is used because
        // the exact share is not fixed.
        Assert.InRange(e.MaxHealth, 75, 200);
        Assert.Equal(e.MaxHealth, e.CurrentHealth);
        // 0.25..0.65 of 12 is 3..8, raised to the floor of 10.
        Assert.Equal(10, e.Damage);
        Assert.Equal(10, e.HitDetector!.Damage);
        Assert.NotNull(e.Hat);
        Assert.Same(e.Skin!.Head, e.Hat!.transform.parent);
        Assert.Equal(GameContent.Current.CosmeticDb.Entries[1].Type, e.Hat.GetComponent<HatData>()!.Type);
    }

    [Fact]
    public void AStrongPlayer_GivesTheOpponentDamageAboveTheFloor()
    {
        using var f = new EnemyFixture();
        GameManager.PvpMode = true;
        f.Player.MaxHealth = 400;
        // A base damage of 100 puts the whole span of 25 to 65 above the floor of 10, so the
        // scaling shows. Health spans 300 to 800 for a player with 400.
        f.Player.BaseDamage = 100;
        var e = f.SpawnStarted(EnemyTemplates.Duelist);
        Assert.InRange(e.Damage, 25, 65);
        Assert.InRange(e.MaxHealth, 300, 800);
    }
}

public class EnemyTemplateTests
{
    /// <summary>
    /// Gives one test case per build name, so a broken template is reported by its own name.
    /// </summary>
    public static TheoryData<string> Names => new(EnemyTemplates.All.Select(b => b.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryTemplate_IsRegistered_WithTheEnemyRig(string name)
    {
        using var f = new EnemyFixture();
        var prefab = TemplateRegistry.Default.Get(name);
        Assert.NotNull(prefab);
        var root = prefab!.Prototype;

        Assert.Equal("Enemy", root.tag);
        Assert.NotNull(root.GetComponent<Rigidbody>());
        Assert.NotNull(root.GetComponent<CapsuleCollider>());
        Assert.NotNull(root.GetComponent<EnemyMovement>());
        // The joint to the skin is made with the skin, so the body is not pinned to the world before it.
        Assert.Null(root.GetComponent<FixedJoint>());
        var e = root.GetComponent<EnemyStandard>()!;
        Assert.NotNull(e.Mesh);
        Assert.Same(root.transform, e.Mesh!.transform.parent);
        var tip = e.HitDetector!.gameObject;
        Assert.Equal("Tip", tip.name);
        Assert.NotNull(tip.GetComponent<SphereCollider>());
        Assert.NotNull(tip.GetComponent<TrailRenderer>());
        // The arm's target is wired in the template already. The follower hangs on the root, so it
        // moves with the enemy and not with the arm it leads.
        Assert.Same(e.Follower!.transform, tip.GetComponent<FabrikSolver>()!.Target);
        Assert.Same(root.transform, e.Follower.transform.parent);
        Assert.NotNull(e.SkinData);
        Assert.True(e.MaxHealth > 0 && e.GoldDrop >= 0);
    }

    [Fact]
    public void TheBuilds_ReadAsLightStandardHeavyAndUnarmed()
    {
        var (light, melee, brute, unarmed) = (EnemyTemplates.Light, EnemyTemplates.Melee, EnemyTemplates.Brute, EnemyTemplates.Unarmed);
        // Each comparison chain fixes the order light, standard, heavy. Leg speed runs the other
        // way, so the lighter build is the quicker one.
        Assert.True(light.Health < melee.Health && melee.Health < brute.Health);
        Assert.True(light.Damage < melee.Damage && melee.Damage < brute.Damage);
        Assert.True(light.LegSpeed > melee.LegSpeed && melee.LegSpeed > brute.LegSpeed);
        Assert.True(light.Scale < melee.Scale && melee.Scale < brute.Scale);
        Assert.True(brute.DisarmModifier > melee.DisarmModifier);
        Assert.Equal(WeaponType.None, unarmed.Weapon);
        // An armed build names its attack as text, so a misspelt name would only show up in this
        // lookup. Unarmed builds have no swing to find.
        foreach (var b in EnemyTemplates.All.Where(b => b.Weapon != WeaponType.None))
            Assert.NotNull(EnemyParts.FindAttack(GameContent.Current.AttackDb, b.Attack));
    }

    [Fact]
    public void ThePlayersHitsAndTheDeathPush_MoveTheBodyAtAPlayableSpeed()
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Melee);
        // An impulse changes velocity at once by impulse / mass, so no frame is needed. For a body
        // at rest, 1.5 to 6 units a second from 75 means a mass between 12.5 and 50.
        e.Rb!.AddForce(new Vector3(75f, 0, 0), ForceMode.Impulse);
        // A knockback of a few metres a second reads as a hit without flinging the enemy off the stage.
        Assert.InRange(e.Rb.velocity.X, 1.5f, 6f);
    }
}
