/*
 * Builds the weapon prefabs out of primitive meshes and keeps one prefab per weapon type. Get
 * finds or creates the entry, and the prefab's callback, Build, adds the WeaponData, picks a shape
 * method by type and works from the position that method returns. That position becomes the Tip
 * anchor and its height sizes the blade collider, so a shape and its returned point have to change
 * together. Curved shapes are chained: Arc lays the pieces and hands its end and heading to the
 * next part. The super weapon passes through the same Build with WeaponType.None standing for it,
 * and has its own field because Get refuses None.
 */
namespace Inkfoil.Game;

/// <summary>
/// The weapons: each is held at its origin (the grip) with the blade along local +y and a "Tip" anchor at
/// the striking end. A weapon carries a kinematic body and a blade collider that is off until the weapon
/// is dropped and lies loose.
/// </summary>
public static class WeaponTemplates
{
    public const string SuperName = "Weapon_Super";
    /// <summary>
    /// Set on the body in Build. Forces do not move a kinematic body, so the mass only matters once
    /// that flag is cleared.
    /// </summary>
    public const float WeaponMass = 0.6f;

    /// <summary>
    /// Filled on demand by Get, and also the lock object that guards it.
    /// </summary>
    private static readonly Dictionary<WeaponType, Prefab> s_prefabs = new();
    private static Prefab? s_super;

    /// <summary>
    /// Joins the prefix and the enum name, so Katana gives "Weapon_Katana". Renaming an enum member
    /// therefore renames its template.
    /// </summary>
    public static string TemplateName(WeaponType type) => "Weapon_" + type;

    /// <summary>
    /// The rare group of offers: the showpieces (the odd, the big and the funny). The weapon table's flag
    /// wins when the table is loaded; templates carry the same choice for anything that reads them directly.
    /// </summary>
    public static readonly IReadOnlySet<WeaponType> RareGroup = new HashSet<WeaponType>
    {
        WeaponType.Katana, WeaponType.HotDog, WeaponType.Chainsaw, WeaponType.SwordFish, WeaponType.GoofyHammer, WeaponType.Cactus,
    };

    /// <summary>
    /// None is not in the group, so the super weapon, which is built as None, gets Rare = false.
    /// </summary>
    public static bool IsRare(WeaponType type) => RareGroup.Contains(type);

