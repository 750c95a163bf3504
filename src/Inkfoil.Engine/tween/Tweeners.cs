/*
 * Turns elapsed tween time into values and hands them to a setter. Startup reads the current value
 * through the getter as the start, so it has to run before Apply, which converts time into a
 * fraction of the loop and writes the result. ValueTweener covers plain start-to-end motion for
 * each value type, with the arithmetic supplied by a struct type parameter; EulerTweener only
 * adjusts its end. PunchTweener and ShakeTweener have no end value: they write offsets around the
 * captured start and finish by writing that start back.
 */
namespace Inkfoil.Engine;

/// <summary>Arithmetic a value tween needs; implemented by small structs so calls inline and never box.</summary>
internal interface ITweenMath<T>
{
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Sub(T a, T b);
    T Scale(T a, float k);
    float Distance(T a, T b);
}

internal struct FloatMath : ITweenMath<float>
{
    /// <summary>
    /// The fraction is not clamped, so an ease that overshoots carries the value past its end:
    /// Lerp(0, 10, 1.1) gives 11.
    /// </summary>
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
    public float Sub(float a, float b) => a - b;
    public float Scale(float a, float k) => a * k;
    public float Distance(float a, float b) => MathF.Abs(b - a);
}

internal struct IntMath : ITweenMath<int>
{
    /// <summary>
    /// MathF.Round takes exact halves to the even neighbour, so Lerp(0, 5, 0.5) gives 2, not 3.
    /// </summary>
    public int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
    public int Add(int a, int b) => a + b;
    public int Sub(int a, int b) => a - b;
    public int Scale(int a, float k) => (int)MathF.Round(a * k);
    public float Distance(int a, int b) => Math.Abs(b - a);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public Vector2 Scale(Vector2 a, float k) => a * k;
    public float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public Vector3 Scale(Vector3 a, float k) => a * k;
    public float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal struct ColorMath : ITweenMath<Color>
{
    public Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public Color Add(Color a, Color b) => a + b;
    public Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public Color Scale(Color a, float k) => a * k;
    public float Distance(Color a, Color b) => MathF.Abs(b.a - a.a);
}

internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    /// <summary>
    /// The delta multiplies from the left to pair with Sub: Add(start, Sub(end, start)) is end *
    /// inverse(start) * start, which is end again. Swapping the order in just one of them would
    /// send incremental loops off course.
    /// </summary>
    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);
    public Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(a * Quaternion.Inverse(b));
    /// <summary>
    /// Scales the angle by going k of the way from no rotation: a 90 degree turn with k = 0.5
    /// becomes 45 degrees.
    /// </summary>
    public Quaternion Scale(Quaternion a, float k) => Quaternion.Slerp(Quaternion.Identity, a, k);
    public float Distance(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public class Tweener<T> : Tween
{
    internal Tweener(float duration) : base(duration) { }
    internal Tweener(float duration, bool finished) : base(duration, finished) { }
    internal override void Apply(int loop, float time, bool loopChanged, bool backwards) { }

    /// <summary>True for tweens that can head for a new end when run again (plain value tweens).</summary>
    internal virtual bool CanRearm => false;

    /// <summary>Sets the end a tween run again heads for.</summary>
    internal virtual void Rearm(T end) { }
}

internal class ValueTweener<T, TMath> : Tweener<T> where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The end as requested: an offset when Relative is set, otherwise a final value. It is kept
    /// apart from EndValue so that each Startup can work the end out afresh.
    /// </summary>
    private T _endSetting;
    protected T StartValue = default!;
    protected T EndValue = default!;

    internal ValueTweener(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
    }

    /// <summary>
    /// The start is read here, not in the constructor, so changes made before the tween begins are
    /// respected. A relative setting of 2 from a start of 3 ends at 5. AdjustEnds comes last
    /// because it needs both ends.
    /// </summary>
    internal override void Startup()
    {
        var m = default(TMath);
        StartValue = _getter();
        EndValue = Relative ? m.Add(StartValue, _endSetting) : _endSetting;
        AdjustEnds();
    }

    protected virtual void AdjustEnds() { }

    internal override float MeasureLength() => default(TMath).Distance(StartValue, EndValue);

    internal override void Apply(int loop, float time, bool loopChanged, bool backwards)
    {
        var m = default(TMath);
        // A loop without duration counts as finished, which also avoids dividing by zero.
        float e = EaseValue(LoopDuration > 0f ? time / LoopDuration : 1f);
        T a = StartValue, b = EndValue;
        // Each loop continues where the previous one ended: from 0 to 10, loop 2 shifts both ends
        // by 20 and runs from 20 to 30.
        if (Looping == LoopType.Incremental && loop > 0)
        {
            var offset = m.Scale(m.Sub(EndValue, StartValue), loop);
            a = m.Add(a, offset);
            b = m.Add(b, offset);
        }
        _setter(m.Lerp(a, b, e));
    }

    internal override bool CanRearm => true;

    /// <summary>
    /// Only stores the setting; EndValue keeps its old value until the next Startup.
    /// </summary>
    internal override void Rearm(T end)
    {
        _endSetting = end;
    }

    /// <summary>Changes the end value; a running tween heads for it from where it started.</summary>
    internal void ChangeEnd(T end)
    {
        _endSetting = end;
        // Before the start, Startup will pick up the new setting. Afterwards StartValue stays, so
        // the value can jump: halfway through a linear 0 to 10, changing the end to 20 moves it
        // from 5 to 10.
        if (Started) EndValue = Relative ? default(TMath).Add(StartValue, end) : end;
    }
}

