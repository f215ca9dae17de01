/*
 * Plays the first layout up to the roll prompt and checks what the prompt says, where it stands
 * and what closes it. A test builds its own RunFixture, starts the run, feeds pointer or key
 * input, and waits for the runner's isMoveing to turn false, the sign that she has stopped for the
 * prompt. It then reads the prompt's children by name: PromptText, PromptPlate and Hand. The
 * projection test needs no scene and calls RollPrompt.OnCanvas with plain numbers. Input has to be
 * fed before the stop, because the wording depends on the control used last and on whether it is
 * still held.
 */
using System.Numerics;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public sealed class RollPromptTests
{
    static readonly Vector2 Finger = new(540, 1400);

    /// <summary>
    /// The held flag picks between two wordings for the same source: a mouse button still down asks
    /// for a release, one already up asks for a press and a release. The hand is expected with the
    /// mouse and hidden with keyboard and gamepad.
    /// </summary>
    [Theory]
    [InlineData(InputSource.Mouse, false, "Press and release to roll!", true)]
    [InlineData(InputSource.Mouse, true, "Release to roll!", true)]
    [InlineData(InputSource.Keyboard, true, "Let go of ← → to roll!", false)]
    [InlineData(InputSource.Keyboard, false, "Press Space to roll!", false)]
    [InlineData(InputSource.Gamepad, false, "Press A to roll!", false)]
    [InlineData(InputSource.Gamepad, true, "Let go of the stick to roll!", false)]
    public void The_prompt_names_the_control_last_used_and_that_control_closes_it(InputSource source, bool held, string text, bool hand)
    {
        using var run = new RunFixture(stage: 0);
        Input input = run.Engine.Input;
        // The run starts from the start button; then the player steers with the control under test.
        run.PressStart();
        // Fed after the start, so the control under test is the last one used. With held true no
        // release follows, and the pointer stays down until the prompt is up.
        input.FeedPointerDown(Finger, source);
        if (!held) input.FeedPointerUp(Finger, source);
        RollTutorial tutorial = run.Manager.tutorial!.GameObject.GetComponent<RollTutorial>()!;
        Assert.True(run.Host.RunUntil(() => !run.Runner.isMoveing, maxSeconds: 5));
        run.Host.RunSeconds(0.8f);
        GameObject prompt = tutorial.Tutorial!;
        Assert.Equal(text, prompt.Transform.Find("PromptText")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(hand, prompt.Transform.Find("Hand")!.GameObject.ActiveSelf);

        // What the prompt asks for closes it: let go, or press and let go.
        if (!held) input.FeedPointerDown(Finger, source);
        // A held control needs just this release, while a free one was pressed again on the line
        // before. Press and release then fall between two frames, so one frame must be enough to
        // close the prompt.
        input.FeedPointerUp(Finger, source);
        run.Host.Frame();
        Assert.False(prompt.ActiveSelf);
        Assert.True(run.Runner.isMoveing);
    }

    [Theory]
    [InlineData(-9f)]
    [InlineData(-4f)]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(9.5f)]
    public void The_hand_presses_beside_her_and_neither_it_nor_the_words_cover_her_wherever_she_stopped(float x)
    {
        using var run = new RunFixture(stage: 0);
        run.PressStart();
        run.Engine.Input.FeedPointerDown(Finger);
        run.Engine.Input.FeedPointerUp(Finger);
        Assert.True(run.Host.RunUntil(() => !run.Runner.isMoveing, maxSeconds: 5));
        // Moves her sideways after she has stopped, keeping height and distance, so the layout is
        // checked from far left to far right. The frames in the loop below let the prompt follow
        // her.
        run.Runner.Transform.Position = run.Runner.Transform.Position with { X = x };
        GameObject prompt = run.Manager.tutorial!.GameObject.GetComponent<RollTutorial>()!.Tutorial!;
        var rollPrompt = prompt.GetComponent<TressRun.Scenes.Game.RollPrompt>()!;
        GameObject hand = prompt.Transform.Find("Hand")!.GameObject;
        Assert.True(hand.ActiveSelf);
        float lowest = float.MaxValue, highest = float.MinValue;
        // Ninety frames, 1.5 seconds at 60 a second, take in the hand's movement, so overlap is
        // tested at its moving positions and not at one pose.
        for (int frame = 0; frame < 90; frame++) // the finger presses and lifts
        {
            run.Host.Frame();
            Vector4 her = rollPrompt.HeroineOnCanvas();
            // Rectangles here hold left, top, width and height in X, Y, Z and W. Her outline must
            // have a real size, or the overlap checks below would prove little.
            Assert.True(her.Z > 20 && her.W > 40, $"her outline {her}");
            Vector4 words = prompt.Transform.Find("PromptPlate")!.GameObject.GetComponent<Image>()!.ScreenRect();
            Assert.True(Apart(words, her), $"the words {words} cover her {her}");
            Assert.InRange(words.Y, 0f, run.Engine.UI.CanvasHeight - words.W);
            foreach (Image part in hand.GetComponentsInChildren<Image>())
            {
                Vector4 r = part.ScreenRect();
                Assert.True(Apart(r, her), $"{part.Name} {r} covers her {her}");
                // A part with zero width covers nothing, so it is let off the check against the
                // words.
                Assert.True(r.Z == 0 || Apart(r, words), $"{part.Name} {r} covers the words {words}");
                // Allows one unit of overhang on either side: on a canvas 1080 wide, a part 100
                // wide may have its left edge anywhere from -1 to 981.
                Assert.InRange(r.X, -1f, run.Engine.UI.ReferenceWidth - r.Z + 1f);
            }
            float y = prompt.Transform.Find("Hand")!.GameObject.GetComponent<Image>()!.ScreenRect().Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
        Assert.True(highest - lowest > 20, "the finger lifts and presses again");
    }

    /// <summary>
    /// True when one rectangle ends before the other begins on at least one axis. Touching edges
    /// count as apart: a from 0 with width 100 and b from 100 pass, since 0 + 100 &lt;= 100.
    /// </summary>
    static bool Apart(Vector4 a, Vector4 b) => a.X + a.Z <= b.X || a.X >= b.X + b.Z || a.Y + a.W <= b.Y || a.Y >= b.Y + b.W;

    [Fact]
    public void A_point_ahead_of_the_camera_lands_in_the_canvas_middle_and_one_at_the_lens_edge_on_the_top_edge()
    {
        // The camera is both turned and moved off the origin, so a projection that ignored either
        // would miss the expected points.
        Quaternion rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Vector3 pos = new(2, 5, -7);
        Vector3 ahead = Vector3.Transform(new Vector3(0, 0, 10), rot) + pos;
        // Half of the 60 degree view is 30 degrees, so at depth 10 the upper edge lies 10 * tan
        // 30°, about 5.77, above the axis. That point must land at canvas Y 0, as Y grows
        // downwards.
        Vector3 top = Vector3.Transform(new Vector3(0, 10 * MathF.Tan(30f * MathF.PI / 180f), 10), rot) + pos;
        Vector2 mid = TressRun.Scenes.Game.RollPrompt.OnCanvas(ahead, pos, rot, 60f, 0.5625f, 1080, 1920)!.Value;
        Vector2 edge = TressRun.Scenes.Game.RollPrompt.OnCanvas(top, pos, rot, 60f, 0.5625f, 1080, 1920)!.Value;
        Assert.Equal(540f, mid.X, 2);
        Assert.Equal(960f, mid.Y, 2);
        Assert.Equal(540f, edge.X, 2);
        Assert.Equal(0f, edge.Y, 2);
        // One unit behind the camera there is no place on the canvas, and the result is null
        // instead of a mirrored point.
        Assert.Null(TressRun.Scenes.Game.RollPrompt.OnCanvas(pos - Vector3.Transform(Vector3.UnitZ, rot), pos, rot, 60f, 0.5625f, 1080, 1920));
    }

    [Fact]
    public void A_run_started_by_the_tap_key_names_the_key_though_no_finger_was_pressed()
    {
        using var run = new RunFixture(stage: 0);
        Input input = run.Engine.Input;
        // On the start screen the tap key presses TAP TO START itself: the player used the keys.
        input.FeedKeyDown(Key.Space);
        input.FeedKeyUp(Key.Space);
        RollTutorial tutorial = run.Manager.tutorial!.GameObject.GetComponent<RollTutorial>()!;
        // Waits for the run to begin first, because a runner still standing on the start screen
        // would satisfy the next wait at once.
        Assert.True(run.Host.RunUntil(() => run.Runner.isMoveing, maxSeconds: 2));
        Assert.True(run.Host.RunUntil(() => !run.Runner.isMoveing, maxSeconds: 5));
        run.Host.Frame();
        GameObject prompt = tutorial.Tutorial!;
        Assert.Equal("Press Space to roll!", prompt.Transform.Find("PromptText")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(prompt.Transform.Find("Hand")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rebound_keys_are_named()
    {
        using var run = new RunFixture(stage: 0);
        // Set before the run starts, so the prompt must take the key's name from the settings and
        // not from a fixed text.
        run.Engine.Settings.Set("keys.tap", "Enter");
        run.PressStart();
        run.Engine.Input.FeedPointerDown(Finger, InputSource.Keyboard);
        run.Engine.Input.FeedPointerUp(Finger, InputSource.Keyboard);
        RollTutorial tutorial = run.Manager.tutorial!.GameObject.GetComponent<RollTutorial>()!;
        Assert.True(run.Host.RunUntil(() => !run.Runner.isMoveing, maxSeconds: 5));
        run.Host.Frame();
        Assert.Equal("Press Enter to roll!", tutorial.Tutorial!.Transform.Find("PromptText")!.GameObject.GetComponent<Text>()!.Value);
    }
}
