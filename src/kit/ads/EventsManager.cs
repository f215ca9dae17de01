/*
 * Sends analytics events once a dependency check has succeeded, and starts the social SDK
 * independently of it. Awake claims the shared slot and calls Initialize; the check completes off
 * the main thread, sets a ready flag and queues OnInitialized, which identifies the user and
 * subscribes to ad revenue. The logging methods test that flag and drop the event while it is
 * unset. Ad revenue handlers combine the SDK's figures with the placement AdsManager stored before
 * showing the ad.
 */
using System.Globalization;
using TressRun.Kit.Access;
using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>
/// The analytics events: level try and clear with the stage and the retention day, and one
/// "ad_impression" for every paid ad impression. Nothing is sent, or queued, before the analytics
/// SDK reports its dependencies available. Callers use
/// <c>EventsManager.instance?.TryStage(n)</c>: without the kit objects the call does nothing.
/// </summary>
public sealed class EventsManager : Component
{
    /// <summary>The engine's registered events manager; null without the kit objects.</summary>
    public static EventsManager? instance => SharedInstance.Of<EventsManager>();

    /// <summary>
    /// Placement reported until AdsManager.ShowRewardedVideo writes the caller's own; it then stays
    /// until the next show.
    /// </summary>
    public string rewardedPlacement = "RV";
    public string interstitialPlacement = "IS";
    /// <summary>
    /// Null until Initialize has run; the retention property reads 0 in that time.
    /// </summary>
    public Retention? retentionTracker;
    // Written once by the dependency check's completion, possibly on a worker thread.
    int analyticsReady;
    public object? _app;

    IAnalytics? analytics;
    IAdMediation? sdk;
    /// <summary>
    /// True while the three revenue handlers are attached by OnInitialized, so they are added once
    /// and OnDestroy knows to remove them.
    /// </summary>
    bool revenueRegistered;

    /// <summary>
    /// The volatile read pairs with the interlocked write in the completion, so a thread that sees
    /// 1 also sees the _app value written before it.
    /// </summary>
    public bool isAnalyticsReady => Volatile.Read(ref analyticsReady) == 1;

    public int retention => retentionTracker?.Day ?? 0;

    /// <summary>
    /// A duplicate removes its whole GameObject, other components included, where a duplicate
    /// AdsManager removes only itself.
    /// </summary>
    public override void Awake()
    {
        if (SharedInstance.Claim(this))
        {
            Initialize();
            return;
        }
        Log.Warning("Duplicate EventsManager! Please make sure to keep only one object in the game");
        Destroy(GameObject);
    }

    public override void OnDestroy()
    {
        if (sdk != null && revenueRegistered)
        {
            sdk.Events.Interstitial.RevenuePaid -= TrackInterstitialAdRevenue;
            sdk.Events.Rewarded.RevenuePaid -= TrackRewardedAdRevenue;
            sdk.Events.Banner.RevenuePaid -= TrackBannerAdRevenue;
        }
    }

