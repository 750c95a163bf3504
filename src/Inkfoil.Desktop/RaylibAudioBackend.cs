using System.Runtime.InteropServices;
using Inkfoil.Engine;
using Raylib_cs;

namespace Inkfoil.Desktop;

/// <summary>
/// Plays the engine's sounds through raylib. Each clip gets a few voices (a sound and its aliases) so the
/// same effect can overlap itself; all one-shot voices share one volume, like a single audio source.
/// Without an audio device it logs once and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IAudioOutput
{
    private const int VoicesPerClip = 4;

    private sealed class ClipVoices
    {
        public readonly Sound[] Voices;
        public int Next;
        public ClipVoices(Sound[] voices) { Voices = voices; }
    }

    private readonly Dictionary<AudioClip, ClipVoices> _sounds = new();
    private float _oneShotVolume = 1f;
    private Music _music;
    private bool _musicLoaded;
    private bool _musicPlaying;
    private void* _musicData;
    private AudioClip? _musicClip;
    private float _musicVolume = 1f;
    private bool _initialised;
    private bool _paused;

    public const string NoDeviceMessage = "Sound is off: no audio device was found; running silent";

    public bool Available { get; private set; }

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        // Without a sound card ALSA prints dozens of lines on the way to failing; one line of ours says it all.
        NativeQuiet.Run(Raylib.InitAudioDevice);
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Debug.LogWarning(NoDeviceMessage);
    }

    /// <summary>Loads clips ahead of their first play so that play never decodes.</summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        if (!Available) return;
        foreach (var c in clips) if (!c.IsLoop) Voices(c);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Available) return;
        var v = Voices(clip);
        if (v == null) return;
        SetOneShotVolume(volume);
        // A free voice if there is one, else the one started longest ago.
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < v.Voices.Length; i++)
        {
            if (!Raylib.IsSoundPlaying(v.Voices[i])) { voice = v.Voices[i]; found = true; break; }
        }
        if (!found)
        {
            voice = v.Voices[v.Next];
            v.Next = (v.Next + 1) % v.Voices.Length;
        }
        if (!Raylib.IsSoundValid(voice)) return;
        Raylib.PlaySound(voice);
        OneShotsStarted++;
    }

    /// <summary>One-shots handed to a valid voice on the device (tests: the device's own playing flag drains by wall time).</summary>
    public int OneShotsStarted { get; private set; }

    public void SetOneShotVolume(float volume)
    {
        _oneShotVolume = Math.Clamp(volume, 0f, 1f);
        if (!Available) return;
        foreach (var v in _sounds.Values)
            foreach (var s in v.Voices) Raylib.SetSoundVolume(s, _oneShotVolume);
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        if (!Available) return;
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (!ReferenceEquals(clip, _musicClip)) LoadMusic(clip);
        if (!_musicLoaded) return;
        _music.Looping = loop;
        Raylib.SetMusicVolume(_music, _musicVolume);
        Raylib.PlayMusicStream(_music);
        _musicPlaying = true;
    }

    public void StopMusic()
    {
        if (!_musicLoaded) return;
        Raylib.StopMusicStream(_music);
        _musicPlaying = false;
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_musicLoaded) Raylib.SetMusicVolume(_music, _musicVolume);
    }

    /// <summary>True while the music stream is running (for tests and the debug overlay).</summary>
    public bool MusicPlaying => _musicLoaded && _musicPlaying && Raylib.IsMusicStreamPlaying(_music);

    /// <summary>Whether any one-shot voice is sounding.</summary>
    public bool AnyOneShotPlaying
    {
        get
        {
            foreach (var v in _sounds.Values)
                foreach (var s in v.Voices) if (Raylib.IsSoundPlaying(s)) return true;
            return false;
        }
    }

    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (!_musicLoaded || !_musicPlaying) return;
        if (paused) Raylib.PauseMusicStream(_music);
        else Raylib.ResumeMusicStream(_music);
    }

    public void Update()
    {
        if (_musicLoaded && _musicPlaying) Raylib.UpdateMusicStream(_music);
    }

    public void Shutdown()
    {
        if (!_initialised) return;
        foreach (var v in _sounds.Values)
        {
            for (int i = v.Voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Voices[i]);
            Raylib.UnloadSound(v.Voices[0]);
        }
        _sounds.Clear();
        UnloadMusic();
        if (Available) Raylib.CloseAudioDevice();
        Available = false;
        _initialised = false;
    }

    private ClipVoices? Voices(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var v)) return v;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            // Aliasing an invalid sound crashes raylib; keep the clip silent instead.
            Debug.LogWarning($"Sound '{clip.name}' could not be loaded");
            return null;
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        foreach (var s in voices) Raylib.SetSoundVolume(s, _oneShotVolume);
        v = new ClipVoices(voices);
        _sounds[clip] = v;
        return v;
    }

    private void LoadMusic(AudioClip clip)
    {
        UnloadMusic();
        var wav = clip.ToWav();
        // The stream reads from this buffer while it plays, so it lives outside the moving managed heap.
        _musicData = NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        _music = Raylib.LoadMusicStreamFromMemory(type, (byte*)_musicData, wav.Length);
        _musicLoaded = Raylib.IsMusicValid(_music);
        _musicClip = clip;
        if (!_musicLoaded)
        {
            Debug.LogWarning($"Music '{clip.name}' could not be loaded");
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
    }

    private void UnloadMusic()
    {
        if (_musicLoaded)
        {
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
        }
        _musicLoaded = false;
        _musicPlaying = false;
        _musicClip = null;
        if (_musicData != null)
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
    }
}
