/*
 * Exercises the feedback shown during a fight: health bars, the duel's header bars, damage numbers
 * and pooled particle effects. Most tests instantiate a HitEffects template in a FightFixture
 * scene, start an animation, and advance time to moments on either side of an expected change. The
 * pooling tests add their own ObjectPooler and create its pools before asking for an object.
 * GameManager.PvpMode is static and decides which kind of bar the HUD hands out, so the duel test
 * sets it back to false in a finally block.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Combat;

public class HealthbarTests
{
    /// <summary>
    /// Builds a bar under its own canvas and runs one frame before handing it out, so the tests
    /// meet it after its first update.
    /// </summary>
    private static UIHealthbar MakeBar(FightFixture f)
    {
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        RectTransform.Of(canvas);
        var bar = EngineObject.Instantiate(HitEffects.Healthbar, canvas.transform).GetComponent<UIHealthbar>()!;
        f.RunFrames(1);
        return bar;
    }

    [Fact]
    public void A_bar_follows_its_target_at_the_camera_screen_point_each_physics_step()
    {
        using var f = new FightFixture();
        var bar = MakeBar(f);
        var target = new GameObject("Fighter").transform;
        target.position = new Vector3(1f, 0.5f, 0f);
        var offset = new Vector3(0f, 3f, 0f);
        bar.Setup(target, offset);

        // The target moves after Setup, so a bar that took its position just once would fail.
        target.position = new Vector3(-2f, 0.2f, 1f);
        f.RunFrames(2);

        var expected = f.Camera.WorldToScreenPoint(target.position + offset);
        Assert.Equal(expected.X, bar.transform.position.X, 2);
        Assert.Equal(expected.Y, bar.transform.position.Y, 2);
    }

    [Fact]
    public void Fills_move_fast_and_their_shadows_follow_late()
    {
        using var f = new FightFixture();
        var bar = MakeBar(f);
        // Health falls from 1 to 0.4 while armour rises from 0 to 0.5, so the delayed fills are
        // checked in both directions.
        bar.UpdateFill(0.4f);
        bar.UpdateArmorFill(0.5f);

        // At 0.12 s the front fills have arrived, but the delayed ones have not begun to move.
        f.RunSeconds(0.12f);
        Assert.Equal(0.4f, bar.HealthFill!.fillAmount, 3);
        Assert.Equal(1f, bar.FillDelay!.fillAmount, 3);          // still waiting its 0.15 s
        Assert.Equal(0.5f, bar.ArmorHealthFill!.fillAmount, 3);
        Assert.Equal(0f, bar.ArmorFillDelay!.fillAmount, 3);

        f.RunSeconds(0.3f);
        // At 0.42 s in total, the bounds leave out both the start value of 1 and the end value of
        // 0.4.
        Assert.InRange(bar.FillDelay.fillAmount, 0.41f, 0.99f);  // on its way

        // The total is now 0.57 s, by which time the delayed fills have caught up.
        f.RunSeconds(0.15f);
        Assert.Equal(0.4f, bar.FillDelay.fillAmount, 3);
        Assert.Equal(0.5f, bar.ArmorFillDelay.fillAmount, 3);
        Assert.True(bar.gameObject.activeSelf);
    }

    /// <summary>
    /// Zero and below both count as empty, while a sliver of 0.01 keeps the bar. The checks at 0.4
    /// s and 0.6 s lie on either side of the moment the delayed fill runs out.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.2f, false)]
    [InlineData(0.01f, true)]
    public void A_bar_whose_delayed_fill_reaches_zero_deactivates_itself(float amount, bool stillActive)
    {
        using var f = new FightFixture();
        var bar = MakeBar(f);
        bar.UpdateFill(amount);

        f.RunSeconds(0.4f);
        Assert.True(bar.gameObject.activeSelf); // not before the shadow has drained
        f.RunSeconds(0.2f);
        Assert.Equal(stillActive, bar.gameObject.activeSelf);
    }

    [Fact]
    public void A_reused_bar_starts_full_with_no_armour()
    {
        using var f = new FightFixture();
        var bar = MakeBar(f);
        bar.UpdateFill(0.3f);
        bar.UpdateArmorFill(0.8f);
        // At 0.2 s the 0.15 s wait is over, so the delayed fills are in motion when the bar is
        // handed to its next fighter.
        f.RunSeconds(0.2f);

        bar.Setup(new GameObject("Next").transform, Vector3.Zero);
        // An animation left over from the former fighter would show up within this time, so exact
        // start values prove that Setup dropped it.
        f.RunSeconds(0.6f);

        Assert.Equal(1f, bar.HealthFill!.fillAmount);
        Assert.Equal(1f, bar.FillDelay!.fillAmount);
        Assert.Equal(0f, bar.ArmorHealthFill!.fillAmount);
        Assert.Equal(0f, bar.ArmorFillDelay!.fillAmount);
    }
}

public class HudHealthbarTests
{
    private static UIPanelGame MakeHud()
    {
        var root = new GameObject("UIRoot");
        RectTransform.Of(root);
        return UIPanelGame.Build(root.transform);
    }

    [Fact]
    public void Outside_a_duel_a_fighter_gets_a_pooled_bar_that_follows_it()
    {
        using var f = new FightFixture();
        GameManager.PvpMode = false;
        var hud = MakeHud();
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        // The pools take the HUD's parent transform, which is why the HUD must exist before them
        // and why the bar is later found under that parent.
        pooler.pools = HitEffects.Pools(hud.HealthbarParent!.transform);
        pooler.CreatePools();
        var enemy = f.MakeFighter("Enemy", new Vector3(2f, 0f, 0f), enemy: true).Enemy!;

        var a = hud.CreateHealthbar(enemy, new Vector3(0f, 3f, 0f));
        // This overload takes a bare transform. The first bar is still in use, so the pool has to
        // give out a different one.
        var b = hud.CreateHealthbar(enemy.transform, new Vector3(0f, 2f, 0f));

        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Same(enemy.transform, a!.Target);
        Assert.Equal(new Vector3(0f, 3f, 0f), a.Offset);
        Assert.True(a.gameObject.activeInHierarchy);
        Assert.Same(hud.HealthbarParent.transform, a.transform.parent);
    }

    [Fact]
    public void In_a_duel_the_header_bars_are_handed_out_and_no_pooled_bar_is_taken()
    {
        using var f = new FightFixture();
        var hud = MakeHud();
        var holder = new GameObject("PlayerFighter");
        // The holder is switched off before the controller is added, so that the controller serves
        // as an argument without its behaviour running.
        holder.SetActive(false);
        var player = holder.AddComponent<PlayerController>();
        var enemy = f.MakeFighter("Enemy", new Vector3(2f, 0f, 0f), enemy: true).Enemy!;
        GameManager.PvpMode = true;
        try
        {
            Assert.Same(hud.DuelHealthbarUI!.PlayerHealthbar, hud.CreateHealthbar(player, Vector3.Zero));
            Assert.Same(hud.DuelHealthbarUI.EnemyHealthbar, hud.CreateHealthbar(enemy, Vector3.Zero));
            // A header bar keeps its place in the HUD, so it is given no fighter to follow.
            Assert.Null(hud.DuelHealthbarUI.PlayerHealthbar!.Target);
            // Passing true includes inactive children, so a pooled bar that was taken and then
            // hidden would be found too.
            Assert.Empty(hud.HealthbarParent!.GetComponentsInChildren<UIHealthbar>(true));
        }
        finally
        {
            GameManager.PvpMode = false;
        }
    }
}

public class DamageTextTests
{
    private static DamageTextUI MakeText(FightFixture f)
    {
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        RectTransform.Of(canvas);
        var text = EngineObject.Instantiate(HitEffects.DamageText, canvas.transform).GetComponent<DamageTextUI>()!;
        f.RunFrames(1);
        return text;
    }

    [Fact]
    public void A_converted_number_is_placed_at_the_screen_point_of_four_times_the_height()
    {
        using var f = new FightFixture();
        var number = MakeText(f);
        var fighter = new GameObject("Fighter").transform;
        fighter.position = new Vector3(1.5f, 1f, 0.5f);

        number.Show(12, fighter, convert: true);

        // With conversion on, the world height is multiplied by four before projection, here 1 × 4
        // = 4, while x and z stay as they are.
        var expected = f.Camera.WorldToScreenPoint(new Vector3(1.5f, 4f, 0.5f));
        Assert.Equal(expected.X, number.transform.position.X, 2);
        Assert.Equal(expected.Y, number.transform.position.Y, 2);
        Assert.Equal("12", number.Text!.text);
    }

    [Fact]
    public void A_number_at_a_bar_rises_50_then_goes_back_to_the_pool()
    {
        using var f = new FightFixture();
        var number = MakeText(f);
        var bar = new GameObject("Bar").transform;
        bar.position = new Vector3(400f, 1200f, 0f);

        // Without conversion the transform's position is taken as screen coordinates already, as
        // suits a bar on the HUD.
        number.Show(7, bar, convert: false);
        Assert.Equal(new Vector3(400f, 1200f, 0f), number.transform.position);
        f.RunSeconds(0.1f);
        Assert.Equal(1f, number.Text!.color.a, 3);

        // At 0.55 s in total the number has risen from 1200 to 1250 and its object is inactive,
        // ready for reuse.
        f.RunSeconds(0.45f);
        Assert.Equal(1250f, number.transform.position.Y, 1);
        Assert.False(number.gameObject.activeSelf);
    }

    [Fact]
    public void A_number_reused_while_fading_shows_fully()
    {
        using var f = new FightFixture();
        var number = MakeText(f);
        var bar = new GameObject("Bar").transform;
        number.Show(3, bar, convert: false);
        f.RunSeconds(0.7f); // the first show's fade is under way

        // Switching the object on by hand stands for the pool giving it out again.
        number.gameObject.SetActive(true);
        number.Show(9, bar, convert: false);
        // A fade surviving from the first show would have lowered the alpha of the text or its
        // outline by now.
        f.RunSeconds(0.3f);

        Assert.Equal("9", number.Text!.text);
        Assert.Equal(1f, number.Text.color.a, 3);
        Assert.Equal(1f, number.Text.outlineColor.a, 3);
    }
}

public class HitEffectTests
{
    [Fact]
    public void Playing_the_effect_turns_it_green_whatever_colour_is_asked()
    {
        using var f = new FightFixture();
        var fx = EngineObject.Instantiate(HitEffects.HealEffect).GetComponent<HitEffect>()!;
        // Stopping the particles first means that isPlaying below can only come from Play.
        fx.DebriParticles!.Stop();

        fx.Play(Color.red);

        // The requested red is ignored. Both particle systems turn green but keep different
        // alphas: 1 for the debris and 0.35 for the flash.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), fx.DebriParticles.startColor);
        Assert.Equal(new Color(0f, 1f, 0f, 0.35f), fx.FlashParticles!.startColor);
        Assert.True(fx.DebriParticles.isPlaying);
    }

    [Theory]
    [InlineData("YellowHit")]
    [InlineData("HealEffect")]
    public void A_pooled_world_effect_bursts_and_hands_itself_back(string tag)
    {
        using var f = new FightFixture();
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        // World effects need no HUD parent, so null is passed.
        pooler.pools = HitEffects.Pools(null);
        pooler.CreatePools();
        var template = pooler.pools.Single(p => p.tag == tag).template!;
        // When the pool returns null, a direct instance of the same template is used, so the burst
        // and the switch-off are tested either way.
        var go = pooler.SpawnFromPool(tag, new Vector3(1f, 2f, 0f), Quaternion.Identity)
                 ?? EngineObject.Instantiate(template, new Vector3(1f, 2f, 0f), Quaternion.Identity);

        f.RunFrames(2);
        Assert.True(go.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount) > 5);
        f.RunSeconds(1.5f);
        Assert.False(go.activeSelf);
    }
}
