namespace Inkfoil.Game;

/// <summary>
/// The fighters' skins: a body and head on a pelvis body joined to the fighter, an arm chain that the
/// weapon tip drives, and two dangling legs of two bodies each. Built around the fighter's centre
/// (0.89 above its feet); the face looks along local +z and the weapon arm reaches along local −x,
/// so a fighter turned −180° about y faces the camera and reaches to the right.
/// </summary>
public static class SkinTemplates
{
    public const float HipY = -0.36f;
    public const float HeadRadius = 0.3f;
    public const float PelvisMass = 2f;
    public const float LegMass = 1.6f;

    private enum Shape { Round, Boxy }

    private sealed record Style(SkinType Type, Shape Body, Vector3 BodySize, float BodyY, Shape Head, float HeadScale, float HeadY,
        float LegLength, float LegWidth, Color Tint, string Face = "eyes");

    private static readonly Style[] s_styles =
    {
        new(SkinType.Blob, Shape.Round, new(0.95f, 0.95f, 0.8f), 0.05f, Shape.Round, 1.05f, 0.82f, 0.5f, 0.2f, Color.Hex("#3A86FF")),
        new(SkinType.TallBlob, Shape.Round, new(0.8f, 1.2f, 0.7f), 0.12f, Shape.Round, 0.95f, 0.98f, 0.5f, 0.18f, Color.Hex("#7BC950")),
        new(SkinType.Block, Shape.Boxy, new(0.85f, 0.9f, 0.6f), 0.05f, Shape.Boxy, 1f, 0.8f, 0.5f, 0.22f, Color.Hex("#F2A541")),
        new(SkinType.Thumb, Shape.Round, new(0.75f, 1.35f, 0.7f), 0.25f, Shape.Round, 0.9f, 0.92f, 0.48f, 0.2f, Color.Hex("#FF7EB6"), "wide"),
        new(SkinType.Sneaky, Shape.Round, new(0.9f, 0.95f, 0.78f), 0.05f, Shape.Round, 1f, 0.82f, 0.5f, 0.19f, Color.Hex("#37474F"), "mask"),
        new(SkinType.Blob2, Shape.Round, new(1.05f, 0.9f, 0.85f), 0.02f, Shape.Round, 1.1f, 0.8f, 0.48f, 0.21f, Color.Hex("#B565E0"), "cyclops"),
        new(SkinType.Brute, Shape.Boxy, new(1.15f, 1f, 0.75f), 0.1f, Shape.Boxy, 0.85f, 0.86f, 0.5f, 0.26f, Color.Hex("#E8574F"), "brow"),
    };

    private static readonly Dictionary<SkinType, Prefab> s_prefabs = new();
    private static readonly Dictionary<SkinType, Prefab> s_opponents = new();

    /// <summary>The template of a skin (one per <see cref="SkinType"/>).</summary>
    public static Prefab Get(SkinType type)
    {
        lock (s_prefabs)
        {
            if (!s_prefabs.TryGetValue(type, out var p))
            {
                var style = s_styles.First(s => s.Type == type);
                p = new Prefab(TemplateName(type), root => Build(root, style));
                s_prefabs[type] = p;
            }
            return p;
        }
    }

    public static string TemplateName(SkinType type) => "Skin_" + type;

    /// <summary>
    /// The skin as an opponent wears it: mirrored front to back, so an unturned enemy on the right shows its face
    /// to the camera while its weapon arm still reaches left toward the player.
    /// </summary>
    public static Prefab GetOpponent(SkinType type)
    {
        lock (s_opponents)
        {
            if (!s_opponents.TryGetValue(type, out var p))
            {
                var style = s_styles.First(s => s.Type == type);
                p = new Prefab(TemplateName(type) + "_Opponent", root => Build(root, style, mirrored: true));
                s_opponents[type] = p;
            }
            return p;
        }
    }

    /// <summary>The opponent's version of one of these skins; any other skin is worn as it is.</summary>
    public static SkinData? ForOpponent(SkinData? skin)
    {
        if (skin == null || !s_styles.Any(s => s.Type == skin.Type)) return skin;
        return ReferenceEquals(skin, Get(skin.Type).Get<SkinData>()) ? GetOpponent(skin.Type).Get<SkinData>() : skin;
    }

    /// <summary>Colours a skin copy: body and arms take <paramref name="tint"/>, legs a darker and the belly a lighter shade.</summary>
    // Kept per thread: a foe waking mid-fight tints its skin, and a new array of its parts each time was garbage.
    [ThreadStatic] private static List<MeshRenderer>? t_tinted;

