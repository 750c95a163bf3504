using static Inkfoil.Game.StageKit;

namespace Inkfoil.Game;

/// <summary>
/// Props the themed stages share: torches, chains, crates, trees, headstones, columns and the like. Every
/// prop is posed in the placed frame (x along the run, y up, z away from the camera) at its foot.
/// </summary>
internal static class StageProps
{
    public static readonly Color Iron = Color.Hex("#2E2D3A");
    public static readonly Color FlameCore = Color.Hex("#FFE7A3");
    public static readonly Color FlameGlow = Color.Hex("#FF9F43");
    public static readonly Color GhostCore = Color.Hex("#E9F1FF");
    public static readonly Color GhostGlow = Color.Hex("#8FB8FF");

    /// <summary>An unlit, optionally see-through piece: glass, moonlight, fog and glow read the same in any light.</summary>
    public static MeshRenderer Glow(Transform root, PrimitiveMesh kind, string name, Color color, Vector3 pos, Vector3 size, Vector3? euler = null)
    {
        var mr = Piece(root, kind, name, color, pos, size, euler);
        mr.sharedMaterial!.unlit = true;
        return mr;
    }

    /// <summary>A wall torch: iron bracket, stick and a flame.</summary>
    public static void WallTorch(Transform root, Vector3 at, Color stick)
    {
        var torch = Node(root, "Torch", at);
        Part(torch, PrimitiveMesh.Cube, "Bracket", Iron, new Vector3(0f, -0.1f, 0.02f), new Vector3(0.12f, 0.3f, 0.12f));
        Part(torch, PrimitiveMesh.Cylinder, "Stick", stick, new Vector3(0f, 0.15f, -0.1f), new Vector3(0.1f, 0.28f, 0.1f));
        Flame(torch, new Vector3(0f, 0.55f, -0.1f), 0.22f, FlameCore, FlameGlow);
    }

