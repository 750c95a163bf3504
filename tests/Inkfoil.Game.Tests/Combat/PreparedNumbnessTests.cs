using System.Numerics;
using Inkfoil.Engine;


namespace Inkfoil.Game.Tests.Combat;

/// <summary>
/// A fighter's parts get their numbness returns when the fighter, its skin and its weapon are built, so a fresh
/// foe's first hits (each part's first numbness) make no garbage mid-fight; the numbness still works as before.
/// </summary>
public class PreparedNumbnessTests
{
    [Theory]
    [InlineData("Enemy_Melee")]
    [InlineData("Enemy_Archer")]
    [InlineData("Enemy_Flyer")]
    public void A_fresh_foes_first_numbness_on_every_part_allocates_nothing_and_each_part_returns(string name)
    {
        // On the first stage before the level starts: nobody strikes the foe while its parts are watched.
        using var h = GameHarness.AtFirstStage();
        h.RunFrames(5);
        var gm = GameManager.Instance;
        var template = TemplateRegistry.Default.Get(name)!;
        var go = EngineObject.Instantiate(template);
        var enemy = go.GetComponent<EnemyController>()!;
        enemy.HandleSpawn(gm.CurrentStage!.EnemySpot!.position + new Vector3(1.5f, 0, 0), SpawnArea.Starting);
        h.RunFrames(10);

        var parts = go.GetComponentsInChildren<Collider>().Where(c => c.enabled).ToList();
        Assert.True(parts.Count >= 3, $"{name} has its body, skin and weapon parts ({parts.Count})");
        foreach (var c in parts) Assert.False(ColliderNumbness.IsPending(c));
        // What a process makes once, on the first numbness anywhere (the shared wait of that length...), is paid
        // by an earlier foe.
        var earlier = EngineObject.Instantiate(template);
        h.RunFrame();
        ColliderNumbness.Numb(earlier.GetComponentInChildren<Collider>()!, 0.4f);
        EngineObject.Destroy(earlier);
        h.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in parts) ColliderNumbness.Numb(c, 0.4f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.All(parts, c => Assert.False(c.enabled));
        Assert.All(parts, c => Assert.True(ColliderNumbness.IsPending(c)));
        h.RunFrames(30); // half a second
        Assert.All(parts, c => Assert.True(c.enabled, $"{c.name} came back"));
    }
}
