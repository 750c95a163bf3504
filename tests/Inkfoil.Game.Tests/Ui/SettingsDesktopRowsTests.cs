/*
 * Changes the volume sliders and the language through the panel, records what reaches the audio
 * backend, and hands the preferences file to a second boot. The first harness is disposed of
 * before the second starts, because AudioSystem and Language are static. Stored levels outside 0
 * to 1, or of the wrong type, are checked separately.
 */
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Ui;

/// <summary>The settings panel's volume sliders and language choice: they act at once and survive a restart.</summary>
public class SettingsDesktopRowsTests
{
    /// <summary>
    /// Records volumes in call order. PlayMusic and SetMusicVolume share the tag "music", so the
    /// list cannot tell them apart, and StopMusic leaves no entry.
    /// </summary>
    private sealed class Speaker : IAudioBackend
    {
        public readonly List<(string what, float volume)> Sent = new();
        public bool Available => true;
        public void PlayOneShot(AudioClip clip, float volume) => Sent.Add(("shot", volume));
        public void SetOneShotVolume(float volume) => Sent.Add(("shots", volume));
        public void PlayMusic(AudioClip clip, float volume, bool loop) => Sent.Add(("music", volume));
        public void StopMusic() { }
        public void SetMusicVolume(float volume) => Sent.Add(("music", volume));
    }

    [Fact]
    public void SlidersAndLanguage_ApplyAtOnce_AndAreThereAfterARestart()
    {
        string settings;
        using (var h = GameHarness.BootToMenu())
        {
            var speaker = new Speaker();
            AudioSystem.Backend = speaker;
            UIPanelSettings.Open();
            h.RunFrame();
            var panel = UIPanelSettings.Instance!;
            Assert.Equal(1f, panel.MusicSlider!.value);

            panel.MusicSlider.value = 0.4f;
            panel.EffectsSlider!.value = 0.25f;
            Assert.Equal(0.4f, AudioSystem.MusicVolume, 4);
            Assert.Equal(0.25f, AudioSystem.EffectsVolume, 4);
            // The game's own volumes are scaled by the player's levels on the way to the speaker.
            MusicPlayer.Volume = 0.5f;
            // The game's 0.5 times the player's 0.4 gives 0.2; rounding to four places allows an
            // exact comparison of the tuples.
            Assert.Equal(("music", 0.2f), (speaker.Sent[^1].what, MathF.Round(speaker.Sent[^1].volume, 4)));
            SoundMgr.Instance.PlayOneShot(SoundType.Money);
            var shot = speaker.Sent.FindLast(s => s.what == "shot");
            Assert.Equal(AudioSystem.OneShotVolume * 0.25f, shot.volume, 4);

            panel.EnglishButton!.onClick.Invoke();
            Assert.Equal(GameLanguage.English, Language.Current);
            // The label keeps its Chinese source in text and shows the translation through
            // displayText, so it is looked up by the former.
            Assert.Equal("Settings", panel.GetComponentsInChildren<Text>().First(t => t.text == "设置").displayText);
            UIPanelSettings.Close();
            h.RunFrame();
            // Detached before the harness goes, so the static AudioSystem does not keep this
            // test's speaker.
            AudioSystem.Backend = null;
            settings = File.ReadAllText(Path.Combine(h.DataDir, PlayerPrefs.FileName));
        }

        using var again = GameHarness.BootToMenu(prepare: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), settings));
        Assert.Equal(GameLanguage.English, Language.Current);
        Assert.Equal(0.4f, AudioSystem.MusicVolume, 4);
        Assert.Equal(0.25f, AudioSystem.EffectsVolume, 4);
    }

    /// <summary>
    /// 7 becomes 1 and -2 becomes 0. A level that is not a number, or is missing, reads as 1.
    /// </summary>
    [Theory]
    [InlineData("{\"MusicVolume\": 7, \"EffectsVolume\": -2}", 1f, 0f)]
    [InlineData("{\"MusicVolume\": \"loud\"}", 1f, 1f)]
    public void StoredLevelsOutOfRange_AreClamped(string settings, float music, float effects)
    {
        using var h = new GameHarness(prepare: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), settings));
        Assert.Equal(music, AudioSystem.MusicVolume);
        Assert.Equal(effects, AudioSystem.EffectsVolume);
    }
}
