namespace Inkfoil.Game;

/// <summary>
/// What archers and bombers share: a skin dressed on the body, a locked ragdoll from spawn, a shooting loop armed
/// with the section, facing the player's side, and a body that falls with its skin on death.
/// </summary>
public abstract class RangedEnemy : EnemyController
{
    /// <summary>Shooters stand a little in from their anchor, further on the right.</summary>
    public const float StartingShift = 1.5f;
    public const float RightShift = -2.5f;

    /// <summary>The skin template; replaced by the created copy when the enemy is made.</summary>
    public SkinData? CurrentSkin;
    public Prefab? ProjectileTemplate;
    public RagdollController? RagdollController;
    public Transform? ProjectileSpawnPoint;
    public float ShootSpeed = 1f;
    public float ShootPower;
    public Vector3 AimDir;
    public bool IsShooting;

    private Coroutine? _shooting;
    private static readonly List<RangedEnemy> s_shooters = new();

    /// <summary>Shooters made and not yet beaten that fire copies of <paramref name="shot"/>.</summary>
    public static int LiveShooters(Prefab shot)
    {
        int n = 0;
        for (int i = s_shooters.Count - 1; i >= 0; i--)
        {
            var s = s_shooters[i];
            if (s == null) { s_shooters.RemoveAt(i); continue; }
            if (!s.IsDead && ReferenceEquals(s.ProjectileTemplate, shot)) n++;
        }
        return n;
    }
    private Quaternion _restRotation = Quaternion.Identity;

    /// <summary>The clip whose last pose is the ready stance held from spawn.</summary>
    protected abstract string ReadyClip { get; }

    /// <summary>Damage growth per chapter.</summary>
    protected abstract float DamagePerChapter { get; }

    /// <summary>Where the aim is taken from.</summary>
    protected virtual Vector3 AimFrom => transform.position;

    /// <summary>Whether the loop may (re)start: a disarmed archer may not.</summary>
    protected virtual bool CanShoot => true;

    /// <summary>Puts the kind's own parts (weapon, spawn point, held bomb) on the created skin.</summary>
    protected abstract void FitToSkin(SkinData skin);

    /// <summary>Starts one wind-up (its pose in hand); the seconds it lasts before the shot.</summary>
    protected abstract float WindUp();

    /// <summary>The shot that ends a wind-up.</summary>
    protected abstract void Shoot();

    protected override void CustomizePlayer()
    {
        if (CurrentSkin != null && Mesh != null)
        {
            CurrentSkin = SpawnStock.TakeUnder(CurrentSkin, Mesh.transform) ?? Instantiate(CurrentSkin, Mesh.transform);
            RagdollController = CurrentSkin.GetComponent<RagdollController>();
            if (Rb != null && RagdollController != null && RagdollController.CollisionGroup != 0) Rb.collisionGroup = RagdollController.CollisionGroup;
            FitToSkin(CurrentSkin);
        }
        Renderer = CurrentSkin?.MeshRenderer;
        // Its shots find copies waiting instead of building them mid-fight.
        if (!s_shooters.Contains(this)) s_shooters.Add(this);
        if (ProjectileTemplate != null) SpawnStock.KeepShots(ProjectileTemplate);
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
            animator.enabled = true;
            animator.Play(ReadyClip, -1, 1f);
        }
        int chapter = SaveMgr.SaveData?.CurrentLevel ?? 0;
        Damage = Mathf.RoundToInt((chapter * DamagePerChapter + 1f) * Damage);
    }

    public override void SetupAttacks()
    {
        var gm = GameManager.Instance;
        gm.OnSectionStart += StartAttacking;
        if (gm.LevelStarted) StartAttacking();
    }

    public void StartAttacking()
    {
        if (IsDead || !CanShoot) return;
        IsShooting = true;
        if (_shooting == null) _shooting = StartCoroutine(StartShooting());
    }

    public IEnumerator<object?> StartShooting()
    {
        // Wind-up, shot and rest, again while shooting; one routine for all the cycles.
        while (IsShooting)
        {
            yield return WaitForSeconds.Shared(WindUp());
            Shoot();
            yield return WaitForSeconds.Shared(ShootSpeed);
        }
        _shooting = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_shooters.Remove(this);
    }

    protected override void Death()
    {
        IsShooting = false;
        GameManager.Instance.OnSectionStart -= StartAttacking;
        base.Death();
        if (CurrentSkin?.Animator is { } animator) animator.enabled = false;
        RagdollController?.ToggleRagdoll(false);
        // The freed skin falls with the body instead of hanging where the enemy stood.
        if (CurrentSkin?.Pelvis != null)
        {
            var joint = GetComponent<FixedJoint>() ?? gameObject.AddComponent<FixedJoint>();
            joint.connectedBody = CurrentSkin.Pelvis;
        }
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (IsDead) return;
        AimDir = AimAt();
        // Opponents face the camera with the throwing or bow arm toward the player: turn round when the player is on the right.
        float yaw = AimDir.X > 0f ? 180f : 0f;
        transform.rotation = MathUtil.Euler(0f, yaw, 0f) * _restRotation;
    }

    protected Vector3 AimAt()
    {
        var player = GameManager.Instance.PlayerController;
        if (player == null) return -Vector3.UnitX;
        // Aim at the body's middle, not its feet.
        return VectorUtil.NormalizedOrZero(player.transform.position - AimFrom);
    }
}
