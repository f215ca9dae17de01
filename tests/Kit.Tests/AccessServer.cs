using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TressRun.Kit.Tests;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 at a free port that answers every POST with one status, or as
/// <see cref="Answer"/> says (redirects, endless bodies).
/// </summary>
public sealed class AccessServer : IDisposable
{
    readonly HttpListener listener = new();
    public readonly List<(string Path, string? ContentType, string Body)> Posts = new();
    public int Status = 200;
    /// <summary>When set, writes the response instead of the plain status (the request is recorded first).</summary>
    public Func<HttpListenerResponse, Task>? Answer;

    public AccessServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/client/access";
    public int Count { get { lock (Posts) return Posts.Count; } }

    /// <summary>A copy of the posts received so far.</summary>
    public List<(string Path, string? ContentType, string Body)> Snapshot() { lock (Posts) return new(Posts); }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); } catch (Exception) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            lock (Posts) Posts.Add((ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, body));
            if (Answer is { } answer)
            {
                // Each answer on its own task, so a long one never holds up the next request.
                _ = Task.Run(async () =>
                {
                    try { await answer(ctx.Response); ctx.Response.Close(); }
                    catch (Exception) { ctx.Response.Abort(); } // the client hung up
                });
                continue;
            }
            ctx.Response.StatusCode = Status;
            ctx.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
