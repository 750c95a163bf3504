using System.Globalization;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Bench;

/// <summary>
/// The fight with ranged enemies: the demo player fencing on a chapter's first stage while two archers shoot,
/// a bomber lobs bombs and two flyers swoop, so arrows and bombs are in the air on most frames. Player and
/// shooters last the timed frames.
/// </summary>
public static class RangedFight
{
    public static Program.Setup Prepare()
    {
        // Strong enough to last the timed frames: the point is the cost of the busy air, not the outcome.
        var host = Session.Fight("fight_ranged",
            "{\"LaunchCount\":3,\"TotalLevel\":3,\"BestChapter\":1,\"CurrentLevel\":1,\"CurrentSection\":0,\"HealthUpgrade\":200}");
        var gm = GameManager.Instance;
        var stage = gm.CurrentStage;
        var shooters = new List<EnemyController>();
        void Add(string name, Transform? anchor, SpawnArea area, float dx)
        {
            var template = TemplateRegistry.Default.Get(name);
            if (template == null || anchor == null) return;
            var enemy = EngineObject.Instantiate(template).GetComponent<EnemyController>();
            if (enemy == null) return;
            enemy.HandleSpawn(anchor.position + new Vector3(dx, 0f, 0f), area);
            gm.SpawnedEnemies.Add(enemy);
            gm.EnemiesRemaining++;
            shooters.Add(enemy);
        }
        Add("Enemy_Archer", stage?.EnemySpawnRight, SpawnArea.Right, 0f);
        Add("Enemy_Archer", stage?.EnemySpot, SpawnArea.Starting, 0.8f);
        Add("Enemy_Bomber", stage?.EnemySpawnRight, SpawnArea.Right, -1.2f);
        Add("Enemy_Flyer", stage?.EnemySpot, SpawnArea.Starting, 0f);
        Add("Enemy_Flyer", stage?.EnemySpawnLeft, SpawnArea.Left, 0f);
        // The shooters outlast the timed frames too (their health is set once their first frame has set it), so the
        // section is not cleared inside them: the demo player got good enough to win it there.
        host.RunFrame(1f / 60f);
        foreach (var e in shooters)
        {
            e.MaxHealth = e.CurrentHealth = 1_000_000;
            // They hold their ground too: the demo player's strikes shoved archers and bomber off the stage's edge.
            if (e is not EnemyFlying && e.Rb != null) e.Rb.constraints |= RigidbodyConstraints.FreezePositionX;
        }
        int fighting = gm.SpawnedEnemies.Count(e => e != null && !e.IsDead);
        // What the timed frames held on average: how busy the air was while it was timed, not just at set-up.
        long frames = 0, arrows = 0, bombs = 0, alive = 0;
        // The live lists are process-wide: whatever they held before this fight's first shot is an earlier round's.
        int staleArrows = ArrowController.Live.Count, staleBombs = BombController.Live.Count;
        void Count()
        {
            frames++;
            arrows += ArrowController.Live.Count - staleArrows;
            bombs += BombController.Live.Count - staleBombs;
            var list = gm.SpawnedEnemies;
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null && !list[i].IsDead) alive++;
        }
        string Summary() => frames == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"mean_arrows_live={arrows / (double)frames:F2} mean_bombs_live={bombs / (double)frames:F2} mean_enemies={alive / (double)frames:F2}");
        return new Program.Setup(host, string.Create(CultureInfo.InvariantCulture, $"enemies={fighting}"), null, Count, Summary);
    }
}
