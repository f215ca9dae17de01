/*
 * Opens a level in a RunFixture and checks what the stage manager makes of the stored progress:
 * the active pool entries, the theme, the labels, the crowd and the values written back. The
 * fixture's arguments seed the stored stage and level counter; a test then calls the manager's
 * button handlers or raises level events and reads the scene and the preferences. Two stored
 * numbers must be kept apart: StageKey chooses the layout, while CurrentStageKey is the counter
 * behind the level label. Tests that need a different layout replace an entry of StageObject and
 * call InitStage to rebuild the level.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public class StageManagerTests
{
    /// <summary>
    /// Counts by the entry's own flag, so an entry switched on under a hidden parent still counts.
    /// </summary>
    static int ActiveCount(Transform[] pool) => pool.Count(t => t.GameObject.ActiveSelf);

    [Fact]
    public void A_fresh_install_opens_level_1_on_layout_0_with_the_tutorial_at_55_6()
    {
        using var run = new RunFixture();
        StagerManger m = run.Manager;
        // The fallbacks passed here and in the next check differ from the expected values, so a
        // key that was never written fails the test.
        Assert.Equal(1, run.Engine.Prefs.GetInt("First_Start", 0));
        Assert.Equal(0, run.Engine.Prefs.GetInt(StageRules.StageKey, -1));
        Assert.Equal("Level 1", m.stage!.Value);
        Assert.Equal("Level 1", m.retryText!.Value);
        Assert.True(m.NomalStage!.ActiveSelf);
        Assert.False(m.BeachStage!.ActiveSelf);
        Assert.True(m.tutorial!.GameObject.ActiveSelf);
        Assert.Equal(55.6f, m.tutorial.Position.Z, 3);
    }

    [Theory]
    [InlineData(1, true, 96.57f)]
    [InlineData(2, false, 0f)]
    public void The_tutorial_is_placed_on_layout_1_and_parked_elsewhere(int stage, bool active, float z)
    {
        using var run = new RunFixture(stage);
        Transform tutorial = run.Manager.tutorial!;
        Assert.Equal(active, tutorial.GameObject.ActiveSelf);
        // The z of the inactive row is only a filler; a parked tutorial may stand anywhere.
        if (active) Assert.Equal(z, tutorial.Position.Z, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(39)]
    public void Opening_a_level_activates_exactly_the_pool_entries_its_layout_uses(int stage)
    {
        using var run = new RunFixture(stage);
        StagerManger m = run.Manager;
        // The stage number is not an index into StageObject by itself; LayoutIndexOf maps it, and
        // the manager has to agree with that mapping.
        StageTransform layout = m.StageObject[StageRules.LayoutIndexOf(stage)];
        // Equal counts cover both directions: a missing entry lowers the count, and one left on
        // beyond the layout's list raises it.
        Assert.Equal(layout.objectManPos.Count, ActiveCount(m.objmanList));
        Assert.Equal(layout.enemyWoman.Count, ActiveCount(m.objwomanList));
        Assert.Equal(layout.shampoo.Count, ActiveCount(m.objhairList));
        Assert.Equal(layout.water.Count, ActiveCount(m.objwaterList));
        Assert.Equal(layout.garbage.Count, ActiveCount(m.objgarbageList));
        Assert.Equal(layout.saw.Count, ActiveCount(m.objswasList));
        for (int i = 0; i < layout.objectManPos.Count; i++)
        {
            // Position i, dance type i and pool entry i belong together, so the layout's lists
            // must keep the same order and length.
            Assert.Equal(layout.type[i], m.objmanList[i].GameObject.GetComponent<ObjectMan>()!.dance);
            Assert.True(Vector3.Distance(layout.objectManPos[i], m.objmanList[i].Position) < 0.5f);
        }
        Assert.True(run.Theme(StageRules.ThemeOf(stage)).ActiveSelf);
    }

    /// <summary>
    /// Entry 1 is the swimwear that sets 2 and 3 share: index 2 turns on 1 and 2, index 3 turns on
    /// 1 and 3. The loop visits the four entries, so one left on from an earlier set fails too.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 1, 3 })]
    public void SetCloth_switches_on_the_set_and_the_swimwear_under_beach_and_club(int index, int[] on)
    {
        using var run = new RunFixture();
        run.Manager.SetCloth(index);
        for (int i = 0; i < 4; i++) Assert.Equal(on.Contains(i), run.Manager.Clothes[i]!.ActiveSelf);
    }

    [Fact]
    public void A_rebuild_empties_the_crowd_and_places_the_men_again()
    {
        using var run = new RunFixture(stage: 3);
        run.PressStart();
        // Thirty frames get the run under way, so the later checks for position zero and a stopped
        // runner show a reset and not the opening state.
        run.Host.RunFrames(30);
        run.Collect(5);
        Assert.Equal(5, run.Hub.man.Count);
        run.Manager.OnClickReStartStage();
        Assert.Empty(run.Hub.man);
        Assert.Equal("0", run.Manager.playerManCount!.Text);
        Assert.Equal(Vector3.Zero, run.Runner.Transform.Position);
        Assert.False(run.Runner.isMoveing);
        // isGet marks a man as taken. It has to be cleared by the rebuild, or a man would stand in
        // the level without being free to collect.
        Assert.All(run.Manager.objmanList.Where(t => t.GameObject.ActiveSelf), t => Assert.False(t.GameObject.GetComponent<ObjectMan>()!.isGet));
        // The crowd, position and movement checks above hold within the press itself; isStart is
        // only read after five more frames.
        run.Host.RunFrames(5);
        Assert.True(run.Runner.isStart);
    }

    [Fact]
    public void Next_back_and_reset_move_the_stored_progress()
    {
        using var run = new RunFixture();
        Preferences prefs = run.Engine.Prefs;
        run.Manager.OnClickNextStage();
        run.Manager.OnClickNextStage();
        // Two presses take both values from 0 to 2. The label shows the counter plus one, hence
        // Level 3.
        Assert.Equal((2, 2), (prefs.GetInt(StageRules.StageKey, -1), prefs.GetInt(StageRules.CurrentStageKey, -1)));
        Assert.Equal("Level 3", run.Manager.stage!.Value);
        Assert.True(run.Manager.BeachStage!.ActiveSelf);
        run.Manager.OnClickBackStage();
        Assert.Equal((1, 1), (prefs.GetInt(StageRules.StageKey, -1), prefs.GetInt(StageRules.CurrentStageKey, -1)));
        run.Manager.OnClickResetStage();
        // Reset puts the stage back to 0 and leaves the counter at 1, so the label stays at Level
        // 2 although the first stage is open again.
        Assert.Equal((0, 1), (prefs.GetInt(StageRules.StageKey, -1), prefs.GetInt(StageRules.CurrentStageKey, -1)));
        Assert.Equal("Level 2", run.Manager.stage!.Value);
    }

    // Reset and step-up write the stage value alone: a fresh install keeps its missing counter (the
    // next try still reports 1), a stored counter keeps its number.
    [Theory]
    [InlineData("reset", 0, 0)]
    [InlineData("reset", 7, 0)]
    [InlineData("step-up", 0, 4)]
    [InlineData("step-up", 7, 4)]
    public void Reset_and_step_up_write_only_the_stage_value(string rule, int counter, int stage)
    {
        using var run = new RunFixture(stage: 3, currentStage: counter);
        Preferences prefs = run.Engine.Prefs;
        // A counter of 0 stands for a fixture without a stored counter, so the key's presence
        // follows from the number.
        bool stored = counter != 0;
        Assert.Equal(stored, prefs.HasKey(StageRules.CurrentStageKey));
        if (rule == "reset") run.Manager.OnClickResetStage();
        else run.Manager.StageUp();
        Assert.Equal(stage, prefs.GetInt(StageRules.StageKey, -1));
        Assert.Equal(stored, prefs.HasKey(StageRules.CurrentStageKey));
        // TrackedCounter gives 1 when the key is missing and the stored number otherwise: 7 stays
        // 7 after either button.
        Assert.Equal(stored ? counter : 1, StoredProgress.TrackedCounter(prefs));
        Assert.Equal(StageRules.LevelText(counter), run.Manager.stage!.Value);
    }

    // A counter edited out of range in prefs.json: read within bounds with one warning, so the level
    // shown never reads "Level -2" or overflows, and the next level goes on from the bound.
    [Theory]
    [InlineData(-3, "Level 1", 1)]
    [InlineData(int.MaxValue, "Level 999999", StoredProgress.MaxCounter + 1)]
    [InlineData(41, "Level 42", 42)]
    public void A_stored_counter_out_of_range_is_read_within_bounds_with_a_warning(int stored, string shown, int afterNext)
    {
        using var run = new RunFixture(stage: 3, currentStage: stored);
        Assert.Equal(shown, run.Manager.stage!.Value);
        // The row with 41 lies within the range, so for it the same line demands that no warning
        // is logged.
        Assert.Equal(stored is < 0 or > StoredProgress.MaxCounter, run.Engine.Log.Contains("stored level counter", LogLevel.Warning));
        Assert.InRange(StoredProgress.TrackedCounter(run.Engine.Prefs), 0, StoredProgress.MaxCounter);
        // The press adds one to the bounded value and not to the raw one: -3 is read as 0 and
        // becomes 1, and int.MaxValue is read as MaxCounter and becomes MaxCounter + 1 instead of
        // wrapping to a negative number.
        run.Manager.OnClickNextStage();
        Assert.Equal(afterNext, run.Engine.Prefs.GetInt(StageRules.CurrentStageKey, -1));
    }

    [Fact]
    public void Each_button_stores_its_new_pair_in_one_durable_write()
    {
        using var run = new RunFixture(currentStage: 4);
        Preferences prefs = run.Engine.Prefs;
        (int, int) Pair(string file)
        {
            // Reads the file and not the Preferences object, so the pair is what reached the disk.
            // GetProperty throws on a missing key, so both values must be in the file before the
            // first press.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
            var ints = doc.RootElement.GetProperty("ints");
            return (ints.GetProperty("stage").GetInt32(), ints.GetProperty(StageRules.CurrentStageKey).GetInt32());
        }
        foreach (Action press in new Action[] { run.Manager.OnClickNextStage, run.Manager.OnClickNextStage, run.Manager.OnClickBackStage, run.Manager.OnClickResetStage })
        {
            // Taken anew for each press, because the backup holds the state one write ago. Were
            // the values saved separately, going from (0, 4) to (1, 5) would leave (1, 4) in the
            // backup and fail the comparison.
            var before = Pair(prefs.FilePath!);
            press();
            // One write rotates the old file into the backup once: no half-changed pair was ever on disk.
            Assert.Equal(before, Pair(prefs.FilePath! + ".bak"));
            Assert.Equal((prefs.GetInt(StageRules.StageKey), prefs.GetInt(StageRules.CurrentStageKey)), Pair(prefs.FilePath!));
        }
    }

    [Fact]
    public void Pause_toggles_the_time_scale_and_retry_unpauses()
    {
        using var run = new RunFixture();
        run.ButtonNamed("PauseButton").Click();
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        run.ButtonNamed("PauseButton").Click();
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // Pauses again so that retry starts from a time scale of 0; starting from 1, the last
        // check would prove nothing.
        run.Manager.OnClickPause();
        run.Manager.OnClickReStartStage();
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_phone_taken_during_the_run_is_back_at_the_next_opening()
    {
        using var run = new RunFixture(stage: 3);
        Collider phone = run.SceneryTrigger("Phone");
        Vector3 at = phone.Transform.Position;
        run.Runner.OnTriggerEnter(phone);
        // The phone is also moved by hand, so the rebuild must restore its place and not only
        // switch it on.
        phone.Transform.Position += new Vector3(3, 0, 0);
        Assert.False(phone.GameObject.ActiveSelf);
        run.Manager.OnClickReStartStage();
        Assert.True(phone.GameObject.ActiveSelf);
        Assert.Equal(at, phone.Transform.Position);
    }

    [Fact]
    public void A_layout_places_its_own_phones_gum_arches_and_rival_strengths_and_one_without_gets_the_themes_back()
    {
        using var run = new RunFixture(3);
        StagerManger m = run.Manager;
        ThemeProps props = m.NomalStage!.GetComponent<ThemeProps>()!;
        // Copied before any rebuild with another layout. Only the first ownPhones entries belong
        // to the theme; the pool holds more for layouts with longer lists.
        Vector3[] homes = props.PhoneHomes.Take(props.ownPhones).ToArray();
        // Take returns fewer items without complaint when the source is short, so the length is
        // checked before the homes serve as expected values.
        Assert.Equal(props.ownPhones, homes.Length);
        EnemyWoman rival = m.objwomanList[0].GameObject.GetComponent<EnemyWoman>()!;
        int own = TressRun.Scenes.Crowd.RivalContent.Strengths[0];
        StageTransform shipped = m.StageObject[3];
        // The layout's own lists alone, as an older file has them.
        var plain = new StageTransform
        {
            objectManPos = shipped.objectManPos, objectManRot = shipped.objectManRot, type = shipped.type, enemyWoman = shipped.enemyWoman,
            shampoo = shipped.shampoo, water = shipped.water, garbage = shipped.garbage, saw = shipped.saw,
        };
        // An empty list and an unset one mean different things: gum = [] asks for no gum, while
        // the lists left unset in the plain layout bring back the theme's own objects.
        var designed = new StageTransform
        {
            objectManPos = plain.objectManPos, objectManRot = plain.objectManRot, type = plain.type, enemyWoman = plain.enemyWoman,
            shampoo = plain.shampoo, water = plain.water, garbage = plain.garbage, saw = plain.saw,
            // More phones than the theme's own, no gum at all, one arch; a weaker rival.
            phone = Enumerable.Range(0, props.ownPhones + 2).Select(i => new Vector3(i - 2, 0, 100 + 20 * i)).ToList(),
            gum = [],
            shampooArch = [new Vector3(0, 0, 250)],
            rivalStrength = [3],
        };
        // Clones the array so that replacing entry 3 does not write into the one the manager was
        // using. The copy is shallow: the other layouts are the same objects.
        m.StageObject = (StageTransform[])m.StageObject.Clone();
        m.StageObject[3] = designed;
        m.InitStage();
        // Two more phones than the theme owns, so spares from the pool must come on as well, at
        // the listed places.
        Assert.Equal(designed.phone.Count, props.phones.Count(p => p.ActiveSelf));
        for (int i = 0; i < designed.phone.Count; i++) Assert.Equal(designed.phone[i], props.phones[i].Transform.Position);
        Assert.DoesNotContain(props.gums, g => g.ActiveSelf);
        Assert.Equal([true, false, false], props.arches.Take(3).Select(a => a.ActiveSelf));
        Assert.Equal(250f, props.arches[0].Transform.Position.Z);
        // The strength of 3 shows up in four places that have to agree: the limit, the list of
        // active followers, the visible figures and the label.
        Assert.Equal(3, rival.maxManCount);
        Assert.Equal(3, rival.activeMan.Count);
        Assert.Equal(3, rival.man.Count(f => f.GameObject.ActiveSelf));
        Assert.Equal("3", rival.manCount!.Text);

        // The same layout without the lists plays as the theme and the rival pool have it.
        m.StageObject[3] = plain;
        // This rebuild starts from the designed state, so it must undo it: move phones home,
        // switch spares off, bring gum and arches back and restore the rival's strength.
        m.InitStage();
        Assert.Equal(homes, props.phones.Take(props.ownPhones).Select(p => p.Transform.Position));
        Assert.Equal(props.ownPhones, props.phones.Count(p => p.ActiveSelf));
        Assert.Equal(props.ownGum, props.gums.Count(g => g.ActiveSelf));
        Assert.Equal(props.ownArches, props.arches.Count(a => a.ActiveSelf));
        Assert.Equal(own, rival.maxManCount);
        Assert.Equal(own, rival.activeMan.Count);
        Assert.Equal(own.ToString(System.Globalization.CultureInfo.InvariantCulture), rival.manCount.Text);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public void Three_losses_in_a_row_at_a_level_give_an_extra_shampoo_at_its_start_until_it_is_cleared()
    {
        using var run = new RunFixture(3, currentStage: 5);
        StagerManger m = run.Manager;
        // The last entry of the shampoo pool is the one kept for the extra shampoo.
        Transform spare = m.objhairList[^1];
        LevelEvents events = LevelEvents.Of(run.Engine);
        GameObject help = m.lossHelp!;
        for (int loss = 1; loss <= LossStreak.HelpAfter; loss++)
        {
            // Checked at the top of each round, so the losses before the last one are shown to
            // give no help yet.
            Assert.False(m.ExtraShampoo);
            Assert.False(spare.GameObject.ActiveSelf);
            m.falseUI[0].SetActive(true); // the losing screen, as the battle shows it
            events.EndLevel(LevelEvents.Lose, 0);
            Assert.Equal(loss, run.Engine.Prefs.GetInt(LossStreak.CountKey, 0));
            // ActiveInHierarchy also requires active parents, so the losing screen is opened
            // before the event is raised.
            Assert.Equal(loss == LossStreak.HelpAfter, help.ActiveInHierarchy);
            // RETRY rebuilds the level at once, in the press itself.
            run.ButtonNamed("RetryButton").Click();
            Assert.False(m.falseUI[0].ActiveSelf);
        }
        Assert.True(m.ExtraShampoo);
        Assert.True(spare.GameObject.ActiveSelf);
        Assert.Equal(LossStreak.ExtraShampooAt, spare.Position);
        // The help comes on top of the layout's own shampoo and does not use up one of its places.
        Assert.Equal(m.StageObject[3].shampoo.Count + 1, m.objhairList.Count(t => t.GameObject.ActiveSelf));

        // A fourth loss keeps the help; a clear ends the count, and the next opening has no extra shampoo.
        events.EndLevel(LevelEvents.Lose, 0);
        m.OnClickReStartStage();
        Assert.True(m.ExtraShampoo);
        events.EndLevel(LevelEvents.Clear, 20);
        // A clear removes the key instead of storing 0.
        Assert.False(run.Engine.Prefs.HasKey(LossStreak.CountKey));
        m.InitStage();
        Assert.False(m.ExtraShampoo);
        Assert.False(spare.GameObject.ActiveSelf);

        // Losses at two levels are not in a row: a loss at another level counts from one.
        events.EndLevel(LevelEvents.Lose, 0);
        // Begins another try without a rebuild, so the count stands at two losses for this level
        // before the next press leaves it.
        events.BeginLevel();
        events.EndLevel(LevelEvents.Lose, 0);
        m.OnClickNextStage();
        events.EndLevel(LevelEvents.Lose, 0);
        Assert.Equal(1, run.Engine.Prefs.GetInt(LossStreak.CountKey, 0));
        // The streak is tied to the level counter, which the press moved from 5 to 6, and not to
        // the stage, which started at 3.
        Assert.Equal(6, run.Engine.Prefs.GetInt(LossStreak.LevelKey, -1));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }
}
