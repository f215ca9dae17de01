/*
 * Stands in for the ad mediation SDK and the analytics service so that kit code can be driven
 * without either. FakeAds logs a short tag per command and answers readiness queries from public
 * fields that a test sets by hand, so asking for a load makes nothing ready. CompleteInit plays
 * the SDK's part and reports the end of start-up. FakeAnalytics funnels its LogEvent overloads
 * into one that stores the event.
 */
using TressRun.Platform;

namespace TressRun.Kit.Tests;

/// <summary>An ad SDK double: initialized on demand, loads and shows recorded with the engine's real time.</summary>
public sealed class FakeAds : IAdMediation
{
    readonly Engine engine;
    public FakeAds(Engine engine)
    {
        this.engine = engine;
        // An error handed to this callback is thrown on with the cause as its inner exception, so
        // it is not merely noted.
        Events = new AdNotifications((h, ex) => throw new InvalidOperationException(h, ex));
    }

    public AdNotifications Events { get; }
    public bool Initialized;
    public bool InterstitialReady, RewardedReady;
    public List<double> InterstitialLoads { get; } = new();
    public List<string> Calls { get; } = new();

    public void SetSdkKey(string sdkKey) => Calls.Add("key");
    public void SetUserId(string userId) => Calls.Add("user");
    public void SetHasUserConsent(bool hasUserConsent) => Calls.Add("consent");
    public void InitializeSdk() => Calls.Add("init");
    public bool IsInitialized() => Initialized;
    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add("createBanner");
    public void ShowBanner(string adUnitId) => Calls.Add("showBanner");
    public void HideBanner(string adUnitId) => Calls.Add("hideBanner");
    /// <summary>
    /// The stamp is Time.TimeAsDouble, which stands still while the time scale is 0.
    /// </summary>
    public void LoadInterstitial(string adUnitId) { InterstitialLoads.Add(engine.Time.TimeAsDouble); Calls.Add("loadIS"); }
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    /// <summary>
    /// Showing uses up the ad: a second show needs the test to set the field again. No event is
    /// raised here.
    /// </summary>
    public void ShowInterstitial(string adUnitId) { InterstitialReady = false; Calls.Add("showIS"); }
    public void LoadRewardedAd(string adUnitId) => Calls.Add("loadRV");
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    public void ShowRewardedAd(string adUnitId) { RewardedReady = false; Calls.Add("showRV"); }

    public void CompleteInit()
    {
        // The flag goes up before the event, so a subscriber that asks IsInitialized gets true.
        Initialized = true;
        Events.RaiseSdkInitialized(new SdkConfiguration(true, "ZZ"));
    }

    public static readonly AdInfo Ad = new("unit", "INTER", "TestNet", 0.0125);
}

/// <summary>An analytics double that records every event with its parameters.</summary>
public sealed class FakeAnalytics(bool available = true) : IAnalytics
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();
    public object DefaultApp { get; } = new();
    /// <summary>
    /// The answer comes from a pool thread, so a test has to wait for it.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
        => Task.Run(() => available ? DependencyStatus.Available : DependencyStatus.UnavailableMissing);
    public void SetUserId(string userId) { }
    /// <summary>
    /// The lock guards the list when events are logged from several threads.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) { lock (Events) Events.Add((name, parameters)); }
    public void LogEvent(string name, string parameterName, string parameterValue) => LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));
    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());
}
