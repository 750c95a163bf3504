namespace Inkfoil.Game;

/// <summary>Chooses which chapter data the run uses.</summary>
public sealed class LevelMgr : Singleton<LevelMgr>
{
    public LevelData? PvpArena;

    public LevelData GetCurrentLevel() => throw new NotImplementedException();
}
