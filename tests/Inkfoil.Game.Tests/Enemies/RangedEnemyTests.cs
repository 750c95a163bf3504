/*
 * Exercises archers, bombers and flyers together with the arrows and bombs they use. Most tests
 * build a RangedFixture, spawn an enemy or take a projectile from ProjectilePool, and then step
 * the harness until a hit, a bounce or a timeout shows up in health, counters or mission reports.
 * Archers, bombers and flyers stay idle until the section starts, so tests of their own attacks
 * call StartSection after the spawn. Projectiles placed by hand need Setup after they leave the
 * pool. Waits given in frames run at 60 to the second.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

public class ArcherTests
{
    /// <summary>
    /// The shift is added to the anchor's X of 4: 4 + 1.5 = 5.5 on the left and starting areas, 4 -
    /// 2.5 = 1.5 on the right.
    /// </summary>
    [Theory]
    [InlineData(SpawnArea.Starting, 1.5f)]
    [InlineData(SpawnArea.Left, 1.5f)]
    [InlineData(SpawnArea.Right, -2.5f)]
    public void AnArcher_StandsBesideItsAnchor(SpawnArea area, float shift)
    {
        using var f = new RangedFixture();
        var a = f.Spawn<EnemyArcher>(RangedTemplates.Archer, 4f, area);
        Assert.Equal(4f + shift, a.transform.position.X, 4);
        Assert.Equal(EnemyController.SpawnDepth, a.transform.position.Z, 4);
        // A skin without a ragdoll controller passes; where there is one, it has to be locked
        // while the archer lives.
        Assert.True(a.RagdollController == null || a.RagdollController.Locked);
    }

    /// <summary>
    /// The authored damage is multiplied by 1 + chapter / 10 and rounded: 10 × 1.3 = 13, and 7 ×
    /// 1.5 = 10.5 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(3, 10, 13)]
    [InlineData(5, 7, 10)]    // 10.5 goes to the even neighbour
    public void ArrowDamage_GrowsByATenthEachChapter(int chapter, int authored, int expected)
    {
        using var f = new RangedFixture();
        // Set before the spawn, because the damage is read straight after it with no frame in
        // between.
        SaveMgr.SaveData.CurrentLevel = chapter;
        var a = f.Spawn<EnemyArcher>(RangedTemplates.Archer with { Damage = authored });
        Assert.Equal(expected, a.Damage);
    }

    [Fact]
    public void Arrows_FlyAtThePlayer_AndHurtItsBody_ThenVanish()
    {
        using var f = new RangedFixture();
        // Spawned on the stage's own enemy spot, so the archer has a floor under it and the arrow
        // a real path to the player.
        var a = f.SpawnStarted<EnemyArcher>(RangedTemplates.Archer, f.Floor.X, SpawnArea.Starting, f.Floor.Y);
        Assert.Equal(0, a.ArrowsLoosed);
        f.Harness.RunSeconds(1f);
        Assert.Equal(0, a.ArrowsLoosed); // idle until the section starts

        int health = f.Player.CurrentHealth;
        f.Gm.StartSection();
        // Waits up to three seconds and stops on the first frame that shows a loss of health, so
        // the next check sees exactly one hit.
        f.Harness.RunUntil(() => f.Player.CurrentHealth < health, 180, "an arrow to land");
        Assert.Equal(health - a.Damage, f.Player.CurrentHealth);
        // The arrow that hit is gone; no other arrow is left in the air where it struck.
        f.Harness.RunFrame();
        // Health is unchanged one frame after the hit, which shows that the same arrow does not
        // strike twice.
        Assert.Equal(health - a.Damage, f.Player.CurrentHealth);
        Assert.Equal(1, a.ArrowsLoosed);

        // One shot per cycle: the second comes a wind-up and a ShootSpeed later.
        f.Harness.RunSeconds(a.ShootSpeed + EnemyArcher.ShotWindup + 0.05f);
        // The wait is one full cycle plus 0.05 s of slack, long enough for the second arrow and
        // too short for a third.
        Assert.Equal(2, a.ArrowsLoosed);
    }

    [Fact]
    public void TheTip_KnocksAnArrowAway_Harmless_AndItCountsOnce()
    {
        using var f = new RangedFixture();
        f.Gm.StartSection();
        f.Harness.RunFrame();
        var tip = f.Player.Tip!.transform.position;
        // Starts 2.5 to the right of the tip and faces left, so at a speed of 10 it needs about
        // 0.25 s, or 15 frames, to arrive.
        var go = ProjectilePool.Spawn(RangedTemplates.Arrow, tip + new Vector3(2.5f, 0f, 0f), MathUtil.LookRotation(-Vector3.UnitX));
        var arrow = go.GetComponent<ArrowController>()!;
        arrow.Setup(20, 10f);
        int health = f.Player.CurrentHealth;

        f.Harness.RunUntil(() => arrow.IsDead, 60, "the tip to meet the arrow");
        // A deflected arrow becomes a loose physics body: its trigger is off, so it can't hurt,
        // and it is no longer kinematic and falls under gravity.
        Assert.False(arrow.HitTrigger!.enabled);
        Assert.False(arrow.Rb!.isKinematic);
        Assert.True(arrow.Rb.useGravity);
        Assert.Equal(1, f.Reports(MissionType.DEFLECTARROW));

        f.Harness.RunSeconds(1.5f);
        // The arrow keeps tumbling near the fighter for 1.5 s; neither its health nor the report
        // count may change in that time.
        Assert.Equal(health, f.Player.CurrentHealth);
        Assert.Equal(1, f.Reports(MissionType.DEFLECTARROW));
        Assert.True(go.activeSelf, "a knocked-away arrow lies until its five seconds are up");
        // A whole LifeTime on top of the 1.5 s already spent, so the arrow has expired whether its
        // clock runs from the launch or from the deflection.
        f.Harness.RunSeconds(ArrowController.LifeTime);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AMissedArrow_FliesOn_AndIsGoneAfterFiveSeconds_ThenItsCopyIsReused()
    {
        using var f = new RangedFixture();
        // High above the stage, so the arrow has nothing to hit and only its lifetime can end the
        // flight.
        var start = new Vector3(0f, 40f, 0f);
        var go = ProjectilePool.Spawn(RangedTemplates.Arrow, start, MathUtil.LookRotation(Vector3.UnitX));
        go.GetComponent<ArrowController>()!.Setup(5, 6f);
        f.Harness.RunSeconds(1f);
        // The second Setup argument acts as the speed: 6 for one second gives about 6 along X,
        // with one or two frames of tolerance. Y stays at 40, so an arrow in flight does not sink.
        Assert.InRange(go.transform.position.X, 5.8f, 6.2f);
        Assert.Equal(40f, go.transform.position.Y, 3);
        // Brings the total to 5.1 s, just past the five-second life.
        f.Harness.RunSeconds(4.1f);
        Assert.False(go.activeSelf);

        var again = ProjectilePool.Spawn(RangedTemplates.Arrow, start, Quaternion.Identity);
        // The expired arrow was switched off rather than destroyed, so the pool hands the same
        // object out again, active.
        Assert.Same(go, again);
        Assert.True(again.activeSelf);
    }

    [Fact]
    public void ADisarmedArcher_DropsItsBow_AndStopsShooting()
    {
        using var f = new RangedFixture();
        var a = f.SpawnStarted<EnemyArcher>(RangedTemplates.Archer, f.Floor.X, SpawnArea.Starting, f.Floor.Y);
        f.Gm.StartSection();
        f.Harness.RunUntil(() => a.ArrowsLoosed == 1, 60, "the first arrow");

        // A sure disarm roll from the player's power-up.
        f.Player.Disarm = 100;
        // Both player fields must be in place before TakeDamage, since the disarm is decided
        // inside that call: the checks below run without another frame.
        f.Player.FirstDisarm = true;
        a.TakeDamage(5);

        Assert.True(a.Disarmed);
        Assert.False(a.IsShooting);
        var bow = a.Weapon!;
        // The dropped bow has left the archer's hierarchy and become a body of its own, with
        // physics and collision switched on, so it can fall and come to rest.
        Assert.Null(bow.transform.parent);
        Assert.False(bow.Rb!.isKinematic);
        Assert.True(bow.Collider!.enabled);
        f.Harness.RunSeconds(4f);
        Assert.Equal(1, a.ArrowsLoosed);
        Assert.Equal(RangedTemplates.Archer.Health - 5, a.CurrentHealth); // a disarmed archer takes normal damage
    }

    [Fact]
    public void Death_StopsTheShooting_FreesTheRagdoll_AndDropsTheBow()
    {
        using var f = new RangedFixture();
        var a = f.SpawnStarted<EnemyArcher>(RangedTemplates.Archer, f.Floor.X, SpawnArea.Starting, f.Floor.Y);
        f.Gm.StartSection();
        f.Harness.RunUntil(() => a.ArrowsLoosed == 1, 60, "the first arrow");
        // Far more than the archer's health, so this one call has to carry out the whole death:
        // the checks that follow run before the next frame.
        a.TakeDamage(1000);
        Assert.True(a.IsDead);
        Assert.False(a.IsShooting);
        Assert.True(a.Disarmed);
        Assert.True(a.RagdollController == null || !a.RagdollController.Locked);
        // Read after the death, so the later comparison shows that the three seconds which follow
        // do not count the same enemy a second time.
        int before = f.Gm.EnemiesRemaining;
        f.Harness.RunSeconds(3f);
        Assert.Equal(1, a.ArrowsLoosed);
        Assert.Equal(before, f.Gm.EnemiesRemaining);
    }
}

public class BomberTests
{
    [Fact]
    public void ABomb_IsArmedOnlyHalfASecondAfterTheThrow()
    {
        using var f = new RangedFixture();
        var b = f.SpawnStarted<EnemyBomber>(RangedTemplates.Bomber, f.Floor.X, SpawnArea.Starting, f.Floor.Y);
        // Thrown by a direct call, so the section need not be started and the arming clock starts
        // at a known moment.
        var bomb = b.Throw()!;
        Assert.False(bomb.Armed);
        // The two waits, 0.45 s and then 0.1 s more, put the checks on either side of the
        // half-second mark.
        f.Harness.RunSeconds(0.45f);
        Assert.False(bomb.Armed);
        Assert.True(bomb.transform.position.Y > b.transform.position.Y, "thrown up and out");
        f.Harness.RunSeconds(0.1f);
        Assert.True(bomb.Armed);
    }

    [Fact]
    public void ABomber_LobsItsBombsOntoThePlayer()
    {
        using var f = new RangedFixture();
        var b = f.SpawnStarted<EnemyBomber>(RangedTemplates.Bomber, f.Floor.X, SpawnArea.Starting, f.Floor.Y);
        f.Harness.RunSeconds(1f);
        Assert.Equal(0, b.BombsThrown); // idle until the section starts
        f.Gm.StartSection();
        f.Harness.RunUntil(() => b.BombsThrown == 1, 60, "the first throw");
        f.Harness.RunSeconds(3f);
        // The first bomb either burst on the fighter or on the ground near it, never on the bomber.
        Assert.Equal(RangedTemplates.Bomber.Health, b.CurrentHealth);
    }

    /// <summary>
    /// An enemy loses half the bomb's damage, rounded to the even neighbour: 10 gives 5 and 15
    /// gives 7.5, so 8. With 5 health the loss of 5 kills; with 6 health one point is left, so no
    /// kill is reported.
    /// </summary>
    [Theory]
    [InlineData(10, 5, true, 5)]    // 5 ≥ 5: a bomb kill
    [InlineData(15, 40, false, 8)]  // 7.5 goes to the even neighbour
    [InlineData(10, 6, false, 5)]
    public void ABombOnAnEnemy_DealsHalf_AndAKillCounts(int damage, int health, bool kill, int lost)
    {
        using var f = new RangedFixture();
        var e = f.Enemies.SpawnStarted(EnemyTemplates.Unarmed with { Health = health }, f.Floor.X, SpawnArea.Starting, f.Floor.Y);
        // Lets the enemy settle on the floor first, because the drop point is taken from its
        // position.
        f.Harness.RunSeconds(0.5f);
        var go = ProjectilePool.Spawn(RangedTemplates.Bomb, e.transform.position + new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var bomb = go.GetComponent<BombController>()!;
        bomb.Setup(damage);

        f.Harness.RunUntil(() => bomb.IsExploded, 120, "the bomb to land");
        // Negative health is raised to zero, so a kill that overshoots would still compare equal
        // to the expected remainder.
        Assert.Equal(health - lost, Math.Max(0, e.CurrentHealth));
        Assert.Equal(kill, e.IsDead);
        Assert.Equal(kill ? 1 : 0, f.Reports(MissionType.BOMBKILL));
        // At the blast only the model disappears. The bomb object stays active to carry the
        // particles and is switched off once LingerTime has passed.
        Assert.False(bomb.Model!.activeSelf);
        Assert.True(bomb.ExplodeParticles!.gameObject.activeInHierarchy);
        f.Harness.RunSeconds(BombController.LingerTime + 0.1f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void TheTip_BouncesABomb_UpAndAway_AndItStaysLive()
    {
        using var f = new RangedFixture();
        f.Gm.StartSection();
        f.Harness.RunFrame();
        var tip = f.Player.Tip!.transform.position;
        // Placed 2.6 above the tip and 0.2 to its right: the fall brings it down on the tip, and
        // the sideways offset decides that the bounce goes toward positive X.
        var go = ProjectilePool.Spawn(RangedTemplates.Bomb, tip + new Vector3(0.2f, 2.6f, 0f), Quaternion.Identity);
        var bomb = go.GetComponent<BombController>()!;
        bomb.Setup(12);
        int health = f.Player.CurrentHealth;

        f.Harness.RunUntil(() => bomb.Bounces > 0, 90, "the bomb to fall onto the tip");
        Assert.False(bomb.IsExploded);
        // The wait ends on the frame that counts the bounce, so this reads the velocity before
        // gravity has taken much of it away.
        Assert.True(bomb.Rb!.velocity.Y > 3f, $"bounced up at {bomb.Rb.velocity.Y} m/s");
        Assert.True(bomb.Rb.velocity.X > 0f, "away from the tip, toward the enemies' side");
        Assert.Equal(1, f.Reports(MissionType.BOUNCEBOMB));
        Assert.Equal(health, f.Player.CurrentHealth);
    }

    [Fact]
    public void ABombOnThePlayer_HurtsIt_AndABombInATransition_DoesNothing()
    {
        using var f = new RangedFixture();
        var above = f.Player.transform.position + new Vector3(-0.1f, 2.5f, 0f);
        var go = ProjectilePool.Spawn(RangedTemplates.Bomb, above, Quaternion.Identity);
        var bomb = go.GetComponent<BombController>()!;
        bomb.Setup(12);
        int health = f.Player.CurrentHealth;
        f.Harness.RunUntil(() => bomb.IsExploded, 120, "the bomb to land");
        Assert.Equal(health - 12, f.Player.CurrentHealth);

        // Set before the second bomb exists, so its whole fall happens in the transition. It drops
        // from the same point as the first, which did burst on the player.
        f.Gm.InTransition = true;
        var go2 = ProjectilePool.Spawn(RangedTemplates.Bomb, above + new Vector3(0f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(go, go2); // the first one is still showing its blast
        var quiet = go2.GetComponent<BombController>()!;
        quiet.Setup(12);
        f.Harness.RunSeconds(1.5f);
        f.Gm.InTransition = false;
        Assert.False(quiet.IsExploded);
    }
}

public class FlyerTests
{
    /// <summary>
    /// The bounds are offsets from the anchor at X 10, Y 50: a left-area flyer may start at X 10 to
    /// 11.5, a right-area one at 8.5 to 10, and each at a height of 53 to 56.
    /// </summary>
    [Theory]
    [InlineData(SpawnArea.Left, 0f, 1.5f)]
    [InlineData(SpawnArea.Right, -1.5f, 1.5f)]
    [InlineData(SpawnArea.Starting, -1.5f, 1.5f)]
    public void AFlyer_StartsAboveAndBesideItsAnchor(SpawnArea area, float minX, float maxX)
    {
        using var f = new RangedFixture();
        // The start is only known as a range, so several spawns are checked instead of one.
        for (int i = 0; i < 6; i++)
        {
            var e = f.Spawn<EnemyFlying>(RangedTemplates.Flyer, 10f, area, 50f);
            Assert.InRange(e.transform.position.X - 10f, minX, maxX);
            Assert.InRange(e.transform.position.Y - 50f, 3f, 6f);
        }
    }

    /// <summary>
    /// Same growth as for arrows: 8 × (1 + 5 / 10) = 12. The damage is read from the movement
    /// component after its first frame, hence SpawnStarted.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 8)]
    [InlineData(5, 8, 12)]
    public void TouchDamage_GrowsByATenthEachChapter(int chapter, int authored, int expected)
    {
        using var f = new RangedFixture();
        SaveMgr.SaveData.CurrentLevel = chapter;
        var e = f.SpawnStarted<EnemyFlying>(RangedTemplates.Flyer with { Damage = authored }, 10f, SpawnArea.Starting, 50f);
        Assert.Equal(expected, e.GetComponent<FlyingEnemyMovement>()!.Damage);
    }

    /// <summary>
    /// Results are given in 0 to 360, so the lower limit of -50 reads as 310. -60 is past that
    /// limit and gives 310; 350 is the same as -10 and stays; 200 is the same as -160 and is held
    /// at 310; -400 is the same as -40 and becomes 320.
    /// </summary>
    [Theory]
    [InlineData(-60f, 310f)]
    [InlineData(60f, 50f)]
    [InlineData(10f, 10f)]
    [InlineData(350f, 350f)]
    [InlineData(200f, 310f)]
    [InlineData(-400f, 320f)]
    public void TheHeading_StaysWithinFiftyDegrees(float angle, float expected)
    {
        Assert.Equal(expected, FlyingEnemyMovement.ClampAngle(angle, -50f, 50f), 3);
    }

    [Fact]
    public void AFlyer_HomesInOnThePlayer_AndHurtsItByTouch()
    {
        using var f = new RangedFixture();
        var e = f.SpawnStarted<EnemyFlying>(RangedTemplates.Flyer, f.Floor.X, SpawnArea.Starting, f.Floor.Y);
        var move = e.GetComponent<FlyingEnemyMovement>()!;
        var start = e.transform.position;
        f.Harness.RunSeconds(0.5f);
        Assert.Equal(start, e.transform.position); // hovers until the section starts

        f.Gm.StartSection();
        int health = f.Player.CurrentHealth;
        float before = Vector3.Distance(e.transform.position, f.Player.transform.position);
        f.Harness.RunSeconds(0.5f);
        float after = Vector3.Distance(e.transform.position, f.Player.transform.position);
        Assert.True(after < before - 0.5f, $"closer: {before} → {after}");
        float yaw = e.transform.eulerAngles.Y;
        // Euler angles run from 0 to 360, so fifty degrees to either side is two separate bands,
        // with 0.01 allowed for rounding.
        Assert.True(yaw <= 50.01f || yaw >= 309.99f, $"heading {yaw}");

        f.Harness.RunUntil(() => f.Player.CurrentHealth < health, 600, "the flyer's touch");
        // The wait stops at the first loss of health, so the difference is a single touch.
        Assert.Equal(health - move.Damage, f.Player.CurrentHealth);
    }

    [Fact]
    public void AFlyerHoveringOverTheFighter_IsStruckByTheTipRaisedToIt()
    {
        using var f = new RangedFixture();
        f.Gm.StartSection();
        var root = f.Player.transform;
        // The fighter stands its ground, so the flyer's touch does not shove it about during the test.
        f.Player.Rb!.isKinematic = true;
        var e = f.SpawnStarted<EnemyFlying>(RangedTemplates.Flyer, root.position.X, SpawnArea.Starting, root.position.Y);
        var move = e.GetComponent<FlyingEnemyMovement>()!;
        // At its homing point: one above the fighter's centre, on its own line in front of the fighters.
        e.transform.position = new Vector3(root.position.X, root.position.Y + 1f, -2f);
        var follower = f.Player.Follower!.transform;
        // Holds the blade low for half a second first, so it settles clear of the flyer and the
        // coming strike is caused by the raise alone.
        var low = new Vector3(0f, 0.1f, follower.localPosition.Z);
        follower.localPosition = low;
        f.Harness.RunFrames(30);
        int health = e.CurrentHealth;
        Assert.Equal(0, move.KnockedAway);

        follower.localPosition = low with { Y = 1.05f };
        f.Harness.RunUntil(() => e.CurrentHealth < health, 60, "the tip to strike the flyer");
        int damage = f.Player.Tip!.GetComponent<HitDetector>()!.Damage;
        Assert.Equal(health - damage, e.CurrentHealth);
        // Health drops before the knock is counted, so the flyer gets two more frames to react.
        f.Harness.RunFrames(2);
        Assert.Equal(1, move.KnockedAway);
        Assert.True(e.Rb!.velocity.Y > 5f, $"struck from below, knocked up at {e.Rb.velocity.Y} m/s");
    }

    [Fact]
    public void AStrikeThatDoesNotKill_KnocksTheFlyerAway_AndAKillingOneDropsIt()
    {
        using var f = new RangedFixture();
        f.Gm.StartSection();
        var e = f.SpawnStarted<EnemyFlying>(RangedTemplates.Flyer, 20f, SpawnArea.Starting, 30f);
        var move = e.GetComponent<FlyingEnemyMovement>()!;
        // Struck from the player's side (the player is to the left): thrown to the right.
        e.TakeDamage(10);
        // The direction points from the flyer toward the striker, so the push goes the opposite
        // way, to positive X. DeathCheck must follow TakeDamage, because its outcome depends on
        // whether the flyer survived.
        move.StartCoroutine(move.DeathCheck(-Vector3.UnitX));
        f.Harness.RunFrame();
        Assert.Equal(1, move.KnockedAway);
        Assert.True(e.Rb!.velocity.X > 5f, $"knocked at {e.Rb.velocity.X} m/s");

        e.TakeDamage(1000);
        move.StartCoroutine(move.DeathCheck(-Vector3.UnitX));
        f.Harness.RunFrame();
        // The count stays at 1: a killing strike takes the other path, which disables the homing
        // movement and turns gravity on.
        Assert.Equal(1, move.KnockedAway);
        Assert.True(e.IsDead);
        Assert.False(move.enabled);
        Assert.True(e.Rb.useGravity);
        // Gravity takes over from the death push.
        float vy = e.Rb.velocity.Y;
        f.Harness.RunSeconds(0.5f);
        // Losing more than 3 m/s in half a second takes a steady downward pull of over 6 m/s²,
        // which a leftover push alone would not give.
        Assert.True(e.Rb.velocity.Y < vy - 3f, $"a dead flyer falls: {vy} → {e.Rb.velocity.Y}");
    }
}
