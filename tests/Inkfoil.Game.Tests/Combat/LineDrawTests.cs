/*
 * Drives the drawing panel's touch steering through FighterRig: a test puts a finger down, drags
 * or lifts it, then reads the fighter's reach point, its Dir, the trail or the level state. Where
 * a touch begins decides whether it steers, and the static LineDraw.InDrawArea holds that answer
 * until a visible panel sees another touch down. Call order matters: Down comes before Move or
 * Drag, and the first frame of a touch still measures from an older point.
 */
using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Combat;

public class LineDrawTests
{
    [Fact]
    public void A_touch_that_begins_off_the_panel_never_steers_even_on_the_panel()
    {
        using var rig = new FighterRig();
        var start = rig.Reach;
        rig.Down(FighterRig.OnButton);
        Assert.False(LineDraw.InDrawArea);
        // Twenty steps of -60 carry the finger 1200 down, yet the touch still counts as begun
        // outside: the start point decides, not the current one.
        var p = rig.Drag(FighterRig.OnButton, new Vector2(0f, -60f), 20); // slides down onto the panel
        Assert.True(p.Y < 806f);
        Assert.Equal(start, rig.Reach);
        Assert.Equal(Vector3.Zero, rig.Player.Dir);
        Assert.False(rig.Gm.LevelStarted);
    }

    [Fact]
    public void A_touch_that_begins_on_the_panel_keeps_steering_after_it_slides_off()
    {
        using var rig = new FighterRig();
        rig.Down(FighterRig.OnPanel);
        Assert.True(LineDraw.InDrawArea);
        Assert.True(rig.Gm.LevelStarted);
        rig.Drag(FighterRig.OnPanel, new Vector2(0f, 80f), 14); // up past the panel's top
        var before = rig.Reach;
        // The touch is already off the panel here, and three steps of -40 in x must still give a
        // direction.
        rig.Drag(new Vector2(540f, 1520f), new Vector2(-40f, 0f), 3);
        Assert.NotEqual(Vector3.Zero, rig.Player.Dir);
        Assert.True(rig.Reach.X > before.X, "finger left moves the reach point along the fighter's +x (mirrored)");
    }

    [Fact]
    public void A_still_finger_gives_no_direction_and_the_reach_point_stops()
    {
        using var rig = new FighterRig();
        rig.Down(FighterRig.OnPanel);
        rig.Drag(FighterRig.OnPanel, new Vector2(10f, 0f), 3);
        var held = FighterRig.OnPanel + new Vector2(30f, 0f);
        // Puts the finger at held before the reading, so the next five frames repeat one position
        // and any change in Reach would come from a still finger.
        rig.Move(held);
        var stopped = rig.Reach;
        for (int i = 0; i < 5; i++) rig.Move(held);
        Assert.Equal(Vector3.Zero, rig.Player.Dir);
        Assert.Equal(stopped, rig.Reach);
        Assert.Equal(stopped, rig.Player.Follower!.transform.localPosition);
    }

