namespace Inkfoil.Engine;

/// <summary>
/// A weighted group of transforms framed as one target: its centre is the weighted average of the members'
/// positions and its radius reaches the far side of every member's own radius. Members with weight 0
/// (or destroyed, or inactive) do not count. The group's own rotation is the frame a follow offset is read in.
/// </summary>
public sealed class TargetGroup : Behaviour
{
    public struct Target
    {
        public Transform? target;
        public float weight;
        public float radius;
    }

    /// <summary>The members in the order they joined.</summary>
    public readonly List<Target> m_Targets = new();

    internal override void OnAttachedInternal() => RenderWorld.EnsureHooked();

    public void AddMember(Transform t, float weight, float radius)
    {
        if (t is null) throw new ArgumentNullException(nameof(t));
        m_Targets.Add(new Target { target = t, weight = weight, radius = radius });
    }

    /// <summary>Removes the first member for <paramref name="t"/>; false when it was not a member.</summary>
    public bool RemoveMember(Transform t)
    {
        int i = FindMember(t);
        if (i < 0) return false;
        m_Targets.RemoveAt(i);
        return true;
    }

    /// <summary>Index of the member for <paramref name="t"/>, or −1.</summary>
    public int FindMember(Transform t)
    {
        for (int i = 0; i < m_Targets.Count; i++)
            if (ReferenceEquals(m_Targets[i].target, t)) return i;
        return -1;
    }

    public int memberCount => m_Targets.Count;

    private static bool Counts(in Target m) =>
        m.weight > 0f && m.target is not null && !m.target.IsDestroyed && m.target.gameObject.activeInHierarchy;

    /// <summary>True when no member counts.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var m in m_Targets) if (Counts(m)) return false;
            return true;
        }
    }

    /// <summary>Weighted centre of the counting members; the group's own position when empty.</summary>
    public Vector3 center
    {
        get
        {
            var sum = Vector3.Zero;
            float w = 0f;
            foreach (var m in m_Targets)
            {
                if (!Counts(m)) continue;
                sum += m.target!.position * m.weight;
                w += m.weight;
            }
            return w > 0f ? sum / w : transform.position;
        }
    }

    /// <summary>Radius around <see cref="center"/> that holds every counting member and its own radius.</summary>
    public float radius
    {
        get
        {
            var c = center;
            float r = 0f;
            foreach (var m in m_Targets)
            {
                if (!Counts(m)) continue;
                r = MathF.Max(r, Vector3.Distance(c, m.target!.position) + m.radius);
            }
            return r;
        }
    }

    /// <summary>World box around the counting members' positions grown by their radii.</summary>
    public Bounds BoundingBox
    {
        get
        {
            bool any = false;
            var b = new Bounds(transform.position, Vector3.Zero);
            foreach (var m in m_Targets)
            {
                if (!Counts(m)) continue;
                var p = m.target!.position;
                var e = new Vector3(m.radius);
                if (!any) { b.SetMinMax(p - e, p + e); any = true; }
                else { b.Encapsulate(p - e); b.Encapsulate(p + e); }
            }
            return b;
        }
    }
}

