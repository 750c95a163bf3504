using System.Text;

namespace Inkfoil.Game;

/// <summary>
/// What a save record may legally hold. A record read from disk is brought inside these bounds
/// field by field, so one bad value never costs the player the rest.
/// </summary>
public static class SaveLimits
{
    /// <summary>Power-ups of one run: a reward stage or two a chapter never come near this.</summary>
    public const int MaxPowerUps = 1000;
    /// <summary>Owned weapons or hats, repeats included.</summary>
    public const int MaxUnlocks = 256;
    public const int MaxMissions = 64;
    public const int MaxTickets = 3;
    /// <summary>A display name longer than this is cut (it is shown on one line in duels).</summary>
    public const int MaxNameLength = 64;

    /// <summary>
    /// Brings every field inside its legal range and returns the names of the fields it changed.
    /// Table sizes are checked when known (<paramref name="colorCount"/>, <paramref name="missionCount"/> above 0).
    /// </summary>
    public static List<string> Clamp(SaveData d, int colorCount = 0, int missionCount = 0)
    {
        var changed = new List<string>();
        int AtLeast0(string name, int v)
        {
            if (v >= 0) return v;
            changed.Add(name);
            return 0;
        }

        d.LaunchCount = AtLeast0(nameof(SaveData.LaunchCount), d.LaunchCount);
        d.CurrentLevel = AtLeast0(nameof(SaveData.CurrentLevel), d.CurrentLevel);
        d.CurrentSection = AtLeast0(nameof(SaveData.CurrentSection), d.CurrentSection);
        d.BestChapter = AtLeast0(nameof(SaveData.BestChapter), d.BestChapter);
        d.BestSection = AtLeast0(nameof(SaveData.BestSection), d.BestSection);
        // One-based once counted; a negative count restarts at the first section.
        if (d.TotalLevel < 0) { d.TotalLevel = 1; changed.Add(nameof(SaveData.TotalLevel)); }
        d.Attempts = AtLeast0(nameof(SaveData.Attempts), d.Attempts);
        d.CurrentArmor = AtLeast0(nameof(SaveData.CurrentArmor), d.CurrentArmor);
        d.CurrentColor = AtLeast0(nameof(SaveData.CurrentColor), d.CurrentColor);
        if (colorCount > 0 && d.CurrentColor >= colorCount)
        {
            d.CurrentColor = 0;
            changed.Add(nameof(SaveData.CurrentColor));
        }
        d.ColorsSwitched = AtLeast0(nameof(SaveData.ColorsSwitched), d.ColorsSwitched);
        d.WeaponOffers = AtLeast0(nameof(SaveData.WeaponOffers), d.WeaponOffers);
        d.HatOffers = AtLeast0(nameof(SaveData.HatOffers), d.HatOffers);
        d.DuelOffers = AtLeast0(nameof(SaveData.DuelOffers), d.DuelOffers);
        d.DuelWins = AtLeast0(nameof(SaveData.DuelWins), d.DuelWins);
        d.HealthUpgrade = AtLeast0(nameof(SaveData.HealthUpgrade), d.HealthUpgrade);
        d.DamageUpgrade = AtLeast0(nameof(SaveData.DamageUpgrade), d.DamageUpgrade);
        d.MoneyUpgrade = AtLeast0(nameof(SaveData.MoneyUpgrade), d.MoneyUpgrade);
        d.Currency = AtLeast0(nameof(SaveData.Currency), d.Currency);

        int tickets = Math.Clamp(d.Tickets, 0, MaxTickets);
        if (tickets != d.Tickets) { d.Tickets = tickets; changed.Add(nameof(SaveData.Tickets)); }

        float progress = float.IsFinite(d.UnlockProgress) ? Math.Clamp(d.UnlockProgress, 0f, 1f) : 0f;
        if (progress != d.UnlockProgress) { d.UnlockProgress = progress; changed.Add(nameof(SaveData.UnlockProgress)); }

        // None names no weapon: a fighter holding it would fight bare-handed.
        if (d.CurrentWeapon == WeaponType.None) { d.CurrentWeapon = WeaponType.SafetyFoil; changed.Add(nameof(SaveData.CurrentWeapon)); }
        d.CurrentPowerUps ??= new List<PowerUpTypes>();
        d.UnlockedWeapons ??= new List<WeaponType> { WeaponType.SafetyFoil };
        d.UnlockedHats ??= new List<HatTypes> { HatTypes.None };
        if (d.UnlockedWeapons.RemoveAll(w => w == WeaponType.None) > 0) changed.Add(nameof(SaveData.UnlockedWeapons));

        d.PlayerMissionData ??= new List<PlayerMissionData>();
        int before = d.PlayerMissionData.Count;
        d.PlayerMissionData.RemoveAll(m => m is null || m.Id < 0 || (missionCount > 0 && m.Id >= missionCount));
        bool missionsFixed = d.PlayerMissionData.Count != before;
        foreach (var m in d.PlayerMissionData)
        {
            if (m.Progress < 0) { m.Progress = 0; missionsFixed = true; }
            if (m.Reward < 0) { m.Reward = 0; missionsFixed = true; }
        }
        if (missionsFixed) changed.Add(nameof(SaveData.PlayerMissionData));

        var name = CleanText(d.Name ?? "");
        if (name.Length > MaxNameLength) name = CutText(name, MaxNameLength);
        if (name != d.Name) { d.Name = name; changed.Add(nameof(SaveData.Name)); }
        return changed;
    }

    /// <summary>Whether the record shows play beyond a fresh install (so it is not a first launch).</summary>
    public static bool HoldsProgress(SaveData d) =>
        d.TotalLevel > 1 || d.CurrentLevel > 0 || d.CurrentSection > 0 || d.BestChapter > 0 || d.BestSection > 0
        || d.Attempts > 0 || d.Currency > 0 || d.HealthUpgrade > 0 || d.DamageUpgrade > 0 || d.MoneyUpgrade > 0
        || d.DuelWins > 0 || d.CurrentPowerUps.Count > 0;

    /// <summary>Adds <paramref name="delta"/> to a coin balance, staying inside 0 to int.MaxValue.</summary>
    public static int AddCoins(int balance, long delta) => (int)Math.Clamp(balance + delta, 0L, int.MaxValue);

    /// <summary>The text with every lone surrogate replaced, so it can always be written as UTF-8.</summary>
    public static string CleanText(string s)
    {
        int i = 0;
        for (; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            break;
        }
        if (i >= s.Length) return s;
        var b = new StringBuilder(s.Length);
        for (int k = 0; k < s.Length; k++)
        {
            char c = s[k];
            if (char.IsHighSurrogate(c) && k + 1 < s.Length && char.IsLowSurrogate(s[k + 1])) { b.Append(c).Append(s[++k]); }
            else if (char.IsSurrogate(c)) b.Append('\uFFFD');
            else b.Append(c);
        }
        return b.ToString();
    }

    private static string CutText(string s, int max)
    {
        // Never split a surrogate pair.
        int n = max;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }
}
