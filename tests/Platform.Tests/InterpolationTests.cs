using System.Numerics;

namespace TressRun.Platform.Tests;

public class InterpolationTests
{
    /// <summary>Runs along +z and turns about y in every physics step, as the player and camera do.</summary>
    sealed class StepMover : Component
    {
        public float Speed = 20f, TurnPerSecond = 90f;
        public override void FixedUpdate()
        {
            Transform.Position += new Vector3(0, 0, Speed * Time.FixedDeltaTime);
            Transform.Rotation = Transform.Rotation * MathUtil.Euler(0, TurnPerSecond * Time.FixedDeltaTime, 0);
        }
    }

    [Theory]
    [InlineData(60)]    // the window's usual rate against 50 steps a second: a frame in six has no step
    [InlineData(50)]    // one step a frame
    [InlineData(75)]
    [InlineData(144)]   // often two frames per step
    [InlineData(30)]    // one or two steps a frame
    public void A_body_moved_in_steps_is_drawn_advancing_evenly_every_frame(int framesPerSecond)
    {
        using var host = new HeadlessHost();
        float dt = 1f / framesPerSecond;
        var mover = new GameObject("runner").AddComponent<StepMover>();
        GameObject child = mover.GameObject.CreateChild("model", new Vector3(1, 0, 0));
        host.RunFrames(10, dt);

        var advances = new List<float>();
        var turns = new List<float>();
        Vector3 drawn = mover.Transform.DrawnPosition;
        Quaternion drawnRot = mover.Transform.DrawnRotation;
        for (int i = 0; i < 3 * framesPerSecond / 2; i++)
        {
            host.Frame(dt);
            Transform t = mover.Transform;
            // What the game reads is the pose of the last step, a whole number of steps along.
            float steps = t.Position.Z / (20f * host.Engine.Time.FixedDeltaTime);
            Assert.True(MathF.Abs(steps - MathF.Round(steps)) < 1e-3f, $"the physics pose moved off the steps: z {t.Position.Z}");
            // The drawn pose trails it by less than a step.
            Assert.InRange(t.Position.Z - t.DrawnPosition.Z, -1e-4f, 20f * host.Engine.Time.FixedDeltaTime + 1e-4f);
            advances.Add(t.DrawnPosition.Z - drawn.Z);
            turns.Add(MathUtil.Angle(drawnRot, t.DrawnRotation));
            // The child is not moved itself: it is drawn on its parent's drawn pose.
            Vector3 onParent = t.DrawnPosition + Vector3.Transform(new Vector3(1, 0, 0), t.DrawnRotation);
            Assert.True(Vector3.Distance(onParent, child.Transform.DrawnPosition) < 1e-4f, $"the child is drawn at {child.Transform.DrawnPosition}, off its parent's {onParent}");
            drawn = t.DrawnPosition;
            drawnRot = t.DrawnRotation;
        }
        AssertEven(advances, 20f * dt, "the drawn position");
        AssertEven(turns, 90f * dt, "the drawn turn");
    }

    static void AssertEven(List<float> perFrame, float expected, string what)
    {
        foreach (float v in perFrame)
            Assert.True(MathF.Abs(v - expected) <= 0.01f * expected, $"{what} advanced {v} in a frame, expected {expected}: [{string.Join(", ", perFrame)}]");
    }

    sealed class BetweenSteps : Component
    {
        public Action<Transform>? OnUpdate;
        public override void Update() { OnUpdate?.Invoke(Transform); OnUpdate = null; }
    }

