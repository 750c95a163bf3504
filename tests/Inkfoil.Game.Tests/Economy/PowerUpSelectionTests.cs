/*
 * Checks the power-up selection: which cards are offered, what taking one does, and how the
 * selection closes or leads on to another. Boot brings the game to an open game panel with a
 * chosen ads mode, and that mode decides whether a free pick is followed by a video selection. A
 * test then calls Show with a selection type, presses cards or Continue, and steps time to see the
 * result in the UI, the save data, the mission reports and the analytics. The last class covers
 * the chapter selection, which ends by bringing back the menu and the drawing panel.
 */
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Economy.EconomyFixture;

namespace Inkfoil.Game.Tests.Economy;

public class PowerUpSelectionTests
{
    /// <summary>
    /// Evaluated lazily from the live buttons, so it follows the cards of the latest Show; a test
    /// that needs a fixed draw takes a copy with ToArray.
    /// </summary>
    private static IEnumerable<PowerUpTypes> Offers(PowerUpUI ui) => ui.PowerUpButtons.Select(b => b.Type);

    /// <summary>
    /// The caller owns the returned harness and must dispose it. The game panel is opened here
    /// because the selection is reached through it.
    /// </summary>
    private static GameHarness Boot(AdsMode ads)
    {
        var h = GameHarness.BootToMenu();
        ChannelSettings.Ads = ads;
        UIPanelMenu.Close();
        UIPanelGame.Open();
        return h;
    }

    /// <summary>
    /// Each row pairs a selection type with the kinds it must not offer, in the order in which
    /// OfferedTypes lists them.
    /// </summary>
    public static TheoryData<SelectionType, PowerUpTypes[]> Exclusions => new()
    {
        { SelectionType.Free, new[] { PowerUpTypes.GrowWeapon } },
        { SelectionType.Ad, new[] { PowerUpTypes.HeartDrop, PowerUpTypes.HeartHeal, PowerUpTypes.GoldDigger } },
        { SelectionType.Chapter, Array.Empty<PowerUpTypes>() },
    };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void EverySelection_ShowsThreeDistinctCards_NoneOfItsExcludedKinds(SelectionType type, PowerUpTypes[] excluded)
    {
        using var h = Boot(AdsMode.Always);
        var ui = Selection;
        var seen = new HashSet<PowerUpTypes>();
        for (int i = 0; i < 200; i++)
        {
            ui.Show(type);
            var offers = Offers(ui).ToArray();
            Assert.Equal(3, offers.Distinct().Count());
            Assert.Empty(offers.Intersect(excluded));
            // The list holds the excluded kinds first and then the three cards, and the order
            // matters. A free selection gives GrowWeapon plus three cards, four entries, so a list
            // that was not started afresh by Show would fail on the second draw.
            Assert.Equal(excluded.Concat(offers), ui.OfferedTypes);
            seen.UnionWith(offers);
        }
        // Over many draws every allowed kind turns up.
        Assert.Equal(10 - excluded.Length, seen.Count);
    }

    [Fact]
    public void ACard_ShowsItsPowerUp()
    {
        using var h = Boot(AdsMode.Always);
        Selection.Show(SelectionType.Free);
        var card = Selection.PowerUpButtons[0];
        // The card only carries its type; name, text and colour are expected to match the database
        // entry for it.
        var data = DbMgr.Instance.PowerUpDb.Find(card.Type)!;
        Assert.Equal(data.Name, card.NameText!.text);
        Assert.Equal(data.Description, card.DescriptionText!.text);
        Assert.Equal(data.Color, card.Background!.color);
        // Compares references, so asking for the icon of the same entry twice has to give one
        // shared sprite, not an equal copy.
        Assert.Same(PowerUpIcons.For(data), card.Icon!.sprite);
        Assert.False(card.VideoTag!.activeSelf);
    }

