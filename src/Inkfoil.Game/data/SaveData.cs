namespace Inkfoil.Game;

/// <summary>
/// All persistent player state. Field order is the key order of the save file
/// (<see cref="SaveJson"/> writes and reads it field by field).
/// </summary>
public sealed class SaveData
{
    public int LaunchCount;
    public int CurrentLevel;
    public int CurrentSection;
    public int BestChapter;
    public int BestSection;
    public int TotalLevel;
    public int Attempts;
    public int CurrentHealth;
    public int CurrentArmor;
    public List<PowerUpTypes> CurrentPowerUps = new();
    public List<WeaponType> UnlockedWeapons = new() { WeaponType.SafetyFoil };
    public List<PlayerMissionData> PlayerMissionData = new();
    public WeaponType CurrentWeapon = WeaponType.SafetyFoil;
    public List<HatTypes> UnlockedHats = new() { HatTypes.None };
    public HatTypes CurrentHat = HatTypes.None;
    public int CurrentColor;
    public int ColorsSwitched;
    public int WeaponOffers;
    public int HatOffers;
    public string Name = "PLAYER";
    public int DuelOffers;
    public int DuelWins;
    public int Tickets = 1;
    public int HealthUpgrade;
    public int DamageUpgrade;
    public int MoneyUpgrade;
    public int Currency;
    public float UnlockProgress;
    public bool Vibrate = true;
    public bool Sound = true;
}

/// <summary>One of the player's current missions.</summary>
public sealed class PlayerMissionData
{
    /// <summary>Index of the mission's definition in the mission table.</summary>
    public int Id;
    public int Progress;
    public bool Claimed;
    /// <summary>Coins paid on claiming, fixed when the mission was drawn.</summary>
    public int Reward;
}
