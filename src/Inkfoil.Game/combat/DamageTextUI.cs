namespace Inkfoil.Game;

/// <summary>A pooled floating damage number.</summary>
public sealed class DamageTextUI : MonoBehaviour
{
    public Text? Text;

    public void Show(int amount, Transform target, bool convert) { }
}
