/*
 * Exercises the start-up access post from end to end: a HeadlessHost runs the engine, the accessor
 * sends JSON over a real socket, and a local AccessServer records it and answers. Most tests
 * prepare the server first, then build a host with Host, start the post through Ostrel and pump
 * frames with RunUntilAnswered until a log line or a stored key shows the outcome. TimedRequests
 * sits in front of the HTTP client and fills postTimes and doneTimes, from which the retry spacing
 * is checked. The last test skips the network and feeds the accessor a fixed failure.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using TressRun.Kit.Access;
using TressRun.Platform;
using TressRun.Platform.StandIns;

namespace TressRun.Kit.Tests;

/// <summary>
/// GC.GetTotalMemory reports on the whole process, so the endless-body test can hold its limit only
/// while no other test class allocates at the same time.
/// </summary>
[Collection(TressRun.Tests.MeasuresMemory.Name)]
public sealed class AccessTests : IDisposable
{
    readonly AccessServer server = new();
    readonly List<double> postTimes = new();
    readonly List<double> doneTimes = new();

    public void Dispose() => server.Dispose();

    /// <summary>Records the engine's real time of every post on the way to real HTTP.</summary>
    sealed class TimedRequests(Engine engine, IWebRequests inner, List<double> posted, List<double> done) : IWebRequests
    {
        public void Post(string url, byte[] body, string contentType, Action<WebRequestResult> onComplete)
        {
            posted.Add(engine.Time.RealtimeSinceStartup);
            inner.Post(url, body, contentType, r =>
            {
                // Taken before onComplete runs, because that callback is where the accessor learns
                // of the failure; a stamp taken afterwards could fall later than the start of the
                // wait it is measured against.
                done.Add(engine.Time.RealtimeSinceStartup);
                onComplete(r);
            });
        }
    }

    /// <summary>
    /// Both URL settings lead to the test server, so whichever one the accessor reads, the post
    /// lands where it can be counted. A second host on the same dataDir sees the preferences the
    /// first one stored.
    /// </summary>
    HeadlessHost Host(string dataDir, AppPlatform platform)
    {
        var settings = new Settings();
        settings.Set(Accessor.TestUrlSetting, server.Url);
        settings.Set(Accessor.ProductionUrlSetting, server.Url);
        var host = new HeadlessHost(dataDir: dataDir, settings: settings);
        host.Engine.App.Platform = platform;
        host.Engine.Services.Set<IWebRequests>(new TimedRequests(host.Engine, new HttpWebRequests(host.Engine, TimeSpan.FromSeconds(5)), postTimes, doneTimes));
        // Frames of a tenth of a second with a little wall-clock time for the network in between.
        host.FrameSeconds = 0.1f;
        host.BeforeFrame = _ => Thread.Sleep(1);
        Ostrel.Install(host.Engine);
        return host;
    }

    /// <summary>
    /// Runs frames until the condition holds, bounded by wall-clock time rather than frames: the
    /// posts travel over a real socket, and a busy machine must not turn a slow answer into a failure.
    /// </summary>
    static bool RunUntilAnswered(HeadlessHost host, Func<bool> condition, double wallSeconds = 30)
    {
        // The condition is tested before the first frame, so one that already holds runs no frame
        // at all. False means the time ran out, which the callers turn into a failure through
        // Assert.True.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) return false;
            host.Frame();
        }
        return true;
    }

    static string TempDir() => Path.Combine(Path.GetTempPath(), "tressrun-kit-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_first_run_posts_one_install_with_seven_members_and_stores_the_date_then_the_next_run_posts_access()
    {
        string dir = TempDir();
        try
        {
            using (HeadlessHost host = Host(dir, AppPlatform.Other))
            {
                host.Engine.Scenes.Register("Empty", _ => { });
                int frames = host.Engine.Time.FrameCount;
                // Loading a scene is enough to set off the first post: this run does not call
                // Ostrel.initialize, and relies on the Ostrel.Install inside Host.
                host.Engine.Scenes.LoadNow("Empty");
                Assert.True(RunUntilAnswered(host, () => host.Engine.Prefs.HasKey(Accessor.LAST_ACCESS)));
                Assert.True(host.Engine.Time.FrameCount > frames); // the post never held up a frame
                Assert.True(host.Engine.Log.Contains("[OSTREL] SUCCESSFUL: 200"));
            }
            Assert.Equal(1, server.Count);
            var (path, contentType, body) = server.Posts[0];
            Assert.Equal("/client/access", path);
            Assert.Equal("application/json", contentType);
            using (JsonDocument doc = JsonDocument.Parse(body))
            {
                // Compares the names in document order, so a reordered member fails just as a
                // missing one does.
                Assert.Equal(["cc", "platform", "packageName", "cuid", "idfv", "idfa", "accessType"], doc.RootElement.EnumerateObject().Select(p => p.Name));
                Assert.Equal("install", doc.RootElement.GetProperty("accessType").GetString());
                Assert.Equal("unknown", doc.RootElement.GetProperty("platform").GetString());
                Assert.Matches("^[0-9a-f]{32}$", doc.RootElement.GetProperty("cuid").GetString());
            }

            using (HeadlessHost again = Host(dir, AppPlatform.Other))
            {
                Ostrel.initialize();
                // The key is already stored from the first run, so waiting for it would end at
                // once; the second post is the thing to wait for. The server adds the body and the
                // count together, so Posts[1] exists once the count is 2.
                Assert.True(RunUntilAnswered(again, () => server.Count == 2));
            }
            Assert.Contains("\"accessType\":\"access\"", server.Posts[1].Body);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A limit of n gives n + 1 posts: with 3 retries, the first post and three more. The first
    /// three failures log ERROR and the fourth logs GIVING UP instead, hence four posts but three
    /// ERROR lines.
    /// </summary>
    [Theory]
    [InlineData(AppPlatform.Other, 3)]
    [InlineData(AppPlatform.Android, 10)]
    public void A_failing_server_is_retried_3_seconds_apart_up_to_the_limit_and_nothing_is_stored(AppPlatform platform, int retries)
    {
        server.Status = 503;
        string dir = TempDir();
        try
        {
            using HeadlessHost host = Host(dir, platform);
            Ostrel.initialize();
            Assert.True(RunUntilAnswered(host, () => host.Engine.Log.Contains("[OSTREL] GIVING UP")));
            // Four more seconds outlast the 3 s retry gap, so a retry beyond the limit would reach
            // the server and break the count.
            host.RunSeconds(4f);
            Assert.Equal(retries + 1, server.Count);
            Assert.Equal(retries, host.Engine.Log.Count("[OSTREL] ERROR: 503"));
            // Each re-post follows the previous failure by 3 s of the engine's clock (one frame of slack).
            for (int i = 1; i < postTimes.Count; i++) Assert.InRange(postTimes[i] - doneTimes[i - 1], 3.0, 3.11);
            Assert.False(host.Engine.Prefs.HasKey(Accessor.LAST_ACCESS));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void No_server_is_a_network_error_with_code_0()
    {
        // Closing the server leaves nothing listening on its port while Url still names it, so the
        // connection itself fails and no HTTP status arrives; the log shows that as code 0.
        server.Dispose();
        string dir = TempDir();
        try
        {
            using HeadlessHost host = Host(dir, AppPlatform.Other);
            Ostrel.initialize();
            Assert.True(RunUntilAnswered(host, () => host.Engine.Log.Contains("[OSTREL] ERROR: 0 (network error")));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Answers that are not a 2xx: each must fail with its code and be retried, and no redirect is followed.</summary>
    public static TheoryData<int, string?> NotSuccess => new()
    {
        { 302, null },                                      // no Location at all
        { 302, "/client/access" },                          // a loop onto itself
        { 307, "/elsewhere" },                              // would re-post the body to another path
        { 308, "http://127.0.0.2:1/client/access" },        // ... or to another host
        { 301, "https://example.invalid/" },
        { 404, null },
    };

    /// <summary>
    /// A followed redirect to this server would show up in the recorded paths: the 307 case would
    /// add /elsewhere, and the loop onto itself would add further entries beyond the four expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotSuccess))]
    public void Any_answer_but_2xx_is_a_failure_with_its_code_retried_and_never_followed(int status, string? location)
    {
        server.Answer = r =>
        {
            r.StatusCode = status;
            if (location != null) r.RedirectLocation = location;
            return Task.CompletedTask;
        };
        string dir = TempDir();
        try
        {
            using HeadlessHost host = Host(dir, AppPlatform.Other);
            Ostrel.initialize();
            Assert.True(RunUntilAnswered(host, () => host.Engine.Log.Contains("[OSTREL] GIVING UP")));
            host.RunSeconds(1f);
            // The first post and three re-posts, every one to the endpoint itself.
            Assert.Equal(["/client/access", "/client/access", "/client/access", "/client/access"], server.Snapshot().Select(p => p.Path));
            Assert.Equal(3, host.Engine.Log.Count($"[OSTREL] ERROR: {status} (HTTP error"));
            Assert.False(host.Engine.Log.Contains("[OSTREL] SUCCESSFUL"));
            Assert.False(host.Engine.Prefs.HasKey(Accessor.LAST_ACCESS));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// 204 stands for a reply without a body: success hangs on the status class, not on 200 or on
    /// any content. The count of 1 shows that no second post was made by then.
    /// </summary>
    [Theory]
    [InlineData(201)]
    [InlineData(204)]
    public void Any_2xx_answer_is_success(int status)
    {
        server.Status = status;
        string dir = TempDir();
        try
        {
            using HeadlessHost host = Host(dir, AppPlatform.Other);
            Ostrel.initialize();
            Assert.True(RunUntilAnswered(host, () => host.Engine.Prefs.HasKey(Accessor.LAST_ACCESS)));
            Assert.True(host.Engine.Log.Contains($"[OSTREL] SUCCESSFUL: {status}"));
            Assert.Equal(1, server.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_endless_body_is_never_read_the_post_succeeds_on_its_status_and_memory_stays_flat()
    {
        long sent = 0;
        server.Answer = async r =>
        {
            r.StatusCode = 200;
            r.SendChunked = true;
            byte[] chunk = new byte[64 * 1024];
            while (true)
            {
                await r.OutputStream.WriteAsync(chunk);
                Interlocked.Add(ref sent, chunk.Length);
            }
        };
        string dir = TempDir();
        try
        {
            using HeadlessHost host = Host(dir, AppPlatform.Other);
            GC.Collect();
            long baseline = GC.GetTotalMemory(forceFullCollection: true), peak = baseline;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Ostrel.initialize();
            // Well inside the client's 5 s timeout: the answer is taken from its status line alone.
            Assert.True(RunUntilAnswered(host, () =>
            {
                // Sampled at each check without forcing a collection, so the peak also counts
                // garbage not yet collected. A client that kept the body would reach the 32 MiB
                // limit after 512 chunks of 64 KiB.
                peak = Math.Max(peak, GC.GetTotalMemory(false));
                return host.Engine.Prefs.HasKey(Accessor.LAST_ACCESS);
            }, wallSeconds: 4.5));
            Assert.True(host.Engine.Log.Contains("[OSTREL] SUCCESSFUL: 200"));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(4.5));
            Assert.True(peak - baseline < 32 * 1024 * 1024, $"managed memory grew by {(peak - baseline) >> 20} MB");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Answers every post at once with a fixed failure.</summary>
    sealed class FailingRequests(WebRequestResult result) : IWebRequests
    {
        /// <summary>
        /// Calls back before Post returns, so the failure is logged by the time the accessor's call
        /// comes back and no frame has to run.
        /// </summary>
        public void Post(string url, byte[] body, string contentType, Action<WebRequestResult> onComplete) => onComplete(result);
    }

    [Fact]
    public void Server_text_reaches_the_log_printable_and_at_most_200_characters_long()
    {
        // The part before the x's holds 14 characters, four of them outside the printable range:
        // NUL, U+00FF, CR and LF each become one question mark. The cut to 200 then leaves 186 of
        // the 5000 x's.
        string hostile = "bad\0gateway\u00ff\r\n" + new string('x', 5000);
        using var host = new HeadlessHost(tempDataDir: true);
        host.Engine.Services.Set<IWebRequests>(new FailingRequests(new WebRequestResult { IsHttpError = true, ResponseCode = 502, Error = hostile }));
        var accessor = new Accessor(host.Engine);
        accessor.CreateFormAndPostV2();

        string line = Assert.Single(host.Engine.Log.Captured(), e => e.Message.StartsWith("[OSTREL] ERROR: 502", StringComparison.Ordinal)).Message;
        Assert.All(line, c => Assert.InRange(c, ' ', '~'));
        string quoted = line[(line.IndexOf("HTTP error: ", StringComparison.Ordinal) + "HTTP error: ".Length)..^1];
        Assert.Equal(200, quoted.Length);
        Assert.StartsWith("bad?gateway???xxx", quoted);
    }
}

