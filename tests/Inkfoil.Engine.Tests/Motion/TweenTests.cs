/*
 * Checks the general tween engine on plain values rather than scene objects: timing, delay, loops,
 * pausing, killing, callbacks, value types and easing curves. A typical test gives Tweens.To a
 * getter and a setter over a Box field, runs the host for a known number of 1/60 s frames, and
 * compares the field with the value the curve should have there. A few tests use real transforms,
 * because binding to an object, its destruction and scene loading matter to them. The easing tests
 * call the curve function directly.
 */
namespace Inkfoil.Engine.Tests.Motion;

public class TweenTests
{
    private const float Dt = 1 / 60f;
    private readonly EngineHost _host;

    public TweenTests()
    {
        _host = new EngineHost();
        SceneManager.Register("T", _ => { });
        _host.Start("T");
    }

    /// <summary>
    /// A mutable target with one field per value type the tests animate. It is a class, so getter
    /// and setter lambdas work on the same instance the test reads.
    /// </summary>
    private sealed class Box { public float V; public int I; public Vector3 P; public Color C = Color.white; }

    [Theory]
    [InlineData(0.5f, 0f, 30)]
    [InlineData(1f, 0f, 60)]
    [InlineData(0.5f, 0.25f, 45)]
    public void A_tween_waits_its_delay_then_reaches_the_end_after_its_duration(float duration, float delay, int framesToEnd)
    {
        var b = new Box();
        var t = Tweens.To(() => b.V, v => b.V = v, 10f, duration).SetDelay(delay).SetEase(Ease.Linear);
        // Rounded, because the float division may land just below the whole number and a plain
        // cast would lose a frame.
        int delayFrames = (int)MathF.Round(delay / Dt);
        _host.RunFrames(delayFrames);
        Assert.Equal(0f, b.V);
        // Stops one frame short of the end, where a 30-frame tween stands at 10 * 29 / 30, about
        // 9.67. This pins the end to one exact frame.
        _host.RunFrames(framesToEnd - delayFrames - 1);
        Assert.InRange(b.V, 9.5f, 9.99f);
        Assert.True(t.IsActive());
        _host.RunFrame(Dt);
        Assert.Equal(10f, b.V, 4);
        Assert.False(t.IsActive());
        // A finished tween is no longer active, yet its handle still reports that it completed.
        Assert.True(t.IsComplete());
    }

