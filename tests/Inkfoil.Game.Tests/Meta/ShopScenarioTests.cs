/*
 * Boots the real game over a prepared save, moves it frame by frame to a wanted state, acts by
 * taps or direct calls, and checks panels and the save file. ShortChapters first points the static
 * GameContent.Current at a temporary copy of the content whose levels file lists two tiny
 * chapters. Their enemies name a template that the registry resolves to a prefab carrying
 * DummyEnemy. The content must therefore be in place before a harness starts and is removed after
 * the test. Two of the scenarios let the demo player fight; the third kills the enemy itself.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using Inkfoil.Game.Tests.Flow;
using System.Numerics;
using System.Text.Json;
using static Inkfoil.Game.Tests.Meta.ShopFixture;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>A demo run wins a chapter; then a player spends the coins through the pointer, and the save file keeps it all.</summary>
public sealed class ShopScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so this initializer installs the
    /// short chapters before the test body builds its harness.
    /// </summary>
    private readonly ShortChapters _content = new();

    public void Dispose()
    {
        // The flag is static and would outlive the test, leaving the demo switched on for
        // whichever test runs next.
        AutoPlayer.Enabled = false;
        _content.Dispose();
    }

    [Fact]
    public void AfterAnAutoplayedChapter_AnUpgradeAHatAndAnOfferedWeapon_AreBoughtByTapsAndSaved()
    {
        // The bar starts half full with one offer already made, so winning this one chapter is
        // enough to bring up the next offers.
        var save = new SaveData { LaunchCount = 3, Attempts = 1, TotalLevel = 5, Currency = 300, UnlockProgress = 0.5f, WeaponOffers = 1 };
        using var h = new GameHarness(seed: 5, prepare: dir => File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(save)),
            extraArgs: new[] { "--autoplay", "--ads", "never" });
        h.Game.Start();
        h.RunUntil(() => UIPanelWin.IsOpen, 240 * 60, "the demo to win the first chapter");
        var demo = EngineObject.FindObjectOfType<AutoPlayer>()!;
        // The running component and the static flag are both turned off, so that from here on the
        // test's own taps drive the game.
        demo.enabled = false;
        AutoPlayer.Enabled = false;
        // The thrifty demo bought one upgrade at the menu and nothing else.
        var afterDemo = OnDisk();
        Assert.Equal(1, afterDemo.DamageUpgrade + afterDemo.HealthUpgrade + afterDemo.MoneyUpgrade);
        // The win is on disk as soon as the win panel is open, before its next button has been
        // tapped.
        Assert.Equal(1, afterDemo.CurrentLevel);

        // The bar fills: the offers open over the win panel; the first common weapon of a life is free.
        h.RunUntil(() => UIPanelWeaponUnlock.IsOpen && UIPanelWeaponUnlock.Instance!.ContinueButton!.gameObject.activeInHierarchy, 10 * 60, "the weapon offers");
        var common = UIPanelWeaponUnlock.Instance!.CommonUnlockButton!;
        Assert.Equal(0, common.Cost);
        TapOn(h, common.PurchaseButton!);
        // The test does not fix which weapon is offered, so it reads the type from the button. The
        // final checks expect the same weapon to be equipped as well.
        var weapon = common.CurrentType;
        Assert.Contains(weapon, OnDisk().UnlockedWeapons);
        TapOn(h, UIPanelWeaponUnlock.Instance.ContinueButton!);
        var win = UIPanelWin.Instance!;
        h.RunUntil(() => win.TimelineDone, 10 * 60, "the win panel's next button");
        TapOn(h, win.NextButton!);
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition && UIPanelMenu.IsOpen, 10 * 60, "the next chapter's menu");
        h.RunFrames(10);

        // Later checks compare against this snapshot, because the coins the demo collects are not
        // pinned to an exact number.
        var before = OnDisk();
        // The hat below costs 300, so 315 leaves 15 for the health upgrade that is bought before
        // it.
        Assert.True(before.Currency >= 315, $"only {before.Currency} coins after the chapter");
        var health = Upgrade(UpgradeType.Health);
        TapOn(h, health.PurchaseButton!);
        var afterUpgrade = OnDisk();
        Assert.Equal(before.HealthUpgrade + 1, afterUpgrade.HealthUpgrade);
        // The price belongs to the level held before the tap. That is 0 or 1 here, depending on
        // which stat the demo raised.
        Assert.Equal(before.Currency - GameManager.Instance.GetUpgradeCost(before.HealthUpgrade), afterUpgrade.Currency);

        TapOn(h, UIPanelMenu.Instance!.WeaponsButton!);
        h.RunFrames(2);
        var panel = UIPanelCustomize.Instance!;
        TapOn(h, panel.HatButton!);
        h.RunFrame();
        TapOn(h, panel.BuyButton!);
        TapOn(h, panel.CloseButton!);

        var end = OnDisk();
        // 300 is the price of the hat, taken from the balance left after the upgrade.
        Assert.Equal(afterUpgrade.Currency - 300, end.Currency);
        // One hat was owned from the start. The purchase is appended at index 1 and worn at once.
        Assert.Equal(2, end.UnlockedHats.Count);
        Assert.Equal(end.UnlockedHats[1], end.CurrentHat);
        Assert.Equal(weapon, end.CurrentWeapon);
        Assert.Equal(afterUpgrade.HealthUpgrade, end.HealthUpgrade);
        // The bar went from 0.5 to full and was emptied by the offers, and the offer count rose
        // from 1 to 2.
        Assert.Equal(0f, end.UnlockProgress);
        Assert.Equal(2, end.WeaponOffers);
    }

    [Fact]
    public void AfterASectionIsCleared_TheMenuComesBackWithTheModeButtons_UntilTheNextSectionStarts()
    {
        var save = new SaveData { LaunchCount = 3, Attempts = 1, TotalLevel = 5, Currency = 100 };
        using var h = new GameHarness(seed: 5, prepare: dir => File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(save)), extraArgs: new[] { "--ads", "never" });
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Exists && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 240, "the menu state");
        // Sets the fight state directly instead of going through the start gesture, which is not
        // under test here.
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        var gm = GameManager.Instance;
        Assert.False(UIPanelMenu.IsOpen);
        // Each section holds a single dummy with 5 health, so this one hit clears section 0.
        gm.SpawnedEnemies[0].TakeDamage(1000);
        // Reaching section 1 is not enough: the stage change must be over and drawing active again
        // before the menu is examined.
        h.RunUntil(() => gm.CurrentSection == 1 && !gm.InTransition && LineDraw.Instance.Active, 20 * 60, "the run to reach the next stage");
        h.RunFrames(2);

        var menu = UIPanelMenu.Instance!;
        Assert.True(UIPanelMenu.IsOpen);
        Assert.True(menu.WeaponsButton!.gameObject.activeInHierarchy);
        Assert.False(menu.StartText!.activeSelf);
        Assert.False(menu.UpgradePanel!.activeSelf);
        // The menu panel is open while the state machine is still in the fight state, so an open
        // menu does not imply MenuState.
        Assert.Same(GameStateMgr.GameState, GameStateMgr.Instance.CurrentState);

        // Customising between sections leaves the menu as it was: buttons only, and the fight's HUD back.
        Assert.True(UIPanelGame.IsOpen);
        TapOn(h, menu.WeaponsButton);
        Assert.False(UIPanelGame.IsOpen);
        TapOn(h, UIPanelCustomize.Instance!.CloseButton!);
        Assert.True(UIPanelGame.IsOpen);
        Assert.True(UIPanelMenu.IsOpen);
        Assert.False(menu.StartText.activeSelf);
        Assert.False(menu.UpgradePanel.activeSelf);

        gm.StartSection();
        Assert.False(UIPanelMenu.IsOpen);
    }

    [Fact]
    public void TheDemo_TakesAFreeWeaponOffer_ButPaysForNone()
    {
        // With 6000 coins the rare weapon is within reach, as its look confirms below, so leaving
        // it is the demo's choice and not a lack of money.
        var save = new SaveData { LaunchCount = 3, Attempts = 1, TotalLevel = 5, Currency = 6000, UnlockProgress = 0.5f, WeaponOffers = 1 };
        using var h = new GameHarness(seed: 5, prepare: dir => File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(save)),
            extraArgs: new[] { "--autoplay", "--ads", "never" });
        h.Game.Start();
        h.RunUntil(() => UIPanelWeaponUnlock.IsOpen, 240 * 60, "the weapon offers");
        // Both buttons are fetched while the panel is open, because their types are compared with
        // the save after the demo has closed it.
        var common = UIPanelWeaponUnlock.Instance!.CommonUnlockButton!;
        var rare = UIPanelWeaponUnlock.Instance.RareUnlockButton!;
        Assert.Equal(PriceLook.Affordable, rare.Look);
        h.RunUntil(() => !UIPanelWeaponUnlock.IsOpen, 20 * 60, "the demo to leave the offers");
        var disk = OnDisk();
        Assert.Contains(common.CurrentType, disk.UnlockedWeapons);
        Assert.DoesNotContain(rare.CurrentType, disk.UnlockedWeapons);
        // The floor of 5985 leaves room for a small menu upgrade; coins won in the fight can only
        // raise the balance.
        Assert.True(disk.Currency >= 6000 - 15, $"the demo spent down to {disk.Currency}");
    }
}

/// <summary>An enemy that stands its ground with a body the player's tip can hit, and falls at the first hit.</summary>
public sealed class DummyEnemy : EnemyController
{
    protected override void SetupPlayer()
    {
        // The values are set before the base setup runs, so it works with them. A player at damage
        // level 0 deals 10, which is more than 5 health, hence one hit is enough.
        Scale = 1f;
        MaxHealth = 5;
        GoldDrop = 25;
        base.SetupPlayer();
    }
}

/// <summary>The shipped tables with two short chapters of dummies, so a demo run wins a chapter in bounded time.</summary>
public sealed class ShortChapters : IDisposable
{
    /// <summary>
    /// The levels document and the registry both use this name; if they differed, the sections
    /// would ask for an enemy that is not registered.
    /// </summary>
    public const string EnemyName = "Enemy_Dummy";

    public static readonly Prefab EnemyTemplate = new(EnemyName, root =>
    {
        // The body and the collider are both centred at height 1. With a height of 2 the collider
        // spans 0 to 2, which puts the root at the feet.
        MeshRenderer.CreatePrimitive(PrimitiveMesh.Capsule, "Body", root.transform, Color.Hex("#EE6352")).transform.localPosition = new Vector3(0, 1f, 0);
        root.tag = "Enemy";
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1f;
        // Frozen rotation keeps the dummy upright when struck, and frozen Z keeps it in the plane
        // of the fight.
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var c = root.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0, 1f, 0);
        c.radius = 0.45f;
        c.height = 2f;
        root.AddComponent<DummyEnemy>();
    });

    private readonly string _dir;

    public ShortChapters()
    {
        // The GUID gives each instance its own folder, so one instance's cleanup cannot delete
        // another's content.
        _dir = Path.Combine(Path.GetTempPath(), "inkfoil-short-chapters-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // The full content is copied first and the levels file overwritten afterwards; in the
        // reverse order the copy would bring the shipped levels back.
        GameHarness.CopyContent(_dir);
        // Returning object lets sections of one anonymous shape sit in a common array.
        // System.Text.Json writes such elements by their runtime type, so Stage and Enemies still
        // reach the file.
        object Section(string stage) => new { Stage = stage, Enemies = new[] { new { Template = EnemyName, SpawnArea = "Starting" } } };
        var doc = new
        {
            Chapters = new[]
            {
                new { Name = "test0", Sections = new[] { Section("Tutorial"), Section("Dungeon_Cell") } },
                new { Name = "test1", Sections = new[] { Section("Castle_1") } },
            },
            PvpArena = new { Name = "arena", Sections = new[] { Section("PVP") } },
        };
        File.WriteAllText(Path.Combine(_dir, ContentFiles.Levels), JsonSerializer.Serialize(doc));
        var registry = new OverlayRegistry();
        // The dummy goes into an overlay made for this instance, whereas the stages are registered
        // in the shared default registry. Both are done before Load resolves the content.
        registry.Register(EnemyName, EnemyTemplate);
        StageTemplates.Register(TemplateRegistry.Default);
        GameContent.Current = GameContent.Load(_dir, registry);
    }

    public void Dispose()
    {
        // Drops the static reference before the folder is deleted, so later code cannot keep using
        // the short chapters by accident.
        GameContent.Current = null!;
        // Cleanup is best effort: a file still held open leaves a folder in the temp directory and
        // does not fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
