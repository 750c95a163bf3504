/*
 * Builds and runs the panel where the fighter's weapon, hat and colour are changed. Build creates
 * the controls, Init connects their clicks, and the first OnOpen fills both grids with cells from
 * the data tables. A choice is written to SaveMgr.SaveData and then announced through GameManager,
 * whose events make the cells redraw from the save, so the write has to come before the event. A
 * try-on borrows CurrentHat while LastHatType remembers the owned hat, and OnClose puts that one
 * back along with the camera, menu and HUD that OnOpen set aside.
 */
namespace Inkfoil.Game;

/// <summary>
/// Dressing the fighter: owned weapons and hats in two tabs, try-on of a locked hat, a random hat bought with
/// coins (or a video when short), and colour changes. The camera closes in on the fighter while it is open.
/// </summary>
public sealed class UIPanelCustomize : UIPanel<UIPanelCustomize>
{
    public enum CustomizeContentTypes
    {
        Weapons = 0,
        Hats = 1,
    }

    public const string NotEnoughCoins = "金币不足";
    public const string FreeText = "免费";
    /// <summary>Room the viewport leaves under the hat grid for the buy button.</summary>
    public const float BuyButtonRoom = 190f;
    /// <summary>Extra room under the hat grid once the buy button is gone.</summary>
    public const float AllOwnedSpacing = 75f;
    public static readonly Vector3 CloseUpOffset = new(0f, 1f, 11f);
    /// <summary>
    /// Fallback framing for OnClose when no earlier camera offset was recorded.
    /// </summary>
    public static readonly Vector3 FightOffset = new(0f, 3f, 11f);

    /// <summary>
    /// The starting value matches what Build lays out: weapon grid visible, hat grid and buy button
    /// hidden.
    /// </summary>
    public CustomizeContentTypes CurrentType = CustomizeContentTypes.Weapons;
    public ScrollRect? ScrollRect;
    public RectTransform? Viewport;
    public Button? WeaponButton;
    public Button? HatButton;
    public RectTransform? WeaponContainer;
    public RectTransform? HatContainer;
    public Button? CloseButton;
    public Button? ColorSwitchButton;
    public GameObject? AdIcon;
    /// <summary>Badge on the menu's customise button: a hat is affordable.</summary>
    public GameObject? Attention;
    public Button? BuyButton;
    public Text? CostText;
    public Image? RVIcon;
    /// <summary>
    /// Set once the grids are filled, so later openings reuse the cells; CanAffordHat also reads it
    /// as a sign that the panel has been opened.
    /// </summary>
    public bool Populated;
    /// <summary>
    /// The camera target taken out while the panel is open, kept so OnClose can add it again.
    /// </summary>
    public Transform? oldTarget;
    private Vector3? _offsetBeforeOpen;
    public Color ButtonActiveColor = UiStyle.Accent;
    public Color ButtonInactiveColor = UiStyle.PaperDark;
    /// <summary>
    /// True while CurrentHat holds a hat that is tried on; SelectHat and OnClose end that state.
    /// </summary>
    public bool HatPreview;
    /// <summary>
    /// The hat to return to after a try-on. PreviewHat updates it from owned hats, so trying
    /// several locked ones in a row does not lose the hat worn before.
    /// </summary>
    public HatTypes LastHatType;
    /// <summary>Tells the player the hat on show is only tried on.</summary>
    public GameObject? TryOnTag;
    /// <summary>Free colour changes left, on the colour button's corner.</summary>
    public Text? FreeColorsText;

    /// <summary>The buy button's look after the last <see cref="RefreshButton"/>.</summary>
    public PriceLook BuyLook { get; private set; }

    /// <summary>
    /// Filled by Populate in table order, and empty until the panel is first opened.
    /// </summary>
    public readonly List<WeaponCustomizeButton> WeaponCells = new();
    public readonly List<HatCustomizeButton> HatCells = new();

    /// <summary>
    /// Whether the fight's HUD was up when the panel opened; OnClose reopens it on that condition.
    /// </summary>
    private bool _hudWasOpen;
    /// <summary>
    /// True when the menu was open while the game was already in its playing state; OnClose then
    /// brings back the menu's buttons instead of opening the menu afresh.
    /// </summary>
    private bool _menuBetweenSections;

    /// <summary>
    /// Creates the whole control tree in code and fills the fields the other methods use. The tabs,
    /// buy button and colour button get empty handlers here; Init and UpdateColorButton attach the
    /// working ones.
    /// </summary>
    internal static UIPanelCustomize Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelCustomize>(uiRoot, 40);
        var t = p.transform;
        // The upper screen stays clear for the fighter the camera closes in on.
        var card = UiKit.At(t, "Card", new Vector2(0.5f, 0f), new Vector2(0f, 620f), new Vector2(990f, 1120f));
        UiStyle.PanelBackground(card);

