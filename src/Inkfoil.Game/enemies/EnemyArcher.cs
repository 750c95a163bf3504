namespace Inkfoil.Game;

/// <summary>Stands its ground, bends its bow arm toward the player and looses arrows at a fixed pace; can be disarmed.</summary>
public class EnemyArcher : EnemyController
{
    public const float ShotWindup = 0.1f;
    public const float StartingShift = 1.5f;
    public const float RightShift = -2.5f;

    public float DisarmChanceModifier;
    /// <summary>The skin template; replaced by the created copy when the archer is made.</summary>
    public SkinData? CurrentSkin;
    /// <summary>The bone turned to aim (the bow arm's shoulder).</summary>
    public Transform? Spine;
    /// <summary>The bow template; replaced by the created bow.</summary>
    public WeaponData? Weapon;
    public Prefab? ProjectileTemplate;
    public RagdollController? RagdollController;
    public Transform? ProjectileSpawnPoint;
    public float ShootSpeed = 1f;
    public float ShootPower;
    public Vector3 AimDir;
    public bool Disarmed;
    public bool IsShooting;

    /// <summary>Arrows loosed so far (diagnostics and tests).</summary>
    public int ArrowsLoosed { get; private set; }

    private Coroutine? _shooting;
    private Quaternion _restRotation = Quaternion.Identity;

    protected override void CustomizePlayer()
    {
        if (CurrentSkin != null && Mesh != null)
        {
            CurrentSkin = Instantiate(CurrentSkin, Mesh.transform);
            RagdollController = CurrentSkin.GetComponent<RagdollController>();
            Spine = CurrentSkin.IKBones.Length > 0 ? CurrentSkin.IKBones[0] : null;
            var ragdoll = RagdollController;
            if (Rb != null && ragdoll != null && ragdoll.CollisionGroup != 0) Rb.collisionGroup = ragdoll.CollisionGroup;
            if (Weapon != null && CurrentSkin.WeaponSlot != null)
            {
                Weapon = Instantiate(Weapon, CurrentSkin.WeaponSlot);
                if (Weapon.Rb != null)
                {
                    Weapon.Rb.isKinematic = true;
                    Weapon.Rb.useGravity = false;
                    if (Rb != null) Weapon.Rb.collisionGroup = Rb.collisionGroup;
                }
                ProjectileSpawnPoint = Weapon.Tip != null ? Weapon.Tip : Weapon.transform;
            }
        }
        Renderer = CurrentSkin?.MeshRenderer;
        var player = GameManager.Instance.PlayerController;
        if (player != null && player.BigHead > 0 && CurrentSkin?.Head != null)
        {
            float b = player.BigHead / 3f + 1f;
            CurrentSkin.Head.localScale = new Vector3(b, b, b);
        }
    }

    public override void HandleSpawn(Vector3 pos, SpawnArea area)
    {
        pos.X += area == SpawnArea.Right ? RightShift : StartingShift;
        base.HandleSpawn(pos, area);
        _restRotation = transform.rotation;
        RagdollController?.ToggleRagdoll(true);
        if (CurrentSkin?.Animator is { } animator)
        {
            // Hold the bow up from the start: the clip's last pose is the ready stance.
            animator.enabled = true;
            animator.Play("Shoot", -1, 1f);
        }
        int chapter = SaveMgr.SaveData?.CurrentLevel ?? 0;
        Damage = Mathf.RoundToInt((chapter * 0.1f + 1f) * Damage);
    }

    public override void SetupAttacks()
    {
        var gm = GameManager.Instance;
        gm.OnSectionStart += StartAttacking;
        if (gm.LevelStarted) StartAttacking();
    }

    public void StartAttacking()
    {
        if (IsDead || Disarmed) return;
        IsShooting = true;
        if (_shooting == null) _shooting = StartCoroutine(StartShooting());
    }

    public IEnumerator<object?> StartShooting()
    {
        while (IsShooting)
        {
            CurrentSkin?.Animator?.Play("Shoot", -1, 0f);
            yield return new WaitForSeconds(ShotWindup);
            Loose();
            yield return new WaitForSeconds(ShootSpeed);
        }
        _shooting = null;
    }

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
        IsShooting = false;
        GameManager.Instance.OnSectionStart -= StartAttacking;
        base.Death();
        if (CurrentSkin?.Animator is { } animator) animator.enabled = false;
        RagdollController?.ToggleRagdoll(false);
        JoinSkin();
        DropWeapon();
    }

    // The freed skin falls with the body instead of hanging where the archer stood.
    private void JoinSkin()
    {
        if (CurrentSkin?.Pelvis == null) return;
        var joint = GetComponent<FixedJoint>() ?? gameObject.AddComponent<FixedJoint>();
        joint.connectedBody = CurrentSkin.Pelvis;
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (IsDead) return;
        AimDir = AimAt();
        // Opponents face the camera with the bow arm toward the player: turn round when the player is on the right.
        float yaw = AimDir.X > 0f ? 180f : 0f;
        transform.rotation = MathUtil.Euler(0f, yaw, 0f) * _restRotation;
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

    private Vector3 AimAt()
    {
        var player = GameManager.Instance.PlayerController;
        if (player == null) return -Vector3.UnitX;
        // Aim at the body's middle, not its feet.
        return VectorUtil.NormalizedOrZero(player.transform.position - (ProjectileSpawnPoint != null ? ProjectileSpawnPoint.position : transform.position));
    }
}
