/*
 * Assembles a fighter from a skin, a weapon and a hit-detecting tip, then steers its attack, its
 * heading and the loss of its weapon. The base Awake runs SetupPlayer, which calls CustomizePlayer
 * to build the body, and then SetupAttacks, which needs the attack and damage settled there. Start
 * sets up the health bar, and in PvP that step calls SetPvPStats to roll the duelist's numbers. On
 * each frame FrameStep turns the distance measured by the base into Dir, which EnemyMovement reads
 * to walk. Disarm and Death both end in DropWeapon, where the Disarmed flag keeps the weapon from
 * being released twice.
 */
namespace Inkfoil.Game;

/// <summary>The sword fighter: loops an authored attack path, walks toward the player, can be disarmed.</summary>
public class EnemyStandard : EnemyController
{
    /// <summary>Within this distance the body drifts after its own swinging tip instead of walking to the player.</summary>
    public const float ChaseDistance = 5.5f;
    public const float TipRadius = 0.5f;
    public const int DuelDamageFloor = 10;

    public float DisarmChanceModifier;
    public SkinData? SkinData;
    public Color Color = Color.white;
    public WeaponData? WeaponData;
    public GameObject? Hat;
    /// <summary>
    /// Live copy of the SkinData template, made only when Mesh exists too; the weapon, the joint
    /// and the legs all depend on it.
    /// </summary>
    public SkinData? Skin;
    public RecordedAttackData? Attack;
    public float AttackTimeOverride;
    public HitDetector? HitDetector;
    public FollowRecordedAttack? Follower;
    public EnemyMovement? EnemyMovement;
    public FixedJoint? FixedJoint;
    public bool Disarmed;

    /// <summary>The weapon made for this enemy (null when unarmed).</summary>
    public WeaponData? CreatedWeapon { get; private set; }

    protected override void SetupPlayer()
    {
        base.SetupPlayer();
        var tipCollider = HitDetector != null ? HitDetector.GetComponent<SphereCollider>() : null;
        if (tipCollider != null) tipCollider.radius = TipRadius;
    }

