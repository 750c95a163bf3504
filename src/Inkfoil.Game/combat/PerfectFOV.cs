namespace Inkfoil.Game;

/// <summary>Fits a camera's vertical field of view to the screen's shape when it starts.</summary>
public sealed class PerfectFOV : MonoBehaviour
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    public Camera? Camera;
    public float targetAspectRatio = 0.5625f;
    public float targetVerticalFieldOfView = 30f;
    public float targetHorizontalFieldOfView;

    protected override void Start()
    {
        Camera = GetComponent<Camera>();
        UpdateFOV();
    }

    public void UpdateFOV()
    {
        if (Camera == null || Screen.height <= 0) return;
        float a = Screen.width / (float)Screen.height;
        if (a >= targetAspectRatio)
        {
            Camera.fieldOfView = targetVerticalFieldOfView;
            return;
        }
        // A narrower screen keeps the target shape's horizontal view and sees more vertically.
        targetHorizontalFieldOfView = VerticalFOVtoHorizontalFOV(targetVerticalFieldOfView, targetAspectRatio);
        Camera.fieldOfView = HorizontalFOVtoVerticalFOV(targetHorizontalFieldOfView, a);
    }

    /// <summary>
    /// The vertical field of view that shows on this screen what <paramref name="verticalFOV"/> shows on the
    /// target shape: the same on a screen as wide or wider, taller on a narrower one.
    /// </summary>
    public float Fit(float verticalFOV)
    {
        if (Screen.height <= 0) return verticalFOV;
        float a = Screen.width / (float)Screen.height;
        if (a >= targetAspectRatio) return verticalFOV;
        return HorizontalFOVtoVerticalFOV(VerticalFOVtoHorizontalFOV(verticalFOV, targetAspectRatio), a);
    }

    public static float VerticalFOVtoHorizontalFOV(float verticalFOV, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(verticalFOV * Deg2Rad / 2f) * aspectRatio) * Rad2Deg;

    public static float HorizontalFOVtoVerticalFOV(float horizontalFOV, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(horizontalFOV * Deg2Rad / 2f) / aspectRatio) * Rad2Deg;
}
