/*
 * Checks that PartBatch merges transformed meshes into chunks of flat vertex, normal, colour and
 * index arrays without changing what is drawn. The first test recomputes the expected geometry for
 * one part and compares it vertex by vertex. The second covers grouping by key, index offsets,
 * clearing, and the opening of a new chunk when one is full.
 */
using System.Numerics;
using Inkfoil.Desktop;
using Inkfoil.Engine;
using RColor = Raylib_cs.Color;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>Parts gathered into one mesh land where, face the way and have the colour they have drawn one by one.</summary>
public sealed class PartBatchTests
{
    /// <summary>
    /// The two keys differ just in their vector, which must be enough to keep parts in separate
    /// chunks.
    /// </summary>
    private static readonly PartBatch.Key Plain = new(Vector3.Zero, false);
    private static readonly PartBatch.Key Glowing = new(new Vector3(0.5f, 0.2f, 0f), false);

    /// <summary>
    /// Reads the i-th x, y, z triple out of a flat array.
    /// </summary>
    private static Vector3 At(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Capsule)]
    public void A_part_is_moved_into_raylib_world_space_with_its_own_normals_colour_and_turned_corners(PrimitiveMesh kind)
    {
        var mesh = Mesh.Primitive(kind);
        // Stretched, turned and moved, so a wrong order of transforms or a normal that ignores the stretch shows.
        var world = Matrix4x4.CreateScale(0.4f, 1.7f, 0.9f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(2f, 1f, -3f);
        var batch = new PartBatch();
        batch.Add(mesh, world, new RColor(10, 200, 30, 255), Plain);
        Assert.Equal(1, batch.Count);
        var chunk = batch[0];
        Assert.Equal(mesh.vertexCount, chunk.VertexCount);
        Assert.Equal(mesh.triangles.Length, chunk.IndexCount);
        // Normals need the inverse transpose once scaling is uneven: stretching y by 1.7 must
        // divide a normal's y by 1.7, not multiply it. The inverse exists because none of the
        // scale factors is zero.
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var expected = RaylibConvert.Point(Vector3.Transform(mesh.vertices[i], world));
            Assert.True(Vector3.Distance(expected, At(chunk.Positions, i)) < 1e-4f, $"vertex {i}: {At(chunk.Positions, i)} not {expected}");
            var n = RaylibConvert.Point(Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], normalMatrix)));
            // The dot product allows about 0.8 degrees of error. The chunk's normal is normalized
            // first, so its stored length is not tested.
            Assert.True(Vector3.Dot(n, Vector3.Normalize(At(chunk.Normals, i))) > 0.9999f, $"normal {i}");
            Assert.Equal(new byte[] { 10, 200, 30, 255 }, chunk.Colors[(i * 4)..(i * 4 + 4)]);
        }
        var t = mesh.triangles;
        // Corners 0, 1, 2 are expected as 0, 2, 1, which reverses the winding and so swaps the
        // side that counts as the front.
        for (int i = 0; i < t.Length; i += 3)
            Assert.Equal(new[] { t[i], t[i + 2], t[i + 1] }, new[] { (int)chunk.Indices[i], chunk.Indices[i + 1], chunk.Indices[i + 2] });
    }

    [Fact]
    public void Parts_share_a_chunk_by_what_the_shader_takes_and_a_full_chunk_opens_another()
    {
        var cube = Mesh.Primitive(PrimitiveMesh.Cube);
        var sphere = Mesh.Primitive(PrimitiveMesh.Sphere);
        var batch = new PartBatch();
        batch.Add(cube, Matrix4x4.Identity, new RColor(255, 0, 0, 255), Plain);
        batch.Add(cube, Matrix4x4.Identity, new RColor(0, 255, 0, 255), Glowing);
        batch.Add(cube, Matrix4x4.CreateTranslation(0, 5, 0), new RColor(0, 0, 255, 255), Plain);
        Assert.Equal(2, batch.Count);
        // Chunks keep the order in which their keys first appeared, and the third part joins chunk
        // 0 although a glowing part came in between.
        Assert.Equal((Plain, 2 * cube.vertexCount), (batch[0].Key, batch[0].VertexCount));
        Assert.Equal((Glowing, cube.vertexCount), (batch[1].Key, batch[1].VertexCount));
        // The second cube's corners point at its own vertices, after the first cube's.
        int n = cube.triangles.Length;
        // Indices n to 2n - 1 belong to the second cube, so the smallest of them must equal the
        // first cube's vertex count.
        Assert.Equal(cube.vertexCount, Enumerable.Range(n, n).Min(i => batch[0].Indices[i]));
        Assert.Equal(new byte[] { 0, 0, 255 }, batch[0].Colors[(cube.vertexCount * 4)..(cube.vertexCount * 4 + 3)]);

        batch.Clear();
        Assert.Equal(0, batch.Count);
        // The smallest number of spheres whose vertices exceed one chunk: if a chunk held 1000 and
        // a sphere had 300, that would be 4 spheres with 1200.
        int parts = PartBatch.ChunkVertices / sphere.vertexCount + 1;
        for (int i = 0; i < parts; i++) batch.Add(sphere, Matrix4x4.CreateTranslation(i, 0, 0), new RColor(9, 9, 9, 255), Plain);
        Assert.Equal(2, batch.Count);
        // The two chunks together hold all the vertices, so none is lost or doubled at the switch.
        Assert.Equal(parts * sphere.vertexCount, batch[0].VertexCount + batch[1].VertexCount);
        for (int c = 0; c < batch.Count; c++)
        {
            Assert.True(batch[c].VertexCount <= PartBatch.ChunkVertices && batch[c].IndexCount <= PartBatch.ChunkIndices);
            // Indices count from the start of their own chunk, so one carried over from the
            // previous chunk would point past the end here.
            for (int i = 0; i < batch[c].IndexCount; i++) Assert.True(batch[c].Indices[i] < batch[c].VertexCount);
        }
    }
}
