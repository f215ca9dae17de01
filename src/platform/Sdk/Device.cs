namespace TressRun.Platform;

/// <summary>The platform's answer to an advertising-identifier request.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);

/// <summary>The advertising identifier of the device and the user's ad-tracking choice.</summary>
public interface IAdvertisingIdentifier
{
    /// <summary>
    /// Asks for the identifier. Returns false at once when the platform cannot provide one (the
    /// callback then never runs); otherwise the callback runs later, on the main thread.
    /// </summary>
    bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback);
}

/// <summary>The device's region (country) code, such as "US" or "JP".</summary>
public interface IDeviceRegion
{
    string RegionCode { get; }
}