    public static void Tint(SkinData skin, Color tint)
    {
        var parts = t_tinted ??= new List<MeshRenderer>(32);
        skin.GetComponentsInChildren(parts, true);
        foreach (var r in parts)
        {
            var m = r.sharedMaterial;
            if (m == null) continue;
            switch (m.name)
            {
                case "Skin": m.color = tint; break;
                case "SkinDark": m.color = Color.Lerp(tint, CastKit.Ink, 0.45f); break;
                case "Belly": m.color = Color.Lerp(tint, Color.white, 0.35f); break;
            }
        }
        parts.Clear();
    }

    /// <summary>True for a copy of an opponent's (mirrored) skin, whose head faces local −z.</summary>
    public static bool IsMirrored(SkinData skin) => skin.GetComponent<MirroredSkin>() != null;

    public static IEnumerable<SkinType> All => s_styles.Select(s => s.Type);

    private static void Build(GameObject root, Style s, bool mirrored = false)
    {
        var data = root.AddComponent<SkinData>();
        data.Type = s.Type;
        var skin = new Material(s.Tint, "Skin");
        var dark = new Material(Color.Lerp(s.Tint, CastKit.Ink, 0.45f), "SkinDark");
        var ink = new Material(CastKit.Ink, "Ink");
        var white = new Material(CastKit.EyeWhite, "EyeWhite");

        // Pelvis: the body that the fighter holds; body, head and arms ride on it.
        var pelvisT = CastKit.Node(root.transform, "Pelvis", new Vector3(0f, HipY, 0f));
        var pelvis = pelvisT.gameObject.AddComponent<Rigidbody>();
        pelvis.mass = PelvisMass;
        pelvis.angularDrag = 2f;
        var bodyLocal = new Vector3(0f, s.BodyY - HipY, 0f);
        var body = s.Body == Shape.Round
            ? CastKit.Part(pelvisT, PrimitiveMesh.Sphere, "Body", bodyLocal, s.BodySize, skin, shadow: true)
            : CastKit.Part(pelvisT, PrimitiveMesh.Cube, "Body", bodyLocal, s.BodySize, skin, shadow: true);
        data.MeshRenderer = body;
        var bodyCollider = pelvisT.gameObject.AddComponent<SphereCollider>();
        bodyCollider.center = bodyLocal;
        bodyCollider.radius = MathF.Min(s.BodySize.X, s.BodySize.Y) * 0.5f;
        // A belly patch and a belt line give the body a front.
        CastKit.Part(pelvisT, s.Body == Shape.Round ? PrimitiveMesh.Sphere : PrimitiveMesh.Cube, "Belly",
            bodyLocal + new Vector3(0f, -0.08f, s.BodySize.Z * 0.3f), s.BodySize * new Vector3(0.6f, 0.55f, 0.45f),
            new Material(Color.Lerp(s.Tint, Color.white, 0.35f), "Belly"));

        // Head: the neck carries the per-skin hat fit (hats are authored for a round head of HeadRadius),
        // the head node under it stays at unit scale for big heads, and the skull undoes the fit.
        float hr = HeadRadius * s.HeadScale;
        float fit = HatFit(s);
        var neck = CastKit.Node(pelvisT, "Neck", new Vector3(0f, s.HeadY - HipY, 0f));
        neck.localScale = new Vector3(fit);
        var head = CastKit.Node(neck, "Head", Vector3.Zero);
        data.Head = head;
        var skull = CastKit.Node(head, "HeadShape", Vector3.Zero);
        skull.localScale = new Vector3(1f / fit);
        if (s.Head == Shape.Round) CastKit.Part(skull, PrimitiveMesh.Sphere, "Skull", Vector3.Zero, new Vector3(hr * 2f), skin, shadow: true);
        else CastKit.Part(skull, PrimitiveMesh.Cube, "Skull", Vector3.Zero, new Vector3(hr * BoxHead * 2f), skin, shadow: true);
        var headCollider = skull.gameObject.AddComponent<SphereCollider>();
        headCollider.radius = hr;
        BuildFace(skull, s, hr, ink, white, dark);

        // The weapon arm: shoulder → elbow → hand, bent a little at rest so the solver knows which way to fold.
        float sx = -(s.BodySize.X * 0.5f - 0.04f);
        var shoulder = CastKit.Node(pelvisT, "Shoulder", new Vector3(sx, s.BodyY - HipY + 0.18f, 0.02f));
        var elbow = CastKit.Node(shoulder, "Elbow", new Vector3(-0.24f, -0.16f, 0.02f));
        var hand = CastKit.Node(elbow, "Hand", new Vector3(-0.26f, 0.1f, 0.02f));
        Limb(shoulder, elbow.localPosition, 0.1f, skin);
        Limb(elbow, hand.localPosition, 0.09f, skin);
        CastKit.Part(hand, PrimitiveMesh.Sphere, "Fist", Vector3.Zero, new Vector3(0.2f), dark);
        // The blade continues the forearm: the weapon's +y is turned onto the hand's −x.
        var slot = CastKit.Node(hand, "WeaponSlot", Vector3.Zero, new Vector3(0f, 0f, 90f));
        data.WeaponSlot = slot;
        data.IKBones = new[] { shoulder, elbow, hand };

        // The other arm just hangs on the far side.
        var offShoulder = CastKit.Node(pelvisT, "OffShoulder", new Vector3(-sx, s.BodyY - HipY + 0.15f, 0f), new Vector3(0f, 0f, 30f));
        Limb(offShoulder, new Vector3(0.02f, -0.42f, 0f), 0.09f, skin);
        CastKit.Part(offShoulder, PrimitiveMesh.Sphere, "OffFist", new Vector3(0.02f, -0.45f, 0f), new Vector3(0.18f), dark);

        // Legs: thigh and shin bodies per side; elements 1 and 3 (the shins) take the walking kicks.
        var legs = new List<Rigidbody>(4);
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "L" : "R";
            float half = s.LegLength * 0.5f;
            var thighT = CastKit.Node(pelvisT, "Thigh" + n, new Vector3(side * s.BodySize.X * 0.22f, 0.02f, 0f));
            var thigh = LegBody(thighT, pelvis, half, s.LegWidth, dark, 45f);
            var shinT = CastKit.Node(thighT, "Shin" + n, new Vector3(0f, -half, 0f));
            var shin = LegBody(shinT, thigh, half, s.LegWidth * 0.95f, dark, 35f);
            CastKit.Part(shinT, PrimitiveMesh.Sphere, "Foot", new Vector3(0f, -half, 0.06f), new Vector3(s.LegWidth * 1.5f, s.LegWidth * 0.8f, s.LegWidth * 2f), ink);
            legs.Add(thigh);
            legs.Add(shin);
        }
        data.LegBones = legs.ToArray();
        data.Pelvis = pelvis;

