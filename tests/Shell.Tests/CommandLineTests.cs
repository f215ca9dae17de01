/*
 * Checks the game's command line from outside, by exit codes, the two output streams and the files
 * a run leaves. Each test starts the game in a child process through GameProcess and compares the
 * text or JSON that comes back. A refused command line ends with code 2 and a message on standard
 * error, while bad values in a settings file only add warnings to the log. Tests that make a
 * folder remove it in a finally block, so a failed assertion does not skip the removal.
 */
using System.Text.Json.Nodes;

namespace TressRun.Shell.Tests;

/// <summary>Runs the built game with dotnet, from a working folder that is not the game's.</summary>
public class CommandLineTests
{
    static GameRun RunGame(string workDir, params string[] args) => GameProcess.Run(workDir, args);

    static string NewDir() => GameProcess.NewDir();

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        GameRun r = RunGame(Path.GetTempPath(), "--help");
        Assert.Equal(0, r.ExitCode);
        // Only the option names are looked for, so the wording and layout of the help can change
        // without touching this test.
        foreach (string option in new[] { "--headless", "--frames", "--dt", "--seed", "--data-dir", "--scene", "--set", "--report", "--help" })
            Assert.Contains(option, r.Out);
    }

    /// <summary>
    /// The first string is the expected message; params collects the rest as the game's arguments.
    /// Rows may give only the start of a message, as the NaN one does by leaving out the allowed
    /// range. Near misses have rows of their own: 99999999999999 is a whole number but above
    /// 2147483647, so it must be called too large and not malformed.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames ten: not a whole number; --frames takes a whole number from 0 to 2147483647", "--frames", "ten")]
    [InlineData("--frames 99999999999999: too large; --frames takes a whole number from 0 to 2147483647", "--frames", "99999999999999")]
    [InlineData("--levels -1: too small; --levels takes a whole number from 0", "--levels", "-1")]
    [InlineData("--dt abc: not a number; --dt takes seconds above 0 and at most 1", "--dt", "abc")]
    [InlineData("--dt NaN: not a number", "--dt", "NaN")]
    [InlineData("--size 0x0: the width 0 is too small; --size takes WxH in pixels, each from 200 to 8192", "--size", "0x0")]
    [InlineData("--size -5x100: the width -5 is too small", "--size", "-5x100")]
    [InlineData("--size 100000x100: the width 100000 is too large", "--size", "100000x100")]
    [InlineData("--size 540x: the height '' is not a whole number", "--size", "540x")]
    [InlineData("--screenshot 5:shot.png: a headless run draws nothing; --screenshot needs a window", "--screenshot", "5:shot.png", "--headless")]
    [InlineData("--screenshot frame x: not a whole number", "--screenshot", "x:shot.png")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--set novalue: not KEY=VALUE; --set takes KEY=VALUE", "--set", "novalue")]
    [InlineData("--dt 0: out of range; --dt takes seconds above 0 and at most 1", "--dt", "0")]
    [InlineData("--set screenShak: unknown setting (did you mean screenShake?", "--set", "screenShak=false")]
    [InlineData("--set access.timeoutSeconds=NaN: access.timeoutSeconds must be a number from 1 to 60", "--set", "access.timeoutSeconds=NaN")]
    [InlineData("--set platform=windows: platform must be one of desktop, android, ios", "--headless", "--set", "platform=windows")]
    [InlineData("--set ads.fillRate=lots: ads.fillRate must be a number from 0 to 1", "--set", "ads.fillRate=lots")]
    [InlineData("--seed cannot be combined with --replay", "--replay", "run.replay", "--seed", "3")]
    [InlineData("--record cannot be combined with --replay", "--record", "b.replay", "--replay", "a.replay")]
    public void A_bad_command_line_is_a_clear_error_with_exit_code_2(string message, params string[] args)
    {
        GameRun r = RunGame(Path.GetTempPath(), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Err);
        // Standard output must stay empty, so a caller reading it cannot take an error for a
        // result.
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void Settings_lists_the_table_and_help_names_the_option()
    {
        GameRun r = RunGame(Path.GetTempPath(), "--settings");
        Assert.Equal(0, r.ExitCode);
        // The expected table is built in the test process by the settings code itself and must
        // match to the last character. A new setting needs no change here, but any extra text
        // around the printed table fails.
        Assert.Equal(TressRun.Platform.SettingsTable.Markdown(), r.Out);
        Assert.Contains("--settings", RunGame(Path.GetTempPath(), "--help").Out);
    }

    [Fact]
    public void Bad_values_in_the_data_folders_settings_file_start_the_game_with_warnings_in_the_log()
    {
        string data = NewDir();
        try
        {
            // The bad entries differ in kind: text where a number belongs, a number that does not
            // suit a headless run, and a misspelt key. Each must leave its own line in the log.
            File.WriteAllText(Path.Combine(data, "settings.json"),
                """{ "access.timeoutSeconds": "NaN", "ads.autoCloseSeconds": 0, "screenShak": false, "access.testUrl": "http://127.0.0.1:1/client/access" }""");
            GameRun r = RunGame(Path.GetTempPath(), "--headless", "--frames", "30", "--data-dir", data, "--quiet");
            // The same NaN and screenShak passed with --set end the game with code 2; coming from
            // the file they must not stop it.
            Assert.Equal(0, r.ExitCode);
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("access.timeoutSeconds = 'NaN'", log);
            Assert.Contains("did you mean screenShake?", log);
            Assert.Contains("ads.autoCloseSeconds = 0 would leave a headless run's ads open", log);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void A_headless_run_writes_its_report_log_and_data_where_asked()
    {
        string work = NewDir();
        try
        {
            string data = Path.Combine(work, "data");
            // The out folder is not made here, so the run has to create it before it can write the
            // report.
            string report = Path.Combine(work, "out", "report.json");
            GameRun r = RunGame(work, "--headless", "--frames", "30", "--dt", "0.02", "--seed", "5", "--data-dir", data,
                "--report", report, "--set", "platform=android", "--quiet");
            // Standard error is the assertion's message, so a failing run shows its reason in the
            // test result.
            Assert.True(r.ExitCode == 0, r.Err);

            JsonNode json = JsonNode.Parse(File.ReadAllText(report))!;
            Assert.Equal(30, json["frames"]!.GetValue<int>());
            // 30 frames of 0.02 s make 0.6 s of game time. The value is a sum of fractions, so it
            // is compared to three decimals only.
            Assert.Equal(0.6, json["gameSeconds"]!.GetValue<double>(), 3);
            Assert.Equal(0, json["exceptions"]!.GetValue<int>());
            Assert.Equal(5, json["seed"]!.GetValue<int>());
            Assert.True(File.Exists(Path.Combine(data, "log.txt")));
            string log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("seed 5, platform Android", log);
            Assert.DoesNotContain("ERROR", log); // content was found beside the game
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    public void An_unknown_first_scene_exits_with_2()
    {
        string work = NewDir();
        try
        {
            GameRun r = RunGame(work, "--headless", "--frames", "1", "--scene", "NoSuchScene", "--data-dir", work);
            // A scene name that does not exist ends with the same code as a malformed option.
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("unknown scene 'NoSuchScene'", r.Err);
        }
        finally { Directory.Delete(work, recursive: true); }
    }
}
