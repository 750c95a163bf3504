namespace Inkfoil.Engine;

/// <summary>Well-known render layers.</summary>
public static class RenderLayers
{
    /// <summary>Layer 5: 3D objects drawn over the interface.</summary>
    public const int UI = 5;

    /// <summary>Mask with every layer included.</summary>
    public const int Everything = ~0;

    /// <summary>True when <paramref name="layer"/> is part of <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}

/// <summary>
/// What the scene holds for drawing: the enabled cameras, renderers, lights and skies, in creation order.
/// The backend reads these lists each frame; the game never issues draw calls.
/// </summary>
public static class RenderWorld
{
    private static readonly List<Camera> s_cameras = new();
    private static readonly List<Renderer> s_renderers = new(256);
    private static readonly List<Light> s_lights = new();
    private static readonly List<Sky> s_skies = new();
    private static readonly List<ParticleSystem> s_particles = new();
    private static readonly List<StaticGeometry> s_static = new();

    static RenderWorld()
    {
        EngineServices.OnReset(Reset);
        EngineServices.OnLateFrame(LateFrame);
    }

    /// <summary>Enabled cameras on active objects.</summary>
    public static IReadOnlyList<Camera> Cameras => s_cameras;

    /// <summary>Enabled renderers on active objects (mesh renderers and trails).</summary>
    public static IReadOnlyList<Renderer> Renderers => s_renderers;

    /// <summary>Enabled particle systems on active objects.</summary>
    public static IReadOnlyList<ParticleSystem> ParticleSystems => s_particles;

    /// <summary>Enabled <see cref="StaticGeometry"/> roots on active objects.</summary>
    public static IReadOnlyList<StaticGeometry> StaticRoots => s_static;

    internal static void TrackStatic(StaticGeometry g, bool on) => Set(s_static, g, on);

    /// <summary>The first enabled light, or null (the backend then uses a soft default).</summary>
    public static Light? MainLight => s_lights.Count > 0 ? s_lights[0] : null;

    /// <summary>The first enabled sky, or null.</summary>
    public static Sky? CurrentSky => s_skies.Count > 0 ? s_skies[0] : null;

    /// <summary>Makes sure the frame hooks are in place (touching any member runs the static constructor).</summary>
    internal static void EnsureHooked() { }

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal static void Track(Component c, bool on)
    {
        switch (c)
        {
            case Camera cam: Set(s_cameras, cam, on); break;
            case Renderer r: Set(s_renderers, r, on); break;
            case Light l: Set(s_lights, l, on); break;
            case Sky s: Set(s_skies, s, on); break;
            case ParticleSystem p: Set(s_particles, p, on); break;
        }
    }

    private static void Set<T>(List<T> list, T item, bool on) where T : class
    {
        if (on) Add(list, item);
        else list.Remove(item);
    }

    private static void Reset()
    {
        s_cameras.Clear();
        s_renderers.Clear();
        s_lights.Clear();
        s_skies.Clear();
        s_particles.Clear();
        s_static.Clear();
        CameraImpulses.Reset();
    }

    // After every late step: the rig places cameras, then trails sample the final poses and particles move.
    private static void LateFrame()
    {
        CameraRig.LateFrame();
        for (int i = 0; i < s_renderers.Count; i++)
            if (s_renderers[i] is TrailRenderer t) t.Sample(Time.time);
        float dt = Time.deltaTime;
        for (int i = 0; i < s_particles.Count; i++) s_particles[i].Simulate(dt);
    }
}
