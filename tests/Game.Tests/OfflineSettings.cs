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

    public static Settings Create()
    {
        var s = new Settings();
        s.Set(Accessor.TestUrlSetting, ClosedEndpoint);
        s.Set(Accessor.ProductionUrlSetting, ClosedEndpoint);
        return s;
    }
}
