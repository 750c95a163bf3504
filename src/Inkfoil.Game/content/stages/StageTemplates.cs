/*
 * Maps stage types to the code that assembles their scenery from primitives, and registers the
 * results as prefabs by name. Register walks s_builders, takes or creates the Prefab cached in
 * s_prefabs, and adds it where the registry has none of that name. The tutorial, reward, dungeon,
 * castle and arena builders call StageKit.Base for the stage record, floor, anchors and side
 * walls, then dress the stage with Piece, Node, Part and Flame. Positions are in the placed frame,
 * where a smaller z is nearer the camera, so small z steps decide which layer shows in front. Call
 * order matters in the reward room, whose chest is made before Base runs.
 */
using static Inkfoil.Game.StageKit;

namespace Inkfoil.Game;

/// <summary>
/// The stage templates: the training yard, the reward room with its chest, the dungeon and castle
/// fight stages and the duel arena. Every stage has the same floor height, depth and fighting line, so
/// stages placed side by side form one continuous walk.
/// </summary>
public static partial class StageTemplates
{
    /// <summary>
    /// Base centres the floor on x = 0, puts the side walls at half the width either way and the
    /// enemy spawns 1 unit inside them, so a width of 10 gives walls at ±5 and spawns at ±4. Much
    /// of the scenery below uses literal x positions that fit these widths and does not move when a
    /// width changes.
    /// </summary>
    public const float FightWidth = 10f;
    public const float TutorialWidth = 10f;
    public const float RewardWidth = 8f;
    public const float ArenaWidth = 12f;

    private static readonly Color Wood = Color.Hex("#A0673C");
    private static readonly Color WoodDark = Color.Hex("#7A4B2A");
    private static readonly Color Gold = Color.Hex("#F2C14E");
    /// <summary>
    /// This colour and FlameGlow repeat the values of the same names in StageProps, so retinting
    /// the flames here leaves those drawn by StageProps.WallTorch and Brazier as they were.
    /// </summary>
    private static readonly Color FlameCore = Color.Hex("#FFE7A3");
    private static readonly Color FlameGlow = Color.Hex("#FF9F43");

    /// <summary>
    /// The order here is the order of Types and of registration. Rows that share a builder name
    /// their type twice, once as the key and once as the argument that ends up in StageData.Type,
    /// and the two must agree. A type listed twice would keep its first builder, because the prefab
    /// cache is keyed by type.
    /// </summary>
    private static readonly (StageType Type, Action<GameObject> Build)[] s_builders =
    {
        (StageType.Tutorial, BuildTutorial),
        (StageType.PowerUp, BuildReward),
        (StageType.Dungeon_Cell, r => BuildDungeon(r, StageType.Dungeon_Cell, hall: false)),
        (StageType.Dungeon_Hall, r => BuildDungeon(r, StageType.Dungeon_Hall, hall: true)),
        (StageType.Castle_1, r => BuildCastle(r, StageType.Castle_1, courtyard: false)),
        (StageType.Castle_2, r => BuildCastle(r, StageType.Castle_2, courtyard: true)),
        (StageType.PVP, BuildArena),
        (StageType.Dungeon_Pit, BuildDungeonPit),
        (StageType.Dungeon_End, BuildDungeonEnd),
        (StageType.Forest_Stage_1, BuildForest),
        (StageType.Castle_3, BuildRampart),
        (StageType.Castle_4, BuildThroneRoom),
        (StageType.Fort_1, r => BuildFort(r, StageType.Fort_1, FortLayout.Watch)),
        (StageType.Fort_2, r => BuildFort(r, StageType.Fort_2, FortLayout.Gate)),
        (StageType.Fort_3, r => BuildFort(r, StageType.Fort_3, FortLayout.Camp)),
        (StageType.Fort_4, r => BuildFort(r, StageType.Fort_4, FortLayout.Towers)),
        (StageType.Col_1, r => BuildColosseum(r, StageType.Col_1, ColosseumLayout.Arches)),
        (StageType.Col_2, r => BuildColosseum(r, StageType.Col_2, ColosseumLayout.Ruins)),
        (StageType.Col_3, r => BuildColosseum(r, StageType.Col_3, ColosseumLayout.Box)),
        (StageType.Graveyard_1, r => BuildGraveyard(r, StageType.Graveyard_1, GraveLayout.Field)),
        (StageType.Graveyard_2, r => BuildGraveyard(r, StageType.Graveyard_2, GraveLayout.Crypt)),
        (StageType.Graveyard_3, r => BuildGraveyard(r, StageType.Graveyard_3, GraveLayout.Chapel)),
        (StageType.Graveyard_4, r => BuildGraveyard(r, StageType.Graveyard_4, GraveLayout.Mausoleum)),
    };

