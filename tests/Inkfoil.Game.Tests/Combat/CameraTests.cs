/*
 * Checks how the fight camera picks its field of view, eases toward it, shakes and adapts to the
 * screen shape. The controller tests start from Rig, which builds a CameraController around a
 * player in a FightFixture and runs one frame, then widen the group with targets made by At. The
 * PerfectFOV tests cover the angle conversions and the component alone, and the last class checks
 * both parts together in the booted game. Screen.width and Screen.height are static and outlive a
 * test, so tests that change them restore the old values in a finally block.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Combat;

public class CameraControllerTests
{
    private static (CameraController cc, Transform player) Rig(FightFixture f)
    {
        var player = new GameObject("Player").transform;
        var cc = CameraController.Create(f.Camera, player, new Vector3(0f, 3f, 11f));
        f.RunFrames(1);
        return (cc, player);
    }

    private static Transform At(float x, float y, float z = 0f)
    {
        var t = new GameObject("Member").transform;
        t.position = new Vector3(x, y, z);
        return t;
    }

    /// <summary>
    /// The goal is the larger of the group's width and height, held between 10 and 40. In the last
    /// row x runs from -15 to 10 with the player at 0, and y from 0 to 5, so the width of 25 wins.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 10f)]                       // only the player
    [InlineData(new[] { 25f, 0f, 0f }, 25f)]              // 25 apart across
    [InlineData(new[] { 0f, 25f, 0f }, 25f)]              // 25 apart up
    [InlineData(new[] { 60f, 0f, 0f }, 40f)]              // beyond the limit
    [InlineData(new[] { 0f, 0f, 80f }, 10f)]              // depth does not count
    [InlineData(new[] { 10f, 0f, 0f, -15f, 5f, 0f }, 25f)] // the box over every member
    public void The_goal_view_grows_with_the_group_extent(float[] others, float goal)
    {
        using var f = new FightFixture();
        var (cc, _) = Rig(f);
        // The flat array holds three coordinates per member, so an empty one leaves the player
        // alone in the group.
        for (int i = 0; i < others.Length; i += 3) cc.AddTarget(At(others[i], others[i + 1], others[i + 2]));

        Assert.Equal(goal, cc.GoalFieldOfView(), 3);
    }

    [Fact]
    public void Each_frame_the_view_eases_toward_the_goal_by_the_frame_time()
    {
        using var f = new FightFixture();
        var (cc, _) = Rig(f);
        cc.AddTarget(At(60f, 0f));
        f.RunFrames(1);
        float before = f.Camera.fieldOfView;

        f.RunFrames(1);

        // A frame covers the remaining distance times the frame time. From 30 toward 40 that would
        // be 10/60, about 0.167 degrees, and the steps shrink as the gap closes.
        float expected = before + (40f - before) * FightFixture.Frame;
        Assert.Equal(expected, cc.VirtualCamera!.fieldOfView, 3);
        Assert.Equal(expected, f.Camera.fieldOfView, 3);
        Assert.Equal(new Vector3(0f, 3f, 11f), cc.VirtualCamera.followOffset);

        // In 600 frames the gap shrinks by (59/60) to the power 600, to under a ten-thousandth, so
        // rounding to whole degrees is ample.
        f.RunSeconds(10f);
        Assert.Equal(40f, f.Camera.fieldOfView, 0);
    }

    [Fact]
    public void Members_join_with_weight_and_radius_one_and_the_first_always_stays()
    {
        using var f = new FightFixture();
        var (cc, player) = Rig(f);
        var a = At(1, 0);
        var b = At(2, 0);
        var c = At(3, 0);
        cc.AddTarget(a);
        // Adding the same member twice must not duplicate it: the count below is 4, for player, a,
        // b and c.
        cc.AddTarget(a);
        cc.AddTarget(b);
        cc.AddTarget(c);

        Assert.Equal(4, cc.TargetGroup!.memberCount);
        Assert.All(cc.TargetGroup.m_Targets.Skip(1), m => { Assert.Equal(1f, m.weight); Assert.Equal(1f, m.radius); });
        Assert.Same(b, cc.GetTarget(2));
        // An index past the end gives null instead of throwing.
        Assert.Null(cc.GetTarget(9));

        cc.RemoveTarget(b);
        // Removing the player is ignored, so the group keeps a first member to frame.
        cc.RemoveTarget(player);
        Assert.Equal(new[] { player, a, c }, cc.TargetGroup.m_Targets.Select(m => m.target));

        cc.AddTarget(b);
        cc.RemoveAllTargets();
        Assert.Equal(new[] { player }, cc.TargetGroup.m_Targets.Select(m => m.target));
    }

    [Fact]
    public void A_shake_sustains_and_decays_half_its_duration_each()
    {
        using var f = new FightFixture();
        var (cc, _) = Rig(f);

        // The duration of 0.4 s splits into 0.2 s of sustain and 0.2 s of decay, and the force
        // fills all three velocity components.
        cc.Shake(0.4f, 2.5f);

        Assert.Equal(new Vector3(2.5f), cc.Impulse!.velocity);
        Assert.Equal(0.2f, cc.Impulse.sustainTime, 5);
        Assert.Equal(0.2f, cc.Impulse.decayTime, 5);
        var e = Assert.Single(CameraImpulses.Active);
        Assert.Equal(0.4f, e.duration, 5);

        // The camera leaves its steady pose while shaking and comes back after.
        var steady = cc.VirtualCamera!.transform.position;
        // Three frames are 0.05 s, well inside the sustain time.
        f.RunFrames(3);
        Assert.NotEqual(steady, f.Camera.transform.position);
        // This brings the total to 0.55 s, past the 0.4 s life of the impulse.
        f.RunSeconds(0.5f);
        Assert.Empty(CameraImpulses.Active);
        Assert.Equal(cc.VirtualCamera.transform.position, f.Camera.transform.position);
    }
}

public class PerfectFovTests
{
    /// <summary>
    /// A screen wider than 9:16 keeps the 30 degrees; a narrower one gets a larger vertical angle
    /// so that the horizontal view is not cut.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 30f)]     // 9:16
    [InlineData(1440, 1920, 30f)]     // wider
    [InlineData(900, 1950, 36.17f)]   // 9:19.5
    public void The_vertical_view_fits_the_screen_shape(int w, int h, float fov)
    {
        using var f = new FightFixture();
        int oldW = Screen.width, oldH = Screen.height;
        Screen.width = w;
        Screen.height = h;
        try
        {
            var fit = f.Camera.gameObject.AddComponent<PerfectFOV>();
            f.RunFrames(1);
            Assert.Same(f.Camera, fit.Camera);
            Assert.Equal(fov, f.Camera.fieldOfView, 1);
        }
        finally
        {
            Screen.width = oldW;
            Screen.height = oldH;
        }
    }

    [Fact]
    public void The_conversions_go_both_ways()
    {
        // Half angles convert through the tangent: tan 15° × 0.5625 = 0.1507 gives 17.14° across,
        // and 0.1507 / 0.4615 = 0.3266 gives 36.17° upright at 9:19.5.
        float horizontal = PerfectFOV.VerticalFOVtoHorizontalFOV(30f, 0.5625f);
        Assert.Equal(17.14f, horizontal, 1);
        Assert.Equal(36.17f, PerfectFOV.HorizontalFOVtoVerticalFOV(horizontal, 9f / 19.5f), 1);
        Assert.Equal(30f, PerfectFOV.HorizontalFOVtoVerticalFOV(horizontal, 0.5625f), 3);
    }
}

public class FightCameraFitTests
{
    [Theory]
    [InlineData(1080, 1920)]   // the shape the framing is authored for
    [InlineData(900, 1950)]    // a taller phone-like window: the same horizontal view
    public void The_fight_camera_keeps_its_horizontal_view_on_any_screen_shape(int w, int h)
    {
        int oldW = Screen.width, oldH = Screen.height;
        Screen.width = w;
        Screen.height = h;
        try
        {
            using var harness = GameHarness.BootToMenu();
            var gm = GameManager.Instance;
            var cam = gm.CameraController!.Camera!;
            var fit = cam.GetComponent<PerfectFOV>();
            Assert.NotNull(fit);
            // The view eases in, so it needs seconds of game time to come close to its goal.
            harness.RunSeconds(6f);

            float aspect = w / (float)h;
            float goal = gm.CameraController.GoalFieldOfView();
            float horizontal = PerfectFOV.VerticalFOVtoHorizontalFOV(cam.fieldOfView, aspect);
            // The goal is a vertical angle for the target aspect, while the camera holds one for
            // the real aspect. Only their horizontal angles can be compared across screen shapes.
            Assert.Equal(PerfectFOV.VerticalFOVtoHorizontalFOV(goal, fit!.targetAspectRatio), horizontal, 0);
        }
        finally
        {
            Screen.width = oldW;
            Screen.height = oldH;
        }
    }
}
