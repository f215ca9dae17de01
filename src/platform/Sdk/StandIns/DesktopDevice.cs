using System.Globalization;

namespace TressRun.Platform.StandIns;

/// <summary>
/// Device facts on a desktop: the region from the system's region settings, and no advertising
/// identifier, unless the platform setting makes the game behave as a phone, where the settings
/// "device.advertisingId" and "device.trackingEnabled" answer after a short delay.
/// </summary>
public sealed class DesktopDevice(Engine engine) : IAdvertisingIdentifier, IDeviceRegion
{
    public double AnswerSeconds { get; init; } = 0.3;

    public string RegionCode
    {
        get
        {
            try
            {
                string code = RegionInfo.CurrentRegion.TwoLetterISORegionName;
                // The invariant region ("IV") is no country; "ZZ" is the code for an unknown region.
                return code.Length == 2 && code != "IV" ? code.ToUpperInvariant() : "ZZ";
            }
            catch (ArgumentException) { return "ZZ"; }
        }
    }

    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        if (!engine.App.IsPhone) return false;
        string id = engine.Settings.Get(KitSettings.AdvertisingId);
        if (id.Length == 0)
        {
            // A stable stand-in id derived from the installation's device id.
            byte[] digest = System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes("adid:" + engine.App.DeviceUniqueIdentifier));
            id = new Guid(digest).ToString().ToUpperInvariant();
        }
        bool tracking = engine.Settings.Get(KitSettings.TrackingEnabled);
        engine.CallAfterRealtime(AnswerSeconds, () => callback(tracking ? id : "00000000-0000-0000-0000-000000000000", tracking, ""));
        return true;
    }
}

/// <summary>Opens http and https URLs in the desktop's browser.</summary>
public sealed class SystemUrlOpener(DebugLog log) : IUrlOpener
{
    public void Open(string url)
    {
        try { System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true }); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {url}: {ex.Message}");
        }
    }
}
