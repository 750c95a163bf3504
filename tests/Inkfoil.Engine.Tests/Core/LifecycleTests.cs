/*
 * Checks when the engine calls a component's lifecycle steps, when destruction takes effect, what
 * the find calls return and how prefabs are copied. Most tests build objects in an empty
 * registered scene, run frames on the host and then compare Recorder's static log or its update
 * count. The prefab tests use LabelReader instead, which reports from Awake through a callback.
 * Creation steps run at once, but Start, updates and destruction need a frame, so the place of
 * each RunFrame call matters.
 */
namespace Inkfoil.Engine.Tests.Core;

public sealed class Recorder : MonoBehaviour
{
    /// <summary>
    /// Static, so entries of different components fall into one order; it also outlives the
    /// objects, so a test must start from an empty log.
    /// </summary>
    public static readonly List<string> Log = new();
    public string Label = "r";
    public int Updates;

    protected internal override void Awake() => Log.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Log.Add($"{Label}.OnEnable");
    protected internal override void Start() => Log.Add($"{Label}.Start");
    /// <summary>
    /// Only the first update is logged, while Updates goes on counting.
    /// </summary>
    protected internal override void Update() { Updates++; if (Updates == 1) Log.Add($"{Label}.Update"); }
    /// <summary>
    /// Relies on Update having counted first in the same frame: Updates is 1 here in the first
    /// frame, and 2 or more once a second update has run.
    /// </summary>
    protected internal override void LateUpdate() { if (Updates == 1) Log.Add($"{Label}.LateUpdate"); }
    protected internal override void OnDisable() => Log.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
}

public class LifecycleTests
{
    private readonly EngineHost _host;

    public LifecycleTests()
    {
        _host = new EngineHost();
        SceneManager.Register("Test", _ => { });
        _host.Start("Test");
        // Emptied last, so entries left by earlier tests can't upset the exact comparisons.
        Recorder.Log.Clear();
    }

    [Fact]
    public void Steps_run_in_order_and_start_comes_before_the_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Awake and OnEnable have run inside AddComponent, before any frame; Start waits for the
        // next one.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Log);
        _host.RunFrame(1 / 60f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Deactivating_disables_and_reactivating_does_not_awake_twice()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        _host.RunFrame(1 / 60f);
        go.SetActive(false);
        _host.RunFrame(1 / 60f);
        // Read after the frame spent inactive, so the last check counts only the frame that
        // follows reactivation.
        int updates = r.Updates;
        go.SetActive(true);
        _host.RunFrame(1 / 60f);
        Assert.Equal(1, Recorder.Log.Count(l => l == "r.Awake"));
        Assert.Equal(2, Recorder.Log.Count(l => l == "r.OnEnable"));
        Assert.Equal(1, Recorder.Log.Count(l => l == "r.OnDisable"));
        Assert.Equal(updates + 1, r.Updates);
    }

