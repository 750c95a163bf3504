namespace Inkfoil.Engine;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1 box.</summary>
    Cube,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Height 2 along y, radius 0.5.</summary>
    Capsule,
    /// <summary>Height 2 along y, radius 0.5.</summary>
    Cylinder,
    /// <summary>Base radius 0.5 at y = −0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>Ring in the xz plane, outer diameter 1, tube radius 0.1.</summary>
    Torus,
    /// <summary>1 × 1 in the xy plane, facing −z (towards a camera in front).</summary>
    Quad,
    /// <summary>10 × 10 in the xz plane, facing +y.</summary>
    Plane,
    /// <summary>An authored <see cref="Mesh"/>.</summary>
    Custom,
}

/// <summary>
/// Triangle geometry in the engine's coordinates: positions, normals, optional vertex colours and
/// indices, three per triangle, front faces wound so that cross(b − a, c − a) points along the normal.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();

    public string name { get; set; } = "Mesh";

    /// <summary>Which primitive this is (<see cref="PrimitiveMesh.Custom"/> for authored meshes).</summary>
    public PrimitiveMesh Kind { get; private set; } = PrimitiveMesh.Custom;

    /// <summary>Bumped on every change so the backend knows to upload the geometry again.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; private set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); version++; }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); version++; }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; null for white.</summary>
    public Color[]? colors
    {
        get => _colors;
        set { _colors = value; version++; }
    }

    public int[] triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); version++; }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Checks that indices are in range and whole triangles and that normals match; throws with a clear message.</summary>
    public void Validate()
    {
        if (_triangles.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{name}': index count {_triangles.Length} is not a multiple of 3");
        foreach (var i in _triangles)
            if (i < 0 || i >= _vertices.Length) throw new InvalidOperationException($"Mesh '{name}': index {i} is outside its {_vertices.Length} vertices");
        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{name}': {_normals.Length} normals for {_vertices.Length} vertices");
        if (_colors != null && _colors.Length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{name}': {_colors.Length} colours for {_vertices.Length} vertices");
        if (_vertices.Length > 65535) throw new InvalidOperationException($"Mesh '{name}': more than 65535 vertices");
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var mn = _vertices[0];
        var mx = mn;
        foreach (var v in _vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        bounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = VectorUtil.NormalizedOrZero(n[i]);
        normals = n;
    }

    // ---- built-in shapes ----

    private static readonly Dictionary<PrimitiveMesh, Mesh> s_primitives = new();
    private static Mesh?[] s_made = Array.Empty<Mesh?>();

    /// <summary>The shared mesh of a built-in shape (do not modify it).</summary>
    public static Mesh Primitive(PrimitiveMesh kind)
    {
        // Read every frame (bounds, drawing); the lock is only for the first build, which the warm-up thread may race.
        var made = s_made;
        if ((uint)kind < (uint)made.Length && made[(int)kind] is { } known) return known;
        lock (s_primitives)
        {
            if (s_primitives.TryGetValue(kind, out var m)) return m;
            var b = new Builder();
            switch (kind)
            {
                case PrimitiveMesh.Cube: b.Box(Vector3.One); break;
                case PrimitiveMesh.Sphere: b.Sphere(0.5f, 24, 16); break;
                case PrimitiveMesh.Capsule: b.Capsule(0.5f, 2f, 24, 8); break;
                case PrimitiveMesh.Cylinder: b.Cylinder(0.5f, 0.5f, 2f, 24); break;
                case PrimitiveMesh.Cone: b.Cylinder(0.5f, 0f, 1f, 24); break;
                case PrimitiveMesh.Torus: b.Torus(0.4f, 0.1f, 32, 12); break;
                case PrimitiveMesh.Quad: b.Quad(new Vector2(1, 1)); break;
                case PrimitiveMesh.Plane: b.Plane(new Vector2(10, 10)); break;
                default: throw new ArgumentException($"{kind} is not a built-in shape", nameof(kind));
            }
            m = b.ToMesh(kind.ToString());
            m.Kind = kind;
            s_primitives[kind] = m;
            if ((uint)kind < 64u)
            {
                var next = (Mesh?[])s_made.Clone();
                if (next.Length <= (int)kind) Array.Resize(ref next, (int)kind + 1);
                next[(int)kind] = m;
                Volatile.Write(ref s_made, next);
            }
            return m;
        }
    }

    /// <summary>Collects vertices and triangles for authored shapes.</summary>
    public sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _t = new();

        public int VertexCount => _v.Count;

        public int AddVertex(Vector3 position, Vector3 normal)
        {
            _v.Add(position);
            _n.Add(VectorUtil.NormalizedOrZero(normal));
            return _v.Count - 1;
        }

        /// <summary>Adds a triangle, wound to face along its vertices' normals whatever order it is given in.</summary>
        public void AddTriangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public void AddQuad(int a, int b, int c, int d)
        {
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }

        /// <summary>Flat-shaded box centred on the origin.</summary>
        public void Box(Vector3 size) => Box(Vector3.Zero, size);

        public void Box(Vector3 center, Vector3 size)
        {
            var h = size * 0.5f;
            Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
            for (int axis = 0; axis < 3; axis++)
            {
                var n = axes[axis];
                var u = axes[(axis + 1) % 3];
                var w = axes[(axis + 2) % 3];
                for (int s = -1; s <= 1; s += 2)
                {
                    var nn = n * s;
                    var c = center + nn * Dot(h, n);
                    var du = u * Dot(h, u);
                    var dw = w * Dot(h, w);
                    int i0 = AddVertex(c - du - dw, nn), i1 = AddVertex(c + du - dw, nn);
                    int i2 = AddVertex(c + du + dw, nn), i3 = AddVertex(c - du + dw, nn);
                    AddQuad(i0, i1, i2, i3);
                }
            }
        }

        private static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

        public void Sphere(float radius, int segments, int rings) => Capsule(radius, radius * 2f, segments, rings / 2);

        /// <summary>Capsule along y of total height <paramref name="height"/> (a sphere when height = 2 × radius).</summary>
        public void Capsule(float radius, float height, int segments, int capRings)
        {
            float half = MathF.Max(0f, height * 0.5f - radius);
            capRings = Math.Max(2, capRings);
            // Rows from the top pole to the bottom pole; the two hemispheres share the cylinder seam rows.
            var rows = new List<(float y, float r, float ny, float nr)>();
            for (int i = 0; i <= capRings; i++)
            {
                float a = MathF.PI * 0.5f * (1f - i / (float)capRings); // 90° .. 0°
                rows.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
            }
            for (int i = 0; i <= capRings; i++)
            {
                float a = -MathF.PI * 0.5f * (i / (float)capRings); // 0° .. −90°
                rows.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
            }
            int start = _v.Count;
            foreach (var (y, r, ny, nr) in rows)
                for (int s = 0; s <= segments; s++)
                {
                    float phi = s / (float)segments * MathF.Tau;
                    float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                    AddVertex(new Vector3(cx * r, y, cz * r), new Vector3(cx * nr, ny, cz * nr));
                }
            int stride = segments + 1;
            for (int row = 0; row < rows.Count - 1; row++)
            {
                if (MathF.Abs(rows[row].y - rows[row + 1].y) < 1e-6f && MathF.Abs(rows[row].r - rows[row + 1].r) < 1e-6f) continue;
                for (int s = 0; s < segments; s++)
                {
                    int a = start + row * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                    if (rows[row].r < 1e-6f) AddTriangle(a, c, d);
                    else if (rows[row + 1].r < 1e-6f) AddTriangle(a, b, d);
                    else AddQuad(a, b, c, d);
                }
            }
        }

        /// <summary>Capped cylinder or cone along y centred on the origin (top radius 0 makes a cone).</summary>
        public void Cylinder(float bottomRadius, float topRadius, float height, int segments)
        {
            float h = height * 0.5f;
            // Side normals lean by the slope so cones shade smoothly.
            float slope = (bottomRadius - topRadius) / height;
            int side = _v.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s / (float)segments * MathF.Tau;
                float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                var n = new Vector3(cx, slope, cz);
                AddVertex(new Vector3(cx * bottomRadius, -h, cz * bottomRadius), n);
                AddVertex(new Vector3(cx * topRadius, h, cz * topRadius), n);
            }
            for (int s = 0; s < segments; s++)
            {
                int a = side + s * 2;
                if (topRadius < 1e-6f) AddTriangle(a, a + 2, a + 1);
                else AddQuad(a, a + 2, a + 3, a + 1);
            }
            Disc(-h, bottomRadius, segments, -1);
            if (topRadius > 1e-6f) Disc(h, topRadius, segments, 1);
        }

        private void Disc(float y, float radius, int segments, int facing)
        {
            var n = new Vector3(0, facing, 0);
            int c = AddVertex(new Vector3(0, y, 0), n);
            int first = _v.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s / (float)segments * MathF.Tau;
                AddVertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n);
            }
            for (int s = 0; s < segments; s++) AddTriangle(c, first + s, first + s + 1);
        }

        /// <summary>Ring in the xz plane around the y axis.</summary>
        public void Torus(float majorRadius, float minorRadius, int segments, int sides)
        {
            int start = _v.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                for (int k = 0; k <= sides; k++)
                {
                    float th = k / (float)sides * MathF.Tau;
                    var n = dir * MathF.Cos(th) + Vector3.UnitY * MathF.Sin(th);
                    AddVertex(dir * majorRadius + n * minorRadius, n);
                }
            }
            int stride = sides + 1;
            for (int s = 0; s < segments; s++)
                for (int k = 0; k < sides; k++)
                {
                    int a = start + s * stride + k;
                    AddQuad(a, a + 1, a + stride + 1, a + stride);
                }
        }

        /// <summary>Rectangle in the xy plane facing −z.</summary>
        public void Quad(Vector2 size)
        {
            var n = -Vector3.UnitZ;
            float x = size.X * 0.5f, y = size.Y * 0.5f;
            AddQuad(AddVertex(new(-x, -y, 0), n), AddVertex(new(x, -y, 0), n), AddVertex(new(x, y, 0), n), AddVertex(new(-x, y, 0), n));
        }

        /// <summary>Rectangle in the xz plane facing +y.</summary>
        public void Plane(Vector2 size)
        {
            var n = Vector3.UnitY;
            float x = size.X * 0.5f, z = size.Y * 0.5f;
            AddQuad(AddVertex(new(-x, 0, -z), n), AddVertex(new(x, 0, -z), n), AddVertex(new(x, 0, z), n), AddVertex(new(-x, 0, z), n));
        }

        public Mesh ToMesh(string name = "Mesh")
        {
            var m = new Mesh { name = name };
            m.vertices = _v.ToArray();
            m.normals = _n.ToArray();
            m.triangles = _t.ToArray();
            return m;
        }
    }
}
