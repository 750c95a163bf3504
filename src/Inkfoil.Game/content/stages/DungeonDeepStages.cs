using static Inkfoil.Game.StageKit;
using static Inkfoil.Game.StageProps;

namespace Inkfoil.Game;

public static partial class StageTemplates
{
    private static readonly Color DungeonStone = Color.Hex("#7E8199");
    private static readonly Color DungeonStoneLight = Color.Hex("#9497AE");
    private static readonly Color DungeonStoneDark = Color.Hex("#4E5068");

    // Back wall with stone courses, shared by the deeper dungeon rooms.
    private static void DungeonWall(Transform t, float height, Color face)
    {
        Piece(t, PrimitiveMesh.Cube, "BackWall", face, new Vector3(0f, height * 0.5f, 2.35f), new Vector3(FightWidth, height, 0.3f));
        for (int row = 0; row < 3; row++)
            Piece(t, PrimitiveMesh.Cube, "Course" + row, row % 2 == 0 ? DungeonStoneLight : DungeonStoneDark, new Vector3(0f, 1.1f + row * 1.5f, 2.18f), new Vector3(FightWidth, 0.12f, 0.06f));
    }

    // ---- Dungeon pit: a round pit with a grate behind the lane, a hanging cage, bones and green slime light.
    private static void BuildDungeonPit(GameObject root)
    {
        var t = root.transform;
        var moss = Color.Hex("#5F7A66");
        Base(root, StageType.Dungeon_Pit, FightWidth, Color.Hex("#8E90A3"), DungeonStoneDark, Iron);
        DungeonWall(t, 5.6f, Color.Hex("#747790"));
        // Moss creeps along the bottom of the wall.
        Piece(t, PrimitiveMesh.Cube, "Moss", moss, new Vector3(0f, 0.18f, 2.18f), new Vector3(FightWidth, 0.36f, 0.06f));

        // The pit: a dark hole ringed with stones, a grate across it and a sickly glow from below.
        var pit = Node(t, "Pit", new Vector3(0.4f, 0f, 0.75f));
        Part(pit, PrimitiveMesh.Cylinder, "Rim", DungeonStoneLight, new Vector3(0f, 0.06f, 0f), new Vector3(3.4f, 0.06f, 1.8f));
        Part(pit, PrimitiveMesh.Cylinder, "Hole", Color.Hex("#1E1D2A"), new Vector3(0f, 0.075f, 0f), new Vector3(2.8f, 0.06f, 1.35f));
        var glow = Part(pit, PrimitiveMesh.Cylinder, "Glow", Color.Hex("#9CE37D").WithAlpha(0.35f), new Vector3(0f, 0.14f, 0f), new Vector3(2.2f, 0.01f, 1f));
        glow.sharedMaterial!.unlit = true;
        for (int i = 0; i < 5; i++)
            Part(pit, PrimitiveMesh.Cube, "GrateBar" + i, Iron, new Vector3(-1.1f + i * 0.55f, 0.14f, 0f), new Vector3(0.07f, 0.05f, 1.5f));
        Part(pit, PrimitiveMesh.Cube, "GrateRail", Iron, new Vector3(0f, 0.16f, 0f), new Vector3(2.7f, 0.05f, 0.08f));

        // A cage hangs from a chain over the pit's edge.
        Chain(t, new Vector3(-2.6f, 5.4f, 1.5f), 6, Iron);
        var cage = Node(t, "Cage", new Vector3(-2.6f, 2.75f, 1.5f));
        Part(cage, PrimitiveMesh.Cylinder, "Top", Iron, new Vector3(0f, 0.85f, 0f), new Vector3(0.9f, 0.05f, 0.9f));
        Part(cage, PrimitiveMesh.Cylinder, "Floor", Iron, new Vector3(0f, -0.4f, 0f), new Vector3(0.9f, 0.05f, 0.9f));
        for (int i = 0; i < 4; i++)
            Part(cage, PrimitiveMesh.Cylinder, "CageBar" + i, Color.Hex("#5A5A6E"), new Vector3(-0.33f + i * 0.22f, 0.22f, -0.38f), new Vector3(0.05f, 0.62f, 0.05f));
        Part(cage, PrimitiveMesh.Sphere, "Skull", Color.Hex("#E9E4D4"), new Vector3(0.1f, -0.22f, 0f), new Vector3(0.28f, 0.26f, 0.28f));

        // Bones by the pit and a broken stair to nowhere on the right.
        Piece(t, PrimitiveMesh.Capsule, "Bone", Color.Hex("#E9E4D4"), new Vector3(2.7f, 0.05f, 0.3f), new Vector3(0.08f, 0.2f, 0.08f), new Vector3(90f, 30f, 0f));
        Piece(t, PrimitiveMesh.Sphere, "SkullFloor", Color.Hex("#E9E4D4"), new Vector3(-1.6f, 0.12f, 1.25f), new Vector3(0.26f, 0.24f, 0.26f));
        for (int i = 0; i < 3; i++)
            Piece(t, PrimitiveMesh.Cube, "Step" + i, DungeonStone, new Vector3(3.9f - i * 0.45f, 0.3f + i * 0.6f, 1.85f), new Vector3(1.4f - i * 0.3f, 0.6f, 0.7f));

        WallTorch(t, new Vector3(-0.9f, 2.3f, 2.1f), WoodDark);
        WallTorch(t, new Vector3(2.4f, 2.3f, 2.1f), WoodDark);
        StageProps.Barrel(t, new Vector3(-4.1f, 0f, 1.5f), Wood);
    }

