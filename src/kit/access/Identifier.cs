using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TressRun.Platform;

namespace TressRun.Kit.Access;

public delegate void OnIdentifierReady();

/// <summary>
/// The advertising identifier and the user's tracking choice, and the player's custom user id: a
/// digest of the device id and the time of the first request, made once per installation.
/// </summary>
public sealed class Identifier
{
    bool isIdentifierReady;
    readonly OnIdentifierReady? onIdentifierReady;
    string forAdvertising = "";
    public const string Idcu = "PREF_IDCU";
    public const string trackingEnabled = "PREF_TRACKING_ENABLED";

    readonly Engine engine;

    public Identifier(OnIdentifierReady? onIdentifierReady, Engine engine)
    {
        this.onIdentifierReady = onIdentifierReady;
        this.engine = engine;
    }

    /// <summary>Requests the advertising identifier; a platform without one answers at once with an empty id and tracking off.</summary>
    public void initialize()
    {
        IAdvertisingIdentifier? platform = engine.Services.Get<IAdvertisingIdentifier>();
        bool asked = platform != null && platform.RequestAdvertisingIdentifierAsync(RequestAdvertisingIDCallback);
        if (!asked) RequestAdvertisingIDCallback("", false, "");
    }

    public bool IsIdentifierReady => isIdentifierReady;
    public string ForAdvertising => forAdvertising;
    public string ForVendor => engine.App.DeviceUniqueIdentifier;

    public string CustomUser
    {
        get
        {
            Preferences prefs = engine.Prefs;
            if (!prefs.HasKey(Idcu))
            {
                long unixSeconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                prefs.SetString(Idcu, HashMd5(ForVendor + unixSeconds.ToString(CultureInfo.InvariantCulture)));
            }
            return prefs.GetString(Idcu);
        }
    }

    /// <summary>The stored choice; a missing key reads as allowed.</summary>
    public bool TrackingEnabled
    {
        get => !engine.Prefs.HasKey(trackingEnabled) || engine.Prefs.GetInt(trackingEnabled) == 1;
        set => engine.Prefs.SetInt(trackingEnabled, value ? 1 : 0);
    }

    /// <summary>Lower-case hexadecimal MD5 of the UTF-8 text, 32 characters.</summary>
    public static string HashMd5(string strToEncrypt)
    {
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt));
        var sb = new StringBuilder(32);
        foreach (byte b in digest) sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return sb.ToString().PadLeft(32, '0');
    }

    public void RequestAdvertisingIDCallback(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        forAdvertising = advertisingId ?? "";
        TrackingEnabled = trackingEnabled;
        isIdentifierReady = true;
        onIdentifierReady?.Invoke();
    }
}
