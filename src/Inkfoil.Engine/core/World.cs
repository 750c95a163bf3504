/*
 * Registers components and takes behaviours through awake, enable, start, the frame steps, disable
 * and destroy. AddComponent registers a component and, on an active object, wakes and enables it;
 * EnableBehaviour then queues its start and enters it in the step lists its flags name. The step
 * methods pass over a behaviour until RunPendingStarts has marked it started. Disabling or
 * destroying leaves the step lists untouched until CompactLists runs after a step or in
 * ProcessDestroys, so indexes hold while a list is walked. Build holds back activation of what it
 * creates until the outermost build ends.
 */
namespace Inkfoil.Engine;

/// <summary>The object registry and the lifecycle rules: creation, activation, destruction and the frame order.</summary>
internal static class World
{
    /// <summary>
    /// In creation order. Destroyed entries stay until CompactLists sweeps them, so readers must
    /// test for them.
    /// </summary>
    internal static readonly List<Component> AllComponents = new(1024);
    // Sized for a busy fight (pooled coins, stocked foes waking): one of these growing was a 4 KB copy mid-fight.
    private static readonly List<Behaviour> s_update = new(1024);
    private static readonly List<Behaviour> s_fixed = new(1024);
    private static readonly List<Behaviour> s_late = new(256);
    private static readonly List<Behaviour> s_pendingStart = new(256);
    private static readonly List<Behaviour> s_startBuffer = new(256);
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject obj, float at)> s_delayedDestroy = new();
    /// <summary>
    /// Set when a step list may hold a disabled or destroyed behaviour; CompactLists does nothing
    /// while it is false.
    /// </summary>
    private static bool s_listsDirty;

    // Template and scene building: objects made meanwhile stay suspended until the build ends.
    private static int s_buildDepth;
    /// <summary>
    /// Objects made by the builds still open. Each build owns the tail that begins at the count it
    /// saw on entry.
    /// </summary>
    private static readonly List<GameObject> s_built = new();
    internal static Scene? BuildScene;
    internal static bool BuildingPrototype;
    /// <summary>
    /// True while a prototype build runs, so that builds nested in it do not take themselves for
    /// its root.
    /// </summary>
    private static bool s_prototypeOpen;

    /// <summary>
    /// Null while a prototype is being built, and Findable rejects objects that have no scene.
    /// Otherwise a scene under construction wins over the active one.
    /// </summary>
    public static Scene? ActiveSceneForNewObjects =>
        BuildingPrototype ? null : BuildScene ?? SceneManager.ActiveSceneInternal;

    /// <summary>Counts resets; what was built before the last one (template prototypes) is stale.</summary>
    public static int Generation { get; private set; }

    public static void Reset()
    {
        Generation++;
        // Objects are only marked as destroyed here; OnDisable and OnDestroy do not run.
        foreach (var c in AllComponents.ToList())
        {
            c.IsDestroyed = true;
            // The objects go too, so a template's kept prototype is rebuilt instead of read half-dead.
            if (c is Transform t) t.gameObject.IsDestroyed = true;
        }
        AllComponents.Clear();
        s_destroyedSinceSweep = 0;
        s_byType.Clear();
        s_findLists.Clear();
        s_update.Clear();
        s_fixed.Clear();
        s_late.Clear();
        s_pendingStart.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
        s_built.Clear();
        s_buildDepth = 0;
        BuildScene = null;
        BuildingPrototype = false;
        s_prototypeOpen = false;
    }

    private static void RunBuilt(int start)
    {
        // Both loops read their count again each round, so objects and components added by Built
        // get their own call too.
        for (int k = start; k < s_built.Count; k++)
        {
            var go = s_built[k];
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                try { comps[i].Built(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    public static void OnObjectCreated(GameObject go)
    {
        if (s_buildDepth > 0)
        {
            go.Suspended = true;
            s_built.Add(go);
        }
    }

    /// <summary>Runs a builder with creation steps held back until it returns.</summary>
    public static T Build<T>(Func<T> builder, Action<T>? beforeActivate = null)
    {
        int start = s_built.Count;
        // A prototype first asked for inside another build (a scene builder, an Instantiate) must not be
        // activated when that outer build ends.
        bool prototypeRoot = BuildingPrototype && !s_prototypeOpen;
        if (prototypeRoot) s_prototypeOpen = true;
        s_buildDepth++;
        T result;
        try
        {
            result = builder();
            beforeActivate?.Invoke(result);
            // The depth is still 1 here, so objects created by Built are suspended and join this
            // batch.
            if (s_buildDepth == 1 && !s_prototypeOpen) RunBuilt(start);
        }
        finally
        {
            s_buildDepth--;
            if (prototypeRoot) s_prototypeOpen = false;
        }
        if (prototypeRoot)
        {
            // Prototypes stay suspended for good.
            s_built.RemoveRange(start, s_built.Count - start);
            return result;
        }
        if (s_buildDepth > 0) return result; // the outer build activates everything
        // The batch leaves s_built before any activation callback runs, since an Awake may start a
        // build of its own.
        var made = s_built.GetRange(start, s_built.Count - start);
        s_built.RemoveRange(start, s_built.Count - start);
        // Cleared for the whole batch first, because PropagateActivation skips suspended children
        // and would miss those whose flag was still set.
        foreach (var go in made) go.Suspended = false;
        foreach (var go in made)
        {
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) comps[i].OnBuiltInternal();
        }
        foreach (var go in made)
        {
            if (go.IsDestroyed) continue;
            // Activate from the top-most built ancestor only, once.
            var p = go.transform.parentInternal;
            if (p != null && made.Contains(p.gameObject)) continue;
            if (go.activeInHierarchy) PropagateActivation(go, true);
        }
        return result;
    }

    /// <summary>
    /// The component is attached and registered before Awake runs. On an inactive object, waking
    /// and enabling wait for PropagateActivation.
    /// </summary>
    public static Component AddComponent(GameObject go, Type type, Func<Component> factory)
    {
        if (go.IsDestroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object");
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform");
        var c = factory();
        c.Attach(go);
        go.Components.Add(c);
        Register(c);
        c.OnAttachedInternal();
        if (c is Behaviour b)
        {
            b.StepFlags = StepMaskCache.For(type);
            if (go.activeInHierarchy)
            {
                AwakeBehaviour(b);
                // Tested again because Awake may have disabled the behaviour, destroyed it or
                // switched off its object.
                if (b.enabled && !b.IsDestroyed && go.activeInHierarchy) EnableBehaviour(b);
            }
        }
        else if (go.activeInHierarchy)
        {
            c.OnHierarchyActiveChanged(true);
        }
        return c;
    }

    private static void AwakeBehaviour(Behaviour b)
    {
        if (b.Awoken) return;
        // Set before the call, so an Awake that throws or leads back here is not run twice.
        b.Awoken = true;
        try { b.Awake(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void EnableBehaviour(Behaviour b)
    {
        // Enabled is the state in force, while enabled is the one asked for. This test prevents a
        // second OnEnable with no disable between.
        if (b.Enabled || b.IsDestroyed) return;
        b.Enabled = true;
        b.OnHierarchyActiveChanged(true);
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
        // OnEnable may have disabled the behaviour again, and then it must not be queued or
        // listed.
        if (!b.Enabled) return;
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            s_pendingStart.Add(b);
        }
        // A behaviour disabled and enabled again before CompactLists is still in its list; without
        // the Contains test it would be stepped twice per pass.
        if ((b.StepFlags & StepMask.Update) != 0 && !s_update.Contains(b)) s_update.Add(b);
        if ((b.StepFlags & StepMask.FixedUpdate) != 0 && !s_fixed.Contains(b)) s_fixed.Add(b);
        if ((b.StepFlags & StepMask.LateUpdate) != 0 && !s_late.Contains(b)) s_late.Add(b);
    }

    private static void DisableBehaviour(Behaviour b)
    {
        if (!b.Enabled) return;
        // Cleared before the callback, so RunList skips the behaviour at once although its list
        // entry remains.
        b.Enabled = false;
        s_listsDirty = true;
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
        b.OnHierarchyActiveChanged(false);
    }

    public static void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Nothing happens on an inactive object; PropagateActivation reads enabled when the object
        // becomes active.
        if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled)
        {
            AwakeBehaviour(b);
            EnableBehaviour(b);
        }
        else DisableBehaviour(b);
    }

    public static void PropagateActivation(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        if (!active) Coroutines.StopAllOn(go);
        var comps = go.Components;
        // An object's own components come before its children, so parents wake first. Indexing
        // lets callbacks add components during the loop.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (active)
                {
                    // A callback may have switched the object off again, in which case its
                    // remaining components and children are not activated.
                    if (!go.activeInHierarchy) return;
                    AwakeBehaviour(b);
                    if (b.enabled && go.activeInHierarchy) EnableBehaviour(b);
                }
                else DisableBehaviour(b);
            }
            else c.OnHierarchyActiveChanged(active);
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child that is itself off does not change with its parent, and a suspended one
            // waits for its build to end.
            if (!child.activeSelf || child.Suspended) continue;
            PropagateActivation(child, active);
        }
    }

    // ---- destruction ----

    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        if (delay > 0f)
        {
            // The delay runs in scaled time: asked for at 10 with a delay of 2, the object goes at
            // the first ProcessDestroys from 12 on. DestroyPending stays false, so an undelayed
            // Destroy can still come first.
            s_delayedDestroy.Add((obj, Time.time + delay));
            return;
        }
        // Keeps an object from being queued twice.
        obj.DestroyPending = true;
        s_destroyQueue.Add(obj);
    }

    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            // A transform is not destroyed alone; its whole object goes with it.
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c, true); break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // OnDisable and then OnDestroy reach the subtree before anything in it is marked or
        // unlinked, so callbacks still see the hierarchy in place.
        if (go.activeInHierarchy) PropagateActivation(go, false);
        NotifyDestroy(go);
        MarkDestroyed(go);
        var parent = go.transform.parentInternal;
        if (parent != null) parent.ChildList.Remove(go.transform);
        else go.scene?.RemoveRoot(go);
        go.transform.parentInternal = null;
    }

    private static void NotifyDestroy(GameObject go)
    {
        // Copied because callbacks may add or remove components. A behaviour that never woke gets
        // no OnDestroy.
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            c.OnDestroyedInternal();
        }
        foreach (var child in go.transform.ChildList.ToArray()) NotifyDestroy(child.gameObject);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b) b.Enabled = false;
        }
        // Counts towards the registry sweep in CompactLists.
        s_destroyedSinceSweep += go.Components.Count;
        s_listsDirty = true;
        foreach (var child in go.transform.ChildList) MarkDestroyed(child.gameObject);
    }

    private static void DestroyComponent(Component c, bool notify)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Disabling first makes OnDisable come before OnDestroy; the component leaves its
            // object only after both.
            DisableBehaviour(b);
            if (notify && b.Awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (b is MonoBehaviour mb) Coroutines.StopAll(mb);
        }
        c.OnDestroyedInternal();
        c.IsDestroyed = true;
        c.gameObject.Components.Remove(c);
        s_destroyedSinceSweep++;
        s_listsDirty = true;
    }

    public static void ProcessDestroys()
    {
        if (s_delayedDestroy.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = s_delayedDestroy[i];
                if (obj.IsDestroyed) { s_delayedDestroy.RemoveAt(i); continue; }
                if (Time.time >= at)
                {
                    s_delayedDestroy.RemoveAt(i);
                    if (!obj.DestroyPending) { obj.DestroyPending = true; s_destroyQueue.Add(obj); }
                }
            }
        }
        // The count is read each round, so objects queued by an OnDestroy are destroyed in this
        // same pass.
        for (int i = 0; i < s_destroyQueue.Count; i++) DestroyNow(s_destroyQueue[i]);
        s_destroyQueue.Clear();
        CompactLists();
    }

    private static void CompactLists()
    {
        if (!s_listsDirty) return;
        s_listsDirty = false;
        s_update.RemoveAll(b => !b.Enabled || b.IsDestroyed);
        s_fixed.RemoveAll(b => !b.Enabled || b.IsDestroyed);
        s_late.RemoveAll(b => !b.Enabled || b.IsDestroyed);
        // Every find skips destroyed components, so the long registry is swept only once they are a good share
        // of it, not on every frame that destroyed or switched off something.
        if (s_destroyedSinceSweep < 64 || s_destroyedSinceSweep * 8 < AllComponents.Count) return;
        // Reached with at least 64 destroyed components that make up at least an eighth of the
        // registry: 300 entries need 64, 4000 need 500.
        s_destroyedSinceSweep = 0;
        // The predicate also notes which per-type lists hold destroyed components, so only those
        // are swept next. RemoveAll keeps the order that FirstFindable relies on.
        AllComponents.RemoveAll(s_dropDestroyed);
        foreach (var list in s_staleLists) list.RemoveAll(static c => c.IsDestroyed);
        s_staleLists.Clear();
    }

    private static int s_destroyedSinceSweep;

    // ---- finding by type ----
    // Managers are looked up every frame, often ones that do not exist: each concrete type keeps its own list
    // (in creation order), so a find walks the few lists its type matches instead of every component.

    private static readonly Dictionary<Type, List<Component>> s_byType = new();
    /// <summary>
    /// Types is the number of known concrete types when Lists was built. Types are only added
    /// between resets, so an equal count means the entry is current.
    /// </summary>
    private static readonly Dictionary<Type, (int Types, List<List<Component>> Lists)> s_findLists = new();
    private static readonly HashSet<List<Component>> s_staleLists = new();
    private static long s_serial;

    private static readonly Predicate<Component> s_dropDestroyed = c =>
    {
        if (!c.IsDestroyed) return false;
        if (s_byType.TryGetValue(c.GetType(), out var list)) s_staleLists.Add(list);
        return true;
    };

    internal static void Register(Component c)
    {
        // Serials rise with each registration and are not restarted by Reset, so a lower one means
        // an older component.
        c.Serial = ++s_serial;
        AllComponents.Add(c);
        var type = c.GetType();
        if (!s_byType.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            s_byType.Add(type, list);
        }
        list.Add(c);
    }

    /// <summary>The per-type lists whose type is, derives from or implements <paramref name="query"/>.</summary>
    private static List<List<Component>> ListsFor(Type query)
    {
        // With 12 types cached, a 13th forces a rebuild. A new component of a known type does not,
        // because the cached entry refers to the same list that Register extends.
        if (s_findLists.TryGetValue(query, out var cached) && cached.Types == s_byType.Count) return cached.Lists;
        var lists = cached.Lists ?? new List<List<Component>>();
        lists.Clear();
        foreach (var kv in s_byType)
            if (query.IsAssignableFrom(kv.Key)) lists.Add(kv.Value);
        s_findLists[query] = (s_byType.Count, lists);
        return lists;
    }

    private static Component? FirstFindable(Type query, bool includeInactive)
    {
        // The first findable component in a list is its oldest, so the loop stops there and the
        // lowest serial across lists wins. With 3 (destroyed) and 9 in one list and 7 in another,
        // the result is 7.
        Component? best = null;
        var lists = ListsFor(query);
        for (int l = 0; l < lists.Count; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!Findable(c, includeInactive)) continue;
                if (best == null || c.Serial < best.Serial) best = c;
                break;
            }
        }
        return best;
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null || go.IsDestroyed) return;
        // Called on a child, this moves the root and so the entire tree.
        var root = go.transform.root.gameObject;
        MoveToScene(root, SceneManager.PersistentScene, asRoot: true);
    }

    public static void MoveToScene(GameObject go, Scene? scene, bool asRoot = false)
    {
        if (go.scene == scene) return;
        // SetParent leaves asRoot off because it updates the root lists itself.
        if (asRoot && go.transform.parentInternal == null)
        {
            go.scene?.RemoveRoot(go);
            scene?.AddRoot(go);
        }
        SetSceneDeep(go, scene);
    }

    private static void SetSceneDeep(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.ChildList) SetSceneDeep(c.gameObject, scene);
    }

    // ---- frame steps ----

    public static void RunPendingStarts()
    {
        int guard = 0;
        // A Start may enable further behaviours, which are started in another round of this loop.
        // The cap of 64 rounds ends an endless chain, and the rest wait for the next call.
        while (s_pendingStart.Count > 0 && guard++ < 64)
        {
            s_startBuffer.Clear();
            // Copied because s_pendingStart can grow while the starts run.
            s_startBuffer.AddRange(s_pendingStart);
            s_pendingStart.Clear();
            foreach (var b in s_startBuffer)
            {
                // Cleared even when the behaviour is skipped below, or a disabled one could not be
                // queued again.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.Enabled) continue; // runs when it is next enabled
                // Set even when there is no Start to call, because RunList passes over anything
                // not started.
                b.Started = true;
                if ((b.StepFlags & StepMask.Start) == 0) continue;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        s_startBuffer.Clear();
    }

    public static void RunUpdate() => RunList(s_update, 0);
    public static void RunFixedUpdate() => RunList(s_fixed, 1);
    public static void RunLateUpdate() => RunList(s_late, 2);

    private static void RunList(List<Behaviour> list, int which)
    {
        // The count is read each round, so a behaviour enabled during the pass is reached in it,
        // but is stepped only if it had already started.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Enabled || !b.Started || b.IsDestroyed) continue;
            try
            {
                switch (which)
                {
                    case 0: b.Update(); break;
                    case 1: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Done after the loop, since removing entries inside it would shift the indexes and skip
        // behaviours.
        CompactLists();
    }

    // ---- queries ----

    private static bool Findable(Component c, bool includeInactive) =>
        !c.IsDestroyed && c.gameObject.scene != null && (includeInactive ? !c.gameObject.Suspended : c.gameObject.activeInHierarchy);

    /// <summary>
    /// Even with includeInactive, suspended objects and those without a scene are left out.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => FirstFindable(typeof(T), includeInactive) as T;

    public static EngineObject? FindObjectOfType(Type type, bool includeInactive) => FirstFindable(type, includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        // Walks the registry itself, so results of different types come out in creation order.
        foreach (var c in AllComponents)
            if (c is T t && Findable(c, includeInactive)) list.Add(t);
        return list.ToArray();
    }

    public static GameObject? FindByName(string name)
    {
        // Looking only at transforms tests each object once, and the oldest active match wins.
        foreach (var c in AllComponents)
            if (c is Transform t && Findable(t, false) && t.name == name) return t.gameObject;
        return null;
    }

    public static GameObject? FindByTag(string tag)
    {
        foreach (var c in AllComponents)
            if (c is Transform t && Findable(t, false) && t.gameObject.tag == tag) return t.gameObject;
        return null;
    }

    public static GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var c in AllComponents)
            if (c is Transform t && Findable(t, false) && t.gameObject.tag == tag) list.Add(t.gameObject);
        return list.ToArray();
    }
}
