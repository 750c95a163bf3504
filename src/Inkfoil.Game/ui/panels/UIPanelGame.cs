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
    public Text? HitComboText;
    public Tweener<float>? HideCombo;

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
                if (DuelHealthbarUI.PlayerNameText != null)
                {
                    var label = DuelHealthbarUI.PlayerNameText;
                    label.text = PlayerLabel(SaveMgr.SaveData.Name);
                    // A typed name is shown as typed: never read as markup, never translated.
                    label.supportRichText = false;
                    label.translate = label.text == SelfLabel;
                }
                // The opponent's name is known from the offer; the header shows it opposite the player's.
                if (DuelHealthbarUI.EnemyNameText != null) DuelHealthbarUI.EnemyNameText.text = GameManager.PvpName.ToUpperInvariant();
            }
        }
        if (HealthbarParent != null) HealthbarParent.SetActive(true);
    }

    /// <summary>The player's name as the duel header shows it: upper case, the default name as "自己".</summary>
    public static string PlayerLabel(string? name) =>
        string.IsNullOrEmpty(name) || name == DefaultPlayerName ? SelfLabel : name.ToUpperInvariant();

    /// <summary>Shows the hit combo from two hits on; it fades 2 s after the last hit that raised it.</summary>
    private Tweener<Vector3>? _comboPop;
    private static readonly string?[] s_comboTexts = new string?[1000];

    private static string ComboText(int combo) =>
        (uint)combo < (uint)s_comboTexts.Length
            ? s_comboTexts[combo] ??= "连击\nx" + combo.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "连击\nx" + combo.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ShowHitCounter()
    {
        var gm = FindObjectOfType<GameManager>();
        if (gm == null || gm.HitCombo < 2 || HitComboText == null) return;
        _comboGroup ??= HitComboText.GetComponent<CanvasGroup>();
        HideCombo?.Kill();
        var t = HitComboText.transform;
        t.DOKill();
        t.localScale = new Vector3(0.5f);
        // Shown on every hit of a combo: its pop and fade are run again and the texts come from a table.
        _comboPop = t.DOScale(_comboPop, 1f, 0.1f);
        HitComboText.text = ComboText(gm.HitCombo);
        if (_comboGroup != null)
        {
            _comboGroup.alpha = 1f;
            HideCombo = _comboGroup.DOFade(HideCombo, 0f, 0.1f).SetDelay(2f);
        }
    }

    // needed by hits: the floating bars' layer, the duel header's fixed bars and the bar hand-out.
    public GameObject? HealthbarParent;
    public DuelHealthbarUI? DuelHealthbarUI;

    /// <summary>
    /// The bar for the fighter <paramref name="target"/>: in a duel the header's fixed bar (the player's when the
    /// target carries a <see cref="PlayerController"/>), otherwise a pooled bar following it at <paramref name="offset"/>.
    /// </summary>
    public UIHealthbar? CreateHealthbar(Component target, Vector3 offset)
    {
        if (GameManager.PvpMode && DuelHealthbarUI != null)
            return target.GetComponent<PlayerController>() != null ? DuelHealthbarUI.PlayerHealthbar : DuelHealthbarUI.EnemyHealthbar;

        var go = ObjectPooler.Instance.SpawnFromPool("Healthbar", Vector3.Zero, Quaternion.Identity);
        var bar = go != null ? go.GetComponent<UIHealthbar>() : null;
        if (bar == null)
        {
            // No pool entry: a fighter still gets its bar rather than nothing.
            Debug.LogWarning("No \"Healthbar\" pool; making a bar outside the pool");
            bar = Instantiate(HitEffects.Healthbar, HealthbarParent != null ? HealthbarParent.transform : transform).GetComponent<UIHealthbar>();
        }
        // Pooled bars may be kept under the pooler; they draw only on the HUD's bar layer.
        if (bar != null && HealthbarParent != null && !ReferenceEquals(bar.transform.parent, HealthbarParent.transform))
            bar.transform.SetParent(HealthbarParent.transform, false);
        bar?.Setup(target.transform, offset);
        return bar;
    }

    internal static void BuildHealthbars(UIPanelGame p)
    {
        var layer = UiKit.Stretch(p.transform, "HealthbarParent");
        layer.transform.SetAsFirstSibling();
        p.HealthbarParent = layer.gameObject;

        // The duel header: both fighters' names over two long bars facing each other.
        var panel = UiKit.Rect(p.transform, "DuelHealthbar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -170f), new Vector2(0f, 170f));
        var duel = p.DuelHealthbarUI = panel.gameObject.AddComponent<DuelHealthbarUI>();
        duel.Panel = panel.gameObject;
        var size = new Vector2(430f, 50f);
        duel.PlayerHealthbar = HitEffects.MakeBar(UiKit.At(panel, "PlayerHealthbar", new Vector2(0.5f, 0.5f), new Vector2(-260f, -30f), size).gameObject, size, fromRight: false);
        duel.EnemyHealthbar = HitEffects.MakeBar(UiKit.At(panel, "EnemyHealthbar", new Vector2(0.5f, 0.5f), new Vector2(260f, -30f), size).gameObject, size, fromRight: true);
        duel.PlayerNameText = UiKit.Label(panel, "PlayerNameText", "", 46f, UiStyle.Paper, new Vector2(0.5f, 0.5f), new Vector2(-260f, 40f), new Vector2(430f, 64f), TextAnchor.MiddleLeft, bold: true);
        duel.EnemyNameText = UiKit.Label(panel, "EnemyNameText", "", 46f, UiStyle.Paper, new Vector2(0.5f, 0.5f), new Vector2(260f, 40f), new Vector2(430f, 64f), TextAnchor.MiddleRight, bold: true);
        duel.PlayerNameText.outlineColor = UiStyle.Ink;
        duel.PlayerNameText.outlineWidth = 5f;
        duel.EnemyNameText.outlineColor = UiStyle.Ink;
        duel.EnemyNameText.outlineWidth = 5f;
        UiKit.Label(panel, "Versus", "VS", 64f, UiStyle.Accent, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(90f, 80f), bold: true).outlineWidth = 6f;
        panel.gameObject.SetActive(false);
    }
}
