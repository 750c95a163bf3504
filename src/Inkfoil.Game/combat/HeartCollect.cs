namespace Inkfoil.Game;

/// <summary>A heart pickup that heals the fighter once collected.</summary>
public sealed class HeartCollect : MonoBehaviour
{
    public bool Collectable;

    public void Setup() => Collectable = false;
}
