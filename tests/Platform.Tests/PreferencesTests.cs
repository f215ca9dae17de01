/*
 * Checks a store of whole numbers and texts kept as one JSON file in a folder, next to a .bak copy
 * of the save before, a .tmp file used while writing and a .corrupt file for a main file that
 * could not be read. Typically a test saves through one Preferences, damages a file by hand, then
 * constructs another on the same folder. Loading happens in the constructor, so the new store's
 * values and its own log show what the recovery did. Two tests go further and kill a child process
 * while it writes, then load what it left.
 */
using System.Diagnostics;

namespace TressRun.Platform.Tests;

public class PreferencesTests
{
    /// <summary>
    /// A new log for each store, so a count of captured lines covers that store alone. Entries are
    /// still captured with the console off.
    /// </summary>
    static DebugLog QuietLog() => new() { ConsoleEnabled = false };

    [Fact]
    public void Values_survive_a_reload_and_defaults_fill_missing_keys()
    {
        using var dir = new TempDir();
        var prefs = new Preferences(dir.Path, QuietLog());
        prefs.SetInt("stage", 7);
        // The lowest 32-bit value must survive the trip through text. It is read back with a
        // default of 5, so a lost key would show as 5.
        prefs.SetInt("negative", int.MinValue);
        prefs.SetString("PREF_IDCU", "0123456789abcdef0123456789abcdef");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");

        // Nothing is flushed or closed first: each set is on disk when it returns, so a second
        // store on the same folder sees it all.
        var again = new Preferences(dir.Path, QuietLog());
        Assert.Equal(7, again.GetInt("stage"));
        Assert.Equal(int.MinValue, again.GetInt("negative", 5));
        Assert.Equal("0123456789abcdef0123456789abcdef", again.GetString("PREF_IDCU"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(3, again.GetInt("missing", 3));
        Assert.Equal("none", again.GetString("missing", "none"));
        Assert.True(again.HasKey("stage"));
    }

    /// <summary>Main files that must never load: each is set aside and the backup is used.</summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "{ \"version\": 1, \"ints\": { \"stage\": 3 ",                                      // cut off mid-write
        "",                                                                                 // empty
        "[1, 2, 3]",                                                                        // not an object
        "{ \"version\": 99, \"ints\": { \"stage\": 3 }, \"strings\": {} }",                  // unknown format
        "{ \"version\": 1, \"ints\": { \"stage\": \"three\" }, \"strings\": {} }",           // wrong kind
        "{ \"version\": 1, \"ints\": { \"stage\": 3, \"stage\": 4 }, \"strings\": {} }",     // duplicate key
        "{ \"version\": 1, \"ints\": { \"k\": 1 }, \"strings\": { \"k\": \"x\" } }",         // one key in both kinds
        "{ \"version\": 1, \"version\": 1, \"ints\": {}, \"strings\": {} }",                 // duplicate member
        "{ \"version\": 1, \"ints\": [1, 2], \"strings\": {} }",                             // wrong shape
        "{ \"version\": 1, \"ints\": { \"stage\": 3 } }",                                   // member missing
        "{ \"version\": 1, \"ints\": { \"stage\": 4294967296 }, \"strings\": {} }",         // beyond 32 bits
        "{ \"version\": 1, \"ints\": { \"stage\": 3.5 }, \"strings\": {} }",                // not whole
        "{ \"version\": \"1\", \"ints\": {}, \"strings\": {} }",                             // version as text
        "{ \"version\": 1, \"ints\": {}, \"strings\": { \"PREF_IDCU\": null } }",            // null text
        new string('[', 500) + new string(']', 500),                                        // nested too deep
        "\u0000\u00ff\u0001garbage",                                                        // binary
    };

    /// <summary>
    /// Runs once for each text in BrokenFiles. The main file is damaged while the backup is good,
    /// so the load must take the backup's value and must not let the broken text rotate into the
    /// backup's place.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_set_aside_the_backup_is_loaded_and_the_good_backup_is_never_lost(string broken)
    {
        using var dir = new TempDir();
        var first = new Preferences(dir.Path, QuietLog());
        first.SetInt("stage", 4);
        first.SetInt("stage", 5); // the backup now holds stage 4
        // Kept as bytes, so that even a rewrite of the backup with equal values but other text
        // would be noticed.
        byte[] goodBackup = File.ReadAllBytes(dir.File(Preferences.FileName + ".bak"));
        File.WriteAllText(dir.File(Preferences.FileName), broken);

        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);

        Assert.Equal(4, prefs.GetInt("stage"));
        // One line and only a warning, because the backup saved the values. When no backup can be
        // read, the same damage is logged as an error.
        LogEntry line = Assert.Single(log.Captured());
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("unreadable", line.Message);
        Assert.Contains(Preferences.FileName + ".corrupt", line.Message);
        Assert.Equal(broken, File.ReadAllText(dir.File(Preferences.FileName + ".corrupt")));
        // The restored values are written back as the main file, and the good backup stays as it was.
        Assert.Equal(goodBackup, File.ReadAllBytes(dir.File(Preferences.FileName + ".bak")));
        // A fresh load finds stage 4 again, which shows that the recovery left a readable store on
        // disk and not just values in memory.
        Assert.Equal(4, new Preferences(dir.Path, QuietLog()).GetInt("stage"));
        // This save moves the restored main file into the backup, so the backup still reads stage
        // 4 while the main file holds 6.
        prefs.SetInt("stage", 6);
        Assert.Contains("\"stage\":4", File.ReadAllText(dir.File(Preferences.FileName + ".bak")));
    }

