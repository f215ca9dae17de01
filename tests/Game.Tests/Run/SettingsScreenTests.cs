/*
 * Works the settings screen by click, key and pointer drag, and checks three things against each
 * other: the live engine settings, the captions on the rows and the settings.json file in the
 * run's data folder. Each test opens the screen from the start screen first, since its rows are
 * found by button name. The helpers look up the screen, the parsed file and the captions afresh at
 * each call, so an assertion sees the state after the latest step.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

public sealed class SettingsScreenTests
{
    static SettingsScreen Screen(RunFixture run) => run.Engine.FindObjectOfType<SettingsScreen>()!;

    /// <summary>
    /// Parses the file from disk at each call, so it proves what was really stored and not only
    /// what the engine holds in memory. It throws if nothing has been written yet.
    /// </summary>
    static JsonObject Stored(RunFixture run) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(run.Engine.DataDir!, "settings.json")))!;

    static string Caption(RunFixture run, string button) => run.ButtonNamed(button).GameObject.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void The_start_screen_opens_it_and_a_switch_applies_at_once_and_is_stored_beside_other_members()
    {
        using var run = new RunFixture();
        string file = Path.Combine(run.Engine.DataDir!, "settings.json");
        // The extra member is put in the file after the engine has started. The switch must
        // therefore merge its value into what is on disk, or 0.5 would be lost.
        File.WriteAllText(file, """{ "ads.fillRate": 0.5 }""");
        run.Click("StartSettingsButton");
        Assert.True(Screen(run).IsOpen);
        Assert.Equal("Screen shake: ON", Caption(run, "Switch screenShake"));

        run.Click("Switch screenShake");
        Assert.False(run.Engine.Settings.Get(AppSettings.ScreenShake));
        Assert.Equal("Screen shake: OFF", Caption(run, "Switch screenShake"));
        JsonObject stored = Stored(run);
        Assert.False(stored["screenShake"]!.GetValue<bool>());
        Assert.Equal(0.5, stored["ads.fillRate"]!.GetValue<double>());
        // No temporary file may stay beside the settings once the write is done.
        Assert.False(File.Exists(file + ".tmp"));

        // A fresh start reads the stored value back.
        var again = new Settings();
        again.LoadFile(file);
        Assert.False(again.Get(AppSettings.ScreenShake));

        run.Click("SettingsBackButton");
        Assert.False(Screen(run).IsOpen);
        // Closing must give the pointer back to the game and leave time running at normal speed.
        Assert.False(run.Engine.Input.PointerToInterfaceOnly);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_setting_changed_elsewhere_while_the_screen_is_open_shows_on_its_row()
    {
        using var run = new RunFixture();
        run.Click("StartSettingsButton");
        Assert.Equal("Fullscreen: OFF", Caption(run, "Switch fullscreen"));
        Assert.Equal("Mute sound: OFF", Caption(run, "Switch audio.mute"));

        // F11 stores the window's new state the way the window host does; M goes through the sound layer.
        SettingsFile.Change(run.Engine, InputSettings.Fullscreen, true);
        run.TapKey(Platform.Key.M);
        Assert.Equal("Fullscreen: ON", Caption(run, "Switch fullscreen"));
        Assert.Equal("Mute sound: ON", Caption(run, "Switch audio.mute"));

        // A change made while it is closed shows at the next opening.
        run.Click("SettingsBackButton");
        run.TapKey(Platform.Key.M);
        run.Click("StartSettingsButton");
        // The caption read ON when the screen was closed and the second M press turned the mute
        // off again, so OFF here shows that the rows are refreshed on opening.
        Assert.Equal("Mute sound: OFF", Caption(run, "Switch audio.mute"));
    }

    [Theory]
    [InlineData("Keys Left", Platform.Key.J, "J", KeyAction.Left)]
    [InlineData("Keys Tap", Platform.Key.Enter, "Enter", KeyAction.Tap)]
    [InlineData("Keys Pause", Platform.Key.Tab, "Tab", KeyAction.Pause)]
    [InlineData("Keys Tap", Platform.Key.T, "T", KeyAction.Tap)]
    [InlineData("Keys Right", Platform.Key.Digit6, "Digit6", KeyAction.Right)]
    public void A_key_row_takes_the_next_key_as_its_binding(string row, Key pressed, string stored, KeyAction action)
    {
        // Enter is among the cases because it also presses buttons on this screen: while a row
        // waits, it has to be taken as a binding instead. Digit6 shows that the stored text is the
        // key's name, not the character 6.
        using var run = new RunFixture();
        run.Click("StartSettingsButton");
        run.Click(row);
        Assert.True(Screen(run).Capturing);
        Assert.Contains("press a key", Caption(run, row));
        run.TapKey(pressed);
        Assert.False(Screen(run).Capturing);
        // The pressed key replaces the action's whole list: steering left goes from the Left arrow
        // and A to J alone.
        Assert.Equal([pressed], run.Engine.Input.Bindings.KeysOf(action));
        // The action's number is used as the index into the table, so the table's order has to
        // follow the KeyAction enum.
        Assert.Equal(stored, Stored(run)[KeyBindings.Table[(int)action].Setting.Key]!.GetValue<string>());
        Assert.True(Screen(run).IsOpen); // a new pause key does not also leave the screen
    }

    [Theory]
    [InlineData("Keys Tap", Platform.Key.P, "P is taken by Pause", KeyAction.Tap)]
    [InlineData("Keys Right", Platform.Key.Space, "Space is taken by Tap", KeyAction.Right)]
    [InlineData("Keys Pause", Platform.Key.A, "A is taken by Steer left", KeyAction.Pause)]
    public void A_key_that_another_action_has_is_refused_and_the_row_waits_for_another(string row, Key taken, string says, KeyAction action)
    {
        using var run = new RunFixture();
        run.Click("StartSettingsButton");
        // Copied into an array, so the comparison below keeps the old keys whatever happens to the
        // live list.
        IReadOnlyList<Key> before = run.Engine.Input.Bindings.KeysOf(action).ToArray();
        run.Click(row);
        run.TapKey(taken);
        // A refusal leaves the row waiting and puts the reason in its caption, which is why X
        // below is accepted without another click on the row.
        Assert.True(Screen(run).Capturing);
        Assert.Equal(says, Caption(run, row));
        Assert.Equal(before, run.Engine.Input.Bindings.KeysOf(action));
        Assert.True(Screen(run).IsOpen); // a pause key pressed here neither pauses nor leaves the screen

        run.TapKey(Platform.Key.X);
        Assert.False(Screen(run).Capturing);
        Assert.Equal([Platform.Key.X], run.Engine.Input.Bindings.KeysOf(action));
    }

    [Fact]
    public void Esc_while_a_key_row_waits_keeps_the_old_keys_and_arrows_move_and_press_by_keyboard()
    {
        using var run = new RunFixture();
        run.Click("StartSettingsButton");
        run.Click("Keys Left");
        run.TapKey(Platform.Key.Escape);
        Assert.False(Screen(run).Capturing);
        Assert.True(Screen(run).IsOpen);
        // Escape ends the wait only: both default keys remain, and the screen itself stays open.
        Assert.Equal([Platform.Key.Left, Platform.Key.A], run.Engine.Input.Bindings.KeysOf(KeyAction.Left));

        SettingsScreen s = Screen(run);
        // The row is looked up by its button's name, so the test does not depend on how many rows
        // stand above it.
        int shake = s.rows.FindIndex(r => r.Button.Name == "Switch screenShake");
        while (s.Focus != shake) run.TapKey(Platform.Key.Down);
        // Right on a switch flips it just as Enter does: the shake goes from on to off here, and
        // Enter turns it on again.
        run.TapKey(Platform.Key.Right);
        Assert.False(run.Engine.Settings.Get(AppSettings.ScreenShake));
        run.TapKey(Platform.Key.Enter);
        Assert.True(run.Engine.Settings.Get(AppSettings.ScreenShake));
        run.TapKey(Platform.Key.Up);
        // Focus has one position more than there are rows, numbered rows.Count. Up from row 3
        // gives 2, but Up from row 0 wraps round to that extra position.
        Assert.Equal(shake - 1 < 0 ? s.rows.Count : shake - 1, s.Focus);
    }

    static Vector2 AlongBar(RunFixture run, string bar, float fraction)
    {
        // Z is used as the width and W as the height. A bar starting at X 100 and 200 wide gives X
        // 150 for a fraction of 0.25, at half its height.
        System.Numerics.Vector4 r = run.ButtonNamed(bar).ScreenRect();
        return new Vector2(r.X + r.Z * fraction, r.Y + r.W / 2);
    }

    [Fact]
    public void A_volume_bar_takes_a_click_where_it_lands_applies_a_drag_at_once_and_stores_it_when_let_go()
    {
        using var run = new RunFixture();
        Input input = run.Engine.Input;
        run.Click("StartSettingsButton");
        // Press and release are both fed before the next frame, so even a click that begins and
        // ends within one frame must set the level.
        input.FeedPointerDown(AlongBar(run, "Volume audio.music", 0.25f));
        input.FeedPointerUp(AlongBar(run, "Volume audio.music", 0.25f));
        run.Host.Frame();
        Assert.Equal(0.25f, run.Engine.Settings.Get(AudioSettings.Music), 2);
        Assert.Equal(0.25, Stored(run)["audio.music"]!.GetValue<double>(), 2);
        Assert.Equal("Music  25%", Caption(run, "Volume audio.music"));

        input.FeedPointerDown(AlongBar(run, "Volume audio.effects", 0.1f));
        run.Host.Frame();
        input.FeedPointerMove(AlongBar(run, "Volume audio.effects", 0.7f));
        run.Host.Frame();
        Assert.Equal(0.7f, run.Engine.Settings.Get(AudioSettings.Effects), 2); // applied while the bar is held
        // While the bar is held the new level is only in the live settings. The file gets its
        // entry after the release below.
        Assert.False(Stored(run).ContainsKey("audio.effects"));
        input.FeedPointerUp(AlongBar(run, "Volume audio.effects", 0.7f));
        run.Host.Frame();
        Assert.Equal(0.7, Stored(run)["audio.effects"]!.GetValue<double>(), 2);

        // By keys: the highlight starts on the first bar, → turns it up a step.
        run.TapKey(Platform.Key.Right);
        // The click above left the music at 0.25, so one step is 0.10.
        Assert.Equal(0.35f, run.Engine.Settings.Get(AudioSettings.Music), 2);
    }
}