        var tabs = UiKit.At(card, "Tabs", new Vector2(0.5f, 1f), new Vector2(-70f, -90f), new Vector2(760f, 120f));
        // The two faces start as active and inactive to match CurrentType, and Init reads them
        // back as the tints for later tab changes.
        p.WeaponButton = Tab(tabs, "WeaponButton", "武器", MenuIcons.Sword, -190f, p.ButtonActiveColor);
        p.HatButton = Tab(tabs, "HatButton", "帽子", MenuIcons.Hanger, 190f, p.ButtonInactiveColor);

        p.CloseButton = UiKit.Button(card, "CloseButton", "", new Vector2(1f, 1f), new Vector2(-80f, -90f), new Vector2(110f, 110f), UiStyle.Ink, Close);
        var x = UiKit.At(p.CloseButton, "X", UiKit.Center, Vector2.Zero, new Vector2(96f, 96f));
        x.gameObject.AddComponent<Image>().sprite = UiIcons.Close;
        x.GetComponent<Image>()!.raycastTarget = false;

        var scroll = Ui.ScrollView(card, "ScrollRect", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        var srt = RectTransform.Of(scroll.gameObject);
        srt.offsetMin = new Vector2(36f, 36f);
        // Leaves 170 units at the top of the card for the tabs and the close button.
        srt.offsetMax = new Vector2(-36f, -170f);
        // The background is fully transparent but still takes pointer hits, so a drag that begins
        // between two cells can scroll the grid.
        scroll.GetComponent<Image>()!.raycastTarget = true;
        p.ScrollRect = scroll;
        p.Viewport = scroll.viewport;
        // Each grid is the scroll view's content in turn, so both sit directly in the viewport.
        scroll.content!.gameObject.SetActive(false);
        p.WeaponContainer = Grid(scroll.viewport!, "WeaponContainer");
        p.HatContainer = Grid(scroll.viewport!, "HatContainer");
        // The weapons tab is shown first; SelectContent swaps the two grids from here on.
        p.HatContainer.gameObject.SetActive(false);
        scroll.content = p.WeaponContainer;

        var buy = UiKit.Button(card, "BuyButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(560f, 136f), UiStyle.Affordable, () => { });
        UiKit.Label(buy, "Caption", "随机解锁", 54f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(250f, 100f), bold: true);
        var icon = UiKit.At(buy, "RVIcon", new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(76f, 76f));
        p.RVIcon = icon.gameObject.AddComponent<Image>();
        p.RVIcon.sprite = UiIcons.Coin;
        p.RVIcon.raycastTarget = false;
        p.CostText = UiKit.Label(buy, "CostText", "0", 56f, UiStyle.White, new Vector2(0f, 0.5f), new Vector2(450f, 0f), new Vector2(170f, 100f), bold: true);
        p.CostText.resizeTextForBestFit = true;
        p.BuyButton = buy;
        buy.gameObject.SetActive(false);

        // Colour change floats beside the fighter, above the card.
        var color = UiKit.Button(t, "ColorSwitchButton", "", new Vector2(1f, 0f), new Vector2(-170f, 1270f), new Vector2(280f, 130f), UiStyle.Paper, () => { });
        var pal = UiKit.At(color, "Palette", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(92f, 92f));
        pal.gameObject.AddComponent<Image>().sprite = MenuIcons.Palette;
        pal.GetComponent<Image>()!.raycastTarget = false;
        // Starts clear of the palette, so "Colour" shrinks to the box rather than touching it.
        UiKit.Label(color, "Label", "换色", 54f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(194f, 0f), new Vector2(140f, 100f), bold: true);
        var ad = UiKit.At(color, "AdIcon", new Vector2(1f, 1f), new Vector2(-10f, -6f), new Vector2(70f, 70f));
        var adFace = UiKit.Image(ad, UiStyle.Video, 35f, false);
        adFace.outlineColor = UiStyle.White;
        adFace.outlineWidth = 4f;
        var cam = UiKit.At(ad, "Video", UiKit.Center, Vector2.Zero, new Vector2(48f, 48f));
        cam.gameObject.AddComponent<Image>().sprite = UiIcons.Video;
        // The video picture is a child of this disc, so switching the disc off hides both.
        p.AdIcon = ad.gameObject;
        // Shares its corner with the video badge. UpdateColorButton shows the count while free
        // changes are left and the video badge after that, so the two do not overlap.
        var free = UiKit.At(color, "FreeColors", new Vector2(1f, 1f), new Vector2(-10f, -6f), new Vector2(64f, 64f));
        var freeFace = UiKit.Image(free, UiStyle.Affordable, 32f, false);
        freeFace.outlineColor = UiStyle.White;
        freeFace.outlineWidth = 4f;
        p.FreeColorsText = UiKit.Label(free, "Count", "2", 40f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(60f, 60f), bold: true);
        p.ColorSwitchButton = color;

        var tag = UiKit.At(t, "TryOnTag", new Vector2(0f, 0f), new Vector2(190f, 1270f), new Vector2(300f, 100f));
        var tagFace = UiKit.Image(tag, new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.85f), 50f, false);
        tagFace.outlineColor = UiStyle.Gold;
        tagFace.outlineWidth = 4f;
        UiKit.Label(tag, "Label", "试戴中", 48f, UiStyle.Gold, UiKit.Center, Vector2.Zero, new Vector2(280f, 90f), bold: true);
        p.TryOnTag = tag.gameObject;
        p.TryOnTag.SetActive(false);
        return p;
    }

