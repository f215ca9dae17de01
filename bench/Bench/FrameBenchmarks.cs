using BenchmarkDotNet.Attributes;
using TressRun.Platform;

namespace TressRun.Bench;

/// <summary>The engine's own cost of a frame with many components that take per-frame and per-step hooks.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Spinner : Component
    {
        public float Angle;
        public override void Update() => Angle += Time.DeltaTime;
        public override void FixedUpdate() => Angle -= Time.DeltaTime;
    }

    HeadlessHost host = null!;

    [Params(1000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Components; i++) new GameObject("c" + i).AddComponent<Spinner>();
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Frame(0.02f);
}