    /// <summary>
    /// A lazy query over the enum in value order, run again at each enumeration. None is left out
    /// because Get throws on it.
    /// </summary>
    public static IEnumerable<WeaponType> All => Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None);

    public static Prefab Get(WeaponType type)
    {
        // Inside Build, None means the super weapon, so letting it through here would cache that
        // shape under the name "Weapon_None".
        if (type == WeaponType.None) throw new ArgumentException("None names no weapon", nameof(type));
        // Lookup and insert share one lock, so two threads asking for the same type get the same
        // Prefab instance.
        lock (s_prefabs)
        {
            if (!s_prefabs.TryGetValue(type, out var p))
            {
                // The lambda captures the type, which is how the one Build method knows which
                // weapon to shape.
                p = new Prefab(TemplateName(type), root => Build(root, type));
                s_prefabs[type] = p;
            }
            return p;
        }
    }

    /// <summary>The one-chapter super weapon: a glowing crimson greatsword.</summary>
    public static Prefab Super => s_super ??= new Prefab(SuperName, root => Build(root, WeaponType.None));

    /// <summary>The super weapon's record on its prototype (used when the scene wires none).</summary>
    public static WeaponData? SuperWeaponData => Super.Get<WeaponData>();

    private static void Build(GameObject root, WeaponType type)
    {
        // The record is filled in as the build goes on: type and icon first, then the tip, rarity,
        // body and collider once the shape is known.
        var data = root.AddComponent<WeaponData>();
        data.Type = type;
        // The icon key is the lower-case enum name with no separators, so PoolNoodle gives
        // "weapon_poolnoodle". The invariant culture keeps the key the same on every machine.
        data.Icon = type == WeaponType.None ? "weapon_super" : "weapon_" + type.ToString().ToLowerInvariant();
        var t = root.transform;
        // Each shape method adds its parts under the root and returns the striking point in the
        // weapon's local space. A type with no arm of its own takes the safety foil's shape but
        // keeps its own Type and Icon.
        Vector3 tipAt = type switch
        {
            WeaponType.None => BuildSuper(t),
            WeaponType.SafetyFoil => BuildSafetyFoil(t),
            WeaponType.FencingFoil => BuildFencingFoil(t),
            WeaponType.Katana => BuildKatana(t),
            WeaponType.Gladius => BuildGladius(t),
            WeaponType.Cutlass => BuildCutlass(t),
            WeaponType.ShortAxe => BuildShortAxe(t),
            WeaponType.HotDog => BuildHotDog(t),
            WeaponType.Chainsaw => BuildChainsaw(t),
            WeaponType.SwordFish => BuildSwordFish(t),
            WeaponType.Balloon => BuildBalloon(t),
            WeaponType.PoolNoodle => BuildPoolNoodle(t),
            WeaponType.GoofyHammer => BuildGoofyHammer(t),
            WeaponType.SpikedBat => BuildSpikedBat(t),
            WeaponType.Cactus => BuildCactus(t),
            WeaponType.IcePick => BuildIcePick(t),
            _ => BuildSafetyFoil(t),
        };
        // Has to follow the shape method, since it only reaches renderers that already exist under
        // the root.
        Outline(root);
        data.Tip = CastKit.Node(t, "Tip", tipAt);
        data.Rare = IsRare(type);
        // Only the tip's height is used from here on; a curved blade's sideways offset does not
        // shape the collider.
        float length = tipAt.Y;

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = WeaponMass;
        rb.isKinematic = true;
        rb.useGravity = false;
        data.Rb = rb;
        var blade = root.AddComponent<BoxCollider>();
        // The box is centred halfway up and made 0.1 longer than the tip height, so it reaches
        // 0.05 past both ends. For the safety foil, with its tip at 1.06, it runs from -0.05 to
        // 1.11.
        blade.center = new Vector3(0f, length * 0.5f, 0f);
        blade.size = new Vector3(0.12f, length + 0.1f, 0.12f);
        blade.enabled = false;
        data.Collider = blade;
    }

    /// <summary>World width of the ink rim every weapon part gets, so a blade reads against a pale sky.</summary>
    public const float OutlineWidth = 0.022f;

    // Each part gets its own copy of its material: the palette's shared materials stay rimless for hats and skins.
    private static void Outline(GameObject root)
    {
        // The true argument takes in inactive children as well, so a hidden part has its rim when
        // it is switched on.
        foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The copy below needs a source material, so a renderer without one is passed over.
            if (mr.sharedMaterial == null) continue;
            mr.sharedMaterial = new Material(mr.sharedMaterial) { outlineWidth = OutlineWidth, outlineColor = CastKit.Ink };
        }
    }

    /// <summary>
    /// Adds a handle centred just below the origin and a pommel at its lower end. With the default
    /// length of 0.22 the handle runs from -0.13 to 0.09 and the pommel sits at -0.13. Leaving the
    /// pommel colour null gives dark gold.
    /// </summary>
    private static void Grip(Transform t, Color wrap, float length = 0.22f, Color? pommel = null)
    {
        // A cylinder's y scale is half its height, hence length * 0.5. The cubes, spheres and
        // cones here take their full height as the scale.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Grip", new Vector3(0f, -0.02f, 0f), new Vector3(0.075f, length * 0.5f, 0.075f), wrap);
        CastKit.Part(t, PrimitiveMesh.Sphere, "Pommel", new Vector3(0f, -0.02f - length * 0.5f, 0f), new Vector3(0.1f), pommel ?? CastKit.GoldDark);
    }

    private static Vector3 BuildSafetyFoil(Transform t)
    {
        Grip(t, CastKit.Leather);
        CastKit.Part(t, PrimitiveMesh.Sphere, "Bell", new Vector3(0f, 0.11f, 0f), new Vector3(0.3f, 0.09f, 0.3f), CastKit.Shiny(CastKit.Steel, "Bell"));
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Blade", new Vector3(0f, 0.58f, 0f), new Vector3(0.07f, 0.46f, 0.07f), CastKit.Shiny(CastKit.Steel, "Blade"));
        // The button: a soft red ball that makes the foil safe and readable at a glance.
        CastKit.Part(t, PrimitiveMesh.Sphere, "Button", new Vector3(0f, 1.06f, 0f), new Vector3(0.14f), CastKit.Red);
        // The tip is the centre of the button, not its outer surface, which is 0.07 further on.
        return new Vector3(0f, 1.06f, 0f);
    }

    private static Vector3 BuildFencingFoil(Transform t)
    {
        Grip(t, CastKit.Ink, 0.24f, CastKit.SteelDark);
        // Turned over by 180 degrees so that the cone's wide end faces the blade and its narrow
        // end the hand.
        CastKit.Part(t, PrimitiveMesh.Cone, "Cup", new Vector3(0f, 0.12f, 0f), new Vector3(0.26f, 0.12f, 0.26f), CastKit.Shiny(CastKit.Steel, "Cup"), new Vector3(180f, 0f, 0f));
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Blade", new Vector3(0f, 0.66f, 0f), new Vector3(0.055f, 0.52f, 0.055f), CastKit.Shiny(CastKit.Steel, "Blade"));
        CastKit.Part(t, PrimitiveMesh.Sphere, "Point", new Vector3(0f, 1.18f, 0f), new Vector3(0.09f), CastKit.SteelDark);
        return new Vector3(0f, 1.18f, 0f);
    }

    private static Vector3 BuildKatana(Transform t)
    {
        Grip(t, CastKit.Ink, 0.3f, CastKit.Ink);
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Tsuba", new Vector3(0f, 0.14f, 0f), new Vector3(0.2f, 0.015f, 0.2f), CastKit.Gold);
        var blade = CastKit.Shiny(Color.Hex("#EEF2F5"), "Blade");
        // A slim blade that curves gently back, ending in a short point.
        var end = Arc(t, "Blade", new Vector3(0f, 0.15f, 0f), 0.92f, -14f, 6, 0.055f, 0.035f, blade, out float heading);
        return Point(t, "Kissaki", end, heading, 0.055f, 0.13f, 0.035f, blade);
    }

    private static Vector3 BuildGladius(Transform t)
    {
        Grip(t, CastKit.Wood, 0.2f, CastKit.Gold);
        CastKit.Part(t, PrimitiveMesh.Cube, "Guard", new Vector3(0f, 0.1f, 0f), new Vector3(0.28f, 0.06f, 0.12f), CastKit.Gold);
        var blade = CastKit.Shiny(CastKit.Steel, "Blade");
        CastKit.Part(t, PrimitiveMesh.Cube, "Blade", new Vector3(0f, 0.46f, 0f), new Vector3(0.16f, 0.66f, 0.04f), blade);
        // The cone spans 0.78 to 0.96 and the blade ends at 0.79, so the two overlap by 0.01 and
        // leave no gap. Move both if the blade's length changes.
        CastKit.Part(t, PrimitiveMesh.Cone, "Point", new Vector3(0f, 0.87f, 0f), new Vector3(0.16f, 0.18f, 0.04f), blade);
        return new Vector3(0f, 0.95f, 0f);
    }

    private static Vector3 BuildCutlass(Transform t)
    {
        Grip(t, CastKit.Leather, 0.2f, CastKit.Gold);
        CastKit.Part(t, PrimitiveMesh.Torus, "Guard", new Vector3(0.06f, 0.02f, 0f), new Vector3(0.3f, 0.3f, 0.3f), CastKit.Gold, new Vector3(90f, 0f, 0f));
        var blade = CastKit.Shiny(CastKit.Steel, "Blade");
        // A broad blade with a strong sabre curve: what tells it from the straight gladius at a glance.
        var end = Arc(t, "Blade", new Vector3(0f, 0.1f, 0f), 0.78f, -38f, 6, 0.15f, 0.035f, blade, out float heading);
        return Point(t, "Point", end, heading, 0.15f, 0.2f, 0.035f, blade);
    }

    private static Vector3 BuildShortAxe(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Haft", new Vector3(0f, 0.38f, 0f), new Vector3(0.07f, 0.52f, 0.07f), CastKit.Wood);
        var steel = CastKit.Shiny(CastKit.Steel, "Head");
        // A wedge head that flares into a wide curved bit, with a short poll behind the haft.
        CastKit.Part(t, PrimitiveMesh.Cube, "Cheek", new Vector3(-0.12f, 0.78f, 0f), new Vector3(0.26f, 0.16f, 0.05f), steel);
        // Turning the cylinder 90 degrees about x lays it flat as a disc facing z. Its z scale
        // then becomes its height, giving an oval 0.2 wide and 0.36 tall.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Bit", new Vector3(-0.25f, 0.78f, 0f), new Vector3(0.2f, 0.03f, 0.36f), steel, new Vector3(90f, 0f, 0f));
        CastKit.Part(t, PrimitiveMesh.Cube, "Poll", new Vector3(0.06f, 0.78f, 0f), new Vector3(0.1f, 0.12f, 0.06f), new Material(CastKit.SteelDark, "Poll"));
        CastKit.Part(t, PrimitiveMesh.Sphere, "Knob", new Vector3(0f, 0.92f, 0f), new Vector3(0.09f), CastKit.WoodDark);
        // The tip is on the haft's axis near the top of the knob, not on the cutting edge at x =
        // -0.35.
        return new Vector3(0f, 0.96f, 0f);
    }

    private static Vector3 BuildHotDog(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Capsule, "Bun", new Vector3(0f, 0.45f, 0f), new Vector3(0.22f, 0.4f, 0.16f), Color.Hex("#E9B872"));
        CastKit.Part(t, PrimitiveMesh.Capsule, "Sausage", new Vector3(0f, 0.47f, 0.06f), new Vector3(0.13f, 0.5f, 0.13f), Color.Hex("#C8553D"));
        // Five dabs climb from y = 0.1 to 0.82 in steps of 0.18, switching between x = 0.03 and
        // -0.03 to make a zigzag. Their z of 0.13 puts them on the sausage's front, which lies at
        // about 0.125.
        for (int i = 0; i < 5; i++)
            CastKit.Part(t, PrimitiveMesh.Sphere, "Mustard", new Vector3((i % 2 == 0 ? 0.03f : -0.03f), 0.1f + i * 0.18f, 0.13f), new Vector3(0.07f, 0.1f, 0.04f), Color.Hex("#F4D35E"));
        return new Vector3(0f, 0.98f, 0f);
    }

    private static Vector3 BuildChainsaw(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Cube, "Motor", new Vector3(0f, 0.1f, 0f), new Vector3(0.24f, 0.26f, 0.2f), Color.Hex("#F28C28"));
        CastKit.Part(t, PrimitiveMesh.Cube, "Bar", new Vector3(0f, 0.6f, 0f), new Vector3(0.14f, 0.78f, 0.04f), CastKit.Shiny(CastKit.SteelDark, "Bar"));
        var teeth = new Material(CastKit.Ink, "Teeth");
        // Seven rows from y = 0.28 to 0.94, with a tooth on both edges. The inner loop steps by 2,
        // so side is -1 and then 1, never 0. At x = 0.08 a tooth starts just inside the bar's edge
        // at 0.07 and stands out to 0.095.
        for (int i = 0; i < 7; i++)
            for (int side = -1; side <= 1; side += 2)
                CastKit.Part(t, PrimitiveMesh.Cube, "Tooth", new Vector3(side * 0.08f, 0.28f + i * 0.11f, 0f), new Vector3(0.03f, 0.05f, 0.05f), teeth);
        // The bar's rounded nose makes it a saw rather than a file.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Nose", new Vector3(0f, 0.99f, 0f), new Vector3(0.14f, 0.02f, 0.14f), CastKit.Shiny(CastKit.SteelDark, "Nose"), new Vector3(90f, 0f, 0f));
        // The nose is centred on the bar's end at 0.99 and has a radius of 0.07, which puts its
        // top at 1.06.
        return new Vector3(0f, 1.06f, 0f);
    }

    private static Vector3 BuildSwordFish(Transform t)
    {
        var fish = Color.Hex("#4F86C6");
        // Turned over so that the cone's wide end forms the fin at the bottom and its narrow end
        // runs into the body.
        CastKit.Part(t, PrimitiveMesh.Cone, "Tail", new Vector3(0f, -0.02f, 0f), new Vector3(0.28f, 0.16f, 0.06f), fish, new Vector3(180f, 0f, 0f));
        CastKit.Part(t, PrimitiveMesh.Sphere, "Body", new Vector3(0f, 0.32f, 0f), new Vector3(0.26f, 0.58f, 0.18f), fish);
        CastKit.Part(t, PrimitiveMesh.Sphere, "Belly", new Vector3(0f, 0.32f, 0.04f), new Vector3(0.18f, 0.45f, 0.12f), Color.Hex("#DDEBF7"));
        CastKit.Part(t, PrimitiveMesh.Sphere, "Eye", new Vector3(0.07f, 0.48f, 0.07f), new Vector3(0.06f), CastKit.Ink);
        // Spans 0.6 to 1.1, so its base sits just inside the body's top at 0.61 and its point is
        // the returned tip.
        CastKit.Part(t, PrimitiveMesh.Cone, "Bill", new Vector3(0f, 0.85f, 0f), new Vector3(0.06f, 0.5f, 0.06f), Color.Hex("#2F5D8A"));
        return new Vector3(0f, 1.1f, 0f);
    }

    private static Vector3 BuildBalloon(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Stick", new Vector3(0f, 0.3f, 0f), new Vector3(0.05f, 0.4f, 0.05f), CastKit.Cream);
        CastKit.Part(t, PrimitiveMesh.Sphere, "Balloon", new Vector3(0f, 0.92f, 0f), new Vector3(0.42f, 0.5f, 0.42f), CastKit.Shiny(Color.Hex("#FF5D73"), "Balloon"));
        CastKit.Part(t, PrimitiveMesh.Cone, "Knot", new Vector3(0f, 0.68f, 0f), new Vector3(0.08f, 0.06f, 0.08f), Color.Hex("#D94862"));
        CastKit.Part(t, PrimitiveMesh.Sphere, "Shine", new Vector3(-0.09f, 1.02f, 0.16f), new Vector3(0.08f, 0.12f, 0.04f), Color.white);
        return new Vector3(0f, 1.15f, 0f);
    }

    private static Vector3 BuildPoolNoodle(Transform t)
    {
        // A fat foam tube that droops a little, ringed where the foam is pressed, open at the end.
        var foam = new Material(Color.Hex("#3DDC97"), "Noodle");
        // Starts at the origin because the noodle has no separate grip. The depth argument has no
        // effect here: a cylinder piece takes its width on both cross axes.
        var end = Arc(t, "Noodle", Vector3.Zero, 1.2f, -20f, 6, 0.17f, 0.17f, foam, out float heading, cylinder: true);
        // The direction of the noodle's end, by the same rule as in Arc: a heading of 0 is +y and
        // a negative one leans toward +x. Here the heading is -20.
        var dir = new Vector3(-MathF.Sin(heading * MathUtil.Deg2Rad), MathF.Cos(heading * MathUtil.Deg2Rad), 0f);
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Hole", end, new Vector3(0.08f, 0.006f, 0.08f), Color.Hex("#1E7A52"), new Vector3(0f, 0f, heading));
        return end + dir * 0.006f;
    }

    private static Vector3 BuildGoofyHammer(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Handle", new Vector3(0f, 0.35f, 0f), new Vector3(0.08f, 0.45f, 0.08f), CastKit.Gold);
        // Rotated 90 degrees about z so that the cylinder lies along x, reaching 0.22 to either
        // side. The faces in the loop below are centred at 0.23, so they cap the ends with a
        // slight overlap.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Head", new Vector3(0f, 0.88f, 0f), new Vector3(0.32f, 0.22f, 0.32f), CastKit.Red, new Vector3(0f, 0f, 90f));
        for (int side = -1; side <= 1; side += 2)
            CastKit.Part(t, PrimitiveMesh.Cylinder, "Face", new Vector3(side * 0.23f, 0.88f, 0f), new Vector3(0.34f, 0.02f, 0.34f), CastKit.Gold, new Vector3(0f, 0f, 90f));
        return new Vector3(0f, 1.04f, 0f);
    }

    private static Vector3 BuildSpikedBat(Transform t)
    {
        // A taped handle, then a barrel that swells toward the end, studded with nails.
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Handle", new Vector3(0f, 0.08f, 0f), new Vector3(0.07f, 0.2f, 0.07f), CastKit.Leather);
        CastKit.Part(t, PrimitiveMesh.Sphere, "Knob", new Vector3(0f, -0.12f, 0f), new Vector3(0.11f, 0.05f, 0.11f), CastKit.WoodDark);
        // Turned over so that the barrel widens upward, from nothing at y = 0.24 to a radius of
        // 0.12 at y = 1. The spike placement below relies on these numbers.
        CastKit.Part(t, PrimitiveMesh.Cone, "Barrel", new Vector3(0f, 0.62f, 0f), new Vector3(0.24f, 0.76f, 0.24f), CastKit.Wood, new Vector3(180f, 0f, 0f));
        CastKit.Part(t, PrimitiveMesh.Sphere, "End", new Vector3(0f, 1f, 0f), new Vector3(0.24f, 0.1f, 0.24f), CastKit.Wood);
        var spike = CastKit.Shiny(CastKit.SteelDark, "Spike");
        for (int i = 0; i < 8; i++)
        {
            // Even spikes stand at 0, 90, 180 and 270 degrees in a low ring, odd ones at 67, 157,
            // 247 and 337 in a high ring, so the rings do not line up.
            float a = i * 45f + (i % 2) * 22f;
            var dir = new Vector3(MathF.Cos(a * MathUtil.Deg2Rad), 0f, MathF.Sin(a * MathUtil.Deg2Rad));
            float y = 0.66f + (i % 2) * 0.18f;
            // The barrel's radius at this height plus 0.02, so that each spike follows the taper.
            // The low ring at y = 0.66 gives 0.066 + 0.02 = 0.086, the high ring at 0.84 gives
            // 0.095 + 0.02 = 0.115. Spikes are 0.16 long and centred here, so their bases stay
            // inside the wood. Changing the barrel's position or size means changing 0.12, 0.24
            // and 0.76 too.
            float r = 0.12f * (y - 0.24f) / 0.76f + 0.02f;
            // The rotation takes the cone's own +y axis to the outward direction, so the point
            // faces away from the barrel.
            CastKit.Part(t, PrimitiveMesh.Cone, "Spike", new Vector3(0f, y, 0f) + dir * r, new Vector3(0.05f, 0.16f, 0.05f), spike,
                MathUtil.ToEuler(MathUtil.FromToRotation(Vector3.UnitY, dir)));
        }
        return new Vector3(0f, 1.05f, 0f);
    }

    private static Vector3 BuildCactus(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Pot", new Vector3(0f, 0.02f, 0f), new Vector3(0.2f, 0.08f, 0.2f), Color.Hex("#C96F4A"));
        var green = new Material(Color.Hex("#5BAA5C"), "Cactus");
        // Spans 0.1 to 0.94: it stands on the pot's rim at 0.1 and ends within the flower.
        CastKit.Part(t, PrimitiveMesh.Capsule, "Stem", new Vector3(0f, 0.52f, 0f), new Vector3(0.18f, 0.42f, 0.18f), green);
        CastKit.Part(t, PrimitiveMesh.Capsule, "ArmL", new Vector3(-0.14f, 0.56f, 0f), new Vector3(0.1f, 0.12f, 0.1f), green);
        CastKit.Part(t, PrimitiveMesh.Capsule, "ArmR", new Vector3(0.14f, 0.68f, 0f), new Vector3(0.1f, 0.1f, 0.1f), green);
        CastKit.Part(t, PrimitiveMesh.Sphere, "Flower", new Vector3(0f, 0.96f, 0f), new Vector3(0.12f, 0.06f, 0.12f), Color.Hex("#FF7EB6"));
        return new Vector3(0f, 0.98f, 0f);
    }

    private static Vector3 BuildIcePick(Transform t)
    {
        CastKit.Part(t, PrimitiveMesh.Cylinder, "Handle", new Vector3(0f, 0.32f, 0f), new Vector3(0.07f, 0.42f, 0.07f), Color.Hex("#3E7CB1"));
        var steel = CastKit.Shiny(CastKit.Steel, "Pick");
        CastKit.Part(t, PrimitiveMesh.Cube, "Head", new Vector3(0f, 0.78f, 0f), new Vector3(0.5f, 0.07f, 0.07f), steel);
        // A heading of 150 degrees points the cone down and outward, along about (-0.5, -0.87),
        // from the left end of the head.
        CastKit.Part(t, PrimitiveMesh.Cone, "Pick", new Vector3(-0.31f, 0.72f, 0f), new Vector3(0.07f, 0.2f, 0.07f), steel, new Vector3(0f, 0f, 150f));
        CastKit.Part(t, PrimitiveMesh.Cone, "Spike", new Vector3(0f, 0.9f, 0f), new Vector3(0.08f, 0.2f, 0.08f), steel);
        // The tip belongs to the upright spike on top, not to the side pick.
        return new Vector3(0f, 0.98f, 0f);
    }

    private static Vector3 BuildSuper(Transform t)
    {
        Grip(t, CastKit.Ink, 0.3f, CastKit.Gold);
        CastKit.Part(t, PrimitiveMesh.Cube, "Guard", new Vector3(0f, 0.14f, 0f), new Vector3(0.5f, 0.08f, 0.14f), CastKit.Gold);
        var blade = CastKit.Shiny(Color.Hex("#FF3B3B"), "SuperBlade", 0.55f);
        CastKit.Part(t, PrimitiveMesh.Cube, "Blade", new Vector3(0f, 0.72f, 0f), new Vector3(0.24f, 1.06f, 0.05f), blade);
        CastKit.Part(t, PrimitiveMesh.Cone, "Point", new Vector3(0f, 1.37f, 0f), new Vector3(0.24f, 0.26f, 0.05f), blade);
        // Centred at z = 0.028 with a depth of 0.01, so it stands 0.008 proud of the blade's front
        // face at 0.025. Placed any deeper it would sink into the blade.
        CastKit.Part(t, PrimitiveMesh.Cube, "Fuller", new Vector3(0f, 0.7f, 0.028f), new Vector3(0.05f, 0.9f, 0.01f), CastKit.Shiny(Color.Hex("#FFD166"), "Fuller", 0.6f));
        return new Vector3(0f, 1.48f, 0f);
    }

    /// <summary>
    /// A blade or tube bent in the weapon's x-y plane: <paramref name="count"/> pieces from <paramref name="start"/>,
    /// turning by <paramref name="bend"/> degrees in all (negative bends toward +x). Returns the far end and its heading.
    /// </summary>
    private static Vector3 Arc(Transform t, string name, Vector3 start, float length, float bend, int count, float width, float depth, Material material,
        out float heading, bool cylinder = false)
    {
        float step = length / count;
        var at = start;
        heading = 0f;
        for (int i = 0; i < count; i++)
        {
            // Each piece is turned to the heading halfway through its share of the bend, which
            // keeps the chain close to a true arc. The katana's -14 degrees over 6 pieces is about
            // -2.33 each, so the pieces lie at -1.17, -3.5 and so on to -12.83, and the heading
            // ends at -14.
            float mid = heading + bend / count * 0.5f;
            // Positive z rotation turns +y toward -x, hence the minus on the sine. It has to agree
            // with the rotation passed to the part, or the pieces would not lie along the path.
            var dir = new Vector3(-MathF.Sin(mid * MathUtil.Deg2Rad), MathF.Cos(mid * MathUtil.Deg2Rad), 0f);
            // Pieces overlap a little so the bend shows no seams.
            var size = cylinder ? new Vector3(width, step * 0.56f, width) : new Vector3(width, step * 1.12f, depth);
            CastKit.Part(t, cylinder ? PrimitiveMesh.Cylinder : PrimitiveMesh.Cube, name + i, at + dir * step * 0.5f, size, material, new Vector3(0f, 0f, mid));
            // Moves on by the plain step, not the enlarged size, so the overlap does not add to
            // the arc's length.
            at += dir * step;
            heading += bend / count;
        }
        return at;
    }

    /// <summary>A flat point continuing a blade from <paramref name="at"/> along <paramref name="heading"/>; returns its tip.</summary>
    private static Vector3 Point(Transform t, string name, Vector3 at, float heading, float width, float length, float depth, Material material)
    {
        // Uses the final heading as it stands, with no half step, so the point runs straight on
        // from the end of the curve.
        var dir = new Vector3(-MathF.Sin(heading * MathUtil.Deg2Rad), MathF.Cos(heading * MathUtil.Deg2Rad), 0f);
        // The cone is centred on its own middle, so it is placed half its length ahead to put its
        // base at the blade's end.
        CastKit.Part(t, PrimitiveMesh.Cone, name, at + dir * length * 0.5f, new Vector3(width, length, depth), material, new Vector3(0f, 0f, heading));
        return at + dir * length;
    }
}
