namespace Inkfoil.Game;

/// <summary>
/// The in-game HUD: floating health bars, the hit-combo counter, the power-up strip and selection, and in
/// a duel the header with both fighters' bars and names.
/// </summary>
public sealed class UIPanelGame : UIPanel<UIPanelGame>
{
    public const string DefaultPlayerName = "PLAYER";
    public const string SelfLabel = "自己";

    public PowerUpUI? PowerUpUI;
    public DuelHealthbarUI? DuelHealthbarUI;
    public Text? HitComboText;
    public GameObject? HealthbarParent;
    public Tween? HideCombo;

    /// <summary>The strip of power-ups taken in this run.</summary>
    public CurrentPowerUpUI? CurrentPowerUpUI;

    private CanvasGroup? _comboGroup;

    internal static UIPanelGame Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelGame>(uiRoot, 10);
        HudViews.Build(p, uiRoot);
        return p;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        PowerUpUI?.Init();
    }

    // The interface is built before the GameManager; the selection hears the run from the first frame on.
    protected override void Start() => PowerUpUI?.HookGameManager();

    protected override void OnOpen()
    {
        if (GameManager.PvpMode)
        {
            UIPanelTop.Close();
            if (DuelHealthbarUI != null)
            {
                if (DuelHealthbarUI.Panel != null) DuelHealthbarUI.Panel.SetActive(true);
                if (DuelHealthbarUI.PlayerNameText != null) DuelHealthbarUI.PlayerNameText.text = PlayerLabel(SaveMgr.SaveData.Name);
                // The opponent's name is known from the offer; the header shows it opposite the player's.
                if (DuelHealthbarUI.EnemyNameText != null) DuelHealthbarUI.EnemyNameText.text = GameManager.PvpName.ToUpperInvariant();
            }
        }
        if (HealthbarParent != null) HealthbarParent.SetActive(true);
    }

    /// <summary>The player's name as the duel header shows it: upper case, the default name as "自己".</summary>
    public static string PlayerLabel(string? name) =>
        string.IsNullOrEmpty(name) || name == DefaultPlayerName ? SelfLabel : name.ToUpperInvariant();

    /// <summary>
    /// The health bar for the fighter <paramref name="target"/>: in a duel the header's fixed bars, otherwise a
    /// pooled bar floating at <paramref name="offset"/> from it.
    /// </summary>
    public UIHealthbar? CreateHealthbar(Transform target, Vector3 offset)
    {
        if (GameManager.PvpMode)
        {
            if (DuelHealthbarUI == null) return null;
            return target.GetComponent<PlayerController>() != null ? DuelHealthbarUI.PlayerHealthbar : DuelHealthbarUI.EnemyHealthbar;
        }
        var go = ObjectPooler.Instance.SpawnFromPool("Healthbar", Vector3.Zero, Quaternion.Identity);
        var bar = go?.GetComponent<UIHealthbar>();
        bar?.Setup(target, offset);
        return bar;
    }

    /// <summary>Shows the hit combo from two hits on; it fades 2 s after the last hit that raised it.</summary>
    public void ShowHitCounter()
    {
        var gm = FindObjectOfType<GameManager>();
        if (gm == null || gm.HitCombo < 2 || HitComboText == null) return;
        _comboGroup ??= HitComboText.GetComponent<CanvasGroup>();
        HideCombo?.Kill();
        var t = HitComboText.transform;
        t.DOKill();
        t.localScale = new Vector3(0.5f);
        t.DOScale(1f, 0.1f);
        HitComboText.text = "连击\nx" + gm.HitCombo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_comboGroup != null)
        {
            _comboGroup.alpha = 1f;
            HideCombo = _comboGroup.DOFade(0f, 0.1f).SetDelay(2f);
        }
    }
}

/// <summary>The duel header: both fighters' fixed health bars and names.</summary>
public sealed class DuelHealthbarUI : MonoBehaviour
{
    public GameObject? Panel;
    public UIHealthbar? PlayerHealthbar;
    public UIHealthbar? EnemyHealthbar;
    public Text? PlayerNameText;
    public Text? EnemyNameText;
}
