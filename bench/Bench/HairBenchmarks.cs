using System.Numerics;
using BenchmarkDotNet.Attributes;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Hair;

namespace TressRun.Bench;

/// <summary>
/// The player's hair in motion: four strands of 39 hinged segments with their "hair" triggers,
/// hanging from a head that runs forward and weaves across the track. One call is one frame of
/// 0.02 s, which is exactly one physics step. <see cref="Shown"/> is the strands' length: the ten
/// segments of a level's start, or all 39 (the hidden rest of a strand is not solved, so the
/// shorter hair should cost well under half of the longer).
/// </summary>
[MemoryDiagnoser]
public class HairBenchmarks
{
    sealed class Weaver : Component
    {
        float t;
        public override void FixedUpdate()
        {
            t += Time.DeltaTime;
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(MathF.Sin(t * 2f) * 4f, p.Y, p.Z + 20f * Time.DeltaTime);
        }
    }

    HeadlessHost host = null!;
    PlayerHairRig? rig;

    [Params(10, 39)]
    public int Shown { get; set; } = 10;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Engine.Build(() =>
        {
            var player = new GameObject("Player") { Tag = "Player" };
            var body = player.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var shape = player.AddComponent<BoxCollider>();
            shape.IsTrigger = true;
            shape.Size = new Vector3(1, 2.5f, 1);
            GameObject head = player.CreateChild("Head", new Vector3(0, 2.6f, 0));
            rig = PlayerHair.Build(head.Transform, HairLooks.HairColor);
            player.AddComponent<Weaver>();
            return player;
        });
        host.RunFrames(10);
        foreach (HairMaterials strand in rig!.Strands)
            while (strand.objectIndex + 1 < Shown && strand.objectIndex + 1 < strand.SegmentCount) strand.Lengthen();
        host.RunFrames(100);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep() => host.Frame(0.02f);
}
