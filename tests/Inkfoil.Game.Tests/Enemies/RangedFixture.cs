using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>The enemy fixture plus archers, bombers and flyers made from their real templates on stand-in skins.</summary>
public sealed class RangedFixture : IDisposable
{
    public EnemyFixture Enemies { get; } = new();
    public GameHarness Harness => Enemies.Harness;
    public GameManager Gm => Enemies.Gm;
    public PlayerController Player => Enemies.Player;

    public RangedFixture()
    {
        EnemyFixture.EnsurePool("YellowHit", HitEffects.YellowHit, 4);
        MissionController.Instance.Reports.Clear();
        // On the stage, where the game stands the fighter, and able to be hurt.
        Player.transform.position = Gm.CurrentStage!.PlayerSpot!.position;
        Player.enabled = true;
        Harness.RunFrame();
    }

    public T Spawn<T>(RangedBuild build, float x = 4f, SpawnArea area = SpawnArea.Starting, float y = 0f) where T : EnemyController
    {
        var go = EngineObject.Instantiate(RangedTemplates.CreatePrefab(build, StandIns.Parts));
        var enemy = go.GetComponent<T>()!;
        enemy.HandleSpawn(new Vector3(x, y, 0f), area);
        return enemy;
    }

    public T SpawnStarted<T>(RangedBuild build, float x = 4f, SpawnArea area = SpawnArea.Starting, float y = 0f) where T : EnemyController
    {
        var e = Spawn<T>(build, x, area, y);
        Harness.RunFrame();
        return e;
    }

    /// <summary>Where a fighter stands on the current stage (the floor holds it there).</summary>
    public Vector3 Floor => Gm.CurrentStage!.EnemySpot!.position;

    public int Reports(MissionType type) => MissionController.Instance.Reports.Count(r => r.Type == type && !r.Set);

    public void Dispose() => Enemies.Dispose();
}
