using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes.Cart;

namespace TressRun.Scenes.Game;

/// <summary>The playing screen: start button, level text, pause, the tutorial prompt, the retry screen, the developer menu of level buttons.</summary>
public sealed class GameUI
{
    public required GameObject Canvas { get; init; }
    public required GameObject GameplayUI { get; init; }
    public required Button StartButton { get; init; }
    public required Text LevelText { get; init; }
    public required Button PauseButton { get; init; }
    /// <summary>Opens the settings screen from the start screen (hides with the start button).</summary>
    public required Button StartSettingsButton { get; init; }
    public required GameObject TutorialPrompt { get; init; }
    public required GameObject RetryScreen { get; init; }
    public required Text RetryText { get; init; }
    public required Button RetryButton { get; init; }
    /// <summary>The losing screen's line about the extra shampoo after losses in a row (hidden until earned).</summary>
    public required GameObject LossHelp { get; init; }
    public required GameObject ClearPanel { get; init; }
    public required Button NextButton { get; init; }
    /// <summary>The end screen's second button: play the cleared level again.</summary>
    public required Button ReplayButton { get; init; }
    public required Button DevBackButton { get; init; }
    public required Button DevResetButton { get; init; }
    public required Button DevNextButton { get; init; }
    /// <summary>Opens and closes the row of level buttons.</summary>
    public required Button DevToggle { get; init; }
    /// <summary>The first-time hints over the run; the game scene gives them their kinds of things.</summary>
    public required FirstTimeHints Hints { get; init; }

    internal static readonly Color Pink = Color.FromHex(0xff5fa2);
    internal static readonly Color Dark = Color.FromHex(0x20202a, 0.75f);

    public static GameUI Build()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>().SortOrder = 0;
        (GameObject gameplay, Text level, Button pause) = GameplayBar(canvasGo);
        (Button start, Button bonus, Button startSettings) = StartScreen(canvasGo);
        GameObject prompt = RollTutorialPrompt(canvasGo);
        FirstTimeHints hints = HintPlate(gameplay, prompt);
        (GameObject retry, Text retryText, Button retryButton, GameObject lossHelp) = LosingScreen(canvasGo, gameplay);
        (GameObject clear, Button next, Button replay) = EndScreenButtons(canvasGo);
        (Button toggle, Button back, Button reset, Button devNext) = DeveloperMenu(canvasGo);
        // Keys and pad work every screen's buttons (top to bottom), each opening on its main button.
        Focus(start.GameObject, 1, startSettings, start, bonus);
        Focus(retry, 0, retryButton);
        Focus(clear, 0, next, replay);

