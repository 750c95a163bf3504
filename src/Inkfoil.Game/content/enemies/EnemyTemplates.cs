namespace Inkfoil.Game;

/// <summary>The authored values of one melee enemy template.</summary>
public sealed record EnemyBuild
{
    public required string Name { get; init; }
    public int Health { get; init; } = 100;
    public int Damage { get; init; } = 10;
    public int Gold { get; init; } = 10;
    public float HeartModifier { get; init; }
    public Color Color { get; init; } = Color.white;
    public SkinType Skin { get; init; } = SkinType.Blob;
    /// <summary><see cref="WeaponType.None"/> makes an unarmed enemy that stands still.</summary>
    public WeaponType Weapon { get; init; } = WeaponType.SafetyFoil;
    /// <summary>Name of the attack path in attacks.json; empty for an unarmed enemy.</summary>
    public string Attack { get; init; } = "";
    public float TimeOverride { get; init; }
    public float DisarmModifier { get; init; }
    public float LegSpeed { get; init; } = 1f;
    /// <summary>
    /// The root's uniform scale. The cast's skins are modelled at fighter size around the fighter's centre, and the
    /// attack paths are in the same units as the player's reach, so a standard enemy is authored at 1.
    /// </summary>
    public float Scale { get; init; } = 1f;
    /// <summary>Body mass: what the knockbacks and the death push are felt against.</summary>
    public float Mass { get; init; } = 20f;
}

/// <summary>Where an enemy template finds its skin, weapon and attack path (the data tables, or a test's stand-ins).</summary>
public sealed class EnemyParts
{
    public required Func<SkinType, SkinData?> Skin { get; init; }
    public required Func<WeaponType, WeaponData?> Weapon { get; init; }
    public required Func<string, RecordedAttackData?> Attack { get; init; }

    /// <summary>Skins and weapons through the template tables, attack paths by name from attacks.json.</summary>
    public static EnemyParts FromContent() => new()
    {
        // Opponents wear the mirrored skins so they face the camera while reaching toward the player.
        Skin = t => SkinTemplates.ForOpponent(GameContent.Current.SkinDb.Find(t)),
        Weapon = t => GameContent.Current.WeaponDb.Find(t),
        Attack = name => FindAttack(GameContent.Current.AttackDb, name),
    };

    public static RecordedAttackData? FindAttack(AttackDb db, string name)
    {
        foreach (var a in db.Data)
            if (string.Equals(a.name, name, StringComparison.Ordinal)) return a;
        return null;
    }
}

/// <summary>
/// The melee enemy templates: a physical body that slides along the stage, a skin dressed by
/// <see cref="EnemyStandard"/>, a weapon tip with hit detection, a trail and an arm solver reaching for
/// the follower that replays the attack path.
/// </summary>
public static class EnemyTemplates
{
    public static readonly Color Coral = Color.Hex("#EE6352");
    public static readonly Color Moss = Color.Hex("#7BAE5B");
    public static readonly Color Plum = Color.Hex("#8E5A9E");
    public static readonly Color Slate = Color.Hex("#7A8497");
    public static readonly Color Ink = Color.Hex("#3B3551");

    /// <summary>Quick and frail: short thrusts at a brisk pace, easy to knock the foil out of its hand.</summary>
    public static readonly EnemyBuild Light = new()
    {
        Name = "Enemy_Light", Health = 30, Damage = 2, Gold = 6, HeartModifier = 0.05f, Color = Moss,
        Skin = SkinType.Blob, Weapon = WeaponType.FencingFoil, Attack = "thrust_mid", TimeOverride = 1.1f,
        DisarmModifier = -0.05f, LegSpeed = 1.6f, Scale = 0.88f, Mass = 14f,
    };

    /// <summary>The everyday swordsman.</summary>
    public static readonly EnemyBuild Melee = new()
    {
        Name = "Enemy_Melee", Health = 50, Damage = 3, Gold = 12, HeartModifier = 0f, Color = Coral,
        Skin = SkinType.Blob, Weapon = WeaponType.SafetyFoil, Attack = "sweep_high", TimeOverride = 0f,
        DisarmModifier = 0f, LegSpeed = 1f, Mass = 20f,
    };

