/*
 * Feeds several key presses between two frames and checks that none is lost or reordered, first in
 * the pause menu, then in the settings screen opened from it.
 */
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

/// <summary>The pause menu and the settings screen take every key press of a frame, in order.</summary>
public sealed class MenuKeyOrderTests
{
    /// <summary>
    /// Focus starts at 0 and wraps over four items: Up, Up goes 0, 3, 2, and Down, Up, Down, Down
    /// goes 1, 0, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down }, 3)]
    [InlineData(new[] { Key.Up, Key.Up }, 2)]
    [InlineData(new[] { Key.Down, Key.Up, Key.Down, Key.Down }, 2)]
    public void Presses_inside_one_frame_each_move_the_pause_menu_highlight(Key[] keys, int focus)
    {
        using var run = new RunFixture();
        run.TapKey(Key.Escape);
        PauseMenu menu = run.Engine.FindObjectOfType<PauseMenu>()!;
        run.KeysInOneFrame(keys);
        Assert.Equal(focus, menu.Focus);
    }

    [Fact]
    public void Down_down_enter_in_one_frame_presses_the_third_item_and_the_settings_screen_counts_each_press_too()
    {
        using var run = new RunFixture();
        run.TapKey(Key.Escape);
        run.KeysInOneFrame(Key.Down, Key.Down, Key.Enter);
        SettingsScreen settings = run.Engine.FindObjectOfType<SettingsScreen>()!;
        Assert.True(settings.IsOpen);
        // Enter is spent on the menu's third item; the screen it opens starts on its first row.
        Assert.Equal(0, settings.Focus);

        run.KeysInOneFrame(Key.Down, Key.Down, Key.Down);
        Assert.Equal(3, settings.Focus);
        // From row 3 the four presses go 2, 1, 0 and then wrap to the back row, whose index is
        // rows.Count, one past the last setting.
        run.KeysInOneFrame(Key.Up, Key.Up, Key.Up, Key.Up);
        Assert.Equal(settings.rows.Count, settings.Focus); // round to the back row
        // Down wraps from the back row to 0 and Up returns, so Enter lands on back only if all
        // three keys are taken in order.
        run.KeysInOneFrame(Key.Down, Key.Up, Key.Enter); // back on the back row: Enter goes back
        Assert.False(settings.IsOpen);
        Assert.True(run.Engine.FindObjectOfType<PauseMenu>()!.IsOpen);
    }
}
