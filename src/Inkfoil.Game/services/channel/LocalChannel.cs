namespace Inkfoil.Game;

/// <summary>One ad the local channel opened (for the debug overlay and tests).</summary>
public readonly record struct OpenedAd(string Key, string Kind, float Time);

/// <summary>
/// The desktop's stand-in for the channel SDK. Rewarded videos are a short sponsor screen (watched to the end
/// = success, closed early = failure), interstitials a closable screen, the banner and native ads labelled
/// strips, the pages small local screens, and statistics lines in statistics.jsonl. Readiness follows --ads.
/// </summary>
public sealed class LocalChannel : IChannelSdk
{
    /// <summary>With --ads random, readiness is re-drawn for every window of this many seconds.</summary>
    public const float ReadinessWindow = 6f;

    /// <summary>With --ads random, the share of windows in which a video is ready.</summary>
    public const int ReadyPercent = 80;

    private readonly List<OpenedAd> _opened = new();
    private readonly Dictionary<string, GameObject> _native = new();
    private ChannelOverlay? _overlay;
    private float _cooldownUntil = float.NegativeInfinity;
    private float _lastInterstitial = float.NegativeInfinity;

    public string ChannelName => ChannelSettings.Channel;

    /// <summary>Every ad opened so far, oldest first.</summary>
    public IReadOnlyList<OpenedAd> Opened => _opened;

    public bool BannerShown => _overlay != null && _overlay.Banner != null && _overlay.Banner.activeSelf;

    public SponsorScreen? Sponsor => Overlay.Sponsor;

    /// <summary>The banner strip (shown or not), for layout checks.</summary>
    public GameObject? BannerStrip => Overlay.Banner;

    public InterstitialScreen? Interstitial => Overlay.Interstitial;

    public ChannelPage? Page => Overlay.Page;

    /// <summary>True while a native ad is drawn for <paramref name="key"/>.</summary>
    public bool IsNativeShown(string key) => _native.TryGetValue(key, out var go) && go != null && go.activeInHierarchy;

    private ChannelOverlay Overlay
    {
        get
        {
            if (_overlay == null) _overlay = ChannelOverlay.Build();
            return _overlay;
        }
    }

    public void OpenUserAgreement() => Overlay.Page!.Show("用户协议", ChannelTexts.Agreement);

    public void OpenPrivacyPolicy() => Overlay.Page!.Show("隐私政策", ChannelTexts.Privacy);

    public bool IsAdReady(string key)
    {
        switch (ChannelSettings.Ads)
        {
            case AdsMode.Always: return true;
            case AdsMode.Never: return false;
        }
        float now = Time.unscaledTime;
        if (now < _cooldownUntil) return false;
        long window = (long)MathF.Floor(now / ReadinessWindow);
        return Mix(window) % 100 < ReadyPercent;
    }

    // A fixed hash keeps a run repeatable and readiness steady within a window.
    private static uint Mix(long x)
    {
        ulong z = (ulong)x + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(z ^ (z >> 31));
    }

    public bool MayOpenInterstitial(string key, int level)
    {
        if (ChannelSettings.Ads == AdsMode.Never) return false;
        if (key != VideoData.p_exit_game && level < ChannelSettings.InterstitialMinLevel) return false;
        if (Overlay.Interstitial!.IsShowing || Overlay.Sponsor!.IsShowing) return false;
        return Time.unscaledTime - _lastInterstitial >= ChannelSettings.InterstitialSpacing;
    }

