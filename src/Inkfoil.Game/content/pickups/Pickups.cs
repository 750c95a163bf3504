/*
 * Builds simple coin and heart pickups from primitive meshes, each with a sphere collider, a
 * rigidbody and a collect component on the root. A caller passes a pool tag to StandIn and gets
 * back one of two prefabs held in static fields; each prefab carries the build method that fills
 * an empty root object. Visible parts are children, while physics and pickup behaviour stay on the
 * root, so the whole shape moves as one body.
 */
namespace Inkfoil.Game;

/// <summary>
/// Coin and heart pickups used until dedicated ones are registered as "Pool_Cash" and "Pool_Heart":
/// a gold coin and a red heart with a light body, a collider and the pickup component.
/// </summary>
public static class Pickups
{
    private static readonly Prefab s_cash = new("Cash", BuildCash);
    private static readonly Prefab s_heart = new("Heart", BuildHeart);

    /// <summary>The stand-in template for a pool tag, or null when there is none.</summary>
    public static Prefab? StandIn(string tag) => tag switch
    {
        "Cash" => s_cash,
        "Heart" => s_heart,
        _ => null,
    };

    private static void BuildCash(GameObject root)
    {
        var coin = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cylinder, "Coin", root.transform, Color.Hex("#F6C945"));
        coin.transform.localScale = new Vector3(0.32f, 0.04f, 0.32f);
        // The quarter turn about x lays the cylinder's axis along z, so the coin shows its round
        // face instead of its edge.
        coin.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        coin.castShadows = true;
        var m = coin.sharedMaterial!;
        m.SetColor(Material.EmissionColor, new Color(0.25f, 0.17f, 0f, 1f));
        m.EnableKeyword(Material.EmissionKeyword);
        var rim = MeshRenderer.CreatePrimitive(PrimitiveMesh.Torus, "Rim", coin.transform, Color.Hex("#D99A1E"));
        // The rim is a child of the coin, so it shares the coin's turn and multiplies its scale:
        // 0.32 * 1.2 gives 0.384 across.
        rim.transform.localScale = new Vector3(1.2f, 2f, 1.2f);
        root.AddComponent<SphereCollider>().radius = 0.14f;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 0.05f;
        rb.angularDrag = 0.05f;
        root.AddComponent<CashCollect>();
    }

    private static void BuildHeart(GameObject root)
    {
        var red = Color.Hex("#E5484D");
        for (int side = -1; side <= 1; side += 2)
        {
            var lobe = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, side < 0 ? "LobeLeft" : "LobeRight", root.transform, red);
            // The lobes overlap by 0.04 at the middle, since each reaches 0.14 from a centre only
            // 0.12 out.
            lobe.transform.localPosition = new Vector3(side * 0.12f, 0.08f, 0f);
            lobe.transform.localScale = new Vector3(0.28f, 0.28f, 0.2f);
            lobe.castShadows = true;
        }
        var point = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Point", root.transform, red);
        point.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        // Turned 45 degrees, the square's lower corner becomes the heart's tip, about 0.18 below
        // its centre, near y = -0.23.
        point.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        point.transform.localScale = new Vector3(0.26f, 0.26f, 0.19f);
        var shine = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Shine", root.transform, new Color(1f, 0.85f, 0.85f, 1f));
        shine.transform.localPosition = new Vector3(-0.14f, 0.14f, -0.09f);
        shine.transform.localScale = new Vector3(0.07f, 0.07f, 0.03f);
        root.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 0.1f;
        rb.angularDrag = 0.05f;
        root.AddComponent<HeartCollect>();
    }
}
