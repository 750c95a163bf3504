namespace Inkfoil.Game;

/// <summary>The HUD strip of power-ups taken in this run, one counted icon per type.</summary>
public sealed class CurrentPowerUpUI : MonoBehaviour
{
    public CurrentPowerUpIcon[] CurrentPowerUpIcons = Array.Empty<CurrentPowerUpIcon>();

    private GameManager? _subscribed;

    // Subscribed on the first frame: the interface is built before the scene's GameManager, and the
    // fighter's set-up re-raises every stored pick after that, which rebuilds the strip after a reload.
    protected override void Start() => HookGameManager();

    public void HookGameManager()
    {
        if (_subscribed != null) return;
        var gm = FindObjectOfType<GameManager>();
        if (gm == null) return;
        gm.OnPowerUpSelected += UpdateUI;
        _subscribed = gm;
    }

    public void UpdateUI(PowerUpTypes type)
    {
        foreach (var icon in CurrentPowerUpIcons)
            if (icon.Type == type) icon.IncreaseCount();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnPowerUpSelected -= UpdateUI;
    }
}

/// <summary>One icon of the strip: hidden until its power-up is taken, then counted (x2, x3 …).</summary>
public sealed class CurrentPowerUpIcon : MonoBehaviour
{
    public PowerUpTypes Type;
    public Image? Icon;
    public Text? CountText;
    public int Count;

    /// <summary>The pill behind <see cref="CountText"/>; shown and hidden with it.</summary>
    public GameObject? CountRoot;

    private bool _setUp;

    // The icon starts hidden; it is set up the first time it shows.
    protected override void Awake() => Setup();

    public void Setup()
    {
        _setUp = true;
        var data = DbMgr.Instance.PowerUpDb.Find(Type);
        if (Icon != null && data != null) Icon.sprite = PowerUpIcons.For(data);
        ShowCount(Count > 1);
    }

    public void IncreaseCount()
    {
        gameObject.SetActive(true);
        if (!_setUp) Setup();
        Count += 1;
        if (Count >= 2 && CountText != null)
        {
            ShowCount(true);
            CountText.text = "x" + Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        transform.DOKill();
        transform.localScale = new Vector3(1.35f);
        // (the strip's layout places the icon; only its scale is animated)
        transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>Whether the count shows: true exactly while <see cref="CountText"/> is visible.</summary>
    public bool CountShown => CountText != null && CountText.gameObject.activeInHierarchy;

    private void ShowCount(bool show)
    {
        if (CountRoot != null) CountRoot.SetActive(show);
        else if (CountText != null) CountText.gameObject.SetActive(show);
    }
}
