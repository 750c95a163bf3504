/*
 * Exercises the player fighter from dressing to death: skin and weapon assembly, loaded stats,
 * damage, armour, healing, disarm rolls, growth, stage transitions and weapon swaps. Each test
 * builds its own FighterRig, often with a lambda that edits the save so the values are there when
 * the player starts, then calls rig.Player and reads its state back. Timed effects only move when
 * rig.Frames steps the game. Saves, the object pool and the super weapon flag are reached through
 * statics, so tests touch them only after the rig is built.
 */
using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Combat;

public class PlayerControllerTests
{
    [Fact]
    public void Dressing_puts_skin_weapon_tip_chain_hat_and_colour_in_place()
    {
        using var rig = new FighterRig(s => { s.CurrentWeapon = WeaponType.Katana; s.CurrentHat = HatTypes.Crown; s.CurrentColor = 3; });
        var p = rig.Player;
        Assert.Equal(p.Mesh!.transform, p.PlayerSkin!.transform.parent);
        // The joint must hold this skin's own pelvis, since that is what ties the puppet to the
        // player's body.
        Assert.Same(p.PlayerSkin.Pelvis, p.FixedJoint!.connectedBody);
        Assert.Equal(WeaponType.Katana, p.PlayerWeapon!.Type);
        Assert.Equal(p.PlayerSkin.WeaponSlot, p.PlayerWeapon.transform.parent);
        Assert.Equal(p.PlayerWeapon.Tip, p.Tip!.transform.parent);
        Assert.Equal(Vector3.Zero, p.Tip.transform.localPosition);
        var solver = p.Tip.GetComponent<FabrikSolver>()!;
        // The order matters: the skin's arm bones come first and the weapon tip is the last link,
        // the end that reaches for the follower.
        Assert.Equal(p.PlayerSkin.IKBones.Append(p.Tip.transform).ToArray(), solver.Bones.ToArray());
        Assert.Equal(p.Follower!.transform, solver.Target);
        Assert.Equal(HatTypes.Crown, p.Hat!.GetComponent<HatData>()!.Type);
        Assert.Equal(p.PlayerSkin.Head, p.Hat.transform.parent);
        Assert.Equal(DbMgr.Instance.PlayerColorDb.Data[3], p.SkinMaterial!.GetColor(Material.BaseColor));
    }

    /// <summary>
    /// Zero and -7 both count as no usable save and become 100, while 40 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(-7, 100)]
    [InlineData(40, 40)]
    public void A_saved_health_of_zero_or_less_starts_at_full_health(int saved, int expected)
    {
        using var rig = new FighterRig(s => s.CurrentHealth = saved);
        Assert.Equal(100, rig.Player.MaxHealth);
        Assert.Equal(expected, rig.Player.CurrentHealth);
    }

    [Fact]
    public void Stats_count_upgrades_and_saved_power_ups_and_re_raise_every_pick()
    {
        // Damage appears twice on purpose, to show that duplicates stack and are raised once per
        // copy.
        var picks = new[] { PowerUpTypes.GrowWeapon, PowerUpTypes.Damage, PowerUpTypes.GoldDigger, PowerUpTypes.Damage, PowerUpTypes.DisarmChance, PowerUpTypes.Healing, PowerUpTypes.HeartHeal };
        using var rig = new FighterRig(s => { s.DamageUpgrade = 3; s.CurrentPowerUps.AddRange(picks); });
        var p = rig.Player;
        Assert.Equal(13, p.BaseDamage);
        // The two Damage picks add 4 to the base of 13, and the tip's hit detector must carry the
        // same total because that is where strikes are dealt.
        Assert.Equal(17, p.Damage);
        Assert.Equal(17, p.Tip!.GetComponent<HitDetector>()!.Damage);
        Assert.Equal(1, p.WeaponGrowth);
        Assert.Equal(1.1f, p.CurrencyDrop, 5);
        Assert.Equal(1, p.Disarm);
        Assert.Equal(5, p.HeartHeal);
        // True means the eased first roll is already spent, so a disarm pick loaded from a save
        // rolls at plain odds.
        Assert.True(p.FirstDisarm);
        // The comparison covers order as well as content, so picks are re-raised in the order they
        // were saved.
        Assert.Equal(picks, rig.Raised);
    }

    [Fact]
    public void Armour_takes_half_a_hit_rounded_to_even_and_breaks_without_touching_health()
    {
        using var rig = new FighterRig(s => s.CurrentArmor = 10);
        var p = rig.Player;
        Assert.True(p.PlayerSkin!.Armor!.activeSelf);
        // Set again right before the hit, so the zero read below has to come from the armour
        // breaking.
        SaveMgr.SaveData.CurrentArmor = 10;
        rig.Gm.HitCombo = 4;
        p.TakeDamage(25);
        // Half of 25 is 12.5, which rounds to the even 12, and 10 - 12 leaves -2. The overshoot is
        // neither clamped nor passed on to health.
        Assert.Equal(-2, p.CurrentArmor);
        Assert.Equal(100, p.CurrentHealth);
        Assert.False(p.PlayerSkin.Armor.activeSelf);
        Assert.Equal(0, SaveMgr.SaveData.CurrentArmor);
        Assert.Equal(0, rig.Gm.HitCombo);
        Assert.Equal("12", ShownNumber());

        // Armour of -2 counts as none, so this hit lands in full: 100 - 25 = 75.
        p.TakeDamage(25);
        Assert.Equal(75, p.CurrentHealth);
        Assert.Equal(-2, p.CurrentArmor);

        // New armour is added to the negative remainder, so 35 gives 33.
        p.GiveArmor(35);
        Assert.Equal(33, p.CurrentArmor);
        Assert.True(p.PlayerSkin.Armor.activeSelf);
    }

