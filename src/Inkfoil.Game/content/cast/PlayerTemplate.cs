namespace Inkfoil.Game;

/// <summary>
/// The player's fighter: a physical body tagged "Player" that slides along the stage, with the skin
/// parent, the weapon tip (hit detection, trail, arm solver) and the steering point the arm reaches for.
/// Its origin is the body's centre, 0.89 above the feet.
/// </summary>
public static class PlayerTemplate
{
    public const string Name = "Fighter_Player";
    public const float BodyMass = 12f;
    public const float BodyRadius = 0.34f;
    public const float BodyHeight = 1.78f;
    public const float TipRadius = 0.22f;
    /// <summary>Where the steering point starts, in the fighter's own space (it faces the camera, so −x reaches right).</summary>
    public static readonly Vector3 FollowerStart = new(-0.6f, 0.8f, 0.376f);

    private static Prefab? s_prefab;

    public static Prefab Prefab => s_prefab ??= new Prefab(Name, Build);

    private static void Build(GameObject root)
    {
        root.name = "Player";
        root.tag = "Player";
        root.transform.localEulerAngles = PlayerController.FightEuler;

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = BodyMass;
        rb.drag = 1.5f;
        rb.angularDrag = 1f;
        // Upright and on the stage's line; knockbacks and gravity still move it.
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = BodyRadius;
        body.height = BodyHeight;

        var mesh = CastKit.Node(root.transform, "Mesh", Vector3.Zero);

        var tip = new GameObject(HitDetector.TipName);
        tip.transform.SetParent(root.transform, false);
        tip.transform.localPosition = FollowerStart;
        tip.AddComponent<HitDetector>();
        var tipCollider = tip.AddComponent<SphereCollider>();
        tipCollider.radius = TipRadius;
        var trail = tip.AddComponent<TrailRenderer>();
        trail.time = 0.22f;
        trail.startWidth = 0.22f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 1f, 1f, 0.85f);
        trail.endColor = new Color(0.55f, 0.8f, 1f, 0f);
        var solver = tip.AddComponent<FabrikSolver>();
        solver.Iterations = 10;
        CastKit.TipMark(tip.transform, Color.Hex("#FFD166"));

        var follower = CastKit.Node(root.transform, "Follower", FollowerStart);
        solver.Target = follower;

        var controller = root.AddComponent<PlayerController>();
        controller.SkinData = SkinTemplates.Get(SkinType.Blob).Get<SkinData>();
        controller.Mesh = mesh.gameObject;
        controller.Tip = tip;
        controller.Follower = follower.gameObject;
        controller.Rb = rb;
        controller.Collider = body;
        controller.PlayerMovement = root.AddComponent<PlayerMovement>();
    }
}

/// <summary>Registers the cast (skins, weapons, the super weapon, hats and the player's fighter) with a template registry.</summary>
public static class CastTemplates
{
    public static void Register(ITemplateRegistry registry)
    {
        foreach (var s in SkinTemplates.All) Add(registry, SkinTemplates.Get(s));
        foreach (var w in WeaponTemplates.All) Add(registry, WeaponTemplates.Get(w));
        Add(registry, WeaponTemplates.Super);
        foreach (var h in HatTemplates.All) Add(registry, HatTemplates.Get(h));
        Add(registry, PlayerTemplate.Prefab);
    }

    private static void Add(ITemplateRegistry registry, Prefab prefab)
    {
        // The same template may be registered again (a second game in one process); never a different one.
        if (registry.Get(prefab.Name) is null) registry.Register(prefab.Name, prefab);
    }
}
