/*
 * Defines nine ranged enemies as plain data and turns each into a prefab, along with the arrow,
 * bomb and bow they use. Register walks All and asks PrefabOf for each missing name; PrefabOf
 * keeps one prefab per name in a locked dictionary and gets new ones from CreatePrefab, whose
 * callback runs Build. Build assembles archers and bombers itself and passes flyers to BuildFlyer.
 * Archers and bombers start out with a shared skin template, so their colour and headgear have to
 * wait: Build attaches a RangedDress, and its Start calls Dress on the skin copy that then hangs
 * under the enemy.
 */
namespace Inkfoil.Game;

/// <summary>
/// Build tests for Flyer, then for Archer, and treats whatever is left as a bomber; Dress likewise
/// gives a cap to anything that is not an archer. A new value therefore needs its own branch in
/// both.
/// </summary>
public enum RangedKind { Archer, Bomber, Flyer }

/// <summary>The authored values of one archer, bomber or flyer template.</summary>
public sealed record RangedBuild
{
    /// <summary>
    /// Serves as registry name, prefab name and cache key in PrefabOf, so it must be unique among
    /// builds.
    /// </summary>
    public required string Name { get; init; }
    public required RangedKind Kind { get; init; }
    public int Health { get; init; } = 60;
    public int Damage { get; init; } = 6;
    public int Gold { get; init; } = 10;
    public float HeartModifier { get; init; }
    public Color Color { get; init; } = Color.white;
    /// <summary>A second colour: the archer's hood, the bomber's cap, the flyer's wings.</summary>
    public Color Trim { get; init; } = Color.white;
    /// <summary>
    /// Looked up by Build for archers and bombers. Flyers ignore it, because BuildFlyer models
    /// their body from primitives.
    /// </summary>
    public SkinType Skin { get; init; } = SkinType.TallBlob;
    /// <summary>Seconds from one shot or throw to the next cycle.</summary>
    public float ShootSpeed { get; init; } = 1.5f;
    /// <summary>Arrow speed in units per second (bombers keep it for the record; their throw is a fixed impulse).</summary>
    public float ShootPower { get; init; } = 8f;
    /// <summary>
    /// Only the archer branch of Build copies this; a value set on a bomber or flyer has no effect.
    /// </summary>
    public float DisarmModifier { get; init; }
    /// <summary>
    /// Handed to the controller and used for the height of the health bar. The colliders are built
    /// at the same size whatever the scale.
    /// </summary>
    public float Scale { get; init; } = 1f;
    public float Mass { get; init; } = 20f;
    /// <summary>Flyers: homing speed in units per second.</summary>
    public float FlySpeed { get; init; } = 3f;
}

/// <summary>
/// Archers with a bow and a hood, bombers with a cap and a lit bomb in hand, and winged flyers, each in a light,
/// a standard and a heavy build; plus the arrow and the bomb they shoot.
/// </summary>
public static class RangedTemplates
{
    // Archers wear hunter's leather under a green hood, so they never read as the green melee recruits.
    public static readonly Color Tan = Color.Hex("#D9B47C");
    /// <summary>
    /// Static initialisers run in textual order, so these colours must stay above the builds that
    /// read them; a build placed higher would pick up a default colour.
    /// </summary>
    public static readonly Color Leather = Color.Hex("#B9814A");
    public static readonly Color Umber = Color.Hex("#85573A");
    public static readonly Color Forest = Color.Hex("#3E9A5E");
    public static readonly Color Pine = Color.Hex("#2A6547");
    public static readonly Color Rust = Color.Hex("#D9713B");
    public static readonly Color Soot = Color.Hex("#4A4458");
    public static readonly Color Ember = Color.Hex("#B8452E");
    public static readonly Color Violet = Color.Hex("#9B6FD6");
    public static readonly Color Teal = Color.Hex("#3FB6B2");
    public static readonly Color Bat = Color.Hex("#5C4A7A");
    /// <summary>
    /// Shared by the bomber's pompom, the flame on the fuse and the starting colour of the blast's
    /// fire, so changing it shifts all three.
    /// </summary>
    public static readonly Color Fuse = Color.Hex("#FFB23E");

    /// <summary>
    /// DisarmModifier may be negative: the light archer carries -0.05, the standard one keeps the
    /// default 0 and the heavy one has 0.15.
    /// </summary>
    public static readonly RangedBuild ArcherLight = new()
    {
        Name = "Enemy_ArcherLight", Kind = RangedKind.Archer, Health = 24, Damage = 2, Gold = 8, HeartModifier = 0.05f,
        Color = Tan, Trim = Forest, Skin = SkinType.Blob, ShootSpeed = 2.0f, ShootPower = 7f, DisarmModifier = -0.05f, Scale = 0.9f, Mass = 16f,
    };

    public static readonly RangedBuild Archer = new()
    {
        Name = "Enemy_Archer", Kind = RangedKind.Archer, Health = 36, Damage = 3, Gold = 15, HeartModifier = 0.05f,
        Color = Leather, Trim = Pine, Skin = SkinType.TallBlob, ShootSpeed = 1.6f, ShootPower = 9f, Mass = 20f,
    };

