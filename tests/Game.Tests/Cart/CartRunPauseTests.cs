/*
 * Drives the bonus cart run in a headless host with fed key presses and focus changes, and checks
 * that the pause menu stops it, resumes it, restarts it and stays out of the way once it is
 * finished. CartRun brings up a run already in motion and Tap sends one key and steps one frame;
 * the tests then compare the runner's z, the time scale and the active scene. Objects are looked
 * up after the scene has loaded, and again after a restart.
 */
using TressRun.Game.CartRun;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Cart;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.CartRun;

/// <summary>The game's pause menu over the bonus cart run.</summary>
public sealed class CartRunPauseTests
{
    /// <summary>
    /// Press and release are fed before the same single frame, so the game must react to a key that
    /// is already up when the frame runs.
    /// </summary>
    static void Tap(HeadlessHost host, Key key)
    {
        host.Engine.Input.FeedKeyDown(key);
        host.Engine.Input.FeedKeyUp(key);
        host.Frame();
    }

    /// <summary>
    /// Runs 30 frames, about half a second, so that the runner has left its start before a test
    /// pauses or restarts. The caller owns the host and must dispose it.
    /// </summary>
    static HeadlessHost CartRun()
    {
        var host = new HeadlessHost(tempDataDir: true, settings: OfflineSettings.Create());
        SceneCatalog.Install(host.Engine, new LaunchOptions { Headless = true });
        host.Engine.Scenes.LoadNow(CartRunScene.Name);
        host.RunFrames(30);
        return host;
    }

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.Enter)] // Enter presses the highlighted RESUME
    [InlineData(Key.PadStart, Key.PadStart)]
    public void A_pause_key_stops_the_cart_run_under_the_menu_and_resume_goes_on(Key open, Key resume)
    {
        using HeadlessHost host = CartRun();
        Runner runner = host.Engine.FindObjectOfType<Runner>()!;
        PauseMenu menu = host.Engine.FindObjectOfType<PauseMenu>()!;
        Tap(host, open);
        Assert.True(menu.IsOpen);
        Assert.NotNull(host.Engine.UI.FindButton("QuitButton"));
        float z = runner.Transform.Position.Z;
        host.RunFrames(30);
        // Exact equality is meant: a paused run may not creep at all in 30 frames.
        Assert.Equal(z, runner.Transform.Position.Z);

        Tap(host, resume);
        Assert.False(menu.IsOpen);
        host.RunFrames(10);
        Assert.True(runner.Transform.Position.Z > z);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // "Bonus complete!" shows: nothing runs that the player could miss
    public void The_loss_of_focus_pauses_the_cart_run_only_while_it_runs(bool finished, bool pauses)
    {
        using HeadlessHost host = CartRun();
        RunForward forward = host.Engine.FindObjectOfType<RunForward>()!;
        // Plays on to the finish, which takes many seconds of game time, so that the focus is lost
        // while the closing message is up.
        if (finished) Assert.True(host.RunUntil(() => forward.Finished, maxSeconds: 40));
        host.RunFrames(2);
        host.Engine.App.SetFocus(false);
        host.Frame();
        Assert.Equal(pauses, host.Engine.FindObjectOfType<PauseMenu>()!.IsOpen);
        // A pause shows as a time scale of 0. In the finished case it has to stay at 1, not just
        // the menu stay closed.
        Assert.Equal(pauses ? 0f : 1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Restart_runs_the_bonus_run_again_from_its_start_and_the_finish_goes_back_by_key()
    {
        using HeadlessHost host = CartRun();
        float z = host.Engine.FindObjectOfType<Runner>()!.Transform.Position.Z;
        Assert.True(z > 1, $"the run went on ({z})");
        Tap(host, Key.Escape);
        // The menu opens with RESUME highlighted, so one step down is needed; Enter alone would
        // just resume.
        Tap(host, Key.Down);
        Tap(host, Key.Enter); // RESTART
        host.RunFrames(2);
        Assert.Equal(CartRunScene.Name, host.Engine.ActiveScene.Name);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // Looked up anew, because the restart loads the scene again and the earlier runner belongs
        // to the old one.
        Runner again = host.Engine.FindObjectOfType<Runner>()!;
        // Just a few frames have passed since the restart against more than 30 before it, so a
        // smaller z shows that the run began again.
        Assert.True(again.Transform.Position.Z < z);
        Assert.False(host.Engine.FindObjectOfType<PauseMenu>()!.IsOpen);

        // At the finish a keys-only player goes back with Enter.
        Assert.True(host.RunUntil(() => again.GetComponent<RunForward>()!.Finished, maxSeconds: 40));
        host.RunFrames(2);
        // The same key that pressed RESTART now has to leave the scene, with no pause menu open to
        // take it.
        Tap(host, Key.Enter);
        host.RunFrames(2);
        Assert.Equal(CartRunScene.BackScene, host.Engine.ActiveScene.Name);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
