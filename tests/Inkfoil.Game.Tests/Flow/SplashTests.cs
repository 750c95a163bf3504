/*
 * Checks the loading splash, from the arithmetic of its bar to the handover to the game scene.
 * Display is tested alone as a mapping from load progress to fill and text. The other tests start
 * the whole game and step frames until the splash is gone or the game scene is reached.
 */
using System.Globalization;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

public class SplashTests
{
    /// <summary>
    /// Fill is progress divided by 0.9 and held within 0 and 1: 0.45 gives 0.5, while 1 would give
    /// 1.11 and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.5f, 0.5555556f, "55.55556%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(-0.1f, 0f, "0%")]
    public void ProgressReadsAsAPercentOfPointNine(float progress, float fill, string text)
    {
        var (f, t) = SplashController.Display(progress);
        Assert.Equal(fill, f, 6);
        Assert.Equal(text, t);
    }

    [Fact]
    public void TheSplash_StartsAtZero_FillsWithoutOvershooting_ThenGivesWayToTheGame()
    {
        using var h = new GameHarness();
        h.Game.Start();
        var splash = EngineObject.FindObjectOfType<SplashController>()!;
        var texts = new List<string>();
        var fills = new List<float>();
        h.RunFrame();
        // Reads the bar only while the splash lives; the cap of 100 samples ends the loop if it
        // never goes away.
        while (splash.IsAlive && texts.Count < 100)
        {
            texts.Add(splash.ProgressText!.text);
            fills.Add(splash.ProgressFill!.fillAmount);
            h.RunFrame();
        }

        Assert.Equal("0%", texts[0]);
        Assert.Equal(0f, fills[0]);
        Assert.Equal("100%", texts[^1]);
        Assert.True(texts.Count >= 3, "the bar should show intermediate steps");
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], "the bar never goes back");
        Assert.All(fills, f => Assert.InRange(f, 0f, 1f));
        Assert.All(texts, t => Assert.InRange(float.Parse(t.TrimEnd('%'), CultureInfo.InvariantCulture), 0f, 100f));
        Assert.True(GameHarness.InGameScene);
    }

    [Fact]
    public void TheSplash_HoldsTheBootstrapAndTheChannelGlue_WhichSurviveIntoTheGame()
    {
        using var h = new GameHarness();
        h.Game.Start();
        Assert.Equal(SplashScene.Name, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameInit.Instance);
        Assert.NotNull(VessikManager.instance);
        h.RunUntil(() => GameHarness.InGameScene, 60, "GameScene");
        // Not null would also hold for a destroyed object, so IsAlive is what shows survival.
        Assert.True(GameInit.Instance!.IsAlive);
        Assert.True(VessikManager.instance!.IsAlive);
    }
}
