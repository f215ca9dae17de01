/*
 * Pins down the rotation conventions of MathUtil and the way Transform turns local poses into
 * world poses and back. The first tests work on MathUtil alone: which way positive angles turn, in
 * which order they apply, and how they read back in degrees. The later ones need a headless host
 * because they create game objects, and they check parents, scale, the drawn pose, reparenting and
 * turning against positions worked out by hand. Near and SameRotation do much of the comparing,
 * with a tolerance for rounding.
 */
using System.Numerics;

namespace TressRun.Platform.Tests;

public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the angle between the two instead of comparing components, since q and -q are the
    /// same rotation.
    /// </summary>
    static void SameRotation(Quaternion a, Quaternion b)
        => Assert.True(MathUtil.Angle(a, b) < 0.01f, $"rotations differ by {MathUtil.Angle(a, b)} degrees");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // a positive yaw turns +z toward +x
    [InlineData(0, -90, 0, -1, 0, 0)]   // world left
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // a positive pitch tips the nose down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll leaves forward alone
    public void Euler_angles_point_forward_along_the_track_axes(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z)));

    [Fact]
    public void Roll_is_applied_first_then_pitch_then_yaw()
    {
        // Quaternion products apply the right-hand factor first, so yaw * pitch * roll rolls
        // first.
        Quaternion yaw = MathUtil.Euler(0, 30, 0), pitch = MathUtil.Euler(20, 0, 0), roll = MathUtil.Euler(0, 0, 40);
        SameRotation(yaw * pitch * roll, MathUtil.Euler(20, 30, 40));
        // The same order without relying on the product: the vector goes through the three turns
        // one by one. UnitX is moved by roll, which would leave UnitZ alone.
        Near(Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX, roll), pitch), yaw),
            Vector3.Transform(Vector3.UnitX, MathUtil.Euler(20, 30, 40)));
    }

    [Theory]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(-50, 0, 0, 310, 0, 0)]    // read back "above 310"
    [InlineData(0, 170, 0, 0, 170, 0)]
    [InlineData(0, -190, 0, 0, 170, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, 400, -45, 330, 40, 315)]
    [InlineData(45, 200, 300, 45, 200, 300)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Angles come back wrapped by whole turns: -190 + 360 = 170, 400 - 360 = 40, -45 + 360 =
        // 315.
        Vector3 back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Assert.Equal(ex, back.X, 0.01f);
        Assert.Equal(ey, back.Y, 0.01f);
        Assert.Equal(ez, back.Z, 0.01f);
        // The tolerance above would let a tiny negative angle through for 0; the range does not.
        Assert.InRange(back.X, 0f, 359.999f);
        Assert.InRange(back.Y, 0f, 359.999f);
        Assert.InRange(back.Z, 0f, 359.999f);
    }

    /// <summary>
    /// At vertical, yaw and roll turn about the same line, and past it a second triple fits: (120,
    /// 10, 20) is the same rotation as (60, 190, 200). So the rotations are compared, not the
    /// angles.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]    // straight down: roll folds into yaw
    [InlineData(-90, 10, 50)]
    [InlineData(120, 10, 20)]  // past vertical reads back as another triple of the same rotation
    [InlineData(89.97f, 30, 40)] // a hair short of vertical
    [InlineData(-89.9f, -60, 170)]
    public void Euler_angles_at_and_past_vertical_give_back_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = MathUtil.Euler(x, y, z);
        SameRotation(q, MathUtil.Euler(MathUtil.ToEuler(q)));
    }

    [Fact]
    public void Random_rotations_survive_a_trip_through_euler_angles()
    {
        var rng = new GameRandom(7);
        for (int i = 0; i < 500; i++)
        {
            Quaternion q = MathUtil.Euler(rng.Range(-180f, 180f), rng.Range(-360f, 360f), rng.Range(-360f, 360f));
            SameRotation(q, MathUtil.Euler(MathUtil.ToEuler(q)));
        }
    }

    [Fact]
    public void Transform_reads_euler_angles_and_directions_of_a_yawed_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(1, 0, 0), go.Transform.Forward);
        Near(new Vector3(0, 1, 0), go.Transform.Up);
        Near(new Vector3(0, 0, -1), go.Transform.Right);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 0.01f);
        // Setting replaces the earlier 90 instead of adding to it: a sum would read 0, and -90
        // reads 270.
        go.Transform.EulerAngles = new Vector3(0, -90, 0);
        Assert.Equal(270f, go.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(1f, go.Transform.Rotation.Length(), 1e-5f);
    }

    [Fact]
    public void World_pose_goes_through_rotated_scaled_parents_both_ways()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The given position is local. It is scaled, turned and moved in that order: (0, 0, 1)
        // becomes (0, 0, 2), then (2, 0, 0), then (12, 0, 0).
        var child = parent.CreateChild("c", new Vector3(0, 0, 1));

        Near(new Vector3(12, 0, 0), child.Transform.Position); // local +z is world +x, doubled
        // The way back: less the parent's position it is (0, 4, -2); undoing the yaw gives (2, 4,
        // 0), halving gives (1, 2, 0).
        child.Transform.Position = new Vector3(10, 4, -2);
        Near(new Vector3(1, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(10, 4, -2), child.Transform.Position);
        Near(new Vector3(10, 4, -2), parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(new Vector3(10, 4, -2)));

        // A world rotation of zero under a parent yawed by 90 needs a local yaw of -90, read back
        // as 270.
        child.Transform.Rotation = MathUtil.Euler(0, 0, 0);
        Near(new Vector3(0, 270, 0), child.Transform.LocalEulerAngles, 0.01f);
        Near(Vector3.UnitZ, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
    }

    [Fact]
    public void A_drawn_grow_enlarges_the_drawn_pose_about_its_object_and_leaves_the_pose_the_game_reads()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("runner");
        root.Transform.Position = new Vector3(3, 0, 40);
        root.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        GameObject model = root.CreateChild("model");
        model.Transform.LocalScale = new Vector3(1.5f);
        GameObject head = model.CreateChild("head", new Vector3(0, 2, 0.5f));
        head.Transform.LocalRotation = MathUtil.Euler(30, 0, 0);
        GameObject bun = head.CreateChild("bun", new Vector3(0, 0, -0.4f));
        var look = bun.AddComponent<MeshRenderer>();
        Vector3 gamePlace = bun.Transform.Position;
        Matrix4x4 before = look.DrawnWorldMatrix();
        Near(gamePlace, before.Translation);

        // Set on the model but read on the bun two levels down: 1.5 x (1.6 / 1.5) = 1.6.
        model.Transform.DrawnGrow = 1.6f / 1.5f;

        // The game's pose is untouched, the drawn one grows about the model's origin (her feet).
        Near(gamePlace, bun.Transform.Position);
        Near(new Vector3(1.5f), bun.Transform.LossyScale);
        Near(new Vector3(1.6f), bun.Transform.DrawnLossyScale);
        // The model sits at the root's own position, so the offset from the root is what
        // stretches, by about 1.067.
        Near(root.Transform.Position + (gamePlace - root.Transform.Position) * (1.6f / 1.5f), bun.Transform.DrawnPosition);
        // The drawn matrix kept from before the grow is made again.
        Matrix4x4 after = look.DrawnWorldMatrix();
        Near(bun.Transform.DrawnPosition, after.Translation);
        // The first row of the matrix is where the x axis goes, so its length is the scale along
        // x.
        Assert.Equal(1.6f, new Vector3(after.M11, after.M12, after.M13).Length(), 3);
        Assert.Equal(1.5f, new Vector3(look.WorldMatrix().M11, look.WorldMatrix().M12, look.WorldMatrix().M13).Length(), 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise_and_detaching_goes_to_the_root()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 1, 2);
        a.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(-1, 0, 3);
        b.Transform.Rotation = MathUtil.Euler(10, -30, 0);
        Vector3 wp = b.Transform.Position;
        Quaternion wr = b.Transform.Rotation;

        b.Transform.SetParent(a.Transform);
        Near(wp, b.Transform.Position);
        SameRotation(wr, b.Transform.Rotation);
        // b keeps its world size although a doubles its children, so its local scale must have
        // become 0.5.
        Near(new Vector3(1, 1, 1), b.Transform.LossyScale);
        Assert.DoesNotContain(b, host.Engine.ActiveScene.RootObjects);

        a.Transform.Position += new Vector3(0, 0, 10);
        Near(wp + new Vector3(0, 0, 10), b.Transform.Position);

        b.Transform.DetachFromParent();
        Assert.Null(b.Transform.Parent);
        Assert.Contains(b, host.Engine.ActiveScene.RootObjects);
        Near(wp + new Vector3(0, 0, 10), b.Transform.Position);
        SameRotation(wr, b.Transform.Rotation);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // With false the local values stay as they are and the world position follows from a
        // instead.
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // c is already a child of a, so this would close a loop; it is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Rotate_around_a_point_and_look_at_a_point()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.Transform.Position = new Vector3(0, 0, 5);
        // Moves the object round the point and turns it by the same 90 degrees, so it ends up
        // facing +x.
        go.Transform.RotateAround(new Vector3(0, 0, 0), Vector3.UnitY, 90);
        Near(new Vector3(5, 0, 0), go.Transform.Position);
        Near(new Vector3(1, 0, 0), go.Transform.Forward);

        go.Transform.Position = new Vector3(0, 2, 0);
        go.Transform.LookAt(new Vector3(-3, 2, 0));
        Near(new Vector3(-1, 0, 0), go.Transform.Forward);
        Assert.Equal(270f, go.Transform.EulerAngles.Y, 0.01f);
        go.Transform.LookAt(new Vector3(0, 2, 10));
        Near(new Vector3(0, 0, 0), go.Transform.EulerAngles, 0.01f);
        go.Transform.LookAt(new Vector3(0, 12, 0)); // straight up: still a valid rotation
        Near(Vector3.UnitY, go.Transform.Forward);

        // Starts from no rotation, so the forward below is the effect of Rotate alone.
        go.Transform.Rotation = Quaternion.Identity;
        go.Transform.Rotate(new Vector3(0, 90, 0));
        Near(new Vector3(1, 0, 0), go.Transform.Forward);
    }
}
