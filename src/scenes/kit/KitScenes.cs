using System.Numerics;
using TressRun.Kit.Ads;
using TressRun.Kit.CrossPromo;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Kit;

/// <summary>
/// The kit's scene content: the splash scene, the persistent kit objects (the ad manager, the
/// interval gate, the events manager and the ad test panel on F2), made once whatever the first
/// scene is, and the cross-promotion panel that the game's start and end screens carry.
/// </summary>
public static class KitScenes
{
    public const string SplashName = "Splash";
    public static string NextSceneSetting => AppSettings.NextScene.Key;
    public static string DefaultNextScene => AppSettings.NextScene.Default;
    public const string GameSceneName = GameScene.Name;
    /// <summary>The key under which the cross-promotion panel extends the game scene.</summary>
    public const string CrossPromoKey = "kit.crosspromo";
    /// <summary>Minimum seconds between the end of one ad and the next interstitial.</summary>
    public static float InterstitialInterval => KitSettings.InterstitialInterval.Default;
    /// <summary>Setting that overrides <see cref="InterstitialInterval"/> (seconds).</summary>
    public static string InterstitialIntervalSetting => KitSettings.InterstitialInterval.Key;
    public const string ManagersName = "KitManagers";

    public static void Build(Scene scene)
    {
        Engine engine = scene.Engine;
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();

        var canvas = new GameObject("SplashCanvas");
        canvas.AddComponent<Canvas>().SortOrder = Canvas.OverlayOrder;
        canvas.AddComponent<CanvasGroup>();
        var background = canvas.CreateChild("Background").AddComponent<Image>();
        background.Stretch = true;
        background.CornerRadius = 0;
        // The logo picture's own background (250, 250, 250), so it shows no box on the screen.
        background.Color = new Color(250 / 255f, 250 / 255f, 250 / 255f);
        GameObject logo = canvas.CreateChild("Logo");
        var logoImage = logo.AddComponent<Image>();
        logoImage.Picture = "promo/velorin_logo.gif";
        logoImage.Size = new Vector2(480, 800);
        logo.AddComponent<VelorinSplash>();

        var transfer = new GameObject("SceneTransfer").AddComponent<AsyncSceneTransfer>();
        transfer.sceneName = NextScene(engine);

        EnsureKitObjects(engine);
    }

    /// <summary>The splash's next scene: the setting (default "Loading"), else the game scene, with a log line when it falls back.</summary>
    public static string NextScene(Engine engine)
    {
        string wanted = engine.Settings.Get(AppSettings.NextScene);
        if (engine.Scenes.IsRegistered(wanted)) return wanted;
        foreach (string fallback in new[] { DefaultNextScene, GameSceneName })
        {
            if (!engine.Scenes.IsRegistered(fallback)) continue;
            engine.Log.Warning($"Splash: the next scene '{wanted}' (setting {NextSceneSetting}) is not registered; going to '{fallback}' instead.");
            return fallback;
        }
        engine.Log.Error($"Splash: none of '{wanted}', '{DefaultNextScene}', '{GameSceneName}' is registered; the splash stays.");
        return wanted;
    }

    /// <summary>
    /// Makes the persistent kit objects unless they exist already: the splash makes them, and the
    /// first scene load makes them when the game starts on another scene. Returns whether it made them.
    /// </summary>
    public static bool EnsureKitObjects(Engine engine)
    {
        if (KitObjectsExist(engine)) return false;
        engine.Build(() =>
        {
            var managers = new GameObject(ManagersName);
            managers.AddComponent<DonDestroyObj>();
            managers.AddComponent<EventsManager>();
            managers.AddComponent<AdsManager>();
            managers.AddComponent<TimeInterstitialShower>().interval = Interval(engine);

            var canvas = new GameObject("KitCanvas");
            canvas.AddComponent<DonDestroyObj>();
            // Under the pause menu and the settings screen: their cards hide the panel while they show.
            canvas.AddComponent<Canvas>().SortOrder = MenuUI.PauseSort - 100;
            GameObject panel = BuildAdTestPanel(canvas);
            canvas.AddComponent<AdTestPanelKey>().panel = panel;
            return managers;
        });
        return true;
    }

    /// <summary>Any of the three shared kit components alive in this engine (also while built and not yet awake).</summary>
    static bool KitObjectsExist(Engine engine)
    {
        if (engine.Find(ManagersName) != null) return true;
        // One walk over every object for any of the three managers: a game scene holds some 16,000
        // objects, and a walk per manager cost its first load three of them.
        foreach (Scene scene in engine.LoadedScenes())
            foreach (GameObject root in scene.RootObjects)
                if (HoldsAManager(root.Transform)) return true;
        return false;
    }

