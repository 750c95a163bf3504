using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Services;

/// <summary>Renders the background music as the player hears it to a WAV file and listens to it by numbers.</summary>
public class MusicRenderTests
{
    private static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int n = BitConverter.ToInt32(bytes, 40) / 2;
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = BitConverter.ToInt16(bytes, 44 + i * 2) / 32768f;
        return s;
    }

    private static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("fight")]
    public void TheMusic_AcrossItsLoopPoint_IsAudible_UnclippedAndUnderTheEffects(string track)
    {
        using var h = GameHarness.BootToMenu();
        Assert.Same(GameSounds.Music, VessikManager.instance!.BGM!.clip);
        var music = track == "menu" ? GameSounds.Music : GameSounds.FightMusic;
        Assert.True(music.IsLoop);
        float volume = MusicPlayer.Volume;
        int rate = music.frequency, half = 3 * rate;

        // Three seconds before the loop point and three after, at the music's playing volume, with an impact and a
        // clash from the fight on top at their own volumes.
        var mix = new float[2 * half];
        for (int i = 0; i < mix.Length; i++)
            mix[i] = volume * music.Samples[(music.samples - half + i) % music.samples];
        void Add(AudioClip clip, float v, int at)
        {
            for (int i = 0; i < clip.samples && at + i < mix.Length; i++) mix[at + i] += v * clip.Samples[i];
        }
        Add(GameSounds.Impact, SoundMgr.VolumeOf(SoundType.Impact), rate);
        Add(GameSounds.Clash, SoundMgr.VolumeOf(SoundType.Clash), 4 * rate);

        string path = Path.Combine(h.DataDir, $"music-{track}.wav");
        File.WriteAllBytes(path, new AudioClip("mix", mix, rate).ToWav());
        var heard = ReadWav(path);

        // Not silent in any half second, and never at full scale.
        for (int from = 0; from + rate / 2 <= heard.Length; from += rate / 2)
            Assert.True(Rms(heard, from, from + rate / 2) > 0.01f, $"silent at {from / (float)rate:0.0} s");
        Assert.True(heard.Max(MathF.Abs) < 0.98f, "the mix clips");

        // No click at the loop point: the step across it is like the steps around it.
        int seam = half;
        float across = MathF.Abs(heard[seam] - heard[seam - 1]);
        float typical = 0f;
        for (int i = seam - rate / 10; i < seam + rate / 10; i++) typical = MathF.Max(typical, MathF.Abs(heard[i] - heard[i - 1]));
        Assert.True(across <= typical, $"step {across} at the loop point, {typical} around it");

        // The music sits under the effects: an impact is clearly louder than the music around it.
        float musicLevel = volume * Rms(music.Samples, 0, music.samples);
        float impactLevel = SoundMgr.VolumeOf(SoundType.Impact) * Rms(GameSounds.Impact.Samples, 0, Math.Min(GameSounds.Impact.samples, rate / 10));
        Assert.True(impactLevel > 2f * musicLevel, $"impact {impactLevel} against music {musicLevel}");
    }

    [Fact]
    public void InAWindow_NothingWaitsForTheMusic_AndEachLoopPlaysOnceItIsMade()
    {
        using var menuMade = new ManualResetEventSlim();
        using var fightMade = new ManualResetEventSlim();
        var menu = new AudioClip("menu-made-later", new float[64], 22050);
        var fight = new AudioClip("fight-made-later", new float[64], 22050);
        // The makers wait for the test; the safety timeout only keeps a faulty build from hanging the run.
        using var makers = GameSounds.MusicMadeBy(() => { menuMade.Wait(30_000); return menu; }, () => { fightMade.Wait(30_000); return fight; });
        using var h = GameHarness.BootToMenu();
        var bgm = VessikManager.instance!.BGM!;
        // The splash and the menu came up with the loop still in the making.
        Assert.Null(bgm.clip);
        Assert.Null(MusicPlayer.Current);

        menuMade.Set();
        _ = GameSounds.Music; // until it is made
        h.RunFrames(1);
        Assert.Same(menu, bgm.clip);
        Assert.Same(menu, MusicPlayer.Current);

        // The first section starts with the fight loop not made yet: the menu loop plays on until it is.
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(GameManager.Instance.LevelStarted);
        Assert.Same(menu, MusicPlayer.Current);
        fightMade.Set();
        _ = GameSounds.FightMusic;
        h.RunFrames(1);
        Assert.Same(fight, bgm.clip);
        Assert.Same(fight, MusicPlayer.Current);
    }

    [Fact]
    public void TheFightTrack_TakesOverAtTheFirstSection_AndTheMenuTrackComesBackWithTheNextLoad()
    {
        using var h = GameHarness.BootToMenu();
        var bgm = VessikManager.instance!.BGM!;
        Assert.Same(GameSounds.Music, MusicPlayer.Current);
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(GameManager.Instance.LevelStarted);
        Assert.Same(GameSounds.FightMusic, bgm.clip);
        Assert.Same(GameSounds.FightMusic, MusicPlayer.Current);
        Assert.True(MusicPlayer.IsPlaying);

        // With sound off the switch back happens silently, and the menu track is what plays when sound returns.
        SaveMgr.SaveData.Sound = false;
        bgm.enabled = false;
        int loads = 0;
        void Count(Scene s, LoadSceneMode m) => loads++;
        SceneManager.sceneLoaded += Count;
        SceneLoader.Instance.ReloadLevel();
        h.RunUntil(() => loads > 0, 300, "the reload");
        SceneManager.sceneLoaded -= Count;
        Assert.Same(GameSounds.Music, bgm.clip);
        Assert.False(MusicPlayer.IsPlaying);
        bgm.enabled = true;
        Assert.Same(GameSounds.Music, MusicPlayer.Current);
        Assert.True(MusicPlayer.IsPlaying);
    }
}
