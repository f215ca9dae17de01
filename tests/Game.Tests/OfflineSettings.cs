using TressRun.Kit.Access;
using TressRun.Platform;

namespace TressRun.Game.Tests;

/// <summary>
/// Settings for game scenes in tests: the daily access report goes to a closed loopback port, so a
/// test never posts to a real listener that happens to run on the default test endpoint.
/// </summary>
static class OfflineSettings
{
    const string ClosedEndpoint = "http://127.0.0.1:1/client/access";

    /// <param name="shipped">Start from the shipped settings file (the ad SDK key among them).</param>
    public static Settings Create(bool shipped = false)
    {
        var s = new Settings();
        if (shipped) s.LoadFile(Path.Combine(Resources.DefaultContentRoot, "settings.json"), new DebugLog { ConsoleEnabled = false });
        s.Set(Accessor.TestUrlSetting, ClosedEndpoint);
        s.Set(Accessor.ProductionUrlSetting, ClosedEndpoint);
        return s;
    }
}
