namespace Inkfoil.Game;

/// <summary>
/// The figure that shows the offered duel opponent over the offer popup, wearing the offered hat and weapon.
/// Its parent (the stage) is hidden until a duel is offered.
/// </summary>
public sealed class TauntCharacter : MonoBehaviour
{
    private GameManager? _subscribedTo;

    public Transform? Head;
    public Transform? WeaponSlot;
    public GameObject? Hat;
    public GameObject? Weapon;

    /// <summary>Builds the figure's body when it is first shown (the offer happens mid-run, the body is reused).</summary>
    public Func<TauntCharacter, SkinData?>? BuildBody;

    protected override void Awake()
    {
        // The run manager may be built after this figure: subscribe once it exists instead of making one.
        GameManagerLink.WhenReady(this, gm =>
        {
            _subscribedTo = gm;
            gm.OnOfferDuel += SetupPlayer;
        });
        transform.parent?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null) _subscribedTo.OnOfferDuel -= SetupPlayer;
    }

    public void SetupPlayer()
    {
        transform.parent?.gameObject.SetActive(true);
        if (Head == null && BuildBody != null)
        {
            var body = BuildBody(this);
            if (body != null)
            {
                Head = body.Head;
                WeaponSlot = body.WeaponSlot;
            }
        }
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
        MakeShowpiece(Hat);
    }

    public void SetupWeapon()
    {
        if (Weapon != null) Destroy(Weapon);
        Weapon = null;
        if (WeaponSlot == null) return;
        var weapons = DbMgr.Instance.WeaponDb.Data;
        if (GameManager.PvpWeapon < 0 || GameManager.PvpWeapon >= weapons.Count) return;
        Weapon = Instantiate(weapons[GameManager.PvpWeapon], WeaponSlot).gameObject;
        MakeShowpiece(Weapon);
    }

    /// <summary>
    /// Puts a copy on the interface layer (a part left on the world layer would vanish behind the popup) and
    /// takes it out of the fight: no contacts, no falling, no hit detection.
    /// </summary>
    public static void MakeShowpiece(GameObject go)
    {
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        foreach (var rb in go.GetComponentsInChildren<Rigidbody>(true))
        {
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        foreach (var hit in go.GetComponentsInChildren<HitDetector>(true)) hit.enabled = false;
        foreach (var trail in go.GetComponentsInChildren<TrailRenderer>(true)) trail.enabled = false;
        PutOnInterfaceLayer(go);
    }

    private static void PutOnInterfaceLayer(GameObject go)
    {
        go.layer = RenderLayers.UI;
        foreach (Transform child in go.transform) PutOnInterfaceLayer(child.gameObject);
    }
}

/// <summary>
/// Holds the taunting figure in front of the camera so it stands in a spot of the offer popup, at the spot's
/// size, and sways it a little. Hidden while a sponsor video covers the screen.
/// </summary>
public sealed class TauntStage : MonoBehaviour
{
    /// <summary>Figure height in its own units, from the feet to the top of a hat.</summary>
    public const float FigureHeight = 2.6f;

    /// <summary>How far in front of the camera the figure stands.</summary>
    public const float Distance = 8f;

    public RectTransform? Spot;
    public Transform? Figure;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || Spot == null || Figure == null) return;
        bool covered = VessikManager.Local?.Sponsor?.IsShowing == true || !UIPanelPvPPopup.IsOpen;
        if (Figure.gameObject.activeSelf == covered) Figure.gameObject.SetActive(!covered);
        if (covered) return;

        var r = Spot.GetScreenRect();
        var feet = cam.ScreenToWorldPoint(new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.06f, Distance));
        float worldPerPixel = 2f * Distance * MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad) / Math.Max(1, Screen.height);
        float scale = r.height * 0.94f * worldPerPixel / FigureHeight;

        float t = Time.unscaledTime;
        transform.position = feet;
        transform.rotation = cam.transform.rotation;
        transform.localScale = new Vector3(scale, scale, scale);
        // A cocky sway: lean from side to side and bob, with a slight turn toward the player.
        Figure.localRotation = MathUtil.Euler(0f, 12f * MathF.Sin(t * 1.3f), 6f * MathF.Sin(t * 2.6f));
        Figure.localPosition = new Vector3(0f, SkinCentre + 0.06f * MathF.Abs(MathF.Sin(t * 2.6f)), 0f);
    }

    /// <summary>Height of a skin's centre above its feet.</summary>
    public const float SkinCentre = 0.89f;
}

/// <summary>Runs a subscription on the scene's run manager as soon as there is one, without ever making one.</summary>
internal static class GameManagerLink
{
    public static void WhenReady(MonoBehaviour owner, Action<GameManager> subscribe)
    {
        if (GameManager.Exists)
        {
            subscribe(GameManager.Instance);
            return;
        }
        void OnLoaded(Scene s, LoadSceneMode m)
        {
            SceneManager.sceneLoaded -= OnLoaded;
            if (owner != null && GameManager.Exists) subscribe(GameManager.Instance);
        }
        SceneManager.sceneLoaded += OnLoaded;
    }
}
