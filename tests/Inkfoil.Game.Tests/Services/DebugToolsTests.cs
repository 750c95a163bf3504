/*
 * Drives the debug menu, its F1 overlay, the recording finger and the outgoing links, mostly in a
 * game booted to its menu. Tests that change the save run an entry by its label with
 * DebugMenu.Run, then check SaveMgr.SaveData in memory, the record that Saved reads back from
 * disk, or both. Entries that reload the level go through ExpectReload, which counts scene loads
 * and then waits for the menu. The menu, save and preferences are reached through statics, so the
 * steps inside a test build on each other and their order matters.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Services;

public class DebugToolsTests
{
    /// <summary>
    /// Reads the file and not SaveMgr.SaveData, so a change made in memory but never written fails
    /// the test.
    /// </summary>
    private static SaveData Saved(GameHarness h) => SaveJson.Read(File.ReadAllText(h.SavePath), out _);

    /// <summary>
    /// The transition flag is checked as well as the state, so a menu that is still being entered
    /// does not count as ready.
    /// </summary>
    private static void WaitForMenu(GameHarness h, string what) =>
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState && !GameStateMgr.Instance.InTransition,
            300, what);

    /// <summary>Runs <paramref name="act"/> and waits until it has loaded the level scene again and its menu is up.</summary>
    private static void ExpectReload(GameHarness h, Action act)
    {
        int loads = 0;
        // Loads of other scenes are ignored by name, so they cannot end the wait early.
        void Count(Scene s, LoadSceneMode m) { if (s.name == GameScene.Name) loads++; }
        // Subscribed before act runs, because a load that finishes inside act would otherwise go
        // uncounted.
        SceneManager.sceneLoaded += Count;
        // The event is static: without the removal in finally, a failed wait would leave Count
        // attached during later tests.
        try
        {
            act();
            h.RunUntil(() => loads > 0, 300, "the level scene to load again");
        }
        finally { SceneManager.sceneLoaded -= Count; }
        // This wait comes second because its condition may already hold for the old menu, before
        // the reload has begun.
        WaitForMenu(h, "the reloaded menu");
    }

    [Fact]
    public void TheMenuLists_NameVersionAndInstallSource_UnderGame_AndTwentyOneLevelJumps()
    {
        using var h = GameHarness.BootToMenu();
        // The first two entries are checked by position and the runnable ones as an ordered list,
        // so adding, renaming or moving an entry under this heading means changing the test.
        var game = DebugMenu.Entries.Where(e => e.Heading == DebuggerSetup.GameHeading).ToList();
        Assert.Equal("Inkfoil v." + Application.version, game[0].Label);
        Assert.True(game[0].IsInfo);
        Assert.StartsWith("Install Source : ", game[1].Label, StringComparison.Ordinal);
        Assert.Equal(new[] { "+1000 Currency", "Reset Data", "Unlock Weapons", "Unlock Hats" }, game.Where(e => !e.IsInfo).Select(e => e.Label));
        Assert.Equal(Enumerable.Range(1, 21).Select(n => "Level " + n),
            DebugMenu.Entries.Where(e => e.Heading == DebuggerSetup.LevelsHeading).Select(e => e.Label));

        // A second scene load adds nothing twice.
        int count = DebugMenu.Entries.Count;
        ExpectReload(h, () => SceneLoader.Instance.ReloadLevel());
        Assert.Equal(count, DebugMenu.Entries.Count);
    }

    [Fact]
    public void PlusThousand_PaysAndSaves()
    {
        using var h = GameHarness.BootToMenu();
        // The balance is compared with its value before the run, so the test does not depend on
        // what a new save starts with.
        int before = SaveMgr.SaveData.Currency;
        Assert.True(DebugMenu.Run("+1000 Currency"));
        Assert.Equal(before + 1000, SaveMgr.SaveData.Currency);
        Assert.Equal(before + 1000, Saved(h).Currency);
    }

    [Fact]
    public void UnlockWeapons_ListsTheWeaponTableInOrder_AndUnlockHats_AppendsEveryHat()
    {
        using var h = GameHarness.BootToMenu();
        var content = GameContent.Current;
        // Begins with a known list of two weapons. The saved list must then equal the weapon table
        // exactly, so the entry has to replace the list and not append to it, as the hats entry
        // does.
        SaveMgr.SaveData.UnlockedWeapons = new List<WeaponType> { WeaponType.FencingFoil, WeaponType.SafetyFoil };
        // A copy, since the entry may append to the live list in place and a plain reference would
        // then grow along with it.
        var owned = new List<HatTypes>(SaveMgr.SaveData.UnlockedHats);

        DebugMenu.Run("Unlock Weapons");
        DebugMenu.Run("Unlock Hats");

        var saved = Saved(h);
        Assert.Equal(content.WeaponDb.Entries.Select(w => w.Type), saved.UnlockedWeapons);
        // Owned hats stay and appear again after the table's list.
        Assert.Equal(owned.Concat(content.CosmeticDb.Entries.Select(c => c.Type)), saved.UnlockedHats);
    }

    [Fact]
    public void ResetData_WritesAFreshRecord_AndReloadsTheScene()
    {
        using var h = GameHarness.BootToMenu();
        var save = SaveMgr.SaveData;
        // Values unlike a fresh record are saved first, so the file can only match a fresh one
        // later if the reset rewrote it.
        save.Currency = 777;
        save.CurrentLevel = 3;
        save.UnlockedWeapons.Add(WeaponType.FencingFoil);
        SaveMgr.Save();

        SaveData? saved = null;
        ExpectReload(h, () =>
        {
            DebugMenu.Run("Reset Data");
            // Read inside the action, before the wait runs any frames, so it shows what the entry
            // itself wrote and not a later save by the reloaded scene.
            saved = Saved(h);
        });
        var fresh = new SaveData();
        Assert.Equal(fresh.Currency, saved!.Currency);
        Assert.Equal(fresh.CurrentLevel, saved.CurrentLevel);
        Assert.Equal(fresh.UnlockedWeapons, saved.UnlockedWeapons);
        // Fetched anew through SaveMgr, because the local save may still point at the record from
        // before the reset.
        Assert.Equal(0, SaveMgr.SaveData.CurrentLevel);
        Assert.Equal(0, SaveMgr.SaveData.Currency);
    }

    /// <summary>
    /// Buttons count from 1 and chapters from 0, so "Level 5" must store 4. The rows take both ends
    /// of the 21 buttons and one between.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(21, 20)]
    public void LevelN_StartsChapterN_FromTotalLevelZero(int button, int chapter)
    {
        using var h = GameHarness.BootToMenu();
        // A nonzero total in memory, so a record written from it holds 0 only if the entry cleared
        // it.
        SaveMgr.SaveData.TotalLevel = 12;
        SaveData? saved = null;
        ExpectReload(h, () =>
        {
            DebugMenu.Run("Level " + button);
            saved = Saved(h);
        });
        Assert.Equal(0, saved!.TotalLevel);
        Assert.Equal(chapter, saved.CurrentLevel);
        Assert.Equal(chapter, SaveMgr.SaveData.CurrentLevel);
        Assert.NotNull(GameManager.Instance.CurrentLevel);
    }

    [Fact]
    public void F1_DoesNothing_WhereTheMenuIsNotAvailable()
    {
        using var h = GameHarness.BootToMenu();
        var overlay = EngineObject.FindObjectOfType<DebugOverlay>()!;
        // The same key is tried with the flag off and then on; the second press shows that the key
        // works and that the flag held back the first.
        DebugMenu.Available = false;
        h.PressKey(KeyCode.F1);
        h.RunFrame();
        Assert.False(overlay.IsShown);
        DebugMenu.Available = true;
        h.PressKey(KeyCode.F1);
        Assert.True(overlay.IsShown);
        // Every entry is on screen as a button or an info line.
        var labels = overlay.GetComponentsInChildren<Text>(true).Select(t => t.text).ToHashSet();
        foreach (var e in DebugMenu.Entries) Assert.Contains(e.Label, labels);
        Assert.NotNull(overlay.GamerTagField);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--debug" }, true)]
    public void TheDebugOption_IsParsed(string[] args, bool debug)
    {
        Assert.Equal(debug, LaunchOptions.Parse(args).Debug);
    }

    [Fact]
    public void TheGamerTag_IsAStoredSetting_WithPlayerAsItsDefault()
    {
        using var h = GameHarness.BootToMenu();
        Assert.Equal("Player", FingerPressManager.playerGamerTag);
        FingerPressManager.playerGamerTag = "Ink Master";
        Assert.Equal("Ink Master", PlayerPrefs.GetString("GamerTag"));
        // Only the quoted key is looked for: this line shows that the setting reached the file,
        // while the value was compared just above.
        Assert.Contains("\"GamerTag\"", File.ReadAllText(PlayerPrefs.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void TheRecordingFinger_FollowsThePointerWhileHeld_WithThePencilByDefault()
    {
        using var h = GameHarness.BootToMenu();
        // Repeated runs of the one menu entry step through three states: hidden becomes the
        // pencil, the pencil becomes the hand, and the hand becomes hidden again.
        var finger = DebugFinger.Instance!;
        Assert.False(finger.Finger!.activeSelf);
        Assert.True(DebugMenu.Run(DebugFinger.MenuLabel));
        Assert.Equal("Pencil", PlayerPrefs.GetString(DebugFinger.SettingKey));
        Assert.True(finger.Finger.activeSelf);
        Assert.Equal(HandSprites.Pencil, finger.CurrentFinger);

        var press = finger.Finger.GetComponent<FingerPressManager>()!;
        Assert.Same(ToolIcons.PencilUp, press.fingerUp!.GetComponent<Image>()!.sprite);
        Assert.Same(ToolIcons.PencilDown, press.fingerDown!.GetComponent<Image>()!.sprite);
        var at = new Vector2(300f, 500f);
        GameHarness.PointerDown(at);
        h.RunFrame();
        h.RunFrame();
        Assert.True(press.fingerDown.activeSelf);
        Assert.False(press.fingerUp.activeSelf);
        Assert.Equal(at, RectTransform.Of(press.finger!).anchoredPosition);
        GameHarness.PointerUp(at);
        h.RunFrame();
        Assert.True(press.fingerUp.activeSelf);
        // Released, the finger stays where it was lifted.
        GameHarness.PointerUp(new Vector2(900f, 900f));
        // This release comes with nothing held, so the finger must stay at 300, 500 and not jump
        // to 900, 900.
        h.RunFrame();
        Assert.Equal(at, RectTransform.Of(press.finger!).anchoredPosition);

        DebugMenu.Run(DebugFinger.MenuLabel);
        Assert.Equal(HandSprites.Hand, finger.CurrentFinger);
        Assert.Same(ToolIcons.HandUp, press.fingerUp.GetComponent<Image>()!.sprite);
        DebugMenu.Run(DebugFinger.MenuLabel);
        Assert.False(finger.Finger.activeSelf);
    }
}

/// <summary>
/// Application.OpenedUrls is the record both tests read to learn which addresses were opened.
/// </summary>
public class SocialMediaLinksTests
{
    [Fact]
    public void EachButton_OpensItsLink()
    {
        using var h = GameHarness.BootToMenu();
        var links = UIPanelSettings.Instance!.Links!;
        Assert.Equal(5, links.LinkButtons.Count);
        for (int i = 0; i < links.LinkButtons.Count; i++)
        {
            links.LinkButtons[i].onClick.Invoke();
            // Button i must open link i. The configured text goes through Uri because the record
            // holds the normalised form, in which a bare host, for example, gains a trailing
            // slash.
            Assert.Equal(new Uri(SocialMediaLinks.PublisherLinks[i]).AbsoluteUri, Application.OpenedUrls[^1]);
        }
    }

    /// <summary>
    /// The accepted rows use http or https; another scheme, or text without one, must be refused.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.com/inkfoil", true)]
    [InlineData("http://example.com/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("calc.exe", false)]
    [InlineData("", false)]
    public void OnlyWebAddresses_AreOpened(string url, bool opened)
    {
        using var h = new GameHarness();
        // Compared as a difference because the list is static. A refused address must leave it
        // unchanged as well as return false.
        int before = Application.OpenedUrls.Count;
        Assert.Equal(opened, SocialMediaLinks.OpenSafe(url));
        Assert.Equal(before + (opened ? 1 : 0), Application.OpenedUrls.Count);
    }
}
