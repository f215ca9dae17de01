/*
 * Writes a trace of one autoplayed level to the test output, for reading and not for checking: it
 * asserts nothing and fails only on an exception. It first lists the men and hair pieces placed on
 * the stage, then follows the player until the finish.
 */
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;
using Xunit.Abstractions;

namespace TressRun.Game.Tests.Autoplay;

[Collection("Game")]
public sealed class DebugTrace(ITestOutputHelper output)
{
    [Fact]
    public void Trace()
    {
        using var host = new HeadlessHost(seed: 11, tempDataDir: true);
        Engine engine = host.Engine;
        SceneCatalog.Install(engine, new LaunchOptions { Headless = true, Autoplay = true });
        engine.Scenes.LoadNow(GameScene.Name);
        TestScript player = engine.FindObjectOfType<TestScript>()!;
        var stages = StagerManger.instance!;
        foreach (var t in stages.objmanList) if (t.GameObject.ActiveSelf) output.WriteLine($"man {t.Position}");
        foreach (var t in stages.objhairList) if (t.GameObject.ActiveSelf) output.WriteLine($"hair {t.Position}");
        // Gives up after 1800 frames, 30 seconds at 60 a second, if the finish is not reached. One
        // line every 15 frames is four a second.
        for (int i = 0; i < 60 * 30 && !HairManager.instance!.ending; i++)
        {
            host.Frame();
            if (i % 15 == 0) output.WriteLine($"{i} p {player.Transform.Position} move {player.isMoveing} men {HairManager.instance.man.Count} hair {HairManager.instance.hairMaterials.Length}");
        }
    }
}
