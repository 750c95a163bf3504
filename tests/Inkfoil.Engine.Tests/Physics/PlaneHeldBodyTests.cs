namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>Bodies held to the fighters' plane (no z motion, no turning) pressed by bodies that cannot give way.</summary>
public class PlaneHeldBodyTests
{
    private readonly PhysicsWorld _w = new();

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(0.98f)]
    public void A_fighter_pinned_against_a_wall_by_a_blade_pressing_along_z_stays_whole_and_in_front_of_the_wall(float zShare)
    {
        PhysicsWorld.Ground();
        var wall = new GameObject("Barrier");
        wall.transform.position = new Vector3(1.2f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2f, 4f);
        var fighter = PhysicsWorld.Box(new Vector3(0.6f, 0.9f, 0f), new Vector3(0.7f, 1.8f, 0.7f), mass: 12f, name: "Fighter");
        fighter.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        // A driven blade coming in mostly along z, pushed on into the fighter frame after frame.
        var dir = Vector3.Normalize(new Vector3(-(1f - zShare), 0.1f, -zShare));
        var blade = PhysicsWorld.Sphere(new Vector3(0.6f, 1.2f, 0f) - dir * 0.7f, 0.2f, kinematic: true, name: "Blade");
        for (int i = 0; i < 240; i++)
        {
            blade.transform.position += dir * 0.02f;
            _w.Host.RunFrame(1 / 60f);
        }

        Assert.Equal(0, PhysicsSystem.RecoveredBodies);
        var p = fighter.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"fighter at {p}");
        Assert.Equal(0f, p.Z, 3);
        Assert.InRange(p.X, -2f, 1.0f);
    }
}
