namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>
/// A new body comes with room for the touches of a busy moment: landing among a handful of others at once, its
/// first contacts grow nothing of its own (Jitter grew a body's contact set and connection list one touch at a time).
/// </summary>
public class ContactRoomTests
{
    [Fact]
    public void A_new_body_landing_among_six_blocks_grows_nothing()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Ground();
        // A heap, gone as the ball comes, leaves the world's own pools and tables grown: only the ball is new (its
        // Jitter body too: a kept one is only handed out a step after it was put aside).
        var heap = new List<Rigidbody>();
        for (int i = 0; i < 12; i++) heap.Add(PhysicsWorld.Sphere(new Vector3(20f + (i % 4) * 0.9f, 0.5f + (i / 4) * 1.0f, 0f), name: "Heap" + i));
        // Six blocks of the stage round a gap (fixed, so no islands join: Jitter's own island sets are not the
        // body's); a ball dropped into the gap touches them all at once, and the ground.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var block = new GameObject("Block" + i);
            block.transform.position = new Vector3(MathF.Cos(a) * 0.95f, 0.5f, MathF.Sin(a) * 0.95f);
            block.AddComponent<BoxCollider>().size = Vector3.One;
        }
        foreach (var log in EngineObject.FindObjectsOfType<ContactLog>()) EngineObject.DestroyImmediate(log);
        w.Steps(30);
        // A first ball lands the same way: what the process makes once for such a landing is not the new body's.
        var first = PhysicsWorld.Sphere(new Vector3(0f, 2.6f, 0f), radius: 0.62f, name: "First");
        EngineObject.DestroyImmediate(first.GetComponent<ContactLog>());
        w.Steps(62);
        foreach (var rb in heap) EngineObject.DestroyImmediate(rb.gameObject);
        // Ball after ball, each on a new Jitter body (a kept one is only handed out a step after it was put aside).
        // The runtime's own occasional work (tiering up code) may land in one landing; a grown set shows in all.
        long least = long.MaxValue;
        var last = first;
        for (int n = 0; n < 3; n++)
        {
            int spares = PhysicsSystem.SpareCount;
            EngineObject.DestroyImmediate(last.gameObject);
            var ball = PhysicsWorld.Sphere(new Vector3(0f, 2.6f, 0f), radius: 0.62f, name: "Ball" + n);
            EngineObject.DestroyImmediate(ball.GetComponent<ContactLog>());
            Assert.True(PhysicsSystem.SpareCount > spares, "the last ball's body was kept, not handed to the new one");
            w.Steps(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Steps(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(ball.Body!.Contacts.Count >= 4, $"the ball touches the blocks ({ball.Body.Contacts.Count})");
            last = ball;
        }
        // Jitter may make a few pair records of its own when its pool runs short (40 bytes each, in an order set by
        // its hashing); the ball's contact set and connection list growing from nothing cost some 600.
        Assert.True(least <= 250, $"a landing on a new body allocated {least} bytes at least");
    }
}
