/*
 * Covers scene loading: held and released async loads, objects that survive a load, the start-up
 * hook, the waking order and the refusal of unknown names. Scenes are registered by name with a
 * builder delegate, and starting or loading a scene runs that builder. The tests observe this
 * through GameObject.Find and lists filled by callbacks.
 */
namespace Inkfoil.Engine.Tests.Core;

public class SceneTests
{
    private readonly EngineHost _host = new();

    [Fact]
    public void Async_load_reports_progress_up_to_point_nine_then_activates_and_raises_the_event()
    {
        SceneManager.Register("A", s => { _ = new GameObject("in-a"); });
        SceneManager.Register("B", s => { _ = new GameObject("in-b"); });
        _host.Start("A");
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        var op = SceneManager.LoadSceneAsync("B");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // The ten frames let progress settle, so the last reading shows it parked at 0.9 while
        // activation is held back and scene A still stands.
        for (int i = 0; i < 10; i++) { _host.RunFrame(1 / 60f); seen.Add(op.progress); }
        Assert.All(seen, p => Assert.True(p <= 0.9f));
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("in-a"));
        op.allowSceneActivation = true;
        _host.RunFrame(1 / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Null(GameObject.Find("in-a"));
        Assert.NotNull(GameObject.Find("in-b"));
        Assert.Equal(new[] { "B" }, loaded);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_the_load_and_the_start_up_hook_runs_once_first()
    {
        var order = new List<string>();
        SceneManager.RegisterBeforeFirstSceneLoad(() => order.Add("hook"));
        SceneManager.Register("A", _ =>
        {
            order.Add("build");
            var keep = new GameObject("keep");
            EngineObject.DontDestroyOnLoad(keep);
        });
        _host.Start("A");
        var keepObj = GameObject.Find("keep");
        // Loading the same scene runs its builder again, which makes a second "keep" beside the
        // survivor. That is why two are counted below, while the hook still appears once.
        SceneManager.LoadScene("A");
        Assert.Equal(new[] { "hook", "build", "build" }, order);
        Assert.True(keepObj != null);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Transform>().Count(t => t.name == "keep"));
    }

    [Fact]
    public void Scene_objects_wake_after_the_whole_scene_is_built()
    {
        string? found = null;
        SceneManager.Register("A", scene =>
        {
            var first = new GameObject("first");
            // The second object is created after this component is added. Had Awake run inside
            // AddComponent, Find would return null and the test would fail.
            first.AddComponent<FindOnAwake>().OnAwake = () => found = GameObject.Find("second")?.name;
            _ = new GameObject("second");
        });
        _host.Start("A");
        Assert.Equal("second", found);
    }

    public sealed class FindOnAwake : MonoBehaviour
    {
        public Action? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Unknown_scene_is_refused_with_its_name()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nope"));
        Assert.Contains("Nope", e.Message);
    }
}
