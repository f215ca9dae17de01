using System.Numerics;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

/// <summary>The roll prompt and the pause: the prompt closed while paused unpauses, and the pause menu's presses are the menu's alone.</summary>
public sealed class PausedPromptTests
{
    static readonly Vector2 Finger = new(540, 1400);

    /// <summary>The first layout's run up to its roll prompt, shown and armed.</summary>
    static GameObject ArmedPrompt(RunFixture run)
    {
        run.PressStart();
        Assert.True(run.Host.RunUntil(() => !run.Runner.isMoveing, maxSeconds: 5));
        run.Host.RunSeconds(0.8f);
        GameObject prompt = run.Manager.tutorial!.GameObject.GetComponent<RollTutorial>()!.Tutorial!;
        Assert.True(prompt.ActiveSelf);
        return prompt;
    }

    [Fact]
    public void Closing_the_prompt_while_the_game_is_paused_unpauses_it()
    {
        using var run = new RunFixture(stage: 0);
        GameObject prompt = ArmedPrompt(run);
        run.Manager.OnClickPause();
        Assert.True(run.Engine.Time.IsPaused);

        run.Engine.Input.FeedPointerDown(Finger);
        run.Engine.Input.FeedPointerUp(Finger);
        run.Host.Frame();
        Assert.False(prompt.ActiveSelf);
        Assert.False(run.Engine.Time.IsPaused);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.Runner.isMoveing);
    }

    [Theory]
    [InlineData("SettingsButton")]
    [InlineData("ResumeButton")]
    public void The_pause_menus_presses_never_reach_the_prompt(string button)
    {
        using var run = new RunFixture(stage: 0);
        GameObject prompt = ArmedPrompt(run);
        run.TapKey(Key.Escape);
        PauseMenu menu = run.Engine.FindObjectOfType<PauseMenu>()!;
        Assert.True(menu.IsOpen);
        Assert.True(run.Engine.Time.IsPaused);

        run.Click(button);
        run.Host.Frame();
        Assert.True(prompt.ActiveSelf, $"a press on {button} closed the roll prompt");
        Assert.False(run.Runner.isMoveing);
        // Only the menu decides the pause: RESUME unpauses, SETTINGS keeps the game paused.
        Assert.Equal(button != "ResumeButton", run.Engine.Time.IsPaused);
    }
}
