/*
 * Builds the hat templates out of primitive parts. Get makes one Prefab per hat type on first
 * request and keeps it in a locked dictionary, so the cast registration and the line-up scene
 * share the same templates. Each Prefab carries a callback into Build, which adds the HatData and
 * then hands the root's transform to the method that models that hat. Positions are relative to
 * the head's centre with +z towards the face, and the head's parent scales them to fit the skin.
 */
namespace Inkfoil.Game;

/// <summary>
/// The hats, built to sit on a skin's "Head" node (the head's centre, head radius 0.3): every hat's
/// brim is authored at the crown, so one hat fits every skin and grows with a big head.
/// </summary>
public static class HatTemplates
{
    /// <summary>
    /// Height above the head's centre, 0.04 below the top of a 0.3 radius head. The head is about
    /// 0.15 in radius at this height (the root of 0.09 - 0.0676), so a brim must be wider than that
    /// to show.
    /// </summary>
    public const float Crown = 0.26f;

    private static readonly Dictionary<HatTypes, Prefab> s_prefabs = new();

    /// <summary>
    /// Also the registry key, for example "Hat_Viking", so renaming an enum member renames its
    /// template.
    /// </summary>
    public static string TemplateName(HatTypes type) => "Hat_" + type;

    /// <summary>
    /// Includes None, which therefore gets a template of its own.
    /// </summary>
    public static IEnumerable<HatTypes> All => Enum.GetValues<HatTypes>();

    public static Prefab Get(HatTypes type)
    {
        // Lookup and insert happen under one lock, so two threads asking for the same type get the
        // same Prefab.
        lock (s_prefabs)
        {
            if (!s_prefabs.TryGetValue(type, out var p))
            {
                p = new Prefab(TemplateName(type), root => Build(root, type));
                s_prefabs[type] = p;
            }
            return p;
        }
    }

    /// <summary>
    /// A worn hat hangs under the skin, and SkinTemplates.Tint recolours child materials by name.
    /// Hat materials must not be called "Skin", "SkinDark" or "Belly", or they would take the
    /// fighter's tint.
    /// </summary>
    private static void Build(GameObject root, HatTypes type)
    {
        var data = root.AddComponent<HatData>();
        data.Type = type;
        // Tophat gives "hat_tophat"; invariant lower-casing keeps the key the same under any
        // system culture.
        data.Sprite = "hat_" + type.ToString().ToLowerInvariant();
        var t = root.transform;
        // HatData is already set here, so None, or a type without a case, still yields a valid hat
        // with no parts.
        switch (type)
        {
            case HatTypes.None: break; // the empty hat
            case HatTypes.Viking: Viking(t); break;
            case HatTypes.Crown: CrownHat(t); break;
            case HatTypes.Cowboy: Cowboy(t); break;
            case HatTypes.Mustache: Mustache(t); break;
            case HatTypes.Miner: Miner(t); break;
            case HatTypes.Tophat: Tophat(t); break;
            case HatTypes.Jason: Jason(t); break;
        }
    }

    private static void Viking(Transform t)
    {
        var steel = CastKit.Shiny(CastKit.SteelDark, "Helm");
        CastKit.Part(t, PrimitiveMesh.Sphere, "Dome", new Vector3(0f, Crown - 0.04f, 0f), new Vector3(0.64f, 0.42f, 0.64f), steel);
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Band", new Vector3(0f, Crown - 0.1f, 0f), new Vector3(0.66f, 0.04f, 0.66f), CastKit.GoldDark);
        CastKit.Part(t, PrimitiveMesh.Cube, "Nose", new Vector3(0f, Crown - 0.2f, 0.3f), new Vector3(0.05f, 0.18f, 0.04f), CastKit.GoldDark);
        var horn = new Material(CastKit.Cream, "Horn");
        // Side is -1, then 1. The negated z turn leans each horn outwards, and the tip's smaller
        // angle, 15 against 45 degrees, makes the horn appear to curve upwards.
        for (int side = -1; side <= 1; side += 2)
        {
            CastKit.Part(t, PrimitiveMesh.Cone, side < 0 ? "HornL" : "HornR", new Vector3(side * 0.36f, Crown + 0.1f, 0f), new Vector3(0.12f, 0.34f, 0.12f), horn, new Vector3(0f, 0f, -side * 45f));
            CastKit.Part(t, PrimitiveMesh.Cone, side < 0 ? "TipL" : "TipR", new Vector3(side * 0.47f, Crown + 0.27f, 0f), new Vector3(0.07f, 0.12f, 0.07f), horn, new Vector3(0f, 0f, -side * 15f));
        }
    }

