/*
 * Checks tweens that drive a Transform: moves, turns, scales, punches, shakes, paths and
 * sequences. The constructor starts an engine host on an empty scene; a test then makes objects,
 * starts tweens on them, lets the host run frames or seconds, and reads the transform back. Tween
 * progress follows from the time the host has run, so frame counts map straight to expected
 * values. Where a curve would be awkward to spell out, a twin object runs the same tween and the
 * two are compared frame by frame.
 */
namespace Inkfoil.Engine.Tests.Motion;

public class TransformTweenTests
{
    /// <summary>
    /// One frame at 60 per second, for single RunFrame calls. RunFrames steps by the same length
    /// here: 30 frames bring a 1 s linear turn to its half.
    /// </summary>
    private const float Dt = 1 / 60f;
    private readonly EngineHost _host;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every test body. The scene
    /// builder does nothing, so the objects come from the test itself.
    /// </summary>
    public TransformTweenTests()
    {
        _host = new EngineHost();
        SceneManager.Register("T", _ => { });
        _host.Start("T");
    }

    private static Transform Make(string name = "obj") => new GameObject(name).transform;

    [Fact]
    public void Move_scale_and_single_axis_moves_reach_their_ends()
    {
        var parent = Make("parent");
        parent.position = new Vector3(10, 0, 0);
        var a = Make("a");
        a.SetParent(parent, false);
        // The target is a world position, so the parent's offset of 10 must not show in the
        // result; the local move of b to the same numbers ends at world X 10 + 1 = 11.
        a.DOMove(new Vector3(1, 2, 3), 0.5f);
        var b = Make("b");
        b.SetParent(parent, false);
        b.DOLocalMove(new Vector3(1, 2, 3), 0.5f);
        var c = Make("c");
        c.position = new Vector3(0, 7, 9);
        // Two tweens share one transform, each writing a single axis. If either wrote the whole
        // vector it would undo the other or disturb Z, which has to stay 9.
        c.DOMoveX(4f, 0.5f);
        c.DOLocalMoveY(-1f, 0.5f);
        var d = Make("d");
        d.DOScale(3f, 0.5f);
        _host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(1, 2, 3), a.position);
        Assert.Equal(new Vector3(11, 2, 3), b.position);
        Assert.Equal(new Vector3(4, -1, 9), c.position);
        Assert.Equal(new Vector3(3, 3, 3), d.localScale);
    }

    [Fact]
    public void Rotate_turns_the_short_way_round_to_the_euler_target()
    {
        var t = Make();
        t.eulerAngles = new Vector3(0, 90, 0);
        float maxY = 0;
        // From 90 to -180, which is the same heading as 180, the short way is +90 degrees.
        // Interpolating the raw numbers would go -270 degrees and pass -45, which wraps to 315 and
        // would push maxY out of its range.
        t.DORotate(new Vector3(0, -180, 0), 1f).SetEase(Ease.Linear).OnUpdate(() => maxY = MathF.Max(maxY, MathUtil.Wrap360(t.eulerAngles.Y)));
        _host.RunFrames(30);
        // Half of the 1 s turn: 90 + 45 = 135.
        Assert.Equal(135f, t.eulerAngles.Y, 1);
        _host.RunFrames(31);
        Assert.True(MathUtil.Angle(t.rotation, MathUtil.Euler(0, 180, 0)) < 0.01f);
        Assert.InRange(maxY, 179f, 181f);
    }

    [Fact]
    public void Local_rotate_yoyo_swings_between_two_angles()
    {
        var t = Make();
        t.localEulerAngles = new Vector3(0, 0, 10);
        // One swing lasts 30 frames, so the checks fall at the far end (-10), half way back (0)
        // and at the start again (10).
        t.DOLocalRotate(new Vector3(0, 0, -10), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _host.RunFrames(30);
        Assert.Equal(-10f, MathUtil.Wrap180(t.localEulerAngles.Z), 1);
        _host.RunFrames(15);
        Assert.Equal(0f, MathUtil.Wrap180(t.localEulerAngles.Z), 1);
        _host.RunFrames(15);
        Assert.Equal(10f, MathUtil.Wrap180(t.localEulerAngles.Z), 1);
    }

    [Fact]
    public void Punch_scale_swells_and_returns_exactly_to_the_start()
    {
        var t = Make();
        t.localScale = new Vector3(2, 2, 2);
        float peak = 0;
        // The punch is added to the starting scale of 2, so the peak may not pass 2 + 0.5. The
        // last frame must restore the start exactly, without leftover rounding.
        t.DOPunchScale(new Vector3(0.5f), 0.5f, 6).OnUpdate(() => peak = MathF.Max(peak, t.localScale.X));
        _host.RunSeconds(0.6f);
        Assert.InRange(peak, 2.2f, 2.5f);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
    }

    [Fact]
    public void Shake_moves_within_its_strength_and_puts_the_object_back()
    {
        var t = Make();
        t.localPosition = new Vector3(1, 1, 1);
        float maxOff = 0;
        // Strength bounds each axis on its own, so the farthest offset is the cube's diagonal, 0.3
        // * sqrt(3), about 0.52. The lower bound of 0.01 proves that the object moved at all.
        t.DOShakePosition(0.5f, 0.3f, 20).OnUpdate(() => maxOff = MathF.Max(maxOff, Vector3.Distance(t.localPosition, Vector3.One)));
        _host.RunSeconds(0.6f);
        Assert.InRange(maxOff, 0.01f, 0.3f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(Vector3.One, t.localPosition);
    }

    /// <summary>
    /// Waypoints spaced unevenly, with straight gaps from about 1.4 to 2.9 units, so a tween that
    /// gave each segment equal time would show uneven speed. The object's own position serves as
    /// the start and is not listed.
    /// </summary>
    private static readonly Vector3[] Zigzag =
    {
        new(1, 1, 0), new(2, 0, 0.5f), new(4, 2, 0), new(4.5f, 0.2f, -1), new(6, 1, 0),
    };

    [Fact]
    public void A_local_path_moves_at_constant_speed_and_passes_through_every_point()
    {
        var parent = Make("rig");
        parent.position = new Vector3(100, 0, 0);
        var f = Make("follower");
        f.SetParent(parent, false);
        // Ten times finer than a normal frame: 2 s give about 1200 samples, enough to measure
        // speed and to come close to the waypoints.
        const float step = 1 / 600f;
        var samples = new List<Vector3> { f.localPosition };
        var tw = f.DOLocalPath(Zigzag, 2f, PathType.CatmullRom).OnUpdate(() => samples.Add(f.localPosition));
        _host.RunSeconds(2.05f, step);
        Assert.False(tw.IsActive());
        Assert.Equal(Zigzag[^1], f.localPosition);

        // Equal times cover equal distances: compare 20 windows of 0.1 s.
        var windows = new List<float>();
        // 60 steps of 1/600 s make one 0.1 s window. With 1201 samples the loop yields 20 windows;
        // one sample fewer yields 19, which the count check still accepts.
        int per = 60;
        for (int w = 0; w + per < samples.Count; w += per)
        {
            float d = 0;
            for (int i = w; i < w + per; i++) d += Vector3.Distance(samples[i], samples[i + 1]);
            windows.Add(d);
        }
        float mean = windows.Average();
        Assert.True(windows.Count >= 19);
        Assert.All(windows, d => Assert.InRange(d, mean * 0.85f, mean * 1.15f));

        // Through every authored point: some sample lies within one step's travel of it.
        float perStep = mean / per;
        foreach (var p in Zigzag)
            Assert.True(samples.Min(s => Vector3.Distance(s, p)) <= perStep, $"path misses {p}");
    }

    [Fact]
    public void A_world_path_starts_where_the_object_is()
    {
        var f = Make();
        f.position = new Vector3(-3, 0, 0);
        Vector3? first = null;
        // Keeps the position of the first update alone. The route is roughly 7.2 units over 60
        // frames, so one frame covers about 0.12; a path that began at its first waypoint would
        // already be 3 units away.
        f.DOPath(new[] { new Vector3(0, 0, 0), new Vector3(3, 3, 0) }, 1f).OnUpdate(() => first ??= f.position);
        _host.RunFrame(Dt);
        Assert.True(Vector3.Distance(first!.Value, new Vector3(-3, 0, 0)) < 0.2f);
        _host.RunSeconds(1.1f);
        Assert.Equal(new Vector3(3, 3, 0), f.position);
    }

    [Fact]
    public void A_one_point_path_moves_there_and_stays_and_a_repeat_from_there_holds_still()
    {
        var f = Make();
        var pts = new[] { new Vector3(2, 0, 0) };
        f.DOLocalPath(pts, 0.5f);
        _host.RunSeconds(0.6f);
        Assert.Equal(pts[0], f.localPosition);
        // Start and only waypoint now coincide, so the path has no length. It must neither move
        // the object nor end early: 10 of its 30 frames have passed and it is still active.
        var again = f.DOLocalPath(pts, 0.5f);
        _host.RunFrames(10);
        Assert.Equal(pts[0], f.localPosition);
        Assert.True(again.IsActive());
    }

    [Fact]
    public void A_path_run_again_on_its_old_handle_matches_a_fresh_one_and_drops_old_callbacks()
    {
        var reused = Make("reused");
        var fresh = Make("fresh");
        int oldCompletes = 0;
        // Delay and two loops take 0.2 + 2 * 0.5 = 1.2 s, so both objects are finished after 1.3 s
        // and the callback has fired once.
        var first = reused.DOLocalPath(Zigzag, 0.5f).SetDelay(0.2f).SetLoops(2).OnComplete(() => oldCompletes++);
        fresh.DOLocalPath(Zigzag, 0.5f).SetDelay(0.2f).SetLoops(2);
        _host.RunSeconds(1.3f);
        Assert.False(first.IsActive());
        Assert.Equal(1, oldCompletes);

        var back = new[] { new Vector3(0, 0, 0), new Vector3(-1, 2, 0) };
        // Hands the finished tween back for another run. The twin gets a plain new tween without
        // delay or loops, so any setting left over from the first run would part the two
        // positions.
        var again = reused.DOLocalPath(first, back, 0.5f);
        var other = fresh.DOLocalPath(back, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            _host.RunFrame(Dt);
            Assert.Equal(fresh.localPosition, reused.localPosition);
            Assert.Equal(other.IsActive(), again.IsActive());
        }
        Assert.Equal(back[^1], reused.localPosition);
        Assert.Equal(1, oldCompletes);
    }

    [Theory]
    [InlineData(false)]   // completed some frames ago
    [InlineData(true)]    // killed this frame: still queued until the next tween pass
    public void A_scale_run_again_on_its_old_handle_moves_like_a_fresh_one_queued_last(bool killedThisFrame)
    {
        var reused = Make("reused");
        var fresh = Make("fresh");
        int oldCompletes = 0;
        var first = reused.DOScale(2f, 0.2f).SetDelay(0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => oldCompletes++);
        var freshFirst = fresh.DOScale(2f, 0.2f).SetDelay(0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // The first run needs 0.1 + 2 * 0.2 = 0.5 s: after 0.6 s it has completed, while at 0.2 s
        // it is in the middle of its first loop and is killed without completing.
        _host.RunSeconds(killedThisFrame ? 0.2f : 0.6f);
        if (killedThisFrame)
        {
            first.Kill();
            freshFirst.Kill();
        }
        Assert.False(first.IsActive());
        // A later tween on the same scale: of two tweens on one value the one queued last has the last word,
        // so a tween run again in its old place would lose to it where a new one wins.
        var later = reused.DOScale(5f, 1f);
        fresh.DOScale(5f, 1f);
        Assert.Null(later.RunAgain(new Vector3(1f), 0.1f));   // a running tween is never taken
        var again = reused.DOScale(first, 3f, 0.5f);
        var other = fresh.DOScale(3f, 0.5f);
        Assert.Same(first, again);
        // 45 frames outlast the 30 of the new run, while the 5f tween lasts 60. The comparison
        // thus covers both the overlap and the stretch where the longer tween drives the scale
        // alone.
        for (int i = 0; i < 45; i++)
        {
            _host.RunFrame(Dt);
            Assert.Equal(fresh.localScale, reused.localScale);
            Assert.Equal(other.IsActive(), again.IsActive());
        }
        // Settings and callbacks of the old run are gone: no delay, no loops, no second completion call.
        Assert.False(again.IsActive());
        Assert.Equal(killedThisFrame ? 0 : 1, oldCompletes);
    }

    [Fact]
    public void A_path_killed_this_frame_is_not_run_again_in_place()
    {
        var f = Make();
        var first = f.DOLocalPath(Zigzag, 1f);
        _host.RunFrames(5);
        first.Kill();
        // Still queued until the next tween pass: running it again there would advance it twice a frame.
        var again = f.DOLocalPath(first, Zigzag, 1f);
        Assert.NotSame(first, again);
        // The twin starts from the same spot with a new tween, so a double advance of f would show
        // as a difference after 30 frames.
        var g = Make("g");
        g.localPosition = f.localPosition;
        var twin = g.DOLocalPath(Zigzag, 1f);
        _host.RunFrames(30);
        Assert.Equal(g.localPosition, f.localPosition);
    }

    [Fact]
    public void A_paused_path_holds_and_resumes()
    {
        var f = Make();
        var tw = f.DOLocalPath(Zigzag, 1f);
        _host.RunFrames(20);
        tw.Pause();
        var held = f.localPosition;
        _host.RunFrames(30);
        Assert.Equal(held, f.localPosition);
        Assert.False(tw.IsPlaying());
        // 20 of 60 frames are done, so one more second covers the remaining 40.
        tw.Play();
        _host.RunSeconds(1f);
        Assert.Equal(Zigzag[^1], f.localPosition);
    }

    [Fact]
    public void Speed_based_path_takes_length_over_speed()
    {
        var f = Make();
        // With SetSpeedBased the 3f is a speed: 6 units at 3 per second take 2 s. The length
        // depends on where the object starts, and the duration is read after one frame has run.
        var tw = f.DOLocalPath(new[] { new Vector3(3, 0, 0), new Vector3(6, 0, 0) }, 3f, PathType.Linear).SetSpeedBased();
        _host.RunFrame(Dt);
        Assert.Equal(2f, tw.Duration(), 3);
        _host.RunSeconds(1f);
        Assert.Equal(3f, f.localPosition.X, 1);
    }

    [Fact]
    public void Sequence_runs_appended_tweens_in_turn_joins_together_and_calls_back()
    {
        var t = Make();
        t.localScale = Vector3.Zero;
        var log = new List<string>();
        // Timeline: scale and move together until 0.25 s, the callback there, the second scale
        // until 0.4 s, then an empty 0.1 s. That is 0.5 s in all, checked at frames 15, 24 and 30.
        var seq = Tweens.Sequence()
            .Append(t.DOScale(1.25f, 0.25f).SetEase(Ease.Linear))
            .Join(t.DOMoveX(2f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("mid@" + Time.frameCount))
            .Append(t.DOScale(1f, 0.15f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .OnComplete(() => log.Add("done"));
        Assert.Equal(0.5f, seq.Duration(), 4);
        _host.RunFrames(15);
        Assert.Equal(1.25f, t.localScale.X, 3);
        Assert.Equal(2f, t.position.X, 3);
        Assert.Equal(new[] { "mid@15" }, log);
        _host.RunFrames(9);
        Assert.Equal(1f, t.localScale.X, 3);
        // Both scales are over, but completion has to wait for the trailing interval.
        Assert.Single(log);
        _host.RunFrames(6);
        Assert.Equal(new[] { "mid@15", "done" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Restart_looping_sequence_resets_to_the_first_start_value_each_pass()
    {
        var t = Make();
        t.localScale = Vector3.One;
        Tweens.Sequence()
            .Append(t.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOScale(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1);
        // A pass takes 1 s, so frame 75 is half way through the first scale of the second pass:
        // 1.5 when it starts from 1 again, but 2.5 if it started from the 3 left by the pass
        // before.
        _host.RunFrames(75);
        Assert.Equal(1.5f, t.localScale.X, 2);
        _host.RunFrames(30);
        Assert.Equal(2.5f, t.localScale.X, 2);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens()
    {
        var t = Make();
        // Kept apart from the sequence so the test can see that killing the outer tween ends this
        // one too.
        var inner = t.DOMoveX(5f, 1f);
        var seq = Tweens.Sequence().Append(inner);
        _host.RunFrames(10);
        seq.Kill();
        float x = t.position.X;
        _host.RunFrames(60);
        Assert.False(inner.IsActive());
        Assert.Equal(x, t.position.X);
    }
}