/// <summary>
/// Drives a <see cref="Camera"/> each late frame: follows <see cref="Follow"/> (a transform, or an object with a
/// <see cref="TargetGroup"/>, then its centre) at <see cref="followOffset"/> expressed in the followed
/// target's rotation, with per-axis damping; optionally turns to <see cref="LookAt"/>; writes its
/// <see cref="fieldOfView"/> to the camera; adds the shake of a <see cref="CameraShake"/> on the same object.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? Follow;
    public Transform? LookAt;
    /// <summary>Where the camera sits relative to the followed target, in the target's rotation frame.</summary>
    public Vector3 followOffset = new(0, 0, -10);
    /// <summary>Seconds to close about 99% of a gap along each axis of the target's frame (0 = none).</summary>
    public Vector3 damping = Vector3.One;
    /// <summary>Seconds to close about 99% of a turn toward <see cref="LookAt"/> (0 = none).</summary>
    public float lookAtDamping;
    /// <summary>Lens vertical field of view in degrees written to the camera.</summary>
    public float fieldOfView = 40f;
    /// <summary>The camera driven; <see cref="Camera.main"/> when unset.</summary>
    public Camera? camera;
    /// <summary>When several virtual cameras drive one camera, the highest priority wins.</summary>
    public int priority = 10;

    private bool _hasState;

    internal override void OnAttachedInternal() => RenderWorld.EnsureHooked();

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) CameraRig.Add(this);
        else CameraRig.Remove(this);
        _hasState = false;
    }

    internal override void OnDestroyedInternal() => CameraRig.Remove(this);

    /// <summary>The next update jumps to the target instead of easing (after a teleport or a cut).</summary>
    public void SnapToTarget() => _hasState = false;

    private static void Resolve(Transform t, out Vector3 position, out Quaternion rotation)
    {
        var g = t.gameObject.GetComponent<TargetGroup>();
        position = g != null && g.isActiveAndEnabled ? g.center : t.position;
        rotation = t.rotation;
    }

    /// <summary>Where the camera would sit with no damping.</summary>
    public Vector3 DesiredPosition
    {
        get
        {
            if (Follow is null || Follow.IsDestroyed) return transform.position;
            Resolve(Follow, out var p, out var r);
            return p + Vector3.Transform(followOffset, r);
        }
    }

    private static float Damp(float delta, float dampTime, float dt)
    {
        if (dampTime <= 0f || dt <= 0f) return dt <= 0f && dampTime > 0f ? 0f : delta;
        const float k = 4.60517f; // −ln(0.01): 99% of the gap closes in dampTime
        return delta * (1f - MathF.Exp(-k * dt / dampTime));
    }

    internal void UpdateRig(float dt)
    {
        if (Follow is not null && !Follow.IsDestroyed)
        {
            Resolve(Follow, out var tp, out var tr);
            var desired = tp + Vector3.Transform(followOffset, tr);
            if (!_hasState) transform.position = desired;
            else
            {
                var delta = Vector3.Transform(desired - transform.position, Quaternion.Inverse(tr));
                var step = new Vector3(Damp(delta.X, damping.X, dt), Damp(delta.Y, damping.Y, dt), Damp(delta.Z, damping.Z, dt));
                transform.position += Vector3.Transform(step, tr);
            }
        }
        if (LookAt is not null && !LookAt.IsDestroyed)
        {
            Resolve(LookAt, out var lp, out _);
            var dir = lp - transform.position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var want = MathUtil.LookRotation(dir, Vector3.UnitY);
                if (!_hasState || lookAtDamping <= 0f) transform.rotation = want;
                else
                {
                    float t = 1f - MathF.Exp(-4.60517f * dt / lookAtDamping);
                    transform.rotation = Quaternion.Slerp(transform.rotation, want, t);
                }
            }
        }
        _hasState = true;
    }

    internal void Apply()
    {
        var cam = camera is not null && !camera.IsDestroyed ? camera : Camera.main;
        if (cam is null) return;
        var shake = gameObject.GetComponent<CameraShake>() ?? cam.gameObject.GetComponent<CameraShake>();
        var offset = shake != null && shake.isActiveAndEnabled ? shake.CurrentOffset : Vector3.Zero;
        if (ReferenceEquals(cam.gameObject, gameObject))
        {
            // Driving our own object: keep the damped pose and shake on top of it without feeding back.
            shake?.ApplyTo(cam.transform, offset);
        }
        else
        {
            cam.transform.SetPositionAndRotation(transform.position + offset, transform.rotation);
            shake?.MarkApplied();
        }
        cam.fieldOfView = fieldOfView;
    }
}

/// <summary>
/// One shake: its velocity sets the strength on each axis; the amplitude rises over the attack time,
/// holds for the sustain time, then falls to zero over the decay time.
/// </summary>
public sealed class ImpulseEvent
{
    public Vector3 velocity;
    public float attackTime;
    public float sustainTime;
    public float decayTime;
    public float startTime;
    public float frequency;

