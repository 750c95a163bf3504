namespace Inkfoil.Game;

/// <summary>The three permanent upgrade levels of a player.</summary>
public readonly record struct UpgradeLevels(int Damage, int Health, int Money)
{
    public int Of(UpgradeType type) => type switch
    {
        UpgradeType.Damage => Damage,
        UpgradeType.Health => Health,
        _ => Money,
    };

    public UpgradeLevels Raised(UpgradeType type) => type switch
    {
        UpgradeType.Damage => this with { Damage = Damage + 1 },
        UpgradeType.Health => this with { Health = Health + 1 },
        _ => this with { Money = Money + 1 },
    };
}

/// <summary>
/// How a thrifty player spends coins in the menu: always the cheapest of the three next levels, as long as the
/// coins reach it (ties go damage, health, money: the buttons' order). Prices come from the game's own table,
/// so the campaign report and balancing work see the prices a player sees.
/// </summary>
public static class UpgradePlan
{
    private static readonly UpgradeType[] s_order = { UpgradeType.Damage, UpgradeType.Health, UpgradeType.Money };

    /// <summary>Buys levels from <paramref name="levels"/> with <paramref name="coins"/>; returns the new levels and the coins left.</summary>
    public static (UpgradeLevels Levels, long Left) Spend(UpgradeCostDb prices, UpgradeLevels levels, long coins)
    {
        while (true)
        {
            UpgradeType? cheapest = null;
            int price = int.MaxValue;
            foreach (var type in s_order)
            {
                int p = prices.GetCost(levels.Of(type));
                if (p < price) (cheapest, price) = (type, p);
            }
            // A free or negative price is bought like any other, but never lets the coins grow.
            if (cheapest == null || price > coins) return (levels, coins);
            coins -= Math.Max(0, price);
            levels = levels.Raised(cheapest.Value);
        }
    }
}
