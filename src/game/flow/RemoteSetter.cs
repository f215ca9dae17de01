/*
 * Mirrors the remote flag "noAds" in a static field, readable without a reference to the
 * component. Start reads it and subscribes to updates, the handler rereads it on each one, and
 * OnDestroy unsubscribes.
 */
using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>Reads the remote setting "noAds" at its first run and again on every update.</summary>
public sealed class RemoteSetter : Component
{
    /// <summary>
    /// Being static, it keeps its last value after the component is destroyed.
    /// </summary>
    public static bool noAds;

    IRemoteSettings? remote;

    public override void Start()
    {
        remote = Engine.Services.Get<IRemoteSettings>();
        if (remote == null)
        {
            Log.Info("RemoteSetter: no remote settings service; noAds stays false.");
            noAds = false;
            return;
        }
        noAds = remote.GetBool("noAds", false);
        remote.Updated += HandleRemoteSettings;
    }

    public void HandleRemoteSettings(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        noAds = remote?.GetBool("noAds", false) ?? false;
        Log.Info($"noAds: {noAds}");
    }

    public override void OnDestroy()
    {
        // Without this the service would go on holding and calling a destroyed component.
        if (remote != null) remote.Updated -= HandleRemoteSettings;
    }
}
