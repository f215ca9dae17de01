/*
 * Checks the text log of DebugLog and the JSON lines of AnalyticsFile by writing them into a
 * temporary directory and reading them back. The log starts afresh at OpenFile, which moves the
 * last run's file aside unless told not to, and stops at a size limit. The analytics file carries
 * on across runs and rolls by size instead.
 */
using System.Text.Json;
using TressRun.Platform.StandIns;

namespace TressRun.Platform.Tests;

public class LogFileTests
{
    /// <summary>
    /// Plays one run of the program. The log is disposed on return, so its file is closed before
    /// the next run rotates it or a test reads it.
    /// </summary>
    static void Run(string path, string line, long limit = DebugLog.DefaultFileLimitBytes)
    {
        using var log = new DebugLog { ConsoleEnabled = false, FileLimitBytes = limit };
        log.OpenFile(path);
        log.Info(line);
    }

    [Fact]
    public void The_log_file_keeps_this_run_and_the_one_before()
    {
        using var dir = new TempDir();
        string path = dir.File("log.txt");
        Run(path, "run one");
        Run(path, "run two");
        // It takes a third run to show that the older file is replaced: "run two" moves to
        // log.prev.txt and "run one" is gone.
        Run(path, "run three");
        Assert.Contains("run three", File.ReadAllText(path));
        Assert.DoesNotContain("run two", File.ReadAllText(path));
        string previous = File.ReadAllText(dir.File("log.prev.txt"));
        Assert.Contains("run two", previous);
        Assert.DoesNotContain("run one", previous);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void A_run_stops_writing_its_file_at_the_limit_with_one_line_saying_so()
    {
        using var dir = new TempDir();
        string path = dir.File("log.txt");
        using (var log = new DebugLog { ConsoleEnabled = false, FileLimitBytes = 4000 })
        {
            log.OpenFile(path);
            // A line is 49 characters plus a 15-character time stamp, so about 60 of the 500 fit
            // into 4000 bytes.
            for (int i = 0; i < 500; i++) log.Info($"line {i:000} " + new string('x', 40));
            Assert.Equal(500, log.Captured().Count); // the capture and the console keep every line
        }
        string[] lines = File.ReadAllLines(path);
        // The extra 200 bytes leave room for the closing notice, and the lower bound catches a log
        // that stops far too early.
        Assert.InRange(new FileInfo(path).Length, 3000, 4000 + 200);
        Assert.Single(lines, l => l.Contains("the rest of this run's lines are dropped"));
        Assert.Contains("dropped", lines[^1]);
        Assert.Contains("line 000", lines[0]);
        // The next run starts a fresh file with the full allowance.
        Run(path, "next run", limit: 4000);
        Assert.Contains("next run", File.ReadAllText(path));
    }

    [Fact]
    public void Analytics_roll_to_one_older_file_past_the_limit_and_no_line_is_cut()
    {
        using var dir = new TempDir();
        var log = new DebugLog { ConsoleEnabled = false };
        var file = new AnalyticsFile(dir.Path, log, rollBytes: 2000);
        for (int i = 0; i < 100; i++) file.Call("analytics", "call", $"value {i}");
        // A later run rolls a file that is already past the limit at its first line.
        long before = new FileInfo(dir.File(AnalyticsFile.FileName)).Length;
        // The limit is set to the file's exact length, so merely reaching it must already cause a
        // roll. The full file then replaces the older one, which is why "value 99" ends the old
        // file.
        new AnalyticsFile(dir.Path, log, rollBytes: before).Call("analytics", "call", "next run");

        Assert.Equal(["next run"], Values(AnalyticsFile.FileName));
        List<string> old = Values(AnalyticsFile.OldFileName);
        Assert.Equal("value 99", old[^1]);
        Assert.InRange(new FileInfo(dir.File(AnalyticsFile.OldFileName)).Length, 1, 2000 + 200);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
        Assert.Empty(log.Captured());

        // Parses each line as its own JSON document, so a line cut by a roll would throw here.
        List<string> Values(string name) => File.ReadAllLines(dir.File(name))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("value").GetString()!).ToList();
    }

    [Fact]
    public void A_torn_last_line_left_by_a_killed_run_never_swallows_the_next_runs_first_event()
    {
        using var dir = new TempDir();
        string path = dir.File(AnalyticsFile.FileName);
        File.WriteAllText(path, "{\"time\":\"2027-01-01T00:00:00Z\",\"sdk\":\"analytics\",\"name\":\"Cle");
        var file = new AnalyticsFile(dir.Path, new DebugLog { ConsoleEnabled = false });
        file.Event("analytics", "Try", [new AnalyticsParameter("Stage", "Stage 001")]);
        file.Event("analytics", "Clear", []);
        string[] lines = File.ReadAllLines(path);
        // The torn text has no line end, so the writer must start a new line before its first
        // event. Otherwise "Try" would be glued to the fragment and only two lines would be left.
        // The fragment itself stays as the first line, which is not valid JSON.
        Assert.Equal(3, lines.Length);
        Assert.Equal("Try", System.Text.Json.Nodes.JsonNode.Parse(lines[1])!["name"]!.GetValue<string>());
        Assert.Equal("Clear", System.Text.Json.Nodes.JsonNode.Parse(lines[2])!["name"]!.GetValue<string>());
    }

    [Fact]
    public void Two_logs_on_one_file_put_their_lines_after_each_other_each_whole()
    {
        using var dir = new TempDir();
        string path = dir.File("log.txt");
        var a = new DebugLog { ConsoleEnabled = false, CaptureLimit = 10 };
        var b = new DebugLog { ConsoleEnabled = false, CaptureLimit = 10 };
        a.OpenFile(path);
        // Opened second and without rotation, so that it joins the file the first log is already
        // writing instead of moving it aside.
        b.OpenFile(path, rotate: false);
        // Long lines make a mixed-up write likely to show. The 1000 lines come to about 3 MB,
        // which must fit the default file limit or the count below falls short.
        string pad = new('x', 3000);
        Parallel.Invoke(
            () => { for (int i = 0; i < 500; i++) a.Info($"first {i} {pad} end"); },
            () => { for (int i = 0; i < 500; i++) b.Info($"second {i} {pad} end"); });
        a.Dispose();
        b.Dispose();
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(1000, lines.Length);
        // The anchored pattern fails on any line that is cut or mixed with another; the order of
        // the lines is left open.
        Assert.All(lines, l => Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d{3}\] (first|second) \d+ x{3000} end$", l));
    }
}