    public static readonly RangedBuild ArcherHeavy = new()
    {
        Name = "Enemy_ArcherHeavy", Kind = RangedKind.Archer, Health = 48, Damage = 5, Gold = 40, HeartModifier = 0.12f,
        Color = Umber, Trim = Pine, Skin = SkinType.Block, ShootSpeed = 1.2f, ShootPower = 11f, DisarmModifier = 0.15f, Scale = 1.15f, Mass = 30f,
    };

    /// <summary>
    /// The bomber builds leave ShootPower at its default of 8, which Build still copies to the
    /// controller.
    /// </summary>
    public static readonly RangedBuild BomberLight = new()
    {
        Name = "Enemy_BomberLight", Kind = RangedKind.Bomber, Health = 28, Damage = 3, Gold = 10, HeartModifier = 0.05f,
        Color = Rust, Trim = Soot, Skin = SkinType.Blob, ShootSpeed = 2.6f, Scale = 0.9f, Mass = 18f,
    };

    public static readonly RangedBuild Bomber = new()
    {
        Name = "Enemy_Bomber", Kind = RangedKind.Bomber, Health = 45, Damage = 4, Gold = 18, HeartModifier = 0.08f,
        Color = Soot, Trim = Rust, Skin = SkinType.Blob2, ShootSpeed = 2.1f, Mass = 24f,
    };

    public static readonly RangedBuild BomberHeavy = new()
    {
        Name = "Enemy_BomberHeavy", Kind = RangedKind.Bomber, Health = 56, Damage = 7, Gold = 45, HeartModifier = 0.15f,
        Color = Ember, Trim = Soot, Skin = SkinType.Brute, ShootSpeed = 1.7f, Scale = 1.2f, Mass = 34f,
    };

    /// <summary>
    /// Flyer builds set FlySpeed in place of the shooting values, since BuildFlyer reads neither
    /// ShootSpeed nor ShootPower.
    /// </summary>
    public static readonly RangedBuild FlyerLight = new()
    {
        Name = "Enemy_FlyerLight", Kind = RangedKind.Flyer, Health = 16, Damage = 2, Gold = 8, HeartModifier = 0.03f,
        Color = Teal, Trim = Color.Hex("#BDEBE8"), FlySpeed = 2.6f, Scale = 0.85f, Mass = 8f,
    };

    public static readonly RangedBuild Flyer = new()
    {
        Name = "Enemy_Flyer", Kind = RangedKind.Flyer, Health = 25, Damage = 3, Gold = 14, HeartModifier = 0.05f,
        Color = Violet, Trim = Color.Hex("#E7D8FF"), FlySpeed = 3f, Scale = 1f, Mass = 10f,
    };

    public static readonly RangedBuild FlyerHeavy = new()
    {
        Name = "Enemy_FlyerHeavy", Kind = RangedKind.Flyer, Health = 32, Damage = 5, Gold = 35, HeartModifier = 0.1f,
        Color = Bat, Trim = Color.Hex("#C9B8E8"), FlySpeed = 2.4f, Scale = 1.3f, Mass = 14f,
    };

    /// <summary>
    /// Register sees only what is listed here, so a new build must be added to be registered. The
    /// list must also stay below the builds: placed above them, it would capture nulls.
    /// </summary>
    public static IReadOnlyList<RangedBuild> All { get; } = new[]
    {
        ArcherLight, Archer, ArcherHeavy, BomberLight, Bomber, BomberHeavy, FlyerLight, Flyer, FlyerHeavy,
    };

    /// <summary>
    /// Every archer gets this same prefab as its ProjectileTemplate.
    /// </summary>
    public static readonly Prefab Arrow = new("Projectile_Arrow", BuildArrow);
    public static readonly Prefab Bomb = new("Projectile_Bomb", BuildBomb);
    /// <summary>
    /// Build takes the WeaponData component of this prefab, so all archer templates point at one
    /// bow.
    /// </summary>
    public static readonly Prefab Bow = new("Weapon_Bow", BuildBow);

    /// <summary>
    /// Keyed by build name with ordinal comparison. Only PrefabOf touches it, and it doubles as the
    /// lock object.
    /// </summary>
    private static readonly Dictionary<string, Prefab> s_prefabs = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the cached prefab for the build's name, or creates it on first request. Only the
    /// name is compared: a copy such as Archer with { Health = 99 } is still called Enemy_Archer
    /// and gets whichever prefab was cached first. Give a variant its own name, or call
    /// CreatePrefab, which does not cache.
    /// </summary>
    public static Prefab PrefabOf(RangedBuild build)
    {
        // Lookup and insertion share one lock, so two threads asking for the same new name get the
        // same prefab and Add cannot meet a duplicate key.
        lock (s_prefabs)
        {
            if (!s_prefabs.TryGetValue(build.Name, out var prefab))
            {
                // If this throws, nothing has been added yet, and the next request tries again.
                prefab = CreatePrefab(build, null);
                s_prefabs.Add(build.Name, prefab);
            }
            return prefab;
        }
    }

