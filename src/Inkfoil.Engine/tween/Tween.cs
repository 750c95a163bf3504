namespace Inkfoil.Engine;

/// <summary>How a tween repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go there and back.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>
/// Handle of a running tween or sequence. The engine never recycles a handle, so a handle kept after the tween
/// finished stays safe to query and kill: it just reports itself inactive. Only its owner may run a finished
/// tween again (<see cref="TweenSettings.RunAgain{T}"/> and the shortcuts that take the previous tween).
/// </summary>
public abstract class Tween
{
    /// <summary>Easing used when none is set.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    internal float DelaySeconds;
    internal float LoopDuration;
    internal int LoopCount = 1;
    internal LoopType Looping = LoopType.Restart;
    internal Ease EaseType = DefaultEase;
    internal Func<float, float>? CustomEase;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal bool Relative;
    internal bool SpeedBased;
    internal object? TargetObject;
    internal object? IdObject;
    internal Sequence? Parent;
    /// <summary>The shortcut that made the tween (what its getter and setter do to the target), or null.</summary>
    internal object? Recipe;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    // Frame times summed in floats fall a hair short of round durations; this much counts as arrived.
    private const float TimeEpsilon = 1e-5f;

    private float _delayElapsed;
    private float _elapsed;
    private int _completedLoops;
    private int _lastLoop;
    private bool _playing = true;
    private bool _active = true;
    private bool _complete;
    internal bool Started;

    /// <summary>The object the tween animates (used by kill-by-target and to stop when it is destroyed).</summary>
    public object? Target => TargetObject;
    public object? Id => IdObject;

    internal Tween(float duration) : this(duration, finished: false) { }

    /// <param name="finished">Made finished and outside the running ones, for its owner to run later as a new one.</param>
    internal Tween(float duration, bool finished)
    {
        LoopDuration = MathF.Max(0f, duration);
        if (finished) _active = false;
        else TweenSystem.Add(this);
    }

    /// <summary>
    /// Puts a finished tween back to the state a new one starts in and queues it last, as a new tween
    /// would be. Only the owner that made the tween and kept its handle to itself may do this.
    /// </summary>
    internal void ResetAsNew(float duration)
    {
        DelaySeconds = 0f;
        LoopDuration = MathF.Max(0f, duration);
        LoopCount = 1;
        Looping = LoopType.Restart;
        EaseType = DefaultEase;
        CustomEase = null;
        Unscaled = false;
        AutoKill = true;
        Relative = false;
        SpeedBased = false;
        IdObject = null;
        Parent = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        _delayElapsed = 0f;
        _elapsed = 0f;
        _completedLoops = 0;
        _lastLoop = 0;
        _playing = true;
        _active = true;
        _complete = false;
        Started = false;
        _lastSequenceTime = float.NegativeInfinity;
        TweenSystem.Add(this);
    }

    // ---------------- queries ----------------

    /// <summary>False once the tween was killed or finished (unless auto-kill is off).</summary>
    public bool IsActive() => _active;

    /// <summary>True while active, not paused and not complete.</summary>
    public bool IsPlaying() => _active && _playing && !_complete;

    public bool IsComplete() => _complete;

