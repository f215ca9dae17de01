using System.Globalization;

namespace TressRun.Platform.StandIns;

/// <summary>Tuning of the desktop ad network (settings "ads.*").</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Chance in [0, 1] that a load fills.</summary>
    public float FillRate { get; init; } = 0.9f;
    /// <summary>Real seconds from a load request to its result.</summary>
    public float LatencySeconds { get; init; } = 1f;
    /// <summary>Chance in [0, 1] that showing a loaded ad fails.</summary>
    public float DisplayFailure { get; init; }
    /// <summary>
    /// Real seconds from an accepted InitializeSdk call to the initialized state. FromSettings does
    /// not set it, so the default holds there.
    /// </summary>
    public float InitSeconds { get; init; } = 0.5f;
    /// <summary>Seconds a rewarded video must run before it grants its reward.</summary>
    public float RewardSeconds { get; init; } = 5f;
    /// <summary>Above 0: full-screen ads close themselves after this many seconds (headless runs).</summary>
    public float AutoCloseSeconds { get; init; }

    /// <summary>Seconds after which a headless run's full-screen ads close themselves: nobody is there to close them.</summary>
    public const float HeadlessAutoCloseSeconds = 2f;

    public static AdNetworkOptions FromSettings(Settings s, bool headless, DebugLog? log = null) => new()
    {
        FillRate = s.Get(KitSettings.FillRate),
        LatencySeconds = s.Get(KitSettings.LatencySeconds),
        DisplayFailure = s.Get(KitSettings.DisplayFailure),
        RewardSeconds = s.Get(KitSettings.RewardSeconds),
        AutoCloseSeconds = AutoClose(s, headless, log),
    };

    /// <summary>
    /// With a window the setting's value passes through unchanged. In a headless run only a given
    /// value above 0 is kept: 3 stays 3, while 0, a negative or a missing value becomes 2, and just
    /// the explicit 0 logs a warning.
    /// </summary>
    static float AutoClose(Settings s, bool headless, DebugLog? log)
    {
        bool given = s.TryGet(KitSettings.AutoCloseSeconds, out float v);
        if (!headless) return v;
        if (given && v == 0) log?.Warning($"Setting {KitSettings.AutoCloseSeconds.Key} = 0 would leave a headless run's ads open for ever; using {HeadlessAutoCloseSeconds} s.");
        return given && v > 0 ? v : HeadlessAutoCloseSeconds;
    }
}

/// <summary>
/// A stand-in ad mediation network for the desktop: loads fill after a latency by the fill rate,
/// full-screen ads are house ads for the publisher's own games (<see cref="HouseAds"/>, picked by
/// weight), and every impression pays a small revenue.
/// </summary>
public sealed class DesktopAdNetwork : IAdMediation
{
    static readonly string[] networks = ["AppLovin", "Mintegral", "Vungle", "ironSource", "Unity Ads"];

    readonly Engine engine;
    readonly AdNetworkOptions options;
    readonly GameRandom random;
    // The house ads are picked from a stream of their own, so the ads' fill and revenue draws stay as they were.
    readonly GameRandom houseRandom;
    IReadOnlyList<HouseAd>? houseAds;
    /// <summary>
    /// Filled ads waiting to be shown, keyed by format and unit, as in "INTER:unit", so one unit id
    /// can hold an ad of each format.
    /// </summary>
    readonly Dictionary<string, AdInfo> loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> loading = new(StringComparer.Ordinal);
    string sdkKey = "";
    bool initializing, initialized;
    string? bannerUnit;
    AdOverlay? overlay;

    public DesktopAdNetwork(Engine engine, AdNetworkOptions options)
    {
        this.engine = engine;
        this.options = options;
        // Its own stream, so ad timing never shifts the game's random draws.
        random = new GameRandom(unchecked(engine.Random.Seed * 31 + 7));
        houseRandom = new GameRandom(unchecked(engine.Random.Seed * 31 + 11));
        Events = new AdNotifications((handler, ex) => engine.Log.Error($"Ad SDK listener {handler} failed: {ex}"));
    }

    public AdNotifications Events { get; }
    public string UserId { get; private set; } = "";
    public bool HasUserConsent { get; private set; }
    public int LoadRequests { get; private set; }
    public AdOverlay? Overlay => overlay;

    /// <summary>Gives the games a full-screen ad may promote; read once, at the first full-screen ad. None: the ad shows a plain title.</summary>
    public Func<IReadOnlyList<HouseAd>>? HouseAds { get; set; }

    /// <summary>A house ad drawn by weight (null when there are none).</summary>
    public HouseAd? PickHouseAd()
    {
        houseAds ??= HouseAds?.Invoke() ?? [];
        float total = 0;
        foreach (HouseAd h in houseAds) total += Math.Max(0, h.Weight);
        if (total <= 0) return houseAds.Count > 0 ? houseAds[0] : null;
        float r = houseRandom.Range(0f, total);
        foreach (HouseAd h in houseAds)
        {
            if (r < h.Weight) return h;
            r -= Math.Max(0, h.Weight);
        }
        return houseAds[^1];
    }

