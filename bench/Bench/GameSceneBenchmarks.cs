using BenchmarkDotNet.Attributes;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Bench;

/// <summary>
/// The game scene on its largest layout with 60 collected men running behind the player: the cost
/// of one frame of 0.02 s, that is one physics step with its per-step hooks and the frame around it.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    HeadlessHost host = null!;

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
        engine.UI.FindButton("StartButton")!.Click();
        StagerManger manager = StagerManger.instance!;
        foreach (var t in manager.objmanList)
            if (t.GameObject.ActiveSelf) t.GameObject.GetComponent<ObjectMan>()!.ConnetedPlayer();
        // Past the speed ramps, so the steady run is measured.
        for (int i = 0; i < 150; i++) host.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep() => host.Frame(0.02f);
}
