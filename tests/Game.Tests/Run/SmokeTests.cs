using TressRun.Game.Crowd;

namespace TressRun.Game.Tests.Run;

public class SmokeTests
{
    [Fact]
    public void A_started_run_reaches_the_finish_line_through_the_physics_contacts()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        run.ParkRivals(); // this run is about the finish, not the battle
        Assert.True(run.Host.RunUntil(() => run.Hub.ending, maxSeconds: 30));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }
}
