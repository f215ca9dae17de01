using System.Globalization;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// The settings screen, from the pause menu or the start screen: sound volumes and mute, screen
/// shake, fullscreen, vsync, bringing the first-time hints back, and the keys. A change is set at once (its readers and the window see
/// it in the same frame) and stored in the data folder's settings.json. Pointer: press a switch,
/// drag along a volume bar, press a key row and then the new key (Esc keeps the old one). Keys:
/// ↑/↓ move the highlight, ←/→ turn a volume down or up, Enter (or the tap key, the pad's A)
/// presses; the pause key goes back.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const float VolumeStep = 0.1f;

    /// <summary>One line of the screen: a button with a caption that shows the current value.</summary>
    public abstract class Row
    {
        public required Button Button { get; init; }
        public required Text Caption { get; init; }
        public required string Label { get; init; }
        public abstract void Refresh(SettingsScreen screen);
        public abstract void Activate(SettingsScreen screen);
        public virtual void Nudge(SettingsScreen screen, int direction) { }
        public virtual void Tick(SettingsScreen screen) { }
    }

    /// <summary>A volume from 0 to 1: the bar's fill shows it; a press or drag on the bar sets it.</summary>
    public sealed class SliderRow : Row
    {
        public required FloatSetting Setting { get; init; }
        public required Image Fill { get; init; }
        bool dragging;

        public float Value(SettingsScreen s) => s.Engine.Settings.Get(Setting);

        public override void Refresh(SettingsScreen s)
        {
            float v = Value(s);
            Caption.Value = string.Create(CultureInfo.InvariantCulture, $"{Label}  {MathF.Round(v * 100):0}%");
            Fill.Size = Fill.Size with { X = Button.Size.X * v };
        }

        public override void Activate(SettingsScreen s) { }

        /// <summary>A click on the bar (press and release, perhaps in one frame) sets the value where it let go.</summary>
        public void Clicked(SettingsScreen s)
        {
            dragging = false;
            s.Change(Setting, At(s));
        }

        float At(SettingsScreen s)
        {
            System.Numerics.Vector4 r = Button.ScreenRect();
            return MathF.Round(Math.Clamp((s.Input.PointerPosition.X - r.X) / Math.Max(1f, r.Z), 0f, 1f) * 100f) / 100f;
        }

        public override void Nudge(SettingsScreen s, int direction)
            => s.Change(Setting, MathF.Round(Math.Clamp(Value(s) + direction * VolumeStep, 0f, 1f) * 100f) / 100f);

        public override void Tick(SettingsScreen s)
        {
            if (Button.IsPressed)
            {
                // While dragging the value applies at once (the rows show it through the settings'
                // change event); it is stored when the bar is let go.
                s.Engine.Settings.Set(Setting.Key, Setting.Format(At(s)), "the settings screen");
                dragging = true;
            }
            else if (dragging)
            {
                dragging = false;
                s.Change(Setting, Value(s));
            }
        }
    }

    public sealed class ToggleRow : Row
    {
        public required BoolSetting Setting { get; init; }

        public override void Refresh(SettingsScreen s) => Caption.Value = $"{Label}: {(s.Engine.Settings.Get(Setting) ? "ON" : "OFF")}";
        public override void Activate(SettingsScreen s) => s.Change(Setting, !s.Engine.Settings.Get(Setting));
        public override void Nudge(SettingsScreen s, int direction) => Activate(s);
    }

    /// <summary>A row that does something once when pressed (bring the hints back) and says it has.</summary>
    public sealed class ActionRow : Row
    {
        public required Action<Engine> Run { get; init; }
        /// <summary>The caption after a press, until the screen opens again.</summary>
        public required string Done { get; init; }
        bool done;

        public override void Refresh(SettingsScreen s) => Caption.Value = done ? Done : Label;

        public override void Activate(SettingsScreen s)
        {
            Run(s.Engine);
            done = true;
            Refresh(s);
        }

        internal void Rearm() => done = false;
    }

    /// <summary>Which keys do an action; pressed, it waits for the next key, which becomes the action's key.</summary>
    public sealed class KeyRow : Row
    {
        public required KeyAction Action { get; init; }

        public TextSetting Setting => KeyBindings.Table[(int)Action].Setting;

        public override void Refresh(SettingsScreen s)
        {
            if (s.capturing == this) { Caption.Value = $"{Label}: press a key (Esc keeps it)"; return; }
            Caption.Value = $"{Label}: {string.Join(" ", s.Input.Bindings.KeysOf(Action).Select(KeyBindings.DisplayName))}";
        }

        public override void Activate(SettingsScreen s)
        {
            s.capturing = this;
            s.captureFrame = s.Time.FrameCount;
            Refresh(s);
        }
    }

    public GameObject? panel;
    public readonly List<Row> rows = new();
    public Button? backButton;
    public Color normalColor = GameUI.Dark;
    /// <summary>The highlighted row: lighter than the rest, so a volume bar's pink fill still shows on it.</summary>
    public Color focusColor = Color.FromHex(0x6b3fa0);

    Row? capturing;
    long captureFrame = -1, capturedFrame = -1, openedFrame = -1;
    int focus;
    Action? back;
    bool open, pointerOnlyBefore;

    public bool IsOpen => open;

    /// <summary>True while a key row waits for its key (and in the frame its key came).</summary>
    public bool Capturing => capturing != null || capturedFrame == Time.FrameCount;

    public int Focus => focus;

    /// <summary>The frame the screen last closed in (its keys of that frame were its own).</summary>
    public long ClosedFrame { get; private set; } = -1;

    /// <summary>Shows the screen; <paramref name="back"/> runs when the player goes back.</summary>
    public void Open(Action? back = null)
    {
        if (panel == null) return;
        this.back = back;
        if (!open)
        {
            pointerOnlyBefore = Input.PointerToInterfaceOnly;
            // A change made elsewhere while the screen is up (F11, the mute key) shows on its row too.
            Engine.Settings.Changed += SettingChanged;
        }
        open = true;
        // The keys of the frame that opened the screen were the opener's, not the screen's.
        openedFrame = Time.FrameCount;
        Input.PointerToInterfaceOnly = true;
        capturing = null;
        panel.SetActive(true);
        SetFocus(0);
        foreach (Row r in rows)
        {
            if (r is ActionRow a) a.Rearm();
            r.Refresh(this);
        }
    }

    /// <summary>Hides the screen without going back.</summary>
    public void Close()
    {
        if (!open) return;
        open = false;
        ClosedFrame = Time.FrameCount;
        Engine.Settings.Changed -= SettingChanged;
        capturing = null;
        panel?.SetActive(false);
        Input.PointerToInterfaceOnly = pointerOnlyBefore;
    }

    /// <summary>Hides the screen and returns to where it was opened from.</summary>
    public void Back()
    {
        Action? then = back;
        Close();
        then?.Invoke();
    }

    void SettingChanged(string key)
    {
        foreach (Row r in rows) r.Refresh(this);
    }

    // The rows show the new value through the settings' change event, which the open screen listens to.
    internal void Change<T>(Setting<T> setting, T value) => SettingsFile.Change(Engine, setting, value);

    public override void Update()
    {
        if (!open) return;
        foreach (Row r in rows) r.Tick(this);
        if (capturing != null)
        {
            if (captureFrame != Time.FrameCount) TakeKey();
            return;
        }
        if (openedFrame == Time.FrameCount) return;
        // Every press of the frame in its order, so two quick ↓ move two rows.
        int count = rows.Count + 1;
        IReadOnlyList<InputEvent> events = Input.FrameEvents;
        for (int i = 0; i < events.Count && open && capturing == null; i++)
        {
            MenuKey k = MenuKeys.Of(Input, events[i]);
            if (k is MenuKey.Up or MenuKey.Down) SetFocus(MenuKeys.Step(focus, count, k));
            else if (k is MenuKey.Left or MenuKey.Right && focus < rows.Count) rows[focus].Nudge(this, k == MenuKey.Left ? -1 : 1);
            else if (k == MenuKey.Press)
            {
                if (focus < rows.Count) rows[focus].Activate(this);
                else Back();
                return;
            }
        }
    }

    void TakeKey()
    {
        IReadOnlyList<InputEvent> events = Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            if (e.Kind != InputEventKind.KeyDown || e.Source != InputSource.Keyboard) continue;
            var row = (KeyRow)capturing!;
            if (e.Key != Key.Escape && TakenBy(row.Action, e.Key) is KeyRow other)
            {
                // One key doing two things would strand a keyboard player (a tap key that also
                // pauses): the row says whose key it is and goes on waiting.
                row.Caption.Value = $"{KeyBindings.DisplayName(e.Key)} is taken by {other.Label}";
                return;
            }
            capturing = null;
            capturedFrame = Time.FrameCount;
            if (e.Key == Key.Escape) row.Refresh(this);
            else Change(row.Setting, e.Key.ToString());
            return;
        }
    }

    /// <summary>The row of another action that <paramref name="key"/> already does, if any.</summary>
    KeyRow? TakenBy(KeyAction action, Key key)
    {
        foreach (Row r in rows)
            if (r is KeyRow k && k.Action != action && Input.Bindings.Is(k.Action, key)) return k;
        return null;
    }

    void SetFocus(int index)
    {
        focus = index;
        for (int i = 0; i < rows.Count; i++) rows[i].Button.NormalColor = i == focus ? focusColor : normalColor;
        if (backButton != null) backButton.NormalColor = focus == rows.Count ? focusColor : normalColor;
    }

    public override void OnDisable()
    {
        if (open) Close();
    }
}
