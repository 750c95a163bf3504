/*
 * Tests how interface panels get their static Instance and Canvas, how opening or closing one acts
 * on others, and what the menu and top bar display. Most tests boot the whole game; the two on
 * initialisation build a small hierarchy by hand with BlankScene and MakePanel, so that they
 * control which panels are active and whether a UIController exists. The open state and the time
 * scale are static, so order matters inside a test: a panel must be open before another can be
 * seen to hide it.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

public class PanelTests
{
    /// <summary>
    /// Must name each panel class in the booted scene: the count is compared with the controller's
    /// list, so a new panel has to be added here too.
    /// </summary>
    private static Type[] AllPanelTypes() => new[]
    {
        typeof(UIPanelMenu), typeof(UIPanelTop), typeof(UIPanelGame), typeof(UIPanelWin), typeof(UIPanelLose),
        typeof(UIPanelSettings), typeof(UIPanelCustomize), typeof(UIPanelWeaponUnlock), typeof(UIPanelMissions),
        typeof(UIPanelDuels), typeof(UIPanelPvPPopup),
    };

    [Fact]
    public void EveryPanelClass_IsInitialisedUnderTheInterfaceRoot_OnItsOwnCanvas()
    {
        using var h = GameHarness.BootToMenu();
        var panels = UIController.Instance._UIPanels;
        Assert.Equal(AllPanelTypes().Length, panels.Length);
        foreach (var type in AllPanelTypes())
        {
            var panel = Assert.Single(panels, p => p.GetType() == type);
            var component = (Component)panel;
            Assert.NotNull(component.GetComponent<Canvas>());
            // Instance is a static property of the generic base, and reflection does not find
            // inherited statics on the derived type by default. The closed base type is therefore
            // built for each panel and asked directly.
            var instance = (Component?)typeof(UIPanel<>).MakeGenericType(type).GetProperty("Instance")!.GetValue(null);
            Assert.Same(component, instance);
        }
    }

    [Fact]
    public void APanelWhoseObjectStartsInactive_StillHasItsInstance()
    {
        using var h = GameHarness.BootToMenu();
        var popup = UIPanelPvPPopup.Instance;
        Assert.NotNull(popup);
        Assert.False(popup!.gameObject.activeSelf);
        UIPanelPvPPopup.Open();
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(UIPanelPvPPopup.IsOpen);
    }

    [Fact]
    public void TheController_InitialisesInactivePanels_InHierarchyOrder()
    {
        BlankScene();
        var root = new GameObject("Root");
        var first = MakePanel<UIPanelWin>(root.transform, active: false);
        var second = MakePanel<UIPanelLose>(root.transform, active: true);
        // Added after the panels, because the list is checked at once, with no frame run in
        // between. The inactive panel must come first, as it does in the hierarchy.
        var ui = root.AddComponent<UIController>();
        Assert.Equal(new IUIPanel[] { first, second }, ui._UIPanels);
        Assert.Same(first, UIPanelWin.Instance);
        Assert.Same(first.GetComponent<Canvas>(), UIPanelWin.Canvas);
    }

    [Fact]
    public void InstanceBeforeInitialisation_FindsTheFirstActivePanel()
    {
        BlankScene();
        var root = new GameObject("Root");
        MakePanel<UIPanelMissions>(root.transform, active: false);
        var active = MakePanel<UIPanelMissions>(root.transform, active: true);
        MakePanel<UIPanelMissions>(root.transform, active: true);
        // With no UIController in the scene, Instance has to search for itself: it passes over the
        // inactive panel and takes the first of the two active ones.
        Assert.Same(active, UIPanelMissions.Instance);
        Assert.Same(active.GetComponent<Canvas>(), UIPanelMissions.Canvas);
    }

    [Fact]
    public void OpeningAnOpenPanel_RunsItsOpeningAgain_AndClosingAClosedOneRunsItsClosingAgain()
    {
        using var h = GameHarness.BootToMenu();
        // The missions panel closes the menu when it opens and reopens it when it closes.
        UIPanelMissions.Open();
        Assert.False(UIPanelMenu.IsOpen);
        // The menu is reopened by hand so that the second Open, on a panel already open, has
        // something to close again.
        UIPanelMenu.Open();
        UIPanelMissions.Open();
        Assert.True(UIPanelMissions.IsOpen);
        Assert.False(UIPanelMenu.IsOpen);
        Assert.Equal(2, UIPanelMissions.Instance!.TimesOpened);

        UIPanelMissions.Close();
        // The mirror case: the menu is closed by hand, and closing the already closed missions
        // panel must bring it back.
        UIPanelMenu.Close();
        UIPanelMissions.Close();
        Assert.False(UIPanelMissions.IsOpen);
        Assert.True(UIPanelMenu.IsOpen);
    }

    [Fact]
    public void Settings_HidesTheHud_AndPausesTheGame_UntilClosed()
    {
        using var h = GameHarness.BootToMenu();
        UIPanelGame.Open();
        UIPanelSettings.Open();
        Assert.False(UIPanelGame.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(UIPanelMenu.Instance!.gameObject.activeSelf);

        UIPanelSettings.Close();
        Assert.True(UIPanelGame.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(UIPanelMenu.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void TheSettingsButton_OpensSettings()
    {
        using var h = GameHarness.BootToMenu();
        var button = UIPanelTop.Instance!.SettingsButton!;
        h.Tap(button.GetComponent<RectTransform>()!.GetScreenRect().center);
        Assert.True(UIPanelSettings.IsOpen);
        // The tap must act on the button alone and not also take the game out of the menu.
        Assert.Same(GameStateMgr.MenuState, GameStateMgr.Instance.CurrentState);
    }

    [Fact]
    public void TheMenu_ShowsTheChapterFromTheTables_AndTheTopBarTheCoins()
    {
        using var h = GameHarness.BootToMenu(dir =>
            File.WriteAllText(dir + SaveMgr.FileName, SaveJson.Write(new SaveData { LaunchCount = 3, TotalLevel = 1, Currency = 1234 })));
        string name = DbMgr.Instance.LevelDb.Get(0).Name;
        Assert.False(string.IsNullOrEmpty(name));
        // Table index 0 is shown as chapter 1.
        Assert.Equal($"第1章 · {name}", UIPanelMenu.Instance!.ChapterText!.text);
        Assert.Equal("1234", UIPanelTop.Instance!.CurrencyText!.text);
    }

    private static void BlankScene()
    {
        // The host is created for what its constructor sets up; the scene loaded next has a
        // builder that adds nothing.
        _ = new EngineHost();
        SceneManager.Register("Blank", _ => { });
        SceneManager.LoadScene("Blank");
    }

    private static T MakePanel<T>(Transform parent, bool active) where T : Component
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(parent, false);
        go.AddComponent<Canvas>();
        // Canvas and active state are set before the panel component is added, so an inactive
        // panel joins an object that is already switched off.
        go.SetActive(active);
        return (T)go.AddComponent(typeof(T));
    }
}

public class TopBarCoinTests
{
    [Fact]
    public void TheTopBarCoinCount_FollowsTheBalance_DuringARun()
    {
        using var h = GameHarness.BootToMenu();
        var text = UIPanelTop.Instance!.CurrencyText!;
        int before = SaveMgr.SaveData.Currency;
        GameManager.Instance.CollectCurrency(33);
        h.RunFrame();
        // A gain must show after a single frame.
        Assert.Equal(Fmt.General(before + 33), text.text);
        GameManager.Instance.UseCurrency(10);
        // A purchase counts down rather than jumping.
        h.RunSeconds(UIPanelTop.CountSeconds + 0.05f);
        // The gain of 33 less the 10 spent leaves 23 above the start, read just after the
        // count-down time has passed.
        Assert.Equal(Fmt.General(before + 23), text.text);
    }
}
