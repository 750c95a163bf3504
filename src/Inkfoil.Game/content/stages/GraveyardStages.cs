/*
 * Builds the graveyard stages from primitives under the given root. BuildGraveyard lays the turf
 * and path, adds a moon for one layout, switches to that layout's graves and buildings, and
 * finishes with mist over whichever was chosen. Larger structures get their own node, so their
 * parts use offsets from it and move as one. IronFence, Candle and Raven are small helpers called
 * from the layout cases.
 */
using static Inkfoil.Game.StageKit;
using static Inkfoil.Game.StageProps;

namespace Inkfoil.Game;

public static partial class StageTemplates
{
    /// <summary>
    /// Mausoleum is tested twice in BuildGraveyard, once for the moon and once for the tomb. A
    /// value without a case would get turf, path and mist alone.
    /// </summary>
    private enum GraveLayout { Field, Crypt, Chapel, Mausoleum }

    private static readonly Color GraveStone = Color.Hex("#A9AEC2");
    private static readonly Color GraveStoneDark = Color.Hex("#7F8499");
    private static readonly Color GraveMark = Color.Hex("#5E6378");
    private static readonly Color Bark = Color.Hex("#4A4152");
    private static readonly Color FogBlue = Color.Hex("#C9D8FF");
    /// <summary>
    /// Colours both the moon and its halo, the latter at 0.18 opacity, so the two stay matched.
    /// </summary>
    private static readonly Color Moon = Color.Hex("#F4F1DE");

