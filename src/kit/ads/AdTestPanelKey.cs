using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>
/// Shows and hides the developer's ad test panel with a key (F2 by default). While a menu is open
/// over the game (the pause menu, the settings screen) the panel stays hidden, and it comes back
/// when the menu closes. The key works only while the setting "dev.tools" is on; turning it off
/// hides the panel.
/// </summary>
public sealed class AdTestPanelKey : Component
{
    public GameObject? panel;
    public Key key = Key.F2;
    bool wanted, devTools;
    Action<string>? changed;

    public override void Awake()
    {
        changed = SettingChanged;
        devTools = Engine.Settings.Get(AppSettings.DevTools);
        wanted = devTools && panel is { ActiveSelf: true };
    }

    public override void OnEnable() => Engine.Settings.Changed += changed;
    public override void OnDisable() => Engine.Settings.Changed -= changed;

    void SettingChanged(string settingKey)
    {
        if (settingKey != AppSettings.DevTools.Key) return;
        devTools = Engine.Settings.Get(AppSettings.DevTools);
        wanted &= devTools;
    }

    public override void Update()
    {
        if (devTools && panel != null && Input.GetKeyDown(key)) wanted = !wanted;
        Show();
    }

    // After every Update, so a menu opened this frame never has the panel drawn with it.
    public override void LateUpdate() => Show();

    void Show()
    {
        bool show = wanted && !Input.PointerToInterfaceOnly;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
