using System.Numerics;
using BenchmarkDotNet.Attributes;
using TressRun.Desktop;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Bench;

/// <summary>
/// The renderer's CPU work per frame for the game scene's start on the city: gathering the frame
/// (the view test of every renderer, the opaque batches put nearest first) and the view test of the
/// merged scenery's stretches, each a box against the view volume, which decides what the GPU is
/// sent. Goal: together well under the 1.5 ms of the game's CPU time per frame, 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class SceneryCullBenchmarks
{
    HeadlessHost host = null!;
    readonly RenderList list = new();
    readonly List<(MeshCluster[] Clusters, Matrix4x4 Model)> stretches = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        host.Engine.App.ScreenWidth = 540;
        host.Engine.App.ScreenHeight = 960;
        SceneCatalog.Install(host.Engine, new LaunchOptions { Headless = true, Stage = 0 });
        host.Engine.Scenes.LoadNow(GameScene.Name);
        host.RunFrames(30);
        list.Build(host.Engine.Render, 0.5625f, default);
        foreach (MeshBatch b in list.Batches)
        {
            if (b.Mesh.Shape != MeshShape.Custom || b.Count != 1) continue;
            MeshCluster[]? clusters = MeshData.FromCustom(b.Mesh).Clusters;
            if (clusters != null) stretches.Add((clusters, b.Items[0].Model));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Gather() => list.Build(host.Engine.Render, 0.5625f, default);

    [Benchmark]
    public int StretchesInView()
    {
        int shown = 0;
        foreach ((MeshCluster[] clusters, Matrix4x4 model) in stretches)
            foreach (MeshCluster c in clusters)
                if (!list.IsBoxOutside(c.Min, c.Max, model)) shown++;
        return shown;
    }
}
