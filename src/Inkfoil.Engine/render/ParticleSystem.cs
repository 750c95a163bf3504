namespace Inkfoil.Engine;

/// <summary>A value picked at random between <see cref="min"/> and <see cref="max"/> (a constant when equal).</summary>
public struct MinMax
{
    public float min, max;

    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMax(float constant) => new(constant, constant);

    internal readonly float Pick(System.Random r) => min + (max - min) * (float)r.NextDouble();

    public override readonly string ToString() => $"[{min}, {max}]";
}

public enum ParticleShape
{
    /// <summary>Every direction.</summary>
    Sphere,
    /// <summary>Directions within 90° of the transform's up.</summary>
    Hemisphere,
    /// <summary>Directions within <see cref="ParticleSystem.shapeAngle"/> of the transform's up.</summary>
    Cone,
}

public enum ParticleRenderMode { Billboard, Cube }

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float angularVelocity;
    public Color color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}

/// <summary>
/// Bursts of small particles simulated by the engine in world space (scaled time) and drawn by the backend
/// as soft billboards or small lit cubes. A cycle of <see cref="duration"/> seconds emits <see cref="burstCount"/>
/// particles at its start plus <see cref="rateOverTime"/> a second; looping repeats the cycle.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public int burstCount = 20;
    public float rateOverTime;
    public MinMax startLifetime = new(0.5f, 1f);
    public MinMax startSpeed = new(2f, 5f);
    public MinMax startSize = new(0.1f, 0.2f);
    public Color startColor = Color.white;
    /// <summary>Colour a particle reaches at the end of its life (multiplied with the start colour's alpha fade).</summary>
    public Color? endColor;
    /// <summary>Alpha runs to 0 over the life.</summary>
    public bool fadeOut = true;
    /// <summary>Size factor at the end of the life.</summary>
    public float endSizeFactor = 0.3f;
    /// <summary>Multiple of the world gravity (−9.81 on y) applied to particles.</summary>
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeAngle = 25f;
    /// <summary>Radius of the emission volume.</summary>
    public float shapeRadius;
    public int maxParticles = 256;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Particles glow (drawn additively) rather than cover what is behind.</summary>
    public bool additive;

    public const float Gravity = -9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime;
    private float _rateAccumulator;
    private bool _burstPending;
    private System.Random _random = new(1234);

    /// <summary>True from Play until Stop, or until a non-looping cycle has ended and its particles are gone.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True while the current cycle still emits.</summary>
    public bool isEmitting { get; private set; }

    public int particleCount => _count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Reseeds this system's own random source (it never draws from the game's).</summary>
    public void SetRandomSeed(int seed) => _random = new System.Random(seed);

    /// <summary>Starts a cycle; the burst comes out on the next frame. Does nothing while a cycle is still emitting.</summary>
    public void Play()
    {
        if (isEmitting) return;
        isPlaying = true;
        isEmitting = true;
        _cycleTime = 0f;
        _rateAccumulator = 0f;
        _burstPending = true;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        isPlaying = false;
        isEmitting = false;
        _burstPending = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>True while particles are alive or the system is playing.</summary>
    public bool IsRunning() => isPlaying || _count > 0;

    /// <summary>Emits <paramref name="count"/> particles at once (as many as fit under <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int need = Math.Min(maxParticles, _count + count);
        if (_particles.Length < need) Array.Resize(ref _particles, Math.Min(maxParticles, Math.Max(need, 2 * _particles.Length)));
        var origin = transform.position;
        var rot = transform.rotation;
        for (int i = 0; i < count && _count < maxParticles; i++)
        {
            var dir = PickDirection(rot);
            ref var p = ref _particles[_count++];
            p.position = origin + (shapeRadius > 0 ? dir * shapeRadius * (float)_random.NextDouble() : Vector3.Zero);
            p.velocity = dir * startSpeed.Pick(_random);
            p.age = 0f;
            p.lifetime = MathF.Max(0.01f, startLifetime.Pick(_random));
            p.size = startSize.Pick(_random);
            p.rotation = (float)_random.NextDouble() * 360f;
            p.angularVelocity = ((float)_random.NextDouble() - 0.5f) * 720f;
            p.color = startColor;
        }
    }

    private Vector3 PickDirection(Quaternion rot)
    {
        // Uniform over the sphere, then folded into the hemisphere or cone around up.
        float z = 2f * (float)_random.NextDouble() - 1f;
        float phi = (float)_random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var d = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        switch (shape)
        {
            case ParticleShape.Hemisphere:
                d.Y = MathF.Abs(d.Y);
                break;
            case ParticleShape.Cone:
                float cosMax = MathF.Cos(Mathf.Clamp(shapeAngle, 0f, 180f) * MathUtil.Deg2Rad);
                float cy = 1f - (float)_random.NextDouble() * (1f - cosMax);
                float sr = MathF.Sqrt(MathF.Max(0f, 1f - cy * cy));
                d = new Vector3(sr * MathF.Cos(phi), cy, sr * MathF.Sin(phi));
                break;
        }
        return Vector3.Transform(d, rot);
    }

    /// <summary>Current colour of a particle, with the end colour and fade applied.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.normalizedAge;
        var c = endColor.HasValue ? Color.Lerp(p.color, endColor.Value, t) : p.color;
        if (fadeOut) c.a *= 1f - t * t;
        return c;
    }

    public float SizeOf(in Particle p) => p.size * Mathf.LerpUnclamped(1f, endSizeFactor, p.normalizedAge);

    // Sized when made (pooled effects are made at load), so a first burst during a fight allocates nothing; a
    // system under an object that starts switched off is sized when its template is built.
    protected internal override void Awake() => Reserve();

    internal override void OnBuiltInternal() => Reserve();

    private void Reserve()
    {
        int cap = Math.Min(maxParticles, LiveBound());
        if (_particles.Length < cap) _particles = new Particle[cap];
    }

    /// <summary>Most particles this system's settings can have alive at once.</summary>
    private int LiveBound()
    {
        float life = MathF.Max(0.01f, MathF.Max(startLifetime.min, startLifetime.max));
        // Bursts overlap when particles outlive a cycle; the rate adds up to a lifetime's worth.
        int bursts = 1 + (int)MathF.Ceiling(life / MathF.Max(duration, 1e-3f));
        double fromRate = Math.Ceiling(Math.Max(0f, rateOverTime) * (double)life) + 2;
        return (int)Math.Min(int.MaxValue / 2, Math.Max(0, burstCount) * (double)bursts + fromRate);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        RenderWorld.Track(this, active);
        if (active && playOnAwake) { isEmitting = false; Play(); }
        if (!active) { Stop(); Clear(); }
    }

    internal override void OnDestroyedInternal() => RenderWorld.Track(this, false);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> scaled seconds.</summary>
    internal void Simulate(float dt)
    {
        if (isEmitting)
        {
            if (_burstPending)
            {
                _burstPending = false;
                Emit(burstCount);
            }
            if (rateOverTime > 0 && dt > 0)
            {
                _rateAccumulator += rateOverTime * dt;
                int n = (int)_rateAccumulator;
                _rateAccumulator -= n;
                Emit(n);
            }
            _cycleTime += dt;
            if (_cycleTime >= duration)
            {
                if (loop)
                {
                    _cycleTime -= MathF.Max(duration, 1e-3f);
                    _burstPending = true;
                }
                else isEmitting = false;
            }
        }
        if (dt <= 0) return;
        var g = new Vector3(0, Gravity * gravityModifier * dt, 0);
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (!isEmitting && !loop && isPlaying && _count == 0) isPlaying = false;
    }
}