/// <summary>Euler-angle rotation: each axis turns the short way round.</summary>
internal sealed class EulerTweener : ValueTweener<Vector3, Vector3Math>
{
    internal EulerTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(getter, setter, end, duration) { }

    protected override void AdjustEnds()
    {
        // Relative turns stay whole, so an offset of 720 degrees still makes two full turns.
        if (Relative) return;
        // The end may leave the usual 0..360 range: from 350 to 10 the difference of -340 wraps to
        // 20, giving 370.
        EndValue = new Vector3(
            StartValue.X + MathUtil.Wrap180(EndValue.X - StartValue.X),
            StartValue.Y + MathUtil.Wrap180(EndValue.Y - StartValue.Y),
            StartValue.Z + MathUtil.Wrap180(EndValue.Z - StartValue.Z));
    }
}

/// <summary>A damped there-and-back kick around the start value that ends where it began.</summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        // Counts half-waves over the whole loop; at zero the phase would never move.
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        // The eased fraction drives both phase and fade, so a curved ease would space the swings
        // unevenly.
        EaseType = Ease.Linear;
    }

    internal override void Startup() => _start = _getter();

    internal override void Apply(int loop, float time, bool loopChanged, bool backwards)
    {
        float t = EaseValue(LoopDuration > 0f ? time / LoopDuration : 1f);
        // Also catches eased fractions above 1, where the fade factor would turn negative.
        if (t >= 1f) { _setter(_start); return; }
        // Half-waves: the first goes out by the full punch, the following ones swing back scaled by elasticity.
        float phase = t * _vibrato * MathF.PI;
        float wave = MathF.Sin(phase);
        if (wave < 0f) wave *= _elasticity;
        // The fade trims even the first peak: with vibrato 4 it comes at t = 0.125, where the
        // offset is 0.875 of the punch.
        _setter(_start + _punch * (wave * (1f - t)));
    }
}

/// <summary>Random jitter around the start position that fades out and ends where it began.</summary>
internal sealed class ShakeTweener : Tweener<Vector3>
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private Vector3 _start;
    /// <summary>
    /// Offsets from _start that the current step moves between; both begin at zero, so the shake
    /// sets out from rest.
    /// </summary>
    private Vector3 _from, _to;
    private int _step = -1;
    private uint _seed;

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, int seed) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        // The low bit keeps the state from being zero, from which the xor shifts in Next could
        // never leave. Equal seeds give equal jitter.
        _seed = (uint)seed * 2654435761u | 1u;
        EaseType = Ease.Linear;
    }

    internal override void Startup() => _start = _getter();

    private float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        // Maps the low 24 bits to -1 up to just below 1; 0x800000 gives 0.
        return (_seed & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    internal override void Apply(int loop, float time, bool loopChanged, bool backwards)
    {
        float t = LoopDuration > 0f ? Math.Clamp(time / LoopDuration, 0f, 1f) : 1f;
        if (t >= 1f) { _setter(_start); return; }
        // Here vibrato is a rate per second: 10 over half a second makes 5 steps.
        float steps = _vibrato * MathF.Max(LoopDuration, 0.05f);
        float s = t * steps;
        int step = (int)s;
        // A long frame may span several steps. Running through each one keeps the random sequence
        // independent of the frame rate.
        while (_step < step)
        {
            _step++;
            _from = _to;
            // With 5 steps the targets fade by 0.8, 0.6, 0.4, 0.2 and 0, so the last step leads
            // back to the start. The Min stops a fractional step count from making the fade
            // negative.
            float fade = 1f - MathF.Min(1f, (_step + 1) / steps);
            _to = new Vector3(Next() * _strength.X, Next() * _strength.Y, Next() * _strength.Z) * fade;
        }
        _setter(_start + Vector3.Lerp(_from, _to, s - step));
    }
}
