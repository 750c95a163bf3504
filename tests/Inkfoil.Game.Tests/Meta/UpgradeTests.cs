/*
 * Tests the three upgrade buttons of the menu and the coin counter over a booted game. Each test
 * sets a balance, finds a button by its type, taps it and compares the save, the label, the look
 * and the analytics events. A button has two ways to a level: paying coins, or one free level for
 * watching a video. Tests of the coin path therefore boot with ads set to "never", which takes the
 * video way out. Expected prices come from the loaded price table, so a new curve does not break
 * them.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Meta.ShopFixture;

namespace Inkfoil.Game.Tests.Meta;

public class UpgradeTests
{
    // The shipped price curve: the buttons' behaviour must hold whatever the prices are.
    private static readonly UpgradeCostDb Prices = GameContent.Load(GameContent.DefaultFolder, TemplateRegistry.Default).UpgradeCostDb;

    /// <summary>
    /// Each level adds 1 to damage, 10 to health and 5% to money: level 7 gives 10 + 7 = 17, 100 +
    /// 70 = 170 and 35%.
    /// </summary>
    [Theory]
    [InlineData(0, "10", "100", "+0%")]
    [InlineData(3, "13", "130", "+15%")]
    [InlineData(7, "17", "170", "+35%")]
    public void TheButtons_ShowTheStats(int level, string damage, string health, string money)
    {
        var save = Returning(0);
        save.DamageUpgrade = save.HealthUpgrade = save.MoneyUpgrade = level;
        using var h = Boot(save);
        Assert.Equal(damage, Upgrade(UpgradeType.Damage).ValueText!.text);
        Assert.Equal(health, Upgrade(UpgradeType.Health).ValueText!.text);
        Assert.Equal(money, Upgrade(UpgradeType.Money).ValueText!.text);
        // Ties the label to the player's real health, so the two cannot drift apart unnoticed.
        Assert.Equal(GameManager.Instance.PlayerController!.MaxHealth.ToString(), health);
    }

    [Fact]
    public void AnExactBalance_Buys_LeavesNothing_SavesAtOnce_AndRefreshesAllThree()
    {
        // The balance is exactly the first price, the edge at which buying must still work and
        // leave 0.
        int first = Prices.GetCost(0);
        using var h = Boot(Returning(first), "--ads", "never");
        var damage = Upgrade(UpgradeType.Damage);
        Assert.Equal(first, damage.Cost);
        Assert.All(UIPanelMenu.Instance!.UpgradeButtons, u => Assert.Equal(PriceLook.Affordable, u.Look));
        // Remembers how many events the boot has sent, so that the later check counts those caused
        // by the tap.
        int sent = Analytics.Sent.Count;

        TapOn(h, damage.PurchaseButton!);

        Assert.Equal(0, SaveMgr.SaveData.Currency);
        var disk = OnDisk();
        Assert.Equal(1, disk.DamageUpgrade);
        Assert.Equal(0, disk.Currency);
        Assert.Equal("11", damage.ValueText!.text);
        Assert.Equal(11, GameManager.Instance.PlayerController!.BaseDamage);
        // The label has moved on to the price of the next level, at index 1.
        Assert.Equal(Prices.GetCost(1).ToString(), damage.CostText!.text);
        // One balance for all three: the others cannot be paid any more and, with no video, offer nothing.
        Assert.All(UIPanelMenu.Instance!.UpgradeButtons, u => Assert.Equal(PriceLook.CantAfford, u.Look));
        var e = Assert.Single(Events("upgraded_stat", sent));
        Assert.Equal(UpgradeType.Damage, e.Params["type"]);
        Assert.Equal("Purchased", e.Params["purchase_type"]);
        Assert.Contains((MissionType.UPGRADEDAMAGE, 1, false), MissionController.Instance.Reports);
    }

    [Fact]
    public void APriceOfNothing_ReadsFree_AndBuysThroughTheCoinPath()
    {
        using var h = Boot(Returning(0), "--ads", "never");
        // The table is swapped after the buttons have had their first refresh, so CheckStatus must
        // be called for this one to see the new price.
        DbMgr.Instance.UpgradeCostDb = new UpgradeCostDb { Data = new[] { 0, 40 }, MaxMultiplier = 1.2f };
        var health = Upgrade(UpgradeType.Health);
        health.CheckStatus();
        Assert.Equal(PriceLook.Affordable, health.Look);
        Assert.Equal("免费", health.CostText!.text);
        // A video offer also reads "免费", so the coin icon here and the "Purchased" event below are
        // what tell the coin path apart.
        Assert.Same(UiIcons.Coin, health.CashIcon!.sprite);
        int sent = Analytics.Sent.Count;

        TapOn(h, health.PurchaseButton!);

        Assert.Equal(1, OnDisk().HealthUpgrade);
        Assert.Equal("110", health.ValueText!.text);
        Assert.Equal("Purchased", Assert.Single(Events("upgraded_stat", sent)).Params["purchase_type"]);
    }

    [Fact]
    public void NoVideoAtARefresh_SpendsTheVideoLevel_ForTheButtonsLife()
    {
        using var h = Boot(Returning(3), "--ads", "never");
        var money = Upgrade(UpgradeType.Money);
        // The refresh during boot found no video and has already marked the free level as used,
        // before any tap.
        Assert.True(money.RVUsed);
        Assert.Equal(PriceLook.CantAfford, money.Look);
        Assert.False(money.AffordBounceImage!.gameObject.activeSelf);

        TapOn(h, money.PurchaseButton!);
        Assert.True(TipShows("金币不足"));
        Assert.Equal(0, SaveMgr.SaveData.MoneyUpgrade);
        Assert.Equal(3, SaveMgr.SaveData.Currency);

        // A video that becomes ready later does not bring the offer back.
        ChannelSettings.Ads = AdsMode.Always;
        // Raised to make the buttons refresh without buying anything; the price label must still
        // show the coin price although ads are now on.
        GameManager.Instance.RaiseUpgraded(UpgradeType.Health);
        Assert.Equal(PriceLook.CantAfford, money.Look);
        Assert.Equal(Prices.GetCost(0).ToString(), money.CostText!.text);
    }

    [Fact]
    public void TheFreeVideoLevel_IsGivenOncePerLife_WithoutCoinsOrAPurchaseEvent()
    {
        // No ads argument is given, so a video is on offer, and 3 coins are too few for the first
        // level.
        using var h = Boot(Returning(3));
        var health = Upgrade(UpgradeType.Health);
        Assert.Equal(PriceLook.Video, health.Look);
        Assert.Equal("免费", health.CostText!.text);
        Assert.Same(UiIcons.Video, health.CashIcon!.sprite);
        int sent = Analytics.Sent.Count;

        TapOn(h, health.PurchaseButton!);
        WatchToTheEnd(h);

        Assert.Equal(1, OnDisk().HealthUpgrade);
        Assert.Equal(3, SaveMgr.SaveData.Currency);
        // The level came without payment, so no purchase event may be sent and the 3 coins stay.
        Assert.Empty(Events("upgraded_stat", sent));
        Assert.Equal(PriceLook.CantAfford, health.Look);
        // The other buttons still have their own free level.
        Assert.Equal(PriceLook.Video, Upgrade(UpgradeType.Damage).Look);

        // Waits out the video cooldown first, so that the second tap fails because the free level
        // is used up and not because a video is still blocked.
        h.RunSeconds(ChannelSettings.VideoCooldown + 1f);
        TapOn(h, health.PurchaseButton!);
        h.RunFrames(10);
        Assert.Equal(1, SaveMgr.SaveData.HealthUpgrade);
    }

    [Fact]
    public void ABalanceThatDroppedSinceTheLook_BuysNothing()
    {
        int first = Prices.GetCost(0);
        using var h = Boot(Returning(first), "--ads", "never");
        var damage = Upgrade(UpgradeType.Damage);
        // Lowers the balance behind the button's back, with no refresh, so it was last drawn as
        // affordable. The click handler has to check the balance again itself.
        SaveMgr.SaveData.Currency = first - 1;
        damage.OnClickPurchase();
        Assert.Equal(0, SaveMgr.SaveData.DamageUpgrade);
        Assert.Equal(first - 1, SaveMgr.SaveData.Currency);
    }

    [Fact]
    public void TheCoinCounter_CountsDownOverAQuarterSecond()
    {
        using var h = Boot(Returning(500));
        var text = UIPanelTop.Instance!.CurrencyText!;
        GameManager.Instance.UseCurrency(200);
        // After six frames the number must lie strictly between 500 and 300, which shows that it
        // is counting and has not jumped. A further quarter second is enough to reach the end.
        h.RunFrames(6);
        int mid = int.Parse(text.text);
        Assert.InRange(mid, 301, 499);
        h.RunSeconds(0.25f);
        Assert.Equal("300", text.text);
    }
}
