using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// The pause menu over a dimmed game: Resume, Restart level, Settings, Quit. The pause keys
/// (Esc, P), the pause button, a gamepad's Start and the loss of the window's focus open it; the
/// pause keys again, Start or Resume close it. Pausing is the stage manager's pause (time scale
/// 0), so everything that runs on game time stops. While it is open, pointer presses reach only
/// the menu. ↑/↓ move the highlight, Enter (or the tap key, or the pad's A) presses it.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject? overlay;
    public StagerManger? manager;
    /// <summary>Where there is no stage manager (the bonus cart run): what Restart does.</summary>
    public Action? restart;
    public SettingsScreen? settings;
    /// <summary>The player controller: the loss of focus pauses only a run in progress.</summary>
    public TressRun.Game.Player.TestScript? runner;
    /// <summary>Where there is no player controller (the bonus cart run): whether its run is in progress.</summary>
    public Func<bool>? running;
    /// <summary>The menu's buttons, top to bottom.</summary>
    public Button[] items = [];
    /// <summary>The item that opens the settings (highlighted again on the way back).</summary>
    public Button? settingsButton;
    public Color normalColor = GameUI.Dark;
    public Color focusColor = GameUI.Pink;
    int focus;
    bool open;

    /// <summary>True from opening until resume, restart or quit (also while its settings screen is shown).</summary>
    public bool IsOpen => open;

    /// <summary>The highlighted button's index.</summary>
    public int Focus => focus;

    public void Toggle()
    {
        if (IsOpen) Resume();
        else Open();
    }

    public void Open()
    {
        if (overlay == null || open) return;
        open = true;
        if (!Time.IsPaused) Pause();
        overlay.SetActive(true);
        Input.PointerToInterfaceOnly = true;
        SetFocus(0);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        Hide();
        if (Time.IsPaused) Pause();
    }

    /// <summary>The stage manager's retry: the same level rebuilt, the time scale back to 1.</summary>
    public void Restart()
    {
        Hide();
        if (manager != null) manager.OnClickReStartStage();
        else
        {
            Time.SetTimeScale(1f);
            restart?.Invoke();
        }
    }

    public void OpenSettings()
    {
        if (settings == null) return;
        overlay?.SetActive(false);
        settings.Open(back: () =>
        {
            overlay?.SetActive(true);
            SetFocus(Array.IndexOf(items, settingsButton));
        });
    }

    /// <summary>Ends the game: preferences stored, then the host closes the window and the log.</summary>
    public void Quit()
    {
        Prefs.Save();
        Log.Info("Quit from the pause menu.");
        Engine.App.Quit();
    }

    void Pause()
    {
        // The stage manager's pause flips the time scale between 0 and 1.
        if (manager != null) manager.OnClickPause();
        else Time.SetTimeScale(Time.IsPaused ? 1f : 0f);
    }

    void Hide()
    {
        open = false;
        settings?.Close();
        overlay?.SetActive(false);
        Input.PointerToInterfaceOnly = false;
    }

    public override void Update()
    {
        bool pauseKey = Input.Bindings.Pressed(Input, KeyAction.Pause) || Input.GetKeyDown(Key.PadStart);
        if (settings is { IsOpen: true })
        {
            // The settings screen takes its own keys; a pause key there goes back.
            if (pauseKey && !settings.Capturing) settings.Back();
            return;
        }
        if (pauseKey)
        {
            Toggle();
            return;
        }
        // The press that went back from the settings screen is not the menu's too.
        if (!open || items.Length == 0 || settings?.ClosedFrame == Time.FrameCount) return;
        // Every press of the frame in its order: ↓ ↓ Enter inside one frame presses the third item.
        IReadOnlyList<InputEvent> events = Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            MenuKey k = MenuKeys.Of(Input, events[i]);
            if (k is MenuKey.Up or MenuKey.Down) SetFocus(MenuKeys.Step(focus, items.Length, k));
            else if (k == MenuKey.Press)
            {
                items[focus].Click();
                return;
            }
        }
    }

    void SetFocus(int index)
    {
        focus = Math.Max(0, index);
        for (int i = 0; i < items.Length; i++) items[i].NormalColor = i == focus ? focusColor : normalColor;
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        // An ad overlay takes the focus too, with the game's input blocked: that is no reason to
        // pause. Before the tap and after the finish nothing runs that the player could miss.
        if (!hasFocus && !Input.GameInputBlocked && RunInProgress && Engine.Settings.Get(AppSettings.PauseOnFocusLoss)) Open();
    }

    /// <summary>The run has started (the start button is gone) and has not reached the finish.</summary>
    public bool RunInProgress => runner != null ? runner.isStart && runner.button is { ActiveSelf: false } : running?.Invoke() ?? true;

    public override void OnDisable()
    {
        if (open) Input.PointerToInterfaceOnly = false;
    }
}
