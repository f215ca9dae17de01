/*
 * Drives the start, losing and end screens with key and pad presses and checks which button each
 * press works. Every test opens its own RunFixture, brings up the screen in question, feeds keys
 * through KeysInOneFrame and then looks at the panels, the stored level counter or the active
 * scene. Several keys given in one call fall in the same frame and must still act in their order,
 * so a highlight move followed by a confirm works the newly highlighted button.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes.Cart;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

/// <summary>The start, losing and end screens' buttons worked by keys or a pad alone.</summary>
public sealed class ScreenKeysTests
{
    /// <summary>Runs the level to its end screen.</summary>
    static void Clear(RunFixture run)
    {
        // The rivals are parked so that no battle stops the run, and the runner is set three units
        // before the finish line to skip the track. The wait needs both the panel and its button,
        // since the callers use the button at once.
        run.PressStart();
        run.Host.RunFrames(5);
        run.ParkRivals();
        run.Runner.Transform.Position = new Vector3(0, 0, Track.FinishZ - 3);
        Assert.True(run.Host.RunUntil(() => run.Manager.falseUI[2].ActiveSelf && run.Engine.UI.FindButton("NextButton") != null, maxSeconds: 40), "the end screen opens");
    }

    [Theory]
    [InlineData(new[] { Key.Enter }, 1)]
    [InlineData(new[] { Key.Space }, 1)] // the tap key
    [InlineData(new[] { Key.PadA }, 1)]
    [InlineData(new[] { Key.Down, Key.Enter }, 0)] // RETRY
    [InlineData(new[] { Key.PadDown, Key.PadA }, 0)]
    [InlineData(new[] { Key.Down, Key.Down, Key.Enter }, 1)] // round to NEXT LEVEL again, two presses in one frame
    [InlineData(new[] { Key.Up, Key.Enter }, 0)]
    public void The_end_screen_goes_on_by_keys_and_pad_alone(Key[] keys, int levelsOn)
    {
        // Focus 1 is RETRY, which leaves the counter alone, and NEXT LEVEL adds one. Down, Down
        // goes to RETRY and back to NEXT LEVEL, so levelsOn is 1 there.
        using var run = new RunFixture();
        int before = run.Engine.Prefs.GetInt(StageRules.CurrentStageKey, 0);
        Clear(run);
        ButtonFocus focus = run.Manager.falseUI[2].GetComponent<ButtonFocus>()!;
        Button next = run.ButtonNamed("NextButton"), retry = run.ButtonNamed("ReplayButton");
        Color nextLook = next.NormalColor, retryLook = retry.NormalColor;

        // The last key is held back so that the highlight can be checked before the confirming
        // press closes the screen. With a single key this slice is empty and the highlight stays
        // where it opened.
        run.KeysInOneFrame(keys[..^1]);
        // The highlighted button looks different from how it looks unhighlighted.
        if (focus.Focus == 1) Assert.NotEqual(retryLook, retry.NormalColor);
        else Assert.Equal(nextLook, next.NormalColor);
        run.KeysInOneFrame(keys[^1]);
        run.Host.RunFrames(3);

        Assert.False(run.Manager.falseUI[2].ActiveSelf);
        Assert.True(run.Engine.UI.FindButton("StartButton") != null, "the next round waits on its start screen");
        Assert.Equal(before + levelsOn, run.Engine.Prefs.GetInt(StageRules.CurrentStageKey, 0));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void The_losing_screen_retries_by_key_or_pad(Key press)
    {
        using var run = new RunFixture();
        // The panel is switched on directly, without losing a battle, and gets one frame before
        // the key arrives.
        GameObject losing = BattleManager.instance!.endUI!;
        losing.SetActive(true);
        run.Host.Frame();
        run.KeysInOneFrame(press);
        Assert.False(losing.ActiveSelf);
        Assert.True(run.Engine.UI.FindButton("StartButton") != null);
    }

    [Fact]
    public void On_the_start_screen_the_keys_start_once_open_the_settings_or_the_bonus_run()
    {
        using (var run = new RunFixture())
        {
            int starts = 0;
            run.ButtonNamed("StartButton").AddListener(() => starts++);
            run.KeysInOneFrame(Key.Space); // one tap is one start, not a click and a finger press too
            run.Host.RunFrames(3);
            Assert.Equal(1, starts);
            Assert.Null(run.Engine.UI.FindButton("StartButton"));
        }
        using (var run = new RunFixture())
        {
            // Up moves from the start button to the settings button, and Enter in the same frame
            // must already press that one.
            run.KeysInOneFrame(Key.Up, Key.Enter);
            SettingsScreen settings = run.Engine.FindObjectOfType<SettingsScreen>()!;
            Assert.True(settings.IsOpen);
            // The screen takes the keys while open: Enter there is not the start screen's.
            run.KeysInOneFrame(Key.Enter);
            Assert.True(settings.IsOpen);
            run.KeysInOneFrame(Key.Escape);
            Assert.False(settings.IsOpen);
            Assert.NotNull(run.Engine.UI.FindButton("StartButton"));
        }
        using (var run = new RunFixture())
        {
            // The bonus button may not be there at once, so the test waits up to two seconds for
            // it before Down can reach it.
            Assert.True(run.Host.RunUntil(() => run.Engine.UI.FindButton("CartRunButton") != null, maxSeconds: 2));
            run.KeysInOneFrame(Key.Down, Key.PadA);
            run.Host.RunFrames(2);
            Assert.Equal(CartRunScene.Name, run.Engine.ActiveScene.Name);
        }
    }
}
