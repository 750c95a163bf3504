namespace Inkfoil.Game;

/// <summary>Fits a camera's vertical field of view to the screen's shape when it starts.</summary>
public sealed class PerfectFOV : MonoBehaviour
{
    public Camera? Camera;
    public float targetAspectRatio = 0.5625f;
    public float targetVerticalFieldOfView = 30f;
    public float targetHorizontalFieldOfView;

    public void UpdateFOV() { }
    public static float VerticalFOVtoHorizontalFOV(float verticalFOV, float aspectRatio) => 0f;
    public static float HorizontalFOVtoVerticalFOV(float horizontalFOV, float aspectRatio) => 0f;
}
