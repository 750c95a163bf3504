/*
 * Exercises the settings panel in a running game: its sound and vibration switches, channel
 * buttons, close buttons, card layout and feedback form. Boot starts the game and waits for the
 * menu, UIPanelSettings.Open shows the panel, and Click presses a control where it lies on the
 * screen. Results are read from static state such as Time.timeScale and the audio log, from files
 * on disk and from the controls' rectangles. Opening the panel sets the time scale to 0, so each
 * way of leaving it has to bring back 1.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Services;

public class SettingsPanelTests
{
    /// <summary>
    /// The prepare callback receives the data folder ahead of Start, so a test can put a save there
    /// for the boot to load; args become launch arguments. The caller owns the returned harness and
    /// must dispose of it.
    /// </summary>
    private static GameHarness Boot(Action<string>? prepare = null, params string[] args)
    {
        var h = new GameHarness(prepare: prepare, extraArgs: args);
        h.Game.Start();
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 240, "the menu state");
        return h;
    }

    private static UIPanelSettings Panel => UIPanelSettings.Instance!;

    /// <summary>
    /// Taps the centre of the button's rectangle and does not invoke onClick, so the press has to
    /// reach the button by position. The active check comes first, so that a hidden button fails by
    /// name and not as a tap without effect.
    /// </summary>
    private static void Click(GameHarness h, Component button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        Assert.True(rt.gameObject.activeInHierarchy, $"{rt.name} is not shown");
        h.Tap(rt.GetScreenRect().center);
    }

    private static SaveData SavedRecord(string path) => SaveJson.Read(File.ReadAllText(path), out _);

    /// <summary>
    /// Path.Combine drops its first part when the second is rooted, so a leading slash in FileName
    /// would lose toFolder; it is trimmed for that reason.
    /// </summary>
    private static void CopySave(string from, string toFolder) => File.Copy(from, Path.Combine(toFolder, SaveMgr.FileName.TrimStart('/')), true);

    [Fact]
    public void SoundOff_StopsTheMusicAtOnce_AndStaysOffAfterARestart()
    {
        // GetTempFileName already creates the file, so the copy below needs its overwrite flag.
        // The file carries the save from the first run to the second and is deleted in finally.
        string savedFile = Path.GetTempFileName();
        try
        {
            using (var h = Boot())
            {
                var bgm = VessikManager.instance!.BGM!;
                Assert.True(bgm.isPlaying);
                Assert.Same(GameSounds.Music, MusicPlayer.Current);

                UIPanelSettings.Open();
                Assert.Equal(UIPanelSettings.OnText, Panel.SoundState!.text);
                Click(h, Panel.SoundButton!);

                Assert.False(SaveMgr.SaveData.Sound);
                Assert.False(SavedRecord(h.SavePath).Sound);
                Assert.False(MusicPlayer.IsPlaying);
                // The stop must be the last event in the log, so a sound played or music restarted
                // after it would fail here.
                Assert.Equal(AudioEventKind.MusicStop, AudioSystem.Log[^1].Kind);
                Assert.Equal(UIPanelSettings.OffText, Panel.SoundState.text);
                // Copied while the first harness is still alive, as its data folder may not
                // outlast it.
                File.Copy(h.SavePath, savedFile, true);
            }

            // A second boot stands for the restart. The first harness is disposed of by now, which
            // matters because both work through the same statics.
            using (var h = Boot(dir => CopySave(savedFile, dir)))
            {
                Assert.False(SaveMgr.SaveData.Sound);
                Assert.False(MusicPlayer.IsPlaying);
                // Searches the whole log and not just the current state: music that started during
                // the boot and was then stopped would also fail.
                Assert.DoesNotContain(AudioSystem.Log, e => e.Kind == AudioEventKind.Music);
                SoundMgr.Instance.PlayOneShot(SoundType.Impact);
                Assert.DoesNotContain(AudioSystem.Log, e => e.Kind == AudioEventKind.OneShot);

                // Back on: the music resumes straight away.
                UIPanelSettings.Open();
                Click(h, Panel.SoundButton!);
                Assert.True(SaveMgr.SaveData.Sound);
                Assert.True(MusicPlayer.IsPlaying);
                Assert.Equal(AudioEventKind.Music, AudioSystem.Log[^1].Kind);
            }
        }
        finally
        {
            File.Delete(savedFile);
        }
    }

    [Fact]
    public void VibrationOff_IsSavedAtOnce_AndSilencesHaptics()
    {
        using var h = Boot();
        UIPanelSettings.Open();
        Click(h, Panel.VibrateButton!);
        Assert.False(SavedRecord(h.SavePath).Vibrate);
        // The icon is found by its child path, so renaming IconBack or Icon breaks this lookup.
        Assert.Same(ToolIcons.VibrateOff, Panel.VibrateButton!.transform.Find("IconBack/Icon")!.GetComponent<Image>()!.sprite);
        // Taken before both calls, so neither the typed haptic nor the plain vibration may raise
        // the total while the switch is off.
        int before = Haptics.TotalPlayed;
        EffectMgr.HapticVibrate(VibrateType.Heavy);
        EffectMgr.Vibrate();
        Assert.Equal(before, Haptics.TotalPlayed);
        // Sound is a separate switch.
        Assert.True(SaveMgr.SaveData.Sound);

        Click(h, Panel.VibrateButton!);
        Assert.True(SavedRecord(h.SavePath).Vibrate);
        Assert.Same(ToolIcons.VibrateOn, Panel.VibrateButton!.transform.Find("IconBack/Icon")!.GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// The feedback button belongs to vivo, the more-games button and the oppo object to oppo, and
    /// huawei gets none of them. The two agreement buttons must show on all three.
    /// </summary>
    [Theory]
    [InlineData("vivo", true, false)]
    [InlineData("oppo", false, true)]
    [InlineData("huawei", false, false)]
    public void TheChannelButtons_FollowTheChannel(string channel, bool feedback, bool oppo)
    {
        using var h = Boot(null, "--channel", channel);
        UIPanelSettings.Open();
        var p = Panel;
        Assert.Equal(feedback, p.fkButton!.gameObject.activeSelf);
        Assert.Equal(oppo, p.morGameButton!.gameObject.activeSelf);
        Assert.Equal(oppo, p.oppo!.activeSelf);
        Assert.True(p.yhButton!.gameObject.activeSelf);
        Assert.True(p.ysButton!.gameObject.activeSelf);

        // What is shown sits on the card without overlapping.
        var card = p.CardRect!.GetScreenRect();
        // Holds the rectangles accepted so far. Comparing each new one with those before it covers
        // every pair once.
        var shown = new List<Rect>();
        foreach (var c in new Component[] { p.SoundButton!, p.VibrateButton!, p.fkButton, p.morGameButton, p.yhButton, p.ysButton, p.CloseButtons[1] })
        {
            // A button hidden on this channel still has a rectangle, which could lie over a
            // visible one, so it is left out.
            if (!c.gameObject.activeInHierarchy) continue;
            var r = c.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.xMin >= card.xMin && r.xMax <= card.xMax && r.yMin >= card.yMin && r.yMax <= card.yMax, $"{c.name} leaves the card");
            Assert.DoesNotContain(shown, o => o.Overlaps(r));
            shown.Add(r);
        }

        var local = VessikManager.Local!;
        Click(h, p.yhButton);
        Assert.True(local.Page!.IsShowing);
        Assert.Equal("用户协议", local.Page.TitleText!.text);
        // Closed before the next click, because an open page could cover the panel's buttons.
        local.Page.Close();
        Click(h, p.ysButton);
        Assert.Equal("隐私政策", local.Page.TitleText!.text);
        local.Page.Close();
        if (feedback)
        {
            Click(h, p.fkButton);
            Assert.True(p.fkPanel!.activeSelf);
        }
        if (oppo)
        {
            Click(h, p.morGameButton);
            Assert.Equal("更多游戏", local.Page.TitleText!.text);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EachCloseButton_ResumesTheGame_AndBringsTheMenuBack(int which)
    {
        using var h = Boot();
        UIPanelSettings.Open();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(UIPanelMenu.Instance!.gameObject.activeSelf);
        var local = VessikManager.Local!;
        // While the panel is open LoadMsg is shown and MiniVideo is not; closing must take LoadMsg
        // down and leave the banner showing.
        Assert.True(local.IsNativeShown(VideoData.LoadMsg));
        Assert.False(local.IsNativeShown(VideoData.MiniVideo));

        Click(h, Panel.CloseButtons[which]);
        Assert.False(UIPanelSettings.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(UIPanelMenu.Instance!.gameObject.activeSelf);
        Assert.False(local.IsNativeShown(VideoData.LoadMsg));
        Assert.True(local.BannerShown);
        // Time runs again.
        float t = Time.time;
        h.RunFrames(3);
        Assert.True(Time.time > t);
    }

    [Fact]
    public void ACardWithEveryOffer_StaysBetweenTheAdStripAndTheTop_AndStillCloses()
    {
        using var h = Boot(null, "--channel", "oppo");
        var p = Panel;
        // Three rows on top of the oppo channel's own additions make the card tall enough to test
        // its limits at both ends.
        for (int i = 0; i < 3; i++) p.AddRow("Extra" + i, "测试");
        UIPanelSettings.Open();
        var card = p.CardRect!.GetScreenRect();
        // The card's lower edge may not go below 250, with half a unit of tolerance: 249.5 passes
        // and 249 fails.
        Assert.True(card.yMin >= 250f - 0.5f, $"card bottom {card.yMin} over the ad strip");
        Assert.True(card.yMax <= Screen.height, $"card top {card.yMax} off the screen");
        Click(h, p.CloseButtons[0]);
        Assert.False(UIPanelSettings.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void DisablingThePanelsObject_PutsTheTimeScaleBack()
    {
        using var h = Boot();
        UIPanelSettings.Open();
        Assert.Equal(0f, Time.timeScale);
        // Goes around Close: the scale has to be restored by the disabling itself, or the game
        // would stay frozen at 0.
        Panel.gameObject.SetActive(false);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AddedRows_GrowTheCard_AndPushTheButtonsDown()
    {
        using var h = Boot();
        var p = Panel;
        // Height and position are read before AddRow, since it changes these same rectangles.
        float height = p.CardRect!.sizeDelta.Y;
        float close = p.CloseButtons[1].transform.parent!.GetComponent<RectTransform>()!.anchoredPosition.Y;
        var row = p.AddRow("ExtraRow", "测试");
        Assert.True(p.CardRect.sizeDelta.Y > height);
        // Y grows upwards, so a smaller value means lower on the card. The new row must likewise
        // end up below the vibration row.
        Assert.True(p.CloseButtons[1].transform.parent!.GetComponent<RectTransform>()!.anchoredPosition.Y < close);
        Assert.True(row.anchoredPosition.Y < p.VibrateButton!.transform.parent!.GetComponent<RectTransform>()!.anchoredPosition.Y);
    }

    [Fact]
    public void Feedback_IsKeptWithTheVersion_AndAnEmptyFormIsRefused()
    {
        using var h = Boot(null, "--channel", "vivo");
        UIPanelSettings.Open();
        var p = Panel;
        Click(h, p.fkButton!);
        var form = p.Feedback!;
        Assert.Contains(ErrorLog.FilePath, form.LogLine!.text, StringComparison.Ordinal);

        // Sent with nothing typed: no file may be created, and the form must stay open.
        form.Send();
        Assert.False(File.Exists(FeedbackPanel.FilePath));
        Assert.True(form.gameObject.activeSelf);

        // The outer spaces must be trimmed, while the inner quotes must survive being written as
        // JSON and read back.
        form.Field!.text = "  第三章的弓箭手太难了 \"quote\"  ";
        Click(h, form.SendButton!);
        Assert.False(form.gameObject.activeSelf);
        // Each message is one JSON object on its own line; exactly one line also shows that the
        // refused attempt left nothing behind.
        var line = Assert.Single(File.ReadAllLines(FeedbackPanel.FilePath));
        var json = System.Text.Json.JsonDocument.Parse(line).RootElement;
        Assert.Equal("第三章的弓箭手太难了 \"quote\"", json.GetProperty("text").GetString());
        Assert.Equal(Application.version, json.GetProperty("version").GetString());
        Assert.Equal("vivo", json.GetProperty("channel").GetString());
        Assert.Equal(FeedbackPanel.ThanksTip, VessikManager.instance!.Tip!.text);
    }
}
