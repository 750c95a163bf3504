namespace Inkfoil.Game;

public delegate void LevelSetupDelegate(LevelData level);
public delegate void TransitionStartDelegate();
public delegate void TranstionEndDelegate();
public delegate void SectionStartDelegate();
public delegate void LevelEndDelegate(bool win);
public delegate void EnterUpgradeDelegate(SelectionType type);
public delegate void CurrencyCollectedDelegate(int amount);
public delegate void CurrencyChangedDelegate(int newAmount, int oldAmount, int delta);
public delegate void WeaponCustomizeDelegate(WeaponType type);
public delegate void HatCustomizeDelegate(HatTypes type);
public delegate void PowerUpSelectedDelegate(PowerUpTypes type);
public delegate void UpgradedDelgate(UpgradeType type);
public delegate void OfferDuelDelegate();
public delegate void ClaimedSuperWeaponDelegate();

/// <summary>Kind of power-up selection: the free pick of a reward stage, the extra one bought with a video, or a chapter pick.</summary>
public enum SelectionType
{
    /// <summary>Its end re-opens the drawing panel and the main menu.</summary>
    Chapter = 0,
    Free = 1,
    /// <summary>The follow-up selection where every card costs a rewarded video.</summary>
    Ad = 2,
}