    /// <summary>
    /// The child has to be named "Label", because Tint finds the text by that name to recolour it.
    /// </summary>
    private static Button Tab(RectTransform tabs, string name, string label, Sprite icon, float x, Color face)
    {
        var b = UiKit.Button(tabs, name, "", UiKit.Center, new Vector2(x, 0f), new Vector2(350f, 116f), face, () => { });
        var ic = UiKit.At(b, "Icon", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(80f, 80f));
        ic.gameObject.AddComponent<Image>().sprite = icon;
        ic.GetComponent<Image>()!.raycastTarget = false;
        UiKit.Label(b, "Label", label, 56f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(220f, 0f), new Vector2(180f, 100f), bold: true);
        return b;
    }

    private static RectTransform Grid(RectTransform content, string name)
    {
        // Anchored and pivoted at the viewport's top edge and stretched across its width, so rows
        // are laid out from the top down.
        var rt = UiKit.Rect(content, name, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(204f, 204f);
        grid.spacing = new Vector2(20f, 16f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four cells and three gaps take 4 × 204 + 3 × 20 = 876 units, which fits the 918 left of
        // the 990-wide card after two margins of 36.
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0f, 0f, 10f, 10f);
        return rt;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        // Build already attached Close to this button; Rewire clears the old handler first, so one
        // tap does not close twice.
        Rewire(CloseButton, Close);
        Rewire(WeaponButton, () => SelectContent(CustomizeContentTypes.Weapons));
        Rewire(HatButton, () => SelectContent(CustomizeContentTypes.Hats));
        Rewire(BuyButton, OnBuyClick);
        // Relies on no tab change having happened yet: the weapon tab still wears the active
        // colour and the hat tab the inactive one.
        if (WeaponButton?.targetGraphic is Image wa) ButtonActiveColor = wa.color;
        if (HatButton?.targetGraphic is Image ha) ButtonInactiveColor = ha.color;
        LastHatType = SaveMgr.SaveData != null ? SaveMgr.SaveData.CurrentHat : HatTypes.None;
        // Falls back to the badge on the menu's customise button when none was assigned.
        Attention ??= UIPanelMenu.Instance?.WeaponsBadge;
        if (Attention != null) Attention.SetActive(false);
    }

    private static void Rewire(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }

    protected override void OnOpen()
    {
        // Both flags must be read before the Close calls below, which change what IsOpen reports.
        _menuBetweenSections = UIPanelMenu.IsOpen && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.GameState;
        _hudWasOpen = UIPanelGame.IsOpen;
        UIPanelMenu.Close();
        UIPanelTop.Instance?.ToggleAllButCurrency(false);
        UIPanelGame.Close();
        VessikManager.HideAdBanner();

        var cam = GameManager.Exists ? GameManager.Instance.CameraController : null;
        if (cam != null)
        {
            // Target 1 is taken out so the close-up frames what remains, the fighter.
            oldTarget = cam.GetTarget(1);
            if (oldTarget != null) cam.RemoveTarget(oldTarget);
            // Kept so OnClose can return to the exact framing instead of a fixed one.
            _offsetBeforeOpen = cam.Offset;
            cam.Offset = CloseUpOffset;
        }

        if (!Populated) Populate();
        if (Attention != null) Attention.SetActive(false);
        SelectContent(CurrentType);
        UpdateColorButton();
    }

    /// <summary>
    /// Makes one cell per table row, locked or not, with ownership taken from the save at this
    /// moment. A hat unlocked later updates its own cell through UnlockAndSelect.
    /// </summary>
    private void Populate()
    {
        var save = SaveMgr.SaveData;
        var db = DbMgr.Instance;
        for (int i = 0; i < db.WeaponDb.Data.Count; i++)
        {
            var data = db.WeaponDb.Data[i];
            var cell = WeaponCustomizeButton.Create(WeaponContainer!, data.Type);
            cell.Setup(data, this, save.UnlockedWeapons.Contains(data.Type));
            WeaponCells.Add(cell);
        }
        for (int i = 0; i < db.CosmeticDb.Data.Count; i++)
        {
            var data = db.CosmeticDb.Data[i];
            var cell = HatCustomizeButton.Create(HatContainer!, data.Type);
            cell.Setup(data, this, save.UnlockedHats.Contains(data.Type));
            HatCells.Add(cell);
        }
        Populated = true;
    }

    protected override void OnClose()
    {
        // Back to what was showing: the menu as it was, and the fight's HUD only if it was up.
        if (_menuBetweenSections) UIPanelMenu.Instance?.ShowButtons();
        else UIPanelMenu.Open();
        UIPanelTop.Instance?.ToggleAllButCurrency(true);
        if (_hudWasOpen) UIPanelGame.Open();
        VessikManager.ShowAdBanner();
        var cam = GameManager.Exists ? GameManager.Instance.CameraController : null;
        if (cam != null)
        {
            if (oldTarget != null) cam.AddTarget(oldTarget);
            // Back to the framing the menu had: a fixed offset nearer than the scene's own left the
            // camera zoomed in, the fighter hidden behind the side cards.
            cam.Offset = _offsetBeforeOpen ?? FightOffset;
        }
        // Cleared so that a later opening without a camera does not leave stale values for the
        // next close.
        _offsetBeforeOpen = null;
        oldTarget = null;
        // Runs while the try-on flag is still set, so SelectHat does not return early; it also
        // saves the owned hat and tells the fighter and cells to change back.
        if (HatPreview) SelectHat(LastHatType);
        HatPreview = false;
        if (TryOnTag != null) TryOnTag.SetActive(false);
        LastHatType = SaveMgr.SaveData.CurrentHat;
    }

    /// <summary>
    /// Switches tabs by resetting both to inactive and then showing the chosen one. Asking for the
    /// current tab returns at once, which leaves its scroll position alone.
    /// </summary>
    public void SelectContent(CustomizeContentTypes type)
    {
        if (type == CurrentType) return;
        CurrentType = type;
        if (WeaponContainer != null) WeaponContainer.gameObject.SetActive(false);
        if (HatContainer != null) HatContainer.gameObject.SetActive(false);
        Tint(WeaponButton, ButtonInactiveColor);
        Tint(HatButton, ButtonInactiveColor);
        if (type == CustomizeContentTypes.Hats)
        {
            SetViewportBottom(BuyButtonRoom);
            if (BuyButton != null) BuyButton.gameObject.SetActive(true);
            // Comes after the room and the button are set up, because with no hat left to buy it
            // takes both away again.
            RefreshButton();
            PointAt(HatContainer);
            Tint(HatButton, ButtonActiveColor);
        }
        else
        {
            SetViewportBottom(0f);
            PointAt(WeaponContainer);
            if (BuyButton != null) BuyButton.gameObject.SetActive(false);
            Tint(WeaponButton, ButtonActiveColor);
        }
    }

    /// <summary>The viewport's bottom offset inside the scroll view.</summary>
    public float ViewportBottom => Viewport != null ? Viewport.offsetMin.Y : 0f;

    private void SetViewportBottom(float v)
    {
        if (Viewport != null) Viewport.offsetMin = new Vector2(Viewport.offsetMin.X, v);
    }

    /// <summary>
    /// Makes a grid visible and hands it to the scroll view, since one scroll view serves both
    /// grids.
    /// </summary>
    private void PointAt(RectTransform? container)
    {
        if (container == null) return;
        container.gameObject.SetActive(true);
        if (ScrollRect != null)
        {
            ScrollRect.content = container;
            // Leftover scroll speed from the other grid would otherwise carry on in this one; the
            // position 1 below is the top.
            ScrollRect.StopMovement();
            ScrollRect.verticalNormalizedPosition = 1f;
        }
    }

    private static void Tint(Button? b, Color c)
    {
        if (b?.targetGraphic is Image img) img.color = c;
        if (b == null) return;
        // Ink reads on the pale tab, white on the accent one.
        var label = b.transform.Find("Label")?.GetComponent<Text>();
        // Adds up the channels as a rough brightness from 0 to 3. A face of (0.9, 0.9, 0.8) gives
        // 2.6 and gets ink; (0.9, 0.4, 0.2) gives 1.5 and gets white.
        if (label != null) label.color = c.r + c.g + c.b > 2.2f ? UiStyle.Ink : UiStyle.White;
    }

    /// <summary>
    /// Saves before raising the event, because the cells compare themselves with the saved weapon
    /// rather than with the event's argument.
    /// </summary>
    public void SelectWeapon(WeaponType type)
    {
        var save = SaveMgr.SaveData;
        if (type == save.CurrentWeapon) return;
        save.CurrentWeapon = type;
        SaveMgr.Save();
        GameManager.Instance.RaiseWeaponCustomize(type);
    }

    public void SelectHat(HatTypes type)
    {
        var save = SaveMgr.SaveData;
        // A tried-on hat already is CurrentHat, so equality alone must not stop here: when that
        // hat has just been unlocked it still has to be saved and the try-on ended.
        if (type == save.CurrentHat && !HatPreview) return;
        save.CurrentHat = type;
        SaveMgr.Save();
        HatPreview = false;
        if (TryOnTag != null) TryOnTag.SetActive(false);
        LastHatType = type;
        GameManager.Instance.RaiseHatCustomize(type);
    }

    /// <summary>Puts a locked hat on for a look, in memory only; closing the panel takes it off again.</summary>
    public void PreviewHat(HatTypes type)
    {
        var save = SaveMgr.SaveData;
        if (type == save.CurrentHat) return;
        // With owned hat A worn, trying B stores A; trying C next finds B not owned and keeps A.
        if (save.UnlockedHats.Contains(save.CurrentHat)) LastHatType = save.CurrentHat;
        HatPreview = true;
        if (TryOnTag != null) TryOnTag.SetActive(true);
        save.CurrentHat = type;
        GameManager.Instance.RaiseHatCustomize(type);
    }

    /// <summary>Price of the next hat: the cosmetic curve at the number of hats owned.</summary>
    public static int HatPrice(SaveData save) => DbMgr.Instance.CosmeticCostDb.GetCost(save.UnlockedHats.Count);

    /// <summary>
    /// Checks the table's types one by one instead of comparing counts, so owned hats missing from
    /// the table do not matter. An empty table counts as fully owned, which hides the buy button.
    /// </summary>
    public static bool AllHatsOwned(SaveData save)
    {
        var hats = DbMgr.Instance.CosmeticDb.Entries;
        for (int i = 0; i < hats.Count; i++)
            if (!save.UnlockedHats.Contains(hats[i].Type)) return false;
        return true;
    }

    /// <summary>
    /// Chooses among four looks: hidden when no hat is left, video when coins are short and a video
    /// is ready, affordable, or too dear. It must run again after a purchase, because owning one
    /// more hat moves the price along the curve.
    /// </summary>
    public void RefreshButton()
    {
        var save = SaveMgr.SaveData;
        if (AllHatsOwned(save))
        {
            SetViewportBottom(0f);
            // With the button gone the grid reaches the card's lower edge, so its own padding
            // keeps the last row clear of it.
            if (HatContainer?.GetComponent<GridLayoutGroup>() is { } grid)
            {
                var pad = grid.padding;
                pad.bottom = AllOwnedSpacing;
                grid.padding = pad;
            }
            if (BuyButton != null) BuyButton.gameObject.SetActive(false);
            return;
        }
        int price = HatPrice(save);
        if (save.Currency < price && VessikManager.CheckAdReady(VideoData.v_skin))
        {
            BuyLook = PriceLook.Video;
            if (BuyButton != null) UiStyle.StyleVideoOffer(BuyButton);
            if (RVIcon != null) RVIcon.sprite = UiIcons.Video;
            if (CostText != null) CostText.text = FreeText;
        }
        else
        {
            // Having exactly the price is enough: at a price of 300, 300 coins are affordable and
            // 299 are not.
            BuyLook = save.Currency >= price ? PriceLook.Affordable : PriceLook.CantAfford;
            if (BuyButton != null)
            {
                if (BuyLook == PriceLook.Affordable) UiStyle.StyleAffordable(BuyButton);
                else UiStyle.StyleCantAfford(BuyButton);
            }
            if (CostText != null) CostText.text = price <= 0 ? FreeText : Fmt.General(price);
            if (RVIcon != null) RVIcon.sprite = UiIcons.Coin;
        }
    }

    /// <summary>
    /// Works out price and video readiness again instead of trusting BuyLook, since either may have
    /// changed since the last refresh.
    /// </summary>
    public void OnBuyClick()
    {
        var save = SaveMgr.SaveData;
        if (AllHatsOwned(save)) return;
        int price = HatPrice(save);
        if (save.Currency < price)
        {
            if (VessikManager.CheckAdReady(VideoData.v_skin)) VessikManager.OnShowAd(VideoData.v_skin, () => GiveReward(VideoData.v_skin, null));
            else VessikManager.ShowTip(NotEnoughCoins);
            return;
        }
        var gm = GameManager.Instance;
        // Paid with the price taken before the unlock; afterwards HatPrice would already give the
        // next, different price.
        gm.UseCurrency(price);
        gm.RaiseUpgraded(UpgradeType.Damage);
        UnlockRandom(true);
    }

    /// <summary>The hat video's reward: a random locked hat.</summary>
    public void GiveReward(string key, object? reward) => UnlockRandom(false);

    /// <summary>
    /// Shared by the coin purchase and the video reward; purchase tells them apart in the analytics
    /// and does not affect the draw.
    /// </summary>
    public void UnlockRandom(bool purchase)
    {
        var save = SaveMgr.SaveData;
        var locked = new List<HatTypes>();
        var hats = DbMgr.Instance.CosmeticDb.Entries;
        // A type listed twice in the table is added once, so it gets no double chance in the draw.
        for (int i = 0; i < hats.Count; i++)
            if (!save.UnlockedHats.Contains(hats[i].Type) && !locked.Contains(hats[i].Type)) locked.Add(hats[i].Type);
        if (locked.Count == 0) return;
        var pick = locked[Rng.Range(0, locked.Count)];
        var cell = HatCells.Find(c => c.Type == pick);
        // The cell unlocks, saves and selects in one go. Without one, as when the panel has not
        // been opened yet, the same steps are done directly on the save.
        if (cell != null) cell.UnlockAndSelect();
        else
        {
            save.UnlockedHats.Add(pick);
            SaveMgr.Save();
            SelectHat(pick);
        }
        RefreshButton();
        Analytics.UnlockedHatBuy(pick, purchase);
    }

    /// <summary>The menu's badge: a hat is affordable and the panel has not been opened in this scene.</summary>
    public void CanAffordHat()
    {
        if (Attention == null) return;
        var save = SaveMgr.SaveData;
        Attention.SetActive(!Populated && !AllHatsOwned(save) && save.Currency >= HatPrice(save));
    }

    /// <summary>
    /// Rebuilds the colour button from the number of changes used. The old handler is removed
    /// first, otherwise a tap would run it together with the new one.
    /// </summary>
    public void UpdateColorButton()
    {
        if (ColorSwitchButton == null) return;
        var save = SaveMgr.SaveData;
        ColorSwitchButton.onClick.RemoveAllListeners();
        // Two changes are free: 0 used shows 2, 1 used shows 1, and from 2 on the badge is hidden
        // and the text held at 0.
        int freeLeft = 2 - save.ColorsSwitched;
        if (FreeColorsText != null)
        {
            FreeColorsText.transform.parent!.gameObject.SetActive(freeLeft > 0);
            FreeColorsText.text = Fmt.General(Math.Max(0, freeLeft));
        }
        if (save.ColorsSwitched < 2)
        {
            if (AdIcon != null) AdIcon.SetActive(false);
            ColorSwitchButton.onClick.AddListener(SwitchColor);
        }
        else if (VessikManager.CheckAdReady(VideoData.v_skin_mfzs))
        {
            if (AdIcon != null) AdIcon.SetActive(true);
            ColorSwitchButton.onClick.AddListener(RV_SwitchColor);
        }
        else
        {
            if (AdIcon != null) AdIcon.SetActive(false);
            ColorSwitchButton.gameObject.SetActive(false);
        }
    }

    public void SwitchColor()
    {
        var save = SaveMgr.SaveData;
        save.ColorsSwitched += 1;
        // Needs the raised count, so that using the second free change moves the button on to its
        // video form.
        UpdateColorButton();
        // At least 1, because an empty colour table would make the remainder below divide by zero.
        int colors = Math.Max(1, DbMgr.Instance.PlayerColorDb.Data.Length);
        // Steps to the next colour and wraps: with 5 colours, index 4 becomes 0. C# keeps the sign
        // of a negative remainder, so a stored -3 gives -2, which the next line turns into 0.
        save.CurrentColor = (save.CurrentColor + 1) % colors;
        if (save.CurrentColor < 0) save.CurrentColor = 0;
        SaveMgr.Save();
        GameManager.Instance.PlayerController?.SwitchColor();
        Analytics.ChangedColor(save.ColorsSwitched);
    }

    /// <summary>
    /// The colour changes in the callback handed to the video call, not at the tap itself.
    /// </summary>
    public void RV_SwitchColor() => VessikManager.OnShowAd(VideoData.v_skin_mfzs, () => SwitchColorRV(VideoData.v_skin_mfzs, null));

    /// <summary>The colour video's reward: the free changes start over and one is used at once.</summary>
    public void SwitchColorRV(string key, object? reward)
    {
        // SwitchColor raises this to 1 straight away, so one free change is left before the next
        // video.
        SaveMgr.SaveData.ColorsSwitched = 0;
        SwitchColor();
    }
}

/// <summary>A weapon in the customisation grid: owned ones can be chosen, locked ones are shown dark.</summary>
public sealed class WeaponCustomizeButton : MonoBehaviour
{
    public Image? Icon;
    public Image? Image;
    public Button? Button;
    public Image? Border;
    public WeaponType Type;
    public bool Unlocked;
    public GameObject? LockMark;

