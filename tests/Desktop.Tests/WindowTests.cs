/*
 * Builds small scenes, runs them in a real window through WindowRun and judges the result by
 * pixels read back from saved screenshots. Most tests hand a scene builder to WindowRun.Shoot,
 * which draws a few frames, checks the exit code and returns the last frame as a Picture; tests
 * that need their own file path, two shots or their own engine call WindowRun.Run or
 * DesktopHost.Run themselves. Sample points and colour limits are worked out from the standard
 * camera, ten units in front of the origin with a 60° field of view, and the 270 by 480 window.
 * Moving the camera or resizing the window therefore means working out those pixel offsets again.
 */
using System.Numerics;
using TressRun.Platform;
using PColor = TressRun.Platform.Color;

namespace TressRun.Desktop.Tests;

/// <summary>What the window draws, checked on the pixels of its screenshots.</summary>
public class WindowTests
{
    [WindowFact]
    public void The_demo_scene_draws_a_lit_non_blank_frame_to_the_named_file()
    {
        // TempPath and Path.Combine just build the string, so the nested and folder levels do not
        // exist when the run starts. The picture can be loaded only if the screenshot writer
        // creates them.
        string path = WindowRun.TempPath(Path.Combine("nested", "folder", "demo.png"));
        try
        {
            // The shot is of frame 4 in a run of 5, so it is taken while the run is still going,
            // not at its end.
            int exit = WindowRun.Run(TressRun.Scenes.DemoScene.Build, 5, [(4, path)]);
            Assert.Equal(0, exit);
            Picture pic = Picture.Load(path);
            Assert.Equal((WindowRun.Width, WindowRun.Height), (pic.Width, pic.Height));
            // Sky, track, shaded characters and text give many colours; a blank frame has one.
            Assert.True(pic.DistinctColours() > 200, $"only {pic.DistinctColours()} colours");
        }
        finally
        {
            // Three steps up from the file: demo.png to folder, to nested, to the fresh temporary
            // folder, which goes with all its content. An IOException is swallowed so that a
            // failed clean-up cannot hide the test's own result.
            try { Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(path)))!, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Plus_x_is_to_the_right_and_plus_y_up_when_the_camera_looks_along_plus_z()
    {
        Picture pic = WindowRun.Shoot(scene =>
        {
            // With this camera one world unit at a depth of 15 covers about 28 pixels, so a box at
            // x = 3 has its centre about 83 pixels from the middle and stays inside the 135 pixel
            // half width.
            WindowRun.CameraLookingForward(scene);
            WindowRun.Box("Right", new Vector3(3, 0, 5), WindowRun.Unlit(PColor.Red));
            WindowRun.Box("Left", new Vector3(-3, 0, 5), WindowRun.Unlit(PColor.Blue));
            WindowRun.Box("Up", new Vector3(0, 4, 5), WindowRun.Unlit(PColor.Green));
        });
        var red = pic.Find(255, 0, 0);
        var blue = pic.Find(0, 0, 255);
        var green = pic.Find(0, 255, 0);
        // The counts are checked first because Find returns a NaN mean when no pixel matches, and
        // the position checks would then fail with a message that says nothing useful.
        Assert.True(red.Count > 100 && blue.Count > 100 && green.Count > 100, $"boxes not seen: {red.Count} {blue.Count} {green.Count}");
        Assert.True(red.Mean.X > pic.Width / 2f, $"+x box at {red.Mean}");
        Assert.True(blue.Mean.X < pic.Width / 2f, $"-x box at {blue.Mean}");
        // Picture rows run from the top down, so a box higher in the world has the smaller Y.
        Assert.True(green.Mean.Y < pic.Height / 2f, $"+y box at {green.Mean}");
    }

    [WindowFact]
    public void A_steered_character_moves_to_the_right_of_the_screen()
    {
        // Filled in by the builder and used by the frame callback, which first touches it at frame
        // 2, after the scene has been built.
        MeshRenderer? man = null;
        Picture pic = WindowRun.Shoot(scene =>
        {
            WindowRun.CameraLookingForward(scene);
            man = WindowRun.Box("Man", new Vector3(0, 0, 5), WindowRun.Unlit(PColor.Yellow));
        }, frames: 4, beforeFrame: (_, frame) =>
        {
            // Steered to +x after the first frames; the shot is of the last frame.
            if (frame == 2) man!.Transform.Position += new Vector3(4, 0, 0);
        });
        var yellow = pic.Find(255, 235, 4);
        Assert.True(yellow.Count > 100);
        // Four units at this depth are about 110 pixels, so a margin of 20 tells a real move from
        // a box left in the centre, whose mean would sit near half the width.
        Assert.True(yellow.Mean.X > pic.Width / 2f + 20, $"the character is at {yellow.Mean}");
    }

    [WindowFact]
    public void Faces_toward_the_light_are_brighter_than_faces_away_from_it()
    {
        Picture pic = WindowRun.Shoot(scene =>
        {
            WindowRun.CameraLookingForward(scene);
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            // Light travelling along +x: the box's -x side is lit, its +x side is in shade.
            sun.Transform.Rotation = MathUtil.Euler(0, 90, 0);
            scene.Engine.Render.AmbientColor = new PColor(0.2f, 0.2f, 0.2f);
            // Made directly and not through WindowRun.Unlit, because an unlit material would not
            // show the difference between the two faces.
            var r = WindowRun.Box("Box", new Vector3(0, 0, 4), new Material("Grey", PColor.White));
            r.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        });
        // Yawed by 45°, the box turns its -z face (toward the light) to the screen's left and its
        // +x face (away from the light) to the right.
        var (lr, _, _) = pic.At(pic.Width / 2 - 25, pic.Height / 2);
        // The turned box reaches about 42 pixels to each side of the centre (1.41 units at a depth
        // of 14), so 25 pixels off the middle lands well inside each visible face.
        var (rr, _, _) = pic.At(pic.Width / 2 + 25, pic.Height / 2);
        Assert.True(lr > rr + 40, $"left face {lr}, right face {rr}");
    }

    [WindowFact]
    public void A_strand_piece_with_a_clear_transparent_material_vanishes_and_the_others_stay()
    {
        Picture pic = WindowRun.Shoot(scene =>
        {
            WindowRun.CameraLookingForward(scene);
            var root = new GameObject("Strand");
            var strand = root.AddComponent<StrandRenderer>();
            var bones = new Transform[4];
            for (int i = 0; i < bones.Length; i++)
            {
                bones[i] = new GameObject("Bone " + i).Transform;
                // Gives y = 3, 1, -1 and -3. Four bones bound three pieces, hence the three
                // materials below, in order from the root.
                bones[i].Position = new Vector3(0, 3 - i * 2, 0);
            }
            strand.Bones = bones;
            strand.RootRadius = strand.TipRadius = 0.6f;
            Material shown = WindowRun.Unlit(PColor.Red, RenderMode.Transparent);
            Material hidden = WindowRun.Unlit(PColor.Red.WithAlpha(0), RenderMode.Transparent);
            // The outer pieces have separate material objects of the same look, so the middle one
            // is told apart by its alpha of 0 alone.
            strand.Materials = [shown, hidden, new Material(shown)];
        });
        // Pieces run from y = 3 to 1, 1 to -1 and -1 to -3: the middle one is gone.
        Assert.True(IsRed(pic, 2f), "the top piece should be drawn");
        Assert.False(IsRed(pic, 0f), "the hidden middle piece should not be drawn");
        Assert.True(IsRed(pic, -2f), "the bottom piece should be drawn");
    }

    [WindowFact]
    public void A_mesh_with_a_clear_transparent_material_is_not_drawn_and_a_half_clear_one_blends()
    {
        Picture pic = WindowRun.Shoot(scene =>
        {
            WindowRun.CameraLookingForward(scene);
            // The front faces lie at a depth of 14, about 30 pixels to the unit, so each box
            // covers roughly 30 to 89 pixels from the middle. The samples at 50 pixels hit the
            // front face and miss the sides.
            WindowRun.Box("Clear", new Vector3(-2, 0, 5), WindowRun.Unlit(PColor.Red.WithAlpha(0), RenderMode.Transparent));
            WindowRun.Box("Half", new Vector3(2, 0, 5), WindowRun.Unlit(PColor.Red.WithAlpha(0.5f), RenderMode.Transparent));
        });
        int cy = pic.Height / 2;
        var clear = pic.At(pic.Width / 2 - 50, cy);
        var half = pic.At(pic.Width / 2 + 50, cy);
        Assert.True(clear.R < 10, $"clear box drew {clear}");
        // Red at half alpha over black gives about 127. Blending two layers, such as front and
        // back faces, would give about 191 and fall outside the range.
        Assert.InRange(half.R, (byte)100, (byte)160);
    }

    [WindowFact]
    public void Interface_text_and_a_pressed_button_are_drawn()
    {
        Picture pic = WindowRun.Shoot(scene =>
        {
            WindowRun.CameraLookingForward(scene);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject b = canvas.CreateChild("Button");
            var image = b.AddComponent<Image>();
            image.Size = new Vector2(600, 300);
            image.CornerRadius = 0;
            var button = b.AddComponent<Button>();
            button.Size = image.Size;
            button.PressedColor = new PColor(0, 1, 0);
            GameObject label = canvas.CreateChild("Label");
            var text = label.AddComponent<Text>();
            text.Value = "WWWW";
            text.FontSize = 120;
            // Without an outline the white glyphs stand directly on the black sky, so a plain
            // brightness test can count them.
            text.Outline = false;
            text.Size = new Vector2(900, 160);
            text.Anchor = new Vector2(0.5f, 0.2f);
        }, beforeFrame: (engine, frame) =>
        {
            // The position is in canvas units, not window pixels: x = 540 would lie outside the
            // 270 pixel window. No release is fed, so the button is still held down when the last
            // frame is shot.
            if (frame == 1) engine.Input.FeedPointerDown(new Vector2(540, engine.UI.CanvasHeight / 2));
        });
        // The press tints the white image with the pressed colour.
        var centre = pic.At(pic.Width / 2, pic.Height / 2);
        Assert.True(centre.G > 200 && centre.R < 60, $"button centre {centre}");
        // White glyphs on the black sky in the label's band.
        int y0 = (int)(pic.Height * 0.2f) - 10, white = 0;
        // The label is anchored at a fifth of the height, pixel row 96 of 480, and rows 86 to 105
        // are scanned. Testing red alone is enough, since the pressed button is green.
        for (int y = y0; y < y0 + 20; y++)
            for (int x = 0; x < pic.Width; x++)
                if (pic.At(x, y).R > 200) white++;
        Assert.True(white > 50, $"{white} text pixels");
    }

    [WindowFact]
    public void An_animated_picture_shows_the_frame_it_is_set_to_and_reports_its_frame_count()
    {
        Image? image = null;
        string first = WindowRun.TempPath("frame0.png"), later = Path.Combine(Path.GetDirectoryName(first)!, "frame5.png");
        try
        {
            int exit = WindowRun.Run(scene =>
            {
                WindowRun.CameraLookingForward(scene);
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                image = canvas.CreateChild("Promo").AddComponent<Image>();
                image.Picture = "promo/cake_stack.gif";
                image.Stretch = true;
            }, 4, [(2, first), (4, later)], beforeFrame: (_, frame) =>
            {
                // Half the count is a different frame only when there are at least two: 10 frames
                // give frame 5, but 1 gives frame 0 again, which is why the count is asserted as
                // well. The first shot must show the picture before this step takes effect, or the
                // two files would match.
                if (frame == 2) image!.Frame = image.FrameCount / 2;
            });
            Assert.Equal(0, exit);
            Assert.True(image!.FrameCount > 1, $"frame count {image.FrameCount}");
            Picture a = Picture.Load(first), b = Picture.Load(later);
            int differing = 0;
            // Steps four bytes at a time, one RGBA pixel, and compares red and green. Both shots
            // come from the same window, so one index serves both arrays.
            for (int i = 0; i < a.Rgba.Length; i += 4)
                if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 30) differing++;
            Assert.True(differing > 500, $"{differing} pixels changed between the frames");
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(first)!, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_url_opened_in_a_window_run_goes_through_the_opener_the_game_installed()
    {
        // The kit installs an opener that starts the browser beside the game and logs a warning
        // when the system has none; the window must not swap it for one that blocks and logs nothing.
        var opener = new RecordingUrlOpener();
        // The engine is made here and not by WindowRun.Run, because the opener has to be in place
        // before the host starts.
        using var engine = new Engine(new EngineOptions { Log = new DebugLog { ConsoleLevel = LogLevel.Warning } });
        engine.App.UrlOpener = opener;
        engine.Scenes.Register("Test", WindowRun.CameraLookingForward);
        int exit = DesktopHost.Run(engine, "Test", new DesktopOptions
        {
            Width = WindowRun.Width,
            Height = WindowRun.Height,
            MaxFrames = 3,
            BeforeFrame = (e, frame) =>
            {
                if (frame == 2) e.App.OpenURL("https://example.com/more-games");
            },
        });
        Assert.Equal(0, exit);
        // Comparing the whole list also catches an address that is opened twice.
        Assert.Equal(["https://example.com/more-games"], opener.Opened);
    }

    /// <summary>
    /// Tells whether the strand is drawn red at a world height on the picture's centre column. Half
    /// the view is 10 × tan 30° = 5.77 units high at the strand, so worldY = 2 gives 0.35 of that
    /// half, and row 156 of 480; 0 gives row 240 and -2 row 323, the middles of the three pieces.
    /// </summary>
    static bool IsRed(Picture pic, float worldY)
    {
        // Camera at z = -10, the strand at z = 0, 60° vertical field of view.
        float ndc = worldY / (10 * MathF.Tan(MathF.PI / 6));
        // The sign is turned because world y grows upward and picture rows grow downward.
        int y = (int)((0.5f - ndc / 2) * pic.Height);
        var p = pic.At(pic.Width / 2, y);
        // The strand's sheen lifts the side facing the camera toward white: red still leads by far.
        return p.R > 200 && p.G < p.R - 60 && Math.Abs(p.G - p.B) < 40;
    }
}
