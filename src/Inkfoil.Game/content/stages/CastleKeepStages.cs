/*
 * Dresses two castle fighting stages, a rampart and a throne room, with coloured primitives under
 * a given root object. Each builder first calls Base with its stage type and floor colours, then
 * adds scenery in layers of depth, where larger z is farther back. Piece places a shape directly
 * under the root, while Node makes a pivot whose Part children use local positions, so a keep,
 * cannon or throne moves as a unit. Positions are shape centres, so changing a height usually
 * means moving that shape and whatever rests on it.
 */
using static Inkfoil.Game.StageKit;
using static Inkfoil.Game.StageProps;

namespace Inkfoil.Game;

public static partial class StageTemplates
{
    /// <summary>
    /// The builders share this palette: changing CastleBlue recolours the keep's roofs, one rampart
    /// flag and both throne room banners.
    /// </summary>
    private static readonly Color CastleSand = Color.Hex("#E6D3B1");
    private static readonly Color CastleSandDark = Color.Hex("#C9AF86");
    private static readonly Color CastleRed = Color.Hex("#D9534F");
    private static readonly Color CastleBlue = Color.Hex("#4F6D9A");

    // ---- Rampart: the wall walk. A low crenellated parapet with the keep's towers and hills beyond, flags and a cannon.
    private static void BuildRampart(GameObject root)
    {
        var t = root.transform;
        Base(root, StageType.Castle_3, FightWidth, Color.Hex("#D6C09A"), Color.Hex("#9C7B57"), Color.Hex("#8C6844"));
        // Walkway flagstones.
        for (int i = 1; i < 5; i++)
            Piece(t, PrimitiveMesh.Cube, "Joint" + i, Color.Hex("#BFA77F"), new Vector3(-FightWidth * 0.5f + i * 2f, 0.004f, -0.75f), new Vector3(0.05f, 0.01f, 5.9f));

        // Distant hills and the keep beyond the parapet.
        Piece(t, PrimitiveMesh.Sphere, "HillLeft", Color.Hex("#9CC98A"), new Vector3(-4f, -1.2f, 14f), new Vector3(14f, 6f, 4f));
        // The centre lies below ground so that only the crown shows: -2 + 6.5 / 2 puts its top at
        // 1.25.
        Piece(t, PrimitiveMesh.Sphere, "HillRight", Color.Hex("#86BC7C"), new Vector3(5f, -2f, 16f), new Vector3(16f, 6.5f, 4f));
        // At z = 9 the keep stands between the parapet at 2.2 and the hills, whose nearest
        // surfaces start at 12.
        var keep = Node(t, "Keep", new Vector3(1.2f, 0f, 9f));
        Part(keep, PrimitiveMesh.Cube, "Hall", CastleSandDark, new Vector3(0f, 2.4f, 0f), new Vector3(4.2f, 4.8f, 2f));
        // A cylinder is two units tall at scale 1, unlike the cube and cone, so a y scale of 3.6
        // gives a tower from 0 to 7.2. The roof's centre is that top plus half its own height: 7.2
        // + 0.9 = 8.1. Change the tower's height and the roof must follow.
        Part(keep, PrimitiveMesh.Cylinder, "Tower", CastleSand, new Vector3(-2.4f, 3.6f, 0f), new Vector3(1.6f, 3.6f, 1.6f));
        Part(keep, PrimitiveMesh.Cone, "TowerRoof", CastleBlue, new Vector3(-2.4f, 8.1f, 0f), new Vector3(2.1f, 1.8f, 2.1f));
        // The same sum holds here: the tower ends at 6 and its 1.4 high roof is centred at 6.7.
        Part(keep, PrimitiveMesh.Cylinder, "TowerSmall", CastleSand, new Vector3(2.3f, 3f, 0f), new Vector3(1.2f, 3f, 1.2f));
        Part(keep, PrimitiveMesh.Cone, "TowerSmallRoof", CastleBlue, new Vector3(2.3f, 6.7f, 0f), new Vector3(1.6f, 1.4f, 1.6f));
        // The hall's front face is at local z = -1, so this thin slab sits just ahead of it; level
        // with the face, the two would flicker.
        Part(keep, PrimitiveMesh.Cube, "Window", Color.Hex("#6B4E35"), new Vector3(0f, 3f, -1.02f), new Vector3(0.6f, 1f, 0.04f));

        // The parapet: a waist-high wall topped with merlons.
        Piece(t, PrimitiveMesh.Cube, "Parapet", CastleSand, new Vector3(0f, 0.7f, 2.2f), new Vector3(FightWidth, 1.4f, 0.4f));
        // The coping spans 1.38 to 1.46, biting slightly into the wall's top at 1.4, and overhangs
        // it by 0.05 at front and back.
        Piece(t, PrimitiveMesh.Cube, "Coping", CastleSandDark, new Vector3(0f, 1.42f, 2.2f), new Vector3(FightWidth, 0.08f, 0.5f));
        // The height of 1.45 is just under the coping's top and the depth matches the parapet's,
        // so these values must change together with the wall.
        Merlons(t, 1.45f, 2.2f, FightWidth, 6, CastleSand, 0.4f);
        // Both poles stand at z = 1.9, just in front of the parapet, whose front face is at 2.0.
        Flag(t, new Vector3(-3.4f, 0f, 1.9f), 4.2f, WoodDark, CastleRed, 1f);
        Flag(t, new Vector3(3.4f, 0f, 1.9f), 4.2f, WoodDark, CastleBlue, -1f);

        // A cannon looks out between the merlons, with a small pile of shot.
        var cannon = Node(t, "Cannon", new Vector3(0.8f, 0f, 1.3f));
        Part(cannon, PrimitiveMesh.Cube, "Carriage", WoodDark, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.4f, 1.1f));
        // The turn about z lays the wheel's axis along x. Its radius of 0.3 equals its centre
        // height, so it touches the ground, and its inner face meets the carriage's side at 0.4.
        Part(cannon, PrimitiveMesh.Cylinder, "WheelLeft", Wood, new Vector3(-0.45f, 0.3f, -0.25f), new Vector3(0.6f, 0.05f, 0.6f), new Vector3(0f, 0f, 90f));
        Part(cannon, PrimitiveMesh.Cylinder, "WheelRight", Wood, new Vector3(0.45f, 0.3f, -0.25f), new Vector3(0.6f, 0.05f, 0.6f), new Vector3(0f, 0f, 90f));
        // A turn of 78 degrees about x tips the upright cylinder towards the parapet, leaving it
        // 12 degrees above level.
        Part(cannon, PrimitiveMesh.Cylinder, "Barrel", Iron, new Vector3(0f, 0.66f, 0.25f), new Vector3(0.36f, 0.65f, 0.36f), new Vector3(78f, 0f, 0f));
        // Two balls lie side by side at x = -0.4 and -0.14. The third is pulled back by 0.39 to
        // -0.27, midway between them, and raised to 0.34 so it rests on top.
        for (int i = 0; i < 3; i++)
            Piece(t, PrimitiveMesh.Sphere, "Shot" + i, Iron, new Vector3(-0.4f + i * 0.26f - (i == 2 ? 0.39f : 0f), i == 2 ? 0.34f : 0.13f, 1.5f), new Vector3(0.26f, 0.26f, 0.26f));
        StageProps.Barrel(t, new Vector3(-4.1f, 0f, 1.4f), Wood);
    }

    // ---- Throne room: a red carpet to a golden throne, columns, tall windows, blue banners and a candle ring.
    private static void BuildThroneRoom(GameObject root)
    {
        var t = root.transform;
        var stone = Color.Hex("#D8C7A6");
        Base(root, StageType.Castle_4, FightWidth, Color.Hex("#C9B89A"), Color.Hex("#8C6844"), Gold);
        // Marble tiles: a lighter band every other metre.
        for (int i = 0; i < 5; i++)
            Piece(t, PrimitiveMesh.Cube, "Tile" + i, Color.Hex("#D9CAAE"), new Vector3(-4f + i * 2f, 0.004f, -0.75f), new Vector3(1f, 0.01f, 5.9f));
        Piece(t, PrimitiveMesh.Cube, "Carpet", CastleRed, new Vector3(0f, 0.012f, 0.6f), new Vector3(1.8f, 0.02f, 3.2f));
        // The layers are stacked by millimetres to keep their tops apart: tiles end at 0.009, this
        // trim at 0.014 and the carpet at 0.022. The trim shows because it is 0.1 wider than the
        // carpet on each side.
        Piece(t, PrimitiveMesh.Cube, "CarpetTrim", Gold, new Vector3(0f, 0.008f, 0.6f), new Vector3(2f, 0.012f, 3.3f));

        // The wall's front face is at z = 2.2; the wainscot, windows and banners take their depths
        // from it, so they must move with the wall.
        Piece(t, PrimitiveMesh.Cube, "BackWall", Color.Hex("#E8DAC0"), new Vector3(0f, 3.8f, 2.35f), new Vector3(FightWidth, 7.6f, 0.3f));
        Piece(t, PrimitiveMesh.Cube, "Cornice", Color.Hex("#BFAE8C"), new Vector3(0f, 6.2f, 2.15f), new Vector3(FightWidth, 0.3f, 0.2f));
        Piece(t, PrimitiveMesh.Cube, "Wainscot", Color.Hex("#8C6844"), new Vector3(0f, 0.5f, 2.17f), new Vector3(FightWidth, 1f, 0.06f));
        // Tall arched windows with light through them.
        foreach (float x in new[] { -3.3f, 3.3f })
        {
            // The window's layers step towards the viewer: the frame's back is flush with the
            // wall, the glass is 0.02 ahead of the frame, and the transom is in front of the
            // glass.
            var w = Node(t, "TallWindow", new Vector3(x, 3.1f, 2.18f));
            Part(w, PrimitiveMesh.Cube, "Frame", Color.Hex("#6B4E35"), Vector3.Zero, new Vector3(1.1f, 2.4f, 0.04f));
            var glass = Part(w, PrimitiveMesh.Cube, "Glass", Color.Hex("#BFE3FA"), new Vector3(0f, 0f, -0.02f), new Vector3(0.9f, 2.2f, 0.04f));
            // Unlit panes keep their full colour whatever the room's light, which makes them read
            // as daylight.
            glass.sharedMaterial!.unlit = true;
            // Centred on the glass's top edge at 1.1, the flattened sphere shows its upper half as
            // the arch, while its lower half merges into the pane of the same colour.
            var arch = Part(w, PrimitiveMesh.Sphere, "Arch", Color.Hex("#BFE3FA"), new Vector3(0f, 1.1f, -0.02f), new Vector3(0.9f, 0.7f, 0.04f));
            arch.sharedMaterial!.unlit = true;
            Part(w, PrimitiveMesh.Cube, "Transom", Color.Hex("#6B4E35"), new Vector3(0f, 0.3f, -0.045f), new Vector3(0.9f, 0.07f, 0.03f));
        }
        // The columns' inner edges, at about 1.7 from the middle, leave room for the dais, which
        // reaches 1.1.
        Column(t, new Vector3(-2f, 0f, 1.7f), 5.2f, 0.6f, stone, Color.Hex("#BFAE8C"));
        Column(t, new Vector3(2f, 0f, 1.7f), 5.2f, 0.6f, stone, Color.Hex("#BFAE8C"));
        Banner(t, new Vector3(-0.9f, 5.4f, 2.15f), 2f, CastleBlue, Gold, WoodDark);
        Banner(t, new Vector3(0.9f, 5.4f, 2.15f), 2f, CastleBlue, Gold, WoodDark);

        // The throne on a dais.
        var throne = Node(t, "Throne", new Vector3(0f, 0f, 1.75f));
        Part(throne, PrimitiveMesh.Cube, "Dais", Color.Hex("#BFAE8C"), new Vector3(0f, 0.15f, 0f), new Vector3(2.2f, 0.3f, 1f));
        Part(throne, PrimitiveMesh.Cube, "Seat", Gold, new Vector3(0f, 0.65f, 0f), new Vector3(1f, 0.3f, 0.7f));
        Part(throne, PrimitiveMesh.Cube, "Back", Gold, new Vector3(0f, 1.45f, 0.25f), new Vector3(1f, 1.6f, 0.2f));
        // The cushion starts at the seat's top, 0.8, and is sunk 0.01 into the back's front face
        // so no gap shows behind it.
        Part(throne, PrimitiveMesh.Cube, "Cushion", CastleRed, new Vector3(0f, 1.35f, 0.13f), new Vector3(0.7f, 1.1f, 0.06f));
        Part(throne, PrimitiveMesh.Sphere, "Finial", Gold, new Vector3(0f, 2.35f, 0.25f), new Vector3(0.3f, 0.3f, 0.3f));
        // The arms' lower faces are at 0.95 - 0.15 = 0.8, level with the seat's top, so raising
        // the seat means raising them too.
        Part(throne, PrimitiveMesh.Cube, "ArmLeft", Gold, new Vector3(-0.55f, 0.95f, 0f), new Vector3(0.14f, 0.3f, 0.7f));
        Part(throne, PrimitiveMesh.Cube, "ArmRight", Gold, new Vector3(0.55f, 0.95f, 0f), new Vector3(0.14f, 0.3f, 0.7f));

        // Candles on tall holders light the room.
        foreach (float x in new[] { -4.1f, 4.1f })
        {
            var c = Node(t, "Candelabrum", new Vector3(x, 0f, 1.4f));
            // The stem ends at 1.6, the candle stands on it up to 1.9, and the flame is centred
            // just above at 2.
            Part(c, PrimitiveMesh.Cylinder, "Stem", Gold, new Vector3(0f, 0.8f, 0f), new Vector3(0.1f, 0.8f, 0.1f));
            Part(c, PrimitiveMesh.Cylinder, "Candle", Color.Hex("#FBF3E0"), new Vector3(0f, 1.75f, 0f), new Vector3(0.14f, 0.15f, 0.14f));
            Flame(c, new Vector3(0f, 2f, 0f), 0.12f, FlameCore, FlameGlow);
        }
    }
}
