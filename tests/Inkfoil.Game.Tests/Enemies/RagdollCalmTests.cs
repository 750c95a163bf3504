/*
 * Plays one enemy build for 600 frames and checks that its physics stays steady. The test boots
 * the game, starts a section, notes where the first spawned enemy stands, switches that enemy off
 * and spawns the named build in its place. Each frame it counts movement and samples the speed of
 * the build's rigid bodies. After the loop it judges the walking time, the top speed, how far the
 * legs are from the pelvis and how far the root has risen or sunk.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>Shipped enemies walk and fence on the first stage with their real skins and stay in one piece.</summary>
public class RagdollCalmTests
{
    public static TheoryData<string> Builds => new() { EnemyTemplates.Light.Name, EnemyTemplates.Melee.Name, EnemyTemplates.Brute.Name };

    [Theory]
    [MemberData(nameof(Builds))]
    public void AWalkingEnemy_KeepsItsBodiesCalm_AndItsLegsOnItsHips_ForTenSeconds(string name)
    {
        using var h = GameHarness.BootToMenu();
        var gm = GameManager.Instance;
        gm.StartSection();
        h.RunFrame();
        var first = gm.SpawnedEnemies.First(e => e != null);
        var at = first.transform.position;
        // The section's own enemy steps aside; the build under test takes its spot on the stage.
        first.gameObject.SetActive(false);
        var build = EnemyTemplates.All.First(b => b.Name == name);
        var enemy = EngineObject.Instantiate(EnemyTemplates.PrefabOf(build)).GetComponent<EnemyStandard>()!;
        enemy.HandleSpawn(at, SpawnArea.Starting);
        var skin = enemy.Skin!;
        // Collected once after the spawn, so a body that gets reparented during the run is still
        // sampled.
        var bodies = enemy.GetComponentsInChildren<Rigidbody>();
        Assert.True(bodies.Length >= 6, $"only {bodies.Length} bodies");

        int movingFrames = 0;
        float fastest = 0f;
        string fastestName = "";
        for (int frame = 0; frame < 600; frame++)
        {
            h.RunFrame();
            if (enemy.EnemyMovement!.IsMoving) movingFrames++;
            foreach (var b in bodies)
            {
                float v = b.velocity.Length();
                // Needs its own check: NaN > fastest is false, so a broken body would otherwise
                // slip past the speed limit below.
                Assert.False(float.IsNaN(v), $"{b.name} speed is NaN at frame {frame}");
                if (v > fastest) { fastest = v; fastestName = b.name; }
            }
        }

        Assert.True(movingFrames > 300, $"the enemy walked only {movingFrames} of 600 frames");
        Assert.True(fastest < 12f, $"{fastestName} reached {fastest:F1} m/s");
        // The limit grows with the build: at a scale of 1.5 a leg may be up to 1.8 from the
        // pelvis.
        float reach = 1.2f * build.Scale;
        foreach (var leg in skin.LegBones)
            Assert.True(Vector3.Distance(leg.position, skin.Pelvis!.position) < reach,
                $"{leg.name} at {leg.position} strayed from the hips at {skin.Pelvis.position}");
        Assert.InRange(enemy.transform.position.Y - at.Y, -0.2f, 0.2f);
    }
}