    // ---- Dungeon end: the keeper's gate with a portcullis, braziers on each side, skull banners and stairs up.
    private static void BuildDungeonEnd(GameObject root)
    {
        var t = root.transform;
        var purple = Color.Hex("#5B3F7A");
        Base(root, StageType.Dungeon_End, FightWidth, Color.Hex("#8A8CA4"), DungeonStoneDark, purple);
        DungeonWall(t, 6.2f, DungeonStone);

        // Stairs up to the gate, then the gate's arch and its portcullis.
        for (int i = 0; i < 3; i++)
            Piece(t, PrimitiveMesh.Cube, "Stair" + i, i % 2 == 0 ? DungeonStoneLight : DungeonStone, new Vector3(0f, 0.1f + i * 0.2f, 1.35f + i * 0.3f), new Vector3(3.6f - i * 0.4f, 0.2f, 0.3f));
        Piece(t, PrimitiveMesh.Cube, "GateDark", Color.Hex("#1E1D2A"), new Vector3(0f, 2.1f, 2.19f), new Vector3(2.4f, 3f, 0.04f));
        Piece(t, PrimitiveMesh.Cylinder, "GateArch", Color.Hex("#1E1D2A"), new Vector3(0f, 3.6f, 2.19f), new Vector3(2.4f, 0.02f, 1.4f), new Vector3(90f, 0f, 0f));
        for (int i = 0; i < 5; i++)
            Piece(t, PrimitiveMesh.Cylinder, "Portcullis" + i, Color.Hex("#5A5A6E"), new Vector3(-0.9f + i * 0.45f, 2.4f, 2.1f), new Vector3(0.08f, 1.6f, 0.08f));
        for (int i = 0; i < 3; i++)
            Piece(t, PrimitiveMesh.Cube, "PortcullisBar" + i, Color.Hex("#5A5A6E"), new Vector3(0f, 1.3f + i * 1f, 2.08f), new Vector3(2.1f, 0.08f, 0.06f));
        Piece(t, PrimitiveMesh.Cube, "Keystone", DungeonStoneLight, new Vector3(0f, 4.35f, 2.12f), new Vector3(0.55f, 0.6f, 0.16f));
        Piece(t, PrimitiveMesh.Sphere, "KeeperSkull", Color.Hex("#E9E4D4"), new Vector3(0f, 4.4f, 2.02f), new Vector3(0.4f, 0.36f, 0.16f));

        // Skull banners frame the gate.
        foreach (float x in new[] { -2.3f, 2.3f })
        {
            Banner(t, new Vector3(x, 4.9f, 2.15f), 2.6f, purple, Gold, WoodDark);
            Piece(t, PrimitiveMesh.Sphere, "BannerSkull", Color.Hex("#E9E4D4"), new Vector3(x, 3.2f, 2.1f), new Vector3(0.34f, 0.3f, 0.04f));
        }
        Brazier(t, new Vector3(-3.4f, 0f, 1.5f), Iron);
        Brazier(t, new Vector3(3.4f, 0f, 1.5f), Iron);
        Chain(t, new Vector3(-4.4f, 5.6f, 2.05f), 5, Iron);
        Chain(t, new Vector3(4.4f, 5.6f, 2.05f), 4, Iron);
    }
}
