namespace TressRun.Platform;

/// <summary>What a bound key does in the game.</summary>
public enum KeyAction { Left, Right, Tap, Pause }

/// <summary>
/// Which keys do what, from the settings <c>keys.left</c>, <c>keys.right</c>, <c>keys.tap</c> and
/// <c>keys.pause</c>: each a comma-separated list of key names ("Left,A"). A name that is not a
/// key is dropped with a warning; a list left empty falls back to the default keys.
/// </summary>
public sealed class KeyBindings
{
    public static readonly (KeyAction Action, string Setting, Key[] Defaults)[] Table =
    [
        (KeyAction.Left, "keys.left", [Key.Left, Key.A]),
        (KeyAction.Right, "keys.right", [Key.Right, Key.D]),
        (KeyAction.Tap, "keys.tap", [Key.Space]),
        (KeyAction.Pause, "keys.pause", [Key.Escape, Key.P]),
    ];

    readonly Key[][] keys = new Key[Table.Length][];

    public KeyBindings()
    {
        for (int i = 0; i < Table.Length; i++) keys[i] = Table[i].Defaults;
    }

    /// <summary>The keys of an action, the first being the one named on screen.</summary>
    public IReadOnlyList<Key> KeysOf(KeyAction action) => keys[(int)action];

    public bool Is(KeyAction action, Key key) => Array.IndexOf(keys[(int)action], key) >= 0;

    /// <summary>Whether any key of the action went down in this frame.</summary>
    public bool Pressed(Input input, KeyAction action)
    {
        foreach (Key k in keys[(int)action]) if (input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>Reads the bindings from settings (at start and after the settings screen changes one).</summary>
    public void Load(Settings settings, DebugLog? log = null)
    {
        for (int i = 0; i < Table.Length; i++)
        {
            var (_, setting, defaults) = Table[i];
            keys[i] = settings.Has(setting) ? Parse(settings.GetString(setting), setting, log) : defaults;
            if (keys[i].Length == 0) keys[i] = defaults;
        }
    }

    public static Key[] Parse(string text, string setting, DebugLog? log)
    {
        var list = new List<Key>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Enum.TryParse(part, ignoreCase: true, out Key k) && k != Key.None && !part.All(char.IsDigit)) { if (!list.Contains(k)) list.Add(k); }
            else log?.Warning($"Setting {setting}: '{part}' is not a key name; it is left out.");
        }
        return list.ToArray();
    }

    /// <summary>The text of a key binding's setting value.</summary>
    public static string Format(IEnumerable<Key> keys) => string.Join(",", keys);

    /// <summary>A key's name as a player reads it.</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.PadA => "A",
        Key.PadStart => "Start",
        _ => key.ToString(),
    };
}
