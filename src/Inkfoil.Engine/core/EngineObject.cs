namespace Inkfoil.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so stale references read as absent.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>Unique id for the process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    private string _name = "";

    /// <summary>Object name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    internal bool IsDestroyed;
    internal bool DestroyPending;

    /// <summary>True while the object has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Destroy(obj, 0f);

    /// <summary>Destroys an object after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.Destroy(obj, delay);

    /// <summary>Destroys an object now. Use sparingly; callbacks run before the call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyNow(obj);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => World.DontDestroyOnLoad(obj);

    /// <summary>Builds a fresh copy of a template.</summary>
    public static GameObject Instantiate(Prefab prefab) => prefab.Create(null, null, null, false);

    public static GameObject Instantiate(Prefab prefab, Transform? parent, bool worldPositionStays = false)
        => prefab.Create(parent, null, null, worldPositionStays);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Create(parent, position, rotation, true);

    /// <summary>
    /// Builds a copy switched off, none of its creation steps run: switched on later, it wakes exactly as a copy
    /// made at that moment would. For copies made ahead of a busy moment.
    /// </summary>
    public static GameObject InstantiateSwitchedOff(Prefab prefab, Vector3 position, Quaternion rotation)
        => prefab.Create(null, position, rotation, true, switchedOff: true);

    /// <summary>As <see cref="InstantiateSwitchedOff(Prefab, Vector3, Quaternion)"/>, in the pose its builder gives it.</summary>
    public static GameObject InstantiateSwitchedOff(Prefab prefab) => prefab.Create(null, null, null, false, switchedOff: true);

    /// <summary>Copies an object that was built from a template (prototypes, pooled objects).</summary>
    public static GameObject Instantiate(GameObject original) => Instantiate(original, null);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
        => PrefabOf(original).Create(parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => PrefabOf(original).Create(parent, position, rotation, true);

    /// <summary>Copies the object a component sits on and returns the same component type on the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.gameObject, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template copy of '{original.name}' has no {typeof(T).Name}");
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.gameObject, position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template copy of '{original.name}' has no {typeof(T).Name}");
    }

    private static Prefab PrefabOf(GameObject original) =>
        original.SourcePrefab ?? throw new InvalidOperationException($"'{original.name}' was not built from a template and cannot be copied");

    /// <summary>First active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => World.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);

    public static EngineObject? FindObjectOfType(Type type) => World.FindObjectOfType(type, false);
}
