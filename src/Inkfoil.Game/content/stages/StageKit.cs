namespace Inkfoil.Game;

/// <summary>
/// Building blocks for stage templates. A stage stands turned −90° about y in the scene, so pieces are
/// placed here in the frame they will have once placed (x along the run, y up, z away from the camera)
/// and converted to the template's local frame.
/// </summary>
internal static class StageKit
{
    /// <summary>The turn every placed stage gets.</summary>
    public static readonly Quaternion StageTurn = MathUtil.Euler(0f, -90f, 0f);

    private static readonly Quaternion s_unturn = Quaternion.Inverse(StageTurn);

    /// <summary>Depth of the fighting line relative to a placed stage's root.</summary>
    public const float FightLine = GameManager.EnemyLineZ - -0.8799999f;

    /// <summary>Front and back edges of every floor, relative to the root.</summary>
    public const float FloorFront = -3.7f;
    public const float FloorBack = 2.2f;
    public const float FloorThickness = 0.7f;

    /// <summary>Fighters are placed by their body's centre, this far above the floor.</summary>
    public const float AnchorHeight = PlayerTemplate.BodyHeight * 0.5f;

    public static readonly Color Ink = new(0.16f, 0.15f, 0.2f, 1f);

    /// <summary>Converts an offset in the placed frame into the template's local frame.</summary>
    public static Vector3 Local(Vector3 placed) => Vector3.Transform(placed, s_unturn);

    /// <summary>A primitive under the stage root, posed in the placed frame.</summary>
    public static MeshRenderer Piece(Transform root, PrimitiveMesh kind, string name, Color color, Vector3 pos, Vector3 size, Vector3? euler = null)
    {
        var mr = MeshRenderer.CreatePrimitive(kind, name, root, color);
        Pose(mr.transform, pos, euler ?? Vector3.Zero);
        mr.transform.localScale = size;
        return mr;
    }

    /// <summary>An empty object under the stage root, posed in the placed frame.</summary>
    public static Transform Node(Transform root, string name, Vector3 pos, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        Pose(go.transform, pos, euler ?? Vector3.Zero);
        return go.transform;
    }

    /// <summary>A primitive in a node's own frame.</summary>
    public static MeshRenderer Part(Transform parent, PrimitiveMesh kind, string name, Color color, Vector3 localPos, Vector3 size, Vector3? localEuler = null)
    {
        var mr = MeshRenderer.CreatePrimitive(kind, name, parent, color);
        mr.transform.localPosition = localPos;
        if (localEuler is Vector3 e) mr.transform.localEulerAngles = e;
        mr.transform.localScale = size;
        return mr;
    }

    private static void Pose(Transform t, Vector3 pos, Vector3 euler)
    {
        t.localPosition = Local(pos);
        t.localRotation = s_unturn * MathUtil.Euler(euler);
    }

