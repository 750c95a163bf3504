namespace Inkfoil.Game;

// Spending between chapters the way a thrifty player would: one upgrade per visit to the menu when the coins
// reach one (the cheapest, never for a video), and a weapon offer only when it is free.
public sealed partial class AutoPlayer
{
    // The menu opening in which the last upgrade was bought (the scene's menu, counted by its openings).
    private UIPanelMenu? _shoppedMenu;
    private int _shoppedOpening = -1;

    private Button? ShopChoice()
    {
        var offer = FreeOffer();
        if (offer != null) return offer;
        var menu = UIPanelMenu.Instance;
        if (menu == null || (menu == _shoppedMenu && menu.TimesOpened == _shoppedOpening)) return null;
        var upgrade = AffordableUpgrade();
        if (upgrade == null) return null;
        _shoppedMenu = menu;
        _shoppedOpening = menu.TimesOpened;
        return upgrade;
    }

    // Once the continue button is up the offers have popped in and can be pressed.
    private static Button? FreeOffer()
    {
        if (!UIPanelWeaponUnlock.IsOpen || UIPanelWeaponUnlock.Instance is not { } panel) return null;
        if (panel.ContinueButton == null || !panel.ContinueButton.gameObject.activeInHierarchy) return null;
        return IsFree(panel.CommonUnlockButton) ? panel.CommonUnlockButton!.PurchaseButton
            : IsFree(panel.RareUnlockButton) ? panel.RareUnlockButton!.PurchaseButton : null;
    }

    private static bool IsFree(WeaponUnlockButton? o) =>
        o != null && o.gameObject.activeInHierarchy && !o.Unlocked && o.Cost <= 0 && o.Look == PriceLook.Affordable;

    private static Button? AffordableUpgrade()
    {
        if (GameManager.PvpMode || !GameStateMgr.Exists || GameStateMgr.Instance.CurrentState != GameStateMgr.MenuState) return null;
        if (GameStateMgr.Instance.InTransition || !UIPanelMenu.IsOpen || UIPanelMenu.Instance is not { } menu) return null;
        if (UIPanelCustomize.IsOpen || UIPanelDuels.IsOpen || UIPanelMissions.IsOpen || UIPanelSettings.IsOpen) return null;
        if (menu.UpgradePanel == null || !menu.UpgradePanel.activeInHierarchy) return null;
        UpgradeButton? best = null;
        foreach (var u in menu.UpgradeButtons)
        {
            if (u.Look != PriceLook.Affordable || SaveMgr.SaveData.Currency < u.Cost) continue;
            if (best == null || u.Cost < best.Cost) best = u;
        }
        return best?.PurchaseButton;
    }
}
