/*
 * Drives the on-screen buttons and keys of a run through the engine's input, then checks what the
 * player can find, see or press. The tests cover the developer tools with their setting off, on
 * and changed during play, and the losing screen's effect on the level text and pause button.
 * Input is fed as a press and a release with a frame after each, because the game reacts only when
 * a frame runs.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public sealed class GameUITests
{
    static void Tap(RunFixture run, Button b)
    {
        // Taken once before the press, so the release lands on the same point even if the press
        // moves or hides the button.
        Vector2 at = UISystem.CenterOf(b);
        run.Engine.Input.FeedPointerDown(at);
        run.Host.Frame();
        run.Engine.Input.FeedPointerUp(at);
        run.Host.Frame();
    }

    static void PressKey(RunFixture run, Key key)
    {
        run.Engine.Input.FeedKeyDown(key);
        run.Host.Frame();
        run.Engine.Input.FeedKeyUp(key);
        run.Host.Frame();
    }

    [Fact]
    public void Without_dev_tools_a_player_sees_no_developer_toggle_and_F1_and_F2_do_nothing_while_the_end_screen_keeps_its_buttons()
    {
        // No setting is passed here, so the run starts with the developer tools off.
        using var run = new RunFixture(stage: 2);
        Assert.Null(run.Engine.UI.FindButton("DevToggle"));
        PressKey(run, Key.F1);
        PressKey(run, Key.F2);
        Assert.Null(run.Engine.UI.FindButton("ResetButton"));
        Assert.Null(run.Engine.UI.FindButton("BackButton"));
        // The panel is there to be found, but stays inactive after both keys.
        Assert.False(run.Engine.Find("KitCanvas")!.Transform.Find("AdTestPanel")!.GameObject.ActiveSelf);
        // Built all the same: switching the setting on shows the toggle at once, and off hides the open row.
        SettingsFile.Change(run.Engine, AppSettings.DevTools, true);
        Tap(run, run.ButtonNamed("DevToggle"));
        Assert.NotNull(run.Engine.UI.FindButton("ResetButton"));
        // Switched off while the row is open, so the toggle and the row it opened must both go.
        SettingsFile.Change(run.Engine, AppSettings.DevTools, false);
        run.Host.Frame();
        Assert.Null(run.Engine.UI.FindButton("DevToggle"));
        Assert.Null(run.Engine.UI.FindButton("ResetButton"));

        run.Manager.falseUI.First(o => o.Name == "ClearPanel").SetActive(true);
        run.Host.Frame();
        Assert.NotNull(run.Engine.UI.FindButton("NextButton"));
        Assert.NotNull(run.Engine.UI.FindButton("ReplayButton"));
    }

    [Fact]
    public void The_level_buttons_wait_behind_the_developer_toggle_which_a_tap_or_F1_opens_and_closes()
    {
        using var run = new RunFixture(stage: 2, sets: [("dev.tools", "true")]);
        Assert.Null(run.Engine.UI.FindButton("ResetButton"));
        Assert.Null(run.Engine.UI.FindButton("BackButton"));

        Tap(run, run.ButtonNamed("DevToggle"));
        Assert.NotNull(run.Engine.UI.FindButton("BackButton"));
        Assert.NotNull(run.Engine.UI.FindButton("DevNextButton"));
        Tap(run, run.ButtonNamed("ResetButton"));
        // The default of -1 tells a stored stage 0 apart from a stage that was never stored.
        Assert.Equal(0, run.Engine.Prefs.GetInt(StageRules.StageKey, -1));

        // The row is still open after the reset tap, so this press closes it; had the reset closed
        // it, F1 would open it and the check below would fail.
        run.Engine.Input.FeedKeyDown(Key.F1);
        run.Host.Frame();
        run.Engine.Input.FeedKeyUp(Key.F1);
        run.Host.Frame();
        Assert.Null(run.Engine.UI.FindButton("ResetButton"));
        // Checked with the key still down: the toggle acts on the press, without waiting for the
        // release.
        run.Engine.Input.FeedKeyDown(Key.F1);
        run.Host.Frame();
        Assert.NotNull(run.Engine.UI.FindButton("ResetButton"));
    }

    [Fact]
    public void The_losing_screen_hides_the_level_text_and_pause_under_its_dim_until_retry()
    {
        using var run = new RunFixture();
        Text level = run.Manager.stage!;
        Button pause = run.ButtonNamed("PauseButton");
        Assert.Equal(1f, level.GroupAlpha());

        GameObject losing = BattleManager.instance!.endUI!;
        losing.SetActive(true);
        run.Host.Frame();
        Assert.Equal(0f, level.GroupAlpha());
        // The text is hidden by its group's alpha alone, and its object stays active, so alpha is
        // what has to be checked here.
        Assert.True(level.GameObject.ActiveInHierarchy);
        // A tap where the hidden pause button sits does not pause the game.
        Tap(run, pause);
        Assert.Equal(1f, run.Engine.Time.TimeScale);

        Tap(run, run.ButtonNamed("RetryButton"));
        Assert.False(losing.ActiveSelf);
        // Retry must restore the alpha too, or the next attempt would run without its level text
        // and pause button.
        Assert.Equal(1f, level.GroupAlpha());
        Assert.Equal(0, run.Engine.ExceptionCount);
    }
}
