/*
 * Checks how bodies move under pushes, torque, gravity, drag, constraints and explosions, and how
 * the engine copes with values that are not finite. Expected numbers come from the closed formulas
 * with a fixed step of 0.02 s, and most scenes switch gravity off so that a single effect shows.
 * Instant pushes are read back before a step runs, continuous ones only after it. The small
 * classes at the end feed NaN or infinity in through the collider, the Rigidbody or the Jitter
 * body, and check that simulation goes on.
 */
namespace Inkfoil.Engine.Tests.Simulation;

public class DynamicsTests
{
    private readonly PhysicsWorld _w = new();

    /// <summary>
    /// An impulse is divided by the mass, 5 / 2.5 = 2 m/s, while a velocity change ignores it: 4 kg
    /// still gains the full 5 m/s.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode.Impulse, 5f)]
    [InlineData(2.5f, ForceMode.Impulse, 2f)]
    [InlineData(4f, ForceMode.VelocityChange, 5f)]
    public void Instant_pushes_change_velocity_at_once(float mass, ForceMode mode, float expectedDv)
    {
        var rb = PhysicsWorld.Sphere(Vector3.Zero, mass: mass, gravity: false);
        _w.Steps(1);
        rb.AddForce(new Vector3(5, 0, 0), mode);
        Assert.Equal(expectedDv, rb.velocity.X, 4);
        _w.Steps(1);
        Assert.Equal(expectedDv, rb.velocity.X, 2);
    }

    /// <summary>
    /// Force gains F·dt/m = 10 · 0.02 / 2 = 0.1 m/s in one step; Acceleration leaves the mass out
    /// and gains 0.2 m/s.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f * 0.02f)]
    public void Continuous_forces_act_over_the_next_step(ForceMode mode, float mass, float expectedDv)
    {
        var rb = PhysicsWorld.Sphere(Vector3.Zero, mass: mass, gravity: false);
        _w.Steps(1);
        rb.AddForce(new Vector3(0, 0, 10), mode);
        // The push is only stored until the step, so the velocity must still be exactly zero.
        Assert.Equal(0f, rb.velocity.Z);
        _w.Steps(1);
        Assert.Equal(expectedDv, rb.velocity.Z, 3);
        _w.Steps(1);
        Assert.Equal(expectedDv, rb.velocity.Z, 3); // a force lasts one step
    }

    [Fact]
    public void A_torque_impulse_spins_by_the_inverse_inertia()
    {
        // Solid sphere: I = 2/5 m r².
        var rb = PhysicsWorld.Sphere(Vector3.Zero, radius: 0.5f, mass: 2f, gravity: false);
        // Without this the spin would decay over the ten steps below and miss the last check.
        rb.angularDrag = 0;
        _w.Steps(1);
        rb.AddTorque(new Vector3(0, 0.4f, 0), ForceMode.Impulse);
        // 0.4 · 2 · 0.5² = 0.2, so an impulse of 0.4 gives 2 rad/s; ten steps then turn the ball
        // by about 0.4 rad.
        float inertia = 0.4f * 2f * 0.25f;
        Assert.Equal(0.4f / inertia, rb.angularVelocity.Y, 3);
        var before = rb.transform.eulerAngles.Y;
        _w.Steps(10);
        Assert.NotEqual(before, rb.transform.eulerAngles.Y);
        Assert.Equal(0.4f / inertia, rb.angularVelocity.Y, 2);
    }

