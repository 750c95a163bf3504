namespace Inkfoil.Game;

/// <summary>Stands its ground, bends its bow arm toward the player and looses arrows at a fixed pace; can be disarmed.</summary>
public class EnemyArcher : RangedEnemy
{
    public const float ShotWindup = 0.1f;

    public float DisarmChanceModifier;
    /// <summary>The bone turned to aim (the bow arm's shoulder).</summary>
    public Transform? Spine;
    /// <summary>The bow template; replaced by the created bow.</summary>
    public WeaponData? Weapon;
    public bool Disarmed;

    /// <summary>Arrows loosed so far (diagnostics and tests).</summary>
    public int ArrowsLoosed { get; private set; }

    // Hold the bow up from the start: the clip's last pose is the ready stance.
    protected override string ReadyClip => "Shoot";
    protected override float DamagePerChapter => 0.1f;
    protected override Vector3 AimFrom => ProjectileSpawnPoint != null ? ProjectileSpawnPoint.position : transform.position;
    protected override bool CanShoot => !Disarmed;

    protected override void FitToSkin(SkinData skin)
    {
        Spine = skin.IKBones.Length > 0 ? skin.IKBones[0] : null;
        if (Weapon == null || skin.WeaponSlot == null) return;
        Weapon = SpawnStock.TakeUnder(Weapon, skin.WeaponSlot) ?? Instantiate(Weapon, skin.WeaponSlot);
        if (Weapon.Rb != null)
        {
            Weapon.Rb.isKinematic = true;
            Weapon.Rb.useGravity = false;
            if (Rb != null) Weapon.Rb.collisionGroup = Rb.collisionGroup;
        }
        ProjectileSpawnPoint = Weapon.Tip != null ? Weapon.Tip : Weapon.transform;
    }

    protected override float WindUp()
    {
        CurrentSkin?.Animator?.Play("Shoot", -1, 0f);
        return ShotWindup;
    }

    protected override void Shoot() => Loose();

    /// <summary>One arrow from the bow toward the player.</summary>
    public ArrowController? Loose()
    {
        if (ProjectileTemplate == null) return null;
        SoundMgr.Instance.PlayOneShot(SoundType.Shoot);
        var from = ProjectileSpawnPoint != null ? ProjectileSpawnPoint.position : transform.position;
        var dir = AimDir == Vector3.Zero ? AimAt() : AimDir;
        var go = ProjectilePool.Spawn(ProjectileTemplate, from, MathUtil.LookRotation(dir));
        var arrow = go.GetComponent<ArrowController>();
        arrow?.Setup(Damage, ShootPower);
        ArrowsLoosed++;
        return arrow;
    }

    public override void TakeDamage(int amount)
    {
        // A dead archer takes nothing, so it cannot use up the player's disarm roll either.
        if (IsDead) return;
        base.TakeDamage(amount);
        var player = GameManager.Instance.PlayerController;
        if (player != null && player.GetDisarmChance(DisarmChanceModifier)) Disarm();
    }

    public void Disarm()
    {
        IsShooting = false;
        DropWeapon();
    }

    public void DropWeapon()
    {
        if (Disarmed) return;
        Disarmed = true;
        var bow = Weapon;
        if (bow == null || bow.transform.root != transform) return;
        bow.transform.SetParent(null, true);
        var rb = bow.Rb ?? bow.GetComponent<Rigidbody>() ?? bow.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = false;
        rb.useGravity = true;
        rb.collisionGroup = 0;
        if (bow.Collider != null) bow.Collider.enabled = true;
    }

    protected override void Death()
    {
        base.Death();
        DropWeapon();
    }

    protected override void LateUpdate()
    {
        // After the animation has posed the arm: point the bow along the aim.
        if (IsDead || Disarmed || Spine == null || AimDir == Vector3.Zero) return;
        var parent = Spine.parent;
        var parentRot = parent != null ? parent.rotation : Quaternion.Identity;
        var restArm = Vector3.Transform(-Vector3.UnitX, parentRot);
        Spine.rotation = MathUtil.FromToRotation(restArm, AimDir) * parentRot;
    }
}
