namespace Inkfoil.Engine;

/// <summary>How a path joins its points.</summary>
public enum PathType
{
    /// <summary>Straight lines between the points.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom spline through every point.</summary>
    CatmullRom,
}

/// <summary>
/// A curve through a list of points, measured so that it can be travelled at constant speed:
/// its length is sampled with a fixed number of subdivisions per segment and distance is mapped
/// back to the curve through that table.
/// </summary>
public sealed class TweenPath
{
    /// <summary>Samples per segment used to measure the curve's length.</summary>
    public const int SubdivisionsPerSegment = 5;

    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;
    private PathType _type;
    private float[] _lengths = Array.Empty<float>();
    private int _lengthCount;
    private int _lastIndex;

    /// <summary>The points the curve runs through, duplicates next to each other removed.</summary>
    public IReadOnlyList<Vector3> Points => new ArraySegment<Vector3>(_points, 0, _count);

    public float Length { get; private set; }

    public TweenPath(IReadOnlyList<Vector3> points, PathType type) => Rebuild(points, type);

    /// <summary>An empty path (one point at the origin) with room for a curve through <paramref name="points"/> points.</summary>
    internal TweenPath(int points, PathType type)
    {
        _points = new Vector3[Math.Max(1, points)];
        _lengths = new float[(Math.Max(1, points) - 1) * SubdivisionsPerSegment + 1];
        Rebuild(Array.Empty<Vector3>(), type);
    }

    /// <summary>Measures a new curve in this path's buffers, so a path run again and again allocates nothing.</summary>
    internal void Rebuild(IReadOnlyList<Vector3> points, PathType type)
    {
        int needed = Math.Max(1, points.Count);
        if (_points.Length < needed) _points = new Vector3[needed];
        _count = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (_count == 0 || Vector3.DistanceSquared(_points[_count - 1], p) > 1e-12f) _points[_count++] = p;
        }
        if (_count == 0) _points[_count++] = Vector3.Zero;
        _type = type;
        _lastIndex = 0;
        int segments = _count - 1;
        _lengthCount = segments * SubdivisionsPerSegment + 1;
        if (_lengths.Length < _lengthCount) _lengths = new float[_lengthCount];
        _lengths[0] = 0f;
        var prev = _points[0];
        for (int i = 1; i < _lengthCount; i++)
        {
            var p = EvaluateParameter(i / (float)SubdivisionsPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        Length = _lengths[_lengthCount - 1];
    }

    /// <summary>Point at curve parameter <paramref name="u"/>: segment index plus the fraction into it.</summary>
    public Vector3 EvaluateParameter(float u)
    {
        int segments = _count - 1;
        if (segments <= 0) return _points[0];
        if (u <= 0f) return _points[0];
        if (u >= segments) return _points[segments];
        int i = (int)u;
        float t = u - i;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        if (_type == PathType.Linear) return Vector3.Lerp(p1, p2, t);
        // Ends get a mirrored neighbour so the curve leaves the first point and meets the last one smoothly.
        var p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 <= segments ? _points[i + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Point at <paramref name="distance"/> along the curve.</summary>
    public Vector3 EvaluateDistance(float distance)
    {
        if (_lengthCount < 2 || Length <= 0f) return _points[_count - 1];
        if (distance <= 0f) return _points[0];
        if (distance >= Length) return _points[_count - 1];
        // Frames move forward a little at a time, so start from the last sample found.
        int k = Math.Clamp(_lastIndex, 0, _lengthCount - 2);
        while (k > 0 && _lengths[k] > distance) k--;
        while (k < _lengthCount - 2 && _lengths[k + 1] < distance) k++;
        _lastIndex = k;
        float span = _lengths[k + 1] - _lengths[k];
        float f = span > 0f ? (distance - _lengths[k]) / span : 0f;
        return EvaluateParameter((k + f) / SubdivisionsPerSegment);
    }
}

internal sealed class PathTweener : Tweener<Vector3>
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3[] _waypoints;
    private PathType _type;
    private Vector3[] _startPoints = Array.Empty<Vector3>();
    private TweenPath? _path;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathType type, bool local) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = waypoints.ToArray();
        _type = type;
        Local = local;
    }

    /// <summary>A finished tween, outside the running ones, with room for a path of <paramref name="points"/> waypoints.</summary>
    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, int points, PathType type, bool local) : base(0f, finished: true)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = new Vector3[points];
        _type = type;
        Local = local;
        _startPoints = new Vector3[points + 1];
        _path = new TweenPath(points + 1, type);
    }

    /// <summary>True when the tween moves the local position rather than the world one.</summary>
    internal bool Local { get; }

    /// <summary>The measured path once the tween has started (it begins at the position the tween found).</summary>
    public TweenPath? Path => _path;

    /// <summary>Sets a finished tween up to run a new path as if it were new, keeping its buffers.</summary>
    internal void Rearm(IReadOnlyList<Vector3> waypoints, float duration, PathType type)
    {
        if (_waypoints.Length != waypoints.Count) _waypoints = new Vector3[waypoints.Count];
        for (int i = 0; i < _waypoints.Length; i++) _waypoints[i] = waypoints[i];
        _type = type;
        ResetAsNew(duration);
    }

    internal override void Startup()
    {
        var start = _getter();
        int n = _waypoints.Length + 1;
        if (_startPoints.Length != n) _startPoints = new Vector3[n];
        var pts = _startPoints;
        pts[0] = start;
        for (int i = 0; i < _waypoints.Length; i++) pts[i + 1] = Relative ? start + _waypoints[i] : _waypoints[i];
        if (_path == null) _path = new TweenPath(pts, _type);
        else _path.Rebuild(pts, _type);
    }

    internal override float MeasureLength() => _path?.Length ?? 0f;

    internal override void Apply(int loop, float time, bool loopChanged, bool backwards)
    {
        if (_path == null) return;
        float e = EaseValue(LoopDuration > 0f ? time / LoopDuration : 1f);
        _setter(_path.EvaluateDistance(e * _path.Length));
    }
}
