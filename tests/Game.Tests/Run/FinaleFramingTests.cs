using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;
using TressRun.Scenes.Crowd;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

/// <summary>
/// The end camera's path is fixed (<see cref="StickerMangaer.EndCameraStart"/> to its goal at
/// <see cref="StickerMangaer.EndCameraGoalZ"/>), while the finish is placed from the track's end:
/// the two must still agree, all along the glide.
/// </summary>
public sealed class FinaleFramingTests
{
    const float Aspect = 9f / 16f;

    /// <summary>Where <paramref name="p"/> falls in the camera's view: -1 to 1 across and up, or null behind it.</summary>
    static Vector2? InView(Camera cam, Vector3 p)
    {
        Vector3 local = Vector3.Transform(p - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        if (local.Z <= 0) return null;
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return new Vector2(local.X / (local.Z * tanY * Aspect), local.Y / (local.Z * tanY));
    }

    [Fact]
    public void The_end_camera_frames_the_dancing_player_over_the_finish_arch_from_its_start_to_its_goal()
    {
        using var run = new RunFixture(stage: 3);
        StickerMangaer end = StickerMangaer.instance!;
        Camera cam = end.subCam!;
        Vector3 endPoint = run.Hub.endPos!.Position;
        Assert.Equal(Track.EndZ, endPoint.Z);
        Vector3 dancer = endPoint + new Vector3(0, FinaleContent.EndCameraAimHeight, 0);
        Transform banner = run.Engine.Find("FinishLine")!.Transform.Find("Banner")!;
        float bannerTop = banner.Position.Y + banner.LossyScale.Y / 2;
        Assert.Equal(StickerMangaer.EndCameraStart, cam.Transform.Position);

        end.InstantiateSticker(0);
        int frames = 0;
        while (!end.canvas!.ActiveSelf && frames < 60 * 20)
        {
            run.Host.Frame();
            frames++;
            Vector2 at = InView(cam, dancer) ?? throw new Xunit.Sdk.XunitException($"the player is behind the end camera at frame {frames}");
            Assert.True(MathF.Abs(at.X) < 0.2f && at.Y > -0.5f && at.Y < 0.2f, $"frame {frames}: the player at {at} of the view");
            // The sight line to her feet passes over the arch's banner.
            Vector3 eye = cam.Transform.Position;
            float lineAtArch = eye.Y + (endPoint.Y - eye.Y) * (banner.Position.Z - eye.Z) / (endPoint.Z - eye.Z);
            Assert.True(lineAtArch > bannerTop, $"frame {frames}: the finish arch hides the player (sight line at {lineAtArch} over the arch)");
        }
        Assert.True(end.canvas.ActiveSelf, "the end camera never reached its goal");
        Assert.True(frames > 30, "the glide should take a while");
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(0, end.y, StickerMangaer.EndCameraGoalZ)) < 1f, $"the end screen opened with the camera at {cam.Transform.Position}");
        Assert.InRange(cam.FieldOfView, StickerMangaer.ZoomFieldOfView, StickerMangaer.ZoomFieldOfView + 10f);

        // Zoomed in at its goal, the field the stickers fly to (the foot of the award wall around the
        // door) spans the view from side to side without leaving it.
        ObjectManPos field = end.pos!;
        Vector3 half = new(field.size.X / 2, 0, 0);
        Vector2 left = InView(cam, field.Transform.Position - half)!.Value, right = InView(cam, field.Transform.Position + half)!.Value;
        foreach (Vector2 side in new[] { left, right })
            Assert.True(MathF.Abs(side.X) is > 0.6f and <= 1f && MathF.Abs(side.Y) < 1f, $"a side of the sticker field at {side} of the view");
    }
}
