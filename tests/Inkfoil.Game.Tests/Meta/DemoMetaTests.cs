using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Meta.MetaFixture;

namespace Inkfoil.Game.Tests.Meta;

/// <summary>The demo player plays the second loop: it claims what is finished and takes the duel it is offered.</summary>
public sealed class DemoMetaTests : IDisposable
{
    private readonly ManualClock _clock = new(Start);
    private readonly IDisposable _moved;

    public DemoMetaTests() => _moved = Clock.Use(_clock);

    public void Dispose()
    {
        GameManager.PvpMode = false;
        GameManager.PvpChallenge = false;
        _moved.Dispose();
    }

    [Fact]
    public void TheDemoPlayer_ClaimsAFinishedMission_AndAcceptsAnOfferedDuel()
    {
        int need = GameContent.Current.Missions[3].requirementNum;
        using var h = Boot(new
        {
            // Section 1 of chapter 1 is a reward stage (no duel is offered there), so start one before a fight stage.
            LaunchCount = 4, CurrentLevel = 1, CurrentSection = 2, TotalLevel = 6, Attempts = 2, Currency = 5, DamageUpgrade = 40,
            PlayerMissionData = new[] { Mission(3, need, reward: 77), Mission(14), Mission(5) },
        }, MissionsDueIn(TimeSpan.FromHours(5)), "--autoplay");
        var demo = EngineObject.FindObjectOfType<AutoPlayer>()!;
        h.RunUntil(() => SaveMgr.SaveData.PlayerMissionData[0].Claimed, 600, "the demo to claim the mission");
        Assert.Equal(82, SaveMgr.SaveData.Currency);
        Assert.Equal(1, demo.MissionsClaimed);
        h.RunUntil(() => GameManager.PvpMode, 60 * 120, "the demo to accept a duel");
        Assert.Equal(1, demo.DuelsEntered);
        Assert.Equal(1, SaveMgr.SaveData.PlayerMissionData[1].Progress);
    }
}
