namespace Inkfoil.Engine;

/// <summary>
/// FABRIK arm solver: each late step it bends a chain of bones so that the last one reaches <see cref="Target"/>,
/// keeping the lengths between joints. Out of reach, the chain stretches straight toward the target.
/// Bones are turned, not moved, so whatever hangs below a bone (a hand, a weapon) follows it.
/// </summary>
public sealed class FabrikSolver : Behaviour
{
    /// <summary>Bones from this transform upward used when <see cref="Bones"/> is empty (2 = this bone and its parent).</summary>
    public int ChainLength = 2;

    /// <summary>Explicit chain from the root joint to the end joint; takes precedence over <see cref="ChainLength"/>.</summary>
    public readonly List<Transform> Bones = new();

    /// <summary>What the end of the chain reaches for.</summary>
    public Transform? Target;

    /// <summary>Optional hint the middle joints bend toward (an elbow's direction).</summary>
    public Transform? Pole;

    public int Iterations = 10;

    /// <summary>Distance from the target at which solving stops early.</summary>
    public float Delta = 0.001f;

    private Transform[] _chain = Array.Empty<Transform>();
    private float[] _lengths = Array.Empty<float>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private bool[] _childFollows = Array.Empty<bool>();
    private float _totalLength;

    /// <summary>Total rest length of the chain, measured when the chain was last set up.</summary>
    public float ChainTotalLength => _totalLength;

    /// <summary>Rest length between joint i and joint i + 1.</summary>
    public float BoneLength(int i) => _lengths[i];

    /// <summary>The joints being solved, root first.</summary>
    public IReadOnlyList<Transform> Chain => _chain;

    protected internal override void LateUpdate() => Solve();

    /// <summary>Measures the chain again from its current pose (after bones are added or the rig changes size).</summary>
    public void ResetChain()
    {
        // Buffers of the same size are kept: an arm set up again (a fighter woken from stock) allocates nothing.
        int n = 0;
        if (Bones.Count > 0)
        {
            foreach (var b in Bones) if (b is not null && !b.IsDestroyed) n++;
            if (_chain.Length != n) _chain = new Transform[n];
            int k = 0;
            foreach (var b in Bones) if (b is not null && !b.IsDestroyed) _chain[k++] = b;
        }
        else
        {
            var t = transform;
            for (int i = 0; i < Math.Max(1, ChainLength) && t != null; i++, t = t.parent!) n++;
            if (_chain.Length != n) _chain = new Transform[n];
            t = transform;
            for (int i = n - 1; i >= 0; i--, t = t.parent!) _chain[i] = t;
        }
        if (_positions.Length != n) _positions = new Vector3[n];
        if (_lengths.Length != Math.Max(0, n - 1)) _lengths = new float[Math.Max(0, n - 1)];
        if (_childFollows.Length != Math.Max(0, n - 1)) _childFollows = new bool[Math.Max(0, n - 1)];
        _totalLength = 0f;
        for (int i = 0; i < n - 1; i++)
        {
            _lengths[i] = Vector3.Distance(_chain[i].position, _chain[i + 1].position);
            _totalLength += _lengths[i];
            _childFollows[i] = _chain[i + 1].IsChildOf(_chain[i]);
        }
    }

    private bool ChainChanged()
    {
        if (Bones.Count > 0)
        {
            if (Bones.Count != _chain.Length) return true;
            for (int i = 0; i < _chain.Length; i++) if (!ReferenceEquals(Bones[i], _chain[i])) return true;
            return false;
        }
        if (_chain.Length == 0) return true;
        return !ReferenceEquals(_chain[^1], transform);
    }

