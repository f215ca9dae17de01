/*
 * Exercises the rope simulation from its layout of points to its stepping, pinning and drawing.
 * The Rope helper builds two end objects and a rope between them, and the points exist as soon as
 * it returns. Some tests then call UpdateSegments alone to see the bare motion, while others run
 * whole frames, in which the ends are also pinned and the line renderer is filled.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Tests.Hair;

public sealed class RopePhysics3DTests
{
    static RopePhysics3D Rope(HeadlessHost host, Vector3 start, Vector3 end, float? segmentLength = null)
    {
        // The ends and the segment length are assigned inside the build callback because the
        // points are laid out before Build returns; set afterwards they would miss the initial
        // layout.
        return host.Engine.Build(() =>
        {
            var a = new GameObject("Start");
            a.Transform.Position = start;
            var b = new GameObject("End");
            b.Transform.Position = end;
            var go = new GameObject("Rope");
            go.AddComponent<LineRenderer>();
            var rope = go.AddComponent<RopePhysics3D>();
            rope.startTransform = a.Transform;
            rope.endTransform = b.Transform;
            if (segmentLength is float l) rope.segmentLength = l;
            return rope;
        });
    }

    [Fact]
    public void The_default_rope_has_42_points_0_1_apart_and_logs_each()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        // The handler has to be attached before the rope is built, as the points are logged during
        // the build.
        host.Engine.Log.Written += e => { if (e.Message.StartsWith("segmentPos : ", StringComparison.Ordinal)) lines.Add(e.Message); };
        RopePhysics3D rope = Rope(host, new Vector3(0, 1, 0), new Vector3(0, 1, -4.1f));

        Assert.Equal(42, rope.Segments.Count);
        // 42 points leave 41 gaps, and 41 × 0.1 = 4.1, which is also the distance between the two
        // ends.
        Assert.Equal(4.1f, Vector3.Distance(rope.Segments[0].position, rope.Segments[41].position), 4);
        Assert.Equal(42, lines.Count);
        Assert.Equal("segmentPos : (0.00, 1.00, 0.00)", lines[0]);
        Assert.Equal("segmentPos : (0.00, 1.00, -0.10)", lines[1]);
    }

    [Fact]
    public void The_first_step_moves_every_point_by_gravity_times_dt_squared()
    {
        using var host = new HeadlessHost();
        RopePhysics3D rope = Rope(host, new Vector3(0, 1, 0), new Vector3(0, 1, -4.1f));
        var before = rope.Segments.Select(s => s.position).ToArray();
        rope.UpdateSegments();
        for (int i = 0; i < before.Length; i++)
        {
            Vector3 moved = rope.Segments[i].position - before[i];
            Assert.Equal(0f, moved.X, 6);
            Assert.Equal(0f, moved.Y, 6);
            // -9.81 × 0.02² = -0.003924, along Z because that is where the default gravity points.
            // The end points move as well, so UpdateSegments by itself does not pin them.
            Assert.Equal(-0.003924f, moved.Z, 6);
        }
    }

    [Fact]
    public void After_each_step_the_ends_lie_on_the_pins_and_the_line_shows_the_points()
    {
        using var host = new HeadlessHost();
        RopePhysics3D rope = Rope(host, new Vector3(-2, 3, 0), new Vector3(2, 3, 0));
        rope.gravity = new Vector3(0, -9.81f, 0);
        // Moving the start after the build shows that the pin is read again while running, not
        // just at layout.
        rope.startTransform!.Position = new Vector3(-2.5f, 3, 0);
        host.RunFrames(30);
        Assert.Equal(rope.startTransform.Position, rope.Segments[0].position);
        Assert.Equal(rope.endTransform!.Position, rope.Segments[^1].position);
        LineRenderer line = rope.lineRenderer!;
        Assert.Equal(42, line.PositionCount);
        Assert.Equal(rope.Segments[20].position, line.GetPosition(20));
        Assert.True(rope.Segments[20].position.Y < 3, "the middle sags under gravity");
    }

    [Fact]
    public void Points_on_top_of_each_other_do_not_turn_the_rope_into_NaN()
    {
        using var host = new HeadlessHost();
        // Coincident ends and zero length leave neighbouring points with no direction between
        // them, where a plain normalise would divide zero by zero.
        RopePhysics3D rope = Rope(host, Vector3.Zero, Vector3.Zero, segmentLength: 0);
        host.RunFrames(10);
        foreach (Segement s in rope.Segments)
            Assert.True(float.IsFinite(s.position.X) && float.IsFinite(s.position.Y) && float.IsFinite(s.position.Z));
    }
}
