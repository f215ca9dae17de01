/*
 * Fills the engine's service registry with desktop versions of analytics, ads, web requests and
 * device queries, then hands the engine to Ostrel. The three recorders write through one shared
 * AnalyticsFile, and one DesktopDevice answers two interfaces. Ostrel.Install comes last, when the
 * services set here are already in place.
 */
using TressRun.Kit.Access;
using TressRun.Kit.CrossPromo;
using TressRun.Platform;
using TressRun.Platform.StandIns;

namespace TressRun.Scenes.Kit;

/// <summary>Registers the desktop stand-ins of the publisher's SDKs, tuned by the settings, and binds the access package.</summary>
public static class KitServices
{
    public static void Install(Engine engine, bool headless)
    {
        Settings s = engine.Settings;
        var file = new AnalyticsFile(engine.DataDir, engine.Log);
        engine.Services.Set(file);
        engine.Services.Set<IAnalytics>(new FileAnalytics(file, s.Get(KitSettings.AnalyticsAvailable)));
        engine.Services.Set<ISocialAppEvents>(new FileSocialAppEvents(engine, file));
        engine.Services.Set<IAttribution>(new FileAttribution(file));
        // HouseAds is a delegate, so the video list is read when the delegate is called, not
        // during Install.
        var ads = new DesktopAdNetwork(engine, AdNetworkOptions.FromSettings(s, headless, engine.Log))
        {
            HouseAds = () => HouseAds.FromVideoList(engine),
        };
        engine.Services.Set<IAdMediation>(ads);
        float timeout = s.Get(KitSettings.TimeoutSeconds);
        engine.Services.Set<IWebRequests>(new HttpWebRequests(engine, TimeSpan.FromSeconds(timeout)));
        var device = new DesktopDevice(engine);
        engine.Services.Set<IAdvertisingIdentifier>(device);
        engine.Services.Set<IDeviceRegion>(device);
        // A headless run leaves the app's UrlOpener as it was.
        if (!headless) engine.App.UrlOpener = new SystemUrlOpener(engine.Log);
        Ostrel.Install(engine);
    }
}
