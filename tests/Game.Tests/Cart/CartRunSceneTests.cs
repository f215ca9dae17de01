/*
 * Plays the bonus run from load to finish on a headless host, then leaves it and enters it again
 * through the UI buttons. One held pointer steers the runner, and the callback that moves it also
 * samples the stack size, so gains and losses come from the change between samples. The second
 * visit checks that the static PlayerManager.instance belongs to the newly loaded cart and counts
 * from zero.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.Player;
using TressRun.Game.CartRun;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Cart;
using PlayerCart = TressRun.Game.CartRun.Cart;

namespace TressRun.Game.Tests.CartRun;

public sealed class CartRunSceneTests
{
    [Fact]
    public void A_weaving_run_stacks_items_loses_some_to_walls_reaches_the_finish_and_goes_back()
    {
        using var host = new HeadlessHost(tempDataDir: true, settings: OfflineSettings.Create());
        SceneCatalog.Install(host.Engine, new LaunchOptions { Headless = true });
        host.Engine.Scenes.LoadNow(CartRunScene.Name);
        Runner runner = host.Engine.FindObjectOfType<Runner>()!;
        KnifeObject knife = host.Engine.FindObjectOfType<KnifeObject>(includeInactive: true)!;
        var at = new Vector2(540, 900);
        host.Engine.Input.FeedPointerDown(at);
        int most = 0, lost = 0, previous = 0;
        bool finished = host.RunUntil(() =>
        {
            // Weave across the lanes as a player would.
            float want = 4.5f * MathF.Sin(host.Engine.Time.GameTime * 1.3f);
            // The pointer drifts toward the wanted lane by at most 12 per call: an error of 0.3
            // moves it 6, and an error of 0.6 or more is clamped to 12.
            at.X += Math.Clamp((want - runner.Transform.Position.X) * 20, -12, 12);
            host.Engine.Input.FeedPointerMove(at);
            int now = PlayerManager.instance!.objectIndex;
            // Falling from 5 to 3 adds 2 to the losses; growth is ignored here and caught by the
            // running maximum.
            if (now < previous) lost += previous - now;
            previous = now;
            most = Math.Max(most, now);
            return runner.GetComponent<RunForward>()!.Finished;
        }, maxSeconds: 30);
        host.Engine.Input.FeedPointerUp(at);

        Assert.True(finished);
        Assert.True(most >= 4, $"the stack grew (to {most})");
        Assert.True(lost >= 2, $"walls knocked objects off ({lost})");
        Assert.True(knife.GameObject.ActiveSelf);
        Vector3 blade = knife.rigidbodies[^1]!.Transform.Position;
        Assert.True(Vector3.Distance(blade, runner.Transform.Position) < 6f, $"the knife still hangs near the runner ({blade})");
        Assert.Equal(0, host.Engine.ExceptionCount);

        host.RunFrames(2);
        Button back = host.Engine.UI.FindButton("BackToGame")!;
        back.Click();
        host.RunFrames(2);
        Assert.Equal(CartRunScene.BackScene, host.Engine.ActiveScene.Name);

        // The game's start screen opens the bonus run again, with a fresh stack.
        Assert.True(host.RunUntil(() => host.Engine.UI.FindButton("CartRunButton") != null, maxSeconds: 2));
        host.Engine.UI.FindButton("CartRunButton")!.Click();
        host.RunFrames(2);
        Assert.Equal(CartRunScene.Name, host.Engine.ActiveScene.Name);
        Assert.Equal(0, PlayerManager.instance!.objectIndex);
        // This fails if the static instance still points at the manager of the first visit.
        Assert.Same(host.Engine.FindObjectOfType<PlayerCart>()!.Transform, PlayerManager.instance.cart);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