    [Fact]
    public void Component_on_an_inactive_object_waits_for_activation_before_awake()
    {
        var parent = new GameObject("p");
        // Switched off before the child joins it, so the child is itself active but not active in
        // the hierarchy when its Recorder is added.
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Log);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_compares_as_null()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        Assert.True(go != null);
        _host.RunFrame(1 / 60f);
        // Both variables still hold references; it is the engine's own comparison and bool
        // conversion that report a destroyed object, and its components, as null.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(r);
        Assert.Contains("r.OnDisable", Recorder.Log);
        Assert.Equal("r.OnDestroy", Recorder.Log[^1]);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_delayed_destroy_waits_scaled_time()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        EngineObject.Destroy(parent, 0.5f);
        // 0.4 s falls short of the 0.5 s delay, and 0.4 + 0.2 = 0.6 s is past it. The child goes
        // too, though only the parent was passed to Destroy.
        _host.RunSeconds(0.4f);
        Assert.True(child != null);
        _host.RunSeconds(0.2f);
        Assert.True(parent == null);
        Assert.True(child == null);
    }

    [Fact]
    public void Find_by_type_skips_inactive_objects_unless_asked()
    {
        var a = new GameObject("a");
        var ra = a.AddComponent<Recorder>();
        ra.Label = "a";
        a.SetActive(false);
        var b = new GameObject("b");
        var rb = b.AddComponent<Recorder>();
        Assert.Same(rb, EngineObject.FindObjectOfType<Recorder>());
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.Same(b, GameObject.Find("b"));
        Assert.Null(GameObject.Find("a"));
    }

    public abstract class Animal : MonoBehaviour { }
    public interface IWalker { }
    public sealed class Dog : Animal, IWalker { }
    public sealed class Cat : Animal { }
    public sealed class Bird : Animal, IWalker { }

    [Fact]
    public void Find_by_type_gives_the_earliest_live_match_among_all_matching_types()
    {
        // Asked before any bird exists, so a later answer must see the new type.
        Assert.Null(EngineObject.FindObjectOfType<Bird>());
        var dog = new GameObject("dog").AddComponent<Dog>();
        var cat = new GameObject("cat").AddComponent<Cat>();
        // The dog was made before the cat, so a query by the base class, which matches both, gives
        // the dog.
        Assert.Same(dog, EngineObject.FindObjectOfType<Animal>());
        Assert.Same(dog, EngineObject.FindObjectOfType<IWalker>());
        Assert.Same(cat, EngineObject.FindObjectOfType<Cat>());

        EngineObject.Destroy(dog.gameObject);
        // Destruction waits for the end of a frame, so one must run before the dog drops out of
        // the answers.
        _host.RunFrames(1);
        Assert.Same(cat, EngineObject.FindObjectOfType<Animal>());
        Assert.Null(EngineObject.FindObjectOfType<IWalker>());

        var bird = new GameObject("bird").AddComponent<Bird>();
        cat.gameObject.SetActive(false);
        // The cat is older, but its object is inactive, so the bird wins; with includeInactive the
        // cat comes first again.
        Assert.Same(bird, EngineObject.FindObjectOfType<Animal>());
        Assert.Same(bird, EngineObject.FindObjectOfType<IWalker>());
        Assert.Same(cat, EngineObject.FindObjectOfType<Animal>(includeInactive: true));
#pragma warning disable CA2263 // the overload taking a Type is the one under test
        Assert.Same(bird, EngineObject.FindObjectOfType(typeof(Bird)));
#pragma warning restore CA2263
    }

    [Fact]
    public void Template_fields_are_wired_before_the_creation_step_runs()
    {
        string? seen = null;
        var prefab = new Prefab("Thing", root =>
        {
            var w = root.AddComponent<LabelReader>();
            w.Label = "wired";
            // If Awake ran inside AddComponent while the template is built, this callback would
            // still be unset and seen would stay null.
            w.OnAwake = l => seen = l;
            var child = new GameObject("Child");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(1, 0, 0);
        });
        var go = EngineObject.Instantiate(prefab, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("wired", seen);
        // The child sits at local x 1 under a root placed at x 5, so its world x is 5 + 1 = 6.
        Assert.Equal(new Vector3(6, 0, 0), go.transform.Find("Child")!.position);
        var copy = EngineObject.Instantiate(go);
        Assert.NotSame(go, copy);
        Assert.Equal("Thing", copy.name);
    }

    [Fact]
    public void Prototype_lives_outside_the_scene_and_never_wakes()
    {
        int awakes = 0;
        var prefab = new Prefab("Proto", root => root.AddComponent<LabelReader>().OnAwake = _ => awakes++);
        var proto = prefab.Prototype;
        // The prototype belongs to no scene, and even a search that includes inactive objects must
        // miss it.
        Assert.Null(proto.scene);
        Assert.Equal(0, awakes);
        Assert.Null(EngineObject.FindObjectOfType<LabelReader>(includeInactive: true));
        EngineObject.Instantiate(proto);
        // The copy's Awake makes the one count; the callback set on the prototype was carried over
        // to the copy.
        Assert.Equal(1, awakes);
    }

    public sealed class LabelReader : MonoBehaviour
    {
        public string Label = "";
        public Action<string>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(Label);
    }
}
