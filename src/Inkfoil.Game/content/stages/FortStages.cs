/*
 * Builds the fort stages from primitives under the given root: packed earth with cart ruts, then
 * the palisade and props of the chosen layout. BuildFort decides where things stand, and the
 * helpers below it turn a position and a few sizes into a finished object. Watchtower, Gate, Tent,
 * Campfire and WeaponRack each create their own node and place parts relative to it, while
 * Palisade works directly in stage coordinates.
 */
using static Inkfoil.Game.StageKit;
using static Inkfoil.Game.StageProps;

namespace Inkfoil.Game;

public static partial class StageTemplates
{
    /// <summary>
    /// Each value has its own case in BuildFort, which also draws the palisade. A value without a
    /// case would show bare ground and ruts.
    /// </summary>
    private enum FortLayout { Watch, Gate, Camp, Towers }

    private static readonly Color Log = Color.Hex("#9B6B43");
    /// <summary>
    /// WeaponRack uses this shade too, and the Colosseum stage borrows that rack, so a change here
    /// shows there as well.
    /// </summary>
    private static readonly Color LogDark = Color.Hex("#7A5232");
    private static readonly Color LogTip = Color.Hex("#C89A6A");
    private static readonly Color Canvas = Color.Hex("#EADBB8");
    // Crates are paler than the logs so they read against the palisade.
    private static readonly Color CrateWood = Color.Hex("#D4A373");

