namespace Inkfoil.Engine.Tests.Simulation;

public class SpeedLimitTests
{
    private readonly PhysicsWorld _w = new();

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(49f, 49f)]
    [InlineData(500f, Physics.DefaultMaxBodySpeed)]
    [InlineData(50000f, Physics.DefaultMaxBodySpeed)]
    public void A_step_never_carries_a_body_faster_than_the_cap(float pushed, float expected)
    {
        var rb = PhysicsWorld.Sphere(Vector3.Zero, gravity: false);
        _w.Steps(1);
        rb.velocity = new Vector3(pushed, 0, pushed);
        _w.Steps(1);
        float cap = MathF.Min(pushed * MathF.Sqrt(2f), Physics.DefaultMaxBodySpeed);
        Assert.Equal(MathF.Min(expected * MathF.Sqrt(2f), cap), rb.velocity.Length(), 1);
        // Distance too: the fling is cut in the step it happens, not only from the next one.
        Assert.InRange(rb.position.Length(), 0f, cap * Time.fixedDeltaTime + 1e-3f);
        // Same direction as the push.
        Assert.Equal(rb.position.X, rb.position.Z, 3);
    }

    [Fact]
    public void Without_a_cap_the_solver_output_stands()
    {
        try
        {
            Physics.maxBodySpeed = float.PositiveInfinity;
            var rb = PhysicsWorld.Sphere(Vector3.Zero, gravity: false);
            _w.Steps(1);
            rb.velocity = new Vector3(500f, 0, 0);
            _w.Steps(1);
            Assert.Equal(500f, rb.velocity.X, 1);
            Assert.Equal(500f * Time.fixedDeltaTime, rb.position.X, 2);
        }
        finally
        {
            Physics.maxBodySpeed = Physics.DefaultMaxBodySpeed;
        }
    }

    [Fact]
    public void A_body_moved_between_steps_is_not_pulled_back()
    {
        // Teleports by the game (a respawn, a fighter put back on its stage) are not the solver's doing.
        var rb = PhysicsWorld.Sphere(Vector3.Zero, gravity: false);
        _w.Steps(1);
        rb.position = new Vector3(30f, 0, 0);
        _w.Steps(1);
        Assert.Equal(30f, rb.position.X, 3);
    }
}
