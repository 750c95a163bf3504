namespace Inkfoil.Game;

/// <summary>On every weapon tip: tip against tip is a clash, tip against a body is a hit.</summary>
public sealed class HitDetector : MonoBehaviour
{
    public Collider? Collider;
    public Coroutine? DisableWeapon;
    public int Damage = 1;
    public bool IsEnemy;
    public float EnableTimer;

    public void EnableCollider() { }
    public void StartDisable(Collider? other) { }
    public IEnumerator<object?> Disable(Collider? other) { yield break; }
}
