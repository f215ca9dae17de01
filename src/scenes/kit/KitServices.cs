using TressRun.Kit.Access;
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
        engine.Services.Set<IAnalytics>(new FileAnalytics(file, s.GetBool("analytics.available", true)));
        engine.Services.Set<ISocialAppEvents>(new FileSocialAppEvents(engine, file));
        engine.Services.Set<IAttribution>(new FileAttribution(file));
        engine.Services.Set<IAdMediation>(new DesktopAdNetwork(engine, AdNetworkOptions.FromSettings(s, headless)));
        float timeout = Math.Clamp(s.GetFloat("access.timeoutSeconds", 10f), 1f, 60f);
        engine.Services.Set<IWebRequests>(new HttpWebRequests(engine, TimeSpan.FromSeconds(timeout)));
        var device = new DesktopDevice(engine);
        engine.Services.Set<IAdvertisingIdentifier>(device);
        engine.Services.Set<IDeviceRegion>(device);
        if (!headless) engine.App.UrlOpener = new SystemUrlOpener(engine.Log);
        Ostrel.Install(engine);
    }
}