    private static void CrownHat(Transform t)
    {
        var gold = CastKit.Shiny(CastKit.Gold, "Crown", 0.15f);
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Ring", new Vector3(0f, Crown + 0.03f, 0f), new Vector3(0.46f, 0.07f, 0.46f), gold);
        for (int i = 0; i < 5; i++)
        {
            // Five points 72 degrees apart; the 90 degree offset puts the first at x = 0, z = 0.2,
            // the middle of the front.
            float a = (i * 72f + 90f) * MathUtil.Deg2Rad;
            var at = new Vector3(MathF.Cos(a) * 0.2f, Crown + 0.16f, MathF.Sin(a) * 0.2f);
            CastKit.Part(t, PrimitiveMesh.Cone, "Point", at, new Vector3(0.11f, 0.16f, 0.11f), gold);
            CastKit.Part(t, PrimitiveMesh.Sphere, "Pearl", at + new Vector3(0f, 0.09f, 0f), new Vector3(0.05f), CastKit.Cream);
        }
        // 0.23 is half the ring's 0.46 width, which sets the stone on the ring's front edge.
        CastKit.Part(t, PrimitiveMesh.Sphere, "Ruby", new Vector3(0f, Crown + 0.04f, 0.23f), new Vector3(0.08f, 0.08f, 0.04f), CastKit.Shiny(CastKit.Red, "Ruby", 0.3f));
    }

    private static void Cowboy(Transform t)
    {
        var felt = new Material(Color.Hex("#9C6B3E"), "Felt");
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Brim", new Vector3(0f, Crown - 0.02f, 0f), new Vector3(0.9f, 0.02f, 0.8f), felt);
        CastKit.Part(t, PrimitiveMesh.Capsule, "Top", new Vector3(0f, Crown + 0.12f, 0f), new Vector3(0.44f, 0.14f, 0.4f), felt);
        // Slightly wider than the top (0.45 by 0.41 against 0.44 by 0.4), so the band isn't hidden
        // inside it.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Band", new Vector3(0f, Crown + 0.03f, 0f), new Vector3(0.45f, 0.03f, 0.41f), CastKit.Ink);
    }

    private static void Mustache(Transform t)
    {
        var hair = new Material(CastKit.Leather, "Mustache");
        // Placed on the face, so Crown plays no part. Turning by side * 70 tips each capsule's
        // upper end towards the nose, leaving the outer ends drooping.
        for (int side = -1; side <= 1; side += 2)
            // Deep enough to sit on a flat face as well as a round one.
            CastKit.Part(t, PrimitiveMesh.Capsule, "Curl", new Vector3(side * 0.09f, -0.06f, 0.27f), new Vector3(0.08f, 0.09f, 0.09f), hair, new Vector3(0f, 0f, side * 70f));
    }

    private static void Miner(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Sphere, "Helmet", new Vector3(0f, Crown - 0.05f, 0f), new Vector3(0.62f, 0.38f, 0.62f), Color.Hex("#F4C430"));
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Brim", new Vector3(0f, Crown - 0.1f, 0.04f), new Vector3(0.7f, 0.02f, 0.7f), Color.Hex("#D9A81E"));
        // The quarter turn about x points the cylinder's axis along z, so the lamp's flat face
        // looks forward.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Lamp", new Vector3(0f, Crown + 0.02f, 0.3f), new Vector3(0.12f, 0.04f, 0.12f), CastKit.Shiny(Color.Hex("#FFF6C9"), "Lamp", 0.8f), new Vector3(90f, 0f, 0f));
    }

    private static void Tophat(Transform t)
    {
        var black = new Material(Color.Hex("#25232E"), "Tophat");
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Brim", new Vector3(0f, Crown, 0f), new Vector3(0.66f, 0.02f, 0.66f), black);
        // The centre is raised by the same 0.22 as the y scale; change both together to keep the
        // crown seated on the brim.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Top", new Vector3(0f, Crown + 0.22f, 0f), new Vector3(0.42f, 0.22f, 0.42f), black);
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Band", new Vector3(0f, Crown + 0.06f, 0f), new Vector3(0.43f, 0.04f, 0.43f), CastKit.Red);
    }

    private static void Jason(Transform t)
    {
        // The flattened sphere reaches z = 0.16 + 0.16 = 0.32, just beyond a 0.3 radius head. The
        // holes, vents and mark sit near that depth, so move them along with the mask.
        CastKit.Part(t, PrimitiveMesh.Sphere, "Mask", new Vector3(0f, 0f, 0.16f), new Vector3(0.52f, 0.6f, 0.32f), CastKit.Cream);
        var holes = new Material(CastKit.Ink, "Holes");
        for (int side = -1; side <= 1; side += 2)
            CastKit.Part(t, PrimitiveMesh.Sphere, "EyeHole", new Vector3(side * 0.11f, 0.06f, 0.31f), new Vector3(0.1f, 0.08f, 0.03f), holes);
        // Two rows of three: i % 3 picks the column and the integer division i / 3 the row, so i =
        // 4 lands at x = 0, y = -0.17.
        for (int i = 0; i < 6; i++)
            CastKit.Part(t, PrimitiveMesh.Sphere, "Vent", new Vector3(-0.08f + (i % 3) * 0.08f, -0.1f - (i / 3) * 0.07f, 0.31f), new Vector3(0.025f, 0.025f, 0.02f), holes);
        CastKit.Part(t, PrimitiveMesh.Cube, "Mark", new Vector3(0.08f, 0.16f, 0.3f), new Vector3(0.1f, 0.02f, 0.02f), CastKit.Red, new Vector3(0f, 0f, 30f));
    }
}