    // ---- Fort: a wooden palisade of sharpened logs on packed earth, with a watchtower, a gate, a camp or twin towers.
    private static void BuildFort(GameObject root, StageType type, FortLayout layout)
    {
        var t = root.transform;
        Base(root, type, FightWidth, Color.Hex("#C7A57A"), Color.Hex("#8A6440"), LogDark);
        // Cart ruts along the fighting line.
        Piece(t, PrimitiveMesh.Cube, "Rut", Color.Hex("#B48F64"), new Vector3(0f, 0.005f, FightLine - 0.45f), new Vector3(FightWidth, 0.01f, 0.12f));
        // The ruts lie 0.45 to either side of the fighting line, 0.9 apart, and follow FightLine
        // if it moves.
        Piece(t, PrimitiveMesh.Cube, "Rut", Color.Hex("#B48F64"), new Vector3(0f, 0.005f, FightLine + 0.45f), new Vector3(FightWidth, 0.01f, 0.12f));

        switch (layout)
        {
            case FortLayout.Watch:
                Palisade(t, -5f, 5f, 2.3f, 3.2f);
                Watchtower(t, new Vector3(-3f, 0f, 1.2f), 3.4f);
                Crate(t, new Vector3(2.4f, 0f, 1.4f), 0.8f, CrateWood, WoodDark, 10f);
                Crate(t, new Vector3(3.3f, 0f, 1.5f), 0.7f, CrateWood, WoodDark, -8f);
                // The height of 0.8 equals the size of the first crate, which this one rests on.
                // Resize that crate and this value has to follow.
                Crate(t, new Vector3(2.8f, 0.8f, 1.45f), 0.6f, CrateWood, WoodDark, 25f);
                StageProps.Barrel(t, new Vector3(4.3f, 0f, 1.1f), Wood);
                Flag(t, new Vector3(0.6f, 0f, 2f), 4.6f, LogDark, CastleRed, 1f);
                break;

            case FortLayout.Gate:
                // The two runs stop at -1.5 and 1.5, where Gate sets its posts. Both helpers also
                // use z 2.3, so an opening moved here must be moved in Gate too.
                Palisade(t, -5f, -1.5f, 2.3f, 3.4f);
                Palisade(t, 1.5f, 5f, 2.3f, 3.4f);
                Gate(t);
                WallTorch(t, new Vector3(-2.2f, 2.2f, 2.05f), WoodDark);
                WallTorch(t, new Vector3(2.2f, 2.2f, 2.05f), WoodDark);
                StageProps.Barrel(t, new Vector3(-4f, 0f, 1.4f), Wood);
                Crate(t, new Vector3(3.8f, 0f, 1.5f), 0.8f, CrateWood, WoodDark, 14f);
                break;

            case FortLayout.Camp:
                // The palisade stands farther back than in the other layouts, at z 3.4. The larger
                // tent reaches to about z 3.24 and would cut through a wall at 2.3.
                Palisade(t, -5f, 5f, 3.4f, 2.8f);
                Tent(t, new Vector3(-2.6f, 0f, 1.8f), 1.6f, Canvas, CastleRed);
                Tent(t, new Vector3(2.9f, 0f, 2.2f), 1.3f, Color.Hex("#D9C7A0"), CastleBlue);
                Campfire(t, new Vector3(0.2f, 0f, 1f));
                WeaponRack(t, new Vector3(-4.4f, 0f, 1f));
                Crate(t, new Vector3(4.4f, 0f, 1f), 0.7f, CrateWood, WoodDark, -12f);
                break;

            case FortLayout.Towers:
                Palisade(t, -5f, 5f, 2.3f, 3f);
                Watchtower(t, new Vector3(-3.3f, 0f, 1.4f), 3.6f);
                Watchtower(t, new Vector3(3.3f, 0f, 1.4f), 3.6f);
                // A rope bridge between the two platforms.
                Piece(t, PrimitiveMesh.Cube, "BridgeDeck", LogTip, new Vector3(0f, 3.55f, 1.4f), new Vector3(4.6f, 0.18f, 0.6f), new Vector3(0f, 0f, 0f));
                // Laid on its side, a cylinder with y scale 2.3 is 4.6 long, the same as the deck
                // below it.
                Piece(t, PrimitiveMesh.Cylinder, "BridgeRope", Color.Hex("#D9C7A0"), new Vector3(0f, 4.1f, 1.15f), new Vector3(0.04f, 2.3f, 0.04f), new Vector3(0f, 0f, 90f));
                // An alarm bell under a little frame at the centre.
                var bell = Node(t, "Bell", new Vector3(0f, 0f, 1.6f));
                Part(bell, PrimitiveMesh.Cylinder, "PostLeft", LogDark, new Vector3(-0.5f, 0.9f, 0f), new Vector3(0.14f, 0.9f, 0.14f));
                Part(bell, PrimitiveMesh.Cylinder, "PostRight", LogDark, new Vector3(0.5f, 0.9f, 0f), new Vector3(0.14f, 0.9f, 0.14f));
                Part(bell, PrimitiveMesh.Cube, "Beam", LogDark, new Vector3(0f, 1.8f, 0f), new Vector3(1.3f, 0.14f, 0.16f));
                // The cone spans y 1.175 to 1.725, so its point ends just under the beam, and the
                // clapper shows a little below its open base.
                Part(bell, PrimitiveMesh.Cone, "BellBody", Gold, new Vector3(0f, 1.45f, 0f), new Vector3(0.5f, 0.55f, 0.5f));
                Part(bell, PrimitiveMesh.Sphere, "Clapper", Iron, new Vector3(0f, 1.15f, 0f), new Vector3(0.12f, 0.12f, 0.12f));
                // Sandbags behind the line.
                for (int i = 0; i < 4; i++)
                    Piece(t, PrimitiveMesh.Capsule, "Sandbag" + i, Color.Hex("#D2BE92"), new Vector3(-1.6f + (i % 3) * 0.6f + (i / 3) * 0.3f, 0.15f + (i / 3) * 0.27f, 0.7f), new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, 0f, 90f));
                break;
        }
    }

    // Sharpened logs side by side, every other one a little taller; a rail binds them.
    private static void Palisade(Transform t, float from, float to, float z, float height)
    {
        // Picks the whole number of logs nearest to a 0.7 spacing: a span of 10 gives 14 and a
        // span of 3.5 gives 5. The end must be greater than the start; a span below 0.35 rounds to
        // no logs and leaves just the rail.
        int n = (int)MathF.Round((to - from) / 0.7f);
        // Spreads the rounding over the logs so that they fill the span exactly, for example 10 /
        // 14, or about 0.714 each.
        float step = (to - from) / n;
        for (int i = 0; i < n; i++)
        {
            float h = height + (i % 2) * 0.25f;
            // The half step centres each log in its slot, so the outer logs touch the ends of the
            // span instead of straddling them.
            float x = from + step * (i + 0.5f);
            // A cylinder is two units tall at scale 1, so half of h serves as both centre and
            // scale to stand it on the ground. Dark logs come every third and tall ones every
            // second, so the pattern repeats after six.
            Piece(t, PrimitiveMesh.Cylinder, "Stake" + i, i % 3 == 0 ? LogDark : Log, new Vector3(x, h * 0.5f, z), new Vector3(step * 0.98f, h * 0.5f, step * 0.98f));
            // The cone is 0.4 tall and centred 0.2 above the log, which puts its base right on the
            // log's top.
            Piece(t, PrimitiveMesh.Cone, "StakeTip" + i, LogTip, new Vector3(x, h + 0.2f, z), new Vector3(step * 0.98f, 0.4f, step * 0.98f));
        }
        Piece(t, PrimitiveMesh.Cube, "Rail", LogDark, new Vector3((from + to) * 0.5f, height * 0.35f, z - 0.3f), new Vector3(to - from, 0.16f, 0.1f));
    }

    // A watchtower: four legs with a cross brace, a railed platform and a pointed roof.
    private static void Watchtower(Transform t, Vector3 at, float height)
    {
        var w = Node(t, "Watchtower", at);
        for (int i = 0; i < 4; i++)
        {
            // The index encodes the corner: odd legs go right, and the first two go to the front.
            // Leg 1 is front right and leg 2 is back left.
            float x = (i % 2 == 0 ? -0.6f : 0.6f);
            float z = (i < 2 ? -0.5f : 0.5f);
            Part(w, PrimitiveMesh.Cylinder, "Leg" + i, LogDark, new Vector3(x, height * 0.5f, z), new Vector3(0.16f, height * 0.5f, 0.16f));
        }
        // The brace keeps its length and angle whatever the tower's height, rising about 1.44;
        // just its centre moves with the height.
        Part(w, PrimitiveMesh.Cube, "Brace", Log, new Vector3(0f, height * 0.45f, -0.5f), new Vector3(1.7f, 0.1f, 0.08f), new Vector3(0f, 0f, 58f));
        Part(w, PrimitiveMesh.Cube, "Platform", LogTip, new Vector3(0f, height, 0f), new Vector3(1.7f, 0.14f, 1.5f));
        Part(w, PrimitiveMesh.Cube, "Railing", Log, new Vector3(0f, height + 0.4f, -0.72f), new Vector3(1.7f, 0.65f, 0.08f));
        // The roof posts run from the platform to 1.6 above it, and the roof cone starts at 1.55,
        // so they end just inside it. The tower's full height is therefore its height argument
        // plus 2.45.
        Part(w, PrimitiveMesh.Cylinder, "RoofPostL", LogDark, new Vector3(-0.75f, height + 0.8f, -0.62f), new Vector3(0.1f, 0.8f, 0.1f));
        Part(w, PrimitiveMesh.Cylinder, "RoofPostR", LogDark, new Vector3(0.75f, height + 0.8f, -0.62f), new Vector3(0.1f, 0.8f, 0.1f));
        Part(w, PrimitiveMesh.Cone, "Roof", Color.Hex("#A34F3C"), new Vector3(0f, height + 2f, 0f), new Vector3(2.4f, 0.9f, 2.2f));
    }

    // The fort's gate: two heavy doors, a lintel log and a walkway with a lookout on top.
    private static void Gate(Transform t)
    {
        var g = Node(t, "Gate", new Vector3(0f, 0f, 2.3f));
        Part(g, PrimitiveMesh.Cylinder, "PostLeft", LogDark, new Vector3(-1.5f, 2.3f, 0f), new Vector3(0.5f, 2.3f, 0.5f));
        Part(g, PrimitiveMesh.Cylinder, "PostRight", LogDark, new Vector3(1.5f, 2.3f, 0f), new Vector3(0.5f, 2.3f, 0.5f));
        // Each door is 1.22 wide and centred 0.63 out, which leaves a 0.04 seam in the middle and
        // brings the outer edge almost to the post.
        Part(g, PrimitiveMesh.Cube, "DoorLeft", Log, new Vector3(-0.63f, 1.5f, 0.05f), new Vector3(1.22f, 3f, 0.2f));
        Part(g, PrimitiveMesh.Cube, "DoorRight", Log, new Vector3(0.63f, 1.5f, 0.05f), new Vector3(1.22f, 3f, 0.2f));
        Part(g, PrimitiveMesh.Cube, "Strap", Iron, new Vector3(0f, 2.3f, -0.07f), new Vector3(2.5f, 0.14f, 0.03f));
        Part(g, PrimitiveMesh.Cube, "StrapLow", Iron, new Vector3(0f, 0.8f, -0.07f), new Vector3(2.5f, 0.14f, 0.03f));
        // Parts are layered toward the viewer: the door face is at -0.05, the straps reach -0.085
        // and this bar reaches -0.17, so none is buried.
        Part(g, PrimitiveMesh.Cube, "Bar", Wood, new Vector3(0f, 1.55f, -0.12f), new Vector3(2.2f, 0.22f, 0.1f));
        Part(g, PrimitiveMesh.Cylinder, "Lintel", LogDark, new Vector3(0f, 3.3f, 0f), new Vector3(0.35f, 1.9f, 0.35f), new Vector3(0f, 0f, 90f));
        Part(g, PrimitiveMesh.Cube, "Walkway", LogTip, new Vector3(0f, 4.2f, 0f), new Vector3(3.8f, 0.14f, 0.9f));
        Part(g, PrimitiveMesh.Cube, "Parapet", Log, new Vector3(0f, 4.6f, -0.4f), new Vector3(3.8f, 0.7f, 0.1f));
    }

    // A ridge tent: a cone of canvas with a coloured pennant.
    private static void Tent(Transform t, Vector3 at, float size, Color cloth, Color pennant)
    {
        var tent = Node(t, "Tent", at);
        Part(tent, PrimitiveMesh.Cone, "Canvas", cloth, new Vector3(0f, 0.9f * size, 0f), new Vector3(2f * size, 1.8f * size, 1.8f * size));
        // The dark cone is pushed forward until it breaks through the canvas. At its tip, 0.75 of
        // size up, the canvas is 0.525 deep while the tip stands at 0.62.
        Part(tent, PrimitiveMesh.Cone, "Flap", Color.Hex("#5A4636"), new Vector3(0f, 0.375f * size, -0.62f * size), new Vector3(0.6f * size, 0.75f * size, 0.6f * size));
        Part(tent, PrimitiveMesh.Cylinder, "Pole", LogDark, new Vector3(0f, 2f * size, 0f), new Vector3(0.05f, 0.3f * size, 0.05f));
        // Cloth size is fixed and just the height follows the tent's size. The near edge is at x
        // 0.01, so the pennant appears to hang from the pole.
        Part(tent, PrimitiveMesh.Cube, "Pennant", pennant, new Vector3(0.22f, 2.18f * size, 0f), new Vector3(0.42f, 0.2f, 0.03f));
    }

    private static void Campfire(Transform t, Vector3 at)
    {
        var c = Node(t, "Campfire", at);
        for (int i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees close the ring at radius 0.45. Stone 1, for instance, lands
            // at x 0.225 and z about 0.39.
            float a = i * MathF.PI / 3f;
            Part(c, PrimitiveMesh.Sphere, "Stone" + i, Color.Hex("#A3A7B0"), new Vector3(MathF.Cos(a) * 0.45f, 0.07f, MathF.Sin(a) * 0.45f), new Vector3(0.24f, 0.16f, 0.22f));
        }
        Part(c, PrimitiveMesh.Cylinder, "LogA", LogDark, new Vector3(0f, 0.12f, 0f), new Vector3(0.14f, 0.35f, 0.14f), new Vector3(0f, 35f, 90f));
        // The opposite yaw crosses this log over the first, and the extra 0.02 of height keeps
        // their surfaces from coinciding.
        Part(c, PrimitiveMesh.Cylinder, "LogB", Log, new Vector3(0f, 0.14f, 0f), new Vector3(0.14f, 0.35f, 0.14f), new Vector3(0f, -35f, 90f));
        Flame(c, new Vector3(0f, 0.4f, 0f), 0.3f, FlameCore, FlameGlow);
    }

    /// <summary>
    /// Builds a rack of three spears around its own node. The Colosseum's Arches layout calls it as
    /// well, so edits affect both stages.
    /// </summary>
    private static void WeaponRack(Transform t, Vector3 at)
    {
        var r = Node(t, "WeaponRack", at);
        Part(r, PrimitiveMesh.Cube, "Frame", LogDark, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 0.1f, 0.12f));
        Part(r, PrimitiveMesh.Cube, "Foot", LogDark, new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.1f, 0.4f));
        for (int i = 0; i < 3; i++)
        {
            float x = -0.3f + i * 0.3f;
            Part(r, PrimitiveMesh.Cylinder, "Spear" + i, Wood, new Vector3(x, 0.85f, 0.05f), new Vector3(0.05f, 0.8f, 0.05f), new Vector3(0f, 0f, (i - 1) * 4f));
            // The outer spears tilt 4 degrees toward the middle, which shifts their tops by about
            // 0.06. The head gets the same shift, so spear 2 has its shaft at x 0.3 and its head
            // at 0.24.
            Part(r, PrimitiveMesh.Cone, "SpearHead" + i, Color.Hex("#C8CCD6"), new Vector3(x - (i - 1) * 0.06f, 1.78f, 0.05f), new Vector3(0.1f, 0.24f, 0.05f));
        }
    }
}