    // Made by ImpulseSource.GenerateImpulse, so the engine may make it again once the shake has ended.
    internal bool Spare;

    public float duration => attackTime + sustainTime + decayTime;

    /// <summary>Amplitude 0..1 at an absolute time.</summary>
    public float Envelope(float now)
    {
        float t = now - startTime;
        if (t < 0f) return 0f;
        if (t < attackTime) return attackTime > 0 ? t / attackTime : 1f;
        t -= attackTime;
        if (t <= sustainTime) return 1f;
        t -= sustainTime;
        if (decayTime <= 0f || t >= decayTime) return 0f;
        float x = t / decayTime;
        return 1f - x * x * (3f - 2f * x);
    }
}

/// <summary>The shakes under way, shared by every listener.</summary>
public static class CameraImpulses
{
    private static readonly List<ImpulseEvent> s_events = new();

    public static IReadOnlyList<ImpulseEvent> Active => s_events;

    public static void Add(ImpulseEvent e) => s_events.Add(e);

    // Ended shakes of GenerateImpulse, made again by the next one (a shake per hit would be garbage per hit).
    private static readonly Stack<ImpulseEvent> s_spare = new();

    internal static ImpulseEvent Take() => s_spare.Count > 0 ? s_spare.Pop() : new ImpulseEvent { Spare = true };

    internal static void Reset()
    {
        s_events.Clear();
        s_spare.Clear();
    }

    /// <summary>Drops finished shakes.</summary>
    internal static void Prune(float now)
    {
        // Walked by hand: a filter closing over the time would be a new object every frame.
        int kept = 0;
        for (int i = 0; i < s_events.Count; i++)
        {
            var e = s_events[i];
            if (now - e.startTime > e.duration)
            {
                if (e.Spare) s_spare.Push(e);
                continue;
            }
            s_events[kept++] = e;
        }
        if (kept < s_events.Count) s_events.RemoveRange(kept, s_events.Count - kept);
    }

    /// <summary>Sum of every shake's displacement at a time (each axis follows its own smooth noise).</summary>
    public static Vector3 Displacement(float now)
    {
        var sum = Vector3.Zero;
        foreach (var e in s_events)
        {
            float a = e.Envelope(now);
            if (a <= 0f) continue;
            float t = (now - e.startTime) * MathF.Tau * e.frequency;
            var n = new Vector3(
                0.6f * MathF.Sin(t + 0.3f) + 0.4f * MathF.Sin(t * 2.31f + 1.7f),
                0.6f * MathF.Sin(t * 1.13f + 2.1f) + 0.4f * MathF.Sin(t * 2.71f + 0.4f),
                0.6f * MathF.Sin(t * 0.91f + 4.2f) + 0.4f * MathF.Sin(t * 1.97f + 2.9f));
            sum += e.velocity * n * a;
        }
        return sum;
    }

    /// <summary>Largest envelope of the active shakes at a time (0 when still).</summary>
    public static float Amplitude(float now)
    {
        float a = 0f;
        foreach (var e in s_events) a = MathF.Max(a, e.Envelope(now));
        return a;
    }
}

/// <summary>Source of camera shakes: <see cref="GenerateImpulse()"/> starts one with this source's definition.</summary>
public sealed class ImpulseSource : Behaviour
{
    public Vector3 velocity = new(0, -1, 0);
    public float attackTime;
    public float sustainTime = 0.2f;
    public float decayTime = 0.7f;
    /// <summary>Shake cycles per second.</summary>
    public float frequency = 14f;
    public float amplitudeGain = 1f;

    public ImpulseEvent GenerateImpulse() => GenerateImpulse(velocity);

