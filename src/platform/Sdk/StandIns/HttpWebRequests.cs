using System.Net.Http.Headers;

namespace TressRun.Platform.StandIns;

/// <summary>
/// Web requests over HttpClient with a bounded timeout. The request runs off the main thread; its
/// result (network error, HTTP error of status 400 or above, or success, with the status code, 0
/// when no response came) is handed to the main thread.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    readonly Engine engine;
    readonly HttpClient client;

    public HttpWebRequests(Engine engine, TimeSpan timeout)
    {
        this.engine = engine;
        client = new HttpClient { Timeout = timeout };
    }

    public void Post(string url, byte[] body, string contentType, Action<WebRequestResult> onComplete)
    {
        _ = Task.Run(async () =>
        {
            WebRequestResult result = await Send(url, body, contentType).ConfigureAwait(false);
            engine.RunOnMainThread(() => onComplete(result));
        });
    }

    async Task<WebRequestResult> Send(string url, byte[] body, string contentType)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
            using HttpResponseMessage response = await client.PostAsync(url, content).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            return new WebRequestResult
            {
                ResponseCode = code,
                IsHttpError = code >= 400,
                Error = code >= 400 ? response.ReasonPhrase ?? "" : "",
            };
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            string why = ex is TaskCanceledException ? "timed out" : ex.Message;
            return new WebRequestResult { IsNetworkError = true, ResponseCode = 0, Error = why };
        }
    }

    public void Dispose() => client.Dispose();
}
