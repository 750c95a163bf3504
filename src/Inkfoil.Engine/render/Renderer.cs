namespace Inkfoil.Engine;

/// <summary>Base of everything the backend draws for an object.</summary>
public abstract class Renderer : Behaviour
{
    private Material? _shared;
    private bool _ownsInstance;

    /// <summary>The material as assigned; changing it changes every renderer that shares it.</summary>
    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsInstance = false; }
    }

    /// <summary>
    /// This renderer's own material: on first read a shared material is copied, so changes stay on this renderer.
    /// </summary>
    public Material material
    {
        get
        {
            if (_shared == null) { _shared = new Material(); _ownsInstance = true; }
            else if (!_ownsInstance) { _shared = new Material(_shared); _ownsInstance = true; }
            return _shared;
        }
        set { _shared = value; _ownsInstance = true; }
    }

    /// <summary>Whether a soft blob shadow is drawn under this renderer on the nearest <see cref="ShadowPlane"/>.</summary>
    public bool castShadows;

    /// <summary>World-space axis-aligned box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True while the renderer is enabled on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;

    internal override void OnHierarchyActiveChanged(bool active) => RenderWorld.Track(this, active);

    internal override void OnDestroyedInternal() => RenderWorld.Track(this, false);

    /// <summary>World AABB of a local box under a transform (all eight corners).</summary>
    protected static Bounds TransformBounds(Transform t, Vector3 localMin, Vector3 localMax)
    {
        var m = t.localToWorldMatrix;
        var first = Vector3.Transform(localMin, m);
        var b = new Bounds(first, Vector3.Zero);
        for (int i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? localMax.X : localMin.X, (i & 2) != 0 ? localMax.Y : localMin.Y, (i & 4) != 0 ? localMax.Z : localMin.Z);
            b.Encapsulate(Vector3.Transform(corner, m));
        }
        return b;
    }
}

/// <summary>
/// Draws a mesh with a material at its transform: one of the built-in primitives or a custom <see cref="Mesh"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private PrimitiveMesh _primitive = PrimitiveMesh.Cube;
    private Mesh? _mesh;

    /// <summary>The built-in shape drawn; <see cref="PrimitiveMesh.Custom"/> draws <see cref="mesh"/>.</summary>
    public PrimitiveMesh primitive
    {
        get => _primitive;
        set { _primitive = value; if (value != PrimitiveMesh.Custom) _mesh = null; }
    }

    /// <summary>The mesh drawn: the custom mesh, or the shared primitive mesh.</summary>
    public Mesh mesh
    {
        get => _mesh ?? Mesh.Primitive(_primitive == PrimitiveMesh.Custom ? PrimitiveMesh.Cube : _primitive);
        set { _mesh = value; _primitive = value == null ? PrimitiveMesh.Cube : value.Kind; }
    }

    public override Bounds bounds
    {
        get
        {
            var lb = mesh.bounds;
            return TransformBounds(transform, lb.min, lb.max);
        }
    }

    /// <summary>Creates an object with a primitive mesh and its own material of the given colour.</summary>
    public static MeshRenderer CreatePrimitive(PrimitiveMesh kind, string? name = null, Transform? parent = null, Color? color = null)
    {
        var go = new GameObject(name ?? kind.ToString());
        if (parent != null) go.transform.SetParent(parent, false);
        go.layer = parent?.gameObject.layer ?? 0;
        var mr = go.AddComponent<MeshRenderer>();
        mr.primitive = kind;
        mr.sharedMaterial = new Material(color ?? Color.white, go.name);
        return mr;
    }
}

/// <summary>A horizontal surface at this object's height that receives blob shadows.</summary>
public sealed class ShadowPlane : Behaviour
{
    /// <summary>Darkness of a shadow right under its caster, 0..1.</summary>
    public float opacity = 0.28f;

    private static readonly List<ShadowPlane> s_planes = new();

    internal static IReadOnlyList<ShadowPlane> All => s_planes;

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) { if (!s_planes.Contains(this)) s_planes.Add(this); }
        else s_planes.Remove(this);
    }

    internal override void OnDestroyedInternal() => s_planes.Remove(this);

    /// <summary>Height of the highest plane at or below <paramref name="y"/>, if any.</summary>
    public static bool TryFindBelow(float y, out float planeY, out float opacity)
    {
        planeY = float.NegativeInfinity;
        opacity = 0f;
        for (int i = s_planes.Count - 1; i >= 0; i--)
        {
            if (s_planes[i].IsDestroyed) { s_planes.RemoveAt(i); continue; }
            float py = s_planes[i].transform.position.Y;
            if (py <= y + 1e-3f && py > planeY) { planeY = py; opacity = s_planes[i].opacity; }
        }
        return !float.IsNegativeInfinity(planeY);
    }
}
