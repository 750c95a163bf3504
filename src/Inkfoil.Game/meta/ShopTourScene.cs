namespace Inkfoil.Game;

/// <summary>
/// Review scene "shop": the game scene over the save in the data folder, stepping by itself through the menu,
/// the customisation tabs, a hat try-on, a colour change and the weapon offers, one screen every
/// <see cref="ShopTour.Step"/> frames, so each can be looked at (with --screenshot-dir).
/// </summary>
public static class ShopTourScene
{
    public const string Name = "shop";

    public static void Register() => SceneManager.Register(Name, scene =>
    {
        // Started straight from the command line, the scene brings the bootstrap the splash would have made.
        if (GameInit.Instance == null) new GameObject("GameInit").AddComponent<GameInit>();
        GameScene.Build(scene);
        new GameObject("ShopTour").AddComponent<ShopTour>();
    });
}

/// <summary>Steps through the shop's screens on a frame count.</summary>
public sealed class ShopTour : MonoBehaviour
{
    public const int Step = 90;

    private int _frame;

    /// <summary>The screen now on show, for the log and for review.</summary>
    public string Showing { get; private set; } = "menu";

    protected override void Update()
    {
        _frame++;
        if (_frame % Step != 0) return;
        int step = _frame / Step;
        var c = UIPanelCustomize.Instance;
        switch (step)
        {
            case 1: UIPanelCustomize.Open(); Showing = "weapons"; break;
            case 2: c?.SelectContent(UIPanelCustomize.CustomizeContentTypes.Hats); Showing = "hats"; break;
            case 3:
                var locked = c?.HatCells.Find(h => !h.Unlocked);
                locked?.SetupPreview();
                Showing = "try-on";
                break;
            case 4: c?.SwitchColor(); Showing = "colour"; break;
            case 5: UIPanelCustomize.Close(); Showing = "menu again"; break;
            case 6:
                // The offers come over the win panel, where the menu is gone.
                UIPanelMenu.Close();
                UIPanelWeaponUnlock.Open();
                Showing = "weapon offers";
                break;
            case 8:
                var offers = UIPanelWeaponUnlock.Instance;
                offers?.CommonUnlockButton?.OnClickPurchase();
                Showing = "offer taken";
                break;
            default: return;
        }
        Debug.Log($"shop tour frame {_frame}: {Showing}");
    }
}
