namespace TressRun.Platform.StandIns;

/// <summary>
/// Web requests that send nothing: every post ends, on the main thread, as a network error saying
/// so. A replay runs with these, so that a stranger's file cannot make this machine post its ids.
/// </summary>
public sealed class NowhereWebRequests(Engine engine) : IWebRequests
{
    public void Post(string url, byte[] body, string contentType, Action<WebRequestResult> onComplete)
        => engine.RunOnMainThread(() => onComplete(new WebRequestResult { IsNetworkError = true, ResponseCode = 0, Error = "not sent: a replay sends nothing" }));
}
