/*
 * Turns what happens in a run into changes to the save record and the fighter. OnEnemyDeath feeds
 * the first part: ExplodeCurrency works out the payout and throws the cash, a short coroutine then
 * credits the balance, and SpawnHeartCheck rolls for a heart. Upgrades are permanent counters
 * written to disk at once, while power-ups act on the live PlayerController and are noted in
 * CurrentPowerUps. EnterUpgrade and ExitUpgrade are a pair around a power-up stage and must both
 * run while CurrentStage is that stage.
 */
namespace Inkfoil.Game;

// Coins, hearts, upgrades, power-up effects, unlocks, the super weapon and the hit combo.
public sealed partial class GameManager
{
    private const int CoinsPerBurst = 10;

    /// <summary>
    /// CollectedCurrency rises at once, but the saved balance only follows when IncreaseUI
    /// finishes, so the two differ for a moment after each kill.
    /// </summary>
    public void ExplodeCurrency(int amount, Vector3 pos)
    {
        var save = SaveMgr.SaveData;
        float drop = PlayerController != null ? PlayerController.CurrencyDrop : 1f;
        // Each money upgrade adds 5%: amount 20, CurrencyDrop 1.1 and MoneyUpgrade 4 give 20 * 1.1
        // * 1.2 = 26.4, so 26 coins.
        int coins = Mathf.RoundToInt(drop * amount * (save.MoneyUpgrade * 0.05f + 1f));
        CollectedCurrency += coins;
        var pool = ObjectPooler.Instance;
        // The number of cash pieces is fixed and says nothing about the payout; a piece the pool
        // can't supply is skipped without lowering the credit.
        for (int i = 0; i < CoinsPerBurst; i++)
        {
            var cash = pool.SpawnFromPool("Cash", new Vector3(pos.X, 2f * pos.Y, pos.Z), Quaternion.Identity);
            if (cash == null) continue;
            var dir = VectorUtil.NormalizedOrZero(new Vector3(Rng.Range(-360, 360), Rng.Range(0, 360), Rng.Range(-360, 360)));
            var rb = cash.GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.AddForce(dir * 5f, ForceMode.Impulse);
                rb.AddTorque(Vector3.UnitY * 5f, ForceMode.Impulse);
            }
            if (PlayerController != null) cash.GetComponent<CashCollect>()?.Setup(PlayerController.transform);
        }
        StartCoroutine(IncreaseUI(coins));
    }

    private IEnumerator<object?> IncreaseUI(int amount)
    {
        yield return WaitForSeconds.Shared(0.75f);
        CollectCurrency(amount);
    }

    public void CollectCurrency(int amount)
    {
        var save = SaveMgr.SaveData;
        save.Currency = SaveLimits.AddCoins(save.Currency, amount);
        OnCurrencyCollected?.Invoke(amount);
    }

    /// <summary>
    /// Listeners get the new balance, the old one rebuilt by adding the amount back, and the amount
    /// spent as a positive number: spending 120 of 500 reports 380, 500, 120.
    /// </summary>
    public void UseCurrency(int amount)
    {
        var save = SaveMgr.SaveData;
        save.Currency = SaveLimits.AddCoins(save.Currency, -(long)amount);
        OnCurrencyChanged?.Invoke(save.Currency, SaveLimits.AddCoins(save.Currency, amount), amount);
    }

    /// <summary>Chance of a heart at an enemy's death; zero at full health.</summary>
    public float HeartDropChance(float modifier)
    {
        var p = PlayerController;
        if (p == null || p.CurrentHealth >= p.MaxHealth) return 0f;
        float c = p.HeartChance + 0.2f + modifier;
        // With HeartChance 0.05 and modifier 0 the base is 0.25: a fighter at 80 of 100 health
        // gets 0.125, one at 30 gets 0.3125. Exactly half health counts as the healthy case.
        if (p.CurrentHealth >= 0.5f * p.MaxHealth) c *= 0.5f;
        else c *= 1.25f;
        return c;
    }

    private void SpawnHeartCheck(Vector3 pos, float modifier)
    {
        float r = Rng.Range(0f, 1f);
        float c = HeartDropChance(modifier);
        if (r > c || PlayerController == null) return;
        // The fighter's depth replaces the enemy's, so the heart drops on the line the fighter
        // stands on.
        var heart = ObjectPooler.Instance.SpawnFromPool("Heart", new Vector3(pos.X, pos.Y, PlayerController.transform.position.Z), Quaternion.Identity);
        if (heart == null) return;
        heart.GetComponent<HeartCollect>()?.Setup();
        var rb = heart.GetComponent<Rigidbody>();
        if (rb != null)
        {
            int h = Rng.Range(-1, 1);
            float v = Rng.Range(0.5f, 1f);
            rb.AddForce(Vector3.Normalize(new Vector3(h, v, 0)) * 10f, ForceMode.Impulse);
            rb.AddTorque(Vector3.UnitY * 5f, ForceMode.Impulse);
        }
    }

    /// <summary>
    /// Applies an upgrade without charging for it; the caller pays. The save is written before
    /// OnUpgraded is raised, so listeners see a stored level.
    /// </summary>
    public void HandleUpgrade(UpgradeType type)
    {
        var save = SaveMgr.SaveData;
        var missions = MissionController.Instance;
        missions.AddProgress(MissionType.UPGRADE, 1);
        switch (type)
        {
            case UpgradeType.Money:
                save.MoneyUpgrade += 1;
                missions.AddProgress(MissionType.UPGRADEMONEY, 1);
                break;
            case UpgradeType.Health:
                save.HealthUpgrade += 1;
                // Same formula as in Start; change both together or maximum health will shift at
                // the next scene load.
                PlayerMaxHealth = save.HealthUpgrade * 10 + 100;
                missions.AddProgress(MissionType.UPGRADEHEALTH, 1);
                break;
            case UpgradeType.Damage:
                save.DamageUpgrade += 1;
                missions.AddProgress(MissionType.UPGRADEDAMAGE, 1);
                break;
        }
        if (LevelUpEffect != null && PlayerController != null)
        {
            LevelUpEffect.transform.position = PlayerController.transform.position;
            LevelUpEffect.Play();
        }
        PlayerController?.UpdateStats();
        SaveMgr.Save();
        OnUpgraded?.Invoke(type);
    }

    public int GetUpgradeCost(int level) => DbMgr.Instance.UpgradeCostDb.GetCost(level);

    public int GetAverageUpgradeCost()
    {
        var s = SaveMgr.SaveData;
        int sum = GetUpgradeCost(s.HealthUpgrade) + GetUpgradeCost(s.DamageUpgrade) + GetUpgradeCost(s.MoneyUpgrade);
        // Costs of 100, 100 and 150 average to 116 after rounding down. SetupRandomPvpEnemy
        // doubles this for the duel reward, with its own minimum of 250.
        return (int)MathF.Floor(sum / 3f);
    }

    public int GetMostExpensiveUpgrade()
    {
        var s = SaveMgr.SaveData;
        int most = Math.Max(GetUpgradeCost(s.HealthUpgrade), Math.Max(GetUpgradeCost(s.DamageUpgrade), GetUpgradeCost(s.MoneyUpgrade)));
        return Math.Max(most, 250);
    }

    /// <summary>
    /// The pick is recorded and announced even without a fighter to apply it to. Nothing is written
    /// to disk here.
    /// </summary>
    public void HandlePowerUp(PowerUpTypes type)
    {
        MissionController.Instance.AddProgress(MissionType.OPENCHEST, 1);
        var p = PlayerController;
        if (p != null)
        {
            switch (type)
            {
                case PowerUpTypes.Healing:
                    p.Heal(Mathf.RoundToInt(p.MaxHealth * 0.5f));
                    SaveMgr.SaveData.CurrentHealth = p.CurrentHealth;
                    break;
                case PowerUpTypes.Damage:
                    p.Damage += 2;
                    p.UpdateDamage();
                    break;
                case PowerUpTypes.GrowWeapon: p.GrowWeapon(); break;
                case PowerUpTypes.GoldDigger: p.CurrencyDrop += 0.1f; break;
                case PowerUpTypes.HeartDrop: p.HeartChance += 0.05f; break;
                case PowerUpTypes.HeartHeal: p.HeartHeal += 5; break;
                case PowerUpTypes.PiercingDamage: p.PiercingDamage += 1; break;
                case PowerUpTypes.BigHead: p.BigHead += 1; break;
                case PowerUpTypes.DisarmChance:
                    p.Disarm += 1;
                    // Only the pick that brings the count to 1 resets FirstDisarm; later picks
                    // leave it alone.
                    if (p.Disarm <= 1) p.FirstDisarm = false;
                    break;
                case PowerUpTypes.Armor: p.GiveArmor(35); break;
            }
        }
        SaveMgr.SaveData.CurrentPowerUps.Add(type);
        OnPowerUpSelected?.Invoke(type);
    }

    private void EnterUpgrade(SelectionType type)
    {
        if (CurrentStage != null && CurrentStage.transform.childCount > 0)
        {
            // The stage's first child is taken to be the chest, so the child order in a power-up
            // stage template matters.
            var chest = CurrentStage.transform.GetChild(0);
            CameraController?.AddTarget(chest);
            chest.GetComponent<Animator>()?.Play("Open");
        }
        TweenCameraHeight(3f, 1.75f);
        OnEnterUpgrade?.Invoke(type);
    }

    public void ExitUpgrade()
    {
        TweenCameraHeight(1.75f, 3f);
        if (CurrentStage != null && CurrentStage.transform.childCount > 0)
            CameraController?.RemoveTarget(CurrentStage.transform.GetChild(0));
        PlayerController?.StartHideHealthbar();
    }

    /// <summary>
    /// Starts at the given height, not the camera's present one. X and Z are read again at every
    /// step, so changes made to them meanwhile survive.
    /// </summary>
    private void TweenCameraHeight(float from, float to)
    {
        float value = from;
        Tweens.To(() => value, v =>
        {
            value = v;
            if (CameraController != null) CameraController.Offset = new Vector3(CameraController.Offset.X, v, CameraController.Offset.Z);
        }, to, 0.5f).SetTarget(this);
    }

    /// <summary>
    /// Returns the step just added, not the new total.
    /// </summary>
    public float IncreaseUnlockProgress()
    {
        SaveMgr.SaveData.UnlockProgress += 0.5f;
        SaveMgr.Save();
        return 0.5f;
    }

    public void UnlockWeapon(WeaponType type)
    {
        SaveMgr.SaveData.UnlockedWeapons.Add(type);
        SaveMgr.SaveData.CurrentWeapon = type;
        SaveMgr.Save();
    }

    /// <summary>
    /// The flag is static, so it outlives a scene reload; Win and WinPvpDuel clear it.
    /// </summary>
    public void GiveSuperWeapon()
    {
        SuperWeapon = true;
        MissionController.Instance.AddProgress(MissionType.SUPERWEAPON, 1);
        PlayerController?.GiveArmor(50);
        OnClaimedSuperWeapon?.Invoke();
    }

    public void IncreaseHitCombo()
    {
        HitCombo += 1;
        // Equalling the record reports it again. SetProgress receives the record itself, not an
        // increment, so repeats don't add up.
        if (HitCombo >= HighestHitCombo)
        {
            HighestHitCombo = HitCombo;
            MissionController.Instance.SetProgress(MissionType.COMBO, HighestHitCombo);
        }
        UIPanelGame.Instance?.ShowHitCounter();
    }

    public void ClearHitCombo() => HitCombo = 0;
}
