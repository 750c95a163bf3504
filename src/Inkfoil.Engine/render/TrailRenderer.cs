namespace Inkfoil.Engine;

/// <summary>
/// Leaves a ribbon behind its transform: the world position is sampled after every frame's late step,
/// each sample lives <see cref="time"/> seconds, and width and colour run from start (newest) to end (oldest).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a sample stays on the trail.</summary>
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>While false no new samples are added; existing ones still age out.</summary>
    public bool emitting = true;
    /// <summary>Distance the transform must move before a new sample is taken.</summary>
    public float minVertexDistance = 0.05f;

    // Ring buffer of samples, oldest first.
    private Vector3[] _pos = new Vector3[32];
    private float[] _time = new float[32];
    private int _start, _count;
    private float _now;

    /// <summary>Number of samples on the trail (the moving head is not counted).</summary>
    public int positionCount => _count;

    /// <summary>Sample position, 0 = oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _pos[(_start + index) % _pos.Length];
    }

    /// <summary>Age in seconds of a sample, 0 = oldest.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _now - _time[(_start + index) % _time.Length];
    }

    /// <summary>Width at an age in seconds (start width when new, end width at <see cref="time"/>).</summary>
    public float WidthAt(float age) => Mathf.Lerp(startWidth, endWidth, time > 0 ? age / time : 1f);

    public Color ColorAt(float age) => Color.Lerp(startColor, endColor, time > 0 ? age / time : 1f);

    /// <summary>Removes every sample.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>True when the head should be drawn from the newest sample to the transform.</summary>
    public bool drawsHead => emitting && _count > 0;

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            var b = new Bounds(p, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(GetPosition(i));
            float w = MathF.Max(startWidth, endWidth) * 0.5f;
            b.extents += new Vector3(w, w, w);
            return b;
        }
    }

    /// <summary>Takes this frame's sample; called by the engine after the late step.</summary>
    internal void Sample(float now)
    {
        _now = now;
        while (_count > 0 && now - _time[_start] > time)
        {
            _start = (_start + 1) % _pos.Length;
            _count--;
        }
        if (!emitting || time <= 0f) return;
        var p = transform.position;
        if (_count > 0)
        {
            var last = _pos[(_start + _count - 1) % _pos.Length];
            if (Vector3.DistanceSquared(last, p) < minVertexDistance * minVertexDistance) return;
        }
        if (_count == _pos.Length) Grow();
        int at = (_start + _count) % _pos.Length;
        _pos[at] = p;
        _time[at] = now;
        _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_pos.Length * 2];
        var nt = new float[_pos.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            np[i] = _pos[(_start + i) % _pos.Length];
            nt[i] = _time[(_start + i) % _pos.Length];
        }
        _pos = np;
        _time = nt;
        _start = 0;
    }
}
