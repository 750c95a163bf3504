/*
 * Offers up to two still-locked weapons when the panel opens, one from the rare pool and one from
 * the common pool, and lets the player pay or watch a video for each. Build lays out the objects
 * and Init wires the continue button. OnOpen then draws the weapons, records the offer in the save
 * and starts the entrance animation. Each drawn weapon goes to a WeaponUnlockButton through Setup,
 * which fixes the price and calls CheckStatus to choose the look and the click handlers. The two
 * buttons share the balance in SaveMgr.SaveData, so an unlock on one calls back to RefreshButtons,
 * which makes both check again.
 */
namespace Inkfoil.Game;

/// <summary>
/// Opens over the win panel when the unlock bar is full: one common and one rare locked weapon, each for
/// coins or, when short, for a video. The player takes either, both or neither and continues.
/// </summary>
public sealed class UIPanelWeaponUnlock : UIPanel<UIPanelWeaponUnlock>
{
    /// <summary>The rare weapon every player's first offer shows: the weapon table's entry at this position.</summary>
    public const int FirstRareIndex = 9;
    /// <summary>
    /// Not charged while at most one weapon is unlocked: Setup then sets the common offer's cost to
    /// 0.
    /// </summary>
    public const int CommonPrice = 250;
    public const int RarePrice = 5000;
    /// <summary>
    /// Seconds counted after the card's 0.15 s opening, so the continue button appears about 2.65 s
    /// after the panel opens.
    /// </summary>
    public const float ContinueDelay = 2.5f;

    public WeaponUnlockButton? CommonUnlockButton;
    public WeaponUnlockButton? RareUnlockButton;
    public Button? ContinueButton;
    /// <summary>
    /// Template names of the current offer, rare first, then a comma, then common. With only a rare
    /// weapon it ends in the comma, with only a common one it has no comma, and with neither it is
    /// empty. The purchase analytics event sends it.
    /// </summary>
    public string Offered = "";

    public CanvasGroup? CanvasGroup;
    private RectTransform? _card;
    /// <summary>
    /// The running entrance animation, or null once it has finished. OnOpen uses it to stop an
    /// earlier run before starting another.
    /// </summary>
    private Coroutine? _animate;

    /// <summary>
    /// Creates the objects only. No weapon is chosen here, and the buttons show real offers only
    /// after GetLockedWeapons has called Setup on them.
    /// </summary>
    internal static UIPanelWeaponUnlock Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelWeaponUnlock>(uiRoot, 50);
        p.CanvasGroup = p.GetComponent<CanvasGroup>();
        UiKit.Image(UiKit.Stretch(p, "Backdrop"), UiStyle.Backdrop, 0f, true);
        var card = UiKit.At(p, "Card", UiKit.Center, new Vector2(0f, 60f), new Vector2(1000f, 1320f));
        UiStyle.PanelBackground(card);
        p._card = card;

        var ribbon = UiKit.At(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(760f, 150f));
        var rf = UiKit.Image(ribbon, UiStyle.Accent, 40f, false);
        rf.outlineColor = UiStyle.AccentDark;
        rf.outlineWidth = 6f;
        UiKit.Label(ribbon, "Title", "新武器!", 84f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(720f, 140f), bold: true);
        UiKit.Label(card, "Subtitle", "挑选你的新武器", 46f, UiStyle.InkSoft, new Vector2(0.5f, 1f), new Vector2(0f, -236f), new Vector2(800f, 64f), bold: true);

        // The offers are 440 wide and centred at -235 and 235, so their inner edges sit at -15 and
        // 15, leaving a gap of 30. The rare flag passed here affects colours and the label only;
        // the price comes from the flag given to Setup.
        p.CommonUnlockButton = WeaponUnlockButton.Build(card, "CommonUnlockButton", new Vector2(-235f, -30f), rare: false);
        p.RareUnlockButton = WeaponUnlockButton.Build(card, "RareUnlockButton", new Vector2(235f, -30f), rare: true);