    /// <summary>
    /// Names that are already registered are left as they are, so an earlier template under the
    /// same name wins and a second call changes nothing.
    /// </summary>
    public static void Register(ITemplateRegistry registry)
    {
        foreach (var b in All)
            if (registry.Get(b.Name) == null) registry.Register(b.Name, PrefabOf(b));
    }

    /// <summary>A fresh template; <paramref name="parts"/> null reads skins from the content.</summary>
    public static Prefab CreatePrefab(RangedBuild build, EnemyParts? parts) =>
        new(build.Name, root => Build(root, build, parts ?? EnemyParts.FromContent()));

    /// <summary>
    /// Fills an empty root with the components of one enemy. Archers and bombers need parts to hold
    /// a skin of type b.Skin, otherwise a ContentException is thrown. Flyers do not use parts,
    /// although CreatePrefab resolves it before calling here for them too.
    /// </summary>
    public static void Build(GameObject root, RangedBuild b, EnemyParts parts)
    {
        // Must come first: BuildFlyer adds its own tag, Rigidbody, collider and controller, which
        // would otherwise be doubled.
        if (b.Kind == RangedKind.Flyer) { BuildFlyer(root, b); return; }
        root.tag = "Enemy";
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = b.Mass;
        // Frozen rotation keeps the capsule from tipping over, and the frozen z keeps the fighter
        // at its depth; it can still move sideways and up or down.
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        rb.angularDrag = 0.5f;
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = 0.42f;
        body.height = 1.78f;
        // Axis 1 is y, so the capsule stands upright and reaches 0.89 above and below the root,
        // half of 1.78.
        body.direction = 1;
        // Stays empty here; it is only handed to the controller as its Mesh. A flyer's Mesh, by
        // contrast, holds the whole model.
        var mesh = new GameObject("Mesh");
        mesh.transform.SetParent(root.transform, false);

        // Fails with the enemy's name and the skin type before any controller is added, rather
        // than leaving an enemy with a null skin.
        var skin = parts.Skin(b.Skin) ?? throw new ContentException(ContentFiles.Skins, b.Name, $"no skin of type {b.Skin}");
        EnemyController enemy;
        if (b.Kind == RangedKind.Archer)
        {
            var archer = root.AddComponent<EnemyArcher>();
            // This is still the shared skin template, not a copy under this root. RangedDress
            // relies on that difference to decide whether it may recolour.
            archer.CurrentSkin = skin;
            archer.Weapon = Bow.Get<WeaponData>();
            archer.ProjectileTemplate = Arrow;
            archer.DisarmChanceModifier = b.DisarmModifier;
            archer.ShootSpeed = b.ShootSpeed;
            archer.ShootPower = b.ShootPower;
            enemy = archer;
        }
        else
        {
            var bomber = root.AddComponent<EnemyBomber>();
            bomber.CurrentSkin = skin;
            bomber.ProjectileTemplate = Bomb;
            bomber.ShootSpeed = b.ShootSpeed;
            bomber.ShootPower = b.ShootPower;
            // The bomb leaves from the hand; the enemy moves both onto the skin's weapon slot.
            bomber.ProjectileSpawnPoint = CastKit.Node(root.transform, "BombSpawn", new Vector3(0f, 0.35f, 0f));
            // Only a model with its sparks, without a BombController. The bomb that is thrown
            // comes from ProjectileTemplate.
            var held = CastKit.Node(root.transform, "HeldBomb", new Vector3(0f, 0.2f, 0f));
            BuildBombModel(held, lit: true);
            bomber.HeldBomb = held.gameObject;
            enemy = bomber;
        }
        // From here on both kinds are filled through the common EnemyController type, so a value
        // shared by them belongs below this point.
        enemy.MaxHealth = b.Health;
        enemy.Damage = b.Damage;
        enemy.GoldDrop = b.Gold;
        enemy.HeartDropModifier = b.HeartModifier;
        enemy.Scale = b.Scale;
        // The bar rises with the enemy's scale: 0.3 + 1.3 * 0.9 = 1.47 for a light bomber and 0.3
        // + 1.3 * 1.2 = 1.86 for a heavy one.
        enemy.HealthbarOffset = new Vector3(0f, 0.3f + 1.3f * b.Scale, 0f);
        enemy.Mesh = mesh;
        enemy.Collider = body;
        enemy.Rb = rb;
        // Colour and headgear cannot be applied now, because the skin assigned above is shared by
        // other enemies; the component keeps the build until Start.
        root.AddComponent<RangedDress>().Setup(b);
        root.AddComponent<FallenBodyCleanup>();
    }