    /// <summary>
    /// Finds the first pooled damage text that has been written to. It identifies a hit only while
    /// a single number has been shown, so call it before a second hit; with none shown, First
    /// throws.
    /// </summary>
    private static string ShownNumber() =>
        ObjectPooler.Instance.poolDictionary["DamageText"].Select(g => g.GetComponent<Text>()!).First(t => t.text.Length > 0).text;

    /// <summary>
    /// The first case blocks the hit by the transition flag alone, the second by the disabled
    /// controller alone. The combo staying at 3 shows the hit is dropped before the reset that a
    /// counted hit causes.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Hits_in_a_transition_or_between_fights_do_nothing(bool inTransition, bool enabled)
    {
        using var rig = new FighterRig();
        var p = rig.Player;
        rig.Gm.InTransition = inTransition;
        p.enabled = enabled;
        rig.Gm.HitCombo = 3;
        p.TakeDamage(30);
        Assert.Equal(100, p.CurrentHealth);
        Assert.Equal(3, rig.Gm.HitCombo);
        Assert.DoesNotContain(ObjectPooler.Instance.poolDictionary["DamageText"], g => g.activeSelf);
    }

    [Fact]
    public void Heal_and_armour_never_pass_their_maximum()
    {
        using var rig = new FighterRig(s => s.CurrentHealth = 90);
        var p = rig.Player;
        // 90 + 50 would be 140; the cap holds it at 100, as it does for 70 + 70 armour below.
        p.Heal(50);
        Assert.Equal(100, p.CurrentHealth);
        p.GiveArmor(70);
        p.GiveArmor(70);
        Assert.Equal(100, p.CurrentArmor);
        Assert.Equal(1f, p.ArmorPercent);
    }