    /// <summary>
    /// Remembered so the handler is added once and removed from the same manager on destruction.
    /// </summary>
    private GameManager? _subscribed;

    internal static WeaponCustomizeButton Create(RectTransform parent, WeaponType type)
    {
        var cell = CustomizeCell.Build(parent, "Weapon_" + type, out var border, out var face, out var icon, out var lockMark, out var button);
        var w = cell.gameObject.AddComponent<WeaponCustomizeButton>();
        w.Border = border;
        w.Image = face;
        w.Icon = icon;
        w.LockMark = lockMark;
        w.Button = button;
        w.Type = type;
        return w;
    }

    /// <summary>
    /// Fills the cell from its table row and draws it once directly. Later redraws come from the
    /// weapon event, if a GameManager exists to subscribe to at this point.
    /// </summary>
    public void Setup(WeaponData data, UIPanelCustomize ui, bool unlocked)
    {
        Unlocked = unlocked;
        Type = data.Type;
        if (Icon != null) Icon.sprite = GameIcons.Weapon(data.Type, CustomizeCell.IconSize);
        if (Button != null)
        {
            Button.onClick.RemoveAllListeners();
            Button.onClick.AddListener(() => ui.SelectWeapon(Type));
        }
        if (_subscribed == null && GameManager.Exists)
        {
            _subscribed = GameManager.Instance;
            _subscribed.OnWeaponCustomize += UpdateUI;
        }
        UpdateUI(SaveMgr.SaveData.CurrentWeapon);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnWeaponCustomize -= UpdateUI;
        _subscribed = null;
    }