    /// <summary>
    /// The stage root with its record, floor slab named Mesh (its bounds give the width), a static floor
    /// collider, the anchors on the fighting line and the two walls.
    /// </summary>
    public static StageData Base(GameObject root, StageType type, float width, Color floorTop, Color floorSide, Color wallPost)
    {
        var data = root.AddComponent<StageData>();
        data.Type = type;
        // The floor, walls and props stand still: the renderer may draw them merged.
        root.AddComponent<StaticGeometry>();
        var t = root.transform;

        float depth = FloorBack - FloorFront;
        float midZ = (FloorBack + FloorFront) * 0.5f;
        var floor = Piece(t, PrimitiveMesh.Cube, "Mesh", floorTop, new Vector3(0f, -FloorThickness * 0.5f, midZ), new Vector3(width, FloorThickness, depth));
        floor.gameObject.AddComponent<BoxCollider>();
        data.Mesh = floor.gameObject;
        // Shadows fall on the floor top.
        Node(t, "Ground", Vector3.Zero).gameObject.AddComponent<ShadowPlane>();

        // The slab's front face and an ink lip make the floor read as a raised stage.
        Piece(t, PrimitiveMesh.Cube, "FrontFace", floorSide, new Vector3(0f, -FloorThickness * 0.5f - 0.02f, FloorFront + 0.04f), new Vector3(width, FloorThickness + 0.02f, 0.1f));
        // A deep plinth under the slab fills the view between the stage and the drawing panel.
        var plinth = new Color(floorSide.r * 0.82f, floorSide.g * 0.82f, floorSide.b * 0.86f, 1f);
        Piece(t, PrimitiveMesh.Cube, "Plinth", plinth, new Vector3(0f, -FloorThickness - 1.6f, midZ + 0.25f), new Vector3(width, 3.2f, depth - 0.5f));
        Piece(t, PrimitiveMesh.Cube, "FrontLip", Ink, new Vector3(0f, 0.005f, FloorFront + 0.02f), new Vector3(width, 0.05f, 0.07f));

        data.PlayerSpot = Node(t, "PlayerSpot", new Vector3(-2f, AnchorHeight, FightLine));
        data.EnemySpot = Node(t, "EnemySpot", new Vector3(2f, AnchorHeight, FightLine));
        data.EnemySpawnLeft = Node(t, "EnemySpawnLeft", new Vector3(-width * 0.5f + 1f, AnchorHeight, FightLine));
        data.EnemySpawnRight = Node(t, "EnemySpawnRight", new Vector3(width * 0.5f - 1f, AnchorHeight, FightLine));

        data.LeftWall = Wall(t, "LeftWall", -width * 0.5f, wallPost).gameObject;
        data.RightWall = Wall(t, "RightWall", width * 0.5f, wallPost).gameObject;
        return data;
    }

    // A wall is an invisible barrier across the whole floor depth, marked by a post at the front edge.
    // Nodes are already turned back to the placed frame, so their children are posed directly.
    private static Transform Wall(Transform root, string name, float x, Color post)
    {
        var wall = Node(root, name, new Vector3(x, 0f, 0f));
        var barrier = new GameObject("Barrier");
        barrier.transform.SetParent(wall, false);
        barrier.transform.localPosition = new Vector3(0f, 3f, (FloorBack + FloorFront) * 0.5f);
        barrier.AddComponent<BoxCollider>().size = new Vector3(0.4f, 7f, FloorBack - FloorFront);
        Part(wall, PrimitiveMesh.Cylinder, "Post", post, new Vector3(0f, 0.45f, FloorFront + 0.35f), new Vector3(0.16f, 0.45f, 0.16f));
        Part(wall, PrimitiveMesh.Sphere, "Cap", Ink, new Vector3(0f, 0.95f, FloorFront + 0.35f), new Vector3(0.24f, 0.24f, 0.24f));
        return wall;
    }

    /// <summary>A flame that glows and sheds a few embers.</summary>
    public static void Flame(Transform parent, Vector3 localPos, float size, Color core, Color glow)
    {
        var flame = Part(parent, PrimitiveMesh.Sphere, "Flame", core, localPos, new Vector3(size, size * 1.5f, size));
        var m = flame.sharedMaterial!;
        m.SetColor(Material.EmissionColor, glow);
        m.EnableKeyword(Material.EmissionKeyword);
        m.unlit = true;
        var halo = Part(parent, PrimitiveMesh.Sphere, "Halo", new Color(glow.r, glow.g, glow.b, 0.22f), localPos, new Vector3(size * 2.6f, size * 3f, size * 2.6f));
        halo.sharedMaterial!.unlit = true;
        var embers = new GameObject("Embers");
        embers.transform.SetParent(parent, false);
        embers.transform.localPosition = localPos + new Vector3(0f, size * 0.5f, 0f);
        var ps = embers.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.burstCount = 0;
        ps.rateOverTime = 5f;
        ps.startLifetime = new MinMax(0.5f, 1.1f);
        ps.startSpeed = new MinMax(0.3f, 0.8f);
        ps.startSize = new MinMax(0.04f, 0.08f);
        ps.startColor = glow;
        ps.endColor = new Color(core.r, core.g * 0.5f, 0f, 0f);
        ps.gravityModifier = -0.3f;
        ps.additive = true;
    }
}