    /// <summary>Hood or cap on the created skin, and the body colours.</summary>
    public static void Dress(EnemyController enemy, SkinData skin, RangedBuild b)
    {
        // Tinting comes before the head check, so a skin without a head still gets its body colour
        // and merely goes without headgear.
        SkinTemplates.Tint(skin, b.Color);
        if (skin.Head == null) return;
        var hat = new GameObject(b.Kind == RangedKind.Archer ? "Hood" : "Cap");
        // Passing false keeps the local position at zero, so the gear sits at the head's origin
        // and follows it.
        hat.transform.SetParent(skin.Head, false);
        // Head gear is modelled facing +z; an opponent's mirrored head faces −z.
        if (SkinTemplates.IsMirrored(skin)) hat.transform.localRotation = MathUtil.Euler(0f, 180f, 0f);
        var t = hat.transform;
        var trim = new Material(b.Trim, "Trim");
        if (b.Kind == RangedKind.Archer)
        {
            // A pointed hunter's hood with a red feather: the archer's silhouette.
            CastKit.Part(t, PrimitiveMesh.Sphere, "HoodBack", new Vector3(0f, 0.1f, -0.05f), new Vector3(0.7f, 0.64f, 0.7f), trim);
            CastKit.Part(t, PrimitiveMesh.Cone, "HoodPeak", new Vector3(0f, 0.46f, -0.12f), new Vector3(0.4f, 0.4f, 0.4f), trim, new Vector3(-25f, 0f, 0f));
            CastKit.Part(t, PrimitiveMesh.Capsule, "Feather", new Vector3(0.24f, 0.32f, -0.08f), new Vector3(0.06f, 0.2f, 0.03f), CastKit.Red, new Vector3(0f, 0f, -35f));
            // The quiver hangs below and behind the head but is still its child, so it moves with
            // the head and not with the torso.
            CastKit.Part(t, PrimitiveMesh.Cube, "Quiver", new Vector3(0.22f, -0.55f, -0.32f), new Vector3(0.16f, 0.42f, 0.14f), CastKit.Leather, new Vector3(0f, 0f, -20f));
        }
        else
        {
            // A knit cap and round goggles: the sapper.
            CastKit.Part(t, PrimitiveMesh.Sphere, "Cap", new Vector3(0f, 0.14f, 0f), new Vector3(0.64f, 0.42f, 0.64f), trim);
            // Mixing a quarter of white into the trim sets the brim off from the cap above it.
            CastKit.Part(t, PrimitiveMesh.Cylinder, "Brim", new Vector3(0f, 0.05f, 0f), new Vector3(0.66f, 0.05f, 0.66f), new Material(Color.Lerp(b.Trim, Color.white, 0.25f), "Brim"));
            CastKit.Part(t, PrimitiveMesh.Sphere, "Pompom", new Vector3(0f, 0.36f, 0f), new Vector3(0.14f, 0.14f, 0.14f), Fuse);
            var lens = CastKit.Shiny(Color.Hex("#9AD8F2"), "Lens", 0.25f);
            // Runs for -1 and 1, placing the goggles at x -0.11 and 0.11. The quarter turn about x
            // points the flat discs forward, and the lens at z 0.29 sits just ahead of its rim at
            // 0.27.
            for (int side = -1; side <= 1; side += 2)
            {
                CastKit.Part(t, PrimitiveMesh.Cylinder, "GoggleRim", new Vector3(side * 0.11f, 0.02f, 0.27f), new Vector3(0.15f, 0.03f, 0.15f), CastKit.Leather, new Vector3(90f, 0f, 0f));
                CastKit.Part(t, PrimitiveMesh.Cylinder, "GoggleLens", new Vector3(side * 0.11f, 0.02f, 0.29f), new Vector3(0.11f, 0.02f, 0.11f), lens, new Vector3(90f, 0f, 0f));
            }
        }
        _ = enemy;
    }

    /// <summary>
    /// Assembles the bow model and its WeaponData. The prefab is held by archers and can also be
    /// shown by the gallery, which uses Tip to stand it up.
    /// </summary>
    private static void BuildBow(GameObject root)
    {
        // Held at the grip with the arrow's flight along local +y, like every weapon; the limbs bend back in x.
        var data = root.AddComponent<WeaponData>();
        // The gallery skips None when it walks the weapon types, so a registered Weapon_Bow is
        // listed there as an extra, by its template name.
        data.Type = WeaponType.None;
        data.Icon = "weapon_bow";
        var t = root.transform;
        var wood = new Material(CastKit.Wood, "Wood");
        var dark = new Material(CastKit.WoodDark, "WoodDark");
        for (int side = -1; side <= 1; side += 2)
        {
            var limb = CastKit.Part(t, PrimitiveMesh.Capsule, "Limb", new Vector3(side * 0.26f, -0.07f, 0f), new Vector3(0.07f, 0.27f, 0.07f), wood);
            // Turns the capsule's long y axis along the line from the grip to the nock at (±0.5,
            // -0.16). The limb's centre at (±0.26, -0.07) lies about halfway, so changing the nock
            // means moving both.
            limb.transform.localRotation = MathUtil.FromToRotation(Vector3.UnitY, new Vector3(side * 0.5f, -0.16f, 0f));
            CastKit.Part(t, PrimitiveMesh.Sphere, "Nock", new Vector3(side * 0.5f, -0.16f, 0f), new Vector3(0.07f), dark);
        }
        CastKit.Part(t, PrimitiveMesh.Cube, "Grip", Vector3.Zero, new Vector3(0.12f, 0.1f, 0.1f), CastKit.Leather);
        // One unit wide at y -0.16, so its ends meet the nocks at x -0.5 and 0.5.
        CastKit.Part(t, PrimitiveMesh.Cube, "String", new Vector3(0f, -0.16f, 0f), new Vector3(1f, 0.015f, 0.015f), CastKit.Cream);
        // A nocked arrow sits on the string between shots.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "NockedShaft", new Vector3(0f, 0.06f, 0f), new Vector3(0.03f, 0.22f, 0.03f), dark);
        CastKit.Part(t, PrimitiveMesh.Cone, "NockedHead", new Vector3(0f, 0.31f, 0f), new Vector3(0.08f, 0.1f, 0.08f), new Material(CastKit.SteelDark, "Head"));
        // Straight above the grip, which makes local +y the pointing direction for code that reads
        // Tip.
        var tip = CastKit.Node(t, "Nock", new Vector3(0f, 0.3f, 0f));
        data.Tip = tip;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = WeaponTemplates.WeaponMass;
        // Kinematic and without gravity, so physics does not pull the bow away from its holder.
        rb.isKinematic = true;
        rb.useGravity = false;
        var col = root.AddComponent<BoxCollider>();
        // With the centre at y -0.08 the box covers -0.18 to 0.02, from the nocks up to the grip.
        // It starts disabled, so the bow touches nothing until the collider is switched on.
        col.size = new Vector3(1f, 0.2f, 0.1f);
        col.center = new Vector3(0f, -0.08f, 0f);
        col.enabled = false;
        data.Collider = col;
        data.Rb = rb;
    }

