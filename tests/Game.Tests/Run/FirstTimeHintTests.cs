/*
 * Plays stage 2 in a headless run and watches which first-time hint is up, through the index in
 * hints.Current, where a negative value means none. HintsOver samples that index as the level runs
 * and returns the hint names in the order they appeared, so the tests can compare one run with the
 * next. What has been shown is kept as bits in one stored preference, which the tests read, clear
 * through the settings screen or set by hand. The fixture must be started with StartRun or
 * PressStart before a hint is expected.
 */
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

public sealed class FirstTimeHintTests
{
    static FirstTimeHints Hints(RunFixture run) => run.Engine.FindObjectOfType<FirstTimeHints>()!;

    static GameObject Plate(FirstTimeHints hints) => hints.panel!;

    /// <summary>Runs <paramref name="seconds"/> of the level, noting each hint that comes up and checking that the run goes on under it.</summary>
    static List<string> HintsOver(RunFixture run, float seconds)
    {
        // The condition below returns false each time, so RunUntil never stops early: it serves as
        // a hook that looks at the hints until the seconds run out.
        FirstTimeHints hints = Hints(run);
        var seen = new List<string>();
        int last = -1;
        float z = run.Runner.Transform.Position.Z;
        run.Host.RunUntil(() =>
        {
            // A hint counts when the index changes to it. One that goes away and comes back is
            // added a second time, because last falls back to the negative index in between, and
            // that is what lets the caller detect repeats.
            if (hints.Current >= 0 && hints.Current != last)
            {
                seen.Add(hints.hints[hints.Current].Name);
                Assert.Equal(1f, run.Engine.Time.TimeScale);
                Assert.True(Plate(hints).ActiveSelf);
            }
            // Standing still passes, since only a step backwards fails. The check is skipped while
            // the runner is not moving.
            if (hints.Current >= 0 && run.Runner.isMoveing) Assert.True(run.Runner.Transform.Position.Z >= z);
            z = run.Runner.Transform.Position.Z;
            last = hints.Current;
            return false;
        }, seconds);
        return seen;
    }

    static void StartRun(RunFixture run)
    {
        run.Host.RunFrames(10);
        run.PressStart();
    }

    [Fact]
    public void Each_kind_hints_once_over_the_running_game_and_the_settings_screen_brings_them_back()
    {
        using var run = new RunFixture(stage: 2);
        StartRun(run);
        List<string> first = HintsOver(run, 14f);
        Assert.Contains("men", first);
        // Equal to its own distinct list means that no name came up twice in the run.
        Assert.Equal(first.Distinct(), first);
        int stored = run.Engine.Prefs.GetInt(FirstTimeHints.ShownKey);
        foreach (string name in first)
            Assert.True(FirstTimeHints.WasShown(run.Engine.Prefs, Array.FindIndex(Hints(run).hints, h => h.Name == name)));

        // The same level again: nothing shown before shows again.
        run.Manager.OnClickReStartStage();
        StartRun(run);
        Assert.DoesNotContain(HintsOver(run, 14f), first.Contains);
        // Bits are only added to the stored value, so a kind met for the first time in this run
        // can raise it, but it must not drop.
        Assert.True(run.Engine.Prefs.GetInt(FirstTimeHints.ShownKey) >= stored);

        // The settings screen brings them back; the next run shows the men's hint again.
        run.Manager.OnClickReStartStage();
        run.Host.RunFrames(10);
        run.Click("StartSettingsButton");
        run.Click("ResetHints");
        Assert.Equal("Hints will show again", run.ButtonNamed("ResetHints").GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.False(run.Engine.Prefs.HasKey(FirstTimeHints.ShownKey));
        run.Click("SettingsBackButton");
        run.PressStart();
        Assert.Contains("men", HintsOver(run, 14f));
    }

    [Fact]
    public void No_hint_shows_while_the_roll_prompt_is_up_and_one_showing_waits_under_it_and_then_finishes()
    {
        using var run = new RunFixture(stage: 2);
        FirstTimeHints hints = Hints(run);
        GameObject prompt = hints.rollPrompt!;
        StartRun(run);
        prompt.SetActive(true);
        run.Host.RunFrames(120);
        // Two seconds at 60 frames each would otherwise be time enough for a hint, as the wait
        // further down shows once the prompt is gone.
        Assert.Equal(-1, hints.Current);
        Assert.Equal(0, run.Engine.Prefs.GetInt(FirstTimeHints.ShownKey));

        prompt.SetActive(false);
        Assert.True(run.Host.RunUntil(() => hints.Current >= 0, 5));
        int showing = hints.Current;
        prompt.SetActive(true);
        run.Host.RunFrames(300); // longer than a hint shows
        // The prompt hides the plate but leaves the hint current, and its time does not run out
        // meanwhile.
        Assert.Equal(showing, hints.Current);
        Assert.False(Plate(hints).ActiveSelf);

        prompt.SetActive(false);
        run.Host.Frame();
        Assert.True(Plate(hints).ActiveSelf);
        // Passes when the index turns negative or moves to another hint; half a second is allowed
        // beyond the full showing time.
        Assert.True(run.Host.RunUntil(() => hints.Current != showing, FirstTimeHints.ShowSeconds + 0.5f));
    }

    [Fact]
    public void A_hint_read_for_a_moment_gives_way_to_a_kind_she_is_about_to_meet_and_not_before()
    {
        using var run = new RunFixture(stage: 2);
        FirstTimeHints hints = Hints(run);
        // The index in the hints array is also the bit number in the stored value. With five hints
        // and the rival at index 2, the mask set below would be 31 with bit 4 cleared, which is
        // 27.
        int rival = Array.FindIndex(hints.hints, h => h.Name == "rival");
        StartRun(run);
        Assert.True(run.Host.RunUntil(() => hints.Current >= 0, 5));
        int first = hints.Current;
        Assert.NotEqual(rival, first);
        // Every other kind has had its hint: only the rival can take over.
        run.Engine.Prefs.SetInt(FirstTimeHints.ShownKey, ((1 << hints.hints.Length) - 1) & ~(1 << rival));
        Transform her = run.Manager.objwomanList[0];
        her.GameObject.SetActive(true);
        // Placed on the centre line, 40 units ahead of wherever the runner is when the first hint
        // comes up, so the timing below does not depend on the layout.
        her.Position = new System.Numerics.Vector3(0, 0, run.Runner.Transform.Position.Z + 40f);

        run.Host.RunSeconds(1.0f); // she is now within a second of the rival, but the hint was up only a second
        Assert.Equal(first, hints.Current);
        // About 1.6 seconds after the first hint appeared, the rival's may replace it; at one
        // second it may not.
        run.Host.RunSeconds(0.6f);
        Assert.Equal(rival, hints.Current);
    }
}
