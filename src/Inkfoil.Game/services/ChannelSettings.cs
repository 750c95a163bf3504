namespace Inkfoil.Game;

/// <summary>
/// What the local channel stand-in reports and how it paces its ads: the build's channel name (--channel),
/// how ad readiness is answered (--ads), and the lengths a desktop player sits through.
/// </summary>
public static class ChannelSettings
{
    public const string DefaultChannel = "desktop";

    public static string Channel { get; set; } = DefaultChannel;

    public static AdsMode Ads { get; set; } = AdsMode.Always;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public static float VideoSeconds { get; set; } = DefaultVideoSeconds;

    /// <summary>With --ads random: seconds after a video during which no other video is ready.</summary>
    public static float VideoCooldown { get; set; } = DefaultVideoCooldown;

    /// <summary>Real seconds that must pass between two interstitials.</summary>
    public static float InterstitialSpacing { get; set; } = DefaultInterstitialSpacing;

    /// <summary>The first chapter (1-based) in which interstitials may open; the exit interstitial is exempt.</summary>
    public static int InterstitialMinLevel { get; set; } = DefaultInterstitialMinLevel;

    /// <summary>An interstitial closes by itself after this many real seconds.</summary>
    public static float InterstitialSeconds { get; set; } = DefaultInterstitialSeconds;

    /// <summary>Channels whose store app brings its own exit dialog.</summary>
    public static readonly string[] ChannelsWithExitDialog = { "huawei", "xiaomi" };

    public const float DefaultVideoSeconds = 4f;
    public const float DefaultVideoCooldown = 8f;
    public const float DefaultInterstitialSpacing = 45f;
    public const int DefaultInterstitialMinLevel = 2;
    public const float DefaultInterstitialSeconds = 6f;

    internal static void Reset()
    {
        Channel = DefaultChannel;
        Ads = AdsMode.Always;
        VideoSeconds = DefaultVideoSeconds;
        VideoCooldown = DefaultVideoCooldown;
        InterstitialSpacing = DefaultInterstitialSpacing;
        InterstitialMinLevel = DefaultInterstitialMinLevel;
        InterstitialSeconds = DefaultInterstitialSeconds;
    }
}
