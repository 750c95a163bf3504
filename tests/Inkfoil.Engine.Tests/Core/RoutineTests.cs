/*
 * Pins down the timing of coroutines, delayed calls and fixed physics steps against the frame
 * loop. The constructor starts an empty scene and puts a Runner on an object; tests start routines
 * on it, advance the host by frames or seconds, and compare logs stamped with Time.frameCount.
 * Nothing moves between the host's Run calls, except that StartCoroutine runs a routine's first
 * part at once. Exact frame numbers in the assertions depend on how many frames a test has already
 * run.
 */
namespace Inkfoil.Engine.Tests.Core;

public class RoutineTests
{
    private const float Dt = 1 / 60f;
    private readonly EngineHost _host;
    private readonly Runner _runner;

    public sealed class Runner : MonoBehaviour { }

    public RoutineTests()
    {
        _host = new EngineHost();
        SceneManager.Register("T", _ => { });
        _host.Start("T");
        _runner = new GameObject("runner").AddComponent<Runner>();
    }

    /// <summary>
    /// Logs once before and once after a single wait, so any yield instruction can be passed in and
    /// its effect read as the gap between two frame numbers. A null wait stands for the plain
    /// yield.
    /// </summary>
    private static IEnumerator<object?> Steps(List<string> log, object? wait, string label)
    {
        log.Add(label + ":begin@" + Time.frameCount);
        yield return wait;
        log.Add(label + ":end@" + Time.frameCount);
    }

    [Fact]
    public void First_part_runs_at_once_and_a_plain_yield_resumes_next_frame()
    {
        var log = new List<string>();
        _runner.StartCoroutine(Steps(log, null, "a"));
        Assert.Equal(new[] { "a:begin@0" }, log);
        _host.RunFrame(Dt);
        Assert.Equal("a:end@1", log[^1]);
    }

