/*
 * Checks the in-run HUD: the hit-combo text, the coin counter that floats over the fighter, and
 * the duel header. Each test boots the real game to its menu, raises a change through the game
 * manager or the static duel settings, steps the harness by frames or seconds, and then reads
 * text, alpha or position from the live UI objects. The timing tests sample just before and just
 * after a limit, so the order and length of the steps are part of what is checked.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Economy.EconomyFixture;

namespace Inkfoil.Game.Tests.Economy;

public class HudTests
{
    private static CanvasGroup ComboGroup => UIPanelGame.Instance!.HitComboText!.GetComponent<CanvasGroup>()!;

    private static CashCollectUI Counter => EngineObject.FindObjectOfType<CashCollectUI>()!;

    [Fact]
    public void ACombo_ShowsFromTheSecondHit_AndFadesTwoSecondsAfterTheLast()
    {
        using var h = GameHarness.BootToMenu();
        UIPanelGame.Open();
        Gm.IncreaseHitCombo();
        h.RunFrames(2);
        // A single hit counts but stays invisible: the group's alpha is still 0 two frames later.
        Assert.Equal(0f, ComboGroup.alpha);

        Gm.IncreaseHitCombo();
        // No frame runs between the hit and this check, so the second hit must show the text
        // within the call itself.
        Assert.Equal(1f, ComboGroup.alpha);
        Assert.Equal("连击\nx2", UIPanelGame.Instance!.HitComboText!.text);

        h.RunSeconds(1.5f);
        Gm.IncreaseHitCombo();
        Assert.Equal("连击\nx3", UIPanelGame.Instance!.HitComboText!.text);
        // This is 3.4 s after the second hit but only 1.9 s after the third, so the text is still
        // visible only if the third hit restarted the two seconds. The next 0.3 s takes it to 2.2
        // s.
        h.RunSeconds(1.9f);
        Assert.Equal(1f, ComboGroup.alpha);
        h.RunSeconds(0.3f);
        Assert.Equal(0f, ComboGroup.alpha);
    }

    [Fact]
    public void TwoCoinCollectionsHalfASecondApart_AddUpOnOneCounter_ThatGoesOneSecondAfterTheSecond()
    {
        using var h = GameHarness.BootToMenu();
        var counter = Counter;
        Assert.Equal("+0", counter.AmountText!.text);
        Assert.Equal(0f, counter.CanvasGroup!.alpha);

        Gm.CollectCurrency(10);
        h.RunSeconds(0.5f);
        Assert.Equal("+10", counter.AmountText.text);
        Gm.CollectCurrency(5);
        h.RunSeconds(0.5f);
        Assert.Equal("+15", counter.AmountText.text);
        Assert.Equal(1f, counter.CanvasGroup.alpha);

        // The samples fall 0.95 s and 1.25 s after the second collection, either side of the
        // one-second hold.
        h.RunSeconds(0.45f);
        Assert.Equal(1f, counter.CanvasGroup.alpha);
        h.RunSeconds(0.3f);
        Assert.Equal(0f, counter.CanvasGroup.alpha);
        // The running amount is cleared along with the fade; otherwise the next collection would
        // read +22 instead of +7.
        Assert.Equal(0, counter.CurrentAmount);

        // After the pause the next collection counts from zero.
        Gm.CollectCurrency(7);
        h.RunSeconds(0.5f);
        Assert.Equal("+7", counter.AmountText.text);
    }

    [Fact]
    public void ACollectionDuringTheCountUp_IsNotLostFromTheTotal()
    {
        using var h = GameHarness.BootToMenu();
        Gm.CollectCurrency(20);
        // At 0.1 s the first 20 is still being counted up, so the second must add to the target
        // total and not to the number shown at that moment.
        h.RunSeconds(0.1f);
        Gm.CollectCurrency(20);
        h.RunSeconds(0.5f);
        Assert.Equal("+40", Counter.AmountText!.text);
    }

    [Fact]
    public void TheCoinCounter_FloatsAboveTheFighter_BelowTheTopBar()
    {
        using var h = GameHarness.BootToMenu();
        Gm.CollectCurrency(3);
        h.RunFrames(2);
        var expected = Camera.main!.WorldToScreenPoint(Player.transform.position + new System.Numerics.Vector3(0f, CashCollectUI.Height, 0f));
        // The camera may still ease after the counter is placed: within a couple of pixels.
        float x = Math.Clamp(expected.X, CashCollectUI.SideMargin, Screen.width - CashCollectUI.SideMargin);
        Assert.InRange(Counter.transform.position.X - x, -3f, 3f);
        // The top margin wins when the fighter is high on the screen; screen Y grows upward here,
        // hence the minimum.
        float y = MathF.Min(expected.Y, Screen.height - CashCollectUI.TopMargin);
        Assert.InRange(Counter.transform.position.Y - y, -3f, 3f);
        Assert.True(Counter.transform.position.Y > Camera.main.WorldToScreenPoint(Player.transform.position).Y + 100f);
    }

    [Theory]
    [InlineData("PLAYER", "自己")]
    [InlineData("swordfish", "SWORDFISH")]
    [InlineData("Ada Lin", "ADA LIN")]
    public void InADuel_TheHeaderNamesThePlayer_AndClosesTheTopBar(string name, string shown)
    {
        using var h = GameHarness.BootToMenu();
        try
        {
            // Name and duel settings must be in place before the panel opens, because the header
            // is read straight afterwards with no frame run.
            SaveMgr.SaveData.Name = name;
            GameManager.PvpMode = true;
            GameManager.PvpName = "rival";
            UIPanelGame.Open();
            var header = UIPanelGame.Instance!.DuelHealthbarUI!;
            Assert.True(header.Panel!.activeSelf);
            Assert.Equal(shown, header.PlayerNameText!.text);
            Assert.Equal("RIVAL", header.EnemyNameText!.text);
            Assert.False(UIPanelTop.IsOpen);
            Assert.True(UIPanelGame.Instance.HealthbarParent!.activeSelf);
        }
        finally
        {
            // The duel settings are static, so they are put back even when an assertion fails and
            // cannot turn a later test into a duel.
            GameManager.PvpMode = false;
            GameManager.PvpName = "";
        }
    }

    [Fact]
    public void OutsideADuel_TheHeaderStaysHidden()
    {
        using var h = GameHarness.BootToMenu();
        UIPanelGame.Open();
        Assert.False(UIPanelGame.Instance!.DuelHealthbarUI!.Panel!.activeSelf);
        Assert.True(UIPanelGame.Instance.HealthbarParent!.activeSelf);
    }
}
