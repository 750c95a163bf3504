namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>
/// The process keeps one Jitter world: each new host finds it emptied, with the last host's bodies kept bare for
/// its own. A run must not depend on what ran before it.
/// </summary>
public class SharedWorldTests
{
    public enum Before
    {
        Nothing,
        RestingPile,      // bodies left lying, their time at rest running (kept bodies once fell asleep mid-air)
        JointedAndMoving, // joints, contacts and a body still falling when the host is dropped
    }

    [Theory]
    [InlineData(Before.RestingPile)]
    [InlineData(Before.JointedAndMoving)]
    public void A_scene_moves_as_in_a_new_world_whatever_ran_before(Before before)
    {
        PhysicsSystem.ForgetWorld();
        var first = Scene(Before.Nothing);
        var again = Scene(before);

        Assert.Equal(first.Count, again.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == again[i], $"pose {i} after a {before} host: {again[i]} instead of {first[i]}");
    }

    // Ground, a stack of crates, a ball rolling into them and a jointed pair; poses of every body over 240 steps.
    private static List<(Vector3, Quaternion)> Scene(Before before)
    {
        if (before != Before.Nothing) Leave(before);
        var w = new PhysicsWorld();
        PhysicsWorld.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 4; i++) bodies.Add(PhysicsWorld.Box(new Vector3(1.5f, 0.5f + i * 1.01f, 0f), Vector3.One, name: "Crate" + i));
        var ball = PhysicsWorld.Sphere(new Vector3(-3f, 0.5f, 0f), name: "Ball");
        ball.velocity = new Vector3(6f, 0f, 0f);
        bodies.Add(ball);
        var a = PhysicsWorld.Box(new Vector3(-1f, 3f, 0f), new Vector3(0.4f, 0.4f, 0.4f), name: "PairA");
        var b = PhysicsWorld.Box(new Vector3(-0.5f, 3f, 0f), new Vector3(0.4f, 0.4f, 0.4f), name: "PairB");
        var joint = a.gameObject.AddComponent<FixedJoint>();
        joint.connectedBody = b;
        bodies.Add(a);
        bodies.Add(b);
        var poses = new List<(Vector3, Quaternion)>(240 * bodies.Count);
        w.Steps(1);
        for (int s = 0; s < 240; s++)
        {
            w.Steps(1);
            foreach (var body in bodies) poses.Add((body.position, body.rotation));
        }
        return poses;
    }

    // A host of another kind, dropped mid-run by the next one.
    private static void Leave(Before before)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Ground();
        if (before == Before.RestingPile)
        {
            // Dropped from a little higher each, they have rested for a spread of times, some about to fall asleep.
            for (int i = 0; i < 12; i++) PhysicsWorld.Sphere(new Vector3(i * 1.2f - 7f, 0.5f + i * 0.08f, 0f), name: "Resting" + i);
            w.Steps(60);
            return;
        }
        var a = PhysicsWorld.Box(new Vector3(0f, 2f, 0f), Vector3.One, name: "A");
        var b = PhysicsWorld.Box(new Vector3(1.1f, 2f, 0f), Vector3.One, name: "B");
        a.gameObject.AddComponent<FixedJoint>().connectedBody = b;
        PhysicsWorld.Sphere(new Vector3(0f, 9f, 0f), name: "Falling");
        w.Steps(45);
    }
}
