/*
 * Checks how key settings turn into bindings: a value is stored in Settings under a "keys." name,
 * KeyBindings.Load reads it, and Format writes the resulting keys back as text to compare. A list
 * that can't be read costs only its own action its keys, while one key on two actions sends the
 * whole table back to its defaults.
 */
namespace TressRun.Platform.Tests;

public class KeyBindingsTests
{
    /// <summary>
    /// Names are split at commas, with spaces and letter case ignored, so "J, left" comes back as
    /// "J,Left". One unknown name discards the whole list: "Escape,Nope" gives the default
    /// "Escape,P", not Escape alone.
    /// </summary>
    [Theory]
    [InlineData("keys.left", "J, left", KeyAction.Left, "J,Left")]
    [InlineData("keys.tap", "Enter", KeyAction.Tap, "Enter")]
    [InlineData("keys.pause", "Escape,Nope", KeyAction.Pause, "Escape,P")] // a name that is no key: the default
    [InlineData("keys.right", "", KeyAction.Right, "Right,D")]
    [InlineData("keys.right", "7", KeyAction.Right, "Right,D")] // a number is not a key name
    [InlineData("keys.tap", "T, digit1, Comma", KeyAction.Tap, "T,Digit1,Comma")] // any letter, digit or punctuation key
    [InlineData("keys.fullscreen", "F12", KeyAction.Fullscreen, "F12")] // the window's fullscreen key is bound like the rest
    public void Key_settings_bind_their_keys_and_a_bad_list_reads_as_the_default(string key, string value, KeyAction action, string expected)
    {
        var settings = new Settings();
        settings.Set(key, value);
        var bindings = new KeyBindings();
        bindings.Load(settings);
        Assert.Equal(expected, KeyBindings.Format(bindings.KeysOf(action)));
    }

    /// <summary>
    /// The shown name is not the settings name: Digit7 shows as "7", yet "7" in a key setting is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit7, "7")]
    [InlineData(Key.Keypad3, "Num 3")]
    [InlineData(Key.Comma, ",")]
    [InlineData(Key.T, "T")]
    public void A_key_is_named_on_screen_as_its_cap_reads(Key key, string shown)
        => Assert.Equal(shown, KeyBindings.DisplayName(key));

    [Fact]
    public void The_engine_reads_its_bindings_from_its_settings()
    {
        var settings = new Settings();
        settings.Set("keys.pause", "Tab");
        using var engine = new Engine(new EngineOptions { Settings = settings });
        Assert.True(engine.Input.Bindings.Is(KeyAction.Pause, Key.Tab));
        // Escape is in the default pause list, so its absence proves that a setting replaces the
        // default keys instead of adding to them.
        Assert.False(engine.Input.Bindings.Is(KeyAction.Pause, Key.Escape));
    }

    /// <summary>
    /// A clash can be with a list the settings never mention: "Right" for keys.left meets the
    /// default "Right,D" of keys.right.
    /// </summary>
    [Theory]
    [InlineData("keys.tap", "P")] // the tap key on a pause key: a keys-only player could never tap
    [InlineData("keys.mute", "M,Space")]
    [InlineData("keys.left", "Right")]
    [InlineData("keys.fullscreen", "M")]
    public void A_key_bound_to_two_actions_in_the_settings_is_one_warning_and_every_binding_its_default(string key, string value)
    {
        var settings = new Settings();
        settings.Set(key, value);
        var warnings = new List<string>();
        var log = new DebugLog { ConsoleEnabled = false };
        log.Written += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        var bindings = new KeyBindings();
        bindings.Load(settings, log);

        // Walks the whole table because the actions that were not set must be at their defaults
        // too. Comparing text requires each default to be written just as Format writes it.
        foreach (var (action, setting) in KeyBindings.Table)
            Assert.Equal(setting.Default, KeyBindings.Format(bindings.KeysOf(action)));
        string line = Assert.Single(warnings);
        Assert.Contains(key, line);
        Assert.Contains("default", line);
    }

    [Fact]
    public void Keys_that_differ_per_action_are_taken_without_a_warning()
    {
        var settings = new Settings();
        settings.Set("keys.tap", "Enter");
        settings.Set("keys.pause", "Tab");
        var log = new DebugLog { ConsoleEnabled = false };
        int warnings = 0;
        log.Written += e => warnings += e.Level == LogLevel.Warning ? 1 : 0;
        var bindings = new KeyBindings();
        bindings.Load(settings, log);
        Assert.Equal("Enter", KeyBindings.Format(bindings.KeysOf(KeyAction.Tap)));
        Assert.Equal("Tab", KeyBindings.Format(bindings.KeysOf(KeyAction.Pause)));
        Assert.Equal(0, warnings);
    }
}