    [Fact]
    public void TakingAFreeCard_AppliesIt_FliesIt_AndWithoutAVideoEndsTheStage()
    {
        // With ads off no video selection can follow, so the free pick itself ends the stage.
        using var h = Boot(AdsMode.Never);
        var ui = Selection;
        // With no enemies left, the stage's end can move the run on by one section, which is what
        // is measured below.
        Gm.EnemiesRemaining = 0;
        int section = Gm.CurrentSection;
        ui.Show(SelectionType.Free);
        h.RunSeconds(0.6f);
        var card = ui.PowerUpButtons[1];
        var type = card.Type;
        var before = card.transform.position;

        // A tap at the card's place on the screen, unlike the onClick calls in other tests, so the
        // press also has to reach the right card.
        h.Tap(CenterOf(card));

        Assert.True(ui.Selected);
        Assert.Equal(new[] { type }, SaveMgr.SaveData.CurrentPowerUps);
        Assert.Equal(1, Reports(MissionType.OPENCHEST));
        // The blank at the same index is switched on when its card leaves.
        Assert.True(ui.BlankButtons[1].activeSelf);
        // All three cards lock at once, the taken one included, so a second press cannot add
        // another power-up.
        Assert.All(ui.PowerUpButtons, b => Assert.False(b.Button!.interactable));
        var selected = Analytics.Named("powerup_selected").Single();
        Assert.Equal(type, selected.Params["selected"]);
        // The event records the offer as one comma-separated string in button order.
        Assert.Equal(string.Join(",", Offers(ui)), selected.Params["offered"]);
        Assert.Equal(SelectionType.Free, selected.Params["type"]);

        h.RunSeconds(0.5f);
        Assert.NotEqual(before, card.transform.position);
        Assert.True(card.transform.localScale.X < 1f);

        // Half a second in, the card is still flying and the run has not moved; the section
        // changes only with the closing, checked at 1.2 s.
        Assert.Equal(section, Gm.CurrentSection);
        h.RunSeconds(0.7f);
        Assert.False(ui.gameObject.activeSelf);
        Assert.All(ui.BlankButtons, b => Assert.False(b.activeSelf));
        Assert.Equal(section + 1, Gm.CurrentSection);
        // Another second leaves time for a follow-up selection to open by mistake; the type still
        // being Free shows that none did.
        h.RunSeconds(1f);
        Assert.False(ui.gameObject.activeSelf);
        Assert.Equal(SelectionType.Free, ui.CurrentType);
    }

    [Fact]
    public void WithAVideoReady_TheFreePick_IsFollowedByAVideoSelection()
    {
        using var h = Boot(AdsMode.Always);
        var ui = Selection;
        ui.Show(SelectionType.Free);
        ui.PowerUpButtons[0].Button!.onClick.Invoke();
        // The switch falls between the samples at 1.2 s and 1.5 s after the pick.
        h.RunSeconds(1.2f);
        Assert.Equal(SelectionType.Free, ui.CurrentType);
        h.RunSeconds(0.3f);
        Assert.Equal(SelectionType.Ad, ui.CurrentType);
        Assert.True(ui.gameObject.activeSelf);
        Assert.True(ui.AdImage!.activeSelf);
        // The same UI object is reused for the second selection, so the earlier pick must be
        // cleared or the new cards could not be taken.
        Assert.False(ui.Selected);
        Assert.All(ui.PowerUpButtons, b => Assert.True(b.VideoTag!.activeSelf));
    }

    [Fact]
    public void InAVideoSelection_ContinueCountsDownThreeSeconds_ThenReadsContinue()
    {
        using var h = Boot(AdsMode.Always);
        var ui = Selection;
        ui.Show(SelectionType.Ad);
        var button = ui.ContinueButton!;
        Assert.True(button.gameObject.activeSelf);
        Assert.False(button.interactable);
        Assert.Equal("3", ui.ContinueText!.text);
        // Samples are at 0.95 s, 1.05 s, 2.08 s and 3.11 s after opening. The small extras leave
        // room for the frame that each step can lose.
        h.RunSeconds(0.95f);
        Assert.Equal("3", ui.ContinueText.text);
        // Each step resumes on the frame after its second is up.
        h.RunSeconds(0.1f);
        Assert.Equal("2", ui.ContinueText.text);
        h.RunSeconds(1.03f);
        Assert.Equal("1", ui.ContinueText.text);
        Assert.False(button.interactable);
        h.RunSeconds(1.03f);
        Assert.Equal("继续", ui.ContinueText.text);
        Assert.True(button.interactable);

        h.Tap(CenterOf(button));
        h.RunSeconds(0.3f);
        Assert.False(ui.gameObject.activeSelf);
        // Continue is a refusal: the selection closes and nothing is added to the save.
        Assert.Empty(SaveMgr.SaveData.CurrentPowerUps);
    }

    [Fact]
    public void ACardTakenDuringTheCountdown_KeepsContinueHidden()
    {
        using var h = Boot(AdsMode.Always);
        var ui = Selection;
        ui.Show(SelectionType.Ad);
        h.RunSeconds(1.2f);
        // The watched video's reward, whenever the channel delivers it.
        ui.PowerUpButtons[2].GivePowerupReward(PowerUpUI.VideoKey, null);
        Assert.True(ui.Selected);
        Assert.False(ui.ContinueButton!.gameObject.activeSelf);
        // This is 2.1 s after opening, past the countdown's next step, which must not bring the
        // button back once a card is taken.
        h.RunSeconds(0.9f);
        Assert.False(ui.ContinueButton.gameObject.activeSelf);
        Assert.Single(SaveMgr.SaveData.CurrentPowerUps);
        // An Ad selection always ends the stage.
        h.RunSeconds(1f);
        Assert.False(ui.gameObject.activeSelf);
    }