    /// <summary>
    /// Null becomes an empty string, because the message for a rejected key reads its length.
    /// </summary>
    public void SetSdkKey(string key) => sdkKey = key ?? "";
    public void SetUserId(string userId) => UserId = userId ?? "";
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void InitializeSdk()
    {
        // Repeated calls do nothing once a start is under way or done. A rejected key returns
        // before the flag is set, so the caller can set another key and try again.
        if (initializing || initialized) return;
        if (!SdkKey.IsValid(sdkKey))
        {
            engine.Log.Error($"Ad SDK initialization failed: the SDK key (setting \"ads.sdkKey\") must be {SdkKey.Length} characters of URL-safe Base64; it is {sdkKey.Length} characters long or holds other characters.");
            return;
        }
        initializing = true;
        engine.CallAfterRealtime(options.InitSeconds, () =>
        {
            initialized = true;
            engine.Log.Info("Ad SDK initialized (desktop ad network).");
            Events.RaiseSdkInitialized(new SdkConfiguration(true, "ZZ"));
        });
    }

    public bool IsInitialized() => initialized;

    /// <summary>
    /// Builds the overlay on first use and again if it was destroyed; the new one needs the
    /// auto-close time set afresh.
    /// </summary>
    AdOverlay Screen()
    {
        if (overlay == null || overlay.IsDestroyed)
        {
            overlay = AdOverlay.Create(engine);
            overlay.AutoCloseSeconds = options.AutoCloseSeconds;
        }
        return overlay;
    }

    // ------------------------------------------------------------------ banner

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!initialized) return;
        bannerUnit = adUnitId;
    }

    public void ShowBanner(string adUnitId)
    {
        if (!initialized || bannerUnit != adUnitId) return;
        var ad = NewAd(adUnitId, "BANNER");
        Screen().ShowBanner(PickHouseAd());
        Events.Banner.RaiseDisplayed(adUnitId, ad);
        Events.Banner.RaiseRevenuePaid(adUnitId, ad);
    }

    public void HideBanner(string adUnitId)
    {
        // Uses the field and not Screen(), so hiding a banner never builds an overlay.
        if (bannerUnit == adUnitId) overlay?.HideBanner();
    }

    // ------------------------------------------------------------------ full-screen formats

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, "INTER", Events.Interstitial);
    public bool IsInterstitialReady(string adUnitId) => initialized && loaded.ContainsKey("INTER:" + adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, "INTER", Events.Interstitial, rewarded: false);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, "REWARDED", Events.Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => initialized && loaded.ContainsKey("REWARDED:" + adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, "REWARDED", Events.Rewarded, rewarded: true);

    void Load(string unit, string format, AdFormatNotifications events)
    {
        if (!initialized) return;
        string key = format + ":" + unit;
        if (loaded.ContainsKey(key) || !loading.Add(key)) return; // a loaded ad waits; one load at a time
        LoadRequests++;
        engine.CallAfterRealtime(options.LatencySeconds, () =>
        {
            // Cleared before the events are raised, so a listener that asks for another load from
            // its load-failed handler is not turned away as a duplicate.
            loading.Remove(key);
            // An empty unit never fills, and the short circuit spares it a random draw.
            if (unit.Length > 0 && random.Value < options.FillRate)
            {
                AdInfo ad = NewAd(unit, format);
                loaded[key] = ad;
                events.RaiseLoaded(unit, ad);
            }
            else events.RaiseLoadFailed(unit, new AdError(204, "No fill"));
        });
    }

    void Show(string unit, string format, AdFormatNotifications events, bool rewarded)
    {
        string key = format + ":" + unit;
        if (!initialized || !loaded.Remove(key, out AdInfo? ad))
        {
            events.RaiseDisplayFailed(unit, new AdError(-23, "Ad not ready"), NewAd(unit, format));
            return;
        }
        if (Screen().IsShowing || random.Value < options.DisplayFailure)
        {
            events.RaiseDisplayFailed(unit, new AdError(-5201, "Display failed"), ad);
            return;
        }
        Action? watched = rewarded ? () => events.RaiseReceivedReward(unit, new AdReward("coins", 1), ad) : null;
        Screen().ShowHouseAd(PickHouseAd(), rewarded ? options.RewardSeconds : 0, watched, () => events.RaiseHidden(unit, ad), () => events.RaiseClicked(unit, ad));
        events.RaiseDisplayed(unit, ad);
        events.RaiseRevenuePaid(unit, ad);
    }

    /// <summary>
    /// Takes two draws from the random stream, network then revenue. A draw of 7.5 gives 7.5 / 1000
    /// = 0.0075 USD for the one impression.
    /// </summary>
    AdInfo NewAd(string unit, string format)
    {
        string network = networks[random.Range(0, networks.Length)];
        // A plausible eCPM of 1 to 15 USD per thousand impressions.
        double revenue = Math.Round(random.Range(1f, 15f) / 1000.0, 6);
        return new AdInfo(unit, format, network, revenue);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"DesktopAdNetwork(fill {options.FillRate}, latency {options.LatencySeconds} s)");
}