    /// <summary>
    /// Filled by Register on first use and kept for the life of the class, so a second registry
    /// receives the same Prefab objects as the first.
    /// </summary>
    private static readonly Dictionary<StageType, Prefab> s_prefabs = new();

    /// <summary>The stage types that have a template.</summary>
    public static IEnumerable<StageType> Types => s_builders.Select(b => b.Type);

    /// <summary>The template name the stage table uses for a type.</summary>
    public static string NameOf(StageType type) => "Stage_" + type;

    /// <summary>Registers every stage template (once per registry; the same templates each time).</summary>
    public static void Register(ITemplateRegistry registry)
    {
        foreach (var (type, build) in s_builders)
        {
            if (!s_prefabs.TryGetValue(type, out var prefab))
            {
                // The enum member's name becomes part of the key: StageType.Tutorial gives
                // "Stage_Tutorial". Renaming a member therefore changes the name under which its
                // template is found.
                prefab = new Prefab(NameOf(type), build);
                s_prefabs[type] = prefab;
            }
            // A name that is already present is left alone, so a repeated call on one registry
            // adds nothing, and a template registered earlier under the same name wins.
            if (registry.Get(prefab.Name) == null) registry.Register(prefab.Name, prefab);
        }
    }

    // ---- Training yard: paper meadow, fence, trees and a straw dummy.
    private static void BuildTutorial(GameObject root)
    {
        var t = root.transform;
        Base(root, StageType.Tutorial, TutorialWidth, Color.Hex("#E4D6B4"), Color.Hex("#B8946A"), WoodDark);
        var grass = Color.Hex("#9CC98A");
        // Centred at 0.01 with height 0.02, the lawn rests on the floor top at y = 0. Its depth
        // runs from z 0.2 to 2.2, ending exactly at FloorBack.
        Piece(t, PrimitiveMesh.Cube, "Lawn", grass, new Vector3(0f, 0.01f, 1.2f), new Vector3(TutorialWidth, 0.02f, 2f));
        // A fence along the back.
        for (int i = 0; i < 6; i++)
            Piece(t, PrimitiveMesh.Cube, "Picket" + i, Color.Hex("#F4ECDD"), new Vector3(-4.2f + i * 1.68f, 0.55f, 2f), new Vector3(0.16f, 1.1f, 0.1f));
        // The rail spans z 2.02 to 2.08 and the pickets 1.95 to 2.05, so the pickets stand out in
        // front of it.
        Piece(t, PrimitiveMesh.Cube, "Rail", Color.Hex("#EADFCB"), new Vector3(0f, 0.7f, 2.05f), new Vector3(TutorialWidth, 0.12f, 0.06f));
        // Both trees have their foot beyond FloorBack (2.2), so they are backdrop behind the fence
        // and take no floor space.
        Tree(t, new Vector3(-3.4f, 0f, 3.2f), 1.25f);
        Tree(t, new Vector3(3.6f, 0f, 3.6f), 1.5f);
        // Straw practice dummy behind the line.
        var dummy = Node(t, "Dummy", new Vector3(0.2f, 0f, 0.9f));
        // A cylinder is 2 units tall at scale 1, so its y scale is half its height. Using the same
        // 0.6 for centre and scale puts the foot at 0 and the top at 1.2; other upright cylinders
        // here follow the same pattern.
        Part(dummy, PrimitiveMesh.Cylinder, "Pole", WoodDark, new Vector3(0f, 0.6f, 0f), new Vector3(0.1f, 0.6f, 0.1f));
        Part(dummy, PrimitiveMesh.Capsule, "Body", Color.Hex("#E8C66A"), new Vector3(0f, 1.25f, 0f), new Vector3(0.55f, 0.4f, 0.5f));
        Part(dummy, PrimitiveMesh.Sphere, "Head", Color.Hex("#EFD27E"), new Vector3(0f, 1.85f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        Part(dummy, PrimitiveMesh.Cube, "Arms", WoodDark, new Vector3(0f, 1.4f, 0f), new Vector3(1.1f, 0.07f, 0.07f));
        // The quarter turn about x stands the ring upright to face the camera. The body is 0.5
        // deep, so its front is at -0.25 and the ring's centre at -0.27 lies just before it.
        Part(dummy, PrimitiveMesh.Torus, "Target", Color.Hex("#E4572E"), new Vector3(0f, 1.25f, -0.27f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(90f, 0f, 0f));
    }

    /// <summary>
    /// The given point is the foot of the trunk, and size scales offsets as well as dimensions, so
    /// the proportions hold. At size 1 the trunk ends at 1.6 while the crown begins at 2.1 - 0.85 =
    /// 1.25, and that overlap hides the joint at other sizes too.
    /// </summary>
    private static void Tree(Transform t, Vector3 at, float size)
    {
        var tree = Node(t, "Tree", at);
        Part(tree, PrimitiveMesh.Cylinder, "Trunk", Color.Hex("#8A5A3B"), new Vector3(0f, 0.8f * size, 0f), new Vector3(0.3f * size, 0.8f * size, 0.3f * size));
        Part(tree, PrimitiveMesh.Sphere, "Crown", Color.Hex("#6DB36B"), new Vector3(0f, 2.1f * size, 0f), new Vector3(1.9f * size, 1.7f * size, 1.9f * size));
        Part(tree, PrimitiveMesh.Sphere, "CrownTop", Color.Hex("#83C47C"), new Vector3(0.25f * size, 2.65f * size, -0.2f * size), new Vector3(1.1f * size, 1f * size, 1.1f * size));
    }

    // ---- Reward room: the chest comes first, then curtains and lamps.
    private static void BuildReward(GameObject root)
    {
        var t = root.transform;
        // The chest must be the stage's first child: the run frames it and plays its "Open" state.
        Chest(t);
        // Base adds the floor slab and further children to the root, so running it before Chest
        // would take the first-child place from the chest.
        Base(root, StageType.PowerUp, RewardWidth, Color.Hex("#E9D9B6"), Color.Hex("#B58D5C"), Gold);
        // The layers step towards the camera: the wall's front is at z 2.15, the curtain folds
        // reach 1.975 and the valance 1.85, so it covers the tops of the folds.
        Piece(t, PrimitiveMesh.Cube, "BackWall", Color.Hex("#6E4E8C"), new Vector3(0f, 2.6f, 2.3f), new Vector3(RewardWidth, 5.2f, 0.3f));
        for (int i = 0; i < 5; i++)
            Piece(t, PrimitiveMesh.Cylinder, "Fold" + i, Color.Hex("#7D5BA6"), new Vector3(-3.2f + i * 1.6f, 2.6f, 2.1f), new Vector3(0.5f, 2.6f, 0.25f));
        Piece(t, PrimitiveMesh.Cube, "Valance", Gold, new Vector3(0f, 5f, 1.95f), new Vector3(RewardWidth, 0.3f, 0.2f));
        // The rug's top is at 0.03 and the trim's at 0.02, so the rug covers the middle of the
        // trim without sharing a surface with it. The trim is 0.3 larger in both directions, which
        // leaves a 0.15 border showing.
        Piece(t, PrimitiveMesh.Cube, "Rug", Color.Hex("#C8453C"), new Vector3(0f, 0.015f, -0.6f), new Vector3(4.2f, 0.03f, 3.6f));
        Piece(t, PrimitiveMesh.Cube, "RugTrim", Gold, new Vector3(0f, 0.01f, -0.6f), new Vector3(4.5f, 0.02f, 3.9f));
        for (int side = -1; side <= 1; side += 2)
        {
            var lamp = Node(t, side < 0 ? "LampLeft" : "LampRight", new Vector3(side * 2.8f, 0f, 1.3f));
            Part(lamp, PrimitiveMesh.Cylinder, "Stand", Gold, new Vector3(0f, 0.75f, 0f), new Vector3(0.12f, 0.75f, 0.12f));
            Part(lamp, PrimitiveMesh.Cylinder, "Bowl", WoodDark, new Vector3(0f, 1.55f, 0f), new Vector3(0.4f, 0.08f, 0.4f));
            Flame(lamp, new Vector3(0f, 1.8f, 0f), 0.28f, FlameCore, FlameGlow);
        }
    }

    /// <summary>
    /// Builds the chest with its own Animator. The clips address "Lid" and "Glow" by name, so those
    /// two children must keep their names and stay directly under the chest.
    /// </summary>
    private static Transform Chest(Transform t)
    {
        var chest = Node(t, "Chest", new Vector3(0f, 0f, -0.3f));
        Part(chest, PrimitiveMesh.Cube, "Box", Wood, new Vector3(0f, 0.4f, 0f), new Vector3(1.3f, 0.8f, 0.85f));
        // The bands are 0.02 taller and deeper than the box, so they stand 0.01 proud of its faces
        // and never lie in the same plane.
        Part(chest, PrimitiveMesh.Cube, "BandLeft", Gold, new Vector3(-0.45f, 0.4f, 0f), new Vector3(0.1f, 0.82f, 0.87f));
        Part(chest, PrimitiveMesh.Cube, "BandRight", Gold, new Vector3(0.45f, 0.4f, 0f), new Vector3(0.1f, 0.82f, 0.87f));
        // Starts at scale 0.01, the value both clips hold at time 0, so the glow does not jump
        // when the animation takes over. At that size it sits inside the closed lid.
        var glow = Part(chest, PrimitiveMesh.Sphere, "Glow", new Color(1f, 0.9f, 0.45f, 0.55f), new Vector3(0f, 0.85f, 0f), new Vector3(0.01f, 0.01f, 0.01f));
        glow.sharedMaterial!.unlit = true;
        glow.sharedMaterial.SetColor(Material.EmissionColor, Color.Hex("#FFE38A"));
        glow.sharedMaterial.EnableKeyword(Material.EmissionKeyword);
        // The lid hinges on the back top edge.
        var lid = new GameObject("Lid").transform;
        lid.SetParent(chest, false);
        // This is the pivot: the box is 0.8 high and 0.85 deep, so its back top edge is at y 0.8,
        // z 0.425. The lid's top and trim are shifted by -0.425 to lie over the box again, and
        // moving the pivot means changing those offsets by the opposite amount.
        lid.localPosition = new Vector3(0f, 0.8f, 0.425f);
        Part(lid, PrimitiveMesh.Cube, "Top", WoodDark, new Vector3(0f, 0.14f, -0.425f), new Vector3(1.34f, 0.28f, 0.89f));
        Part(lid, PrimitiveMesh.Cube, "Trim", Gold, new Vector3(0f, 0.14f, -0.425f), new Vector3(0.16f, 0.3f, 0.91f));
        // Being a child of the lid, the lock swings with it. When shut it reaches 0.13 above and
        // below the seam and stands out from the box front.
        Part(lid, PrimitiveMesh.Cube, "Lock", Gold, new Vector3(0f, 0f, -0.88f), new Vector3(0.22f, 0.26f, 0.06f));

        // The lid swings up and back past its resting angle to 118°, drops to 104° and settles at
        // 110°. The glow stays small until 0.3 s, when the lid is nearly at its widest, then
        // swells to 1.6 and eases back to 1.3.
        var open = new AnimationClip("Open", 0.9f, loop: false)
            .Rotation("Lid", new Keyframe(0f, Vector3.Zero), new Keyframe(0.35f, new Vector3(118f, 0f, 0f)), new Keyframe(0.5f, new Vector3(104f, 0f, 0f)), new Keyframe(0.9f, new Vector3(110f, 0f, 0f)))
            .Scale("Glow", new Keyframe(0f, new Vector3(0.01f)), new Keyframe(0.3f, new Vector3(0.2f)), new Keyframe(0.6f, new Vector3(1.6f, 1.3f, 1.6f)), new Keyframe(0.9f, new Vector3(1.3f, 1.1f, 1.3f)));
        // Single keys at time 0 hold the shut pose. They equal the first keys of "Open", so
        // starting that state from here causes no jump.
        var closed = new AnimationClip("Closed", 1f, loop: false)
            .Rotation("Lid", new Keyframe(0f, Vector3.Zero))
            .Scale("Glow", new Keyframe(0f, new Vector3(0.01f)));
        var animator = chest.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController().AddState("Closed", closed).AddState("Open", open);
        // Must match the name of a state added above; it makes the chest begin shut until "Open"
        // is played.
        animator.runtimeAnimatorController.DefaultState = "Closed";
        return chest;
    }

    // ---- Dungeon: blue-grey stone, a barred door, torches and chains.
    private static void BuildDungeon(GameObject root, StageType type, bool hall)
    {
        var t = root.transform;
        var stone = Color.Hex("#7E8199");
        var stoneLight = Color.Hex("#9497AE");
        var stoneDark = Color.Hex("#4E5068");
        var iron = Color.Hex("#2E2D3A");
        // The type is passed in rather than derived from hall, because Base writes it into
        // StageData.Type and two stage types share this builder.
        Base(root, type, FightWidth, Color.Hex("#9A9CAE"), stoneDark, iron);
        // Flagstone seams.
        for (int i = 1; i < 5; i++)
            Piece(t, PrimitiveMesh.Cube, "Seam" + i, Color.Hex("#85879B"), new Vector3(-FightWidth * 0.5f + i * 2f, 0.004f, -0.75f), new Vector3(0.05f, 0.01f, 5.9f));
        // The wall's front face is at 2.35 - 0.15 = 2.2, exactly FloorBack. Whatever decorates it
        // needs a front below z 2.2 to be seen.
        Piece(t, PrimitiveMesh.Cube, "BackWall", stone, new Vector3(0f, 2.8f, 2.35f), new Vector3(FightWidth, 5.6f, 0.3f));
        // Stone courses break the wall into blocks.
        for (int row = 0; row < 3; row++)
            Piece(t, PrimitiveMesh.Cube, "Course" + row, row % 2 == 0 ? stoneLight : stoneDark, new Vector3(0f, 1.1f + row * 1.5f, 2.18f), new Vector3(FightWidth, 0.12f, 0.06f));
        // Odd blocks shift right by 0.6 to break up the row, giving x of -3.75, -0.65, 1.25 and
        // 4.35. The last one ends at 4.9, just inside the wall's edge at 5. Their height of 1.85
        // is midway between the courses at 1.1 and 2.6.
        for (int i = 0; i < 4; i++)
            Piece(t, PrimitiveMesh.Cube, "Block" + i, stoneLight, new Vector3(-3.75f + i * 2.5f + (i % 2) * 0.6f, 1.85f, 2.17f), new Vector3(1.1f, 0.55f, 0.05f));

        if (hall)
        {
            // Pillars and a long banner of the dungeon's keeper.
            for (int side = -1; side <= 1; side += 2)
                Piece(t, PrimitiveMesh.Cylinder, "Pillar", stoneLight, new Vector3(side * 3.2f, 2.6f, 1.6f), new Vector3(0.8f, 2.6f, 0.8f));
            // The stone courses come forward to z 2.15, so the banner at 2.12 hangs clear of them
            // and the emblem at 2.08 lies in front of the banner.
            Piece(t, PrimitiveMesh.Cube, "Banner", Color.Hex("#5B3F7A"), new Vector3(0f, 3.2f, 2.12f), new Vector3(1.4f, 2.8f, 0.05f));
            Piece(t, PrimitiveMesh.Sphere, "Emblem", Gold, new Vector3(0f, 3.6f, 2.08f), new Vector3(0.5f, 0.5f, 0.05f));
        }
        else
        {
            // A cell door with bars.
            Piece(t, PrimitiveMesh.Cube, "Door", iron, new Vector3(0f, 1.4f, 2.17f), new Vector3(2f, 2.8f, 0.06f));
            // Five bars at a spacing of 0.4 run from x -0.8 to 0.8, inside the 2-wide door, and
            // match its height of 2.8.
            for (int i = 0; i < 5; i++)
                Piece(t, PrimitiveMesh.Cylinder, "Bar" + i, Color.Hex("#5A5A6E"), new Vector3(-0.8f + i * 0.4f, 1.4f, 2.1f), new Vector3(0.07f, 1.4f, 0.07f));
            Piece(t, PrimitiveMesh.Cube, "Lintel", stoneDark, new Vector3(0f, 2.9f, 2.12f), new Vector3(2.4f, 0.3f, 0.12f));
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // In the hall, 1.6 falls in the gap between the banner's edge at 0.7 and the pillar's
            // at 2.8. In the cell, 2.4 keeps the torches clear of the lintel, which ends at 1.2.
            var torch = Node(t, side < 0 ? "TorchLeft" : "TorchRight", new Vector3(side * (hall ? 1.6f : 2.4f), 2.3f, 2.1f));
            Part(torch, PrimitiveMesh.Cube, "Bracket", iron, new Vector3(0f, -0.1f, 0.02f), new Vector3(0.12f, 0.3f, 0.12f));
            Part(torch, PrimitiveMesh.Cylinder, "Stick", WoodDark, new Vector3(0f, 0.15f, -0.1f), new Vector3(0.1f, 0.28f, 0.1f));
            Flame(torch, new Vector3(0f, 0.55f, -0.1f), 0.22f, FlameCore, FlameGlow);
        }
        // Chains hang from the ceiling edge; a barrel and a crate stand in the corners.
        for (int i = 0; i < 3; i++)
            Piece(t, PrimitiveMesh.Torus, "Link" + i, iron, new Vector3(-4f, 4.6f - i * 0.28f, 2.05f), new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, i % 2 * 90f, 90f));
        Barrel(t, new Vector3(4.1f, 0f, 1.5f));
        Piece(t, PrimitiveMesh.Cube, "Crate", Wood, new Vector3(-4f, 0.4f, 1.4f), new Vector3(0.8f, 0.8f, 0.8f), new Vector3(0f, 12f, 0f));
    }

    /// <summary>
    /// Same shape as StageProps.Barrel at size 1 with this class's Wood colour; the given point is
    /// the centre of the foot.
    /// </summary>
    private static void Barrel(Transform t, Vector3 at)
    {
        var barrel = Node(t, "Barrel", at);
        Part(barrel, PrimitiveMesh.Cylinder, "Body", Wood, new Vector3(0f, 0.5f, 0f), new Vector3(0.75f, 0.5f, 0.75f));
        Part(barrel, PrimitiveMesh.Torus, "HoopLow", StageKit.Ink, new Vector3(0f, 0.25f, 0f), new Vector3(0.95f, 0.6f, 0.95f));
        Part(barrel, PrimitiveMesh.Torus, "HoopHigh", StageKit.Ink, new Vector3(0f, 0.78f, 0f), new Vector3(0.95f, 0.6f, 0.95f));
    }

    // ---- Castle: warm sandstone, red banners, windows on the sky and battlements.
    private static void BuildCastle(GameObject root, StageType type, bool courtyard)
    {
        var t = root.transform;
        var sand = Color.Hex("#E6D3B1");
        var sandDark = Color.Hex("#C9AF86");
        var red = Color.Hex("#D9534F");
        Base(root, type, FightWidth, courtyard ? Color.Hex("#CDB58E") : Color.Hex("#BF8F5F"), Color.Hex("#8C6844"), Color.Hex("#8C6844"));
        // The plank lines start from -3.7, the value of FloorFront written out, and step 0.98,
        // about a sixth of the 5.9 floor depth. Five lines thus split the floor into six nearly
        // equal planks, and the numbers must follow if the floor edges change.
        if (!courtyard)
        {
            // Floor planks.
            for (int i = 1; i < 6; i++)
                Piece(t, PrimitiveMesh.Cube, "Plank" + i, Color.Hex("#A9794C"), new Vector3(0f, 0.004f, -3.7f + i * 0.98f), new Vector3(FightWidth, 0.01f, 0.04f));
        }
        // The wall, merlons and banners are placed from this height. The courtyard's lower wall
        // lets the towers behind it, 6.8 tall, rise above it.
        float wallH = courtyard ? 3.6f : 5.4f;
        Piece(t, PrimitiveMesh.Cube, "BackWall", sand, new Vector3(0f, wallH * 0.5f, 2.35f), new Vector3(FightWidth, wallH, 0.3f));
        // Base has already made a child called "Plinth" under the floor, so a search by that name
        // alone cannot tell the two apart.
        Piece(t, PrimitiveMesh.Cube, "Plinth", sandDark, new Vector3(0f, 0.3f, 2.15f), new Vector3(FightWidth, 0.6f, 0.12f));
        // Battlements along the top.
        for (int i = 0; i < 6; i++)
            Piece(t, PrimitiveMesh.Cube, "Merlon" + i, sand, new Vector3(-4.2f + i * 1.68f, wallH + 0.35f, 2.35f), new Vector3(0.9f, 0.7f, 0.3f));
        if (courtyard)
        {
            // Towers beyond the wall and a well in the yard.
            for (int side = -1; side <= 1; side += 2)
            {
                Piece(t, PrimitiveMesh.Cylinder, "Tower", sandDark, new Vector3(side * 3.4f, 3.4f, 5f), new Vector3(1.8f, 3.4f, 1.8f));
                Piece(t, PrimitiveMesh.Cone, "Roof", Color.Hex("#4F6D9A"), new Vector3(side * 3.4f, 7.6f, 5f), new Vector3(2.3f, 1.8f, 2.3f));
            }
            var well = Node(t, "Well", new Vector3(3.6f, 0f, 1.2f));
            Part(well, PrimitiveMesh.Cylinder, "Ring", Color.Hex("#A8A2A0"), new Vector3(0f, 0.35f, 0f), new Vector3(1.1f, 0.35f, 1.1f));
            Part(well, PrimitiveMesh.Cylinder, "Water", Color.Hex("#5CA4C9"), new Vector3(0f, 0.66f, 0f), new Vector3(0.85f, 0.02f, 0.85f));
            Part(well, PrimitiveMesh.Cube, "Beam", WoodDark, new Vector3(0f, 1.45f, 0f), new Vector3(1.3f, 0.1f, 0.1f));
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // The height is literal and fits only the 5.4 wall: the frame's top is at 3.1 +
                // 0.8 = 3.9, above the courtyard's 3.6.
                var window = Node(t, side < 0 ? "WindowLeft" : "WindowRight", new Vector3(side * 2.8f, 3.1f, 2.18f));
                Part(window, PrimitiveMesh.Cube, "Frame", Color.Hex("#6B4E35"), Vector3.Zero, new Vector3(1.1f, 1.6f, 0.04f));
                // Each layer comes a little nearer the camera, frame then glass then mullion, so
                // none is hidden by the one behind it. The arch is a flattened sphere centred on
                // the glass's top edge, and its upper half rounds the window off.
                Part(window, PrimitiveMesh.Cube, "Glass", Color.Hex("#A9D6F5"), new Vector3(0f, 0f, -0.02f), new Vector3(0.9f, 1.4f, 0.04f));
                Part(window, PrimitiveMesh.Cube, "Mullion", Color.Hex("#6B4E35"), new Vector3(0f, 0f, -0.045f), new Vector3(0.07f, 1.4f, 0.03f));
                Part(window, PrimitiveMesh.Sphere, "Arch", Color.Hex("#A9D6F5"), new Vector3(0f, 0.7f, -0.02f), new Vector3(0.9f, 0.5f, 0.04f));
            }
        }
        // Banners: red cloth with a gold band and point.
        float[] bannerX = courtyard ? new[] { -1.3f, 1.3f } : new[] { -0.9f, 0.9f };
        foreach (float x in bannerX)
        {
            // Hung 0.4 below the wall top, so the cloth length has to suit the lower wall. In the
            // courtyard the node is at 3.2 and the point's tip about 2.5 below it, at 0.7, just
            // above the 0.6 plinth.
            var banner = Node(t, "Banner", new Vector3(x, wallH - 0.4f, 2.15f));
            Part(banner, PrimitiveMesh.Cylinder, "Rod", WoodDark, new Vector3(0f, 0.05f, 0f), new Vector3(0.06f, 0.5f, 0.06f), new Vector3(0f, 0f, 90f));
            Part(banner, PrimitiveMesh.Cube, "Cloth", red, new Vector3(0f, -1.05f, 0f), new Vector3(0.8f, 2.1f, 0.04f));
            Part(banner, PrimitiveMesh.Cube, "Band", Gold, new Vector3(0f, -0.55f, -0.025f), new Vector3(0.8f, 0.14f, 0.02f));
            // A 0.56 square turned 45° is about 0.79 across, nearly the cloth's 0.8. Centred on
            // the cloth's lower edge, its bottom half forms the point.
            Part(banner, PrimitiveMesh.Cube, "Point", red, new Vector3(0f, -2.1f, 0f), new Vector3(0.56f, 0.56f, 0.04f), new Vector3(0f, 0f, 45f));
        }
        Barrel(t, new Vector3(-4.1f, 0f, 1.5f));
    }

    // ---- Duel arena: sand, posts with ropes and a crowd behind.
    private static void BuildArena(GameObject root)
    {
        var t = root.transform;
        var red = Color.Hex("#D9534F");
        Base(root, StageType.PVP, ArenaWidth, Color.Hex("#E8C98F"), Color.Hex("#B98A4E"), red);
        // Placed from FightLine, so it follows the fighters if that line moves. The disc reaches
        // 3.75 either way in x and from 0.8 before the line to 2.6 behind it, which takes in both
        // fighters' spots at x ±2.
        Piece(t, PrimitiveMesh.Cylinder, "Circle", Color.Hex("#F1D9A8"), new Vector3(0f, 0.01f, FightLine + 0.9f), new Vector3(7.5f, 0.01f, 3.4f));
        // The stands begin at z 2.3, exactly where the parapet ends, and both run the full arena
        // width.
        Piece(t, PrimitiveMesh.Cube, "Stands", Color.Hex("#9C7B5B"), new Vector3(0f, 1.2f, 3f), new Vector3(ArenaWidth, 2.4f, 1.4f));
        Piece(t, PrimitiveMesh.Cube, "Parapet", Color.Hex("#C9A27A"), new Vector3(0f, 0.5f, 2.2f), new Vector3(ArenaWidth, 1f, 0.2f));
        // The crowd: round heads in a few soft colours.
        Color[] crowd = { Color.Hex("#F4A261"), Color.Hex("#8AB17D"), Color.Hex("#6C9BCF"), Color.Hex("#E76F51"), Color.Hex("#B392AC") };
        for (int i = 0; i < 10; i++)
        {
            // Ten fans run from -5.2 to 5.15, inside the arena's ±6. Odd ones sit 0.2 higher, and
            // as the five colours repeat after an odd count, two fans of one colour sit at
            // different heights.
            float x = -5.2f + i * 1.15f;
            float y = 2.65f + (i % 2) * 0.2f;
            Piece(t, PrimitiveMesh.Capsule, "Fan" + i, crowd[i % crowd.Length], new Vector3(x, y, 3.2f), new Vector3(0.55f, 0.35f, 0.4f));
            Piece(t, PrimitiveMesh.Sphere, "FanHead" + i, Color.Hex("#F3D2B3"), new Vector3(x, y + 0.55f, 3.2f), new Vector3(0.36f, 0.36f, 0.36f));
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var flag = Node(t, side < 0 ? "FlagLeft" : "FlagRight", new Vector3(side * 4.6f, 0f, 1.8f));
            Part(flag, PrimitiveMesh.Cylinder, "Pole", WoodDark, new Vector3(0f, 1.9f, 0f), new Vector3(0.1f, 1.9f, 0.1f));
            // The minus sign makes each cloth fly inward from its pole: the left one is centred at
            // -4.6 + 0.55 = -4.05. Red marks the side of PlayerSpot and blue that of EnemySpot.
            Part(flag, PrimitiveMesh.Cube, "Cloth", side < 0 ? red : Color.Hex("#3D7DCA"), new Vector3(-side * 0.55f, 3.4f, 0f), new Vector3(1.1f, 0.7f, 0.04f));
        }
    }
}
