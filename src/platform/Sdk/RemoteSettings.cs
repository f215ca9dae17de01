namespace TressRun.Platform;

/// <summary>Remote settings: values the publisher can change without a new build, and an update notification.</summary>
public interface IRemoteSettings
{
    bool GetBool(string key, bool defaultValue);
    /// <summary>Raised after a refresh: (updated from the server, settings changed, server response code).</summary>
    event Action<bool, bool, int>? Updated;
}

/// <summary>
/// Remote settings served from the local settings: key K reads the declared setting "remote.K"
/// (an undeclared one reads its default).
/// <see cref="Refresh"/> raises the update notification as a fetch from the server would.
/// </summary>
public sealed class LocalRemoteSettings(Settings settings) : IRemoteSettings
{
    public event Action<bool, bool, int>? Updated;

    public bool GetBool(string key, bool defaultValue)
        => SettingsTable.Find("remote." + key) is BoolSetting s && settings.TryGet(s, out bool v) ? v : defaultValue;

    public void Refresh() => Updated?.Invoke(false, false, 200);
}