    /// <summary>
    /// Builds the arrow with two colliders: a wide trigger on the root that notices hits, and a
    /// thin solid one on a child that starts disabled. ArrowController receives both, together with
    /// the body.
    /// </summary>
    private static void BuildArrow(GameObject root)
    {
        // Flies along local +z: a dark shaft, a steel head and red fletching, with a short streak behind it.
        var t = root.transform;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 0.3f;
        // While kinematic, the arrow ignores forces and gravity.
        rb.isKinematic = true;
        rb.useGravity = false;
        // Cylinders stand along y; the quarter turn about x lays the shaft along z, the direction
        // of flight.
        var shaft = CastKit.Part(t, PrimitiveMesh.Cylinder, "Shaft", Vector3.Zero, new Vector3(0.05f, 0.38f, 0.05f), CastKit.WoodDark, new Vector3(90f, 0f, 0f));
        _ = shaft;
        CastKit.Part(t, PrimitiveMesh.Cone, "Head", new Vector3(0f, 0f, 0.44f), new Vector3(0.13f, 0.16f, 0.13f), CastKit.SteelDark, new Vector3(90f, 0f, 0f));
        var feather = new Material(CastKit.Red, "Fletching");
        CastKit.Part(t, PrimitiveMesh.Cube, "FletchA", new Vector3(0f, 0f, -0.32f), new Vector3(0.02f, 0.16f, 0.14f), feather);
        CastKit.Part(t, PrimitiveMesh.Cube, "FletchB", new Vector3(0f, 0f, -0.32f), new Vector3(0.16f, 0.02f, 0.14f), feather);
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.direction = 2;
        // Thicker than the shaft: arrows fly at the fighter's depth, the blade swings 0.2-0.4 behind it, and a
        // parry must be able to meet them there.
        trigger.radius = 0.3f;
        // Centred at 0.05, this spans z -0.4 to 0.5, which takes in the fletching at -0.32 and the
        // centre of the head at 0.44.
        trigger.height = 0.9f;
        trigger.center = new Vector3(0f, 0f, 0.05f);
        // Sits on its own child so that the solid collider stays apart from the trigger on the
        // root and can be enabled separately.
        var solidGo = new GameObject("ShaftBody");
        solidGo.transform.SetParent(t, false);
        var solid = solidGo.AddComponent<CapsuleCollider>();
        solid.direction = 2;
        solid.radius = 0.05f;
        solid.height = 0.85f;
        solid.enabled = false;
        var trail = root.AddComponent<TrailRenderer>();
        // The streak lasts 0.12 seconds, so its length follows the speed: about 0.84 units at the
        // light archer's 7 and 1.3 at the heavy archer's 11.
        trail.time = 0.12f;
        trail.startWidth = 0.07f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.05f;
        trail.startColor = new Color(1f, 1f, 1f, 0.7f);
        trail.endColor = new Color(1f, 1f, 1f, 0f);
        var arrow = root.AddComponent<ArrowController>();
        arrow.Rb = rb;
        arrow.HitTrigger = trigger;
        arrow.Shaft = solid;
    }

