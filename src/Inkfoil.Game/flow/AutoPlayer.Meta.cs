namespace Inkfoil.Game;

// The second loop as a player plays it: accept an offered duel when its video is ready, claim finished
// missions from the menu, and spend a duel ticket on an opponent of the duels panel.
public sealed partial class AutoPlayer
{
    /// <summary>Frames the menu is left alone after a panel was closed with nothing to do, so it is not reopened at once.</summary>
    private const int MetaRestFrames = 600;

    /// <summary>Frames the demo looks at an offer before it answers, as a player reads it.</summary>
    private const int OfferLookFrames = 50;

    private int _metaRest;
    private int _offerShown;

    /// <summary>Duels accepted or challenged so far (diagnostics and tests).</summary>
    public int DuelsEntered { get; private set; }

    /// <summary>Missions claimed so far.</summary>
    public int MissionsClaimed { get; private set; }

    private Button? MetaButton()
    {
        if (_metaRest > 0) _metaRest--;
        if (VessikManager.Local?.Sponsor?.IsShowing == true) return null;

        if (!UIPanelPvPPopup.IsOpen) _offerShown = 0;
        else
        {
            if (++_offerShown < OfferLookFrames) return null;
            // The accept button shows only when the video is ready; otherwise the way out is taken.
            var accept = UIPanelPvPPopup.Instance?.AcceptButton;
            if (accept == null || !accept.gameObject.activeInHierarchy) return null;
            DuelsEntered++;
            return accept;
        }
        if (UIPanelMissions.IsOpen) return MissionsPanelButton();
        if (UIPanelDuels.IsOpen) return DuelsPanelButton();

        if (_metaRest > 0 || !GameStateMgr.Exists || GameManager.PvpMode) return null;
        var machine = GameStateMgr.Instance;
        if (machine.InTransition || machine.CurrentState != GameStateMgr.MenuState || !UIPanelMenu.IsOpen) return null;
        var menu = UIPanelMenu.Instance;
        if (menu == null) return null;
        if (MissionController.Exists && MissionController.Instance.IsMissionClaimable() && Shown(menu.MissionsButton)) return menu.MissionsButton;
        if (SaveMgr.SaveData.Tickets > 0 && Shown(menu.DuelsButton) && SaveMgr.SaveData.CurrentSection == 0) return menu.DuelsButton;
        return null;
    }

    private Button? MissionsPanelButton()
    {
        var panel = UIPanelMissions.Instance;
        if (panel == null) return null;
        foreach (var row in panel.MissionListItem)
            if (row != null && row.gameObject.activeInHierarchy && Shown(row.ClaimButton))
            {
                MissionsClaimed++;
                return row.ClaimButton;
            }
        _metaRest = MetaRestFrames;
        return panel.CloseButton;
    }

    private Button? DuelsPanelButton()
    {
        var panel = UIPanelDuels.Instance;
        if (panel == null) return null;
        if (SaveMgr.SaveData.Tickets > 0)
        {
            foreach (var opponent in panel.ChallengeButtons)
                if (opponent != null && Shown(opponent.Button))
                {
                    DuelsEntered++;
                    return opponent.Button;
                }
        }
        _metaRest = MetaRestFrames;
        return panel.CloseButtons.Length > 0 ? panel.CloseButtons[0] : null;
    }

    private static bool Shown(Button? b) => b != null && b.gameObject.activeInHierarchy && b.interactable;
}
