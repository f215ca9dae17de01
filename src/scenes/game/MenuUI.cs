/*
 * Builds the widgets of the pause menu and the settings screen in code and wires them to their
 * components; what happens after a press lives in PauseMenu, SettingsScreen and its row classes.
 * Build makes the settings first, then the pause menu, which keeps a reference to them. Both go
 * through Layer, which puts the component on a canvas root and everything visible in a child
 * panel. Both panels start hidden, and opening a menu switches its panel on.
 */
using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;
using static TressRun.Scenes.Game.GameUI;

namespace TressRun.Scenes.Game;

/// <summary>The pause menu and the settings screen, each on its own canvas above the playing screen.</summary>
public static class MenuUI
{
    /// <summary>The pause menu's canvas order; the settings screen lies just above it, the developer panel below.</summary>
    public const int PauseSort = 800;
    const int SettingsSort = PauseSort + 10;
    /// <summary>
    /// A row is 100 high and the next starts 112 further down, leaving a gap of 12.
    /// </summary>
    const float RowHeight = 100, RowStep = 112, RowWidth = 880;
    static readonly Color Card = Color.FromHex(0x2a1040, 0.94f);

    /// <summary>The volume settings of the sound layer, shown when it declares them.</summary>
    static readonly string[] Volumes = ["audio.music", "audio.effects"];
    /// <summary>
    /// Listed in the order shown on screen. A key appears only if the settings table holds it as a
    /// BoolSetting.
    /// </summary>
    static readonly (string Key, string Label)[] Switches =
    [
        ("audio.mute", "Mute sound"), ("screenShake", "Screen shake"), ("fullscreen", "Fullscreen"), ("vsync", "VSync"),
    ];

    /// <summary>
    /// With a null manager the menu pauses through the time scale and Restart calls its restart
    /// delegate. That delegate, runner and running are not set here; while runner and running are
    /// both null, RunInProgress counts as true.
    /// </summary>
    public static (PauseMenu Pause, SettingsScreen Settings) Build(StagerManger? manager)
    {
        SettingsScreen settings = BuildSettings();
        (PauseMenu menu, GameObject overlay) = Layer<PauseMenu>("PauseMenu", PauseSort, new Vector2(820, 980), "PAUSED", -360, 100);
        Button resume = Item(overlay, "ResumeButton", "RESUME", -180);
        Button restart = Item(overlay, "RestartButton", "RESTART LEVEL", -20);
        Button openSettings = Item(overlay, "SettingsButton", "SETTINGS", 140);
        Button quit = Item(overlay, "QuitButton", "QUIT", 300);
        resume.AddListener(menu.Resume);
        restart.AddListener(menu.Restart);
        openSettings.AddListener(menu.OpenSettings);
        quit.AddListener(menu.Quit);
        overlay.SetActive(false);

        menu.overlay = overlay;
        menu.manager = manager;
        menu.settings = settings;
        // Top to bottom as placed above: the highlight moves by index in this array, and opening
        // the menu highlights index 0, Resume.
        menu.items = [resume, restart, openSettings, quit];
        menu.settingsButton = openSettings;
        return (menu, settings);
    }