    public static TheoryData<string> Moves => ["steer in a frame", "teleport", "reparent", "stop"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_between_steps_shows_at_once_and_a_stop_is_drawn_where_it_stopped(string move)
    {
        using var host = new HeadlessHost();
        var mover = new GameObject("runner").AddComponent<StepMover>();
        mover.TurnPerSecond = 0;
        var between = mover.GameObject.AddComponent<BetweenSteps>();
        var newParent = new GameObject("parent");
        newParent.Transform.Position = new Vector3(5, 0, 0);
        host.RunFrames(20, 1f / 60f);
        // Frame 21 of 1/60 s leaves a part of a step over, so the drawn pose is mid-blend.
        Transform t = mover.Transform;
        Assert.True(t.Position.Z - t.DrawnPosition.Z > 0.05f, "expected a frame between two steps");
        Vector3 lag = t.Position - t.DrawnPosition;

        between.OnUpdate = move switch
        {
            "steer in a frame" => tr => tr.Position += new Vector3(0.7f, 0, 0),
            "teleport" => tr => tr.Position = new Vector3(0, 0, -100),
            "reparent" => tr => tr.SetParent(newParent.Transform),
            _ => _ => mover.Speed = 0,
        };
        host.Frame(1f / 60f);
        switch (move)
        {
            case "steer in a frame":
                // The sideways move is drawn in full at once; the run goes on blending.
                Assert.Equal(0.7f, t.DrawnPosition.X, 4);
                Assert.True(t.Position.Z - t.DrawnPosition.Z > 0f);
                break;
            case "teleport":
                // Drawn at the new place; at most what was left of one step's blend trails behind.
                Assert.True(Vector3.Distance(t.Position, t.DrawnPosition) <= lag.Length() + 0.41f, $"drawn at {t.DrawnPosition}, is at {t.Position}");
                Assert.True(t.DrawnPosition.Z < -90f);
                break;
            case "reparent":
                // The pose kept before the step belonged to the old parent: no blend across parents.
                host.Frame(1f / 60f);
                Assert.True(Vector3.Distance(t.Position, t.DrawnPosition) <= 0.41f);
                break;
            default:
                // A step without a move ends the blend: drawn exactly where it stands.
                Vector3 stoppedAt = t.Position;
                host.RunFrames(2, 1f / 60f);
                Assert.Equal(stoppedAt, t.Position);
                Assert.Equal(t.Position, t.DrawnPosition);
                break;
        }
    }
}

public class DrawnMatrixTests
{
    static Matrix4x4 Expected(MeshRenderer r)
    {
        Transform t = r.Transform;
        return Matrix4x4.CreateScale(r.MeshScale) * Matrix4x4.CreateFromQuaternion(r.MeshRotation) * Matrix4x4.CreateTranslation(r.MeshOffset)
            * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.DrawnRotation) * Matrix4x4.CreateTranslation(t.DrawnPosition);
    }

    sealed class Stepper : Component
    {
        public Transform? Moved;
        public override void FixedUpdate() { if (Moved != null) Moved.Position += new Vector3(0, 0, 0.5f); }
    }

    public static TheoryData<string> Changes =>
        ["grandparent turned", "parent moved", "own scale", "reparented", "mesh offset", "mesh scale", "mesh rotation", "parent moved in steps"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_drawn_matrix_follows_every_change_of_the_object_its_parents_and_its_mesh_fit(string change)
    {
        using var host = new HeadlessHost();
        var top = new GameObject("top");
        GameObject parent = top.CreateChild("parent", new Vector3(1, 2, 3));
        GameObject other = new GameObject("other");
        other.Transform.Position = new Vector3(-4, 0, 0);
        GameObject item = parent.CreateChild("item", new Vector3(0, 1, 0));
        var r = item.AddComponent<MeshRenderer>();
        var stepper = top.AddComponent<Stepper>();
        host.RunFrames(2, 1f / 60);
        Matrix4x4 first = r.DrawnWorldMatrix();
        Assert.Equal(Expected(r), first);
        Assert.Equal(first, r.DrawnWorldMatrix());

        switch (change)
        {
            case "grandparent turned": top.Transform.Rotation = MathUtil.Euler(0, 30, 0); break;
            case "parent moved": parent.Transform.LocalPosition = new Vector3(2, 2, 3); break;
            case "own scale": item.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "reparented": item.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "mesh offset": r.MeshOffset = new Vector3(0, 0.5f, 0); break;
            case "mesh scale": r.MeshScale = new Vector3(1, 3, 1); break;
            case "mesh rotation": r.MeshRotation = MathUtil.Euler(90, 0, 0); break;
            case "parent moved in steps": stepper.Moved = parent.Transform; break;
        }
        for (int i = 0; i < 4; i++)
        {
            host.Frame(1f / 75);
            Matrix4x4 m = Expected(r);
            Assert.Equal(m, r.DrawnWorldMatrix(out float largest));
            float axis = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            Assert.Equal(axis, largest);
        }
        Assert.NotEqual(first, r.DrawnWorldMatrix());
    }
}
