namespace Inkfoil.Game;

/// <summary>The player's music and effects levels, kept in settings.json and applied on top of the game's own volumes.</summary>
public static class AudioLevels
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const float Default = 1f;

    /// <summary>Applies the stored levels (a missing or broken value is the full level).</summary>
    public static void Load()
    {
        AudioSystem.MusicVolume = Read(MusicKey);
        AudioSystem.EffectsVolume = Read(EffectsKey);
    }

    /// <summary>Changes the music level at once; <paramref name="store"/> writes it to settings.json.</summary>
    public static void SetMusic(float level, bool store)
    {
        AudioSystem.MusicVolume = level;
        if (store) PlayerPrefs.SetFloat(MusicKey, AudioSystem.MusicVolume);
    }

    public static void SetEffects(float level, bool store)
    {
        AudioSystem.EffectsVolume = level;
        if (store) PlayerPrefs.SetFloat(EffectsKey, AudioSystem.EffectsVolume);
    }

    /// <summary>Writes both levels as they are now.</summary>
    public static void Store()
    {
        PlayerPrefs.SetFloat(MusicKey, AudioSystem.MusicVolume);
        PlayerPrefs.SetFloat(EffectsKey, AudioSystem.EffectsVolume);
    }

    private static float Read(string key)
    {
        float v = PlayerPrefs.GetFloat(key, Default);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : Default;
    }
}
