using TressRun.Game.Flow;
using TressRun.Game.Autoplay;
using TressRun.Platform;
using TressRun.Scenes.Cart;
using TressRun.Scenes.Game;
using TressRun.Scenes.Hair;
using TressRun.Scenes.Kit;

namespace TressRun.Scenes;

/// <summary>How the shell starts the game.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Stored as "stage" before the game scene opens (testing a layout).</summary>
    public int? Stage { get; init; }
}

/// <summary>Registers every scene of the game and the services they rely on.</summary>
public static class SceneCatalog
{
    public static string DefaultFirstScene => KitScenes.SplashName;

    public static void Install(Engine engine, LaunchOptions launch)
    {
        if (launch.Stage is int stage)
        {
            using var batch = engine.Prefs.Batch();
            engine.Prefs.SetInt(StageRules.StageKey, Math.Max(0, stage));
            // The first start would put a fresh install back on stage 0; a chosen stage counts as started.
            if (engine.Prefs.GetInt(StageRules.FirstStartKey, 0) == 0) engine.Prefs.SetInt(StageRules.FirstStartKey, 1);
        }
        KitServices.Install(engine, launch.Headless);
        // The splash makes the persistent kit objects; a start on any other scene gets them once
        // that scene has loaded (after the access bootstrap, which is scheduled first).
        engine.Scenes.RunAfterFirstSceneLoad(() => KitScenes.EnsureKitObjects(engine));
        GameSceneContent.Register(engine, KitScenes.CrossPromoKey, KitScenes.AddCrossPromoToGameScreens);
        engine.Scenes.Register(KitScenes.SplashName, KitScenes.Build);
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        engine.Scenes.Register(BenchScene.Name, BenchScene.Build);

        // The layout table is checked before any scene opens: a bad file stops the start here.
        engine.Services.Set(GameScene.LoadLayouts(engine));
        if (!engine.Services.Has<IRemoteSettings>()) engine.Services.Set<IRemoteSettings>(new LocalRemoteSettings(engine.Settings));
        engine.Scenes.Register(LoadingSceneBuilder.Name, LoadingSceneBuilder.Build);
        GameSceneContent.Register(engine, HairContent.Key, HairContent.Apply);
        Crowd.CrowdSceneContent.Register(engine, launch.Autoplay);
        engine.Scenes.Register(GameScene.Name, GameScene.Build);
        engine.Scenes.Register(CartRunScene.Name, scene =>
        {
            CartRunScene.Build(scene);
            if (launch.Autoplay) CartAutoPlayer.AddTo(scene);
        });
    }
}