    [Fact]
    public void Each_steering_frame_moves_the_reach_point_one_lerp_step_toward_a_unit_away()
    {
        using var rig = new FighterRig();
        rig.Down(FighterRig.OnPanel);
        // A touch's first frame measures from where the last one ended, so this still frame makes
        // OnPanel the base for the 7-unit move.
        rig.Move(FighterRig.OnPanel);
        var f = rig.Reach;
        rig.Move(FighterRig.OnPanel + new Vector2(0f, 7f)); // straight up, any distance
        float k = FighterRig.Frame * rig.Player.Speed;
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Player.Dir);
        // One unit up, held inside the reach box, approached by Δt·Speed.
        float target = MathF.Min(f.Y + 1f, 1.5f);
        // From f.Y = 1 the target would be 1.5, not 2, and the step 0.5·k. Dir has length 1, so
        // the 7 units of finger travel do not enter.
        Assert.Equal(f.Y + (target - f.Y) * k, rig.Reach.Y, 4);
        Assert.Equal(f.X, rig.Reach.X, 5);
    }

    [Fact]
    public void The_first_frame_of_a_new_touch_measures_from_where_the_last_steering_touch_ended()
    {
        using var rig = new FighterRig();
        rig.Down(FighterRig.OnPanel);
        rig.Move(FighterRig.OnPanel);
        rig.Up(FighterRig.OnPanel);
        var before = rig.Reach;
        var lower = FighterRig.OnPanel + new Vector2(0f, -200f);
        rig.Down(lower);
        // The finger rests at lower, so measuring from the new touch's own start would give no
        // direction; the old end point, 200 higher, gives the downward step.
        rig.Move(lower);
        Assert.True(rig.Reach.Y < before.Y, "the first step points from the old touch down to the new one");
    }

    /// <summary>
    /// Five growths scale the box by 1.5: -1 becomes -1.5, 0.75 becomes 1.125 and 1.5 becomes 2.25,
    /// while the bottom edge stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1f, 0.75f, 1.5f)]
    [InlineData(5, -1.5f, 1.125f, 2.25f)]
    public void The_reach_box_widens_with_weapon_growth(int growths, float minX, float maxX, float maxY)
    {
        using var rig = new FighterRig();
        for (int i = 0; i < growths; i++) rig.Player.GrowWeapon();
        rig.Down(FighterRig.OnPanel);
        var p = rig.Drag(FighterRig.OnPanel, new Vector2(-5f, 5f), 90);   // finger up-left: reach to +x, up
        Assert.Equal(maxX, rig.Reach.X, 4);
        Assert.Equal(maxY, rig.Reach.Y, 4);
        rig.Drag(p, new Vector2(5f, -5f), 180);                             // down-right: reach to −x, down
        Assert.Equal(minX, rig.Reach.X, 4);
        Assert.Equal(0f, rig.Reach.Y, 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_touch_down_in_a_power_up_stage_or_a_transition_only_records_where_it_began(bool powerUp, bool transition)
    {
        using var rig = new FighterRig();
        var line = rig.Draw.Line!;
        var linePos = line.position;
        rig.Gm.InPowerUp = powerUp;
        rig.Gm.InTransition = transition;
        rig.Down(FighterRig.OnPanel);
        Assert.True(LineDraw.InDrawArea);
        Assert.False(rig.Gm.LevelStarted);
        Assert.Equal(0, rig.SectionStarts);
        Assert.Equal(linePos, line.position);
    }

    [Fact]
    public void A_second_touch_down_does_not_start_the_section_again()
    {
        using var rig = new FighterRig();
        rig.Down(FighterRig.OnPanel);
        rig.Up(FighterRig.OnPanel);
        rig.Down(FighterRig.OnPanel);
        Assert.Equal(1, rig.SectionStarts);
    }

    [Fact]
    public void The_trail_follows_the_finger_inside_its_box_and_is_cleared_on_release()
    {
        using var rig = new FighterRig();
        rig.Down(FighterRig.OnPanel);
        rig.Drag(FighterRig.OnPanel, new Vector2(40f, 40f), 30);  // far past the panel's corner
        var line = rig.Draw.Line!.position;
        Assert.Equal(LineDraw.BoxHalfWidth, line.X, 4);
        Assert.Equal(LineDraw.BoxMaxY, line.Y, 4);
        var trail = rig.Draw.Line.GetComponent<TrailRenderer>()!;
        Assert.True(trail.positionCount > 0);
        // Feeds the release directly and runs a single frame, so at most one sample can have been
        // added since the trail was cleared.
        Input.FeedPointer(new Vector2(1000f, 1000f), false);
        rig.Host.RunFrame(FighterRig.Frame);
        Assert.True(trail.positionCount <= 1, "only the sample taken after the release is left");
    }

    [Fact]
    public void ShowPanel_in_a_power_up_stage_stays_hidden_but_the_tutorial_caption_still_shows()
    {
        using var rig = new FighterRig();
        // Hidden first, so that a ShowPanel which ignored InPowerUp would visibly bring the panel
        // back.
        rig.Draw.HidePanel();
        rig.Gm.InPowerUp = true;
        rig.Draw.ShowPanel();
        Assert.False(rig.Draw.Active);
        Assert.Equal(0f, rig.Draw.CanvasGroup!.alpha);
        Assert.False(rig.Draw.Line!.gameObject.activeSelf);
        Assert.True(rig.Panel.activeSelf, "the panel stays active, only transparent");
        rig.Draw.ShowTutorial(0);
        Assert.True(rig.Draw.TutorialText!.activeSelf);
        Assert.False(rig.Draw.Active);
    }

    [Fact]
    public void Tutorial_step_2_shows_its_caption_at_size_30_and_the_first_stroke_hides_it()
    {
        using var rig = new FighterRig();
        rig.Draw.ShowTutorial(2);
        var caption = rig.Draw.TutorialText!.GetComponent<Text>()!;
        Assert.Equal("攻击敌人武器使其招架", caption.text);
        Assert.Equal(30f, caption.fontSize);
        Assert.True(rig.Draw.TutorialText.activeSelf);
        rig.Down(FighterRig.OnPanel);
        Assert.False(rig.Draw.TutorialText.activeSelf);
        Assert.True(rig.Gm.LevelStarted);
    }

    [Fact]
    public void A_hidden_panel_ignores_touches_and_keeps_the_last_touch_down()
    {
        using var rig = new FighterRig();
        rig.Down(FighterRig.OnPanel);
        rig.Up(FighterRig.OnPanel);
        rig.Draw.HidePanel();
        // On a visible panel a touch on the button sets the flag to false, so a flag that stays
        // true shows this touch was not examined.
        rig.Down(FighterRig.OnButton);
        Assert.True(LineDraw.InDrawArea, "an inactive panel does not look at touches");
    }
}
