namespace Inkfoil.Engine;

/// <summary>A named node in a scene with a transform, a tag, a layer and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new(4);
    // Held inactive while a template or scene is being built, so creation steps see wired fields.
    internal bool Suspended;
    private bool _activeSelf = true;

    /// <summary>The scene that owns this object (null for prototypes kept outside any scene).</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Template this object was built from, if any.</summary>
    public Prefab? SourcePrefab { get; internal set; }

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components) : this(name, World.ActiveSceneForNewObjects, components) { }

    internal GameObject(string name, Scene? scene, Type[]? components = null)
    {
        this.name = name;
        this.scene = scene;
        World.OnObjectCreated(this);
        transform = new Transform();
        transform.Attach(this);
        Components.Add(transform);
        World.Register(transform);
        scene?.AddRoot(this);
        if (components != null)
            foreach (var t in components) AddComponent(t);
    }

    /// <summary>Own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parentInternal)
                if (!t.gameObject._activeSelf || t.gameObject.Suspended) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    // A copy built switched off (made ahead of use) takes its colliders' numbers when it is first switched on.
    internal bool NumberOnWake;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        if (value && NumberOnWake)
        {
            NumberOnWake = false;
            Collider.Renumber(this);
        }
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) World.PropagateActivation(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, typeof(T), () => new T());

    public Component AddComponent(Type type) =>
        World.AddComponent(this, type, () => (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name)));

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of this object and its children, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.ChildList)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parentInternal)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllByTag(tag);
}

/// <summary>Base of everything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>Creation order among all components (the order finds report them in).</summary>
    internal long Serial;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject != null) _gameObject.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject go) => _gameObject = go;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called once after the component is attached (inside AddComponent).</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Called once the builder that made the component's object has returned (its fields are set).</summary>
    internal virtual void OnBuiltInternal() { }

    /// <summary>
    /// Called once when the outermost build that made the component's object has returned, while nothing of it
    /// has woken yet (copies built switched off get it too): the place to make ahead what play would otherwise
    /// make on first use. Components added here are part of the build.
    /// </summary>
    protected internal virtual void Built() { }

    /// <summary>Engine-side hook when the component's object turns active or inactive in the hierarchy.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Engine-side hook when the component is destroyed.</summary>
    internal virtual void OnDestroyedInternal() { }
}

