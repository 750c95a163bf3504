namespace Inkfoil.Game;

/// <summary>
/// Look-development scene for the fight feedback (--scene hitslab): the real game scene with its section started,
/// and a director that clashes, hits, heals and shakes on a loop so the effects can be watched and screenshotted.
/// </summary>
public static class HitsLabScene
{
    public const string Name = "hitslab";

    public static void Register() => SceneManager.Register(Name, scene =>
    {
        SaveMgr.Load(); // normally done by the splash scene's bootstrap
        GameScene.Build(scene);
        new GameObject("HitsLab").AddComponent<HitsLabDirector>();
    });
}

public sealed class HitsLabDirector : MonoBehaviour
{
    private float _next = 1.2f;
    private int _beat;
    private UIHealthbar? _playerBar;
    private float _playerHealth = 1f, _playerArmor;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var cc = gm.CameraController;
        if (cc != null && cc.TargetGroup != null && gm.PlayerController != null && cc.TargetGroup.FindMember(gm.PlayerController.transform) != 0)
        {
            // The framing group leads with the player's fighter; the lab frames wide enough to watch the effects.
            cc.TargetGroup.RemoveMember(gm.PlayerController.transform);
            cc.TargetGroup.m_Targets.Insert(0, new TargetGroup.Target { target = gm.PlayerController.transform, weight = 1f, radius = 1f });
            cc.MaxZoom = 34f;
            cc.MinZoom = 46f;
        }
        // Only the player is framed, so a fighter knocked far away does not drag the lab's view along.
        cc?.RemoveAllTargets();
        if (Time.time > 0.5f && !gm.LevelStarted)
        {
            UIPanelGame.Open();
            gm.StartSection();
        }
        if (Time.time < _next) return;
        _next += 0.8f;

        var player = gm.PlayerController;
        if (player == null) return;
        if (_playerBar == null) _playerBar = UIPanelGame.Instance?.CreateHealthbar(player, new Vector3(0f, 3f, 0f));
        var enemy = Nearest(player.transform.position);
        var pooler = ObjectPooler.Instance;
        switch (_beat++ % 4)
        {
            case 0:
            {
                // A parry between the two fighters.
                var at = player.transform.position + new Vector3(1.2f, 1.6f, -0.4f);
                pooler.SpawnFromPool("YellowHit", at, Quaternion.Identity);
                SoundMgr.Instance.PlayOneShot(SoundType.Clash);
                gm.CameraController?.Shake(0.25f, 1f);
                break;
            }
            case 1:
                if (enemy != null) ShowHit(enemy.Healthbar, enemy.transform, 7 + _beat, ref enemy.CurrentHealth, enemy.MaxHealth);
                gm.CameraController?.Shake(0.25f, 1f);
                break;
            case 2:
                _playerHealth = MathF.Max(0.15f, _playerHealth - 0.2f);
                _playerArmor = MathF.Max(0f, _playerArmor - 0.3f);
                _playerBar?.UpdateFill(_playerHealth);
                _playerBar?.UpdateArmorFill(_playerArmor);
                ShowNumber(_playerBar != null ? _playerBar.transform : player.transform, 12, _playerBar == null);
                gm.CameraController?.Shake(0.4f, 2.5f);
                break;
            case 3:
                pooler.SpawnFromPool("HealEffect", player.transform.position, Quaternion.Identity);
                _playerHealth = MathF.Min(1f, _playerHealth + 0.3f);
                _playerArmor = 0.8f;
                _playerBar?.UpdateFill(_playerHealth);
                _playerBar?.UpdateArmorFill(_playerArmor);
                break;
        }
    }

    private static void ShowHit(UIHealthbar? bar, Transform fighter, int amount, ref int health, int max)
    {
        health = Math.Max(1, health - amount);
        bar?.UpdateFill(max > 0 ? health / (float)max : 0f);
        ShowNumber(bar != null && bar.Target != null ? bar.transform : fighter, amount, bar == null || bar.Target == null);
    }

    private static void ShowNumber(Transform at, int amount, bool convert)
    {
        var go = ObjectPooler.Instance.SpawnFromPool("DamageText", Vector3.Zero, Quaternion.Identity);
        go?.GetComponent<DamageTextUI>()?.Show(amount, at, convert);
    }

    private static EnemyController? Nearest(Vector3 from)
    {
        EnemyController? best = null;
        float bestD = float.MaxValue;
        foreach (var e in FindObjectsOfType<EnemyController>())
        {
            if (e.IsDead) continue;
            float d = Vector3.Distance(from, e.transform.position);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }
}
