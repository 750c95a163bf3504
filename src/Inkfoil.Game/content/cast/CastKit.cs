namespace Inkfoil.Game;

/// <summary>Shared pieces for the cast's templates: primitive parts and the soft palette they are painted with.</summary>
internal static class CastKit
{
    public static readonly Color Ink = Color.Hex("#2B2A3A");
    public static readonly Color EyeWhite = Color.Hex("#FBF8F1");
    public static readonly Color Steel = Color.Hex("#D5DDE3");
    public static readonly Color SteelDark = Color.Hex("#8E9BA6");
    public static readonly Color Gold = Color.Hex("#F2C14E");
    public static readonly Color GoldDark = Color.Hex("#C8922E");
    public static readonly Color Wood = Color.Hex("#A8744F");
    public static readonly Color WoodDark = Color.Hex("#7A5238");
    public static readonly Color Leather = Color.Hex("#5B4034");
    public static readonly Color Red = Color.Hex("#E0524A");
    public static readonly Color Cream = Color.Hex("#F4E9D2");
    public static readonly Color Blush = Color.Hex("#F29C9C");

    /// <summary>A primitive child with a local pose; the material is shared when given.</summary>
    public static MeshRenderer Part(Transform parent, PrimitiveMesh kind, string name, Vector3 position, Vector3 scale, Material material,
        Vector3? euler = null, bool shadow = false)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is { } e) go.transform.localEulerAngles = e;
        var mr = go.AddComponent<MeshRenderer>();
        mr.primitive = kind;
        mr.sharedMaterial = material;
        mr.castShadows = shadow;
        return mr;
    }

    public static MeshRenderer Part(Transform parent, PrimitiveMesh kind, string name, Vector3 position, Vector3 scale, Color color,
        Vector3? euler = null, bool shadow = false)
        => Part(parent, kind, name, position, scale, new Material(color, name), euler, shadow);

    /// <summary>
    /// A small glowing bead on a weapon tip, in a colour that says whose tip it is (gold for the player,
    /// red for enemies), so the point that hits reads at a glance.
    /// </summary>
    public static MeshRenderer TipMark(Transform tip, Color color)
    {
        var m = new Material(color, "TipMark") { outlineWidth = WeaponTemplates.OutlineWidth, outlineColor = Ink };
        m.SetColor(Material.EmissionColor, color * 0.6f);
        m.EnableKeyword(Material.EmissionKeyword);
        return Part(tip, PrimitiveMesh.Sphere, "TipMark", Vector3.Zero, new Vector3(0.17f), m);
    }

    /// <summary>An empty child at a local pose (anchors and joints).</summary>
    public static Transform Node(Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localEulerAngles = e;
        return go.transform;
    }

    public static Material Shiny(Color color, string name, float glow = 0f)
    {
        var m = new Material(color, name);
        if (glow > 0f)
        {
            m.EnableKeyword(Material.EmissionKeyword);
            m.SetColor(Material.EmissionColor, new Color(color.r * glow, color.g * glow, color.b * glow, 1f));
        }
        return m;
    }
}
