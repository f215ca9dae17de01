using System.Globalization;
using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// One declared setting: its key, type, default, the values it allows and a one-line meaning.
/// Declarations live in the rooms listed by <see cref="SettingsTable"/>; readers get a checked
/// value through <see cref="Settings.Get{T}(Setting{T})"/>.
/// </summary>
public abstract class Setting
{
    protected Setting(string key, string meaning)
    {
        Key = key;
        Meaning = meaning;
    }

    public string Key { get; }
    public string Meaning { get; }

    /// <summary>The type as the table shows it: bool, int, number, text, choice.</summary>
    public abstract string TypeName { get; }

    /// <summary>The allowed values in words, as in "a number from 0 to 1".</summary>
    public abstract string Allowed { get; }

    /// <summary>The default as the table shows it; a declaration may show it in other words.</summary>
    public string DefaultText
    {
        get => shownDefault ?? FormatDefault();
        init => shownDefault = value;
    }

    readonly string? shownDefault;

    /// <summary>The default as a settings file would store it.</summary>
    public string StoredDefault => FormatDefault();

    protected abstract string FormatDefault();

    /// <summary>Whether the text is an allowed value of this setting.</summary>
    public abstract bool Accepts(string text);

    /// <summary>
    /// Whether a replay carries this setting. Endpoints and paths are this machine's: a replay
    /// from a stranger may not choose where anything is sent or which file is read or written.
    /// </summary>
    public bool Replayed { get; init; } = true;
}

/// <summary>A setting whose checked value is a <typeparamref name="T"/>.</summary>
public abstract class Setting<T> : Setting
{
    protected Setting(string key, T defaultValue, string meaning) : base(key, meaning) => Default = defaultValue;

    public T Default { get; }

    /// <summary>Parses and range-checks the text; false for anything the setting does not allow.</summary>
    public abstract bool TryParse(string text, out T value);

    /// <summary>The text that stores <paramref name="value"/> (for a settings file written by the game).</summary>
    public abstract string Format(T value);

    public override bool Accepts(string text) => TryParse(text, out _);

    protected override string FormatDefault() => Format(Default);
}

public sealed class BoolSetting(string key, bool defaultValue, string meaning) : Setting<bool>(key, defaultValue, meaning)
{
    public override string TypeName => "bool";
    public override string Allowed => "true or false";

    public override bool TryParse(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": value = true; return true;
            case "false" or "0" or "no" or "off": value = false; return true;
            default: value = Default; return false;
        }
    }

    public override string Format(bool value) => value ? "true" : "false";
}

/// <summary>A number between <see cref="Min"/> and <see cref="Max"/>, both allowed.</summary>
public abstract class RangeSetting<T>(string key, T defaultValue, T min, T max, string meaning) : Setting<T>(key, defaultValue, meaning)
    where T : struct, INumber<T>
{
    public T Min { get; } = min;
    public T Max { get; } = max;
    public override string Allowed => string.Create(CultureInfo.InvariantCulture, $"{Kind} from {Min} to {Max}");
    protected abstract string Kind { get; }

    public override bool TryParse(string text, out T value)
    {
        if (Parse(text.Trim(), out value) && value >= Min && value <= Max) return true;
        value = Default;
        return false;
    }

    protected abstract bool Parse(string text, out T value);
}

public sealed class IntSetting(string key, int defaultValue, int min, int max, string meaning) : RangeSetting<int>(key, defaultValue, min, max, meaning)
{
    public override string TypeName => "int";
    protected override string Kind => "a whole number";

    protected override bool Parse(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}

public sealed class FloatSetting(string key, float defaultValue, float min, float max, string meaning) : RangeSetting<float>(key, defaultValue, min, max, meaning)
{
    public override string TypeName => "number";
    protected override string Kind => "a number";

    // NaN and the infinities parse as floats; they are never an allowed value.
    protected override bool Parse(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public override string Format(float value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}

/// <summary>One of a fixed list of words (compared without case).</summary>
public sealed class ChoiceSetting(string key, string defaultValue, string[] choices, string meaning) : Setting<string>(key, defaultValue, meaning)
{
    public IReadOnlyList<string> Choices { get; } = choices;
    public override string TypeName => "choice";
    public override string Allowed => "one of " + string.Join(", ", Choices);

    public override bool TryParse(string text, out string value)
    {
        string t = text.Trim();
        foreach (string c in Choices)
            if (string.Equals(c, t, StringComparison.OrdinalIgnoreCase)) { value = c; return true; }
        value = Default;
        return false;
    }

    public override string Format(string value) => value;
}

/// <summary>Free text, or text that passes a check described by <paramref name="allowed"/>.</summary>
public sealed class TextSetting(string key, string defaultValue, string meaning, string allowed = "any text", Func<string, bool>? check = null)
    : Setting<string>(key, defaultValue, meaning)
{
    public override string TypeName => "text";
    public override string Allowed { get; } = allowed;

    public override bool TryParse(string text, out string value)
    {
        string t = text.Trim();
        if (check == null || check(t)) { value = t; return true; }
        value = Default;
        return false;
    }

    public override string Format(string value) => value;
}