        // The click action is empty here because Init attaches OnContinueClick.
        p.ContinueButton = UiKit.Button(card, "ContinueButton", "继续", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(460f, 136f), UiStyle.Accent,
            () => { }, 64f, UiStyle.White);
        UiStyle.StylePrimary(p.ContinueButton);
        return p;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        CanvasGroup ??= GetComponent<CanvasGroup>();
        if (ContinueButton != null)
        {
            // Listeners are cleared first so that a repeated Init does not make one tap run
            // OnContinueClick twice.
            ContinueButton.onClick.RemoveAllListeners();
            ContinueButton.onClick.AddListener(OnContinueClick);
        }
    }

    protected override void OnOpen()
    {
        // Must run before WeaponOffers is raised, because the draw recognises the first offer by a
        // count of 0. Raised earlier, the fixed first rare weapon would never be shown.
        GetLockedWeapons();
        var save = SaveMgr.SaveData;
        save.WeaponOffers += 1;
        // A full bar is spent by opening, whatever is taken.
        save.UnlockProgress = 0f;
        SaveMgr.Save();
        // Two runs at once would both drive the scales and the continue button, and the older one
        // could reveal that button too early.
        if (_animate != null) StopCoroutine(_animate);
        _animate = StartCoroutine(AnimatePanel());
        VessikManager.OnHideMSG(VideoData.LoadMsg);
    }

    /// <summary>
    /// Fills both buttons from the save and the weapon table. A pool with nothing left hides its
    /// button, so the panel may show two offers, one or none.
    /// </summary>
    public void GetLockedWeapons()
    {
        var save = SaveMgr.SaveData;
        var table = DbMgr.Instance.WeaponDb;
        // The pools hold table positions rather than entries, because the same index is used for
        // both table.Entries and table.Data. Those two lists must stay in the same order.
        var rare = new List<int>();
        var common = new List<int>();
        for (int i = 0; i < table.Entries.Count; i++)
        {
            var e = table.Entries[i];
            if (save.UnlockedWeapons.Contains(e.Type)) continue;
            (e.Rare ? rare : common).Add(i);
        }
        // On the first offer the rare pool shrinks to one position, so the random draw below can
        // only return it. The table needs at least ten entries for index 9 to exist; with fewer,
        // the ordinary pool stands.
        if (save.WeaponOffers == 0 && table.Entries.Count > FirstRareIndex)
        {
            rare.Clear();
            rare.Add(FirstRareIndex);
        }

        Offered = "";
        if (rare.Count == 0) SetShown(RareUnlockButton, false);
        else
        {
            int i = rare[Rng.Range(0, rare.Count)];
            Offered = table.Entries[i].Template + ",";
            SetShown(RareUnlockButton, true);
            RareUnlockButton?.Setup(table.Data[i], true, this);
        }
        if (common.Count == 0) SetShown(CommonUnlockButton, false);
        else
        {
            int i = common[Rng.Range(0, common.Count)];
            Offered += table.Entries[i].Template;
            SetShown(CommonUnlockButton, true);
            CommonUnlockButton?.Setup(table.Data[i], false, this);
        }
    }

    private static void SetShown(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    /// <summary>
    /// Fades the panel in, grows the card from half size, pops the offers in one after the other
    /// and reveals the continue button last. Start values are set before the first yield, so no
    /// offer is seen at full size beforehand.
    /// </summary>
    public IEnumerator<object?> AnimatePanel()
    {
        if (CanvasGroup != null)
        {
            CanvasGroup.alpha = 0f;
            CanvasGroup.DOFade(1f, 0.5f);
        }
        // Falls back to the panel's own transform when no card was set by Build.
        var card = _card != null ? _card.transform : transform;
        card.localScale = new Vector3(0.5f);
        card.DOScale(1f, 0.15f);
        if (ContinueButton != null) ContinueButton.gameObject.SetActive(false);
        var offers = new[] { CommonUnlockButton, RareUnlockButton };
        foreach (var o in offers) if (o != null) o.transform.localScale = Vector3.Zero;
        yield return WaitForSeconds.Shared(0.15f);
        float delay = 0f;
        foreach (var o in offers)
        {
            if (o == null) continue;
            var t = o.transform;
            // Each offer overshoots to 1.25 and settles at 1. The common one starts at once and
            // ends after 0.4 s; the rare one waits 0.05 s and ends after 0.45 s.
            Tweens.Sequence().AppendInterval(delay).Append(t.DOScale(1.25f, 0.25f)).Append(t.DOScale(1f, 0.15f)).SetTarget(t);
            delay += 0.05f;
        }
        yield return WaitForSeconds.Shared(ContinueDelay);
        if (ContinueButton != null) ContinueButton.gameObject.SetActive(true);
        _animate = null;
    }

    /// <summary>Both offers look again at the balance (one may just have been paid for).</summary>
    public void RefreshButtons()
    {
        // Hidden offers are skipped because Setup was not called on them for this opening, so
        // their type and cost may be unset or left from an earlier one. For example, with 5100
        // coins both offers are affordable; paying 250 leaves 4850, and this call turns the 5000
        // offer to its short-of-coins look.
        if (CommonUnlockButton != null && CommonUnlockButton.gameObject.activeSelf) CommonUnlockButton.CheckStatus();
        if (RareUnlockButton != null && RareUnlockButton.gameObject.activeSelf) RareUnlockButton.CheckStatus();
    }

    /// <summary>
    /// Closes this panel and brings back the win panel, if one exists with a canvas group. Its
    /// input is enabled at once, while the fade starts after 0.1 s and takes 0.25 s.
    /// </summary>
    public void OnContinueClick()
    {
        Close();
        var win = UIPanelWin.Instance;
        if (win?.CanvasGroup is { } group)
        {
            Tweens.Sequence().AppendInterval(0.1f).Append(group.DOFade(1f, 0.25f)).SetTarget(group);
            group.blocksRaycasts = true;
            group.interactable = true;
        }
        // Counterpart of the OnHideMSG call in OnOpen, made with the same message key.
        VessikManager.OnShowMSG(VideoData.LoadMsg);
    }
}

