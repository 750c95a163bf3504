namespace Inkfoil.Game;

/// <summary>Duel offers between sections. Until duels exist no duel is ever requested.</summary>
public sealed class DuelMgr : Singleton<DuelMgr>
{
    public bool RequestDuel() => false;

    public void UpdateLastDuelTime() { }
}
