namespace Inkfoil.Game;

/// <summary>Frames the fighters: the wider the group, the wider the view; hits shake it.</summary>
public sealed class CameraController : MonoBehaviour
{
    public Camera? Camera;
    public VirtualCamera? VirtualCamera;
    public TargetGroup? TargetGroup;
    public CameraShake? Feedback;
    public float MinZoom = 40f;
    public float MaxZoom = 10f;
    public float ZoomLimit = 50f;
    public Vector3 Offset;

    public void AddTarget(Transform target) { }
    public void RemoveTarget(Transform target) { }
    public void RemoveAllTargets() { }
    public Transform? GetTarget(int pos) => null;
    public void Shake(float duration, float strength) { }
    public float GetGreatestDistance() => 0f;
    public void Zoom() { }
}