    /// <summary>
    /// Builds the thrown bomb: a trigger sphere with gravity left on, a visible Model and an
    /// inactive Explosion beside it. The two are separate children so that one can be hidden while
    /// the other shows.
    /// </summary>
    private static void BuildBomb(GameObject root)
    {
        var t = root.transform;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 25f;
        rb.angularDrag = 0.5f;
        var col = root.AddComponent<SphereCollider>();
        // As a trigger the bomb reports contacts without bouncing off or resting on anything. The
        // radius of 0.3 is slightly larger than the 0.25 of the visible shell.
        col.isTrigger = true;
        col.radius = 0.3f;
        var model = CastKit.Node(t, "Model", Vector3.Zero);
        BuildBombModel(model, lit: true);

        var blast = CastKit.Node(t, "Explosion", Vector3.Zero);
        // Uses the overload that adds the system to the Explosion node itself, while fire, smoke
        // and debris become its children. The controller gets only this one, so it must stay the
        // parent of the others. It is a single still particle of size 3.2.
        var flash = Particles(blast.gameObject, "Flash", 1, new MinMax(0.16f, 0.16f), 0f, new MinMax(3.2f, 3.2f), new Color(1f, 0.95f, 0.7f, 0.9f), null);
        flash.endSizeFactor = 1.5f;
        var fire = Particles(blast, "Fire", 30, new MinMax(0.25f, 0.5f), new MinMax(3f, 8f), new MinMax(0.4f, 0.8f), Fuse, Ember);
        fire.drag = 5f;
        fire.endSizeFactor = 0.4f;
        var smoke = Particles(blast, "Smoke", 14, new MinMax(0.6f, 1.1f), new MinMax(1f, 2.5f), new MinMax(0.6f, 1.1f), new Color(0.36f, 0.33f, 0.4f, 0.8f), new Color(0.6f, 0.58f, 0.62f, 0f));
        // Negative gravity makes the smoke rise, while the debris below gets 1.5 and falls
        // quickly.
        smoke.gravityModifier = -0.25f;
        smoke.drag = 2f;
        smoke.endSizeFactor = 1.8f;
        var debris = Particles(blast, "Debris", 10, new MinMax(0.4f, 0.7f), new MinMax(4f, 7f), new MinMax(0.08f, 0.16f), CastKit.Ink, null);
        debris.gravityModifier = 1.5f;
        debris.renderMode = ParticleRenderMode.Cube;
        debris.shape = ParticleShape.Hemisphere;
        // Kept inactive so the blast stays out of sight until the bomb goes off.
        blast.gameObject.SetActive(false);

        var bomb = root.AddComponent<BombController>();
        bomb.Rb = rb;
        bomb.Collider = col;
        bomb.Model = model.gameObject;
        bomb.ExplodeParticles = flash;
    }

    /// <summary>A round black bomb with a brass collar and a burning fuse.</summary>
    public static void BuildBombModel(Transform t, bool lit)
    {
        var iron = CastKit.Shiny(Color.Hex("#2E2B38"), "Iron");
        CastKit.Part(t, PrimitiveMesh.Sphere, "Shell", Vector3.Zero, new Vector3(0.5f), iron, shadow: true);
        CastKit.Part(t, PrimitiveMesh.Sphere, "Shine", new Vector3(-0.1f, 0.1f, -0.17f), new Vector3(0.12f, 0.1f, 0.06f), new Material(Color.Hex("#8C87A0"), "Shine"));
        // A height of 0.25 is the top of the shell, whose diameter is 0.5.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Collar", new Vector3(0f, 0.25f, 0f), new Vector3(0.18f, 0.04f, 0.18f), CastKit.GoldDark);
        var fuse = CastKit.Part(t, PrimitiveMesh.Cylinder, "Fuse", new Vector3(0.04f, 0.34f, 0f), new Vector3(0.04f, 0.07f, 0.04f), CastKit.Cream, new Vector3(0f, 0f, -25f));
        _ = fuse;
        // Without a flame the model ends at the fuse. The check must stay ahead of the Spark node
        // so that an unlit bomb has no particle system.
        if (!lit) return;
        var sparkAt = CastKit.Node(t, "Spark", new Vector3(0.08f, 0.42f, 0f));
        CastKit.Part(sparkAt, PrimitiveMesh.Sphere, "Flame", Vector3.Zero, new Vector3(0.11f), CastKit.Shiny(Fuse, "Flame", 1f));
        var sparks = sparkAt.gameObject.AddComponent<ParticleSystem>();
        sparks.loop = true;
        sparks.duration = 1f;
        // Sparks flow steadily instead of in bursts. At 30 per second and at most 0.25 seconds of
        // life, about 8 exist at once, well under the limit of 24.
        sparks.burstCount = 0;
        sparks.rateOverTime = 30f;
        sparks.startLifetime = new MinMax(0.12f, 0.25f);
        sparks.startSpeed = new MinMax(1f, 2.5f);
        sparks.startSize = new MinMax(0.05f, 0.1f);
        sparks.endSizeFactor = 0.2f;
        sparks.startColor = new Color(1f, 0.92f, 0.5f, 1f);
        sparks.endColor = Ember;
        sparks.gravityModifier = 0.4f;
        sparks.shape = ParticleShape.Cone;
        sparks.shapeAngle = 40f;
        sparks.maxParticles = 24;
    }

