/*
 * Exercises the pause menu and the settings screen above it: what opens and closes them, what
 * stops while they are up, and which input still reaches the game. The tests feed keys, clicks and
 * focus changes through the engine, then read the menu's IsOpen, the time scale, the runner's
 * position and the buttons that can be found. An open menu goes with a time scale of 0, and
 * closing it must bring back 1. Whether the level has been started matters, since a loss of focus
 * pauses only a started run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

public sealed class PauseMenuTests
{
    static PauseMenu Menu(RunFixture run) => run.Engine.FindObjectOfType<PauseMenu>()!;
    static SettingsScreen Screen(RunFixture run) => run.Engine.FindObjectOfType<SettingsScreen>()!;

    /// <summary>
    /// Relies on FindButton returning null for a button that is not showing, so this tells whether
    /// the player has it on screen.
    /// </summary>
    static bool Shown(RunFixture run, string button) => run.Engine.UI.FindButton(button) != null;

    [Theory]
    [InlineData(Platform.Key.Escape, Platform.Key.Escape)]
    [InlineData(Platform.Key.P, Platform.Key.Escape)]
    [InlineData(Platform.Key.PadStart, Platform.Key.PadStart)]
    [InlineData(Platform.Key.Escape, Platform.Key.Enter)] // Enter presses the highlighted RESUME
    public void A_pause_key_opens_the_menu_over_a_stopped_game_and_a_key_resumes(Key open, Key resume)
    {
        using var run = new RunFixture();
        run.PressStart();
        run.Host.RunFrames(10);
        run.TapKey(open);
        Assert.True(Menu(run).IsOpen);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(Shown(run, "ResumeButton") && Shown(run, "QuitButton"));
        float z = run.Runner.Transform.Position.Z;
        run.Host.RunFrames(30);
        // Exact equality is intended: with the time scale at 0, thirty frames must not move the
        // runner at all.
        Assert.Equal(z, run.Runner.Transform.Position.Z);

        run.TapKey(resume);
        Assert.False(Menu(run).IsOpen);
        Assert.False(Shown(run, "ResumeButton"));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        run.Host.RunFrames(10);
        Assert.True(run.Runner.Transform.Position.Z > z);
    }

    // The window draws its mute badge between the game's canvases and the overlays, so a menu
    // placed under the overlay order would have the badge drawn over it.
    [Fact]
    public void The_menus_sort_above_the_mute_badge_and_the_run_screen_below_it()
    {
        using var run = new RunFixture();
        // The order comes from the canvas the button sits under. One equal to OverlayOrder already
        // counts as above the badge, so the menus are checked with >= and the run screen with a
        // strict <.
        static int Sort(Button b) => b.GetComponentInParent<Canvas>()!.SortOrder;
        Assert.True(Sort(run.ButtonNamed("PauseButton")) < Canvas.OverlayOrder);
        Assert.True(Sort(run.ButtonNamed("StartButton")) < Canvas.OverlayOrder);
        run.Click("PauseButton");
        Assert.True(Sort(run.ButtonNamed("ResumeButton")) >= Canvas.OverlayOrder);
        run.Click("SettingsButton");
        Assert.True(Screen(run).IsOpen);
        Assert.True(Sort(run.ButtonNamed("SettingsBackButton")) >= Canvas.OverlayOrder);
    }

    [Fact]
    public void The_pause_button_and_the_loss_of_focus_open_it_and_resume_by_pointer_closes_it()
    {
        using var run = new RunFixture();
        run.Click("PauseButton");
        Assert.True(Menu(run).IsOpen);
        // The pause button lies under the menu's dim now: a click there does not toggle anything.
        Vector2 pause = UISystem.CenterOf(run.ButtonNamed("PauseButton"));
        // Press and release are both fed before one frame. If the click reached the covered button
        // and toggled the menu, the menu would close and the check below would fail.
        run.Engine.Input.FeedPointerDown(pause);
        run.Engine.Input.FeedPointerUp(pause);
        run.Host.Frame();
        Assert.True(Menu(run).IsOpen);
        run.Click("ResumeButton");
        Assert.False(Menu(run).IsOpen);
        Assert.Equal(1f, run.Engine.Time.TimeScale);

        // On the start screen nothing runs that the player could miss: the loss of focus leaves it be.
        run.Engine.App.SetFocus(false);
        // A focus change takes effect through a frame, so one is run before each look at the menu.
        run.Host.Frame();
        Assert.False(Menu(run).IsOpen);
        run.Engine.App.SetFocus(true);
        run.PressStart();
        run.Host.Frame();
        run.Engine.App.SetFocus(false);
        run.Host.Frame();
        Assert.True(Menu(run).IsOpen);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        run.Engine.App.SetFocus(true);
        run.Host.Frame();
        Assert.True(Menu(run).IsOpen); // back in focus, the player resumes when ready
        run.Click("ResumeButton");

        // An ad overlay takes the focus with the game's input blocked: no pause menu behind the ad.
        run.Engine.Input.GameInputBlocked = true;
        // The run is started and unpaused with the focus back, the same state in which losing it
        // opened the menu above; only the blocked input differs.
        run.Engine.App.SetFocus(false);
        run.Host.Frame();
        Assert.False(Menu(run).IsOpen);
    }

    [Fact]
    public void While_open_a_release_reaches_only_the_menu_so_the_running_player_does_not_roll()
    {
        using var run = new RunFixture();
        run.PressStart();
        run.Host.RunFrames(10);
        run.TapKey(Platform.Key.Escape);
        run.Release();
        Assert.False(run.Runner.isRolling);
        // The release is withheld in the input itself, so game code that polls this flag does not
        // see it either.
        Assert.False(run.Engine.Input.PrimaryReleasedThisFrame);
        run.TapKey(Platform.Key.Escape);
        // The same release with the menu closed does start a roll, which shows that the menu was
        // what held back the first one.
        run.Release();
        Assert.True(run.Runner.isRolling);
    }

    [Fact]
    public void Restart_rebuilds_the_level_unpaused_and_quit_stores_the_preferences_and_asks_the_game_to_end()
    {
        using var run = new RunFixture();
        run.PressStart();
        run.Host.RunFrames(60);
        // Makes sure she has left the start area, so that the range check after the restart proves
        // a move back.
        Assert.True(run.Runner.Transform.Position.Z > 5);
        run.TapKey(Platform.Key.Escape);
        run.Click("RestartButton");
        Assert.False(Menu(run).IsOpen);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // The start button is back, so the restart returns to the start screen and does not set
        // the runner going.
        Assert.True(Shown(run, "StartButton"));
        Assert.InRange(run.Runner.Transform.Position.Z, -1, 1);

        string prefs = Path.Combine(run.Engine.DataDir!, "prefs.json");
        // The file is removed first, so whatever is read below must have been written by the quit.
        File.Delete(prefs);
        run.TapKey(Platform.Key.Escape);
        run.Click("QuitButton");
        // Quitting only raises a request, so the test can go on and read the stored file.
        Assert.True(run.Engine.App.QuitRequested);
        Assert.Equal(0, JsonNode.Parse(File.ReadAllText(prefs))!["ints"]!["stage"]!.GetValue<int>());
    }

    [Fact]
    public void Settings_opens_from_the_menu_and_back_returns_to_it_and_esc_there_goes_back()
    {
        using var run = new RunFixture();
        // Escape opens the menu on the start screen too, although a loss of focus there does not.
        run.TapKey(Platform.Key.Escape);
        run.Click("SettingsButton");
        Assert.True(Screen(run).IsOpen);
        Assert.False(Shown(run, "ResumeButton"));
        run.Click("SettingsBackButton");
        Assert.False(Screen(run).IsOpen);
        Assert.True(Shown(run, "ResumeButton"));
        // Back leaves the highlight on the settings entry, index 2, which is why Enter reopens the
        // settings below.
        Assert.Equal(2, Menu(run).Focus);

        run.TapKey(Platform.Key.Enter); // the highlighted SETTINGS
        Assert.True(Screen(run).IsOpen);
        // One Escape closes only the topmost screen: the first leaves settings for the menu, and
        // the second closes the menu and lets time run again.
        run.TapKey(Platform.Key.Escape);
        Assert.False(Screen(run).IsOpen);
        Assert.True(Menu(run).IsOpen);
        run.TapKey(Platform.Key.Escape);
        Assert.False(Menu(run).IsOpen);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }
}
