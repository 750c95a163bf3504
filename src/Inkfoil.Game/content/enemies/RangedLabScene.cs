namespace Inkfoil.Game;

/// <summary>
/// Look-development scene for the ranged enemies (--scene rangedlab, best with --autoplay): the real game scene
/// with its section started, an archer and a bomber behind a swordsman and flyers coming in, and a fighter that
/// cannot fall, so arrows, bombs and swoops keep coming for as long as the window runs.
/// </summary>
public static class RangedLabScene
{
    public const string Name = "rangedlab";

    public static void Register() => SceneManager.Register(Name, scene =>
    {
        SaveMgr.Load();
        GameScene.Build(scene);
        new GameObject("RangedLab").AddComponent<RangedLabDirector>();
    });
}

public sealed class RangedLabDirector : MonoBehaviour
{
    private float _next = 1f;
    private int _wave;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (Time.time > 0.5f && !gm.LevelStarted)
        {
            UIPanelGame.Open();
            gm.StartSection();
        }
        var player = gm.PlayerController;
        if (player != null && player.CurrentHealth < player.MaxHealth / 2) player.CurrentHealth = player.MaxHealth;
        if (!gm.LevelStarted || Time.time < _next || gm.CurrentStage == null) return;
        _next = Time.time + 6f;
        // Keep the stage busy: top up whatever kind has been beaten.
        var stage = gm.CurrentStage;
        switch (_wave++ % 3)
        {
            case 0:
                Spawn(gm, "Enemy_Archer", stage.EnemySpawnRight, SpawnArea.Right);
                Spawn(gm, "Enemy_Bomber", stage.EnemySpot, SpawnArea.Starting);
                break;
            case 1:
                Spawn(gm, "Enemy_Flyer", stage.EnemySpot, SpawnArea.Starting);
                Spawn(gm, "Enemy_Light", stage.EnemySpot, SpawnArea.Starting);
                break;
            default:
                Spawn(gm, "Enemy_FlyerHeavy", stage.EnemySpawnLeft, SpawnArea.Left);
                Spawn(gm, "Enemy_ArcherHeavy", stage.EnemySpawnRight, SpawnArea.Right);
                break;
        }
    }

    private static void Spawn(GameManager gm, string template, Transform? anchor, SpawnArea area)
    {
        var prefab = TemplateRegistry.Default.Get(template);
        if (prefab == null || anchor == null) return;
        var enemy = Instantiate(prefab).GetComponent<EnemyController>();
        if (enemy == null) return;
        enemy.HandleSpawn(new Vector3(anchor.position.X, anchor.position.Y, GameManager.EnemyLineZ), area);
        gm.SpawnedEnemies.Add(enemy);
        gm.EnemiesRemaining++;
    }
}
