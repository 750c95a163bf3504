namespace Inkfoil.Game;

/// <summary>
/// The pooled pickups an enemy leaves behind: a gold coin ("Cash") and a red heart ("Heart"), registered
/// as <c>Pickup_Cash</c> and <c>Pickup_Heart</c> for the scene's pool list.
/// </summary>
public static class PickupTemplates
{
    public const string CashName = "Pickup_Cash";
    public const string HeartName = "Pickup_Heart";

    /// <summary>Physics layer of pickups: they bounce off the floor and each other's way.</summary>
    public const int Layer = 9;

    public static readonly Color Gold = Color.Hex("#F4B933");
    public static readonly Color GoldLight = Color.Hex("#FFE08A");
    public static readonly Color GoldDark = Color.Hex("#C4841A");
    public static readonly Color HeartRed = Color.Hex("#E9434F");
    public static readonly Color HeartLight = Color.Hex("#FF8C93");

    private static Mesh? s_heartMesh;

    public static readonly Prefab Cash = new("Cash", BuildCash);
    public static readonly Prefab Heart = new("Heart", BuildHeart);

    /// <summary>The names the scene's pool list looks pickups up under ("Pool_" and the pool tag).</summary>
    public const string CashPoolName = "Pool_Cash";
    public const string HeartPoolName = "Pool_Heart";

    /// <summary>Registers both templates under their own names and the pool list's (repeat-safe).</summary>
    public static void Register(ITemplateRegistry? registry = null)
    {
        registry ??= TemplateRegistry.Default;
        registry.Register(CashName, Cash);
        registry.Register(HeartName, Heart);
        registry.Register(CashPoolName, Cash);
        registry.Register(HeartPoolName, Heart);
    }

    private static void BuildCash(GameObject root)
    {
        Physics.IgnoreLayerCollision(Layer, Layer);
        root.layer = Layer;
        // The burst's impulse of 5 is sized for a body of mass 1: about 5 m/s out of the enemy.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.angularDrag = 0.6f;
        rb.drag = 0.1f;
        root.AddComponent<SphereCollider>().radius = 0.17f;

        // A thick disc standing up to face the camera, a raised lighter face and a stamped bar.
        var body = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cylinder, "Body", root.transform, Gold);
        body.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        body.transform.localScale = new Vector3(0.34f, 0.035f, 0.34f);
        Glow(body, GoldDark, 0.35f);
        for (int side = -1; side <= 1; side += 2)
        {
            var face = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cylinder, side < 0 ? "FaceFront" : "FaceBack", root.transform, GoldLight);
            face.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
            face.transform.localPosition = new Vector3(0f, 0f, side * 0.036f);
            face.transform.localScale = new Vector3(0.25f, 0.006f, 0.25f);
            Glow(face, Gold, 0.4f);
            var mark = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Mark", root.transform, GoldDark);
            mark.transform.localPosition = new Vector3(0f, 0f, side * 0.041f);
            mark.transform.localScale = new Vector3(0.045f, 0.15f, 0.008f);
        }
        root.AddComponent<CashCollect>();
        root.SetActive(false);
    }

    private static void BuildHeart(GameObject root)
    {
        Physics.IgnoreLayerCollision(Layer, Layer);
        root.layer = Layer;
        // The drop's impulse of 10 lifts a heart of mass 2 about a metre before it falls.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.angularDrag = 0.8f;
        root.AddComponent<SphereCollider>().radius = 0.24f;

        var heart = root.AddComponent<MeshRenderer>();
        heart.mesh = s_heartMesh ??= BuildHeartMesh(0.28f, 0.16f, 48);
        heart.sharedMaterial = new Material(HeartRed, "Heart");
        Glow(heart, HeartRed, 0.25f);
        heart.castShadows = true;

        // A soft highlight on the upper left lobe keeps it reading as a plump heart.
        var shine = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Shine", root.transform, HeartLight);
        shine.transform.localPosition = new Vector3(-0.12f, 0.1f, -0.07f);
        shine.transform.localScale = new Vector3(0.09f, 0.06f, 0.04f);
        Glow(shine, Color.white, 0.6f);

        root.AddComponent<HeartCollect>();
        root.SetActive(false);
    }

    private static void Glow(MeshRenderer r, Color c, float strength)
    {
        var m = r.material;
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColor, c * strength);
    }

    /// <summary>
    /// A puffed heart in the xy plane: the classic heart curve as front and back caps with bevelled sides.
    /// <paramref name="size"/> is the half width, <paramref name="depth"/> the full thickness.
    /// </summary>
    internal static Mesh BuildHeartMesh(float size, float depth, int segments)
    {
        var outline = new Vector2[segments];
        float scale = size / 16f;
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.PI * 2f * i / segments;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline[i] = new Vector2(x, y + 3f) * scale;
        }

        var b = new Mesh.Builder();
        float half = depth * 0.5f;
        float bevel = depth * 0.35f;
        // The curve is star-shaped about a point a little above its middle, so a fan fills each cap.
        var centre = new Vector2(0f, 1.5f * scale);
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(0f, 0f, side);
            int c = b.AddVertex(new Vector3(centre, side * (half + bevel * 0.6f)), n);
            var ring = new int[segments];
            for (int i = 0; i < segments; i++)
            {
                var p = Vector2.Lerp(centre, outline[i], 0.86f);
                ring[i] = b.AddVertex(new Vector3(p, side * half), Vector3.Normalize(n * 2f + new Vector3(Vector2.Normalize(outline[i] - centre), 0f)));
            }
            for (int i = 0; i < segments; i++) b.AddTriangle(c, ring[i], ring[(i + 1) % segments]);
            // Bevel from the cap's rim out to the full outline.
            var rim = new int[segments];
            for (int i = 0; i < segments; i++)
            {
                var o = outline[i];
                var outward = new Vector3(Vector2.Normalize(o - centre), 0f);
                rim[i] = b.AddVertex(new Vector3(o, side * half * 0.35f), outward + n * 0.4f);
            }
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                b.AddQuad(ring[i], rim[i], rim[j], ring[j]);
            }
        }
        // The side band between the two bevels.
        var front = new int[segments];
        var back = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            var o = outline[i];
            var outward = new Vector3(Vector2.Normalize(o - centre), 0f);
            front[i] = b.AddVertex(new Vector3(o, -half * 0.35f), outward);
            back[i] = b.AddVertex(new Vector3(o, half * 0.35f), outward);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.AddQuad(front[i], back[i], back[j], front[j]);
        }
        var mesh = b.ToMesh("Heart");
        mesh.RecalculateBounds();
        return mesh;
    }
}
