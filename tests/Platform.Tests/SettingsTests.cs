/*
 * Checks the settings store: text goes in by key through Set or LoadFile together with its source,
 * and Get returns a typed value, or the declared default where the text is not allowed. Problems
 * become lines in a DebugLog, and those met before a log is attached are held until AttachLog. The
 * tests cover bad and good values, the order of sources, a folder in place of the file, and the ad
 * options derived from settings. The last two check SettingsTable itself and its copy in the
 * README.
 */
using TressRun.Platform.StandIns;

namespace TressRun.Platform.Tests;

public class SettingsTests
{
    /// <summary>
    /// The console is off to keep expected warnings out of the test output; Captured still returns
    /// them, and the tests rely on that.
    /// </summary>
    static (Settings Settings, DebugLog Log) Attached()
    {
        var log = new DebugLog { ConsoleEnabled = false };
        var s = new Settings();
        s.AttachLog(log);
        return (s, log);
    }

    static int Warnings(DebugLog log) => log.Captured().Count(e => e.Level == LogLevel.Warning);

    /// <summary>
    /// The rows cover different ways to fail: not a finite number, outside the range, not parsable,
    /// empty, not whole, not among the choices. 99999999999 also overflows an int, whose top is
    /// 2147483647.
    /// </summary>
    public static TheoryData<Setting, string> BadValues => new()
    {
        { KitSettings.TimeoutSeconds, "NaN" },
        { KitSettings.TimeoutSeconds, "0.5" },
        { KitSettings.TimeoutSeconds, "Infinity" },
        { KitSettings.AutoCloseSeconds, "-Infinity" },
        { KitSettings.FillRate, "lots" },
        { KitSettings.FillRate, "-1" },
        { KitSettings.FillRate, "2" },
        { KitSettings.FillRate, "" },
        { KitSettings.TrackingEnabled, "maybe" },
        { AppSettings.Platform, "windows" },
        { PhysicsSettings.Substeps, "0" },
        { PhysicsSettings.Substeps, "2.5" },
        { PhysicsSettings.Substeps, "99999999999" },
        { KitSettings.ProductionUrl, "http://access.velorin.example/client/access" },
        { KitSettings.TestUrl, "not a url" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_reads_as_the_default_with_one_warning_naming_key_value_and_source(Setting setting, string bad)
    {
        var (s, log) = Attached();
        // The path is only a label for the source; no file is read here.
        s.Set(setting.Key, bad, "/data/settings.json");
        // Get needs the typed setting, so the switch picks it by the concrete type. A type with no
        // arm throws, so a row of a new type cannot pass unchecked.
        object value = setting switch
        {
            Setting<float> f => s.Get(f),
            Setting<int> i => s.Get(i),
            Setting<bool> b => s.Get(b),
            Setting<string> t => s.Get(t),
            _ => throw new InvalidOperationException(),
        };
        object expected = setting switch
        {
            Setting<float> f => f.Default,
            Setting<int> i => i.Default,
            Setting<bool> b => b.Default,
            Setting<string> t => t.Default,
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(expected, value);
        // One warning is expected in all, and it must carry the key, the rejected text in quotes
        // and the source, which is what a user needs to find the entry.
        LogEntry warning = Assert.Single(log.Captured(), e => e.Level == LogLevel.Warning);
        Assert.Contains(setting.Key, warning.Message);
        Assert.Contains($"'{bad}'", warning.Message);
        Assert.Contains("/data/settings.json", warning.Message);
        // Accepts must give the same verdict as Get, without a store.
        Assert.False(setting.Accepts(bad));
    }

    [Theory]
    [InlineData(" 0.25 ", 0.25f)]
    [InlineData("1", 1f)]
    [InlineData("0", 0f)]
    [InlineData("1e-1", 0.1f)]
    public void An_allowed_value_is_read_as_given(string text, float expected)
    {
        var (s, log) = Attached();
        // 0 and 1 are the ends of the range and still allowed, while the bad values include -1 and
        // 2. Surrounding spaces and exponents are read too.
        s.Set(KitSettings.FillRate.Key, text);
        Assert.Equal(expected, s.Get(KitSettings.FillRate));
        Assert.Equal(0, Warnings(log));
        s.Set(AppSettings.Platform.Key, "Android");
        // The choice is matched without regard to case and comes back in lower case.
        Assert.Equal("android", s.Get(AppSettings.Platform));
        s.Set(KitSettings.TrackingEnabled.Key, "off");
        Assert.False(s.Get(KitSettings.TrackingEnabled));
    }

    [Fact]
    public void A_settings_file_warns_once_a_problem_after_the_log_is_attached_and_later_sources_win()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("content.json"), """{ "ads.fillRate": 0.5, "access.timeoutSeconds": 20 }""");
        File.WriteAllText(dir.File("data.json"),
            """{ "screenShak": false, "ads.fillRate": "NaN", "access.timeoutSeconds": 30, "ads.rewardSeconds": [1, 2], "physics.substeps": 3 }""");
        var s = new Settings();
        s.LoadFile(dir.File("content.json"));
        // The order of loading decides: the timeout of 20 from the first file gives way to 30
        // here, and the command line's 4 then replaces the 3 for substeps.
        s.LoadFile(dir.File("data.json"));
        s.Set(PhysicsSettings.Substeps.Key, "4", Settings.CommandLineSource);

        var log = new DebugLog { ConsoleEnabled = false };
        // Attached only after everything is loaded, so the lines checked below must have been held
        // back until now.
        s.AttachLog(log);
        List<string> lines = log.Captured().Select(e => e.Message).ToList();
        // The three are the unknown key, the NaN and the array. A valid value that is merely
        // overridden gives no line.
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("'screenShak'") && l.Contains("did you mean screenShake?") && l.Contains(dir.File("data.json")));
        Assert.Contains(lines, l => l.Contains("ads.fillRate = 'NaN'") && l.Contains(dir.File("data.json")));
        Assert.Contains(lines, l => l.Contains("ads.rewardSeconds") && l.Contains("plain value"));

        // The data folder's bad value is not replaced by the content file's good one: it reads as the default.
        Assert.Equal(KitSettings.FillRate.Default, s.Get(KitSettings.FillRate));
        Assert.Equal(30f, s.Get(KitSettings.TimeoutSeconds));
        Assert.Equal(4, s.Get(PhysicsSettings.Substeps));
        // An unknown key is reported but not stored.
        Assert.False(s.Has("screenShak"));
    }

