/*
 * Sends a JSON report with device and user ids to a configured address and keeps the date of the
 * last success in the preferences. Access compares that date with today's and, if they differ, has
 * the body built once; PostAccessV2 sends it, and onWebRequestComplete either schedules another
 * PostAccessV2 or stores the date and drops the body. DidAccessToday has to run before
 * CreateFormAndPostV2, because it also sets isInstall, which decides between "install" and
 * "access".
 */
using System.Globalization;
using TressRun.Platform;

namespace TressRun.Kit.Access;

/// <summary>
/// Posts the daily access report: at most one success per UTC date, retried a few times after
/// failures. Production endpoint and 10 retries on phones, the test endpoint and 3 elsewhere.
/// </summary>
public sealed class Accessor
{
    public const string LAST_ACCESS = "PREF_LAST_ACCESS_DATE";
    public const int RETRY_DELAY_MILLISECOND = 3000;
    /// <summary>
    /// Counts retries, not posts: with 3, a report that keeps failing is sent four times in all,
    /// with a 3 s wait after each of the first three failures.
    /// </summary>
    public readonly int RETRY_THRESHOLD;
    public readonly string URL;
    bool isInstall;
    int retryCount;
    byte[]? bodyBuffer;

    public static string ProductionUrlSetting => KitSettings.ProductionUrl.Key;
    public static string TestUrlSetting => KitSettings.TestUrl.Key;
    public static string DefaultProductionUrl => KitSettings.ProductionUrl.Default;
    public static string DefaultTestUrl => KitSettings.TestUrl.Default;

    readonly Engine engine;
    bool reportStarted;

    public Accessor(Engine engine)
    {
        this.engine = engine;
        engine.Log.Info("[OSTREL] ACCESSOR");
        if (engine.App.IsPhone)
        {
            RETRY_THRESHOLD = 10;
            URL = engine.Settings.Get(KitSettings.ProductionUrl);
            return;
        }
        RETRY_THRESHOLD = 3;
        URL = engine.Settings.Get(KitSettings.TestUrl);
        // Off phones a stored date is replaced by text that matches no date, so each run reports
        // again. A missing key stays missing, so the first report still counts as an install.
        if (engine.Prefs.HasKey(LAST_ACCESS)) engine.Prefs.SetString(LAST_ACCESS, "TEST");
    }

    public int RetryCount => retryCount;
    public bool IsInstall => isInstall;

    /// <summary>Reports unless today's report has succeeded. Starts at most one report per accessor.</summary>
    public void Access()
    {
        bool done = DidAccessToday();
        engine.Log.Info("[OSTREL] Did Access Today? " + (done ? "True" : "False"));
        if (done || reportStarted) return;
        // Set before the post and not cleared afterwards, so a later call starts nothing, even
        // once the retries have run out.
        reportStarted = true;
        CreateFormAndPostV2();
    }

    public bool DidAccessToday()
    {
        // A missing key reads as "new", which marks an install and cannot equal a date.
        string last = engine.Prefs.HasKey(LAST_ACCESS) ? engine.Prefs.GetString(LAST_ACCESS, "new") : "new";
        if (last == "new") isInstall = true;
        return Today() == last;
    }

    static string Today() => DateTime.UtcNow.ToString("d", CultureInfo.CurrentCulture);

    public void CreateFormAndPostV2()
    {
        engine.Log.Info("[OSTREL] Posting V2 " + URL);
        Identifier? id = Ostrel.IdentifierOf(engine);
        // The idfa stays empty when tracking is off or there is no identifier. Reading CustomUser
        // creates and stores the id if none exists yet.
        var data = new AccessData
        {
            cc = CountryCode,
            platform = Platform,
            packageName = engine.App.Identifier,
            cuid = id?.CustomUser ?? "",
            idfv = engine.App.DeviceUniqueIdentifier,
            idfa = id != null && id.TrackingEnabled ? id.ForAdvertising : "",
            accessType = isInstall ? "install" : "access",
        };
        bodyBuffer = data.ToJsonUtf8();
        PostAccessV2();
    }

    public void PostAccessV2()
    {
        if (bodyBuffer == null) return;
        IWebRequests? web = engine.Services.Get<IWebRequests>();
        if (web == null)
        {
            // No retry is scheduled and no date is stored, so the next run tries again.
            engine.Log.Info("[OSTREL] ERROR: 0 (no web request service)");
            return;
        }
        web.Post(URL, bodyBuffer, "application/json", onWebRequestComplete);
    }

    public void onWebRequestComplete(WebRequestResult request)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            string kind = request.IsNetworkError ? "network error" : "HTTP error";
            // The server's or the network's words, made printable and short before they reach the log.
            string why = LogText.Printable(request.Error);
            string detail = why.Length > 0 ? $" ({kind}: {why})" : $" ({kind})";
            if (retryCount < RETRY_THRESHOLD)
            {
                retryCount++;
                engine.Log.Info("[OSTREL] ERROR: " + request.ResponseCode.ToString(CultureInfo.InvariantCulture) + detail);
                // The wait runs on the engine's clock and resumes on the main thread; nothing blocks.
                engine.CallAfterRealtime(RETRY_DELAY_MILLISECOND / 1000.0, PostAccessV2);
            }
            else
            {
                engine.Log.Info("[OSTREL] GIVING UP: " + request.ResponseCode.ToString(CultureInfo.InvariantCulture) + detail + "; the next run reports again");
            }
            return;
        }
        engine.Log.Info("[OSTREL] SUCCESSFUL: " + request.ResponseCode.ToString(CultureInfo.InvariantCulture));
        // Takes the date at the moment of success: a report begun before midnight UTC and answered
        // after it counts for the new day.
        engine.Prefs.SetString(LAST_ACCESS, Today());
        bodyBuffer = null;
    }

    public string CountryCode
    {
        get
        {
            string? cc = engine.Services.Get<IDeviceRegion>()?.RegionCode;
            return string.IsNullOrEmpty(cc) ? "" : cc;
        }
    }

    public string Platform => engine.App.Platform switch
    {
        AppPlatform.Android => "android",
        AppPlatform.iOS => "ios",
        _ => "unknown",
    };
}
