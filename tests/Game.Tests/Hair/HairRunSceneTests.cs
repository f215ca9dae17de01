/*
 * Runs the player's hair rig, its hub, a pickup and a saw together with physics. Build lays them
 * out along z, Started adds the reset that a level begins with, and Runner carries the player
 * through the pickup and then the saw once its flag is set. A strand's objectIndex is its last
 * shown segment, so 9 means ten shown. The hub's hairMaterials and bones arrays are parallel: the
 * same index gives the looks and the chain of one strand. The last test needs only the rig and its
 * controller, and drives them by key.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Hair;

namespace TressRun.Game.Tests.Hair;

public sealed class HairRunSceneTests
{
    /// <summary>Moves its object along +z at the run's speed while running.</summary>
    sealed class Runner : Component
    {
        /// <summary>
        /// Off at first, so a test can let the hair settle and reset it before the player moves.
        /// </summary>
        public bool running;
        public override void FixedUpdate()
        {
            // Moves the transform directly, since the player's body is kinematic and takes no
            // velocity from forces.
            if (running) Transform.Position += new Vector3(0, 0, 20f * Time.DeltaTime);
        }
    }

    /// <summary>
    /// At 20 units a second the pickup comes after about 0.6 s and the saw about 0.9 s later, so
    /// the growth can be checked before the cut begins.
    /// </summary>
    const float PickupZ = 12f, SawZ = 30f;

    static (Runner, HairManager, Saw) Build(Scene scene)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var shape = player.AddComponent<BoxCollider>();
        shape.IsTrigger = true;
        shape.Size = new Vector3(1, 2.5f, 1);
        // Half the height, so the box spans y 0 to 2.5 and ends just under the head at 2.6.
        shape.Center = new Vector3(0, 1.25f, 0);
        GameObject head = player.CreateChild("Head", new Vector3(0, 2.6f, 0));
        PlayerHairRig rig = PlayerHair.Build(head.Transform, HairLooks.HairColor);

        var hub = new GameObject("Hair Manager").AddComponent<HairManager>();
        // Strands and chains must keep the rig's order, because the helpers below pair them by
        // index.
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

    /// <summary>The scene loaded and the hair reset to its starting length, as a level's start does.</summary>
    static (Runner, HairManager) Started(HeadlessHost host)
    {
        (Runner Runner, HairManager Hub, Saw Saw)? parts = null;
        // The scene builder returns nothing to the caller, so the built objects come out through
        // the captured variable, which stays null until LoadNow has run the builder.
        host.Engine.Scenes.Register("HairRun", scene => parts = Build(scene));
        host.Engine.Scenes.LoadNow("HairRun");
        (Runner runner, HairManager hub, _) = parts!.Value;
        // Lets the components start before the reset; the longer run after it lets the hair
        // settle.
        host.RunSeconds(0.05f);
        hub.hairMaterial();
        host.RunSeconds(0.3f);
        return (runner, hub);
    }

    /// <summary>
    /// Counts active root objects only, so a piece counts as gone whether it was destroyed or just
    /// switched off.
    /// </summary>
    static int Pieces(HeadlessHost host) => host.Engine.ActiveScene.RootObjects.Count(o => o.Name == "Cut Hair" && o.ActiveInHierarchy);

    [Fact]
    public void A_run_through_a_pickup_then_a_saw_grows_then_cuts_every_strand_and_drops_a_piece()
    {
        using var host = new HeadlessHost();
        (Runner runner, HairManager hub) = Started(host);
        Assert.All(hub.hairMaterials, s => Assert.Equal(9, s.objectIndex));

        runner.running = true;
        Assert.True(host.RunUntil(() => runner.Transform.Position.Z > PickupZ + 2, maxSeconds: 3));
        Assert.All(hub.hairMaterials, s => Assert.Equal(12, s.objectIndex));

        var cutAt = new List<double>();
        int seen = 0;
        Assert.True(host.RunUntil(() =>
        {
            int now = Pieces(host);
            // Adds one time stamp for each piece not seen before, so two pieces appearing in the
            // same poll give two entries and fail the single-piece check.
            for (; seen < now; seen++) cutAt.Add(host.Engine.Time.TimeAsDouble);
            return runner.Transform.Position.Z > SawZ + 10;
        }, maxSeconds: 3));
        // Index 3 leaves four segments shown: the saw cuts from segment 4, whatever the pickup had
        // added.
        Assert.All(hub.hairMaterials, s => Assert.Equal(3, s.objectIndex));
        Assert.Single(cutAt);
        Assert.True(host.RunUntil(() => Pieces(host) == 0, maxSeconds: 2));
        // A piece lasts one second from when it was first seen; the 0.02 on each side allows for
        // time advancing in whole frames.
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
        // Proves that segment bodies were found too; with the strand roots alone the final check
        // would say little.
        Assert.True(bodies.Count > hub.hairMaterials.Length);
        // Gives the bodies a known speed, so the zeros at the end can't come from bodies that were
        // already still. Kinematic ones are left out.
        foreach (Rigidbody b in bodies.Where(b => !b.IsKinematic)) b.Velocity = new Vector3(42, 0, 0);
        Assert.Contains(bodies, b => b.Velocity.Length() > 40);

        hub.hairMaterial();

        // No frame runs after the reset, so the reset itself must have cleared both velocities.
        Assert.All(bodies, b => Assert.Equal((Vector3.Zero, Vector3.Zero), (b.Velocity, b.AngularVelocity)));
    }

    /// <summary>How many bones of each chain, from the root, swing on their hinges; the rest must be laid, kinematic, off the solve.</summary>
    static int[] Swinging(HairManager hub) => hub.bones.Select(c =>
    {
        // Counts up to the first bone that is kinematic or has an unsolved hinge. The loop after
        // it then requires all later bones to be both, so a gap in the swinging part fails instead
        // of giving a short count.
        int n = 0;
        while (n < c.bones.Length && !c.bones[n]!.IsKinematic && c.hingeBones[n]!.Solved) n++;
        for (int i = n; i < c.bones.Length; i++) Assert.True(c.bones[i]!.IsKinematic && !c.hingeBones[i]!.Solved, $"bone {i} past the swing");
        return n;
    }).ToArray();

    /// <summary>The longest piece between two shown segments as drawn, in segment lengths.</summary>
    static float LongestShownPiece(HairManager hub)
    {
        float worst = 0;
        for (int s = 0; s < hub.bones.Length; s++)
        {
            Rigidbody?[] bones = hub.bones[s].bones;
            // Piece i joins segments i - 1 and i, so only pieces with both ends shown are
            // measured; a strand showing one segment or none adds nothing.
            for (int i = 1; i <= hub.hairMaterials[s].objectIndex; i++)
                worst = MathF.Max(worst, Vector3.Distance(bones[i]!.Transform.DrawnPosition, bones[i - 1]!.Transform.DrawnPosition) / PlayerHair.SegmentLength);
        }
        return worst;
    }

    [Fact]
    public void Only_the_shown_hair_and_its_margin_swing_and_the_tail_joins_in_line_as_it_grows_and_leaves_at_a_cut()
    {
        using var host = new HeadlessHost();
        (Runner runner, HairManager hub) = Started(host);
        int start = 10 + PlayerHair.SolvedMargin;
        Assert.All(Swinging(hub), n => Assert.Equal(start, n));

        // Through the pickup (three more segments) and the saw (cut back to segment 4): every frame
        // the shown hair is drawn whole, the segments shown by the pickup included.
        runner.running = true;
        float worst = 0;
        bool grown = false;
        Assert.True(host.RunUntil(() =>
        {
            worst = MathF.Max(worst, LongestShownPiece(hub));
            if (!grown && hub.hairMaterials[0].objectIndex == 12)
            {
                // Set before the extra frame so this check runs once. That frame is needed because
                // the chain takes in the new segments only after the shown length has changed.
                grown = true;
                host.Frame(1 / 60f);
                Assert.All(Swinging(hub), n => Assert.Equal(start + 3, n));
            }
            return runner.Transform.Position.Z > SawZ + 10;
        }, maxSeconds: 4));
        Assert.True(grown);
        Assert.True(worst < 1.2f, $"the shown hair stays whole (longest piece {worst} segment lengths)");
        Assert.All(hub.hairMaterials, s => Assert.Equal(3, s.objectIndex));
        host.Frame(1 / 60f);
        // Four shown segments plus the margin; the rest of the tail has left the solve again.
        Assert.All(Swinging(hub), n => Assert.Equal(4 + PlayerHair.SolvedMargin, n));

        // The reset shows ten again: the cut-off bones join at their rest pose, at rest.
        hub.hairMaterial();
        host.Frame(0.02f);
        Assert.All(Swinging(hub), n => Assert.Equal(start, n));
        // Tighter than the 1.2 allowed during the run, because the bones have just been put back
        // in their rest pose.
        Assert.True(LongestShownPiece(hub) < 1.05f);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Q_lengthens_the_drawn_hair_of_the_rig()
    {
        using var host = new HeadlessHost();
        PlayerHairRig? rig = null;
        host.Engine.Scenes.Register("Hair", _ =>
        {
            GameObject head = new GameObject("Head");
            head.Transform.Position = new Vector3(0, 2.6f, 0);
            rig = PlayerHair.Build(head.Transform, HairLooks.HairColor);
            PlayerHair.BuildController(rig);
        });
        host.Engine.Scenes.LoadNow("Hair");
        HairBones chain = rig!.Chains[0];
        // The drawn length of the shown hair: the links from the root segment to the tenth.
        float Length()
        {
            float sum = 0;
            // Nine links join the ten shown segments, each measured between the bodies' positions.
            for (int i = 0; i < 9; i++) sum += Vector3.Distance(chain.bones[i]!.Position, chain.bones[i + 1]!.Position);
            return sum;
        }
        // Waits for the swing to die down, so the two lengths differ by the presses and not by
        // motion.
        host.RunSeconds(1.5f);
        float before = Length();
        for (int press = 0; press < 6; press++)
        {
            // Each press needs a frame with the key down and one with it up, or the next would not
            // count as a new press.
            host.Engine.Input.FeedKeyDown(Key.Q);
            host.Frame();
            host.Engine.Input.FeedKeyUp(Key.Q);
            host.Frame();
        }
        // Settles again before measuring. Nine links at 0.006 give 0.054, and 20% either way
        // accepts 0.0432 to 0.0648.
        host.RunSeconds(1.5f);
        // Six presses move each of the nine anchors 0.006 outward.
        Assert.InRange(Length() - before, 9 * 0.006f * 0.8f, 9 * 0.006f * 1.2f);
    }
}