    public void Initialize()
    {
        // Created before the dependency check starts, so the day is available by the time the
        // first level event can be sent.
        retentionTracker = new Retention(Prefs, Log);
        Volatile.Write(ref analyticsReady, 0);
        analytics = Engine.Services.Get<IAnalytics>();
        sdk = Engine.Services.Get<IAdMediation>();
        if (analytics == null)
            Log.Error("EventsManager: no analytics SDK is registered; no analytics event will be sent.");
        else
            StartDependencyCheck(analytics);

        // Independent of analytics: a missing analytics service or a failed check does not stop
        // the social SDK.
        ISocialAppEvents? social = Engine.Services.Get<ISocialAppEvents>();
        if (social == null) return;
        // An SDK that is already initialized is activated at once; otherwise InitCallback does it
        // when Init reports back.
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback);
    }

    void StartDependencyCheck(IAnalytics sdkAnalytics)
    {
        // Engine and log are read here, on the calling thread, so the completion does not have to
        // go through the component for them.
        Engine engine = Engine;
        DebugLog log = Log;
        Task<DependencyStatus> check;
        // Catches only what the call throws directly; a failure inside the returned task is
        // handled in the completion below.
        try { check = sdkAnalytics.CheckAndFixDependenciesAsync(); }
        catch (Exception ex)
        {
            log.Error($"Could not resolve all analytics dependencies: {ex.Message}");
            return;
        }
        // The completion may run on a worker thread: it writes the ready flag there and hands
        // the rest to the main thread, where the SDKs and the notifications live.
        check.ContinueWith(t =>
        {
            // Result is read only after success, since reading it on a faulted or cancelled task
            // would throw. Both cases count as unavailable.
            DependencyStatus status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                // Written before the flag, so no reader can see the ready state without the app
                // object.
                _app = sdkAnalytics.DefaultApp;
                Interlocked.Exchange(ref analyticsReady, 1);
                engine.RunOnMainThread(OnInitialized);
            }
            else
            {
                log.Error($"Could not resolve all analytics dependencies: {status}");
            }
        }, TaskScheduler.Default);
    }

    public void InitCallback()
    {
        ISocialAppEvents? social = Engine.Services.Get<ISocialAppEvents>();
        // Init can report back without having succeeded, so the state is checked again before
        // activating.
        if (social != null && social.IsInitialized) social.ActivateApp();
        else Log.Info("Failed to Initialize the social network SDK");
    }

    /// <summary>Runs once the dependencies are available (the ready flag is already set).</summary>
    public void OnInitialized()
    {
        // This was queued from another thread, so the component may have been destroyed before its
        // turn came.
        if (IsDestroyed || analytics == null) return;
        Interlocked.Exchange(ref analyticsReady, 1);
        analytics.SetUserId(Ostrel.CustomUserID);
        analytics.LogEvent(AnalyticsNames.EventAppOpen);
        // A second subscription would log each paid impression twice.
        if (sdk == null || revenueRegistered) return;
        revenueRegistered = true;
        sdk.Events.Interstitial.RevenuePaid += TrackInterstitialAdRevenue;
        sdk.Events.Rewarded.RevenuePaid += TrackRewardedAdRevenue;
        sdk.Events.Banner.RevenuePaid += TrackBannerAdRevenue;
    }

    /// <summary>
    /// Pads to at least three digits: 7 gives "Stage 007" and 1234 gives "Stage 1234". The
    /// invariant culture keeps the text the same on every device.
    /// </summary>
    public static string StageText(int stageNum) => string.Format(CultureInfo.InvariantCulture, "Stage {0:000}", stageNum);
    public static string DayText(int day) => string.Format(CultureInfo.InvariantCulture, "Day {0}", day);

    public void TryStage(int stageNum) => LogStage("Try", AnalyticsNames.EventLevelStart, stageNum);

    public void ClearStage(int stageNum) => LogStage("Clear", AnalyticsNames.EventLevelEnd, stageNum);

    /// <summary>
    /// Sends two events per call, one under the game's own name with stage and retention day, and
    /// one under the SDK's level event name with the stage only.
    /// </summary>
    void LogStage(string eventName, string levelEvent, int stageNum)
    {
        if (!isAnalyticsReady || analytics == null) return;
        string stage = StageText(stageNum);
        string day = DayText(retention);
        analytics.LogEvent(eventName, new AnalyticsParameter("Stage", stage), new AnalyticsParameter("Retention", day));
        analytics.LogEvent(levelEvent, AnalyticsNames.ParameterLevelName, stage);
    }

    public void LogCustomEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        if (!isAnalyticsReady || analytics == null) return;
        // Sized from the dictionary's count, so an empty dictionary still sends the event, with no
        // parameters.
        var list = new AnalyticsParameter[parameters.Count];
        int i = 0;
        foreach (KeyValuePair<string, string> kv in parameters) list[i++] = new AnalyticsParameter(kv.Key, kv.Value);
        analytics.LogEvent(eventName, list);
    }

    public void TrackInterstitialAdRevenue(string adUnitID, AdInfo adInfo) => LogImpression("Interstitial", interstitialPlacement, adInfo);

    public void TrackRewardedAdRevenue(string adUnitID, AdInfo adInfo) => LogImpression("Rewarded Video", rewardedPlacement, adInfo);

    /// <summary>The banner's impression has no placement: five parameters.</summary>
    public void TrackBannerAdRevenue(string adUnitID, AdInfo adInfo) => LogImpression("Banner", null, adInfo);

    /// <summary>
    /// A null placement means the parameter is left out, not sent empty.
    /// </summary>
    void LogImpression(string format, string? placement, AdInfo adInfo)
    {
        if (!isAnalyticsReady || analytics == null) return;
        // The size must match the entries written below, five plus an optional placement; a new
        // parameter needs both counts raised.
        var ps = new AnalyticsParameter[placement == null ? 5 : 6];
        int i = 0;
        ps[i++] = new AnalyticsParameter("ad_platform", "MAX");
        ps[i++] = new AnalyticsParameter("ad_source", adInfo.NetworkName);
        ps[i++] = new AnalyticsParameter("ad_format", format);
        if (placement != null) ps[i++] = new AnalyticsParameter("ad_placement", placement);
        ps[i++] = new AnalyticsParameter("currency", "USD");
        // The last slot, index 4 without a placement and 5 with one. Revenue is passed as it comes
        // from the SDK, without conversion to text.
        ps[i] = new AnalyticsParameter("value", adInfo.Revenue);
        analytics.LogEvent("ad_impression", ps);
    }
}
