/*
 * Exercises the camera rig from target to picture: a TargetGroup yields a weighted centre, a
 * VirtualCamera follows it and drives the real Camera, and CameraShake adds the impulses made by
 * an ImpulseSource on top. Group values are read straight from the component, while camera poses
 * are checked only after the host has run a frame, since that is when the rig moves the camera.
 * MakeFightRig supplies the shared setup, and the expected positions in the tests follow from its
 * offset.
 */
namespace Inkfoil.Engine.Tests.Render;

public class CameraRigTests : RenderFixture
{
    private const float Dt = 1 / 60f;

    private static Transform At(string name, Vector3 p)
    {
        var t = new GameObject(name).transform;
        t.position = p;
        return t;
    }

    [Fact]
    public void Group_centre_is_weighted_and_radius_reaches_past_the_farthest_member()
    {
        var g = new GameObject("group").AddComponent<TargetGroup>();
        var a = At("a", new Vector3(0, 0, 0));
        var b = At("b", new Vector3(4, 0, 0));
        g.AddMember(a, 3f, 1f);
        g.AddMember(b, 1f, 0.5f);
        // Weighted mean: (3 × 0 + 1 × 4) / (3 + 1) = 1. Member a reaches 1 + 1 = 2 from there and
        // b reaches 3.5, so b sets the radius.
        Near(new Vector3(1, 0, 0), g.center);
        Near(3.5f, g.radius); // b is 3 from the centre, plus its 0.5
        Assert.Equal(1, g.FindMember(b));
        Assert.Equal(-1, g.FindMember(g.transform));
    }

    [Fact]
    public void Members_without_weight_inactive_or_destroyed_do_not_count()
    {
        var g = new GameObject("group").AddComponent<TargetGroup>();
        // An empty group falls back to its own position, so it is put where no member's average
        // could be mistaken for it.
        g.transform.position = new Vector3(9, 9, 9);
        Assert.True(g.IsEmpty);
        Near(new Vector3(9, 9, 9), g.center);
        var a = At("a", new Vector3(2, 0, 0));
        var b = At("b", new Vector3(-6, 0, 0));
        var c = At("c", new Vector3(0, 8, 0));
        g.AddMember(a, 1f, 1f);
        g.AddMember(b, 0f, 1f);
        g.AddMember(c, 1f, 1f);
        // Only a and c count, as b has no weight: the mean of (2, 0, 0) and (0, 8, 0) is (1, 4,
        // 0).
        Near(new Vector3(1, 4, 0), g.center);
        c.gameObject.SetActive(false);
        Near(new Vector3(2, 0, 0), g.center);
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.True(g.IsEmpty);
        Assert.True(g.RemoveMember(b));
        Assert.False(g.RemoveMember(b));
        // memberCount counts entries, not members that pull: the destroyed a and the inactive c
        // are still listed, although IsEmpty is already true.
        Assert.Equal(2, g.memberCount);
    }