    [Fact]
    public void AnAdCard_IsTakenWhenItsVideoIsWatchedToTheEnd()
    {
        using var h = Boot(AdsMode.Always);
        var ui = Selection;
        ui.Show(SelectionType.Ad);
        h.RunSeconds(0.5f);
        var card = ui.PowerUpButtons[1];
        var type = card.Type;
        card.Button!.onClick.Invoke();
        // The click only starts the video. The card counts as taken when the reward arrives, so
        // nothing is selected yet.
        Assert.False(ui.Selected);

        h.RunUntil(() => ui.Selected, 1200, "the video's reward");
        Assert.Equal(new[] { type }, SaveMgr.SaveData.CurrentPowerUps);
        Assert.False(ui.ContinueButton!.gameObject.activeSelf);
        h.RunUntil(() => !ui.gameObject.activeSelf, 120, "the selection to close");
        // One event for the whole path: the click and the later reward must not both report the
        // pick.
        Assert.Single(Analytics.Named("powerup_selected"));
        Assert.Equal(SelectionType.Ad, Analytics.Named("powerup_selected").Single().Params["type"]);
    }

    [Fact]
    public void WithoutAWatchedVideo_AnAdCardGrantsNothing_AndTheOthersStayClickable()
    {
        using var h = Boot(AdsMode.Always);
        var ui = Selection;
        ui.Show(SelectionType.Ad);
        // The mode changes after the cards are shown, so the click finds a video card but no video
        // to play.
        ChannelSettings.Ads = AdsMode.Never;
        ui.PowerUpButtons[0].Button!.onClick.Invoke();
        Assert.False(ui.Selected);
        Assert.Empty(SaveMgr.SaveData.CurrentPowerUps);
        // The cards lock on a successful pick only, so a failed video leaves the player free to
        // try again.
        Assert.All(ui.PowerUpButtons, b => Assert.True(b.Button!.interactable));
        Assert.True(ui.gameObject.activeSelf);
    }

    [Fact]
    public void ContinuePressedTwice_EndsTheStageOnce()
    {
        using var h = Boot(AdsMode.Always);
        var ui = Selection;
        // As on a reward stage: nothing left to fight, so the stage's end moves the run one section on.
        Gm.EnemiesRemaining = 0;
        int section = Gm.CurrentSection;
        ui.Show(SelectionType.Ad);
        // Just past the three-second countdown, when Continue has become pressable.
        h.RunSeconds(3.1f);
        Tweens.Kill(ui.CanvasGroup!);
        ui.ContinueButton!.onClick.Invoke();
        ui.ContinueButton.onClick.Invoke();
        // A card bought while closing is refused too.
        ui.PowerUpButtons[0].Button!.onClick.Invoke();
        h.RunSeconds(0.5f);
        Assert.False(ui.gameObject.activeSelf);
        Assert.Empty(SaveMgr.SaveData.CurrentPowerUps);
        // One section on, not two: the second press must not end the stage again.
        Assert.Equal(section + 1, Gm.CurrentSection);
    }

