using Inkfoil.Desktop;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>Round shapes drawn with fewer sides only while their outline stays within a third of a pixel.</summary>
public sealed class RoundShapeDetailTests
{
    private static float Gap(float radiusPx, int sides) => radiusPx * (1f - MathF.Cos(MathF.PI / sides));

    [Theory]
    [InlineData(400f, 0)]
    [InlineData(40f, 0)]
    [InlineData(12f, 1)]
    [InlineData(6f, 2)]
    [InlineData(2f, 3)]
    public void The_coarsest_level_whose_outline_stays_within_the_tolerance_is_chosen(float radiusPx, int expected)
    {
        int level = WorldRenderer.DetailLevel(radiusPx);
        Assert.Equal(expected, level);
        if (level > 0) Assert.True(Gap(radiusPx, WorldRenderer.SidesAt(level)) <= WorldRenderer.OutlineTolerancePx);
        // One level coarser would show: the outline would leave the circle by more than the tolerance.
        if (level < 3) Assert.True(Gap(radiusPx, WorldRenderer.SidesAt(level + 1)) > WorldRenderer.OutlineTolerancePx);
    }

    [Fact]
    public void Nearer_never_means_fewer_sides()
    {
        int previous = int.MaxValue;
        for (float r = 0.5f; r < 200f; r *= 1.1f)
        {
            int level = WorldRenderer.DetailLevel(r);
            Assert.True(level <= previous, $"radius {r} px chose level {level} after {previous}");
            previous = level;
        }
    }
}
