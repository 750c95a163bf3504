namespace Inkfoil.Game;

/// <summary>The figure that shows the offered duel opponent over the offer panel.</summary>
public sealed class TauntCharacter : MonoBehaviour
{
    public Transform? Head;
    public Transform? WeaponSlot;
    public GameObject? Hat;
    public GameObject? Weapon;

    public void SetupPlayer() { }
    public void SetupHat() { }
    public void SetupWeapon() { }
}
