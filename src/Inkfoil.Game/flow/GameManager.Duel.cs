namespace Inkfoil.Game;

// The duel operations the level run relies on: preparing an opponent, entering a duel and winning it.
public sealed partial class GameManager
{
    public void SetupRandomPvpEnemy(string name)
    {
        PvpName = name;
        var db = DbMgr.Instance;
        PvpHat = Rng.Range(0, db.CosmeticDb.Entries.Count);
        PvpWeapon = Rng.Range(0, db.WeaponDb.Entries.Count);
        PvpReward = Math.Max(250, 2 * GetAverageUpgradeCost());
    }

    /// <summary>Frames the run waits for the offer popup to open before it walks on without it.</summary>
    public const int OfferOpenFrames = 30;

    public void ChallengeDuel() => EnterDuel();

    public void AcceptDuel_RV()
    {
        // An offered duel is never a ticket duel, even after a ticket duel that was lost and left.
        PvpChallenge = false;
        EnterDuel();
    }

    // Offers the duel and holds the run while the popup is up. The popup may open a frame or more after the
    // offer; the run waits for it rather than walking past an offer that is about to show.
    private IEnumerator<object?> OfferDuelAndWait()
    {
        SetupRandomPvpEnemy(DbMgr.Instance.NameDb.GetRandom());
        var popup = UIPanelPvPPopup.Instance;
        int opened = popup != null ? popup.TimesOpened : 0;
        OnOfferDuel?.Invoke();
        for (int i = 0; popup != null && popup.TimesOpened == opened && i < OfferOpenFrames; i++) yield return null;
        while (UIPanelPvPPopup.IsOpen) yield return null;
    }

    private void EnterDuel()
    {
        PvpMode = true;
        SaveMgr.SaveData.CurrentHealth = PlayerController != null ? PlayerController.MaxHealth : PlayerMaxHealth;
        SaveMgr.Save();
        SceneLoader.Instance.ReloadLevel();
    }

    public void WinPvpDuel()
    {
        var save = SaveMgr.SaveData;
        Analytics.DuelComplete(OpponentAttackName());
        if (Confetti != null)
        {
            Confetti.SetActive(true);
            Confetti.GetComponent<ParticleSystem>()?.Play();
        }
        if (PlayerController != null)
        {
            PlayerController.Dir = Vector3.Zero;
            PlayerController.enabled = false;
            save.CurrentHealth = PlayerController.MaxHealth;
        }
        save.DuelWins += 1;
        if (!PvpChallenge) save.Tickets = Math.Min(3, save.Tickets + 1);
        SaveMgr.Save();
        SuperWeapon = false;
        PvpChallenge = false;
        LevelWon = true;
        OnLevelEnd?.Invoke(true);
        GameStateMgr.Instance.SetState(GameStateMgr.EndState);
        DuelMgr.Instance.UpdateLastDuelTime();
    }

    /// <summary>Name of the attack path the duel opponent in the scene loops, or "" when none is found.</summary>
    private string OpponentAttackName()
    {
        foreach (var e in SpawnedEnemies)
            if (e != null && e is EnemyStandard s && s.Attack != null) return s.Attack.name;
        var any = FindObjectOfType<EnemyStandard>();
        return any?.Attack?.name ?? "";
    }
}
