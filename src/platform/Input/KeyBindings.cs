namespace TressRun.Platform;

/// <summary>What a bound key does in the game.</summary>
public enum KeyAction { Left, Right, Tap, Pause, Mute, Fullscreen }

/// <summary>
/// Which keys do what, from the settings <c>keys.left</c>, <c>keys.right</c>, <c>keys.tap</c>,
/// <c>keys.pause</c>, <c>keys.mute</c> and <c>keys.fullscreen</c>: each a comma-separated list of key names ("Left,A"); a list with a name that
/// is not a key reads as the setting's default (with the settings' warning).
/// </summary>
public sealed class KeyBindings
{
    public static readonly (KeyAction Action, TextSetting Setting)[] Table =
    [
        (KeyAction.Left, InputSettings.Left),
        (KeyAction.Right, InputSettings.Right),
        (KeyAction.Tap, InputSettings.Tap),
        (KeyAction.Pause, InputSettings.Pause),
        (KeyAction.Mute, InputSettings.Mute),
        (KeyAction.Fullscreen, InputSettings.FullscreenKey),
    ];

    readonly Key[][] keys = new Key[Table.Length][];

    public KeyBindings()
    {
        for (int i = 0; i < Table.Length; i++) keys[i] = Parse(Table[i].Setting.Default);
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

    /// <summary>Counts the loads, so a reader can tell cheaply that the keys may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Reads the bindings from settings (at start and after the settings screen changes one). A key
    /// bound to two actions (the tap key on a pause key would leave a keys-only player unable to
    /// tap) is a warning, and every binding reads as its default.
    /// </summary>
    public void Load(Settings settings, DebugLog? log = null)
    {
        Version++;
        for (int i = 0; i < Table.Length; i++) keys[i] = Parse(settings.Get(Table[i].Setting));
        if (Collision() is not var (key, first, second)) return;
        log?.Warning($"Key bindings: {key} is bound to both {Table[first].Setting.Key} and {Table[second].Setting.Key}; every key binding uses its default.");
        for (int i = 0; i < Table.Length; i++) keys[i] = Parse(Table[i].Setting.Default);
    }

    (Key Key, int First, int Second)? Collision()
    {
        for (int i = 0; i < Table.Length; i++)
            foreach (Key k in keys[i])
                for (int j = i + 1; j < Table.Length; j++)
                    if (Array.IndexOf(keys[j], k) >= 0) return (k, i, j);
        return null;
    }

    /// <summary>Whether a text is a list of key names, as the key settings take.</summary>
    public static bool IsKeyList(string text)
    {
        string[] parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts.Length > 0 && parts.All(p => TryParseKey(p, out _));
    }

    static bool TryParseKey(string name, out Key key)
        => Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && !name.All(char.IsDigit);

    static Key[] Parse(string text)
    {
        var list = new List<Key>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (TryParseKey(part, out Key k) && !list.Contains(k)) list.Add(k);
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
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.KeypadEnter => "Num Enter",
        Key.Minus => "-", Key.Equal => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/", Key.Semicolon => ";",
        Key.Apostrophe => "'", Key.LeftBracket => "[", Key.RightBracket => "]", Key.Backslash => "\\", Key.Grave => "`",
        _ => key.ToString(),
    };
}