    protected override void CustomizePlayer()
    {
        var db = DbMgr.Instance;
        if (GameManager.PvpMode)
        {
            WeaponData = db.WeaponDb.Data[GameManager.PvpWeapon];
            // An empty attack list leaves the Attack already set on the enemy. The pick has to
            // happen here because SetupAttacks hands it to Follower right afterwards.
            if (db.AttackDb.Data.Count > 0) Attack = db.AttackDb.Data[Rng.Range(0, db.AttackDb.Data.Count)];
            GoldDrop = GameManager.PvpReward;
        }
        else
        {
            int chapter = SaveMgr.SaveData?.CurrentLevel ?? 0;
            // At chapter 4 a Damage of 10 becomes 12 (1.2 × 10). Duels skip this scaling, since
            // SetPvPStats replaces Damage later.
            Damage = Mathf.RoundToInt((chapter * 0.05f + 1f) * Damage);
        }

        if (SkinData != null && Mesh != null)
        {
            Skin = SpawnStock.TakeUnder(SkinData, Mesh.transform) ?? Instantiate(SkinData, Mesh.transform);
            // FlashMaterial reads Renderer, so the hit flash and the colour set further down act
            // on this skin.
            Renderer = Skin.MeshRenderer;
            // The body rides with its skin and its own weapon: none of them may push the others, or a tip
            // moved by the arm would shove its own body, which carries the arm further, without end.
            var ragdoll = Skin.GetComponent<RagdollController>();
            if (Rb != null && ragdoll != null && ragdoll.CollisionGroup != 0) Rb.collisionGroup = ragdoll.CollisionGroup;
        }

        var tip = HitDetector != null ? HitDetector.gameObject : null;
        if (WeaponData != null && Skin != null && Skin.WeaponSlot != null)
        {
            CreatedWeapon = SpawnStock.TakeUnder(WeaponData, Skin.WeaponSlot) ?? Instantiate(WeaponData, Skin.WeaponSlot);
            if (CreatedWeapon.Rb != null)
            {
                // While held, the weapon follows its slot instead of falling; DropWeapon reverses
                // both settings.
                CreatedWeapon.Rb.isKinematic = true;
                CreatedWeapon.Rb.useGravity = false;
                // The body took its group from the skin above, so the skin must be built before
                // the weapon.
                if (Rb != null) CreatedWeapon.Rb.collisionGroup = Rb.collisionGroup;
            }
            if (tip != null)
            {
                tip.transform.SetParent(CreatedWeapon.Tip != null ? CreatedWeapon.Tip : CreatedWeapon.transform, false);
                tip.transform.localPosition = Vector3.Zero;
                var trail = tip.GetComponent<TrailRenderer>();
                if (trail != null) trail.startWidth = 0.2f;
                var solver = tip.GetComponent<FabrikSolver>();
                if (solver != null)
                {
                    // The chain is the skin's IK bones with the tip as its last link, and it is
                    // reset only once the bones and target are in place.
                    solver.Bones.Clear();
                    foreach (var bone in Skin.IKBones) solver.Bones.Add(bone);
                    solver.Bones.Add(tip.transform);
                    if (Follower != null) solver.Target = Follower.transform;
                    solver.ResetChain();
                }
            }
        }
        else
        {
            // With no weapon, skin or weapon slot the enemy neither strikes nor walks.
            if (tip != null) tip.SetActive(false);
            if (EnemyMovement != null) EnemyMovement.enabled = false;
        }

        var player = GameManager.Instance.PlayerController;
        if (player != null && player.BigHead > 0 && Skin != null && Skin.Head != null)
        {
            // A BigHead of 3 doubles the head; 1 makes it a third larger.
            float b = player.BigHead / 3f + 1f;
            Skin.Head.localScale = new Vector3(b, b, b);
        }

        if (Skin != null)
        {
            // The joint is made once the skin exists, so the body is never pinned to the world meanwhile.
            FixedJoint ??= GetComponent<FixedJoint>() ?? gameObject.AddComponent<FixedJoint>();
            FixedJoint.connectedBody = Skin.Pelvis;
            if (EnemyMovement != null)
            {
                EnemyMovement.EnemyController = this;
                EnemyMovement.Legs = Skin.LegBones;
                EnemyMovement.StartCoroutine(EnemyMovement.LegRoutine());
            }
        }

        FlashMaterial()?.SetColor(Material.BaseColor, Color);
        if (Skin != null) SkinTemplates.Tint(Skin, Color);
    }

    public override void HandleSpawn(Vector3 pos, SpawnArea area)
    {
        if (area == SpawnArea.Left) transform.rotation = MathUtil.Euler(0f, 180f, 0f) * transform.rotation;
        base.HandleSpawn(pos, area);
    }

    public override void SetupAttacks()
    {
        var gm = GameManager.Instance;
        if (Follower != null && Attack != null)
        {
            Follower.Setup(Attack, AttackTimeOverride);
            // Once the section runs, starting it again would do nothing: a foe woken then starts below.
            if (!gm.LevelStarted) gm.OnSectionStart += Follower.StartAttacking;
        }
        // Pushes the damage settled in CustomizePlayer to the tip, which holds its own copy.
        UpdateDamage();
        if (gm.LevelStarted && Follower != null && Attack != null) Follower.StartAttacking();
    }

    public override void TakeDamage(int amount)
    {
        // A dead enemy takes nothing, so it cannot use up the player's disarm roll either.
        if (IsDead) return;
        // Stacks with the base's super weapon factor: a hit of 10 on a disarmed enemy becomes 20
        // here and 60 there.
        if (Disarmed) amount *= 2;
        base.TakeDamage(amount);
        var player = GameManager.Instance.PlayerController;
        // The roll also follows a killing blow, but Death has by then dropped the weapon, so
        // DropWeapon returns early.
        if (player != null && player.GetDisarmChance(DisarmChanceModifier)) Disarm();
    }

