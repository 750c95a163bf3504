namespace Inkfoil.Game;

/// <summary>Stands still, turns to the player and lobs bombs at a fixed pace; cannot be disarmed.</summary>
public class EnemyBomber : EnemyController
{
    public const float ThrowWindup = 0.65f;
    public const float ThrowImpulse = 250f;
    public const float ThrowReach = 0.25f;
    /// <summary>Bombs of a bomber on the left anchor leave on the depth its turned hand reaches.</summary>
    public const float LeftThrowDepth = -2.291431f;

    /// <summary>The skin template; replaced by the created copy when the bomber is made.</summary>
    public SkinData? CurrentSkin;
    public Prefab? ProjectileTemplate;
    public RagdollController? RagdollController;
    public Transform? ProjectileSpawnPoint;
    public float ShootSpeed = 1f;
    /// <summary>Authored with the template; the throw itself is a fixed impulse.</summary>
    public float ShootPower;
    public Vector3 AimDir;
    public bool IsShooting;
    /// <summary>Held in the hand until thrown (a copy of the bomb's look).</summary>
    public GameObject? HeldBomb;

    /// <summary>Bombs thrown so far (diagnostics and tests).</summary>
    public int BombsThrown { get; private set; }

    private SpawnArea _spawn;
    private Coroutine? _shooting;
    private Quaternion _restRotation = Quaternion.Identity;

    public SpawnArea SpawnedIn => _spawn;

    protected override void CustomizePlayer()
    {
        if (CurrentSkin != null && Mesh != null)
        {
            CurrentSkin = Instantiate(CurrentSkin, Mesh.transform);
            RagdollController = CurrentSkin.GetComponent<RagdollController>();
            if (Rb != null && RagdollController != null && RagdollController.CollisionGroup != 0) Rb.collisionGroup = RagdollController.CollisionGroup;
            if (CurrentSkin.WeaponSlot != null)
            {
                if (ProjectileSpawnPoint != null) ProjectileSpawnPoint.SetParent(CurrentSkin.WeaponSlot, false);
                if (HeldBomb != null) HeldBomb.transform.SetParent(CurrentSkin.WeaponSlot, false);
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
        _spawn = area;
        pos.X += area == SpawnArea.Right ? EnemyArcher.RightShift : EnemyArcher.StartingShift;
        base.HandleSpawn(pos, area);
        _restRotation = transform.rotation;
        RagdollController?.ToggleRagdoll(true);
        if (CurrentSkin?.Animator is { } animator)
        {
            animator.enabled = true;
            animator.Play("Throw", -1, 1f);
        }
        int chapter = SaveMgr.SaveData?.CurrentLevel ?? 0;
        Damage = Mathf.RoundToInt((chapter * 0.05f + 1f) * Damage);
    }

    public override void SetupAttacks()
    {
        var gm = GameManager.Instance;
        gm.OnSectionStart += StartAttacking;
        if (gm.LevelStarted) StartAttacking();
    }

    public void StartAttacking()
    {
        if (IsDead) return;
        IsShooting = true;
        if (_shooting == null) _shooting = StartCoroutine(StartShooting());
    }

    public IEnumerator<object?> StartShooting()
    {
        while (IsShooting)
        {
            // A fresh bomb shows in the hand for the wind-up.
            if (HeldBomb != null) HeldBomb.SetActive(true);
            CurrentSkin?.Animator?.Play("Throw", -1, 0f);
            yield return new WaitForSeconds(ThrowWindup);
            Throw();
            yield return new WaitForSeconds(ShootSpeed);
        }
        _shooting = null;
    }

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
        IsShooting = false;
        GameManager.Instance.OnSectionStart -= StartAttacking;
        base.Death();
        if (CurrentSkin?.Animator is { } animator) animator.enabled = false;
        RagdollController?.ToggleRagdoll(false);
        if (CurrentSkin?.Pelvis != null)
        {
            var joint = GetComponent<FixedJoint>() ?? gameObject.AddComponent<FixedJoint>();
            joint.connectedBody = CurrentSkin.Pelvis;
        }
        if (HeldBomb != null) HeldBomb.SetActive(false);
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (IsDead) return;
        AimDir = AimAt();
        float yaw = AimDir.X > 0f ? 180f : 0f;
        transform.rotation = MathUtil.Euler(0f, yaw, 0f) * _restRotation;
    }

    private Vector3 AimAt()
    {
        var player = GameManager.Instance.PlayerController;
        if (player == null) return -Vector3.UnitX;
        return VectorUtil.NormalizedOrZero(player.transform.position - transform.position);
    }
}