    [Fact]
    public void A_newer_broken_file_replaces_the_one_set_aside_before()
    {
        using var dir = new TempDir();
        new Preferences(dir.Path, QuietLog()).SetInt("stage", 1);
        File.WriteAllText(dir.File(Preferences.FileName), "old garbage");
        // Constructed only for its side effect: the load sets the garbage aside.
        _ = new Preferences(dir.Path, QuietLog());
        File.WriteAllText(dir.File(Preferences.FileName), "new garbage");
        _ = new Preferences(dir.Path, QuietLog());
        Assert.Equal("new garbage", File.ReadAllText(dir.File(Preferences.FileName + ".corrupt")));
        // The wildcard would also match numbered or dated copies, so this holds the store to a
        // single file set aside, however often the main file breaks.
        Assert.Single(Directory.GetFiles(dir.Path, Preferences.FileName + ".corrupt*"));
    }

    /// <summary>
    /// With no readable copy at all the store starts empty. The result must be the same whether the
    /// backup is garbage or absent, and one error line must cover both files.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Broken_main_and_backup_start_empty_with_one_error_and_the_next_saves_are_good(bool withBackup)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(Preferences.FileName), "{ \"version\": 1, \"ints\": [1, 2], \"strings\": {} }");
        if (withBackup) File.WriteAllText(dir.File(Preferences.FileName + ".bak"), "garbage");
        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);

        Assert.False(prefs.HasKey("stage"));
        LogEntry line = Assert.Single(log.Captured());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("unreadable", line.Message);
        Assert.Contains("set aside as " + dir.File(Preferences.FileName + ".corrupt"), line.Message);
        prefs.SetInt("stage", 1);
        // Two saves are needed to see the rotation: the first writes stage 1 as the main file, the
        // second moves that to the backup and writes stage 2. A garbage backup is replaced on the
        // way.
        prefs.SetInt("stage", 2);
        Assert.Equal(2, new Preferences(dir.Path, QuietLog()).GetInt("stage"));
        Assert.Contains("\"stage\":1", File.ReadAllText(dir.File(Preferences.FileName + ".bak")));
    }

    /// <summary>
    /// Puts a folder in the place of each of the three files in turn. The store then gives up the
    /// disk: it has no file path, reports one error and keeps later values in memory.
    /// </summary>
    [Theory]
    [InlineData(Preferences.FileName)]
    [InlineData(Preferences.FileName + ".bak")]
    [InlineData(Preferences.FileName + ".tmp")]
    public void A_folder_where_a_file_should_be_gives_an_error_and_a_store_in_memory(string name)
    {
        using var dir = new TempDir();
        // For the backup and temporary names a good main file is saved first, so its value 3 must
        // still be read. When the main file's own place is taken there is nothing to read, and the
        // default 0 is expected.
        if (name != Preferences.FileName) new Preferences(dir.Path, QuietLog()).SetInt("stage", 3);
        Directory.CreateDirectory(dir.File(name));
        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);

        LogEntry line = Assert.Single(log.Captured());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(dir.File(name) + " is a folder", line.Message);
        Assert.Null(prefs.FilePath);
        Assert.Equal(name == Preferences.FileName ? 0 : 3, prefs.GetInt("stage"));
        prefs.SetInt("stage", 9);
        Assert.Equal(9, prefs.GetInt("stage"));
        Assert.Single(log.Captured()); // no failed writes behind it
    }

    /// <summary>
    /// Covers paths that exist and can be opened but would never finish being read. The store must
    /// check what kind of file it has before it opens it, for the main file and for the backup.
    /// </summary>
    [Theory]
    [InlineData(Preferences.FileName, "fifo")]
    [InlineData(Preferences.FileName, "link to /dev/zero")]
    [InlineData(Preferences.FileName + ".bak", "fifo")]
    [InlineData(Preferences.FileName + ".bak", "link to /dev/zero")]
    public async Task A_fifo_or_device_where_a_file_should_be_is_refused_by_name_without_blocking_and_left_as_it_is(string name, string kind)
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs or /dev there
        using var dir = new TempDir();
        if (name != Preferences.FileName) new Preferences(dir.Path, QuietLog()).SetInt("stage", 3);
        string file = dir.File(name);
        // File.Delete does nothing when the file is absent, so the same line serves all four rows.
        // The path must be free before mkfifo or the link can be made.
        File.Delete(file);
        if (kind == "fifo") Process.Start("mkfifo", file).WaitForExit();
        else File.CreateSymbolicLink(file, "/dev/zero");
        var log = QuietLog();
        // Opening a FIFO waits for a writer, and /dev/zero never ends: neither may hold up the start.
        var load = Task.Run(() => new Preferences(dir.Path, log));
        // The load runs on another thread and races a 20 second delay, so a blocked open fails
        // with a message instead of hanging the whole test run.
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, $"the load blocked on a {kind} as {name}");
        // The task is already done here; awaiting it brings out any exception the constructor
        // threw.
        Preferences prefs = await load;

        LogEntry line = Assert.Single(log.Captured());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(file + " is not a regular file", line.Message);
        Assert.Equal(name == Preferences.FileName ? 0 : 3, prefs.GetInt("stage"));
        prefs.SetInt("stage", 9);
        Assert.True(prefs.InMemoryOnly);
        // Looks at the path without following links, since a followed link would report on
        // /dev/zero and not on the link that must still be there.
        Assert.Equal(kind == "fifo" ? FileKind.Special : FileKind.Link, SafeFile.KindOf(file, followLinks: false));
    }

    [Fact]
    public void A_file_over_the_limit_is_set_aside_without_being_loaded_and_the_backup_is_loaded()
    {
        using var dir = new TempDir();
        var first = new Preferences(dir.Path, QuietLog());
        first.SetInt("stage", 4);
        first.SetInt("stage", 5);
        // OpenWrite does not cut the file, so it still begins with the good JSON for stage 5 and
        // only its length is wrong. Reading 4 afterwards shows that the start of an oversized file
        // is not used either.
        using (var fs = File.OpenWrite(dir.File(Preferences.FileName))) fs.SetLength(Preferences.MaxFileBytes * 20);
        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);
        Assert.Equal(4, prefs.GetInt("stage"));
        Assert.Contains("over the limit", Assert.Single(log.Captured()).Message);
        // The full length shows that the file was set aside whole, not copied in part up to the
        // limit.
        Assert.Equal(Preferences.MaxFileBytes * 20, new FileInfo(dir.File(Preferences.FileName + ".corrupt")).Length);
    }

    [Fact]
    public void A_text_over_the_limit_is_refused_with_a_warning_and_bad_keys_never_throw()
    {
        using var dir = new TempDir();
        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);
        prefs.SetString("PREF_IDCU", "kept");
        // Taken after the one good save, to tell further down that a later set did reach the disk.
        byte[] before = File.ReadAllBytes(dir.File(Preferences.FileName));

        prefs.SetString("PREF_IDCU", new string('x', Preferences.MaxTextLength + 1));
        prefs.SetString(null!, "v");
        prefs.SetInt("", 1);
        // A null text is not refused: it is stored as an empty text, so the key reads back as ""
        // and not as the default. The three warnings counted below come from the overlong text,
        // the null key and the empty key.
        prefs.SetString("k", null!);

        Assert.Equal("kept", prefs.GetString("PREF_IDCU"));
        Assert.Equal(3, log.Captured().Count(e => e.Level == LogLevel.Warning));
        Assert.Contains("over the limit", log.Captured()[0].Message);
        Assert.Equal("", prefs.GetString("k", "default"));
        Assert.False(prefs.HasKey(null!));
        Assert.NotEqual(before, File.ReadAllBytes(dir.File(Preferences.FileName))); // "k" was stored
        // The limit itself is allowed: a text of exactly MaxTextLength is saved and loads at full
        // length, while one character more was refused above.
        prefs.SetString("PREF_IDCU", new string('y', Preferences.MaxTextLength));
        Assert.Equal(Preferences.MaxTextLength, new Preferences(dir.Path, QuietLog()).GetString("PREF_IDCU").Length);
    }

    [Fact]
    public void A_stray_temporary_file_is_removed_on_load()
    {
        using var dir = new TempDir();
        new Preferences(dir.Path, QuietLog()).SetInt("stage", 2);
        // Stands for a write cut off before its temporary file took the main file's place. The
        // main file is whole, so the leftover is deleted and never read.
        File.WriteAllText(dir.File(Preferences.FileName + ".tmp"), "{ half a wri");
        var prefs = new Preferences(dir.Path, QuietLog());
        Assert.Equal(2, prefs.GetInt("stage"));
        Assert.False(File.Exists(dir.File(Preferences.FileName + ".tmp")));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_old_file_stays()
    {
        using var dir = new TempDir();
        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);
        prefs.SetInt("stage", 1);
        // The store loaded while the path was still free, so it is tied to the disk and the
        // trouble appears only at the next write. A folder present before the load would have made
        // it a store in memory.
        byte[] before = File.ReadAllBytes(dir.File(Preferences.FileName));
        // A folder in the temporary file's place makes the write fail (permissions do not stop root).
        Directory.CreateDirectory(dir.File(Preferences.FileName + ".tmp"));

        prefs.SetInt("stage", 2);

        Assert.True(log.Contains("could not be written", LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(dir.File(Preferences.FileName)));
        Assert.Equal(2, prefs.GetInt("stage")); // the running game keeps the new value
    }

    [Fact]
    public void Without_a_folder_the_store_lives_in_memory()
    {
        var prefs = new Preferences(null, QuietLog());
        prefs.SetString("k", "v");
        Assert.Equal("v", prefs.GetString("k"));
        Assert.Null(prefs.FilePath);
    }

    /// <summary>
    /// Starts a writer, kills it after a random short time and loads what is left, again and again
    /// in one folder. Whatever the moment, both files must be whole and the load must need no
    /// repair.
    /// </summary>
    [Fact]
    public void Every_file_reads_back_after_a_writer_is_killed_mid_write()
    {
        using var dir = new TempDir();
        // The child is this test assembly run as a program; its first argument picks the writer to
        // run, the second names the folder.
        string self = typeof(TestProgram).Assembly.Location;
        var rng = new Random(12345);
        int lastCounter = 0;
        var watch = Stopwatch.StartNew();
        int kills = 0;
        while (kills < 25 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("prefs-writer");
            psi.ArgumentList.Add(dir.Path);
            using (Process child = Process.Start(psi)!)
            {
                // Waits for the child's signal, so the random delay is not used up by the start of
                // the runtime.
                Assert.Equal("writing", child.StandardOutput.ReadLine());
                Thread.Sleep(rng.Next(0, 25));
                child.Kill();
                child.WaitForExit();
            }
            kills++;

            foreach (string file in new[] { Preferences.FileName, Preferences.FileName + ".bak" })
            {
                string path = dir.File(file);
                // Looked at before any store is constructed, because a load may repair the files
                // and hide the damage.
                if (File.Exists(path)) Assert.StartsWith("{", File.ReadAllText(path));
            }
            var log = QuietLog();
            var prefs = new Preferences(dir.Path, log);
            // A warning or an error would mean that the load had to fall back on the backup or
            // start empty.
            Assert.DoesNotContain(log.Captured(), e => e.Level != LogLevel.Info);
            int counter = prefs.GetInt("counter", -1);
            string payload = prefs.GetString("payload");
            // Killed between the two writes, the payload may be one ahead of the counter.
            Assert.True(payload == TestProgram.Payload(counter) || payload == TestProgram.Payload(counter + 1),
                $"payload {payload[..Math.Min(12, payload.Length)]}... does not match counter {counter}");
            Assert.True(counter >= lastCounter, $"counter went back from {lastCounter} to {counter}");
            lastCounter = counter;
        }
        // On a slow machine the time limit may end the loop before 25 kills. Fewer than 10 would
        // prove too little, so that fails too.
        Assert.True(kills >= 10, $"only {kills} kills");
        // Guards against a test that passes because each child died before it had saved anything
        // new.
        Assert.True(lastCounter > kills, "the writer never got past its first writes");
    }

    [Fact]
    public void A_batch_reaches_the_disk_in_one_write_when_its_outermost_scope_ends()
    {
        using var dir = new TempDir();
        var prefs = new Preferences(dir.Path, QuietLog());
        prefs.SetInt("stage", 1);
        // The main file as it was before the batch. It must stay unchanged until the batch ends,
        // and then turn up as the backup.
        byte[] single = File.ReadAllBytes(dir.File(Preferences.FileName));
        using (prefs.Batch())
        {
            prefs.SetInt("stage", 2);
            // Closing the inner scope must not write, and neither must the explicit Save after it:
            // only the end of the outer scope does.
            using (prefs.Batch()) prefs.SetInt("currentStage", 2);
            prefs.Save();
            Assert.Equal(single, File.ReadAllBytes(dir.File(Preferences.FileName)));
            Assert.Equal(2, prefs.GetInt("currentStage")); // the running game reads its own writes
        }
        var again = new Preferences(dir.Path, QuietLog());
        Assert.Equal((2, 2), (again.GetInt("stage"), again.GetInt("currentStage")));
        // With two writes the backup would hold a state from inside the batch; it still holds
        // stage 1, so there was just one.
        Assert.Equal(single, File.ReadAllBytes(dir.File(Preferences.FileName + ".bak"))); // one write, one rotation
        using (prefs.Batch()) { }
        Assert.Equal(single, File.ReadAllBytes(dir.File(Preferences.FileName + ".bak"))); // an empty batch writes nothing
        prefs.SetInt("stage", 3);
        Assert.Equal(3, new Preferences(dir.Path, QuietLog()).GetInt("stage")); // single writes are still stored at once
    }

    /// <summary>Starts the progress writer and kills it the moment a temporary file appears; returns the pair left behind.</summary>
    static (int Stage, int Counter) KillProgressWriterMidWrite(TempDir dir, bool batched, int extraSpins)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(TestProgram).Assembly.Location);
        psi.ArgumentList.Add("progress-writer");
        psi.ArgumentList.Add(dir.Path);
        if (!batched) psi.ArgumentList.Add("unbatched");
        string tmp = dir.File(Preferences.FileName + ".tmp");
        using (Process child = Process.Start(psi)!)
        {
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            var wait = Stopwatch.StartNew();
            // Polls without sleeping, because the temporary file exists only for a moment. After 5
            // seconds the child is killed anyway.
            while (!File.Exists(tmp) && wait.Elapsed < TimeSpan.FromSeconds(5)) { }
            // A short spin of varying length moves the kill to different points of the write and
            // of the steps after it.
            for (int i = 0; i < extraSpins; i++) Thread.SpinWait(50);
            child.Kill();
            child.WaitForExit();
        }
        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);
        Assert.DoesNotContain(log.Captured(), e => e.Level != LogLevel.Info);
        return (prefs.GetInt("stage"), prefs.GetInt("currentStage"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_writer_killed_as_its_temporary_file_is_written_leaves_the_old_pair_or_the_new_one(bool batched)
    {
        using var dir = new TempDir();
        var rng = new Random(54321);
        int kills = 0, split = 0, lastStage = 0;
        var watch = Stopwatch.StartNew();
        // Unbatched, the run goes on until a kill has split the pair (or time is up).
        while ((kills < 20 || (!batched && split == 0)) && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            var (stage, counter) = KillProgressWriterMidWrite(dir, batched, rng.Next(0, 2000));
            kills++;
            if (stage == 0 && counter == 0) continue; // killed before its first write
            // The writer keeps the two numbers a fixed gap apart, so any other gap means that one
            // was saved without the other.
            if (counter - stage != TestProgram.ProgressGap) split++;
            Assert.True(stage >= lastStage, $"stage went back from {lastStage} to {stage}");
            lastStage = stage;
        }
        Assert.True(kills >= 10, $"only {kills} kills");
        if (batched) Assert.Equal(0, split);
        // Two separate writes: the check above has teeth only if some kill lands between them.
        else Assert.True(split > 0, $"none of {kills} kills split the unbatched pair");
    }
}
