namespace Inkfoil.Game;

/// <summary>
/// Runs a chapter: lays out the stages, spawns each section's enemies on their timers, moves the
/// fighter from stage to stage and ends the chapter in a win or a loss.
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>
{
    public event LevelSetupDelegate? OnLevelSetup;
    public event TransitionStartDelegate? OnTransitionStart;
    public event TranstionEndDelegate? OnTransitionEnd;
    public event SectionStartDelegate? OnSectionStart;
    public event LevelEndDelegate? OnLevelEnd;
    public event EnterUpgradeDelegate? OnEnterUpgrade;
    public event CurrencyCollectedDelegate? OnCurrencyCollected;
    public event CurrencyChangedDelegate? OnCurrencyChanged;
    public event WeaponCustomizeDelegate? OnWeaponCustomize;
    public event HatCustomizeDelegate? OnHatCustomize;
    public event PowerUpSelectedDelegate? OnPowerUpSelected;
    public event UpgradedDelgate? OnUpgraded;
    public event OfferDuelDelegate? OnOfferDuel;
    public event ClaimedSuperWeaponDelegate? OnClaimedSuperWeapon;

    public int PlayerMaxHealth;
    public CameraController? CameraController;
    public PlayerController? PlayerController;
    public GameObject? Confetti;
    public ParticleSystem? LevelUpEffect;
    public int EnemiesRemaining;
    public int CurrentSection;
    private int CurrentEnemy;
    public LevelData? CurrentLevel;
    public StageData? CurrentStage;
    public bool LevelWon;
    public bool InPowerUp;
    private bool EnemySpawning;
    public bool InTransition;
    public bool LevelStarted;

    public static bool PvpMode;
    public static string PvpName = "";
    public static int PvpHat;
    public static int PvpWeapon;
    public static int PvpReward;
    public static bool PvpChallenge;

    public WeaponData? SuperWeaponTemplate;
    public static bool SuperWeapon;

    public int HitCombo;
    public int HighestHitCombo;
    public int CollectedCurrency;

    // Event raisers for the other parts of the game that own the moment (customisation, selection, upgrades, duels).
    public void RaiseWeaponCustomize(WeaponType type) => OnWeaponCustomize?.Invoke(type);
    public void RaiseHatCustomize(HatTypes type) => OnHatCustomize?.Invoke(type);
    public void RaisePowerUpSelected(PowerUpTypes type) => OnPowerUpSelected?.Invoke(type);
    public void RaiseUpgraded(UpgradeType type) => OnUpgraded?.Invoke(type);
    public void RaiseOfferDuel() => OnOfferDuel?.Invoke();
    public void RaiseLevelEnd(bool win) => OnLevelEnd?.Invoke(win);

    protected override void Start()
    {
        PlayerMaxHealth = SaveMgr.SaveData.HealthUpgrade * 10 + 100;
        SetupLevel();
    }

    public void SetupLevel() { }
    private void SpawnStage(bool first) { }
    private EnemyController? SpawnEnemy(EnemyData data) => null;
    public void StartSection()
    {
        if (LevelStarted) return;
        LevelStarted = true;
        OnSectionStart?.Invoke();
    }
    private void StartEnemySpawn() { }
    private IEnumerator<object?> StartSpawningEnemies() { yield break; }
    public void OnEnemyDeath(EnemyController enemy) { }
    private IEnumerator<object?> RemoveEnemyFromCameraTarget(EnemyController enemy) { yield break; }
    public void CheckLevelProgress() { }
    private IEnumerator<object?> RunToNextSection() { yield break; }
    private void Win() { }
    public void Lose() { }
    public void RestartLevel() { }
    public void ReviveLevel() { }
}
