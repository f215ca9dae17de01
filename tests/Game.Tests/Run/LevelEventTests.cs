using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public sealed class LevelEventTests
{
    /// <summary>What a listener saw when the level ended.</summary>
    sealed record Seen(LevelEnd End, bool InFixedStep, bool ScreenShown, int Crowd);

    // A run with three men and the rivals parked clears stage 3. Stage 2 has a rival of 6: a run
    // with two men, the other waiting men parked, loses at her.
    [Theory]
    [InlineData(3, 3, "clear", false)]
    [InlineData(2, 2, "lose", true)]
    public void A_level_ends_once_inside_the_hook_that_ends_it_and_every_listener_hears_it(int stage, int men, string result, bool inStep)
    {
        using var run = new RunFixture(stage: stage, currentStage: 4);
        var report = new RunReport();
        run.Engine.Services.Set(report);
        LevelEvents events = LevelEvents.Of(run.Engine);
        var seen = new List<Seen>();
        var battles = new List<BattleOutcome>();
        events.LevelEnded += _ => throw new InvalidOperationException("a faulty listener");
        events.LevelEnded += end =>
        {
            GameObject? screen = end.Result == LevelEvents.Clear ? StickerMangaer.instance!.canvas : BattleManager.instance!.endUI;
            seen.Add(new Seen(end, run.Engine.Time.InFixedStep, screen!.ActiveSelf, run.Hub.man.Count));
        };
        events.BattleDecided += battles.Add;

        run.PressStart();
        run.Host.RunFrames(2);
        if (result == LevelEvents.Clear) run.ParkRivals();
        List<ObjectMan> taken = run.Collect(men);
        if (result == LevelEvents.Lose)
            foreach (Transform t in run.Manager.objmanList)
                if (!taken.Contains(t.GameObject.GetComponent<ObjectMan>()!)) t.GameObject.SetActive(false);
        Assert.True(run.Host.RunUntil(() => events.LevelOver, maxSeconds: 90), "the level ended");
        run.Host.RunSeconds(3);

        Seen s = Assert.Single(seen);
        Assert.Equal(new LevelEnd(result, 5, stage, s.Crowd, 4), s.End); // the crowd of that moment (a phone may have taken some)
        Assert.InRange(s.Crowd, 0, men);
        Assert.Equal((inStep, true), (s.InFixedStep, s.ScreenShown));
        Assert.Equal(1, run.Engine.ExceptionCount); // the faulty listener, logged; the others still ran
        LevelResult recorded = Assert.Single(report.Levels);
        Assert.Equal((5, stage, result, s.Crowd), (recorded.Level, recorded.Stage, recorded.Result, recorded.Crowd));
        // Her strength: the layout's own (two men fall short of it).
        if (inStep) Assert.Equal([new BattleOutcome(s.Crowd, run.Manager.StageObject[stage].rivalStrength![0], false, 5, stage)], battles);
        else Assert.Empty(battles);

        // A retry opens the level again, and its end is reported again.
        run.Manager.OnClickReStartStage();
        run.Host.RunFrames(2);
        Assert.False(events.LevelOver);
    }
}
