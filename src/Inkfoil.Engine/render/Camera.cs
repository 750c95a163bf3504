namespace Inkfoil.Engine;

/// <summary>A half-line from <see cref="origin"/> along the unit <see cref="direction"/>.</summary>
public readonly struct Ray
{
    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = VectorUtil.NormalizedOrZero(direction);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's +z.
/// Screen space is <see cref="Screen.width"/> × <see cref="Screen.height"/> pixels with the origin at the
/// bottom left and y up; viewport space is 0..1 over the same area. The z of a screen or viewport point
/// is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Clear colour used when the scene has no sky.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public bool orthographic;
    /// <summary>Half the vertical view height in world units, when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = RenderLayers.Everything;
    /// <summary>Cameras with a higher depth draw later (the highest that sees layer 5 draws it over the interface).</summary>
    public float depth;

    /// <summary>Width over height of the screen.</summary>
    public static float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].gameObject.tag == "MainCamera") return cams[i];
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>All enabled cameras on active objects.</summary>
    public static IReadOnlyList<Camera> allCameras => RenderWorld.Cameras;

    internal override void OnHierarchyActiveChanged(bool active) => RenderWorld.Track(this, active);

    internal override void OnDestroyedInternal() => RenderWorld.Track(this, false);

    private float TanHalf => MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Camera-space point (x right, y up, z forward) of a world point.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    public Vector3 CameraToWorldPoint(Vector3 local) => transform.position + Vector3.Transform(local, transform.rotation);

    /// <summary>Viewport point (0..1, origin bottom left) with z = distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCameraPoint(world);
        float halfH = orthographic ? orthographicSize : p.Z * TanHalf;
        if (MathF.Abs(halfH) < 1e-12f) halfH = 1e-12f;
        float halfW = halfH * aspect;
        return new Vector3(0.5f + 0.5f * p.X / halfW, 0.5f + 0.5f * p.Y / halfH, p.Z);
    }

    /// <summary>World point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = orthographic ? orthographicSize : viewport.Z * TanHalf;
        float halfW = halfH * aspect;
        var local = new Vector3((viewport.X * 2f - 1f) * halfW, (viewport.Y * 2f - 1f) * halfH, viewport.Z);
        return CameraToWorldPoint(local);
    }

    /// <summary>Screen pixel point (origin bottom left) with z = distance along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    /// <summary>World point under screen pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Screen.width, screen.Y / Screen.height, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Screen.width, screen.Y / Screen.height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z);

    /// <summary>Ray from the camera through a screen pixel (from the near plane).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>True when a world point is in front of the camera and inside the viewport.</summary>
    public bool IsVisible(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z >= nearClipPlane && v.Z <= farClipPlane && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
    }

    /// <summary>Horizontal field of view in degrees for a vertical one at an aspect (width over height).</summary>
    public static float VerticalToHorizontalFieldOfView(float verticalDegrees, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(verticalDegrees * 0.5f * MathUtil.Deg2Rad) * aspectRatio) * MathUtil.Rad2Deg;

    public static float HorizontalToVerticalFieldOfView(float horizontalDegrees, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(horizontalDegrees * 0.5f * MathUtil.Deg2Rad) / aspectRatio) * MathUtil.Rad2Deg;
}
