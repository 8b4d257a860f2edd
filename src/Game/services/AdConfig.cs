namespace Gridline.Game.Services;

/// <summary>
/// The advert configuration values in one place: the advert SDK's public sample units, the
/// test devices and keyword every request carries, and the video SDK's game identifiers.
/// </summary>
public static class AdConfig
{
    public const string AndroidSampleBanner = "ca-app-pub-3940256099942544/6300978111";
    public const string IosSampleBanner = "ca-app-pub-3940256099942544/2934735716";
    public const string AndroidSampleInterstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string IosSampleInterstitial = "ca-app-pub-3940256099942544/4411468910";
    public const string AndroidSampleRewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string IosSampleRewarded = "ca-app-pub-3940256099942544/1712485313";

    /// <summary>Test devices of the SDK-wide request configuration, in this order.</summary>
    public static readonly string[] ConfigurationTestDevices = ["SIMULATOR", "75EF8D155528C04DACBBA6F36F433035"];

    /// <summary>Test devices every request carries, in this order.</summary>
    public static readonly string[] RequestTestDevices = ["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"];

    /// <summary>The one keyword every request carries.</summary>
    public const string RequestKeyword = "racing-game";

    public const string RequestExtraKey = "color_bg";
    public const string RequestExtraValue = "9B30FF";

    /// <summary>Game identifiers of the video SDK's test mode.</summary>
    public const string VideoAdsAndroidTestGameId = "5100001";
    public const string VideoAdsIosTestGameId = "5100002";

    /// <summary>Production units; empty until the game is registered with the networks.</summary>
    public const string AndroidBannerUnit = "";
    public const string IosBannerUnit = "";
    public const string AndroidInterstitialUnit = "";
    public const string IosInterstitialUnit = "";
    public const string AndroidRewardedUnit = "";
    public const string IosRewardedUnit = "";
    public const string AndroidVideoAdsGameId = "";
    public const string IosVideoAdsGameId = "";
}

/// <summary>The platforms the advert units are configured for; the desktop is neither of the first two.</summary>
public enum AdPlatform
{
    Android,
    IPhone,
    Other,
}
