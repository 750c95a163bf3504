namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>
/// A destroyed body's Jitter body is kept bare for the next body made (after a step has passed): the new body
/// moves exactly as one on a new Jitter body would, whatever the kept one did before.
/// </summary>
public class SharedWorldTests
{
    public enum Before
    {
        RestingPile,      // bodies left lying, their time at rest running (a kept body once fell asleep mid-air)
        JointedAndMoving, // joints, contacts and a body still falling when destroyed
    }

    private const int Arrive = 90;

    [Theory]
    [InlineData(Before.RestingPile, 1)]
    [InlineData(Before.RestingPile, 0)]   // destroyed in the frame the new bodies come: nothing is taken yet
    [InlineData(Before.JointedAndMoving, 1)]
    public void Bodies_made_where_others_were_destroyed_move_as_on_new_jitter_bodies(Before before, int stepsBetween)
    {
        var fresh = Scene(null, 0, out _);
        var again = Scene(before, stepsBetween, out int taken);

        Assert.Equal(stepsBetween > 0, taken > 0);
        Assert.Equal(fresh.Count, again.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == again[i], $"pose {i} after a {before}: {again[i]} instead of {fresh[i]}");
    }

    // Ground and a far-off set of bodies destroyed before step Arrive; then a stack of crates, a ball rolling into
    // them and a jointed pair; poses of those over 240 steps, and how many kept Jitter bodies they took.
    private static List<(Vector3, Quaternion)> Scene(Before? before, int stepsBetween, out int taken)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Ground();
        var gone = before is { } b ? Leave(b) : new List<GameObject>();
        w.Steps(Arrive - stepsBetween);
        foreach (var go in gone) EngineObject.DestroyImmediate(go);
        w.Steps(stepsBetween);
        int spare = PhysicsSystem.SpareCount;
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 4; i++) bodies.Add(PhysicsWorld.Box(new Vector3(1.5f, 0.5f + i * 1.01f, 0f), Vector3.One, name: "Crate" + i));
        var ball = PhysicsWorld.Sphere(new Vector3(-3f, 0.5f, 0f), name: "Ball");
        ball.velocity = new Vector3(6f, 0f, 0f);
        bodies.Add(ball);
        var a = PhysicsWorld.Box(new Vector3(-1f, 3f, 0f), new Vector3(0.4f, 0.4f, 0.4f), name: "PairA");
        var p = PhysicsWorld.Box(new Vector3(-0.5f, 3f, 0f), new Vector3(0.4f, 0.4f, 0.4f), name: "PairB");
        a.gameObject.AddComponent<FixedJoint>().connectedBody = p;
        bodies.Add(a);
        bodies.Add(p);
        taken = spare - PhysicsSystem.SpareCount;
        var poses = new List<(Vector3, Quaternion)>();
        for (int s = 0; s < 240; s++)
        {
            w.Steps(1);
            foreach (var body in bodies) poses.Add((body.position, body.rotation));
        }
        return poses;
    }

    // Far from where the scene plays.
    private static List<GameObject> Leave(Before before)
    {
        var made = new List<GameObject>();
        if (before == Before.RestingPile)
        {
            // Dropped from a little higher each: by the time they go they have rested for a spread of times
            // around the one after which a body falls asleep.
            for (int i = 0; i < 12; i++) made.Add(PhysicsWorld.Sphere(new Vector3(12f + i * 1.2f, 2.9f + i * 0.25f, 0f), name: "Resting" + i).gameObject);
            return made;
        }
        var a = PhysicsWorld.Box(new Vector3(14f, 2f, 0f), Vector3.One, name: "A");
        var b = PhysicsWorld.Box(new Vector3(15.1f, 2f, 0f), Vector3.One, name: "B");
        a.gameObject.AddComponent<FixedJoint>().connectedBody = b;
        made.Add(a.gameObject);
        made.Add(b.gameObject);
        made.Add(PhysicsWorld.Sphere(new Vector3(16f, 40f, 0f), name: "Falling").gameObject);
        return made;
    }
}
