/*
 * Builds the Colosseum stage from coloured primitives under the root object it is given.
 * BuildColosseum lays the sand, wall, stands and crowd that the layouts share, then switches on
 * the layout to add its props. The wall height chosen early on feeds the cornice, stands, crowd,
 * awnings and balcony, so it has to be settled before them. Arch and Crowd hang their pieces
 * straight under the same root. Larger z lies farther back.
 */
using static Inkfoil.Game.StageKit;
using static Inkfoil.Game.StageProps;

namespace Inkfoil.Game;

public static partial class StageTemplates
{
    /// <summary>
    /// A value added here without a matching case still gets the shared scene with the 3.4 wall and
    /// a full crowd, but no props, because the switch has no default.
    /// </summary>
    private enum ColosseumLayout { Arches, Ruins, Box }

    private static readonly Color ColStone = Color.Hex("#E9D6B0");
    private static readonly Color ColStoneDark = Color.Hex("#CDB48A");
    private static readonly Color ColShade = Color.Hex("#8E6F52");
    /// <summary>
    /// Crowd steps through this list three at a time, modulo its length. With five entries
    /// neighbours in a row differ; with three, a whole row would come out in one colour.
    /// </summary>
    private static readonly Color[] CrowdColors =
    {
        Color.Hex("#B0726A"), Color.Hex("#7E9A78"), Color.Hex("#6F89AE"), Color.Hex("#C4906A"), Color.Hex("#9A84A3"),
    };

