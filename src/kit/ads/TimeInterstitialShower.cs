using System.Globalization;
using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>
/// The gate for interstitials: a request goes on to the ad manager only when more than
/// <see cref="interval"/> real seconds have passed since the gate started, the last interstitial
/// closed or the last rewarded video granted its reward. Callers use
/// <c>TimeInterstitialShower.instance?.CheckTimeAndShowInterstitial("IS")</c>: without the kit
/// objects the call does nothing.
/// </summary>
public sealed class TimeInterstitialShower : Component
{
    /// <summary>The engine's registered gate; null without the kit objects.</summary>
    public static TimeInterstitialShower? instance => SharedInstance.Of<TimeInterstitialShower>();

    public float interval;
    public float lastShown;

    IAdMediation? sdk;

    /// <summary>Real time since the application started; it runs on while the time scale is 0.</summary>
    float Clock => (float)Time.RealtimeSinceStartup;

    public override void Awake()
    {
        // A second gate destroys itself.
        if (!SharedInstance.Claim(this)) Destroy(this);
    }

    public override void Start()
    {
        lastShown = Clock;
        sdk = Engine.Services.Get<IAdMediation>();
        if (sdk == null) return;
        sdk.Events.Interstitial.Hidden += ResetTime;
        sdk.Events.Rewarded.ReceivedReward += ResetTime;
    }

    public override void OnDestroy()
    {
        if (sdk == null) return;
        sdk.Events.Interstitial.Hidden -= ResetTime;
        sdk.Events.Rewarded.ReceivedReward -= ResetTime;
    }

    public void CheckTimeAndShowInterstitial(string placement)
    {
        float elapsed = Clock - lastShown;
        if (!(interval < elapsed)) return;
        AdsManager.instance?.ShowInterstitial(placement);
        Log.Info("====Interval  " + (Clock - lastShown).ToString(CultureInfo.InvariantCulture));
    }

    public void SetInterval(float newInterval) => interval = newInterval;

    public void ResetTime() => lastShown = Clock;

    public void ResetTime(string adUnitID, AdInfo adInfo) => ResetTime();

    public void ResetTime(string adUnitId, AdReward reward, AdInfo adInfo) => ResetTime();
}
