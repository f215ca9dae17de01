using TressRun.Platform;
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
        if (launch.Stage is int stage) engine.Prefs.SetInt("stage", stage);
        KitServices.Install(engine, launch.Headless);
        engine.Scenes.Register(KitScenes.SplashName, KitScenes.Build);
        engine.Scenes.Register("Demo", DemoScene.Build);
    }
}