    /// <summary>
    /// Starts a shake with this velocity and the source's timing. The event is valid while the shake runs: once it
    /// has ended the engine uses it again for a later shake.
    /// </summary>
    public ImpulseEvent GenerateImpulse(Vector3 impulseVelocity)
    {
        RenderWorld.EnsureHooked();
        var e = CameraImpulses.Take();
        e.velocity = impulseVelocity * amplitudeGain;
        e.attackTime = MathF.Max(0f, attackTime);
        e.sustainTime = MathF.Max(0f, sustainTime);
        e.decayTime = MathF.Max(0f, decayTime);
        e.frequency = frequency;
        e.startTime = Time.time;
        CameraImpulses.Add(e);
        return e;
    }
}

/// <summary>
/// Listens to shakes and offsets the camera: put it on a <see cref="VirtualCamera"/> or on a camera object.
/// The offset is the shakes' displacement times <see cref="gain"/>.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>World units of offset per unit of impulse velocity.</summary>
    public float gain = 0.1f;

    private Vector3 _applied;
    private Transform? _appliedTo;

    internal override void OnAttachedInternal() => RenderWorld.EnsureHooked();

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) CameraRig.Add(this);
        else { Undo(); CameraRig.Remove(this); }
    }

    internal override void OnDestroyedInternal() { Undo(); CameraRig.Remove(this); }

    /// <summary>The offset for this frame.</summary>
    public Vector3 CurrentOffset => CameraImpulses.Displacement(Time.time) * gain;

    /// <summary>Replaces last frame's offset on a transform with a new one.</summary>
    internal void ApplyTo(Transform t, Vector3 offset)
    {
        if (_appliedTo is not null && !_appliedTo.IsDestroyed) _appliedTo.position -= _applied;
        t.position += offset;
        _applied = offset;
        _appliedTo = t;
    }

    /// <summary>The driver wrote a fresh pose; nothing to take back next frame.</summary>
    internal void MarkApplied()
    {
        _applied = Vector3.Zero;
        _appliedTo = null;
    }

    internal void Undo()
    {
        if (_appliedTo is not null && !_appliedTo.IsDestroyed) _appliedTo.position -= _applied;
        MarkApplied();
    }

    internal bool HasDriver => gameObject.GetComponent<VirtualCamera>() is { isActiveAndEnabled: true } ||
        (gameObject.GetComponent<Camera>() is { } cam && CameraRig.Drives(cam));
}

/// <summary>Runs the virtual cameras and shakes after every late step.</summary>
internal static class CameraRig
{
    private static readonly List<VirtualCamera> s_vcams = new();
    private static readonly List<CameraShake> s_shakes = new();

    static CameraRig() => EngineServices.OnReset(() => { s_vcams.Clear(); s_shakes.Clear(); });

    internal static void Add(VirtualCamera v) { if (!s_vcams.Contains(v)) s_vcams.Add(v); }
    internal static void Remove(VirtualCamera v) => s_vcams.Remove(v);
    internal static void Add(CameraShake s) { if (!s_shakes.Contains(s)) s_shakes.Add(s); }
    internal static void Remove(CameraShake s) => s_shakes.Remove(s);

    internal static bool Drives(Camera cam)
    {
        foreach (var v in s_vcams)
            if ((v.camera ?? Camera.main) == cam) return true;
        return false;
    }

    internal static void LateFrame()
    {
        float now = Time.time;
        CameraImpulses.Prune(now);
        if (s_vcams.Count > 1) s_vcams.Sort((a, b) => a.priority.CompareTo(b.priority));
        float dt = Time.deltaTime;
        // Take last frame's shake off first so damping and followers start from the steady pose.
        for (int i = 0; i < s_shakes.Count; i++) s_shakes[i].Undo();
        // Lower priorities first so the highest one's pose is what the camera keeps.
        for (int i = 0; i < s_vcams.Count; i++) s_vcams[i].UpdateRig(dt);
        for (int i = 0; i < s_vcams.Count; i++) s_vcams[i].Apply();
        // Shakes on plain cameras (no virtual camera) offset the camera directly.
        for (int i = 0; i < s_shakes.Count; i++)
        {
            var s = s_shakes[i];
            if (s.HasDriver) continue;
            s.ApplyTo(s.transform, s.CurrentOffset);
        }
    }
}
