namespace Inkfoil.Game;

// One named operation per catalogue event, so callers cannot misspell an event or a parameter.
public static partial class Analytics
{
    public static void ChapterStarted() => LogEvent("chapter_started");
    public static void DuelStarted() => LogEvent("duel_started");
    public static void TutorialComplete() => LogEvent("tutorial_complete");
    public static void ChapterComplete() => LogEvent("chapter_complete");
    public static void EndedRun() => LogEvent("ended_run");
    public static void ChapterRestarted() => LogEvent("chapter_restarted");

    /// <param name="attack">Name of the duel opponent's recorded attack.</param>
    public static void DuelFailed(string attack) => LogEvent("duel_failed", "attack", attack);

    /// <param name="attack">Name of the duel opponent's recorded attack.</param>
    public static void DuelComplete(string attack) => LogEvent("duel_complete", "attack", attack);

    /// <param name="tickets">The ticket count after the refill.</param>
    public static void TicketEarned(int tickets) => LogEvent("ticket_earned", "count", tickets);

    /// <param name="colorsSwitched">The save's colour-switch count after this switch.</param>
    public static void ChangedColor(int colorsSwitched) => LogEvent("changed_color", "count", colorsSwitched);

    /// <param name="usedCurrency">True when bought with coins, false when earned by a video.</param>
    public static void UnlockedHatBuy(HatTypes hat, bool usedCurrency) => LogEvent("unlocked_hat_buy", "type", hat.ToString(), "used_currency", usedCurrency);

    /// <summary>An upgrade bought with coins (free video upgrades send nothing).</summary>
    public static void UpgradedStat(UpgradeType type) => LogEvent("upgraded_stat", "type", type, "purchase_type", "Purchased");

    /// <param name="offered">The three cards of this selection, as member names joined by ",".</param>
    public static void PowerUpSelected(PowerUpTypes selected, string offered, SelectionType type) =>
        LogEvent("powerup_selected", "selected", selected, "offered", offered, "type", type);

    /// <param name="offered">The offered weapons' names.</param>
    /// <param name="offerNum">The save's count of unlock panels shown so far.</param>
    public static void WeaponPurchase(WeaponType type, string offered, int offerNum) =>
        LogEvent("weapon_purchase", "type", type, "offered", offered, "offerNum", offerNum);

    /// <param name="mission">The claimed mission's text.</param>
    public static void ClaimedMissionReward(string mission) => LogEvent("claimed_mission_reward", "mission", mission);

    // These four go to the service as they are, without the player's position.
    public static void ChangedName() => LogPlainEvent("changed_name");
    public static void DuelChallengeTicket() => LogPlainEvent("duel_challenge_ticket");
    public static void DuelRematchRejected() => LogPlainEvent("duel_rematch_rejected");
    public static void DuelWon() => LogPlainEvent("duel_won");
}
