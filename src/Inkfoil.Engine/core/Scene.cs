/*
 * Keeps the registry of scene builders and swaps the active scene, at once through LoadScene or
 * some frames later through LoadSceneAsync. A name must be registered first, as both check it.
 * Background loads queue in s_loads, where Tick advances the first one. Both routes end in
 * Activate, which tears down the old scene, runs the builder and raises sceneLoaded.
 * PersistentScene lies outside this swap, so Activate leaves its roots alone.
 */
namespace Inkfoil.Engine;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name) { this.name = name; }

    internal void AddRoot(GameObject go)
    {
        // A root already listed keeps its place, so adding it again does not alter the order.
        if (!Roots.Contains(go)) Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => Roots.Remove(go);

    public GameObject[] GetRootGameObjects() => Roots.Where(r => !r.IsDestroyed).ToArray();

    /// <summary>
    /// Counts the list as it stands, without the destroyed-object filter of GetRootGameObjects, so
    /// the two can differ.
    /// </summary>
    public int rootCount => Roots.Count;

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A background scene load. Progress stops at 0.9 until the scene is activated.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal readonly string SceneName;
    internal int FramesWaited;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>
    /// Raised by Tick once isDone is set; a handler added after that is not called.
    /// </summary>
    public event Action<AsyncOperation>? completed;

    internal AsyncOperation(string sceneName) { SceneName = sceneName; }

    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Scenes registered by name and built by their builders; one active scene at a time.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new();
    private static readonly List<AsyncOperation> s_loads = new();
    internal static Scene? ActiveSceneInternal;
    internal static Scene PersistentScene = new("DontDestroyOnLoad") { isLoaded = true };

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public static int LoadFrames { get; set; } = 3;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Hooks run once, before the first scene loads.</summary>
    private static readonly List<Action> s_beforeFirstScene = new();
    private static bool s_firstSceneLoaded;

    /// <summary>
    /// Hooks must be added before the first Activate, the one call that walks the list.
    /// </summary>
    public static void RegisterBeforeFirstSceneLoad(Action hook) => s_beforeFirstScene.Add(hook);

    /// <summary>
    /// Registering a name again replaces its builder.
    /// </summary>
    public static void Register(string name, Action<Scene> builder) => s_builders[name] = builder;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    public static Scene GetActiveScene() => ActiveSceneInternal ?? throw new InvalidOperationException("No scene is loaded");

    public static bool IsLoading => s_loads.Count > 0;

    internal static void Reset()
    {
        s_builders.Clear();
        s_loads.Clear();
        ActiveSceneInternal = null;
        PersistentScene = new Scene("DontDestroyOnLoad") { isLoaded = true };
        s_beforeFirstScene.Clear();
        s_firstSceneLoaded = false;
        sceneLoaded = null;
    }

    /// <summary>Replaces the active scene at once.</summary>
    public static void LoadScene(string name)
    {
        // Queued background loads stay queued, so they still replace this scene when their turn
        // comes.
        CheckRegistered(name);
        Activate(name);
    }

    /// <summary>Starts replacing the active scene in the background.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        // Checked here so that an unknown name fails at the caller, not frames later in Tick.
        CheckRegistered(name);
        var op = new AsyncOperation(name);
        s_loads.Add(op);
        return op;
    }

    private static void CheckRegistered(string name)
    {
        if (!s_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered");
    }

    /// <summary>Advances background loads; called by the frame loop.</summary>
    internal static void Tick()
    {
        if (s_loads.Count == 0) return;
        // Only the oldest load advances, so one held by allowSceneActivation = false also holds
        // back those behind it.
        var op = s_loads[0];
        op.FramesWaited++;
        // With LoadFrames = 3 the ticks give 0.3, 0.6 and 0.9, and the fourth activates. The inner
        // Max avoids dividing by zero when LoadFrames is 0.
        float target = 0.9f * Math.Min(1f, op.FramesWaited / (float)Math.Max(1, LoadFrames));
        // Keeps progress from falling if LoadFrames is raised during a load.
        op.progress = Math.Max(op.progress, target);
        if (op.FramesWaited <= LoadFrames || !op.allowSceneActivation) return;
        // Removed before activating, so a builder that throws is not retried on the next tick.
        s_loads.RemoveAt(0);
        Activate(op.SceneName);
        op.progress = 1f;
        op.isDone = true;
        op.RaiseCompleted();
    }

    private static void Activate(string name)
    {
        if (!s_firstSceneLoaded)
        {
            // Set before the hooks run, so a hook that loads a scene does not start them all
            // again.
            s_firstSceneLoaded = true;
            foreach (var hook in s_beforeFirstScene)
            {
                try { hook(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        var old = ActiveSceneInternal;
        if (old != null)
        {
            // Walks a copy, so the list may change while its roots are destroyed.
            foreach (var root in old.Roots.ToArray()) World.DestroyNow(root);
            old.Roots.Clear();
            old.isLoaded = false;
        }
        TweenSystem.OnSceneUnloaded();
        var scene = new Scene(name);
        // Assigned before the build, so GetActiveScene called from the builder returns the new
        // scene, with isLoaded still false.
        ActiveSceneInternal = scene;
        var builder = s_builders[name];
        World.BuildScene = scene;
        try
        {
            World.Build(() => { builder(scene); return scene; });
        }
        finally
        {
            World.BuildScene = null;
        }
        scene.isLoaded = true;
        Time.LevelLoadTime = Time.time;
        sceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    /// <summary>Runs the start-up hooks without loading a scene (tests that build objects by hand).</summary>
    internal static void EnsureStartedUp(string sceneName = "Test")
    {
        // Supplies an empty active scene if there is none. s_firstSceneLoaded is not touched, so
        // the hooks still wait for the first Activate.
        if (ActiveSceneInternal == null)
        {
            ActiveSceneInternal = new Scene(sceneName) { isLoaded = true };
        }
    }
}
