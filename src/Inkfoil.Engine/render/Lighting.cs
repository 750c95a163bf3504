namespace Inkfoil.Engine;

/// <summary>
/// A directional light shining along its transform's +z, with a hemispheric ambient term
/// (sky colour from above, ground colour from below). The first enabled light lights the scene.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.97f, 0.92f, 1f);
    public float intensity = 0.7f;
    /// <summary>Ambient light from above.</summary>
    public Color ambientColor = new(0.5f, 0.54f, 0.62f, 1f);
    /// <summary>Ambient light from below.</summary>
    public Color groundAmbientColor = new(0.3f, 0.28f, 0.28f, 1f);
    /// <summary>Strength of the bright outline on the side turned away from the camera.</summary>
    public float rimStrength = 0.25f;

    /// <summary>Direction the light travels in world space (its transform's forward).</summary>
    public Vector3 direction
    {
        get => transform.forward;
        set { if (value.LengthSquared() > 1e-12f) transform.rotation = MathUtil.LookRotation(value, MathF.Abs(Vector3.Normalize(value).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY); }
    }

    /// <summary>The light the backend uses this frame.</summary>
    public static Light? main => RenderWorld.MainLight;

    internal override void OnHierarchyActiveChanged(bool active) => RenderWorld.Track(this, active);

    internal override void OnDestroyedInternal() => RenderWorld.Track(this, false);
}

/// <summary>A per-scene background: a vertical gradient from <see cref="topColor"/> to <see cref="bottomColor"/>,
/// through <see cref="horizonColor"/> when <see cref="useHorizon"/> is on.</summary>
public sealed class Sky : Behaviour
{
    public const string TopColorProperty = "_TopColor";
    public const string BottomColorProperty = "_BottomColor";
    public const string HorizonColorProperty = "_HorizonColor";

    public Color topColor = new(0.47f, 0.69f, 0.92f, 1f);
    public Color bottomColor = new(0.93f, 0.9f, 0.85f, 1f);
    public Color horizonColor = new(0.85f, 0.9f, 0.95f, 1f);
    public bool useHorizon;
    /// <summary>Height of the horizon band on the screen, 0 (bottom) .. 1 (top).</summary>
    public float horizonHeight = 0.5f;
    /// <summary>Distance at which objects start fading into the horizon colour (0 = no fade).</summary>
    public float fogStart;
    public float fogEnd = 80f;

    /// <summary>The sky the backend clears with this frame.</summary>
    public static Sky? current => RenderWorld.CurrentSky;

    /// <summary>Takes the colours of a sky material ("_TopColor", "_BottomColor", optional "_HorizonColor").</summary>
    public void Apply(Material skyMaterial)
    {
        if (skyMaterial.HasProperty(TopColorProperty)) topColor = skyMaterial.GetColor(TopColorProperty);
        if (skyMaterial.HasProperty(BottomColorProperty)) bottomColor = skyMaterial.GetColor(BottomColorProperty);
        useHorizon = skyMaterial.HasProperty(HorizonColorProperty);
        if (useHorizon) horizonColor = skyMaterial.GetColor(HorizonColorProperty);
    }

    /// <summary>Gradient colour at a screen height (0 bottom, 1 top).</summary>
    public Color Evaluate(float screenHeight01)
    {
        float t = Mathf.Clamp01(screenHeight01);
        if (!useHorizon) return Color.Lerp(bottomColor, topColor, t);
        float h = Mathf.Clamp(horizonHeight, 0.001f, 0.999f);
        return t < h ? Color.Lerp(bottomColor, horizonColor, t / h) : Color.Lerp(horizonColor, topColor, (t - h) / (1f - h));
    }

    internal override void OnHierarchyActiveChanged(bool active) => RenderWorld.Track(this, active);

    internal override void OnDestroyedInternal() => RenderWorld.Track(this, false);
}
