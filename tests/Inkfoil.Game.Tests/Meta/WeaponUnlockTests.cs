/*
 * Drives the weapon-offer panel inside a booted game and checks prices, ownership, the worn weapon
 * and the save file. A test shapes its SaveData first; OpenWith then boots the game with it, opens
 * the panel and waits until its buttons can be tapped. Results are read both from the panel's
 * buttons and through OnDisk, so a change that stays in memory is noticed. The last test leaves
 * OpenWith out and lets a forced win bring the panel up.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Meta.ShopFixture;

namespace Inkfoil.Game.Tests.Meta;

public class WeaponUnlockTests
{
    /// <summary>
    /// Resolved anew at each use, and the null-forgiving mark means a test has to open the panel
    /// before reading it.
    /// </summary>
    private static UIPanelWeaponUnlock Panel => UIPanelWeaponUnlock.Instance!;

    /// <summary>
    /// The save must be complete before this call, since the boot comes first and the offers are
    /// made on opening. The caller owns the returned harness and disposes it.
    /// </summary>
    private static GameHarness OpenWith(SaveData save, params string[] args)
    {
        var h = Boot(save, args);
        UIPanelWeaponUnlock.Open();
        // The offers pop in, and the continue button follows.
        h.RunSeconds(UIPanelWeaponUnlock.ContinueDelay + 0.3f);
        return h;
    }

    /// <summary>
    /// Looks a weapon up by its row position in the table, not by the value of its enum member.
    /// </summary>
    private static WeaponType TableAt(int i) => DbMgr.Instance.WeaponDb.Entries[i].Type;

    [Fact]
    public void TheFirstOffer_IsTheNinthTableWeaponAndAFreeCommonOne_AndOpeningSpendsTheBar()
    {
        var save = Returning(0);
        save.UnlockProgress = 1f;
        using var h = OpenWith(save);
        var rare = Panel.RareUnlockButton!;
        var common = Panel.CommonUnlockButton!;
        Assert.Equal(TableAt(UIPanelWeaponUnlock.FirstRareIndex), rare.CurrentType);
        Assert.Equal(5000, rare.Cost);
        Assert.Equal(0, common.Cost);
        Assert.True(common.FreeText!.activeSelf);
        Assert.False(common.CostText!.gameObject.activeSelf);
        Assert.False(DbMgr.Instance.WeaponDb.Find(common.CurrentType)!.Rare);
        Assert.Same(GameIcons.Weapon(rare.CurrentType, 256), rare.Icon!.sprite);
        // Read before any tap, so the emptied bar and the counted offer must be written by opening
        // the panel, not by a purchase.
        var disk = OnDisk();
        Assert.Equal(0f, disk.UnlockProgress);
        Assert.Equal(1, disk.WeaponOffers);
        Assert.True(Panel.ContinueButton!.gameObject.activeSelf);

        // The free weapon is taken by a tap, owned, worn and saved at once.
        TapOn(h, common.PurchaseButton!);
        // The earlier copy predates the tap, so the file has to be read again.
        disk = OnDisk();
        Assert.Contains(common.CurrentType, disk.UnlockedWeapons);
        Assert.Equal(common.CurrentType, disk.CurrentWeapon);
        Assert.True(common.UnlockedText!.activeSelf);
        Assert.False(common.PurchaseButton!.gameObject.activeSelf);
        // A rare weapon the player cannot pay is offered for a video.
        Assert.Equal(PriceLook.Video, rare.Look);
        Assert.True(rare.RVButton!.gameObject.activeSelf);
    }

    [Fact]
    public void BuyingTheCommonOffer_ReChecksTheRarePrice_AgainstTheLowerBalance()
    {
        // 5200 covers either offer alone but not both: after the 250 common one, 4950 is left, 50
        // short of the rare price of 5000.
        var save = Returning(5200);
        save.WeaponOffers = 3;
        save.UnlockedWeapons.Add(WeaponType.Gladius);
        // With ads off, a rare weapon out of reach must look CantAfford; with the default
        // arguments the first test sees Video instead.
        using var h = OpenWith(save, "--ads", "never");
        var rare = Panel.RareUnlockButton!;
        var common = Panel.CommonUnlockButton!;
        Assert.Equal(250, common.Cost);
        Assert.Equal(PriceLook.Affordable, rare.Look);
        Assert.Equal(PriceLook.Affordable, common.Look);
        // Taken after the panel opened, so that events from the boot and the opening stay out of
        // the count below.
        int sent = Analytics.Sent.Count;

        TapOn(h, common.PurchaseButton!);

        Assert.Equal(4950, OnDisk().Currency);
        Assert.Equal(PriceLook.CantAfford, rare.Look);
        Assert.False(rare.RVButton!.gameObject.activeSelf);
        // The button still reacts when the price is out of reach: it brings up the "not enough
        // coins" tip and leaves the weapon locked.
        TapOn(h, rare.PurchaseButton!);
        Assert.True(TipShows("金币不足"));
        Assert.DoesNotContain(rare.CurrentType, OnDisk().UnlockedWeapons);
        // A single event for two taps also shows that the refused rare purchase reports nothing.
        var e = Assert.Single(Events("weapon_purchase", sent));
        Assert.Equal(common.CurrentType, e.Params["type"]);
        Assert.Equal(Panel.Offered, e.Params["offered"]);
        // The save held three earlier offers and opening counted this one, hence 3 + 1 = 4.
        Assert.Equal(4, e.Params["offerNum"]);
    }

    [Fact]
    public void TakingBoth_EquipsTheOneTakenLast()
    {
        var save = Returning(6000);
        save.WeaponOffers = 2;
        save.UnlockedWeapons.Add(WeaponType.Gladius);
        using var h = OpenWith(save);
        var rare = Panel.RareUnlockButton!;
        var common = Panel.CommonUnlockButton!;
        TapOn(h, rare.PurchaseButton!);
        TapOn(h, common.PurchaseButton!);
        var disk = OnDisk();
        // 6000 − 5000 − 250 = 750.
        Assert.Equal(750, disk.Currency);
        Assert.Contains(rare.CurrentType, disk.UnlockedWeapons);
        Assert.Contains(common.CurrentType, disk.UnlockedWeapons);
        Assert.Equal(common.CurrentType, disk.CurrentWeapon);

        // A second tap on a taken offer charges nothing.
        common.OnClickPurchase();
        Assert.Equal(750, SaveMgr.SaveData.Currency);
    }

    [Fact]
    public void AllCommonsOwned_OnlyTheRareShows_AndTheOfferTextHoldsItsNameAlone()
    {
        var save = Returning(0);
        save.WeaponOffers = 5;
        // Owning each non-rare row leaves nothing to offer on the common side.
        save.UnlockedWeapons = GameContent.Current.WeaponDb.Entries.Where(e => !e.Rare).Select(e => e.Type).ToList();
        using var h = OpenWith(save);
        Assert.False(Panel.CommonUnlockButton!.gameObject.activeSelf);
        Assert.True(Panel.RareUnlockButton!.gameObject.activeSelf);
        var rareRow = DbMgr.Instance.WeaponDb.Entries.Single(e => e.Type == Panel.RareUnlockButton.CurrentType);
        Assert.True(rareRow.Rare);
        // The comma follows the rare name even when no common name comes after it, so text that
        // splits this value gets an empty last piece.
        Assert.Equal(rareRow.Template + ",", Panel.Offered);
    }

    [Fact]
    public void AVideo_GivesTheRareWeapon_WithoutTakingCoins()
    {
        // 100 coins are far below the rare price, so the video is the way to get it, and the
        // unchanged 100 at the end shows that nothing was charged.
        var save = Returning(100);
        save.WeaponOffers = 1;
        save.UnlockedWeapons.Add(WeaponType.Gladius);
        using var h = OpenWith(save);
        var rare = Panel.RareUnlockButton!;
        TapOn(h, rare.RVButton!);
        WatchToTheEnd(h);
        var disk = OnDisk();
        Assert.Contains(rare.CurrentType, disk.UnlockedWeapons);
        Assert.Equal(rare.CurrentType, disk.CurrentWeapon);
        Assert.Equal(100, disk.Currency);
        Assert.True(rare.Unlocked);
    }

    [Fact]
    public void AWinWithAFullBar_OpensTheOffersOnce_AndTheBarStartsOver()
    {
        var save = Returning(0);
        // Half full, so the bar reaches the top only if the win adds the other half.
        save.UnlockProgress = 0.5f;
        using var h = Boot(save, "--ads", "never");
        GameManager.Instance.CollectedCurrency = 10;
        Assert.True(DebugMenu.Run("force win"));
        h.RunUntil(() => UIPanelWin.IsOpen, 60 * 4, "the win panel");
        h.RunUntil(() => UIPanelWeaponUnlock.IsOpen, 60 * 4, "the weapon-unlock panel");
        // Checked while the offers are still open: the bar is emptied on opening, not on leaving.
        Assert.Equal(0f, OnDisk().UnlockProgress);
        h.RunSeconds(UIPanelWeaponUnlock.ContinueDelay + 0.3f);
        TapOn(h, Panel.ContinueButton!);
        Assert.False(UIPanelWeaponUnlock.IsOpen);
        var win = UIPanelWin.Instance!;
        // The win timeline goes on after the offers close, and a second opening could come from
        // its remaining steps, so the checks wait for its end.
        h.RunUntil(() => win.TimelineDone, 60 * 10, "the end of the win timeline");
        // The bar was spent: the next win starts it from empty instead of past full, and nothing reopens.
        Assert.Equal(0f, OnDisk().UnlockProgress);
        Assert.Equal(1, Panel.TimesOpened);
        // The win panel must be visible and take taps again once the offers are gone.
        Assert.Equal(1f, win.CanvasGroup!.alpha);
        Assert.True(win.CanvasGroup.blocksRaycasts);
    }
}
