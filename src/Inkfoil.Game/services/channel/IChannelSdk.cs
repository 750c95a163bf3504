namespace Inkfoil.Game;

/// <summary>
/// The distribution channel's SDK as the game sees it. <see cref="VessikManager"/> is the only caller.
/// On the desktop <see cref="LocalChannel"/> stands in for it.
/// </summary>
public interface IChannelSdk
{
    string ChannelName { get; }

    void OpenUserAgreement();
    void OpenPrivacyPolicy();

    bool IsAdReady(string key);
    /// <summary>The channel's own frequency and level rules for an interstitial.</summary>
    bool MayOpenInterstitial(string key, int level);
    /// <summary>Opens the ad at <paramref name="key"/>; a video reports its result (−1 not ready, 0 watched, 1 failed) once.</summary>
    void OpenAd(string key, Action<int>? result, Action? started);
    void OpenNativeAd(RectTransform? holder, string key);
    void OpenNativeAdWhenReady(RectTransform? holder, string key);
    void CloseAd(string key);

    bool HasExitDialog { get; }
    void OpenExitDialog();
    void OpenMoreGames();

    void CustomEvent(string eventId, IReadOnlyDictionary<string, string>? attributes);
    void LevelStart(string level);
    void LevelFinish(string level, string score);
    void LevelFail(string level, string score);
}

/// <summary>Ad result codes the channel reports to a video's callback.</summary>
public static class AdResult
{
    public const int NotReady = -1;
    public const int Success = 0;
    public const int Failed = 1;
}
