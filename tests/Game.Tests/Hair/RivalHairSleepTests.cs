using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.Tests.Run;
using TressRun.Platform;
using Xunit;

namespace TressRun.Game.Tests.Hair;

public class RivalHairSleepTests
{
    [Fact]
    public void A_far_rival_s_ponytail_rides_her_head_off_the_solve_and_swings_again_once_the_camera_comes_near()
    {
        using var run = new RunFixture(stage: 2);
        Transform rival = run.Manager.objwomanList[0];
        Assert.True(rival.GameObject.ActiveInHierarchy);
        RivalHairSleep sleep = rival.GameObject.GetComponentInChildren<RivalHairSleep>()!;
        EnemyHair hair = sleep.hair!;

        // She stands at the far end of the road: once the hair has settled it is held.
        run.Host.RunSeconds(sleep.settleSeconds + 0.5f);
        Assert.True(sleep.Asleep);
        foreach (Transform? piece in hair.hairParts)
        {
            Assert.False(piece!.GameObject.GetComponent<HingeJoint>()!.Solved);
            Assert.True(piece.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        }

        // Held, the ponytail moves with her as one piece.
        Vector3 tipFromHead = hair.hairParts[^1]!.Position - sleep.Transform.Position;
        rival.Position += new Vector3(3f, 0f, 0f);
        run.Host.RunFrames(5);
        Assert.True(Vector3.Distance(tipFromHead, hair.hairParts[^1]!.Position - sleep.Transform.Position) < 1e-3f);

        // Brought close to the camera it swings on its hinges again.
        rival.Position = run.Cam.Transform.Position + new Vector3(0f, -3f, 12f);
        run.Host.RunFrames(3);
        Assert.False(sleep.Asleep);
        foreach (Transform? piece in hair.hairParts)
        {
            Assert.True(piece!.GameObject.GetComponent<HingeJoint>()!.Solved);
            Assert.False(piece.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        }
    }
}
