/*
 * Checks the engine's clocks, fixed steps, coroutines, delayed calls and timed destruction by
 * running frames of known length and counting. Small components do the counting: Stepper for steps
 * and frames, Waiter for the three kinds of wait, Sequencer for repeating sequences and delayed
 * calls, Ramp for a reusable TimedSequence beside an ordinary iterator. A test typically adds a
 * component, runs frames or seconds on the host and compares the counts with the time that passed.
 * A coroutine runs to its first yield inside StartCoroutine, and the expected counts depend on
 * that.
 */
using System.Collections;

namespace TressRun.Platform.Tests;

public class TimeAndSequenceTests
{
    sealed class Stepper : Component
    {
        public int Steps;
        public int Frames;
        public override void FixedUpdate() => Steps++;
        public override void Update() => Frames++;
    }

    [Theory]
    [InlineData(0.02f, 50, 50)]        // one step a frame
    [InlineData(1f / 60f, 60, 50)]     // a step in five frames of six
    [InlineData(0.05f, 20, 50)]        // two or three steps a frame
    [InlineData(0.005f, 200, 50)]      // a step every fourth frame
    [InlineData(1f, 3, 24)]            // slow frames: counted as 1/3 s, at most 8 steps each
    public void Fixed_steps_of_0_02_s_follow_the_frame_time(float dt, int frames, int expectedSteps)
    {
        // The first four rows add up to one second, so 50 steps of 0.02 s are due however it is
        // cut up. In the last row 1/3 s would hold 16 whole steps; the cap of 8 gives 3 x 8 = 24.
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<Stepper>();
        int maxInOneFrame = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Frame(dt);
            maxInOneFrame = Math.Max(maxInOneFrame, host.Engine.Time.StepsThisFrame);
        }
        Assert.Equal(expectedSteps, s.Steps);
        Assert.Equal(expectedSteps, host.Engine.Time.TotalSteps);
        Assert.True(maxInOneFrame <= host.Engine.Time.MaxStepsPerFrame);
        Assert.Equal(frames, s.Frames);
        Assert.Equal(frames, host.Engine.Time.FrameCount);
    }

    sealed class Waiter : Component
    {
        public bool GameWaitDone, RealWaitDone;
        public int FramesWaited;
        /// <summary>
        /// Starts at -1 so that a delta of 0 while paused can be told from an Update that did not
        /// run.
        /// </summary>
        public float SeenDelta = -1;
        public override void Start()
        {
            StartCoroutine(GameWait());
            StartCoroutine(RealWait());
            StartCoroutine(FrameWaits());
        }
        IEnumerator GameWait() { yield return new WaitForSeconds(0.5f); GameWaitDone = true; }
        IEnumerator RealWait() { yield return new WaitForSecondsRealtime(0.5f); RealWaitDone = true; }
        IEnumerator FrameWaits() { while (true) { yield return null; FramesWaited++; } }
        public override void Update() => SeenDelta = Time.DeltaTime;
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Time_scale_scales_game_time_physics_and_game_waits_but_never_real_time(float scale, bool gameRuns)
    {
        using var host = new HeadlessHost();
        var steps = new GameObject("s").AddComponent<Stepper>();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Engine.Time.SetTimeScale(scale);
        host.RunFrames(60); // one second of real time

        Assert.Equal(gameRuns, w.GameWaitDone);
        Assert.True(w.RealWaitDone);
        // Start runs in the first frame and takes FrameWaits to its first yield; the 59 frames
        // after it add one each.
        Assert.Equal(59, w.FramesWaited); // frames go on while paused
        Assert.Equal(gameRuns ? 1.0 : 0.0, host.Engine.Time.TimeAsDouble, 3);
        Assert.Equal(gameRuns ? 50 : 0, steps.Steps);
        Assert.Equal(gameRuns ? 1f / 60f : 0f, w.SeenDelta, 5);
        Assert.Equal(1.0, host.Engine.Time.RealtimeSinceStartup, 3);
        Assert.Equal(1.0, host.Engine.Time.UnscaledTime, 3);
    }

    sealed class Sequencer : Component
    {
        public int A, B, Delayed;
        public Coroutine? RoutineA, RoutineB;
        public void Begin()
        {
            RoutineA = StartCoroutine(Count(() => A++));
            RoutineB = StartCoroutine(Count(() => B++));
        }
        /// <summary>
        /// Ticks before it waits, so the first tick comes at the start and the n-th after (n - 1) x
        /// 0.1 s.
        /// </summary>
        static IEnumerator Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return new WaitForSeconds(0.1f);
            }
        }
        public void Later() => Delayed++;
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences_and_reactivating_does_not_resume_them()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var s = root.CreateChild("child").AddComponent<Sequencer>();
        s.Begin();
        Assert.Equal(1, s.A); // the first steps run at once
        host.RunSeconds(0.25f);
        // Ticks at 0, 0.1 and 0.2 s.
        Assert.Equal(3, s.A);

        // The parent is switched off, not the object that carries the component: the stop reaches
        // down the hierarchy.
        root.SetActive(false);
        Assert.True(s.RoutineA!.IsDone && s.RoutineB!.IsDone);
        root.SetActive(true);
        host.RunSeconds(1f);
        Assert.Equal(3, s.A);
        Assert.Equal(0, host.Engine.Coroutines.Count);

        // A sequence cannot start on an inactive object.
        root.SetActive(false);
        // StartCoroutine gives back a finished Coroutine here. Wait needs a frame to end, so being
        // done at once means it was not started.
        Assert.True(s.StartCoroutine(Wait()).IsDone);
        Assert.True(host.Engine.Log.Contains("not started", LogLevel.Warning));
    }

    static IEnumerator Wait() { yield return null; }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others_and_stop_all_ends_them_all()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.Begin();
        // A keeps the tick it made inside Begin; B goes on to its ticks at 0.1 and 0.2 s.
        s.StopCoroutine(s.RoutineA);
        host.RunSeconds(0.25f);
        Assert.Equal(1, s.A);
        Assert.Equal(3, s.B);
        s.StopAllCoroutines();
        host.RunSeconds(0.5f);
        Assert.Equal(3, s.B);
    }

    [Fact]
    public void A_delayed_call_runs_after_its_game_seconds_and_not_after_destruction()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.Invoke(s.Later, 0.5f);
        Assert.True(s.IsInvoking());
        host.RunSeconds(0.45f);
        Assert.Equal(0, s.Delayed);
        host.RunSeconds(0.1f);
        Assert.Equal(1, s.Delayed);
        Assert.False(s.IsInvoking());

        s.Invoke(s.Later, 0.1f);
        Component.Destroy(s.GameObject);
        host.RunSeconds(0.5f);
        Assert.Equal(1, s.Delayed);
    }

    [Fact]
    public void A_sequence_that_throws_is_logged_and_ended()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("Thrower").AddComponent<Sequencer>();
        Coroutine co = s.StartCoroutine(Throws());
        host.RunFrames(3);
        Assert.True(co.IsDone);
        Assert.True(host.Engine.Log.Contains("Exception in Thrower / Sequencer.timed sequence", LogLevel.Error));
        Assert.Equal(1, host.Engine.ExceptionCount);
    }

    /// <summary>
    /// Yields first, so the exception comes while the engine resumes it in a frame, not inside
    /// StartCoroutine.
    /// </summary>
    static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("late failure");
    }

    /// <summary>One sequence two ways: kept and started again, and as a fresh iterator each time (the reference).</summary>
    sealed class Ramp : Component
    {
        static readonly WaitForSeconds tenth = new(0.1f);
        /// <summary>
        /// Room for 64 entries up front, and Clear keeps it: Add does not have to grow the lists
        /// while allocations are counted.
        /// </summary>
        public readonly List<int> Kept = new(64), Fresh = new(64);
        public readonly TimedSequence Sequence;

        /// <summary>
        /// The sequence and its delegate are made once here, so starting it again needs no new
        /// iterator.
        /// </summary>
        public Ramp() => Sequence = new TimedSequence(Step);

        // A step is logged as its number and the frame it ran in.
        object? Step(int step)
        {
            Kept.Add(step * 10000 + Time.FrameCount);
            return step < 2 ? tenth : TimedSequence.End;
        }

        public IEnumerator Iterator()
        {
            // Has to mirror Step, with the same three steps and waits, or the two lists stop being
            // comparable.
            for (int step = 0; ; step++)
            {
                Fresh.Add(step * 10000 + Time.FrameCount);
                if (step >= 2) yield break;
                yield return tenth;
            }
        }

        public void StartBoth()
        {
            StartCoroutine(Sequence);
            StartCoroutine(Iterator());
        }
    }

    [Fact]
    public void A_kept_sequence_runs_as_a_fresh_iterator_would_when_restarted_overlapped_or_stopped_and_a_restart_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Ramp>();
        r.StartBoth();
        host.RunSeconds(0.15f);
        r.StartBoth(); // the first run is under way: a second one runs beside it
        host.RunSeconds(0.5f);
        r.StartBoth();
        host.RunSeconds(0.05f);
        r.GameObject.SetActive(false); // stops both mid-run
        r.GameObject.SetActive(true);
        r.StartBoth();
        host.RunSeconds(0.5f);
        Assert.Equal(r.Fresh, r.Kept);
        // The runs log 3, 3, 1 and 3 entries: the third was stopped after 0.05 s, with its first
        // step done and its second not due until 0.1 s.
        Assert.Equal(3 * 3 + 1, r.Kept.Count);

        r.Kept.Clear();
        // Counts this thread's allocations over the start and the frames that follow, so the
        // frames themselves may not allocate either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.StartCoroutine(r.Sequence);
        host.RunSeconds(0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured run did its three steps and the zero is not from a sequence that
        // stood still.
        Assert.Equal(3, r.Kept.Count);
    }

    [Fact]
    public void A_timed_deactivation_comes_in_the_frame_of_a_timed_destroy_and_lapses_once_the_object_is_switched_off()
    {
        using var host = new HeadlessHost();
        GameObject pooled = new("pooled"), copy = new("copy"), reused = new("reused");
        host.Engine.Deactivate(pooled, 0.5f);
        host.Engine.Destroy(copy, 0.5f);
        host.Engine.Deactivate(reused, 0.5f);
        host.RunSeconds(0.2f);
        reused.SetActive(false);
        reused.SetActive(true); // a new use: the earlier request is not for it
        for (int frame = 0; frame < 40; frame++)
        {
            host.Frame();
            // Compared in each frame, so pooled has to go inactive in the very frame copy is
            // destroyed, whichever that is; the checks after the loop make sure it came.
            Assert.Equal(!copy.IsDestroyed, pooled.ActiveSelf);
        }
        Assert.False(pooled.ActiveSelf);
        Assert.False(pooled.IsDestroyed);
        Assert.True(reused.ActiveSelf);
    }
}
