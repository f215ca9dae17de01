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
        rope.ropeWidth = 0.18f;
        // Hung across the track, the rope sags downward rather than along the run.
        rope.gravity = new Vector3(0, -9.81f, 0);
        // Eight points: the rope pulls its points back together once per step, which holds a short
        // chain at its length, while a long one stretches under its own weight down through the road
        // and keeps swinging along the run. Seven spans with a little slack (1.4 % over the gap)
        // settle into a shallow swag well above a runner's head.
        rope.segementCount = 8;
        rope.segmentLength = Vector3.Distance(leftTop, rightTop) / 6.9f;
        return root;
    }
}
