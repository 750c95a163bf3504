namespace Inkfoil.Game;

/// <summary>
/// Brings a collider back after a weapon tip numbed it. It lives on the numbed collider's own object, so the
/// collider returns even when the tip that struck it is disarmed, dies or goes back to a pool; an owner that
/// switches its colliders off for its own reasons (death, a pickup's flight) calls <see cref="Release"/> so a
/// pending return does not undo that.
/// </summary>
public sealed class ColliderNumbness : MonoBehaviour
{
    private readonly List<Collider> _numbed = new();
    private readonly List<Coroutine?> _routines = new();

    /// <summary>
    /// Switches <paramref name="collider"/> off and back on after <paramref name="seconds"/> of play. A collider
    /// its owner already switched off (a fallen body, a pickup in flight) is left off.
    /// </summary>
    public static void Numb(Collider collider, float seconds)
    {
        if (!collider.enabled && !IsPending(collider)) return;
        collider.enabled = false;
        var go = collider.gameObject;
        if (!go.activeInHierarchy) return;
        var holder = go.GetComponent<ColliderNumbness>() ?? go.AddComponent<ColliderNumbness>();
        holder.Begin(collider, seconds);
    }

    private static readonly List<ColliderNumbness> s_holders = new();
    private static readonly List<Collider> s_colliders = new();

    /// <summary>
    /// Makes the returns of every collider under <paramref name="root"/> (inactive ones too) ahead of the first touch,
    /// when a fighter, its skin or its weapon is built: a first hit on a part then allocates nothing.
    /// </summary>
    public static void Prepare(GameObject root)
    {
        root.GetComponentsInChildren(s_colliders, true);
        foreach (var collider in s_colliders)
        {
            var go = collider.gameObject;
            var holder = go.GetComponent<ColliderNumbness>() ?? go.AddComponent<ColliderNumbness>();
            holder.ReturnOf(collider);
        }
        s_colliders.Clear();
    }

    /// <summary>Drops every pending return on <paramref name="go"/> and its children; their colliders stay as they are.</summary>
    public static void Release(GameObject go)
    {
        // Called for every pickup in flight, so the lookup fills a kept list.
        go.GetComponentsInChildren(s_holders, true);
        foreach (var holder in s_holders) holder.CancelAll();
        s_holders.Clear();
    }

    /// <summary>Whether <paramref name="collider"/> is waiting to come back.</summary>
    public static bool IsPending(Collider collider)
    {
        var holder = collider.gameObject.GetComponent<ColliderNumbness>();
        return holder != null && holder.Index(collider) >= 0;
    }

    private void Begin(Collider collider, float seconds)
    {
        int i = Index(collider);
        if (i >= 0)
        {
            StopCoroutine(_routines[i]);
            _routines[i] = null;
        }
        else
        {
            _numbed.Add(collider);
            _routines.Add(null);
            i = _numbed.Count - 1;
        }
        // Numbed on every hit: each collider keeps its return step and its ended call, so a hit allocates nothing.
        var r = ReturnOf(collider);
        r.Waiting = false;
        _routines[i] = r.Handle = InvokeSteps(r.Step, seconds, r.Handle);
    }

    // Most holders hold one collider: a short list, looked through.
    private readonly List<Return> _returns = new(1);

    private Return ReturnOf(Collider collider)
    {
        foreach (var r in _returns)
            if (ReferenceEquals(r.Collider, collider)) return r;
        var made = new Return(this, collider);
        _returns.Add(made);
        if (_numbed.Capacity < _returns.Count)
        {
            _numbed.Capacity = _returns.Count;
            _routines.Capacity = _returns.Count;
        }
        return made;
    }

    private sealed class Return
    {
        public readonly Collider Collider;
        public readonly Func<bool> Step;
        public Coroutine? Handle;
        public bool Waiting;
        private GameManager? _gm;

        public Return(ColliderNumbness holder, Collider collider)
        {
            Collider = collider;
            Step = () => holder.Restore(this, collider);
            Handle = holder.EndedCall();
        }

        public bool InTransition()
        {
            if (!Waiting)
            {
                Waiting = true;
                _gm = GameManager.Instance;
            }
            return _gm != null && _gm.InTransition;
        }
    }

    // Once the numbness is over; while a transition runs it is tried again each frame.
    private bool Restore(Return r, Collider collider)
    {
        // Bodies have no section-start re-arm of their own: they come back when the run moves on.
        if (r.InTransition()) return false;
        int i = Index(collider);
        if (i >= 0)
        {
            _numbed.RemoveAt(i);
            _routines.RemoveAt(i);
        }
        if (collider != null) collider.enabled = true;
        return true;
    }

    private void CancelAll()
    {
        foreach (var r in _routines) StopCoroutine(r);
        _numbed.Clear();
        _routines.Clear();
    }

    // A deactivated object loses its routines; what it owned is the owner's to restore when it comes back.
    protected override void OnDisable() => CancelAll();

    private int Index(Collider collider)
    {
        for (int i = 0; i < _numbed.Count; i++)
            if (ReferenceEquals(_numbed[i], collider)) return i;
        return -1;
    }
}
