namespace Inkfoil.Engine;

/// <summary>
/// Marks an object whose mesh renderers below it hold still relative to it (a stage's floor, walls and props).
/// The backend may then draw them merged into a few meshes, one draw each. A piece that moves, changes its
/// material or mesh, or is switched off afterwards leaves the merge and is drawn on its own, as before.
/// </summary>
public sealed class StaticGeometry : Behaviour
{
    internal override void OnHierarchyActiveChanged(bool active) => RenderWorld.TrackStatic(this, active);

    internal override void OnDestroyedInternal() => RenderWorld.TrackStatic(this, false);
}

/// <summary>
/// The merged meshes of one <see cref="StaticGeometry"/> root: its opaque, outline-free mesh renderers, baked
/// into the root's own space (positions, normals, the material colour as vertex colour) and grouped by what
/// a draw cannot vary per vertex (layer, emission, unlit). Drawn with the root's matrix, so the whole stage
/// may still move. <see cref="Refresh"/> spots members that changed; they leave and the merge is built again.
/// </summary>
public sealed class StaticMerge
{
    /// <summary>Most vertices one merged mesh holds (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    /// <summary>What one merged draw shares: the layer it is drawn in, its glow and whether it is lit.</summary>
    public readonly record struct Key(int Layer, Vector3 Emission, bool Unlit);

    /// <summary>One merged mesh: what it draws with and its bounds in the root's space.</summary>
    public sealed record Part(Key Key, Mesh Mesh);

    private struct Member
    {
        public MeshRenderer Renderer;
        public int Version;
        public Matrix4x4 ToRoot;
        public Material? Material;
        public Color Color;
        public Color Emission;
        public bool Unlit;
        public Mesh Mesh;
        public int MeshVersion;
        public int Layer;
    }

    private readonly List<Member> _members = new();
    private readonly HashSet<MeshRenderer> _merged = new();
    private readonly HashSet<MeshRenderer> _left = new();
    private readonly List<Part> _parts = new();

    public StaticMerge(StaticGeometry root) => Root = root;

    public StaticGeometry Root { get; }

    /// <summary>The merged meshes; they change when <see cref="Generation"/> does.</summary>
    public IReadOnlyList<Part> Parts => _parts;

    /// <summary>Bumped every time the merge is built again.</summary>
    public int Generation { get; private set; }

    /// <summary>True when the renderer is drawn by this merge (and so must not be drawn on its own).</summary>
    public bool Holds(MeshRenderer r) => _merged.Contains(r);

    public int MemberCount => _members.Count;

    /// <summary>The renderers this merge draws.</summary>
    public IReadOnlyCollection<MeshRenderer> Renderers => _merged;