    [Fact]
    public void A_long_frame_catches_up_with_several_steps()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        // One frame of 0.1 s holds five steps of 0.02 s. The host's own count and the FixedUpdate
        // calls seen by a script must agree.
        _w.Host.RunFrame(0.1f);
        Assert.Equal(5, _w.Host.LastFixedSteps);
        Assert.Equal(5, counter.Steps);
    }

    [Fact]
    public void Time_scale_zero_halts_the_simulation()
    {
        var rb = PhysicsWorld.Sphere(new Vector3(0, 5, 0));
        _w.Frames(10);
        var y = rb.position.Y;
        Time.timeScale = 0;
        _w.Frames(30);
        Assert.Equal(0, _w.Host.LastFixedSteps);
        // Compared exactly, since no step may run: neither the body's pose nor the transform drawn
        // from it may drift during the pause.
        Assert.Equal(y, rb.position.Y);
        Assert.Equal(y, rb.transform.position.Y);
        // The scale is static state; it goes back to 1 so that the fall can be seen to resume.
        Time.timeScale = 1;
        _w.Frames(10);
        Assert.True(rb.position.Y < y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gravity_pulls_only_bodies_that_use_it(bool gravity)
    {
        var rb = PhysicsWorld.Sphere(new Vector3(0, 5, 0), gravity: gravity);
        _w.Host.RunSeconds(1f);
        // ½ · 9.81 · 1² is about 4.9 m; the range leaves room for the error of stepwise
        // integration.
        if (gravity) Assert.InRange(rb.position.Y, 5f - 5.2f, 5f - 4.4f); // ½ g t²
        else Assert.Equal(5f, rb.position.Y, 4);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        // Gravity is a static setting of the whole world; the ball below uses gravity as usual, so
        // its staying at 5 shows that the new value is applied.
        Physics.gravity = new Vector3(0, 0, 0);
        var rb = PhysicsWorld.Sphere(new Vector3(0, 5, 0));
        _w.Host.RunSeconds(1f);
        Assert.Equal(5f, rb.position.Y, 4);
        Assert.Equal(Vector3.Zero, Physics.gravity);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false, false)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezePosition, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezeAll, true, true, true)]
    [InlineData(RigidbodyConstraints.None, false, false, false)]
    public void Frozen_position_axes_do_not_move(RigidbodyConstraints frozen, bool x, bool y, bool z)
    {
        var rb = PhysicsWorld.Sphere(new Vector3(0, 5, 0));
        rb.constraints = frozen;
        // Pushes along all three axes, so an axis that is not frozen visibly moves: in 0.5 s x and
        // z gain about 1.5 m, and y, pulled back by gravity, still ends about 0.27 m up.
        rb.AddForce(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        _w.Host.RunSeconds(0.5f);
        var p = rb.position;
        Assert.Equal(x, MathF.Abs(p.X) < 1e-3f);
        Assert.Equal(y, MathF.Abs(p.Y - 5f) < 1e-3f);
        Assert.Equal(z, MathF.Abs(p.Z) < 1e-3f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, true)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, true)]
    [InlineData(RigidbodyConstraints.FreezeRotationX, false)]
    [InlineData(RigidbodyConstraints.None, false)]
    public void Frozen_rotation_axes_do_not_turn(RigidbodyConstraints frozen, bool still)
    {
        var rb = PhysicsWorld.Box(Vector3.Zero, Vector3.One, gravity: false);
        rb.constraints = frozen;
        // The torque is about Y alone, so freezing X does not hold the box still, whereas freezing
        // Y does.
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        _w.Host.RunSeconds(0.5f);
        // The dot product with the identity is the cosine of half the turned angle: 1 means no
        // turn. Its absolute value is used because q and -q are the same rotation.
        float turned = Quaternion.Dot(rb.rotation, Quaternion.Identity);
        Assert.Equal(still, MathF.Abs(turned) > 0.9999f);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var free = PhysicsWorld.Sphere(new Vector3(0, 0, 0), gravity: false);
        // Set 5 m aside so that the two balls cannot touch and change each other's speed.
        var dragged = PhysicsWorld.Sphere(new Vector3(0, 0, 5), gravity: false);
        dragged.drag = 2f;
        free.velocity = dragged.velocity = new Vector3(4, 0, 0);
        _w.Host.RunSeconds(1f);
        Assert.Equal(4f, free.velocity.X, 2);
        Assert.InRange(dragged.velocity.X, 0.3f, 1f); // about 4·e^-2
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_and_fades_with_distance()
    {
        var near = PhysicsWorld.Sphere(new Vector3(1, 0, 0), gravity: false);
        var far = PhysicsWorld.Sphere(new Vector3(-3, 0, 0), gravity: false);
        var outside = PhysicsWorld.Sphere(new Vector3(0, 0, 6), gravity: false);
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(10, Vector3.Zero, 5, 0, ForceMode.Impulse);
        // The push fades linearly with the distance of the body's position from the centre: 10 ·
        // (1 - 1/5) = 8 and 10 · (1 - 3/5) = 4, the latter towards -X. At 6 m, beyond the radius
        // of 5, nothing is added.
        Assert.Equal(8f, near.velocity.X, 3);
        Assert.Equal(-4f, far.velocity.X, 3);
        Assert.Equal(Vector3.Zero, outside.velocity);
    }
}