    static SettingsScreen BuildSettings()
    {
        (SettingsScreen screen, GameObject panel) = Layer<SettingsScreen>("SettingsScreen", SettingsSort, new Vector2(980, 1800), "SETTINGS", -800, 84);

        // Offsets run downward from the panel's centre, so rows start near the card's top and y
        // always holds the next free slot.
        float y = -680;
        foreach (string key in Volumes)
        {
            // A missing setting, or one of another type, is skipped before y advances, so the list
            // closes up without a hole.
            if (SettingsTable.Find(key) is not FloatSetting volume) continue;
            Button bar = Row(panel, "Volume " + key, y);
            var fill = bar.GameObject.CreateChild("Fill").AddComponent<Image>();
            // Anchored and pivoted at the left edge, so the fill grows rightward from its initial
            // zero width.
            fill.Anchor = fill.Pivot = Anchors.CenterLeft;
            fill.Size = new Vector2(0, RowHeight);
            fill.CornerRadius = 0.3f;
            fill.Color = Pink.WithAlpha(0.55f);
            // The bar's caption is drawn over the fill, so it comes after it.
            Caption(bar).GameObject.SetActive(false);
            Text caption = Label(bar.GameObject, "Value", "", Anchors.Center, Anchors.Center, Vector2.Zero, bar.Size, 46);
            // Any key other than audio.music is captioned Effects, so a further entry in Volumes
            // needs its own label here.
            var row = new SettingsScreen.SliderRow { Button = bar, Caption = caption, Label = key == "audio.music" ? "Music" : "Effects", Setting = volume, Fill = fill };
            // The row is declared inside the loop, so each listener captures its own.
            bar.AddListener(() => row.Clicked(screen));
            screen.rows.Add(row);
            y += RowStep;
        }
        foreach (var (key, label) in Switches)
        {
            if (SettingsTable.Find(key) is not BoolSetting setting) continue;
            Button b = Row(panel, "Switch " + key, y);
            var row = new SettingsScreen.ToggleRow { Button = b, Caption = Caption(b), Label = label, Setting = setting };
            b.AddListener(() => row.Activate(screen));
            screen.rows.Add(row);
            y += RowStep;
        }
        {
            Button b = Row(panel, "ResetHints", y);
            var row = new SettingsScreen.ActionRow { Button = b, Caption = Caption(b), Label = "Show the hints again", Done = "Hints will show again", Run = FirstTimeHints.ResetAll };
            b.AddListener(() => row.Activate(screen));
            screen.rows.Add(row);
            y += RowStep;
        }
        foreach (var (action, _) in KeyBindings.Table)
        {
            Button b = Row(panel, "Keys " + action, y);
            var row = new SettingsScreen.KeyRow { Button = b, Caption = Caption(b), Label = KeyLabel(action), Action = action };
            b.AddListener(() => row.Activate(screen));
            screen.rows.Add(row);
            y += RowStep;
        }
        // Back sits 40 below the next free slot but no higher than 740. Seven rows above the key
        // bindings bring y to -680 + 7 * 112 = 104; five bindings then give 664, so Back stays at
        // 740, while six give 776 and move it to 816.
        Button back = ButtonAt(panel, "SettingsBackButton", "BACK", Anchors.Center, Anchors.Center, new Vector2(0, Math.Max(y + 40, 740)), new Vector2(480, 120), Dark, 60);
        back.AddListener(screen.Back);
        screen.backButton = back;
        panel.SetActive(false);
        screen.panel = panel;
        return screen;
    }

    /// <summary>
    /// An action without a case here falls back to its enum name.
    /// </summary>
    static string KeyLabel(KeyAction action) => action switch
    {
        KeyAction.Left => "Steer left",
        KeyAction.Right => "Steer right",
        KeyAction.Tap => "Tap",
        KeyAction.Pause => "Pause",
        KeyAction.Mute => "Mute key",
        KeyAction.Fullscreen => "Fullscreen key",
        _ => action.ToString(),
    };

    /// <summary>A canvas of its own with the menu's component, and under it a dimmed panel with a card and a title.</summary>
    static (T Menu, GameObject Panel) Layer<T>(string name, int sort, Vector2 card, string title, float titleY, float titleSize) where T : Component, new()
    {
        var root = new GameObject(name + "Canvas");
        root.AddComponent<Canvas>().SortOrder = sort;
        // The component sits on the root, not the panel, so hiding the panel leaves it running:
        // PauseMenu.Update has to see the pause key while its overlay is off.
        T menu = root.AddComponent<T>();
        GameObject panel = root.CreateChild(name);
        Full(panel);
        // Added before the card, title and buttons, so that these lie above the dim and get their
        // presses first.
        Blocker(panel);
        CardAt(panel, card);
        Label(panel, "Title", title, Anchors.Center, Anchors.Center, new Vector2(0, titleY), new Vector2(800, 130), titleSize);
        return (menu, panel);
    }

    /// <summary>A full-screen dim that also takes every press the menu's own buttons do not.</summary>
    static void Blocker(GameObject parent)
    {
        GameObject go = parent.CreateChild("Dim");
        var b = go.AddComponent<Button>();
        b.Stretch = true;
        b.Size = Vector2.Zero;
        // Equal colours keep the dim from changing its tint when pressed.
        b.NormalColor = b.PressedColor = Color.White;
        Dim(go, new Color(0.03f, 0.01f, 0.06f, 0.6f));
    }

    static void CardAt(GameObject parent, Vector2 size)
    {
        var card = parent.CreateChild("Card").AddComponent<Image>();
        card.Size = size;
        card.CornerRadius = 0.08f;
        card.Color = Card;
    }

    static Button Item(GameObject parent, string name, string caption, float y)
        => ButtonAt(parent, name, caption, Anchors.Center, Anchors.Center, new Vector2(0, y), new Vector2(640, 130), Dark, 60);

    static Button Row(GameObject parent, string name, float y)
        => ButtonAt(parent, name, "", Anchors.Center, Anchors.Center, new Vector2(0, y), new Vector2(RowWidth, RowHeight), Dark, 46);

    /// <summary>
    /// Relies on the button having a text even when built with an empty caption, as the rows are.
    /// </summary>
    static Text Caption(Button b) => b.GameObject.GetComponentInChildren<Text>()!;
}
