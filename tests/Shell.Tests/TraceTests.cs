using System.Globalization;

namespace TressRun.Shell.Tests;

public class TraceTests
{
    public sealed record TraceLine(int Frame, double Seconds, float CameraZ, float PlayerZ, int Crowd, bool Paused,
        float CameraYaw, float HeroineHeight, int CrowdInView);

    public static List<TraceLine> Read(string path)
    {
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(FrameTrace.Header, lines[0]);
        var rows = new List<TraceLine>();
        foreach (string l in lines.Skip(1))
        {
            string[] f = l.Split(',');
            Assert.Equal(13, f.Length);
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            rows.Add(new TraceLine(I(0), double.Parse(f[1], CultureInfo.InvariantCulture),
                F(4), F(7), I(8), f[9] == "1", F(10), F(11), I(12)));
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
        // The framing columns: the camera looks along the track, she is drawn, her men are seen.
        Assert.All(rows, r => Assert.InRange(r.CameraYaw, -2f, 2f));
        // While the run camera follows her: past the finish line the end camera takes over, from far off.
        Assert.All(rows.Where(r => r.PlayerZ < TressRun.Scenes.Game.Track.FinishZ), r => Assert.InRange(r.HeroineHeight, 0.03f, 0.2f));
        Assert.Contains(rows, r => r.CrowdInView > 0);
        Assert.All(rows, r => Assert.InRange(r.CrowdInView, 0, r.Crowd));
    }

    /// <summary>
    /// A camera 10 above and 10 behind the origin, looking down at it at 45° with a 60° lens: her
    /// root is on the view's axis (depth 10√2), a point 2 above her lies √2 up and 9√2 deep in the
    /// camera's space, so it is drawn (√2 / 9√2) / tan 30° = 0.19245 of the half-height above her.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.096225f, 2)]      // square view: the man 0.9 across at her depth is in it
    [InlineData(0f, 9f / 16f, 0.096225f, 1)] // portrait: the same man is outside its narrower sides
    [InlineData(10f, 1f, 0.096225f, 1)]      // turned 10° right: she and the man go off the axis
    public void The_framing_columns_measure_the_turn_her_standing_height_and_the_men_whose_hips_are_in_view(float yaw, float aspect, float height, int inView)
    {
        using var host = new TressRun.Platform.HeadlessHost(seed: 1, tempDataDir: true);
        var eye = new TressRun.Platform.GameObject("Camera");
        TressRun.Platform.Camera cam = eye.AddComponent<TressRun.Platform.Camera>();
        cam.FieldOfView = 60f;
        eye.Transform.Position = new System.Numerics.Vector3(0, 10, -10);
        eye.Transform.EulerAngles = new System.Numerics.Vector3(45, yaw, 0);
        const float tan30 = 0.57735f;
        float depth = 10f * MathF.Sqrt(2f);
        var men = new List<TressRun.Game.Crowd.ObjectMan>
        {
            // Hip 1 above the origin; 0.9 of the half-width across at her depth (square view); behind the camera.
            Man(new System.Numerics.Vector3(0, -1, 0)),
            Man(new System.Numerics.Vector3(0.9f * depth * tan30, -1, 0)),
            Man(new System.Numerics.Vector3(0, -1, -30)),
        };
        if (yaw != 0) men.RemoveAt(1);
        FrameTrace.Framing f = FrameTrace.Measure(cam, aspect, System.Numerics.Vector3.Zero, 2f, men, 1f);
        Assert.Equal(yaw, f.CameraYaw, 3);
        if (yaw == 0) Assert.Equal(height, f.HeroineHeight, 4);
        else Assert.InRange(f.HeroineHeight, height * 0.95f, height * 1.05f);
        Assert.Equal(inView, f.CrowdInView);

        static TressRun.Game.Crowd.ObjectMan Man(System.Numerics.Vector3 at)
        {
            var go = new TressRun.Platform.GameObject("Man");
            // Left inactive: only its place is measured, none of its hooks run.
            go.SetActive(false);
            go.Transform.Position = at;
            return go.AddComponent<TressRun.Game.Crowd.ObjectMan>();
        }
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