    /// <summary>Slow, tough and big: wide low sweeps with a katana, hard to disarm, rich in coins.</summary>
    public static readonly EnemyBuild Brute = new()
    {
        Name = "Enemy_Brute", Health = 75, Damage = 7, Gold = 45, HeartModifier = 0.15f, Color = Plum,
        Skin = SkinType.Block, Weapon = WeaponType.Katana, Attack = "sweep_low", TimeOverride = 2.2f,
        DisarmModifier = 0.15f, LegSpeed = 0.6f, Scale = 1.22f, Mass = 34f,
    };

    /// <summary>No weapon: stands its ground and can only be beaten.</summary>
    public static readonly EnemyBuild Unarmed = new()
    {
        Name = "Enemy_Unarmed", Health = 80, Damage = 0, Gold = 8, HeartModifier = 0.05f, Color = Slate,
        Skin = SkinType.Blob, Weapon = WeaponType.None, Attack = "", LegSpeed = 0f, Mass = 20f,
    };

    /// <summary>The duel opponent: weapon, attack path, coins, health and damage come from the duel offer.</summary>
    public static readonly EnemyBuild Duelist = new()
    {
        Name = "Enemy_Duelist", Health = 100, Damage = 10, Gold = 0, HeartModifier = 0f, Color = Ink,
        Skin = SkinType.Blob, Weapon = WeaponType.SafetyFoil, Attack = "figure_eight", LegSpeed = 1f, Mass = 20f,
    };

    public static IReadOnlyList<EnemyBuild> All { get; } = new[] { Light, Melee, Brute, Unarmed, Duelist };

    private static readonly Dictionary<string, Prefab> s_prefabs = new(StringComparer.Ordinal);

    /// <summary>The shared template of a build (one per name, so registering twice is harmless).</summary>
    public static Prefab PrefabOf(EnemyBuild build)
    {
        lock (s_prefabs)
        {
            if (!s_prefabs.TryGetValue(build.Name, out var prefab))
            {
                prefab = CreatePrefab(build, null);
                s_prefabs.Add(build.Name, prefab);
            }
            return prefab;
        }
    }

    /// <summary>Registers every enemy template under its name.</summary>
    public static void Register(ITemplateRegistry registry)
    {
        foreach (var b in All) registry.Register(b.Name, PrefabOf(b));
        RangedTemplates.Register(registry);
    }

    /// <summary>A fresh template; <paramref name="parts"/> null reads skins, weapons and paths from the content.</summary>
    public static Prefab CreatePrefab(EnemyBuild build, EnemyParts? parts) =>
        new(build.Name, root => Build(root, build, parts ?? EnemyParts.FromContent()));

