using System.Diagnostics;

namespace TressRun.Platform.Tests;

public class PreferencesTests
{
    static DebugLog QuietLog() => new() { ConsoleEnabled = false };

    [Fact]
    public void Values_survive_a_reload_and_defaults_fill_missing_keys()
    {
        using var dir = new TempDir();
        var prefs = new Preferences(dir.Path, QuietLog());
        prefs.SetInt("stage", 7);
        prefs.SetInt("negative", int.MinValue);
        prefs.SetString("PREF_IDCU", "0123456789abcdef0123456789abcdef");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");

        var again = new Preferences(dir.Path, QuietLog());
        Assert.Equal(7, again.GetInt("stage"));
        Assert.Equal(int.MinValue, again.GetInt("negative", 5));
        Assert.Equal("0123456789abcdef0123456789abcdef", again.GetString("PREF_IDCU"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(3, again.GetInt("missing", 3));
        Assert.Equal("none", again.GetString("missing", "none"));
        Assert.True(again.HasKey("stage"));
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"stage\": 3 ")]        // cut off mid-write
    [InlineData("")]                                                    // empty
    [InlineData("[1, 2, 3]")]                                           // not an object
    [InlineData("{ \"version\": 99, \"ints\": { \"stage\": 3 } }")]     // unknown format
    [InlineData("{ \"version\": 1, \"ints\": { \"stage\": \"three\" } }")] // wrong kind
    public void A_corrupt_file_is_kept_aside_with_a_warning_and_the_backup_is_used(string corrupt)
    {
        using var dir = new TempDir();
        var first = new Preferences(dir.Path, QuietLog());
        first.SetInt("stage", 4);
        first.SetInt("stage", 5); // the backup now holds stage 4
        File.WriteAllText(dir.File(Preferences.FileName), corrupt);

        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);

        Assert.Equal(4, prefs.GetInt("stage"));
        Assert.True(log.Contains("unreadable", LogLevel.Warning));
        string aside = Assert.Single(Directory.GetFiles(dir.Path, Preferences.FileName + ".corrupt-*"));
        Assert.Equal(corrupt, File.ReadAllText(aside));
        // The restored values are written back as the main file.
        Assert.Equal(4, new Preferences(dir.Path, QuietLog()).GetInt("stage"));
    }

    [Fact]
    public void Corrupt_file_and_no_backup_give_an_empty_store()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(Preferences.FileName), "garbage");
        var log = QuietLog();
        var prefs = new Preferences(dir.Path, log);
        Assert.False(prefs.HasKey("stage"));
        Assert.True(log.Contains("unreadable", LogLevel.Warning));
        prefs.SetInt("stage", 1);
        Assert.Equal(1, new Preferences(dir.Path, QuietLog()).GetInt("stage"));
    }

    [Fact]
    public void A_stray_temporary_file_is_removed_on_load()
    {
        using var dir = new TempDir();
        new Preferences(dir.Path, QuietLog()).SetInt("stage", 2);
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

    [Fact]
    public void Every_file_reads_back_after_a_writer_is_killed_mid_write()
    {
        using var dir = new TempDir();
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
                Assert.Equal("writing", child.StandardOutput.ReadLine());
                Thread.Sleep(rng.Next(0, 25));
                child.Kill();
                child.WaitForExit();
            }
            kills++;

            foreach (string file in new[] { Preferences.FileName, Preferences.FileName + ".bak" })
            {
                string path = dir.File(file);
                if (File.Exists(path)) Assert.StartsWith("{", File.ReadAllText(path));
            }
            var log = QuietLog();
            var prefs = new Preferences(dir.Path, log);
            Assert.DoesNotContain(log.Captured(), e => e.Level != LogLevel.Info);
            int counter = prefs.GetInt("counter", -1);
            string payload = prefs.GetString("payload");
            // Killed between the two writes, the payload may be one ahead of the counter.
            Assert.True(payload == TestProgram.Payload(counter) || payload == TestProgram.Payload(counter + 1),
                $"payload {payload[..Math.Min(12, payload.Length)]}... does not match counter {counter}");
            Assert.True(counter >= lastCounter, $"counter went back from {lastCounter} to {counter}");
            lastCounter = counter;
        }
        Assert.True(kills >= 10, $"only {kills} kills");
        Assert.True(lastCounter > kills, "the writer never got past its first writes");
    }
}
