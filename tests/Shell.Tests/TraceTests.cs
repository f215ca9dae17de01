using System.Globalization;

namespace TressRun.Shell.Tests;

public class TraceTests
{
    public sealed record TraceLine(int Frame, double Seconds, float CameraZ, float PlayerZ, int Crowd, bool Paused);

    public static List<TraceLine> Read(string path)
    {
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(FrameTrace.Header, lines[0]);
        var rows = new List<TraceLine>();
        foreach (string l in lines.Skip(1))
        {
            string[] f = l.Split(',');
            Assert.Equal(10, f.Length);
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            rows.Add(new TraceLine(int.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture),
                F(4), F(7), int.Parse(f[8], CultureInfo.InvariantCulture), f[9] == "1"));
        }
        return rows;
    }

    [Fact]
    public void A_run_drawn_at_60_fps_moves_the_camera_evenly_in_every_frame_while_the_player_runs()
    {
        string dir = GameProcess.NewDir();
        string trace = Path.Combine(dir, "out", "trace.csv");
        GameRun run = GameProcess.Run(dir, "--headless", "--scene", "GameScene", "--autoplay", "--frames", "1500",
            "--data-dir", Path.Combine(dir, "data"), "--trace", trace, "--quiet");
        Assert.Equal(0, run.ExitCode);
        List<TraceLine> rows = Read(trace);
        Assert.Equal(1500, rows.Count);
        Assert.Equal(Enumerable.Range(1, 1500), rows.Select(r => r.Frame));
        Assert.All(rows, r => Assert.False(r.Paused));

        // Frames in the middle of a run to the finish line (past it the ending walks the player on):
        // the player advanced in this frame and the ones either side.
        var steps = new List<float>();
        for (int i = 2; i + 1 < rows.Count && rows[i + 1].PlayerZ < TressRun.Scenes.Game.Track.FinishZ; i++)
        {
            bool running = rows[i - 1].PlayerZ > rows[i - 2].PlayerZ && rows[i].PlayerZ > rows[i - 1].PlayerZ && rows[i + 1].PlayerZ > rows[i].PlayerZ;
            if (running) steps.Add(rows[i].CameraZ - rows[i - 1].CameraZ);
        }
        // The run to the finish line is most of the first 25 s.
        Assert.True(steps.Count > 900, $"only {steps.Count} frames of running");
        Assert.DoesNotContain(steps, s => s <= 0f);
        float median = steps.Order().ElementAt(steps.Count / 2);
        Assert.Equal(20f / 60f, median, 2);
        float worst = steps.Max(s => MathF.Abs(s - median)) / median;
        Assert.True(worst <= 0.03f, $"the camera's step in a frame varies by {worst:P1} (median {median})");
        Assert.Contains(rows, r => r.Crowd > 0);
    }

    /// <summary>A test that opens the game's window is skipped without a display, saying why.</summary>
    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            if (!TressRun.Desktop.DesktopHost.DisplayAvailable) Skip = "No display available (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a.";
        }
    }

    [WindowFact]
    public void A_window_run_traces_every_drawn_frame_too()
    {
        string dir = GameProcess.NewDir();
        string trace = Path.Combine(dir, "trace.csv");
        // Other test projects open windows on the same screen meanwhile: a lost focus must not pause this run.
        GameRun run = GameProcess.Run(dir, "--scene", "GameScene", "--frames", "40", "--data-dir", Path.Combine(dir, "data"), "--trace", trace, "--quiet",
            "--set", "pauseOnFocusLoss=false");
        Assert.Equal(0, run.ExitCode);
        List<TraceLine> rows = Read(trace);
        Assert.Equal(Enumerable.Range(1, 40), rows.Select(r => r.Frame));
        // Real time moves on between drawn frames; the camera waits behind the character for the tap.
        Assert.True(rows[^1].Seconds > rows[0].Seconds);
        Assert.All(rows, r => Assert.Equal(-24.71f, r.CameraZ - r.PlayerZ, 2));
    }
}
