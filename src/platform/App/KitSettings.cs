/*
 * Declares what tunes the ads, analytics, access report and device answers, with the range or
 * check each value must pass. SettingsTable indexes the array at the end, and Settings.Get falls
 * back to a declared default when a value is refused. The two report addresses share one URL check
 * that differs only in how it treats plain http.
 */
namespace TressRun.Platform;

/// <summary>Settings of the publisher's kit and its desktop stand-ins (see <see cref="SettingsTable"/>).</summary>
public static class KitSettings
{
    /// <summary>
    /// Has no check on purpose of secrecy: a refused value is quoted in the settings warning,
    /// whereas free text is accepted and so never reaches that line.
    /// </summary>
    public static readonly TextSetting SdkKey = new("ads.sdkKey", "",
        "the ad SDK key (86 characters of URL-safe Base64, shipped in `content/settings.json`); never logged; a bad key stops the ad SDK with an error line");
    /// <summary>
    /// Out-of-range values are not clamped: 1.5 reads as 0.9, the default, not as 1.
    /// </summary>
    public static readonly FloatSetting FillRate = new("ads.fillRate", 0.9f, 0f, 1f,
        "chance that an ad load fills; failed loads retry after 2, 4, 8 … s");
    public static readonly FloatSetting LatencySeconds = new("ads.latencySeconds", 1f, 0f, 60f,
        "real seconds from a load request to its result");
    public static readonly FloatSetting DisplayFailure = new("ads.displayFailure", 0f, 0f, 1f,
        "chance that showing a loaded ad fails");
    public static readonly FloatSetting RewardSeconds = new("ads.rewardSeconds", 5f, 0f, 300f,
        "how long a rewarded video must run to grant its reward");
    /// <summary>
    /// The shown default changes only the table; the value read and stored stays 0. Its opening
    /// parenthesis keeps the table from setting it as code.
    /// </summary>
    public static readonly FloatSetting AutoCloseSeconds = new("ads.autoCloseSeconds", 0f, 0f, 600f,
        "full-screen ads close themselves after this many seconds; 0 never (a headless run, which has nobody to close them, takes 2 then)")
    { DefaultText = "(0, 2 headless)" };
    public static readonly FloatSetting InterstitialInterval = new("ads.interstitialInterval", 30f, 0f, 86400f,
        "real seconds after the start, a closed interstitial or a reward before the next interstitial");
    public static readonly BoolSetting AnalyticsAvailable = new("analytics.available", true,
        "false makes the analytics SDK report its dependencies unavailable (no events)");
    public static readonly TextSetting TestUrl = new("access.testUrl", "http://127.0.0.1:8888/client/access",
        "where the daily access report goes off the phones", "an http or https URL", url => IsUrl(url, httpsOnly: false))
    { Replayed = false };
    /// <summary>
    /// Plain http to localhost passes, while http to another host is refused and reads as the
    /// default.
    /// </summary>
    public static readonly TextSetting ProductionUrl = new("access.productionUrl", "https://access.velorin.example/client/access",
        "where it goes on a phone", "an https URL (http only to this machine)", url => IsUrl(url, httpsOnly: true))
    { Replayed = false };
    public static readonly FloatSetting TimeoutSeconds = new("access.timeoutSeconds", 10f, 1f, 60f,
        "HTTP timeout of one post");
    public static readonly TextSetting AdvertisingId = new("device.advertisingId", "",
        "the advertising id a phone platform answers with (empty: one made from the device id)");
    public static readonly BoolSetting TrackingEnabled = new("device.trackingEnabled", true,
        "the tracking choice a phone platform answers with");

    /// <summary>
    /// A setting left out here is unknown to SettingsTable, so Settings.Set ignores values given
    /// for it.
    /// </summary>
    public static readonly Setting[] All =
    [
        SdkKey, FillRate, LatencySeconds, DisplayFailure, RewardSeconds, AutoCloseSeconds, InterstitialInterval,
        AnalyticsAvailable, TestUrl, ProductionUrl, TimeoutSeconds, AdvertisingId, TrackingEnabled,
    ];

    /// <summary>An absolute http(s) URL; with <paramref name="httpsOnly"/>, plain http only to a loopback host.</summary>
    public static bool IsUrl(string value, bool httpsOnly)
        => Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && (!httpsOnly || uri.IsLoopback)));
}
