using System.Numerics;
using BenchmarkDotNet.Attributes;
using TressRun.Game.CartRun;
using TressRun.Platform;
using TressRun.Scenes.Cart;

namespace TressRun.Bench;

/// <summary>
/// The bonus run's heaviest physics: a tall stack on fixed joints and the knife on its hinged rope,
/// swaying as the runner weaves. One frame of 0.02 s is one physics step.
/// </summary>
[MemoryDiagnoser]
public class CartStackBenchmarks
{
    HeadlessHost host = null!;
    CartRig rig = null!;
    int step;

    [Params(40)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        rig = host.Engine.Build(() => CartRunParts.Rig(Vector3.Zero));
        rig.Runner.GetComponent<RunForward>()!.Enabled = false;
        host.RunFrames(1);
        rig.Knife.GameObject.SetActive(true);
        rig.Knife.CreateKnife();
        for (int i = 0; i < Objects; i++) rig.Manager.AddStackObject(i % 7);
        for (int i = 0; i < 100; i++) StepOnce();
        if (rig.Manager.objectIndex != Objects) throw new InvalidOperationException($"The stack fell apart while settling: {rig.Manager.objectIndex} of {Objects} left.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep() => StepOnce();

    void StepOnce()
    {
        // Weave across the track, two seconds a swing, so the stack and the rope keep swaying.
        step++;
        Transform runner = rig.Runner.Transform;
        runner.Position = new Vector3(3f * MathF.Sin(step * 0.02f * MathF.PI), 0, runner.Position.Z);
        host.Frame(0.02f);
    }
}
