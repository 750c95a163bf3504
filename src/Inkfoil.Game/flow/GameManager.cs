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
    /// <summary>World height of the floor the fighters stand on: a stage's floor top is level with its root, and every stage stands level with the first.</summary>
    public float FloorHeight;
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

    /// <summary>Where the first stage of a scene stands.</summary>
    public static readonly Vector3 FirstStagePosition = new(1.47f, 0.9108599f, -0.8799999f);

    /// <summary>Depth of the line the enemies fight on.</summary>
    public const float EnemyLineZ = -2.942f;

    /// <summary>How far below its place a later stage starts before it rises.</summary>
    public const float StageRiseDepth = 20f;

    public const float StageRiseTime = 0.5f;

    /// <summary>Speed of the run between stages.</summary>
    public const float TransitionSpeed = 12f;

    /// <summary>Distance to the next player spot at which the run counts as arrived.</summary>
    public const float ArrivalDistance = 1f;

    /// <summary>The stages placed in this scene, left to right (never removed during the scene).</summary>
    public readonly List<StageData> PlacedStages = new();

    /// <summary>The enemies created in this scene, in creation order.</summary>
    public readonly List<EnemyController> SpawnedEnemies = new();

    private Section? CurrentSectionData =>
        CurrentLevel != null && CurrentSection >= 0 && CurrentSection < CurrentLevel.Sections.Length ? CurrentLevel.Sections[CurrentSection] : null;

    protected override void Start()
    {
        PlayerMaxHealth = SaveMgr.SaveData.HealthUpgrade * 10 + 100;
        SetupLevel();
    }

    public void SetupLevel()
    {
        var save = SaveMgr.SaveData;
        CurrentEnemy = 0;
        CurrentSection = save.CurrentSection;
        CurrentLevel = LevelMgr.Instance.GetCurrentLevel();

        // A record that stops exactly at the chapter's end holds a won chapter (older builds saved the
        // last section before the win): resume at the next chapter instead of replaying this one.
        if (!PvpMode && CurrentSection == CurrentLevel.Sections.Length && save.CurrentLevel < DbMgr.Instance.LevelDb.Data.Count)
        {
            save.CurrentLevel += 1;
            if (ABConfigMgr.ABData.fullHeal) save.CurrentHealth = PlayerMaxHealth;
            CurrentSection = 0;
            save.CurrentSection = 0;
            SaveMgr.Save();
            CurrentLevel = LevelMgr.Instance.GetCurrentLevel();
        }
        if (CurrentSection >= CurrentLevel.Sections.Length && !PvpMode)
        {
            CurrentSection = 0;
            save.CurrentSection = 0;
            SaveMgr.Save();
        }
        // A negative index can only come from a hand-edited save; it would throw below.
        if (CurrentSection < 0) CurrentSection = 0;

        if (!string.IsNullOrEmpty(CurrentLevel.SkyMaterial)) ChapterSkies.Apply(CurrentLevel.SkyMaterial);

        if (PvpMode) CurrentSection = 0;

        SpawnStage(true);
        var stage = CurrentStage!;
        if (stage.LeftWall != null) stage.LeftWall.SetActive(true);
        if (PlayerController != null && stage.PlayerSpot != null) PlacePlayer(stage.PlayerSpot.position);

        var section = CurrentLevel.Sections[CurrentSection];
        InPowerUp = stage.Type == StageType.PowerUp;
        if (InPowerUp)
        {
            OnTransitionEnd?.Invoke();
            UIPanelMenu.Close();
            UIPanelGame.Open();
            LineDraw.Instance.HidePanel();
            EnterUpgrade(SelectionType.Free);
        }
        else if (section.Enemies.Length > 0)
        {
            var first = SpawnEnemy(section.Enemies[0]);
            if (first != null && CameraController != null) CameraController.AddTarget(first.transform);
            CurrentEnemy = 1;
            SpawnStock.KeepFor(section);
        }

        EnemiesRemaining = section.Enemies.Length;

        if (PlayerController != null)
        {
            PlayerController.SetupPlayer();
            if (PlayerController.PlayerMovement != null) PlayerController.PlayerMovement.Speed = ABConfigMgr.ABData.moveSpeed;
            PlayerController.enabled = false;
        }

        OnLevelSetup?.Invoke(CurrentLevel);
        OnTransitionEnd?.Invoke();

        if (save.TotalLevel <= 1 && save.BestChapter <= 0) LineDraw.Instance.ShowTutorial(0);
    }

    private void PlacePlayer(Vector3 position)
    {
        var p = PlayerController!;
        p.transform.position = position;
        if (p.Rb != null)
        {
            p.Rb.position = position;
            p.Rb.velocity = Vector3.Zero;
        }
    }

    private void SpawnStage(bool first)
    {
        var section = CurrentSectionData!;
        var data = DbMgr.Instance.StageDb.Find(section.Stage)
            ?? throw new ContentException(ContentFiles.Stages, section.Stage.ToString(), "no stage of this type");
        var template = data.gameObject.SourcePrefab
            ?? throw new ContentException(ContentFiles.Stages, section.Stage.ToString(), "stage record is not on a template");

        var previous = CurrentStage;
        var copy = Instantiate(template, transform.position, Quaternion.Identity).GetComponent<StageData>()!;
        copy.transform.localEulerAngles = new Vector3(0f, -90f, 0f);

        Vector3 p = FirstStagePosition;
        if (previous != null)
        {
            // Measured on the turned copy: the width a stage takes along the run once it stands in place.
            float rightEdge = MeshBounds(previous).max.X;
            float width = MeshBounds(copy).size.X;
            p = new Vector3(rightEdge + 0.5f * width, previous.transform.position.Y, previous.transform.position.Z);
            if (previous.RightWall != null) previous.RightWall.SetActive(false);
        }
        CurrentStage = copy;
        PlacedStages.Add(copy);
        FloorHeight = p.Y;

        if (first || section.Stage == StageType.Tutorial)
        {
            copy.transform.position = p;
        }
        else
        {
            copy.transform.position = p - new Vector3(0f, StageRiseDepth, 0f);
            copy.transform.DOMove(p, StageRiseTime).SetTarget(copy.transform);
        }

        if (copy.LeftWall != null) copy.LeftWall.SetActive(false);
    }

    /// <summary>World bounds of a stage's floor mesh (its root position when it has none).</summary>
    public static Bounds MeshBounds(StageData stage)
    {
        var r = stage.Mesh != null ? stage.Mesh.GetComponent<Renderer>() : null;
        return r != null ? r.bounds : new Bounds(stage.transform.position, Vector3.Zero);
    }

    private EnemyController? SpawnEnemy(EnemyData data)
    {
        // A section's later enemies were made when it was set up (SpawnStock): a timed spawn builds nothing.
        var go = SpawnStock.Take(data.Template) is { } stocked ? SpawnStock.Wake(stocked) : Instantiate(data.Template, Vector3.Zero, Quaternion.Identity);
        var enemy = go.GetComponent<EnemyController>();
        if (enemy == null)
        {
            Debug.LogError($"Enemy template '{data.TemplateName}' has no enemy component");
            Destroy(go);
            return null;
        }
        Transform? anchor = CurrentStage == null ? null : data.SpawnArea switch
        {
            SpawnArea.Starting => CurrentStage.EnemySpot,
            SpawnArea.Right => CurrentStage.EnemySpawnRight,
            SpawnArea.Left => CurrentStage.EnemySpawnLeft,
            _ => null,
        };
        var pos = anchor != null ? new Vector3(anchor.position.X, anchor.position.Y, EnemyLineZ) : new Vector3(0f, 0f, EnemyLineZ);
        enemy.HandleSpawn(pos, data.SpawnArea);
        SpawnedEnemies.Add(enemy);
        return enemy;
    }

    public void StartSection()
    {
        if (LevelStarted) return;
        var save = SaveMgr.SaveData;
        VessikManager.OnTjCustom("self_Start", "start", "1");
        VessikManager.OnTjCustom("self_Start", "level", (save.CurrentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        LevelStarted = true;
        if (CurrentSection == 0) Analytics.LogEvent("chapter_started");
        if (PvpMode) Analytics.LogEvent("duel_started");
        else Analytics.LogLevel(Analytics.LogLevelStatus.Start, save.TotalLevel);
        StartEnemySpawn();
        UIPanelMenu.Instance?.HideButtons();
        // The menu's mini video never stays over a fight, whoever opened it.
        VessikManager.OnHideTesk();
        OnSectionStart?.Invoke();
        VessikManager.OnTjStartLevel(save.CurrentLevel + 1);
    }

    private void StartEnemySpawn()
    {
        if (EnemySpawning) return;
        var section = CurrentSectionData;
        if (section != null && section.Enemies.Length > 1) StartCoroutine(StartSpawningEnemies());
    }

    private IEnumerator<object?> StartSpawningEnemies()
    {
        EnemySpawning = true;
        var section = CurrentSectionData;
        while (section != null && CurrentEnemy < section.Enemies.Length)
        {
            yield return WaitForSeconds.Shared(section.Enemies[CurrentEnemy].SpawnTime);
            // The section may have been cleared meanwhile (every enemy counts, created or not, so only by a
            // forced clear); never create enemies of a section that is over.
            if (section != CurrentSectionData) break;
            SpawnEnemy(section.Enemies[CurrentEnemy]);
            CurrentEnemy++;
        }
        EnemySpawning = false;
    }

    public void OnEnemyDeath(EnemyController enemy)
    {
        EnemiesRemaining -= 1;
        StartCoroutine(RemoveEnemyFromCameraTarget(enemy));
        UIPanelTop.Instance?.UpdateTargetsRemaining();
        var pos = enemy.transform.position;
        ExplodeCurrency(enemy.GoldDrop, pos);
        SpawnHeartCheck(pos, enemy.HeartDropModifier);
        CheckLevelProgress();
        MissionController.Instance.AddProgress(MissionType.ENEMYKILLED, 1);
    }

    private IEnumerator<object?> RemoveEnemyFromCameraTarget(EnemyController enemy)
    {
        yield return WaitForSeconds.Shared(0.5f);
        if (CameraController != null && enemy != null) CameraController.RemoveTarget(enemy.transform);
    }

    public void CheckLevelProgress()
    {
        if (EnemiesRemaining > 0) return;
        var save = SaveMgr.SaveData;
        if (!PvpMode)
        {
            Analytics.LogLevel(Analytics.LogLevelStatus.Complete, save.TotalLevel);
            if (save.TotalLevel == 1) Analytics.LogEvent("tutorial_complete");
        }
        CurrentSection += 1;
        bool chapterEnds = CurrentLevel == null || CurrentSection >= CurrentLevel.Sections.Length;
        if (!PvpMode)
        {
            save.CurrentSection += 1;
            save.TotalLevel += 1;
            if (PlayerController != null)
            {
                save.CurrentHealth = PlayerController.CurrentHealth;
                save.CurrentArmor = PlayerController.CurrentArmor;
            }
            // The last section is saved with the win, in one write: a quit between two writes would
            // leave a finished chapter on disk that the next launch replays. This one happens inside the kill's
            // frame, so its disk write may go to another thread.
            if (!chapterEnds) SaveMgr.SaveSoon();
        }
        LineDraw.Instance.HidePanel();
        CurrentEnemy = 0;

        if (CurrentLevel != null && CurrentSection < CurrentLevel.Sections.Length)
        {
            EnemiesRemaining = CurrentLevel.Sections[CurrentSection].Enemies.Length;
            SpawnStage(false);
            StartCoroutine(RunToNextSection());
        }
        else if (PvpMode)
        {
            WinPvpDuel();
        }
        else
        {
            Win();
        }
    }

    private IEnumerator<object?> RunToNextSection()
    {
        yield return WaitForSeconds.Shared(0.5f);
        var stage = CurrentStage!;
        var section = CurrentSectionData!;
        var p = PlayerController;

        LineDraw.Instance.HidePanel();
        InTransition = true;
        LevelStarted = false;
        InPowerUp = stage.Type == StageType.PowerUp;
        OnTransitionStart?.Invoke();

        if (!InPowerUp && section.Enemies.Length > 0)
        {
            var first = SpawnEnemy(section.Enemies[0]);
            if (first != null && stage.EnemySpot != null) first.transform.position = stage.EnemySpot.position;
            CurrentEnemy = 1;
            SpawnStock.KeepFor(section);
        }

        if (p != null)
        {
            p.Dir = new Vector3(1f, 0f, 0f);
            if (p.PlayerMovement != null) p.PlayerMovement.Speed = TransitionSpeed;
            p.enabled = false;
        }

        // Passing the spot also counts as arriving: a fighter lifted or pushed off the line could
        // otherwise run right for ever.
        while (p != null && stage.PlayerSpot != null && Vector3.Distance(p.transform.position, stage.PlayerSpot.position) > ArrivalDistance
               && p.transform.position.X < stage.PlayerSpot.position.X)
            yield return WaitForEndOfFrame.Instance;

        InTransition = false;
        if (p != null)
        {
            p.Dir = Vector3.Zero;
            if (p.PlayerMovement != null) p.PlayerMovement.Speed = ABConfigMgr.ABData.moveSpeed;
        }
        if (stage.LeftWall != null) stage.LeftWall.SetActive(true);
        var save = SaveMgr.SaveData;
        if (save.TotalLevel == 2 && save.BestChapter <= 0) LineDraw.Instance.ShowTutorial(2);
        OnTransitionEnd?.Invoke();

        if (InPowerUp)
        {
            EnterUpgrade(SelectionType.Free);
            yield break;
        }

        // Both are asked every time: an open duel gate is used up even when no video is ready.
        bool duel = DuelMgr.Instance.RequestDuel();
        bool ad = VessikManager.CheckAdReady("item_mfzs");
        if (duel && ad)
        {
            yield return WaitForSeconds.Shared(0.25f);
            yield return OfferDuelAndWait();
            yield return WaitForSeconds.Shared(0.25f);
        }
        if (p != null) p.enabled = true;
        LineDraw.Instance.ShowPanel();
        UIPanelMenu.Instance?.ShowButtons();
    }

    private void Win()
    {
        var save = SaveMgr.SaveData;
        Analytics.LogEvent("chapter_complete");
        MissionController.Instance.AddProgress(MissionType.CHAPTERCOMPLETE, 1);
        if (Confetti != null)
        {
            if (PlayerController != null) Confetti.transform.position = PlayerController.transform.position + new Vector3(0f, 3f, 0f);
            Confetti.SetActive(true);
            Confetti.GetComponent<ParticleSystem>()?.Play();
        }
        if (PlayerController != null)
        {
            PlayerController.Dir = Vector3.Zero;
            PlayerController.enabled = false;
        }
        save.CurrentLevel += 1;
        save.CurrentSection = 0;
        if (ABConfigMgr.ABData.fullHeal) save.CurrentHealth = PlayerController != null ? PlayerController.MaxHealth : PlayerMaxHealth;
        SaveMgr.Save();
        SuperWeapon = false;
        LevelWon = true;
        OnLevelEnd?.Invoke(true);
        GameStateMgr.Instance.SetState(GameStateMgr.EndState);
    }

    public void Lose()
    {
        var save = SaveMgr.SaveData;
        if (PvpMode)
        {
            DuelMgr.Instance.UpdateLastDuelTime();
            Analytics.DuelFailed(OpponentAttackName());
        }
        else
        {
            if (save.BestChapter < save.CurrentLevel || (save.BestChapter == save.CurrentLevel && save.BestSection < save.CurrentSection))
            {
                save.BestChapter = save.CurrentLevel;
                save.BestSection = save.CurrentSection;
            }
            Analytics.LogLevel(Analytics.LogLevelStatus.Fail, save.TotalLevel);
        }
        if (PlayerController != null)
        {
            PlayerController.Dir = Vector3.Zero;
            PlayerController.enabled = false;
        }
        LevelWon = false;
        OnLevelEnd?.Invoke(false);
        GameStateMgr.Instance.SetState(GameStateMgr.EndState);
    }

    public void RestartLevel()
    {
        var save = SaveMgr.SaveData;
        Analytics.LogEvent("ended_run");
        save.TotalLevel = 1;
        save.CurrentLevel = 0;
        save.Attempts += 1;
        save.CurrentSection = 0;
        save.CurrentPowerUps.Clear();
        save.CurrentHealth = PlayerMaxHealth;
        SaveMgr.Save();
        SceneLoader.Instance.ReloadLevel();
    }

    public void ReviveLevel()
    {
        var save = SaveMgr.SaveData;
        Analytics.LogEvent("chapter_restarted");
        save.CurrentHealth = PlayerMaxHealth;
        SaveMgr.Save();
        SceneLoader.Instance.ReloadLevel();
    }
}
