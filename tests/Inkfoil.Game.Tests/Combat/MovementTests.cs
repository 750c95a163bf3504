/*
 * Checks how fighters walk and how their legs are kicked along, from single frames up to a long
 * steered walk. Player tests use the whole fighter from FighterRig and disable its controller
 * where Dir must stay as the test set it; enemy tests put EnemyMovement and WalkerStub on a bare
 * object in an EngineHost. The mover shifts the root by Dir.X times Speed, while a timed routine
 * alternates steps A and B on the legs. Kicks on the player are seen from outside, as a jump in
 * one leg body's velocity within a frame.
 */
using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Combat;

public class MovementTests
{
    [Fact]
    public void No_sideways_direction_means_no_motion_and_idle_legs()
    {
        using var rig = new FighterRig();
        var legs = rig.Player.PlayerMovement!;
        rig.Player.Dir = Vector3.Zero;
        float x = rig.Player.transform.position.X;
        rig.Player.enabled = false; // no steering overwrites Dir
        // Sixty frames are one second, time for several 0.25 s steps, so a count of zero shows the
        // routine holds back and has not merely yet to fire.
        int kicks = CountKicks(rig, legs, 60);
        Assert.False(legs.IsMoving);
        Assert.Equal(x, rig.Player.transform.position.X, 4);
        Assert.Equal(0, kicks);
    }

    [Fact]
    public void Running_at_speed_12_and_60_fps_advances_a_fifth_of_a_unit_a_frame()
    {
        using var rig = new FighterRig();
        var p = rig.Player;
        p.OnTransitionStart();
        rig.Frames(8);
        p.enabled = false;
        p.Dir = new Vector3(1f, 0f, 0f);
        p.PlayerMovement!.Speed = 12f;
        for (int i = 0; i < 5; i++)
        {
            // Read afresh in each pass, so every frame must advance by 12 / 60 = 0.2 on its own
            // and rounding does not add up.
            float x = p.transform.position.X;
            rig.Frames(1);
            Assert.Equal(x + 0.2f, p.transform.position.X, 3);
        }
        Assert.True(p.PlayerMovement.IsMoving);
    }

    [Fact]
    public void Step_B_follows_step_A_even_when_the_fighter_stopped_and_a_disabled_mover_keeps_kicking()
    {
        using var rig = new FighterRig();
        var p = rig.Player;
        var legs = p.PlayerMovement!;
        p.enabled = false;
        p.Dir = new Vector3(1f, 0f, 0f);
        legs.Speed = 1f;
        rig.Frames(1);
        // Disabling the mover stops its per-frame update but not the stepping routine, which goes
        // on reading the IsMoving left behind.
        legs.enabled = false; // IsMoving stays true from the last step
        Assert.True(legs.IsMoving);
        var log = new List<float>();
        var shin = legs.Legs[1];
        for (int i = 0; i < 80; i++)
        {
            var before = shin.velocity;
            rig.Frames(1);
            if ((shin.velocity - before).Length() > 1.5f) log.Add(rig.Host.LastFixedSteps >= 0 ? Time.time : 0f);
        }
        // Eighty frames at 60 fps last 1.33 s, room for five kicks 0.25 s apart; asking for four
        // leaves slack for where the first one falls.
        Assert.True(log.Count >= 4, $"kicks every 0.25 s while IsMoving stays true, saw {log.Count}");
    }

    private static int CountKicks(FighterRig rig, PlayerMovement legs, int frames)
    {
        int kicks = 0;
        var shin = legs.Legs[1];
        for (int i = 0; i < frames; i++)
        {
            var before = shin.velocity;
            rig.Frames(1);
            // Gravity of 9.81 changes the speed by only about 0.16 in a frame, so a change above
            // 1.5 is counted as a kick.
            if ((shin.velocity - before).Length() > 1.5f) kicks++;
        }
        return kicks;
    }

    [Fact]
    public void The_stepping_routine_kicks_the_second_and_fourth_legs_with_A_then_B()
    {
        var host = new EngineHost();
        SceneManager.Register("Legs", _ => { });
        host.Start("Legs");
        // With no gravity or drag and a mass of 1, each leg's velocity is the plain sum of its
        // kicks. Gravity is static and outlives this host, so the test sets it back at the end.
        Physics.gravity = Vector3.Zero;
        var owner = new GameObject("Walker");
        var legs = new Rigidbody[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Leg" + i);
            go.transform.position = new Vector3(i * 3f, 0f, 0f);
            legs[i] = go.AddComponent<Rigidbody>();
            legs[i].mass = 1f;
            legs[i].drag = 0f;
        }
        var enemy = owner.AddComponent<WalkerStub>();
        var mover = owner.AddComponent<EnemyMovement>();
        enemy.Dir = new Vector3(1f, 0f, 0f);
        mover.Setup(enemy, legs);
        host.RunFrames(16); // 0.27 s: step A
        Assert.True(mover.IsMoving);
        AssertNear(new Vector3(-5f, 0f, 5f), legs[1].velocity);
        AssertNear(new Vector3(5f, 0f, -5f), legs[3].velocity);
        Assert.Equal(Vector3.Zero, legs[0].velocity);
        enemy.Dir = Vector3.Zero;
        host.RunFrames(15); // step B, though the walker has stopped
        // Step B adds (5, 0, 5) to leg 1's (-5, 0, 5), which makes (0, 0, 10); leg 3 gets the
        // opposite. The x parts cancel and the z parts add up.
        AssertNear(new Vector3(0f, 0f, 10f), legs[1].velocity);
        AssertNear(new Vector3(0f, 0f, -10f), legs[3].velocity);
        host.RunFrames(45); // stopped: step A waits
        AssertNear(new Vector3(0f, 0f, 10f), legs[1].velocity);
        Assert.False(mover.IsMoving);
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
    }

