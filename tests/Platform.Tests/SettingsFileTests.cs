/*
 * Drives the settings file through the engine's start and one change, then compares what the
 * engine uses, what was logged and what lies on disk. StartAndChange loads settings.json from a
 * temporary folder, builds the engine on it and sets the mute flag, which causes the rewrite;
 * SettingsLines picks out the log lines about the file. A bad key costs that key, a file that does
 * not parse or is too big is set aside whole, and a FIFO, device link or folder stays in place
 * while changes are held in memory.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace TressRun.Platform.Tests;

/// <summary>The player's settings.json as a hand-edited or hostile file: what is kept, what is set aside, what is never written over.</summary>
public class SettingsFileTests
{
    /// <summary>Loads the data folder's file as the shell does, builds an engine on the folder and makes one change in the game.</summary>
    static (Engine Engine, DebugLog Log) StartAndChange(TempDir dir, bool change = true)
    {
        var log = new DebugLog { ConsoleEnabled = false };
        var settings = new Settings();
        // The load is given no log, so what it found reaches the log only through the engine,
        // which gets both the settings and the log below.
        SettingsFile.LoadPlayerFile(settings, dir.File(SettingsFile.FileName));
        var engine = new Engine(new EngineOptions { DataDir = dir.Path, Settings = settings, Log = log });
        if (change) SettingsFile.Change(engine, AudioSettings.Mute, true);
        return (engine, log);
    }

    /// <summary>
    /// A line counts when it is not Info and names settings.json, so Assert.Single on the result
    /// means one warning and no more.
    /// </summary>
    static List<LogEntry> SettingsLines(DebugLog log)
        => log.Captured().Where(e => e.Level != LogLevel.Info && e.Message.Contains(SettingsFile.FileName)).ToList();

    public static TheoryData<string, string, string> BadKeys => new()
    {
        { "a key twice", """{ "audio.master": 0.3, "keys.left": "Q", "keys.left": "W" }""", "'keys.left' is given 2 times" },
        { "a lone surrogate", """{ "audio.master": 0.3, "keys.left": "\ud800" }""", "the value of 'keys.left' is not valid Unicode" },
        { "a lone surrogate in a key", """{ "audio.master": 0.3, "\udc00keys": "Q" }""", "the key of member 2 is not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_file_that_parses_with_a_bad_key_keeps_every_other_key_warns_once_and_is_copied_aside_before_its_first_rewrite(string what, string json, string warning)
    {
        using var dir = new TempDir();
        string file = dir.File(SettingsFile.FileName);
        File.WriteAllText(file, json);
        var (engine, log) = StartAndChange(dir);
        using (engine)
        {
            Assert.Equal(0.3f, engine.Settings.Get(AudioSettings.Master), 3);
            // Neither Q nor W wins: a key given twice falls back to its default.
            Assert.Equal(InputSettings.Left.Default, engine.Settings.Get(InputSettings.Left));
            Assert.True(engine.Settings.Get(AudioSettings.Mute));
            LogEntry line = Assert.Single(SettingsLines(log));
            Assert.True(line.Message.Contains(warning), what + ": " + line.Message);
            Assert.Contains(SettingsFile.AsidePath(file), line.Message);
        }
        // The player's own text is kept whole; the rewrite holds every good key and the change.
        Assert.Equal(json, File.ReadAllText(SettingsFile.AsidePath(file)));
        JsonObject written = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal(["audio.master", "audio.mute"], written.Select(kv => kv.Key).Order());
    }

    /// <summary>
    /// A trailing comma is refused here, and an array is treated the same although it is
    /// well-formed JSON, for the top level has to be an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "audio.master": 0.3, "keys.left": "Q", }""", "does not parse")]
    [InlineData("""[ "audio.master" ]""", "does not parse")]
    public void A_file_that_does_not_parse_is_renamed_corrupt_and_the_run_uses_the_defaults(string json, string warning)
    {
        using var dir = new TempDir();
        string file = dir.File(SettingsFile.FileName);
        File.WriteAllText(file, json);
        var (engine, log) = StartAndChange(dir);
        using (engine)
        {
            Assert.Equal(AudioSettings.Master.Default, engine.Settings.Get(AudioSettings.Master));
            LogEntry line = Assert.Single(SettingsLines(log));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(warning, line.Message);
            Assert.Contains("renamed to " + SettingsFile.AsidePath(file), line.Message);
        }
        Assert.Equal(json, File.ReadAllText(SettingsFile.AsidePath(file)));
        Assert.Equal(["audio.mute"], JsonNode.Parse(File.ReadAllText(file))!.AsObject().Select(kv => kv.Key));
    }

    [Fact]
    public void A_file_over_the_limit_is_set_aside_without_being_loaded_whole()
    {
        using var dir = new TempDir();
        string file = dir.File(SettingsFile.FileName);
        using (var fs = File.Create(file))
        {
            fs.Write("{ \"audio.master\": 0.3, \"pad\": \""u8);
            // Stretches the file past the limit by 10 bytes without writing them. The pad string
            // is left unclosed, so the message must speak of the size, not of parsing.
            fs.SetLength(SettingsFile.MaxFileBytes + 10);
        }
        var (engine, log) = StartAndChange(dir, change: false);
        using (engine)
        {
            Assert.Equal(AudioSettings.Master.Default, engine.Settings.Get(AudioSettings.Master));
            Assert.Contains("over the limit", Assert.Single(SettingsLines(log)).Message);
        }
        Assert.Equal(SettingsFile.MaxFileBytes + 10, new FileInfo(SettingsFile.AsidePath(file)).Length);
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "link to /dev/zero", "folder" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_fifo_device_or_folder_in_its_place_is_refused_by_name_without_blocking_and_never_written_over(string kind)
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs or /dev there
        using var dir = new TempDir();
        string file = dir.File(SettingsFile.FileName);
        switch (kind)
        {
            // WaitForExit makes sure the FIFO exists before the start looks for it.
            case "fifo": Process.Start("mkfifo", file).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            default: Directory.CreateDirectory(file); break;
        }
        // A FIFO that is opened blocks until someone writes to it: the start must not wait for that.
        var start = Task.Run(() => StartAndChange(dir));
        // WhenAny gives back whichever ends first, so a blocked start fails the test after 20
        // seconds instead of hanging the run.
        Assert.True(await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(20))) == start, $"the start blocked on a {kind} as settings.json");
        var (engine, log) = await start;
        using (engine)
        {
            Assert.True(engine.Settings.Get(AudioSettings.Mute)); // the change holds for the run
            LogEntry line = Assert.Single(SettingsLines(log));
            Assert.Contains(file, line.Message);
            Assert.Contains("hold for this run only", line.Message);
        }
        // Links are not followed, so the link to /dev/zero must still read as a link. Had a
        // rewrite put a regular file in its place, the kind would differ.
        FileKind expected = kind switch { "fifo" => FileKind.Special, "folder" => FileKind.Folder, _ => FileKind.Link };
        Assert.Equal(expected, SafeFile.KindOf(file, followLinks: false));
    }

    [Fact]
    public void A_good_file_keeps_its_members_through_a_change_with_no_warning()
    {
        using var dir = new TempDir();
        string file = dir.File(SettingsFile.FileName);
        // Encoding.UTF8 puts a byte order mark in front, so the load has to accept one.
        File.WriteAllText(file, """{ "audio.master": 0.3, "mine": { "kept": [1, 2] } }""", Encoding.UTF8);
        var (engine, log) = StartAndChange(dir);
        // A line about the unknown member "mine" is allowed; a warning about anything else fails.
        using (engine) Assert.DoesNotContain(SettingsLines(log), l => !l.Message.Contains("mine"));
        JsonObject written = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal(2, written["mine"]!["kept"]!.AsArray().Count);
        Assert.False(File.Exists(SettingsFile.AsidePath(file)));
    }
}
