namespace TressRun.Platform;

/// <summary>
/// Delayed calls that belong to no component (SDK stand-ins, the access reporter): the action runs
/// on the main thread, at the start of the first frame whose real time has reached the due time.
/// The wait never blocks a thread; it keeps running while the time scale is 0.
/// </summary>
public static class RealtimeCalls
{
    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of the engine's real time. Callable from any thread.</summary>
    public static void CallAfterRealtime(this Engine engine, double seconds, Action action)
    {
        var call = new DelayedCall(engine, action) { Due = engine.Time.RealtimeSinceStartup + Math.Max(0, seconds) };
        engine.RunOnMainThread(call.CheckAction);
    }

    sealed class DelayedCall
    {
        readonly Engine engine;
        readonly Action action;
        public readonly Action CheckAction;
        public double Due;

        public DelayedCall(Engine engine, Action action)
        {
            this.engine = engine;
            this.action = action;
            CheckAction = Check;
        }

        public void Check()
        {
            if (engine.Time.RealtimeSinceStartup + 1e-6 >= Due) action();
            else engine.RunOnMainThread(CheckAction);
        }
    }
}
