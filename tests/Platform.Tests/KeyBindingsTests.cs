namespace TressRun.Platform.Tests;

public class KeyBindingsTests
{
    [Theory]
    [InlineData("keys.left", "J, left", KeyAction.Left, "J,Left")]
    [InlineData("keys.tap", "Enter", KeyAction.Tap, "Enter")]
    [InlineData("keys.pause", "Escape,Nope", KeyAction.Pause, "Escape,P")] // a name that is no key: the default
    [InlineData("keys.right", "", KeyAction.Right, "Right,D")]
    [InlineData("keys.right", "7", KeyAction.Right, "Right,D")] // a number is not a key name
    public void Key_settings_bind_their_keys_and_a_bad_list_reads_as_the_default(string key, string value, KeyAction action, string expected)
    {
        var settings = new Settings();
        settings.Set(key, value);
        var bindings = new KeyBindings();
        bindings.Load(settings);
        Assert.Equal(expected, KeyBindings.Format(bindings.KeysOf(action)));
    }

    [Fact]
    public void The_engine_reads_its_bindings_from_its_settings()
    {
        var settings = new Settings();
        settings.Set("keys.pause", "Tab");
        using var engine = new Engine(new EngineOptions { Settings = settings });
        Assert.True(engine.Input.Bindings.Is(KeyAction.Pause, Key.Tab));
        Assert.False(engine.Input.Bindings.Is(KeyAction.Pause, Key.Escape));
    }
}