    /// <summary>Seconds played since the delay ended (all loops, or the current loop only).</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops || LoopDuration <= 0f) return _elapsed;
        float inLoop = _elapsed - _lastLoop * LoopDuration;
        return Math.Clamp(inLoop, 0f, LoopDuration);
    }

    /// <summary>Length of one loop, or of all loops (infinity for endless loops).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return LoopDuration;
        return LoopCount < 0 ? float.PositiveInfinity : LoopDuration * LoopCount;
    }

    public float Delay() => DelaySeconds;

    public int CompletedLoops() => _completedLoops;

    /// <summary>0..1 progress over all loops (0 for endless tweens).</summary>
    public float ElapsedPercentage()
    {
        float d = Duration();
        if (float.IsInfinity(d)) return 0f;
        return d <= 0f ? (_complete ? 1f : 0f) : Math.Clamp(_elapsed / d, 0f, 1f);
    }

    /// <summary>Total length including the delay, as a sequence lays it out (endless loops count once).</summary>
    internal float SpanInSequence => DelaySeconds + LoopDuration * Math.Max(1, LoopCount);

    // ---------------- control ----------------

    /// <summary>Freezes the tween (delay and elapsed time) until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!_active || !_playing) return;
        _playing = false;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (!_active) return;
        _playing = true;
    }

    public void TogglePause()
    {
        if (_playing) Pause(); else Play();
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the animated value stays where it is; with it the
    /// value jumps to its end and the completion callback fires first.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (Parent != null) { Parent.Kill(complete); return; }
        if (complete && !_complete) GoToEnd();
        KillInternal(true);
    }

    /// <summary>Jumps to the end, fires the completion callback and (with auto-kill, the default) ends the tween.</summary>
    public void Complete()
    {
        if (!_active || _complete) return;
        if (Parent != null) { Parent.Complete(); return; }
        GoToEnd();
    }

    /// <summary>Plays again from the start (delay included).</summary>
    public void Restart()
    {
        if (!_active || Parent != null) return;
        _delayElapsed = 0f;
        _elapsed = 0f;
        _completedLoops = 0;
        _lastLoop = 0;
        _complete = false;
        _playing = true;
        if (Started) Apply(0, 0f, false, false);
    }

    /// <summary>A routine wait that ends when the tween completes or is killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => !_active || _complete);

    public WaitUntil WaitForKill() => new(() => !_active);

    // ---------------- engine side ----------------

    internal bool TargetGone => TargetObject is EngineObject eo && eo.IsDestroyed;

    /// <summary>Called once when the tween leaves its delay: captures start values.</summary>
    internal virtual void Startup() { }

    /// <summary>Length of what the tween moves along, for speed-based tweens.</summary>
    internal virtual float MeasureLength() => 0f;

    /// <summary>Puts the animated value at <paramref name="time"/> seconds into loop <paramref name="loop"/>.</summary>
    internal abstract void Apply(int loop, float time, bool loopChanged, bool backwards);

    internal float EaseValue(float t)
    {
        if (CustomEase != null) return CustomEase(Math.Clamp(t, 0f, 1f));
        return Easing.Evaluate(EaseType, t);
    }

    internal void Advance(float dt)
    {
        if (!_active || !_playing || _complete) return;
        if (_delayElapsed < DelaySeconds)
        {
            _delayElapsed += dt;
            if (_delayElapsed < DelaySeconds - TimeEpsilon) return;
            dt = MathF.Max(0f, _delayElapsed - DelaySeconds);
            _delayElapsed = DelaySeconds;
        }
        if (!EnsureStarted()) return;
        _elapsed += dt;
        Render(false);
    }

    private bool EnsureStarted()
    {
        if (Started) return true;
        Started = true;
        Startup();
        if (SpeedBased)
        {
            // The duration was given as units per second.
            float speed = LoopDuration;
            LoopDuration = speed > 0f ? MeasureLength() / speed : 0f;
        }
        StartCallback?.Invoke();
        return _active;
    }

    private void GoToEnd()
    {
        if (!EnsureStarted()) return;
        _delayElapsed = DelaySeconds;
        if (LoopCount < 0)
        {
            // An endless tween completes at the end of the loop it is in.
            int loop = LoopDuration > 0f ? (int)(_elapsed / LoopDuration) : 0;
            _elapsed = (loop + 1) * LoopDuration;
            Render(true);
        }
        else
        {
            _elapsed = Duration();
            Render(true);
        }
    }

    private void Render(bool forceEnd)
    {
        bool done;
        int loop;
        float t;
        if (LoopDuration <= 0f)
        {
            done = true;
            loop = LoopCount < 0 ? 0 : Math.Max(0, LoopCount - 1);
            t = LoopDuration;
        }
        else
        {
            done = forceEnd || (LoopCount >= 0 && _elapsed >= LoopDuration * LoopCount - TimeEpsilon);
            if (done)
            {
                loop = Math.Max(0, (int)MathF.Round(_elapsed / LoopDuration) - 1);
                if (LoopCount >= 0) loop = Math.Min(loop, Math.Max(0, LoopCount - 1));
                t = LoopDuration;
            }
            else
            {
                loop = (int)(_elapsed / LoopDuration);
                t = _elapsed - loop * LoopDuration;
            }
        }

        bool loopChanged = loop != _lastLoop;
        while (_completedLoops < loop)
        {
            _completedLoops++;
            StepCompleteCallback?.Invoke();
            if (!_active) return;
        }
        _lastLoop = loop;

        bool backwards = Looping == LoopType.Yoyo && (loop & 1) == 1;
        Apply(loop, backwards ? LoopDuration - t : t, loopChanged, backwards);
        UpdateCallback?.Invoke();
        if (!_active) return;

        if (done)
        {
            _complete = true;
            _completedLoops = loop + 1;
            StepCompleteCallback?.Invoke();
            CompleteCallback?.Invoke();
            if (AutoKill && Parent == null) KillInternal(true);
        }
    }

    /// <summary>Ends the tween; callbacks are skipped when its target is already gone.</summary>
    internal void KillInternal(bool fireCallback)
    {
        if (!_active) return;
        _active = false;
        _playing = false;
        OnKilled();
        if (fireCallback) KillCallback?.Invoke();
    }

    internal virtual void OnKilled() { }

    // ---------------- sequence side ----------------

    private float _lastSequenceTime = float.NegativeInfinity;

    /// <summary>Drives a tween owned by a sequence to <paramref name="time"/> seconds after its insertion point.</summary>
    internal void GotoInSequence(float time, bool force)
    {
        if (!_active) return;
        if (TargetGone) return;
        float span = SpanInSequence;
        float prev = _lastSequenceTime;
        _lastSequenceTime = time;
        if (!force)
        {
            if (prev < 0f && time < 0f) return;
            if (prev > span && time > span) return;
        }
        float local = time - DelaySeconds;
        if (local < 0f)
        {
            if (!Started) return;
            local = 0f;
        }
        if (!EnsureStarted()) return;
        float total = LoopDuration * Math.Max(1, LoopCount);
        bool wasComplete = _complete;
        _complete = false;
        _elapsed = Math.Min(local, total);
        if (_elapsed < total)
        {
            RenderPartial();
        }
        else
        {
            int loop = Math.Max(0, Math.Max(1, LoopCount) - 1);
            bool backwards = Looping == LoopType.Yoyo && (loop & 1) == 1;
            Apply(loop, backwards ? 0f : LoopDuration, false, backwards);
            UpdateCallback?.Invoke();
            _complete = true;
            if (!wasComplete) CompleteCallback?.Invoke();
        }
    }

    private void RenderPartial()
    {
        if (LoopDuration <= 0f) { Apply(0, 0f, false, false); return; }
        int loop = (int)(_elapsed / LoopDuration);
        float t = _elapsed - loop * LoopDuration;
        bool backwards = Looping == LoopType.Yoyo && (loop & 1) == 1;
        Apply(loop, backwards ? LoopDuration - t : t, loop != _lastLoop, backwards);
        _lastLoop = loop;
        UpdateCallback?.Invoke();
    }

    internal void ResetSequenceClock() => _lastSequenceTime = float.NegativeInfinity;
}

