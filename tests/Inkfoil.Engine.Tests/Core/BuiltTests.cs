namespace Inkfoil.Engine.Tests.Core;

/// <summary>
/// What a component makes ahead of play when its object is built: once per copy, after its builder has set its
/// fields and before any creation step, for copies built switched off as well; and an ended delayed call made
/// then is the handle the first delayed call takes, so that call allocates nothing.
/// </summary>
public class BuiltTests
{
    private readonly EngineHost _host;

    public BuiltTests()
    {
        _host = new EngineHost();
        SceneManager.Register("Test", _ => { });
        _host.Start("Test");
        Recorder.Log.Clear();
    }

    public sealed class Preparer : MonoBehaviour
    {
        public string Label = "";
        public int BuiltCalls;
        public Coroutine? Spare;
        public int Calls;
        private Action? _call;

        protected internal override void Built()
        {
            BuiltCalls++;
            Recorder.Log.Add($"built {Label}");
            // Added here, it wakes with the copy.
            gameObject.AddComponent<Recorder>().Label = Label;
            Spare = EndedCall();
            _call = () => Calls++;
        }

        public Coroutine Later(float delay) => Invoke(_call!, delay, Spare);
    }

    private static readonly Prefab Thing = new("Thing", root =>
    {
        root.AddComponent<Preparer>().Label = "root";
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<Preparer>().Label = "child";
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Built_runs_once_per_copy_after_its_fields_and_before_any_creation_step(bool switchedOff)
    {
        var go = switchedOff ? EngineObject.InstantiateSwitchedOff(Thing) : EngineObject.Instantiate(Thing);
        var expected = new List<string> { "built root", "built child" };
        if (switchedOff)
        {
            Assert.Equal(expected, Recorder.Log);
            go.SetActive(true);
        }
        expected.AddRange(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" });
        Assert.Equal(expected, Recorder.Log);
        Assert.All(go.GetComponentsInChildren<Preparer>(), p => Assert.Equal(1, p.BuiltCalls));
        // The prototype made to copy from is never prepared.
        Assert.Equal(0, Thing.Get<Preparer>()!.BuiltCalls);
    }

    [Fact]
    public void A_first_delayed_call_takes_the_ended_handle_made_when_built_allocates_nothing_and_keeps_its_time()
    {
        var go = EngineObject.Instantiate(Thing);
        var p = go.GetComponent<Preparer>()!;
        // What the process's first delayed calls make once (the shared waits' first lock and look-up, the routine
        // list's first search) is paid by earlier copies.
        for (int i = 0; i < 2; i++) EngineObject.Instantiate(Thing).GetComponent<Preparer>()!.Later(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var handle = p.Later(0.1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The ended handle is the call's: no new one is made.
        Assert.Same(p.Spare, handle);
        Assert.Equal(0, bytes);
        Assert.True(handle.IsRunning);
        _host.RunFrames(5, 1f / 60f);
        Assert.Equal(0, p.Calls);
        _host.RunFrames(2, 1f / 60f);
        Assert.Equal(1, p.Calls);
        Assert.False(handle.IsRunning);
    }
}