    /// <summary>
    /// The group is turned half round about y, so the offset (0, 3, 11) in its frame becomes (0, 3,
    /// -11) in the world. The camera starts at the origin with a 60° view, so a test that finds it
    /// elsewhere, or at 25°, knows the virtual camera drove it. The group starts empty; each test
    /// adds its own members.
    /// </summary>
    private (VirtualCamera vcam, Camera cam, TargetGroup group) MakeFightRig()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f, "MainCamera");
        var group = new GameObject("TargetGroup").AddComponent<TargetGroup>();
        group.transform.eulerAngles = new Vector3(0, 180, 0);
        var vgo = new GameObject("CM vcam");
        vgo.transform.eulerAngles = Vector3.Zero; // looks toward +z
        var vcam = vgo.AddComponent<VirtualCamera>();
        vcam.Follow = group.transform;
        vcam.followOffset = new Vector3(0, 3, 11);
        vcam.fieldOfView = 25f;
        return (vcam, cam, group);
    }

    [Fact]
    public void Follow_offset_in_the_turned_group_frame_puts_the_camera_in_front_and_above()
    {
        var (vcam, cam, group) = MakeFightRig();
        group.AddMember(At("player", new Vector3(2, 0, 0)), 1f, 1f);
        group.AddMember(At("enemy", new Vector3(6, 0, 0)), 1f, 1f);
        Host.RunFrame(Dt);
        // The members average to x = 4, and the turned offset adds (0, 3, -11).
        Near(new Vector3(4, 3, -11), cam.transform.position);
        Near(new Vector3(4, 3, -11), vcam.DesiredPosition);
        Near(25f, cam.fieldOfView);
        // Looking toward +z from the front, the fighters' +x is on screen right.
        Assert.True(cam.WorldToScreenPoint(new Vector3(6, 0, 0)).X > cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X);
    }

    [Fact]
    public void Damping_eases_toward_a_moving_target_and_snap_jumps()
    {
        var (vcam, cam, group) = MakeFightRig();
        var player = At("player", Vector3.Zero);
        group.AddMember(player, 1f, 1f);
        vcam.damping = new Vector3(0.5f, 0.5f, 0.5f);
        Host.RunFrame(Dt); // first frame jumps
        Near(new Vector3(0, 3, -11), cam.transform.position);
        player.position = new Vector3(10, 0, 0);
        Host.RunFrame(Dt);
        float x1 = cam.transform.position.X;
        // One frame has to cover part of the 10 units, but far from all of them.
        Assert.InRange(x1, 0.1f, 5f);
        Host.RunSeconds(0.5f);
        Assert.InRange(cam.transform.position.X, 9.8f, 10.01f); // 99% within the damping time
        player.position = new Vector3(-20, 0, 0);
        // Without the snap, damping would spread this move of about 30 units over many frames;
        // with it a single frame gets there.
        vcam.SnapToTarget();
        Host.RunFrame(Dt);
        Near(new Vector3(-20, 3, -11), cam.transform.position);
    }

    [Fact]
    public void Look_at_turns_the_camera_toward_the_target()
    {
        var (vcam, cam, group) = MakeFightRig();
        var player = At("player", new Vector3(0, 0, 0));
        group.AddMember(player, 1f, 1f);
        vcam.LookAt = player;
        Host.RunFrame(Dt);
        // From (0, 3, -11) the way to the origin is (0, -3, 11). A target looked at lands in the
        // middle of the 1080 × 1920 screen; its depth is zeroed because only the pixel matters
        // here.
        Near(Vector3.Normalize(new Vector3(0, -3, 11)), cam.transform.forward);
        Near(new Vector3(540, 960, 0), cam.WorldToScreenPoint(player.position) with { Z = 0 }, 0.05f);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.25f)]
    public void Shake_holds_for_the_sustain_then_decays_to_zero(float duration)
    {
        var src = new GameObject("impulse").AddComponent<ImpulseSource>();
        src.sustainTime = duration * 0.5f;
        src.decayTime = duration * 0.5f;
        var e = src.GenerateImpulse(new Vector3(2.5f, 2.5f, 2.5f));
        // The envelope takes the time as an argument, so the whole curve can be sampled before any
        // frame runs. For 0.4 s it holds 1 up to 0.2, falls through the samples at 0.24 and 0.3,
        // and is 0 past 0.4.
        float t0 = e.startTime;
        Near(1f, e.Envelope(t0));
        Near(1f, e.Envelope(t0 + duration * 0.5f - 1e-3f));
        float mid = e.Envelope(t0 + duration * 0.75f);
        Assert.InRange(mid, 0.05f, 0.95f);
        Assert.True(e.Envelope(t0 + duration * 0.6f) > mid, "the decay falls monotonically");
        Near(0f, e.Envelope(t0 + duration + 1e-3f));
        Assert.Single(CameraImpulses.Active);
        // The list of active impulses, unlike the envelope, is only cleared by running the clock
        // past the end.
        Host.RunSeconds(duration + 0.05f);
        Assert.Empty(CameraImpulses.Active);
    }

    [Fact]
    public void Shake_offsets_the_driven_camera_and_leaves_it_where_it_was_afterwards()
    {
        var (vcam, cam, group) = MakeFightRig();
        group.AddMember(At("player", Vector3.Zero), 1f, 1f);
        vcam.gameObject.AddComponent<CameraShake>();
        var src = new GameObject("impulse").AddComponent<ImpulseSource>();
        src.sustainTime = 0.2f;
        src.decayTime = 0.2f;
        // Lets the camera jump to its place first, so that the distance measured below is shake
        // alone.
        Host.RunFrame(Dt);
        src.GenerateImpulse(new Vector3(2.5f, 2.5f, 2.5f));
        float moved = 0f;
        // Twelve frames are the 0.2 s of sustain. The largest offset is kept, since a single frame
        // may catch the shake near its rest point.
        for (int i = 0; i < 12; i++)
        {
            Host.RunFrame(Dt);
            moved = MathF.Max(moved, Vector3.Distance(cam.transform.position, new Vector3(0, 3, -11)));
        }
        Assert.InRange(moved, 0.02f, 0.5f);
        Near(new Vector3(0, 3, -11), vcam.transform.position, 1e-4f); // the rig's own pose is not shaken
        // Longer than the 0.2 s of decay still to come.
        Host.RunSeconds(0.4f);
        Near(new Vector3(0, 3, -11), cam.transform.position, 1e-4f);
    }

    [Fact]
    public void Shake_on_a_plain_camera_returns_it_to_its_own_pose()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), Vector3.Zero);
        cam.gameObject.AddComponent<CameraShake>();
        var src = new GameObject("impulse").AddComponent<ImpulseSource>();
        src.GenerateImpulse(new Vector3(3, 3, 0));
        Host.RunFrames(5);
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(1, 2, 3)) > 1e-3f);
        // No virtual camera rewrites this pose each frame, so any offset the shake failed to take
        // off again would still show here.
        Host.RunSeconds(1.5f);
        Near(new Vector3(1, 2, 3), cam.transform.position, 1e-4f);
    }
}
