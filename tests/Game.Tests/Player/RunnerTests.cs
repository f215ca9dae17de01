/*
 * Tests the Runner's steering by drag and its reactions to slow panels and fruit. Build makes a
 * runner with an animator and runs one frame, Drag feeds a complete gesture to the engine's input,
 * and Tagged makes the colliders whose tags the runner tells apart. Trigger events are sent by
 * hand, so nothing has to collide.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.Player;
using TressRun.Game.CartRun;
using TressRun.Platform;

namespace TressRun.Game.Tests.Player;

public sealed class RunnerTests
{
    static Collider Tagged(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The host is returned undisposed, and the caller has to wrap it in a using block.
    /// </summary>
    static (HeadlessHost host, Runner runner, Animator animator) Build(float x)
    {
        var host = new HeadlessHost();
        var go = new GameObject("Runner");
        Animator animator = go.AddComponent<Animator>();
        Runner runner = go.AddComponent<Runner>();
        go.Transform.Position = new Vector3(x, 0.5f, 10);
        host.RunFrames(1);
        return (host, runner, animator);
    }

    /// <summary>One drag gesture: a press, then moves of <paramref name="step"/> pixels, then a release where the last move ended.</summary>
    static void Drag(HeadlessHost host, float step, int moves)
    {
        var at = new Vector2(540, 900);
        host.Engine.Input.FeedPointerDown(at);
        for (int i = 0; i < moves; i++)
        {
            at.X += step;
            // Moves are fed as absolute positions, so the runner has to work out the difference
            // from the previous one.
            host.Engine.Input.FeedPointerMove(at);
        }
        host.Engine.Input.FeedPointerUp(at);
        host.RunFrames(1);
    }

    /// <summary>
    /// The clamp applies to a single move, not the whole gesture: three moves of 30 give 3 × 0.6 =
    /// 1.8, and from 5.8 that would be 7.6, held at 6. A small move of -8 gives -8 × 0.05 = -0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 1, false, 0.6f)]      // clamped to 12 pixels, times 0.05
    [InlineData(0f, 30f, 1, true, 0.18f)]      // and times 0.3 on a slow panel
    [InlineData(0f, -8f, 1, false, -0.4f)]     // a small drag is not clamped
    [InlineData(5.8f, 30f, 3, false, 6f)]      // never past the right edge
    [InlineData(-5.8f, -30f, 3, false, -6f)]   // nor the left one
    [InlineData(0f, 30f, 200, false, 6f)]
    public void A_drag_steers_within_the_track(float startX, float step, int moves, bool slow, float expectedX)
    {
        var (host, runner, _) = Build(startX);
        using (host)
        {
            if (slow) runner.GameObject.SendTriggerEnter(Tagged("SlowPanel"));
            Drag(host, step, moves);
            Vector3 p = runner.Transform.Position;
            Assert.Equal(expectedX, p.X, 4);
            // Steering must change X alone; height and distance stay as Build set them.
            Assert.Equal(0.5f, p.Y);
            Assert.Equal(10f, p.Z);
        }
    }

    [Fact]
    public void Leaving_a_slow_panel_restores_full_steering_and_stops_walking()
    {
        var (host, runner, animator) = Build(0);
        using (host)
        {
            Collider panel = Tagged("SlowPanel");
            runner.GameObject.SendTriggerEnter(panel);
            Assert.True(animator.GetBool("isWalking"));
            runner.GameObject.SendTriggerExit(panel);
            Assert.False(animator.GetBool("isWalking"));
            Drag(host, 30, 1);
            Assert.Equal(0.6f, runner.Transform.Position.X, 4);
        }
    }

    [Fact]
    public void A_fresh_fruit_is_taken_once_and_a_taken_one_is_ignored()
    {
        var (host, runner, animator) = Build(0);
        using (host)
        {
            Collider collider = Tagged("Fruit");
            Fruit fruit = collider.GameObject.AddComponent<Fruit>();
            // The runner is turned 30 degrees first, so that the reset to no rotation can be seen.
            runner.Transform.LocalEulerAngles = new Vector3(0, 30, 0);

            runner.GameObject.SendTriggerEnter(collider);
            Assert.True(fruit.isGet);
            Assert.True(animator.IsTriggerSet("isReset"));
            Assert.Equal(Quaternion.Identity, runner.Transform.LocalRotation);

            // The same fruit again: nothing happens.
            animator.ResetTrigger("isReset");
            // The turn is applied again; if the taken fruit still reset the runner, the 30 degrees
            // would be lost.
            runner.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            runner.GameObject.SendTriggerEnter(collider);
            Assert.False(animator.IsTriggerSet("isReset"));
            Assert.Equal(30f, runner.Transform.LocalEulerAngles.Y, 3);
        }
    }
}
