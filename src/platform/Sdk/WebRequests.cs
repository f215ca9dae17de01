namespace TressRun.Platform;

/// <summary>How a web request ended.</summary>
public sealed class WebRequestResult
{
    /// <summary>No HTTP response came (refused, unreachable, timed out).</summary>
    public bool IsNetworkError { get; init; }
    /// <summary>A response came with a status outside 200 to 299 (a redirect is not followed, so 3xx is one).</summary>
    public bool IsHttpError { get; init; }
    /// <summary>The HTTP status, 0 when no response came.</summary>
    public long ResponseCode { get; init; }
    /// <summary>A short description of the failure, empty on success.</summary>
    public string Error { get; init; } = "";
    public bool IsSuccess => !IsNetworkError && !IsHttpError;
}

/// <summary>Web requests whose completion is delivered on the engine's main thread.</summary>
public interface IWebRequests
{
    /// <summary>POSTs <paramref name="body"/> as-is to <paramref name="url"/>; redirects are not followed and the response body is not read.</summary>
    void Post(string url, byte[] body, string contentType, Action<WebRequestResult> onComplete);
}
