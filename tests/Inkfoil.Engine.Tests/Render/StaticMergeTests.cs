/*
 * Tests how StaticMerge bakes the renderers under a StaticGeometry root into shared meshes.
 * Refresh does the work and returns true when it has rebuilt; Parts, Holds and Generation then
 * show the outcome. Vertices are kept in the root's frame, so the root may move freely, while a
 * change to a single piece drives that piece out and causes a rebuild. Replaced parts wait until
 * TakeRetired collects them. Most tests start from Stage, which has one box and one ball.
 */
namespace Inkfoil.Engine.Tests.Render;

/// <summary>A stage's still pieces merged into a few meshes, and what makes a piece leave the merge.</summary>
public class StaticMergeTests : RenderFixture
{
    /// <summary>
    /// The root is moved and turned so that mixing up root space and world space shows in the
    /// results. The box has an uneven scale to test normals, and the two colours differ to test
    /// colours stored per vertex.
    /// </summary>
    private static (StaticGeometry root, MeshRenderer box, MeshRenderer ball) Stage()
    {
        var go = new GameObject("Stage");
        go.transform.position = new Vector3(5, 0, 0);
        go.transform.rotation = MathUtil.Euler(0, -90, 0);
        var root = go.AddComponent<StaticGeometry>();
        var box = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Box", go.transform, new Color(0.8f, 0.2f, 0.1f));
        box.transform.localPosition = new Vector3(1, 2, 3);
        box.transform.localScale = new Vector3(4, 0.5f, 2);
        var ball = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Ball", go.transform, Color.white);
        ball.transform.localPosition = new Vector3(-1, 1, 0);
        return (root, box, ball);
    }

    /// <summary>Every merged vertex, in world space, through the root's matrix.</summary>
    private static List<Vector3> WorldVertices(StaticMerge merge) =>
        merge.Parts.SelectMany(p => p.Mesh.vertices.Select(v => Vector3.Transform(v, merge.Root.transform.localToWorldMatrix))).ToList();

    [Fact]
    public void Pieces_are_baked_where_they_stand_with_their_colour_and_normals()
    {
        var (root, box, ball) = Stage();
        var merge = new StaticMerge(root);
        Assert.True(merge.Refresh());
        Assert.True(merge.Holds(box) && merge.Holds(ball));
        // Both pieces are opaque, lit and without glow, so they share one part. Their colours
        // differ, but colour is stored in the vertices and does not split a part.
        var part = Assert.Single(merge.Parts);
        var cube = Mesh.Primitive(PrimitiveMesh.Cube);
        Assert.Equal(cube.vertexCount + Mesh.Primitive(PrimitiveMesh.Sphere).vertexCount, part.Mesh.vertexCount);
        var world = WorldVertices(merge);
        var m = box.transform.localToWorldMatrix;
        // The box was created first, so its vertices are expected at the front of the part in the
        // cube mesh's own order, with the ball's after them.
        for (int i = 0; i < cube.vertexCount; i++)
        {
            Near(Vector3.Transform(cube.vertices[i], m), world[i]);
            Assert.Equal(box.sharedMaterial!.color, part.Mesh.colors![i]);
            // The box is stretched: a face normal stays square to its face, in the root's frame.
            var n = part.Mesh.normals[i];
            Near(1f, n.Length());
            // Normals take the inverse of the scale, followed by normalising. For the x face, (1,
            // 0, 0) / (4, 0.5, 2) is (0.25, 0, 0), which goes back to (1, 0, 0). The box has no
            // rotation of its own, so this is already the root's frame.
            Near(Vector3.Normalize(cube.normals[i] / box.transform.localScale), n);
        }
        // The index just past the cube's last vertex is the ball's first one.
        Assert.Equal(Color.white, part.Mesh.colors![cube.vertexCount]);
    }

    [Fact]
    public void See_through_outlined_mirrored_and_overlay_pieces_keep_their_own_draw()
    {
        var (root, box, _) = Stage();
        var glass = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Glass", root.transform, new Color(1, 1, 1, 0.5f));
        var inked = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Inked", root.transform, Color.gray);
        // The outline is set on the piece's own material before the first Refresh, since the
        // choice is made from the state found there.
        inked.sharedMaterial!.outlineWidth = 0.05f;
        var mirrored = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Mirrored", root.transform, Color.gray);
        // One negative axis reverses the winding of the triangles, so this piece cannot be baked
        // like the others.
        mirrored.transform.localScale = new Vector3(-1, 1, 1);
        var overlay = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Overlay", root.transform, Color.gray);
        overlay.gameObject.layer = RenderLayers.UI;
        var merge = new StaticMerge(root);
        merge.Refresh();
        // The box is the control: it shows that the merge did take pieces, so the refusals below
        // mean something.
        Assert.True(merge.Holds(box));
        foreach (var r in new[] { glass, inked, mirrored, overlay }) Assert.False(merge.Holds(r), r.gameObject.name);
    }

