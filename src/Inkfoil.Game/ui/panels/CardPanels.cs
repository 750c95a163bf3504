/*
 * Builds three card screens and makes the menu screens give way to two of them. Each Build creates
 * the panel closed, with a backdrop, a card and a close button wired to the panel class's static
 * Close. Opening and closing then run through UIPanel, which calls the OnOpen and OnClose hooks
 * here. The hooks must mirror each other: a panel closed in OnOpen has to be reopened in OnClose,
 * or it stays hidden.
 */
namespace Inkfoil.Game;

/// <summary>The three daily missions.</summary>
public sealed class UIPanelMissions : UIPanel<UIPanelMissions>
{
    public Button? CloseButton;

    internal static UIPanelMissions Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelMissions>(uiRoot, 41);
        // This backdrop only dims, so taps beside the card still reach whatever lies behind.
        UiKit.Backdrop(p.transform, blocks: false, dim: 0.25f);
        var card = UiKit.Card(p.transform, new Vector2(940f, 1000f), "每日任务");
        UiKit.Label(card, "Hint", "每24小时刷新", 44f, UiStyle.InkSoft, UiKit.Center, new Vector2(0f, 100f), new Vector2(800f, 90f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiStyle.Paper, Close);
        return p;
    }

    protected override void OnOpen() => UIPanelMenu.Close();

    /// <summary>
    /// Runs before this panel's own canvas is disabled, so the menu is back before the card goes.
    /// It reopens the menu whether or not it was open earlier.
    /// </summary>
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
        UiKit.Label(card, "Hint", "挑选一位对手", 44f, UiStyle.InkSoft, UiKit.Center, new Vector2(0f, 120f), new Vector2(800f, 90f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiStyle.Paper, Close);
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
        // Order 60 puts the popup above the missions (41) and duels (42) panels.
        var p = UiKit.Panel<UIPanelPvPPopup>(uiRoot, 60, startActive: false);
        UiKit.Backdrop(p.transform, blocks: true);
        var card = UiKit.Card(p.transform, new Vector2(860f, 760f), "决斗邀请");
        UiKit.Label(card, "Message", "一位对手向你发起挑战！", 48f, UiStyle.Ink, UiKit.Center, new Vector2(0f, 60f), new Vector2(760f, 120f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "不了", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f), UiStyle.Paper, Close);
        return p;
    }

    /// <summary>
    /// OpenPanel has already enabled the canvas, but nothing shows until the object is active too.
    /// Closing only disables the canvas, so the object stays active afterwards.
    /// </summary>
    protected override void OnOpen() => gameObject.SetActive(true);
}
