/*
 * Pins down what a weapon tip does on contact: tips that meet clash, a tip on a body deals damage
 * and pushes, and the colliders involved go numb for a while. Duel sets up a player and an enemy
 * facing each other in a FightFixture, which the test then disposes. Most tests call HandleContact
 * directly with a chosen point, so that the pushes can be computed exactly; one leaves the contact
 * to the physics world. Outcomes are read from the enemy's Taken list, body velocities, collider
 * states, HitCombo and the sound and haptic logs, and time is then advanced to see when colliders
 * return.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Combat;

public class HitDetectorTests
{
    private static readonly Vector3 PlayerAt = new(-1.5f, 0f, 0f);
    private static readonly Vector3 EnemyAt = new(1.5f, 0f, 0f);
    /// <summary>
    /// The tips rest at x = -0.3 and 0.3 with a radius of 0.15, so 0.3 of space separates them and
    /// nothing touches until a test moves them. This point lies midway, at tip height.
    /// </summary>
    private static readonly Vector3 Contact = new(0f, 1.4f, 0f);

    /// <summary>
    /// Hands the fixture to the caller, which must dispose of it. The single frame lets the
    /// detectors settle before any state is read.
    /// </summary>
    private static (FightFixture f, Fighter player, Fighter enemy) Duel(int enemyHealth = 10, bool started = true)
    {
        var f = new FightFixture(started);
        var player = f.MakeFighter("Player", PlayerAt, tipSide: 1f);
        var enemy = f.MakeFighter("Enemy", EnemyAt, tipSide: -1f, enemy: true, health: enemyHealth);
        f.RunFrames(1);
        return (f, player, enemy);
    }

    private static PlayerController GivePlayerStats(FightFixture f, int piercing)
    {
        // The fighter's stats without its behaviour: an inactive holder the game manager points at.
        var holder = new GameObject("PlayerStats");
        holder.SetActive(false);
        var pc = holder.AddComponent<PlayerController>();
        pc.PiercingDamage = piercing;
        f.Gm.PlayerController = pc;
        return pc;
    }

    private static void AssertVector(Vector3 expected, Vector3 actual, int digits = 3)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    /// <summary>
    /// Filtering by clip name keeps other sounds in the log out of the count.
    /// </summary>
    private static int ClashSounds() => AudioSystem.Log.Count(e => e.Clip == GameSounds.Clash.name);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_tip_is_harmless_until_the_section_starts_and_live_at_once_after_it(bool startedBefore, bool liveAtStart)
    {
        var (f, player, enemy) = Duel(started: startedBefore);
        using var _ = f;
        Assert.Equal(liveAtStart, player.TipCollider.enabled);
        Assert.Equal(liveAtStart, enemy.TipCollider.enabled);
        Assert.True(enemy.Hit.IsEnemy);
        Assert.False(player.Hit.IsEnemy);
        Assert.Same(player.TipCollider, player.Hit.Collider);

        // No frame runs after this call, so the tips must be switched on inside it.
        f.Gm.StartSection();
        Assert.True(player.TipCollider.enabled);
        Assert.True(enemy.TipCollider.enabled);
    }

    /// <summary>
    /// Piercing damage counts double. In the last row 2 × 2 = 4 equals the enemy's health, so the
    /// same clash also kills.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, false)]   // no piercing: no damage through the parry
    [InlineData(2, 10, 4, false)]   // piercing 2 deals 4
    [InlineData(2, 4, 4, true)]     // ... and kills: no enemy knockback, no haptic, but the player is still pushed
    public void The_enemy_side_of_a_clash_applies_sound_piercing_pushes_and_haptic(int piercing, int health, int expectedDamage, bool killed)
    {
        var (f, player, enemy) = Duel(health);
        using var _ = f;
        GivePlayerStats(f, piercing);
        Haptics.ClearLog();

        enemy.Hit.HandleContact(player.TipCollider, player.Rb, Contact);

        Assert.Equal(1, ClashSounds());
        Assert.Equal(expectedDamage == 0 ? Array.Empty<int>() : new[] { expectedDamage }, enemy.Enemy!.Taken);
        Assert.Equal(killed, enemy.Enemy.IsDead);
        // Each fighter is pushed along the line from its opponent's root to the contact. For the
        // player that is (-1.5, 1.4, 0), of length 2.052, scaled to 50: about (-36.5, 34.1, 0). A
        // clash adds no extra lift, unlike a body hit.
        AssertVector(Vector3.Normalize(Contact - EnemyAt) * 50f, player.Rb.velocity);
        // The enemy gets the mirrored direction at 75, about (54.8, 51.2, 0), unless the piercing
        // damage killed it.
        AssertVector(killed ? Vector3.Zero : Vector3.Normalize(Contact - PlayerAt) * 75f, enemy.Rb.velocity);
        Assert.Equal(killed ? 0 : 1, Haptics.Count(HapticPattern.LightImpact));
        Assert.False(enemy.TipCollider.enabled);
        Assert.False(player.TipCollider.enabled);
        Assert.Equal(0, f.Gm.HitCombo);
    }

    [Fact]
    public void The_player_side_of_a_clash_only_numbs_both_tips()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        // Piercing is set above zero to show that the player's own report applies none of it;
        // sound, damage and pushes belong to the enemy's report.
        GivePlayerStats(f, 3);

        player.Hit.HandleContact(enemy.TipCollider, enemy.Rb, Contact);

        Assert.Equal(0, ClashSounds());
        Assert.Empty(enemy.Enemy!.Taken);
        Assert.Equal(Vector3.Zero, player.Rb.velocity);
        Assert.Equal(Vector3.Zero, enemy.Rb.velocity);
        Assert.False(player.TipCollider.enabled);
        Assert.False(enemy.TipCollider.enabled);
    }

    [Fact]
    public void A_clash_counts_once_whichever_tip_reports_it_first()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        // The player's report switches the enemy's tip off; the enemy's report of the same contact still clashes.
        player.Hit.HandleContact(enemy.TipCollider, enemy.Rb, Contact);
        enemy.Hit.HandleContact(player.TipCollider, player.Rb, Contact);
        Assert.Equal(1, ClashSounds());
        Assert.NotEqual(Vector3.Zero, enemy.Rb.velocity);

        // A later contact with a numb tip is no clash at all.
        f.RunFrames(3);
        // The same call clashed a moment ago. Now that frames have passed with the tips numb, it
        // has to be ignored.
        enemy.Hit.HandleContact(player.TipCollider, player.Rb, Contact);
        Assert.Equal(1, ClashSounds());
    }

    [Fact]
    public void Tips_meeting_in_the_physics_world_clash_once_and_push_apart()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        player.Rb.velocity = new Vector3(3f, 0f, 0f);
        enemy.Rb.velocity = new Vector3(-3f, 0f, 0f);

        // The tips close the 0.3 gap at a combined speed of 6, which takes about 0.05 s or three
        // frames, so 30 frames leave plenty of room.
        f.Host.RunUntil(() => ClashSounds() > 0, 30, FightFixture.Frame);

        Assert.Equal(1, ClashSounds());
        // The player was moving at +3, so a value below -10 can only come from the push.
        Assert.True(player.Rb.velocity.X < -10f, $"player pushed back, got {player.Rb.velocity}");
        Assert.True(enemy.Rb.velocity.X > 10f, $"enemy pushed back, got {enemy.Rb.velocity}");
        Assert.False(player.TipCollider.enabled);
        Assert.False(enemy.TipCollider.enabled);
    }

    public enum Ignored { OwnBody, EnemyTipOnOtherEnemy, TipColliderOff, TipInactive, StaticWall }

    [Theory]
    [InlineData(Ignored.OwnBody)]
    [InlineData(Ignored.EnemyTipOnOtherEnemy)]
    [InlineData(Ignored.TipColliderOff)]
    [InlineData(Ignored.TipInactive)]
    [InlineData(Ignored.StaticWall)]
    public void Contacts_that_mean_nothing_change_nothing(Ignored kind)
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        var other = f.MakeFighter("Enemy", new Vector3(5f, 0f, 0f), enemy: true);
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        f.RunFrames(1);

        // The starting choice is an enemy tip touching its own body; the cases below replace what
        // differs.
        Collider touched = enemy.Body;
        Rigidbody? body = enemy.Rb;
        var hitter = enemy.Hit;
        switch (kind)
        {
            case Ignored.OwnBody: touched = enemy.Body; body = enemy.Rb; break;
            case Ignored.EnemyTipOnOtherEnemy: touched = other.Body; body = other.Rb; break;
            case Ignored.TipColliderOff: hitter = player.Hit; player.TipCollider.enabled = false; break;
            case Ignored.TipInactive: hitter = player.Hit; player.Hit.gameObject.SetActive(false); break;
            // A static collider has no rigidbody, so the body handed over is null.
            case Ignored.StaticWall: hitter = player.Hit; touched = wall; body = null; break;
        }
        // Read after the switch, because one case turns the tip's collider off: the contact must
        // leave the state as it was, whether on or off.
        bool hitterLive = hitter.Collider!.enabled;

        hitter.HandleContact(touched, body, Contact);

        Assert.Empty(enemy.Enemy!.Taken);
        Assert.Empty(other.Enemy!.Taken);
        Assert.Equal(Vector3.Zero, enemy.Rb.velocity);
        Assert.Equal(Vector3.Zero, other.Rb.velocity);
        Assert.True(touched.enabled);
        Assert.Equal(hitterLive, hitter.Collider.enabled);
        Assert.Equal(0, f.Gm.HitCombo);
    }

    [Fact]
    public void A_body_hit_on_an_enemy_damages_counts_a_combo_pushes_and_numbs_both_for_0_4_s()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        player.Hit.Damage = 7;
        var point = new Vector3(1.2f, 1.2f, 0.3f);

        player.Hit.HandleContact(enemy.Body, enemy.Rb, point);

        Assert.Equal(new[] { 7 }, enemy.Enemy!.Taken);
        Assert.Equal(1, f.Gm.HitCombo);
        var n = Vector3.Normalize(point - PlayerAt);
        // The direction runs from the player's root to the contact, and its Y is raised by 1.75
        // after normalizing. Here (2.7, 1.2, 0.3) has length 2.970, so the velocity is about
        // (68.2, 53.0, 7.6).
        AssertVector(75f * new Vector3(n.X, 1.75f * n.Y, n.Z), enemy.Rb.velocity);
        Assert.False(player.TipCollider.enabled);
        Assert.False(enemy.Body.enabled);

        // A second contact within the numbness does nothing.
        f.RunSeconds(0.3f);
        player.Hit.HandleContact(enemy.Body, enemy.Rb, point);
        Assert.Single(enemy.Enemy.Taken);
        Assert.Equal(1, f.Gm.HitCombo);

        // Now 0.45 s have passed since the hit, just beyond the 0.4 s, so both colliders are back
        // and a new hit counts in full.
        f.RunSeconds(0.15f);
        Assert.True(player.TipCollider.enabled);
        Assert.True(enemy.Body.enabled);
        player.Hit.HandleContact(enemy.Body, enemy.Rb, point);
        Assert.Equal(2, enemy.Enemy.Taken.Count);
        Assert.Equal(2, f.Gm.HitCombo);
    }

    [Fact]
    public void Striking_a_dead_enemy_deals_nothing_but_still_counts_a_combo_and_pushes()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        enemy.Enemy!.IsDead = true;

        player.Hit.HandleContact(enemy.Body, enemy.Rb, Contact);

        Assert.Empty(enemy.Enemy.Taken);
        Assert.Equal(1, f.Gm.HitCombo);
        // The raised Y can only lengthen a push of 75, so its length must clear 70.
        Assert.True(enemy.Rb.velocity.Length() > 70f);
    }

    /// <summary>
    /// The push strength depends on the tag of what was hit: 50 for the player, 75 for other
    /// bodies.
    /// </summary>
    [Theory]
    [InlineData("Player", 50f)]
    [InlineData("Untagged", 75f)]   // a loose object: pushed, never damaged
    public void A_body_hit_pushes_with_lift_by_what_was_hit(string tag, float k)
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        var target = f.MakeFighter(tag, new Vector3(-3f, 0f, 0f), tipSide: -1f);
        f.RunFrames(1);
        var point = new Vector3(-2.8f, 1.6f, -0.2f);

        enemy.Hit.HandleContact(target.Body, target.Rb, point);

        var n = Vector3.Normalize(point - EnemyAt);
        AssertVector(k * new Vector3(n.X, 1.75f * n.Y, n.Z), target.Rb.velocity);
        Assert.False(target.Body.enabled);
        Assert.False(enemy.TipCollider.enabled);
        // The striking tip is the enemy's, so the player's combo does not grow.
        Assert.Equal(0, f.Gm.HitCombo);
    }

    /// <summary>
    /// The waits of 0.45 s and 0.55 s lie on either side of the 0.51 s re-arm time. The last two
    /// rows wait far longer, so there the flags alone hold the tip back.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.45f, false)]   // still inside the re-arm time
    [InlineData(true, false, 0.55f, true)]    // 0.51 s later it is back
    [InlineData(true, true, 1.0f, false)]     // never during a transition
    [InlineData(false, false, 1.0f, false)]   // never before the fight
    public void A_collider_left_off_during_the_fight_re_arms_itself_after_0_51_s(bool started, bool inTransition, float wait, bool expectOn)
    {
        var (f, player, _) = Duel(started: true);
        using var __ = f;
        // The flags change only after Duel has begun with a started level, so the tip was live and
        // goes off solely through the line below.
        f.Gm.LevelStarted = started;
        f.Gm.InTransition = inTransition;
        player.TipCollider.enabled = false;

        f.RunSeconds(wait);

        Assert.Equal(expectOn, player.TipCollider.enabled);
    }

    [Fact]
    public void A_numbness_ending_in_a_transition_leaves_both_colliders_off()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        player.Hit.HandleContact(enemy.Body, enemy.Rb, Contact);
        f.Gm.InTransition = true;

        // The numbness would have ended at 0.4 s, but the transition still holds, so neither
        // collider may return.
        f.RunSeconds(1f);
        Assert.False(player.TipCollider.enabled);
        Assert.False(enemy.Body.enabled);

        // Once the transition is over the tip re-arms itself.
        f.Gm.InTransition = false;
        // A little more than the 0.51 s re-arm time, counted from the end of the transition.
        f.RunSeconds(0.55f);
        Assert.True(player.TipCollider.enabled);
    }

    [Fact]
    public void A_new_hit_restarts_the_numbness()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        var first = f.MakeFighter("Untagged", new Vector3(-3f, 0f, 0f), tipSide: -1f);
        f.RunFrames(1);
        enemy.Hit.HandleContact(first.Body, first.Rb, Contact);
        f.RunSeconds(0.2f);

        // Passing null restarts the tip's own numbness with no second collider. The restart comes
        // 0.2 s after the hit, so the end moves from 0.4 s to 0.6 s.
        enemy.Hit.StartDisable(null);
        // The stopped wait's handle is used again for the restart (a hit allocates nothing); it runs from now.
        Assert.True(enemy.Hit.DisableWeapon!.IsRunning);
        f.RunSeconds(0.3f);
        Assert.False(enemy.TipCollider.enabled);   // 0.5 s after the hit, 0.3 s after the restart
        // At 0.65 s after the hit the restarted wait is over.
        f.RunSeconds(0.15f);
        Assert.True(enemy.TipCollider.enabled);
    }

    public enum TipFate { Disarmed, Died, Destroyed }

    /// <summary>
    /// The tip is lost 0.1 s into the numbness in three ways: its object is switched off, its whole
    /// fighter is switched off, or the fighter is destroyed. The body's return therefore cannot
    /// depend on the tip still running.
    /// </summary>
    [Theory]
    [InlineData(TipFate.Disarmed)]
    [InlineData(TipFate.Died)]
    [InlineData(TipFate.Destroyed)]
    public void A_body_numbed_by_a_tip_comes_back_whatever_becomes_of_the_tip(TipFate fate)
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        enemy.Hit.HandleContact(player.Body, player.Rb, Contact);
        Assert.False(player.Body.enabled);

        f.RunSeconds(0.1f);
        switch (fate)
        {
            case TipFate.Disarmed: enemy.Hit.gameObject.SetActive(false); break;
            case TipFate.Died: enemy.Root.SetActive(false); break;
            case TipFate.Destroyed: EngineObject.Destroy(enemy.Root); break;
        }

        // Checks fall at 0.35 s and 0.45 s after the hit, on either side of the 0.4 s numbness.
        f.RunSeconds(0.25f);
        Assert.False(player.Body.enabled);   // still inside the numbness
        f.RunSeconds(0.1f);
        Assert.True(player.Body.enabled);
    }

    [Fact]
    public void A_numbed_body_waits_out_a_transition_and_then_comes_back()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        enemy.Hit.HandleContact(player.Body, player.Rb, Contact);
        f.Gm.InTransition = true;
        f.RunSeconds(1f);
        Assert.False(player.Body.enabled);

        f.Gm.InTransition = false;
        // The wait already ran out during the transition, so the body returns within two frames
        // and does not serve another 0.4 s.
        f.RunFrames(2);
        Assert.True(player.Body.enabled);
    }

    [Fact]
    public void A_body_its_owner_switched_off_stays_off_after_a_hit()
    {
        var (f, player, enemy) = Duel();
        using var _ = f;
        // A fallen enemy's body: its death switched the collider off before the tip's numbness.
        enemy.Body.enabled = false;
        // The contact is reported directly, so it reaches a collider that is already off. Numbness
        // must not claim such a collider, or it would switch the fallen body on again later.
        player.Hit.HandleContact(enemy.Body, enemy.Rb, Contact);
        f.RunSeconds(1f);
        Assert.False(enemy.Body.enabled);

        // ... and a numbed body released by its owner is not brought back either.
        player.Hit.EnableCollider();
        // Both colliders are switched back on by hand so that the second half starts from a live
        // tip and a live body.
        enemy.Body.enabled = true;
        f.RunSeconds(0.6f);
        player.Hit.HandleContact(enemy.Body, enemy.Rb, Contact);
        Assert.False(enemy.Body.enabled);
        // Release cancels the pending return for the colliders under this root but does not switch
        // them on, so the body is still off a second later.
        ColliderNumbness.Release(enemy.Root);
        f.RunSeconds(1f);
        Assert.False(enemy.Body.enabled);
    }
}
