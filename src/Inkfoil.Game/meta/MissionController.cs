namespace Inkfoil.Game;

/// <summary>
/// Keeps the player's three missions: counts what the game reports by mission type, draws a new set when the
/// stored daily deadline passes (or a refresh video is watched) and pays a finished mission once.
/// </summary>
public sealed class MissionController : Singleton<MissionController>
{
    /// <summary>How long a set of missions lasts.</summary>
    public static readonly TimeSpan SetLifetime = TimeSpan.FromDays(1);

    public const string BrokenListWarning = "Mission data broken, refreshing...";

    /// <summary>Reward multipliers of the three drawn missions, in draw order.</summary>
    private static readonly float[] s_rewardSteps = { 0.5f, 1f, 1.5f };

    /// <summary>The fixed first-chapter set: (position in the table, reward).</summary>
    private static readonly (int Index, int Reward)[] s_firstChapterSet = { (2, 100), (1, 150), (17, 250) };

    public DateTime MissionTimeExpire;
    public TimeSpan TimeLeft;
    public MissionData[] MissionData = Array.Empty<MissionData>();

    /// <summary>A new set was drawn; the menu shows its new-missions badge and clears this.</summary>
    public bool Refreshed;

    /// <summary>Raised after a new set is drawn and after progress or a claim changes what can be claimed.</summary>
    public event Action? OnMissionsChanged;

    /// <summary>The most recent reports, oldest first, whether or not a held mission counts them (for the debug overlay and tests).</summary>
    public readonly List<(MissionType Type, int Amount, bool Set)> Reports = new();

    private const int ReportLimit = 64;

    private readonly WaitForSecondsRealtime _second = new(1f);

    private static List<PlayerMissionData> Held => SaveMgr.SaveData.PlayerMissionData;

    protected override void Awake()
    {
        if (MissionData.Length == 0) MissionData = DbMgr.Instance.Missions;
        CheckTimePassed();
    }

    protected override void Start() => StartCoroutine(UpdatePerSecond());

    /// <summary>The table record a held mission stands for, or null for an id the table does not have.</summary>
    public MissionData? RecordOf(PlayerMissionData slot) =>
        slot.Id >= 0 && slot.Id < MissionData.Length ? MissionData[slot.Id] : null;

    public void AddProgress(MissionType type, int progress)
    {
        Note(type, progress, false);
        bool any = false;
        foreach (var m in Held)
        {
            if (RecordOf(m)?.missionType != type) continue;
            // Saturates: a counter that wrapped would read as a mission never finished.
            m.Progress = (int)Math.Clamp((long)m.Progress + progress, int.MinValue, int.MaxValue);
            any = true;
        }
        if (any) OnMissionsChanged?.Invoke();
    }

    public void SetProgress(MissionType type, int progress)
    {
        Note(type, progress, true);
        bool any = false;
        foreach (var m in Held)
        {
            if (RecordOf(m)?.missionType != type) continue;
            m.Progress = progress;
            any = true;
        }
        if (any) OnMissionsChanged?.Invoke();
    }

    private void Note(MissionType type, int amount, bool set)
    {
        if (Reports.Count >= ReportLimit) Reports.RemoveAt(0);
        Reports.Add((type, amount, set));
    }

    /// <summary>Progress over requirement of a held mission (0 when its record is missing).</summary>
    public float Ratio(PlayerMissionData slot)
    {
        var r = RecordOf(slot);
        if (r == null || r.requirementNum <= 0) return r == null ? 0f : 1f;
        return (float)slot.Progress / r.requirementNum;
    }

    public bool IsClaimable(PlayerMissionData slot) => !slot.Claimed && RecordOf(slot) != null && Ratio(slot) >= 1f;

    public bool IsMissionClaimable()
    {
        foreach (var m in Held) if (IsClaimable(m)) return true;
        return false;
    }

