using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// The developer menu's toggle: its button or <see cref="key"/> opens and closes the row of level
/// buttons. Players never see it: the toggle shows and the key works only while the setting
/// "dev.tools" is on (a change applies at once).
/// </summary>
public sealed class DevMenu : Component
{
    public GameObject? row;
    public GameObject? toggle;
    public Key key = Key.F1;
    bool on;
    Action<string>? changed;

    /// <summary>True while the row of level buttons is open.</summary>
    public bool IsOpen => row is { ActiveSelf: true };

    public void Toggle()
    {
        if (on) row?.SetActive(!row.ActiveSelf);
    }

    public override void Awake()
    {
        changed = SettingChanged;
        Apply();
    }

    public override void OnEnable() => Engine.Settings.Changed += changed;
    public override void OnDisable() => Engine.Settings.Changed -= changed;

    void SettingChanged(string settingKey)
    {
        if (settingKey == AppSettings.DevTools.Key) Apply();
    }

    void Apply()
    {
        on = Engine.Settings.Get(AppSettings.DevTools);
        toggle?.SetActive(on);
        if (!on) row?.SetActive(false);
    }

    public override void Update()
    {
        if (on && Input.GetKeyDown(key)) Toggle();
    }
}
