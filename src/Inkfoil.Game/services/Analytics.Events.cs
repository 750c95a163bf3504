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

    /// <param name="attackName">Name of the duel opponent's recorded attack.</param>
    public static void DuelFailed(string attackName) => LogEvent("duel_failed", "attack", attackName);

    /// <param name="attackName">Name of the duel opponent's recorded attack.</param>
    public static void DuelComplete(string attackName) => LogEvent("duel_complete", "attack", attackName);

    /// <param name="tickets">The ticket count after the refill.</param>
    public static void TicketEarned(int tickets) => LogEvent("ticket_earned", "count", tickets);

    /// <param name="colorsSwitched">The save's colour-switch count after this switch.</param>
    public static void ChangedColor(int colorsSwitched) => LogEvent("changed_color", "count", colorsSwitched);

    /// <param name="usedCurrency">True when bought with coins, false when earned by a video.</param>
    public static void UnlockedHatBuy(HatTypes hat, bool usedCurrency) => LogEvent("unlocked_hat_buy", "type", hat.ToString(), "used_currency", usedCurrency);

    /// <summary>An upgrade bought with coins (free video upgrades send nothing).</summary>
    public static void UpgradedStat(UpgradeType upgrade) => LogEvent("upgraded_stat", "type", upgrade, "purchase_type", "Purchased");

    /// <param name="offered">The three cards of this selection, as member names joined by ",".</param>
    public static void PowerUpSelected(PowerUpTypes taken, string offered, SelectionType selection) =>
        LogEvent("powerup_selected", "selected", taken, "offered", offered, "type", selection);

    /// <param name="offered">The offered weapons' names.</param>
    /// <param name="offerNum">The save's count of unlock panels shown so far.</param>
    public static void WeaponPurchase(WeaponType weapon, string offered, int offerNum) =>
        LogEvent("weapon_purchase", "type", weapon, "offered", offered, "offerNum", offerNum);

    /// <param name="missionText">The claimed mission's text.</param>
    public static void ClaimedMissionReward(string missionText) => LogEvent("claimed_mission_reward", "mission", missionText);

    // These four go to the service as they are, without the player's position.
    public static void ChangedName() => LogPlainEvent("changed_name");
    public static void DuelChallengeTicket() => LogPlainEvent("duel_challenge_ticket");
    public static void DuelRematchRejected() => LogPlainEvent("duel_rematch_rejected");
    public static void DuelWon() => LogPlainEvent("duel_won");
}