    /// <summary>
    /// Called for a change to whichever weapon, so the old choice loses its border and the new one
    /// gains it. The argument is ignored in favour of the save.
    /// </summary>
    public void UpdateUI(WeaponType type)
    {
        if (Border != null) Border.color = SaveMgr.SaveData.CurrentWeapon == Type ? CustomizeCell.Selected : CustomizeCell.Unselected;
        UpdateUnlocked(Unlocked);
    }

    /// <summary>
    /// Locked weapons are darkened to a half-transparent silhouette and their button is disabled,
    /// so unlike locked hats they cannot be tried.
    /// </summary>
    public void UpdateUnlocked(bool unlocked)
    {
        if (Icon != null) Icon.color = unlocked ? Color.white : new Color(0f, 0f, 0f, 0.5f);
        if (Button != null) Button.interactable = unlocked;
        if (Image != null) Image.color = unlocked ? CustomizeCell.Face : CustomizeCell.LockedFace;
        if (LockMark != null) LockMark.SetActive(!unlocked);
    }
}

/// <summary>A hat in the customisation grid: owned ones are worn on a tap, locked ones tried on.</summary>
public sealed class HatCustomizeButton : MonoBehaviour
{
    public UIPanelCustomize? UI;
    public Image? Icon;
    public Image? Image;
    public Button? Button;
    public Image? Border;
    public HatTypes Type;
    public bool Unlocked;
    /// <summary>
    /// The face colour before locking, which UpdateUnlocked restores when the hat becomes owned.
    /// </summary>
    public Color OrgColor;
    public GameObject? LockMark;

