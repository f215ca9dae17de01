/*
 * Checks the player's movement through a level: start, steering, rolling, obstacles, the tutorial
 * stop and the finish. The tests build a RunFixture on a chosen stage, press start, and advance
 * the host by frames or seconds before reading the runner's public state. Gum and phone contacts
 * are made by calling OnTriggerEnter directly, which puts them at a known moment of the run. The
 * runner's isMoveing flag tells whether it is running, while isRolling and speed change separately
 * from it.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public class PlayerTests
{
    [Fact]
    public void The_start_button_runs_the_player_forward_at_20_per_second()
    {
        using var run = new RunFixture(stage: 3);
        TestScript p = run.Runner;
        Assert.False(p.isMoveing);
        run.PressStart();
        // No frame passes between the click and this check: the button's handler sets the flag at
        // once.
        Assert.True(p.isMoveing);
        Assert.False(run.Manager.trueUI[0].ActiveSelf);
        float z0 = p.Transform.Position.Z;
        run.Host.RunSeconds(1f);
        Assert.Equal(20f, p.Transform.Position.Z - z0, 1);
    }

    [Fact]
    public void The_start_button_does_nothing_while_paused_or_after_the_finish()
    {
        using var run = new RunFixture(stage: 3);
        run.Manager.OnClickPause();
        run.PressStart();
        Assert.False(run.Runner.isMoveing);
        // OnClickPause is a toggle, so this second call ends the pause and leaves isStart as the
        // only thing that can block the button.
        run.Manager.OnClickPause();
        run.Runner.isStart = false;
        run.PressStart();
        Assert.False(run.Runner.isMoveing);
    }

    [Fact]
    public void Steering_moves_at_most_one_unit_per_event_and_stays_within_the_track()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        Input input = run.Engine.Input;
        input.FeedPointerDown(new Vector2(100, 1500));
        run.Host.Frame();
        float x0 = run.Runner.Transform.Position.X;
        // A jump of 800 pixels would move the runner far more than one unit without the cap.
        input.FeedPointerMove(new Vector2(900, 1500));
        run.Host.Frame();
        Assert.Equal(1f, run.Runner.Transform.Position.X - x0, 3);
        Assert.Equal(20f, run.Runner.deltaX);
        // Fifteen more moves of at most one unit each could carry the runner 16 units from x0,
        // enough to reach the track's edge at 10.2 and press against it.
        for (int i = 1; i <= 15; i++)
        {
            input.FeedPointerMove(new Vector2(900 + 60 * i, 1500));
            run.Host.Frame();
        }
        Assert.Equal(10.2f, run.Runner.Transform.Position.X, 3);
        // The camera keeps its own X offset even with the runner at the edge: it does not follow
        // sideways.
        Assert.Equal(run.Cam.camOffset.X, run.Cam.Transform.Position.X);
    }

    [Fact]
    public void A_release_during_a_roll_starts_no_new_roll()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        run.Release();
        Assert.True(run.Runner.isRolling);
        run.Host.RunSeconds(0.5f);
        run.Release();
        // One roll lasts 1.2 s from the first release; a second one would hold it to 1.7 s.
        run.Host.RunSeconds(0.75f);
        Assert.False(run.Runner.isRolling);
    }

    [Fact]
    public void Gum_stops_the_run_once_for_two_contacts_1_5_s_apart_and_not_at_all_in_the_first_2_s()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        Collider gum = run.SceneryTrigger("Gum");
        // A contact at the very start of the run is ignored, so the flag stays set.
        run.Runner.OnTriggerEnter(gum);
        Assert.True(run.Runner.isMoveing);
        run.Host.RunSeconds(2f);
        run.Runner.OnTriggerEnter(gum);
        Assert.False(run.Runner.isMoveing);
        run.Host.RunSeconds(1.5f);
        Assert.True(run.Runner.isMoveing);
        // This contact comes 1.5 s after the one that stopped the run, by which time the runner
        // moves again; it must not stop it a second time.
        run.Runner.OnTriggerEnter(gum);
        Assert.True(run.Runner.isMoveing);
    }

    /// <summary>
    /// The phone takes the smaller of four and the crowd: 2 collected lose 2 and leave 0, 7
    /// collected lose 4 and leave 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(7, 3)]
    public void A_phone_sends_away_the_earliest_four_or_fewer_and_reslots_the_rest(int collected, int left)
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        List<ObjectMan> men = run.Collect(collected);
        Collider phone = run.SceneryTrigger("Phone");
        run.Runner.OnTriggerEnter(phone);
        Assert.Equal(left, run.Hub.man.Count);
        Assert.Equal(left.ToString(), run.Hub.manCount!.Text);
        Assert.False(phone.GameObject.ActiveSelf);
        int dropped = collected - left;
        Assert.All(men.Take(dropped), m => Assert.False(m.IsTarget));
        // Those left keep their order of collection, and each moves up to a slot by its new index:
        // the fifth man collected takes slot 0 at X -3.
        Assert.Equal(men.Skip(dropped), run.Hub.man);
        Vector3[] slots = [new(-3, 0, 3.3f), new(3, 0, 3.3f), new(-6, 0, 3.3f)];
        for (int i = 0; i < left; i++) Assert.Equal(slots[i], run.Hub.man[i].pos);
        Assert.Equal(HapticKind.Heavy, ((LoggingHaptics)run.Engine.Haptics).Played[^1]);
    }

    [Fact]
    public void The_finish_line_stops_the_player_and_shows_the_crown()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        run.ParkRivals(); // this run is about the finish, not the battle
        run.Collect(3);
        Assert.True(run.Host.RunUntil(() => run.Hub.ending, maxSeconds: 30));
        Assert.Equal(0f, run.Runner.speed);
        // The finish sets speed to 0 but leaves isMoveing on; the flag falls only once the crowd
        // is seated, as checked at the end.
        Assert.True(run.Runner.isMoveing);
        Assert.True(run.Runner.crown!.ActiveSelf);
        Assert.False(run.Runner.gameingUI!.ActiveSelf);
        Assert.False(run.Hub.manCount!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.All(run.Hub.man, m => Assert.True(m.isUp));
        // The walk to the end point, the dance, the turn: the crowd is seated facing the player.
        Assert.True(run.Host.RunUntil(() => run.Hub.chair, maxSeconds: 10));
        Assert.Equal(180f, run.Runner.Transform.EulerAngles.Y, 2);
        Assert.False(run.Runner.isMoveing);
    }

    [Fact]
    public void The_tutorial_stops_the_run_and_a_release_after_0_6_s_closes_it_without_a_roll()
    {
        using var run = new RunFixture(stage: 0);
        run.PressStart();
        RollTutorial tutorial = run.Manager.tutorial!.GameObject.GetComponent<RollTutorial>()!;
        // The runner is moving after the start button, so the flag going false marks the
        // tutorial's stop.
        Assert.True(run.Host.RunUntil(() => !run.Runner.isMoveing, maxSeconds: 5));
        Assert.True(tutorial.Tutorial!.ActiveSelf);
        run.Host.RunSeconds(0.3f);
        // At about 0.3 s the release comes too early and the prompt stays; the next one, past 0.8
        // s, closes it.
        run.Release();
        Assert.True(tutorial.Tutorial.ActiveSelf);
        run.Host.RunSeconds(0.5f);
        run.Release();
        Assert.False(tutorial.Tutorial.ActiveSelf);
        Assert.True(run.Runner.isMoveing);
        Assert.False(run.Runner.isRolling);
        Assert.False(tutorial.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rebuild_from_a_club_level_to_a_normal_one_selects_the_street_animator()
    {
        using var run = new RunFixture(stage: 4);
        Assert.Same(run.Runner.animators[1], run.Runner.selectAnimator);
        run.Manager.OnClickNextStage();
        // The fixture looked the runner up once, so this also relies on the rebuild keeping the
        // same player object.
        Assert.Same(run.Runner.animators[0], run.Runner.selectAnimator);
    }
}