    public void OpenAd(string key, Action<int>? result, Action? started)
    {
        if (key == VideoData.Banner)
        {
            Overlay.Banner!.SetActive(true);
            Record(key, "banner");
            return;
        }
        if (VideoData.IsInterstitial(key))
        {
            if (Overlay.Interstitial!.IsShowing) return;
            _lastInterstitial = Time.unscaledTime;
            Record(key, "interstitial");
            Overlay.Interstitial.Show(key, ChannelSettings.InterstitialSeconds);
            started?.Invoke();
            return;
        }
        if (!IsAdReady(key) || Overlay.Interstitial!.IsShowing)
        {
            result?.Invoke(AdResult.NotReady);
            return;
        }
        if (Overlay.Sponsor!.IsShowing)
        {
            result?.Invoke(AdResult.Failed);
            return;
        }
        Record(key, "video");
        started?.Invoke();
        Overlay.Sponsor.Show(key, ChannelSettings.VideoSeconds, code =>
        {
            _cooldownUntil = Time.unscaledTime + ChannelSettings.VideoCooldown;
            result?.Invoke(code);
        });
    }

    public void OpenNativeAd(RectTransform? holder, string key) => ShowNative(holder, key);

    // The local channel always has a native ad loaded, so "when ready" is at once.
    public void OpenNativeAdWhenReady(RectTransform? holder, string key) => ShowNative(holder, key);

    private void ShowNative(RectTransform? holder, string key)
    {
        if (holder == null) return;
        if (!_native.TryGetValue(key, out var strip) || strip == null || strip.transform.parent != holder.transform)
        {
            if (strip != null) EngineObject.Destroy(strip);
            strip = ChannelOverlay.BuildNativeStrip(holder, key);
            _native[key] = strip;
        }
        strip.SetActive(true);
        Record(key, "native");
    }

    public void CloseAd(string key)
    {
        if (key == VideoData.Banner)
        {
            if (_overlay != null && _overlay.Banner != null) _overlay.Banner.SetActive(false);
            return;
        }
        if (_native.TryGetValue(key, out var strip) && strip != null) strip.SetActive(false);
        if (VideoData.IsInterstitial(key) && _overlay != null) _overlay.Interstitial?.Close();
    }

    public bool HasExitDialog => Array.IndexOf(ChannelSettings.ChannelsWithExitDialog, ChannelName) >= 0;

    public void OpenExitDialog() => Overlay.Page!.ShowExit();

    public void OpenMoreGames() => Overlay.Page!.Show("更多游戏", ChannelTexts.MoreGames);

    public void CustomEvent(string eventId, IReadOnlyDictionary<string, string>? attributes) =>
        ChannelStatistics.WriteCustom(eventId, attributes);

    public void LevelStart(string level) => ChannelStatistics.WriteLevel("level_start", level, "");

    public void LevelFinish(string level, string score) => ChannelStatistics.WriteLevel("level_finish", level, score);

    public void LevelFail(string level, string score) => ChannelStatistics.WriteLevel("level_fail", level, score);

    private void Record(string key, string kind) => _opened.Add(new OpenedAd(key, kind, Time.unscaledTime));

    /// <summary>How many ads of a kind ("video", "interstitial", "banner", "native") opened at <paramref name="key"/>.</summary>
    public int CountOpened(string key, string? kind = null)
    {
        int n = 0;
        foreach (var a in _opened) if (a.Key == key && (kind == null || a.Kind == kind)) n++;
        return n;
    }
}

/// <summary>The local pages' texts.</summary>
internal static class ChannelTexts
{
    public const string Agreement =
        "欢迎来到墨剑！\n\n1. 本游戏为单机游戏，全部进度保存在本机的数据文件夹中。\n" +
        "2. 广告由本地推广位提供，观看完整视频即可获得奖励，中途关闭不发放奖励。\n" +
        "3. 请合理安排游戏时间，注意休息。";

    public const string Privacy =
        "我们重视你的隐私。\n\n墨剑不收集任何个人信息，不联网上传数据。\n" +
        "统计事件与分析记录仅写入本机数据文件夹（statistics.jsonl、analytics.jsonl），你可以随时删除。";

    public const string MoreGames =
        "更多好玩的游戏正在路上！\n\n· 纸鹤快递：折一只纸鹤，送信穿越山城\n· 墨池钓鱼：一笔一钩，钓起整片星空";
}
