using System.Net.Http.Headers;

namespace TressRun.Platform.StandIns;

/// <summary>
/// Web requests over HttpClient with a bounded timeout. The request runs off the main thread; its
/// result (network error, HTTP error, or success, with the status code, 0 when no response came)
/// is handed to the main thread. Only a 2xx status is success. Redirects are not followed: a post
/// carries the player's ids and must never be re-sent to a path or host the server names. Only the
/// status line and headers are read; the response is disposed of with its body unread, so a server
/// that streams for ever costs nothing.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    readonly Engine engine;
    readonly HttpClient client;

    public HttpWebRequests(Engine engine, TimeSpan timeout)
    {
        this.engine = engine;
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = timeout };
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
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            bool ok = code is >= 200 and <= 299;
            string error = ok ? "" : response.ReasonPhrase ?? "";
            if (code is >= 300 and <= 399) error += " (redirect not followed)";
            return new WebRequestResult { ResponseCode = code, IsHttpError = !ok, Error = error.Trim() };
        }
        // A socket torn down as it connects can surface bare (a SocketException from the
        // connection's own address); it, too, must end as a network error, or the post never answers.
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or IOException
            or System.Net.Sockets.SocketException or System.Security.Authentication.AuthenticationException)
        {
            string why = ex is TaskCanceledException ? "timed out" : Reason(ex);
            return new WebRequestResult { IsNetworkError = true, ResponseCode = 0, Error = why };
        }
    }

    /// <summary>
    /// The real reason of a transport failure: the innermost exception's message (a reset, a TLS
    /// failure, a bad status line), not the client's "An error occurred while sending the request."
    /// </summary>
    static string Reason(Exception ex)
    {
        Exception inner = ex;
        while (inner.InnerException != null) inner = inner.InnerException;
        return string.IsNullOrWhiteSpace(inner.Message) ? ex.Message : inner.Message;
    }

    public void Dispose() => client.Dispose();
}