    /// <summary>
    /// Builds a flyer from primitives and links three cooperating parts: EnemyFlying for health and
    /// damage, FlyingEnemyMovement for the flight, and FlyerStrikeZone on a child for being hit by
    /// blades. It needs no skin and gets no RangedDress, since the colours are applied right here.
    /// </summary>
    private static void BuildFlyer(GameObject root, RangedBuild b)
    {
        root.tag = "Enemy";
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = b.Mass;
        rb.useGravity = false;
        // Unlike the walking enemies, z is left free, because the flyer has to reach the flight
        // line at its own depth.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rb.angularDrag = 0.5f;
        var body = root.AddComponent<SphereCollider>();
        body.radius = 0.42f;
        // The touch trigger has its own child, apart from the solid body sphere of radius 0.42 on
        // the root.
        var touchGo = new GameObject("Touch");
        touchGo.transform.SetParent(root.transform, false);
        var touch = touchGo.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        // The flyer homes to 1 above the fighter's centre on the flight line (z -2), 0.94 in front of the
        // fighters' line: the touch must reach across that to the top of the fighter's body.
        touch.radius = 0.8f;
        // The blades swing behind that line, out of reach of the body: this zone keeps under the flyer in their
        // plane (FlyerStrikeZone). Small enough that, with the flyer over the fighter's head, it misses the body.
        var zoneGo = new GameObject("StrikeZone");
        zoneGo.transform.SetParent(root.transform, false);
        // A body of its own keeps the zone's collider from being counted as part of the flyer's
        // Rigidbody, so the zone can stay at a different depth.
        var zoneBody = zoneGo.AddComponent<Rigidbody>();
        zoneBody.isKinematic = true;
        zoneBody.useGravity = false;
        var zone = zoneGo.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = 0.2f;
        var strike = zoneGo.AddComponent<FlyerStrikeZone>();
        strike.Zone = zone;

        var mesh = new GameObject("Mesh");
        mesh.transform.SetParent(root.transform, false);
        var m = mesh.transform;
        var skin = new Material(b.Color, "Skin");
        var wing = new Material(b.Trim, "Wing");
        var ink = new Material(CastKit.Ink, "Ink");
        var white = new Material(CastKit.EyeWhite, "EyeWhite");
        // FlyerClips addresses this part as "Body" and the wing pivots as "WingL" and "WingR";
        // renaming one here without the clips would stop its movement.
        var bodyPart = CastKit.Part(m, PrimitiveMesh.Sphere, "Body", Vector3.Zero, new Vector3(0.82f, 0.74f, 0.74f), skin, shadow: true);
        CastKit.Part(m, PrimitiveMesh.Sphere, "Belly", new Vector3(0f, -0.1f, -0.22f), new Vector3(0.5f, 0.42f, 0.34f), new Material(Color.Lerp(b.Color, Color.white, 0.4f), "Belly"));
        // The face looks at the camera (−z), so the flyer reads whichever way it heads.
        for (int side = -1; side <= 1; side += 2)
        {
            CastKit.Part(m, PrimitiveMesh.Sphere, "Eye", new Vector3(side * 0.14f, 0.1f, -0.3f), new Vector3(0.18f, 0.2f, 0.1f), white);
            CastKit.Part(m, PrimitiveMesh.Sphere, "Pupil", new Vector3(side * 0.13f, 0.08f, -0.35f), new Vector3(0.09f, 0.11f, 0.05f), ink);
            CastKit.Part(m, PrimitiveMesh.Cube, "Brow", new Vector3(side * 0.14f, 0.23f, -0.32f), new Vector3(0.16f, 0.035f, 0.04f), ink, new Vector3(0f, 0f, side * -18f));
            CastKit.Part(m, PrimitiveMesh.Cone, "Ear", new Vector3(side * 0.2f, 0.38f, 0f), new Vector3(0.14f, 0.22f, 0.14f), skin, new Vector3(0f, 0f, side * -20f));
        }
        CastKit.Part(m, PrimitiveMesh.Cone, "Fang", new Vector3(0f, -0.12f, -0.34f), new Vector3(0.07f, 0.1f, 0.07f), white, new Vector3(180f, 0f, 0f));
        CastKit.Part(m, PrimitiveMesh.Cone, "Stinger", new Vector3(0f, -0.45f, 0.05f), new Vector3(0.14f, 0.26f, 0.14f), ink, new Vector3(180f, 0f, 0f));
        for (int side = -1; side <= 1; side += 2)
        {
            // The pivot sits at the shoulder and the wing parts are offset outwards from it, so
            // turning the pivot flaps the wing from its root and not around its middle.
            var pivot = CastKit.Node(m, side < 0 ? "WingL" : "WingR", new Vector3(side * 0.34f, 0.12f, 0.05f));
            CastKit.Part(pivot, PrimitiveMesh.Sphere, "Membrane", new Vector3(side * 0.42f, 0.05f, 0f), new Vector3(0.9f, 0.5f, 0.06f), wing);
            CastKit.Part(pivot, PrimitiveMesh.Capsule, "Bone", new Vector3(side * 0.42f, 0.26f, 0f), new Vector3(0.06f, 0.44f, 0.06f), skin, new Vector3(0f, 0f, 90f));
            CastKit.Part(pivot, PrimitiveMesh.Cone, "Claw", new Vector3(side * 0.86f, 0.28f, 0f), new Vector3(0.08f, 0.14f, 0.08f), ink, new Vector3(0f, 0f, side * -90f));
        }
        // Placed on Mesh, whose direct children carry the names used in the clips.
        var animator = mesh.AddComponent<Animator>();
        animator.runtimeAnimatorController = FlyerClips();

        var enemy = root.AddComponent<EnemyFlying>();
        enemy.MaxHealth = b.Health;
        enemy.Damage = b.Damage;
        enemy.GoldDrop = b.Gold;
        enemy.HeartDropModifier = b.HeartModifier;
        enemy.Scale = b.Scale;
        // A flyer is lower than a walker, so the bar uses its own formula: 0.75 * 1.3 + 0.2 =
        // 1.175 for the heavy one.
        enemy.HealthbarOffset = new Vector3(0f, 0.75f * b.Scale + 0.2f, 0f);
        enemy.Mesh = mesh;
        enemy.Renderer = bodyPart;
        enemy.Collider = body;
        enemy.Rb = rb;
        var flight = root.AddComponent<FlyingEnemyMovement>();
        flight.Speed = b.FlySpeed;
        flight.Rb = rb;
        flight.Animator = animator;
        flight.StrikeZone = strike;
        // Zone and movement refer to each other. This half of the link has to wait until the
        // movement component exists.
        strike.Flyer = flight;
        root.AddComponent<FallenBodyCleanup>();
    }

