using System.Numerics;
using TressRun.Kit.Ads;
using TressRun.Kit.CrossPromo;
using TressRun.Platform;

namespace TressRun.Scenes.Kit;

/// <summary>
/// The kit's scene content: the splash scene, and the persistent kit objects it carries (the ad
/// manager, the interval gate, the events manager, the ad test panel on F2 and the cross-promotion
/// panel).
/// </summary>
public static class KitScenes
{
    public const string SplashName = "Splash";
    public const string NextSceneSetting = "splash.nextScene";
    public const string DefaultNextScene = "Loading";
    public const string GameSceneName = "GameScene";
    /// <summary>Minimum seconds between the end of one ad and the next interstitial.</summary>
    public const float InterstitialInterval = 30f;

    public static void Build(Scene scene)
    {
        Engine engine = scene.Engine;
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();

        var canvas = new GameObject("SplashCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 500;
        canvas.AddComponent<CanvasGroup>();
        var background = canvas.CreateChild("Background").AddComponent<Image>();
        background.Stretch = true;
        background.CornerRadius = 0;
        background.Color = Color.White;
        GameObject logo = canvas.CreateChild("Logo");
        var logoImage = logo.AddComponent<Image>();
        logoImage.Picture = "promo/velorin_logo.gif";
        logoImage.Size = new Vector2(480, 800);
        logo.AddComponent<VelorinSplash>();

        var transfer = new GameObject("SceneTransfer").AddComponent<AsyncSceneTransfer>();
        transfer.sceneName = NextScene(engine);

        BuildKitObjects();
    }

    /// <summary>The splash's next scene: the setting (default "Loading"), else the game scene, with a log line when it falls back.</summary>
    public static string NextScene(Engine engine)
    {
        string wanted = engine.Settings.GetString(NextSceneSetting, DefaultNextScene);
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

    /// <summary>The persistent kit objects; a second set (the splash loaded again) removes itself.</summary>
    public static void BuildKitObjects()
    {
        var managers = new GameObject("KitManagers");
        managers.AddComponent<DonDestroyObj>();
        managers.AddComponent<EventsManager>();
        managers.AddComponent<AdsManager>();
        managers.AddComponent<TimeInterstitialShower>().interval = InterstitialInterval;

        var canvas = new GameObject("KitCanvas");
        canvas.AddComponent<DonDestroyObj>();
        canvas.AddComponent<Canvas>().SortOrder = 900;
        GameObject panel = BuildAdTestPanel(canvas);
        canvas.AddComponent<AdTestPanelKey>().panel = panel;
        BuildCrossPromoPanel(canvas);
    }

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
    {
        GameObject go = panel.CreateChild(name);
        Vector2 offset = new(0, -320 + row * 160);
        var image = go.AddComponent<Image>();
        image.Size = new Vector2(560, 130);
        image.Offset = offset;
        image.Color = new Color(0.25f, 0.55f, 0.95f);
        var button = go.AddComponent<Button>();
        button.Size = image.Size;
        button.Offset = offset;
        button.AddListener(onClick);
        var text = go.CreateChild("Label").AddComponent<Text>();
        text.Size = image.Size;
        text.Value = label;
        text.FontSize = 48;
    }

    /// <summary>The cross-promotion panel: a looping clip at the left edge; a tap opens the store page.</summary>
    public static GameObject BuildCrossPromoPanel(GameObject canvas)
    {
        GameObject panel = canvas.CreateChild("CrossPromo");
        Vector2 size = new(192, 320);
        Vector2 anchor = new(0, 0.62f);
        var image = panel.AddComponent<Image>();
        image.Anchor = anchor;
        image.Pivot = new Vector2(0, 0.5f);
        image.Offset = new Vector2(24, 0);
        image.Size = size;
        image.CornerRadius = 0.08f;
        var button = panel.AddComponent<Button>();
        button.Anchor = anchor;
        button.Pivot = new Vector2(0, 0.5f);
        button.Offset = new Vector2(24, 0);
        button.Size = size;
        panel.AddComponent<VideoPlayer>().target = image;
        panel.AddComponent<CPButton>();
        return panel;
    }
}
