/*
 * Checks materials, mesh renderers, primitive and custom meshes and the sky through their public
 * members, on the engine that the base fixture starts. Materials are tested first as a store of
 * named colours and keywords, then as something renderers share or copy. Renderer tests go on to
 * world bounds and to membership of RenderWorld.Renderers. Mesh tests compare winding with normals
 * and show that bad indices are caught by Validate, not by the setter. Each test builds its own
 * objects, but primitive meshes are shared instances and must not be edited.
 */
namespace Inkfoil.Engine.Tests.Render;

public class MaterialAndMeshTests : RenderFixture
{
    [Fact]
    public void Color_is_the_base_colour_property()
    {
        // The constructor argument, the color property and the "_BaseColor" entry have to be one
        // stored value, so the test writes through each way in and reads through another.
        var m = new Material(Color.red);
        Assert.Equal(Color.red, m.GetColor("_BaseColor"));
        m.SetColor("_BaseColor", Color.green);
        Assert.Equal(Color.green, m.color);
        m.color = Color.blue;
        Assert.Equal(Color.blue, m.GetColor("_BaseColor"));
        // A name that was never set reads as black instead of throwing, so HasProperty is what
        // tells a missing colour from a black one.
        Assert.Equal(Color.black, m.GetColor("_Unknown"));
        Assert.False(m.HasProperty("_Unknown"));
    }

