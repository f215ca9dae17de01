using TressRun.Platform;

namespace TressRun.Kit.Access;

public delegate void OnReferrerReady();

/// <summary>The ad network an install came from (there is no value 0).</summary>
public enum Network
{
    Facebook = 1,
    /// <summary>Google's ad network, stored as 2.</summary>
    GoogleAds = 2,
    YouAppi = 3,
    AppLovin = 4,
    Mintegral = 5,
    Vungle = 6,
    Admob = 7,
    IronSource = 8,
    AdColony = 9,
    Chartboost = 10,
    Fyber = 11,
    InMobi = 12,
    Tapjoy = 13,
}

/// <summary>The install's source network, kept in the preferences. No referrer text is looked up: it is ready once started.</summary>
public sealed class Referrer
{
    bool isReferrerReady;
    readonly OnReferrerReady? onReferrerReady;
    public string ReferrerContent = "";
    readonly string referrer;
    readonly Engine engine;

    public Referrer(OnReferrerReady? onReferrerReady, Engine engine)
    {
        this.onReferrerReady = onReferrerReady;
        this.engine = engine;
        referrer = "PREF_REFERRER";
    }

    public void initialize() => CompleteFind();

    public bool IsReferrerReady => isReferrerReady;

    public Network? Network
    {
        get => engine.Prefs.HasKey(referrer) ? (Network)engine.Prefs.GetInt(referrer) : null;
        set
        {
            if (value is Network n) engine.Prefs.SetInt(referrer, (int)n);
        }
    }

    public bool AlreadyHasReferrer() => Network.HasValue;

    public void CompleteFind()
    {
        isReferrerReady = true;
        onReferrerReady?.Invoke();
    }
}