    // ---- Graveyard: dark turf under moonlight, leaning headstones, dead trees, lanterns and low blue mist.
    private static void BuildGraveyard(GameObject root, StageType type, GraveLayout layout)
    {
        var t = root.transform;
        Base(root, type, FightWidth, Color.Hex("#7C8A78"), Color.Hex("#4F5162"), Bark);
        Piece(t, PrimitiveMesh.Cube, "Path", Color.Hex("#9A9486"), new Vector3(0f, 0.006f, FightLine), new Vector3(FightWidth, 0.012f, 1.2f));
        // Only the last tomb shows the moon: one moon per stage would repeat across a row of graveyards.
        if (layout == GraveLayout.Mausoleum)
        {
            // A z scale of 0.2 flattens the sphere into a disc, set far behind everything else in
            // the scene.
            Glow(t, PrimitiveMesh.Sphere, "Moon", Moon, new Vector3(0f, 8.6f, 24f), new Vector3(3.4f, 3.4f, 0.2f));
            // The halo starts where the moon's back ends, at z 24.1, so it shows as a ring around
            // the disc and does not veil it.
            Glow(t, PrimitiveMesh.Sphere, "MoonHalo", Moon.WithAlpha(0.18f), new Vector3(0f, 8.6f, 24.2f), new Vector3(6f, 6f, 0.2f));
        }

        switch (layout)
        {
            case GraveLayout.Field:
                // A low stone wall at the back, rows of graves and a crooked tree.
                Piece(t, PrimitiveMesh.Cube, "LowWall", GraveStoneDark, new Vector3(0f, 0.5f, 2.3f), new Vector3(FightWidth, 1f, 0.35f));
                // The cap is 0.1 deeper than the wall, which gives it a lip of 0.05 at front and
                // back.
                Piece(t, PrimitiveMesh.Cube, "WallCap", GraveStone, new Vector3(0f, 1.03f, 2.3f), new Vector3(FightWidth, 0.08f, 0.45f));
                Headstone(t, new Vector3(-3.2f, 0f, 1.2f), 1f, GraveStone, GraveMark, 6f);
                Headstone(t, new Vector3(-1.1f, 0f, 1.5f), 0.85f, GraveStoneDark, GraveMark, -4f);
                Headstone(t, new Vector3(1.4f, 0f, 1.1f), 1.1f, GraveStone, GraveMark, -8f);
                GraveCross(t, new Vector3(0.2f, 0f, 1.8f), 1f, GraveStone, 5f);
                GraveCross(t, new Vector3(3.4f, 0f, 1.6f), 0.9f, GraveStoneDark, -7f);
                // Both trees stand behind the low wall, and the right one is mirrored so that the
                // pair does not look like two copies.
                DeadTree(t, new Vector3(-3.6f, 0f, 3.4f), 1.5f, Bark);
                DeadTree(t, new Vector3(3.2f, 0f, 4.5f), 1.6f, Bark, mirror: true);
                Lantern(t, new Vector3(-2.2f, 0f, 1.9f), 1.9f, Bark);
                Lantern(t, new Vector3(2.5f, 0f, 2f), 1.9f, Bark);
                break;

            case GraveLayout.Crypt:
                // An iron fence with a gate, a crypt behind it and crosses among the grass.
                IronFence(t, 2.1f);
                // The crypt's front is at z 2.6, half a unit behind the fence at 2.1. Moving it
                // forward or making it deeper would push it through the bars.
                var crypt = Node(t, "Crypt", new Vector3(-1.4f, 0f, 3.6f));
                Part(crypt, PrimitiveMesh.Cube, "Body", GraveStoneDark, new Vector3(0f, 1.2f, 0f), new Vector3(2.6f, 2.4f, 2f));
                // Tilted 28 degrees, the slab rises toward the middle and ends just past the
                // centre line, where the other slab with the opposite tilt meets it. The lower
                // edge overhangs the body by about 0.06.
                Part(crypt, PrimitiveMesh.Cube, "RoofLeft", GraveMark, new Vector3(-0.65f, 2.75f, 0f), new Vector3(1.6f, 0.2f, 2.2f), new Vector3(0f, 0f, 28f));
                Part(crypt, PrimitiveMesh.Cube, "RoofRight", GraveMark, new Vector3(0.65f, 2.75f, 0f), new Vector3(1.6f, 0.2f, 2.2f), new Vector3(0f, 0f, -28f));
                Part(crypt, PrimitiveMesh.Cube, "Door", Color.Hex("#2F3142"), new Vector3(0f, 0.8f, -1.01f), new Vector3(0.9f, 1.6f, 0.04f));
                Part(crypt, PrimitiveMesh.Cube, "Lintel", GraveStone, new Vector3(0f, 1.7f, -1.05f), new Vector3(1.3f, 0.2f, 0.1f));
                GraveCross(t, new Vector3(1.9f, 0f, 1.3f), 1.1f, GraveStone, -6f);
                GraveCross(t, new Vector3(3.7f, 0f, 1.4f), 0.9f, GraveStoneDark, 8f);
                Headstone(t, new Vector3(-3.9f, 0f, 1.2f), 0.9f, GraveStone, GraveMark, -5f);
                DeadTree(t, new Vector3(3f, 0f, 4.2f), 1.7f, Bark, mirror: true);
                Lantern(t, new Vector3(0.6f, 0f, 1.8f), 2f, Bark);
                break;

            case GraveLayout.Chapel:
                // The broken wall of an old chapel with a pointed window and a bell gable; candles on the graves.
                var wall = Node(t, "ChapelWall", new Vector3(0f, 0f, 2.4f));
                Part(wall, PrimitiveMesh.Cube, "WallLeft", GraveStoneDark, new Vector3(-2.6f, 1.9f, 0f), new Vector3(4.8f, 3.8f, 0.35f));
                // The left wall ends at x -0.2 and this one starts near 1.6, which leaves the
                // breach where the rubble lies. The 3 degree tilt makes it look as if it is giving
                // way.
                Part(wall, PrimitiveMesh.Cube, "WallRight", GraveStoneDark, new Vector3(3.3f, 1.1f, 0f), new Vector3(3.4f, 2.2f, 0.35f), new Vector3(0f, 0f, 3f));
                // A square turned 45 degrees makes the gable. Its lower corner disappears into the
                // wall, and the part above y 3.8 forms the peak around the bell.
                Part(wall, PrimitiveMesh.Cube, "Gable", GraveStoneDark, new Vector3(-2.6f, 4.3f, 0f), new Vector3(1.6f, 1.6f, 0.35f), new Vector3(0f, 0f, 45f));
                Part(wall, PrimitiveMesh.Cube, "BellHole", Color.Hex("#2F3142"), new Vector3(-2.6f, 4.3f, -0.19f), new Vector3(0.5f, 0.6f, 0.02f));
                Part(wall, PrimitiveMesh.Cone, "Bell", Color.Hex("#9C8A5A"), new Vector3(-2.6f, 4.25f, -0.2f), new Vector3(0.36f, 0.4f, 0.1f));
                var window = Part(wall, PrimitiveMesh.Cube, "Window", Color.Hex("#A9C4FF"), new Vector3(-2.1f, 2f, -0.19f), new Vector3(0.9f, 1.6f, 0.02f));
                // Unlit keeps the pane at full colour in the dark scene. The flag goes on the
                // shared material, so anything else using that same material would change with it,
                // and Part must have assigned one already.
                window.sharedMaterial!.unlit = true;
                // The square is centred on the window's top edge at y 2.8. Turned 45 degrees its
                // diagonal is about 0.905, close to the window's width of 0.9, so its upper half
                // becomes the pointed arch.
                var point = Part(wall, PrimitiveMesh.Cube, "WindowPoint", Color.Hex("#A9C4FF"), new Vector3(-2.1f, 2.8f, -0.19f), new Vector3(0.64f, 0.64f, 0.02f), new Vector3(0f, 0f, 45f));
                point.sharedMaterial!.unlit = true;
                Part(wall, PrimitiveMesh.Cube, "Mullion", GraveMark, new Vector3(-2.1f, 2.1f, -0.21f), new Vector3(0.06f, 1.8f, 0.02f));
                Part(wall, PrimitiveMesh.Cube, "Rubble", GraveStone, new Vector3(1.6f, 0.2f, -0.5f), new Vector3(0.7f, 0.4f, 0.5f), new Vector3(0f, 20f, 8f));
                Headstone(t, new Vector3(-0.4f, 0f, 1.3f), 1f, GraveStone, GraveMark, -6f);
                Headstone(t, new Vector3(2.5f, 0f, 1.2f), 0.9f, GraveStone, GraveMark, 7f);
                // Each candle stands 0.35 to the right and 0.25 in front of its headstone, so move
                // the two together.
                Candle(t, new Vector3(-0.05f, 0f, 1.05f));
                Candle(t, new Vector3(2.85f, 0f, 0.95f));
                DeadTree(t, new Vector3(3.5f, 0f, 3.6f), 1.4f, Bark, mirror: true);
                Lantern(t, new Vector3(-4.3f, 0f, 1.6f), 1.9f, Bark);
                break;

            case GraveLayout.Mausoleum:
                // The great tomb under the full moon: columns, a pediment, an open coffin and ravens on a dead tree.
                var tomb = Node(t, "Mausoleum", new Vector3(0f, 0f, 2.8f));
                Part(tomb, PrimitiveMesh.Cube, "Steps", GraveStone, new Vector3(0f, 0.15f, -0.2f), new Vector3(4.6f, 0.3f, 1.8f));
                // The body rests on the steps at y 0.3 and ends at 3.5, the same range as the
                // columns, and the entablature begins there.
                Part(tomb, PrimitiveMesh.Cube, "Cella", GraveStoneDark, new Vector3(0f, 1.9f, 0.4f), new Vector3(3.6f, 3.2f, 1.2f));
                Part(tomb, PrimitiveMesh.Cube, "Doorway", Color.Hex("#24263A"), new Vector3(0f, 1.5f, -0.22f), new Vector3(1.2f, 2.4f, 0.04f));
                // The quarter turn stands the flat ring upright to face the lane, just in front of
                // the doorway.
                var seal = Part(tomb, PrimitiveMesh.Torus, "Seal", GhostGlow, new Vector3(0f, 1.8f, -0.26f), new Vector3(0.6f, 0.6f, 0.6f), new Vector3(90f, 0f, 0f));
                seal.sharedMaterial!.unlit = true;
                // Columns stand at -1.8, -0.6, 0.6 and 1.8, so the inner pair lines up with the
                // doorway's edges and leaves the seal in view.
                for (int i = 0; i < 4; i++)
                    Part(tomb, PrimitiveMesh.Cylinder, "Column" + i, GraveStone, new Vector3(-1.8f + i * 1.2f, 1.9f, -0.55f), new Vector3(0.36f, 1.6f, 0.36f));
                Part(tomb, PrimitiveMesh.Cube, "Entablature", GraveStone, new Vector3(0f, 3.65f, -0.1f), new Vector3(4.4f, 0.3f, 1.8f));
                // This slab and its mirror image tilt 20 degrees in opposite directions and meet
                // at the centre, about 0.43 above their midpoints.
                Part(tomb, PrimitiveMesh.Cube, "PedimentLeft", GraveMark, new Vector3(-1.1f, 4.2f, -0.1f), new Vector3(2.5f, 0.24f, 1.8f), new Vector3(0f, 0f, 20f));
                Part(tomb, PrimitiveMesh.Cube, "PedimentRight", GraveMark, new Vector3(1.1f, 4.2f, -0.1f), new Vector3(2.5f, 0.24f, 1.8f), new Vector3(0f, 0f, -20f));
                // The yaw is set on the node, so the box and its lid turn together.
                var coffin = Node(t, "Coffin", new Vector3(-3.2f, 0f, 1.3f), new Vector3(0f, 20f, 0f));
                Part(coffin, PrimitiveMesh.Cube, "Box", Color.Hex("#5A4636"), new Vector3(0f, 0.22f, 0f), new Vector3(0.7f, 0.44f, 1.7f));
                Part(coffin, PrimitiveMesh.Cube, "Lid", Color.Hex("#6E5742"), new Vector3(0.45f, 0.3f, 0.1f), new Vector3(0.7f, 0.08f, 1.7f), new Vector3(0f, 10f, -70f));
                DeadTree(t, new Vector3(3.4f, 0f, 2.6f), 1.6f, Bark, mirror: true);
                // Both ravens share the dead tree's z of 2.6, and their heights are set by hand to
                // suit it. Moving or rescaling the tree means placing them again.
                Raven(t, new Vector3(2.6f, 3.95f, 2.6f));
                Raven(t, new Vector3(3.55f, 4.55f, 2.6f));
                Lantern(t, new Vector3(-2f, 0f, 1.7f), 1.8f, Bark);
                Lantern(t, new Vector3(2.2f, 0f, 1.7f), 1.8f, Bark);
                break;
        }
        // Comes after the switch so that each layout gets the same mist.
        Mist(t, 0.6f, FightWidth, FogBlue);
    }

