using BenchmarkDotNet.Attributes;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Bench;

/// <summary>
/// The game scene on its largest layout with its 60 men collected and running behind the player:
/// the cost of one frame of 0.02 s, that is one physics step with its per-step hooks and the frame
/// around it. Each iteration restarts the level, collects every man, runs past the speed ramps and
/// then measures <see cref="Frames"/> frames of the run: pickups, the gum, the phone, a saw's cut and
/// the rival fight, ending a little before the finish line (the seated finale is another benchmark).
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    /// <summary>Frames measured per iteration: from the end of the ramps to a little before the finish.</summary>
    public const int Frames = 1000;
    const int Ramp = 150;

    HeadlessHost host = null!;
    StagerManger manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        Engine engine = host.Engine;
        LayoutTable table = GameScene.LoadLayouts(engine);
        int largest = 0;
        for (int i = 1; i < table.Layouts.Length; i++)
            if (table.Layouts[i].objectManPos.Count > table.Layouts[largest].objectManPos.Count && StageRules.LayoutIndexOf(i) == i) largest = i;
        SceneCatalog.Install(engine, new LaunchOptions { Headless = true, Stage = largest });
        engine.Scenes.LoadNow(GameScene.Name);
        host.RunFrames(3);
        manager = StagerManger.instance!;
    }

    [IterationSetup]
    public void Run()
    {
        manager.OnClickReStartStage();
        host.RunFrames(10);
        host.Engine.UI.FindButton("StartButton")!.Click();
        foreach (var t in manager.objmanList)
            if (t.GameObject.ActiveSelf) t.GameObject.GetComponent<ObjectMan>()!.ConnetedPlayer();
        // Past the speed ramps, so the steady run is measured.
        for (int i = 0; i < Ramp; i++) host.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    [InvocationCount(Frames, 1)]
    public void PhysicsStep() => host.Frame(0.02f);
}