    [Fact]
    public void TheTutorialHand_ShowsOnTheFirstRewardStage_AndTheTopBarReturnsWhenACardIsTaken()
    {
        using var h = Boot(AdsMode.Never);
        var save = SaveMgr.SaveData;
        // The hand needs all three values together, and they are set before Show because it is
        // checked straight after that call.
        save.CurrentLevel = 1;
        save.CurrentSection = 1;
        save.BestChapter = 0;
        var ui = Selection;
        ui.Show(SelectionType.Free);
        Assert.True(ui.TutorialPanel!.activeSelf);
        Assert.False(UIPanelTop.Instance!.gameObject.activeSelf);

        ui.PowerUpButtons[0].Button!.onClick.Invoke();
        Assert.False(ui.TutorialPanel.activeSelf);
        Assert.True(UIPanelTop.Instance.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row breaks one of the three conditions and keeps the other two: the level, then the
    /// section, then the best chapter.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 1)]
    public void TheTutorialHand_StaysAwayOtherwise(int level, int section, int best)
    {
        using var h = Boot(AdsMode.Never);
        var save = SaveMgr.SaveData;
        save.CurrentLevel = level;
        save.CurrentSection = section;
        save.BestChapter = best;
        Selection.Show(SelectionType.Free);
        Assert.False(Selection.TutorialPanel!.activeSelf);
        Assert.True(UIPanelTop.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void TheSameKindTakenTwice_ShowsItsStripIconWithX2()
    {
        using var h = Boot(AdsMode.Never);
        var strip = UIPanelGame.Instance!.CurrentPowerUpUI!;
        // The icon is present from the start but inactive; Single would throw if a kind had no
        // icon or had two.
        var damage = strip.CurrentPowerUpIcons.Single(i => i.Type == PowerUpTypes.Damage);
        var armor = strip.CurrentPowerUpIcons.Single(i => i.Type == PowerUpTypes.Armor);
        Assert.False(damage.gameObject.activeSelf);

        Gm.HandlePowerUp(PowerUpTypes.Damage);
        Assert.True(damage.gameObject.activeSelf);
        // One pick shows the icon without a number; the count appears from the second pick on.
        Assert.False(damage.CountShown);
        Assert.Same(PowerUpIcons.For(DbMgr.Instance.PowerUpDb.Find(PowerUpTypes.Damage)!), damage.Icon!.sprite);

        Gm.HandlePowerUp(PowerUpTypes.Damage);
        h.RunFrame();
        Assert.Equal(2, damage.Count);
        Assert.True(damage.CountShown);
        Assert.Equal("x2", damage.CountText!.text);
        Assert.False(armor.gameObject.activeSelf);
    }

    [Fact]
    public void AfterAReload_TheStripIsRebuiltFromTheSavedPicks()
    {
        using var h = GameHarness.BootToMenu();
        SaveMgr.SaveData.CurrentPowerUps = new List<PowerUpTypes> { PowerUpTypes.Armor, PowerUpTypes.BigHead, PowerUpTypes.BigHead, PowerUpTypes.BigHead };
        // The picks are saved before the reload because the strip is rebuilt from the save, not
        // from HandlePowerUp calls.
        SaveMgr.Save();
        SceneLoader.Instance.ReloadLevel();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState && !GameStateMgr.Instance.InTransition
                         && UIPanelGame.Instance != null, 240, "the reloaded menu");
        h.RunFrames(5);
        // Fetched again after the reload, since the panel from before belongs to the scene that
        // was replaced.
        var icons = UIPanelGame.Instance!.CurrentPowerUpUI!.CurrentPowerUpIcons;
        Assert.Equal(1, icons.Single(i => i.Type == PowerUpTypes.Armor).Count);
        Assert.Equal(3, icons.Single(i => i.Type == PowerUpTypes.BigHead).Count);
        Assert.Equal("x3", icons.Single(i => i.Type == PowerUpTypes.BigHead).CountText!.text);
        Assert.Equal(0, icons.Single(i => i.Type == PowerUpTypes.Damage).Count);
    }

    [Fact]
    public void EveryCardDesign_IsPaintedDistinctly()
    {
        using var h = GameHarness.BootToMenu();
        var sprites = DbMgr.Instance.PowerUpDb.Data.Select(PowerUpIcons.For).ToArray();
        Assert.Equal(10, sprites.Length);
        // Builds a string of ones and zeros from the opacity of every 97th pixel. It compares
        // shapes and ignores colour, so two icons that differ only in tint would count as the
        // same.
        var hashes = sprites.Select(s => string.Concat(s.pixels!.Where((_, i) => i % 97 == 0).Select(p => p.a > 128 ? '1' : '0'))).ToArray();
        Assert.Equal(10, hashes.Distinct().Count());
        // Each icon has an ink rim and leaves its corners clear.
        Assert.All(sprites, s =>
        {
            Assert.Equal(0, s.pixels![0].a);
            Assert.True(s.pixels.Count(p => p.a == 255 && p.r < 70 && p.g < 70 && p.b < 80) > 200);
        });
    }
}

/// <summary>
/// The chapter selection kept apart from the others: it offers neither Continue nor a video, and
/// its end reopens parts of the menu screen.
/// </summary>
public class ChapterSelectionTests
{
    [Fact]
    public void TheEndOfAChapterSelection_ReopensTheDrawingPanelAndTheMenu()
    {
        using var h = GameHarness.BootToMenu();
        // Ads are on so that a video selection could follow; its absence at the end is then due to
        // the selection type.
        ChannelSettings.Ads = AdsMode.Always;
        UIPanelMenu.Close();
        UIPanelGame.Open();
        // The drawing panel is hidden and the menu closed beforehand, so finding them open later
        // proves that the selection's end did it.
        LineDraw.Instance.HidePanel();
        var ui = Selection;
        ui.Show(SelectionType.Chapter);
        Assert.False(ui.ContinueButton!.gameObject.activeSelf);
        Assert.False(ui.AdImage!.activeSelf);

        ui.PowerUpButtons[0].Button!.onClick.Invoke();
        h.RunSeconds(1.05f);
        Assert.True(UIPanelMenu.IsOpen);
        Assert.True(LineDraw.Instance.Active);
        // Only a free pick is followed by a video selection.
        h.RunSeconds(0.5f);
        Assert.False(ui.gameObject.activeSelf);
        Assert.Equal(SelectionType.Chapter, ui.CurrentType);
    }
}