    // ---- Colosseum: raked sand, an arcade wall with a silhouetted crowd above; columns in ruins, or the emperor's box.
    private static void BuildColosseum(GameObject root, StageType type, ColosseumLayout layout)
    {
        var t = root.transform;
        Base(root, type, FightWidth, Color.Hex("#DDB579"), Color.Hex("#B98A4E"), ColShade);
        // Rake lines in the sand.
        for (int i = 0; i < 3; i++)
            Piece(t, PrimitiveMesh.Cube, "Rake" + i, Color.Hex("#CFA468"), new Vector3(0f, 0.004f, -0.9f + i * 0.8f), new Vector3(FightWidth, 0.01f, 0.07f));

        // The lower wall suits only Ruins: the arches used by the other two layouts are 2.3 high
        // and would rise above a 2.2 wall.
        float wallH = layout == ColosseumLayout.Ruins ? 2.2f : 3.4f;
        // The arena wall: a solid plinth, an arcade of dark arches, a cornice; the stands rise behind it.
        Piece(t, PrimitiveMesh.Cube, "ArenaWall", ColStone, new Vector3(0f, wallH * 0.5f, 2.35f), new Vector3(FightWidth, wallH, 0.3f));
        // The wall's front face is at z 2.2, so this 0.2-deep strip, centred there, juts 0.1 out
        // of it.
        Piece(t, PrimitiveMesh.Cube, "Cornice", ColStoneDark, new Vector3(0f, wallH, 2.2f), new Vector3(FightWidth, 0.18f, 0.2f));
        // Two tiers of stands, each with its row of spectators.
        Piece(t, PrimitiveMesh.Cube, "StandsLow", Color.Hex("#C9A27A"), new Vector3(0f, wallH * 0.5f + 0.25f, 3.1f), new Vector3(FightWidth, wallH + 0.5f, 1.2f));
        // Both tiers are solid blocks from the ground up, with tops 0.5 and about 1.25 above the
        // wall. Crowd places its rows at those same two heights, so the numbers must change
        // together.
        Piece(t, PrimitiveMesh.Cube, "StandsHigh", Color.Hex("#B88F68"), new Vector3(0f, wallH * 0.5f + 0.62f, 4.3f), new Vector3(FightWidth, wallH + 1.25f, 1.2f));
        Piece(t, PrimitiveMesh.Cube, "StandsBack", ColShade, new Vector3(0f, wallH + 1.6f, 5f), new Vector3(FightWidth, 3.2f, 0.3f));
        // The 1.7 gap keeps spectators out of the emperor's box, whose canopy reaches 1.6 to each
        // side. A gap of 0 removes nobody, since an absolute value is never below zero.
        Crowd(t, wallH, layout == ColosseumLayout.Box ? 1.7f : 0f);

        switch (layout)
        {
            case ColosseumLayout.Arches:
                // Centres fall at -3.75, -1.25, 1.25 and 3.75. An arch with its pilasters is 1.82
                // wide, which leaves 0.68 of bare wall between neighbours.
                for (int i = 0; i < 4; i++)
                    Arch(t, new Vector3(-3.75f + i * 2.5f, 0f, 2.19f), 1.3f, 2.3f);
                Flag(t, new Vector3(-4.4f, 0f, 1.8f), 4.4f, WoodDark, CastleRed, 1f);
                Flag(t, new Vector3(4.4f, 0f, 1.8f), 4.4f, WoodDark, CastleBlue, -1f);
                // A weapon rack and a discarded shield on the sand.
                WeaponRack(t, new Vector3(2.5f, 0f, 1.5f));
                Piece(t, PrimitiveMesh.Cylinder, "Shield", CastleRed, new Vector3(-1.9f, 0.05f, 1.1f), new Vector3(0.8f, 0.04f, 0.8f));
                Piece(t, PrimitiveMesh.Sphere, "Boss", Gold, new Vector3(-1.9f, 0.1f, 1.1f), new Vector3(0.22f, 0.12f, 0.22f));
                break;

            case ColosseumLayout.Ruins:
                // A gateway of two whole columns, broken ones at the sides and a fallen drum on the sand.
                Column(t, new Vector3(-3.8f, 0f, 1.6f), 4.6f, 0.62f, ColStone, ColStoneDark, broken: true);
                Column(t, new Vector3(-1.3f, 0f, 1.7f), 4.6f, 0.62f, ColStone, ColStoneDark);
                Column(t, new Vector3(1.3f, 0f, 1.7f), 4.6f, 0.62f, ColStone, ColStoneDark);
                Column(t, new Vector3(3.8f, 0f, 1.6f), 4.6f, 0.62f, ColStone, ColStoneDark, broken: true);
                // The underside is at about 4.6, the height passed for the two whole columns. That
                // height is a separate literal, so raising the columns means raising this too.
                Piece(t, PrimitiveMesh.Cube, "Architrave", ColStoneDark, new Vector3(0f, 4.77f, 1.7f), new Vector3(3.5f, 0.35f, 0.7f));
                Piece(t, PrimitiveMesh.Cylinder, "Drum", ColStone, new Vector3(-3f, 0.3f, 0.7f), new Vector3(0.6f, 0.42f, 0.6f), new Vector3(0f, 30f, 90f));
                // A statue framed by the gateway.
                var statue = Node(t, "Statue", new Vector3(0f, 0f, 2f));
                Part(statue, PrimitiveMesh.Cube, "Pedestal", ColStoneDark, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f));
                Part(statue, PrimitiveMesh.Capsule, "Figure", Color.Hex("#F2E6CC"), new Vector3(0f, 1.65f, 0f), new Vector3(0.5f, 0.6f, 0.4f));
                Part(statue, PrimitiveMesh.Sphere, "Head", Color.Hex("#F2E6CC"), new Vector3(0f, 2.5f, 0f), new Vector3(0.36f, 0.38f, 0.36f));
                Part(statue, PrimitiveMesh.Cylinder, "Spear", Color.Hex("#F2E6CC"), new Vector3(0.32f, 2f, 0f), new Vector3(0.06f, 1.1f, 0.06f));
                // Striped awnings shade the stands.
                for (int i = 0; i < 4; i++)
                    Piece(t, PrimitiveMesh.Cube, "Awning" + i, i % 2 == 0 ? CastleRed : Color.Hex("#F4ECDD"), new Vector3(-3.75f + i * 2.5f, wallH + 3.3f, 3.7f), new Vector3(2.5f, 0.06f, 2.4f), new Vector3(-12f, 0f, 0f));
                break;

            case ColosseumLayout.Box:
                // Just the outer arches appear here, because a pair at -1.25 and 1.25 would cut
                // into the two-unit-wide gate.
                Arch(t, new Vector3(-3.6f, 0f, 2.19f), 1.3f, 2.3f);
                Arch(t, new Vector3(3.6f, 0f, 2.19f), 1.3f, 2.3f);
                // The emperor's box: a balcony with a purple canopy over the central gate.
                var box = Node(t, "EmperorBox", new Vector3(0f, wallH, 2.2f));
                Part(box, PrimitiveMesh.Cube, "Balcony", ColStoneDark, new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 0.7f));
                // Hangs from the balcony's underside to 0.7 below the wall top, which is y 2.7 and
                // so clear of the gate's top at 2.4.
                Part(box, PrimitiveMesh.Cube, "Drape", Color.Hex("#6A3F8C"), new Vector3(0f, -0.35f, -0.3f), new Vector3(2.6f, 0.7f, 0.04f));
                Part(box, PrimitiveMesh.Cube, "DrapeTrim", Gold, new Vector3(0f, -0.7f, -0.32f), new Vector3(2.6f, 0.1f, 0.03f));
                Part(box, PrimitiveMesh.Cylinder, "PoleLeft", Gold, new Vector3(-1.35f, 1.5f, 0.1f), new Vector3(0.1f, 0.75f, 0.1f));
                Part(box, PrimitiveMesh.Cylinder, "PoleRight", Gold, new Vector3(1.35f, 1.5f, 0.1f), new Vector3(0.1f, 0.75f, 0.1f));
                Part(box, PrimitiveMesh.Cube, "Canopy", Color.Hex("#6A3F8C"), new Vector3(0f, 2.3f, 0.2f), new Vector3(3.2f, 0.14f, 1.2f), new Vector3(-10f, 0f, 0f));
                Part(box, PrimitiveMesh.Capsule, "Emperor", Color.Hex("#F4ECDD"), new Vector3(0f, 1.2f, 0.2f), new Vector3(0.6f, 0.36f, 0.45f));
                Part(box, PrimitiveMesh.Sphere, "EmperorHead", Color.Hex("#F3D2B3"), new Vector3(0f, 1.75f, 0.2f), new Vector3(0.4f, 0.4f, 0.4f));
                // An unrotated torus lies flat, so it circles the head, and at 0.45 across it is a
                // little wider than the 0.4 head.
                Part(box, PrimitiveMesh.Torus, "Laurel", Color.Hex("#7FB069"), new Vector3(0f, 1.88f, 0.2f), new Vector3(0.45f, 0.5f, 0.45f));
                // The gate below: a portcullis in the arena wall.
                Piece(t, PrimitiveMesh.Cube, "GateDark", Color.Hex("#3A2E28"), new Vector3(0f, 1.2f, 2.19f), new Vector3(2f, 2.4f, 0.04f));
                for (int i = 0; i < 5; i++)
                    Piece(t, PrimitiveMesh.Cylinder, "GateBar" + i, Iron, new Vector3(-0.8f + i * 0.4f, 1.2f, 2.13f), new Vector3(0.07f, 1.2f, 0.07f));
                Brazier(t, new Vector3(-1.4f, 0f, 1.6f), ColShade, 0.9f);
                Brazier(t, new Vector3(1.4f, 0f, 1.6f), ColShade, 0.9f);
                break;
        }
    }

    // A dark arched opening in the arena wall, framed by pilasters.
    private static void Arch(Transform t, Vector3 foot, float width, float height)
    {
        var dark = Color.Hex("#6E5440");
        Piece(t, PrimitiveMesh.Cube, "ArchHole", dark, foot + new Vector3(0f, (height - width * 0.5f) * 0.5f, 0f), new Vector3(width, height - width * 0.5f, 0.04f));
        // Turned to face the lane, the disc rounds off the rectangle below it. For width 1.3 and
        // height 2.3 the rectangle ends at 1.65 and the disc of radius 0.65 peaks at 2.3. Its
        // lower half vanishes into the same dark colour, which holds as long as height is at least
        // width.
        Piece(t, PrimitiveMesh.Cylinder, "ArchTop", dark, foot + new Vector3(0f, height - width * 0.5f, 0f), new Vector3(width, 0.02f, width), new Vector3(90f, 0f, 0f));
        Piece(t, PrimitiveMesh.Cube, "Pilaster", ColStoneDark, foot + new Vector3(-width * 0.5f - 0.14f, height * 0.5f, -0.05f), new Vector3(0.24f, height, 0.1f));
        Piece(t, PrimitiveMesh.Cube, "Pilaster", ColStoneDark, foot + new Vector3(width * 0.5f + 0.14f, height * 0.5f, -0.05f), new Vector3(0.24f, height, 0.1f));
    }

    // Two rows of spectators in muted colours so they read as a crowd, not as fighters. A gap can be left in the middle.
    private static void Crowd(Transform t, float wallTop, float gap)
    {
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < 8; i++)
            {
                float x = -4.4f + i * 1.25f + row * 0.6f;
                // The right-hand limit drops one figure: the last of the shifted back row, at x
                // 4.95. That leaves 15 spectators with no gap, and 10 with a gap of 1.7.
                if (x > 4.7f || MathF.Abs(x) < gap) continue;
                var body = CrowdColors[(i * 3 + row * 2) % CrowdColors.Length];
                // The 0.5 and 0.75 steps put the rows on the tops of the two stand blocks, and z
                // 3.2 and 4.3 fall within their depths.
                var at = new Vector3(x, wallTop + 0.5f + row * 0.75f, 3.2f + row * 1.1f);
                Spectator(t, at, body, Color.Hex("#D8B79A"), 0.9f);
            }
        }
    }
}
