using System.Runtime.InteropServices;
using Inkfoil.Desktop;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Desktop;

public class RaylibAudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Points ALSA at a null device so the audio path runs on machines without a sound card.</summary>
    private static void UseNullAlsaDevice() => UseAlsaDefault("null", "type null");

    private static void UseAlsaDefault(string name, string pcm)
    {
        var conf = Path.Combine(Path.GetTempPath(), $"inkfoil-{name}-alsa.conf");
        File.WriteAllText(conf, "</usr/share/alsa/alsa.conf>\npcm.!default { " + pcm + " }\n");
        // Native code reads the process environment, not .NET's copy of it.
        Assert.Equal(0, SetEnv("ALSA_CONFIG_PATH", conf, 1));
    }

    [Fact]
    public void With_a_device_it_plays_effects_and_loops_the_music()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/share/alsa/alsa.conf")) return;
        UseNullAlsaDevice();
        var host = new EngineHost();
        var bank = SoundSynth.BuildAll();
        var backend = new RaylibAudioBackend();
        backend.Init();
        try
        {
            Assert.True(backend.Available, "the null ALSA device should open");
            AudioSystem.Backend = backend;
            backend.Preload(bank.All);
            var source = new GameObject("SoundMgr").AddComponent<AudioSource>();
            source.volume = 0.25f;
            source.PlayOneShot(bank.Clash);
            source.volume = 0.75f;
            for (int i = 0; i < 6; i++) source.PlayOneShot(bank.Impact);
            // Whether a voice is still sounding depends on how fast the null device drains it (wall time),
            // so judge by what reached the device: every one-shot got a valid voice.
            Assert.Equal(7, backend.OneShotsStarted);
            MusicPlayer.Play(bank.Music);
            for (int i = 0; i < 10; i++) { backend.Update(); Thread.Sleep(5); }
            Assert.True(backend.MusicPlaying);
            // Frozen out of focus: the music holds still, and goes on when the window comes back.
            backend.SetPaused(true);
            backend.Update();
            Assert.False(backend.MusicPlaying);
            backend.SetPaused(false);
            backend.Update();
            Assert.True(backend.MusicPlaying);
            MusicPlayer.On = false;
            Assert.False(backend.MusicPlaying);
            Assert.Equal(7, AudioSystem.Log.Count(e => e.Kind == AudioEventKind.OneShot));
        }
        finally
        {
            backend.Shutdown();
            AudioSystem.Backend = null;
        }
        Assert.False(backend.Available);
        GC.KeepAlive(host);
    }

    [Fact]
    public void Without_a_device_it_says_so_once_and_stays_silent()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/share/alsa/alsa.conf")) return;
        UseAlsaDefault("missing", "type hw card 97");
        _ = new EngineHost();
        var backend = new RaylibAudioBackend();
        backend.Init();
        try
        {
            if (backend.Available) return; // a real sound server answered instead of ALSA
            AudioSystem.Backend = backend;
            var clip = SoundSynth.Clash();
            backend.Preload(new[] { clip });
            new GameObject("SoundMgr").AddComponent<AudioSource>().PlayOneShot(clip);
            MusicPlayer.Play(SoundSynth.Click());
            backend.Update();
            Assert.False(backend.AnyOneShotPlaying);
            Assert.False(backend.MusicPlaying);
            Assert.Single(Debug.Recent, m => m.Message.StartsWith("Sound is off", StringComparison.Ordinal));
        }
        finally
        {
            backend.Shutdown();
            AudioSystem.Backend = null;
        }
    }

    [Fact]
    public void Calls_before_init_or_after_shutdown_do_nothing()
    {
        var backend = new RaylibAudioBackend();
        var clip = SoundSynth.Click();
        backend.PlayOneShot(clip, 1f);
        backend.SetOneShotVolume(0.5f);
        backend.PlayMusic(clip, 1f, true);
        backend.StopMusic();
        backend.Update();
        backend.Shutdown();
        Assert.False(backend.Available);
        Assert.False(backend.MusicPlaying);
    }
}