    private GameManager? _subscribed;

    internal static HatCustomizeButton Create(RectTransform parent, HatTypes type)
    {
        var cell = CustomizeCell.Build(parent, "Hat_" + type, out var border, out var face, out var icon, out var lockMark, out var button);
        var h = cell.gameObject.AddComponent<HatCustomizeButton>();
        h.Border = border;
        h.Image = face;
        h.Icon = icon;
        h.LockMark = lockMark;
        h.Button = button;
        h.Type = type;
        return h;
    }

    public void Setup(HatData data, UIPanelCustomize ui, bool unlocked)
    {
        UI = ui;
        Unlocked = unlocked;
        Type = data.Type;
        if (Icon != null) Icon.sprite = data.Type == HatTypes.None ? GameIcons.None(CustomizeCell.IconSize) : GameIcons.Hat(data.Type, CustomizeCell.IconSize);
        // Taken before UpdateUI below, which paints a locked cell with the locked colour.
        if (Image != null) OrgColor = Image.color;
        if (_subscribed == null && GameManager.Exists)
        {
            _subscribed = GameManager.Instance;
            _subscribed.OnHatCustomize += UpdateUI;
        }
        UpdateUI(SaveMgr.SaveData.CurrentHat);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnHatCustomize -= UpdateUI;
        _subscribed = null;
    }

