using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Hair;

namespace TressRun.Game.Tests.Hair;

[Collection("Game")]
public sealed class HairRunSceneTests
{
    /// <summary>Moves its object along +z at the run's speed while running.</summary>
    sealed class Runner : Component
    {
        public bool running;
        public override void FixedUpdate()
        {
            if (running) Transform.Position += new Vector3(0, 0, 20f * Time.DeltaTime);
        }
    }

    const float PickupZ = 12f, SawZ = 30f;

    static (Runner, HairManager, Saw) Build(Scene scene)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var shape = player.AddComponent<BoxCollider>();
        shape.IsTrigger = true;
        shape.Size = new Vector3(1, 2.5f, 1);
        shape.Center = new Vector3(0, 1.25f, 0);
        GameObject head = player.CreateChild("Head", new Vector3(0, 2.6f, 0));
        PlayerHairRig rig = PlayerHair.Build(head.Transform, HairLooks.HairColor);

        var hub = new GameObject("Hair Manager").AddComponent<HairManager>();
        hub.hairMaterials = rig.Strands;
        hub.bones = rig.Chains;

        GameObject pickup = HazardPrefabs.Shampoo(1);
        pickup.Transform.Position = new Vector3(0, 0, PickupZ);
        var cut = new Prefab("Cut Hair", () => HazardPrefabs.CutHair(HairLooks.HairColor));
        GameObject rail = HazardPrefabs.Saw(cut);
        rail.Transform.Position = new Vector3(0, 0, SawZ);
        Saw saw = rail.GetComponentInChildren<Saw>()!;
        saw.speed = 0; // standing in the runner's path
        return (player.AddComponent<Runner>(), hub, saw);
    }

    static int Pieces(HeadlessHost host) => host.Engine.ActiveScene.RootObjects.Count(o => o.Name == "Cut Hair" && !o.IsDestroyed);

    [Fact]
    public void A_run_through_a_pickup_then_a_saw_grows_then_cuts_every_strand_and_drops_a_piece()
    {
        using var host = new HeadlessHost();
        (Runner Runner, HairManager Hub, Saw Saw)? parts = null;
        host.Engine.Scenes.Register("HairRun", scene => parts = Build(scene));
        host.Engine.Scenes.LoadNow("HairRun");
        (Runner runner, HairManager hub, _) = parts!.Value;
        host.RunSeconds(0.05f);
        hub.hairMaterial();
        host.RunSeconds(0.3f);
        Assert.All(hub.hairMaterials, s => Assert.Equal(9, s.objectIndex));

        runner.running = true;
        Assert.True(host.RunUntil(() => runner.Transform.Position.Z > PickupZ + 2, maxSeconds: 3));
        Assert.All(hub.hairMaterials, s => Assert.Equal(12, s.objectIndex));

        var cutAt = new List<double>();
        int seen = 0;
        Assert.True(host.RunUntil(() =>
        {
            int now = Pieces(host);
            for (; seen < now; seen++) cutAt.Add(host.Engine.Time.TimeAsDouble);
            return runner.Transform.Position.Z > SawZ + 10;
        }, maxSeconds: 3));
        Assert.All(hub.hairMaterials, s => Assert.Equal(3, s.objectIndex));
        Assert.Single(cutAt);
        Assert.True(host.RunUntil(() => Pieces(host) == 0, maxSeconds: 2));
        Assert.InRange(host.Engine.Time.TimeAsDouble - cutAt[0], 0.98, 1.02);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_reset_stops_the_strand_and_every_segment_of_the_running_rig()
    {
        using var host = new HeadlessHost();
        (Runner Runner, HairManager Hub, Saw Saw)? parts = null;
        host.Engine.Scenes.Register("HairRun", scene => parts = Build(scene));
        host.Engine.Scenes.LoadNow("HairRun");
        (Runner runner, HairManager hub, _) = parts!.Value;
        runner.running = true;
        host.RunSeconds(0.5f);
        hub.RotateHair(); // the whip sets the chains swinging
        var bodies = new List<Rigidbody>();
        foreach (HairMaterials strand in hub.hairMaterials)
        {
            bodies.Add(strand.GetComponent<Rigidbody>()!);
            foreach (HairParts? part in strand.hairParts)
                if (part?.GetComponent<Rigidbody>() is Rigidbody b) bodies.Add(b);
        }
        Assert.True(bodies.Count > hub.hairMaterials.Length);
        foreach (Rigidbody b in bodies.Where(b => !b.IsKinematic)) b.Velocity = new Vector3(42, 0, 0);
        Assert.Contains(bodies, b => b.Velocity.Length() > 40);

        hub.hairMaterial();

        Assert.All(bodies, b => Assert.Equal((Vector3.Zero, Vector3.Zero), (b.Velocity, b.AngularVelocity)));
    }
}