    /// <summary>Runs the solver once now.</summary>
    public void Solve()
    {
        if (Target is null || Target.IsDestroyed) return;
        if (ChainChanged()) ResetChain();
        int n = _chain.Length;
        if (n < 2) return;
        foreach (var b in _chain) if (b.IsDestroyed) { ResetChain(); return; }

        for (int i = 0; i < n; i++) _positions[i] = _chain[i].position;
        var target = Target.position;
        var root = _positions[0];

        if (Vector3.DistanceSquared(target, root) >= _totalLength * _totalLength)
        {
            var dir = Direction(target - root, _positions[1] - root);
            for (int i = 1; i < n; i++) _positions[i] = _positions[i - 1] + dir * _lengths[i - 1];
        }
        else
        {
            UnfoldIfStraight(target);
            for (int it = 0; it < Iterations; it++)
            {
                // Backward: pin the end on the target.
                _positions[n - 1] = target;
                for (int i = n - 2; i >= 1; i--)
                    _positions[i] = _positions[i + 1] + Direction(_positions[i] - _positions[i + 1], Vector3.UnitY) * _lengths[i];
                // Forward: pin the root back where it belongs.
                for (int i = 1; i < n; i++)
                    _positions[i] = _positions[i - 1] + Direction(_positions[i] - _positions[i - 1], Vector3.UnitY) * _lengths[i - 1];
                if (Vector3.DistanceSquared(_positions[n - 1], target) < Delta * Delta) break;
            }
        }

        if (Pole is not null && !Pole.IsDestroyed) BendTowardPole(Pole.position);
        Apply();
    }

    /// <summary>
    /// A chain lying on the line to its target never bends under FABRIK; nudge its middle joints sideways
    /// (toward the pole when there is one) so it can fold.
    /// </summary>
    private void UnfoldIfStraight(Vector3 target)
    {
        int n = _positions.Length;
        if (n < 3) return;
        var root = _positions[0];
        var line = target - root;
        if (line.LengthSquared() < 1e-12f) line = _positions[n - 1] - root;
        if (line.LengthSquared() < 1e-12f) return;
        var d = Vector3.Normalize(line);
        float tolerance = 1e-3f * _totalLength;
        for (int i = 1; i < n - 1; i++)
        {
            var off = _positions[i] - root;
            if ((off - d * Vector3.Dot(off, d)).Length() > tolerance) return;
        }
        var hint = Pole is not null && !Pole.IsDestroyed ? Pole.position - root : Vector3.UnitY;
        var side = hint - d * Vector3.Dot(hint, d);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(d, MathF.Abs(d.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        side = Vector3.Normalize(side) * (0.05f * _totalLength);
        for (int i = 1; i < n - 1; i++) _positions[i] += side;
    }

    private static Vector3 Direction(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        if (l > 1e-7f) return v / l;
        float f = fallback.Length();
        return f > 1e-7f ? fallback / f : Vector3.UnitY;
    }

    private void BendTowardPole(Vector3 pole)
    {
        for (int i = 1; i < _positions.Length - 1; i++)
        {
            var a = _positions[i - 1];
            var axisV = _positions[i + 1] - a;
            if (axisV.LengthSquared() < 1e-10f) continue;
            var axis = Vector3.Normalize(axisV);
            var bone = _positions[i] - a;
            var toPole = pole - a;
            var pb = bone - axis * Vector3.Dot(bone, axis);
            var pp = toPole - axis * Vector3.Dot(toPole, axis);
            if (pb.LengthSquared() < 1e-10f || pp.LengthSquared() < 1e-10f) continue;
            float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(pb, pp), axis), Vector3.Dot(pb, pp));
            _positions[i] = a + Vector3.Transform(bone, Quaternion.CreateFromAxisAngle(axis, angle));
        }
    }

    private void Apply()
    {
        for (int i = 0; i < _chain.Length - 1; i++)
        {
            var bone = _chain[i];
            var child = _chain[i + 1];
            var current = child.position - bone.position;
            var wanted = _positions[i + 1] - _positions[i];
            if (current.LengthSquared() > 1e-12f && wanted.LengthSquared() > 1e-12f)
                bone.rotation = MathUtil.FromToRotation(current, wanted) * bone.rotation;
            // A joint that does not hang below the previous one is placed directly.
            if (!_childFollows[i]) child.position = _positions[i + 1];
        }
    }
}
