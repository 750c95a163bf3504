namespace Inkfoil.Game;

/// <summary>The in-game HUD. For now it names the section being fought.</summary>
public sealed class UIPanelGame : UIPanel<UIPanelGame>
{
    public Text? SectionText;

    internal static UIPanelGame Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelGame>(uiRoot, 10);
        p.SectionText = UiKit.Label(p.transform, "SectionText", "", 52f, UiTheme.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(600f, 80f), bold: true);
        BuildHealthbars(p);
        return p;
    }

    protected override void OnOpen()
    {
        var data = SaveMgr.SaveData;
        if (SectionText != null && data != null) SectionText.text = $"第{data.CurrentSection + 1}节";
    }

    /// <summary>Shows the hit combo counter (from two hits on). The counter itself comes with the HUD.</summary>
    public void ShowHitCounter() { }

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
        duel.PlayerNameText = UiKit.Label(panel, "PlayerNameText", "", 46f, UiTheme.Paper, new Vector2(0.5f, 0.5f), new Vector2(-260f, 40f), new Vector2(430f, 64f), TextAnchor.MiddleLeft, bold: true);
        duel.EnemyNameText = UiKit.Label(panel, "EnemyNameText", "", 46f, UiTheme.Paper, new Vector2(0.5f, 0.5f), new Vector2(260f, 40f), new Vector2(430f, 64f), TextAnchor.MiddleRight, bold: true);
        duel.PlayerNameText.outlineColor = UiTheme.Ink;
        duel.PlayerNameText.outlineWidth = 5f;
        duel.EnemyNameText.outlineColor = UiTheme.Ink;
        duel.EnemyNameText.outlineWidth = 5f;
        UiKit.Label(panel, "Versus", "VS", 64f, UiTheme.Accent, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(90f, 80f), bold: true).outlineWidth = 6f;
        panel.gameObject.SetActive(false);
    }
}

/// <summary>Settings. While open the game is paused and the HUD hidden.</summary>
public sealed class UIPanelSettings : UIPanel<UIPanelSettings>
{
    public Button? CloseButton;

    internal static UIPanelSettings Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelSettings>(uiRoot, 70);
        UiKit.Backdrop(p.transform, blocks: true);
        var card = UiKit.Card(p.transform, new Vector2(860f, 900f), "设置");
        UiKit.Label(card, "Paused", "游戏已暂停", 48f, UiTheme.InkSoft, UiKit.Center, new Vector2(0f, 80f), new Vector2(760f, 90f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiTheme.Paper, Close);
        return p;
    }

    protected override void OnOpen()
    {
        Time.timeScale = 0f;
        if (UIPanelMenu.Instance != null) UIPanelMenu.Instance.gameObject.SetActive(false);
        UIPanelGame.Close();
    }

    protected override void OnClose()
    {
        Time.timeScale = 1f;
        if (UIPanelMenu.Instance != null) UIPanelMenu.Instance.gameObject.SetActive(true);
        UIPanelGame.Open();
    }

    // The game never stays frozen behind a hidden settings panel.
    protected override void OnDisable() => Time.timeScale = 1f;
}

/// <summary>Weapons, hats and colours.</summary>
public sealed class UIPanelCustomize : UIPanel<UIPanelCustomize>
{
    public Button? CloseButton;

    internal static UIPanelCustomize Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelCustomize>(uiRoot, 40);
        UiKit.Backdrop(p.transform, blocks: false, dim: 0.25f);
        var card = UiKit.Card(p.transform, new Vector2(940f, 1000f), "装扮");
        UiKit.Label(card, "Hint", "武器、帽子与颜色", 48f, UiTheme.InkSoft, UiKit.Center, new Vector2(0f, 100f), new Vector2(800f, 90f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiTheme.Paper, Close);
        return p;
    }

    protected override void OnOpen()
    {
        UIPanelGame.Close();
        UIPanelMenu.Close();
    }

    protected override void OnClose()
    {
        UIPanelMenu.Open();
        UIPanelGame.Open();
    }
}

/// <summary>A weapon has been unlocked.</summary>
public sealed class UIPanelWeaponUnlock : UIPanel<UIPanelWeaponUnlock>
{
    public Button? ContinueButton;

    internal static UIPanelWeaponUnlock Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelWeaponUnlock>(uiRoot, 50);
        UiKit.Backdrop(p.transform, blocks: true);
        var card = UiKit.Card(p.transform, new Vector2(860f, 800f), "新武器!");
        p.ContinueButton = UiKit.Button(card, "ContinueButton", "继续", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiTheme.Go, Close,
            textColor: UiTheme.OnAccent);
        return p;
    }
}

/// <summary>The three daily missions.</summary>
public sealed class UIPanelMissions : UIPanel<UIPanelMissions>
{
    public Button? CloseButton;

    internal static UIPanelMissions Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelMissions>(uiRoot, 41);
        UiKit.Backdrop(p.transform, blocks: false, dim: 0.25f);
        var card = UiKit.Card(p.transform, new Vector2(940f, 1000f), "每日任务");
        UiKit.Label(card, "Hint", "每24小时刷新", 44f, UiTheme.InkSoft, UiKit.Center, new Vector2(0f, 100f), new Vector2(800f, 90f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiTheme.Paper, Close);
        return p;
    }

    protected override void OnOpen() => UIPanelMenu.Close();

    protected override void OnClose() => UIPanelMenu.Open();
}

/// <summary>Duel opponents and tickets.</summary>
public sealed class UIPanelDuels : UIPanel<UIPanelDuels>
{
    public Button? CloseButton;

    internal static UIPanelDuels Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelDuels>(uiRoot, 42);
        UiKit.Backdrop(p.transform, blocks: false, dim: 0.25f);
        var card = UiKit.Card(p.transform, new Vector2(940f, 1100f), "决斗");
        UiKit.Label(card, "Hint", "挑选一位对手", 44f, UiTheme.InkSoft, UiKit.Center, new Vector2(0f, 120f), new Vector2(800f, 90f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiTheme.Paper, Close);
        return p;
    }

    protected override void OnOpen()
    {
        UIPanelMenu.Close();
        UIPanelTop.Close();
    }

    protected override void OnClose()
    {
        UIPanelMenu.Open();
        UIPanelTop.Open();
    }
}

/// <summary>The duel offer between sections. Its object starts hidden and is shown when offered.</summary>
public sealed class UIPanelPvPPopup : UIPanel<UIPanelPvPPopup>
{
    public Button? CloseButton;

    internal static UIPanelPvPPopup Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelPvPPopup>(uiRoot, 60, startActive: false);
        UiKit.Backdrop(p.transform, blocks: true);
        var card = UiKit.Card(p.transform, new Vector2(860f, 760f), "决斗邀请");
        UiKit.Label(card, "Message", "一位对手向你发起挑战！", 48f, UiTheme.Ink, UiKit.Center, new Vector2(0f, 60f), new Vector2(760f, 120f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "不了", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiTheme.Paper, Close);
        return p;
    }

    protected override void OnOpen() => gameObject.SetActive(true);
}
