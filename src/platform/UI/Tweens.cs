/*
 * Advances queued steps by the time each tick supplies. The fluent methods only collect steps;
 * Play hands the tween to its TweenRunner, whose Tick calls Advance with scaled or unscaled frame
 * time. Both classes share IsPlaying: finishing or Kill clears it, and Tick then drops the tween
 * from its list. A tween plays once, because IsComplete is never set back and Play ignores a
 * completed tween.
 */
namespace TressRun.Platform;

/// <summary>
/// A tween sequence: waits, alpha fades of an image or canvas group, and callbacks, played one
/// after another. Built with the fluent methods, then played with <see cref="Play"/>.
/// </summary>
public sealed class Tween
{
    enum StepKind { Wait, FadeImage, FadeGroup, Call }

    struct Step
    {
        public StepKind Kind;
        public float Duration;
        public float To;
        public Image? Image;
        public CanvasGroup? Group;
        public Action? Call;
    }

    readonly List<Step> steps = new();
    readonly TweenRunner runner;
    Action? onComplete;
    int index;
    float elapsed;
    /// <summary>
    /// Alpha read from the target when the fade step begins, not when it is appended, so a fade
    /// continues from whatever earlier steps left.
    /// </summary>
    float from;
    bool stepStarted;

    internal Tween(TweenRunner runner) => this.runner = runner;

    /// <summary>Runs on real time instead of game time (ignores the time scale).</summary>
    public bool Unscaled { get; set; }
    public bool IsPlaying { get; internal set; }
    public bool IsComplete { get; private set; }

    public Tween AppendInterval(float seconds) { steps.Add(new Step { Kind = StepKind.Wait, Duration = seconds }); return this; }
    public Tween AppendFade(Image image, float toAlpha, float seconds) { steps.Add(new Step { Kind = StepKind.FadeImage, Image = image, To = toAlpha, Duration = seconds }); return this; }
    public Tween AppendFade(CanvasGroup group, float toAlpha, float seconds) { steps.Add(new Step { Kind = StepKind.FadeGroup, Group = group, To = toAlpha, Duration = seconds }); return this; }
    public Tween AppendCallback(Action action) { steps.Add(new Step { Kind = StepKind.Call, Call = action }); return this; }
    /// <summary>
    /// Holds a single action: a later call replaces the earlier one.
    /// </summary>
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    public Tween Play()
    {
        if (!IsPlaying && !IsComplete) runner.Add(this);
        return this;
    }

    /// <summary>
    /// Ends the tween where it stands: alpha keeps its current value and Kill itself does not
    /// invoke the completion action.
    /// </summary>
    public void Kill()
    {
        IsPlaying = false;
        IsComplete = true;
    }

    /// <summary>Advances; returns false once finished.</summary>
    internal bool Advance(float dt)
    {
        while (index < steps.Count)
        {
            Step s = steps[index];
            if (!stepStarted)
            {
                stepStarted = true;
                elapsed = 0;
                from = s.Kind == StepKind.FadeImage ? s.Image!.Color.A : s.Kind == StepKind.FadeGroup ? s.Group!.Alpha : 0;
            }
            if (s.Kind == StepKind.Call)
            {
                runner.Invoke(s.Call!);
                Next();
                continue;
            }
            float remaining = s.Duration - elapsed;
            float use = MathF.Min(remaining, dt);
            elapsed += use;
            // Time left over flows into the next step. With a 0.1 s wait, then a 0.2 s fade, a dt
            // of 0.15 finishes the wait and puts the fade at 0.05 s, a quarter of the way.
            dt -= use;
            // A zero duration jumps straight to the target and avoids dividing by zero.
            float t = s.Duration <= 0 ? 1f : MathUtil.Clamp01(elapsed / s.Duration);
            Apply(s, from + (s.To - from) * t);
            // The tolerance absorbs float rounding that could otherwise hold a finished step for
            // another tick.
            if (elapsed >= s.Duration - 1e-6f) { Next(); continue; }
            return true;
        }
        IsComplete = true;
        IsPlaying = false;
        if (onComplete != null) runner.Invoke(onComplete);
        return false;
    }

    void Next()
    {
        index++;
        stepStarted = false;
    }

    static void Apply(Step s, float alpha)
    {
        if (s.Kind == StepKind.FadeImage && s.Image != null) s.Image.Color = s.Image.Color.WithAlpha(alpha);
        else if (s.Kind == StepKind.FadeGroup && s.Group != null) s.Group.Alpha = alpha;
    }
}

/// <summary>Plays tweens once per frame.</summary>
public sealed class TweenRunner
{
    readonly Engine engine;
    readonly List<Tween> active = new();

    internal TweenRunner(Engine engine) => this.engine = engine;

    public Tween Sequence() => new(this);
    public int Count => active.Count;

    internal void Add(Tween t)
    {
        t.IsPlaying = true;
        active.Add(t);
    }

    /// <summary>
    /// An exception is reported here, so a failing callback stops neither its own sequence nor the
    /// other tweens.
    /// </summary>
    internal void Invoke(Action a)
    {
        try { a(); }
        catch (Exception ex) { engine.ReportFailure("tween callback", ex); }
    }

    internal void Tick()
    {
        // Count is read again on each pass, so a tween played from a callback gets its first
        // advance in this same tick.
        for (int i = 0; i < active.Count; i++)
        {
            Tween t = active[i];
            if (!t.IsPlaying) continue;
            float dt = t.Unscaled ? engine.Time.UnscaledDeltaTime : engine.Time.DeltaTime;
            if (!t.Advance(dt)) t.IsPlaying = false;
        }
        // Removal waits until the loop is over, so callbacks can kill tweens without shifting the
        // indices.
        active.RemoveAll(static t => !t.IsPlaying);
    }
}
