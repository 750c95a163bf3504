/*
 * Plays the customize panel through taps in the running game: the weapon and hat grids, trying on,
 * buying, colours, the menu badge and the camera. Most tests shape a save, hand it to OpenWith,
 * which boots and opens the panel from the menu, and then compare the panel with the live SaveData
 * or the save on disk. Those two differ while a hat is only tried on. The save must be ready
 * before the boot, and tests that use hats switch to the hat tab first and run a frame. Starting
 * with "--ads never" takes the video offers away.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Meta.ShopFixture;
using Types = Inkfoil.Game.UIPanelCustomize.CustomizeContentTypes;

namespace Inkfoil.Game.Tests.Meta;

public class CustomizeTests
{
    private static UIPanelCustomize Panel => UIPanelCustomize.Instance!;

    private static HatCustomizeButton Hat(HatTypes t) => Panel.HatCells.Single(c => c.Type == t);

    private static GameHarness OpenWith(SaveData save, params string[] args)
    {
        var h = Boot(save, args);
        TapOn(h, UIPanelMenu.Instance!.WeaponsButton!);
        Assert.True(UIPanelCustomize.IsOpen);
        h.RunFrames(2);
        return h;
    }

    [Fact]
    public void TheGrids_HoldEveryWeaponAndHat_WithTheirRenderedIcons_AndOwnershipShows()
    {
        var save = Returning(0);
        save.UnlockedWeapons.Add(WeaponType.Katana);
        using var h = OpenWith(save);
        Assert.Equal(DbMgr.Instance.WeaponDb.Entries.Count, Panel.WeaponCells.Count);
        Assert.Equal(DbMgr.Instance.CosmeticDb.Entries.Count, Panel.HatCells.Count);
        var katana = Panel.WeaponCells.Single(c => c.Type == WeaponType.Katana);
        Assert.Same(GameIcons.Weapon(WeaponType.Katana, 192), katana.Icon!.sprite);
        Assert.True(katana.Button!.interactable);
        var axe = Panel.WeaponCells.Single(c => c.Type == WeaponType.ShortAxe);
        Assert.False(axe.Button!.interactable);
        Assert.Equal(0.5f, axe.Icon!.color.a);

        TapOn(h, katana.Button);
        Assert.Equal(WeaponType.Katana, OnDisk().CurrentWeapon);
        Assert.Equal(CustomizeCell.Selected, katana.Border!.color);
        Assert.Equal(CustomizeCell.Unselected, Panel.WeaponCells.Single(c => c.Type == WeaponType.SafetyFoil).Border!.color);
    }

    [Fact]
    public void TheWeaponsTabAgain_ChangesNothing_AndHatsAndBackReLayTheViewport()
    {
        using var h = OpenWith(Returning(0));
        Assert.Equal(Types.Weapons, Panel.CurrentType);
        // The panel opens on weapons, so this tap asks for the tab already shown and must bring up
        // neither the buy button nor its room.
        TapOn(h, Panel.WeaponButton!);
        Assert.False(Panel.BuyButton!.gameObject.activeSelf);
        Assert.Equal(0f, Panel.ViewportBottom);

        TapOn(h, Panel.HatButton!);
        h.RunFrame();
        Assert.Equal(Types.Hats, Panel.CurrentType);
        Assert.True(Panel.BuyButton.gameObject.activeSelf);
        // The viewport ends higher on the hat tab to leave room for the buy button; going back to
        // weapons must take that to 0 again.
        Assert.Equal(UIPanelCustomize.BuyButtonRoom, Panel.ViewportBottom);
        Assert.True(Panel.HatContainer!.gameObject.activeSelf);
        Assert.False(Panel.WeaponContainer!.gameObject.activeSelf);
        Assert.Same(Panel.HatContainer, Panel.ScrollRect!.content);

        TapOn(h, Panel.WeaponButton!);
        Assert.Equal(0f, Panel.ViewportBottom);
        Assert.False(Panel.BuyButton.gameObject.activeSelf);
    }

    [Fact]
    public void ATryOn_IsNotSaved_AndClosingPutsTheOwnedHatBack()
    {
        var save = Returning(0);
        save.UnlockedHats.Add(HatTypes.Cowboy);
        save.CurrentHat = HatTypes.Cowboy;
        using var h = OpenWith(save);
        var worn = new List<HatTypes>();
        // Subscribed after the opening, so the list holds just the try-on and the hat put back on
        // closing.
        GameManager.Instance.OnHatCustomize += worn.Add;
        TapOn(h, Panel.HatButton!);
        h.RunFrame();
        TapOn(h, Hat(HatTypes.Crown).Button!);
        Assert.Equal(HatTypes.Crown, SaveMgr.SaveData.CurrentHat);
        Assert.True(Panel.HatPreview);
        // The try-on lives in memory only: the live save has the crown on while the disk keeps the
        // owned hat.
        Assert.Equal(HatTypes.Cowboy, OnDisk().CurrentHat);

        TapOn(h, Panel.CloseButton!);
        Assert.Equal(HatTypes.Cowboy, SaveMgr.SaveData.CurrentHat);
        Assert.False(Panel.HatPreview);
        Assert.Equal(new[] { HatTypes.Crown, HatTypes.Cowboy }, worn);
    }

    [Fact]
    public void ATryOnThenABuy_LeavesTheBoughtHatOn_AndRefreshesTheUpgrades()
    {
        // 305 coins pay the 300 price and leave 5, too few for the next hat at 450 or for an
        // upgrade. Without videos the upgrades must then show CantAfford.
        using var h = OpenWith(Returning(305), "--ads", "never");
        int price = DbMgr.Instance.CosmeticCostDb.GetCost(1);
        Assert.Equal(300, price);
        TapOn(h, Panel.HatButton!);
        h.RunFrame();
        Assert.Equal(PriceLook.Affordable, Panel.BuyLook);
        Assert.Equal("300", Panel.CostText!.text);
        TapOn(h, Hat(HatTypes.Jason).Button!);
        int sent = Analytics.Sent.Count;

        TapOn(h, Panel.BuyButton!);

        var disk = OnDisk();
        Assert.Equal(5, disk.Currency);
        Assert.Equal(2, disk.UnlockedHats.Count);
        // The buy picks the hat, which need not be the one tried on, so the test reads it from the
        // list: entry 0 is the hat owned from the start.
        var bought = disk.UnlockedHats[1];
        Assert.Equal(bought, disk.CurrentHat);
        Assert.False(Panel.HatPreview);
        Assert.True(Hat(bought).Unlocked);
        var e = Assert.Single(Events("unlocked_hat_buy", sent));
        Assert.Equal(bought.ToString(), e.Params["type"]);
        Assert.Equal(true, e.Params["used_currency"]);
        // 5 coins left: the upgrade buttons heard the purchase and no longer offer a coin level.
        Assert.All(UIPanelMenu.Instance!.UpgradeButtons, u => Assert.Equal(PriceLook.CantAfford, u.Look));
        Assert.Equal("450", Panel.CostText.text);

        TapOn(h, Panel.CloseButton!);
        Assert.Equal(bought, SaveMgr.SaveData.CurrentHat);
    }

    [Fact]
    public void ShortOfCoinsWithoutAVideo_TheBuySaysSo_AndChangesNothing()
    {
        using var h = OpenWith(Returning(20), "--ads", "never");
        TapOn(h, Panel.HatButton!);
        h.RunFrame();
        Assert.Equal(PriceLook.CantAfford, Panel.BuyLook);
        TapOn(h, Panel.BuyButton!);
        Assert.True(TipShows("金币不足"));
        Assert.Single(OnDisk().UnlockedHats);
        Assert.Equal(20, SaveMgr.SaveData.Currency);
    }

    [Fact]
    public void ShortOfCoins_AVideoGivesARandomHat_ForFree()
    {
        // The same 20 coins as in the test above, but videos are allowed, so the button offers one
        // in place of the price.
        using var h = OpenWith(Returning(20));
        TapOn(h, Panel.HatButton!);
        h.RunFrame();
        Assert.Equal(PriceLook.Video, Panel.BuyLook);
        Assert.Equal("免费", Panel.CostText!.text);
        int sent = Analytics.Sent.Count;
        TapOn(h, Panel.BuyButton!);
        WatchToTheEnd(h);
        Assert.Equal(2, OnDisk().UnlockedHats.Count);
        Assert.Equal(20, SaveMgr.SaveData.Currency);
        Assert.Equal(false, Assert.Single(Events("unlocked_hat_buy", sent)).Params["used_currency"]);
    }

    [Fact]
    public void AllHatsOwned_HidesTheBuyButton_AndGivesTheGridRoom()
    {
        // With 5000 coins the button can only be gone because no hat is left to buy, not for want
        // of money.
        var save = Returning(5000);
        save.UnlockedHats = DbMgr_AllHats();
        using var h = OpenWith(save);
        TapOn(h, Panel.HatButton!);
        h.RunFrame();
        Assert.False(Panel.BuyButton!.gameObject.activeSelf);
        Assert.Equal(0f, Panel.ViewportBottom);
        Assert.Equal(UIPanelCustomize.AllOwnedSpacing, Panel.HatContainer!.GetComponent<GridLayoutGroup>()!.padding.bottom);
        // A hidden button takes no tap, so the handler is called directly; it must spend nothing
        // when there is no hat to give.
        Panel.OnBuyClick();
        Assert.Equal(5000, SaveMgr.SaveData.Currency);
    }

    private static List<HatTypes> DbMgr_AllHats() => Enum.GetValues<HatTypes>().ToList();

    [Fact]
    public void TheColour_WrapsAtTheTablesEnd_AndTwoFreeChangesComeBackAfterEachVideo()
    {
        var save = Returning(0);
        int colours = GameContent.Current.PlayerColorDb.Data.Length;
        // Starting on the last colour makes the first change wrap to 0; the next ones give 1, 2
        // and 3, so the table needs at least four colours.
        save.CurrentColor = colours - 1;
        using var h = OpenWith(save);
        int sent = Analytics.Sent.Count;
        var button = Panel.ColorSwitchButton!;
        Assert.False(Panel.AdIcon!.activeSelf);
        Assert.Equal("2", Panel.FreeColorsText!.text);

        TapOn(h, button);
        Assert.Equal(0, OnDisk().CurrentColor);
        Assert.Equal("1", Panel.FreeColorsText.text);
        TapOn(h, button);
        Assert.Equal(1, OnDisk().CurrentColor);
        Assert.True(Panel.AdIcon.activeSelf);
        Assert.False(Panel.FreeColorsText.gameObject.activeInHierarchy);

        TapOn(h, button);
        WatchToTheEnd(h);
        Assert.Equal(2, OnDisk().CurrentColor);
        Assert.False(Panel.AdIcon.activeSelf);
        TapOn(h, button);
        Assert.Equal(3, OnDisk().CurrentColor);
        // The count runs 1, 2 and starts over: the change the video pays for is 1 again, which
        // leaves one free change after it.
        Assert.Equal(new object?[] { 1, 2, 1, 2 }, Events("changed_color", sent).Select(e => e.Params["count"]).ToArray());
    }

    // start < 0 counts from the table's end, so the table crosses the wrap-around whatever its length.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(-2, 3)]
    [InlineData(-1, 4)]
    public void AColourChange_RecoloursTheWholeFighter_WithItsShadesFromTheNewColour(int start, int presses)
    {
        var colours = GameContent.Current.PlayerColorDb.Data;
        // With ten colours, a start of -2 is index 8, and three presses end on (8 + 3) % 10 = 1.
        int from = start < 0 ? colours.Length + start : start;
        int expected = (from + presses) % colours.Length;
        var save = Returning(0);
        save.CurrentColor = from;
        using var h = OpenWith(save);
        // Changes the colour directly, since three or four taps would use up the two free changes
        // and ask for a video.
        for (int i = 0; i < presses; i++) Panel.SwitchColor();
        h.RunFrame();
        Assert.Equal(expected, OnDisk().CurrentColor);

        var fighter = GameManager.Instance.PlayerController!;
        var c = colours[expected];
        // Expected colour by material name. Lerp moves each channel by the given share: a channel
        // of 0.2 gives a Belly of 0.2 + 0.35 * 0.8 = 0.48.
        var want = new Dictionary<string, Color>
        {
            ["Skin"] = c,
            ["SkinDark"] = Color.Lerp(c, CastKit.Ink, 0.45f),
            ["Belly"] = Color.Lerp(c, Color.white, 0.35f),
            // The face and the armour keep their own colours.
            ["Ink"] = CastKit.Ink,
            ["EyeWhite"] = CastKit.EyeWhite,
            ["Cheek"] = CastKit.Blush,
            ["Mask"] = CastKit.Red,
            ["Armor"] = CastKit.Steel,
            ["ArmorRim"] = CastKit.SteelDark,
        };
        var parts = fighter.PlayerSkin!.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => !IsUnder(r.transform, fighter.PlayerWeapon?.transform) && !IsUnder(r.transform, fighter.Hat?.transform))
            .ToList();
        // Without these two checks the loop could pass on a fighter with no shaded parts at all.
        Assert.Contains(parts, r => r.sharedMaterial!.name == "SkinDark");
        Assert.Contains(parts, r => r.sharedMaterial!.name == "Belly");
        foreach (var r in parts)
        {
            var m = r.sharedMaterial!;
            Assert.True(want.TryGetValue(m.name, out var w), $"{r.name} wears an unknown material '{m.name}'");
            Assert.True(w == m.color, $"{r.name} ({m.name}) is {m.color}, not {w}");
        }
    }

    /// <summary>
    /// Walks from t itself up through its parents. A null root gives false, so a fighter without a
    /// weapon or hat loses no parts from the list.
    /// </summary>
    private static bool IsUnder(Transform t, Transform? root)
    {
        for (var p = t; root != null && p != null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    [Fact]
    public void OutOfFreeChangesWithoutAVideo_TheColourButtonGoes()
    {
        var save = Returning(0);
        // Both free changes are spent before the boot, and with no video to earn more the button
        // has no use.
        save.ColorsSwitched = 2;
        using var h = OpenWith(save, "--ads", "never");
        Assert.False(Panel.ColorSwitchButton!.gameObject.activeSelf);
    }

    [Fact]
    public void TheMenuBadge_ShowsWhileAHatIsAffordable_UntilThePanelIsOpened()
    {
        // 400 coins cover the 300 price. Nothing is bought below, so the badge goes because the
        // panel was opened, not because a hat is out of reach.
        using var h = Boot(Returning(400));
        var badge = UIPanelMenu.Instance!.WeaponsBadge!;
        Assert.True(badge.activeSelf);
        TapOn(h, UIPanelMenu.Instance.WeaponsButton!);
        TapOn(h, Panel.CloseButton!);
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void TheCamera_ClosesInWhileOpen_AndFramesTheFightAgainAfter()
    {
        using var h = Boot(Returning(0));
        var cam = GameManager.Instance.CameraController!;
        var enemy = cam.GetTarget(1);
        Assert.NotNull(enemy);
        var framing = cam.Offset;
        // The framing must differ from the close-up at the start, or the change checked next would
        // prove nothing.
        Assert.NotEqual(UIPanelCustomize.CloseUpOffset, framing);
        TapOn(h, UIPanelMenu.Instance!.WeaponsButton!);
        Assert.Equal(UIPanelCustomize.CloseUpOffset, cam.Offset);
        Assert.NotSame(enemy, cam.GetTarget(1));
        // Only the coins stay on the top bar, and the banner steps aside.
        Assert.Equal(0f, UIPanelTop.Instance!.GroupContent!.alpha);
        Assert.False(Channel.ChannelFixture.Local.BannerShown);
        TapOn(h, Panel.CloseButton!);
        Assert.Equal(framing, cam.Offset);
        Assert.Equal(GameScene.CameraOffset, cam.Offset);
        Assert.Same(enemy, cam.GetTarget(1));
        Assert.Equal(1f, UIPanelTop.Instance.GroupContent.alpha);
        Assert.True(Channel.ChannelFixture.Local.BannerShown);
    }
}
