/*
 * Checks the two kinds of feedback a fight gives, sound through SoundMgr and vibration through
 * EffectMgr. Each test builds a FightFixture, triggers a kind and reads the static log of
 * AudioSystem or Haptics to see what was played. The sound tests clear that log just before the
 * calls they measure. Both managers obey a switch in the save, and both ignore values outside
 * their enums.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Combat;

public class SoundMgrTests
{
    [Theory]
    [InlineData(SoundType.Clash, 0.25f)]
    [InlineData(SoundType.Impact, 0.75f)]
    [InlineData(SoundType.Explode, 0.35f)]
    [InlineData(SoundType.Shoot, 0.75f)]
    [InlineData(SoundType.Money, 0.5f)]
    public void Each_kind_plays_its_own_clip_at_its_volume(SoundType type, float volume)
    {
        using var f = new FightFixture();
        var mgr = SoundMgr.Instance;
        // Emptied here so that Assert.Single counts only the call under test.
        AudioSystem.ClearLog();

        mgr.PlayOneShot(type);

        var e = Assert.Single(AudioSystem.Log);
        Assert.Equal(mgr.ClipOf(type)!.name, e.Clip);
        Assert.Equal(volume, e.Volume, 5);
        Assert.Equal(volume, AudioSystem.OneShotVolume, 5);
        // The volume is set on the shared source itself, not only passed along with the one shot.
        Assert.Equal(volume, mgr.AudioSource!.volume, 5);
    }

    [Fact]
    public void The_five_kinds_have_five_distinct_synthesised_clips()
    {
        using var f = new FightFixture();
        var mgr = SoundMgr.Instance;
        var clips = Enum.GetValues<SoundType>().Select(t => mgr.ClipOf(t)).ToList();
        Assert.All(clips, c => Assert.True(c!.samples > 1000));
        // Distinct compares the clips themselves, so two kinds sharing one clip would bring the
        // count below five.
        Assert.Equal(5, clips.Distinct().Count());
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_the_volume_stays()
    {
        using var f = new FightFixture();
        var mgr = SoundMgr.Instance;
        // None of the kinds uses 0.6, so any write to the volume while sound is off would show.
        mgr.AudioSource!.volume = 0.6f;
        SaveMgr.SaveData.Sound = false;
        AudioSystem.ClearLog();

        foreach (var t in Enum.GetValues<SoundType>()) mgr.PlayOneShot(t);

        Assert.Empty(AudioSystem.Log);
        Assert.Equal(0.6f, AudioSystem.OneShotVolume, 5);
        Assert.Equal(0.6f, mgr.AudioSource.volume, 5);
    }

    [Fact]
    public void A_clash_right_after_an_impact_plays_both_on_the_shared_volume()
    {
        using var f = new FightFixture();
        var mgr = SoundMgr.Instance;
        AudioSystem.ClearLog();

        mgr.PlayOneShot(SoundType.Impact);
        mgr.PlayOneShot(SoundType.Clash);

        Assert.Equal(new[] { mgr.ImpactSound!.name, mgr.ClashSound!.name }, AudioSystem.Log.Select(e => e.Clip));
        // One source: the impact still ringing now plays at the clash's volume.
        Assert.Equal(0.25f, AudioSystem.OneShotVolume, 5);
    }

    [Fact]
    public void A_kind_outside_the_list_plays_nothing_and_leaves_the_volume()
    {
        using var f = new FightFixture();
        var mgr = SoundMgr.Instance;
        mgr.PlayOneShot(SoundType.Money);
        AudioSystem.ClearLog();

        // The cast makes a value with no clip; the volume must still be the 0.5 that Money left.
        mgr.PlayOneShot((SoundType)7);

        Assert.Empty(AudioSystem.Log);
        Assert.Equal(0.5f, AudioSystem.OneShotVolume, 5);
    }
}

public class EffectMgrTests
{
    /// <summary>
    /// The middle number is the haptic code, which differs from the enum value: Light, Medium and
    /// Heavy map to 4, 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(VibrateType.Selection, 0, HapticPattern.Selection)]
    [InlineData(VibrateType.Light, 4, HapticPattern.LightImpact)]
    [InlineData(VibrateType.Medium, 5, HapticPattern.MediumImpact)]
    [InlineData(VibrateType.Heavy, 6, HapticPattern.HeavyImpact)]
    public void Each_kind_plays_its_haptic_once(VibrateType type, int code, HapticPattern pattern)
    {
        using var f = new FightFixture();
        Assert.Equal(code, EffectMgr.HapticCode(type));

        EffectMgr.HapticVibrate(type);

        var e = Assert.Single(Haptics.Log);
        Assert.Equal(pattern, e.Pattern);
    }

    /// <summary>
    /// The code for an unknown kind is 9. The value 4 is a useful case: it is the code of Light,
    /// but not a valid kind.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_kind_outside_0_to_3_plays_nothing(int value)
    {
        using var f = new FightFixture();
        Assert.Equal(9, EffectMgr.HapticCode((VibrateType)value));

        EffectMgr.HapticVibrate((VibrateType)value);

        Assert.Empty(Haptics.Log);
        Assert.Equal(0, Haptics.TotalPlayed);
    }

    /// <summary>
    /// Two calls follow, one haptic and one plain vibration, so the count is 2 with the setting on
    /// and 0 with it off.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_vibration_setting_gates_haptics_and_the_death_vibration(bool vibrate, int expected)
    {
        using var f = new FightFixture();
        SaveMgr.SaveData.Vibrate = vibrate;
        var heard = new List<HapticEvent>();
        Haptics.Played += heard.Add;

        EffectMgr.HapticVibrate(VibrateType.Heavy);
        EffectMgr.Vibrate();

        Assert.Equal(expected, Haptics.Log.Count);
        Assert.Equal(expected, heard.Count);
        // The heavy haptic must not be counted as a plain vibration.
        Assert.Equal(vibrate ? 1 : 0, Haptics.Count(HapticPattern.Vibrate));
    }

    [Fact]
    public void The_debug_overlay_line_counts_what_was_felt()
    {
        using var f = new FightFixture();
        EffectMgr.HapticVibrate(VibrateType.Light);
        EffectMgr.HapticVibrate(VibrateType.Light);
        EffectMgr.Vibrate();

        // Three in total: two light ones and one plain vibration, with zeros shown for the kinds
        // not felt.
        Assert.Equal("震动 共3次  选择0 轻2 中0 重0 振动1", HapticsReadout.Describe());
    }
}
