namespace Inkfoil.Engine;

/// <summary>What an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string _name;

    /// <summary>Play time divided by the clip length; the whole part counts finished loops.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds in one pass of the clip.</summary>
    public float length { get; }

    public bool loop { get; }

    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    public string name => _name ?? "";

    public bool IsName(string state) => string.Equals(_name, state, StringComparison.Ordinal);
}

/// <summary>
/// Plays named states of an <see cref="AnimatorController"/> on the transforms under this object, once per frame
/// in the frame step. Disabled, it leaves the pose alone (for ragdolls and the arm solver).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<(AnimationClip, int), Transform?> _bindings = new();
    private readonly List<(Transform T, Vector3 Pos, Quaternion Rot, Vector3 Scale)> _fadeFrom = new();
    private readonly HashSet<string> _warned = new();
    private AnimationClip? _clip;
    private string? _state;
    private float _time;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fading;

    /// <summary>The state table.</summary>
    public AnimatorController? runtimeAnimatorController { get; set; }

    /// <summary>Playback rate; 0 freezes, negative is treated as 0.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Play on real time instead of scaled time.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Name of the state playing, or null.</summary>
    public string? CurrentState => _state;

    protected internal override void Start()
    {
        if (_state == null && runtimeAnimatorController?.DefaultState is { } d) Play(d);
    }

    /// <summary>
    /// Plays a state. Without <paramref name="normalizedTime"/> a state already playing keeps its time;
    /// with it the state jumps there (0 restarts it).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        if (!TryResolve(stateName, out var clip)) return;
        bool same = stateName == _state;
        _fading = false;
        _state = stateName;
        _clip = clip;
        if (!float.IsNegativeInfinity(normalizedTime)) _time = normalizedTime * clip.length;
        else if (!same) _time = 0f;
        Sample();
    }

    /// <summary>Blends from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (duration <= 0f || _clip == null) { Play(stateName, layer, normalizedTime); return; }
        if (!TryResolve(stateName, out var clip)) return;
        if (stateName == _state && !_fading) return;
        SnapshotPose();
        _state = stateName;
        _clip = clip;
        _time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * clip.length;
        _fading = true;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
    }

    /// <summary>Starts the state the controller maps this trigger to.</summary>
    public void SetTrigger(string trigger)
    {
        if (runtimeAnimatorController != null && runtimeAnimatorController.TryGetTrigger(trigger, out var target))
        {
            if (target.Fade > 0f) CrossFade(target.State, target.Fade, -1, 0f);
            else Play(target.State, -1, 0f);
            return;
        }
        // A trigger named like a state simply plays it.
        Play(trigger, -1, 0f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        _ = layerIndex;
        if (_clip == null || _state == null) return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(_state, _time / _clip.length, _clip.length, _clip.isLooping);
    }

    public bool HasState(string stateName) => runtimeAnimatorController?.TryGetClip(stateName, out _) == true;

    protected internal override void Update()
    {
        if (_clip == null) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float step = dt * MathF.Max(0f, speed);
        _time += step;
        if (_fading) _fadeElapsed += step;
        Sample();
    }

    private bool TryResolve(string stateName, out AnimationClip clip)
    {
        if (runtimeAnimatorController != null && runtimeAnimatorController.TryGetClip(stateName, out clip)) return true;
        clip = null!;
        if (_warned.Add(stateName)) Debug.LogWarning($"Animator on '{name}' has no state '{stateName}'");
        return false;
    }

    private Transform? Bind(AnimationClip clip, int curveIndex, string path)
    {
        var key = (clip, curveIndex);
        if (_bindings.TryGetValue(key, out var t) && t is not null && !t.IsDestroyed) return t;
        t = path.Length == 0 ? transform : transform.Find(path);
        _bindings[key] = t;
        return t;
    }

    private void Sample()
    {
        var clip = _clip;
        if (clip == null) return;
        float ct = clip.WrapTime(_time);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            var t = Bind(clip, i, c.Path);
            if (t is null) continue;
            var v = clip.Evaluate(c, ct);
            switch (c.Property)
            {
                case CurveProperty.Position: t.localPosition = v; break;
                case CurveProperty.Rotation: t.localRotation = MathUtil.Euler(v); break;
                case CurveProperty.Scale: t.localScale = v; break;
            }
        }
        float phase = ct / clip.length;
        foreach (var s in clip.Samplers) s(phase, transform);

        if (_fading)
        {
            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            foreach (var (t, p, r, sc) in _fadeFrom)
            {
                if (t.IsDestroyed) continue;
                t.localPosition = Vector3.Lerp(p, t.localPosition, w);
                t.localRotation = Quaternion.Slerp(r, t.localRotation, w);
                t.localScale = Vector3.Lerp(sc, t.localScale, w);
            }
            if (w >= 1f) _fading = false;
        }
    }

    private void SnapshotPose()
    {
        _fadeFrom.Clear();
        foreach (var t in transform.GetComponentsInChildren<Transform>(true))
        {
            if (t == transform) continue;
            _fadeFrom.Add((t, t.localPosition, t.localRotation, t.localScale));
        }
    }
}