        // Armour: a steel breastplate with shoulder guards, off until the fighter has armour.
        var armor = CastKit.Node(pelvisT, "Armor", bodyLocal);
        var steel = CastKit.Shiny(CastKit.Steel, "Armor");
        var rim = new Material(CastKit.SteelDark, "ArmorRim");
        CastKit.Part(armor, s.Body == Shape.Round ? PrimitiveMesh.Sphere : PrimitiveMesh.Cube, "Plate",
            new Vector3(0f, 0.04f, 0.05f), s.BodySize * new Vector3(1.04f, 0.72f, 1.02f), steel);
        CastKit.Part(armor, PrimitiveMesh.Cube, "Rivets", new Vector3(0f, 0.04f, s.BodySize.Z * 0.52f), new Vector3(0.06f, s.BodySize.Y * 0.5f, 0.04f), rim);
        for (int side = -1; side <= 1; side += 2)
            CastKit.Part(armor, PrimitiveMesh.Sphere, side < 0 ? "PadL" : "PadR", new Vector3(side * s.BodySize.X * 0.45f, 0.24f, 0f), new Vector3(0.3f, 0.2f, 0.32f), steel);
        armor.gameObject.SetActive(false);
        data.Armor = armor.gameObject;

        if (mirrored)
        {
            // Reflect the built body through its side plane: every pose, collider and joint axis has its z turned.
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
            {
                if (ReferenceEquals(t, root.transform)) continue;
                t.localPosition = MirrorZ(t.localPosition);
                t.localRotation = MirrorZ(t.localRotation);
            }
            foreach (var c in root.GetComponentsInChildren<SphereCollider>(true)) c.center = MirrorZ(c.center);
            foreach (var c in root.GetComponentsInChildren<CapsuleCollider>(true)) c.center = MirrorZ(c.center);
            foreach (var j in root.GetComponentsInChildren<CharacterJoint>(true)) j.axis = MirrorZ(j.axis);
            root.AddComponent<MirroredSkin>();
        }

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = BuildClips(s, mirrored);
        animator.enabled = false;
        data.Animator = animator;
        root.AddComponent<RagdollController>().Animator = animator;
    }

    // A boxy head's half size, as a share of its head radius.
    private const float BoxHead = 0.9f;

    /// <summary>
    /// How much a hat grows on this skin's head: round heads by their radius; boxy heads a fifth more than
    /// their half size, so round brims and domes reach past the cube's corners instead of sinking into it.
    /// </summary>
    private static float HatFit(Style s) => s.Head == Shape.Round ? s.HeadScale : s.HeadScale * BoxHead * 1.2f;

    private static void BuildFace(Transform head, Style s, float hr, Material ink, Material white, Material dark)
    {
        float z = s.Head == Shape.Round ? hr * 0.86f : hr * 0.9f;
        switch (s.Face)
        {
            case "cyclops":
                CastKit.Part(head, PrimitiveMesh.Sphere, "Eye", new Vector3(0f, 0.05f, z * 0.92f), new Vector3(0.26f, 0.28f, 0.12f), white);
                CastKit.Part(head, PrimitiveMesh.Sphere, "Pupil", new Vector3(0f, 0.05f, z + 0.03f), new Vector3(0.12f, 0.14f, 0.06f), ink);
                break;
            case "mask":
                CastKit.Part(head, PrimitiveMesh.Cube, "Mask", new Vector3(0f, 0.06f, z * 0.7f), new Vector3(hr * 2.05f, 0.16f, hr * 0.7f), new Material(CastKit.Red, "Mask"));
                Eyes(head, z + 0.02f, 0.06f, new Vector3(0.1f, 0.05f, 0.04f), white, null);
                break;
            default:
                float spread = s.Face == "wide" ? 0.15f : 0.12f;
                Eyes(head, z, spread, new Vector3(0.13f, 0.16f, 0.08f), white, ink);
                if (s.Face == "brow")
                    CastKit.Part(head, PrimitiveMesh.Cube, "Brow", new Vector3(0f, 0.16f, z), new Vector3(0.34f, 0.05f, 0.05f), ink, new Vector3(0f, 0f, 0f));
                break;
        }
        CastKit.Part(head, PrimitiveMesh.Sphere, "Mouth", new Vector3(0f, -0.12f, z * 0.95f), new Vector3(0.1f, 0.04f, 0.04f), ink);
        for (int side = -1; side <= 1; side += 2)
            CastKit.Part(head, PrimitiveMesh.Sphere, "Cheek", new Vector3(side * 0.17f, -0.06f, z * 0.82f), new Vector3(0.08f, 0.05f, 0.03f), new Material(CastKit.Blush, "Cheek"));
        _ = dark;
    }

    private static void Eyes(Transform head, float z, float spread, Vector3 size, Material white, Material? pupil)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            CastKit.Part(head, PrimitiveMesh.Sphere, "Eye", new Vector3(side * spread, 0.05f, z * 0.95f), size, white);
            if (pupil != null)
                CastKit.Part(head, PrimitiveMesh.Sphere, "Pupil", new Vector3(side * spread - side * 0.01f, 0.04f, z * 0.95f + size.Z * 0.42f), size * new Vector3(0.5f, 0.55f, 0.5f), pupil);
        }
    }

    // A capsule from a joint to the next joint.
    private static void Limb(Transform joint, Vector3 to, float radius, Material material)
    {
        float len = to.Length();
        var seg = CastKit.Part(joint, PrimitiveMesh.Capsule, "Segment", to * 0.5f, new Vector3(radius * 2f, len * 0.5f + radius * 0.5f, radius * 2f), material);
        seg.transform.localRotation = MathUtil.FromToRotation(Vector3.UnitY, to);
    }

    private static Rigidbody LegBody(Transform t, Rigidbody parent, float length, float width, Material material, float swing)
    {
        CastKit.Part(t, PrimitiveMesh.Capsule, "Mesh", new Vector3(0f, -length * 0.5f, 0f), new Vector3(width, length * 0.5f + width * 0.25f, width), material, shadow: false);
        var rb = t.gameObject.AddComponent<Rigidbody>();
        rb.mass = LegMass;
        rb.drag = 4f;
        rb.angularDrag = 8f;
        var c = t.gameObject.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0f, -length * 0.5f, 0f);
        c.radius = width * 0.5f;
        c.height = length + width * 0.5f;
        var joint = t.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = parent;
        joint.axis = -Vector3.UnitY;
        joint.swingLimit = swing;
        return rb;
    }

    // Procedural clips: the run and the dance while the ragdoll is locked, and the two ranged poses.
    private static AnimatorController BuildClips(Style s, bool mirrored)
    {
        // Turns about x and y change sign in the mirror; turns about z (in the side plane) keep theirs.
        Keyframe R(float t, float x, float y, float z) => mirrored ? new(t, new Vector3(-x, -y, z)) : new(t, new Vector3(x, y, z));
        var ctl = new AnimatorController();
        const string thighL = "Pelvis/ThighL", thighR = "Pelvis/ThighR", shinL = "Pelvis/ThighL/ShinL", shinR = "Pelvis/ThighR/ShinR";
        const string shoulder = "Pelvis/Shoulder", elbow = "Pelvis/Shoulder/Elbow", off = "Pelvis/OffShoulder";
        var bodyAt = new Vector3(0f, s.BodyY - HipY, 0f);
        var headAt = new Vector3(0f, s.HeadY - HipY, 0f);

        var run = new AnimationClip("Run", 0.42f)
            .Rotation(thighL, R(0f, 40, 0, 0), R(0.21f, -40, 0, 0))
            .Rotation(thighR, R(0f, -40, 0, 0), R(0.21f, 40, 0, 0))
            .Rotation(shinL, R(0f, -10, 0, 0), R(0.1f, -55, 0, 0), R(0.21f, -20, 0, 0), R(0.31f, 0, 0, 0))
            .Rotation(shinR, R(0f, -20, 0, 0), R(0.1f, 0, 0, 0), R(0.21f, -10, 0, 0), R(0.31f, -55, 0, 0))
            .Position("Pelvis/Body", K(0f, bodyAt), K(0.105f, bodyAt + new Vector3(0, 0.06f, 0)), K(0.21f, bodyAt), K(0.315f, bodyAt + new Vector3(0, 0.06f, 0)))
            .Position("Pelvis/Neck", K(0f, headAt), K(0.105f, headAt + new Vector3(0, 0.07f, 0)), K(0.21f, headAt), K(0.315f, headAt + new Vector3(0, 0.07f, 0)))
            // Blade carried up and back over the shoulder while running.
            .Rotation(shoulder, R(0f, -20, 0, -70), R(0.21f, -10, 0, -64))
            .Rotation(elbow, R(0f, 0, 0, 95))
            .Rotation(off, R(0f, 40, 0, 30), R(0.21f, -40, 0, 30));
        ctl.AddState("Run", run);

        var dance = new AnimationClip("Dance", 0.8f)
            .Rotation("Pelvis/Body", R(0f, 0, 0, 10), R(0.4f, 0, 0, -10))
            .Position("Pelvis/Body", K(0f, bodyAt), K(0.2f, bodyAt + new Vector3(0, 0.1f, 0)), K(0.4f, bodyAt), K(0.6f, bodyAt + new Vector3(0, 0.1f, 0)))
            .Rotation("Pelvis/Neck", R(0f, 0, 0, -14), R(0.4f, 0, 0, 14))
            .Position("Pelvis/Neck", K(0f, headAt), K(0.2f, headAt + new Vector3(0, 0.12f, 0)), K(0.4f, headAt), K(0.6f, headAt + new Vector3(0, 0.12f, 0)))
            .Rotation(shoulder, R(0f, 0, 0, -120), R(0.4f, 0, 0, -150))
            .Rotation(elbow, R(0f, 0, 0, 30), R(0.4f, 0, 0, -10))
            .Rotation(off, R(0f, 0, 0, 150), R(0.4f, 0, 0, 120))
            .Rotation(thighL, R(0f, 0, 0, -15), R(0.4f, 0, 0, 5))
            .Rotation(thighR, R(0f, 0, 0, -5), R(0.4f, 0, 0, 15));
        ctl.AddState("Dance", dance);

        var shoot = new AnimationClip("Shoot", 0.6f, loop: false)
            .Rotation(shoulder, R(0f, 0, 0, -60), R(0.25f, 0, 0, -95), R(0.35f, 0, 0, -80), R(0.6f, 0, 0, -60))
            .Rotation(off, R(0f, 0, 0, -80), R(0.25f, 0, 0, -100), R(0.6f, 0, 0, -80));
        ctl.AddState("Shoot", shoot);

        var toss = new AnimationClip("Throw", 0.6f, loop: false)
            .Rotation(shoulder, R(0f, 0, 0, -150), R(0.2f, 0, 0, -170), R(0.35f, 0, 0, -40), R(0.6f, 0, 0, -60))
            .Rotation("Pelvis/Body", R(0f, 0, 0, 8), R(0.35f, 0, 0, -8), R(0.6f, 0, 0, 0));
        ctl.AddState("Throw", toss);
        ctl.DefaultState = "Run";
        return ctl;
    }

    private static Keyframe K(float t, Vector3 v) => new(t, v);

    private static Vector3 MirrorZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    // Reflecting through the xy plane keeps a turn's z part and flips its x and y parts.
    private static Quaternion MirrorZ(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);
}

/// <summary>Marks a skin built mirrored front to back (an opponent's).</summary>
public sealed class MirroredSkin : MonoBehaviour { }
