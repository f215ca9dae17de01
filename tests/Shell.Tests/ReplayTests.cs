/*
 * Checks that a recorded run plays back to the same report, and that replays which are damaged,
 * foreign or not regular files are refused or played only as far as they are whole. RunInProcess
 * makes the recordings in the test's own process, where a hook can feed input or add a faulty
 * component; GameProcess then plays them in a separate one. One short autoplayed recording is
 * shared through a lazy field, and the tests that change it work on copies. Their byte offsets
 * follow the file's layout: a header length at byte 10, the JSON header from byte 14, its
 * checksum, then the rest.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Shell.Tests;

public sealed class ReplayTests
{
    /// <summary>
    /// Input a person gives, fed through the input layer at fixed frames: a tap on TAP TO START,
    /// drags left and right with the finger held, and releases that roll.
    /// </summary>
    static void Script(Engine engine)
    {
        // The handler captures both locals, so each call of Script gives its run a counter and a
        // finger of its own. The counter is 1 in the first frame.
        int frame = 0;
        var finger = new Vector2(540, 1500);
        engine.Input.FrameStarted += input =>
        {
            frame++;
            // Without a button at frame 240 nothing is tapped and no error is raised here; the
            // caller notices by the missing level in the report.
            if (frame == 240 && engine.FindObjectOfType<TestScript>()?.button is { } start)
            {
                Vector2 c = UISystem.CenterOf(start.GetComponentInChildren<Button>()!);
                input.FeedPointerDown(c);
                input.FeedPointerUp(c);
            }
            // Two drags, each ended by a release (a roll), then a held drag to the right.
            int[] downs = [300, 520, 700];
            // The presses and releases pair up by index: held from 300 to 480, 520 to 660 and 700
            // to 1300. The moves below use strict bounds, so they fall only while the finger is
            // down.
            int[] ups = [480, 660, 1300];
            if (downs.Contains(frame)) input.FeedPointerDown(finger);
            if (ups.Contains(frame)) input.FeedPointerUp(finger);
            // From x 540 the first drag goes left for 89 frames by 6, to 6, then right for 90
            // frames by 8, to 726. The finger is not put back, so the next press starts where this
            // drag ended.
            if (frame is > 300 and < 480) { finger.X += frame < 390 ? -6 : 8; input.FeedPointerMove(finger); }
            if (frame is > 520 and < 660) { finger.X += frame < 590 ? 9 : -7; input.FeedPointerMove(finger); }
            // Moves on every third frame only, so the finger also rests while held. A full block
            // of 60 frames has 20 moves of 5, which is 100 one way before it turns.
            if (frame is > 700 and < 1300 && frame % 3 == 0) { finger.X += frame % 120 < 60 ? 5 : -5; input.FeedPointerMove(finger); }
        };
    }

    /// <summary>
    /// Plays one run in this process and returns its exit code with the text of its report. The
    /// hook may be null; otherwise it gets the engine through EngineReady. The GUID keeps the
    /// reports of runs in one folder apart, and arguments that do not parse fail the test here.
    /// </summary>
    static (int Exit, string Report) RunInProcess(string work, string[] args, Action<Engine>? hook)
    {
        string report = Path.Combine(work, "report-" + Guid.NewGuid().ToString("N") + ".json");
        CommandLine options = CommandLine.Parse([.. args, "--report", report, "--quiet"], out string? error);
        Assert.Null(error);
        int exit = new GameShell(options) { EngineReady = hook }.Run();
        return (exit, File.ReadAllText(report));
    }

    [Fact]
    public void A_scripted_run_replays_to_the_same_report()
    {
        string work = GameProcess.NewDir();
        string replay = Path.Combine(work, "scripted.replay");
        var (exit, recorded) = RunInProcess(work,
            ["--headless", "--scene", "GameScene", "--frames", "2400", "--seed", "7", "--data-dir", Path.Combine(work, "data"), "--record", replay], Script);
        Assert.Equal(0, exit);
        // The script played a level: without its input the run would still wait for the tap.
        Assert.Single(JsonNode.Parse(recorded)!["levels"]!.AsArray());

        string again = Path.Combine(work, "again.json");
        // Scene, seed and frame count are not given again, so equal reports show that the replay
        // file brings them along.
        GameRun run = GameProcess.Run(work, "--replay", replay, "--headless", "--report", again, "--quiet");
        Assert.True(run.ExitCode == 0, run.Err);
        Assert.Equal(recorded, File.ReadAllText(again));
        // A replay that ends early says that it "stopped", as the damaged cases below expect, so
        // the word must be missing here.
        Assert.DoesNotContain("stopped", run.Err);

        // A folder with a player's data in it is never the replay's.
        run = GameProcess.Run(work, "--replay", replay, "--headless", "--data-dir", Path.Combine(work, "data"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is not empty; a replay needs a new or empty one", run.Err);
    }

    /// <summary>A short autoplayed recording, made once for the damaged-file cases.</summary>
    static readonly Lazy<(byte[] Replay, string Report)> autoplayed = new(() =>
    {
        // Runs at the first use and is then kept, a failed assertion included, which would fail
        // each test that needs the recording. The byte array is shared, so no test may write to
        // it.
        string work = GameProcess.NewDir();
        string replay = Path.Combine(work, "auto.replay");
        var (exit, report) = RunInProcess(work,
            ["--headless", "--scene", "GameScene", "--autoplay", "--frames", "900", "--data-dir", Path.Combine(work, "data"), "--record", replay], null);
        Assert.Equal(0, exit);
        return (File.ReadAllBytes(replay), report);
    });

    /// <summary>
    /// The kind of damage, the exit code and a part of the message. The first six spoil the start
    /// or the header and are refused with 2; the last two leave the header whole, so play begins
    /// and the run exits with 0.
    /// </summary>
    public static TheoryData<string, int, string> DamagedCases => new()
    {
        { "text", 2, "is not a Tress Run replay" },
        { "format", 2, "replay format 9" },
        { "version", 2, "recorded by version 0.0.1-other" },
        { "dt", 2, "the frame length -1 is not between 0 and 1 s" },
        { "header", 2, "header is damaged" },
        { "empty", 2, "is not a Tress Run replay" },
        { "cut", 0, "cut short" },
        { "record", 0, "the record at byte" },
    };

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_damaged_or_foreign_replay_is_refused_or_played_as_far_as_it_is_whole(string damage, int exitCode, string message)
    {
        byte[] good = autoplayed.Value.Replay;
        // "format" puts 9, 0 at bytes 8 and 9, which reads as 9 with the low byte first. "header"
        // flips a byte inside the JSON and leaves the checksum as it was, while "version" and "dt"
        // go through WithHeader, so that the field itself is refused and not the checksum.
        byte[] bad = damage switch
        {
            "text" => "{\"frames\": 3}\n"u8.ToArray(),
            "format" => [.. good[..8], 9, 0, .. good[10..]],
            "version" => WithHeader(good, "version", "0.0.1-other"),
            "dt" => WithHeader(good, "dt", -1),
            "header" => Flip(good, 30),
            "empty" => [],
            "cut" => good[..(good.Length * 2 / 3)],
            "record" => Flip(good, good.Length * 2 / 3),
            _ => throw new ArgumentException(damage),
        };
        string work = GameProcess.NewDir();
        string path = Path.Combine(work, damage + ".replay");
        File.WriteAllBytes(path, bad);
        string report = Path.Combine(work, "report.json");
        GameRun run = GameProcess.Run(work, "--replay", path, "--headless", "--report", report, "--quiet");
        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}: {run.Err}");
        Assert.Contains(message, run.Err);
        Assert.DoesNotContain("Unhandled", run.Err);
        if (exitCode != 0) return;
        // Played as far as it is whole: fewer frames than the run, each as it was.
        Assert.Contains("The replay stopped after", run.Err);
        int frames = JsonNode.Parse(File.ReadAllText(report))!["frames"]!.GetValue<int>();
        int all = JsonNode.Parse(autoplayed.Value.Report)!["frames"]!.GetValue<int>();
        // The upper bound fails a replay that ran to its end in spite of the damage, the lower one
        // a replay that gave up before its first frame.
        Assert.InRange(frames, 1, all - 1);
    }

    /// <summary>
    /// Returns a copy with one byte changed. XOR with a mask that is not zero alters the byte
    /// whatever it held.
    /// </summary>
    static byte[] Flip(byte[] data, int at)
    {
        byte[] copy = [.. data];
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>The replay with one header field changed, in a header whose checksum is right.</summary>
    static byte[] WithHeader(byte[] good, string field, JsonNode value)
    {
        // The JSON starts at byte 14 and a checksum of 4 bytes follows it, so the rest begins at
        // 18 + length: at byte 218 for a header of 200 bytes. The new header may have another
        // size, so its length is written anew as well.
        int length = BitConverter.ToInt32(good, 10);
        JsonNode header = JsonNode.Parse(good.AsSpan(14, length))!;
        header[field] = value;
        byte[] json = System.Text.Encoding.UTF8.GetBytes(header.ToJsonString());
        byte[] crc = BitConverter.GetBytes(ReplayFormat.Crc32(json));
        return [.. good[..10], .. BitConverter.GetBytes(json.Length), .. json, .. crc, .. good[(18 + length)..]];
    }

    sealed class Thrower : Component
    {
        public int atFrame;

        public override void Update()
        {
            // Compared for equality, so it throws in one frame only and the report counts one
            // exception.
            if (Time.FrameCount == atFrame) throw new InvalidOperationException("a fault for the crash replay");
        }
    }

    [Fact]
    public void A_caught_exception_leaves_a_crash_replay_in_the_data_folder_that_plays()
    {
        string work = GameProcess.NewDir();
        string data = Path.Combine(work, "data");
        // The exception is caught, so the run goes on and exits with 0, unlike one thrown outside
        // the hooks.
        var (exit, report) = RunInProcess(work, ["--headless", "--scene", "GameScene", "--autoplay", "--frames", "400", "--data-dir", data],
            engine => engine.Scenes.SceneLoaded += _ => new GameObject("Faulty").AddComponent<Thrower>().atFrame = 300);
        Assert.Equal(0, exit);
        Assert.Equal(1, JsonNode.Parse(report)!["exceptions"]!.GetValue<int>());
        string crash = Assert.Single(Directory.GetFiles(data, "crash-*.replay"));
        Assert.Matches(@"crash-\d{8}-\d{6}\.replay$", crash);
        Assert.Contains($"A replay of this run up to the exception was written to {crash}", File.ReadAllText(Path.Combine(data, "log.txt")));

        string again = Path.Combine(work, "again.json");
        // The game's own process has no Thrower, so the replay passes the frame of the fault
        // without failing.
        GameRun run = GameProcess.Run(work, "--replay", crash, "--headless", "--report", again, "--quiet");
        Assert.True(run.ExitCode == 0, run.Err);
        Assert.DoesNotContain("stopped", run.Err);
        // The copy ends with the frame of the exception.
        Assert.Equal(301, JsonNode.Parse(File.ReadAllText(again))!["frames"]!.GetValue<int>());
    }

    [Fact]
    public void A_replay_sends_nothing_wherever_its_header_points_and_says_so_in_its_first_lines()
    {
        using var server = new TressRun.Kit.Tests.AccessServer();
        byte[] good = autoplayed.Value.Replay;
        int length = BitConverter.ToInt32(good, 10);
        // Cloned because a JsonNode that already has a parent cannot be put under another, as
        // WithHeader does with it.
        JsonObject settings = JsonNode.Parse(good.AsSpan(14, length))!["settings"]!.AsObject().DeepClone().AsObject();
        settings["access.testUrl"] = server.Url;
        string work = GameProcess.NewDir();
        string path = Path.Combine(work, "stranger.replay");
        // The checksum is made to match, so the file is played and not refused as damaged; only
        // then does the test show what becomes of the setting.
        File.WriteAllBytes(path, WithHeader(good, "settings", settings));
        string data = Path.Combine(work, "data");
        GameRun run = GameProcess.Run(work, "--replay", path, "--headless", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Err);
        Assert.Empty(server.Snapshot());
        // The log is read by position: the two notices must be its third and fourth lines, so a
        // line logged before them fails the test.
        string[] log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        Assert.Contains("the access report pointed nowhere", log[2]);
        Assert.Contains("The replay's setting access.testUrl is not replayed.", log[3]);
        // The setting is named in the log, but its value must not appear in any line.
        Assert.DoesNotContain(log, l => l.Contains(server.Url, StringComparison.Ordinal));
    }

    public static TheoryData<string> SpecialReplays => new() { "fifo", "link to /dev/zero", "folder" };

    [Theory]
    [MemberData(nameof(SpecialReplays))]
    public void A_fifo_device_or_folder_as_the_replay_is_refused_by_name_at_once(string kind)
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs or /dev there
        string work = GameProcess.NewDir();
        string path = Path.Combine(work, "odd.replay");
        switch (kind)
        {
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: Directory.CreateDirectory(path); break;
        }
        // Opening a FIFO that has no writer blocks, and /dev/zero has no end, so a game that
        // simply read the path would hang. Hence the limit of 30 s.
        GameRun run = GameProcess.Run(work, TimeSpan.FromSeconds(30), "--replay", path, "--headless");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"replay {path} cannot be played: it is {(kind == "folder" ? "a folder, not a file" : "not a regular file")}", run.Err);
    }
}