    /// <summary>
    /// Runs on a hat change, including a try-on, since PreviewHat also writes CurrentHat. It renews
    /// the click handler through UpdateUnlocked.
    /// </summary>
    public void UpdateUI(HatTypes type)
    {
        if (Border != null) Border.color = SaveMgr.SaveData.CurrentHat == Type ? CustomizeCell.Selected : CustomizeCell.Unselected;
        UpdateUnlocked(Unlocked);
    }

    /// <summary>
    /// Replaces the tap action along with the look: owned hats are selected, locked ones tried on.
    /// The button therefore stays interactable in both cases.
    /// </summary>
    public void UpdateUnlocked(bool unlocked)
    {
        if (Button == null) return;
        Button.onClick.RemoveAllListeners();
        Button.interactable = true;
        if (LockMark != null) LockMark.SetActive(!unlocked);
        if (unlocked)
        {
            if (Icon != null) Icon.color = Color.white;
            if (Image != null) Image.color = OrgColor;
            Button.onClick.AddListener(() => UI?.SelectHat(Type));
        }
        else
        {
            if (Icon != null) Icon.color = new Color(1f, 1f, 1f, 0.35f);
            if (Image != null) Image.color = CustomizeCell.LockedFace;
            Button.onClick.AddListener(SetupPreview);
        }
    }

