/*
 * Runs the game with outputs that cannot be written, with a full temporary folder and with a fault
 * outside the hooks, and checks the exit code, the error text and the files left behind. The first
 * two tests start the game as a process of its own through GameProcess and read its error output.
 * The last builds a GameShell in the test's own process, so that it can hang a throwing handler on
 * the engine. The tests take a work folder from GameProcess.NewDir and keep the data folder inside
 * it.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using TressRun.Platform;

namespace TressRun.Shell.Tests;

/// <summary>Outputs that cannot be written and disks that fill: the run plays on, then says so.</summary>
public sealed class OutputTests
{
    /// <summary>Each output option pointed at a full disk (/dev/full) or under a plain file, where no folder can be made.</summary>
    public static TheoryData<string, string> UnwritableOutputs => new()
    {
        { "--trace", "/dev/full" },
        { "--record", "/dev/full" },
        { "--report", "/dev/full" },
        { "--trace", "under a file" },
        { "--record", "under a file" },
        { "--report", "under a file" },
    };

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void An_output_that_cannot_be_written_lets_the_run_play_on_and_exit_4_naming_it(string option, string where)
    {
        if (where == "/dev/full" && !File.Exists("/dev/full")) return; // Linux only
        string dir = GameProcess.NewDir();
        // An ordinary file stands where a folder would have to be, so making "file/out" fails even
        // for root, whom a permission bit would not stop.
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        string target = where == "/dev/full" ? "/dev/full" : Path.Combine(blocker, "out");
        // The report is the proof that the run played on, so it goes to a good path unless it is
        // the output under test.
        string report = option == "--report" ? target : Path.Combine(dir, "report.json");
        string[] args = ["--headless", "--scene", "GameScene", "--autoplay", "--frames", "600", "--data-dir", Path.Combine(dir, "data"), "--report", report, "--quiet"];
        if (option != "--report") args = [.. args, option, target];
        GameRun r = GameProcess.Run(dir, args);
        Assert.True(r.ExitCode == 4, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains($"TressRun: {option} {target} could not be written", r.Err);
        Assert.DoesNotContain("Unhandled", r.Err);
        if (option != "--report") Assert.Contains("\"frames\": 600", File.ReadAllText(report));
    }

    [Fact]
    public void A_full_temporary_folder_turns_the_crash_recorder_off_with_one_warning_and_the_run_plays_on()
    {
        if (!OperatingSystem.IsLinux() || !GameProcess.IsRoot)
        {
            Console.WriteLine("skipped: a full temporary folder is a small tmpfs, which only root may mount");
            return;
        }
        string dir = GameProcess.NewDir();
        string tmp = Path.Combine(dir, "tmp");
        Directory.CreateDirectory(tmp);
        if (!Mount(tmp))
        {
            Console.WriteLine("skipped: this machine lets no tmpfs be mounted");
            return;
        }
        try
        {
            // Fill it: the recorder's first buffer that reaches the disk fails.
            using (var fill = File.Create(Path.Combine(tmp, "fill")))
                try { while (true) fill.Write(new byte[4096]); } catch (IOException) { }
            // The fill file is closed but still there, so the mount stays full while the game
            // runs. The report goes beside the mount, not into it, and can be written.
            string report = Path.Combine(dir, "report.json");
            // On Unix, .NET takes its temporary folder from TMPDIR, which points the child process
            // at the full mount.
            var env = new Dictionary<string, string> { ["TMPDIR"] = tmp };
            GameRun r = GameProcess.Run(dir, TimeSpan.FromSeconds(120), env, null,
                "--headless", "--scene", "GameScene", "--autoplay", "--frames", "3000", "--data-dir", Path.Combine(dir, "data"), "--report", report, "--quiet");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            // Counted by line, so a warning repeated at a later write would fail here.
            Assert.Equal(1, r.Err.Split('\n').Count(l => l.Contains("crash recorder", StringComparison.Ordinal)));
            Assert.Contains("\"frames\": 3000", File.ReadAllText(report));
            Assert.Empty(Directory.GetFiles(tmp, "tressrun-run-*"));
        }
        finally
        {
            // Runs after a failed assertion too, so the mount does not outlive the test.
            Process.Start("umount", tmp).WaitForExit();
        }
    }

    /// <summary>
    /// Mounts a tmpfs at the folder and tells whether mount exited with 0. Its 256 KiB hold at most
    /// 64 of the 4096-byte blocks the caller writes, so filling it is quick.
    /// </summary>
    static bool Mount(string at)
    {
        using Process? p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=256k", "tmpfs", at]) { RedirectStandardError = true });
        if (p == null) return false;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public void An_exception_that_ends_the_run_is_counted_in_the_report_and_leaves_a_crash_replay()
    {
        string dir = GameProcess.NewDir();
        string data = Path.Combine(dir, "data");
        string report = Path.Combine(dir, "report.json");
        CommandLine options = CommandLine.Parse(["--headless", "--scene", "GameScene", "--frames", "400", "--data-dir", data, "--report", report, "--quiet"], out string? error);
        Assert.Null(error);
        int frames = 0;
        // Thrown outside every hook, so nothing but the shell can catch it.
        int exit = new GameShell(options)
        {
            EngineReady = engine => engine.Input.FrameStarted += _ =>
            {
                // The 200th FrameStarted throws, half-way through the 400 frames asked for.
                if (++frames == 200) throw new InvalidOperationException("a fault outside the hooks");
            },
        }.Run();
        // Run still returns after the fault, and by then the report, the log and the crash replay
        // are on disk.
        Assert.Equal(1, exit);
        JsonNode json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(1, json["exceptions"]!.GetValue<int>());
        Assert.Single(Directory.GetFiles(data, "crash-*.replay"));
        Assert.Contains("a fault outside the hooks", File.ReadAllText(Path.Combine(data, "log.txt")));
    }
}
