/*
 * Exercises the crowd behind the player and the ending, in a full game scene built by RunFixture.
 * Men join through Collect, take a slot from the hub and then follow, hold, leave or dance
 * according to flags the tests set. Many tests call FixedUpdate or GameEnding directly instead of
 * running the host, so exactly one step happens and its distance can be computed by hand. Others
 * let the host run for seconds where the settled result matters.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public class CrowdTests
{
    /// <summary>
    /// Seconds in one fixed step; expected distances for a single FixedUpdate are this times the
    /// man's speed.
    /// </summary>
    const float Step = 0.02f;

    [Fact]
    public void Nine_slot_requests_fill_rows_of_four()
    {
        using var run = new RunFixture();
        HairManager hub = run.Hub;
        // Each ObjectManPos call hands out the next slot, so the sequence must be restarted before
        // it is compared from the first one.
        hub.ResetPos();
        Vector3[] expected =
        [
            new(-3, 0, 3.3f), new(3, 0, 3.3f), new(-6, 0, 3.3f), new(6, 0, 3.3f),
            new(-3, 0, 6.6f), new(3, 0, 6.6f), new(-6, 0, 6.6f), new(6, 0, 6.6f), new(-3, 0, 9.9f),
        ];
        foreach (Vector3 slot in expected)
        {
            // Within a row the order is inner pair, then outer pair, and each new row adds 3.3 to
            // Z. The ninth request therefore opens a third row at 9.9.
            Vector3 got = hub.ObjectManPos();
            Assert.Equal(slot.X, got.X);
            Assert.Equal(slot.Z, got.Z, 4);
        }
    }

    [Fact]
    public void The_first_collected_man_runs_3_right_of_the_player_and_6_3_behind_then_ramps_his_speed()
    {
        using var run = new RunFixture(stage: 3);
        ObjectMan m = run.Collect(1)[0];
        // A slot is an offset taken away from the player's position, with 3 more behind: X -(-3)
        // gives 3 to the right, and Z -3 - 3.3 gives the -6.3 expected below.
        Assert.Equal(new Vector3(-3, 0, 3.3f), m.pos);
        Assert.Equal("1", run.Hub.manCount!.Text);
        Assert.Equal(HapticKind.Medium, ((LoggingHaptics)run.Engine.Haptics).Played[^1]);
        // Long enough both for him to close up to his slot and for his speed to climb into the
        // narrow range checked at the end.
        run.Host.RunSeconds(12f);
        Vector3 player = run.Runner.Transform.Position;
        Assert.True(Vector3.Distance(m.Transform.Position, player + new Vector3(3, 0, -6.3f)) < 0.05f);
        Assert.InRange(m.Speed, 7.38f, 7.39f);
    }

    [Theory]
    [InlineData(1f, true, -1f)]
    [InlineData(0f, false, 1f)]
    public void A_dropped_man_turns_away_from_his_target_and_walks_off_sideways(float targetX, bool leavesLeft, float direction)
    {
        using var run = new RunFixture(stage: 3);
        ObjectMan m = run.Collect(1)[0];
        run.Host.RunSeconds(1f);
        // With the man at X 0, the target's X alone decides the side. A target at 1 sends him
        // left; one at 0, level with him, falls to the right.
        m.Transform.Position = new Vector3(0, 0, m.Transform.Position.Z);
        run.Runner.Transform.Position = new Vector3(targetX, 0, run.Runner.Transform.Position.Z);
        m.nullTarger();
        Assert.Equal(leavesLeft, m.LeavesLeft);
        Assert.Equal(leavesLeft ? 270f : 90f, m.Transform.EulerAngles.Y, 2);
        float x0 = m.Transform.Position.X;
        // One step by hand: he moves Step × Speed along X, with the sign of the side he faces.
        m.FixedUpdate();
        Assert.Equal(direction * Step * m.Speed, m.Transform.Position.X - x0, 4);
    }

    [Fact]
    public void During_a_battle_a_collected_man_holds_but_an_approaching_one_runs_to_his_target()
    {
        using var run = new RunFixture(stage: 3);
        List<ObjectMan> men = run.Collect(1);
        ObjectMan held = men[0];
        ObjectMan approaching = run.Manager.objmanList[5].GameObject.GetComponent<ObjectMan>()!;
        // 20 ahead is inside the 30 at which an approaching man starts to run, so distance can't
        // be what holds him.
        approaching.Transform.Position = run.Runner.Transform.Position + new Vector3(0, 0, 20);
        approaching.isFollow = true;
        BattleManager battle = BattleManager.instance!; // the game scene's own
        battle.isBattle = true;
        Vector3 h0 = held.Transform.Position, a0 = approaching.Transform.Position;
        held.FixedUpdate();
        approaching.FixedUpdate();
        Assert.Equal(h0, held.Transform.Position);
        Assert.True(approaching.Transform.Position.Z < a0.Z);
        battle.isBattle = false;
    }

    [Fact]
    public void A_far_approaching_man_waits_until_his_target_is_within_30()
    {
        using var run = new RunFixture(stage: 3);
        ObjectMan m = run.Manager.objmanList[0].GameObject.GetComponent<ObjectMan>()!;
        m.isFollow = true;
        // Just beyond the range he must not move at all, hence the exact comparison.
        m.Transform.Position = new Vector3(0, 0, 31);
        m.FixedUpdate();
        Assert.Equal(31f, m.Transform.Position.Z);
        m.Transform.Position = new Vector3(0, 0, 29);
        m.FixedUpdate();
        // He covers the fraction Step × Speed of the remaining distance, not a fixed length; the
        // target counts as standing at Z 0.
        Assert.Equal(29f - 29f * Step * m.Speed, m.Transform.Position.Z, 3);
    }

    [Fact]
    public void In_the_ending_a_collected_man_stands_exactly_at_his_slot()
    {
        using var run = new RunFixture(stage: 3);
        // The second man holds slot (3, 0, 3.3), so he ends 3 to the left and 6.3 behind.
        ObjectMan m = run.Collect(2)[1];
        run.Hub.ending = true;
        m.FixedUpdate();
        Vector3 p = run.Runner.Transform.Position;
        Assert.Equal(new Vector3(p.X - 3, 0, p.Z - 3 - 3.3f), m.Transform.Position);
    }

    [Theory]
    [InlineData(danceType.Default, true, 4)]
    [InlineData(danceType.Twerk, false, 8)]
    [InlineData(danceType.Flair, false, 5)]
    public void The_idle_style_follows_the_dance_type(danceType dance, bool heeler, int idle)
    {
        using var run = new RunFixture();
        ObjectMan m = run.Manager.objmanList[^1].GameObject.GetComponent<ObjectMan>()!;
        m.dance = dance;
        m.heeler = heeler;
        // The idle number is read straight after activation with no frame between, so dance and
        // heeler have to be set before this call.
        m.GameObject.SetActive(true);
        Assert.Equal(idle, m.animator!.GetInteger("Idle"));
    }

    [Theory]
    [InlineData(2, 0, 4)]
    [InlineData(4, 9, 10)]
    [InlineData(0, 5, 8)]
    public void One_outfit_of_the_theme_is_worn(int stage, int first, int last)
    {
        using var run = new RunFixture();
        ObjectMan m = run.Manager.objmanList[0].GameObject.GetComponent<ObjectMan>()!;
        // Dressing the same man again and again would expose an outfit left on from the previous
        // round as a second active one.
        for (int k = 0; k < 8; k++)
        {
            m.SetCloth(stage);
            int[] on = Enumerable.Range(0, m.AllCloth.Length).Where(i => m.AllCloth[i].ActiveSelf).ToArray();
            Assert.Single(on);
            Assert.InRange(on[0], first, last);
        }
    }

    [Fact]
    public void The_ending_turn_keeps_turning_below_170_and_snaps_to_180_once()
    {
        using var run = new RunFixture(stage: 3);
        HairManager hub = run.Hub;
        TestScript p = run.Runner;
        run.Collect(2);
        hub.ending = true;
        p.animator!.Play("Dance");
        // Starts just under the 170 threshold: one step must turn her a little further without the
        // snap.
        p.Transform.EulerAngles = new Vector3(0, 169.9f, 0);
        hub.FixedUpdate();
        Assert.False(hub.chair);
        Assert.True(p.Transform.EulerAngles.Y > 169.9f && p.Transform.EulerAngles.Y < 180f);
        p.Transform.EulerAngles = new Vector3(0, 170f, 0);
        hub.FixedUpdate();
        Assert.True(hub.chair);
        Assert.Equal(180f, p.Transform.EulerAngles.Y, 3);
        Assert.False(p.isMoveing);
        // Once chair is set the hub leaves her rotation alone; otherwise 175, being past the
        // threshold, would snap to 180 again.
        p.Transform.EulerAngles = new Vector3(0, 175f, 0);
        hub.FixedUpdate();
        Assert.Equal(175f, p.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void The_walk_covers_5_percent_a_step_and_snaps_onto_the_end_point()
    {
        using var run = new RunFixture(stage: 3);
        Transform end = run.Hub.endPos!;
        run.Runner.Transform.Position = end.Position - new Vector3(0, 0, 10);
        run.Hub.GameEnding();
        // 5% of 10 is 0.5, which leaves 9.5 to go.
        Assert.Equal(end.Position.Z - 9.5f, run.Runner.Transform.Position.Z, 3);
        // At 0.9 away a plain 5% step would leave 0.855, so exact equality with the end point
        // proves the snap.
        run.Runner.Transform.Position = end.Position - new Vector3(0, 0, 0.9f);
        run.Hub.GameEnding();
        Assert.Equal(end.Position, run.Runner.Transform.Position);
    }

    [Fact]
    public void The_ending_climb_stops_within_half_a_unit_of_its_goal_and_drives_the_player_at_80()
    {
        using var run = new RunFixture(stage: 3);
        CamFollow cam = run.Cam;
        // A fixed starting height makes the goal computable: from 20, three steps lead to 44, a
        // climb of 24.
        cam.Transform.Position = cam.Transform.Position with { Y = 20 };
        cam.EndingCam(3);
        Assert.Equal(44f, cam.PosY);
        Assert.Equal(0.3f, cam.speed, 5);
        // It climbs a little each step, never by more than its speed nor past its goal, and drives
        // the player at the finale speed only once it has come within half a unit of the goal.
        int steps = 0;
        // The 500-step limit ends the loop if the finale speed is never set; the assertion after
        // the loop then fails instead of the test hanging.
        float last = cam.Transform.Position.Y;
        while (run.Runner.speed != CamFollow.FinaleSpeed && steps < 500)
        {
            cam.FixedUpdate();
            steps++;
            float y = cam.Transform.Position.Y;
            Assert.InRange(y - last, 0f, 0.3f + 1e-4f);
            Assert.True(y <= 44f, $"the climb passed its goal: {y}");
            last = y;
        }
        Assert.Equal(CamFollow.FinaleSpeed, run.Runner.speed);
        Assert.True(MathF.Abs(cam.Transform.Position.Y - 44f) < 0.5f, $"stopped at {cam.Transform.Position.Y}");
        // 23.5 / 0.3 is about 78.3, so fewer than 79 steps would mean that the speed limit was
        // broken somewhere.
        Assert.True(steps > 23.5f / 0.3f, $"a climb to within 0.5 of 24 up, at most 0.3 a step, took only {steps} steps");
        Assert.Equal(0f, cam.Transform.Position.X);
        // The ending's view stands where the climb puts it: it no longer slides after her.
        Camera lens = cam.GetComponent<Camera>()!;
        Assert.False(lens.Sliding);
        // A rebuild puts the camera back to following.
        run.Manager.OnClickReStartStage();
        Assert.False(cam.ending);
        Assert.True(lens.Sliding);
        Assert.Equal(TestScript.RunSpeed, run.Runner.speed);
    }

    [Fact]
    public void An_ending_climb_of_zero_steps_arrives_at_once()
    {
        using var run = new RunFixture(stage: 3);
        run.Cam.EndingCam(0);
        // With nothing to climb, the very first step already finds the camera within reach of its
        // goal and sets the finale speed.
        run.Cam.FixedUpdate();
        Assert.Equal(CamFollow.FinaleSpeed, run.Runner.speed);
    }
}