/// <summary>
/// Counts its FixedUpdate calls, which gives the number of fixed steps as scripts see them.
/// </summary>
public sealed class StepCounter : MonoBehaviour
{
    public int Steps;
    protected internal override void FixedUpdate() => Steps++;
}

public class FlatBodyTests
{
    [Fact]
    public void A_body_whose_shape_lost_its_mass_properties_does_not_stop_the_game()
    {
        var world = new PhysicsWorld();
        var body = PhysicsWorld.Sphere(new Vector3(0, 3, 0), name: "Broken");
        var other = PhysicsWorld.Sphere(new Vector3(5, 3, 0), name: "Other");
        world.Steps(2);
        // A runaway pose leaves a scale that is not a number; re-reading the mass must not throw out of the step.
        body.GetComponent<SphereCollider>()!.radius = float.NaN;
        // Setting the mass after the radius makes the body work out its mass properties from the
        // broken shape.
        body.mass = 2f;
        world.Steps(10);
        Assert.True(other.transform.position.Y < 3f, "the rest of the world keeps simulating");
        // The warning has to carry the object's name, which is how a broken body can be found in
        // the log.
        Assert.Contains(Debug.Recent, r => r.Type == LogType.Warning && r.Message.Contains("Broken", StringComparison.Ordinal));
    }
}

public class NonFinitePushTests
{
    [Fact]
    public void A_push_that_is_not_a_number_is_ignored_and_the_body_stays_finite()
    {
        var world = new PhysicsWorld();
        var body = PhysicsWorld.Sphere(new Vector3(0, 3, 0), name: "Pushed");
        world.Steps(2);
        // The three bad inputs take different ways in: a force with one NaN component, an infinite
        // torque and a velocity set directly.
        body.AddForce(new Vector3(float.NaN, 1, 0), ForceMode.Impulse);
        body.AddTorque(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        body.velocity = new Vector3(float.NaN, 0, 0);
        world.Steps(10);
        var p = body.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
        Assert.True(p.Y < 3f, "it still falls");
        // Three bad inputs in a row leave one message naming the body, so a push repeated each
        // frame would not flood the log.
        Assert.Single(Debug.Recent, r => r.Message.Contains("Pushed", StringComparison.Ordinal));
    }
}

public class LostPoseTests
{
    [Fact]
    public void A_body_the_solver_turned_into_NaN_is_put_back_at_rest_where_it_last_was()
    {
        var world = new PhysicsWorld();
        PhysicsWorld.Ground();
        var body = PhysicsWorld.Sphere(new Vector3(0, 2, 0), name: "Lost");
        world.Steps(5);
        var before = body.transform.position;
        // Written straight to the Jitter body, past the Rigidbody's own members, to stand for a
        // solver result gone bad; the next step has to notice it.
        body.Body!.Position = new Jitter2.LinearMath.JVector(float.NaN, float.NaN, float.NaN);
        body.Body.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
        world.Steps(1);
        var after = body.transform.position;
        Assert.True(float.IsFinite(after.X) && float.IsFinite(after.Y), $"position {after}");
        // One step moves a falling body only a few centimetres, so half a metre tells a restored
        // pose from a reset to some other place.
        Assert.True(Vector3.Distance(before, after) < 0.5f, $"back near {before}, got {after}");
        // A static counter: exactly 1 also requires that it stands at zero when this test starts.
        Assert.Equal(1, PhysicsSystem.RecoveredBodies);
        world.Steps(60);
        Assert.True(float.IsFinite(body.transform.position.Y) && body.transform.position.Y < before.Y + 0.01f, "it simulates on from there");
    }
}
