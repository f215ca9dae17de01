/*
 * Moves between the game scene and the cart run scene and checks that nothing of the old scene
 * stays behind. One test plays a level to its end after a single trip, to show that the static
 * manager instances belong to the newly opened scene. The other repeats the trip and compares
 * object, shared resource, listener and memory counts with those after the first one. Both rely on
 * BonusRunAndBack, which must start on the start screen and ends there again.
 */
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Cart;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. That matters here
/// because GC.GetTotalMemory covers the whole process.
/// </summary>
[Collection(TressRun.Tests.MeasuresMemory.Name)]
public sealed class RoundTripTests
{
    /// <summary>BONUS RUN on the start screen, then the cart run's back button.</summary>
    static void BonusRunAndBack(RunFixture run)
    {
        Assert.True(run.Host.RunUntil(() => run.Engine.UI.FindButton("CartRunButton") != null, maxSeconds: 2), "BONUS RUN is offered");
        run.ButtonNamed("CartRunButton").Click();
        run.Host.RunFrames(2);
        Assert.Equal(CartRunScene.Name, run.Engine.ActiveScene.Name);
        // Leaving the game scene must clear the static instances, or code in the cart run could
        // reach managers of a closed scene.
        Assert.Null(StagerManger.instance);
        Assert.Null(HairManager.instance);
        run.ButtonNamed("Back").Click();
        run.Host.RunFrames(3);
        Assert.Equal(GameScene.Name, run.Engine.ActiveScene.Name);
    }

    /// <summary>
    /// Every object of the loaded scenes but the theme sceneries, whose props are drawn afresh at
    /// each build of the game scene.
    /// </summary>
    static int LiveObjects(Engine engine)
    {
        // Needs the game scene to be open, since the sceneries to leave out are read from its
        // manager. Only root objects are compared with them.
        StagerManger stages = StagerManger.instance!;
        GameObject?[] drawn = [stages.NomalStage, stages.BeachStage, stages.ClubStage];
        int n = 0;
        foreach (Scene s in engine.LoadedScenes())
            foreach (GameObject root in s.RootObjects)
                if (!drawn.Contains(root)) n += Count(root);
        return n;

        static int Count(GameObject go)
        {
            // Counts the object itself and then its whole subtree: a root with two childless
            // children gives 3.
            int c = 1;
            foreach (Transform t in go.Transform.Children) c += Count(t.GameObject);
            return c;
        }
    }

    [Fact]
    public void After_the_bonus_run_and_back_the_open_scene_s_managers_run_the_level_to_its_end_screen()
    {
        using var run = new RunFixture(stage: 3);
        var report = new RunReport();
        run.Engine.Services.Set(report);
        Scene first = run.Engine.ActiveScene;

        BonusRunAndBack(run);

        Scene open = run.Engine.ActiveScene;
        Assert.NotSame(first, open);
        Component[] managers = [StagerManger.instance!, HairManager.instance!, BattleManager.instance!, StickerMangaer.instance!, HairController.instance!, ParticleManager.instance!];
        // An instance still pointing into the first scene would be set but wrong, so the scene is
        // compared and not just null.
        Assert.All(managers, m => Assert.Same(open, m.GameObject.Scene));
        Assert.Same(open, HairManager.instance!.player!.GameObject.Scene);
        Assert.DoesNotContain(run.Engine.PersistentScene.RootObjects, o => o.GetComponentInChildren<StagerManger>(true) != null);

        run.PressStart();
        run.Host.RunFrames(2);
        run.ParkRivals();
        run.Collect(3);
        Assert.True(run.Host.RunUntil(() => StickerMangaer.instance!.canvas!.ActiveInHierarchy, maxSeconds: 90), "the end screen opened");
        LevelResult result = Assert.Single(report.Levels);
        // Level is 1 because the fixture's current stage is 0, and the level reported is one above
        // it.
        Assert.Equal((1, 3, "clear"), (result.Level, result.Stage, result.Result));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public void Ten_round_trips_leave_the_live_objects_and_the_managed_memory_where_one_leaves_them()
    {
        using var run = new RunFixture(stage: 0);
        // The baseline comes after one full trip, so what is loaded or cached on first use is
        // already counted.
        BonusRunAndBack(run);
        run.Host.RunFrames(10);
        int objects = LiveObjects(run.Engine);
        int shared = run.Engine.Shared.Count;
        int listeners = LevelEvents.Of(run.Engine).ListenerCount;
        long memory = GC.GetTotalMemory(forceFullCollection: true);

        for (int i = 0; i < 9; i++) BonusRunAndBack(run);
        run.Host.RunFrames(10);

        Assert.Equal((objects, shared, listeners), (LiveObjects(run.Engine), run.Engine.Shared.Count, LevelEvents.Of(run.Engine).ListenerCount));
        // The limit of 2 MB lies well above the usual growth and below the size of one kept scene.
        long grown = GC.GetTotalMemory(forceFullCollection: true) - memory;
        // One game scene takes about 5 MB; nine trips grow by 0.1 to 0.4 MB (caches), a kept scene would show.
        Assert.True(grown < 2_000_000, $"managed memory grew by {grown} bytes over nine more round trips");
        Assert.Equal(0, run.Engine.ExceptionCount);
    }
}
