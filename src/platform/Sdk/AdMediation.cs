namespace TressRun.Platform;

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>An ad the mediation SDK loaded or showed: its unit, format, the network that filled it and the revenue of its impression.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The reward a rewarded video grants when watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the SDK reports once it is initialized.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

/// <summary>
/// The notifications of one ad format. Several listeners may register for each; a listener that
/// throws is logged and the others still run. The SDK raises them on the main thread.
/// </summary>
public sealed class AdFormatNotifications
{
    readonly Action<string, Exception> onListenerFault;

    public AdFormatNotifications(Action<string, Exception> onListenerFault) => this.onListenerFault = onListenerFault;

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdReward, AdInfo>? ReceivedReward;
    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string unit, AdInfo ad) => Each(Loaded, h => ((Action<string, AdInfo>)h)(unit, ad));
    public void RaiseLoadFailed(string unit, AdError error) => Each(LoadFailed, h => ((Action<string, AdError>)h)(unit, error));
    public void RaiseDisplayFailed(string unit, AdError error, AdInfo ad) => Each(DisplayFailed, h => ((Action<string, AdError, AdInfo>)h)(unit, error, ad));
    public void RaiseDisplayed(string unit, AdInfo ad) => Each(Displayed, h => ((Action<string, AdInfo>)h)(unit, ad));
    public void RaiseClicked(string unit, AdInfo ad) => Each(Clicked, h => ((Action<string, AdInfo>)h)(unit, ad));
    public void RaiseHidden(string unit, AdInfo ad) => Each(Hidden, h => ((Action<string, AdInfo>)h)(unit, ad));
    public void RaiseReceivedReward(string unit, AdReward reward, AdInfo ad) => Each(ReceivedReward, h => ((Action<string, AdReward, AdInfo>)h)(unit, reward, ad));
    public void RaiseRevenuePaid(string unit, AdInfo ad) => Each(RevenuePaid, h => ((Action<string, AdInfo>)h)(unit, ad));

    void Each(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers == null) return;
        foreach (Delegate h in handlers.GetInvocationList())
        {
            try { call(h); }
            catch (Exception ex) { onListenerFault(h.Method.Name, ex); }
        }
    }
}

/// <summary>All notifications of the ad mediation SDK.</summary>
public sealed class AdNotifications
{
    readonly Action<string, Exception> onListenerFault;

    public AdNotifications(Action<string, Exception> onListenerFault)
    {
        this.onListenerFault = onListenerFault;
        Interstitial = new AdFormatNotifications(onListenerFault);
        Rewarded = new AdFormatNotifications(onListenerFault);
        Banner = new AdFormatNotifications(onListenerFault);
    }

    /// <summary>Raised once when initialization has completed.</summary>
    public event Action<SdkConfiguration>? SdkInitialized;

    public AdFormatNotifications Interstitial { get; }
    public AdFormatNotifications Rewarded { get; }
    public AdFormatNotifications Banner { get; }

    public void RaiseSdkInitialized(SdkConfiguration config)
    {
        if (SdkInitialized == null) return;
        foreach (Delegate h in SdkInitialized.GetInvocationList())
        {
            try { ((Action<SdkConfiguration>)h)(config); }
            catch (Exception ex) { onListenerFault(h.Method.Name, ex); }
        }
    }
}

/// <summary>
/// The ad mediation SDK: banner, interstitial and rewarded video by ad unit id. Loads and shows end
/// in notifications (<see cref="Events"/>), delivered on the main thread.
/// </summary>
public interface IAdMediation
{
    AdNotifications Events { get; }

    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void SetHasUserConsent(bool hasUserConsent);
    /// <summary>Starts initialization; completion is reported once through <see cref="AdNotifications.SdkInitialized"/>.</summary>
    void InitializeSdk();
    bool IsInitialized();

    void CreateBanner(string adUnitId, BannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
}

/// <summary>The attribution SDK; the game only tells it the player's custom user id.</summary>
public interface IAttribution
{
    void SetCustomUserId(string customUserId);
}
