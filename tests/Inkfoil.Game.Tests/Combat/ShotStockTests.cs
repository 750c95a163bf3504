using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Combat;

/// <summary>
/// Every shooter brings its own shots: two archers on a stage find three arrows each waiting, so a volley from both
/// builds none in the middle of the fight; a beaten archer's share is not topped up again.
/// </summary>
public class ShotStockTests
{
    [Fact]
    public void Two_archers_find_three_arrows_each_and_a_volley_builds_none()
    {
        using var h = GameHarness.AtFirstStage();
        var template = TemplateRegistry.Default.Get("Enemy_Archer")!;
        var spot = GameManager.Instance.CurrentStage!.EnemySpot!.position;
        var archers = new List<EnemyArcher>();
        for (int i = 0; i < 2; i++)
        {
            var archer = EngineObject.Instantiate(template).GetComponent<EnemyArcher>()!;
            archer.HandleSpawn(spot + new Vector3(1.5f + i, 0, 0), SpawnArea.Starting);
            archers.Add(archer);
        }
        h.RunFrame();
        var arrow = archers[0].ProjectileTemplate!;
        int Copies() => ProjectilePool.Count(arrow) + SpawnStock.Waiting(arrow);
        int before = Copies();
        Assert.True(before >= 2 * SpawnStock.ShotsPerShooter, $"{before} arrows for two archers");

        foreach (var a in archers)
            for (int k = 0; k < SpawnStock.ShotsPerShooter; k++) Assert.NotNull(a.Loose());
        Assert.Equal(before, Copies());

        // A beaten archer's arrows stay where they are; a new archer only tops up what the live ones lack.
        archers[1].KnockOut();
        var third = EngineObject.Instantiate(template).GetComponent<EnemyArcher>()!;
        third.HandleSpawn(spot + new Vector3(4f, 0, 0), SpawnArea.Starting);
        h.RunFrame();
        Assert.Equal(before, Copies());
    }
}

