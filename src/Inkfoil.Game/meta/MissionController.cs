namespace Inkfoil.Game;

/// <summary>
/// Counts mission progress reported from the whole game. The missions themselves come later; until then
/// the reports are kept so the rest of the game can be checked against them.
/// </summary>
public sealed class MissionController : Singleton<MissionController>
{
    public readonly List<(MissionType Type, int Amount, bool Set)> Reports = new();

    public void AddProgress(MissionType type, int progress) => Reports.Add((type, progress, false));

    public void SetProgress(MissionType type, int progress) => Reports.Add((type, progress, true));

    /// <summary>The mission list was renewed since the menu last looked; the menu clears it.</summary>
    public bool Refreshed;

    /// <summary>True when a mission's reward can be claimed.</summary>
    public bool IsMissionClaimable() => false;
}
