/*
 * Runs a web client against a loopback TCP server that breaks connections in a chosen way, and
 * checks that the error text names the cause. The server accepts in a background task and picks
 * its behaviour by the same string that labels the test case. The test posts one request, then
 * runs frames until the callback has set the result or the time limit passes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TressRun.Platform;
using TressRun.Platform.StandIns;

namespace TressRun.Kit.Tests;

/// <summary>Servers that break the connection in their own ways: the log must say how, not only that the request failed.</summary>
public sealed class TransportTests
{
    /// <summary>Accepts connections on 127.0.0.1 (the client may try again) and treats each as <paramref name="how"/> says.</summary>
    sealed class HostileServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; Port can read the real number once the listener
        /// has started.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);

        public HostileServer(string how)
        {
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    TcpClient client;
                    // Stopping the listener in Dispose makes the pending accept throw, and that is
                    // how this endless loop ends.
                    try { client = await listener.AcceptTcpClientAsync(); }
                    catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                    await Serve(client, how);
                }
            });
        }

        static async Task Serve(TcpClient client, string how)
        {
                try
                {
                    NetworkStream s = client.GetStream();
                    if (how == "reset")
                    {
                        // Reset at once: the client's request meets a connection that is gone.
                        client.LingerState = new LingerOption(true, 0);
                        // With linger on and zero seconds, Close drops the connection with a reset
                        // instead of the normal closing handshake.
                        client.Close();
                        return;
                    }
                    var buf = new byte[4096];
                    // The request is read before the switch. "a closed socket" matches no case
                    // there, so its client has sent a request and sees the connection end without
                    // an answer.
                    _ = await s.ReadAsync(buf);
                    switch (how)
                    {
                        case "tls on a plain port":
                            // The https client has sent its TLS greeting by now, and these plain
                            // text bytes do not parse as a TLS frame.
                            await s.WriteAsync("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
                            break;
                        case "an HTTP/0.9 reply":
                            await s.WriteAsync("hello, this is no status line\n"u8.ToArray());
                            break;
                    }
                    client.Close();
                }
                catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException) { }
                finally { client.Dispose(); }
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public void Dispose() => listener.Stop();
    }

    [Theory]
    // A reset reaches the client as a reset, a broken pipe or a cut answer, as the timing falls.
    [InlineData("reset", "reset|broken pipe|ended prematurely|not connected")]
    [InlineData("a closed socket", "ended prematurely")]
    [InlineData("tls on a plain port", "frame")]
    [InlineData("an HTTP/0.9 reply", "invalid status line")]
    public void A_transport_failure_names_its_real_reason(string how, string reason)
    {
        using var server = new HostileServer(how);
        using var host = new HeadlessHost();
        using var web = new HttpWebRequests(host.Engine, TimeSpan.FromSeconds(10));
        string scheme = how == "tls on a plain port" ? "https" : "http";
        WebRequestResult? result = null;
        web.Post($"{scheme}://127.0.0.1:{server.Port}/client/access", Encoding.UTF8.GetBytes("{}"), "application/json", r => result = r);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The limit turns a callback that never comes into a failed assertion instead of a hang.
        while (result == null && watch.Elapsed.TotalSeconds < 20)
        {
            Thread.Sleep(5);
            host.Frame();
        }
        Assert.NotNull(result);
        Assert.True(result.IsNetworkError);
        Assert.DoesNotContain("An error occurred while sending the request", result.Error);
        // The reason is a regular expression, so the bars in the reset case separate accepted
        // wordings.
        Assert.Matches("(?i)" + reason, result.Error);
    }
}
