namespace Inkfoil.Game;

/// <summary>How a price button looks: payable with coins, payable with a video, or not payable now.</summary>
public enum PriceLook
{
    Affordable,
    CantAfford,
    Video,
}

/// <summary>
/// One of the menu's three stat upgrades: shows the stat and the next level's price, and buys it with coins
/// or, once per button life, with a video when the coins do not reach.
/// </summary>
public sealed class UpgradeButton : MonoBehaviour
{
    public const string NotEnoughCoins = "金币不足";
    public const string FreeText = "免费";

    public int Cost;
    public bool RVUsed;
    public UpgradeType Type;
    public Text? ValueText;
    public Button? PurchaseButton;
    public Text? CostText;
    public Image? CashIcon;
    public Image? CashButton;
    public Image? AffordBounceImage;
    public bool NotifyShowing;

    /// <summary>The look chosen by the last <see cref="CheckStatus"/>.</summary>
    public PriceLook Look { get; private set; }

    private Tween? _bounce;
    private bool _subscribed;

    /// <summary>The video position a button's free level is shown at.</summary>
    public static string VideoKey(UpgradeType type) => type switch
    {
        UpgradeType.Money => VideoData.v_buff_mfzs,
        UpgradeType.Health => VideoData.v_level_up_mfzs,
        _ => VideoData.v_upgrade_dj_mfzs,
    };

    public static int Level(SaveData save, UpgradeType type) => type switch
    {
        UpgradeType.Money => save.MoneyUpgrade,
        UpgradeType.Health => save.HealthUpgrade,
        _ => save.DamageUpgrade,
    };

    /// <summary>The stat as the button shows it: the fighter's base damage and maximum health, and coin gain as "+N%".</summary>
    public static string ValueOf(SaveData save, UpgradeType type)
    {
        switch (type)
        {
            case UpgradeType.Money:
                return "+" + Fmt.General(save.MoneyUpgrade * 0.05f * 100f) + "%";
            case UpgradeType.Health:
                return Fmt.General(save.HealthUpgrade * 10 + 100);
            default:
                return Fmt.General(save.DamageUpgrade + 10);
        }
    }

    protected override void Start()
    {
        if (!_subscribed && GameManager.Exists)
        {
            GameManager.Instance.OnUpgraded += UpdateUI;
            _subscribed = true;
        }
        CheckStatus();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && GameManager.Exists) GameManager.Instance.OnUpgraded -= UpdateUI;
        _subscribed = false;
    }

    public void UpdateUI(UpgradeType type) => CheckStatus();

    public void CheckStatus()
    {
        var save = SaveMgr.SaveData;
        if (save == null || !GameManager.Exists) return;
        int level = Level(save, Type);
        // Readiness is always asked at the damage key; the video itself plays at the button's own key.
        if (!VessikManager.CheckAdReady(VideoData.v_upgrade_dj_mfzs)) RVUsed = true;
        Cost = GameManager.Instance.GetUpgradeCost(level);
        PurchaseButton?.onClick.RemoveAllListeners();

        if (save.Currency >= Cost)
        {
            Look = PriceLook.Affordable;
            PurchaseButton?.onClick.AddListener(OnClickPurchase);
            SetCost(Fmt.General(Cost), UiIcons.Coin);
            ShowNotify();
            if (Cost <= 0 && CostText != null) CostText.text = FreeText;
        }
        else if (RVUsed)
        {
            Look = PriceLook.CantAfford;
            // Nothing is bought from here; the tap only says why.
            PurchaseButton?.onClick.AddListener(SayNotEnough);
            SetCost(Fmt.General(Cost), UiIcons.Coin);
            if (AffordBounceImage != null) AffordBounceImage.gameObject.SetActive(false);
        }
        else
        {
            Look = PriceLook.Video;
            PurchaseButton?.onClick.AddListener(OnClickRV);
            SetCost(FreeText, UiIcons.Video);
            ShowNotify();
        }
        if (PurchaseButton != null)
        {
            switch (Look)
            {
                case PriceLook.Affordable: UiStyle.StyleAffordable(PurchaseButton); break;
                case PriceLook.Video: UiStyle.StyleVideoOffer(PurchaseButton); break;
                default: UiStyle.StyleCantAfford(PurchaseButton); break;
            }
        }
        if (ValueText != null) ValueText.text = ValueOf(save, Type);
    }

    private void SetCost(string text, Sprite icon)
    {
        if (CostText != null) CostText.text = text;
        if (CashIcon != null) CashIcon.sprite = icon;
    }

    public void ShowNotify()
    {
        if (NotifyShowing || AffordBounceImage == null) return;
        NotifyShowing = true;
        AffordBounceImage.gameObject.SetActive(true);
        var rt = AffordBounceImage.rectTransform;
        float y = rt.anchoredPosition.Y;
        _bounce = rt.DOAnchorPosY(y + 3.5f * BounceScale, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetTarget(rt);
    }

    // The marker bounces in reference pixels, which are several times finer than a phone's layout units.
    private const float BounceScale = 4f;

    public void OnClickPurchase()
    {
        UIPanelMenu.Instance?.ToggleTutorial(false);
        var save = SaveMgr.SaveData;
        // The balance may have moved since the look was chosen.
        if (save.Currency < Cost)
        {
            SayNotEnough();
            CheckStatus();
            return;
        }
        var gm = GameManager.Instance;
        gm.UseCurrency(Cost);
        gm.HandleUpgrade(Type);
        StartCoroutine(AnimateButtonClick());
        Analytics.UpgradedStat(Type);
    }

    public void OnClickRV() => VessikManager.OnShowAd(VideoKey(Type), () => GiveRV(VideoKey(Type), null));

    /// <summary>The video's reward: one free level, once in this button's life.</summary>
    public void GiveRV(string key, object? reward)
    {
        RVUsed = true;
        GameManager.Instance.HandleUpgrade(Type);
        StartCoroutine(AnimateButtonClick());
    }

    private static void SayNotEnough() => VessikManager.ShowTip(NotEnoughCoins);

    public IEnumerator<object?> AnimateButtonClick()
    {
        EffectMgr.HapticVibrate(VibrateType.Light);
        var t = PurchaseButton != null ? PurchaseButton.transform : transform;
        t.DOScale(0.95f, 0.05f);
        yield return WaitForSeconds.Shared(0.15f);
        t.DOScale(1f, 0.1f);
    }
}
