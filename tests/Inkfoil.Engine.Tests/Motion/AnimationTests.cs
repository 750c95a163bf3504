/*
 * Tests two ways of posing a transform hierarchy: clips played by an Animator, and a FabrikSolver
 * that bends a joint chain to a target. Both classes build a small rig in a started empty scene,
 * change the animator or target, run frames, and read the resulting transforms. Expected poses
 * follow from elapsed time, at 1/60 s a frame, or from the fixed bone lengths. Playing a state
 * poses the rig at once, while the solver is checked after a frame has run.
 */
namespace Inkfoil.Engine.Tests.Motion;

public class AnimationTests
{
    private const float Dt = 1 / 60f;
    private readonly EngineHost _host;

    public AnimationTests()
    {
        _host = new EngineHost();
        SceneManager.Register("T", _ => { });
        _host.Start("T");
    }

    /// <summary>
    /// Clips address their parts by path from the object that holds the Animator, so the names and
    /// nesting built here must match "Body/Arm" and "Lid". Run's last key sits at half its length,
    /// which makes frame 30 its peak.
    /// </summary>
    private static (Animator Anim, Transform Arm, Transform Lid) Rig()
    {
        var root = new GameObject("rig");
        var body = new GameObject("Body").transform;
        body.SetParent(root.transform, false);
        var arm = new GameObject("Arm").transform;
        arm.SetParent(body, false);
        var lid = new GameObject("Lid").transform;
        lid.SetParent(root.transform, false);
        var run = new AnimationClip("Run", 1f)
            .Rotation("Body/Arm", new Keyframe(0f, new Vector3(0, 0, -30)), new Keyframe(0.5f, new Vector3(0, 0, 30)));
        var open = new AnimationClip("Open", 0.5f, loop: false)
            .Rotation("Lid", new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(-100, 0, 0)));
        var dance = new AnimationClip("Dance", 1f).Procedural((phase, r) => r.Find("Body")!.localPosition = new Vector3(0, phase, 0));
        var ctrl = new AnimatorController().AddState("Idle", new AnimationClip("Idle", 1f).Rotation("Body/Arm", new Keyframe(0f, Vector3.Zero))).AddState("Run", run).AddState("Open", open).AddState("Dance", dance)
            .AddTrigger("Opened", "Open");
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = ctrl;
        return (anim, arm, lid);
    }

    /// <summary>
    /// A swing to -30 degrees may be read back as 330, so the angle is wrapped into the signed
    /// range before it is compared.
    /// </summary>
    private static float ArmZ(Transform arm) => MathUtil.Wrap180(arm.localEulerAngles.Z);

    [Fact]
    public void A_looping_state_swings_through_its_keys_and_wraps()
    {
        var (anim, arm, _) = Rig();
        anim.Play("Run");
        Assert.Equal(-30f, ArmZ(arm), 1);
        // Thirty frames are 0.5 s, the key at +30 degrees. Thirty more reach the clip's 1 s
        // length, where the pose is back at the first key, yet normalizedTime reads 1 and is not
        // reset to 0.
        _host.RunFrames(30);
        Assert.Equal(30f, ArmZ(arm), 1);
        _host.RunFrames(30);
        Assert.Equal(-30f, ArmZ(arm), 1);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(1f, info.normalizedTime, 2);
        Assert.Equal(1f, info.length);
    }

    [Fact]
    public void A_one_shot_state_holds_its_last_pose_and_its_time_passes_one()
    {
        var (anim, _, lid) = Rig();
        anim.SetTrigger("Opened");
        // Open lasts 0.5 s, so one second runs it about twice over. The lid must stay at its last
        // key, and the pose is compared as a rotation because a pitch of -100 can be read back as
        // other angles.
        _host.RunSeconds(1f);
        Assert.True(MathUtil.Angle(lid.localRotation, MathUtil.Euler(-100, 0, 0)) < 0.5f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Open"));
        Assert.False(info.IsName("Run"));
        Assert.True(info.normalizedTime >= 1f);
    }

    [Fact]
    public void Play_of_the_playing_state_keeps_time_unless_a_time_is_given()
    {
        var (anim, _, _) = Rig();
        anim.Play("Run");
        _host.RunFrames(15);
        // A repeated Play without a time leaves the clock at 15 frames, 0.25 of the 1 s clip.
        // Passing 0 explicitly restarts it.
        anim.Play("Run");
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
        anim.Play("Run", 0, 0f);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Speed_scales_playback_and_a_disabled_animator_leaves_the_pose()
    {
        var (anim, arm, _) = Rig();
        anim.speed = 2f;
        anim.Play("Run");
        // At double speed 15 frames cover 0.5 s of the clip, the same peak that takes 30 frames at
        // normal speed.
        _host.RunFrames(15);
        Assert.Equal(30f, ArmZ(arm), 1);
        anim.enabled = false;
        arm.localRotation = Quaternion.Identity;
        _host.RunFrames(20);
        Assert.Equal(Quaternion.Identity, arm.localRotation);
    }

    [Fact]
    public void A_procedural_state_receives_its_phase()
    {
        var (anim, arm, _) = Rig();
        anim.Play("Dance");
        _host.RunFrames(30);
        Assert.Equal(0.5f, arm.parent!.localPosition.Y, 2);
    }

    [Fact]
    public void Cross_fade_blends_from_the_old_pose_into_the_new_state()
    {
        var (anim, arm, _) = Rig();
        anim.Play("Run");
        _host.RunFrames(30);
        Assert.Equal(30f, ArmZ(arm), 1);
        anim.CrossFade("Idle", 0.2f);
        // Six frames are 0.1 s, half of the 0.2 s fade, so the arm should be near 15 degrees,
        // midway between 30 and Idle's 0. Ten further frames take it past the end of the fade.
        _host.RunFrames(6);
        Assert.InRange(ArmZ(arm), 10f, 20f);
        _host.RunFrames(10);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, ArmZ(arm), 1);
    }

    [Fact]
    public void An_unknown_state_warns_once_and_keeps_playing_the_old_one()
    {
        var (anim, _, _) = Rig();
        anim.Play("Run");
        anim.Play("Fly");
        anim.Play("Fly");
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Single(Debug.Recent, m => m.Type == LogType.Warning && m.Message.Contains("Fly", StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_state_plays_on_start()
    {
        var (anim, _, _) = Rig();
        // Nothing has called Play or set a trigger, so the state found here is the one the
        // controller falls back on: Idle, the first one added.
        _host.RunFrame(Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}

public class FabrikTests
{
    private readonly EngineHost _host;

    public FabrikTests()
    {
        _host = new EngineHost();
        SceneManager.Register("T", _ => { });
        _host.Start("T");
    }

    /// <summary>A shoulder, elbow and hand laid along +x (lengths 1 and 0.8) with a sword tip below the hand.</summary>
    private static (FabrikSolver Ik, Transform[] Joints, Transform Target, Transform Sword) Arm()
    {
        var shoulder = new GameObject("Shoulder").transform;
        shoulder.position = new Vector3(0, 2, 0);
        var elbow = new GameObject("Elbow").transform;
        elbow.SetParent(shoulder, false);
        elbow.localPosition = new Vector3(1, 0, 0);
        var hand = new GameObject("Hand").transform;
        hand.SetParent(elbow, false);
        hand.localPosition = new Vector3(0.8f, 0, 0);
        var sword = new GameObject("Sword").transform;
        sword.SetParent(hand, false);
        sword.localPosition = new Vector3(0.5f, 0, 0);
        var target = new GameObject("Follower").transform;
        var ik = hand.gameObject.AddComponent<FabrikSolver>();
        // The length counts joints and not bones: starting from the hand that carries the solver,
        // three takes in the elbow and the shoulder.
        ik.ChainLength = 3;
        ik.Target = target;
        return (ik, new[] { shoulder, elbow, hand }, target, sword);
    }

    private static void AssertLengthsKept(Transform[] j)
    {
        Assert.Equal(1f, Vector3.Distance(j[0].position, j[1].position), 3);
        Assert.Equal(0.8f, Vector3.Distance(j[1].position, j[2].position), 3);
    }

    [Theory]
    [InlineData(0.5f, 3f, 0f)]
    [InlineData(1.2f, 1.0f, 0.4f)]
    [InlineData(-0.6f, 1.4f, -0.3f)]
    [InlineData(0.3f, 2.5f, 0.9f)]
    public void The_hand_reaches_a_reachable_target_with_bone_lengths_kept(float x, float y, float z)
    {
        var (_, j, target, sword) = Arm();
        // With bones of 1 and 0.8 the hand can reach distances from 0.2 to 1.8 from the shoulder
        // at (0, 2, 0). The four targets lie between 0.9 and about 1.61 away, so all of them can
        // be met.
        target.position = new Vector3(x, y, z);
        _host.RunFrame(1 / 60f);
        Assert.True(Vector3.Distance(j[2].position, target.position) <= 0.001f + 1e-4f,
            $"hand at {j[2].position}, target {target.position}");
        AssertLengthsKept(j);
        Assert.Equal(new Vector3(0, 2, 0), j[0].position);
        // What hangs below the hand keeps its offset and turns with it.
        Assert.Equal(0.5f, Vector3.Distance(sword.position, j[2].position), 3);
    }

    [Fact]
    public void An_unreachable_target_stretches_the_chain_straight_toward_it()
    {
        var (_, j, target, _) = Arm();
        // This target is about 4.58 from the shoulder, far beyond the 1.8 reach. The straight
        // chain therefore puts the elbow 1 and the hand 1.8 along the direction to it.
        target.position = new Vector3(-2, 6, 1);
        _host.RunFrame(1 / 60f);
        AssertLengthsKept(j);
        var dir = Vector3.Normalize(target.position - j[0].position);
        Assert.True(Vector3.Distance(j[1].position, j[0].position + dir) < 1e-3f);
        Assert.True(Vector3.Distance(j[2].position, j[0].position + dir * 1.8f) < 1e-3f);
    }

    [Fact]
    public void A_disabled_solver_leaves_the_arm_alone()
    {
        var (ik, j, target, _) = Arm();
        ik.enabled = false;
        target.position = new Vector3(0.5f, 3f, 0f);
        _host.RunFrames(3);
        Assert.Equal(new Vector3(1.8f, 2, 0), j[2].position);
    }

    [Fact]
    public void It_follows_a_moving_target_every_frame_and_an_explicit_chain_with_a_tip_works()
    {
        var (ik, j, target, sword) = Arm();
        // Filling Bones makes the sword the end of the chain, so the tip and not the hand must
        // meet the target. The total length becomes 1 + 0.8 + 0.5 = 2.3, and the circling target
        // stays about 1.24 from the shoulder, within reach.
        ik.Bones.AddRange(new[] { j[0], j[1], j[2], sword });
        for (int i = 0; i < 30; i++)
        {
            float a = i * 0.2f;
            target.position = new Vector3(1.2f * MathF.Cos(a), 2 + 1.2f * MathF.Sin(a), 0.3f);
            _host.RunFrame(1 / 60f);
            Assert.True(Vector3.Distance(sword.position, target.position) <= 0.002f, $"frame {i}: tip {sword.position} target {target.position}");
            AssertLengthsKept(j);
        }
        Assert.Equal(4, ik.Chain.Count);
        Assert.Equal(2.3f, ik.ChainTotalLength, 3);
    }

    [Fact]
    public void A_pole_decides_which_way_the_elbow_bends()
    {
        var (ik, j, target, _) = Arm();
        // At distance 1.2 the elbow sits 0.75 along the line to the target and about 0.66 to one
        // side of it. Poles above and below select the solutions near y = 2.66 and y = 1.34, well
        // clear of the 2.1 and 1.9 limits.
        target.position = new Vector3(1.2f, 2f, 0f);
        var pole = new GameObject("Pole").transform;
        ik.Pole = pole;
        pole.position = new Vector3(0.6f, 5f, 0f);
        _host.RunFrame(1 / 60f);
        Assert.True(j[1].position.Y > 2.1f);
        pole.position = new Vector3(0.6f, -3f, 0f);
        _host.RunFrame(1 / 60f);
        Assert.True(j[1].position.Y < 1.9f);
        Assert.True(Vector3.Distance(j[2].position, target.position) < 0.01f);
    }
}
