namespace Inkfoil.Engine;

/// <summary>A keyframe: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>Which part of a transform's local pose a curve drives.</summary>
public enum CurveProperty { Position, Rotation, Scale }

/// <summary>
/// A procedural animation authored in code: keyframed curves over child transforms (by path from the
/// animated root; "" is the root itself) and/or a sampling delegate. Rotations are Euler angles in degrees.
/// Keys are joined by smooth (Catmull-Rom) curves; a looping clip wraps its curves seamlessly.
/// </summary>
public sealed class AnimationClip
{
    internal sealed class Curve
    {
        public readonly string Path;
        public readonly CurveProperty Property;
        public readonly Keyframe[] Keys;

        public Curve(string path, CurveProperty property, Keyframe[] keys)
        {
            Path = path;
            Property = property;
            Keys = keys;
        }
    }

    internal readonly List<Curve> Curves = new();
    internal readonly List<Action<float, Transform>> Samplers = new();

    public string name { get; }

    /// <summary>Seconds in one pass.</summary>
    public float length { get; }

    /// <summary>Looping clips wrap; one-shot clips hold their last pose.</summary>
    public bool isLooping { get; }

    public AnimationClip(string name, float length, bool loop = true)
    {
        this.name = name;
        this.length = MathF.Max(1e-4f, length);
        isLooping = loop;
    }

    /// <summary>Keys for the local position of the child at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params Keyframe[] keys) => AddCurve(path, CurveProperty.Position, keys);

    /// <summary>Keys for the local rotation (Euler degrees) of the child at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params Keyframe[] keys) => AddCurve(path, CurveProperty.Rotation, keys);

    /// <summary>Keys for the local scale of the child at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params Keyframe[] keys) => AddCurve(path, CurveProperty.Scale, keys);

    /// <summary>
    /// A delegate that poses the rig itself: it receives the phase (0..1 through the clip) and the animated root.
    /// It runs after the keyed curves.
    /// </summary>
    public AnimationClip Procedural(Action<float, Transform> sample)
    {
        Samplers.Add(sample);
        return this;
    }

    private AnimationClip AddCurve(string path, CurveProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"Clip '{name}': curve for '{path}' has no keys", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        Curves.Add(new Curve(path ?? "", property, sorted));
        return this;
    }

    /// <summary>Clip time for an unbounded play time: wrapped for loops, held at the end for one-shots.</summary>
    public float WrapTime(float time)
    {
        if (isLooping)
        {
            float t = time % length;
            return t < 0 ? t + length : t;
        }
        return Math.Clamp(time, 0f, length);
    }

    /// <summary>Value of a curve at clip time <paramref name="time"/>.</summary>
    internal Vector3 Evaluate(Curve c, float time)
    {
        var k = c.Keys;
        if (k.Length == 1) return k[0].Value;
        if (!isLooping)
        {
            if (time <= k[0].Time) return k[0].Value;
            if (time >= k[^1].Time) return k[^1].Value;
        }
        int n = k.Length;
        // Find the key span; looping clips also span from the last key around to the first.
        int i1 = -1;
        for (int i = 0; i < n - 1; i++)
            if (time >= k[i].Time && time < k[i + 1].Time) { i1 = i; break; }

        float t0, t1;
        int a, b;
        if (i1 >= 0)
        {
            a = i1; b = i1 + 1;
            t0 = k[a].Time; t1 = k[b].Time;
        }
        else
        {
            a = n - 1; b = 0;
            t0 = k[a].Time;
            t1 = k[b].Time + length;
            if (time < k[0].Time) time += length;
        }
        float span = t1 - t0;
        float u = span > 1e-6f ? Math.Clamp((time - t0) / span, 0f, 1f) : 0f;
        var p1 = k[a].Value;
        var p2 = k[b].Value;
        Vector3 p0, p3;
        if (isLooping)
        {
            p0 = k[(a - 1 + n) % n].Value;
            p3 = k[(b + 1) % n].Value;
        }
        else
        {
            p0 = a > 0 ? k[a - 1].Value : p1;
            p3 = b < n - 1 ? k[b + 1].Value : p2;
        }
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

/// <summary>The state table of an animator: state name to clip, and triggers that lead to states.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> _states = new();
    private readonly Dictionary<string, (string State, float Fade)> _triggers = new();

    /// <summary>State played when the animator starts (the first state added unless set).</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyDictionary<string, AnimationClip> States => _states;

    public AnimatorController AddState(string state, AnimationClip clip)
    {
        _states[state] = clip;
        DefaultState ??= state;
        return this;
    }

    /// <summary>Maps a trigger to the state it starts, with an optional cross-fade.</summary>
    public AnimatorController AddTrigger(string trigger, string state, float fadeSeconds = 0f)
    {
        _triggers[trigger] = (state, fadeSeconds);
        return this;
    }

    public bool TryGetClip(string state, out AnimationClip clip) => _states.TryGetValue(state, out clip!);

    internal bool TryGetTrigger(string trigger, out (string State, float Fade) target) => _triggers.TryGetValue(trigger, out target);
}
