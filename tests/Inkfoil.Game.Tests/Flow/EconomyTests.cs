/*
 * Boots to the menu, sets the save record or the player's fields directly, then calls
 * GameManager's methods and reads the outcome from live objects, events or the save file. No fight
 * is needed, because KillEnemy hands a bare enemy to OnEnemyDeath. Currency and upgrade levels
 * live in SaveMgr.SaveData, while health, armour and disarm are set on PlayerController. Coins
 * reach the balance only after simulated time, so the tests of that credit step the harness in
 * seconds; the others check straight after the call.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>Coins, hearts, upgrades, power-up picks and prices through the real game scene.</summary>
public sealed class EconomyTests : IDisposable
{
    private readonly RunContent _content = new();

    public void Dispose() => _content.Dispose();

    private static GameManager Gm => GameManager.Instance;

    /// <summary>
    /// The rows fit gold × drop × (1 + 0.05 × upgrade level): 25 × 1 × 1.15 is 28.75, and 10 × 1 ×
    /// 1.5 is 15.
    /// </summary>
    [Theory]
    [InlineData(25, 1f, 3, 29)]    // 28.75 to the nearest integer
    [InlineData(25, 1.1f, 0, 28)]  // 27.5 goes to the even neighbour
    [InlineData(10, 1f, 0, 10)]
    [InlineData(10, 1f, 10, 15)]
    public void AKill_CreditsTheScaledCoins_ThreeQuartersOfASecondLater(int gold, float drop, int moneyUpgrade, int expected)
    {
        using var h = GameHarness.BootToMenu();
        var save = SaveMgr.SaveData;
        save.MoneyUpgrade = moneyUpgrade;
        int start = save.Currency;
        Gm.PlayerController!.CurrencyDrop = drop;
        var collected = new List<int>();
        Gm.OnCurrencyCollected += collected.Add;

        Gm.ExplodeCurrency(gold, new Vector3(2f, 1f, -2.9f));
        // The run's own tally rises at once; only the saved balance waits. The steps of 0.7 and
        // 0.1 seconds below bracket the 0.75 second delay.
        Assert.Equal(expected, Gm.CollectedCurrency);
        h.RunSeconds(0.7f);
        Assert.Equal(start, save.Currency);
        h.RunSeconds(0.1f);
        Assert.Equal(start + expected, save.Currency);
        // One event carries the whole sum, not one event per coin.
        Assert.Equal(new[] { expected }, collected);
    }

    /// <summary>A fallen enemy as the run reports it; the section still has others so it does not end.</summary>
    private static void KillEnemy(int gold, float heartModifier, Vector3 pos)
    {
        var go = new GameObject("FallenEnemy");
        // Switched off before the component is added: as in Unity, Awake then waits for
        // activation, so the enemy needs no skin or weapon.
        go.SetActive(false);
        var enemy = go.AddComponent<EnemyStandard>();
        enemy.GoldDrop = gold;
        enemy.HeartDropModifier = heartModifier;
        go.transform.position = pos;
        // Set again on each call, so a loop of kills cannot use the count up and end the section.
        Gm.EnemiesRemaining = 5;
        Gm.OnEnemyDeath(enemy);
    }

    [Fact]
    public void AnEnemysDeath_CreditsItsScaledCoins_ThreeQuartersOfASecondLater()
    {
        using var h = GameHarness.BootToMenu();
        var save = SaveMgr.SaveData;
        save.MoneyUpgrade = 3;
        int start = save.Currency;
        KillEnemy(25, 0f, new Vector3(2f, 1f, -2.9f));
        // 25 gold at upgrade level 3 makes 28.75, rounded to 29. This relies on the player's
        // CurrencyDrop being 1, which the test leaves as the scene set it.
        Assert.Equal(29, Gm.CollectedCurrency);
        Assert.Equal(10, EngineObject.FindObjectsOfType<CashCollect>().Length);
        h.RunSeconds(0.7f);
        Assert.Equal(start, save.Currency);
        h.RunSeconds(0.1f);
        Assert.Equal(start + 29, save.Currency);
    }

    /// <summary>
    /// Both rows have a certain outcome, a chance of 0 or of 1.5, so the random draw cannot make
    /// the test flicker.
    /// </summary>
    [Theory]
    [InlineData(100, 0f, 20, 0)]   // full health: never
    [InlineData(30, 1f, 3, 3)]     // (1 + 0.2) × 1.25 is above 1: always (fewer kills than pooled hearts)
    public void Hearts_DropByTheChance_ThroughTheRun(int health, float heartChance, int kills, int expected)
    {
        using var h = GameHarness.BootToMenu();
        var p = Gm.PlayerController!;
        p.MaxHealth = 100;
        p.CurrentHealth = health;
        p.HeartChance = heartChance;
        for (int i = 0; i < kills; i++) KillEnemy(1, 0f, new Vector3(2f + i * 0.1f, 1f, -2.9f));
        Assert.Equal(expected, EngineObject.FindObjectsOfType<HeartCollect>().Length);
    }

    [Fact]
    public void Armour_FromPicksAndTheSuperWeapon_NeverExceedsAHundred()
    {
        using var h = GameHarness.BootToMenu();
        var p = Gm.PlayerController!;
        p.CurrentArmor = 0;
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Gm.HandlePowerUp(PowerUpTypes.Armor);
            seen.Add(p.CurrentArmor);
        }
        // Each pick adds 35; the third would make 105 and is held at 100.
        Assert.Equal(new[] { 35, 70, 100 }, seen);
        Assert.Equal(100, p.MaxArmor);
        // SuperWeapon is static and outlives the harness, so it is cleared even when a check
        // fails; otherwise later tests would start with it on.
        try
        {
            Gm.GiveSuperWeapon();
            Assert.Equal(100, p.CurrentArmor);
            p.CurrentArmor = 80;
            Gm.GiveSuperWeapon();
            Assert.Equal(100, p.CurrentArmor);
        }
        finally { GameManager.SuperWeapon = false; }
    }

    [Fact]
    public void ACoinBurst_AlwaysThrowsTenCoins()
    {
        using var h = GameHarness.BootToMenu();
        // Counts active coins only, so those waiting in a pool are left out.
        int Active() => EngineObject.FindObjectsOfType<CashCollect>().Length;
        Assert.Equal(0, Active());
        Gm.ExplodeCurrency(1, new Vector3(2f, 1f, -2.9f));
        Assert.Equal(10, Active());
        // No frame runs between the bursts, so the first ten coins are still out and the count
        // reaches 20, whatever the amounts.
        Gm.ExplodeCurrency(500, new Vector3(2f, 1f, -2.9f));
        Assert.Equal(20, Active());
    }

    /// <summary>
    /// The rows fit (0.2 + heart chance + modifier) × a factor for health: 1.25 at 20 and 40 of
    /// 100, 0.5 at 50 and 60, and nothing at full health. For example (0.2 + 0.05 + 0.1) × 0.5 is
    /// 0.175.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0f, 0f, 0f)]
    [InlineData(40, 100, 0f, 0f, 0.25f)]
    [InlineData(60, 100, 0f, 0f, 0.1f)]
    [InlineData(50, 100, 0.05f, 0.1f, 0.175f)]
    [InlineData(20, 100, 0.05f, 0f, 0.3125f)]
    public void TheHeartChance_DependsOnTheFightersHealth(int health, int max, float heartChance, float modifier, float expected)
    {
        using var h = GameHarness.BootToMenu();
        var p = Gm.PlayerController!;
        p.MaxHealth = max;
        p.CurrentHealth = health;
        p.HeartChance = heartChance;
        Assert.Equal(expected, Gm.HeartDropChance(modifier), 5);
    }

    [Fact]
    public void SpendingMoreThanTheBalance_LeavesZero_AndReportsTheChange()
    {
        using var h = GameHarness.BootToMenu();
        SaveMgr.SaveData.Currency = 100;
        (int, int, int)? change = null;
        Gm.OnCurrencyChanged += (n, o, d) => change = (n, o, d);
        Gm.UseCurrency(30);
        // The event's order is new balance, old balance, amount spent.
        Assert.Equal((70, 100, 30), change);
        // 500 against the remaining 70 stops at 0 instead of going to -430.
        Gm.UseCurrency(500);
        Assert.Equal(0, SaveMgr.SaveData.Currency);
    }

    [Fact]
    public void Prices_FollowTheUpgradeTable()
    {
        using var h = GameHarness.BootToMenu();
        var s = SaveMgr.SaveData;
        var table = DbMgr.Instance.UpgradeCostDb;
        (s.HealthUpgrade, s.DamageUpgrade, s.MoneyUpgrade) = (0, 1, 2);
        Assert.Equal(table.GetCost(1), Gm.GetUpgradeCost(1));
        int sum = table.GetCost(0) + table.GetCost(1) + table.GetCost(2);
        // The mean of the three prices at the current levels 0, 1 and 2, rounded down.
        Assert.Equal((int)MathF.Floor(sum / 3f), Gm.GetAverageUpgradeCost());
        // Every next price below 250 still asks for 250.
        Assert.True(table.GetCost(2) < 250);
        Assert.Equal(250, Gm.GetMostExpensiveUpgrade());
        // A level five past the table's length must still have a price, and that price is now the
        // answer in place of the 250 floor.
        s.MoneyUpgrade = table.Data.Length + 5;
        Assert.Equal(table.GetCost(s.MoneyUpgrade), Gm.GetMostExpensiveUpgrade());
    }

    [Theory]
    [InlineData(UpgradeType.Health)]
    [InlineData(UpgradeType.Damage)]
    [InlineData(UpgradeType.Money)]
    public void AnUpgrade_RaisesItsLevel_SavesAndAnnouncesIt(UpgradeType type)
    {
        using var h = GameHarness.BootToMenu();
        var announced = new List<UpgradeType>();
        Gm.OnUpgraded += announced.Add;
        Gm.HandleUpgrade(type);

        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(h.SavePath)).RootElement;
        // The property name is built from the enum name, such as HealthUpgrade, so renaming either
        // side breaks this check.
        Assert.Equal(1, saved.GetProperty(type + "Upgrade").GetInt32());
        // One health level adds 10 to the base of 100; the other two upgrades leave it alone.
        Assert.Equal(type == UpgradeType.Health ? 110 : 100, Gm.PlayerMaxHealth);
        Assert.Equal(new[] { type }, announced);
        Assert.Contains(MissionController.Instance.Reports, r => r.Type == MissionType.UPGRADE);
    }

    [Fact]
    public void PickingDisarmTwice_LeavesTwoAndClearsTheFirstDisarm()
    {
        using var h = GameHarness.BootToMenu();
        var p = Gm.PlayerController!;
        p.Disarm = 0;
        p.FirstDisarm = true;
        Gm.HandlePowerUp(PowerUpTypes.DisarmChance);
        Gm.HandlePowerUp(PowerUpTypes.DisarmChance);
        Assert.Equal(2, p.Disarm);
        Assert.False(p.FirstDisarm);
        // Picks are stored as a list that keeps repeats, one entry for each time a power-up was
        // taken.
        Assert.Equal(new[] { PowerUpTypes.DisarmChance, PowerUpTypes.DisarmChance }, SaveMgr.SaveData.CurrentPowerUps);
    }

    [Fact]
    public void UnlockingAnOwnedWeapon_ListsItTwice()
    {
        using var h = GameHarness.BootToMenu();
        Gm.UnlockWeapon(WeaponType.SafetyFoil);
        // A new save already holds this weapon, and unlocking adds another entry as well as
        // equipping it.
        Assert.Equal(2, SaveMgr.SaveData.UnlockedWeapons.Count(w => w == WeaponType.SafetyFoil));
        Assert.Equal(WeaponType.SafetyFoil, SaveMgr.SaveData.CurrentWeapon);
    }

    [Fact]
    public void TheHitCombo_KeepsItsBest_WithinTheScene()
    {
        using var h = GameHarness.BootToMenu();
        Gm.IncreaseHitCombo();
        Gm.IncreaseHitCombo();
        Gm.IncreaseHitCombo();
        Gm.ClearHitCombo();
        Gm.IncreaseHitCombo();
        // Clearing resets only the running count: three hits, a clear and one more leave 1 now and
        // 3 as the best.
        Assert.Equal(1, Gm.HitCombo);
        Assert.Equal(3, Gm.HighestHitCombo);
    }
}
