namespace Inkfoil.Engine;

/// <summary>
/// Where sound goes. A backend has one one-shot channel with a single volume: starting a one-shot sets that
/// volume for every one-shot still ringing, as a shared audio source does.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device; calls then do nothing.</summary>
    bool Available { get; }

    /// <summary>Plays a clip once on the one-shot channel, whose volume becomes <paramref name="volume"/>.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Changes the one-shot channel's volume, including sounds still ringing.</summary>
    void SetOneShotVolume(float volume);

    void PlayMusic(AudioClip clip, float volume, bool loop);
    void StopMusic();
    void SetMusicVolume(float volume);
}

public enum AudioEventKind { OneShot, Music, MusicStop }

/// <summary>One recorded sound event.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Clip, float Volume, float Time);

/// <summary>The sound hub: the backend (null means silent, the headless default) and a log of what was played.</summary>
public static class AudioSystem
{
    private const int LogLimit = 256;
    private static readonly List<AudioEvent> s_log = new(LogLimit + 1);

    static AudioSystem() => EngineServices.OnReset(Reset);

    /// <summary>
    /// Output for sounds; null plays nothing. A new <see cref="EngineHost"/> clears it, so hosts set it after creating theirs.
    /// </summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>The most recent sound events, oldest first (at most 256).</summary>
    public static IReadOnlyList<AudioEvent> Log => s_log;

    /// <summary>Current volume of the shared one-shot channel.</summary>
    public static float OneShotVolume { get; private set; } = 1f;

    private static float s_effects = 1f, s_music = 1f;

    /// <summary>The player's level for sound effects (0 to 1), applied on top of each sound's own volume.</summary>
    public static float EffectsVolume
    {
        get => s_effects;
        set
        {
            s_effects = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            var b = Backend;
            if (b != null && b.Available) b.SetOneShotVolume(OneShotVolume * s_effects);
        }
    }

    /// <summary>The player's level for music (0 to 1), applied on top of the music's own volume.</summary>
    public static float MusicVolume
    {
        get => s_music;
        set
        {
            s_music = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            MusicPlayer.ApplyVolume();
        }
    }

    public static void ClearLog() => s_log.Clear();

    internal static void PlayOneShot(AudioClip clip, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        OneShotVolume = volume;
        Record(AudioEventKind.OneShot, clip.name, volume);
        var b = Backend;
        if (b != null && b.Available) b.PlayOneShot(clip, volume * s_effects);
    }

    internal static void SetOneShotVolume(float volume)
    {
        OneShotVolume = Math.Clamp(volume, 0f, 1f);
        var b = Backend;
        if (b != null && b.Available) b.SetOneShotVolume(OneShotVolume * s_effects);
    }

    internal static void Record(AudioEventKind kind, string clip, float volume)
    {
        if (s_log.Count >= LogLimit) s_log.RemoveAt(0);
        s_log.Add(new AudioEvent(kind, clip, volume, Time.unscaledTime));
    }

    internal static void Reset()
    {
        s_log.Clear();
        OneShotVolume = 1f;
        s_effects = s_music = 1f;
        Backend = null;
        MusicPlayer.ResetState();
    }
}

/// <summary>
/// Plays one-shot clips. Every source shares the one one-shot channel: its <see cref="volume"/> is the
/// channel's volume, so setting it (or playing at another volume) also changes sounds still ringing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    /// <summary>Volume 0..1 of the shared one-shot channel while this source plays.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            AudioSystem.SetOneShotVolume(mute ? 0f : _volume);
        }
    }

    public bool mute { get; set; }

    private AudioClip? _clip;
    private bool _playing;

    /// <summary>Default clip for <see cref="Play"/>. Changing it while a looping source plays switches the music.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (loop && _playing && isActiveAndEnabled) StartMusic();
        }
    }

    /// <summary>
    /// A looping source is the music player: <see cref="Play"/> starts its clip as the background music, and
    /// the music stops while the source is disabled and resumes when it is enabled again.
    /// </summary>
    public bool loop { get; set; }

    /// <summary>True while a looping source's clip is the music being played.</summary>
    public bool isPlaying => loop && _playing && isActiveAndEnabled && _clip != null && ReferenceEquals(MusicPlayer.Current, _clip) && MusicPlayer.IsPlaying;

    /// <summary>Plays <paramref name="audioClip"/> once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? audioClip, float volumeScale = 1f)
    {
        if (audioClip == null || !enabled || mute) return;
        AudioSystem.PlayOneShot(audioClip, _volume * Math.Clamp(volumeScale, 0f, 1f));
    }

    public void Play()
    {
        if (!loop)
        {
            PlayOneShot(_clip);
            return;
        }
        _playing = true;
        if (isActiveAndEnabled) StartMusic();
    }

    public void Stop()
    {
        if (!loop) return;
        _playing = false;
        if (_clip != null && ReferenceEquals(MusicPlayer.Current, _clip)) MusicPlayer.Clear();
    }

    private void StartMusic()
    {
        if (_clip == null) return;
        MusicPlayer.Play(_clip);
        MusicPlayer.On = true;
    }

    protected internal override void OnEnable()
    {
        if (loop && _playing) StartMusic();
    }

    protected internal override void OnDisable()
    {
        if (loop && _playing && _clip != null && ReferenceEquals(MusicPlayer.Current, _clip)) MusicPlayer.On = false;
    }
}

/// <summary>Background music: one looping clip with an on/off switch and a volume.</summary>
public static class MusicPlayer
{
    private static bool s_on = true;
    private static float s_volume = 0.35f;

    /// <summary>The clip set to play (kept while switched off, so switching on resumes it).</summary>
    public static AudioClip? Current { get; private set; }

    /// <summary>True while music is switched on and a clip is set.</summary>
    public static bool IsPlaying => s_on && Current != null;

    public static bool On
    {
        get => s_on;
        set
        {
            if (s_on == value) return;
            s_on = value;
            if (Current == null) return;
            if (value) Start();
            else Stop();
        }
    }

    public static float Volume
    {
        get => s_volume;
        set
        {
            s_volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    internal static void ApplyVolume()
    {
        var b = AudioSystem.Backend;
        if (b != null && b.Available) b.SetMusicVolume(s_volume * AudioSystem.MusicVolume);
    }

    /// <summary>Sets the music; it starts at once when music is on. Playing the clip already set does not restart it.</summary>
    public static void Play(AudioClip clip)
    {
        if (ReferenceEquals(clip, Current)) return;
        Current = clip;
        if (s_on) Start();
    }

    /// <summary>Stops and forgets the clip.</summary>
    public static void Clear()
    {
        if (Current == null) return;
        if (s_on) Stop();
        Current = null;
    }

    private static void Start()
    {
        AudioSystem.Record(AudioEventKind.Music, Current!.name, s_volume);
        var b = AudioSystem.Backend;
        if (b != null && b.Available) b.PlayMusic(Current, s_volume * AudioSystem.MusicVolume, true);
    }

    private static void Stop()
    {
        AudioSystem.Record(AudioEventKind.MusicStop, Current?.name ?? "", 0f);
        var b = AudioSystem.Backend;
        if (b != null && b.Available) b.StopMusic();
    }

    internal static void ResetState()
    {
        s_on = true;
        s_volume = 0.35f;
        Current = null;
    }
}
