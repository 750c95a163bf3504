/*
 * Puts a chosen shipped build on the real first stage and checks how it stands and what happens
 * when it leaves the boards. SpawnOnStage starts the section, borrows the position of the first
 * enemy the game spawned, and sets the new enemy there. It hands back the running harness, which
 * the calling test must dispose.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>How shipped enemies stand on the first stage: facing the camera, on the boards, and out once they fall.</summary>
public class EnemyStagingTests
{
    private static (GameHarness h, EnemyStandard enemy, Vector3 at) SpawnOnStage(EnemyBuild build)
    {
        var h = GameHarness.BootToMenu();
        var gm = GameManager.Instance;
        gm.StartSection();
        h.RunFrame();
        var first = gm.SpawnedEnemies.First(e => e != null);
        var at = first.transform.position;
        // The game's own enemy is switched off so that two bodies do not share one spot.
        first.gameObject.SetActive(false);
        var enemy = EngineObject.Instantiate(EnemyTemplates.PrefabOf(build)).GetComponent<EnemyStandard>()!;
        enemy.HandleSpawn(at, SpawnArea.Starting);
        h.RunFrame();
        return (h, enemy, at);
    }

    [Fact]
    public void AnEnemyOnTheRight_ShowsItsFaceToTheCamera_AndHoldsItsWeaponTowardThePlayer()
    {
        var (h, enemy, _) = SpawnOnStage(EnemyTemplates.Melee);
        using var _h = h;
        var cam = Camera.main!.transform.position;
        var head = enemy.Skin!.Head!;
        var eyes = head.GetComponentsInChildren<MeshRenderer>().Where(r => r.name == "Eye").ToArray();
        Assert.NotEmpty(eyes);
        // An eye nearer to the camera than the head's centre means the face is turned toward the
        // viewer.
        foreach (var eye in eyes)
            Assert.True(Vector3.Distance(eye.transform.position, cam) < Vector3.Distance(head.position, cam),
                $"eye at {eye.transform.position} is behind the head at {head.position} seen from {cam}");
        var player = GameManager.Instance.PlayerController!.transform.position;
        Assert.True(player.X < enemy.transform.position.X);
        Assert.True(enemy.Skin.IKBones[0].position.X < enemy.transform.position.X, "the weapon shoulder is on the far side");
    }

    [Fact]
    public void AnEnemyThatFallsOffTheStage_IsBeaten_SoTheSectionCanEnd()
    {
        var (h, enemy, at) = SpawnOnStage(EnemyTemplates.Melee);
        using var _h = h;
        int deaths = 0;
        enemy.OnDeath += () => deaths++;
        // Forty units sideways leaves no boards underneath. The test deals no damage itself, so
        // the death, the single event and the zero health must come from the game within 300
        // frames, five seconds at 60 a second.
        enemy.transform.position = at + new Vector3(40f, 0f, 0f);
        h.RunUntil(() => enemy.IsDead, 5 * 60, "the fallen enemy to count as beaten");
        Assert.Equal(1, deaths);
        Assert.Equal(0, enemy.CurrentHealth);
    }
}
