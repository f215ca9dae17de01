/*
 * Checks which lines a run puts on the console in its default, verbose and quiet modes, and that
 * the game reports the version in its project file. The expected version is read from the project
 * file at test time, so raising it needs no edit here. The log file in the data folder is the
 * reference: it holds the debug lines even when the console leaves them out.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace TressRun.Shell.Tests;

/// <summary>What the console shows of a run, and the version the game reports.</summary>
public class ConsoleTests
{
    static string ProjectVersion()
    {
        // Climbs from the test's output folder towards the root, where Parent is null and the loop
        // ends. Single throws unless the project has exactly one Version element.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string project = Path.Combine(d.FullName, "src", "TressRun", "TressRun.csproj");
            if (File.Exists(project)) return XDocument.Load(project).Descendants("Version").Single().Value;
        }
        throw new InvalidOperationException("the game's project file was not found above the test folder");
    }

    [Fact]
    public void Version_prints_the_project_files_version_which_also_heads_the_log()
    {
        string version = ProjectVersion();
        GameRun r = GameProcess.Run(Path.GetTempPath(), "--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Tress Run {version}", r.Out.Trim());

        string data = GameProcess.NewDir();
        Assert.Equal(0, GameProcess.Run(data, "--headless", "--frames", "2", "--data-dir", data).ExitCode);
        string first = File.ReadLines(Path.Combine(data, "log.txt")).First();
        // The version is escaped because a bare dot in a pattern matches any character: 1.2 would
        // also accept 1x2.
        Assert.Matches($@"^\[[0-9:.]+\] Tress Run {Regex.Escape(version)} log \(", first);
    }

    [Theory]
    [InlineData(new string[0], true, false)]
    [InlineData(new[] { "--verbose" }, true, true)]
    [InlineData(new[] { "--quiet" }, false, false)]
    public void The_console_shows_the_start_line_warnings_and_errors_and_debug_lines_only_when_verbose(string[] mode, bool startLine, bool debug)
    {
        string data = GameProcess.NewDir();
        // The access report posts to a port where nothing listens, so it logs its ERROR lines.
        string[] args = ["--headless", "--scene", "GameScene", "--frames", "120", "--data-dir", data, .. mode];
        GameRun r = GameProcess.Run(data, args);
        Assert.Equal(0, r.ExitCode);
        // The streams are joined, so the checks hold whichever of the two a line went to.
        string console = r.Out + r.Err;
        Assert.Equal(startLine, console.Contains("Tress Run " + ProjectVersion() + " starting"));
        Assert.Equal(debug, console.Contains("[OSTREL]"));
        Assert.Equal(debug, console.Contains("segmentPos"));
        Assert.DoesNotContain(" ERROR ", console);
        // The log file keeps every line whatever the console shows.
        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("segmentPos", log);
        Assert.Contains("[OSTREL] INIT", log);
    }
}