    /// <summary>
    /// Creates a flapping state and an attack state. Left and right wings use opposite angles,
    /// which makes them beat together, and the attack ends with both at 0.
    /// </summary>
    private static AnimatorController FlyerClips()
    {
        var ctl = new AnimatorController();
        var fly = new AnimationClip("Fly", 0.32f)
            .Rotation("WingL", new Keyframe(0f, new Vector3(0f, 0f, -35f)), new Keyframe(0.16f, new Vector3(0f, 0f, 40f)))
            .Rotation("WingR", new Keyframe(0f, new Vector3(0f, 0f, 35f)), new Keyframe(0.16f, new Vector3(0f, 0f, -40f)))
            .Position("Body", new Keyframe(0f, new Vector3(0f, 0.04f, 0f)), new Keyframe(0.16f, new Vector3(0f, -0.04f, 0f)));
        ctl.AddState("Fly", fly);
        var attack = new AnimationClip("Attack", 0.3f, loop: false)
            .Rotation("WingL", new Keyframe(0f, new Vector3(0f, 0f, 60f)), new Keyframe(0.1f, new Vector3(0f, 0f, -60f)), new Keyframe(0.3f, new Vector3(0f, 0f, 0f)))
            .Rotation("WingR", new Keyframe(0f, new Vector3(0f, 0f, -60f)), new Keyframe(0.1f, new Vector3(0f, 0f, 60f)), new Keyframe(0.3f, new Vector3(0f, 0f, 0f)));
        ctl.AddState("Attack", attack);
        // Must match the name of a state added above.
        ctl.DefaultState = "Fly";
        return ctl;
    }

    /// <summary>
    /// Creates a child under the parent and lets the other overload configure the system on it.
    /// </summary>
    private static ParticleSystem Particles(Transform parent, string name, int burst, MinMax life, MinMax speed, MinMax size, Color start, Color? end)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return Particles(go, name, burst, life, speed, size, start, end);
    }

    /// <summary>
    /// Sets up one short burst: with a rate of 0 and no looping, burst is the whole number of
    /// particles. The largest burst used here is 30, so the limit of 64 cuts nothing off.
    /// </summary>
    private static ParticleSystem Particles(GameObject go, string name, int burst, MinMax life, MinMax speed, MinMax size, Color start, Color? end)
    {
        _ = name;
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 0.1f;
        ps.loop = false;
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.burstCount = burst;
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startColor = start;
        ps.endColor = end;
        ps.fadeOut = true;
        ps.shape = ParticleShape.Sphere;
        ps.maxParticles = 64;
        return ps;
    }
}

/// <summary>Dresses an archer's or bomber's skin once it has been created (hood or cap, body colours).</summary>
public sealed class RangedDress : MonoBehaviour
{
    /// <summary>
    /// Null until Setup is called, in which case Start does nothing.
    /// </summary>
    private RangedBuild? _build;

    public void Setup(RangedBuild build) => _build = build;

    /// <summary>
    /// Picks the skin from whichever controller sits on the object and dresses it once. The
    /// controller must have put its own copy under this transform by then; otherwise the skin is
    /// left undressed, and there is no second attempt.
    /// </summary>
    protected override void Start()
    {
        if (_build == null) return;
        var enemy = GetComponent<EnemyController>();
        var skin = enemy switch { EnemyArcher a => a.CurrentSkin, EnemyBomber bo => bo.CurrentSkin, _ => null };
        // Only the created copy is dressed, never the shared template.
        if (enemy != null && skin != null && skin.transform.IsChildOf(transform)) RangedTemplates.Dress(enemy, skin, _build);
    }
}
