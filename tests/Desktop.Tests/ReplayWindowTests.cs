using TressRun.Shell.Tests;

namespace TressRun.Desktop.Tests;

/// <summary>
/// Replays of a window run, with the built game as child processes. Here, with the other window
/// tests one after another, so that no other window takes the focus from the recorded one.
/// </summary>
public class ReplayWindowTests
{
    static (int Exit, string Err) Game(params string[] args)
    {
        GameRun r = GameProcess.Run(Path.GetTempPath(), TimeSpan.FromSeconds(120), args);
        return (r.ExitCode, r.Err);
    }

    [WindowFact]
    public void A_window_run_replays_to_the_same_report_headless_and_in_a_window()
    {
        // A window's frames last as long as the machine takes; the replay keeps each one's length and clock.
        string work = Path.Combine(Path.GetTempPath(), "tressrun-replay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string replay = Path.Combine(work, "window.replay"), recorded = Path.Combine(work, "recorded.json");
            var (exit, err) = Game("--autoplay", "--scene", "GameScene", "--frames", "300", "--data-dir", Path.Combine(work, "data"),
                "--report", recorded, "--record", replay, "--quiet");
            Assert.True(exit == 0, err);
            foreach (string[] display in new[] { new[] { "--headless" }, Array.Empty<string>() })
            {
                string again = Path.Combine(work, $"again{display.Length}.json");
                (exit, err) = Game(["--replay", replay, .. display, "--report", again, "--quiet"]);
                Assert.True(exit == 0, err);
                Assert.Equal(File.ReadAllText(recorded), File.ReadAllText(again));
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }
}
