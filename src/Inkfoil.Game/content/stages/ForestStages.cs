/*
 * Builds the forest clearing, a single fixed scene with no layout choice, from primitives and tree
 * helpers under the given root. Ground strips come first, then trees from far to near, then the
 * log, stump, mushrooms, rocks and tufts. Depth comes from z position, scale and paler far
 * colours, since no back wall closes the view.
 */
using static Inkfoil.Game.StageKit;
using static Inkfoil.Game.StageProps;

namespace Inkfoil.Game;

public static partial class StageTemplates
{
    // ---- Forest clearing: no wall, layers of trees under the open sky, a fallen log, rocks and mushrooms.
    private static void BuildForest(GameObject root)
    {
        var t = root.transform;
        var grass = Color.Hex("#7DB86A");
        var grassDark = Color.Hex("#62A058");
        var bark = Color.Hex("#8A5A3B");
        var leaves = Color.Hex("#5FA862");
        var leavesLight = Color.Hex("#7CC070");
        var pine = Color.Hex("#3F8A5A");
        var pineLight = Color.Hex("#4F9E68");
        Base(root, StageType.Forest_Stage_1, FightWidth, grass, Color.Hex("#8B6A4A"), WoodDark);
        // A worn dirt path along the fighting line.
        Piece(t, PrimitiveMesh.Cube, "Path", Color.Hex("#C4A676"), new Vector3(0f, 0.006f, FightLine), new Vector3(FightWidth, 0.012f, 1.3f));
        // Where this strip and the path overlap, the path's top at 0.012 stays above this one's
        // 0.009, so the two surfaces do not flicker against each other.
        Piece(t, PrimitiveMesh.Cube, "Meadow", grassDark, new Vector3(0f, 0.004f, 1.2f), new Vector3(FightWidth, 0.01f, 2f));

        // Far trees first (dimmer), then nearer trees: the depth reads without a wall.
        Pine(t, new Vector3(-3f, 0f, 6.5f), 1.9f, bark, Color.Hex("#4C8B6B"), Color.Hex("#5C9C7A"));
        // Scale grows with depth, 2.4 here at z 7.5 against 1.2 at z 2.6, so the back row is not
        // lost behind nearer trees.
        Pine(t, new Vector3(0.6f, 0f, 7.5f), 2.4f, bark, Color.Hex("#4C8B6B"), Color.Hex("#5C9C7A"));
        Pine(t, new Vector3(3.1f, 0f, 6.2f), 1.8f, bark, Color.Hex("#4C8B6B"), Color.Hex("#5C9C7A"));
        RoundTree(t, new Vector3(-2.1f, 0f, 4.4f), 1.45f, bark, leaves, leavesLight);
        RoundTree(t, new Vector3(2.5f, 0f, 4f), 1.3f, bark, leaves, leavesLight);
        Pine(t, new Vector3(-3.7f, 0f, 2.6f), 1.2f, bark, pine, pineLight);
        Pine(t, new Vector3(3.6f, 0f, 2.9f), 1.35f, bark, pine, pineLight);

        // A fallen log with a cut face and a stump.
        var log = Node(t, "Log", new Vector3(-0.6f, 0f, 1.4f));
        // The quarter turn about z lays the cylinder along x. Its radius is 0.3, so a centre at y
        // 0.3 rests it on the ground.
        Part(log, PrimitiveMesh.Cylinder, "Trunk", bark, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 1.3f, 0.6f), new Vector3(0f, 0f, 90f));
        // The trunk ends at x 1.3, so this disc just shows past it, and being 0.1 narrower it
        // leaves a rim of bark.
        Part(log, PrimitiveMesh.Cylinder, "Rings", Color.Hex("#E2BE86"), new Vector3(1.31f, 0.3f, 0f), new Vector3(0.5f, 0.02f, 0.5f), new Vector3(0f, 0f, 90f));
        Part(log, PrimitiveMesh.Sphere, "Moss", grassDark, new Vector3(-0.4f, 0.56f, 0f), new Vector3(0.7f, 0.2f, 0.45f));
        var stump = Node(t, "Stump", new Vector3(1.9f, 0f, 1.6f));
        Part(stump, PrimitiveMesh.Cylinder, "Body", bark, new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.25f, 0.7f));
        Part(stump, PrimitiveMesh.Cylinder, "Top", Color.Hex("#E2BE86"), new Vector3(0f, 0.51f, 0f), new Vector3(0.6f, 0.01f, 0.6f));

        // Mushrooms and rocks in the grass behind the line, tufts low along the front edge.
        foreach (var (x, z, s) in new[] { (1.45f, 1.2f, 1f), (1.2f, 1f, 0.7f), (-2.9f, 0.9f, 0.85f) })
        {
            // Heights are multiplied by s as well as sizes, which keeps the foot on the ground and
            // the cap on the stem at any scale.
            Piece(t, PrimitiveMesh.Cylinder, "MushroomStem", Color.Hex("#F4ECDD"), new Vector3(x, 0.12f * s, z), new Vector3(0.1f * s, 0.12f * s, 0.1f * s));
            Piece(t, PrimitiveMesh.Sphere, "MushroomCap", Color.Hex("#E4572E"), new Vector3(x, 0.26f * s, z), new Vector3(0.34f * s, 0.18f * s, 0.34f * s));
        }
        // The centre is lower than half the height, so the rock sits slightly sunk in the grass.
        Piece(t, PrimitiveMesh.Sphere, "Rock", Color.Hex("#A3A7B0"), new Vector3(3.3f, 0.2f, 1.2f), new Vector3(0.9f, 0.55f, 0.7f));
        Piece(t, PrimitiveMesh.Sphere, "Pebble", Color.Hex("#B7BBC3"), new Vector3(3.8f, 0.12f, 0.8f), new Vector3(0.4f, 0.28f, 0.35f));
        foreach (float x in new[] { -4.3f, -1.7f, 0.9f, 3.6f })
            Tuft(t, new Vector3(x, 0f, FloorFront + 0.25f), 1f, grassDark);
    }
}
