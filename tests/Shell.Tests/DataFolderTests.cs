/*
 * Puts data folders into awkward states, runs the built game on them, and checks its exit code,
 * its error output and the files it leaves. StageIn reads the stage number back from the
 * preferences file; runs are given different --stage values, so that number tells whose progress
 * reached the disk. Two tests skip the game and call StartupJit.Seed and TempCleanup.Run directly
 * in the test process. Some cases depend on the platform or on running as root, since FIFOs are
 * missing on Windows and only root can give files to another user.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using TressRun.Platform;

namespace TressRun.Shell.Tests;

/// <summary>The data folder as an unlucky machine leaves it: odd files in the stores' places, a file the player may not read, two games at once.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Every step is null-forgiving, so a missing file or key throws and fails the calling test
    /// instead of passing for a stage of 0.
    /// </summary>
    static int StageIn(string data) => JsonNode.Parse(File.ReadAllText(Path.Combine(data, Preferences.FileName)))!["ints"]!["stage"]!.GetValue<int>();

    /// <summary>What stands in a store's place: a link to /dev/zero, a FIFO, a 300 MB file; and the line that names it.</summary>
    public static TheoryData<string, string, string> OddStores => new()
    {
        { Preferences.FileName, "link to /dev/zero", "is not a regular file" },
        { Preferences.FileName, "fifo", "is not a regular file" },
        { Preferences.FileName, "300 MB", "over the limit" },
        { SettingsFile.FileName, "link to /dev/zero", "not a regular file" },
        { SettingsFile.FileName, "fifo", "not a regular file" },
        { SettingsFile.FileName, "300 MB", "over the limit" },
        { "log.txt", "folder", "could not be opened (it is a folder where the file should be)" },
        { "analytics.jsonl", "folder", "could not be written (it is a folder where the file should be)" },
    };

    /// <summary>
    /// Each row runs the whole game once with one store replaced. The third value is a fragment of
    /// the message expected for that store, as the stores word the same trouble differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddStores))]
    public void An_odd_file_in_a_stores_place_is_named_and_the_run_plays_on_without_blocking(string name, string kind, string line)
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs or /dev there
        string work = GameProcess.NewDir();
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, name);
        switch (kind)
        {
            // Waiting for mkfifo matters: the game must find the FIFO already in place, or it
            // would simply create a normal file there.
            case "fifo": Process.Start("mkfifo", file).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(file); break;
            default:
                using (var fs = File.Create(file)) fs.SetLength(300L * 1024 * 1024); // sparse: no disk taken
                break;
        }
        string report = Path.Combine(work, "report.json");
        // The timeout is part of the test. Opening a FIFO without a writer, or reading /dev/zero
        // to its end, would never finish, and Run then throws a TimeoutException.
        GameRun r = GameProcess.Run(work, TimeSpan.FromSeconds(60), "--headless", "--scene", "GameScene", "--frames", "60", "--data-dir", data, "--report", report, "--quiet");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains("\"frames\": 60", File.ReadAllText(report));
        // Looks for the first error line with the full path of the odd file. With no such line the
        // empty string fails the next check, which prints the whole error output.
        string named = r.Err.Split('\n').FirstOrDefault(l => l.Contains(file, StringComparison.Ordinal)) ?? "";
        Assert.True(named.Contains(line, StringComparison.Ordinal), r.Err);
        // This is how .NET words its own access exception, which opening a folder as a file can
        // raise; the game has to give its own explanation instead.
        Assert.DoesNotContain("Access to the path", r.Err);
    }

    [Fact]
    public void A_prefs_file_the_player_cannot_read_is_never_written_over_and_the_run_keeps_its_progress_in_memory()
    {
        if (OperatingSystem.IsWindows()) return;
        string work = GameProcess.NewDir();
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, Preferences.FileName);
        // Three stages keep the outcomes apart: 10 in the unreadable file, 8 in its backup and 12
        // on the command line.
        File.WriteAllText(prefs, """{"version":1,"ints":{"stage":10},"strings":{"PREF_IDCU":"0123456789abcdef0123456789abcdef"}}""");
        File.WriteAllText(prefs + ".bak", """{"version":1,"ints":{"stage":8},"strings":{}}""");
        string[]? launcher = null;
        var env = new Dictionary<string, string>();
        string game = typeof(TressRun.Program).Assembly.Location;
        if (GameProcess.IsRoot)
        {
            // Root reads every file: the game runs as "nobody", and prefs.json stays root's, 0600,
            // as one run under sudo leaves it. Nobody runs a copy of the game in the work folder,
            // since the build may lie below a folder only root may enter.
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            game = GameProcess.CopyGameTo(Path.Combine(work, "game"));
            // The game's user gets the work and data folders but not prefs.json. Owning the folder
            // is enough to replace a file in it by renaming another over it, so file permissions
            // alone would not keep prefs.json intact; the game itself must hold back.
            foreach (string p in new[] { work, data, prefs + ".bak" }) Chown(p, 65534);
            launcher = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
            // setpriv changes the user but keeps the environment, so without these two dotnet
            // would look for its home in root's folder, which "nobody" may be unable to use.
            env["HOME"] = work;
            env["DOTNET_CLI_HOME"] = work;
        }
        else File.SetUnixFileMode(prefs, UnixFileMode.None);
        byte[] before = File.ReadAllBytes(prefs);
        GameRun r = GameProcess.RunCopy(work, TimeSpan.FromSeconds(60), env, launcher, game, ["--headless", "--scene", "GameScene", "--stage", "12", "--frames", "60", "--data-dir", data, "--quiet"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains($"Preferences file {prefs} cannot be read (no permission); it is left as it is, and this run keeps its preferences in memory only", r.Err);
        Assert.Equal(before, File.ReadAllBytes(prefs));
        if (!GameProcess.IsRoot) File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // 12 here would mean the run had saved over the file, and 8 that the backup had taken its
        // place.
        Assert.Equal(10, StageIn(data));
    }

    /// <summary>
    /// Sets owner and group to the same number and waits, so the change is done before the caller's
    /// next step. Giving a file to another user takes root, hence the IsRoot checks around the
    /// calls.
    /// </summary>
    static void Chown(string path, int uid) => Process.Start("chown", [$"{uid}:{uid}", path])!.WaitForExit();

    [Fact]
    public void A_run_leaves_its_start_profile_in_the_data_folder_and_the_next_run_that_reads_it_plays_the_same()
    {
        string work = GameProcess.NewDir();
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        string[] reports = [Path.Combine(work, "first.json"), Path.Combine(work, "second.json")];
        foreach (string report in reports)
        {
            // A fresh copy of the folder's stores each time, the profile kept: both runs start alike.
            foreach (string store in new[] { Preferences.FileName, SettingsFile.FileName }) File.Delete(Path.Combine(data, store));
            GameRun r = GameProcess.Run(work, "--headless", "--autoplay", "--seed", "5", "--scene", "GameScene", "--frames", "900", "--data-dir", data, "--report", report, "--quiet");
            Assert.True(r.ExitCode == 0, r.Err);
            // Checked after both runs: the first must leave a profile, and the second must not
            // empty the one it started with.
            Assert.True(new FileInfo(Path.Combine(data, StartupJit.FileName)).Length > 0);
        }
        // The reports are compared as text, so a value taken from the wall clock, such as a date
        // or a measured duration, would break this test if it were added to the report.
        Assert.Equal(File.ReadAllText(reports[0]), File.ReadAllText(reports[1]));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link")]
    public void Something_other_than_a_file_in_the_start_profiles_place_is_left_alone_and_the_game_starts(string kind)
    {
        string work = GameProcess.NewDir();
        string data = Path.Combine(work, "data"), target = Path.Combine(work, "elsewhere.txt");
        Directory.CreateDirectory(data);
        string profile = Path.Combine(data, StartupJit.FileName);
        // The link case points at this file. Its text is checked at the end, so a profile written
        // through the link would show up.
        File.WriteAllText(target, "not the game's");
        switch (kind)
        {
            case "fifo": Process.Start("mkfifo", profile).WaitForExit(); break;
            case "folder": Directory.CreateDirectory(profile); break;
            case "link": File.CreateSymbolicLink(profile, target); break;
        }
        // A FIFO used to hold the start for ever: the runtime opened it and waited for a writer.
        GameRun r = GameProcess.Run(work, TimeSpan.FromSeconds(30), "--headless", "--frames", "30", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Err);
        // This run has no --quiet and the message may come on either stream, so both are searched.
        Assert.Contains("start profile", r.Out + r.Err);
        Assert.Equal("not the game's", File.ReadAllText(target));
    }

    [Fact]
    public void A_folder_without_a_start_profile_is_given_the_releases_and_one_with_its_own_keeps_it()
    {
        string work = GameProcess.NewDir();
        string content = Path.Combine(work, "content"), fresh = Path.Combine(work, "fresh"), used = Path.Combine(work, "used");
        foreach (string dir in new[] { content, fresh, used }) Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(content, StartupJit.FileName), "release");
        File.WriteAllText(Path.Combine(used, StartupJit.FileName), "its own");
        // The two folders differ only in whether a profile is already there, and the two texts
        // differ so that a copy can be told from a file left alone.
        StartupJit.Seed(fresh, content);
        StartupJit.Seed(used, content);
        Assert.Equal("release", File.ReadAllText(Path.Combine(fresh, StartupJit.FileName)));
        Assert.Equal("its own", File.ReadAllText(Path.Combine(used, StartupJit.FileName)));
        // A game without one in its content (a build that was not published) starts without.
        string bare = Path.Combine(work, "bare");
        Directory.CreateDirectory(bare);
        // The content folder named here is never created, so Seed has to accept a missing source
        // folder as well as a missing file.
        StartupJit.Seed(bare, Path.Combine(work, "no-content"));
        Assert.False(File.Exists(Path.Combine(bare, StartupJit.FileName)));
    }

    [Fact]
    public void A_second_game_on_one_data_folder_writes_neither_store_and_its_log_lines_land_whole_until_the_first_dies()
    {
        string work = GameProcess.NewDir();
        string data = Path.Combine(work, "data");
        string log = Path.Combine(data, "log.txt");
        using Process first = GameProcess.Start(work, null, null,
            "--headless", "--realtime", "--scene", "GameScene", "--stage", "10", "--frames", "100000", "--data-dir", data, "--quiet");
        // The first game is asked for 100000 real-time frames, nearly 28 minutes at 60 a second,
        // so it will not end by itself during the test. The finally block stops it even when a
        // check fails.
        try
        {
            // The scene line in the log shows that the first game is up and using the folder;
            // starting the second one sooner could let it take the folder first. The wait ends
            // early if the game dies, so that its error can be reported.
            var wait = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Scene 'GameScene' loaded")) && wait.Elapsed.TotalSeconds < 60 && !first.HasExited) Thread.Sleep(100);
            // Reading to the end is done only after the process has exited, as on a running game
            // it would block.
            if (first.HasExited) Assert.Fail("the first game ended: " + first.StandardError.ReadToEnd());
            Assert.Equal(10, StageIn(data));

            GameRun second = GameProcess.Run(work, "--headless", "--scene", "GameScene", "--stage", "8", "--frames", "60", "--data-dir", data, "--quiet");
            Assert.True(second.ExitCode == 0, second.Err);
            Assert.Equal(1, second.Err.Split('\n').Count(l => l.Contains("is in use by another Tress Run", StringComparison.Ordinal)));
            // The second run asked for stage 8, so a 10 still on disk shows that it did not save.
            Assert.Equal(10, StageIn(data));
            // The second game appended to the first one's log: both runs' lines are there, each whole.
            string[] lines = File.ReadAllLines(log);
            // Two start lines in one file mean the second game added to the log. A game that has
            // the folder to itself begins a new log.txt and keeps the former one as log.prev.txt.
            Assert.Equal(2, lines.Count(l => l.Contains("] Tress Run ") && l.Contains(" starting: scene GameScene")));
            // Each line must open with a time stamp such as [12:34:56.789]. If the two processes
            // cut into each other's writes, a torn piece would start without one.
            Assert.All(lines, l => Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d{3}\] ", l));
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill only requests the end. Waiting makes sure the process is gone, and its lock
            // with it, before the third game starts.
            first.WaitForExit();
        }
        // The lock died with its process: the next game owns the folder again.
        GameRun third = GameProcess.Run(work, "--headless", "--scene", "GameScene", "--stage", "12", "--frames", "60", "--data-dir", data, "--quiet");
        Assert.True(third.ExitCode == 0, third.Err);
        Assert.DoesNotContain("in use by another", third.Err);
        // The saved 12 shows that the third run could write again, beyond merely not complaining.
        Assert.Equal(12, StageIn(data));
    }

    [Fact]
    public void Only_stale_temporary_replays_of_this_user_are_cleaned_never_through_a_link()
    {
        string tmp = GameProcess.NewDir();
        string outside = GameProcess.NewDir();
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "the player's");
        DateTime now = DateTime.UtcNow, old = now.AddDays(-2);
        // Makes one entry in the temporary folder, either a file or a folder with content, and
        // gives it the wanted age.
        string Make(string name, bool folder, DateTime touched)
        {
            string p = Path.Combine(tmp, name);
            if (folder)
            {
                Directory.CreateDirectory(p);
                File.WriteAllText(Path.Combine(p, "prefs.json"), "{}");
                // A link inside the folder leads to the player's file outside. Removing the folder
                // must drop the link and leave its target, which the check on keep.txt confirms.
                File.CreateSymbolicLink(Path.Combine(p, "through"), outside);
                // The time is set last because adding entries to a folder renews its modification
                // time, which would make an old folder look fresh.
                Directory.SetLastWriteTimeUtc(p, touched);
            }
            else
            {
                File.WriteAllText(p, "TRREPLAY");
                File.SetLastWriteTimeUtc(p, touched);
            }
            return p;
        }
        string staleRun = Make("tressrun-run-aaaa.replay", false, old);
        string staleFolder = Make("tressrun-replay-bbbb", false, old);
        File.Delete(staleFolder);
        staleFolder = Make("tressrun-replay-bbbb", true, old);
        string freshRun = Make("tressrun-run-cccc.replay", false, now);
        string freshFolder = Make("tressrun-replay-dddd", true, now);
        // Old enough to go, but its name has neither the tressrun-run- nor the tressrun-replay-
        // beginning, so it must stay.
        string otherName = Make("tressrun-shell-eeee", true, old);
        string link = Path.Combine(tmp, "tressrun-replay-link");
        File.CreateSymbolicLink(link, outside);
        string? others = null;
        if (GameProcess.IsRoot)
        {
            // Name and age match staleRun; only the owner differs, so its survival shows that the
            // owner is checked.
            others = Make("tressrun-run-ffff.replay", false, old);
            Chown(others, 65534);
            File.SetLastWriteTimeUtc(others, old);
        }
        else Console.WriteLine("not root: the case of another user's file is left out (only root can give a file away)");

        var log = new DebugLog { ConsoleEnabled = false };
        // The clock is passed in, so ages are judged against the same now that the entries were
        // stamped with. The 2 counts staleRun and staleFolder; another user's file must not add to
        // it.
        Assert.Equal(2, TempCleanup.Run(tmp, now, log));
        Assert.False(File.Exists(staleRun));
        Assert.False(Directory.Exists(staleFolder));
        Assert.True(File.Exists(freshRun));
        Assert.True(Directory.Exists(freshFolder));
        Assert.True(Directory.Exists(otherName));
        // Asks about the link itself. Directory.Exists would follow it and answer for the folder
        // outside.
        Assert.Equal(FileKind.Link, SafeFile.KindOf(link, followLinks: false));
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        if (others != null) Assert.True(File.Exists(others));
    }
}
