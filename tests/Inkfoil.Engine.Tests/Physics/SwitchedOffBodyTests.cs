namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>A body switched off keeps its Jitter body for when it is switched on again (pooled coins, arrows).</summary>
public class SwitchedOffBodyTests
{
    public enum FirstLife
    {
        RollingWhenSwitchedOff,   // awake, touching the ground and the crate
        AsleepWhenSwitchedOff,
        OffAndOnInOneFrame,
        AsleepOffAndOnInOneFrame, // cannot be taken back awake at once: a new body is made
    }

    private const int Arrive = 400;           // step at which the block (re)appears
    private static readonly Vector3 Drop = new(0.2f, 1.6f, 0.1f);

    [Theory]
    [InlineData(FirstLife.RollingWhenSwitchedOff, true)]
    [InlineData(FirstLife.AsleepWhenSwitchedOff, true)]
    [InlineData(FirstLife.OffAndOnInOneFrame, true)]
    [InlineData(FirstLife.AsleepOffAndOnInOneFrame, false)]
    public void A_body_switched_on_again_moves_as_a_new_one_would(FirstLife life, bool keepsItsBody)
    {
        var fresh = Run(null, out _, out _);
        var again = Run(life, out bool kept, out long bytesOn);

        Assert.Equal(keepsItsBody, kept);
        if (keepsItsBody) Assert.Equal(0, bytesOn);
        Assert.Equal(fresh.Count, again.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == again[i], $"step {i} after it came back: {again[i]} instead of {fresh[i]}");
    }

    // Ground, a crate at the drop and one far off; a block drops on the first crate at step Arrive, new or
    // switched on again after a first life against the far crate. Block and crate poses for 150 steps after.
    private static List<(Vector3, Quaternion, Vector3)> Run(FirstLife? life, out bool keptBody, out long bytesOn)
    {
        var w = new PhysicsWorld();
        int done = 0;
        void Advance(int to) { w.Steps(to - done); done = to; }
        PhysicsWorld.Ground();
        var crate = PhysicsWorld.Box(new Vector3(0.9f, 0.5f, 0f), Vector3.One, mass: 2f, name: "Crate");
        PhysicsWorld.Box(new Vector3(-6f, 0.5f, 0f), Vector3.One, mass: 2f, name: "FarCrate");
        Rigidbody block;
        keptBody = false;
        bytesOn = -1;
        if (life is { } l)
        {
            block = PhysicsWorld.Box(new Vector3(-9f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), name: "Block");
            Advance(5);
            // Into the far crate, spinning: contacts, an island shared with the crate, speed and spin to forget.
            block.AddForce(new Vector3(6f, 0f, 0.5f), ForceMode.VelocityChange);
            block.AddTorque(new Vector3(0f, 3f, -2f), ForceMode.VelocityChange);
            bool asleep = l is FirstLife.AsleepWhenSwitchedOff or FirstLife.AsleepOffAndOnInOneFrame;
            bool sameFrame = l is FirstLife.OffAndOnInOneFrame or FirstLife.AsleepOffAndOnInOneFrame;
            if (!asleep && sameFrame)
            {
                Advance(Arrive - 10);
                block.AddForce(new Vector3(-2f, 1f, 0f), ForceMode.VelocityChange);
            }
            Advance(sameFrame ? Arrive - 1 : asleep ? Arrive - 100 : 30);
            Assert.Equal(asleep, block.IsSleeping());
            var body = block.Body;
            block.gameObject.SetActive(false);
            Advance(Arrive - 1);
            block.transform.SetPositionAndRotation(Drop, Quaternion.Identity);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            block.gameObject.SetActive(true);
            bytesOn = GC.GetAllocatedBytesForCurrentThread() - a0;
            keptBody = ReferenceEquals(block.Body, body);
        }
        else
        {
            Advance(Arrive - 1);
            block = PhysicsWorld.Box(Drop, new Vector3(0.6f, 0.6f, 0.6f), name: "Block");
        }
        var poses = new List<(Vector3, Quaternion, Vector3)>();
        for (int i = 0; i < 150; i++)
        {
            w.Steps(1);
            poses.Add((block.position, block.rotation, crate.position));
        }
        return poses;
    }
}
