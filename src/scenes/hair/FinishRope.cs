using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Scenes.Hair;

/// <summary>A bunting rope hanging between two posts over the finish line.</summary>
public static class FinishRope
{
    public static GameObject Build(Vector3 leftTop, Vector3 rightTop)
    {
        var root = new GameObject("Finish Rope");
        var start = root.CreateChild("Rope Start");
        start.Transform.Position = leftTop;
        var end = root.CreateChild("Rope End");
        end.Transform.Position = rightTop;
        var line = root.AddComponent<LineRenderer>();
        line.Color = Color.FromHex(0xff4f8b);
        var rope = root.AddComponent<RopePhysics3D>();
        rope.lineRenderer = line;
        rope.startTransform = start.Transform;
        rope.endTransform = end.Transform;
        rope.ropeWidth = 0.12f;
        // Hung across the track, the rope sags downward rather than along the run.
        rope.gravity = new Vector3(0, -9.81f, 0);
        // A little slack between the posts: 41 spans of 0.1 make 4.1 units of rope per 4 units of gap,
        // so a longer gap gets proportionally longer spans.
        rope.segmentLength = Vector3.Distance(leftTop, rightTop) / 40f;
        return root;
    }
}
