/*
 * Triggers events of the run by calling their handlers directly, steps the headless host a set
 * number of frames, and reads what is then drawn. RunFixture supplies the scene, and its Collect
 * method gathers the crowd that most of these events act on. Resting positions and scales are
 * stored before an event, so a test can show both that the effect appears and that it ends. Frame
 * counts carry the timing at 60 frames a second, so a change to an effect's length can break these
 * tests.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;
using TressRun.Scenes.Crowd;
using TressRun.Scenes.Hair;

namespace TressRun.Game.Tests.Run;

/// <summary>Every moment of the run is seen: popups, the counter, men walking off, the falling lock, the clash.</summary>
public sealed class RunFeedbackTests
{
    /// <summary>
    /// Searches inactive objects too and lets the label's Visible flag decide, so a popup that has
    /// faded out is not counted even though its object still exists.
    /// </summary>
    static List<TextLabel> ShownPopups(RunFixture run) =>
        run.Runner.GetComponentsInChildren<TextLabel>(includeInactive: true).Where(l => l.GameObject.Name.StartsWith("Popup") && l.Visible).ToList();

    [Fact]
    public void A_phone_shows_minus_the_men_it_takes_and_they_are_drawn_walking_off_while_their_own_places_keep_the_rule()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        List<ObjectMan> men = run.Collect(6);
        run.Host.RunFrames(60);
        run.Runner.OnTriggerEnter(run.SceneryTrigger("Phone"));
        run.Host.Frame();
        // The text starts with the minus sign U+2212, not the keyboard hyphen. Four of the six
        // collected men are taken.
        Assert.Equal(["\u22124"], ShownPopups(run).Select(l => l.Text));
        // Relies on the phone taking the men who joined first: Collect returns them in joining
        // order, so the first four are those who leave.
        var left = men.Take(4).ToList();
        var starts = left.Select(m => m.Transform.Position).ToList();
        float heroineZ = run.Runner.Transform.Position.Z;
        run.Host.RunFrames(36);
        for (int i = 0; i < left.Count; i++)
        {
            ObjectMan m = left[i];
            Transform model = m.Transform.Find("Model")!;
            // His own place follows the rule: sideways only, away from her.
            Assert.Equal(starts[i].Z, m.Transform.Position.Z, 3);
            // The direction must agree with his own LeavesLeft flag: a smaller X when it is set, a
            // larger one otherwise.
            Assert.Equal(m.LeavesLeft ? -1 : 1, MathF.Sign(m.Transform.Position.X - starts[i].X));
            // His figure is carried on along the run, slowing: ahead of his place, behind her.
            float drawnZ = model.Position.Z;
            // Measured from his starting place, the figure has moved at least 3 units but no
            // further than the heroine ran in the same 36 frames. His own place kept its Z, so the
            // whole distance belongs to the drawn model.
            Assert.InRange(drawnZ - starts[i].Z, 3f, run.Runner.Transform.Position.Z - heroineZ);
            Assert.True(model.Find("Handset")!.GameObject.ActiveSelf);
        }
        // Enabled again (the next level), he is put right.
        ObjectMan first = left[0];
        // Switching him off and on in the middle of the walk must clear it: the model returns to
        // his place and the handset is hidden.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        run.Host.Frame();
        Assert.Equal(Vector3.Zero, first.Transform.Find("Model")!.LocalPosition);
        Assert.False(first.Transform.Find("Model")!.Find("Handset")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_man_of_the_scene_the_pools_and_the_rivals_can_walk_off_with_his_own_handset()
    {
        using var run = new RunFixture();
        List<ObjectMan> men = run.Engine.FindObjectsOfType<ObjectMan>(includeInactive: true);
        // Both kinds must be present, or the loop below could pass without having looked at rivals
        // or at the player's men.
        Assert.Contains(men, m => m.Enemy);
        Assert.Contains(men, m => !m.Enemy);
        var handsets = new HashSet<GameObject>();
        foreach (ObjectMan man in men)
        {
            LeavingWalk walk = Assert.Single(man.GameObject.GetComponents<LeavingWalk>());
            Assert.Same(man, walk.man);
            Assert.Same(man.Transform.Find("Model"), walk.model);
            Assert.Same(walk.model, walk.handset!.Transform.Parent);
            // Add returns false for an object already in the set, so two men sharing one handset
            // fail here.
            Assert.True(handsets.Add(walk.handset));
        }
    }

    [Fact]
    public void A_pickup_pops_plus_its_segments_and_a_join_swells_the_counter_then_both_settle()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        Transform badge = run.Hub.manCount!.Transform.Parent!;
        Vector3 rest = badge.LocalScale;
        var pickup = run.Manager.objhairList.Select(t => t.GameObject).First(g => g.ActiveSelf);
        int count = pickup.GetComponent<TressRun.Game.Hair.LongHair>()!.count;
        pickup.GetComponent<TressRun.Game.Hair.LongHair>()!.OnTriggerEnter(run.Runner.GetComponent<Collider>()!);
        run.Host.Frame();
        // The popup shows two more than the pickup's count field: a count of 3 reads "+5".
        Assert.Equal(["+" + (count + 2)], ShownPopups(run).Select(l => l.Text));
        run.Collect(1);
        run.Host.RunFrames(8);
        Assert.True(badge.LocalScale.X > rest.X * 1.2f, "the counter swells when a man joins");
        // After another 1.5 seconds the scale must equal the stored one exactly, so the swell may
        // leave no remainder that would build up over many joins.
        run.Host.RunFrames(90);
        Assert.Equal(rest, badge.LocalScale);
        Assert.Empty(ShownPopups(run));
    }

    [Fact]
    public void A_cut_drops_a_lock_that_falls_to_the_road_where_the_piece_lies_is_gone_within_the_second_and_shakes_the_counter()
    {
        // Layout 2 brings in the saws (its saw slalom).
        using var run = new RunFixture(stage: 2);
        run.PressStart();
        run.Host.Frame();
        TressRun.Game.Hair.Saw saw = run.Manager.objswasList.Select(t => t.GameObject).First(g => g.ActiveSelf).GetComponentInChildren<TressRun.Game.Hair.Saw>()!;
        TressRun.Game.Hair.HairParts segment = run.Hub.hairMaterials[0].hairParts[6]!;
        Transform badge = run.Hub.manCount!.Transform.Parent!;
        Vector3 rest = badge.LocalPosition;
        saw.OnTriggerEnter(segment.GameObject.GetComponent<Collider>()!);
        // Taken right after the cut and before the next frame, as the place on the road the lock
        // is measured against.
        Vector3 at = new(segment.Transform.Position.X, 0.6f, segment.Transform.Position.Z);
        run.Host.Frame();
        // Single also fails when one cut shows two locks or none.
        FallingLock lockDrawn = run.Engine.FindObjectsOfType<FallingLock>().Single(l => l.holder!.ActiveSelf);
        float top = lockDrawn.bones[0].Position.Y;
        Assert.True(top > 1.5f, "the lock starts at the blade's height");
        Assert.Equal(at.X, lockDrawn.bones[0].Position.X, 3);
        Assert.Equal(at.Z, lockDrawn.bones[0].Position.Z, 3);
        run.Host.RunFrames(4);
        Assert.NotEqual(rest.X, badge.LocalPosition.X);
        // About 40 frames after the cut the bones must lie within 0.2 of the road and 2.2 of the
        // cut, and the counter must be back exactly at rest.
        run.Host.RunFrames(36);
        Assert.All(lockDrawn.bones, b => Assert.InRange(b.Position.Y, 0f, 0.2f));
        Assert.All(lockDrawn.bones, b => Assert.InRange(Vector2.Distance(new(b.Position.X, b.Position.Z), new(at.X, at.Z)), 0f, 2.2f));
        Assert.Equal(rest, badge.LocalPosition);
        run.Host.RunFrames(25);
        Assert.False(lockDrawn.holder!.ActiveSelf);
    }

    [Fact]
    public void A_won_fight_shows_a_clash_between_each_pair_while_it_lasts_and_none_after()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        EnemyWoman rival = run.Manager.objwomanList.Select(t => t.GameObject).First(g => g.ActiveSelf).GetComponent<EnemyWoman>()!;
        // One man more than the rival has, so the fight is won.
        List<ObjectMan> men = run.Collect(rival.maxManCount + 1);
        // Stand her and her crowd just short of the rival.
        Vector3 near = rival.Transform.Position - new Vector3(0, 0, 8);
        run.Runner.Transform.Position = near;
        foreach (ObjectMan m in men) m.Transform.Position = near - m.pos + new Vector3(0, 0, -3);
        Assert.True(run.Host.RunUntil(() => BattleManager.instance!.isBattle, maxSeconds: 2));
        // Keeps the clash objects whether active or not, so the same list serves during the fight
        // and after it.
        var stars = run.Engine.Find("RunFeedback")!.Transform.Children.Where(t => t.Name.StartsWith("Clash")).Select(t => t.GameObject).ToList();
        run.Host.RunFrames(50);
        Assert.True(BattleManager.instance!.isBattle);
        // One clash per pair: against a rival with 4 men she brings 5, and 4 clashes show while
        // the fifth man has no opponent.
        Assert.Equal(rival.maxManCount, stars.Count(g => g.ActiveSelf));
        Assert.True(run.Host.RunUntil(() => !BattleManager.instance!.isBattle, maxSeconds: 2));
        // One more frame lets the feedback notice that the battle has ended.
        run.Host.Frame();
        Assert.DoesNotContain(stars, g => g.ActiveSelf);
    }
}