    /// <summary>Pays a finished, unclaimed mission in slot <paramref name="save"/> and saves; false when there is nothing to pay.</summary>
    public bool Claim(int save)
    {
        if (save < 0 || save >= Held.Count) return false;
        var slot = Held[save];
        if (!IsClaimable(slot)) return false;
        slot.Claimed = true;
        EffectMgr.HapticVibrate(VibrateType.Heavy);
        SoundMgr.Instance.PlayOneShot(SoundType.Money);
        if (GameManager.Exists) GameManager.Instance.CollectCurrency(slot.Reward);
        else SaveMgr.SaveData.Currency = (int)Math.Clamp((long)SaveMgr.SaveData.Currency + slot.Reward, 0, int.MaxValue);
        SaveMgr.Save();
        Analytics.ClaimedMissionReward(RecordOf(slot)!.missionRules);
        OnMissionsChanged?.Invoke();
        return true;
    }

    // ---- the deadline clock ----

    public void CheckTimePassed()
    {
        MissionTimeExpire = StoredDeadline.Read(TimeStamp.MISSIONEXPIREDTIME, SetLifetime, out _);
        UpdateRemainTime();
        if (MissionTimeExpire < Clock.UtcNow) RefreshMissions();
    }

    // Re-read from the clock every second, so time spent paused or asleep still counts and a clock
    // set back never leaves a set that lasts for days.
    private IEnumerator<object?> UpdatePerSecond()
    {
        while (true)
        {
            UpdateRemainTime();
            if (TimeLeft > SetLifetime + TimeSpan.FromMinutes(1))
            {
                MissionTimeExpire = StoredDeadline.Restart(TimeStamp.MISSIONEXPIREDTIME, Clock.UtcNow, SetLifetime);
                UpdateRemainTime();
            }
            if (TimeLeft <= TimeSpan.Zero) RefreshMissions();
            yield return _second;
        }
    }

    public void UpdateRemainTime() => TimeLeft = MissionTimeExpire - Clock.UtcNow;

    /// <summary>Replaces all three missions, claimed or not, and restarts the daily deadline.</summary>
    public void RefreshMissions()
    {
        var save = SaveMgr.SaveData;
        Held.Clear();
        MissionTimeExpire = StoredDeadline.Restart(TimeStamp.MISSIONEXPIREDTIME, Clock.UtcNow, SetLifetime);
        UpdateRemainTime();

        var candidates = new List<MissionData>(MissionData);
        if (save.CurrentLevel != 0)
        {
            int average = AverageUpgradeCost();
            int cap = 2 * MostExpensiveUpgrade();
            foreach (float step in s_rewardSteps)
            {
                if (candidates.Count == 0) break;
                int pick = Rng.Range(0, candidates.Count);
                var record = candidates[pick];
                candidates.RemoveAt(pick);
                int reward = (int)Math.Clamp(Math.Round(step * average, MidpointRounding.ToEven), 0, cap);
                Held.Add(new PlayerMissionData { Id = record.missionID, Progress = 0, Claimed = false, Reward = reward });
            }
        }
        else
        {
            foreach (var (index, reward) in s_firstChapterSet)
                if (index < candidates.Count)
                    Held.Add(new PlayerMissionData { Id = candidates[index].missionID, Progress = 0, Claimed = false, Reward = reward });
        }
        Refreshed = true;
        SaveMgr.Save();
        OnMissionsChanged?.Invoke();
    }

    // The controller is made before the run manager in the scene; until it exists the prices come from the table it reads.
    private static int AverageUpgradeCost()
    {
        if (GameManager.Exists) return GameManager.Instance.GetAverageUpgradeCost();
        var s = SaveMgr.SaveData;
        var costs = DbMgr.Instance.UpgradeCostDb;
        return (int)MathF.Floor((costs.GetCost(s.HealthUpgrade) + costs.GetCost(s.DamageUpgrade) + costs.GetCost(s.MoneyUpgrade)) / 3f);
    }

    private static int MostExpensiveUpgrade()
    {
        if (GameManager.Exists) return GameManager.Instance.GetMostExpensiveUpgrade();
        var s = SaveMgr.SaveData;
        var costs = DbMgr.Instance.UpgradeCostDb;
        return Math.Max(250, Math.Max(costs.GetCost(s.HealthUpgrade), Math.Max(costs.GetCost(s.DamageUpgrade), costs.GetCost(s.MoneyUpgrade))));
    }
}
