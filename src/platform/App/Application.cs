using System.Security.Cryptography;
using System.Text;

namespace TressRun.Platform;

public enum AppPlatform { Other, Android, iOS }

/// <summary>Opens a URL outside the game (a browser, a store). Desktop, test and phone versions differ.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Records URLs instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>
/// Facts about the running application and device, and the few things it can ask of the system.
/// </summary>
public sealed class Application
{
    readonly Engine engine;
    bool focused = true;
    volatile bool quitRequested;

    internal Application(Engine engine) => this.engine = engine;

    public AppPlatform Platform { get; set; } = AppPlatform.Other;
    public bool IsPhone => Platform != AppPlatform.Other;
    public string Identifier { get; set; } = "com.velorin.tressrun";
    public string Version { get; set; } = "1.0.0";
    /// <summary>The portrait view a window opens at, and a headless run's screen, unless told otherwise.</summary>
    public const int DefaultScreenWidth = 540, DefaultScreenHeight = 960;
    public int ScreenWidth { get; set; } = DefaultScreenWidth;
    public int ScreenHeight { get; set; } = DefaultScreenHeight;
    public bool HasFocus => focused;
    /// <summary>Set by <see cref="Quit"/>, from any thread (a signal's handler too); the main loop reads it each frame.</summary>
    public bool QuitRequested => quitRequested;
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    string? deviceId;

    /// <summary>
    /// A stable identifier of this device and installation. Never the raw machine id: a digest of
    /// it together with the application identifier, so it cannot be linked across applications.
    /// </summary>
    public string DeviceUniqueIdentifier
    {
        get => deviceId ??= MakeDeviceId();
        set => deviceId = value;
    }

    string MakeDeviceId()
    {
        string raw = "";
        foreach (string f in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try { if (File.Exists(f)) { raw = File.ReadAllText(f).Trim(); break; } } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (raw.Length == 0) raw = Environment.MachineName + "/" + Environment.UserName;
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(Identifier + ":" + raw));
        return Convert.ToHexString(digest, 0, 16).ToLowerInvariant();
    }

    /// <summary>Opens an http or https URL; anything else is refused with a warning.</summary>
    public void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            engine.Log.Warning($"OpenURL refused a URL that is not http or https: {url}");
            return;
        }
        try { UrlOpener.Open(uri.AbsoluteUri); }
        catch (Exception ex) { engine.Log.Error($"OpenURL failed for {url}: {ex.Message}"); }
    }

    /// <summary>Reports a focus change to every component's focus hook (window focus, ad overlays).</summary>
    public void SetFocus(bool hasFocus)
    {
        if (focused == hasFocus) return;
        focused = hasFocus;
        engine.DispatchFocus(hasFocus);
    }

    public void Quit() => quitRequested = true;
}