    public static void Build(GameObject root, EnemyBuild b, EnemyParts parts)
    {
        root.tag = "Enemy";

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = b.Mass;
        // Upright and in the fighting plane while alive; death frees every axis.
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        rb.angularDrag = 0.5f;

        // The root sits at the fighter's centre, 0.89 above its feet, like the player's.
        var body = root.AddComponent<CapsuleCollider>();
        body.center = Vector3.Zero;
        body.radius = 0.42f;
        body.height = 1.78f;
        body.direction = 1;

        var mesh = new GameObject("Mesh");
        mesh.transform.SetParent(root.transform, false);

        var attack = string.IsNullOrEmpty(b.Attack) ? null : parts.Attack(b.Attack)
            ?? throw new ContentException(ContentFiles.Attacks, b.Name, $"attack path '{b.Attack}' does not exist");

        var followerGo = new GameObject("Follower");
        followerGo.transform.SetParent(root.transform, false);
        if (attack != null && attack.Positions.Length > 0) followerGo.transform.localPosition = attack.Positions[0];
        var follower = followerGo.AddComponent<FollowRecordedAttack>();

        var tipGo = new GameObject("Tip");
        tipGo.transform.SetParent(root.transform, false);
        tipGo.transform.localPosition = new Vector3(-0.9f, 0.6f, -0.376f);
        var tipCollider = tipGo.AddComponent<SphereCollider>();
        tipCollider.radius = EnemyStandard.TipRadius;
        var hit = tipGo.AddComponent<HitDetector>();
        hit.Collider = tipCollider;
        hit.IsEnemy = true;
        var trail = tipGo.AddComponent<TrailRenderer>();
        trail.time = 0.22f;
        trail.startWidth = 0.2f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.03f;
        trail.startColor = new Color(1f, 0.97f, 0.92f, 0.85f);
        trail.endColor = new Color(b.Color.r, b.Color.g, b.Color.b, 0f);
        var solver = tipGo.AddComponent<FabrikSolver>();
        solver.Target = followerGo.transform;
        solver.Iterations = 8;
        CastKit.TipMark(tipGo.transform, Color.Hex("#EF476F"));

        var legs = root.AddComponent<EnemyMovement>();
        legs.Speed = b.LegSpeed;

        var enemy = root.AddComponent<EnemyStandard>();
        enemy.MaxHealth = b.Health;
        enemy.Damage = b.Damage;
        enemy.GoldDrop = b.Gold;
        enemy.HeartDropModifier = b.HeartModifier;
        enemy.Scale = b.Scale;
        // Just over the head (the skin is scaled with the root), so bar and fighter read as one.
        enemy.HealthbarOffset = new Vector3(0f, 0.3f + 1.3f * b.Scale, 0f);
        enemy.Mesh = mesh;
        enemy.Collider = body;
        enemy.Rb = rb;
        enemy.DisarmChanceModifier = b.DisarmModifier;
        enemy.SkinData = parts.Skin(b.Skin)
            ?? throw new ContentException(ContentFiles.Skins, b.Name, $"no skin of type {b.Skin}");
        enemy.Color = b.Color;
        enemy.WeaponData = b.Weapon == WeaponType.None ? null : parts.Weapon(b.Weapon)
            ?? throw new ContentException(ContentFiles.Weapons, b.Name, $"no weapon of type {b.Weapon}");
        enemy.Attack = attack;
        enemy.AttackTimeOverride = b.TimeOverride;
        enemy.HitDetector = hit;
        enemy.Follower = follower;
        enemy.EnemyMovement = legs;

        root.AddComponent<FallenBodyCleanup>();
    }
}

/// <summary>
/// Puts a beaten enemy's body (and its dropped weapon) away once it has fallen well below the stages, so
/// knocked-off bodies do not fall for ever. The death itself and its report are the enemy's own business.
/// </summary>
public sealed class FallenBodyCleanup : MonoBehaviour
{
    /// <summary>How far below the point of death a body drops before it is put away.</summary>
    public const float Depth = 25f;

    private EnemyController? _enemy;
    private GameObject? _weapon;
    private float _deathY = float.NaN;

    protected override void Start()
    {
        _enemy = GetComponent<EnemyController>();
        // The weapon is the tip's grandparent; a dropped weapon leaves the skin, so remember it now.
        if (_enemy is EnemyStandard { HitDetector: { } tip }) _weapon = tip.transform.parent?.parent?.gameObject;
    }

    protected override void Update()
    {
        if (_enemy == null || !_enemy.IsDead) return;
        float y = transform.position.Y;
        if (float.IsNaN(_deathY)) _deathY = y;
        if (y < _deathY - Depth || !float.IsFinite(y))
        {
            if (_weapon != null && _weapon.transform.root != transform) PutAway(_weapon);
            PutAway(gameObject);
        }
        else if (_weapon != null && _weapon.transform.root != transform && _weapon.transform.position.Y < _deathY - Depth)
        {
            PutAway(_weapon);
        }
    }

    private static void PutAway(GameObject go)
    {
        if (go.activeSelf) go.SetActive(false);
    }
}
