namespace Inkfoil.Engine.Tests.Simulation;

/// <summary>
/// A collider built switched off (a pooled coin, a stocked foe's parts) has its shape from the start: its first
/// attach mid-fight allocates nothing, and the shape takes its number then, so contacts are ordered, and the body
/// moves, as for a copy made at that moment.
/// </summary>
public class BuiltAheadShapeTests
{
    private const int Arrive = 120;
    private static readonly Vector3 Drop = new(0.6f, 1.4f, 0.1f);

    private static readonly Prefab Block = new("Block", root =>
    {
        root.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        root.AddComponent<Rigidbody>().mass = 1f;
    });

    [Fact]
    public void A_copy_built_switched_off_attaches_without_allocating_and_lands_as_one_made_then()
    {
        // The process's first wake of a copy pays its own one-offs (lists and tables met for the first time).
        Run(builtAhead: true, out _);
        var made = Run(builtAhead: false, out _);
        var ahead = Run(builtAhead: true, out long bytesOn);

        Assert.Equal(0, bytesOn);
        Assert.Equal(made.Count, ahead.Count);
        for (int i = 0; i < made.Count; i++)
            Assert.True(made[i] == ahead[i], $"step {i} after it arrived: {ahead[i]} instead of {made[i]}");
    }

    // The block, built ahead before anything else or made at step Arrive, drops onto a crate on the ground;
    // block and crate poses for 120 steps after.
    private static List<(Vector3, Quaternion, Vector3, Quaternion)> Run(bool builtAhead, out long bytesOn)
    {
        var w = new PhysicsWorld();
        var stocked = builtAhead ? EngineObject.InstantiateSwitchedOff(Block, Drop, Quaternion.Identity) : null;
        PhysicsWorld.Ground();
        var crate = PhysicsWorld.Box(new Vector3(0.9f, 0.5f, 0f), Vector3.One, mass: 2f, name: "Crate");
        w.Steps(Arrive);
        bytesOn = -1;
        GameObject block;
        if (stocked != null)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            stocked.SetActive(true);
            PhysicsSystem.Flush();
            bytesOn = GC.GetAllocatedBytesForCurrentThread() - a0;
            block = stocked;
        }
        else block = EngineObject.Instantiate(Block, Drop, Quaternion.Identity);
        var rb = block.GetComponent<Rigidbody>()!;
        var poses = new List<(Vector3, Quaternion, Vector3, Quaternion)>();
        for (int i = 0; i < 120; i++)
        {
            w.Steps(1);
            poses.Add((rb.position, rb.rotation, crate.position, crate.rotation));
        }
        return poses;
    }
}
