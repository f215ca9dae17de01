using BenchmarkDotNet.Attributes;
using TressRun.Desktop;
using TressRun.Platform;
using TressRun.Scenes;

namespace TressRun.Bench;

/// <summary>
/// The game's own CPU work per drawn frame of the renderer's measuring scene (100 characters of
/// ten parts, the track, the interface): the engine frame, and the gathering of instances and
/// strands that the window then sends to the GPU, the opaque batches put nearest first. Goal: at most 2 ms together, 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class RenderListBenchmarks
{
    HeadlessHost host = null!;
    readonly RenderList list = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Engine.App.ScreenWidth = 540;
        host.Engine.App.ScreenHeight = 960;
        host.Engine.Scenes.Register(BenchScene.Name, BenchScene.Build);
        host.Engine.Scenes.LoadNow(BenchScene.Name);
        host.RunFrames(30);
        list.Build(host.Engine.Render, 0.5625f, default);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Gather() => list.Build(host.Engine.Render, 0.5625f, default);

    [Benchmark]
    public void FrameAndGather()
    {
        host.Frame();
        list.Build(host.Engine.Render, 0.5625f, default);
    }
}
