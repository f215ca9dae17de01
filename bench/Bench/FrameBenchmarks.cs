using BenchmarkDotNet.Attributes;
using TressRun.Platform;

namespace TressRun.Bench;

/// <summary>
/// The engine's own cost of a frame with many components that take per-frame and per-step hooks
/// (one 0.02 s physics step a frame). The hooks either do nothing, which leaves the dispatch
/// alone, or read the frame time as real components do.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Spinner : Component
    {
        public float Angle;
        public override void Update() => Angle += Time.DeltaTime;
        public override void FixedUpdate() => Angle -= Time.DeltaTime;
    }

    sealed class Idle : Component
    {
        public override void Update() { }
        public override void FixedUpdate() { }
    }

    HeadlessHost host = null!;

    [Params(1000)]
    public int Components;

    [Params(false, true)]
    public bool ReadTime;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("c" + i);
            if (ReadTime) go.AddComponent<Spinner>();
            else go.AddComponent<Idle>();
        }
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Frame(0.02f);
}
