namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>
/// Kept Jitter bodies are stepped like any awake body, so they must stay few: a scene reload destroys one scene's
/// bodies in the step the next one is built, and a session reloads again and again.
/// </summary>
public class SpareBodyCapTests
{
    [Fact]
    public void Reload_after_reload_leaves_the_world_no_bigger()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Ground();
        var live = Build(150, 0);
        w.Steps(5);
        int afterFirst = PhysicsSystem.World.RigidBodies.Count;
        for (int reload = 1; reload <= 8; reload++)
        {
            // Old bodies go and new ones come in the same frame, as a scene load does.
            foreach (var rb in live) EngineObject.DestroyImmediate(rb.gameObject);
            live = Build(150, reload);
            w.Steps(5);
        }
        Assert.True(PhysicsSystem.SpareCount <= PhysicsSystem.MaxSpares, $"{PhysicsSystem.SpareCount} spares kept");
        Assert.True(PhysicsSystem.World.RigidBodies.Count <= afterFirst + PhysicsSystem.MaxSpares,
            $"Jitter holds {PhysicsSystem.World.RigidBodies.Count} bodies after 8 reloads, {afterFirst} after the first build");
    }

    private static List<Rigidbody> Build(int n, int round)
    {
        var list = new List<Rigidbody>(n);
        for (int i = 0; i < n; i++)
            list.Add(PhysicsWorld.Sphere(new Vector3((i % 15) * 1.1f, 0.5f + (i / 15) * 1.1f, round * 0.01f), radius: 0.5f, name: "Ball" + i));
        return list;
    }
}