    [Fact]
    public void The_disarm_roll_succeeds_when_modifier_plus_roll_is_within_five_percent_a_level()
    {
        using var rig = new FighterRig();
        var p = rig.Player;
        // Even a modifier of -10, which would pass any comparison, fails at level zero.
        Assert.False(p.GetDisarmChance(-10f), "no disarm level: never");
        // Level 2 gives a threshold of 2 × 0.05 = 0.1.
        p.Disarm = 2;
        for (int seed = 1; seed <= 60; seed++)
        {
            // Seeding, drawing and seeding again lets the test know the number that
            // GetDisarmChance is about to draw.
            Rng.InitState(seed);
            float r = Rng.Range(0f, 1f);
            Rng.InitState(seed);
            p.FirstDisarm = true;
            Assert.Equal(r <= 0.1f, p.GetDisarmChance(0f));
            Rng.InitState(seed);
            p.FirstDisarm = false; // the eased first roll after the first pick
            // The eased roll takes 0.5 off: a draw of 0.55 becomes 0.05 and succeeds, where the
            // plain roll would fail.
            Assert.Equal(r - 0.5f <= 0.1f, p.GetDisarmChance(0f));
            // The call itself spends the ease, whatever the roll gave.
            Assert.True(p.FirstDisarm);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_growth_scales_the_weapon_slot_by_1_15(int growths)
    {
        using var rig = new FighterRig();
        var slot = rig.Player.PlayerSkin!.WeaponSlot!;
        for (int i = 0; i < growths; i++) rig.Player.GrowWeapon();
        Assert.Equal(growths, rig.Player.WeaponGrowth);
        // Growth compounds: three steps give 1.15³ ≈ 1.521, not 1.45. The slot is scaled, so
        // whatever weapon hangs there grows with it.
        Assert.Equal(MathF.Pow(1.15f, growths), slot.localScale.X, 4);
        Assert.Equal(MathF.Pow(1.15f, growths), slot.localScale.Y, 4);
    }

    [Fact]
    public void The_damage_flash_lights_the_skin_white_for_0_15_seconds()
    {
        using var rig = new FighterRig();
        var m = rig.Player.SkinMaterial!;
        rig.Player.TakeDamage(5);
        Assert.True(m.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(Color.white, m.GetColor(Material.EmissionColor));
        // At 60 frames a second this is 0.2 seconds, just past the flash.
        rig.Frames(12);
        Assert.Equal(Color.black, m.GetColor(Material.EmissionColor));
    }

    [Fact]
    public void Death_happens_once_frees_the_body_and_drops_the_tip_and_legs()
    {
        using var rig = new FighterRig(s => s.CurrentHealth = 10);
        var p = rig.Player;
        // Damage equal to the remaining health already kills.
        p.TakeDamage(10);
        Assert.True(p.IsDead);
        Assert.False(p.Collider!.enabled);
        Assert.Equal(RigidbodyConstraints.None, p.Rb!.constraints);
        Assert.False(p.Tip!.activeSelf);
        Assert.False(p.PlayerMovement!.enabled);
        float vx = p.Rb.velocity.X;
        Assert.True(vx < -1f, $"pushed toward −x, got {vx}");
        // A repeated call must not push the body again, so the velocity stays exactly the same.
        p.Death();
        Assert.Equal(vx, p.Rb.velocity.X);
        rig.Frames(120);
        Assert.True(p.transform.position.Y > -1f, "the ragdoll's parts keep the fallen fighter on the stage");
    }

    [Fact]
    public void Running_between_stages_locks_the_ragdoll_and_plays_the_run_then_the_fight_pose_returns()
    {
        using var rig = new FighterRig();
        var p = rig.Player;
        var ragdoll = p.PlayerSkin!.GetComponent<RagdollController>()!;
        var solver = p.Tip!.GetComponent<FabrikSolver>()!;
        p.OnTransitionStart();
        rig.Frames(10);
        Assert.True(p.Rb!.isKinematic);
        Assert.True(ragdoll.Locked);
        Assert.False(solver.enabled);
        Assert.False(p.Tip.GetComponent<Collider>()!.enabled);
        Assert.Equal("Run", p.PlayerSkin.Animator!.CurrentState);
        Assert.Equal(0.89f, p.transform.position.Y, 3);
        // The fighter turns to 90 degrees for the run and back to 180 for the fight.
        Assert.Equal(90f, MathUtil.Wrap180(p.transform.eulerAngles.Y), 1);

        p.OnTransitionEnd();
        rig.Frames(10);
        Assert.False(p.Rb.isKinematic);
        Assert.False(ragdoll.Locked);
        Assert.True(solver.enabled);
        Assert.False(p.PlayerSkin.Animator.enabled);
        // Half a turn can read as 180 or -180, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(MathUtil.Wrap180(p.transform.eulerAngles.Y)), 1);

        // With a power-up choice open, the same call leaves the body locked and dancing instead of
        // returning it to the fight.
        rig.Gm.InPowerUp = true;
        p.OnTransitionEnd();
        Assert.Equal("Dance", p.PlayerSkin.Animator.CurrentState);
        Assert.True(ragdoll.Locked);
        Assert.True(p.Rb.isKinematic);
    }

    [Fact]
    public void Swapping_follows_the_saved_weapon_and_rebuilds_the_arm_chain()
    {
        using var rig = new FighterRig();
        var p = rig.Player;
        var old = p.PlayerWeapon!;
        SaveMgr.SaveData.CurrentWeapon = WeaponType.FencingFoil;
        rig.Gm.RaiseWeaponCustomize(WeaponType.Katana); // the argument is not used
        // An engine object tests false once destroyed, so the old weapon is gone without a frame
        // having run.
        Assert.False(old);
        Assert.Equal(WeaponType.FencingFoil, p.PlayerWeapon!.Type);
        Assert.Equal(p.PlayerWeapon.Tip, p.Tip!.transform.parent);
        var chain = p.Tip.GetComponent<FabrikSolver>()!.Bones;
        // Three arm bones plus the new tip; a fifth entry would mean the old tip was left in the
        // chain.
        Assert.Equal(4, chain.Count);
        Assert.Equal(p.Tip.transform, chain[^1]);
    }

    [Fact]
    public void The_super_weapon_swaps_in_with_a_wide_red_trail()
    {
        using var rig = new FighterRig();
        GameManager.SuperWeapon = true;
        rig.Player.OnClaimSuperWeapon();
        Assert.Equal(WeaponTemplates.SuperName, rig.Player.PlayerWeapon!.gameObject.SourcePrefab!.Name);
        var trail = rig.Player.Tip!.GetComponent<TrailRenderer>()!;
        Assert.Equal(1f, trail.startWidth);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), trail.startColor);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), trail.endColor);
    }

    [Fact]
    public void A_hit_shows_the_bar_then_it_dims_two_seconds_later_but_stays_readable()
    {
        using var rig = new FighterRig();
        var bar = new GameObject("Bar").AddComponent<UIHealthbar>();
        bar.Setup(rig.Player.transform, PlayerController.HealthbarOffset);
        rig.Player.Healthbar = bar;
        rig.Player.TakeDamage(5);
        var group = bar.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.alpha);
        // At 60 frames a second, 100 frames is about 1.67 seconds, still before the dimming; 40
        // more reach 2.33, after it.
        rig.Frames(100);
        Assert.Equal(1f, group.alpha);
        rig.Frames(40);
        Assert.Equal(PlayerController.HealthbarRestAlpha, group.alpha, 3);
        Assert.True(group.alpha >= 0.5f, "a player between hits must still read their health");
        Assert.True(bar.gameObject.activeSelf);
    }
}
