namespace Inkfoil.Game;

/// <summary>The figure that shows the offered duel opponent over the offer panel.</summary>
public sealed class TauntCharacter : MonoBehaviour
{
    private GameManager? _subscribedTo;

    public Transform? Head;
    public Transform? WeaponSlot;
    public GameObject? Hat;
    public GameObject? Weapon;

    protected override void Awake()
    {
        _subscribedTo = GameManager.Instance;
        _subscribedTo.OnOfferDuel += SetupPlayer;
        transform.parent?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null) _subscribedTo.OnOfferDuel -= SetupPlayer;
    }

    public void SetupPlayer()
    {
        transform.parent?.gameObject.SetActive(true);
        SetupHat();
        SetupWeapon();
    }

    public void SetupHat()
    {
        if (Hat != null) Destroy(Hat);
        Hat = null;
        if (Head == null) return;
        var hats = DbMgr.Instance.CosmeticDb.Data;
        if (GameManager.PvpHat < 0 || GameManager.PvpHat >= hats.Count) return;
        Hat = Instantiate(hats[GameManager.PvpHat], Head).gameObject;
        PutOnInterfaceLayer(Hat);
    }

    public void SetupWeapon()
    {
        if (Weapon != null) Destroy(Weapon);
        Weapon = null;
        if (WeaponSlot == null) return;
        var weapons = DbMgr.Instance.WeaponDb.Data;
        if (GameManager.PvpWeapon < 0 || GameManager.PvpWeapon >= weapons.Count) return;
        Weapon = Instantiate(weapons[GameManager.PvpWeapon], WeaponSlot).gameObject;
        PutOnInterfaceLayer(Weapon);
    }

    // Every part goes on the interface layer: a part left on the world layer would vanish behind the offer panel.
    private static void PutOnInterfaceLayer(GameObject go)
    {
        go.layer = RenderLayers.UI;
        foreach (Transform child in go.transform) PutOnInterfaceLayer(child.gameObject);
    }
}
