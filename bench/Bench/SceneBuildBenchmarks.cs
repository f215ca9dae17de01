using BenchmarkDotNet.Attributes;
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Bench;

/// <summary>
/// What the game's start and a level's rebuild cost: the whole game scene built and its first
/// frame run (the three themes' dressings, the pools, the crowds, the finale), and the rebuild that
/// the next level's button runs (its theme switched off and on, the layout placed again). Warm
/// figures (the code compiled): a fresh process adds its compiling on top, which the window's
/// first frame measures.
/// </summary>
[MemoryDiagnoser]
public class SceneBuildBenchmarks
{
    HeadlessHost rebuildHost = null!;
    StagerManger manager = null!;

    [GlobalSetup(Target = nameof(LevelRebuild))]
    public void Setup()
    {
        rebuildHost = new HeadlessHost(seed: 3);
        SceneCatalog.Install(rebuildHost.Engine, new LaunchOptions { Headless = true });
        rebuildHost.Engine.Scenes.LoadNow(GameScene.Name);
        rebuildHost.RunFrames(2);
        manager = StagerManger.instance!;
    }

    [GlobalCleanup(Target = nameof(LevelRebuild))]
    public void Cleanup() => rebuildHost.Dispose();

    /// <summary>A fresh engine, the game scene built in it and its first frame.</summary>
    [Benchmark]
    public void GameSceneLoad()
    {
        using var fresh = new HeadlessHost(seed: 3);
        SceneCatalog.Install(fresh.Engine, new LaunchOptions { Headless = true });
        fresh.Engine.Scenes.LoadNow(GameScene.Name);
        fresh.RunFrames(1);
    }

    /// <summary>The next level's rebuild and its first frame (the stage value steps on, so the theme changes every few levels).</summary>
    [Benchmark]
    public void LevelRebuild()
    {
        manager.OnClickNextStage();
        rebuildHost.RunFrames(1);
    }
}

/// <summary>One theme's dressing built: its rows of props with their still shapes merged, its ground, phones, gum and arches.</summary>
[MemoryDiagnoser]
public class ThemeBuildBenchmarks
{
    HeadlessHost host = null!;

    [Params("NomalStage", "BeachStage", "ClubStage")]
    public string Theme { get; set; } = "NomalStage";

    [GlobalSetup]
    public void Setup() => host = new HeadlessHost(seed: 3);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// One theme's dressing, its phones, gum and arches, its shapes merged and the merged meshes'
    /// vertices worked out (as its first frame in view does); the objects are destroyed again
    /// outside the measure.
    /// </summary>
    [Benchmark]
    [InvocationCount(16)]
    public int ThemeBuild()
    {
        Dressing dressing = Theme switch { "BeachStage" => Dressings.Beach, "ClubStage" => Dressings.Club, _ => Dressings.Street };
        GameObject root = host.Engine.Build(() => Scenery.Build(dressing, 3, new SceneryParts()).Root);
        int vertices = 0;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Mesh.Shape == MeshShape.Custom) vertices += r.Mesh.Vertices.Length;
        return vertices;
    }

    [IterationCleanup(Target = nameof(ThemeBuild))]
    public void DropThemes()
    {
        foreach (Scene s in host.Engine.LoadedScenes())
            foreach (GameObject go in s.RootObjects.ToArray())
                Component.DestroyImmediate(go);
    }
}
