namespace Inkfoil.Game;

public enum SoundType
{
    Clash = 0,
    Impact = 1,
    Explode = 2,
    Shoot = 3,
    Money = 4,
}

public enum VibrateType
{
    Selection = 0,
    Light = 1,
    Medium = 2,
    Heavy = 3,
}

/// <summary>Every sound effect goes through one shared source, obeying the sound setting.</summary>
public sealed class SoundMgr : Singleton<SoundMgr>
{
    public AudioSource? AudioSource;
    public AudioClip? ClashSound;
    public AudioClip? ImpactSound;
    public AudioClip? ExplodeSound;
    public AudioClip? ShootArrowSound;
    public AudioClip? CollectMoneySound;

    protected override void Awake()
    {
        AudioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        ClashSound ??= GameSounds.Clash;
        ImpactSound ??= GameSounds.Impact;
        ExplodeSound ??= GameSounds.Explode;
        ShootArrowSound ??= GameSounds.Shoot;
        CollectMoneySound ??= GameSounds.Money;
    }

    /// <summary>The fixed volume of each kind; 0 for a value outside the enumeration.</summary>
    public static float VolumeOf(SoundType type) => type switch
    {
        SoundType.Clash => 0.25f,
        SoundType.Impact => 0.75f,
        SoundType.Explode => 0.35f,
        SoundType.Shoot => 0.75f,
        SoundType.Money => 0.5f,
        _ => 0f,
    };

    public AudioClip? ClipOf(SoundType type) => type switch
    {
        SoundType.Clash => ClashSound,
        SoundType.Impact => ImpactSound,
        SoundType.Explode => ExplodeSound,
        SoundType.Shoot => ShootArrowSound,
        SoundType.Money => CollectMoneySound,
        _ => null,
    };

    public void PlayOneShot(SoundType type)
    {
        if (!SoundOn) return;
        var clip = ClipOf(type);
        if (clip == null || AudioSource == null) return;
        // The source is shared: this volume also applies to sounds still ringing on it.
        AudioSource.volume = VolumeOf(type);
        AudioSource.PlayOneShot(clip);
    }

    // Before the save record is loaded the defaults apply (sound on).
    private static bool SoundOn => SaveMgr.SaveData?.Sound ?? true;
}

/// <summary>Haptics, obeying the vibration setting. A desktop has no motor: calls are recorded for the debug overlay.</summary>
public static class EffectMgr
{
    /// <summary>The haptics service's code for a kind: 0, 4, 5, 6, and 9 (none) for anything else.</summary>
    public static int HapticCode(VibrateType type) => type switch
    {
        VibrateType.Selection => 0,
        VibrateType.Light => 4,
        VibrateType.Medium => 5,
        VibrateType.Heavy => 6,
        _ => 9,
    };

    public static void HapticVibrate(VibrateType type)
    {
        if (!VibrateOn) return;
        switch (HapticCode(type))
        {
            case 0: Haptics.Play(HapticPattern.Selection); break;
            case 4: Haptics.Play(HapticPattern.LightImpact); break;
            case 5: Haptics.Play(HapticPattern.MediumImpact); break;
            case 6: Haptics.Play(HapticPattern.HeavyImpact); break;
            // 9: no haptic, and no fallback to the plain vibration.
        }
    }

    public static void Vibrate()
    {
        if (VibrateOn) Haptics.Vibrate();
    }

    private static bool VibrateOn => SaveMgr.SaveData?.Vibrate ?? true;
}

/// <summary>
/// The fight's sound effects, synthesised once per process: clips are immutable, and the audio backend keeps
/// its voices per clip, so every scene load reuses the same ones. The warm-up thread makes them ahead of the
/// first fight (the first explosion used to stop a frame for its synthesis); whoever asks first makes one.
/// </summary>
internal static class GameSounds
{
    private static readonly Lazy<AudioClip> s_clash = new(SoundSynth.Clash), s_impact = new(SoundSynth.Impact),
        s_explode = new(SoundSynth.Explode), s_shoot = new(SoundSynth.ArrowWhoosh), s_money = new(SoundSynth.Coin);
    private static Lazy<AudioClip> s_music = new(SoundSynth.Music), s_fightMusic = new(SoundSynth.FightMusic);