    [Fact]
    public void Linear_midpoint_is_half_way_and_the_default_ease_is_out_quad()
    {
        var lin = new Box();
        var def = new Box();
        Tweens.To(() => lin.V, v => lin.V = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => def.V, v => def.V = v, 1f, 1f);
        _host.RunFrames(30);
        Assert.Equal(0.5f, lin.V, 3);
        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75; a linear default would give 0.5.
        Assert.Equal(0.75f, def.V, 3);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        var b = new Box { V = 0 };
        Tweens.To(() => b.V, v => b.V = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _host.RunFrames(10);
        // Written 10 frames into a 30-frame delay. The tween must accept the changed value and
        // still arrive at 10.
        b.V = 5f;
        _host.RunSeconds(1.5f);
        Assert.Equal(10f, b.V, 4);
        var seen = new List<float>();
        var c = new Box { V = 0 };
        // Records the written values, since the end value alone can't tell where a tween began.
        // The delay lasts 6 of the 10 frames; a start captured at creation would write numbers
        // near 0 instead of 8 and up.
        Tweens.To(() => c.V, v => { c.V = v; seen.Add(v); }, 10f, 1f).SetDelay(0.1f).SetEase(Ease.Linear);
        c.V = 8f;
        _host.RunFrames(10);
        Assert.All(seen, v => Assert.InRange(v, 8f, 10f));
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_end_at_the_start_after_an_even_count()
    {
        var b = new Box();
        int steps = 0;
        // Two yoyo loops are one trip out and one back, 30 frames each. The final value is
        // therefore the start, not the target, and the step callback fires once per trip.
        var t = Tweens.To(() => b.V, v => b.V = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        _host.RunFrames(30);
        Assert.Equal(1f, b.V, 3);
        _host.RunFrames(15);
        Assert.Equal(0.5f, b.V, 2);
        _host.RunFrames(15);
        Assert.Equal(0f, b.V, 4);
        Assert.False(t.IsActive());
        Assert.Equal(2, steps);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.75f)]
    [InlineData(LoopType.Incremental, 1.25f)]
    public void Endless_loops_keep_going_in_their_loop_style(LoopType type, float expectedAfterOneAndAQuarter)
    {
        var b = new Box();
        var t = Tweens.To(() => b.V, v => b.V = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, type);
        // 75 frames are one loop and a quarter. Restart is at 0.25 again, Yoyo has come back from
        // 1 to 0.75, and Incremental adds the quarter to the 1 already gained.
        _host.RunFrames(75);
        Assert.Equal(expectedAfterOneAndAQuarter, b.V, 2);
        _host.RunSeconds(20f);
        Assert.True(t.IsPlaying());
        Assert.Equal(float.PositiveInfinity, t.Duration());
        Assert.True(t.CompletedLoops() >= 20);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_fires_no_completion()
    {
        var b = new Box();
        int completes = 0, kills = 0;
        var t = Tweens.To(() => b.V, v => b.V = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        _host.RunFrames(30);
        t.Kill();
        // Read straight after the kill, so later movement would show. A kill without completion
        // runs the kill callback but not the completion callback.
        float at = b.V;
        _host.RunFrames(60);
        Assert.Equal(at, b.V);
        Assert.InRange(at, 4.9f, 5.1f);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_fires_completion_once()
    {
        var b = new Box();
        int completes = 0;
        var t = Tweens.To(() => b.V, v => b.V = v, 10f, 1f).SetDelay(0.5f).OnComplete(() => completes++);
        _host.RunFrames(5);
        // Only 5 of the 30 delay frames have passed, so the end value must be set even though the
        // tween never began to move.
        t.Kill(complete: true);
        Assert.Equal(10f, b.V);
        // Ending a dead tween again has no effect, nor has letting the time run out: the count
        // stays at one.
        t.Kill(complete: true);
        t.Complete();
        _host.RunFrames(120);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Completion_fires_once_even_when_a_frame_overshoots_the_end()
    {
        var b = new Box();
        int completes = 0;
        Tweens.To(() => b.V, v => b.V = v, 1f, 0.1f).OnComplete(() => completes++);
        // One frame three times as long as the tween. The value is held at 1 instead of running
        // past it, and the second long frame must not complete it again.
        _host.RunFrame(0.3f);
        _host.RunFrame(0.3f);
        Assert.Equal(1, completes);
        Assert.Equal(1f, b.V);
    }

    [Fact]
    public void Pause_freezes_elapsed_time_and_play_resumes_from_there()
    {
        var b = new Box();
        var t = Tweens.To(() => b.V, v => b.V = v, 1f, 1f).SetEase(Ease.Linear);
        _host.RunFrames(30);
        t.Pause();
        float at = b.V, el = t.Elapsed();
        Assert.False(t.IsPlaying());
        // Two seconds go by while paused. Had they counted, the tween would be over; instead 15
        // more frames bring it from 0.5 to 0.75.
        _host.RunFrames(120);
        Assert.Equal(at, b.V);
        Assert.Equal(el, t.Elapsed());
        t.Play();
        _host.RunFrames(15);
        Assert.Equal(0.75f, b.V, 2);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_and_unscaled_ones_keep_going()
    {
        var scaled = new Box();
        var real = new Box();
        Tweens.To(() => scaled.V, v => scaled.V = v, 1f, 0.5f);
        // SetUpdate(true) makes the tween run on unscaled time, so it finishes while the time
        // scale is zero.
        Tweens.To(() => real.V, v => real.V = v, 1f, 0.5f).SetUpdate(true);
        Time.timeScale = 0f;
        _host.RunSeconds(1f);
        Assert.Equal(0f, scaled.V);
        Assert.Equal(1f, real.V);
        Time.timeScale = 2f;
        // At double speed 15 frames give 15 * 2 / 60 = 0.5 s of scaled time, the whole duration.
        _host.RunFrames(15);
        Assert.Equal(1f, scaled.V);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var go = new GameObject("mover");
        int completes = 0;
        var t = go.transform.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        _host.RunFrames(10);
        EngineObject.Destroy(go);
        // More frames than the tween had left, so it would have completed if it had survived its
        // object. Writing to the destroyed transform must not log an exception either.
        _host.RunFrames(70);
        Assert.False(t.IsActive());
        Assert.Equal(0, completes);
        Assert.DoesNotContain(Debug.Recent, m => m.Type == LogType.Exception);
    }

    [Fact]
    public void Loading_a_scene_drops_tweens_of_its_objects_and_keeps_free_ones()
    {
        var go = new GameObject("mover");
        var b = new Box();
        var bound = go.transform.DOScale(2f, 1f);
        var free = Tweens.To(() => b.V, v => b.V = v, 1f, 5f);
        SceneManager.LoadScene("T");
        // Checked without running a frame: the load itself ends the tween bound to the object. The
        // one that targets only a Box belongs to no scene object and lives on.
        Assert.False(bound.IsActive());
        Assert.True(free.IsActive());
    }

    [Fact]
    public void Kill_all_and_kill_by_target_or_id()
    {
        var a = new GameObject("a").transform;
        var c = new GameObject("c").transform;
        var ta = a.DOMoveX(3, 1f);
        var tc = c.DOMoveX(3, 1f).SetId("c-move");
        Assert.True(Tweens.IsTweening(a));
        // Kill returns how many tweens it ended. It takes the animated object or the id given with
        // SetId, and the other transform's tween is left alone.
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(ta.IsActive());
        Assert.True(tc.IsActive());
        Assert.Equal(1, Tweens.Kill("c-move", complete: true));
        Assert.Equal(3f, c.position.X);
        var b = new Box();
        for (int i = 0; i < 3; i++) Tweens.To(() => b.V, v => b.V = v, 1f, 1f);
        // The two earlier tweens are already gone, so exactly the three new ones are counted.
        Assert.Equal(3, Tweens.KillAll());
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Restart_replays_from_the_start_value()
    {
        var b = new Box();
        // Without auto-kill the tween stays active after completing, which is what lets it be
        // restarted below.
        var t = Tweens.To(() => b.V, v => b.V = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        _host.RunSeconds(1.2f);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive());
        t.Restart();
        // Restart writes the start value at once, before another frame runs.
        Assert.Equal(0f, b.V);
        _host.RunFrames(30);
        Assert.Equal(0.5f, b.V, 2);
    }

    [Fact]
    public void Start_update_and_complete_callbacks_fire_in_order()
    {
        var b = new Box();
        var log = new List<string>();
        // Two frames long, so there are two updates, and completion follows the update of the last
        // frame. The four frames run would expose a callback that fires late or twice.
        Tweens.To(() => b.V, v => b.V = v, 1f, 2 * Dt).OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete"));
        _host.RunFrames(4);
        Assert.Equal(new[] { "start", "update", "update", "complete" }, log);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        var b = new Box();
        var other = new Box();
        // Throws in every update. The tween created after it still has to be advanced in the same
        // pass, and the message must reach the log.
        Tweens.To(() => b.V, v => b.V = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => other.V, v => other.V = v, 1f, 0.5f);
        _host.RunSeconds(1f);
        Assert.Equal(1f, other.V);
        Assert.Contains(Debug.Recent, m => m.Type == LogType.Exception && m.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Int_color_and_vector_tweens_interpolate_their_types()
    {
        var b = new Box();
        Tweens.To(() => b.I, v => b.I = v, 100, 1f).SetEase(Ease.Linear);
        Tweens.To(() => b.C, v => b.C = v, new Color(0, 0, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => b.P, v => b.P = v, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        _host.RunFrames(30);
        Assert.Equal(50, b.I);
        Assert.Equal(0.5f, b.C.r, 3);
        Assert.Equal(0.5f, b.C.a, 3);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.P) < 1e-4f);
        var alpha = new Box { C = new Color(1, 0, 0, 1) };
        // Changes only the alpha; the red of the start colour has to survive.
        Tweens.ToAlpha(() => alpha.C, c => alpha.C = c, 0f, 0.5f);
        _host.RunSeconds(0.6f);
        Assert.Equal(new Color(1, 0, 0, 0), alpha.C);
    }

    [Fact]
    public void Delay_calls_back_once_after_scaled_seconds()
    {
        int calls = 0;
        Tweens.Delay(0.5f, () => calls++);
        // Half a second is 30 frames: nothing after 29, and one call however long the host runs
        // on.
        _host.RunFrames(29);
        Assert.Equal(0, calls);
        _host.RunFrames(40);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_created_in_a_callback_starts_and_finishes_normally()
    {
        var b = new Box();
        // Adds a tween from within the tween pass. Both take 15 frames, so 0.6 s is enough for the
        // pair, and the second ends at its own target of 3.
        Tweens.To(() => b.V, v => b.V = v, 1f, 0.25f).OnComplete(() => Tweens.To(() => b.V, v => b.V = v, 3f, 0.25f));
        _host.RunSeconds(0.6f);
        Assert.Equal(3f, b.V);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InSine)] [InlineData(Ease.OutSine)] [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InCubic)] [InlineData(Ease.OutCubic)] [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InBack)] [InlineData(Ease.OutBack)] [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)] [InlineData(Ease.OutBounce)] [InlineData(Ease.InExpo)] [InlineData(Ease.OutExpo)]
    public void Every_ease_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Probes just inside both ends, where a curve that is right only at exactly 0 and 1 would
        // show a jump.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-5f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-5f), 2);
        float prev = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // The steps are 0.005 wide, so a change under 0.2 allows steep curves such as elastic
            // and bounce but not a break.
            Assert.True(MathF.Abs(v - prev) < 0.2f, $"{ease} jumps at {i / 200f}");
            prev = v;
        }
    }

    [Fact]
    public void Back_eases_overshoot_and_in_eases_lag()
    {
        // Back curves leave the 0 to 1 range on purpose, so nothing may clamp them. For the last
        // line, out-cubic at one half is 1 - 0.125 = 0.875 against 0.75 for out-quad.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutCubic, 0.5f) > Easing.Evaluate(Ease.OutQuad, 0.5f));
    }
}
