/*
 * Checks when objects made from a Prefab wake, update and get drawn, and that asking for a
 * template's prototype triggers none of this. The tests drive a real EngineHost: a scene is
 * registered and started, frames are run, and the results are read from counters or a name list
 * that Probe's callbacks fill. xUnit creates the class anew for each test, so each one starts from
 * a fresh host.
 */
namespace Inkfoil.Engine.Tests.Core;

/// <summary>A template's prototype stays asleep and undrawn wherever it is first asked for.</summary>
public class PrototypeTests
{
    private readonly EngineHost _host = new();

    public enum Where { OutsideAnyBuild, InsideASceneBuilder, InsideAnotherTemplatesBuilder }

    [Theory]
    [InlineData(Where.OutsideAnyBuild)]
    [InlineData(Where.InsideASceneBuilder)]
    [InlineData(Where.InsideAnotherTemplatesBuilder)]
    public void A_prototype_first_asked_for_during_a_build_is_never_woken_or_drawn(Where where)
    {
        int awakes = 0, updates = 0;
        var template = new Prefab("Proto", root =>
        {
            var probe = root.AddComponent<Probe>();
            probe.OnAwake = () => awakes++;
            probe.OnUpdate = () => updates++;
            MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Body", root.transform);
        });
        // The template is touched here only in the nested case, while Outer's own build is in
        // progress. In the other two cases the builder adds nothing, so the Outer copy made by the
        // scene cannot move the counters.
        var outer = new Prefab("Outer", root => { if (where == Where.InsideAnotherTemplatesBuilder) _ = template.Prototype; });

        SceneManager.Register("S", scene =>
        {
            if (where == Where.InsideASceneBuilder) _ = template.Prototype;
            EngineObject.Instantiate(outer);
        });
        if (where == Where.OutsideAnyBuild) _ = template.Prototype;
        _host.Start("S");
        _host.RunFrames(3, 1 / 60f);

        Assert.Equal(0, awakes);
        Assert.Equal(0, updates);
        Assert.False(template.Prototype.activeInHierarchy);
        Assert.Null(template.Prototype.scene);
        Assert.DoesNotContain(RenderWorld.Renderers, r => r.transform.root.gameObject == template.Prototype);
        // The outer copy itself was woken as usual.
        Assert.NotNull(GameObject.Find("Outer"));

        // A copy made from the prototype's template lives normally.
        EngineObject.Instantiate(template);
        // Both counters stood at 0 until this copy was made, so exactly 1 and 1 after one frame
        // show that the prototype still adds nothing beside it.
        _host.RunFrame(1 / 60f);
        Assert.Equal(1, awakes);
        Assert.Equal(1, updates);
        Assert.Single(RenderWorld.Renderers);
    }

    [Fact]
    public void A_copy_built_switched_off_wakes_when_switched_on_as_a_copy_made_then_would()
    {
        var awakes = new List<string>();
        var template = new Prefab("Stocked", root =>
        {
            // The callback reads root.name when Awake runs, not when the object is built. The
            // logged text therefore tells the moment of waking: the template's name inside the
            // build, the later name once the caller has renamed the copy.
            root.AddComponent<Probe>().OnAwake = () => awakes.Add(root.name);
            root.AddComponent<SphereCollider>();
        });
        SceneManager.Register("S", _ => { });
        _host.Start("S");

        var stocked = EngineObject.InstantiateSwitchedOff(template, new Vector3(1, 2, 3), Quaternion.Identity);
        stocked.name = "stocked";
        _host.RunFrames(3);
        Assert.Empty(awakes);                      // no creation step yet
        Assert.Equal(new Vector3(1, 2, 3), stocked.transform.position);

        var fresh = EngineObject.Instantiate(template);
        fresh.name = "fresh";
        stocked.SetActive(true);
        Assert.Equal(new[] { "Stocked", "stocked" }, awakes);   // the fresh one woke inside its build, under its template's name
        // Contacts are handed out in the order colliders were made: the woken copy counts as made now.
        Assert.True(stocked.GetComponent<SphereCollider>()!.Id > fresh.GetComponent<SphereCollider>()!.Id);
    }

    public sealed class Probe : MonoBehaviour
    {
        public Action? OnAwake, OnUpdate;
        protected internal override void Awake() => OnAwake?.Invoke();
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