    public static AudioClip Clash => s_clash.Value;
    public static AudioClip Impact => s_impact.Value;
    public static AudioClip Explode => s_explode.Value;
    public static AudioClip Shoot => s_shoot.Value;
    public static AudioClip Money => s_money.Value;

    /// <summary>The background loop of the menu.</summary>
    public static AudioClip Music => s_music.Value;

    /// <summary>The background loop of a fight.</summary>
    public static AudioClip FightMusic => s_fightMusic.Value;

    /// <summary>Makes the fight's effects now.</summary>
    public static void PrepareEffects()
    {
        foreach (var clip in new[] { s_clash, s_impact, s_explode, s_shoot, s_money }) _ = clip.Value;
    }

    /// <summary>Makes the two music loops now (the longest to make).</summary>
    public static void PrepareMusic()
    {
        _ = s_fightMusic.Value;
        _ = s_music.Value;
    }

    /// <summary>
    /// Set for the windowed start: the music loops are made on a background thread and played once they are
    /// ready, so the splash does not wait a tenth of a second or more for them. Otherwise (tests, headless runs)
    /// a loop is made when it is first asked for.
    /// </summary>
    public static bool MusicInBackground { get; set; }

    private static int s_making;

    /// <summary>The menu loop, or null while it is still being made in the background.</summary>
    public static AudioClip? MusicIfReady => Ready(s_music);

    /// <summary>The fight loop, or null while it is still being made in the background.</summary>
    public static AudioClip? FightMusicIfReady => Ready(s_fightMusic);

    private static AudioClip? Ready(Lazy<AudioClip> clip)
    {
        if (!MusicInBackground || clip.IsValueCreated) return clip.Value;
        if (Interlocked.Exchange(ref s_making, 1) == 0)
        {
            var (menu, fight) = (s_music, s_fightMusic);
            new Thread(() => { _ = menu.Value; _ = fight.Value; }) { IsBackground = true, Name = "music", Priority = ThreadPriority.BelowNormal }.Start();
        }
        return null;
    }

    /// <summary>Makes the two loops with other makers until disposed (tests), in the background as in a window.</summary>
    internal static IDisposable MusicMadeBy(Func<AudioClip> menu, Func<AudioClip> fight)
    {
        var saved = (s_music, s_fightMusic, MusicInBackground);
        (s_music, s_fightMusic, MusicInBackground, s_making) = (new(menu), new(fight), true, 0);
        return new Restore(() => (s_music, s_fightMusic, MusicInBackground, s_making) = (saved.s_music, saved.s_fightMusic, saved.MusicInBackground, 0));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A line in the debug overlay listing the haptics played, since a desktop cannot feel them.</summary>
public sealed class HapticsReadout : MonoBehaviour
{
    public Text? Text;
    private int _shown = -1;
    private Canvas? _canvas;

    internal static HapticsReadout Attach(RectTransform overlay)
    {
        var label = UiKit.Label(overlay, "Haptics", "", 40f, UiStyle.Paper, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1000f, 70f));
        var r = label.gameObject.AddComponent<HapticsReadout>();
        r.Text = label;
        return r;
    }

    protected override void Update()
    {
        if (Text == null || _shown == Haptics.TotalPlayed) return;
        // Written only while the overlay is on screen: every hit plays a haptic, and the line is a new string.
        _canvas ??= GetComponentInParent<Canvas>();
        if (_canvas != null && !_canvas.enabled) return;
        _shown = Haptics.TotalPlayed;
        Text.text = Describe();
    }

    /// <summary>Counts per pattern among the recent haptics, and the total.</summary>
    public static string Describe() =>
        $"震动 共{Haptics.TotalPlayed}次  选择{Haptics.Count(HapticPattern.Selection)} 轻{Haptics.Count(HapticPattern.LightImpact)} " +
        $"中{Haptics.Count(HapticPattern.MediumImpact)} 重{Haptics.Count(HapticPattern.HeavyImpact)} 振动{Haptics.Count(HapticPattern.Vibrate)}";
}