    [Fact]
    public void A_folder_where_the_settings_file_should_be_is_one_error_line_and_the_defaults()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(SettingsFile.FileName));
        var log = new DebugLog { ConsoleEnabled = false };
        var s = new Settings();
        // The log is passed to LoadFile directly, since this test attaches none.
        s.LoadFile(dir.File(SettingsFile.FileName), log);
        Assert.Equal(AudioSettings.Master.Default, s.Get(AudioSettings.Master));
        // Single runs over the whole log, so the error may not be joined by a warning.
        var line = Assert.Single(log.Captured());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(dir.File(SettingsFile.FileName), line.Message);
        Assert.Contains("folder", line.Message);
    }

    [Theory]
    [InlineData(true, null, 2f)]
    [InlineData(true, "0", 2f)]
    [InlineData(true, "NaN", 2f)]
    [InlineData(true, "0.5", 0.5f)]
    [InlineData(false, null, 0f)]
    [InlineData(false, "0", 0f)]
    [InlineData(false, "Infinity", 0f)]
    [InlineData(false, "3", 3f)]
    public void A_headless_run_always_closes_its_ads_itself(bool headless, string? given, float expected)
    {
        var (s, _) = Attached();
        // A null row leaves the setting unset. Headless, unset, 0 and unreadable all end as 2 s,
        // while 0.5 is kept; with a window the same cases end as 0 and 3 is kept.
        if (given != null) s.Set(KitSettings.AutoCloseSeconds.Key, given);
        Assert.Equal(expected, AdNetworkOptions.FromSettings(s, headless).AutoCloseSeconds);
    }

    [Fact]
    public void The_table_declares_each_key_once_with_a_default_it_allows()
    {
        Assert.Equal(SettingsTable.All.Count, SettingsTable.All.Select(s => s.Key).Distinct().Count());
        foreach (Setting s in SettingsTable.All)
        {
            // Find must return the declared object itself, not an equal one.
            Assert.Same(s, SettingsTable.Find(s.Key));
            Assert.False(string.IsNullOrWhiteSpace(s.Meaning), s.Key);
            // The default has to pass the same check as user input, because a bad value falls back
            // to it.
            Assert.True(s.Accepts(s.StoredDefault), s.Key);
        }
        // One case lacks a letter and the other differs only in capitals.
        Assert.Equal("physics.substeps", SettingsTable.Nearest("physics.substep"));
        Assert.Equal("ads.fillRate", SettingsTable.Nearest("ADS.FILLRATE"));
    }

    [Fact]
    public void The_readme_carries_the_table_as_declared()
    {
        // Climbs from the test's output folder to the one that holds the solution file. At the
        // root GetDirectoryName returns null, and the throw ends the loop.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "TressRun.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new FileNotFoundException("TressRun.slnx above " + AppContext.BaseDirectory);
        // Line endings are made uniform because the start marker ends in a newline and the table
        // is compared character by character.
        string readme = File.ReadAllText(Path.Combine(dir, "README.md")).ReplaceLineEndings("\n");
        const string Start = "<!-- settings table: the output of `dotnet run --project src/TressRun -- --settings` -->\n";
        const string End = "<!-- end of settings table -->";
        int from = readme.IndexOf(Start, StringComparison.Ordinal);
        Assert.True(from >= 0, "the README has no settings table marker");
        // Moves past the marker, so the slice starts at the table's first character.
        from += Start.Length;
        // Searched from the table's start onwards. Without an end marker this is -1 and the slice
        // below throws, which fails the test too.
        int to = readme.IndexOf(End, from, StringComparison.Ordinal);
        // The match is exact, so a change to a declared setting that alters the table requires
        // pasting the output of the command named in the marker into the README.
        Assert.Equal(SettingsTable.Markdown(), readme[from..to]);
    }
}
