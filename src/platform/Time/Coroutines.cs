using System.Collections;

namespace TressRun.Platform;

/// <summary>Yield to wait this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield to resume in the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A timed sequence that its component keeps and starts again and again without allocating: its
/// steps are one operation, called with the step's number (0 for the first), that does the step's
/// work and returns what to wait for next (as a <c>yield return</c> would), or <see cref="End"/>.
/// Each start runs it from step 0. Started while a run of it is still under way, it runs an
/// independent copy beside that one, as a second iterator would.
/// </summary>
public sealed class TimedSequence(Func<int, object?> step) : IEnumerator
{
    /// <summary>Returned by a step to end the sequence there.</summary>
    public static readonly object End = new();

    readonly Func<int, object?> step = step;
    int next;
    object? current;
    // The runner's record of this sequence's last run, used again by the next run.
    internal Coroutine? record;

    public object? Current => current;

    public bool MoveNext()
    {
        object? wait = step(next++);
        if (ReferenceEquals(wait, End)) { current = null; return false; }
        current = wait;
        return true;
    }

    public void Reset()
    {
        next = 0;
        current = null;
    }

    internal TimedSequence Copy() => new(step);
}

/// <summary>A running timed sequence. Yielding one waits for it to finish.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; set; }
    internal IEnumerator Routine { get; }
    // In the runner's list (a finished record stays there until the end of the runner's tick).
    internal bool listed;
    internal double resumeGameTime = double.NegativeInfinity;
    internal double resumeRealTime = double.NegativeInfinity;
    internal int resumeFrame;
    internal long resumeStep;
    internal Coroutine? waitingFor;
    internal Func<bool>? waitCondition;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs timed sequences once per frame, after the per-frame hooks. A sequence ends when its steps
/// run out, when stopped, or when its owner's object is deactivated or destroyed.
/// </summary>
public sealed class CoroutineRunner
{
    readonly Engine engine;
    readonly List<Coroutine> running = new();

    internal CoroutineRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        Coroutine co = routine is TimedSequence kept ? Record(owner, kept) : new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Timed sequence not started: {owner} is inactive.");
            co.IsDone = true;
            return co;
        }
        co.listed = true;
        running.Add(co);
        // The first steps run immediately, up to the first wait.
        Advance(co);
        return co;
    }

    /// <summary>
    /// The record for a new run of a kept sequence: its last one, put back to a fresh record's
    /// state, once that run has ended and left the list; otherwise a copy of the sequence with a
    /// record of its own, so the run under way goes on untouched.
    /// </summary>
    static Coroutine Record(Component owner, TimedSequence sequence)
    {
        Coroutine? co = sequence.record;
        if (co != null && (!co.IsDone || co.listed))
        {
            sequence = sequence.Copy();
            co = null;
        }
        sequence.Reset();
        if (co == null) sequence.record = co = new Coroutine(owner, sequence);
        co.Owner = owner;
        co.IsDone = false;
        co.resumeGameTime = double.NegativeInfinity;
        co.resumeRealTime = double.NegativeInfinity;
        co.resumeFrame = 0;
        co.resumeStep = 0;
        co.waitingFor = null;
        co.waitCondition = null;
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (Coroutine co in running)
            if (co.Owner == owner) co.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (Coroutine co in running)
            if (co.Owner.GameObject == go) co.IsDone = true;
    }

    internal void Tick()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            Coroutine co = running[i];
            if (co.IsDone || !Ready(co)) continue;
            Advance(co);
        }
        // Finished records leave the list in place, in order; a kept sequence's record is free again.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Coroutine co = running[i];
            if (co.IsDone) { co.listed = false; continue; }
            running[kept++] = co;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    bool Ready(Coroutine co)
    {
        EngineTime t = engine.Time;
        if (co.waitingFor != null) return co.waitingFor.IsDone;
        if (co.waitCondition != null) return SafeCondition(co);
        if (t.FrameCount < co.resumeFrame) return false;
        if (t.TotalSteps < co.resumeStep) return false;
        // A small tolerance keeps float sums of frame lengths from adding an extra frame.
        if (t.TimeAsDouble + 1e-6 < co.resumeGameTime) return false;
        if (t.RealtimeSinceStartup + 1e-6 < co.resumeRealTime) return false;
        return true;
    }

    bool SafeCondition(Coroutine co)
    {
        try { return co.waitCondition!(); }
        catch (Exception ex)
        {
            engine.ReportException(co.Owner, "timed sequence condition", ex);
            co.IsDone = true;
            return false;
        }
    }

    void Advance(Coroutine co)
    {
        bool more;
        try { more = co.Routine.MoveNext(); }
        catch (Exception ex)
        {
            engine.ReportException(co.Owner, "timed sequence", ex);
            co.IsDone = true;
            return;
        }
        if (!more || co.IsDone) { co.IsDone = true; return; }
        co.waitingFor = null;
        co.waitCondition = null;
        co.resumeGameTime = double.NegativeInfinity;
        co.resumeRealTime = double.NegativeInfinity;
        co.resumeStep = 0;
        EngineTime t = engine.Time;
        co.resumeFrame = t.FrameCount + 1;
        switch (co.Routine.Current)
        {
            case WaitForSeconds w:
                co.resumeGameTime = t.TimeAsDouble + w.Seconds;
                co.resumeFrame = t.FrameCount + 1;
                break;
            case WaitForSecondsRealtime r:
                co.resumeRealTime = t.RealtimeSinceStartup + r.Seconds;
                break;
            case WaitForFixedUpdate:
                co.resumeStep = t.TotalSteps + 1;
                break;
            case WaitUntil u:
                co.waitCondition = u.Condition;
                break;
            case Coroutine inner:
                co.waitingFor = inner;
                break;
            case IEnumerator nested:
                co.waitingFor = Start(co.Owner, nested);
                break;
        }
    }
}

/// <summary>Delayed calls of component operations, in game time.</summary>
public sealed class InvokeScheduler
{
    readonly Engine engine;
    readonly List<Entry> entries = new();

    struct Entry
    {
        public Component Owner;
        public Action Action;
        public double Due;
        public bool Cancelled;
    }

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    internal void Schedule(Component owner, Action action, float delay)
        => entries.Add(new Entry { Owner = owner, Action = action, Due = engine.Time.TimeAsDouble + Math.Max(0f, delay) });

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Owner == owner) { Entry e = entries[i]; e.Cancelled = true; entries[i] = e; }
    }

    internal bool Any(Component owner)
    {
        foreach (Entry e in entries)
            if (e.Owner == owner && !e.Cancelled) return true;
        return false;
    }

    internal void Tick()
    {
        if (entries.Count == 0) return;
        double now = engine.Time.TimeAsDouble + 1e-6;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            Entry e = entries[i];
            if (e.Cancelled || e.Due > now) continue;
            e.Cancelled = true;
            entries[i] = e;
            if (e.Owner.IsDestroyed) continue;
            try { e.Action(); }
            catch (Exception ex) { engine.ReportException(e.Owner, "delayed call", ex); }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
