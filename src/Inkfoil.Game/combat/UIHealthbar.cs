namespace Inkfoil.Game;

/// <summary>A pooled screen-space bar that follows a fighter, with delayed shadow fills.</summary>
public sealed class UIHealthbar : MonoBehaviour
{
    public Transform? Target;
    public Vector3 Offset;
    public Image? HealthFill;
    public Image? FillDelay;
    public Image? ArmorHealthFill;
    public Image? ArmorFillDelay;

    public void Setup(Transform? target, Vector3 offset) { }
    public void UpdateFill(float newAmount) { }
    public void UpdateArmorFill(float newAmount) { }
}