    /// <summary>A standing brazier: a bowl of fire on a stand.</summary>
    public static void Brazier(Transform root, Vector3 at, Color metal, float height = 1.1f)
    {
        var b = Node(root, "Brazier", at);
        Part(b, PrimitiveMesh.Cylinder, "Stand", metal, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.14f, height * 0.5f, 0.14f));
        Part(b, PrimitiveMesh.Cylinder, "Foot", metal, new Vector3(0f, 0.04f, 0f), new Vector3(0.55f, 0.04f, 0.55f));
        Part(b, PrimitiveMesh.Cylinder, "Bowl", metal, new Vector3(0f, height + 0.1f, 0f), new Vector3(0.7f, 0.12f, 0.7f));
        Flame(b, new Vector3(0f, height + 0.4f, 0f), 0.32f, FlameCore, FlameGlow);
    }

    /// <summary>A chain of alternating links hanging down from <paramref name="top"/>.</summary>
    public static void Chain(Transform root, Vector3 top, int links, Color color)
    {
        for (int i = 0; i < links; i++)
            Piece(root, PrimitiveMesh.Torus, "Link" + i, color, top - new Vector3(0f, i * 0.28f, 0f), new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, i % 2 * 90f, 90f));
    }

    /// <summary>A wooden crate with dark edge boards.</summary>
    public static void Crate(Transform root, Vector3 at, float size, Color wood, Color edge, float yaw = 0f)
    {
        var c = Node(root, "Crate", at, new Vector3(0f, yaw, 0f));
        Part(c, PrimitiveMesh.Cube, "Box", wood, new Vector3(0f, size * 0.5f, 0f), new Vector3(size, size, size));
        Part(c, PrimitiveMesh.Cube, "Brace", edge, new Vector3(0f, size * 0.5f, -size * 0.5f - 0.01f), new Vector3(size * 1.2f, size * 0.12f, 0.03f), new Vector3(0f, 0f, 45f));
    }

    /// <summary>A barrel with two iron hoops.</summary>
    public static void Barrel(Transform root, Vector3 at, Color wood, float size = 1f)
    {
        var barrel = Node(root, "Barrel", at);
        Part(barrel, PrimitiveMesh.Cylinder, "Body", wood, new Vector3(0f, 0.5f * size, 0f), new Vector3(0.75f * size, 0.5f * size, 0.75f * size));
        Part(barrel, PrimitiveMesh.Torus, "HoopLow", Ink, new Vector3(0f, 0.25f * size, 0f), new Vector3(0.95f * size, 0.6f * size, 0.95f * size));
        Part(barrel, PrimitiveMesh.Torus, "HoopHigh", Ink, new Vector3(0f, 0.78f * size, 0f), new Vector3(0.95f * size, 0.6f * size, 0.95f * size));
    }

    /// <summary>A round leafy tree.</summary>
    public static void RoundTree(Transform root, Vector3 at, float size, Color trunk, Color leaves, Color leavesLight)
    {
        var tree = Node(root, "Tree", at);
        Part(tree, PrimitiveMesh.Cylinder, "Trunk", trunk, new Vector3(0f, 0.8f * size, 0f), new Vector3(0.3f * size, 0.8f * size, 0.3f * size));
        Part(tree, PrimitiveMesh.Sphere, "Crown", leaves, new Vector3(0f, 2.1f * size, 0f), new Vector3(1.9f * size, 1.7f * size, 1.9f * size));
        Part(tree, PrimitiveMesh.Sphere, "CrownTop", leavesLight, new Vector3(0.25f * size, 2.65f * size, -0.2f * size), new Vector3(1.1f * size, 1f * size, 1.1f * size));
    }

    /// <summary>A pine: a trunk under three stacked cones.</summary>
    public static void Pine(Transform root, Vector3 at, float size, Color trunk, Color needles, Color needlesLight)
    {
        var tree = Node(root, "Pine", at);
        Part(tree, PrimitiveMesh.Cylinder, "Trunk", trunk, new Vector3(0f, 0.45f * size, 0f), new Vector3(0.26f * size, 0.45f * size, 0.26f * size));
        for (int i = 0; i < 3; i++)
        {
            float w = (1.9f - i * 0.45f) * size;
            Part(tree, PrimitiveMesh.Cone, "Tier" + i, i == 1 ? needlesLight : needles, new Vector3(0f, (1.25f + i * 0.85f) * size, 0f), new Vector3(w, 1.3f * size, w));
        }
    }

    /// <summary>A bare, crooked tree: a leaning trunk and a few branches.</summary>
    public static void DeadTree(Transform root, Vector3 at, float size, Color bark, bool mirror = false)
    {
        float m = mirror ? -1f : 1f;
        var tree = Node(root, "DeadTree", at);
        Part(tree, PrimitiveMesh.Cylinder, "Trunk", bark, new Vector3(0f, 1.1f * size, 0f), new Vector3(0.32f * size, 1.1f * size, 0.32f * size), new Vector3(0f, 0f, -6f * m));
        Part(tree, PrimitiveMesh.Cylinder, "BranchHigh", bark, new Vector3(0.45f * m * size, 2.35f * size, 0f), new Vector3(0.14f * size, 0.6f * size, 0.14f * size), new Vector3(0f, 0f, -48f * m));
        Part(tree, PrimitiveMesh.Cylinder, "BranchLow", bark, new Vector3(-0.42f * m * size, 1.7f * size, 0f), new Vector3(0.12f * size, 0.5f * size, 0.12f * size), new Vector3(0f, 0f, 55f * m));
        Part(tree, PrimitiveMesh.Cylinder, "Twig", bark, new Vector3(0.95f * m * size, 2.95f * size, 0f), new Vector3(0.07f * size, 0.3f * size, 0.07f * size), new Vector3(0f, 0f, -12f * m));
        Part(tree, PrimitiveMesh.Cylinder, "Top", bark, new Vector3(-0.12f * m * size, 2.6f * size, 0f), new Vector3(0.1f * size, 0.45f * size, 0.1f * size), new Vector3(0f, 0f, 14f * m));
    }

    /// <summary>A rounded headstone, tilted a little as old graves are.</summary>
    public static void Headstone(Transform root, Vector3 at, float size, Color stone, Color mark, float tilt)
    {
        var g = Node(root, "Headstone", at, new Vector3(0f, 0f, tilt));
        Part(g, PrimitiveMesh.Cube, "Slab", stone, new Vector3(0f, 0.4f * size, 0f), new Vector3(0.7f * size, 0.8f * size, 0.18f * size));
        Part(g, PrimitiveMesh.Cylinder, "Round", stone, new Vector3(0f, 0.8f * size, 0f), new Vector3(0.7f * size, 0.09f * size, 0.7f * size), new Vector3(90f, 0f, 0f));
        Part(g, PrimitiveMesh.Cube, "Cross", mark, new Vector3(0f, 0.62f * size, -0.1f * size), new Vector3(0.08f * size, 0.36f * size, 0.02f));
        Part(g, PrimitiveMesh.Cube, "Bar", mark, new Vector3(0f, 0.7f * size, -0.1f * size), new Vector3(0.24f * size, 0.07f * size, 0.02f));
    }

    /// <summary>A stone cross on a small base.</summary>
    public static void GraveCross(Transform root, Vector3 at, float size, Color stone, float tilt)
    {
        var g = Node(root, "GraveCross", at, new Vector3(0f, 0f, tilt));
        Part(g, PrimitiveMesh.Cube, "Base", stone, new Vector3(0f, 0.1f * size, 0f), new Vector3(0.5f * size, 0.2f * size, 0.3f * size));
        Part(g, PrimitiveMesh.Cube, "Upright", stone, new Vector3(0f, 0.75f * size, 0f), new Vector3(0.16f * size, 1.1f * size, 0.14f * size));
        Part(g, PrimitiveMesh.Cube, "Arm", stone, new Vector3(0f, 0.98f * size, 0f), new Vector3(0.62f * size, 0.15f * size, 0.14f * size));
    }

    /// <summary>A lantern on a post with a cold, ghostly flame.</summary>
    public static void Lantern(Transform root, Vector3 at, float height, Color post)
    {
        var l = Node(root, "Lantern", at);
        Part(l, PrimitiveMesh.Cylinder, "Post", post, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.1f, height * 0.5f, 0.1f));
        Part(l, PrimitiveMesh.Cube, "Arm", post, new Vector3(0.22f, height - 0.05f, 0f), new Vector3(0.5f, 0.06f, 0.06f));
        Part(l, PrimitiveMesh.Cube, "Cage", Iron, new Vector3(0.42f, height - 0.3f, 0f), new Vector3(0.26f, 0.34f, 0.26f));
        Part(l, PrimitiveMesh.Cone, "Hood", Iron, new Vector3(0.42f, height - 0.06f, 0f), new Vector3(0.36f, 0.18f, 0.36f));
        Flame(l, new Vector3(0.42f, height - 0.32f, -0.14f), 0.13f, GhostCore, GhostGlow);
    }

    /// <summary>A column with base and capital; <paramref name="broken"/> snaps it off with a slanted top.</summary>
    public static void Column(Transform root, Vector3 at, float height, float width, Color stone, Color trim, bool broken = false)
    {
        var c = Node(root, "Column", at);
        float shaft = broken ? height * 0.6f : height - 0.5f;
        Part(c, PrimitiveMesh.Cube, "Base", trim, new Vector3(0f, 0.12f, 0f), new Vector3(width * 1.35f, 0.24f, width * 1.35f));
        Part(c, PrimitiveMesh.Cylinder, "Shaft", stone, new Vector3(0f, 0.24f + shaft * 0.5f, 0f), new Vector3(width, shaft * 0.5f, width));
        if (broken)
            Part(c, PrimitiveMesh.Cylinder, "Break", trim, new Vector3(0f, 0.24f + shaft, 0f), new Vector3(width, 0.06f, width), new Vector3(0f, 0f, 14f));
        else
            Part(c, PrimitiveMesh.Cube, "Capital", trim, new Vector3(0f, height - 0.13f, 0f), new Vector3(width * 1.45f, 0.26f, width * 1.45f));
    }

    /// <summary>A row of merlons along the top of a wall.</summary>
    public static void Merlons(Transform root, float y, float z, float width, int count, Color stone, float depth = 0.3f)
    {
        float step = width / count;
        for (int i = 0; i < count; i++)
            Piece(root, PrimitiveMesh.Cube, "Merlon" + i, stone, new Vector3(-width * 0.5f + step * (i + 0.5f), y + 0.3f, z), new Vector3(step * 0.55f, 0.6f, depth));
    }

    /// <summary>A hanging banner: rod, cloth, a band and a pointed end.</summary>
    public static void Banner(Transform root, Vector3 top, float length, Color cloth, Color band, Color rod)
    {
        var b = Node(root, "Banner", top);
        Part(b, PrimitiveMesh.Cylinder, "Rod", rod, new Vector3(0f, 0.05f, 0f), new Vector3(0.06f, 0.5f, 0.06f), new Vector3(0f, 0f, 90f));
        Part(b, PrimitiveMesh.Cube, "Cloth", cloth, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.8f, length, 0.04f));
        Part(b, PrimitiveMesh.Cube, "Band", band, new Vector3(0f, -0.45f, -0.025f), new Vector3(0.8f, 0.14f, 0.02f));
        Part(b, PrimitiveMesh.Cube, "Point", cloth, new Vector3(0f, -length, 0f), new Vector3(0.56f, 0.56f, 0.04f), new Vector3(0f, 0f, 45f));
    }

    /// <summary>A flag on a pole, flying to the given side.</summary>
    public static void Flag(Transform root, Vector3 foot, float height, Color pole, Color cloth, float side = 1f)
    {
        var f = Node(root, "Flag", foot);
        Part(f, PrimitiveMesh.Cylinder, "Pole", pole, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.09f, height * 0.5f, 0.09f));
        Part(f, PrimitiveMesh.Cube, "Cloth", cloth, new Vector3(side * 0.5f, height - 0.4f, 0f), new Vector3(1f, 0.62f, 0.04f), new Vector3(0f, 0f, -side * 4f));
        Part(f, PrimitiveMesh.Sphere, "Knob", Color.Hex("#F2C14E"), new Vector3(0f, height + 0.05f, 0f), new Vector3(0.16f, 0.16f, 0.16f));
    }

    /// <summary>A low tuft of grass blades at the front of the floor, too short to hide the fighters' feet for long.</summary>
    public static void Tuft(Transform root, Vector3 at, float size, Color grass)
    {
        for (int i = -1; i <= 1; i++)
            Piece(root, PrimitiveMesh.Cone, "Blade", grass, at + new Vector3(i * 0.1f * size, 0.13f * size * (i == 0 ? 1.3f : 1f), 0f), new Vector3(0.12f * size, (i == 0 ? 0.34f : 0.26f) * size, 0.12f * size), new Vector3(0f, 0f, -i * 18f));
    }

    /// <summary>A seated spectator: a body and a head, in silhouette colours.</summary>
    public static void Spectator(Transform root, Vector3 at, Color body, Color head, float size = 1f)
    {
        Piece(root, PrimitiveMesh.Capsule, "Fan", body, at + new Vector3(0f, 0.3f * size, 0f), new Vector3(0.55f * size, 0.32f * size, 0.4f * size));
        Piece(root, PrimitiveMesh.Sphere, "FanHead", head, at + new Vector3(0f, 0.82f * size, 0f), new Vector3(0.36f * size, 0.36f * size, 0.36f * size));
    }

    /// <summary>Flat low-lying mist: see-through unlit slabs that tint what stands in them.</summary>
    public static void Mist(Transform root, float z, float width, Color color)
    {
        // Flattened puffs rather than slabs: their edges fade into the ground instead of drawing lines.
        Glow(root, PrimitiveMesh.Sphere, "Mist", color.WithAlpha(0.2f), new Vector3(-width * 0.22f, 0.1f, z), new Vector3(width * 0.55f, 0.7f, 1.6f));
        Glow(root, PrimitiveMesh.Sphere, "Mist", color.WithAlpha(0.2f), new Vector3(width * 0.22f, 0.1f, z + 0.2f), new Vector3(width * 0.55f, 0.6f, 1.6f));
        Glow(root, PrimitiveMesh.Sphere, "MistHigh", color.WithAlpha(0.14f), new Vector3(0f, 0.3f, z + 1.5f), new Vector3(width * 0.95f, 1.2f, 1.8f));
    }
}