    // A wrought-iron fence: thin bars with spear tips between stone posts, open in the middle for a gate.
    private static void IronFence(Transform t, float z)
    {
        var iron = Color.Hex("#3A3B4C");
        for (int i = 0; i < 14; i++)
        {
            float x = -4.55f + i * 0.7f;
            // Leaves out the two middle bars, at -0.35 and 0.35, to open the gateway. The other
            // twelve start at 1.05 from the centre, outside the gate posts.
            if (MathF.Abs(x) < 0.6f) continue;
            Piece(t, PrimitiveMesh.Cylinder, "FenceBar" + i, iron, new Vector3(x, 0.8f, z), new Vector3(0.06f, 0.8f, 0.06f));
            // The tip starts at 1.59, just inside the bar's top at 1.6, so no gap shows between
            // them.
            Piece(t, PrimitiveMesh.Cone, "FenceTip" + i, iron, new Vector3(x, 1.68f, z), new Vector3(0.14f, 0.18f, 0.14f));
        }
        Piece(t, PrimitiveMesh.Cube, "FenceRail", iron, new Vector3(0f, 1.35f, z), new Vector3(FightWidth, 0.06f, 0.05f));
        Piece(t, PrimitiveMesh.Cube, "FenceRailLow", iron, new Vector3(0f, 0.35f, z), new Vector3(FightWidth, 0.06f, 0.05f));
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            Piece(t, PrimitiveMesh.Cube, "GatePost", GraveStoneDark, new Vector3(x, 1f, z), new Vector3(0.36f, 2f, 0.36f));
            Piece(t, PrimitiveMesh.Sphere, "GateBall", GraveStone, new Vector3(x, 2.15f, z), new Vector3(0.36f, 0.36f, 0.36f));
        }
        // The torus lies flat until it is turned, so its z scale of 1.2 becomes the arch's height.
        // The width of 1.6 equals the distance between the post centres.
        Piece(t, PrimitiveMesh.Torus, "GateArch", iron, new Vector3(0f, 2f, z), new Vector3(1.6f, 1f, 1.2f), new Vector3(90f, 0f, 0f));
    }

    /// <summary>
    /// Stands a short wax stick on the given point with a small flame above its top at 0.24, in the
    /// same flame colours as the fort's campfire.
    /// </summary>
    private static void Candle(Transform t, Vector3 at)
    {
        var c = Node(t, "Candle", at);
        Part(c, PrimitiveMesh.Cylinder, "Wax", Color.Hex("#EFE7D2"), new Vector3(0f, 0.12f, 0f), new Vector3(0.1f, 0.12f, 0.1f));
        Flame(c, new Vector3(0f, 0.3f, 0f), 0.07f, FlameCore, FlameGlow);
    }

    // A raven perched on a branch: body, head and beak in near-black.
    private static void Raven(Transform t, Vector3 at)
    {
        var r = Node(t, "Raven", at);
        var black = Color.Hex("#23212B");
        // The given point is where the bird perches, with the body centred 0.12 above it. The
        // raven faces right, and no argument turns it.
        Part(r, PrimitiveMesh.Capsule, "Body", black, new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.14f, 0.2f), new Vector3(0f, 0f, 60f));
        Part(r, PrimitiveMesh.Sphere, "Head", black, new Vector3(0.16f, 0.27f, 0f), new Vector3(0.16f, 0.16f, 0.16f));
        // A cone points up by default, so the -90 degree turn aims the beak along positive x, away
        // from the head.
        Part(r, PrimitiveMesh.Cone, "Beak", Color.Hex("#E2B34A"), new Vector3(0.27f, 0.26f, 0f), new Vector3(0.06f, 0.12f, 0.06f), new Vector3(0f, 0f, -90f));
    }
}
