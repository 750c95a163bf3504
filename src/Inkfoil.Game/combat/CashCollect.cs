namespace Inkfoil.Game;

/// <summary>A coin pickup that flies to the fighter. Crediting is the economy's job, not the coin's.</summary>
public sealed class CashCollect : MonoBehaviour
{
    public Transform? Target;

    public void Setup(Transform target) => Target = target;
}
