namespace Inkfoil.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Tweens added to a sequence are driven by it alone:
/// pausing, killing or completing the sequence does the same to them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = new();
    private readonly List<(float At, Action Callback)> _callbacks = new();
    private float _lastAppendAt;
    private float _lastTime;

    internal Sequence() : base(0f)
    {
        EaseType = Ease.Linear;
    }

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween t) => Insert(LoopDuration, t);

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween t)
    {
        float at = _lastAppendAt;
        Insert(at, t);
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Adds a tween at a given time from the start of the sequence.</summary>
    public Sequence Insert(float atPosition, Tween t)
    {
        if (Started) throw new InvalidOperationException("A sequence cannot change once it has started");
        if (t == this || t.Parent != null || !t.IsActive()) throw new ArgumentException("Tween is already used elsewhere or no longer active", nameof(t));
        t.Parent = this;
        if (t.LoopCount < 0) t.LoopCount = 1;
        atPosition = MathF.Max(0f, atPosition);
        _items.Add((atPosition, t));
        _lastAppendAt = atPosition;
        LoopDuration = MathF.Max(LoopDuration, atPosition + t.SpanInSequence);
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        LoopDuration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(LoopDuration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        _callbacks.Add((MathF.Max(0f, atPosition), callback));
        return this;
    }

    internal override void Startup() => _lastTime = -1e-6f;

    internal override void Apply(int loop, float time, bool loopChanged, bool backwards)
    {
        if (loopChanged && Looping != LoopType.Yoyo)
        {
            // Finish the old pass, then rewind every tween (last first) so the earliest start values win.
            Drive(LoopDuration, true);
            FireCallbacks(_lastTime, LoopDuration + 1e-6f);
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                _items[i].Tween.ResetSequenceClock();
                _items[i].Tween.GotoInSequence(0f - _items[i].At, true);
            }
            _lastTime = -1e-6f;
        }
        Drive(time, backwards);
        if (!backwards) FireCallbacks(_lastTime, time);
        else FireCallbacks(time, _lastTime);
        _lastTime = time;
    }

    private void Drive(float time, bool reverseOrder)
    {
        if (!reverseOrder)
        {
            for (int i = 0; i < _items.Count; i++) _items[i].Tween.GotoInSequence(time - _items[i].At, false);
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween.GotoInSequence(time - _items[i].At, false);
        }
    }

    private void FireCallbacks(float from, float to)
    {
        for (int i = 0; i < _callbacks.Count; i++)
        {
            float at = _callbacks[i].At;
            bool hit = at > from && at <= to;
            if (hit && IsActive()) _callbacks[i].Callback();
        }
    }

    internal override void OnKilled()
    {
        foreach (var (_, t) in _items) t.KillInternal(false);
    }
}