        return new GameUI
        {
            Canvas = canvasGo, GameplayUI = gameplay, StartButton = start, LevelText = level, PauseButton = pause, StartSettingsButton = startSettings,
            TutorialPrompt = prompt, RetryScreen = retry, RetryText = retryText, RetryButton = retryButton, LossHelp = lossHelp,
            ClearPanel = clear, NextButton = next, ReplayButton = replay, DevBackButton = back, DevResetButton = reset, DevNextButton = devNext,
            DevToggle = toggle, Hints = hints,
        };
    }

    /// <summary>The plate behind the level title, in interface pixels: wide enough for "Level 100".</summary>
    public static readonly Vector2 LevelPlateSize = new(470, 118);

    /// <summary>The bar over the run: the level at the top on its plate and the pause button in the corner.</summary>
    static (GameObject Bar, Text Level, Button Pause) GameplayBar(GameObject canvasGo)
    {
        GameObject gameplay = canvasGo.CreateChild("GameplayUI");
        Full(gameplay);
        // Men, rails, arches and the finish banner pass behind the title: a dark plate keeps it
        // readable over every theme's road, sky and sand.
        Plate(gameplay.CreateChild("LevelPlate"), Anchors.TopCenter, Anchors.TopCenter, new Vector2(0, 56), LevelPlateSize, 0.5f, Dark.WithAlpha(0.8f));
        Text level = Label(gameplay, "LevelText", "Level 1", Anchors.TopCenter, Anchors.TopCenter, new Vector2(0, 60), new Vector2(600, 110), 84);
        Button pause = ButtonAt(gameplay, "PauseButton", "II", Anchors.TopRight, Anchors.TopRight, new Vector2(-40, 50), new Vector2(130, 130), Dark, 64);
        return (gameplay, level, pause);
    }

    /// <summary>The pill behind the start screen's hint, in interface pixels: the hint's line with a margin round it.</summary>
    public static readonly Vector2 HintBackingSize = new(760, 76);

    /// <summary>The start screen: the start button with its hint, the bonus run and the settings buttons.</summary>
    static (Button Start, Button Bonus, Button Settings) StartScreen(GameObject canvasGo)
    {
        Button start = ButtonAt(canvasGo, "StartButton", "TAP TO START", Anchors.BottomCenter, Anchors.BottomCenter, new Vector2(0, -330), new Vector2(760, 190), Pink, 80);
        // The hint lies on the road's centre line: a dark pill behind it keeps it readable over the dashes and every theme's road.
        Plate(start.GameObject.CreateChild("HintBacking"), Anchors.BottomCenter, Anchors.TopCenter, new Vector2(0, 22), HintBackingSize, 0.5f, Dark.WithAlpha(0.85f));
        Label(start.GameObject, "Hint", "drag to steer - release to roll", Anchors.BottomCenter, Anchors.TopCenter, new Vector2(0, 20), new Vector2(900, 80), 46);
        // The bonus cart run is offered on the start screen and hides with the start button.
        Button bonus = ButtonAt(start.GameObject, "CartRunButton", "BONUS RUN", Anchors.BottomCenter, Anchors.TopCenter, new Vector2(0, 130), new Vector2(460, 120), Color.FromHex(0x06d6a0), 56);
        bonus.AddListener(() => bonus.Engine.Scenes.LoadScene(CartRunScene.Name));
        Button startSettings = ButtonAt(start.GameObject, "StartSettingsButton", "SETTINGS", Anchors.TopRight, Anchors.BottomRight, new Vector2(0, -40), new Vector2(250, 96), Dark, 42);
        return (start, bonus, startSettings);
    }

    /// <summary>The roll tutorial's prompt: a dim, the text and a hand lifting its finger.</summary>
    static GameObject RollTutorialPrompt(GameObject canvasGo)
    {
        GameObject prompt = canvasGo.CreateChild("TutorialPrompt");
        Full(prompt);
        Dim(prompt, new Color(0, 0, 0, 0.35f));
        // The words on a plate of their own, readable over the dimmed scene of every theme; the
        // prompt moves both above her each frame.
        Image promptPlate = Plate(prompt.CreateChild("PromptPlate"), Anchors.Center, Anchors.Center, new Vector2(0, -160), new Vector2(1000, 120), 0.5f, Dark.WithAlpha(0.85f));
        Text promptText = Label(prompt, "PromptText", "Release to roll!", Anchors.Center, Anchors.Center, new Vector2(0, -160), new Vector2(1040, 140), 60);
        // A hand pressing and lifting its finger: the touch ring under the fingertip, the pointing
        // finger, the fist it rises from and the thumb along its side. Its frame's middle is the
        // fingertip; the prompt moves it beside her each frame.
        GameObject hand = prompt.CreateChild("Hand");
        var frame = hand.AddComponent<Image>();
        frame.Anchor = Anchors.Center;
        frame.Size = Vector2.Zero;
        frame.Color = Color.Clear;
        Image touch = Shape(hand, "Touch", Vector2.Zero, new Vector2(150, 150), Color.White.WithAlpha(0.3f), 1f);
        Shape(hand, "Finger", new Vector2(0, 90), new Vector2(70, 200), Color.White, 1f);
        Shape(hand, "Fist", new Vector2(35, 235), new Vector2(180, 160), Color.White, 0.6f);
        Shape(hand, "Thumb", new Vector2(-68, 220), new Vector2(58, 96), Color.White, 1f);
        var rollPrompt = prompt.AddComponent<RollPrompt>();
        rollPrompt.text = promptText;
        rollPrompt.textPlate = promptPlate;
        rollPrompt.hand = hand;
        rollPrompt.handFrame = frame;
        rollPrompt.touch = touch;
        // Left, right, up and down from the fingertip to the far edges of the shapes above.
        rollPrompt.handReach = new Vector4(97, 125, 75, 315);
        prompt.SetActive(false);
        return prompt;
    }

    /// <summary>The size of a hint's plate in interface pixels: two lines of text beside its badge.</summary>
    public static readonly Vector2 HintPlateSize = new(1000, 176);

    /// <summary>
    /// The first-time hints: a dark plate with a light rim near the bottom edge, with a round badge (its colour and
    /// sign say hazard or gift) and one or two lines of text. The bottom, over the back of her
    /// crowd, because what a hint names comes from the top, down the track ahead. It hides with the
    /// playing screen.
    /// </summary>
    static FirstTimeHints HintPlate(GameObject gameplay, GameObject rollPrompt)
    {
        GameObject holder = gameplay.CreateChild("Hints");
        GameObject panel = holder.CreateChild("HintPlate");
        var group = panel.AddComponent<CanvasGroup>();
        // A light rim round the dark plate keeps its edge seen on the club's dark floor as well.
        Plate(panel, Anchors.BottomCenter, Anchors.BottomCenter, new Vector2(0, -70), HintPlateSize, 0.35f, Color.White.WithAlpha(0.45f));
        Plate(panel.CreateChild("Back"), Anchors.Center, Anchors.Center, Vector2.Zero, HintPlateSize - new Vector2(10, 10), 0.35f, Color.FromHex(0x161022, 0.92f));
        Image accent = Plate(panel.CreateChild("Badge"), Anchors.CenterLeft, Anchors.CenterLeft, new Vector2(28, 0), new Vector2(112, 112), 1f, Color.White);
        Text glyph = Label(accent.GameObject, "Sign", "!", Anchors.Center, Anchors.Center, new Vector2(0, 2), new Vector2(112, 112), 76);
        var textArea = new Vector2(HintPlateSize.X - 180, 70);
        Text line1 = Label(panel, "Line1", "", Anchors.Center, Anchors.Center, new Vector2(70, 0), textArea, 54);
        Text line2 = Label(panel, "Line2", "", Anchors.Center, Anchors.Center, new Vector2(70, 0), textArea, 54);
        panel.SetActive(false);
        var hints = holder.AddComponent<FirstTimeHints>();
        hints.rollPrompt = rollPrompt;
        hints.panel = panel;
        hints.group = group;
        hints.line1 = line1;
        hints.line2 = line2;
        hints.accent = accent;
        hints.accentGlyph = glyph;
        return hints;
    }

    /// <summary>The losing screen: a dim and a card with a grey heart, the level, the reason and the retry button; it covers <paramref name="gameplay"/>.</summary>
    static (GameObject Screen, Text Level, Button Retry, GameObject Help) LosingScreen(GameObject canvasGo, GameObject gameplay)
    {
        GameObject retry = canvasGo.CreateChild("RetryScreen");
        Full(retry);
        Dim(retry, new Color(0.05f, 0.02f, 0.1f, 0.8f));
        // A card behind the texts and the button, so they read over the busy scene behind the dim.
        Plate(retry.CreateChild("Card"), new Vector2(0.5f, 0.4427f), Anchors.Center, Vector2.Zero, new Vector2(900, 940), 0.12f, Color.FromHex(0x2a1040, 0.92f));
        Text broken = Label(retry, "BrokenHeart", "\u2665", new Vector2(0.5f, 0.245f), Anchors.Center, Vector2.Zero, new Vector2(300, 190), 180);
        broken.Color = Color.FromHex(0x8a7a99);
        Text retryText = Label(retry, "RetryText", "Level 1", new Vector2(0.5f, 0.33f), Anchors.Center, Vector2.Zero, new Vector2(800, 130), 96);
        Label(retry, "Failed", "Her crowd was bigger...", new Vector2(0.5f, 0.41f), Anchors.Center, Vector2.Zero, new Vector2(1000, 100), 60);
        // Narrower than the card (900) and a little smaller than the reason above, so the line keeps clear of its edges.
        Text help = Label(retry, "LossHelp", LossStreak.HelpText, new Vector2(0.5f, 0.49f), Anchors.Center, Vector2.Zero, new Vector2(840, 90), 44);
        help.Color = Color.FromHex(0x7fdbff);
        help.GameObject.SetActive(false);
        Button retryButton = ButtonAt(retry, "RetryButton", "RETRY", new Vector2(0.5f, 0.6f), Anchors.Center, Vector2.Zero, new Vector2(600, 170), Pink, 80);
        retry.AddComponent<ScreenCover>().covered = gameplay.GetComponent<CanvasGroup>();
        retry.SetActive(false);
        return (retry, retryText, retryButton, help.GameObject);
    }

    /// <summary>The end screen's buttons (next level, retry); the finale adds the counters to the same panel.</summary>
    static (GameObject Panel, Button Next, Button Replay) EndScreenButtons(GameObject canvasGo)
    {
        GameObject clear = canvasGo.CreateChild("ClearPanel");
        Full(clear);
        Button next = ButtonAt(clear, "NextButton", "NEXT LEVEL", Anchors.BottomCenter, Anchors.BottomCenter, new Vector2(0, -220), new Vector2(640, 160), Pink, 76);
        Button replay = ButtonAt(clear, "ReplayButton", "RETRY", Anchors.BottomCenter, Anchors.BottomCenter, new Vector2(0, -90), new Vector2(340, 100), Dark, 52);
        clear.SetActive(false);
        return (clear, next, replay);
    }

    /// <summary>
    /// The small developer menu: one faint toggle in the corner (or F1) opens back, reset and next,
    /// without cluttering the run or the end screen's top band. Built always, shown only with the
    /// setting "dev.tools" on.
    /// </summary>
    static (Button Toggle, Button Back, Button Reset, Button Next) DeveloperMenu(GameObject canvasGo)
    {
        GameObject dev = canvasGo.CreateChild("DevMenu");
        Full(dev);
        Button toggle = ButtonAt(dev, "DevToggle", "DEV", Anchors.TopLeft, Anchors.TopLeft, new Vector2(16, 16), new Vector2(86, 48), Color.FromHex(0x20202a, 0.35f), 26);
        toggle.GameObject.GetComponentInChildren<Text>()!.Color = Color.White.WithAlpha(0.6f);
        GameObject row = dev.CreateChild("DevRow");
        Full(row);
        Button back = ButtonAt(row, "BackButton", "<", Anchors.TopLeft, Anchors.TopLeft, new Vector2(16, 76), new Vector2(100, 100), Dark, 56);
        Button reset = ButtonAt(row, "ResetButton", "R", Anchors.TopLeft, Anchors.TopLeft, new Vector2(126, 76), new Vector2(100, 100), Dark, 56);
        Button devNext = ButtonAt(row, "DevNextButton", ">", Anchors.TopLeft, Anchors.TopLeft, new Vector2(236, 76), new Vector2(100, 100), Dark, 56);
        row.SetActive(false);
        var devMenu = dev.AddComponent<DevMenu>();
        devMenu.row = row;
        devMenu.toggle = toggle.GameObject;
        toggle.AddListener(devMenu.Toggle);
        return (toggle, back, reset, devNext);
    }

    static void Focus(GameObject screen, int first, params Button[] items)
    {
        var focus = screen.AddComponent<ButtonFocus>();
        focus.items = items;
        focus.first = first;
    }

    internal static void Full(GameObject go) => go.AddComponent<CanvasGroup>();

    /// <summary>A backing plate (a rounded rectangle) on <paramref name="go"/>.</summary>
    static Image Plate(GameObject go, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, float corner, Color color)
        => Image.AddTo(go, anchor, pivot, offset, size, color, corner);

    /// <summary>A rounded shape of a drawn icon, centred <paramref name="offset"/> from its parent's middle.</summary>
    static Image Shape(GameObject parent, string name, Vector2 offset, Vector2 size, Color color, float corner)
        => Plate(parent.CreateChild(name), Anchors.Center, Anchors.Center, offset, size, corner, color);

    internal static Text Label(GameObject parent, string name, string value, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, float fontSize)
    {
        var t = parent.CreateChild(name).AddComponent<Text>();
        t.Anchor = anchor;
        t.Pivot = pivot;
        t.Offset = offset;
        t.Size = size;
        t.Value = value;
        t.FontSize = fontSize;
        return t;
    }

    /// <summary>
    /// A full-screen dim of <paramref name="color"/> on <paramref name="go"/>: it stretches over its
    /// parent, with square corners (rounded ones would leave the screen's corners undimmed).
    /// </summary>
    internal static Image Dim(GameObject go, Color color)
    {
        var dim = go.AddComponent<Image>();
        dim.Stretch = true;
        dim.Size = Vector2.Zero;
        dim.CornerRadius = 0f;
        dim.Color = color;
        return dim;
    }

    /// <summary>The interface's button: a rounded rectangle of <paramref name="color"/> with its caption, placed by anchor, pivot and offset.</summary>
    internal static Button ButtonAt(GameObject parent, string name, string caption, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color, float fontSize)
    {
        GameObject go = parent.CreateChild(name);
        var b = go.AddComponent<Button>();
        b.Anchor = anchor;
        b.Pivot = pivot;
        b.Offset = offset;
        b.Size = size;
        b.NormalColor = color;
        Text t = Label(go, "Caption", caption, Anchors.Center, Anchors.Center, Vector2.Zero, size, fontSize);
        t.Stretch = true;
        return b;
    }
}
