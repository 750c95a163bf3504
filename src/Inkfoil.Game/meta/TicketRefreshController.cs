namespace Inkfoil.Game;

/// <summary>
/// Refills duel tickets one at a time on a wall-clock timer kept in the settings store. The timer re-arms on
/// every expiry; time spent with the game closed earns at most one ticket, granted at the next start.
/// </summary>
public sealed class TicketRefreshController : MonoBehaviour
{
    public const int MaxTickets = 3;

    /// <summary>Raised after every expiry, whether or not a ticket was added.</summary>
    public event Action? OnTimerExpired;

    public DateTime MissionTimeExpire;
    public TimeSpan TimeLeft;

    private readonly WaitForSecondsRealtime _second = new(1f);

    public static TimeSpan Period => TimeSpan.FromMinutes(Math.Max(1, ABConfigMgr.ABData.ticketTimer));

    protected override void Start()
    {
        CheckTimePassed();
        StartCoroutine(UpdatePerSecond());
    }

    public void CheckTimePassed()
    {
        MissionTimeExpire = StoredDeadline.Read(TimeStamp.TICKETEXPIRE, Period, out _);
        UpdateRemainTime();
        if (MissionTimeExpire < Clock.UtcNow) HandleTimerExpired();
    }

    // Re-read from the clock every second, so time spent paused still counts and a clock set back never stalls the refill.
    private IEnumerator<object?> UpdatePerSecond()
    {
        while (true)
        {
            UpdateRemainTime();
            if (TimeLeft > Period + TimeSpan.FromMinutes(1))
            {
                MissionTimeExpire = StoredDeadline.Restart(TimeStamp.TICKETEXPIRE, Clock.UtcNow, Period);
                UpdateRemainTime();
            }
            if (TimeLeft <= TimeSpan.Zero) HandleTimerExpired();
            yield return _second;
        }
    }

    public void HandleTimerExpired()
    {
        var save = SaveMgr.SaveData;
        if (save.Tickets < MaxTickets && save.CurrentLevel > ABConfigMgr.ABData.duelPanelLevel)
        {
            save.Tickets = Math.Min(MaxTickets, Math.Max(0, save.Tickets) + 1);
            Analytics.TicketEarned(save.Tickets);
            SaveMgr.Save();
        }
        MissionTimeExpire = StoredDeadline.Restart(TimeStamp.TICKETEXPIRE, Clock.UtcNow, Period);
        UpdateRemainTime();
        OnTimerExpired?.Invoke();
    }

    public void UpdateRemainTime() => TimeLeft = MissionTimeExpire - Clock.UtcNow;
}
