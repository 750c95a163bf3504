namespace Inkfoil.Engine;

/// <summary>
/// A named template: a builder that makes a fresh object tree with its components wired.
/// Creation steps of the new objects run after the builder returns, so they see the wired fields.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;
    private GameObject? _prototype;
    private int _prototypeGeneration;

    public string Name { get; }

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Builder form that receives an empty root named after the template.</summary>
    public Prefab(string name, Action<GameObject> build) : this(name, () =>
    {
        var root = new GameObject(name);
        build(root);
        return root;
    })
    { }

    /// <summary>
    /// One inactive copy kept outside every scene, for tables that read a template's fields before copying it.
    /// </summary>
    public GameObject Prototype
    {
        get
        {
            // An engine reset (a new host) destroys every component, the prototype's included.
            if (_prototype is null || _prototype.IsDestroyed || _prototypeGeneration != World.Generation)
            {
                _prototypeGeneration = World.Generation;
                bool was = World.BuildingPrototype;
                World.BuildingPrototype = true;
                try
                {
                    _prototype = World.Build(() => { var go = _build(); go.SourcePrefab = this; return go; });
                }
                finally
                {
                    World.BuildingPrototype = was;
                }
            }
            return _prototype;
        }
    }

    /// <summary>Gets a component of the prototype.</summary>
    public T? Get<T>() where T : class => Prototype.GetComponent<T>();

    internal GameObject Create(Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays, bool switchedOff = false)
    {
        return World.Build(() =>
        {
            var go = _build();
            go.SourcePrefab = this;
            if (parent != null) go.transform.SetParent(parent, worldPositionStays);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
            // Switched off before the build ends, so none of its creation steps has run yet.
            if (switchedOff)
            {
                go.SetActive(false);
                go.NumberOnWake = true;
            }
            return go;
        });
    }

    public override string ToString() => Name;
}