    [Fact]
    public void Emission_shows_only_while_its_keyword_is_on()
    {
        var m = new Material(Color.gray);
        m.SetColor("_EmissionColor", Color.white);
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        // White is already stored, yet emission reads black because the keyword gates it.
        Assert.Equal(Color.black, m.emission);
        m.EnableKeyword("_EMISSION");
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.white, m.emission);
        m.SetColor("_EmissionColor", Color.black);
        Assert.Equal(Color.black, m.emission);
        m.SetColor("_EmissionColor", Color.red);
        m.DisableKeyword("_EMISSION");
        Assert.Equal(Color.black, m.emission);
        // Turning the keyword off hides the colour but does not erase it, so enabling it again
        // would bring red back.
        Assert.Equal(Color.red, m.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Shared_material_changes_every_user_and_material_gives_a_private_copy()
    {
        var shared = new Material(Color.white);
        shared.EnableKeyword("_EMISSION");
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        shared.color = Color.red;
        Assert.Equal(Color.red, b.sharedMaterial!.color);

        // Reading material swaps a private copy into this renderer's slot. After that
        // a.sharedMaterial is the copy too, a second read returns the same instance, and edits no
        // longer reach the shared one.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.True(own.IsKeywordEnabled("_EMISSION"), "the copy keeps the keywords");
        own.color = Color.green;
        Assert.Equal(Color.red, shared.color);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
    }

    [Fact]
    public void Renderer_bounds_follow_position_rotation_and_scale()
    {
        var mr = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "box");
        mr.transform.position = new Vector3(3, 1, -2);
        mr.transform.localScale = new Vector3(2, 1, 1);
        var b = mr.bounds;
        Near(new Vector3(3, 1, -2), b.center);
        // The cube has side 1, so the scale alone gives the size: 1 × 2 along x and 1 along y and
        // z.
        Near(new Vector3(2, 1, 1), b.size);
        mr.transform.eulerAngles = new Vector3(0, 90, 0);
        // Bounds are boxes along the world axes, so a quarter turn about y swaps the x and z
        // extents: (2, 1, 1) becomes (1, 1, 2).
        Near(new Vector3(1, 1, 2), mr.bounds.size);
        var parent = new GameObject("p").transform;
        parent.localScale = new Vector3(3, 3, 3);
        var child = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "ball", parent);
        // The parent's scale counts as well: a ball of diameter 1 under a scale of 3 is 3 wide.
        Near(new Vector3(3, 3, 3), child.bounds.size);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        var mr = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube);
        Assert.Contains(mr, RenderWorld.Renderers);
        mr.enabled = false;
        Assert.DoesNotContain(mr, RenderWorld.Renderers);
        mr.enabled = true;
        mr.gameObject.SetActive(false);
        Assert.DoesNotContain(mr, RenderWorld.Renderers);
        mr.gameObject.SetActive(true);
        Assert.Contains(mr, RenderWorld.Renderers);
        EngineObject.Destroy(mr.gameObject);
        // A frame runs between Destroy and the check, so removal is required by the end of that
        // frame, not at the call itself.
        Host.RunFrame(1 / 60f);
        Assert.DoesNotContain(mr, RenderWorld.Renderers);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Torus, 1f, 0.2f, 1f)]
    [InlineData(PrimitiveMesh.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Plane, 10f, 0f, 10f)]
    public void Primitives_have_their_documented_size_and_face_outward(PrimitiveMesh kind, float sx, float sy, float sz)
    {
        var m = Mesh.Primitive(kind);
        m.Validate();
        Near(Vector3.Zero, m.bounds.center, 1e-3f);
        Near(new Vector3(sx, sy, sz), m.bounds.size, 2e-3f);
        var v = m.vertices;
        var t = m.triangles;
        // Two triangles are the least a quad needs, and the check also keeps the loop below from
        // passing on an empty mesh.
        Assert.True(t.Length >= 6);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The cross product is twice the triangle's area in length. A collapsed triangle gives
            // almost zero and has no direction to compare, so it is skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            // Winding and stored normals must agree. The sum of the corner normals need not be
            // normalised, since just the sign of the dot product matters.
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind} triangle {i / 3} faces inward");
        }
        // The quad faces a camera in front of it (at negative z).
        if (kind == PrimitiveMesh.Quad) Near(-Vector3.UnitZ, m.normals[0]);
    }

    [Fact]
    public void Custom_mesh_checks_its_indices_and_computes_normals()
    {
        var m = new Mesh { name = "tri" };
        m.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        // The edges run along x and then y, and x cross y is +z, so this index order gives a
        // normal of +z.
        Near(Vector3.UnitZ, m.normals[1]);
        m.Validate();
        int before = m.version;
        // There are three vertices, so index 3 is one past the end. The setter accepts it and
        // raises the version; Validate is what throws, with the mesh's name in the message.
        m.triangles = new[] { 0, 1, 3 };
        Assert.True(m.version > before);
        var e = Assert.Throws<InvalidOperationException>(m.Validate);
        Assert.Contains("tri", e.Message);
        var mr = new GameObject("c").AddComponent<MeshRenderer>();
        // Mesh and primitive stay in step: assigning a mesh turns the kind to Custom, and
        // assigning a kind brings back the shared instance that Mesh.Primitive returns.
        mr.mesh = m;
        Assert.Equal(PrimitiveMesh.Custom, mr.primitive);
        mr.primitive = PrimitiveMesh.Sphere;
        Assert.Same(Mesh.Primitive(PrimitiveMesh.Sphere), mr.mesh);
    }

    [Fact]
    public void Sky_gradient_passes_through_the_horizon_colour()
    {
        var sky = new GameObject("sky").AddComponent<Sky>();
        sky.topColor = Color.blue;
        sky.bottomColor = Color.black;
        // With no horizon colour given, halfway up is the plain midpoint of bottom and top.
        Assert.Equal(Color.Lerp(Color.black, Color.blue, 0.5f), sky.Evaluate(0.5f));
        var m = new Material("SkyMat");
        m.SetColor(Sky.TopColorProperty, Color.white);
        m.SetColor(Sky.BottomColorProperty, Color.red);
        m.SetColor(Sky.HorizonColorProperty, Color.green);
        sky.Apply(m);
        // Set after Apply, which supplied the three colours. The horizon colour is then met
        // exactly at 0.4, with bottom and top still at 0 and 1.
        sky.horizonHeight = 0.4f;
        Assert.Equal(Color.green, sky.Evaluate(0.4f));
        Assert.Equal(Color.red, sky.Evaluate(0f));
        Assert.Equal(Color.white, sky.Evaluate(1f));
        Assert.Same(sky, Sky.current);
    }
}