    protected override void Death()
    {
        // The base marks the enemy dead and notifies OnDeath and GameManager before the tip and
        // weapon are dealt with below.
        base.Death();
        if (HitDetector != null)
        {
            var solver = HitDetector.GetComponent<FabrikSolver>();
            if (solver != null) solver.enabled = false;
            HitDetector.gameObject.SetActive(false);
        }
        if (EnemyMovement != null) EnemyMovement.enabled = false;
        DropWeapon();
    }

    protected override void FrameStep()
    {
        // Refreshes DistFromPlayer; when the base returns early, as during a transition, the last
        // measured value is used below.
        base.FrameStep();
        var gm = GameManager.Instance;
        if (!gm.LevelStarted) return;
        var player = gm.PlayerController;
        if (player == null) return;
        var target = DistFromPlayer > ChaseDistance || HitDetector == null ? player.transform : HitDetector.transform;
        var toTarget = VectorUtil.NormalizedOrZero(target.position - transform.position);
        // Only the sideways share of the unit vector is kept, so a target mostly overhead gives a
        // slow walk: an offset of (3, 4, 0) yields 0.6.
        Dir = new Vector3(toTarget.X, 0f, 0f);
    }

    public void UpdateDamage()
    {
        if (HitDetector != null) HitDetector.Damage = Damage;
    }

    public void Disarm()
    {
        if (HitDetector != null) HitDetector.gameObject.SetActive(false);
        DropWeapon();
    }

    public void DropWeapon()
    {
        if (Disarmed) return;
        // Set before the weapon check, so an enemy that never had a weapon also counts as disarmed
        // and takes double damage from then on.
        Disarmed = true;
        var weapon = CreatedWeapon;
        if (weapon == null) return;
        // Loose on the stage: it falls and tumbles, and is no longer part of the enemy.
        weapon.transform.SetParent(null, true);
        var rb = weapon.GetComponent<Rigidbody>() ?? weapon.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = false;
        rb.useGravity = true;
        if (weapon.Collider != null) weapon.Collider.enabled = true;
    }

    public void SetPvPStats()
    {
        // Runs before SetupHealthbar copies MaxHealth into CurrentHealth, so the duelist starts at
        // its rolled maximum. Without a player the enemy's own values are the base.
        var player = GameManager.Instance.PlayerController;
        int playerHealth = player != null ? player.MaxHealth : MaxHealth;
        int playerDamage = player != null ? player.BaseDamage : Damage;
        MaxHealth = Mathf.RoundToInt(Rng.Range(0.75f, 2f) * playerHealth);
        int d = Mathf.RoundToInt(Rng.Range(0.25f, 0.65f) * playerDamage);
        // With a player damage of 10 the roll gives at most about 7, so the floor lifts it to 10;
        // at 40 it spans 10 to 26.
        Damage = Math.Max(d, DuelDamageFloor);
        // SetupAttacks already gave the tip the earlier value, so the new one must be sent again.
        UpdateDamage();
        SetupHat();
    }

    public void SetupHat()
    {
        if (Hat != null) Destroy(Hat);
        Hat = null;
        if (Skin == null || Skin.Head == null) return;
        var hats = DbMgr.Instance.CosmeticDb.Data;
        // An index outside the list means no hat, and the old one is already gone by then.
        if (GameManager.PvpHat < 0 || GameManager.PvpHat >= hats.Count) return;
        Hat = Instantiate(hats[GameManager.PvpHat], Skin.Head).gameObject;
        // Hats are modelled facing +z; a mirrored head faces −z.
        if (SkinTemplates.IsMirrored(Skin)) Hat.transform.localRotation = MathUtil.Euler(0f, 180f, 0f);
    }
}
