namespace Inkfoil.Engine;

/// <summary>
/// A component that can be switched on and off and receives the lifecycle steps.
/// Only the steps a type overrides are called.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Enabled;      // OnEnable has run and OnDisable has not
    internal bool Started;
    internal bool StartQueued;
    internal StepMask StepFlags;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>Created: runs once, the first time the object is active.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Runs each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>First run: once, before the first frame step.</summary>
    protected internal virtual void Start() { }
    /// <summary>Per frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Per physics step (0.02 s).</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>After all frame steps, routines and tweens.</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>A physical contact with another collider began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A trigger overlap began.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
}

[Flags]
internal enum StepMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Collision = 16,
    Trigger = 32,
}

internal static class StepMaskCache
{
    private static readonly Dictionary<Type, StepMask> s_cache = new();

    public static StepMask For(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var m)) return m;
            m = StepMask.None;
            if (Overrides(t, "Update", Type.EmptyTypes)) m |= StepMask.Update;
            if (Overrides(t, "FixedUpdate", Type.EmptyTypes)) m |= StepMask.FixedUpdate;
            if (Overrides(t, "LateUpdate", Type.EmptyTypes)) m |= StepMask.LateUpdate;
            if (Overrides(t, "Start", Type.EmptyTypes)) m |= StepMask.Start;
            if (Overrides(t, "OnCollisionEnter", new[] { typeof(Collision) })) m |= StepMask.Collision;
            if (Overrides(t, "OnTriggerEnter", new[] { typeof(Collider) })) m |= StepMask.Trigger;
            s_cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method, Type[] args)
    {
        var mi = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, args, null);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Game-side behaviour with timed routines.</summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>Starts a timed routine; its first part runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => Coroutines.Start(this, routine);

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(routine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls a method after a delay in scaled seconds.</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds, resumed exactly where a routine
    /// waiting that long would be. <paramref name="previous"/>, a handle from here that this behaviour kept to itself,
    /// is used again once it has ended or been stopped (it becomes the new handle), so with a kept delegate a call
    /// made on every hit allocates nothing.
    /// </summary>
    public Coroutine Invoke(Action action, float delay, Coroutine? previous) => Coroutines.StartCall(this, action, delay, previous);

    /// <summary>
    /// As <see cref="Invoke(Action, float, Coroutine?)"/>, but after the delay calls <paramref name="step"/> once a frame
    /// (where a routine yielding null resumes) until it returns true.
    /// </summary>
    public Coroutine InvokeSteps(Func<bool> step, float delay, Coroutine? previous) => Coroutines.StartSteps(this, step, delay, previous);

    /// <summary>
    /// An ended handle of this behaviour, for a first <see cref="Invoke(Action, float, Coroutine?)"/> or
    /// <see cref="InvokeSteps"/> to use: made ahead (when built), that first delayed call allocates nothing either.
    /// </summary>
    public Coroutine EndedCall() => Coroutines.Ended(this);

    private static IEnumerator<object?> InvokeRoutine(Action action, float delay)
    {
        yield return WaitForSeconds.Shared(delay);
        action();
    }
}