/// <summary>One weapon on offer: its icon and name, a coin price (or free), and a video button when short of coins.</summary>
public sealed class WeaponUnlockButton : MonoBehaviour
{
    /// <summary>
    /// The owning panel, set by Setup and used to refresh both offers. It has the same name as its
    /// type, and C# still resolves UIPanelWeaponUnlock.CommonPrice to the constant on the type.
    /// </summary>
    public UIPanelWeaponUnlock? UIPanelWeaponUnlock;
    public WeaponType CurrentType;
    /// <summary>
    /// Price in coins for the current offer: 5000 for rare, 250 for common, or 0 for the free
    /// common one.
    /// </summary>
    public int Cost;
    /// <summary>
    /// True once this offer has been taken by coins or video. Setup resets it, and while it is true
    /// CheckStatus only shows the stamp and both ways of taking the weapon return early.
    /// </summary>
    public bool Unlocked;
    public Image? Icon;
    public Button? PurchaseButton;
    public Button? RVButton;
    public Text? CostText;
    public Text? NameText;
    public GameObject? UnlockedText;
    public GameObject? FreeText;
    public GameObject? CashIcon;

    /// <summary>
    /// Last look chosen by CheckStatus while the offer was open. Taking the weapon does not change
    /// it, since the unlocked branch returns before it is set.
    /// </summary>
    public PriceLook Look { get; private set; }

