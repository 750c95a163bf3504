using Inkfoil.Engine;
using EMesh = Inkfoil.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Inkfoil.Desktop;

/// <summary>
/// Many small opaque parts (a fighter's limbs, props, cube sparks) gathered into a few big meshes a frame, so the
/// software rasteriser pays its per-draw set-up a few times instead of once per part. Each part's vertices are
/// moved into world space here (raylib's axes) and its material colour goes into the vertex colour; what the
/// shader still takes per draw (emission, unlit) splits the parts into groups. Pure arithmetic: the window uploads
/// and draws the chunks.
/// </summary>
internal sealed class PartBatch
{
    /// <summary>Vertices a chunk holds (indices are 16-bit).</summary>
    public const int ChunkVertices = 32768;

    /// <summary>Indices a chunk holds.</summary>
    public const int ChunkIndices = ChunkVertices * 6;

    /// <summary>What the shader takes per draw: parts that share it share a draw.</summary>
    public readonly record struct Key(Vector3 Emission, bool Unlit);

    /// <summary>One draw's worth of world-space vertices, in raylib's layout.</summary>
    public sealed class Chunk
    {
        public readonly float[] Positions = new float[ChunkVertices * 3];
        public readonly float[] Normals = new float[ChunkVertices * 3];
        public readonly byte[] Colors = new byte[ChunkVertices * 4];
        public readonly ushort[] Indices = new ushort[ChunkIndices];
        public int VertexCount, IndexCount;
        public Key Key;
    }

    /// <summary>A mesh in raylib's axes, as <see cref="WorldRenderer"/> uploads it (z mirrored, corners swapped).</summary>
    private sealed class Local
    {
        public int Version;
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public RColor[]? Colors;
        public ushort[] Indices = Array.Empty<ushort>();
    }

    private readonly Dictionary<EMesh, Local> _locals = new();
    private readonly List<Chunk> _chunks = new();
    private readonly List<Chunk> _open = new(); // the chunk each key is filling, by position in _keys
    private readonly List<Key> _keys = new();
    private int _used;

    /// <summary>The chunks filled since <see cref="Clear"/>, in the order they were opened.</summary>
    public int Count => _used;

    public Chunk this[int i] => _chunks[i];

    /// <summary>Starts a new gathering; the chunks are reused.</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++) { _chunks[i].VertexCount = 0; _chunks[i].IndexCount = 0; }
        _used = 0;
        _open.Clear();
        _keys.Clear();
    }

    /// <summary>Whether a mesh is small enough to join a chunk (bigger ones are drawn on their own).</summary>
    public static bool Fits(EMesh mesh) => mesh.vertexCount <= ChunkVertices / 4 && mesh.triangles.Length <= ChunkIndices / 4;

    /// <summary>
    /// Adds a part: <paramref name="engineWorld"/> is its engine-space world matrix, <paramref name="color"/> its
    /// material colour (multiplied into the mesh's own vertex colours, if it has them).
    /// </summary>
    // Every vertex of every part passes through here each frame: optimised from the first call, not after warming.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Add(EMesh mesh, in Matrix4x4 engineWorld, RColor color, Key key)
    {
        var local = LocalOf(mesh);
        int nv = local.Positions.Length, ni = local.Indices.Length;
        if (nv == 0 || ni == 0) return;
        var chunk = OpenChunk(key, nv, ni);

        // Raylib's points are the engine's with z mirrored, so its model matrix is the engine's between two mirrors.
        var m = Flip * engineWorld * Flip;
        // Normals go through the inverse transpose; the vertex shader normalises them, as it does a part's own.
        if (!Matrix4x4.Invert(m, out var inv)) inv = Matrix4x4.Identity;
        var nm = Matrix4x4.Transpose(inv);

        int v0 = chunk.VertexCount;
        var pos = chunk.Positions;
        var nor = chunk.Normals;
        var col = chunk.Colors;
        var lp = local.Positions;
        var ln = local.Normals;
        var lc = local.Colors;
        for (int i = 0; i < nv; i++)
        {
            var p = Vector3.Transform(lp[i], m);
            var n = Vector3.TransformNormal(ln[i], nm);
            int k = (v0 + i) * 3;
            pos[k] = p.X; pos[k + 1] = p.Y; pos[k + 2] = p.Z;
            nor[k] = n.X; nor[k + 1] = n.Y; nor[k + 2] = n.Z;
            int c = (v0 + i) * 4;
            if (lc == null)
            {
                col[c] = color.R; col[c + 1] = color.G; col[c + 2] = color.B; col[c + 3] = color.A;
            }
            else
            {
                var vc = lc[i];
                col[c] = Mul(vc.R, color.R); col[c + 1] = Mul(vc.G, color.G); col[c + 2] = Mul(vc.B, color.B); col[c + 3] = Mul(vc.A, color.A);
            }
        }
        var idx = chunk.Indices;
        var li = local.Indices;
        int i0 = chunk.IndexCount;
        for (int i = 0; i < ni; i++) idx[i0 + i] = (ushort)(li[i] + v0);
        chunk.VertexCount = v0 + nv;
        chunk.IndexCount = i0 + ni;
    }

    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    // The shader multiplies the two colours as fractions of 255.
    private static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    private Chunk OpenChunk(Key key, int vertices, int indices)
    {
        int at = _keys.IndexOf(key);
        if (at >= 0)
        {
            var open = _open[at];
            if (open.VertexCount + vertices <= ChunkVertices && open.IndexCount + indices <= ChunkIndices) return open;
        }
        if (_used == _chunks.Count) _chunks.Add(new Chunk());
        var chunk = _chunks[_used++];
        chunk.Key = key;
        chunk.VertexCount = chunk.IndexCount = 0;
        if (at >= 0) _open[at] = chunk;
        else { _keys.Add(key); _open.Add(chunk); }
        return chunk;
    }

    private Local LocalOf(EMesh mesh)
    {
        if (_locals.TryGetValue(mesh, out var l) && l.Version == mesh.version) return l;
        l ??= new Local();
        _locals[mesh] = l;
        l.Version = mesh.version;
        var v = mesh.vertices;
        var n = mesh.normals.Length == v.Length ? mesh.normals : null;
        var c = mesh.colors;
        l.Positions = new Vector3[v.Length];
        l.Normals = new Vector3[v.Length];
        l.Colors = c != null && c.Length == v.Length ? new RColor[v.Length] : null;
        for (int i = 0; i < v.Length; i++)
        {
            l.Positions[i] = RaylibConvert.Point(v[i]);
            l.Normals[i] = n != null ? RaylibConvert.Point(n[i]) : Vector3.UnitY;
            if (l.Colors != null) l.Colors[i] = RaylibConvert.Color(c![i]);
        }
        var t = mesh.triangles;
        l.Indices = new ushort[t.Length - t.Length % 3];
        // Mirroring z turns every triangle over; the same two corners swap as in the uploaded meshes.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            l.Indices[i] = (ushort)t[i];
            l.Indices[i + 1] = (ushort)t[i + 2];
            l.Indices[i + 2] = (ushort)t[i + 1];
        }
        return l;
    }
}
