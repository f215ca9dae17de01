using System.Numerics;
using TressRun.Kit.Access;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

using PColor = TressRun.Platform.Color;

namespace TressRun.Desktop.Tests;

/// <summary>A window theory that cannot run without a display is skipped, saying why.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display available (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a.";
    }
}

/// <summary>The portrait view in windows of every shape: where it sits, how the pointer maps into it, and the interface inside it.</summary>
public class ViewShapeTests
{
    /// <summary>The window shapes every case here runs in: the game's own, landscape, both full HD ways, and a tall narrow one.</summary>
    static readonly (int Width, int Height)[] windows = [(540, 960), (960, 540), (1920, 1080), (1080, 1920), (400, 1100)];

    public static TheoryData<int, int> Shapes()
    {
        var d = new TheoryData<int, int>();
        foreach (var (w, h) in windows) d.Add(w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_view_keeps_9_to_16_centred_at_full_height_or_width_and_the_pointer_maps_into_it(int ww, int wh)
    {
        ViewRect v = ViewRect.Fit(ww, wh);
        Assert.InRange(v.Width / (float)v.Height, 9f / 16f - 0.004f, 9f / 16f + 0.004f);
        Assert.True(v.X >= 0 && v.Y >= 0 && v.X + v.Width <= ww && v.Y + v.Height <= wh, $"{v} leaves the {ww}x{wh} window");
        bool wide = ww * 16 > wh * 9;
        // Full height with equal side bars in a wider window, full width with equal bars above and below in a taller one.
        if (wide) { Assert.Equal(wh, v.Height); Assert.InRange(ww - v.Width - 2 * v.X, 0, 1); }
        else { Assert.Equal(ww, v.Width); Assert.InRange(wh - v.Height - 2 * v.Y, 0, 1); }
        Assert.Equal(ww * 16 != wh * 9, v.HasBars(ww, wh));

        const float canvas = 1080f;
        float canvasHeight = canvas * v.Height / v.Width;
        (Vector2 window, Vector2 ui)[] points =
        [
            (new(v.X, v.Y), Vector2.Zero),
            (new(v.X + v.Width, v.Y + v.Height), new(canvas, canvasHeight)),
            (new(v.X + v.Width / 2f, v.Y + v.Height / 2f), new(canvas / 2, canvasHeight / 2)),
        ];
        foreach (var (window, ui) in points)
        {
            Assert.True(Vector2.Distance(ui, v.ToInterface(window, canvas)) < 0.01f, $"{window} maps to {v.ToInterface(window, canvas)}, expected {ui}");
            Assert.True(Vector2.Distance(window, v.ToWindow(ui, canvas)) < 0.01f);
        }
        // A press in a bar lands outside the interface, so it presses no button.
        if (v.X > 0) Assert.True(v.ToInterface(new Vector2(v.X / 2f, wh / 2f), canvas).X < 0);
        if (v.Y > 0) Assert.True(v.ToInterface(new Vector2(ww / 2f, v.Y / 2f), canvas).Y < 0);
    }

    public static TheoryData<int, int, string> ShapesAndScreens()
    {
        var d = new TheoryData<int, int, string>();
        foreach (var (w, h) in windows)
            foreach (string screen in new[] { "start", "run", "clear", "retry" })
                d.Add(w, h, screen);
        return d;
    }

    [Theory]
    [MemberData(nameof(ShapesAndScreens))]
    public void Nothing_of_the_interface_overlaps_or_leaves_the_view(int ww, int wh, string screen)
    {
        using var host = new HeadlessHost(seed: 7, tempDataDir: true);
        host.Engine.Settings.Set(Accessor.TestUrlSetting, "http://127.0.0.1:1/client/access");
        ViewRect v = ViewRect.Fit(ww, wh);
        host.Engine.App.ScreenWidth = v.Width;
        host.Engine.App.ScreenHeight = v.Height;
        SceneCatalog.Install(host.Engine, new LaunchOptions { Headless = true });
        host.Engine.Scenes.LoadNow(GameScene.Name);
        host.RunFrames(3);
        Transform canvasRoot = host.Engine.FindObjectOfType<Canvas>()!.Transform;
        switch (screen)
        {
            case "run": host.Engine.UI.FindButton("StartButton")!.Click(); break;
            case "clear":
                // As a run to the finish line does it: the start button went at the tap, the run's
                // interface goes at the line, the end screen comes.
                host.Engine.UI.FindButton("StartButton")!.Click();
                canvasRoot.Find("GameplayUI")!.GameObject.SetActive(false);
                canvasRoot.Find("ClearPanel")!.GameObject.SetActive(true);
                break;
            case "retry": canvasRoot.Find("RetryScreen")!.GameObject.SetActive(true); break;
        }
        host.RunFrames(30);

        // What a player reads or presses: texts, buttons and pictures, not the dims and cards behind them.
        var shown = host.Engine.FindObjectsOfType<UIElement>()
            .Where(e => e.IsActiveAndEnabled && e.GroupAlpha() > 0.01f && !e.Stretch
                && (e is Text { Value.Length: > 0 } || e is Button || e is Platform.Image { Picture: not null }))
            .ToList();
        Assert.NotEmpty(shown);
        float canvasHeight = host.Engine.UI.CanvasHeight;
        foreach (UIElement e in shown)
        {
            Vector4 r = e.ScreenRect();
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Z <= 1080.5f && r.Y + r.W <= canvasHeight + 0.5f,
                $"{Describe(e)} at {r} leaves the view (1080 x {canvasHeight:0})");
            // In window pixels it is inside the view's rectangle.
            Vector2 a = v.ToWindow(new Vector2(r.X, r.Y), 1080), b = v.ToWindow(new Vector2(r.X + r.Z, r.Y + r.W), 1080);
            Assert.True(a.X >= v.X - 1 && a.Y >= v.Y - 1 && b.X <= v.X + v.Width + 1 && b.Y <= v.Y + v.Height + 1, $"{Describe(e)} leaves {v}");
        }
        // Two pieces overlap only when one is drawn on the other (its parent or its own object).
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                Transform ti = shown[i].Transform, tj = shown[j].Transform;
                if (ti.IsChildOf(tj) || tj.IsChildOf(ti)) continue;
                Vector4 p = shown[i].ScreenRect(), q = shown[j].ScreenRect();
                float ox = MathF.Min(p.X + p.Z, q.X + q.Z) - MathF.Max(p.X, q.X);
                float oy = MathF.Min(p.Y + p.W, q.Y + q.W) - MathF.Max(p.Y, q.Y);
                Assert.False(ox > 0.5f && oy > 0.5f, $"{Describe(shown[i])} {p} overlaps {Describe(shown[j])} {q}");
            }
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void A_window_of_any_shape_shows_the_whole_interface_in_the_view_and_fills_the_bars_dimly(int ww, int wh)
    {
        Picture pic = WindowRun.Shoot(scene =>
        {
            WindowRun.CameraLookingForward(scene);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var fill = canvas.CreateChild("Fill").AddComponent<Platform.Image>();
            fill.Stretch = true;
            fill.CornerRadius = 0;
            Corner(canvas, "TopLeft", Vector2.Zero, new PColor(1, 0, 0));
            Corner(canvas, "BottomRight", Vector2.One, new PColor(0, 0, 1));
        }, frames: 4, width: ww, height: wh);
        // A small screen shrinks the window, keeping its shape: the view is placed in the window as it is.
        ViewRect v = ViewRect.Fit(pic.Width, pic.Height);
        bool portrait = ww * 16 == wh * 9;
        // A shrunk 9 : 16 window may be a pixel off the shape: a bar of a pixel is no bar.
        Assert.Equal(!portrait, pic.Width - v.Width > 1 || pic.Height - v.Height > 1);
        var topLeft = pic.At(v.X + 4, v.Y + 4);
        var bottomRight = pic.At(v.X + v.Width - 5, v.Y + v.Height - 5);
        var centre = pic.At(v.X + v.Width / 2, v.Y + v.Height / 2);
        Assert.True(topLeft.R > 200 && topLeft.B < 60, $"top-left corner of {v} in {pic.Width}x{pic.Height}: {topLeft}");
        Assert.True(bottomRight.B > 200 && bottomRight.R < 60, $"bottom-right corner of {v}: {bottomRight}");
        Assert.True(centre.R > 200 && centre.G > 200 && centre.B > 200, $"centre of {v}: {centre}");
        // Just outside the view: a bar, the view's blurred picture dimmed, never the view itself.
        (int X, int Y)[] bars = portrait ? [] : v.X > 0
            ? [(v.X / 2, pic.Height / 2), (v.X - 3, pic.Height / 2), (v.X + v.Width + 2, pic.Height / 2)]
            : v.Y > 0 ? [(pic.Width / 2, v.Y / 2), (pic.Width / 2, v.Y - 3), (pic.Width / 2, v.Y + v.Height + 2)] : [];
        foreach (var (x, y) in bars)
        {
            var p = pic.At(x, y);
            Assert.True(p.R < 140 && p.G < 140 && p.B < 140 && p.R + p.G + p.B > 30, $"bar pixel ({x}, {y}) of {v}: {p}");
        }
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(800, 800)]
    public void The_start_screens_hint_reads_on_a_dark_ground_whatever_the_road_under_it(int ww, int wh)
    {
        string shot = WindowRun.TempPath("hint.png");
        Vector4 hint = default;
        using GameWindowRun run = WindowRun.Game(["--size", $"{ww}x{wh}", "--frames", "12", "--screenshot", "10:" + shot], (engine, frame) =>
        {
            if (frame == 9) hint = engine.Find("Hint")!.GetComponent<Text>()!.ScreenRect();
        });
        Assert.Equal(0, run.Exit);
        Picture pic = Picture.Load(shot);
        ViewRect v = ViewRect.Fit(pic.Width, pic.Height);
        Vector2 a = v.ToWindow(new Vector2(hint.X, hint.Y), 1080), b = v.ToWindow(new Vector2(hint.X + hint.Z, hint.Y + hint.W), 1080);

        // The glyphs: the bright pixels of the hint's box. What lies between and round them is its ground.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        static int Lum((byte R, byte G, byte B) p) => (p.R * 3 + p.G * 6 + p.B) / 10;
        for (int y = (int)a.Y; y < (int)b.Y; y++)
            for (int x = (int)a.X; x < (int)b.X; x++)
                if (Lum(pic.At(x, y)) > 200) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        Assert.True(x1 > x0 + v.Width / 4, $"no line of text in the hint's box {a}-{b}");
        long sum = 0, n = 0;
        for (int y = y0 - 2; y <= y1 + 2; y++)
            for (int x = x0 - 2; x <= x1 + 2; x++)
            {
                int l = Lum(pic.At(x, y));
                if (l > 120) continue; // the glyphs and their soft edges
                sum += l;
                n++;
            }
        double ground = sum / (double)n;
        // The road is a mid grey (about 80) with white dashes: the hint's own dark backing lies under it.
        Assert.True(ground < 62, $"the hint's ground averages {ground:0} of 255 at {ww}x{wh}");
    }

    static void Corner(GameObject canvas, string name, Vector2 at, PColor colour)
    {
        var im = canvas.CreateChild(name).AddComponent<Platform.Image>();
        im.Anchor = at;
        im.Pivot = at;
        im.Size = new Vector2(120, 120);
        im.CornerRadius = 0;
        im.Color = colour;
    }

    static string Describe(UIElement e)
    {
        string path = e.Name;
        for (Transform? t = e.Transform.Parent; t != null; t = t.Parent) path = t.Name + "/" + path;
        return e is Text t2 ? $"{path} \"{t2.Value}\"" : $"{path} ({e.GetType().Name})";
    }
}