    static bool HoldsAManager(Transform t)
    {
        IReadOnlyList<Component> all = t.GameObject.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is AdsManager or EventsManager or TimeInterstitialShower && !all[i].IsDestroyed) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (HoldsAManager(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>The gate's interval in seconds (a bad setting reads as the default, with the settings' warning).</summary>
    public static float Interval(Engine engine) => engine.Settings.Get(KitSettings.InterstitialInterval);

    /// <summary>The developer panel: five buttons, hidden until F2.</summary>
    public static GameObject BuildAdTestPanel(GameObject canvas)
    {
        GameObject panel = canvas.CreateChild("AdTestPanel");
        var back = panel.AddComponent<Image>();
        back.Size = new Vector2(640, 820);
        back.Color = new Color(0, 0, 0, 0.75f);
        var test = panel.AddComponent<AdTestScript>();
        AddButton(panel, "ButtonIS", "Interstitial", 0, test.OnClickIS);
        AddButton(panel, "ButtonRV", "Rewarded", 1, test.OnClickRV);
        AddButton(panel, "ButtonBanner", "Banner", 2, test.OnClickBanner);
        AddButton(panel, "ButtonTry", "Try stage 1", 3, () => test.TryStage(1));
        AddButton(panel, "ButtonClear", "Clear stage 1", 4, () => test.ClearStage(1));
        panel.SetActive(false);
        return panel;
    }

    static void AddButton(GameObject panel, string name, string label, int row, Action onClick)
        => GameUI.ButtonAt(panel, name, label, Anchors.Center, Anchors.Center, new Vector2(0, -320 + row * 160), new Vector2(560, 130), new Color(0.25f, 0.55f, 0.95f), 48).AddListener(onClick);

    /// <summary>Size of the clip inside the panel in interface pixels: the clips' 128x176 pictures at 1.5 times.</summary>
    public static readonly Vector2 CrossPromoClipSize = new(192, 264);
    const float CardPadding = 10f, CaptionHeight = 40f, HintHeight = 38f;

    /// <summary>Panel (card) size in interface pixels: the clip with a caption above and a tap hint below.</summary>
    public static readonly Vector2 CrossPromoSize = new(CrossPromoClipSize.X + 2 * CardPadding, CrossPromoClipSize.Y + CaptionHeight + HintHeight);

    /// <summary>
    /// Puts a cross-promotion panel on the game's start screen (a child of the start button, so it
    /// hides when the run starts and comes back with the button on a rebuild) and one on the end
    /// screen (shown with it). Each stops its clip while hidden and picks a fresh one when shown.
    /// </summary>
    public static void AddCrossPromoToGameScreens(GameSceneParts parts)
    {
        Transform? start = parts.Canvas.Transform.Find(StartButtonName);
        if (start == null)
            parts.Scene.Engine.Log.Warning($"Cross-promotion: the game scene has no '{StartButtonName}' under its canvas; the start screen shows no panel.");
        else
        {
            // At the screen's left edge, above the start button and its hint line.
            float left = start.GameObject.GetComponent<Button>()?.ScreenRect().X ?? 0f;
            BuildCrossPromoPanel(start.GameObject, Anchors.TopLeft, Anchors.BottomLeft, new Vector2(24 - left, -110));
        }
        // At the left edge between the end screen's counters and its next button, clear of the dancing player.
        BuildCrossPromoPanel(parts.ClearPanel, new Vector2(0, 0.66f), Anchors.CenterLeft, new Vector2(24, 0));
    }

    const string StartButtonName = "StartButton";

    /// <summary>
    /// The cross-promotion panel: a dark card with a "MORE GAMES" caption, the looping clip and a
    /// tap hint, placed in its parent's rectangle; a tap anywhere on the card opens the store page.
    /// </summary>
    public static GameObject BuildCrossPromoPanel(GameObject parent, Vector2 anchor, Vector2 pivot, Vector2 offset)
    {
        GameObject panel = parent.CreateChild("CrossPromo");
        Image.AddTo(panel, anchor, pivot, offset, CrossPromoSize, new Color(0.13f, 0.11f, 0.2f, 0.92f), 0.12f);
        var button = panel.AddComponent<Button>();
        button.Anchor = anchor;
        button.Pivot = pivot;
        button.Offset = offset;
        button.Size = CrossPromoSize;

        AddCardText(panel, "Caption", "MORE GAMES", 26, new Color(1f, 0.85f, 0.3f), Anchors.TopCenter, CaptionHeight);
        var clip = panel.CreateChild("Clip").AddComponent<Image>();
        clip.Anchor = Anchors.TopCenter;
        clip.Pivot = Anchors.TopCenter;
        clip.Offset = new Vector2(0, CaptionHeight);
        clip.Size = CrossPromoClipSize;
        AddCardText(panel, "TapHint", "TAP TO PLAY", 24, Color.White, Anchors.BottomCenter, HintHeight);

        panel.AddComponent<VideoPlayer>().target = clip;
        panel.AddComponent<CPButton>();
        return panel;
    }

    /// <summary>A line of text across the card's width at its top (anchor y 0) or bottom (anchor y 1).</summary>
    static void AddCardText(GameObject card, string name, string value, float fontSize, Color color, Vector2 anchor, float height)
    {
        var text = card.CreateChild(name).AddComponent<Text>();
        text.Anchor = anchor;
        text.Pivot = anchor;
        text.Size = new Vector2(CrossPromoSize.X, height);
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Outline = false;
    }
}