    /// <summary>Tries the hat on; a second tap does nothing until the cells redraw on the next hat change.</summary>
    public void SetupPreview()
    {
        UI?.PreviewHat(Type);
        // Must follow PreviewHat: its event redraws the cells and gives this one a fresh handler,
        // which would undo an earlier removal.
        Button?.onClick.RemoveAllListeners();
    }

    public void UnlockAndSelect()
    {
        var save = SaveMgr.SaveData;
        // Guards against a duplicate, because HatPrice reads the length of this list.
        if (!save.UnlockedHats.Contains(Type)) save.UnlockedHats.Add(Type);
        SaveMgr.Save();
        // Set before SelectHat, whose event makes the cell redraw from this flag.
        Unlocked = true;
        UI?.SelectHat(Type);
        // Redraws directly as well, which covers a cell that had no GameManager to subscribe to in
        // Setup.
        UpdateUI(Type);
    }
}

/// <summary>The shared look of the customisation grid's cells.</summary>
internal static class CustomizeCell
{
    public const int IconSize = 192;
    public static readonly Color Face = Color.Hex("#FFF8EA");
    public static readonly Color LockedFace = Color.Hex("#B9B3A8");
    public static readonly Color Selected = UiStyle.Affordable;
    public static readonly Color Unselected = Color.white;

    public static RectTransform Build(RectTransform parent, string name, out Image border, out Image face, out Image icon, out GameObject lockMark, out Button button)
    {
        // The grid layout gives the cell its own size of 204, so the parts inside are stretched or
        // tied to a corner instead of sized for 222.
        var cell = UiKit.At(parent, name, UiKit.Center, Vector2.Zero, new Vector2(222f, 222f));
        border = UiKit.Image(UiKit.Stretch(cell, "Border"), Color.white, 38f, false);
        border.outlineColor = UiStyle.Ink;
        border.outlineWidth = 4f;
        var faceRt = UiKit.Stretch(cell, "Image");
        // The inset of 12 leaves the border visible as a frame. In a 204 cell the face is 180
        // wide, and the icon, inset by another 10, is 160.
        faceRt.offsetMin = new Vector2(12f, 12f);
        faceRt.offsetMax = new Vector2(-12f, -12f);
        face = UiKit.Image(faceRt, Face, 28f, true);
        button = faceRt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var iconRt = UiKit.Stretch(faceRt, "Icon");
        iconRt.offsetMin = new Vector2(10f, 10f);
        iconRt.offsetMax = new Vector2(-10f, -10f);
        icon = iconRt.gameObject.AddComponent<Image>();
        // Icon and lock let pointer hits pass to the face beneath them, which carries the button.
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        var lockRt = UiKit.At(faceRt, "Lock", new Vector2(1f, 0f), new Vector2(-34f, 34f), new Vector2(62f, 62f));
        var l = lockRt.gameObject.AddComponent<Image>();
        l.sprite = UiIcons.Lock;
        l.raycastTarget = false;
        lockMark = lockRt.gameObject;
        return cell;
    }
}
