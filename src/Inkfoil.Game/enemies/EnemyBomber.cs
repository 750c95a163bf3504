namespace Inkfoil.Game;

/// <summary>Stands still, turns to the player and lobs bombs at a fixed pace; cannot be disarmed.</summary>
public class EnemyBomber : RangedEnemy
{
    public const float ThrowWindup = 0.65f;
    public const float ThrowImpulse = 250f;
    public const float ThrowReach = 0.25f;
    /// <summary>Bombs of a bomber on the left anchor leave on the depth its turned hand reaches.</summary>
    public const float LeftThrowDepth = -2.291431f;

    /// <summary>Held in the hand until thrown (a copy of the bomb's look).</summary>
    public GameObject? HeldBomb;

    /// <summary>Bombs thrown so far (diagnostics and tests).</summary>
    public int BombsThrown { get; private set; }

    private SpawnArea _spawn;

    public SpawnArea SpawnedIn => _spawn;

    protected override string ReadyClip => "Throw";
    protected override float DamagePerChapter => 0.05f;

    protected override void FitToSkin(SkinData skin)
    {
        if (skin.WeaponSlot == null) return;
        if (ProjectileSpawnPoint != null) ProjectileSpawnPoint.SetParent(skin.WeaponSlot, false);
        if (HeldBomb != null) HeldBomb.transform.SetParent(skin.WeaponSlot, false);
    }

    public override void HandleSpawn(Vector3 pos, SpawnArea area)
    {
        _spawn = area;
        base.HandleSpawn(pos, area);
    }

    protected override float WindUp()
    {
        // A fresh bomb shows in the hand for the wind-up.
        if (HeldBomb != null) HeldBomb.SetActive(true);
        CurrentSkin?.Animator?.Play("Throw", -1, 0f);
        return ThrowWindup;
    }

    protected override void Shoot() => Throw();

    /// <summary>One bomb lobbed toward the player.</summary>
    public BombController? Throw()
    {
        if (ProjectileTemplate == null) return null;
        var from = ProjectileSpawnPoint != null ? ProjectileSpawnPoint.position : transform.position + Vector3.UnitY;
        if (_spawn == SpawnArea.Left) from.Z = LeftThrowDepth;
        var go = ProjectilePool.Spawn(ProjectileTemplate, from, Quaternion.Identity);
        var bomb = go.GetComponent<BombController>();
        if (bomb == null) return null;
        bomb.Setup(Damage);
        var aim = AimDir == Vector3.Zero ? AimAt() : AimDir;
        bomb.Rb?.AddForce(ThrowImpulse * new Vector3(ThrowReach * aim.X, 1f, ThrowReach * aim.Z), ForceMode.Impulse);
        go.transform.rotation = MathUtil.LookRotation(aim);
        if (HeldBomb != null) HeldBomb.SetActive(false);
        BombsThrown++;
        return bomb;
    }

    protected override void Death()
    {
        base.Death();
        if (HeldBomb != null) HeldBomb.SetActive(false);
    }
}
