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

    public void PlayOneShot(SoundType type) { }
}

/// <summary>Haptics, obeying the vibration setting. A desktop has no motor: calls are recorded for the debug overlay.</summary>
public static class EffectMgr
{
    public static void HapticVibrate(VibrateType type) { }
    public static void Vibrate() { }
}
