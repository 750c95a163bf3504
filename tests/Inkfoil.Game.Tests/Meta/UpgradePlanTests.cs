using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>The thrifty player's spending that the campaign report primes its saves with.</summary>
public sealed class UpgradePlanTests
{
    public UpgradePlanTests() { _ = new EngineHost(); }

    [Theory]
    // Cheapest first, ties in button order (damage, health, money); the rest is kept when the next price is out of reach.
    [InlineData(new[] { 10, 20, 30 }, 1.2f, 0, 0, 0, 65, 2, 1, 1, 15)]
    // One stat ahead: the other two catch up before it is raised again.
    [InlineData(new[] { 10, 20, 30 }, 1.2f, 2, 0, 0, 40, 2, 2, 1, 0)]
    // Past the table the growth rule prices the level: 100 + floor(10 * 2^1) = 120 each.
    [InlineData(new[] { 100 }, 2f, 1, 1, 1, 250, 2, 2, 1, 10)]
    // A free level is taken and does not spin: the next one costs 50.
    [InlineData(new[] { 0, 50 }, 1.2f, 0, 0, 0, 0, 1, 1, 1, 0)]
    // Nothing affordable: nothing changes.
    [InlineData(new[] { 10 }, 1.2f, 0, 0, 0, 9, 0, 0, 0, 9)]
    public void Spending_BuysTheCheapestNextLevelWhileTheCoinsReach(int[] prices, float multiplier, int d, int h, int m, int coins,
        int expectD, int expectH, int expectM, int expectLeft)
    {
        var table = new UpgradeCostDb { Data = prices, MaxMultiplier = multiplier };
        var (levels, left) = UpgradePlan.Spend(table, new UpgradeLevels(d, h, m), coins);
        Assert.Equal(new UpgradeLevels(expectD, expectH, expectM), levels);
        Assert.Equal(expectLeft, left);
    }
}