    [Fact]
    public void An_enemy_walks_at_its_speed_along_its_direction_each_frame()
    {
        var host = new EngineHost();
        SceneManager.Register("Walk", _ => { });
        host.Start("Walk");
        var owner = new GameObject("Walker");
        var enemy = owner.AddComponent<WalkerStub>();
        var mover = owner.AddComponent<EnemyMovement>();
        mover.Setup(enemy, Array.Empty<Rigidbody>());
        enemy.Dir = new Vector3(-1f, 0.5f, 0f);
        mover.Speed = 6f;
        host.RunFrame(1f / 60f);
        // One frame moves the walker -1 · 6 / 60 = -0.1 in x; the 0.5 in Dir.Y must not lift it.
        Assert.Equal(-0.1f, owner.transform.position.X, 4);
        Assert.Equal(0f, owner.transform.position.Y);
    }

    /// <summary>
    /// Compares the length of the whole difference, so small errors on several axes count together
    /// against the 0.05.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length() < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ToggleRagdoll_locks_or_frees_every_body_of_the_skin(bool locked)
    {
        using var rig = new FighterRig();
        var ragdoll = rig.Player.PlayerSkin!.GetComponent<RagdollController>()!;
        Assert.Equal(5, ragdoll.RigidBodies.Length);
        // Goes to the opposite state first, so the second call has a real change to make whichever
        // state the skin started in.
        ragdoll.ToggleRagdoll(!locked);
        ragdoll.ToggleRagdoll(locked);
        Assert.Equal(locked, ragdoll.Locked);
        Assert.All(ragdoll.RigidBodies, b => { Assert.Equal(locked, b.isKinematic); Assert.Equal(!locked, b.useGravity); });
    }

    [Fact]
    public void The_puppet_walks_along_the_stage_at_its_height_with_its_legs_dangling_below()
    {
        using var rig = new FighterRig();
        var p = rig.Player;
        var skin = p.PlayerSkin!;
        rig.Frames(60);
        Assert.Equal(0.89f, p.transform.position.Y, 1);
        p.PlayerMovement!.Speed = 6.5f;
        rig.Down(FighterRig.OnPanel);
        var at = FighterRig.OnPanel;
        float startX = p.transform.position.X;
        float lowestFoot = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            // Forty frames move the finger 20 · 6 - 20 · 2 = 80 to the right, while the y steps
            // cancel every ten frames. The reversals shake the puppet as it makes headway.
            at += new Vector3(i % 40 < 20 ? 6f : -2f, (i % 10 < 5 ? 4f : -4f), 0f).AsVector2();
            rig.Move(at);
            lowestFoot = MathF.Min(lowestFoot, Math.Min(skin.LegBones[1].position.Y, skin.LegBones[3].position.Y));
            Assert.InRange(p.transform.position.Y, 0.8f, 1f);
            Assert.InRange(p.transform.position.Z, -2.95f, -2.93f);
            foreach (var leg in skin.LegBones)
                Assert.True(leg.position.Y < skin.Pelvis!.position.Y + 0.1f, $"legs hang below the hips: frame {i} leg {leg.name} {leg.position} pelvis {skin.Pelvis.position} root {p.transform.position}");
            // Taking away the root position and HipY leaves only how far the joint has stretched,
            // which must stay under 0.1 in each frame.
            Assert.True((skin.Pelvis!.position - p.transform.position - new Vector3(0f, SkinTemplates.HipY, 0f)).Length() < 0.1f, "the pelvis stays on its joint");
        }
        Assert.True(p.transform.position.X > startX + 0.5f, $"strokes mostly to the right walk the fighter to the right: {startX} -> {p.transform.position.X}");
        Assert.True(lowestFoot > -0.3f, $"feet stay above the floor, lowest {lowestFoot}");
        int group = p.Rb!.collisionGroup;
        // Checked before the comparison below, which would also hold if every body had been left
        // at group 0.
        Assert.NotEqual(0, group);
        Assert.All(skin.GetComponent<RagdollController>()!.RigidBodies, b => Assert.Equal(group, b.collisionGroup));
    }
}

/// <summary>The least enemy that gives its legs a direction.</summary>
public sealed class WalkerStub : EnemyController
{
    /// <summary>
    /// Empty overrides replace the base class's start-up and per-frame code, so the stub works on a
    /// bare GameObject and a test can set Dir by hand.
    /// </summary>
    protected override void Awake() { }
    protected override void Start() { }
    protected override void Update() { }
}