    [Fact]
    public void Glowing_and_unlit_pieces_go_into_parts_of_their_own()
    {
        var (root, _, ball) = Stage();
        ball.sharedMaterial!.SetColor(Material.EmissionColor, Color.red);
        // Emission counts only with both the colour and the keyword set; without the keyword the
        // ball would join the box's part.
        ball.sharedMaterial.EnableKeyword(Material.EmissionKeyword);
        var flat = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Flat", root.transform, Color.gray);
        flat.sharedMaterial!.unlit = true;
        var merge = new StaticMerge(root);
        merge.Refresh();
        // One part for each distinct key: the plain box, the red glowing ball and the unlit cube.
        Assert.Equal(3, merge.Parts.Count);
        Assert.Contains(merge.Parts, p => p.Key.Emission == new Vector3(1, 0, 0) && !p.Key.Unlit);
        Assert.Contains(merge.Parts, p => p.Key.Unlit && p.Key.Emission == Vector3.Zero);
    }

    [Fact]
    public void More_pieces_than_one_mesh_can_index_are_split_into_several()
    {
        var (root, _, _) = Stage();
        int sphere = Mesh.Primitive(PrimitiveMesh.Sphere).vertexCount;
        // Whole balls that fit in one mesh, plus five. The division rounds down, yet the extra
        // balls still carry the total past MaxVertices, so a split is forced.
        int extra = StaticMerge.MaxVertices / sphere + 5;
        for (int i = 0; i < extra; i++) MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Ball" + i, root.transform, Color.gray);
        var merge = new StaticMerge(root);
        merge.Refresh();
        Assert.True(merge.Parts.Count >= 2);
        Assert.All(merge.Parts, p => Assert.True(p.Mesh.vertexCount <= StaticMerge.MaxVertices));
        Assert.Equal(merge.MemberCount, merge.Renderers.Count);
        // The vertex totals must match, which shows that no piece was lost or baked twice at the
        // split.
        Assert.Equal(root.GetComponentsInChildren<MeshRenderer>().Sum(r => r.mesh.vertexCount), merge.Parts.Sum(p => p.Mesh.vertexCount));
    }

    /// <summary>
    /// Each string must match a case in the switch below. One without a case would change nothing,
    /// and the test would fail where Refresh is expected to return true.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "recoloured", "switched off", "given another mesh", "given an outline" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_piece_that_changes_leaves_the_merge_for_good(string change)
    {
        var (root, box, ball) = Stage();
        var merge = new StaticMerge(root);
        merge.Refresh();
        Host.RunFrame(1f / 60f);
        // With nothing changed, Refresh reports no rebuild. This is the baseline that the true
        // result after the change is measured against.
        Assert.False(merge.Refresh());
        // A copy of the list, kept to compare with the retired parts once the rebuild has replaced
        // them.
        var first = merge.Parts.ToList();
        switch (change)
        {
            case "moved": box.transform.localPosition += new Vector3(0, 0.5f, 0); break;
            case "recoloured": box.sharedMaterial!.color = Color.green; break;
            case "switched off": box.gameObject.SetActive(false); break;
            case "given another mesh": box.primitive = PrimitiveMesh.Cylinder; break;
            case "given an outline": box.sharedMaterial!.outlineWidth = 0.1f; break;
        }
        Assert.True(merge.Refresh());
        Assert.False(merge.Holds(box));
        Assert.True(merge.Holds(ball));
        // The meshes of the first build are handed back once, so the backend can free them.
        var retired = new List<StaticMerge.Part>();
        // TakeRetired adds to the caller's list and empties its own store, so the second call
        // brings nothing.
        merge.TakeRetired(retired);
        Assert.Equal(first, retired);
        retired.Clear();
        merge.TakeRetired(retired);
        Assert.Empty(retired);
        // The ball is the one piece left, so the merge holds exactly one sphere's vertices.
        Assert.Equal(Mesh.Primitive(PrimitiveMesh.Sphere).vertexCount, merge.Parts.Sum(p => p.Mesh.vertexCount));
        // Put back as it was, it still stays out: a piece that changed once is likely to change again.
        if (change == "switched off") box.gameObject.SetActive(true);
        Assert.False(merge.Refresh());
        Assert.False(merge.Holds(box));
    }

    [Fact]
    public void The_whole_stage_moving_keeps_the_merge_and_its_pieces_follow()
    {
        var (root, box, ball) = Stage();
        var merge = new StaticMerge(root);
        merge.Refresh();
        int generation = merge.Generation;
        root.transform.position += new Vector3(0, -3, 7);
        root.transform.rotation = MathUtil.Euler(0, 30, 0);
        // The baked vertices are relative to the root, so moving it changes just the matrix they
        // are drawn with. No rebuild is needed and Generation stays the same.
        Assert.False(merge.Refresh());
        Assert.Equal(generation, merge.Generation);
        Assert.True(merge.Holds(box) && merge.Holds(ball));
        var cube = Mesh.Primitive(PrimitiveMesh.Cube);
        var world = WorldVertices(merge);
        for (int i = 0; i < cube.vertexCount; i++) Near(Vector3.Transform(cube.vertices[i], box.transform.localToWorldMatrix), world[i]);
    }
}
