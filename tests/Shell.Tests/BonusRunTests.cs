/*
 * Plays three levels with the game's built-in player and judges the run from outside, by its exit
 * code and JSON report. GameProcess runs the game in a process of its own, and the report is read
 * only after that process has ended with code 0.
 */
using System.Text.Json;

namespace TressRun.Shell.Tests;

public class BonusRunTests
{
    [Fact]
    public void The_built_in_player_takes_the_bonus_run_after_every_result_and_clears_the_levels_after_it()
    {
        string dir = GameProcess.NewDir();
        string report = Path.Combine(dir, "report.json");
        GameRun run = GameProcess.Run(dir, "--headless", "--autoplay", "--levels", "3", "--set", "autoplay.bonusEvery=1",
            "--data-dir", Path.Combine(dir, "data"), "--report", report, "--quiet");
        Assert.Equal(0, run.ExitCode);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());

        // Splash, loading, the game; then after each of the first two results the bonus run and back.
        string[] scenes = [.. root.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()!)];
        // The whole list is compared in order. Three levels give two bonus visits, because the run
        // ends at the third result.
        Assert.Equal(["Splash", "Loading", "GameScene", "CartRun", "GameScene", "CartRun", "GameScene"], scenes);
        var levels = root.GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("result").GetString())).ToArray();
        Assert.Equal([(1, "clear"), (2, "clear"), (3, "clear")], levels);
    }
}
