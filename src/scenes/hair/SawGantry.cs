using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Hair;

/// <summary>
/// The rail a saw runs along, fitted to where the level puts it each time it is switched on: the
/// posts stand just off the road on both sides and the beam spans between them, wherever the
/// gantry stands across the track; the blade starts at the gantry's x and travels up to
/// <see cref="Travel"/> either side of it, never past a post.
/// </summary>
public sealed class SawGantry : Component
{
    /// <summary>How far either side of the gantry's x the blade travels.</summary>
    public const float Travel = (HazardPrefabs.SawMax - HazardPrefabs.SawMin) / 2f;
    /// <summary>World x of the posts: off the road, beside its kerbs.</summary>
    public const float PostX = Track.HalfWidth + 1.2f;
    /// <summary>The farthest x the blade's centre reaches, so its rim stops short of a post.</summary>
    public const float Reach = PostX - HazardPrefabs.SawRadius - 0.3f;

    public Saw? saw;
    public Transform? beam;
    public Transform? postL;
    public Transform? postR;

    public override void OnEnable()
    {
        float x = Transform.Position.X;
        Fit(postL, -PostX);
        Fit(postR, PostX);
        Fit(beam, 0f);
        if (saw == null) return;
        saw.min = Math.Clamp(x - Travel, -Reach, Reach);
        saw.max = Math.Clamp(x + Travel, -Reach, Reach);
        Vector3 local = saw.Transform.LocalPosition;
        saw.Transform.LocalPosition = new Vector3(0f, local.Y, local.Z);
    }

    // Places a part at a world x, keeping its height and its place along the track.
    static void Fit(Transform? part, float worldX)
    {
        if (part == null) return;
        Vector3 p = part.Position;
        part.Position = new Vector3(worldX, p.Y, p.Z);
    }
}
