/*
 * Checks that the tutorial's roll prompt words itself for the input device used last, and that the
 * action it asks for closes it. Each test opens stage 0, where the tutorial stops the run, feeds
 * input tagged with a source, and waits for isMoveing to fall. It then reads the prompt's text and
 * hand picture from the child objects PromptText and Hand.
 */
using System.Numerics;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public sealed class RollPromptTests
{
    static readonly Vector2 Finger = new(540, 1400);

    /// <summary>
    /// For keys and pad the text depends on whether the steering is still held at the stop: held
    /// asks to let go, not held asks for a press. Only the mouse case shows the hand.
    /// </summary>
    [Theory]
    [InlineData(InputSource.Mouse, false, "Release to roll!", true)]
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
        // Keyboard and gamepad steering is fed as pointer events too; the source argument is what
        // tells them apart.
        input.FeedPointerDown(Finger, source);
        if (!held) input.FeedPointerUp(Finger, source);
        RollTutorial tutorial = run.Manager.tutorial!.GameObject.GetComponent<RollTutorial>()!;
        Assert.True(run.Host.RunUntil(() => !run.Runner.isMoveing, maxSeconds: 5));
        // The tutorial ignores a release in its first 0.6 s, so the wait must be longer than that.
        run.Host.RunSeconds(0.8f);
        GameObject prompt = tutorial.Tutorial!;
        Assert.Equal(text, prompt.Transform.Find("PromptText")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(hand, prompt.Transform.Find("Hand")!.GameObject.ActiveSelf);

        // What the prompt asks for closes it: let go, or press and let go.
        if (!held) input.FeedPointerDown(Finger, source);
        input.FeedPointerUp(Finger, source);
        run.Host.Frame();
        Assert.False(prompt.ActiveSelf);
        Assert.True(run.Runner.isMoveing);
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
        // The key does not start the run until frames pass. Without this wait the next one would
        // be met at once by a runner that has not set off.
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
        // The key is rebound after the scene is built, so a name fixed at load time would fail
        // here.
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