    /// <summary>
    /// Checks every member against what was merged; members that moved relative to the root or changed their
    /// looks leave for good, and the merge is built again without them. Builds the first time. Returns true
    /// when <see cref="Parts"/> changed.
    /// </summary>
    public bool Refresh()
    {
        if (Generation == 0) { Build(); return true; }
        bool changed = false;
        Matrix4x4 fromRoot = default;
        bool haveRoot = false;
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            var r = m.Renderer;
            bool same = r.isVisible && ReferenceEquals(r.sharedMaterial, m.Material) && ReferenceEquals(r.mesh, m.Mesh)
                        && m.Mesh.version == m.MeshVersion && r.gameObject.layer == m.Layer && SameLooks(r.sharedMaterial, m);
            if (same && r.transform.Version != m.Version)
            {
                // The root moving moves every member with it; only a move relative to the root counts.
                if (!haveRoot)
                {
                    if (!Matrix4x4.Invert(Root.transform.localToWorldMatrix, out fromRoot)) return Rebuild();
                    haveRoot = true;
                }
                var now = r.transform.localToWorldMatrix * fromRoot;
                same = Near(now, m.ToRoot);
                if (same)
                {
                    m.Version = r.transform.Version;
                    _members[i] = m;
                }
            }
            if (same) continue;
            _left.Add(r);
            changed = true;
        }
        return changed && Rebuild();
    }

    private bool Rebuild()
    {
        Build();
        return true;
    }

    private static bool SameLooks(Material? mat, in Member m) =>
        mat == null || (mat.color == m.Color && mat.emission == m.Emission && mat.unlit == m.Unlit && mat.outlineWidth <= 0f);

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    /// <summary>Whether a renderer can be merged: opaque, no outline, not mirrored, not drawn over the interface.</summary>
    public static bool Mergeable(MeshRenderer r, in Matrix4x4 toRoot)
    {
        if (!r.isVisible || r.gameObject.layer == RenderLayers.UI) return false;
        var mat = r.sharedMaterial;
        if (mat != null && (mat.color.a < 0.999f || mat.outlineWidth > 0f)) return false;
        // A mirrored piece turns its triangles over; it keeps its own draw.
        return toRoot.GetDeterminant() > 1e-12f;
    }

    private readonly List<Part> _retired = new();

    /// <summary>Meshes an earlier build made that the merge no longer draws (for the backend to let go of); emptied by the call.</summary>
    public void TakeRetired(List<Part> into)
    {
        into.AddRange(_retired);
        _retired.Clear();
    }

    private void Build()
    {
        Generation++;
        _members.Clear();
        _merged.Clear();
        _retired.AddRange(_parts);
        _parts.Clear();
        if (!Matrix4x4.Invert(Root.transform.localToWorldMatrix, out var fromRoot)) return;
        var byKey = new Dictionary<Key, List<int>>();
        var order = new List<Key>();
        foreach (var r in Root.GetComponentsInChildren<MeshRenderer>())
        {
            if (_left.Contains(r)) continue;
            var toRoot = r.transform.localToWorldMatrix * fromRoot;
            if (!Mergeable(r, toRoot)) continue;
            var mat = r.sharedMaterial;
            var emission = mat?.emission ?? Color.black;
            var key = new Key(r.gameObject.layer, new Vector3(emission.r, emission.g, emission.b) * emission.a, mat?.unlit ?? false);
            if (!byKey.TryGetValue(key, out var list))
            {
                byKey[key] = list = new List<int>();
                order.Add(key);
            }
            list.Add(_members.Count);
            _members.Add(new Member
            {
                Renderer = r, Version = r.transform.Version, ToRoot = toRoot, Material = mat, Color = mat?.color ?? Color.white,
                Emission = emission, Unlit = mat?.unlit ?? false, Mesh = r.mesh, MeshVersion = r.mesh.version, Layer = r.gameObject.layer,
            });
            _merged.Add(r);
        }
        foreach (var key in order) BuildParts(key, byKey[key]);
    }

    private void BuildParts(Key key, List<int> members)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        void Flush()
        {
            if (t.Count == 0) return;
            var mesh = new Mesh { name = $"{Root.gameObject.name} merged", vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), triangles = t.ToArray() };
            _parts.Add(new Part(key, mesh));
            v.Clear(); n.Clear(); c.Clear(); t.Clear();
        }
        foreach (int i in members)
        {
            var m = _members[i];
            var src = m.Mesh;
            var sv = src.vertices;
            if (sv.Length > MaxVertices) { _merged.Remove(m.Renderer); continue; }
            if (v.Count + sv.Length > MaxVertices) Flush();
            var sn = src.normals.Length == sv.Length ? src.normals : null;
            var sc = src.colors;
            // Normals go through the inverse transpose, so a stretched piece keeps its shading.
            Matrix4x4.Invert(m.ToRoot, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            int first = v.Count;
            for (int k = 0; k < sv.Length; k++)
            {
                v.Add(Vector3.Transform(sv[k], m.ToRoot));
                var nn = Vector3.TransformNormal(sn != null ? sn[k] : Vector3.UnitY, normalMatrix);
                n.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
                var col = sc != null && k < sc.Length ? sc[k] * m.Color : m.Color;
                c.Add(col);
            }
            foreach (int idx in src.triangles) t.Add(first + idx);
        }
        Flush();
    }
}