    internal static WeaponUnlockButton Build(RectTransform card, string name, Vector2 pos, bool rare)
    {
        var rt = UiKit.At(card, name, UiKit.Center, pos, new Vector2(440f, 760f));
        var face = UiKit.Image(rt, rare ? Color.Hex("#FFF3D1") : UiStyle.Paper, 40f, false);
        face.outlineColor = rare ? UiStyle.GoldDark : UiStyle.Ink;
        face.outlineWidth = 6f;
        var b = rt.gameObject.AddComponent<WeaponUnlockButton>();

        var tag = UiKit.At(rt, "Rarity", new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(220f, 76f));
        UiKit.Image(tag, rare ? UiStyle.Gold : UiStyle.Sky, 38f, false);
        UiKit.Label(tag, "Label", rare ? "稀有" : "普通", 46f, rare ? UiStyle.Ink : UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(200f, 70f), bold: true);

        var disc = UiKit.At(rt, "Disc", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(310f, 310f));
        UiKit.Image(disc, rare ? new Color(UiStyle.Gold.r, UiStyle.Gold.g, UiStyle.Gold.b, 0.35f) : new Color(UiStyle.Sky.r, UiStyle.Sky.g, UiStyle.Sky.b, 0.25f), 160f, false);
        var icon = UiKit.At(disc, "Icon", UiKit.Center, Vector2.Zero, new Vector2(300f, 300f));
        b.Icon = icon.gameObject.AddComponent<Image>();
        b.Icon.preserveAspect = true;
        b.Icon.raycastTarget = false;
        b.NameText = UiKit.Label(rt, "NameText", "", 50f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(400f, 70f), bold: true);

        var buy = UiKit.Button(rt, "PurchaseButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(360f, 124f), UiStyle.Affordable, () => { });
        var cash = UiKit.At(buy, "CashIcon", new Vector2(0f, 0.5f), new Vector2(76f, 0f), new Vector2(76f, 76f));
        cash.gameObject.AddComponent<Image>().sprite = UiIcons.Coin;
        cash.GetComponent<Image>()!.raycastTarget = false;
        b.CashIcon = cash.gameObject;
        b.CostText = UiKit.Label(buy, "CostText", "0", 56f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(225f, 0f), new Vector2(210f, 100f), bold: true);
        var free = UiKit.Label(buy, "FreeText", "免费", 60f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(320f, 100f), bold: true);
        b.FreeText = free.gameObject;
        b.FreeText.SetActive(false);
        b.PurchaseButton = buy;

        b.RVButton = UiStyle.VideoButton(rt, "RVButton", "免费领取", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 110f));
        b.RVButton.gameObject.SetActive(false);

        var stamp = UiKit.At(rt, "UnlockedText", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(360f, 150f));
        var sf = UiKit.Image(stamp, UiStyle.Affordable, 40f, false);
        sf.outlineColor = UiStyle.AffordableDark;
        sf.outlineWidth = 6f;
        UiKit.Label(stamp, "Label", "已解锁!", 64f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(340f, 130f), bold: true);
        stamp.transform.localRotation = MathUtil.Euler(0f, 0f, -6f);
        b.UnlockedText = stamp.gameObject;
        b.UnlockedText.SetActive(false);
        return b;
    }

    /// <summary>
    /// Prepares the button for a new weapon. The same object is reused at each opening, so
    /// everything an earlier offer may have hidden, shown or taken is reset before the price is
    /// decided.
    /// </summary>
    public void Setup(WeaponData data, bool rare, UIPanelWeaponUnlock ui)
    {
        UIPanelWeaponUnlock = ui;
        Unlocked = false;
        if (Icon != null) Icon.sprite = GameIcons.Weapon(data.Type, 256);
        CurrentType = data.Type;
        if (NameText != null) NameText.text = ContentLabels.Of(data.Type);
        if (UnlockedText != null)
        {
            // Zero scale is the start of the pop that CheckStatus plays when the weapon is
            // unlocked.
            UnlockedText.transform.localScale = Vector3.Zero;
            UnlockedText.SetActive(false);
        }
        if (PurchaseButton != null) PurchaseButton.gameObject.SetActive(true);
        if (FreeText != null) FreeText.SetActive(false);
        if (CashIcon != null) CashIcon.SetActive(true);
        if (CostText != null) CostText.gameObject.SetActive(true);

        Cost = UIPanelWeaponUnlock.CommonPrice;
        if (rare)
        {
            Cost = UIPanelWeaponUnlock.RarePrice;
            if (RVButton != null) RVButton.gameObject.SetActive(true);
        }
        else if (SaveMgr.SaveData.UnlockedWeapons.Count <= 1)
        {
            // The first common weapon of a player's life is a gift.
            if (FreeText != null) FreeText.SetActive(true);
            if (CashIcon != null) CashIcon.SetActive(false);
            if (CostText != null) CostText.gameObject.SetActive(false);
            Cost = 0;
        }
        if (CostText != null) CostText.text = Fmt.General(Cost);
        // Must come last, because it compares the balance with Cost and attaches the click
        // handlers.
        CheckStatus();
    }