/// <summary>Fluent settings shared by every tween; each returns the same handle for chaining.</summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the tween starts (its start value is read when the delay ends).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.DelaySeconds = MathF.Max(0f, seconds); return t; }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.EaseType = ease; t.CustomEase = null; return t; }

    /// <summary>Custom easing curve mapping 0..1 time to 0..1 progress.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.CustomEase = curve; return t; }

    /// <summary>Number of loops (-1 for endless) and how they repeat.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        t.Looping = loopType;
        return t;
    }

    /// <summary>True: the tween runs on real time and keeps going while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t.Unscaled = unscaledTime; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.TargetObject = target; return t; }

    public static T SetId<T>(this T t, object? id) where T : Tween { t.IdObject = id; return t; }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.Relative = relative; return t; }

    /// <summary>The duration argument is a speed in units per second (moves and paths).</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tween { t.SpeedBased = speedBased; return t; }

    /// <summary>With auto-kill off a finished tween stays alive so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }

    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.StartCallback = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.UpdateCallback = action; return t; }
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t.StepCompleteCallback = action; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.CompleteCallback = action; return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.KillCallback = action; return t; }

    /// <summary>
    /// Runs <paramref name="previous"/> again toward <paramref name="endValue"/> when it has finished (killed or
    /// completed) and is a plain value tween outside any sequence: it starts over exactly as a new tween with the same
    /// getter, setter and target would, settings and callbacks cleared, and is queued last. Null when it cannot be
    /// (null, still running, in a sequence, or a path, punch or shake). The caller gives up the old handle, so only
    /// the owner that kept the tween to itself may do this; it lets a tween played on every hit allocate nothing.
    /// </summary>
    public static Tweener<T>? RunAgain<T>(this Tweener<T>? previous, T endValue, float duration)
    {
        if (previous == null || previous.IsActive() || previous.Parent != null || !previous.CanRearm) return null;
        TweenSystem.Unqueue(previous);
        previous.ResetAsNew(duration);
        previous.Rearm(endValue);
        return previous;
    }

    /// <summary>As <see cref="RunAgain{T}"/>, but only for a tween the same shortcut made on the same target.</summary>
    internal static Tweener<T>? RunAgain<T>(Tweener<T>? previous, object target, object recipe, T endValue, float duration) =>
        previous != null && ReferenceEquals(previous.TargetObject, target) && ReferenceEquals(previous.Recipe, recipe)
            ? previous.RunAgain(endValue, duration)
            : null;

    internal static T SetRecipe<T>(this T t, object recipe) where T : Tween { t.Recipe = recipe; return t; }
}
