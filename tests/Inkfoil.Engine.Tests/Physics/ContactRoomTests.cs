namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>
/// A new body comes with room for the touches of a busy moment: landing among a handful of others at once, its
/// first contacts allocate nothing (Jitter grew a body's contact set and connection list one touch at a time).
/// </summary>
public class ContactRoomTests
{
    [Fact]
    public void A_new_body_landing_among_six_others_grows_nothing()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Ground();
        // A heap, gone as the ball comes, leaves the world's own pools and tables grown: only the ball is new (its
        // Jitter body too: a kept one is only handed out a step after it was put aside).
        var heap = new List<Rigidbody>();
        for (int i = 0; i < 12; i++) heap.Add(PhysicsWorld.Sphere(new Vector3(20f + (i % 4) * 0.9f, 0.5f + (i / 4) * 1.0f, 0f), name: "Heap" + i));
        // Six crates round a gap; a ball dropped into the gap touches them all at once, and the ground.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            PhysicsWorld.Box(new Vector3(MathF.Cos(a) * 0.95f, 0.5f, MathF.Sin(a) * 0.95f), Vector3.One, mass: 50f, name: "Crate" + i);
        }
        w.Steps(30);
        int spares = PhysicsSystem.SpareCount;
        foreach (var rb in heap) EngineObject.DestroyImmediate(rb.gameObject);
        var ball = PhysicsWorld.Sphere(new Vector3(0f, 2.6f, 0f), radius: 0.62f, name: "Ball");
        Assert.True(PhysicsSystem.SpareCount > spares, "the heap's bodies were kept, not handed to the ball");
        foreach (var log in EngineObject.FindObjectsOfType<ContactLog>()) EngineObject.DestroyImmediate(log);
        w.Steps(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ball.Body!.Contacts.Count >= 5, $"the ball touches the crates ({ball.Body.Contacts.Count})");
        Assert.Equal(0, bytes);
    }
}
