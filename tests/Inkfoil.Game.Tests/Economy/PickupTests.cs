/*
 * Checks how heart and coin pickups wait, fly to the fighter and pay out. A test spawns a pickup
 * from its template at a chosen offset from the destination, calls Setup, steps the harness past a
 * time limit and reads the pickup's flags, position and the mission reports. Hearts wait for
 * reach, a transition or a won level, while coins start flying on a timer. Arrival is seen as the
 * pickup's game object going inactive, which is why the loops wait on activeSelf.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Economy.EconomyFixture;

namespace Inkfoil.Game.Tests.Economy;

public class PickupTests
{
    /// <summary>
    /// The maximum is assigned before the current value, so the health is set under the limit it
    /// belongs to.
    /// </summary>
    private static void SetHealth(int health, int max)
    {
        Player.MaxHealth = max;
        Player.CurrentHealth = health;
    }

    /// <summary>Where pickups fly: the fighter's position with its height tripled.</summary>
    private static Vector3 Dest()
    {
        var p = Player.transform.position;
        return new Vector3(p.X, 3f * p.Y, p.Z);
    }

    /// <summary>
    /// Offsets are measured from the flight's destination, not from the fighter's feet, so Away(5f)
    /// is exactly five units from where the pickup would land.
    /// </summary>
    private static Vector3 Away(float dx, float dy = 0f) => Dest() + new Vector3(dx, dy, 0f);

    [Fact]
    public void AHeartFiveUnitsAway_WaitsUntilATransitionStarts_ThenIsPulledIn()
    {
        using var h = GameHarness.BootToMenu();
        SetHealth(50, 100);
        var heart = Spawn<HeartCollect>(PickupTemplates.Heart, Away(5f));
        heart.Setup();

        // Two seconds is well past the half-second in which a heart cannot be collected, so
        // distance is the only thing still holding this one back.
        h.RunSeconds(2f);
        Assert.True(heart.gameObject.activeSelf);
        Assert.Equal(Away(5f).X, heart.transform.position.X, 3);
        Assert.Equal(0, Reports(MissionType.COLLECTHEART));

        Raise("OnTransitionStart");
        // The flag is set inside the event call, before any frame runs; the movement follows in
        // later frames.
        Assert.True(heart.Collect);
        h.RunUntil(() => !heart.gameObject.activeSelf, 180, "the heart to arrive");
        Assert.Equal(1, Reports(MissionType.COLLECTHEART));
    }

    [Fact]
    public void AHeartWithinReach_IsNotCollectableForHalfASecond()
    {
        using var h = GameHarness.BootToMenu();
        SetHealth(50, 100);
        var heart = Spawn<HeartCollect>(PickupTemplates.Heart, Away(3f));
        heart.Setup();

        // At 0.4 s the heart is close enough but not yet enabled, so it must not have moved. No
        // transition is raised in this test, so reach alone pulls it in afterwards.
        h.RunSeconds(0.4f);
        Assert.False(heart.Enabled);
        Assert.Equal(Away(3f).X, heart.transform.position.X, 3);

        h.RunUntil(() => !heart.gameObject.activeSelf, 120, "the heart to be pulled in");
        Assert.Equal(1, Reports(MissionType.COLLECTHEART));
    }

    [Fact]
    public void OnceTheLevelIsWon_AFarHeartIsPulledAtOnce()
    {
        using var h = GameHarness.BootToMenu();
        SetHealth(50, 100);
        var heart = Spawn<HeartCollect>(PickupTemplates.Heart, Away(30f));
        heart.Setup();
        // The win comes after Setup, so the heart has to notice it while it is already waiting.
        Gm.LevelWon = true;

        h.RunFrames(3);
        // Still not enabled after three frames, yet already moving: a won level overrides both the
        // half-second wait and the reach, here at 30 units.
        Assert.False(heart.Enabled);
        Assert.True(heart.transform.position.X < Away(30f).X);
        h.RunUntil(() => !heart.gameObject.activeSelf, 240, "the heart to arrive");
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(5, 25)]
    [InlineData(10, 30)]
    public void AHeartHeals_TwentyPlusTheHeartHealBonus(int heartHeal, int expected)
    {
        using var h = GameHarness.BootToMenu();
        SetHealth(50, 100);
        Player.HeartHeal = heartHeal;
        var heart = Spawn<HeartCollect>(PickupTemplates.Heart, Away(2f));
        heart.Setup();
        // Heal is read with no frame run, so Setup is what works it out: with a bonus of 5 it is
        // 20 + 5 = 25.
        Assert.Equal(expected, heart.Heal);
    }

    [Theory]
    [InlineData(40, 70)]
    [InlineData(90, 100)]
    public void AHeartWithTwoHeartBonuses_HealsThirty_NeverAboveTheMaximum_AndCountsOnce(int health, int expected)
    {
        using var h = GameHarness.BootToMenu();
        SetHealth(health, 100);
        // Starting from zero makes the 10 below come from the two power-ups alone, 5 for each.
        Player.HeartHeal = 0;
        Gm.HandlePowerUp(PowerUpTypes.HeartHeal);
        Gm.HandlePowerUp(PowerUpTypes.HeartHeal);
        Assert.Equal(10, Player.HeartHeal);
        var heart = Spawn<HeartCollect>(PickupTemplates.Heart, Away(1.5f));
        heart.Setup();

        h.RunUntil(() => !heart.gameObject.activeSelf, 120, "the heart to arrive");
        // The extra second gives a second payout time to show up. From 40 the health becomes 40 +
        // 30 = 70; from 90 it would be 120 and is held at 100.
        h.RunSeconds(1f);

        Assert.Equal(30, heart.Heal);
        Assert.Equal(expected, Player.CurrentHealth);
        Assert.Equal(1, Reports(MissionType.COLLECTHEART));
    }

    [Fact]
    public void ACoin_RestsThreeQuartersOfASecond_ThenFliesToTheFightersRaisedPosition()
    {
        using var h = GameHarness.BootToMenu();
        SetHealth(100, 100);
        var start = Away(6f, -2f);
        var coin = Spawn<CashCollect>(PickupTemplates.Cash, start);
        coin.Setup(Player.transform);
        Assert.Equal(CashCollect.StartSpeed, coin.Speed);

        // The samples at 0.7 s and 0.8 s lie either side of the 0.75 s rest.
        h.RunSeconds(0.7f);
        Assert.False(coin.Vacuum);
        Assert.Equal(start.X, coin.transform.position.X, 3);

        h.RunSeconds(0.1f);
        Assert.True(coin.Vacuum);
        h.RunFrames(2);
        // Heading for (x, 3y, z) of the fighter: up as well as across.
        Assert.True(coin.transform.position.X < start.X);
        Assert.True(coin.transform.position.Y > start.Y);
        Assert.True(coin.Speed > CashCollect.StartSpeed);

        h.RunUntil(() => !coin.gameObject.activeSelf, 120, "the coin to arrive");
        // The flight flag is cleared on arrival, so a coin taken from the pool again does not
        // start out flying.
        Assert.False(coin.Vacuum);
    }

    [Fact]
    public void AFlyingCoin_PassesThroughTheFighter_WithoutShovingIt_AndIsSolidAgainWhenReused()
    {
        using var h = GameHarness.BootToMenu();
        var body = Player.GetComponent<Rigidbody>()!;
        var coin = Spawn<CashCollect>(PickupTemplates.Cash, Away(3f, -3f));
        // Inactive children are included, and the same array is checked at every stage, so a
        // collider that was switched off is not missed.
        var colliders = coin.GetComponentsInChildren<Collider>(true);
        Assert.NotEmpty(colliders);
        coin.Setup(Player.transform);
        Assert.All(colliders, c => Assert.True(c.enabled));

        h.RunSeconds(0.8f);
        Assert.True(coin.Vacuum);
        // Steered by hand, the coin would hit the fighter like a wall moving at its own speed.
        Assert.All(colliders, c => Assert.False(c.enabled));
        // The fighter's top speed is kept over the whole approach, because a shove could fade
        // before a single check at the end.
        float fastest = 0f;
        for (int i = 0; i < 30 && coin.gameObject.activeSelf; i++)
        {
            h.RunFrame();
            fastest = MathF.Max(fastest, body.velocity.Length());
        }
        Assert.True(fastest < 5f, $"the fighter was shoved to {fastest} m/s by a coin");

        // Switching the object off and on stands for a return to the pool and a reuse; becoming
        // active must bring the colliders back without another Setup.
        coin.gameObject.SetActive(false);
        coin.gameObject.SetActive(true);
        Assert.All(colliders, c => Assert.True(c.enabled));
    }

    [Fact]
    public void ACoinStruckByTheTipBeforeItsFlight_StaysUntouchableAllTheWayToTheFighter()
    {
        using var h = GameHarness.BootToMenu();
        // Thirty units keeps the coin in the air long enough to outlast the numbness, which a
        // nearby coin would not.
        var coin = Spawn<CashCollect>(PickupTemplates.Cash, Away(30f));
        var colliders = coin.GetComponentsInChildren<Collider>(true);
        coin.Setup(Player.transform);
        h.RunSeconds(0.5f);

        // The fighter's tip brushes the coin: the numbness would end at 0.9 s, after the flight began at 0.75 s.
        var tip = Player.Tip!.GetComponent<HitDetector>()!;
        tip.Collider!.enabled = true;
        // The contact is handed to the detector directly, so the moment of the hit does not depend
        // on the physics step.
        tip.HandleContact(colliders[0], coin.GetComponent<Rigidbody>(), coin.transform.position);
        Assert.False(colliders[0].enabled);

        float flownPastNumbness = 0f;
        for (int i = 0; i < 120 && coin.gameObject.activeSelf; i++)
        {
            h.RunFrame();
            // Before the flight only the struck collider is known to be off; the rule for the
            // whole set begins with the flight.
            if (!coin.Vacuum) continue;
            Assert.All(colliders, c => Assert.False(c.enabled));
            // Time counts only once the numbness should be over, with 0.05 s to spare. That is
            // when its end could wrongly switch the colliders on again in mid-flight.
            if (i * GameHarness.Frame > HitDetector.NumbTime + 0.05f) flownPastNumbness += GameHarness.Frame;
        }
        Assert.True(flownPastNumbness > 0f, "the coin arrived before the numbness ran out: the check saw nothing");
    }

    [Fact]
    public void ACoinAlreadyNearItsDestination_IsPutAwayOnItsFirstFlyingStep()
    {
        using var h = GameHarness.BootToMenu();
        SetHealth(100, 100);
        var coin = Spawn<CashCollect>(PickupTemplates.Cash, Away(0.5f));
        coin.Setup(Player.transform);

        // Being half a unit away does not shorten the rest: the coin is still there just before
        // 0.75 s.
        h.RunSeconds(0.74f);
        Assert.True(coin.gameObject.activeSelf);
        // Both outcomes end the wait, since the coin may begin its flight and be put away within
        // the same step.
        h.RunUntil(() => coin.Vacuum || !coin.gameObject.activeSelf, 10, "the flight to begin");
        h.RunFrames(2);
        Assert.False(coin.gameObject.activeSelf);
    }

    [Fact]
    public void BothPickups_AreRegisteredForThePoolList()
    {
        var registry = new TemplateRegistry();
        PickupTemplates.Register(registry);
        // Registering a second time must be harmless, so the call is repeated before the lookups.
        PickupTemplates.Register(registry);
        Assert.NotNull(registry.Get("Pickup_Cash")!.Get<CashCollect>());
        Assert.NotNull(registry.Get("Pickup_Heart")!.Get<HeartCollect>());
        Assert.NotNull(registry.Get("Pickup_Cash")!.Get<Rigidbody>());
        Assert.NotNull(registry.Get("Pickup_Heart")!.Get<Rigidbody>());
    }
}