    [Fact]
    public void Scaled_wait_stops_while_time_scale_is_zero_but_realtime_wait_does_not()
    {
        var log = new List<string>();
        _runner.StartCoroutine(Steps(log, new WaitForSeconds(0.5f), "scaled"));
        _runner.StartCoroutine(Steps(log, new WaitForSecondsRealtime(0.5f), "real"));
        Time.timeScale = 0;
        _host.RunSeconds(1f);
        Assert.Contains(log, l => l.StartsWith("real:end", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("scaled:end", StringComparison.Ordinal));
        Time.timeScale = 1;
        // The second that passed at scale zero counted only for the realtime wait. The scaled one
        // still has its full 0.5 s to go, and 0.55 s covers that with a small margin.
        _host.RunSeconds(0.55f);
        Assert.Contains(log, l => l.StartsWith("scaled:end", StringComparison.Ordinal));
    }

    [Fact]
    public void Wait_for_seconds_resumes_on_the_first_frame_past_the_delay()
    {
        bool done = false;
        IEnumerator<object?> R() { yield return new WaitForSeconds(0.1f); done = true; }
        _runner.StartCoroutine(R());
        // Five frames of 1/60 s make 0.083 s, short of the delay, and seven make 0.117 s, past it.
        // The sixth lands on 0.1 s itself, where float rounding decides, so the test doesn't look
        // there.
        _host.RunFrames(5);
        Assert.False(done);
        _host.RunFrames(2);
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame_after_late_update()
    {
        var log = new List<string>();
        var late = _runner.gameObject.AddComponent<LateLogger>();
        late.Log = log;
        IEnumerator<object?> R() { yield return WaitForEndOfFrame.Instance; log.Add("eof@" + Time.frameCount); }
        // This frame passes with the logger unarmed and no routine running, so the interesting
        // frame is number 2. Armed clears itself after one entry, which keeps the log to a single
        // LateUpdate line.
        _host.RunFrame(Dt);
        late.Armed = true;
        _runner.StartCoroutine(R());
        _host.RunFrame(Dt);
        Assert.Equal(new[] { "late@2", "eof@2" }, log);
    }

    public sealed class LateLogger : MonoBehaviour
    {
        public List<string> Log = new();
        public bool Armed;
        protected internal override void LateUpdate() { if (Armed) { Log.Add("late@" + Time.frameCount); Armed = false; } }
    }

    [Fact]
    public void Until_while_and_nested_routines_wait_for_their_conditions()
    {
        bool flag = false;
        var log = new List<string>();
        IEnumerator<object?> Inner() { yield return null; log.Add("inner"); }
        IEnumerator<object?> Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return new WaitWhile(() => flag);
            log.Add("while");
            yield return Inner();
            log.Add("after-inner");
            yield return _runner.StartCoroutine(Inner());
            log.Add("after-started");
        }
        _runner.StartCoroutine(Outer());
        _host.RunFrames(3);
        Assert.Empty(log);
        flag = true;
        // Two frames are enough to pass the WaitUntil, but the WaitWhile then holds because the
        // flag is still true. Only after it drops can the routine go on to Inner, first yielded as
        // a bare enumerator and then as a started handle.
        _host.RunFrames(2);
        Assert.Equal(new[] { "until" }, log);
        flag = false;
        _host.RunFrames(6);
        Assert.Equal(new[] { "until", "while", "inner", "after-inner", "inner", "after-started" }, log);
    }

    [Fact]
    public void Routines_stop_with_their_handle_on_deactivation_and_on_destroy()
    {
        int ticks = 0;
        IEnumerator<object?> Forever() { while (true) { ticks++; yield return null; } }
        var handle = _runner.StartCoroutine(Forever());
        _host.RunFrames(2);
        _runner.StopCoroutine(handle);
        int at = ticks;
        _host.RunFrames(2);
        Assert.Equal(at, ticks);

        _runner.StartCoroutine(Forever());
        _runner.gameObject.SetActive(false);
        // The baseline is read after the start because StartCoroutine has already run one tick.
        // Switching the object back on must not revive the routine, so the count has to stay the
        // same through both pairs of frames.
        at = ticks;
        _host.RunFrames(2);
        _runner.gameObject.SetActive(true);
        _host.RunFrames(2);
        Assert.Equal(at, ticks);

        _runner.StartCoroutine(Forever());
        EngineObject.Destroy(_runner.gameObject);
        // The destroyed object gets one frame to go away before the baseline is read, so a tick
        // within that frame would not fail the test.
        _host.RunFrame(Dt);
        at = ticks;
        _host.RunFrames(2);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Physics_steps_catch_up_with_frame_time_and_halt_at_time_scale_zero()
    {
        var counter = _runner.gameObject.AddComponent<FixedCounter>();
        _host.RunFrame(Dt);
        counter.Count = 0;
        // Five steps in 0.1 s fit a fixed step of 0.02 s. Even if the 1/60 s of the first frame is
        // carried over, 0.117 s still holds only five whole steps.
        _host.RunFrame(0.1f);
        Assert.Equal(5, counter.Count);
        Time.timeScale = 0;
        _host.RunFrames(10);
        Assert.Equal(5, counter.Count);
        Time.timeScale = 0.5f;
        // Half speed turns 0.08 s into 0.04 s of game time, which is two more steps: 5 + 2 = 7.
        _host.RunFrame(0.08f);
        Assert.Equal(7, counter.Count);
    }

    [Fact]
    public void A_delayed_call_resumes_with_the_routine_it_stands_for_and_its_old_handle_goes_last()
    {
        var log = new List<string>();
        IEnumerator<object?> Waits(string label)
        {
            yield return new WaitForSeconds(0.1f);
            log.Add(label + "@" + Time.frameCount);
        }
        void Call() => log.Add("call@" + Time.frameCount);

        var call = _runner.Invoke(Call, 0.1f, null);
        _runner.StartCoroutine(Waits("routine"));
        _host.RunSeconds(0.2f);
        Assert.Equal(2, log.Count);
        // The frame number is cut out of the routine's entry instead of being written as a
        // constant, so the check ties the two entries to each other and not to a fixed frame.
        Assert.Equal("call@" + log[1].Split('@')[1], log[0]);   // same frame, in start order
        Assert.False(call.IsRunning);

        // Started again on its ended handle, stopped, and started again: it runs once, after a routine that
        // was started before it, where a new routine would.
        log.Clear();
        var again = _runner.Invoke(Call, 0.1f, call);
        _runner.StartCoroutine(Waits("routine"));
        _runner.StopCoroutine(again);
        var third = _runner.Invoke(Call, 0.1f, again);
        Assert.Same(call, again);
        Assert.Same(call, third);
        _host.RunSeconds(0.2f);
        Assert.Equal(2, log.Count);
        Assert.Equal("routine@" + log[1].Split('@')[1], log[0]);
        Assert.StartsWith("call@", log[1], StringComparison.Ordinal);

        // Steps after the delay resume where a routine yielding null would, frame after frame.
        var stepFrames = new List<int>();
        var routineFrames = new List<int>();
        int steps = 0, tries = 0;
        IEnumerator<object?> Tries()
        {
            yield return new WaitForSeconds(0.1f);
            while (true)
            {
                routineFrames.Add(Time.frameCount);
                if (++tries == 3) yield break;
                yield return null;
            }
        }
        // The step function is called again on later frames until it returns true, here on its
        // third call. Tries does the same by hand with yield return null, so the two frame lists
        // must match entry by entry. The 0.3 s run leaves room for the 0.1 s delay and three
        // steps.
        _runner.InvokeSteps(() => { stepFrames.Add(Time.frameCount); return ++steps == 3; }, 0.1f, null);
        _runner.StartCoroutine(Tries());
        _host.RunSeconds(0.3f);
        Assert.Equal(3, stepFrames.Count);
        Assert.Equal(routineFrames, stepFrames);
    }

    public sealed class FixedCounter : MonoBehaviour
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }
}
