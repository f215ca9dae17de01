/*
 * Runs ads off one mediation service: Awake hands over key, user id and consent and starts the
 * SDK, and its initialized notification starts a coroutine that sets up the three formats in turn.
 * Interstitial and rewarded set-up attach handlers that keep the cycle going, since a failed load
 * schedules another and a closed or undisplayable ad requests the next. Show calls check readiness
 * first and become a load request when no ad is ready. Set-up calls made before the SDK is ready
 * only warn, while load calls wait for its notification.
 */
using TressRun.Kit.Access;
using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>
/// The only door to the ad mediation SDK. Starts it with the key, the custom user id and consent;
/// once it is ready, sets up banner, interstitial and rewarded video in <see cref="adLoadingOrder"/>
/// with <see cref="delayPerAdType"/> seconds between them, and keeps one interstitial and one
/// rewarded video loaded, reloading failed loads after 2^n seconds (own counter per format).
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The engine's registered ad manager; null without the kit objects.</summary>
    public static AdsManager? instance => SharedInstance.Of<AdsManager>();

    /// <summary>Check this to show Banner upon initialization.</summary>
    public bool showBannerOnLoad;
    /// <summary>Delayed Ad Loading (s).</summary>
    public AdLoadingOrder adLoadingOrder = AdLoadingOrder.Banner_Inter_Reward;
    /// <summary>
    /// Backing value of delayPerAdType, in seconds; field initialization bypasses the setter's
    /// clamp, so a new default has to lie within 0 to 30 by itself.
    /// </summary>
    float delay = 3f;
    /// <summary>Reference to Loading Panel if there is any.</summary>
    [LabelOverride("Loading Panel")] public GameObject? pannelLoading;
    /// <summary>
    /// May be left null, in which case Awake looks for one. While it is null the three id
    /// properties give an empty string, which CanSetUp turns down.
    /// </summary>
    [LabelOverride("Ad Unit ID Object")] public AdUnitID? adUnitIDs;
    /// <summary>
    /// Callback for the rewarded video on screen: stored just before the ad is shown, then taken
    /// and cleared when the reward arrives. A later show overwrites it.
    /// </summary>
    public Action? onRewarded;
    public Coroutine? delayedLoadCoroutine;
    /// <summary>
    /// Tells ShowBanner whether there is a banner to show now or only a wish to remember for later.
    /// </summary>
    public bool isBannerCreated;
    /// <summary>
    /// Failed interstitial loads in a row, used as the exponent in RetryDelay; a successful load
    /// sets it back to 0.
    /// </summary>
    public int retryAttempt_IS;
    public int retryAttempt_RV;

    /// <summary>Settings key of the publisher's SDK key (never logged).</summary>
    public static string SdkKeySetting => KitSettings.SdkKey.Key;

    /// <summary>
    /// Stays null in a duplicate manager and when no mediation service is registered, so public
    /// entry points have to allow for null.
    /// </summary>
    IAdMediation? sdk;
    bool interstitialHandlersRegistered, rewardedHandlersRegistered;

    /// <summary>Pause between setting up one format and the next, 0 to 30 seconds.</summary>
    public float delayPerAdType
    {
        get => delay;
        // Out-of-range values are pulled to the nearest bound: 45 is stored as 30 and -1 as 0.
        set => delay = Math.Clamp(value, 0f, 30f);
    }

    string InterstitialId => adUnitIDs?.interstitialAdUnitId ?? "";
    string RewardedId => adUnitIDs?.rewardedAdUnitId ?? "";
    string BannerId => adUnitIDs?.bannerAdUnitId ?? "";
    bool SdkReady => sdk != null && sdk.IsInitialized();

    public override void Awake()
    {
        // A second ad manager destroys itself.
        if (!SharedInstance.Claim(this))
        {
            // Removes only this component. Its sdk field is still null, so its OnDestroy returns
            // early and leaves the first manager's handlers alone.
            Destroy(this);
            return;
        }
        ResolveAdUnitIDs();
        sdk = Engine.Services.Get<IAdMediation>();
        if (sdk == null)
        {
            Log.Warning("AdsManager: no ad mediation SDK is registered; ads stay off.");
            return;
        }
        // Subscribed before InitializeSdk, so a notification raised during that very call is not
        // missed.
        sdk.Events.SdkInitialized += OnSdkInitialized;
        // Read once, so attribution and mediation receive the same value.
        string customUserId = Ostrel.CustomUserID;
        Engine.Services.Get<IAttribution>()?.SetCustomUserId(customUserId);
        // Key, user id and consent are all passed before InitializeSdk, so they are in place when
        // the SDK starts up.
        sdk.SetSdkKey(Engine.Settings.Get(KitSettings.SdkKey));
        sdk.SetUserId(customUserId);
        sdk.SetHasUserConsent(true);
        sdk.InitializeSdk();
    }

    /// <summary>
    /// Takes the assigned object first, then the single loaded one, then the asset file. With two
    /// or more loaded it picks none and leaves the field null, and formats set up in that state
    /// stop at CanSetUp with a warning.
    /// </summary>
    void ResolveAdUnitIDs()
    {
        if (adUnitIDs == null)
        {
            List<AdUnitID> loaded = Engine.Resources.FindLoaded<AdUnitID>();
            if (loaded.Count == 1) adUnitIDs = loaded[0];
            else if (loaded.Count == 0) adUnitIDs = Engine.Resources.Load("AdUnitIDs.asset", KitJson.Default.AdUnitID);
            else Log.Error("There should only be 1 Ad unit ID object");
        }
        // Runs for an assigned object as well as a found one, so the platform is set whichever way
        // it was obtained.
        if (adUnitIDs != null) adUnitIDs.TargetPlatform = Engine.App.Platform;
    }

    /// <summary>
    /// Detaches the named handlers so the SDK does not call them on a destroyed component. Removing
    /// a handler that was not added does nothing, so this also works when a format was never set
    /// up.
    /// </summary>
    public override void OnDestroy()
    {
        if (sdk == null) return;
        sdk.Events.SdkInitialized -= OnSdkInitialized;
        AdFormatNotifications inter = sdk.Events.Interstitial;
        inter.Loaded -= OnInterstitialLoadedEvent;
        inter.LoadFailed -= OnInterstitialFailedEvent;
        inter.DisplayFailed -= InterstitialFailedToDisplayEvent;
        inter.Hidden -= OnInterstitialDismissedEvent;
        AdFormatNotifications rv = sdk.Events.Rewarded;
        rv.Loaded -= OnRewardedAdLoadedEvent;
        rv.LoadFailed -= OnRewardedAdFailedEvent;
        rv.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        rv.Displayed -= OnRewardedAdDisplayedEvent;
        rv.Clicked -= OnRewardedAdClickedEvent;
        rv.Hidden -= OnRewardedAdDismissedEvent;
        rv.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    public void OnSdkInitialized(SdkConfiguration config)
    {
        sdk?.SetHasUserConsent(true);
        // The notification can arrive after this component is destroyed or while its object is
        // inactive; no staggered set-up is started then.
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        delayedLoadCoroutine = StartCoroutine(DelayedLoad());
    }

    /// <summary>
    /// The array positions are the format numbers FormatAt must return: 0 banner, 1 interstitial, 2
    /// rewarded. With the default delay the second format is set up about 3 seconds after the first
    /// and the third about 6 seconds after it.
    /// </summary>
    System.Collections.IEnumerator DelayedLoad()
    {
        Action[] formats = [InitializeBannerAds, InitializeInterstitialAds, InitializeRewardedAds];
        // Copied once so that changing adLoadingOrder during a wait cannot repeat or skip a
        // format. The delay is read afresh before each wait.
        AdLoadingOrder order = adLoadingOrder;
        formats[order.FormatAt(0)]();
        yield return new WaitForSeconds(delayPerAdType);
        formats[order.FormatAt(1)]();
        yield return new WaitForSeconds(delayPerAdType);
        formats[order.FormatAt(2)]();
        delayedLoadCoroutine = null;
    }

    // ------------------------------------------------------------------ set-up

    public void InitializeBannerAds()
    {
        if (!CanSetUp("Banner", BannerId)) return;
        sdk!.CreateBanner(BannerId, BannerPosition.BottomCenter);
        // Must be set before the test below: ShowBanner shows only a created banner, and would
        // otherwise just set showBannerOnLoad again.
        isBannerCreated = true;
        if (showBannerOnLoad) ShowBanner();
    }

    public void InitializeInterstitialAds()
    {
        if (!CanSetUp("Interstitial", InterstitialId)) return;
        // Registered once: a second set-up (a load requested before the SDK was ready) must not
        // double every reload and back-off step.
        if (!interstitialHandlersRegistered)
        {
            interstitialHandlersRegistered = true;
            AdFormatNotifications inter = sdk!.Events.Interstitial;
            inter.Loaded += OnInterstitialLoadedEvent;
            inter.LoadFailed += OnInterstitialFailedEvent;
            inter.DisplayFailed += InterstitialFailedToDisplayEvent;
            inter.Hidden += OnInterstitialDismissedEvent;
        }
        // Comes after the subscriptions, so the outcome of this first load already reaches the
        // retry logic.
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        if (!CanSetUp("Rewarded", RewardedId)) return;
        if (!rewardedHandlersRegistered)
        {
            // Same guard as for interstitials; a second subscription would also run the reward
            // handler twice per notification.
            rewardedHandlersRegistered = true;
            AdFormatNotifications rv = sdk!.Events.Rewarded;
            rv.Loaded += OnRewardedAdLoadedEvent;
            rv.LoadFailed += OnRewardedAdFailedEvent;
            rv.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
            rv.Displayed += OnRewardedAdDisplayedEvent;
            rv.Clicked += OnRewardedAdClickedEvent;
            rv.Hidden += OnRewardedAdDismissedEvent;
            rv.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        }
        LoadRewardedAd();
    }

    /// <summary>A format is set up only once the SDK is ready and its ad unit id is known.</summary>
    bool CanSetUp(string format, string adUnitId)
    {
        // A true result implies that sdk is not null, which is what lets the set-up methods write
        // sdk! afterwards.
        if (!SdkReady)
        {
            Log.Warning($"The ad SDK must be initialized before the {format.ToLowerInvariant()} ad is initialized.");
            return false;
        }
        if (adUnitId.Length == 0)
        {
            Log.Warning($"Trying to initialize <color=blue>{format}</color> Ad with EMPTY Ad Unit ID!");
            return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ loading

    public void LoadInterstitial()
    {
        if (sdk == null) return;
        // When the SDK is not ready, the lambda waits for its notification and runs the full
        // set-up, so the retry handlers are attached before it loads.
        if (sdk.IsInitialized()) sdk.LoadInterstitial(InterstitialId);
        else sdk.Events.SdkInitialized += _ => { InitializeInterstitialAds(); LoadInterstitial(); };
    }

    /// <summary>
    /// Serves first loads, reloads after an ad closes and delayed retries alike. Before the SDK is
    /// ready it defers itself in the same way as LoadInterstitial.
    /// </summary>
    public void LoadRewardedAd()
    {
        if (sdk == null) return;
        if (sdk.IsInitialized()) sdk.LoadRewardedAd(RewardedId);
        else sdk.Events.SdkInitialized += _ => { InitializeRewardedAds(); LoadRewardedAd(); };
    }

    [Obsolete("Interstitial is automatically loaded on initialization")]
    public void LoadInterstitialAtFirst() => LoadInterstitial();

    [Obsolete("Rewarded is automatically loaded on initialization")]
    public void LoadRewardedAdAtFirst() => LoadRewardedAd();

    [Obsolete("Banner is automatically loaded on initialization")]
    public void LoadBannerAtFirst() => InitializeBannerAds();

    /// <summary>Back-off delay after the n-th failed load in a row: 2, 4, 8, 16 ... seconds.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, failures);

    // ------------------------------------------------------------------ interstitial notifications

    public void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttempt_IS = 0;

    public void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        // Raised before the delay is computed, so the first failure waits 2^1 = 2 seconds and the
        // third 2^3 = 8.
        retryAttempt_IS++;
        Invoke(LoadInterstitial, RetryDelay(retryAttempt_IS));
    }

    /// <summary>
    /// Handled like a close: otherwise the loading panel raised by ShowInterstitial would stay up
    /// and no replacement ad would be requested.
    /// </summary>
    public void InterstitialFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => OnInterstitialClosed();

    public void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo) => OnInterstitialClosed();

    void OnInterstitialClosed()
    {
        pannelLoading?.SetActive(false);
        LoadInterstitial();
    }

    // ------------------------------------------------------------------ rewarded notifications

    public void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttempt_RV = 0;

    public void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        // Separate from the interstitial counter, so failures of one format do not lengthen the
        // waits of the other.
        retryAttempt_RV++;
        Invoke(LoadRewardedAd, RetryDelay(retryAttempt_RV));
    }

    /// <summary>
    /// ShowRewardedVideo raises no loading panel, so a replacement load is all that is needed here.
    /// </summary>
    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadRewardedAd();

    public void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    /// <summary>
    /// Leaves onRewarded alone, so a reward notification that arrives after the dismissal still
    /// finds its callback.
    /// </summary>
    public void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Action? grant = onRewarded;
        // Cleared before the callback runs, so a repeated notification grants nothing more and a
        // callback that shows another rewarded video can store its own without losing it.
        onRewarded = null;
        if (grant == null) return;
        // An exception in game code is reported here instead of travelling up into the SDK's
        // notification.
        try { grant(); }
        catch (Exception ex) { Engine.ReportException(this, "onRewarded", ex); }
    }

    // ------------------------------------------------------------------ showing

    public void ShowInterstitial(string placement)
    {
        if (!SdkReady)
        {
            Log.Warning("The ad SDK must be initialized before an interstitial ad is shown.");
            return;
        }
        // The request is dropped, not queued: the load prepares an ad for a later call, and this
        // one shows nothing.
        if (!IsInterstitialReady())
        {
            LoadInterstitial();
            return;
        }
        // Stays up until OnInterstitialClosed, reached by dismissal or by a failed display.
        pannelLoading?.SetActive(true);
        // Stored before the ad is shown because EventsManager reads it when the impression's
        // revenue is reported.
        if (EventsManager.instance != null) EventsManager.instance.interstitialPlacement = placement;
        sdk!.ShowInterstitial(InterstitialId);
    }

    public void ShowRewardedVideo(Action? onRewarded, string placement)
    {
        if (!SdkReady)
        {
            Log.Warning("The ad SDK must be initialized before a rewarded ad is shown.");
            return;
        }
        // The callback has not been stored at this point, so a request without a ready ad never
        // grants its reward, even if the load succeeds later.
        if (!IsRewardedReady())
        {
            LoadRewardedAd();
            return;
        }
        if (EventsManager.instance != null) EventsManager.instance.rewardedPlacement = placement;
        this.onRewarded = onRewarded;
        sdk!.ShowRewardedAd(RewardedId);
    }

    public void ShowBanner()
    {
        // Before the banner exists the wish is kept in showBannerOnLoad, which InitializeBannerAds
        // acts on after creating it.
        if (isBannerCreated) sdk?.ShowBanner(BannerId);
        else showBannerOnLoad = true;
    }

    public void HideBannder() => sdk?.HideBanner(BannerId);

    /// <summary>
    /// The SdkReady test comes first and short-circuits, so a missing or unready SDK answers false
    /// without being asked.
    /// </summary>
    public bool IsInterstitialReady() => SdkReady && sdk!.IsInterstitialReady(InterstitialId);

    public bool IsRewardedReady() => SdkReady && sdk!.IsRewardedAdReady(RewardedId);
}