    /// <summary>
    /// Brings the button in line with the balance and the Unlocked flag. It can be called any
    /// number of times: handlers are cleared before they are added, and the stamp animates only
    /// when it was not yet active.
    /// </summary>
    public void CheckStatus()
    {
        if (Unlocked)
        {
            if (UnlockedText != null && !UnlockedText.activeSelf)
            {
                UnlockedText.SetActive(true);
                UnlockedText.transform.DOScale(1f, 0.1f);
            }
            if (RVButton != null) RVButton.gameObject.SetActive(false);
            if (PurchaseButton != null) PurchaseButton.gameObject.SetActive(false);
            return;
        }
        PurchaseButton?.onClick.RemoveAllListeners();
        RVButton?.onClick.RemoveAllListeners();
        RVButton?.onClick.AddListener(OnClickRV);
        // A balance equal to the price is enough. A free offer costs 0, so a player with no coins
        // still gets the affordable branch, with the video button hidden.
        if (SaveMgr.SaveData.Currency < Cost)
        {
            Look = PriceLook.CantAfford;
            VessikManager.CheckAdReady(VideoData.v_dj_mfzs, RVButton);
            // Read after CheckAdReady, which is handed the button; the look counts as Video only
            // if the button is active at this point.
            if (RVButton != null && RVButton.gameObject.activeSelf) Look = PriceLook.Video;
            if (PurchaseButton != null)
            {
                UiStyle.StyleCantAfford(PurchaseButton);
                // Nothing is bought from here; the tap only says why.
                PurchaseButton.onClick.AddListener(() => VessikManager.ShowTip(UpgradeButton.NotEnoughCoins));
            }
        }
        else
        {
            Look = PriceLook.Affordable;
            if (PurchaseButton != null)
            {
                PurchaseButton.onClick.AddListener(OnClickPurchase);
                UiStyle.StyleAffordable(PurchaseButton);
            }
            if (RVButton != null) RVButton.gameObject.SetActive(false);
        }
    }

    public void OnClickPurchase()
    {
        var save = SaveMgr.SaveData;
        // A second tap on a taken offer, or a balance that moved since the look was chosen, buys nothing.
        if (Unlocked || save.Currency < Cost) return;
        var gm = GameManager.Instance;
        gm.UseCurrency(Cost);
        // CurrentType was fixed by Setup, so the weapon unlocked is the one whose icon and name
        // are on display.
        gm.UnlockWeapon(CurrentType);
        // Set before the refresh, so that this button takes the unlocked branch rather than being
        // priced again against the reduced balance.
        Unlocked = true;
        UIPanelWeaponUnlock?.RefreshButtons();
        // RefreshButtons has already covered this button when a panel is set; this call also
        // covers having none. A second pass does not restart the stamp, which is active by then.
        CheckStatus();
        // OnOpen has already counted this offer, so a purchase from the very first one reports 1,
        // not 0.
        Analytics.WeaponPurchase(CurrentType, UIPanelWeaponUnlock?.Offered ?? "", save.WeaponOffers);
    }

    public void OnClickRV() => VessikManager.OnShowAd(VideoData.v_dj_mfzs, () => GiveRV(VideoData.v_dj_mfzs, null));

    /// <summary>
    /// Unlocks the weapon without touching the balance; OnClickRV passes it as the callback of the
    /// video. The check on Unlocked keeps a repeated callback, or one arriving after a purchase,
    /// from unlocking again.
    /// </summary>
    public void GiveRV(string key, object? reward)
    {
        if (Unlocked) return;
        Unlocked = true;
        GameManager.Instance.UnlockWeapon(CurrentType);
        UIPanelWeaponUnlock?.RefreshButtons();
        CheckStatus();
    }
}
