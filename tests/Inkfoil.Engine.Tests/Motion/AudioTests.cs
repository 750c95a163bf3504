/*
 * Tests the synthesized sounds as raw sample data, and the playback layer through a fake backend.
 * SoundSynthTests measures loudness, brightness, loop joins and WAV bytes on one bank built once
 * for the class. AudioSourceTests sends calls through AudioSource and MusicPlayer, then checks
 * what reached the backend and what AudioSystem logged. That state is static, so the order in the
 * constructor matters: the host comes first, then the backend.
 */
namespace Inkfoil.Engine.Tests.Motion;

public class SoundSynthTests
{
    private static readonly SoundBank Bank = SoundSynth.BuildAll();

    public static TheoryData<string, float, float> Effects => new()
    {
        { "Clash", 0.3f, 0.6f },
        { "Impact", 0.1f, 0.3f },
        { "Explode", 0.6f, 1.0f },
        { "ShootArrow", 0.25f, 0.45f },
        { "CollectMoney", 0.2f, 0.4f },
        { "Click", 0.02f, 0.1f },
    };

    private static AudioClip ByName(string name) => Bank.All.Single(c => c.name == name);

    /// <summary>
    /// Root mean square over the half-open range from..to, used as a measure of loudness. The sum
    /// is kept in double so that long clips don't lose precision, and an empty range gives 0
    /// instead of dividing by zero.
    /// </summary>
    private static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_have_a_sane_length_never_clip_and_start_and_end_silent(string name, float minSeconds, float maxSeconds)
    {
        var c = ByName(name);
        Assert.Equal(44100, c.frequency);
        Assert.InRange(c.length, minSeconds, maxSeconds);
        Assert.All(c.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        float peak = c.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(Rms(c.Samples, 0, c.samples) > 0.02f, "too quiet to hear");
        Assert.True(MathF.Abs(c.Samples[0]) < 1e-3f, "clicks on start");
        Assert.True(MathF.Abs(c.Samples[^1]) < 1e-3f, "clicks on end");
    }

    [Fact]
    public void Effects_decay_over_their_length()
    {
        // The first quarter must be over three times as loud as the last. Music is left out
        // because a loop has no end to die away toward.
        foreach (var c in Bank.All.Where(c => !c.IsLoop))
        {
            int n = c.samples;
            Assert.True(Rms(c.Samples, 0, n / 4) > 3 * Rms(c.Samples, 3 * n / 4, n), $"{c.name} does not die away");
        }
    }

    [Fact]
    public void The_clash_is_bright_and_the_impact_is_dull()
    {
        // Zero crossings per second are a cheap stand-in for brightness.
        static float Crossings(AudioClip c)
        {
            int n = 0;
            // Counts sign changes between neighbouring samples, with zero taken as positive. A
            // plain tone crosses twice per cycle, so 1500 crossings per second correspond to about
            // 750 Hz.
            for (int i = 1; i < c.samples; i++) if (c.Samples[i - 1] < 0 != c.Samples[i] < 0) n++;
            return n / c.length;
        }
        Assert.True(Crossings(Bank.Clash) > 1500f);
        Assert.True(Crossings(Bank.Impact) < 800f);
        Assert.True(Crossings(Bank.Clash) > 4 * Crossings(Bank.Impact));
    }

    [Fact]
    public void The_music_is_a_quiet_seamless_loop_of_about_twenty_seconds()
    {
        var m = Bank.Music;
        Assert.True(m.IsLoop);
        Assert.InRange(m.length, 16f, 24f);
        Assert.All(m.Samples, v => Assert.True(MathF.Abs(v) <= 0.61f));
        // Seamless: the step from the last sample to the first is no bigger than steps inside the loop.
        float maxStep = 0f;
        // The largest step between neighbours inside the clip sets the limit for the jump at the
        // join, so the loop point cannot stand out more than the music itself does.
        for (int i = 1; i < m.samples; i++) maxStep = MathF.Max(maxStep, MathF.Abs(m.Samples[i] - m.Samples[i - 1]));
        Assert.True(MathF.Abs(m.Samples[0] - m.Samples[^1]) <= maxStep);
        Assert.True(MathF.Abs(m.Samples[0] - m.Samples[^1]) < 0.05f);
        // Never silent for long: every second has sound.
        for (int sec = 0; sec + 1 <= (int)m.length; sec++)
            Assert.True(Rms(m.Samples, sec * 44100, (sec + 1) * 44100) > 0.01f, $"silent second {sec}");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        var again = SoundSynth.Clash();
        Assert.Equal(Bank.Clash.Samples, again.Samples);
    }

    [Fact]
    public void Wav_export_has_a_valid_header_and_16_bit_samples()
    {
        // The offsets are those of the plain 44-byte WAV header: sample rate at 24, bits per
        // sample at 34, data size in bytes at 40. Each sample takes two bytes, so both the data
        // size and the whole length follow from the sample count.
        var wav = Bank.Coin.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(Bank.Coin.samples * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + Bank.Coin.samples * 2, wav.Length);
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Models a device with one volume shared by all one-shots: every play overwrites
    /// ChannelVolume, while Ringing keeps the volume each clip started with. Nothing is removed
    /// from Ringing, so its count is the number of plays that got through.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<(AudioClip Clip, float StartVolume)> Ringing = new();
        public float ChannelVolume = 1f;
        public AudioClip? Music;
        public float MusicVolume;
        public bool Available { get; set; } = true;
        public void PlayOneShot(AudioClip clip, float volume) { ChannelVolume = volume; Ringing.Add((clip, volume)); }
        public void SetOneShotVolume(float volume) => ChannelVolume = volume;
        public void PlayMusic(AudioClip clip, float volume, bool loop) { Music = clip; MusicVolume = volume; }
        public void StopMusic() => Music = null;
        public void SetMusicVolume(float volume) => MusicVolume = volume;
    }

    private readonly EngineHost _host;
    private readonly FakeBackend _backend = new();
    private readonly AudioSource _source;
    private static readonly AudioClip A = new("a", new float[10]);
    private static readonly AudioClip B = new("b", new float[10]);

    public AudioSourceTests()
    {
        _host = new EngineHost();
        SceneManager.Register("T", _ => { });
        _host.Start("T");
        // Must come after the host is created, because a new EngineHost sets the backend to null.
        AudioSystem.Backend = _backend;
        _source = new GameObject("SoundMgr").AddComponent<AudioSource>();
    }

    [Fact]
    public void A_later_play_changes_the_volume_of_a_sound_still_ringing()
    {
        _source.volume = 0.25f;
        _source.PlayOneShot(A);
        Assert.Equal(0.25f, _backend.ChannelVolume);
        _source.volume = 0.75f;
        _source.PlayOneShot(B);
        Assert.Equal(2, _backend.Ringing.Count);
        Assert.Equal(0.75f, _backend.ChannelVolume);
        Assert.Equal(0.75f, AudioSystem.OneShotVolume);
    }

    [Fact]
    public void Plays_are_logged_with_clip_volume_and_time_even_without_a_backend()
    {
        AudioSystem.Backend = null;
        _host.RunFrames(30);
        _source.volume = 0.5f;
        // The logged volume is the source's 0.5 times the call's 0.5, hence 0.25.
        _source.PlayOneShot(A, 0.5f);
        var e = Assert.Single(AudioSystem.Log);
        Assert.Equal(new AudioEvent(AudioEventKind.OneShot, "a", 0.25f, Time.unscaledTime), e);
    }

    [Fact]
    public void Unavailable_backends_are_not_called_and_muted_or_null_clips_play_nothing()
    {
        _backend.Available = false;
        _source.PlayOneShot(A);
        Assert.Empty(_backend.Ringing);
        _backend.Available = true;
        _source.mute = true;
        _source.PlayOneShot(A);
        _source.mute = false;
        // By now the backend is available and the source unmuted, so the null clip is the only
        // reason left for silence.
        _source.PlayOneShot(null);
        Assert.Empty(_backend.Ringing);
    }

    [Fact]
    public void Music_switches_on_and_off_and_keeps_its_clip()
    {
        var song = new AudioClip("song", new float[10], isLoop: true);
        MusicPlayer.Volume = 0.3f;
        MusicPlayer.Play(song);
        Assert.Same(song, _backend.Music);
        Assert.Equal(0.3f, _backend.MusicVolume);
        // Switching off stops the backend, but the player remembers the song, so switching on
        // plays it again without another Play call. The later volume change reaches the backend
        // without a log entry, which is why only three events are expected.
        MusicPlayer.On = false;
        Assert.Null(_backend.Music);
        Assert.False(MusicPlayer.IsPlaying);
        MusicPlayer.On = true;
        Assert.Same(song, _backend.Music);
        MusicPlayer.Volume = 0.1f;
        Assert.Equal(0.1f, _backend.MusicVolume);
        Assert.Equal(new[] { AudioEventKind.Music, AudioEventKind.MusicStop, AudioEventKind.Music }, AudioSystem.Log.Select(e => e.Kind));
    }

    [Fact]
    public void A_new_host_goes_silent_and_clears_the_log()
    {
        _source.PlayOneShot(A);
        _ = new EngineHost();
        Assert.Null(AudioSystem.Backend);
        Assert.Empty(AudioSystem.Log);
        Assert.Null(MusicPlayer.Current);
    }
}
