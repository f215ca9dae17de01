using System.Text.Json;
using System.Text.Json.Nodes;
using TressRun.Kit.Tests;

namespace TressRun.Shell.Tests;

/// <summary>
/// The built game started as a player would start it, with a fresh data folder and the access
/// report pointed at a listener on 127.0.0.1 at a free port.
/// </summary>
public sealed class KitEndToEndTests : IDisposable
{
    readonly AccessServer server = new();
    readonly string work = GameProcess.NewDir();

    public void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }
    }

    string Data => Path.Combine(work, "data");

    GameRun Start(params string[] args)
    {
        string[] common = ["--headless", "--data-dir", Data, "--set", "access.testUrl=" + server.Url, "--quiet"];
        GameRun r = GameProcess.Run(work, [.. common, .. args]);
        Assert.True(r.ExitCode == 0, r.Err);
        return r;
    }

    /// <summary>The events of analytics.jsonl (the lines with a "name"), in order.</summary>
    List<JsonNode> Analytics()
    {
        var events = new List<JsonNode>();
        foreach (string line in File.ReadAllLines(Path.Combine(Data, "analytics.jsonl")))
            if (JsonNode.Parse(line) is JsonNode node && node["name"] != null) events.Add(node);
        return events;
    }

    [Fact]
    public void A_fresh_start_shows_the_splash_the_loading_bar_and_the_game_and_a_played_level_logs_try_and_clear()
    {
        string report = Path.Combine(work, "report.json");
        // The built-in player plays one level through the input layer; the frame cap only guards a stuck run.
        Start("--autoplay", "--levels", "1", "--frames", "6000", "--report", report);

        JsonNode json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(0, json["exceptions"]!.GetValue<int>());
        var scenes = json["scenes"]!.AsArray().Select(s => (Name: s!["name"]!.GetValue<string>(), At: s["gameSeconds"]!.GetValue<double>())).ToList();
        Assert.Equal(["Splash", "Loading", "GameScene"], scenes.Select(s => s.Name));
        // The splash hands over once its logo has faded out; the loading scene then fills its bar.
        Assert.InRange(scenes[1].At, 2.57, 2.7);
        Assert.True(scenes[2].At > scenes[1].At + 0.3, $"the game came {scenes[2].At - scenes[1].At:0.00} s after the loading scene");
        Assert.Equal("clear", Assert.Single(json["levels"]!.AsArray())!["result"]!.GetValue<string>());

        List<JsonNode> events = Analytics();
        Assert.Equal("app_open", (string?)events[0]["name"]);
        // A fresh install has no stored level counter: it reads 1.
        foreach (string name in new[] { "Try", "Clear" })
        {
            JsonNode e = Assert.Single(events, e => (string?)e["name"] == name);
            Assert.Equal("Stage 001", (string?)e["parameters"]!["Stage"]);
            Assert.Equal("Day 0", (string?)e["parameters"]!["Retention"]);
        }
        Assert.Equal(["app_open", "Try", "level_start", "Clear", "level_end"],
            events.Select(e => (string)e["name"]!).Where(n => n is "app_open" or "Try" or "level_start" or "Clear" or "level_end"));

        string log = File.ReadAllText(Path.Combine(Data, "log.txt"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("Duplicate EventsManager", log);
    }

    [Fact]
    public void The_first_run_reports_an_install_and_the_next_run_an_access()
    {
        // Real-time frames, so the post and its answer happen within the run.
        Start("--realtime", "--frames", "90", "--scene", "GameScene");
        var first = Assert.Single(server.Snapshot());
        Assert.Equal("/client/access", first.Path);
        Assert.Equal("application/json", first.ContentType);
        using (JsonDocument body = JsonDocument.Parse(first.Body))
        {
            Assert.Equal(["cc", "platform", "packageName", "cuid", "idfv", "idfa", "accessType"],
                body.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal("install", body.RootElement.GetProperty("accessType").GetString());
        }
        string prefs = File.ReadAllText(Path.Combine(Data, "prefs.json"));
        Assert.Contains("PREF_LAST_ACCESS_DATE", prefs);

        // Off the phones the stored date is replaced by "TEST", so the same day reports again, as an access.
        Start("--realtime", "--frames", "90", "--scene", "GameScene");
        var posts = server.Snapshot();
        Assert.Equal(2, posts.Count);
        using JsonDocument second = JsonDocument.Parse(posts[1].Body);
        Assert.Equal("access", second.RootElement.GetProperty("accessType").GetString());
        // log.txt holds this run, log.prev.txt the one before.
        Assert.Equal(1, CountOf(File.ReadAllText(Path.Combine(Data, "log.txt")), "[OSTREL] SUCCESSFUL: 200"));
        Assert.Equal(1, CountOf(File.ReadAllText(Path.Combine(Data, "log.prev.txt")), "[OSTREL] SUCCESSFUL: 200"));
        Assert.Equal(2, Analytics().Count(e => (string?)e["name"] == "app_open"));
    }

    static int CountOf(string text, string fragment)
    {
        int n = 0;
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
