namespace Inkfoil.Game;

/// <summary>What the channel stand-in reports: the build's channel name and how ad readiness is answered.</summary>
public static class ChannelSettings
{
    public const string DefaultChannel = "desktop";

    public static string Channel { get; set; } = DefaultChannel;

    public static AdsMode Ads { get; set; } = AdsMode.Always;

    internal static void Reset()
    {
        Channel = DefaultChannel;
        Ads = AdsMode.Always;
    }
}
